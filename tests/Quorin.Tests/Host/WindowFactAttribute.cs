using Quorin.Host.Desktop;
using Quorin.Tests.Support;

namespace Quorin.Tests.Host
{
    /// <summary>A test that opens a raylib window; skipped when no display can be opened (raylib would crash),
    /// and, when it draws real files (paths inside the shared test files), as a test of those files.</summary>
    public sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute(params string[] testData) => Skip = WindowTest.SkipReason(testData);
    }

    /// <summary>A theory that opens a raylib window; skipped when no display can be opened.</summary>
    public sealed class WindowTheoryAttribute : TheoryAttribute
    {
        public WindowTheoryAttribute(params string[] testData) => Skip = WindowTest.SkipReason(testData);
    }

    /// <summary>A window test that mounts a small tmpfs as the data folder (to make it full or read-only);
    /// skipped where no display can be opened or no file system may be mounted (mounting needs root).</summary>
    public sealed class MountWindowFactAttribute : FactAttribute
    {
        public MountWindowFactAttribute() => Skip = WindowTest.SkipReason() ?? MountSkip.Value;

        static readonly Lazy<string> MountSkip = new Lazy<string>(() =>
        {
            string probe = Path.Combine(Path.GetTempPath(), "quorin-mount-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(probe);
            try
            {
                if (!WindowNoteTests.Mount("-t", "tmpfs", "-o", "size=64k", "tmpfs", probe))
                    return "no file system may be mounted here (mounting a tmpfs needs root)";
                System.Diagnostics.Process.Start("umount", probe)?.WaitForExit();
                return null;
            }
            finally { try { Directory.Delete(probe); } catch (IOException) { } }
        });
    }

    static class WindowTest
    {
        public static string SkipReason(params string[] testData) =>
            !DisplayProbe.CanOpenWindow(out var why) ? why + " (./test.sh runs the tests under xvfb-run)" : testData.Length == 0 ? null : TestData.SkipWithout(testData);
    }

    /// <summary>A theory about files of a Unix system (named pipes, /dev/zero); skipped elsewhere.</summary>
    public sealed class UnixTheoryAttribute : TheoryAttribute
    {
        public UnixTheoryAttribute()
        {
            if (OperatingSystem.IsWindows() || !File.Exists("/dev/zero")) Skip = "needs a Unix system with /dev/zero and mkfifo";
        }
    }
}
