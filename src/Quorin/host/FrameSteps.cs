namespace Quorin.Host
{
    /// <summary>
    /// The per-frame steps that screens and layers register with the main loop. Each frame the loop reads the
    /// clock, delivers host messages, runs the Drum clock and the action queue, then the update steps in
    /// registration order, then (inside the frame's drawing) the draw steps in order of their layer.
    /// </summary>
    public static class FrameSteps
    {
        static readonly List<Action> updates = new List<Action>();
        static readonly List<(int layer, int seq, Action draw)> draws = new List<(int, int, Action)>();
        static int seq;

        public static void AddUpdate(Action step) { lock (updates) updates.Add(step); }
        public static void RemoveUpdate(Action step) { lock (updates) updates.Remove(step); }

        /// <summary>Adds a draw step; lower layers draw first (scene 0, interface 100, dialogs 200).</summary>
        public static void AddDraw(int layer, Action draw)
        {
            lock (draws)
            {
                draws.Add((layer, seq++, draw));
                draws.Sort((a, b) => a.layer != b.layer ? a.layer.CompareTo(b.layer) : a.seq.CompareTo(b.seq));
            }
        }

        public static void RunUpdates()
        {
            Action[] now;
            lock (updates) now = updates.ToArray();
            foreach (var u in now)
            {
                try { u(); }
                catch (Exception e) { HostLog.Error("frame step failed: " + e); }
            }
        }

        public static void RunDraws()
        {
            (int, int, Action draw)[] now;
            lock (draws) now = draws.ToArray();
            foreach (var d in now)
            {
                try { d.draw(); }
                catch (Exception e) { HostLog.Error("draw step failed: " + e); }
            }
        }

        public static void ClearForTests()
        {
            lock (updates) updates.Clear();
            lock (draws) draws.Clear();
        }
    }
}
