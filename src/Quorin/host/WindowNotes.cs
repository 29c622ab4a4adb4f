namespace Quorin.Host
{
    /// <summary>
    /// Short notes the window shows for a while beside the screens (the app runs silently, the data folder
    /// cannot be written), in the order given. A note's time starts when it is first drawn, so a note given
    /// before the first frame shows as long as any. A note already showing is not shown twice. Any thread may
    /// add one.
    /// </summary>
    public static class WindowNotes
    {
        /// <summary>Seconds a note stays in the window.</summary>
        public const float ShowSeconds = 12f;

        sealed class Note
        {
            public string text;
            /// <summary>Engine time of its first drawing; null until then.</summary>
            public float? since;
        }

        static readonly List<Note> notes = new List<Note>();

        public static void Show(string text)
        {
            if (string.IsNullOrEmpty(text)) return;
            lock (notes)
                if (!notes.Any(n => n.text == text)) notes.Add(new Note { text = text });
        }

        /// <summary>The notes to draw at engine time <paramref name="now"/>, oldest first; notes past their time are forgotten.</summary>
        public static string[] Showing(float now)
        {
            lock (notes)
            {
                foreach (var n in notes)
                    if (n.since == null || now < n.since) n.since = now;
                notes.RemoveAll(n => now - n.since > ShowSeconds);
                return notes.Select(n => n.text).ToArray();
            }
        }

        /// <summary>Forgets every note (a new window, tests).</summary>
        public static void Clear()
        {
            lock (notes) notes.Clear();
        }
    }
}
