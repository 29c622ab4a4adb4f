/*
 * Times the conversion of each .sty file in the shared test folder, largest first, and prints a
 * line per file. Run passes a file's bytes to Measure, which converts them once untimed to learn
 * the sections to pick, then times repeated conversions, each on a new YamahaSTY. Median reduces
 * each series of times to one figure.
 */
using System.Diagnostics;
using Quellmark.Midi;

namespace Quorin.Bench
{
    /// <summary>
    /// Style conversion: reading the largest shared style and building its rhythm blob (the work of the style
    /// screen's send button), median over repeated runs; and the same for every shared style.
    /// </summary>
    public static class StyleBench
    {
        const int Runs = 51;

        public static void Run()
        {
            string folder = Quorin.Tools.TestDataFolder.Sub("sty");
            if (folder == null)
            {
                Console.WriteLine("style: no shared styles (no \"sty\" folder: " + Quorin.Tools.TestDataFolder.Hint() + ")");
                return;
            }
            var files = Directory.GetFiles(folder).Where(f => f.EndsWith(".sty", StringComparison.OrdinalIgnoreCase))
                .OrderByDescending(f => new FileInfo(f).Length).ToArray();
            Console.WriteLine($"style: {files.Length} shared styles");
            foreach (var f in files)
            {
                var bytes = File.ReadAllBytes(f);
                var (read, build, total, blob, error) = Measure(bytes);
                Console.WriteLine($"  {Path.GetFileName(f),-28} {bytes.Length,7} B  read {read,7:F3} ms  blob {build,7:F3} ms  " +
                    $"total median {total,7:F3} ms  blob {blob,6} B{(error != null ? "  FAILED: " + error : "")}");
            }
        }

        static (double read, double build, double total, int blob, string error) Measure(byte[] style)
        {
            // Blob size and error text come from this untimed call. If it gives no blob, pick
            // stays null and the loop times reading alone, so the build times are close to zero.
            var blob = SectionChoice.BuildBlob(style, out var sty, out var error);
            var pick = blob != null ? sty.rhythmPacks.Select(p => p.section).ToArray() : null;
            var reads = new double[Runs];
            var builds = new double[Runs];
            var totals = new double[Runs];
            for (int i = 0; i < Runs; i++)
            {
                var clock = Stopwatch.StartNew();
                var s = new YamahaSTY();
                s.BeginLoadYamahaStyBytes(style);
                reads[i] = clock.Elapsed.TotalMilliseconds;
                if (pick != null)
                {
                    s.SetSection(pick);
                    s.ProssBegin();
                }
                totals[i] = clock.Elapsed.TotalMilliseconds;
                // One clock runs through both steps: 5 ms in total after a 3 ms read gives 2 ms.
                // The three medians are taken separately, so the printed read and blob need not
                // add up to the total.
                builds[i] = totals[i] - reads[i];
            }
            return (Median(reads), Median(builds), Median(totals), blob?.Count ?? 0, error);
        }

        static double Median(double[] v)
        {
            var c = (double[])v.Clone();
            Array.Sort(c);
            // With 51 runs this is index 25, with 25 values on either side.
            return c[c.Length / 2];
        }
    }
}
