using System.Numerics;
using Quorin.Host.Fonts;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Host.UI
{
    /// <summary>
    /// Draws every active canvas with raylib, canvases in their order and each subtree in child order (later
    /// children on top): images and panels, sliders, texts in the Chinese font, the caret of the focused
    /// field. Scroll views and input fields clip their children (scissor). Main thread, window open.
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

        public static void Draw()
        {
            UiTexture.ReleaseUnused();
            TextWrap.Measurer = MeasureWithFont;
            foreach (var c in UiCanvas.Active())
            {
                canvas = c;
                sf = c.scaleFactor;
                clipping = false;
                clip = UiRect.Everything;
                DrawChildren(c.gameObject, UiLayout.CanvasFrame(c));
                if (clipping) Raylib.EndScissorMode();
            }
            canvas = null;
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
            Rlgl.DrawRenderBatchActive();
            if (clipping) Raylib.EndScissorMode();
            clip = r;
            clipping = r.width < 1e8f;
            if (!clipping) return;
            var px = Pixels(r);
            Raylib.BeginScissorMode((int)MathF.Floor(px.X), (int)MathF.Floor(px.Y), (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(px.Height));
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
            if (t == null || !t.TryTexture(out var tex)) { Raylib.DrawRectangleRec(px, im.color); return; }
            var source = new Rectangle(0, 0, tex.Width, tex.Height);
            if (!im.preserveAspect) { Raylib.DrawTexturePro(tex, source, px, Vector2.Zero, 0, im.color); return; }
            Raylib.DrawRectangleRec(px, im.color);
            var (x, y, w, h) = UiImage.Fit(px.X, px.Y, px.Width, px.Height, tex.Width, tex.Height, im.frameAspect);
            Raylib.DrawTexturePro(tex, source, new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);
        }

        static void DrawSlider(UiSlider s, UiRect r)
        {
            var px = Pixels(r);
            float h = MathF.Max(2, px.Height * 0.3f), y = px.Y + (px.Height - h) / 2;
            Raylib.DrawRectangleRec(new Rectangle(px.X, y, px.Width, h), s.trackColor);
            float x = px.X + px.Width * s.normalizedValue;
            Raylib.DrawRectangleRec(new Rectangle(px.X, y, x - px.X, h), s.fillColor);
            float rad = px.Height * 0.45f;
            Raylib.DrawCircleV(new Vector2(x, px.Y + px.Height / 2), rad, s.handleColor);
            Raylib.DrawCircleLinesV(new Vector2(x, px.Y + px.Height / 2), rad, new Color(120, 120, 120, 255));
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
                if (lines[i].Length > 0) font.Draw(lines[i], at, pixels, t.color);
                end = at + new Vector2(w * MathF.Abs(frame.scale.X) * sf, 0);
            }
            if (caret) Raylib.DrawRectangleRec(new Rectangle(end.X + 1, end.Y, MathF.Max(1, pixels / 16), pixels), t.color);
        }

        /// <summary>Drops the fonts and the pictures no image shows (before the window closes).</summary>
        public static void Shutdown()
        {
            UiTexture.ReleaseUnused();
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
            var m = Raylib.GetMousePosition();
            if (Dialogs.DialogHost.BlocksInput)
            {
                if (down) { down = false; UiInput.Release(m); }
                return;
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { down = true; UiInput.Press(m); }
            else if (down && Raylib.IsMouseButtonDown(MouseButton.Left)) UiInput.Move(m);
            if (down && Raylib.IsMouseButtonReleased(MouseButton.Left)) { down = false; UiInput.Release(m); }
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
            FrameSteps.AddDraw(UiRenderer.DrawLayer, UiRenderer.Draw);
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
