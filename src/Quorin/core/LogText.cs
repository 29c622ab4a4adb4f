namespace Quorin.Core
{
    /// <summary>Texts taken from files, made fit for one log line or one reason.</summary>
    public static class LogText
    {
        /// <summary>The most characters a text taken from a file (a name, a title, a string quoted in a reason)
        /// shows in a log line.</summary>
        public const int MaxQuoted = 300;

        /// <summary>
        /// A text from a file, fit for one log line: control characters (line breaks among them) as blanks, and
        /// cut to <see cref="MaxQuoted"/> characters with its full length said.
        /// </summary>
        public static string Quote(string text) => Fit(text, MaxQuoted, flatten: true);

        /// <summary>The text cut to <paramref name="max"/> characters (never inside a surrogate pair), with its
        /// length said when cut; with <paramref name="flatten"/> every control character becomes a blank.</summary>
        public static string Fit(string text, int max, bool flatten)
        {
            if (text == null) return "";
            bool cut = text.Length > max;
            if (!cut && !flatten) return text;
            var shown = cut ? text.AsSpan(0, char.IsHighSurrogate(text[max - 1]) ? max - 1 : max) : text.AsSpan();
            var sb = new System.Text.StringBuilder(shown.Length + 32);
            foreach (char c in shown) sb.Append(flatten && char.IsControl(c) ? ' ' : c);
            if (cut) sb.Append($"… ({text.Length} characters)");
            return sb.ToString();
        }
    }
}
