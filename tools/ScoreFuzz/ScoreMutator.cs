namespace Quorin.ScoreFuzz
{
    /// <summary>The kinds of damage done to a score file.</summary>
    public enum MutationKind
    {
        /// <summary>A chunk's u32 size set to 0, all ones, its top bit, or one more or less.</summary>
        SizeField,
        /// <summary>A count tag's u16 (TRKL, PAGL, LINL, BARL) set likewise.</summary>
        CountField,
        /// <summary>A size, count or position field inside a header chunk.</summary>
        ChunkField,
        /// <summary>A record's size, type, entry count or position inside a measure-data chunk.</summary>
        RecordField,
        /// <summary>A field that places or sizes a mark (position, end measure, end position, height, text
        /// length of a beam, clef, wedge, dynamics, decorator, octave-shift, text or tie record) set to an
        /// extreme in every record of that kind in the file.</summary>
        MarkField,
        Duplicate,
        Remove,
        Move,
        /// <summary>The file cut at an item boundary.</summary>
        Cut,
        /// <summary>One to eight random bytes anywhere.</summary>
        Bytes,
    }

    public sealed record Mutation(MutationKind Kind, string What, byte[] Bytes)
    {
        /// <summary>Damage to whole chunks, after which a load that goes through must still have its notes.</summary>
        public bool Structural => Kind is MutationKind.Duplicate or MutationKind.Remove or MutationKind.Cut;
    }

    /// <summary>
    /// Damages a score file the way broken copies are damaged: fields that hold sizes, counts and positions set to
    /// the values that break readers (0, all ones, the top bit), whole chunks duplicated, removed, moved or cut
    /// off at their boundaries, and random bytes.
    /// </summary>
    public static class ScoreMutator
    {
        /// <summary>Fields (offset in the chunk data, width in bytes) of the header chunks that size, count or place something.</summary>
        static readonly Dictionary<string, (int at, int width)[]> Fields = new()
        {
            ["OVSC"] = new[] { (0, 1) },
            ["TRAK"] = new[] { (90, 1), (92, 1), (121, 1), (129, 1) },
            ["PAGE"] = new[] { (2, 2), (8, 2), (14, 2), (34, 4), (38, 4) },
            ["LINE"] = new[] { (2, 2), (4, 2), (6, 2), (12, 2), (14, 2), (16, 2) },
            ["STAF"] = new[] { (7, 1), (8, 1), (24, 2) },
            ["MEAS"] = new[] { (3, 1), (8, 1), (9, 1), (10, 2), (12, 2), (14, 2) },
            ["COND"] = new[] { (0, 2), (2, 1), (3, 1), (8, 2) },
            ["TITL"] = new[] { (0, 4), (8, 2) },
            ["LHAD"] = new[] { (0, 1) },
            ["RHAD"] = new[] { (0, 1) },
            ["DATA"] = new[] { (0, 1) },
        };

        static readonly MutationKind[] Kinds = (MutationKind[])Enum.GetValues(typeof(MutationKind));

        public static Mutation Mutate(byte[] source, Random rng)
        {
            List<ScoreItem> items = ScoreItems.Scan(source);
            for (int attempt = 0; attempt < 8 && items.Count > 1; attempt++)
            {
                Mutation m = Kinds[rng.Next(Kinds.Length)] switch
                {
                    MutationKind.SizeField => SizeField(source, items, rng),
                    MutationKind.CountField => CountField(source, items, rng),
                    MutationKind.ChunkField => ChunkField(source, items, rng),
                    MutationKind.RecordField => RecordField(source, items, rng),
                    MutationKind.MarkField => MarkField(source, items, rng),
                    MutationKind.Duplicate => Duplicate(source, items, rng),
                    MutationKind.Remove => Remove(source, items, rng),
                    MutationKind.Move => Move(source, items, rng),
                    MutationKind.Cut => Cut(source, items, rng),
                    _ => RandomBytes(source, rng),
                };
                if (m != null) return m;
            }
            return RandomBytes(source, rng);
        }

        /// <summary>A value that breaks a field of this width: 0, all ones, the top bit alone or added, one more or less.</summary>
        static (long value, string name) Breaking(long old, int width, Random rng)
        {
            long all = width == 4 ? 0xFFFFFFFFL : (1L << (8 * width)) - 1;
            long top = 1L << (8 * width - 1);
            return rng.Next(6) switch
            {
                0 => (0, "0"),
                1 => (all, "max"),
                2 => (top, "top bit"),
                3 => ((old | top) & all, "top bit set"),
                4 => ((old + 1) & all, "+1"),
                _ => ((old - 1) & all, "-1"),
            };
        }

        static long Read(byte[] b, int at, int width)
        {
            long v = 0;
            for (int i = 0; i < width; i++) v = (v << 8) | b[at + i];
            return v;
        }

        static void Write(byte[] b, int at, int width, long v)
        {
            for (int i = width - 1; i >= 0; i--) { b[at + i] = (byte)v; v >>= 8; }
        }

        static Mutation SetField(byte[] source, int at, int width, Random rng, MutationKind kind, string where)
        {
            if (at < 0 || at + width > source.Length) return null;
            byte[] b = (byte[])source.Clone();
            long old = Read(b, at, width);
            var (v, name) = Breaking(old, width, rng);
            Write(b, at, width, v);
            return new Mutation(kind, $"{where} = {name} (0x{v:X})", b);
        }

        static T Pick<T>(List<T> list, Random rng) => list[rng.Next(list.Count)];

        static Mutation SizeField(byte[] source, List<ScoreItem> items, Random rng)
        {
            var sized = items.Where(i => i.Framing == Overture.ItemFraming.SizedChunk).ToList();
            if (sized.Count == 0) return null;
            ScoreItem it = Pick(sized, rng);
            return SetField(source, it.TagAt + 4, 4, rng, MutationKind.SizeField, $"{it} size");
        }

        static Mutation CountField(byte[] source, List<ScoreItem> items, Random rng)
        {
            var counts = items.Where(i => i.Framing == Overture.ItemFraming.CountTag).ToList();
            if (counts.Count == 0) return null;
            ScoreItem it = Pick(counts, rng);
            return SetField(source, it.TagAt + 4, 2, rng, MutationKind.CountField, $"{it} count");
        }

        static Mutation ChunkField(byte[] source, List<ScoreItem> items, Random rng)
        {
            var known = items.Where(i => Fields.ContainsKey(i.Tag)).ToList();
            if (known.Count == 0) return null;
            ScoreItem it = Pick(known, rng);
            var (at, width) = Fields[it.Tag][rng.Next(Fields[it.Tag].Length)];
            if (at + width > it.DataLength) return null;
            return SetField(source, it.DataAt + at, width, rng, MutationKind.ChunkField, $"{it} +{at}");
        }

        /// <summary>The records of a measure-data chunk as the reader frames them: start, declared size, type.</summary>
        static List<(int start, int size, int type)> Records(byte[] source, ScoreItem it)
        {
            var records = new List<(int start, int size, int type)>();
            int p = it.DataAt + 2;
            while (p + 3 <= it.End)
            {
                int size = (source[p] << 8) | source[p + 1];
                records.Add((p, size, source[p + 2]));
                if (size < 7) break;
                p += size - 4;
            }
            return records;
        }

        /// <summary>A field of one record of a measure-data chunk: its u16 size, its type, or in a note record
        /// the entry count, tick or position.</summary>
        static Mutation RecordField(byte[] source, List<ScoreItem> items, Random rng)
        {
            var bdats = items.Where(i => i.Tag == "BDAT" && i.DataLength > 2).ToList();
            if (bdats.Count == 0) return null;
            ScoreItem it = Pick(bdats, rng);
            var records = Records(source, it);
            if (records.Count == 0) return null;
            var r = Pick(records, rng);
            int payload = r.start + 3;
            bool note = r.type is 112 or 128 or 144;
            (int at, int width, string name) field = (note ? rng.Next(5) : rng.Next(2)) switch
            {
                0 => (r.start, 2, "size"),
                1 => (r.start + 2, 1, "type"),
                2 => (payload + 16, 1, "entry count"),
                3 => (payload + 3, 2, "tick"),
                _ => (payload + 5, 2, "position"),
            };
            if (field.at + field.width > it.End) return null;
            return SetField(source, field.at, field.width, rng, MutationKind.RecordField, $"{it} record at +{r.start - it.DataAt} (type {r.type}) {field.name}");
        }

        /// <summary>Fields of the mark records (payload offset, width) that place or size the mark; a beam's are
        /// those of its first level.</summary>
        static readonly Dictionary<int, (int at, int width, string name)[]> MarkFields = new()
        {
            [16] = new[] { (25, 1, "start measure"), (26, 1, "stop measure"), (27, 2, "start position"), (29, 2, "stop position") },
            [18] = new[] { (5, 2, "position") },
            [19] = new[] { (5, 2, "position"), (11, 2, "height"), (15, 2, "wedge height"), (17, 2, "end measure"), (19, 2, "end position") },
            [20] = new[] { (5, 2, "position"), (9, 2, "height") },
            [22] = new[] { (5, 2, "position") },
            [25] = new[] { (5, 2, "start position"), (11, 2, "height"), (17, 2, "end position"), (19, 2, "end tick") },
            [29] = new[] { (5, 2, "position"), (41, 2, "text length") },
            [30] = new[] { (5, 2, "start position"), (11, 2, "left line"), (13, 2, "right line"), (15, 2, "end measure"), (17, 2, "end position"), (27, 2, "height") },
        };

        /// <summary>The extremes of a field: 0, all ones, the top bit alone, all but the top bit.</summary>
        static (long value, string name) Extreme(int width, Random rng)
        {
            long all = (1L << (8 * width)) - 1, top = 1L << (8 * width - 1);
            return rng.Next(4) switch
            {
                0 => (0, "0"),
                1 => (all, "max"),
                2 => (top, "top bit"),
                _ => (top - 1, "max signed"),
            };
        }

        /// <summary>One field of one kind of mark set to one extreme in every record of that kind (a file with
        /// many marks carries the damage many times, as a broken authoring tool writes it).</summary>
        static Mutation MarkField(byte[] source, List<ScoreItem> items, Random rng)
        {
            var marks = items.Where(i => i.Tag == "BDAT" && i.DataLength > 2)
                .SelectMany(it => Records(source, it).Where(r => MarkFields.ContainsKey(r.type)).Select(r => (it, r)))
                .ToList();
            if (marks.Count == 0) return null;
            int type = Pick(marks, rng).r.type;
            var (at, width, name) = MarkFields[type][rng.Next(MarkFields[type].Length)];
            var (v, valueName) = Extreme(width, rng);
            byte[] b = (byte[])source.Clone();
            int changed = 0;
            foreach (var (it, r) in marks)
            {
                int field = r.start + 3 + at;
                if (r.type != type || field + width > Math.Min(it.End, r.start + r.size - 4)) continue;
                Write(b, field, width, v);
                changed++;
            }
            return changed == 0 ? null : new Mutation(MutationKind.MarkField, $"{name} of {changed} records of type {type} = {valueName} (0x{v:X})", b);
        }

        static byte[] Splice(byte[] source, int cutFrom, int cutTo, int insertAt, byte[] insert)
        {
            var b = new List<byte>(source.Length + insert.Length);
            for (int i = 0; i < source.Length; i++)
            {
                if (i == insertAt) b.AddRange(insert);
                if (i < cutFrom || i >= cutTo) b.Add(source[i]);
            }
            if (insertAt >= source.Length) b.AddRange(insert);
            return b.ToArray();
        }

        static byte[] Slice(byte[] source, ScoreItem it) => source[it.Start..it.End];

        static int Boundary(List<ScoreItem> items, int source, Random rng)
        {
            int k = rng.Next(items.Count + 1);
            return k == items.Count ? source : items[k].Start;
        }

        static Mutation Duplicate(byte[] source, List<ScoreItem> items, Random rng)
        {
            ScoreItem it = Pick(items, rng);
            int at = rng.Next(2) == 0 ? it.End : Boundary(items, source.Length, rng);
            return new Mutation(MutationKind.Duplicate, $"{it} copied to byte {at}", Splice(source, 0, 0, at, Slice(source, it)));
        }

        static Mutation Remove(byte[] source, List<ScoreItem> items, Random rng)
        {
            ScoreItem it = Pick(items, rng);
            return new Mutation(MutationKind.Remove, $"{it} removed", Splice(source, it.Start, it.End, -1, Array.Empty<byte>()));
        }

        static Mutation Move(byte[] source, List<ScoreItem> items, Random rng)
        {
            ScoreItem it = Pick(items, rng);
            int at = Boundary(items, source.Length, rng);
            if (at >= it.Start && at <= it.End) return null;
            return new Mutation(MutationKind.Move, $"{it} moved to byte {at}", Splice(source, it.Start, it.End, at, Slice(source, it)));
        }

        static Mutation Cut(byte[] source, List<ScoreItem> items, Random rng)
        {
            ScoreItem it = items[1 + rng.Next(items.Count - 1)];
            return new Mutation(MutationKind.Cut, $"cut before {it}", source[..it.Start]);
        }

        static Mutation RandomBytes(byte[] source, Random rng)
        {
            byte[] b = (byte[])source.Clone();
            int n = 1 + rng.Next(8);
            for (int k = 0; k < n; k++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
            return new Mutation(MutationKind.Bytes, $"{n} random bytes", b);
        }
    }
}
