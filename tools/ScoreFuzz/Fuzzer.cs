using Quorin.Player;

namespace Quorin.ScoreFuzz
{
    /// <summary>A score file to damage: its name, bytes, whether it loads with hand data, its note-ons undamaged.</summary>
    public sealed record Original(string Name, byte[] Bytes, bool Hands, int NoteOns);

    /// <summary>One damaged load: which file, how it was damaged, which class read it and what came of it.</summary>
    public sealed record FuzzCase(int Index, Original Source, Mutation Mutation, ScoreClass Class, bool Hands, LoadResult Result)
    {
        public override string ToString() =>
            $"case {Index}: {Source.Name}, {Mutation.Kind} {Mutation.What}, {Class}{(Hands ? " with hands" : "")}: {Result}";
    }

    /// <summary>Counts of a run and its faults.</summary>
    public sealed class FuzzReport
    {
        public int cases, loaded, refused;
        public readonly List<FuzzCase> faults = new();
        public readonly Dictionary<MutationKind, (int loaded, int refused)> byKind = new();
        public TimeSpan slowest;
        public FuzzCase slowestCase;
        public long mostAllocated;
        public FuzzCase mostAllocatedCase;

        public void Add(FuzzCase c)
        {
            cases++;
            byKind.TryGetValue(c.Mutation.Kind, out var k);
            switch (c.Result.outcome)
            {
                case Outcome.Loaded: loaded++; k.loaded++; break;
                case Outcome.Refused: refused++; k.refused++; break;
                default: faults.Add(c); break;
            }
            byKind[c.Mutation.Kind] = k;
            if (c.Result.time > slowest) { slowest = c.Result.time; slowestCase = c; }
            if (c.Result.allocated > mostAllocated) { mostAllocated = c.Result.allocated; mostAllocatedCase = c; }
        }

        public IEnumerable<string> Lines()
        {
            yield return $"{cases} cases: {loaded} loaded, {refused} refused, {faults.Count} faults";
            foreach (var (kind, n) in byKind.OrderBy(k => k.Key))
                yield return $"  {kind}: {n.loaded} loaded, {n.refused} refused";
            yield return $"  slowest load {slowest.TotalMilliseconds:F0} ms ({slowestCase?.Source.Name}), most allocated {mostAllocated / 1024} KiB (case {mostAllocatedCase?.Index})";
            foreach (FuzzCase f in faults.Take(50)) yield return "  " + f;
        }
    }

    /// <summary>
    /// Loads damaged copies of real score files through the whole load with drawing, in the four score classes
    /// in turn, and sorts every load into loaded (with notes), refused (with the reader's own reason, the previous
    /// score still published and drawn) or a fault. Case i is damaged from its own seed, so it can be run alone.
    /// </summary>
    public sealed class Fuzzer
    {
        static readonly ScoreClass[] Classes = (ScoreClass[])Enum.GetValues(typeof(ScoreClass));

        readonly List<Original> originals;
        readonly int seed;
        readonly LoadBed bed;

        /// <summary>The files that load as they are become the originals (the first of them is the score the
        /// bed starts with); a file that does not load is left out.</summary>
        public Fuzzer(IEnumerable<(string name, byte[] bytes, bool hands)> files, int seed)
        {
            this.seed = seed;
            var list = files.ToList();
            if (list.Count == 0) throw new ArgumentException("no score files to damage");
            bed = new LoadBed(list[0].bytes, list[0].hands);
            originals = new List<Original>();
            foreach (var (name, bytes, hands) in list)
            {
                LoadResult r = bed.Load(bytes, ScoreClass.OveParse, hands);
                if (r.outcome == Outcome.Loaded) originals.Add(new Original(name, bytes, hands, r.noteOns));
            }
            if (originals.Count == 0) throw new ArgumentException("none of the score files loads");
        }

        public IReadOnlyList<Original> Originals => originals;

        /// <summary>The case of index i: always the same damage to the same file for the same seed.</summary>
        public FuzzCase RunCase(int i)
        {
            var rng = new Random(CaseSeed(seed, i));
            Original o = originals[rng.Next(originals.Count)];
            Mutation m = ScoreMutator.Mutate(o.Bytes, rng);
            ScoreClass which = Classes[i % Classes.Length];
            bool hands = o.Hands && rng.Next(4) != 0;
            LoadResult r = bed.Load(m.Bytes, which, hands);
            if (r.outcome == Outcome.Loaded && m.Structural && o.NoteOns > 0 && r.noteOns == 0)
            {
                r.outcome = Outcome.Fault;
                r.fault = "loaded without any of its notes";
            }
            return new FuzzCase(i, o, m, which, hands, r);
        }

        /// <summary>A seed of its own for every case (the seeds of neighbouring cases start alike otherwise).</summary>
        static int CaseSeed(int seed, int i)
        {
            ulong z = unchecked((ulong)(uint)seed << 32 | (uint)i) + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (int)(z ^ (z >> 31));
        }

        public FuzzReport Run(int cases, Action<FuzzCase> after = null)
        {
            var report = new FuzzReport();
            for (int i = 0; i < cases; i++)
            {
                FuzzCase c = RunCase(i);
                report.Add(c);
                after?.Invoke(c);
            }
            return report;
        }

        /// <summary>
        /// The score files of a test-data folder ("ove" below it) that the reader reads, and the app's built-in
        /// score (with hand data), which is always there.
        /// </summary>
        public static List<(string name, byte[] bytes, bool hands)> ScoreFiles(string oveFolder)
        {
            var files = new List<(string, byte[], bool)>();
            byte[] builtIn = BuiltInScore();
            if (builtIn != null) files.Add(("built-in score", builtIn, true));
            if (oveFolder != null && Directory.Exists(oveFolder))
                foreach (string f in Directory.GetFiles(oveFolder, "*.ove", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                    files.Add((Path.GetRelativePath(oveFolder, f), File.ReadAllBytes(f), false));
            return files;
        }

        /// <summary>The .ove file inside the app's built-in score container, or null when it is not there.</summary>
        public static byte[] BuiltInScore()
        {
            byte[] container = BuiltInScoreFile.Read();
            if (container == null) return null;
            ScorePackage package = ScorePackage.Read(container);
            return package != null && ScoreZip.Extract(package.zip, out byte[] ove) == ZipResult.Extracted ? ove : null;
        }
    }
}
