namespace Quorin.OveWriting
{
    /// <summary>One measure of a score: its MEAS and COND chunks and one BDAT chunk per track.</summary>
    public sealed class MeasureSpec
    {
        public MeasChunk meas = new MeasChunk();
        public CondChunk cond = new CondChunk();
        /// <summary>Per track; a missing entry is written as an empty chunk.</summary>
        public List<BdatChunk> bdat = new List<BdatChunk>();

        public BdatChunk Bdat(int track)
        {
            while (bdat.Count <= track) bdat.Add(new BdatChunk());
            return bdat[track];
        }
    }

    /// <summary>One line of a score with its staves (STAF chunks, one per track, are written after the LINE).</summary>
    public sealed class LineSpec
    {
        public LineChunk line = new LineChunk();
        public List<StaffChunk> staves = new List<StaffChunk>();
    }

    /// <summary>
    /// A whole score described by its chunks, written in the order the reader expects: OVSC, TRKL, TRAK…,
    /// PAGL, PAGE…, LINL, LINE (+STAF…)…, BARL, MEAS…, COND…, then the BDAT chunks track by track; the extra
    /// chunks (title, hand data, dropped chunks) go after the header or at the end.
    /// </summary>
    public sealed class OveScore
    {
        public VersionChunk version = new VersionChunk();
        public List<TrackChunk> tracks = new List<TrackChunk>();
        public List<PageChunk> pages = new List<PageChunk>();
        public List<LineSpec> lines = new List<LineSpec>();
        public List<MeasureSpec> measures = new List<MeasureSpec>();
        /// <summary>Chunks written right after OVSC.</summary>
        public List<IChunk> leading = new List<IChunk>();
        /// <summary>Chunks written at the end.</summary>
        public List<IChunk> trailing = new List<IChunk>();
        /// <summary>Write the 8-byte separator before every chunk.</summary>
        public bool separators;
        /// <summary>Count values written with TRKL, PAGL, LINL, BARL; by default the lengths of the lists.</summary>
        public int? trackCount, pageCount, lineCount, barCount;
        /// <summary>Changes a chunk's data before it is written: (tag, index among chunks of that tag, data) → data.</summary>
        public Func<string, int, byte[], byte[]> alter;
        /// <summary>Changes a chunk's declared size: (tag, index, data length) → size.</summary>
        public Func<string, int, int, uint> declaredSize;

        /// <summary>A score of two tracks in treble and bass clef, lines of the given bar counts, 4/4 measures
        /// of 1920 ticks and one page holding every line.</summary>
        public static OveScore Simple(params int[] barsPerLine)
        {
            var s = new OveScore();
            s.tracks.Add(new TrackChunk { clef = 0 });
            s.tracks.Add(new TrackChunk { clef = 1 });
            s.pages.Add(new PageChunk { lineCount = barsPerLine.Length });
            int bar = 0;
            foreach (int n in barsPerLine)
            {
                var line = new LineSpec { line = new LineChunk { beginBar = bar, barCount = n, leftX = 0, rightX = 0, yOffset = 100 + 300 * s.lines.Count } };
                line.staves.Add(new StaffChunk { clef = 0, yOffset = 0 });
                line.staves.Add(new StaffChunk { clef = 1, yOffset = 150 });
                s.lines.Add(line);
                for (int i = 0; i < n; i++) s.measures.Add(new MeasureSpec());
                bar += n;
            }
            return s;
        }

        public byte[] ToBytes()
        {
            var w = new OveWriter();
            var counts = new Dictionary<string, int>();
            void Put(IChunk c)
            {
                counts.TryGetValue(c.Tag, out int i);
                counts[c.Tag] = i + 1;
                byte[] data = c.ToBytes();
                if (alter != null) data = alter(c.Tag, i, data);
                if (separators) w.Separator();
                uint size = declaredSize != null ? declaredSize(c.Tag, i, data.Length) : (uint)data.Length;
                w.Chunk(c.Tag, size, data);
            }
            void Count(string tag, int v)
            {
                if (separators) w.Separator();
                w.Count(tag, v);
            }

            Put(version);
            foreach (IChunk c in leading) Put(c);
            Count("TRKL", trackCount ?? tracks.Count);
            foreach (TrackChunk t in tracks) Put(t);
            Count("PAGL", pageCount ?? pages.Count);
            foreach (PageChunk p in pages) Put(p);
            Count("LINL", lineCount ?? lines.Count);
            foreach (LineSpec l in lines)
            {
                Put(l.line);
                foreach (StaffChunk st in l.staves) Put(st);
            }
            Count("BARL", barCount ?? measures.Count);
            foreach (MeasureSpec m in measures) Put(m.meas);
            foreach (MeasureSpec m in measures) Put(m.cond);
            for (int t = 0; t < tracks.Count; t++)
                foreach (MeasureSpec m in measures) Put(m.Bdat(t));
            foreach (IChunk c in trailing) Put(c);
            return w.ToArray();
        }
    }
}
