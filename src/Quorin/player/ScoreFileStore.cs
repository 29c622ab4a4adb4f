using System.Text;
using Quorin.Core;

namespace Quorin.Player
{
    /// <summary>
    /// The local score folder (<see cref="ScenePublicVar.bendipath"/>): containers are saved there under the
    /// name of the score inside them. The name is cleaned of separators, "..", control characters and reserved
    /// device names, the file must lie inside the folder, and a file that holds another score is never replaced.
    /// </summary>
    public static class ScoreFileStore
    {
        public const string Extension = ".pv";
        const string FallbackName = "曲谱";
        const int MaxNameLength = 100;
        static readonly char[] Forbidden = "/\\:*?\"<>|".ToCharArray();
        static readonly HashSet<string> Reserved = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        {
            "CON", "PRN", "AUX", "NUL",
            "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
            "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
        };

        /// <summary>A file name stem made from a score's name; never empty, never a path.</summary>
        public static string SafeName(string scoreName)
        {
            var sb = new StringBuilder();
            foreach (var c in scoreName ?? "")
            {
                if (c < 0x20 || c == 0x7F || Array.IndexOf(Forbidden, c) >= 0) continue;
                sb.Append(c);
            }
            var s = sb.ToString();
            while (s.Contains("..")) s = s.Replace("..", "");
            s = s.Trim(' ', '.');
            if (s.Length > MaxNameLength) s = s.Substring(0, MaxNameLength).Trim(' ', '.');
            if (s.Length == 0 || Reserved.Contains(s)) s = FallbackName;
            return s;
        }

        /// <summary>
        /// Saves a container under its score's name and returns the path written, or null when nothing could be
        /// written (logged, and the user told). A file of that name holding the same score (same package name) is
        /// replaced, and kept as it was when the write fails; one holding anything else is kept and the next free
        /// name "stem (2)", "stem (3)"… is used.
        /// </summary>
        public static string Save(byte[] container, ScorePackage package)
        {
            var folder = Path.GetFullPath(ScenePublicVar.bendipath);
            var stem = SafeName(package.ScoreName);
            try
            {
                Directory.CreateDirectory(folder);
                for (int k = 1; k < 1000; k++)
                {
                    var file = (k == 1 ? stem : $"{stem} ({k})") + Extension;
                    var path = Path.GetFullPath(Path.Combine(folder, file));
                    if (!IsInside(folder, path)) return null;
                    if (File.Exists(path) && !HoldsSameScore(path, package)) continue;
                    UserFile.Write(path, container);
                    return path;
                }
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Host.SaveTrouble.Report("the score " + stem, e);
            }
            return null;
        }

        static bool IsInside(string folder, string path)
        {
            var prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
            return path.StartsWith(prefix, StringComparison.Ordinal) && Path.GetDirectoryName(path) == prefix.TrimEnd(Path.DirectorySeparatorChar);
        }

        static bool HoldsSameScore(string path, ScorePackage package)
        {
            var old = ScorePackage.Read(ScoreContainer.Open(File.ReadAllBytes(path)));
            return old != null && old.name == package.name;
        }
    }
}
