namespace Quorin.Host.Desktop
{
    /// <summary>
    /// Turns elapsed real time into Drum ticks: one per 10 ms, carried over between frames, at most
    /// <see cref="MaxPerFrame"/> in one frame. When a frame comes late by more than the cap, the rest of the
    /// backlog is dropped, so a stalled window does not fire a burst of notes afterwards.
    /// </summary>
    public sealed class DrumClock
    {
        public const int DefaultMaxPerFrame = 10;

        readonly long stepTicks;
        long pendingTicks;

        public int MaxPerFrame { get; }

        /// <param name="ticksPerSecond">Resolution of the elapsed times given (Stopwatch.Frequency for a Stopwatch).</param>
        public DrumClock(long ticksPerSecond, int maxPerFrame = DefaultMaxPerFrame)
        {
            if (ticksPerSecond < 100) throw new ArgumentOutOfRangeException(nameof(ticksPerSecond));
            stepTicks = ticksPerSecond / 100;
            MaxPerFrame = Math.Max(1, maxPerFrame);
        }

        /// <summary>Adds the time since the previous frame; returns how many Drum ticks this frame fires.</summary>
        public int Advance(long elapsedTicks)
        {
            if (elapsedTicks > 0) pendingTicks += elapsedTicks;
            long due = pendingTicks / stepTicks;
            if (due > MaxPerFrame)
            {
                pendingTicks %= stepTicks;
                return MaxPerFrame;
            }
            pendingTicks -= due * stepTicks;
            return (int)due;
        }
    }
}
