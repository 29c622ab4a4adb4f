using Quorin.Host.Link;

// A simulated keyboard behind a loopback TCP listener: the app's loopback link connects to it. Every write it
// receives is printed as one JSON object per line (and appended to --log FILE).
//   KeyboardSim --port P [--log FILE] [--model N] [--firmware N] [--rhythms N] [--answer good|silent|wrongpair|wronglength|wrongend]
int port = -1, model = 1, firmware = 1, rhythms = 120;
string logPath = null;
var answer = IdentityAnswer.Good;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
    switch (args[i])
    {
        case "--port": port = int.Parse(Next()); break;
        case "--log": logPath = Next(); break;
        case "--model": model = int.Parse(Next()); break;
        case "--firmware": firmware = int.Parse(Next()); break;
        case "--rhythms": rhythms = int.Parse(Next()); break;
        case "--answer": answer = Enum.Parse<IdentityAnswer>(Next(), ignoreCase: true); break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}
if (port < 0 || port > 65535)
{
    Console.Error.WriteLine("usage: KeyboardSim --port P [--log FILE] [--model N] [--firmware N] [--rhythms N] [--answer MODE]");
    return 2;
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
Thread.Sleep(Timeout.Infinite);
return 0;
