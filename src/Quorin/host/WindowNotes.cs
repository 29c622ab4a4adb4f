namespace Quorin.Host
{
    /// <summary>
    /// Short notes the window shows for a while beside the screens (the app runs silently, the data folder
    /// cannot be written), in the order given. A note already showing is not shown twice. Any thread may add one.
    /// </summary>
    public static class WindowNotes
    {
        /// <summary>Seconds a note stays in the window.</summary>
        public const float ShowSeconds = 12f;

        static readonly List<(string text, float since)> notes = new List<(string, float)>();

        public static void Show(string text)
        {
            if (string.IsNullOrEmpty(text)) return;
            lock (notes)
            {
                notes.RemoveAll(n => Expired(n.since, EngineTime.time));
                if (notes.Any(n => n.text == text)) return;
                notes.Add((text, EngineTime.time));
            }
        }

        /// <summary>The notes to draw at engine time <paramref name="now"/>, oldest first.</summary>
        public static string[] Showing(float now)
        {
            lock (notes) return notes.Where(n => !Expired(n.since, now)).Select(n => n.text).ToArray();
        }

        static bool Expired(float since, float now) => now - since > ShowSeconds || now < since;

        /// <summary>Forgets every note (a new window, tests).</summary>
        public static void Clear()
        {
            lock (notes) notes.Clear();
        }
    }
}
