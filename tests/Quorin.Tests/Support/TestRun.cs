using System.Runtime.CompilerServices;
using System.Runtime.Versioning;

// The tests run on Linux only (raylib under Xvfb, secret-tool, tmpfs mounts, Unix file modes).
[assembly: SupportedOSPlatform("linux")]

namespace Quorin.Tests.Support
{
    /// <summary>
    /// What holds for the whole test run from the assembly's start: the app's data folder (settings, caches,
    /// saved files) is a temporary folder of this run, never the user's own. Tests that set or clear the
    /// data-folder variable themselves fall back to the temporary XDG data home set here.
    /// </summary>
    public static class TestRun
    {
        /// <summary>The run's temporary XDG data home; the app's data folder is "Quorin" inside it.</summary>
        public static string DataHome { get; private set; }

        [ModuleInitializer]
        public static void Start()
        {
            DataHome = Path.Combine(Path.GetTempPath(), "quorin-test-data-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataHome);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", DataHome);
            Environment.SetEnvironmentVariable(Quorin.Core.AppDataPaths.OverrideVariable, null);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(DataHome, true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            };
        }
    }
}
