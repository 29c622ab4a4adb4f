using Quorin.ScoreFuzz;
using Quorin.Tests.OveReader;

namespace Quorin.Tests.DamagedScores
{
    /// <summary>
    /// Damaged copies of the real score files and of the built-in score (sizes, counts and positions set to
    /// 0, all ones or their top bit, chunks duplicated, removed, moved and cut off, random bytes), each loaded
    /// through the whole load with drawing in the four classes in turn. A fixed seed; longer runs with other
    /// seeds: tools/ScoreFuzz.
    /// </summary>
    [Collection("static state")]
    public class MutationTests : QuietLoads
    {
        const int Seed = 20261226, Cases = 40000;

        [Fact]
        public void Every_damaged_copy_loads_with_its_notes_or_is_refused_with_a_reason_keeping_the_previous_score()
        {
            var fuzzer = new Fuzzer(Fuzzer.ScoreFiles(ScoreFixtures.RealFilesFolder()), Seed);
            FuzzReport report = fuzzer.Run(Cases);
            Assert.True(report.faults.Count == 0, string.Join("\n", report.Lines()));
            foreach (MutationKind kind in Enum.GetValues<MutationKind>())
                Assert.True(report.byKind.TryGetValue(kind, out var n) && n.refused > 0, $"{kind} broke no file:\n" + string.Join("\n", report.Lines()));
        }
    }
}
