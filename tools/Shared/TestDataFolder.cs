namespace Quorin.Tools
{
    /// <summary>
    /// The one place that finds the shared folder of real test files (scores in "ove", styles in "sty", MIDI
    /// files in "mid"): the folder named by QUORIN_TESTDATA when set, else "../shared/testdata" beside the
    /// repository. The tests, the benchmarks and the tools all compile this file in.
    /// </summary>
    internal static class TestDataFolder
    {
        public const string Variable = "QUORIN_TESTDATA";

        /// <summary>The place beside a repository folder where the shared files are looked for.</summary>
        public static string Beside(string repository) =>
            repository == null ? null : Path.GetFullPath(Path.Combine(repository, "..", "shared", "testdata"));

        /// <summary>The folder of the variable's value when it exists, else the one beside the repository when
        /// it exists, else null.</summary>
        public static string Find(string variable, string repository)
        {
            if (!string.IsNullOrEmpty(variable) && Directory.Exists(variable)) return variable;
            string beside = Beside(repository);
            return beside != null && Directory.Exists(beside) ? beside : null;
        }

        /// <summary>The shared folder as this process finds it, or null.</summary>
        public static string Find() => Find(Environment.GetEnvironmentVariable(Variable), RepositoryFolder());

        /// <summary>A subfolder ("ove", "sty", "mid") of the shared folder, or null when it is not there.</summary>
        public static string Sub(string name) =>
            Find() is string root && Directory.Exists(Path.Combine(root, name)) ? Path.Combine(root, name) : null;

        /// <summary>The repository (the folder of Quorin.sln) above the program's folder, else above the working
        /// folder; null outside a checkout.</summary>
        public static string RepositoryFolder()
        {
            foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
                for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                    if (File.Exists(Path.Combine(dir.FullName, "Quorin.sln"))) return dir.FullName;
            return null;
        }

        /// <summary>Where to put the files, for a message about their absence.</summary>
        public static string Hint()
        {
            string set = Environment.GetEnvironmentVariable(Variable);
            return $"set {Variable} or put the shared test files at {Beside(RepositoryFolder()) ?? "../shared/testdata"}" +
                (string.IsNullOrEmpty(set) ? "" : $" ({Variable} is now {set})");
        }
    }
}
