using System.Diagnostics;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.SiteStandIn;

namespace Quorin.Bench
{
    /// <summary>
    /// The app's start with a score site that misbehaves against a start with no site, in one run: the app is
    /// started as its own process (the built Quorin.App, or the one named by QUORIN_APP) with a fresh data
    /// folder, runs a number of frames with the library opened and exits; per case the median wall time of
    /// several starts, taken in turn after an untimed one of each, and the highest working set seen. The first frame (1 frame) and a
    /// short scripted start (120 frames, 2 s of the app's clock) are timed.
    /// </summary>
    public static class SiteStartBench
    {
        const int Starts = 7;

        public static void Run()
        {
            if (!SceneShot.CanRun(out var why))
            {
                Console.WriteLine("site-start: skipped, " + why + " (run under xvfb-run -a -s \"-screen 0 1920x1080x24\")");
                return;
            }
            var app = AppPath();
            if (app == null)
            {
                Console.WriteLine("site-start: skipped, no built Quorin.App.dll (dotnet build -c Release src/Quorin.App)");
                return;
            }
            Console.WriteLine("site-start: " + app);
            using var silent = new StandInSite { Log = _ => { }, Misbehaviour = Misbehaviour.Silent }.Start(0);
            using var huge = new StandInSite { Log = _ => { }, Misbehaviour = Misbehaviour.Huge }.Start(0);
            // one start of each, untimed, so that the files are in the cache for all
            Start(app, 1, null);
            Start(app, 1, silent.Root);
            foreach (int frames in new[] { 1, 120 })
            {
                var none = new List<(double s, long peak)>();
                var quiet = new List<(double s, long peak)>();
                var big = new List<(double s, long peak)>();
                for (int i = 0; i < Starts; i++)
                {
                    none.Add(Start(app, frames, null));
                    quiet.Add(Start(app, frames, silent.Root));
                    if (frames > 1) big.Add(Start(app, frames, huge.Root));
                }
                double a = Median(none), b = Median(quiet);
                Console.WriteLine($"  {frames,3} frames: no site {a:F2} s, silent site {b:F2} s ({(b / a - 1) * 100:+0;-0}%)" +
                                  (Math.Abs(b / a - 1) <= 0.10 ? ", within 10%" : ", NOT within 10%"));
                Console.WriteLine($"             peak working set: no site {Peak(none)} MB, silent site {Peak(quiet)} MB" +
                                  (big.Count > 0 ? $", 200 MB replies {Peak(big)} MB ({Median(big):F2} s)" : ""));
            }
        }

        static double Median(List<(double s, long peak)> runs)
        {
            var s = runs.Select(r => r.s).OrderBy(x => x).ToList();
            return s[s.Count / 2];
        }

        static long Peak(List<(double s, long peak)> runs) => runs.Max(r => r.peak) / (1024 * 1024);

        /// <summary>One start of the app: wall seconds until it exits and its highest working set seen.</summary>
        static (double seconds, long peak) Start(string app, int frames, string siteRoot)
        {
            var data = Path.Combine(Path.GetTempPath(), "quorin-site-start-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(app);
            foreach (var a in new[] { "--frames", frames.ToString(), "--no-audio", "--library", "--width", "540", "--height", "960" }) psi.ArgumentList.Add(a);
            if (siteRoot != null) { psi.ArgumentList.Add("--site-root"); psi.ArgumentList.Add(siteRoot); }
            psi.Environment[AppDataPaths.OverrideVariable] = data;
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi);
            p.OutputDataReceived += (s, e) => { };
            p.ErrorDataReceived += (s, e) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            long peak = 0;
            while (!p.WaitForExit(20))
            {
                try { p.Refresh(); peak = Math.Max(peak, p.WorkingSet64); } catch (InvalidOperationException) { }
            }
            double seconds = watch.Elapsed.TotalSeconds;
            try { Directory.Delete(data, true); } catch (IOException) { }
            return (seconds, peak);
        }

        /// <summary>QUORIN_APP, or the Release build of Quorin.App beside this repository's bench.</summary>
        static string AppPath()
        {
            var named = Environment.GetEnvironmentVariable("QUORIN_APP");
            if (!string.IsNullOrEmpty(named)) return File.Exists(named) ? Path.GetFullPath(named) : null;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var dll = Path.Combine(dir.FullName, "src", "Quorin.App", "bin", "Release", "net10.0", "Quorin.App.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
    }
}
