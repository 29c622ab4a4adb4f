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

        /// <summary>One option (or setting) the app reads: its name, the form of its value (null for a flag) and what it does.</summary>
        public sealed record Option(string Name, string Value, string Help);

        /// <summary>Every option and setting the app reads, in the order <c>--help</c> lists them.</summary>
        public static readonly Option[] Options =
        {
            new("soundfont", "PATH", "the SoundFont of the synthesizer (default: the Debian packages' files)"),
            new("no-audio", null, "run silently, without a sound device"),
            new("site-root", "URL", "the score site (without it the library has no site)"),
            new("keyboard", "HOST:PORT", "a tools/KeyboardSim to talk to (default: the keyboard simulated in the app)"),
            new("photo", "PATH", "the picture (or folder of pictures) the photo picker takes"),
            new("font", "PATH", "the Chinese font (default: fontconfig, then the Debian folders)"),
            new("frames", "N", "run N frames (each 1/60 s of clock), then exit"),
            new("screenshot", "PNG", "write the last frame to PNG (with --frames; alone: after one frame)"),
            new("play", null, "press play once the score to open has loaded"),
            new("press", "NAMES", "press these player buttons (comma-separated) once the score has loaded"),
            new("view", "N", "the player's view: 0 score, 1 waterfall, 2 performance, 3 right-hand zoom"),
            new("show-screen", "S", "open a keyboard screen at start: ble, style, preset, pages, more, sections"),
            new("library", null, "open the score library at start"),
            new("library-view", "V", "open one of its views: login, books, search, detail, local, book"),
            new("portrait", null, "start in portrait"),
            new("landscape", null, "keep the window as it is (no turn to portrait after start)"),
            new("width", "N", "the window's width in pixels"),
            new("height", "N", "the window's height in pixels"),
            new("maker-site", "HOST", "the host of the help page"),
            new("maker-mail", "ADDRESS", "the contact address shown in the privacy policy"),
            new("maker-name", "NAME", "the publisher shown in the privacy policy"),
            new("help", null, "list these options and exit"),
        };

        static readonly Dictionary<string, Option> known =
            Options.ToDictionary(o => o.Name, StringComparer.OrdinalIgnoreCase);

        /// <summary>Keys that never take a value on the command line, so a following bare path stays a path.</summary>
        public static readonly HashSet<string> FlagKeys =
            new HashSet<string>(Options.Where(o => o.Value == null).Select(o => o.Name), StringComparer.OrdinalIgnoreCase);

        /// <summary>Whether the app reads an option or setting of this name.</summary>
        public static bool IsKnown(string name) => name != null && known.ContainsKey(name);

        /// <summary>The text of <c>--help</c>: the command line, every option and setting, and where settings may stand.</summary>
        public static string Usage()
        {
            var lines = new List<string> { "Quorin [options] [file]", "  file".PadRight(24) + "a score container (.pv) or style file (.sty, AAAA rhythm) to open" };
            foreach (var o in Options)
                lines.Add(("  --" + o.Name + (o.Value == null ? "" : " " + o.Value)).PadRight(24) + o.Help);
            lines.Add("Unknown options are named on standard error and ignored.");
            lines.Add("Every option may also stand as a name=value line (a flag: the name alone) in " + FileName);
            lines.Add("in the data folder ($XDG_DATA_HOME/Quorin, or $" + AppDataPaths.OverrideVariable + "); the command line wins.");
            return string.Join(Environment.NewLine, lines);
        }

        /// <summary>The settings of this run; set once at start by the executable.</summary>
        public static AppSettings Current = new AppSettings();

        readonly Dictionary<string, string> values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        readonly List<string> paths = new List<string>();
        readonly List<string> problems = new List<string>();
        readonly List<string> unknown = new List<string>();

        /// <summary>Bare arguments in the order given.</summary>
        public IReadOnlyList<string> Paths => paths;
        /// <summary>The file the app was opened with, or null.</summary>
        public string FilePath => paths.Count > 0 ? paths[0] : null;
        /// <summary>Lines that could not be read (shown once in the log by the executable).</summary>
        public IReadOnlyList<string> Problems => problems;
        /// <summary>Command-line options the app does not read, each once, in the order given (as typed, without "--").</summary>
        public IReadOnlyList<string> Unknown => unknown;

        /// <summary>Names each unknown option once ("unknown option --frame"); the run goes on without it.</summary>
        public void TellUnknown(TextWriter error)
        {
            foreach (var name in unknown) error.WriteLine("unknown option --" + name);
        }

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
                if (!IsKnown(key)) problems.Add($"{FileName} line {number}: unknown setting {key}");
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
                Note(eq >= 0 ? body.Substring(0, eq) : body);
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

        void Note(string name)
        {
            if (!IsKnown(name) && !unknown.Contains(name, StringComparer.OrdinalIgnoreCase)) unknown.Add(name);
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
