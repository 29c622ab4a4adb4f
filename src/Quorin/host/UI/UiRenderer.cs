using System.Numerics;
using Quorin.Host.Desktop;
using Quorin.Host.Fonts;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Host.UI
{
    /// <summary>
    /// Draws every active canvas with raylib, canvases in their order and each subtree in child order (later
    /// children on top): images and panels, sliders, texts in the Chinese font, the caret of the focused
    /// field. Scroll views and input fields clip their children (scissor). The drawing is first collected as
    /// a list of raylib calls, so that a frame like the last one drawn can be told. Main thread, window open.
    /// </summary>
    public static class UiRenderer
    {
        public const int DrawLayer = 100;
        /// <summary>Pixel sizes the text fonts are loaded at; a text uses the smallest one not much below its size.</summary>
        static readonly int[] FontSizes = { 20, 32, 48, 72 };
        static readonly Dictionary<int, CjkTextFont> fonts = new Dictionary<int, CjkTextFont>();
        static UiRect clip;
        static bool clipping;
        static UiCanvas canvas;
        static float sf;

        static CjkTextFont FontFor(float pixels)
        {
            int size = FontSizes[^1];
            foreach (var s in FontSizes) if (s >= pixels * 0.9f) { size = s; break; }
            if (!fonts.TryGetValue(size, out var f)) fonts[size] = f = new CjkTextFont(size);
            return f;
        }

        /// <summary>Widths for line breaking from the real font while a window is open.</summary>
        static float MeasureWithFont(string s, float size)
        {
            if (!Raylib.IsWindowReady()) return TextWrap.Estimate(s, size);
            return FontFor(48).Measure(s, size).X;
        }

        /// <summary>
        /// Collects this frame's drawing of every active canvas and answers whether it differs from the frame
        /// drawn last (texts, colours, pictures, places, clipping, the caret's blink).
        /// </summary>
        public static bool Prepare()
        {
            UiTexture.ReleaseUnused();
            TextWrap.Measurer = MeasureWithFont;
            recording.Clear();
            // The fonts grow by the code points of new texts: load all of this frame's at once, not text by text.
            texts.Clear();
            foreach (var c in UiCanvas.Active()) CollectTexts(c.gameObject);
            if (texts.Count > 0) FontFor(48).Ensure(texts);
            foreach (var c in UiCanvas.Active())
            {
                canvas = c;
                sf = c.scaleFactor;
                clipping = false;
                clip = UiRect.Everything;
                DrawChildren(c.gameObject, UiLayout.CanvasFrame(c));
                if (clipping) recording.Add(new UiCommand(UiOp.EndClip));
            }
            canvas = null;
            prepared = true;
            foreach (var f in fonts.Values)
            {
                texts.Clear();
                foreach (var c in recording) if (c.DrawsWith(f)) texts.Add(c.Text);
                if (texts.Count > 0) f.Ensure(texts);
            }
            if (recording.Count != shown.Count) return true;
            for (int i = 0; i < recording.Count; i++)
                if (!recording[i].Equals(shown[i])) return true;
            return false;
        }

        /// <summary>Draws what <see cref="Prepare"/> collected this frame (collecting it first when it was not called).</summary>
        public static void Draw()
        {
            if (!prepared) Prepare();
            prepared = false;
            foreach (var c in recording) c.Run();
            (shown, recording) = (recording, shown);
        }

        enum UiOp { Rect, Picture, Circle, CircleLines, Text, Flush, EndClip, BeginClip }

        /// <summary>One raylib call of the interface's drawing, with everything it draws from.</summary>
        readonly struct UiCommand : IEquatable<UiCommand>
        {
            readonly UiOp op;
            readonly Rectangle area;
            readonly Color color;
            /// <summary>The picture or the font.</summary>
            readonly object source;
            readonly string text;

            public UiCommand(UiOp op, Rectangle area = default, Color color = default, object source = null, string text = null)
            {
                this.op = op; this.area = area; this.color = color; this.source = source; this.text = text;
            }

            public void Run()
            {
                switch (op)
                {
                    case UiOp.Rect: Raylib.DrawRectangleRec(area, color); break;
                    case UiOp.Picture:
                        if (((UiTexture)source).TryTexture(out var tex))
                            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), area, Vector2.Zero, 0, color);
                        break;
                    case UiOp.Circle: Raylib.DrawCircleV(new Vector2(area.X, area.Y), area.Width, color); break;
                    case UiOp.CircleLines: Raylib.DrawCircleLinesV(new Vector2(area.X, area.Y), area.Width, color); break;
                    case UiOp.Text: ((CjkTextFont)source).Draw(text, new Vector2(area.X, area.Y), area.Width, color); break;
                    case UiOp.Flush: Rlgl.DrawRenderBatchActive(); break;
                    case UiOp.EndClip: Raylib.EndScissorMode(); break;
                    case UiOp.BeginClip: Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height); break;
                }
            }

            public bool DrawsWith(CjkTextFont font) => op == UiOp.Text && source == font;
            public string Text => text;

            public bool Equals(UiCommand o) =>
                op == o.op && area.X == o.area.X && area.Y == o.area.Y && area.Width == o.area.Width && area.Height == o.area.Height &&
                color.R == o.color.R && color.G == o.color.G && color.B == o.color.B && color.A == o.color.A &&
                source == o.source && text == o.text;

            public override bool Equals(object obj) => obj is UiCommand c && Equals(c);
            public override int GetHashCode() => HashCode.Combine(op, area.X, area.Y, text);
        }

        static List<UiCommand> recording = new List<UiCommand>(), shown = new List<UiCommand>();
        static bool prepared;
        static readonly List<string> texts = new List<string>();

        /// <summary>The texts of the shown objects below <paramref name="o"/>.</summary>
        static void CollectTexts(SceneObject o)
        {
            foreach (var c in o.children)
            {
                if (!c.activeSelf || c.destroyed) continue;
                foreach (var comp in c.components)
                    if (comp is UiText t && !string.IsNullOrEmpty(t.text)) texts.Add(t.text);
                CollectTexts(c);
            }
        }

        static void DrawChildren(SceneObject o, UiFrame frame)
        {
            foreach (var c in o.children)
            {
                if (!c.activeSelf || c.destroyed) continue;
                DrawObject(c, frame.Child(c));
            }
        }

        static void DrawObject(SceneObject o, UiFrame frame)
        {
            var r = frame.rect;
            foreach (var comp in o.components)
            {
                switch (comp)
                {
                    case UiImage im: DrawImage(im, r); break;
                    case UiSlider sl: DrawSlider(sl, r); break;
                    case UiText t: DrawText(t, o, frame); break;
                }
            }
            if (o.children.Count == 0) return;
            bool clips = o.GetComponent<UiScrollView>() != null || o.GetComponent<UiInputField>() != null;
            if (!clips) { DrawChildren(o, frame); return; }
            var saved = clip;
            SetClip(clip.Intersect(r));
            DrawChildren(o, frame);
            SetClip(saved);
        }

        static void SetClip(UiRect r)
        {
            recording.Add(new UiCommand(UiOp.Flush));
            if (clipping) recording.Add(new UiCommand(UiOp.EndClip));
            clip = r;
            clipping = r.width < 1e8f;
            if (!clipping) return;
            var px = Pixels(r);
            recording.Add(new UiCommand(UiOp.BeginClip, new Rectangle(MathF.Floor(px.X), MathF.Floor(px.Y), MathF.Ceiling(px.Width), MathF.Ceiling(px.Height))));
        }

        /// <summary>A canvas rectangle as a raylib rectangle in pixels (top left, y down).</summary>
        static Rectangle Pixels(UiRect r)
        {
            var tl = canvas.ToScreen(new Vector2(r.x, r.yMax));
            return new Rectangle(tl.X, tl.Y, r.width * sf, r.height * sf);
        }

        static void DrawImage(UiImage im, UiRect r)
        {
            if (im.color.A == 0) return;
            var px = Pixels(r);
            var t = im.texture;
            // a picture dropped already shows as the plain colour, never through its old card handle
            if (t == null || !t.TryTexture(out var tex)) { recording.Add(new UiCommand(UiOp.Rect, px, im.color)); return; }
            if (!im.preserveAspect) { recording.Add(new UiCommand(UiOp.Picture, px, im.color, t)); return; }
            recording.Add(new UiCommand(UiOp.Rect, px, im.color));
            var (x, y, w, h) = UiImage.Fit(px.X, px.Y, px.Width, px.Height, tex.Width, tex.Height, im.frameAspect);
            recording.Add(new UiCommand(UiOp.Picture, new Rectangle(x, y, w, h), Color.White, t));
        }

        static void DrawSlider(UiSlider s, UiRect r)
        {
            var px = Pixels(r);
            float h = MathF.Max(2, px.Height * 0.3f), y = px.Y + (px.Height - h) / 2;
            recording.Add(new UiCommand(UiOp.Rect, new Rectangle(px.X, y, px.Width, h), s.trackColor));
            float x = px.X + px.Width * s.normalizedValue;
            recording.Add(new UiCommand(UiOp.Rect, new Rectangle(px.X, y, x - px.X, h), s.fillColor));
            float rad = px.Height * 0.45f;
            recording.Add(new UiCommand(UiOp.Circle, new Rectangle(x, px.Y + px.Height / 2, rad, 0), s.handleColor));
            recording.Add(new UiCommand(UiOp.CircleLines, new Rectangle(x, px.Y + px.Height / 2, rad, 0), new Color(120, 120, 120, 255)));
        }

        static void DrawText(UiText t, SceneObject o, UiFrame frame)
        {
            var field = o.parent?.GetComponent<UiInputField>();
            bool caret = field != null && field.isFocused && (int)(Raylib.GetTime() * 2) % 2 == 0;
            if (string.IsNullOrEmpty(t.text) && !caret) return;
            float pixels = t.fontSize * MathF.Abs(frame.scale.Y) * sf;
            if (pixels < 2) return;
            var font = FontFor(pixels);
            var lines = t.LinesAt(frame.size.X);
            float lineH = t.fontSize * t.lineSpacing;
            float total = lines.Count * lineH;
            int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
            var min = frame.min; var size = frame.size;
            // y of the first line's top, in the object's units (y up)
            float top = row == 0 ? min.Y + size.Y : row == 1 ? min.Y + (size.Y + total) / 2 : min.Y + total;
            Vector2 end = default;
            for (int i = 0; i < lines.Count; i++)
            {
                float w = TextWrap.Measure(lines[i], t.fontSize);
                float x = col == 0 ? min.X : col == 1 ? min.X + (size.X - w) / 2 : min.X + size.X - w;
                if (field != null && w > size.X) x = min.X + size.X - w;   // a long entry shows its end
                float lineTop = top - i * lineH - (lineH - t.fontSize) / 2;
                var at = canvas.ToScreen(frame.origin + frame.scale * new Vector2(x, lineTop));
                if (lines[i].Length > 0) recording.Add(new UiCommand(UiOp.Text, new Rectangle(at.X, at.Y, pixels, 0), t.color, font, lines[i]));
                end = at + new Vector2(w * MathF.Abs(frame.scale.X) * sf, 0);
            }
            if (caret) recording.Add(new UiCommand(UiOp.Rect, new Rectangle(end.X + 1, end.Y, MathF.Max(1, pixels / 16), pixels), t.color));
        }

        /// <summary>Drops the fonts and the pictures no image shows (before the window closes).</summary>
        public static void Shutdown()
        {
            UiTexture.ReleaseUnused();
            recording.Clear();
            shown.Clear();
            prepared = false;
            foreach (var f in fonts.Values) f.Dispose();
            fonts.Clear();
            TextWrap.Measurer = null;
            CjkTextFont.ReleaseRetired();
        }
    }

    /// <summary>Feeds the window's mouse and keys to <see cref="UiInput"/> once per frame (main thread).</summary>
    public static class UiWindowInput
    {
        static bool down;

        public static void Poll()
        {
            if (!Raylib.IsWindowReady()) return;
            var m = PointerButton.Position;
            if (Dialogs.DialogHost.BlocksInput)
            {
                if (down) { down = false; UiInput.Release(m); }
                return;
            }
            if (PointerButton.Pressed) { down = true; UiInput.Press(m); }
            else if (down && PointerButton.Down) UiInput.Move(m);
            if (down && PointerButton.Released) { down = false; UiInput.Release(m); }
            UiInput.Wheel(m, Raylib.GetMouseWheelMove());
            if (UiInput.focused == null) return;
            // the dialogs' reader of typed text, paste, backspace and Enter
            var keys = Dialogs.DialogInput.Read(true);
            UiInput.Keys(keys.Typed, keys.Backspaces, keys.Enter);
        }
    }

    /// <summary>Registers the interface with the frame loop: input as an update step, drawing at layer 100.</summary>
    public static class UiSystem
    {
        static bool installed;

        /// <summary>Once per run; later calls do nothing. The app calls it at start.</summary>
        public static void Install()
        {
            if (installed) return;
            installed = true;
            FrameSteps.AddUpdate(UiWindowInput.Poll);
            FrameSteps.AddDraw(UiRenderer.DrawLayer, UiRenderer.Draw, UiRenderer.Prepare);
        }

        public static void ResetForTests()
        {
            installed = false;
            UiInput.ResetForTests();
            UiCanvas.ResetForTests();
            TextWrap.Measurer = null;
        }
    }
}
