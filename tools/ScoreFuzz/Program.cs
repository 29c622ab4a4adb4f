namespace Quorin.ScoreFuzz
{
    /// <summary>
    /// Loads damaged copies of the real score files (and of the built-in score) through the whole load with
    /// drawing and reports how each ended: loaded with its notes, refused with the reader's reason, or a fault.
    /// Exit code 0 when no load was a fault, 1 when one was, 2 for bad arguments, 3 when a load did not end in
    /// time (the case is printed so it can be run alone with --case).
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            int cases = 10000, seed = 1, only = -1;
            double timeout = 30;
            string data = null;
            bool verbose = false;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                bool hasValue = i + 1 < args.Length;
                if (a == "--cases" && hasValue && int.TryParse(args[i + 1], out cases)) i++;
                else if (a == "--seed" && hasValue && int.TryParse(args[i + 1], out seed)) i++;
                else if (a == "--case" && hasValue && int.TryParse(args[i + 1], out only)) i++;
                else if (a == "--timeout" && hasValue && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out timeout)) i++;
                else if (a == "--data" && hasValue) data = args[++i];
                else if (a == "--verbose") verbose = true;
                else { Usage(); return a is "--help" or "-h" ? 0 : 2; }
            }
            // drawing logs what the damaged scores lack (glyph names among them): not what this run reports
            Quorin.Host.HostLog.Quiet = true;
            string folder = ScoresFolder(data);
            if (folder == null) Console.Error.WriteLine("no test data folder (ove) found: damaging the built-in score alone");
            var fuzzer = new Fuzzer(Fuzzer.ScoreFiles(folder), seed);
            Console.WriteLine($"{fuzzer.Originals.Count} score files, seed {seed}");

            // a load that does not end is itself the fault: name it and stop
            int running = -1;
            long startedAt = 0;
            var watch = new Thread(() =>
            {
                while (true)
                {
                    Thread.Sleep(500);
                    int c = Volatile.Read(ref running);
                    if (c >= 0 && System.Diagnostics.Stopwatch.GetElapsedTime(Interlocked.Read(ref startedAt)).TotalSeconds > timeout)
                    {
                        Console.WriteLine($"FAULT: case {c} (seed {seed}) has not ended after {timeout} s; run it alone with --seed {seed} --case {c}");
                        Environment.Exit(3);
                    }
                }
            }) { IsBackground = true };
            watch.Start();

            var report = new FuzzReport();
            int from = only >= 0 ? only : 0, to = only >= 0 ? only + 1 : cases;
            for (int i = from; i < to; i++)
            {
                Interlocked.Exchange(ref startedAt, System.Diagnostics.Stopwatch.GetTimestamp());
                Volatile.Write(ref running, i);
                FuzzCase c = fuzzer.RunCase(i);
                Volatile.Write(ref running, -1);
                report.Add(c);
                if (verbose || only >= 0) Console.WriteLine(c);
                if ((i + 1) % 10000 == 0) Console.WriteLine($"{i + 1} cases, {report.faults.Count} faults");
            }
            foreach (string line in report.Lines()) Console.WriteLine(line);
            return report.faults.Count == 0 ? 0 : 1;
        }

        /// <summary>The "ove" folder of the shared test data: --data, else the shared test files' own finder
        /// (QUORIN_TESTDATA, else ../shared/testdata beside the repository).</summary>
        static string ScoresFolder(string given)
        {
            string root = given ?? Quorin.Tools.TestDataFolder.Find();
            if (root == null) return null;
            string ove = Path.Combine(root, "ove");
            return Directory.Exists(ove) ? ove : Directory.Exists(root) ? root : null;
        }

        static void Usage()
        {
            Console.Error.WriteLine("usage: ScoreFuzz [--cases N] [--seed S] [--case I] [--data TESTDATA] [--timeout SECONDS] [--verbose]\n" +
                "  damages the real score files (TESTDATA/ove, default QUORIN_TESTDATA or ../shared/testdata) and the built-in\n" +
                "  score, loads each damaged copy through the whole load with drawing and reports loads, refusals and faults");
        }
    }
}
