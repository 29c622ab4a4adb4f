namespace Quorin.Tests
{
    /// <summary>A test of real files from the shared test files (paths inside them, or none for the folder):
    /// skipped with the reason outside CI when they are not there; under CI it runs and fails.</summary>
    public sealed class TestDataFactAttribute : FactAttribute
    {
        public TestDataFactAttribute(params string[] needs) => Skip = Support.TestData.SkipWithout(needs);
    }

    /// <summary>A theory over real files from the shared test files; skipped as <see cref="TestDataFactAttribute"/>.</summary>
    public sealed class TestDataTheoryAttribute : TheoryAttribute
    {
        public TestDataTheoryAttribute(params string[] needs) => Skip = Support.TestData.SkipWithout(needs);
    }
}
