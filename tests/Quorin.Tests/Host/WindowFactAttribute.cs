using Quorin.Host.Desktop;

namespace Quorin.Tests.Host
{
    /// <summary>A test that opens a raylib window; skipped when no display can be opened (raylib would crash).</summary>
    public sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            if (!DisplayProbe.CanOpenWindow(out var why)) Skip = why + " (./test.sh runs the tests under xvfb-run)";
        }
    }

    /// <summary>A theory that opens a raylib window; skipped when no display can be opened.</summary>
    public sealed class WindowTheoryAttribute : TheoryAttribute
    {
        public WindowTheoryAttribute()
        {
            if (!DisplayProbe.CanOpenWindow(out var why)) Skip = why + " (./test.sh runs the tests under xvfb-run)";
        }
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
