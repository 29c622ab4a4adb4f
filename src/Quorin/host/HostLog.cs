namespace Quorin.Host
{
    /// <summary>The app's log: lines to standard error, and the last lines kept for tests.</summary>
    public static class HostLog
    {
        static readonly object sync = new object();
        static readonly List<string> recent = new List<string>();
        static long written;
        public static bool Quiet;

        public static void Info(string line) => Write("info", line);
        public static void Warn(string line) => Write("warn", line);
        public static void Error(string line) => Write("error", line);

        /// <summary>The most characters of one log line: whatever a line holds, the log stays readable.</summary>
        public const int MaxLine = 2000;

        static void Write(string level, string line)
        {
            var text = $"[{level}] {Quorin.Core.LogText.Fit(line, MaxLine, flatten: false)}";
            lock (sync)
            {
                recent.Add(text);
                written++;
                if (recent.Count > 500) recent.RemoveAt(0);
            }
            if (!Quiet) Console.Error.WriteLine(text);
        }

        public static string[] Recent()
        {
            lock (sync) return recent.ToArray();
        }

        /// <summary>The number of lines written so far: a mark for <see cref="Since"/>.</summary>
        public static long Written
        {
            get { lock (sync) return written; }
        }

        /// <summary>The lines written after a mark of <see cref="Written"/> (those of them still kept).</summary>
        public static string[] Since(long mark)
        {
            lock (sync)
            {
                int count = (int)Math.Min(written - mark, recent.Count);
                return recent.GetRange(recent.Count - count, count).ToArray();
            }
        }
    }
}
