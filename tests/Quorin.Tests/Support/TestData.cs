using Quorin.Tools;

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
        public const string Variable = TestDataFolder.Variable;

        static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

        public static string Folder() => Find(Environment.GetEnvironmentVariable(Variable), RepositoryFolder(), UnderCi);

        /// <summary>The folder the one finder gives for the variable's value and the repository; when there is
        /// none, null, or under CI a failure that says where it was looked for.</summary>
        public static string Find(string variable, string repository, bool ci)
        {
            if (ci && !string.IsNullOrEmpty(variable) && !Directory.Exists(variable)) throw Missing($"{Variable}={variable}: no such folder");
            var found = TestDataFolder.Find(variable, repository);
            return found != null || !ci ? found
                : throw Missing($"no test data folder: set {Variable} or put it at {TestDataFolder.Beside(repository) ?? "../shared/testdata"}");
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

        /// <summary>
        /// Why a test that reads the shared files named (paths inside them; none for the folder alone) cannot
        /// run here, or null when it can. Under CI it is always null: there the test runs and fails on what is
        /// missing.
        /// </summary>
        public static string SkipWithout(params string[] needs) => SkipWithout(TestDataFolder.Find(), UnderCi, needs);

        /// <summary>The same for a given folder (null: none found) and CI setting.</summary>
        public static string SkipWithout(string folder, bool ci, string[] needs)
        {
            if (ci) return null;
            if (folder == null) return "no shared test files here: " + TestDataFolder.Hint() + " (see the README)";
            foreach (string need in needs)
            {
                string p = Path.Combine(folder, need);
                if (!System.IO.File.Exists(p) && !Directory.Exists(p)) return $"{need} is not in the shared test files at {folder}";
            }
            return null;
        }

        static InvalidOperationException Missing(string what) =>
            new InvalidOperationException($"real test files under CI: {what}");

        /// <summary>The folder of Quorin.sln above the test assembly, or null.</summary>
        public static string RepositoryFolder() => TestDataFolder.RepositoryFolder();
    }
}
