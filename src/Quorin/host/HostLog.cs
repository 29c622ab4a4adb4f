namespace Quorin.Host
{
    /// <summary>The app's log: lines to standard error, and the last lines kept for tests.</summary>
    public static class HostLog
    {
        static readonly object sync = new object();
        static readonly List<string> recent = new List<string>();
        public static bool Quiet;

        public static void Info(string line) => Write("info", line);
        public static void Warn(string line) => Write("warn", line);
        public static void Error(string line) => Write("error", line);

        static void Write(string level, string line)
        {
            var text = $"[{level}] {line}";
            lock (sync)
            {
                recent.Add(text);
                if (recent.Count > 500) recent.RemoveAt(0);
            }
            if (!Quiet) Console.Error.WriteLine(text);
        }

        public static string[] Recent()
        {
            lock (sync) return recent.ToArray();
        }
    }
}
