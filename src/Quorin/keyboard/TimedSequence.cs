using System.Diagnostics;

namespace Quorin.Keyboard
{
    /// <summary>
    /// Steps run one after another on the main thread, each followed by a wait, without ever blocking the frame.
    /// The owner calls <see cref="Pump"/> once per frame (or registers it as a frame step); a step runs when the
    /// wait after the previous one has passed on the sequence's clock. The wait is counted from the end of the
    /// previous step, so two steps are always at least that far apart even when frames come late; a frame that
    /// comes late never makes two waited steps run back to back. A step answers false to end the sequence.
    /// </summary>
    public sealed class TimedSequence
    {
        readonly struct Step
        {
            public readonly Func<bool> Run;
            public readonly double WaitAfter;
            public Step(Func<bool> run, double waitAfter) { Run = run; WaitAfter = waitAfter; }
        }

        static readonly Stopwatch wallClock = Stopwatch.StartNew();
        /// <summary>Seconds on a monotonic clock; the default clock of every sequence.</summary>
        public static double WallSeconds() => wallClock.Elapsed.TotalSeconds;

        readonly Func<double> clock;
        readonly Queue<Step> steps = new Queue<Step>();
        double nextDue = double.NegativeInfinity;

        public TimedSequence(Func<double> clock = null) { this.clock = clock ?? WallSeconds; }

        public Func<double> Clock => clock;
        /// <summary>Steps not run yet.</summary>
        public int Pending => steps.Count;
        public bool Idle => steps.Count == 0;

        /// <summary>Adds a step and the wait (seconds) that must pass after it before the next step runs.</summary>
        public void Add(Func<bool> run, double waitAfterSeconds) => steps.Enqueue(new Step(run, waitAfterSeconds));
        public void Add(Action run, double waitAfterSeconds) => Add(() => { run(); return true; }, waitAfterSeconds);
        /// <summary>A step that only waits.</summary>
        public void Wait(double seconds) => Add(() => true, seconds);

        /// <summary>Drops every step not run yet.</summary>
        public void Clear() => steps.Clear();

        /// <summary>Runs every step that is due now (main thread).</summary>
        public void Pump()
        {
            while (steps.Count > 0 && clock() >= nextDue)
            {
                var s = steps.Dequeue();
                bool go;
                try { go = s.Run(); }
                catch { steps.Clear(); throw; }
                nextDue = clock() + s.WaitAfter;
                if (!go) { steps.Clear(); return; }
            }
        }
    }
}
