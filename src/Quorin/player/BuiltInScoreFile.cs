using Quorin.Host;

namespace Quorin.Player
{
    /// <summary>The built-in score: a container in the app's assets ("assets/demo/qqqg.pv"), opened to its package.</summary>
    public static class BuiltInScoreFile
    {
        public const string RelativePath = "assets/demo/qqqg.pv";

        /// <summary>The container file: next to the executable, else in the source tree above it.</summary>
        public static string Find()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, RelativePath);
                if (File.Exists(p)) return p;
            }
            return null;
        }

        /// <summary>The package inside the built-in container, or null when it is missing or bad.</summary>
        public static byte[] Read()
        {
            var path = Find();
            if (path == null)
            {
                HostLog.Error("the built-in score " + RelativePath + " is missing");
                return null;
            }
            var package = ScoreContainer.Open(File.ReadAllBytes(path), out var why);
            if (package == null) HostLog.Error($"score container {RelativePath} not opened: {why}");
            return package;
        }
    }
}
