using System.Numerics;
using System.Runtime.CompilerServices;
using Quorin.Core;
using Quorin.Host.Scene;

namespace Quorin.Render
{
    /// <summary>An axis-aligned rectangle of the drawn score in world units.</summary>
    public readonly record struct MarkBox(float minX, float minY, float maxX, float maxY)
    {
        /// <summary>Whether the two boxes come closer than the gap (touching counts as overlap when the gap is 0).</summary>
        public bool Overlaps(MarkBox o, float gap = 0) =>
            minX < o.maxX + gap && o.minX < maxX + gap && minY < o.maxY + gap && o.minY < maxY + gap;

        public MarkBox Union(MarkBox o) => new(MathF.Min(minX, o.minX), MathF.Min(minY, o.minY), MathF.Max(maxX, o.maxX), MathF.Max(maxY, o.maxY));
        public MarkBox Up(float dy) => new(minX, minY + dy, maxX, maxY + dy);
        public MarkBox Inflate(float d) => new(minX - d, minY - d, maxX + d, maxY + d);
        public float Width => maxX - minX;
        public float Height => maxY - minY;
    }

    /// <summary>
    /// Where the marks of a drawn score lie, and the placing of the measure numbers clear of them: a number
    /// stays where the layout puts it unless it would touch another mark (a time or key signature, a repeat
    /// word, a volta's digit or bracket, a note's stem), and then moves up to the nearest free place above the
    /// staff. The numbers are collected while a score is drawn and placed once everything else is drawn.
    /// Main thread, inside a drawing.
    /// </summary>
    public static class MarkPlacement
    {
        /// <summary>
        /// The least distance kept between a measure number and a glyph or text (a digit right above or below
        /// another reads as a fraction), and between it and a line.
        /// </summary>
        public const float GlyphGap = 6, LineGap = 1.5f;
        /// <summary>A number is never lifted further than this above its place.</summary>
        public const float MaxLift = 240;
        const float Cell = 64;

        static readonly List<SceneObject[]> numbers = new List<SceneObject[]>();

        /// <summary>Starts a drawing: no measure numbers collected.</summary>
        public static void Begin() => numbers.Clear();

        /// <summary>Collects the digits of one measure number.</summary>
        public static void AddNumber(SceneObject[] digits)
        {
            if (digits.Length > 0) numbers.Add(digits);
        }

        /// <summary>
        /// The world position of an object: its local position while every parent is untransformed (the
        /// score's parents are), so the thousands of boxes of a score cost no matrix products.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static Vector3 PositionOf(SceneObject o)
        {
            for (var p = o.parent; p != null; p = p.parent)
                if (p.localPosition != Vector3.Zero || p.localScale != Vector3.One || !p.localRotation.IsIdentity) return o.position;
            return o.localPosition;
        }

        /// <summary>The world box of a glyph, text label or line object; null for anything else.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static MarkBox? BoxOf(SceneObject o)
        {
            switch (o.renderer)
            {
                case SpriteRenderer s when s.glyph != null:
                {
                    var p = PositionOf(o); var sc = o.localScale; var g = s.glyph;
                    float x0 = p.X - g.pivot.X * sc.X, x1 = p.X + (g.size.X - g.pivot.X) * sc.X;
                    float y0 = p.Y - g.pivot.Y * sc.Y, y1 = p.Y + (g.size.Y - g.pivot.Y) * sc.Y;
                    return new MarkBox(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
                }
                case TextMesh t when !string.IsNullOrEmpty(t.text):
                {
                    // Latin letters and digits take about 0.6 of the height, Chinese characters the whole height.
                    float h = t.WorldHeight, w = 0;
                    foreach (char c in t.text) w += c < 0x2E80 ? 0.6f * h : h;
                    var p = PositionOf(o);
                    return t.anchor == TextAnchor.MiddleCenter
                        ? new MarkBox(p.X - w / 2, p.Y - h / 2, p.X + w / 2, p.Y + h / 2)
                        : new MarkBox(p.X, p.Y - h, p.X + w, p.Y);
                }
                case MeshRenderer m when m.mesh.vertices.Count > 0:
                {
                    var (min, max) = m.mesh.Bounds();
                    var p = PositionOf(o);
                    return new MarkBox(min.X + p.X, min.Y + p.Y, max.X + p.X, max.Y + p.Y);
                }
            }
            return null;
        }

        /// <summary>Hands the box of each quad of a line object to <paramref name="add"/> (one per segment: a curve is not one big box).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void SegmentBoxes(SceneObject o, Action<MarkBox> add)
        {
            if (o.renderer is not MeshRenderer m) return;
            var v = m.mesh.vertices; var p = PositionOf(o);
            for (int i = 0; i + 3 < v.Count; i += 4)
            {
                float x0 = MathF.Min(MathF.Min(v[i].X, v[i + 1].X), MathF.Min(v[i + 2].X, v[i + 3].X));
                float x1 = MathF.Max(MathF.Max(v[i].X, v[i + 1].X), MathF.Max(v[i + 2].X, v[i + 3].X));
                float y0 = MathF.Min(MathF.Min(v[i].Y, v[i + 1].Y), MathF.Min(v[i + 2].Y, v[i + 3].Y));
                float y1 = MathF.Max(MathF.Max(v[i].Y, v[i + 1].Y), MathF.Max(v[i + 2].Y, v[i + 3].Y));
                add(new MarkBox(x0 + p.X, y0 + p.Y, x1 + p.X, y1 + p.Y));
            }
        }

        /// <summary>The box of a measure number: the union of its digits' boxes.</summary>
        public static MarkBox? NumberBox(SceneObject[] digits)
        {
            MarkBox? box = null;
            foreach (var d in digits)
                if (BoxOf(d) is MarkBox b) box = box is MarkBox u ? u.Union(b) : b;
            return box;
        }

        /// <summary>
        /// Places every collected measure number: where it was drawn when nothing is near it, else at the
        /// nearest place above that keeps the gap to every glyph, text and line of the score. It runs once a
        /// drawing over every mark of the score, so it and what it calls are compiled optimised at once (not
        /// through the unoptimised first tier, which made it several times slower).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Finish()
        {
            if (numbers.Count == 0) return;
            var own = new HashSet<SceneObject>(numbers.SelectMany(n => n));
            var boxes = new MarkBox?[numbers.Count];
            // only the columns of the score where numbers stand keep their marks (numbers move up only)
            var grid = new Dictionary<int, List<MarkBox>>();
            for (int i = 0; i < numbers.Count; i++)
                if ((boxes[i] = NumberBox(numbers[i])) is MarkBox nb)
                    for (int c = (int)MathF.Floor(nb.minX / Cell); c <= (int)MathF.Floor(nb.maxX / Cell); c++)
                        if (!grid.ContainsKey(c)) grid[c] = new List<MarkBox>();
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            void Add(MarkBox b)
            {
                for (int c = (int)MathF.Floor(b.minX / Cell); c <= (int)MathF.Floor(b.maxX / Cell); c++)
                    if (grid.TryGetValue(c, out var l)) l.Add(b);
            }
            foreach (var p in new[] { ScoreCamera.NoteDataParent, ScoreCamera.FingerParent })
            {
                if (p == null) continue;
                foreach (var c in p.children)
                    if (!c.destroyed && !c.destroyRequested && BoxOf(c) is MarkBox b && Near(b, GlyphGap) && !own.Contains(c)) Add(b.Inflate(GlyphGap));
            }
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            bool Near(MarkBox b, float gap)
            {
                for (int c = (int)MathF.Floor((b.minX - gap) / Cell); c <= (int)MathF.Floor((b.maxX + gap) / Cell); c++)
                    if (grid.ContainsKey(c)) return true;
                return false;
            }
            Action<MarkBox> addSegment = b => Add(b.Inflate(LineGap));
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            void Segments(SceneObject o)
            {
                // a line's own box first: most lines are nowhere near a number
                if (BoxOf(o) is MarkBox whole && Near(whole, LineGap)) SegmentBoxes(o, addSegment);
            }
            var lines = ScoreCamera.LineParent;
            if (lines != null)
            {
                Segments(lines);
                [MethodImpl(MethodImplOptions.AggressiveOptimization)]
                void Walk(SceneObject o)
                {
                    foreach (var c in o.children)
                    {
                        if (c.destroyed) continue;
                        Segments(c);
                        Walk(c);
                    }
                }
                Walk(lines);
            }
            for (int i = 0; i < numbers.Count; i++)
            {
                if (boxes[i] is not MarkBox box) continue;
                float lift = FreeLift(box, grid);
                if (lift <= 0) continue;
                foreach (var d in numbers[i]) d.position += new Vector3(0, lift, 0);
                Add(box.Up(lift).Inflate(GlyphGap)); // numbers placed later keep clear of this one too
            }
            numbers.Clear();
        }

        /// <summary>How far up the box must go to clear every (inflated) mark near it (0 when it is free).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float FreeLift(MarkBox box, Dictionary<int, List<MarkBox>> grid)
        {
            float lift = 0;
            for (int round = 0; round < 64 && lift <= MaxLift; round++)
            {
                var at = box.Up(lift);
                float need = 0;
                for (int c = (int)MathF.Floor(at.minX / Cell); c <= (int)MathF.Floor(at.maxX / Cell); c++)
                {
                    if (!grid.TryGetValue(c, out var l)) continue;
                    foreach (var o in l)
                        if (o.Overlaps(at)) need = MathF.Max(need, o.maxY - at.minY);
                }
                if (need <= 0) return lift;
                lift += need;
            }
            return 0; // nowhere free within reach: the number stays where the layout put it
        }
    }
}
