using Quorin.Host.Link;

// A simulated keyboard behind a loopback TCP listener: the app's loopback link connects to it. Every write it
// receives is printed as one JSON object per line (and appended to --log FILE). Keys are played on it by lines
// "on KEY [VELOCITY]" / "off KEY" on standard input, and by --play FILE of lines "SECONDS on|off KEY [VELOCITY]"
// (seconds from the app's connection); each goes to the app as the keyboard's MIDI and is logged as kind "key".
//   KeyboardSim --port P [--log FILE] [--play FILE] [--model N] [--firmware N] [--rhythms N] [--answer good|silent|wrongpair|wronglength|wrongend]
const string Usage = "usage: KeyboardSim --port P [--log FILE] [--play FILE] [--model N] [--firmware N] [--rhythms N] [--answer good|silent|wrongpair|wronglength|wrongend]\n" +
                     "  a simulated keyboard on 127.0.0.1:P (start the app with --keyboard 127.0.0.1:P); every write it receives is\n" +
                     "  printed as one JSON line; lines \"on KEY [VELOCITY]\" / \"off KEY\" on standard input play keys to the app";
int port = -1, model = 1, firmware = 1, rhythms = 120;
string logPath = null, playPath = null;
var answer = IdentityAnswer.Good;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
    switch (args[i])
    {
        case "--port": port = int.Parse(Next()); break;
        case "--log": logPath = Next(); break;
        case "--play": playPath = Next(); break;
        case "--model": model = int.Parse(Next()); break;
        case "--firmware": firmware = int.Parse(Next()); break;
        case "--rhythms": rhythms = int.Parse(Next()); break;
        case "--answer": answer = Enum.Parse<IdentityAnswer>(Next(), ignoreCase: true); break;
        case "--help": case "-h": Console.WriteLine(Usage); return 0;
        default: Console.Error.WriteLine("unknown option " + args[i]); Console.Error.WriteLine(Usage); return 2;
    }
}
if (port < 0 || port > 65535)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
List<(double seconds, byte[] midi)> script = null;
if (playPath != null)
{
    try { script = SimKeys.ParseScript(File.ReadAllLines(playPath)); }
    catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is FormatException)
    {
        Console.Error.WriteLine($"cannot play {playPath}: {e.Message}");
        return 2;
    }
}

var sim = new SimulatedKeyboard { Model = model, Firmware = firmware, RhythmCount = rhythms, Answer = answer };
var outLock = new object();
StreamWriter log = logPath == null ? null : new StreamWriter(logPath, append: true) { AutoFlush = true };
sim.Logged = w =>
{
    var line = w.ToJson();
    lock (outLock)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        log?.WriteLine(line);
    }
};

using var server = new KeyboardSimServer(sim, port) { Note = m => Console.Error.WriteLine(m) };
Console.Error.WriteLine($"KeyboardSim listening on 127.0.0.1:{server.Port}");
if (script != null) new Thread(() => PlayScript(sim, script)) { IsBackground = true, Name = "play script" }.Start();
new Thread(() => PlayStandardInput(sim)) { IsBackground = true, Name = "keys from stdin" }.Start();
Thread.Sleep(Timeout.Infinite);
return 0;

// Keys typed (or piped) on standard input, one line each; a bad line is named on standard error and skipped.
static void PlayStandardInput(SimulatedKeyboard sim)
{
    string line;
    while ((line = Console.In.ReadLine()) != null)
    {
        if (string.IsNullOrWhiteSpace(line) || line.TrimStart().StartsWith('#')) continue;
        try { sim.Play(SimKeys.Parse(line)); }
        catch (FormatException e) { Console.Error.WriteLine($"not played: {line.Trim()}: {e.Message}"); }
    }
}

// The --play script: waits for the app to connect, then plays each line at its second from then.
static void PlayScript(SimulatedKeyboard sim, List<(double seconds, byte[] midi)> script)
{
    while (sim.Received == null) Thread.Sleep(20);
    var clock = System.Diagnostics.Stopwatch.StartNew();
    foreach (var (seconds, midi) in script)
    {
        var wait = TimeSpan.FromSeconds(seconds) - clock.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        sim.Play(midi);
    }
    Console.Error.WriteLine($"played {script.Count} key lines");
}
