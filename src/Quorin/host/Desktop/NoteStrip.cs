using System.Numerics;
using Quorin.Host.Fonts;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Host.Desktop
{
    /// <summary>
    /// Draws the window's notes (<see cref="WindowNotes"/>) in a small box where it covers no control of the
    /// interface (button, toggle, slider, input field): a corner if one is free, else another free place along
    /// the window's edges or below a bar of controls, else anywhere free; when no place holds the box, its text
    /// is drawn smaller, and then narrower, a long line (a folder path) shortened in the middle with "…".
    /// Only when nothing at all is free does the box lie where it covers least. Main thread, window open.
    /// </summary>
    public sealed class NoteStrip : IDisposable
    {
        public const int FontSize = 20;
        const int LineHeight = 26, Pad = 6, Margin = 8, Gap = 4;
        /// <summary>The narrowest box worth drawing (a few characters and the "…").</summary>
        const float MinWidth = 160;
        /// <summary>The text sizes tried, largest first.</summary>
        static readonly float[] Scales = { 1f, 0.8f, 0.65f };
        /// <summary>Frames between two searches for a free place (the screens beneath may change).</summary>
        const int PlaceEvery = 10;

        static readonly Color Ink = new Color(120, 60, 40, 255), Paper = new Color(255, 250, 235, 230);

        CjkTextFont font;
        Rectangle box;
        float scale = 1;
        string[] shown = Array.Empty<string>();
        /// <summary>Frames (prepared, whether drawn or not) since the last search for a free place.</summary>
        int sincePlaced = PlaceEvery;
        string placedFor;
        /// <summary>The screens' drawing changed since the last search: the controls beneath may have moved.</summary>
        bool beneathChanged;
        bool prepared;
        /// <summary>The notes as the frame drawn last showed them: box, text scale and lines.</summary>
        Rectangle boxDrawn;
        float scaleDrawn = 1;
        string[] linesDrawn = Array.Empty<string>();

        /// <summary>Where the notes were drawn last (screen pixels); empty when none were.</summary>
        public Rectangle LastBox { get; private set; }
        /// <summary>The lines as drawn last (shortened where the box is narrow).</summary>
        public IReadOnlyList<string> LastLines => linesDrawn;

        /// <summary>
        /// Finds what the notes show in this frame and answers whether that differs from what the frame drawn
        /// last showed: a note came or went, or the box moved. The notes are placed at once when they or the
        /// window's size changed; after the screens' drawing changed (<paramref name="beneath"/>: controls
        /// may have come beneath the box), they are placed again once <see cref="PlaceEvery"/> frames have
        /// passed since the last placing, counting every frame, drawn or not, so that a box never waits for
        /// other drawing to move clear; over a still screen they are not placed again at all.
        /// </summary>
        public bool Prepare(float now, bool beneath)
        {
            prepared = true;
            beneathChanged |= beneath;
            if (sincePlaced < PlaceEvery) sincePlaced++;
            var lines = WindowNotes.Showing(now);
            if (lines.Length == 0)
            {
                box = default;
                shown = Array.Empty<string>();
                placedFor = null;
            }
            else
            {
                font ??= new CjkTextFont(FontSize, string.Concat(lines));
                var key = string.Join("\n", lines) + "@" + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight();
                if (key != placedFor || (beneathChanged && sincePlaced >= PlaceEvery))
                {
                    var f = font;
                    var placed = Place(lines, (text, size) => f.Measure(text, size).X, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ControlRects());
                    box = placed.box;
                    scale = placed.scale;
                    shown = placed.lines;
                    placedFor = key;
                    sincePlaced = 0;
                    beneathChanged = false;
                }
            }
            return !shown.AsSpan().SequenceEqual(linesDrawn) || !SameBox(box, boxDrawn) || (shown.Length > 0 && scale != scaleDrawn);
        }

        static bool SameBox(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

        /// <summary>Draws the notes as <see cref="Prepare"/> found them this frame (finding them first when it was not called).</summary>
        public void Draw(float now)
        {
            if (!prepared) Prepare(now, true);
            prepared = false;
            boxDrawn = box;
            scaleDrawn = scale;
            linesDrawn = shown;
            if (shown.Length == 0) { LastBox = default; return; }
            float size = FontSize * scale, line = LineHeight * scale, pad = Pad * scale;
            Raylib.DrawRectangleRec(box, Paper);
            for (int i = 0; i < shown.Length; i++)
                font.Draw(shown[i], new Vector2(box.X + pad, box.Y + pad + i * line + (line - size) / 2f), size, Ink);
            LastBox = box;
        }

        /// <summary>The screen boxes of every active button, toggle, slider and input field of the shown canvases.</summary>
        public static List<Rectangle> ControlRects()
        {
            var rects = new List<Rectangle>();
            foreach (var canvas in UiCanvas.Active()) Collect(canvas.gameObject, rects);
            return rects;
        }

        static void Collect(SceneObject o, List<Rectangle> rects)
        {
            foreach (var c in o.children)
            {
                if (!c.activeSelf || c.destroyed) continue;
                if (c.GetComponent<UiButton>() != null || c.GetComponent<UiToggle>() != null
                    || c.GetComponent<UiSlider>() != null || c.GetComponent<UiInputField>() != null)
                {
                    var r = UiLayout.ScreenRectOf(c);
                    if (r != null && r.Value.width > 0 && r.Value.height > 0)
                        rects.Add(new Rectangle(r.Value.x, r.Value.y, r.Value.width, r.Value.height));
                }
                Collect(c, rects);
            }
        }

        /// <summary>Where the notes go, at which text scale, and their lines as they fit the box.</summary>
        public readonly record struct Placement(Rectangle box, float scale, string[] lines, bool free);

        /// <summary>
        /// Places <paramref name="lines"/> (measured by <paramref name="measure"/> at a font size) in a window of
        /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> so that the box meets none of
        /// <paramref name="controls"/>: at full size if any place is free (corners first, then along the edges,
        /// then elsewhere), else smaller, else narrower with lines shortened in the middle.
        /// </summary>
        public static Placement Place(string[] lines, Func<string, float, float> measure, int screenWidth, int screenHeight,
                                      IReadOnlyList<Rectangle> controls)
        {
            float widest = screenWidth - 2 * Margin;
            // first every size at its full width, then every size at whatever width is free
            foreach (bool narrow in new[] { false, true })
                foreach (var s in Scales)
                {
                    float pad = Pad * s, size = FontSize * s;
                    float want = Math.Min(widest, MathF.Ceiling(lines.Max(l => measure(l, size)) + 2 * pad));
                    float height = lines.Length * LineHeight * s + 2 * pad;
                    var spot = FreeSpot(narrow ? Math.Min(want, MinWidth) : want, want, height, screenWidth, screenHeight, controls);
                    if (spot is Rectangle r)
                        return new Placement(r, s, Fit(lines, r.Width - 2 * pad, t => measure(t, size)), true);
                }
            // nothing free: the top left, covering what it must, at the smallest size
            float last = Scales[^1];
            float w = Math.Min(widest, MathF.Ceiling(lines.Max(l => measure(l, FontSize * last)) + 2 * Pad * last));
            var fallback = new Rectangle(Margin, Margin, w, lines.Length * LineHeight * last + 2 * Pad * last);
            return new Placement(fallback, last, Fit(lines, w - 2 * Pad * last, t => measure(t, FontSize * last)), false);
        }

        /// <summary>
        /// The best free box of <paramref name="height"/> and a width between <paramref name="least"/> and
        /// <paramref name="want"/> (as wide as the place allows), or null. Each candidate row of the window is
        /// swept for the stretches no control meets; a box touching a corner beats one touching an edge, which
        /// beats one touching none; then the higher, then the more to the left, then the wider.
        /// </summary>
        static Rectangle? FreeSpot(float least, float want, float height, int screenWidth, int screenHeight, IReadOnlyList<Rectangle> controls)
        {
            float left = Margin, right = screenWidth - Margin, top = Margin, bottom = screenHeight - Margin - height;
            if (bottom < top || right - left < least) return null;
            var ys = new SortedSet<float> { top, bottom };
            foreach (var c in controls)
            {
                float below = c.Y + c.Height + Gap, above = c.Y - Gap - height;
                if (below >= top && below <= bottom) ys.Add(below);
                if (above >= top && above <= bottom) ys.Add(above);
            }
            Rectangle? best = null;
            (float, float, float, float, float) bestScore = default;
            foreach (var y in ys)
            {
                foreach (var (a, b) in FreeStretches(y, height, left, right, controls))
                {
                    float w = Math.Min(want, b - a);
                    if (w < least) continue;
                    foreach (var x in w < b - a ? new[] { a, b - w } : new[] { a })
                    {
                        var r = new Rectangle(x, y, w, height);
                        var score = Score(r, left, right, top, bottom);
                        if (best == null || Less(score, bestScore)) { best = r; bestScore = score; }
                    }
                }
            }
            return best;
        }

        /// <summary>The stretches of [left, right] that no control meets in the band from y down <paramref name="height"/>.</summary>
        static List<(float, float)> FreeStretches(float y, float height, float left, float right, IReadOnlyList<Rectangle> controls)
        {
            var blocked = new List<(float a, float b)>();
            foreach (var c in controls)
                if (c.Y < y + height + Gap && c.Y + c.Height + Gap > y)
                    blocked.Add((c.X - Gap, c.X + c.Width + Gap));
            blocked.Sort((p, q) => p.a.CompareTo(q.a));
            var free = new List<(float, float)>();
            float at = left;
            foreach (var (a, b) in blocked)
            {
                if (a > at) free.Add((at, Math.Min(a, right)));
                at = Math.Max(at, b);
                if (at >= right) break;
            }
            if (at < right) free.Add((at, right));
            return free;
        }

        /// <summary>Touching edges (0 at an edge, else the distance to the nearest), corner nearness, height, left, narrowness.</summary>
        static (float, float, float, float, float) Score(Rectangle r, float left, float right, float top, float bottom)
        {
            float dx = Math.Min(r.X - left, right - (r.X + r.Width)), dy = Math.Min(r.Y - top, bottom - r.Y);
            return (Math.Max(0, Math.Min(dx, dy)), Math.Max(0, dx) + Math.Max(0, dy), r.Y, r.X, -r.Width);
        }

        static bool Less((float, float, float, float, float) a, (float, float, float, float, float) b) =>
            a.CompareTo(b) < 0;

        /// <summary>Each line as it fits <paramref name="width"/>: shortened in the middle where it is longer.</summary>
        static string[] Fit(string[] lines, float width, Func<string, float> measure) =>
            lines.Select(l => ShortenMiddle(l, width, measure)).ToArray();

        /// <summary>
        /// <paramref name="text"/> when it fits <paramref name="width"/>; else with its middle replaced by "…".
        /// A line that holds a folder path keeps the words before the path whole and shortens the path, which
        /// keeps its start and its end (the folder's own name).
        /// </summary>
        public static string ShortenMiddle(string text, float width, Func<string, float> measure)
        {
            if (string.IsNullOrEmpty(text) || measure(text) <= width) return text;
            int start = text.IndexOf('/');
            if (start < 0 || measure(text.Substring(0, start) + "…") > width) start = 0;
            string prefix = text.Substring(0, start), body = text.Substring(start);
            string Cut(int keep)
            {
                int head = (keep + 1) / 2, tail = keep - head;
                if (head > 0 && char.IsHighSurrogate(body[head - 1])) head--;
                int from = body.Length - tail;
                if (tail > 0 && char.IsLowSurrogate(body[from])) from++;
                return prefix + body.Substring(0, head) + "…" + body.Substring(from);
            }
            int lo = 0, hi = body.Length - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (measure(Cut(mid)) <= width) lo = mid;
                else hi = mid - 1;
            }
            return Cut(lo);
        }

        public void Dispose()
        {
            font?.Dispose();
            font = null;
        }
    }
}
