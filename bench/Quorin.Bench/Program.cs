namespace Quorin.Bench
{
    /// <summary>Benchmarks of the app; each prints its figures. Run in Release: dotnet run -c Release --project bench/Quorin.Bench [name...]</summary>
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
            ["site-start"] = SiteStartBench.Run,
        };

        public static int Main(string[] args)
        {
            IEnumerable<string> names = args.Length > 0 ? args : Benches.Keys;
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
