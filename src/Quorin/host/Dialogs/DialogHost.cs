using System.Numerics;
using Quorin.Host.Desktop;
using Quorin.Host.Fonts;
using Raylib_cs;

namespace Quorin.Host.Dialogs
{
    /// <summary>
    /// The modal dialogs of the desktop, drawn in the window with the Chinese font. Dialogs queue up: the first
    /// one is shown and takes the mouse and keys until it closes, then the next. Show may be called from any
    /// thread; everything else runs on the main thread (update before the screens' steps, draw at layer 200).
    /// </summary>
    public static class DialogHost
    {
        public const int DrawLayer = 200;
        public const int FontPixels = 32;

        static readonly object sync = new object();
        static readonly List<ModalDialog> queue = new List<ModalDialog>();
        static CjkTextFont font;

        /// <summary>True while a dialog is shown: screens ignore mouse clicks then.</summary>
        public static bool ModalOpen { get { lock (sync) return queue.Count > 0; } }

        /// <summary>
        /// True when a dialog had the mouse and keys this frame (also in the frame in which a click or key
        /// closed it): screens ignore clicks and keys then, and the key is no back key.
        /// </summary>
        public static bool BlocksInput => tookInput || ModalOpen;
        static bool tookInput;

        public static int Count { get { lock (sync) return queue.Count; } }

        /// <summary>The text of the dialog shown now, or null.</summary>
        public static string CurrentText { get { lock (sync) return queue.Count > 0 ? queue[0].Text : null; } }

        public static void Show(ModalDialog dialog)
        {
            lock (sync) queue.Add(dialog);
            HostLog.Info("dialog: " + DialogLayout.Clip(dialog.Text));
        }

        /// <summary>A message with a "确定" button.</summary>
        public static void ShowMessage(string text) => Show(new MessageDialog(text));

        /// <summary>Closes every message with this text, shown or waiting; forms are left alone.</summary>
        public static void CloseMessages(string text)
        {
            lock (sync) queue.RemoveAll(d => d is MessageDialog && d.Text == text);
        }

        /// <summary>Main thread: the shown dialog reads the mouse and keys.</summary>
        public static void Update()
        {
            ModalDialog top;
            lock (sync) top = queue.Count > 0 ? queue[0] : null;
            tookInput = top != null;
            if (top == null) return;
            top.Update(new DialogLayout(top, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Font));
            if (top.Closed) lock (sync) queue.Remove(top);
        }

        /// <summary>Main thread, inside the frame's drawing.</summary>
        public static void Draw()
        {
            ModalDialog top;
            lock (sync) top = queue.Count > 0 ? queue[0] : null;
            if (top == null) return;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 110));
            top.Draw(new DialogLayout(top, w, h, Font));
        }

        /// <summary>Closes the shown dialog as if its first button was pressed (tools and tests).</summary>
        public static void ConfirmTop()
        {
            ModalDialog top;
            lock (sync) top = queue.Count > 0 ? queue[0] : null;
            if (top == null) return;
            top.Press(0);
            if (top.Closed) lock (sync) queue.Remove(top);
        }

        internal static CjkTextFont Font => font ??= new CjkTextFont(FontPixels);

        /// <summary>Main thread, before the window closes: drops the font and any dialog left.</summary>
        public static void Shutdown()
        {
            font?.Dispose();
            font = null;
            lock (sync) queue.Clear();
            tookInput = false;
        }

        public static void ClearForTests() { lock (sync) queue.Clear(); tookInput = false; }
    }

    /// <summary>
    /// Where the parts of a dialog go on a screen of a given size. The box never grows past the screen: a text
    /// longer than <see cref="MaxChars"/> is cut, and the lines that do not fit above the buttons are left out,
    /// the last one shown ending with "…".
    /// </summary>
    public readonly struct DialogLayout
    {
        public const float TextSize = 30, Padding = 28, ButtonHeight = 56, ButtonWidth = 200, LineGap = 8, Margin = 10;
        public const int MaxChars = 600;
        const string Cut = "…";

        public readonly Rectangle Box;
        public readonly CjkTextFont Font;
        public readonly string[] Lines;
        public readonly Rectangle[] Buttons;
        public readonly Rectangle Field;

        public DialogLayout(ModalDialog d, int screenW, int screenH, CjkTextFont font)
        {
            Font = font;
            float boxW = Math.Min(820, Math.Max(280, screenW - 40));
            float fieldH = d.HasField ? ButtonHeight + Padding : 0;
            float fixedH = Padding + fieldH + Padding + ButtonHeight + Padding;
            Lines = Fit(Wrap(Clip(d.Text), boxW - 2 * Padding, font), MaxLines(screenH, fixedH));
            float textH = Lines.Length * (TextSize + LineGap);
            float boxH = fixedH + textH;
            Box = new Rectangle((screenW - boxW) / 2, Math.Max(Margin, (screenH - boxH) / 2), boxW, boxH);
            Field = d.HasField
                ? new Rectangle(Box.X + Padding, Box.Y + Padding + textH + Padding / 2, boxW - 2 * Padding, ButtonHeight)
                : default;
            int n = d.ButtonTexts.Length;
            float bw = Math.Min(ButtonWidth, (boxW - Padding * (n + 1)) / Math.Max(1, n));
            float total = n * bw + (n - 1) * Padding;
            Buttons = new Rectangle[n];
            for (int i = 0; i < n; i++)
                Buttons[i] = new Rectangle(Box.X + (boxW - total) / 2 + i * (bw + Padding), Box.Y + boxH - Padding - ButtonHeight, bw, ButtonHeight);
        }

        /// <summary>The text, cut to <see cref="MaxChars"/> characters with "…" (a surrogate pair kept whole).</summary>
        public static string Clip(string text)
        {
            text ??= "";
            if (text.Length <= MaxChars) return text;
            int n = char.IsHighSurrogate(text[MaxChars - 1]) ? MaxChars - 1 : MaxChars;
            return text.Substring(0, n) + Cut;
        }

        /// <summary>How many text lines fit a screen <paramref name="screenH"/> high beside the dialog's fixed parts (at least one).</summary>
        public static int MaxLines(float screenH, float fixedH) =>
            Math.Max(1, (int)((screenH - 2 * Margin - fixedH) / (TextSize + LineGap)));

        /// <summary>The first <paramref name="max"/> lines, the last kept ending with "…" when lines were left out.</summary>
        public static string[] Fit(string[] lines, int max)
        {
            if (lines.Length <= max) return lines;
            var kept = lines.Take(max).ToArray();
            var last = kept[max - 1];
            kept[max - 1] = (last.Length > 1 ? last.Substring(0, last.Length - (char.IsLowSurrogate(last[^1]) ? 2 : 1)) : "") + Cut;
            return kept;
        }

        /// <summary>Breaks a text into lines that fit the width (at any character; new lines kept).</summary>
        static string[] Wrap(string text, float width, CjkTextFont font)
        {
            font.Ensure(text);
            var lines = new List<string>();
            foreach (var para in text.Replace("\r", "").Split('\n'))
            {
                var line = "";
                var e = System.Globalization.StringInfo.GetTextElementEnumerator(para);
                while (e.MoveNext())
                {
                    var next = line + e.GetTextElement();
                    if (line.Length > 0 && Raylib.MeasureTextEx(font.Font, next, TextSize, 0).X > width)
                    {
                        lines.Add(line);
                        line = e.GetTextElement();
                    }
                    else line = next;
                }
                lines.Add(line);
            }
            return lines.ToArray();
        }
    }

    /// <summary>A modal dialog: a text, optional one-line text field, and buttons.</summary>
    public abstract class ModalDialog
    {
        public string Text { get; protected set; }
        public string[] ButtonTexts { get; protected set; } = { "确定" };
        public virtual bool HasField => false;
        public string FieldText = "";
        public bool Closed { get; protected set; }

        /// <summary>A button was pressed (index in ButtonTexts); the default closes the dialog.</summary>
        public virtual void Press(int button) => Closed = true;

        /// <summary>Reads this frame's keys and mouse and acts on them.</summary>
        public void Update(DialogLayout layout) => Handle(DialogInput.Read(HasField), layout.Buttons);

        /// <summary>
        /// Typed text edits the field; Enter presses the first button; Escape closes without a choice; a click
        /// on a button presses it.
        /// </summary>
        public virtual void Handle(DialogInput input, Rectangle[] buttons)
        {
            if (HasField)
            {
                FieldText += input.Typed;
                for (int i = 0; i < input.Backspaces && FieldText.Length > 0; i++)
                {
                    var info = new System.Globalization.StringInfo(FieldText);
                    FieldText = info.LengthInTextElements > 1 ? info.SubstringByTextElements(0, info.LengthInTextElements - 1) : "";
                }
            }
            if (input.Enter) { Press(0); return; }
            if (input.Escape) { Closed = true; return; }
            if (input.Click is not Vector2 m) return;
            for (int i = 0; i < buttons.Length; i++)
                if (Raylib.CheckCollisionPointRec(m, buttons[i])) { Press(i); return; }
        }

        public virtual void Draw(DialogLayout layout)
        {
            var ink = new Color(30, 30, 30, 255);
            Raylib.DrawRectangleRec(layout.Box, Color.RayWhite);
            Raylib.DrawRectangleLinesEx(layout.Box, 2, new Color(90, 90, 90, 255));
            float y = layout.Box.Y + DialogLayout.Padding;
            foreach (var line in layout.Lines)
            {
                layout.Font.Draw(line, new Vector2(layout.Box.X + DialogLayout.Padding, y), DialogLayout.TextSize, ink);
                y += DialogLayout.TextSize + DialogLayout.LineGap;
            }
            if (HasField)
            {
                Raylib.DrawRectangleRec(layout.Field, Color.White);
                Raylib.DrawRectangleLinesEx(layout.Field, 2, new Color(120, 120, 160, 255));
                var shown = FieldText + ((int)(Raylib.GetTime() * 2) % 2 == 0 ? "|" : "");
                var size = layout.Font.Measure(shown, DialogLayout.TextSize);
                float x = layout.Field.X + 10;
                float overflow = size.X - (layout.Field.Width - 20);
                Raylib.BeginScissorMode((int)layout.Field.X, (int)layout.Field.Y, (int)layout.Field.Width, (int)layout.Field.Height);
                layout.Font.Draw(shown, new Vector2(overflow > 0 ? x - overflow : x, layout.Field.Y + (layout.Field.Height - DialogLayout.TextSize) / 2), DialogLayout.TextSize, ink);
                Raylib.EndScissorMode();
            }
            var mouse = Raylib.GetMousePosition();
            for (int i = 0; i < layout.Buttons.Length; i++)
            {
                var b = layout.Buttons[i];
                bool hot = Raylib.CheckCollisionPointRec(mouse, b);
                Raylib.DrawRectangleRec(b, hot ? new Color(70, 130, 220, 255) : new Color(50, 105, 200, 255));
                var t = ButtonTexts[i];
                var s = layout.Font.Measure(t, DialogLayout.TextSize);
                layout.Font.Draw(t, new Vector2(b.X + (b.Width - s.X) / 2, b.Y + (b.Height - s.Y) / 2), DialogLayout.TextSize, Color.White);
            }
        }
    }

    /// <summary>What a dialog reads from one frame's keys and mouse.</summary>
    public struct DialogInput
    {
        public string Typed;
        public int Backspaces;
        public bool Enter, Escape;
        /// <summary>Where the left button went down this frame, or null.</summary>
        public Vector2? Click;

        /// <summary>This frame's input from the window (text only when the dialog has a field).</summary>
        public static DialogInput Read(bool withText)
        {
            var d = new DialogInput
            {
                Typed = "",
                Enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter),
                Escape = Raylib.IsKeyPressed(KeyboardKey.Escape),
                Click = PointerButton.Pressed ? PointerButton.Position : null,
            };
            if (!withText) return d;
            var typed = new System.Text.StringBuilder();
            int c;
            while ((c = Raylib.GetCharPressed()) != 0)
                if (c >= 32) typed.Append(char.ConvertFromUtf32(c));
            bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
            {
                var clip = Raylib.GetClipboardText_();
                if (!string.IsNullOrEmpty(clip)) typed.Append(clip.Replace("\r", "").Replace("\n", ""));
            }
            d.Typed = typed.ToString();
            d.Backspaces = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) ? 1 : 0;
            return d;
        }
    }

    /// <summary>The host's message dialog: the text and "确定".</summary>
    public sealed class MessageDialog : ModalDialog
    {
        public MessageDialog(string text) { Text = text ?? ""; }
    }
}
