using System.Diagnostics;

namespace Quorin.Bench
{
    /// <summary>
    /// Code run as the app runs it: published ReadyToRun with the app's runtime settings
    /// (scripts/publish-app.sh). A bench that times code the app runs once, cold, reruns itself in such a copy
    /// of the bench, since the JIT's first tier of a plain build is several times slower than that.
    /// </summary>
    public static class Published
    {
        const string Marker = "QUORIN_BENCH_PUBLISHED";

        /// <summary>Said in the output of a bench that ran in the published copy.</summary>
        public const string Note = "bench published ReadyToRun with the app's runtime settings, as the app runs";

        public static string RepoRoot()
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Quorin.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("Quorin.sln not found above " + AppContext.BaseDirectory);
        }

        /// <summary>Publishes the project (the app by default) and answers the path of its executable.</summary>
        public static string Publish(string project = null, string output = null)
        {
            var root = RepoRoot();
            var psi = new ProcessStartInfo("bash") { WorkingDirectory = root, RedirectStandardOutput = true };
            psi.ArgumentList.Add("scripts/publish-app.sh");
            if (project != null) { psi.ArgumentList.Add(project); psi.ArgumentList.Add(output); }
            using var build = Process.Start(psi);
            var exe = build.StandardOutput.ReadToEnd().Trim();
            build.WaitForExit();
            if (build.ExitCode != 0) throw new InvalidOperationException("publishing " + (project ?? "the app") + " failed");
            return Path.Combine(root, exe);
        }

        /// <summary>
        /// True when this process is the published copy; otherwise publishes the bench, runs
        /// <paramref name="bench"/> with this run's options in it (its output is this one's) and answers false.
        /// </summary>
        public static bool InThisProcess(string bench)
        {
            if (Environment.GetEnvironmentVariable(Marker) == "1") return true;
            var exe = Publish("bench/Quorin.Bench", "bench/Quorin.Bench/bin/Release/published");
            var psi = new ProcessStartInfo(exe);
            psi.ArgumentList.Add(bench);
            foreach (var a in Program.OptionArgs()) psi.ArgumentList.Add(a);
            psi.Environment[Marker] = "1";
            using var p = Process.Start(psi);
            p.WaitForExit();
            return false;
        }
    }
}
