using Overture;

namespace Quorin.Render
{
    /// <summary>
    /// The x range of the line being drawn, from its first measure's left edge to its last measure's right
    /// edge (before the page offset). Marks placed by their own records' positions (beams, ties, wedges, octave
    /// lines, dynamics, clef changes, texts) are kept inside it, so no mark reaches past the line's barlines and
    /// no mark drawn in pieces has more pieces than the line has room for.
    /// </summary>
    public readonly struct MarkSpan
    {
        public readonly float left, right;

        public MarkSpan(float left, float right)
        {
            this.left = Math.Min(left, right);
            this.right = Math.Max(left, right);
        }

        /// <summary>No bounds: every x as it is.</summary>
        public static readonly MarkSpan Unbounded = new MarkSpan(float.NegativeInfinity, float.PositiveInfinity);

        /// <summary>The span of the first <paramref name="count"/> measures of a line, each at its
        /// <c>measStartX</c> plus <paramref name="offset"/>.</summary>
        public static MarkSpan Of(IReadOnlyList<Meas> measures, int count, float offset)
        {
            count = Math.Min(count, measures.Count);
            if (count <= 0) return Unbounded;
            var first = measures[0];
            var last = measures[count - 1];
            return new MarkSpan(first.measStartX + offset, last.measStartX + last.measLength + offset);
        }

        public float Clamp(float x) => x < left ? left : x > right ? right : x;
    }
}
