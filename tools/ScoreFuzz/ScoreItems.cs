using Overture;

namespace Quorin.ScoreFuzz
{
    /// <summary>One item of a score file as the walk frames it; <see cref="Start"/> includes a separator before it.</summary>
    public readonly record struct ScoreItem(string Tag, int Index, int Start, int TagAt, int DataAt, int End, ItemFraming Framing)
    {
        public int DataLength => End - DataAt;
        public override string ToString() => $"{Tag}#{Index}";
    }

    /// <summary>Lists the items of a score file in order, framed as the reader frames them; stops at the
    /// first item it cannot frame (a cut tag, a size past the end).</summary>
    public static class ScoreItems
    {
        public static List<ScoreItem> Scan(byte[] b)
        {
            var items = new List<ScoreItem>();
            var seen = new Dictionary<string, int>();
            int p = 0;
            while (p < b.Length)
            {
                int start = p;
                if (OveReaderCore.SeparatorAt(b, p))
                {
                    p += 8;
                    if (p == b.Length) break;
                }
                if (p > b.Length - 4) break;
                int tagAt = p;
                string tag = OveReaderCore.TagText(b, p);
                ItemFraming framing = OveReaderCore.FramingOf(b, p);
                p += 4;
                int dataAt = p;
                if (framing == ItemFraming.CountTag)
                {
                    if (p > b.Length - 2) break;
                    p += 2;
                }
                else if (framing == ItemFraming.SizedChunk)
                {
                    if (p > b.Length - 4) break;
                    long size = ((long)b[p] << 24) | ((long)b[p + 1] << 16) | ((long)b[p + 2] << 8) | b[p + 3];
                    p += 4;
                    dataAt = p;
                    if (size > b.Length - p) break;
                    p += (int)size;
                }
                seen.TryGetValue(tag, out int index);
                seen[tag] = index + 1;
                items.Add(new ScoreItem(tag, index, start, tagAt, dataAt, p, framing));
            }
            return items;
        }
    }
}
