using System.Numerics;
using Quorin.Host.Fonts;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Host.Desktop
{
    /// <summary>
    /// Draws the window's notes (<see cref="WindowNotes"/>) in a small box in the first corner of the window
    /// (top left, top right, bottom left, bottom right) where the box covers no control of the interface, so
    /// no button, field or key beneath it is hidden. Main thread, window open.
    /// </summary>
    public sealed class NoteStrip : IDisposable
    {
        public const int FontSize = 20;
        const int LineHeight = 26, Pad = 6, Margin = 8, Sample = 8;
        /// <summary>Frames between two searches for a free corner (the screens beneath may change).</summary>
        const int PlaceEvery = 10;

        static readonly Color Ink = new Color(120, 60, 40, 255), Paper = new Color(255, 250, 235, 230);

        CjkTextFont font;
        Rectangle box;
        int sincePlaced = PlaceEvery;
        string placedFor;

        /// <summary>Where the notes were drawn last (screen pixels); empty when none were.</summary>
        public Rectangle LastBox { get; private set; }

        public void Draw(float now)
        {
            var lines = WindowNotes.Showing(now);
            if (lines.Length == 0) { LastBox = default; return; }
            font ??= new CjkTextFont(FontSize, string.Concat(lines));
            var key = string.Join("\n", lines) + "@" + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight();
            if (++sincePlaced >= PlaceEvery || key != placedFor)
            {
                float w = lines.Max(l => font.Measure(l, FontSize).X) + 2 * Pad;
                float h = lines.Length * LineHeight + 2 * Pad;
                box = Place(w, h, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), UiInput.IsControlAt);
                placedFor = key;
                sincePlaced = 0;
            }
            Raylib.DrawRectangleRec(box, Paper);
            for (int i = 0; i < lines.Length; i++)
                font.Draw(lines[i], new Vector2(box.X + Pad, box.Y + Pad + i * LineHeight + (LineHeight - FontSize) / 2f), FontSize, Ink);
            LastBox = box;
        }

        /// <summary>
        /// The first corner box of <paramref name="width"/> × <paramref name="height"/> in which no sampled pixel
        /// is a control; the top left one when every corner has a control.
        /// </summary>
        public static Rectangle Place(float width, float height, int screenWidth, int screenHeight, Func<Vector2, bool> isControl)
        {
            float right = Math.Max(Margin, screenWidth - Margin - width), bottom = Math.Max(Margin, screenHeight - Margin - height);
            var corners = new[]
            {
                new Rectangle(Margin, Margin, width, height),
                new Rectangle(right, Margin, width, height),
                new Rectangle(Margin, bottom, width, height),
                new Rectangle(right, bottom, width, height),
            };
            foreach (var c in corners)
                if (!Covers(c, isControl)) return c;
            return corners[0];
        }

        static bool Covers(Rectangle r, Func<Vector2, bool> isControl)
        {
            foreach (var y in Steps(r.Y, r.Height))
                foreach (var x in Steps(r.X, r.Width))
                    if (isControl(new Vector2(x, y))) return true;
            return false;
        }

        /// <summary>From <paramref name="start"/> every <see cref="Sample"/> pixels, and the far edge itself.</summary>
        static IEnumerable<float> Steps(float start, float length)
        {
            for (float d = 0; d < length; d += Sample) yield return start + d;
            yield return start + length;
        }

        public void Dispose()
        {
            font?.Dispose();
            font = null;
        }
    }
}
