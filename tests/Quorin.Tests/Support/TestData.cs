namespace Quorin.Tests.Support
{
    /// <summary>
    /// The shared folder of real test files: the QUORIN_TESTDATA variable when set, else "../shared/testdata"
    /// beside the repository. Without it the tests of real files have nothing to read; under CI (the CI variable
    /// set) asking for a folder or file that is not there fails the test, so that such tests never pass
    /// without reading anything.
    /// </summary>
    public static class TestData
    {
        public const string Variable = "QUORIN_TESTDATA";

        static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

        public static string Folder() => Find(Environment.GetEnvironmentVariable(Variable), RepositoryFolder(), UnderCi);

        /// <summary>The folder from the variable's value or beside the repository; when neither exists, null, or
        /// under CI a failure that says where it was looked for.</summary>
        public static string Find(string variable, string repository, bool ci)
        {
            if (!string.IsNullOrEmpty(variable))
            {
                if (Directory.Exists(variable)) return variable;
                if (ci) throw Missing($"{Variable}={variable}: no such folder");
            }
            var beside = repository == null ? null : Path.GetFullPath(Path.Combine(repository, "..", "shared", "testdata"));
            if (beside != null && Directory.Exists(beside)) return beside;
            return ci ? throw Missing($"no test data folder: set {Variable} or put it at {beside ?? "../shared/testdata"}") : null;
        }

        /// <summary>A subfolder ("ove", "sty", "mid") of the shared test files, or null when absent.</summary>
        public static string Sub(string name) => Existing(Directory.Exists, Folder(), name);

        /// <summary>A file of the shared test files by its path inside them, or null when absent.</summary>
        public static string File(string relative) => Existing(System.IO.File.Exists, Folder(), relative);

        static string Existing(Func<string, bool> exists, string folder, string relative)
        {
            if (folder == null) return null;
            var p = Path.Combine(folder, relative);
            if (exists(p)) return p;
            return UnderCi ? throw Missing($"{p} is missing") : null;
        }

        static InvalidOperationException Missing(string what) =>
            new InvalidOperationException($"real test files under CI: {what}");

        /// <summary>The folder of Quorin.sln above the test assembly, or null.</summary>
        public static string RepositoryFolder()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (System.IO.File.Exists(Path.Combine(dir.FullName, "Quorin.sln"))) return dir.FullName;
            return null;
        }
    }
}
