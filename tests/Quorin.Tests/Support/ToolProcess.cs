using System.Diagnostics;

namespace Quorin.Tests.Support
{
    /// <summary>The command-line tools of the repository, run as their own processes once the solution build has built them.</summary>
    public static class ToolProcess
    {
        /// <summary>The tool's built assembly in the same configuration as this test assembly, or null.</summary>
        public static string Dll(string name)
        {
            var baseDir = AppContext.BaseDirectory;
            string config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            for (var d = new DirectoryInfo(baseDir); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "tools", name, "bin", config, "net10.0", name + ".dll");
                if (File.Exists(p)) return p;
            }
            return null;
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
