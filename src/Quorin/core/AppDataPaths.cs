namespace Quorin.Core
{
    /// <summary>The app's persistent per-user data folder (XDG data home on Linux, then "Quorin").</summary>
    public static class AppDataPaths
    {
        /// <summary>Environment variable that moves the whole data folder (tests, portable runs).</summary>
        public const string OverrideVariable = "QUORIN_DATA";

        public static string DataFolder => Resolve();

        static string Resolve()
        {
            var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
            if (!string.IsNullOrEmpty(overridden)) return overridden;
            if (OperatingSystem.IsLinux())
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg))
                    xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                return Path.Combine(xdg, "Quorin");
            }
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quorin");
        }
    }
}
