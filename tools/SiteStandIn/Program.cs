/*
 * Turns command-line options into a configured StandInSite and keeps it serving until the process
 * is told to stop. Main parses all arguments before creating the site, so a bad option ends in
 * Usage with nothing started. It then applies the settings, calls Start, prints the site root and
 * blocks.
 */
namespace Quorin.SiteStandIn
{
    /// <summary>Runs the stand-in site: dotnet run --project tools/SiteStandIn -- --port P [--data DIR] [--scores DIR] [--deletion-switch 0|1] [--misbehave silent|drip|huge|html|garbage|truncated|500]</summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            int port = 8080;
            string data = null, deletion = null, scores = null;
            var misbehaviour = Misbehaviour.None;
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    // The guard needs a following value: a trailing "--port" falls to default and
                    // is reported as an unknown argument. ++i consumes the value, so args[i] in
                    // the error names it.
                    case "--port" when i + 1 < args.Length:
                        if (!int.TryParse(args[++i], out port) || port < 0 || port > 65535) return Usage("bad port: " + args[i]);
                        break;
                    case "--data" when i + 1 < args.Length: data = args[++i]; break;
                    case "--deletion-switch" when i + 1 < args.Length: deletion = args[++i]; break;
                    case "--scores" when i + 1 < args.Length: scores = args[++i]; break;
                    case "--misbehave" when i + 1 < args.Length:
                        if (!Misbehave.TryParse(args[++i], out misbehaviour)) return Usage("unknown behaviour: " + args[i]);
                        break;
                    case "-h":
                    case "--help": return Usage(null);
                    default: return Usage("unknown argument: " + args[i]);
                }
            }
            using var site = new StandInSite(data);
            // Without the option the site keeps its own initial value.
            if (deletion != null) site.DeletionSwitch = deletion;
            site.Misbehaviour = misbehaviour;
            // Sub returns null when no "ove" folder exists; the message below then reports "none".
            site.ScoresFolder = scores ?? Quorin.Tools.TestDataFolder.Sub("ove");
            site.Start(port);
            Console.WriteLine($"SiteStandIn: {site.Catalogue.Scores.Count} scores, site root {site.Root}" + (data != null ? ", data " + Path.GetFullPath(data) : ""));
            Console.WriteLine("score files for the packages: " + (site.ScoresFolder ?? "none (packages hold a stand-in text)"));
            Console.WriteLine("Start the app with --site-root " + site.Root + "   (Ctrl+C stops)");
            var done = new ManualResetEventSlim();
            // Cancel stops Ctrl+C from killing the process, so Main wakes, returns 0 and disposes
            // the site.
            Console.CancelKeyPress += (s, e) => { e.Cancel = true; done.Set(); };
            AppDomain.CurrentDomain.ProcessExit += (s, e) => done.Set();
            done.Wait();
            return 0;
        }

        static int Usage(string error)
        {
            if (error != null) Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: SiteStandIn --port P [--data DIR] [--scores DIR] [--deletion-switch 0|1] [--misbehave silent|drip|huge|html|garbage|truncated|500]");
            // A null error means help was requested: exit code 0, otherwise 2.
            return error == null ? 0 : 2;
        }
    }
}
