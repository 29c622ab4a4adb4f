namespace Quorin.Host
{
    /// <summary>
    /// The per-frame steps that screens and layers register with the main loop. Each frame the loop reads the
    /// clock, delivers host messages, runs the Drum clock and the action queue, then the update steps in
    /// registration order, then (inside the frame's drawing) the draw steps in order of their layer. A frame
    /// in which no draw step has anything new to show need not be drawn.
    /// </summary>
    public static class FrameSteps
    {
        static readonly List<Action> updates = new List<Action>();
        static readonly List<(int layer, int seq, Action draw, Func<bool> prepare)> draws = new List<(int, int, Action, Func<bool>)>();
        static int seq;

        public static void AddUpdate(Action step) { lock (updates) updates.Add(step); }
        public static void RemoveUpdate(Action step) { lock (updates) updates.Remove(step); }

        /// <summary>
        /// Adds a draw step; lower layers draw first (scene 0, interface 100, dialogs 200). The step's
        /// <paramref name="prepare"/>, when given, runs before the frame is drawn and answers whether the step
        /// would draw anything other than in the frame drawn last; a step without one counts as changed in
        /// every frame.
        /// </summary>
        public static void AddDraw(int layer, Action draw, Func<bool> prepare = null)
        {
            lock (draws)
            {
                draws.Add((layer, seq++, draw, prepare));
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

        /// <summary>Prepares every draw step; true when any of them would draw something new.</summary>
        public static bool PrepareDraws()
        {
            (int, int, Action, Func<bool> prepare)[] now;
            lock (draws) now = draws.ToArray();
            bool changed = false;
            foreach (var d in now)
            {
                try { changed |= d.prepare == null || d.prepare(); }
                catch (Exception e) { HostLog.Error("draw step failed: " + e); changed = true; }
            }
            return changed;
        }

        public static void RunDraws()
        {
            (int, int, Action draw, Func<bool>)[] now;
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
