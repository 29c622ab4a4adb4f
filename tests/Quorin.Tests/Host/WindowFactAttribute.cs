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

    static class WindowTest
    {
        public static string SkipReason(string[] testData) =>
            !DisplayProbe.CanOpenWindow(out var why) ? why + " (./test.sh runs the tests under xvfb-run)" : testData.Length == 0 ? null : TestData.SkipWithout(testData);
    }
}
