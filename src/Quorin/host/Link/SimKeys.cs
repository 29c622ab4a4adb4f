using System.Globalization;

namespace Quorin.Host.Link
{
    /// <summary>
    /// Keys played on the simulated keyboard, as text: a line "on KEY [VELOCITY]" or "off KEY" (KEY a MIDI note
    /// 0-127, VELOCITY 0-127, 100 when left out), and a script of such lines each after the seconds at which it
    /// is played ("1.5 on 64 90"). Each line becomes the keyboard's MIDI message: note on (0x90) or note off
    /// (0x80) on channel 1. Blank lines and lines starting with "#" are skipped.
    /// </summary>
    public static class SimKeys
    {
        public const int DefaultVelocity = 100;

        /// <summary>The MIDI message of one "on"/"off" line; a bad line is a FormatException naming the bad value.</summary>
        public static byte[] Parse(string line)
        {
            var w = Words(line);
            if (w.Length == 0) throw new FormatException("an empty line plays no key");
            return Message(w, 0);
        }

        /// <summary>
        /// A script: the seconds and the message of every line, in the order of their times (lines of one time
        /// in file order). A bad line is a FormatException that gives its number.
        /// </summary>
        public static List<(double seconds, byte[] midi)> ParseScript(IEnumerable<string> lines)
        {
            var script = new List<(double, byte[])>();
            int number = 0;
            foreach (var line in lines)
            {
                number++;
                var w = Words(line);
                if (w.Length == 0 || w[0].StartsWith('#')) continue;
                try
                {
                    if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || double.IsInfinity(s))
                        throw new FormatException($"time {w[0]} is not a number of seconds from 0");
                    script.Add((s, Message(w, 1)));
                }
                catch (FormatException e) { throw new FormatException($"line {number}: {e.Message}"); }
            }
            return script.OrderBy(e => e.Item1).ToList();
        }

        static string[] Words(string line) => (line ?? "").Split((char[])null, StringSplitOptions.RemoveEmptyEntries);

        static byte[] Message(string[] w, int at)
        {
            int left = w.Length - at;
            if (left < 2) throw new FormatException("a key line is \"on KEY [VELOCITY]\" or \"off KEY\"");
            bool on = w[at] switch
            {
                "on" => true,
                "off" => false,
                _ => throw new FormatException($"\"{w[at]}\" is neither on nor off"),
            };
            int key = Number(w[at + 1], "key");
            if (!on && left > 2) throw new FormatException("an off line takes no velocity");
            if (left > 3) throw new FormatException($"\"{w[at + 3]}\" after the velocity");
            int velocity = left > 2 ? Number(w[at + 2], "velocity") : DefaultVelocity;
            return on ? new byte[] { 0x90, (byte)key, (byte)velocity } : new byte[] { 0x80, (byte)key, 0 };
        }

        static int Number(string text, string what)
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 0 || v > 127)
                throw new FormatException($"{what} {text} is not a number 0-127");
            return v;
        }
    }
}
