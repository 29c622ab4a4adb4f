namespace Quorin.Tests.Support
{
    /// <summary>
    /// The shared folder of real test files: the QUORIN_TESTDATA variable when set, else "shared/testdata" in a
    /// folder above the test assembly (the repository's neighbour), else null.
    /// </summary>
    public static class TestData
    {
        public const string Variable = "QUORIN_TESTDATA";

        public static string Folder()
        {
            var set = Environment.GetEnvironmentVariable(Variable);
            if (!string.IsNullOrEmpty(set) && Directory.Exists(set)) return set;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "shared", "testdata");
                if (Directory.Exists(p)) return p;
            }
            return null;
        }

        /// <summary>A subfolder ("ove", "sty", "mid") of the shared test files, or null when absent.</summary>
        public static string Sub(string name)
        {
            var f = Folder();
            if (f == null) return null;
            var p = Path.Combine(f, name);
            return Directory.Exists(p) ? p : null;
        }
    }
}
