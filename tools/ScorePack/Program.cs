/*
 * Turns a score description or an existing score file into up to three outputs, each layer built
 * from the one before: score bytes, the package around them, and the container around the package.
 * Main picks the source of the bytes, the package name and the title by the first argument, and
 * both commands then share the same wrapping and writing steps. The exit code is 0 on success or
 * help, 1 on a format or file failure, and 2 on bad usage.
 */
using Quorin.Player;

namespace Quorin.ScorePack
{
    /// <summary>
    /// Makes score files and their wrappings:
    ///   ScorePack build DESCRIPTION [--ove OUT.ove] [--package OUT] [--container OUT.pv]
    ///   ScorePack wrap IN.ove --name NAME.pianoStaff|NAME.pianoVideo [--package OUT] [--container OUT.pv]
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            const string usage = "usage: ScorePack build DESCRIPTION [--ove OUT.ove] [--package OUT] [--container OUT.pv]\n" +
                                 "       ScorePack wrap IN.ove --name NAME.pianoStaff [--package OUT] [--container OUT.pv]";
            if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
            {
                Console.WriteLine(usage);
                return 0;
            }
            if (args.Length < 2 || (args[0] != "build" && args[0] != "wrap"))
            {
                Console.Error.WriteLine(usage);
                return 2;
            }
            try
            {
                // Parsed before the input is read, so a malformed option stops the run before any
                // file is written.
                var opts = Options(args.Skip(2).ToArray());
                byte[] ove;
                string packageName, title;
                if (args[0] == "build")
                {
                    var d = ScoreDescription.Parse(File.ReadAllText(args[1]));
                    ove = ScoreCompiler.Compile(d).ToBytes();
                    packageName = d.PackageName;
                    title = d.title;
                }
                else
                {
                    ove = File.ReadAllBytes(args[1]);
                    // Without --name, "song.ove" gives "song" followed by NoHandsSuffix.
                    packageName = opts.GetValueOrDefault("name") ?? Path.GetFileNameWithoutExtension(args[1]) + ScorePackage.NoHandsSuffix;
                    title = Path.GetFileNameWithoutExtension(args[1]);
                }
                Write(opts, "ove", ove);
                // Built even when only --ove is asked for, so a failure here can follow an ove
                // file already written.
                var package = ScorePackage.Wrap(packageName, ove);
                Write(opts, "package", package);
                Write(opts, "container", ScoreContainer.Build(package, title));
                return 0;
            }
            catch (Exception e) when (e is FormatException || e is IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("ScorePack: " + e.Message);
                return 1;
            }
        }

        /// <summary>
        /// Reads key and value in pairs: "--ove a.ove" becomes "ove" = "a.ove", and a repeated key
        /// keeps its last value.
        /// </summary>
        static Dictionary<string, string> Options(string[] args)
        {
            var d = new Dictionary<string, string>();
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                if (!args[i].StartsWith("--")) throw new FormatException("unexpected " + args[i]);
                d[args[i].Substring(2)] = args[i + 1];
            }
            return d;
        }

        static void Write(Dictionary<string, string> opts, string key, byte[] bytes)
        {
            // An output whose option is absent is skipped; an existing file at the path is
            // overwritten.
            if (!opts.TryGetValue(key, out var path)) return;
            File.WriteAllBytes(path, bytes);
            Console.WriteLine($"{key}: {path} ({bytes.Length} bytes)");
        }
    }
}
