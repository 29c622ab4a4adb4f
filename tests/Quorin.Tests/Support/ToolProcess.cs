using System.Diagnostics;

namespace Quorin.Tests.Support
{
    /// <summary>The command-line tools of the repository, run as their own processes once the solution build has built them.</summary>
    public static class ToolProcess
    {
        /// <summary>The tool's built assembly in the same configuration as this test assembly, or null.</summary>
        public static string Dll(string name) => Dll("tools", name);

        /// <summary>The built assembly of a project under <paramref name="folder"/> ("tools", "src") of the repository, or null.</summary>
        public static string Dll(string folder, string name)
        {
            var baseDir = AppContext.BaseDirectory;
            string config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            for (var d = new DirectoryInfo(baseDir); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, folder, name, "bin", config, "net10.0", name + ".dll");
                if (File.Exists(p)) return p;
            }
            return null;
        }

        /// <summary>Runs a built assembly to its end (30 s at most) with a temporary data folder: exit code, standard output, standard error.</summary>
        public static (int code, string output, string error) Run(string dll, params string[] args)
        {
            var data = Path.Combine(Path.GetTempPath(), "quorin-tool-" + Guid.NewGuid().ToString("N"));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment[Quorin.Core.AppDataPaths.OverrideVariable] = data;
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(psi);
                var output = p.StandardOutput.ReadToEndAsync();
                var error = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(30000)) { p.Kill(true); throw new TimeoutException(Path.GetFileName(dll) + " did not end"); }
                p.WaitForExit();
                return (p.ExitCode, output.Result, error.Result);
            }
            finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
        }

        public static Process Start(string dll, bool input, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input, UseShellExecute = false,
            };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            return Process.Start(psi);
        }

        /// <summary>A loopback port free at the moment of asking.</summary>
        public static int FreePort()
        {
            using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
    }
}
