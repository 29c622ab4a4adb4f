namespace Quorin.Bench
{
    /// <summary>
    /// Benchmarks of the app; each prints its figures. Run in Release:
    /// dotnet run -c Release --project bench/Quorin.Bench [name...] [--measures N] [--pages N]
    /// </summary>
    public static class Program
    {
        static readonly Dictionary<string, Action> Benches = new Dictionary<string, Action>
        {
            ["reader"] = ReaderBench.Run,
            ["style"] = StyleBench.Run,
            ["render"] = RenderBench.Run,
            ["player"] = PlayerBench.Run,
            ["pages"] = PagesBench.Run,
            ["waterfall"] = WaterfallBench.Run,
            ["idle"] = IdleBench.Run,
            ["site-start"] = SiteStartBench.Run,
        };

        static readonly Dictionary<string, string> options = new Dictionary<string, string>();

        /// <summary>The value of the option --<paramref name="name"/> N of the command line, or the default.</summary>
        public static int Option(string name, int fallback) =>
            options.TryGetValue(name, out var v) && int.TryParse(v, out int n) && n > 0 ? n : fallback;

        /// <summary>The options of the command line again (--name value ...).</summary>
        public static IEnumerable<string> OptionArgs() => options.SelectMany(o => new[] { "--" + o.Key, o.Value });

        public static int Main(string[] args)
        {
            var named = new List<string>();
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) options[args[i].Substring(2)] = args[++i];
                else named.Add(args[i]);
            }
            IEnumerable<string> names = named.Count > 0 ? named : Benches.Keys;
            foreach (string name in names)
            {
                if (!Benches.TryGetValue(name, out Action run))
                {
                    Console.Error.WriteLine($"unknown benchmark {name}; known: {string.Join(", ", Benches.Keys)}");
                    return 2;
                }
                run();
            }
            return 0;
        }
    }
}
