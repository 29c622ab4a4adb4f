/*
 * Feeds DrumClock made-up frame lengths and checks how many 10 ms ticks each frame fires,
 * including the time carried between frames and the cap after a stall.
 */
using Quorin.Host.Desktop;

namespace Quorin.Tests.Host
{
    public class DrumClockTests
    {
        const long Hz = 1_000_000; // one tick per microsecond

        static int[] Run(DrumClock clock, params long[] frameMicros) => frameMicros.Select(clock.Advance).ToArray();

        [Theory]
        [InlineData(10_000, 100, 100)]     // 10 ms frames: one each
        [InlineData(16_667, 60, 100)]      // 60 fps: 100 per second, carried between frames
        [InlineData(25_000, 40, 100)]      // 40 fps
        [InlineData(3_000, 1000, 300)]     // fast frames: most fire none
        public void OneTickPerTenMillisecondsOnAverage(long frameMicros, int frames, int expectedTotal)
        {
            var clock = new DrumClock(Hz);
            var fired = Run(clock, Enumerable.Repeat(frameMicros, frames).ToArray());
            Assert.InRange(fired.Sum(), expectedTotal - 1, expectedTotal);
            Assert.All(fired, n => Assert.InRange(n, 0, (int)Math.Ceiling(frameMicros / 10_000.0)));
        }

        [Fact]
        public void StallIsCappedAndLeavesNoBurst()
        {
            var clock = new DrumClock(Hz, maxPerFrame: 10);
            // 16 ms fire one tick and leave 6 ms. The 2 s stall is cut to 10 ticks and its backlog
            // dropped, so 16 ms on top of 6 ms fire two, and the rate is normal again.
            Assert.Equal(new[] { 1, 10, 2, 1, 1 }, Run(clock, 16_000, 2_000_000, 16_000, 16_000, 10_000));
        }

        [Fact]
        public void BacklogJustUnderCapIsKept()
        {
            var clock = new DrumClock(Hz, maxPerFrame: 10);
            // 5 ms and 95 ms make exactly 10 ticks, which the cap still allows, and nothing is
            // left over for the empty frame.
            Assert.Equal(new[] { 0, 10, 0 }, Run(clock, 5_000, 95_000, 0));
            Assert.Equal(new[] { 0, 0 }, Run(new DrumClock(Hz), 0, -5_000));
        }
    }
}
