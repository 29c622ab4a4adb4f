using System.Diagnostics;
using Overture;
using Quorin.Core;
using Quorin.OveWriting;

namespace Quorin.Bench
{
    /// <summary>
    /// Score loading (the load of a score without hand data, drawing left out): every real file of
    /// shared/testdata/ove and a generated 1,000-measure two-track score, in the four score classes; median time
    /// per file and bytes allocated per load.
    /// </summary>
    public static class ReaderBench
    {
        static readonly string[] Classes = { "OveParse", "OveParse2", "OveParse3", "OveParse4" };
        const int Runs = 21;
        // The whole loads in a row and settled: enough loads that the one in four that sets off a collection
        // shows in the p90 and the max, not only in the mean.
        const int WholeLoads = 61;
        // Loads before the timed ones: enough for the tiered JIT to have moved the reader's methods to their
        // optimised code, so that the median times steady-state code and not the first-tier code.
        const int WarmUps = 10;

        public static void Run()
        {
            var gc = GC.GetConfigurationVariables();
            Console.WriteLine($"reader: collector concurrent {gc.GetValueOrDefault("ConcurrentGC")}, server {gc.GetValueOrDefault("ServerGC")}, youngest generation's largest budget {gc.GetValueOrDefault("GCGen0MaxBudget")} bytes");
            byte[] generated = Generated(1000);
            Console.WriteLine($"reader: generated score of 1000 measures, 2 tracks, {generated.Length} bytes");
            foreach (string cls in Classes)
                foreach (bool walkOnly in new[] { false, true })
                {
                    (double ms, long bytes, string error) = Measure(cls, generated, walkOnly);
                    Console.WriteLine($"  {cls,-10} {(walkOnly ? "walk" : "load"),-4} median {ms,8:F3} ms  allocated {bytes / 1e6,8:F2} MB{(error != null ? "  FAILED: " + error : "")}");
                }

            byte[] dense = Generated(1000, 4);
            Console.WriteLine($"reader: whole loads (OveFile2, no drawing) of 1000 measures, 2 tracks, four notes per beat, {dense.Length} bytes (target: under 50 ms, under 100 MB)");
            foreach (string cls in Classes)
                foreach (bool settled in new[] { false, true })
            {
                var m = MeasureWithPauses(cls, dense, false, settled, WholeLoads);
                Console.WriteLine($"  {cls,-10} {(settled ? "settled" : "in a row"),-8} load median {m.ms,8:F3} ms  p90 {m.p90,7:F3} ms  max {m.max,7:F3} ms  fastest {m.fastest,8:F3} ms  of which GC pauses (median) {m.gcPause,7:F1} ms, max {m.gcPauseMax,5:F1} ms  GCs per load gen0/1/2 {m.gcs}  allocated {m.bytes / 1e6,8:F2} MB  over {WholeLoads} loads{(m.error != null ? "  FAILED: " + m.error : "")}");
            }

            string folder = Quorin.Tools.TestDataFolder.Sub("ove");
            if (folder == null)
            {
                Console.WriteLine("reader: no real files (no \"ove\" folder: " + Quorin.Tools.TestDataFolder.Hint() + ")");
                return;
            }
            byte[][] files = Directory.GetFiles(folder, "*.ove", SearchOption.AllDirectories).OrderBy(f => f).Select(File.ReadAllBytes).ToArray();
            Console.WriteLine($"reader: {files.Length} real files, {files.Sum(f => (long)f.Length)} bytes");
            foreach (string cls in Classes)
            {
                var medians = new List<double>();
                long allocated = 0;
                int loaded = 0;
                foreach (byte[] file in files)
                {
                    (double ms, long bytes, string error) = Measure(cls, file, false);
                    medians.Add(ms);
                    allocated += bytes;
                    if (error == null) loaded++;
                }
                medians.Sort();
                Console.WriteLine($"  {cls,-10} median per file {medians[medians.Count / 2],8:F3} ms  slowest {medians[^1],8:F3} ms  allocated {allocated / files.Length / 1e3,8:F1} kB per file  loaded {loaded}/{files.Length}");
            }
        }

        /// <summary>Median time and the allocation of one load (or walk of the file alone) of the bytes.</summary>
        static (double ms, long bytes, string error) Measure(string cls, byte[] data, bool walkOnly)
        {
            var m = MeasureWithPauses(cls, data, walkOnly, false, Runs);
            return (m.ms, m.bytes, m.error);
        }

        /// <summary>As <see cref="Measure"/> over <paramref name="runs"/> loads, with the p90, slowest and fastest
        /// load, the median and longest time a load spent in garbage-collection pauses and the collections per load (gen0/gen1/gen2, each count including the
        /// higher generations' collections, as GC.CollectionCount gives them); with <paramref name="settled"/> every load starts on a collected heap, as a
        /// score opened by the user does (the previous load's garbage is not collected inside the next one).</summary>
        static (double ms, double p90, double max, long bytes, double fastest, double gcPause, double gcPauseMax, string gcs, string error) MeasureWithPauses(string cls, byte[] data, bool walkOnly, bool settled, int runs)
        {
            string error = Load(cls, data, walkOnly);
            for (int i = 1; i < WarmUps; i++) Load(cls, data, walkOnly);
            var times = new double[runs];
            var pauses = new double[runs];
            var allocations = new long[runs];
            int[] collections = new int[3];
            for (int i = 0; i < runs; i++)
            {
                if (settled)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                }
                int[] countsBefore = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
                long before = GC.GetAllocatedBytesForCurrentThread();
                TimeSpan pauseBefore = GC.GetTotalPauseDuration();
                var clock = Stopwatch.StartNew();
                Load(cls, data, walkOnly);
                clock.Stop();
                allocations[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                for (int g = 0; g < 3; g++) collections[g] += GC.CollectionCount(g) - countsBefore[g];
                times[i] = clock.Elapsed.TotalMilliseconds;
                pauses[i] = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
            }
            Array.Sort(times);
            Array.Sort(pauses);
            Array.Sort(allocations);
            string gcs = string.Join("/", collections.Select(n => ((double)n / runs).ToString("F2")));
            return (times[runs / 2], times[runs * 9 / 10], times[^1], allocations[runs / 2], times[0], pauses[runs / 2], pauses[^1], gcs, error);
        }

        static string Load(string cls, byte[] data, bool walkOnly)
        {
            ScenePublicVar.speed = 0;
            OveReaderCore r = cls switch
            {
                "OveParse" => new OveParse(),
                "OveParse2" => new OveParse2(),
                "OveParse3" => new OveParse3(),
                _ => new OveParse4(),
            };
            if (walkOnly) r.WalkFile(data);
            else r.OveFile2(data);
            return r.error;
        }

        /// <summary>A score of the given number of measures: lines of 4 measures, 8 lines a page, a tempo every
        /// 16 measures, four quarter notes (chords of two in track 0) and one record skipped by its size in every
        /// measure of both tracks.</summary>
        public static byte[] Generated(int measures, int notesPerBeat = 1)
        {
            int perMeasure = 4 * notesPerBeat;
            int step = 480 / notesPerBeat;
            int lines = (measures + 3) / 4;
            var s = OveScore.Simple(Enumerable.Range(0, lines).Select(l => Math.Min(4, measures - 4 * l)).ToArray());
            s.pages.Clear();
            for (int p = 0; p * 8 < lines; p++) s.pages.Add(new PageChunk { beginLine = p * 8, lineCount = Math.Min(8, lines - p * 8) });
            for (int i = 0; i < s.lines.Count; i++) s.lines[i].line.yOffset = 100 + 150 * (i % 8);
            for (int m = 0; m < s.measures.Count; m++)
            {
                MeasureSpec measure = s.measures[m];
                if (m % 16 == 0) measure.cond.records.Add(new TempoCond { tempo100 = 9600 });
                for (int t = 0; t < 2; t++)
                {
                    BdatChunk bdat = measure.Bdat(t);
                    for (int k = 0; k < perMeasure; k++)
                    {
                        var note = new NoteRecord { tick = step * k, position = 1024 * k / perMeasure - 32, noteType = 3 + (notesPerBeat > 1 ? 2 : 0) };
                        int pitch = t == 0 ? 64 + (m + k) % 12 : 40 + (m + k) % 12;
                        note.Add(new NoteEntry { pitch = pitch, line = (pitch - 64) / 2, length = step });
                        if (t == 0) note.Add(new NoteEntry { pitch = pitch + 4, line = (pitch - 60) / 2, length = step });
                        bdat.records.Add(note);
                    }
                    bdat.records.Add(new RawRecord(27, new byte[24]));
                }
            }
            return s.ToBytes();
        }
    }
}
