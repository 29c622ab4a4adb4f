/*
 * Feeds 4000 damaged copies of real score files to the reader and checks that each load ends
 * without an exception and within bounds on memory and time. Run picks a file, class and entry
 * point for each copy, and Mutate does the damage. Both draw from one generator with a fixed seed,
 * so a copy number in a failure message is repeatable while the set of files stays the same, and
 * an added draw changes the copies after it.
 */
using System.Diagnostics;
using Overture;
using static Quorin.Tests.Score.ScoreFixtures;

namespace Quorin.Tests.Score
{
    [Collection("static state")]
    public class MutationTests
    {
        [Fact]
        public void Damaged_real_files_load_or_answer_false_without_throwing()
        {
            string[] files = RealFiles();
            if (files.Length == 0) return;
            byte[][] originals = files.Select(File.ReadAllBytes).ToArray();
            // The handler is static, so the finally puts it back even when an assertion in Run
            // fails; otherwise later tests would load without it.
            Action<OveReaderCore> drawing = OveReaderCore.DrawMusicHandler;
            OveReaderCore.DrawMusicHandler = null;
            try { Run(originals); }
            finally { OveReaderCore.DrawMusicHandler = drawing; }
        }

        /// <summary>Loads damaged copies, with and without the finger test, in the four classes.</summary>
        static void Run(byte[][] originals)
        {
            var rng = new Random(20261226);
            var slowest = TimeSpan.Zero;
            int loaded = 0, refused = 0;
            for (int i = 0; i < 4000; i++)
            {
                byte[] source = originals[rng.Next(originals.Length)];
                byte[] bytes = Mutate(source, rng);
                string cls = ClassNames[i % 4];
                long before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                OveReaderCore r = null;
                // Copies 0 to 3 go through OveFile2 and 4 to 7 through OveFile, so eight copies in
                // a row take each class through both entry points.
                bool withHands = i % 8 >= 4;
                Exception thrown = Record.Exception(() =>
                {
                    r = Create(cls);
                    if (withHands) r.OveFile(bytes); else r.OveFile2(bytes);
                });
                clock.Stop();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(thrown == null, $"copy {i} ({cls}) threw {thrown}");
                // The limit grows with the copy: 10,000 bytes must allocate less than 4,640,000. A
                // damaged count used as an array size would show up here.
                Assert.True(allocated < 64L * bytes.Length + 4_000_000, $"copy {i} ({cls}) allocated {allocated} bytes for {bytes.Length}");
                if (clock.Elapsed > slowest) slowest = clock.Elapsed;
                if (r.error == null) loaded++; else refused++;
            }
            Assert.True(slowest < TimeSpan.FromSeconds(2), $"slowest copy took {slowest}");
            Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
        }

        /// <summary>Flips bytes, cuts the file short, or repeats a slice of it.</summary>
        static byte[] Mutate(byte[] source, Random rng)
        {
            switch (rng.Next(3))
            {
                case 0:
                {
                    byte[] b = (byte[])source.Clone();
                    int n = 1 + rng.Next(8);
                    for (int k = 0; k < n; k++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                    return b;
                }
                case 1:
                    return source[..rng.Next(source.Length)];
                default:
                {
                    int start = rng.Next(source.Length);
                    // Keeps the slice inside the source: with 100 bytes and start 90, len is at
                    // most 10.
                    int len = Math.Min(source.Length - start, 1 + rng.Next(64));
                    int at = rng.Next(source.Length);
                    return source[..at].Concat(source[start..(start + len)]).Concat(source[at..]).ToArray();
                }
            }
        }
    }
}
