namespace Quorin.Core
{
    /// <summary>
    /// Key/value options of one run: from the command line (`--name value`, `--name=value`, `--flag`) and from
    /// `settings.ini` (`name=value` lines, `#` or `;` comments) in the data folder. The command line wins.
    /// A bare argument (no leading "--") is a file to open; the first one is <see cref="FilePath"/>.
    /// Keys are case-insensitive.
    /// </summary>
    public sealed class AppSettings
    {
        public const string FileName = "settings.ini";

        /// <summary>Keys that never take a value on the command line, so a following bare path stays a path.</summary>
        public static readonly HashSet<string> FlagKeys = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        {
            "play", "portrait", "landscape", "no-audio", "help", "windowed-test",
        };

        /// <summary>The settings of this run; set once at start by the executable.</summary>
        public static AppSettings Current = new AppSettings();

        readonly Dictionary<string, string> values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        readonly List<string> paths = new List<string>();
        readonly List<string> problems = new List<string>();

        /// <summary>Bare arguments in the order given.</summary>
        public IReadOnlyList<string> Paths => paths;
        /// <summary>The file the app was opened with, or null.</summary>
        public string FilePath => paths.Count > 0 ? paths[0] : null;
        /// <summary>Lines that could not be read (shown once in the log by the executable).</summary>
        public IReadOnlyList<string> Problems => problems;

        /// <summary>Reads the settings file of <paramref name="dataFolder"/> (when present), then the command line over it.</summary>
        public static AppSettings Load(string[] args, string dataFolder = null)
        {
            var file = Path.Combine(dataFolder ?? AppDataPaths.DataFolder, FileName);
            string[] lines = null;
            try { if (File.Exists(file)) lines = File.ReadAllLines(file); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { lines = null; }
            return Parse(args, lines);
        }

        /// <summary>Builds settings from settings-file lines (may be null) overlaid by command-line arguments.</summary>
        public static AppSettings Parse(string[] args, IEnumerable<string> fileLines)
        {
            var s = new AppSettings();
            if (fileLines != null) s.ReadFileLines(fileLines);
            if (args != null) s.ReadArguments(args);
            return s;
        }

        void ReadFileLines(IEnumerable<string> lines)
        {
            int number = 0;
            foreach (var raw in lines)
            {
                number++;
                var line = raw.Trim();
                if (line.Length == 0 || line[0] == '#' || line[0] == ';' || line[0] == '[') continue;
                int eq = line.IndexOf('=');
                var key = (eq < 0 ? line : line.Substring(0, eq)).Trim();
                if (key.Length == 0) { problems.Add($"{FileName} line {number}: no name before '='"); continue; }
                values[key] = eq < 0 ? "true" : line.Substring(eq + 1).Trim();
            }
        }

        void ReadArguments(string[] args)
        {
            for (int i = 0; i < args.Length; i++)
            {
                var a = args[i];
                if (a == "--")
                {
                    for (i++; i < args.Length; i++) paths.Add(args[i]);
                    break;
                }
                if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                {
                    paths.Add(a);
                    continue;
                }
                var body = a.Substring(2);
                int eq = body.IndexOf('=');
                if (eq >= 0)
                {
                    values[body.Substring(0, eq)] = body.Substring(eq + 1);
                    continue;
                }
                bool takesValue = !FlagKeys.Contains(body) && i + 1 < args.Length
                                  && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                values[body] = takesValue ? args[++i] : "true";
            }
        }

        public bool Has(string key) => values.ContainsKey(key);

        /// <summary>The value of <paramref name="key"/>, or <paramref name="fallback"/> when not set.</summary>
        public string Get(string key, string fallback = null) => values.TryGetValue(key, out var v) ? v : fallback;

        /// <summary>The value as a whole number, or <paramref name="fallback"/> when not set or not a number.</summary>
        public int GetInt(string key, int fallback) =>
            values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : fallback;

        /// <summary>True for a set flag or a value of true/yes/on/1.</summary>
        public bool Flag(string key)
        {
            if (!values.TryGetValue(key, out var v)) return false;
            v = v.Trim().ToLowerInvariant();
            return v == "true" || v == "yes" || v == "on" || v == "1" || v == "";
        }

        public void Set(string key, string value) => values[key] = value;

        /// <summary>Applies the settings that set shared constants (the site root).</summary>
        public void ApplyToConstants()
        {
            var root = Get("site-root");
            if (string.IsNullOrWhiteSpace(root)) return;
            root = root.Trim();
            if (!root.EndsWith("/", StringComparison.Ordinal)) root += "/";
            IConstantInterface.HOMEURL = root;
        }
    }
}
