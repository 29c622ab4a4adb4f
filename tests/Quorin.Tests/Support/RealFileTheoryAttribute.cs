namespace Quorin.Tests.Support
{
    /// <summary>
    /// A theory over the shared real files: skipped, with the reason, where they are not there; under CI it
    /// runs (and fails on the missing files, as <see cref="TestData"/> does).
    /// </summary>
    public sealed class RealFileTheoryAttribute : TheoryAttribute
    {
        public RealFileTheoryAttribute()
        {
            bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
            if (!ci && TestData.Folder() == null)
                Skip = $"no shared test data: set {TestData.Variable} or put it at ../shared/testdata";
        }
    }
}
