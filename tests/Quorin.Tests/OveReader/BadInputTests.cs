/*
 * Feeds damaged scores to the reader classes and checks that they refuse them with an error, leave
 * the published static lists alone and allocate little. Breakages pairs a name with a function
 * that damages a fresh score and returns its bytes, and the theory runs that function once for
 * each class in ClassNames. Parts of the case names decide which classes are exempt from a fault,
 * so renaming a case can change what is checked. Two further tests cover the error text and
 * missing data.
 */
using Overture;
using Quorin.OveWriting;
using static Quorin.Tests.OveReader.ScoreFixtures;

namespace Quorin.Tests.OveReader
{
    /// <summary>
    /// Classes in one xUnit collection do not run in parallel with each other, which matters here
    /// because the theory replaces static fields of OveData.
    /// </summary>
    [Collection("static state")]
    public class BadInputTests
    {
        /// <summary>A page score of two lines, broken one way.</summary>
        public static IEnumerable<object[]> Breakages()
        {
            foreach (string tag in new[] { "OVSC", "TRAK", "PAGE", "LINE", "STAF", "MEAS", "COND" })
                yield return new object[] { $"{tag} one byte short", (Func<OveScore, byte[]>)(s =>
                {
                    // Index 0 picks the first chunk with the tag, and only its last byte goes. The
                    // loop variable is fresh in each round, so every delayed function keeps its
                    // own tag.
                    s.alter = (t, i, d) => t == tag && i == 0 ? d[..^1] : d;
                    return s.ToBytes();
                }) };
            yield return new object[] { "size past the end", (Func<OveScore, byte[]>)(s =>
            {
                // Only the written size changes, not the data: the fourth BDAT chunk claims 100000
                // bytes more than it has.
                s.declaredSize = (t, i, n) => t == "BDAT" && i == 3 ? (uint)n + 100000 : (uint)n;
                return s.ToBytes();
            }) };
            yield return new object[] { "size of 2^31", (Func<OveScore, byte[]>)(s =>
            {
                // Held in a 32-bit int this size is negative, so a check for "too large" alone
                // would let it through.
                s.declaredSize = (t, i, n) => t == "MEAS" && i == 0 ? 0x80000000u : (uint)n;
                return s.ToBytes();
            }) };
            yield return new object[] { "size of 2^32 - 1", (Func<OveScore, byte[]>)(s =>
            {
                // As a 32-bit int this is -1, the other end of the negative range from the case
                // before.
                s.declaredSize = (t, i, n) => t == "TRAK" && i == 1 ? 0xFFFFFFFFu : (uint)n;
                return s.ToBytes();
            }) };
            // The score itself is whole; two stray bytes follow, too few for a four-letter tag.
            yield return new object[] { "tag cut off", (Func<OveScore, byte[]>)(s => s.ToBytes().Concat(new byte[] { (byte)'O', (byte)'V' }).ToArray()) };
            yield return new object[] { "separator cut off", (Func<OveScore, byte[]>)(s => s.ToBytes().Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0, 0 }).ToArray()) };
            yield return new object[] { "more measures counted than written", (Func<OveScore, byte[]>)(s => { s.barCount = 9; return s.ToBytes(); }) };
            yield return new object[] { "no track chunk", (Func<OveScore, byte[]>)(s => { s.tracks.Clear(); return s.ToBytes(); }) };
            yield return new object[] { "no format chunk", (Func<OveScore, byte[]>)(s => s.ToBytes()[5..]) };
            yield return new object[] { "no measures", (Func<OveScore, byte[]>)(s => { s.measures.Clear(); return s.ToBytes(); }) };
            yield return new object[] { "no lines", (Func<OveScore, byte[]>)(s => { s.lines.Clear(); s.pages.Clear(); return s.ToBytes(); }) };
            yield return new object[] { "condition record of size 0", (Func<OveScore, byte[]>)(s =>
            {
                // sizeField overrides the size written for the record. With 0, a walk that steps
                // by the stored size has nothing to advance by, so it has to stop with an error.
                s.measures[0].cond.records.Add(new RawRecord(77, new byte[0]) { sizeField = 0 });
                return s.ToBytes();
            }) };
            yield return new object[] { "condition count past the records", (Func<OveScore, byte[]>)(s =>
            {
                // The largest 16-bit count, so the records run out long before the count does.
                s.measures[1].cond.countField = 65535;
                return s.ToBytes();
            }) };
            yield return new object[] { "measure-data record of size 3", (Func<OveScore, byte[]>)(s =>
            {
                s.measures[0].Bdat(1).records.Add(new RawRecord(200, new byte[0]) { sizeField = 3 });
                return s.ToBytes();
            }) };
            yield return new object[] { "measure-data record past its chunk", (Func<OveScore, byte[]>)(s =>
            {
                // Four bytes of payload claim to be 500, which leads beyond the enclosing chunk
                // although more file may follow.
                s.measures[0].Bdat(0).records.Add(new RawRecord(200, new byte[4]) { sizeField = 500 });
                return s.ToBytes();
            }) };
            yield return new object[] { "65535 lines on a page", (Func<OveScore, byte[]>)(s => { s.pages[0].lineCount = 65535; return s.ToBytes(); }) };
            yield return new object[] { "65535 staves on a line", (Func<OveScore, byte[]>)(s => { s.lines[0].line.staffCount = 65535; return s.ToBytes(); }) };
        }

        [Theory]
        [MemberData(nameof(Breakages))]
        public void Broken_files_answer_false_and_publish_nothing(string name, Func<OveScore, byte[]> breakIt)
        {
            foreach (string cls in ClassNames)
            {
                byte[] bytes = breakIt(OveScore.Simple(1, 1));
                // A list known by reference: if it is still the one in OveData afterwards, nothing
                // was published.
                var before = new List<MidEvent>();
                OveData.MidiEvList = before;
                OveData.PageData = new List<Page>();
                // The counter covers this thread alone, and the measured span holds only the
                // reader's creation and the walk, not the building of the bytes.
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                OveReaderCore r = Create(cls);
                bool loaded = r.WalkFile(bytes);
                alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
                // A class that accepts the file also publishes it, so even exempt cases must get
                // through both steps without an exception.
                if (loaded) r.Publish(false);
                // One-line classes drop pages and staves, so page-only faults do not concern them.
                bool pageOnly = name.Contains("PAGE") || name.Contains("STAF") || name.Contains("lines on a page");
                // The match on the name is case-sensitive: "STAF one byte short" is skipped here,
                // "65535 staves on a line" is not.
                if (pageOnly && r.IsOneLine) continue;
                // Page classes drop the measure count and keep a line's staff count as a plain value.
                bool oneLineOnly = name.Contains("measures counted") || name.Contains("staves on a line");
                if (oneLineOnly && r.IsPages) continue;
                Assert.False(loaded, $"{name}: {cls} loaded");
                Assert.False(string.IsNullOrEmpty(r.error), name);
                Assert.Same(before, OveData.MidiEvList);
                // The cap makes sure that a huge count or size is refused before memory is
                // reserved for it.
                Assert.True(alloc < 1_000_000, $"{name}: {cls} allocated {alloc} bytes");
            }
        }

        [Fact]
        public void Failures_name_the_chunk_and_the_reason()
        {
            OveScore s = OveScore.Simple(1);
            // Cuts the second track chunk to 100 bytes. The message must give that length and the
            // 130 needed, while the pattern leaves the byte offset open.
            s.alter = (t, i, d) => t == "TRAK" && i == 1 ? d[..100] : d;
            OveReaderCore r = Walk("OveParse", s);
            Assert.Matches(@"^TRAK chunk at byte \d+: track chunk of 100 bytes, 130 needed$", r.error);
        }

        [Fact]
        public void Null_and_empty_data_are_no_score()
        {
            Assert.False(Create("OveParse").WalkFile(null));
            Assert.False(Create("OveParse4").WalkFile(new byte[0]));
        }
    }
}
