using Overture;
using Quorin.OveWriting;
using Quorin.Player;
using Quorin.ScoreFuzz;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.DamagedScores
{
    /// <summary>
    /// Small damaged score files, each loaded by the four score classes through the whole load with drawing:
    /// each is refused with the reader's reason (or, where the damage is harmless, loads with its notes), in
    /// bounded memory, the score drawn before it staying published and drawn.
    /// </summary>
    [Collection("static state")]
    public class DamagedFileTests : QuietLoads
    {
        /// <summary>Tiny files: a load of one, drawing included, stays far below this.</summary>
        const long AllocationBound = 4 << 20;
        /// <summary>A reason quotes at most a few hundred characters of the file.</summary>
        const int MaxReason = 600;

        /// <summary>Two lines of two measures, a note in every measure of both tracks.</summary>
        static OveScore Score()
        {
            OveScore s = OveScore.Simple(2, 2);
            for (int m = 0; m < 4; m++) s.With(m, 0, Chord(0, N(72))).With(m, 1, Chord(0, N(48, line: -2)));
            return s;
        }

        static byte[] Bytes(Action<OveScore> damage)
        {
            OveScore s = Score();
            damage(s);
            return s.ToBytes();
        }

        /// <summary>The file cut right before an item (a tag and its index among the items of that tag).</summary>
        static byte[] CutBefore(string tag, int index)
        {
            byte[] b = Score().ToBytes();
            return b[..ScoreItems.Scan(b).Single(i => i.Tag == tag && i.Index == index).Start];
        }

        /// <summary>One track only, then a condition chunk and a chunk of measure data after the measure data:
        /// the condition moves the measure cursor, so the last chunk lands on track 1 away from its first measure.</summary>
        static byte[] ConditionMovingTheCursorToAMissingTrack() => Bytes(s =>
        {
            s.tracks.RemoveAt(1);
            foreach (LineSpec l in s.lines) l.staves.RemoveAt(1);
            s.trailing.Add(new CondChunk());
            s.trailing.Add(new BdatChunk { records = { Chord(0, N(60)) } });
        });

        public static IEnumerable<object[]> Files() => new (string name, Func<byte[]> file, string reason)[]
        {
            ("page height with its top bit set", () => Bytes(s => s.pages[0].height |= 0x80000000u),
                @"^PAGE chunk at byte \d+: page 0 height of 2147485062 units, outside 100 \.\. 50000$"),
            ("page width of 0", () => Bytes(s => s.pages[0].width = 0),
                @"^PAGE chunk at byte \d+: page 0 width of 0 units, outside 100 \.\. 50000$"),
            ("a line cut before its last measure", () => CutBefore("MEAS", 3),
                @"^line 1 (of page 0 )?declares 2 measures, 1 read$"),
            ("a line declaring no measures", () => Bytes(s => s.lines[1].line.barCount = 0),
                @"^LINE chunk at byte \d+: line 1 declares no measures$"),
            ("a last page without lines", () => Bytes(s => s.pages.Add(new PageChunk { lineCount = 0 })),
                @"^PAGE chunk at byte \d+: page 1 has no lines$"),
            ("a condition moving the cursor to a track without a track chunk", ConditionMovingTheCursorToAMissingTrack,
                @"^BDAT chunk at byte \d+: measure data of track 1, which has no track chunk$"),
            ("cut before the measure data of track 1", () => CutBefore("BDAT", 4),
                @"^track 1 has measure data \(BDAT\) for 0 of its 4 measures$"),
            ("cut before the last measure data", () => CutBefore("BDAT", 7),
                @"^track 1 has measure data \(BDAT\) for 3 of its 4 measures$"),
            ("cut before the conditions", () => CutBefore("COND", 0),
                @"^4 measures, 0 condition chunks \(COND\) read$"),
            ("a measure chunk removed", () => Without(Score().ToBytes(), "MEAS", 2),
                @"declares 2 measures, 1 read|has no measure record"),
            ("the older layout", () => Bytes(s => s.version.version = 3),
                @"^OVSC chunk at byte 0: older score layout, not read$"),
            ("a rhythm setting without a voice", () => Bytes(s => s.trailing.Add(new TitleChunk { strings = new[] { "jiezou=12", "", "", "" } })),
                @"^TITL chunk at byte \d+: rhythm setting ""jiezou=12"" without a voice$"),
            ("an octave setting with a blank before its number", () => Bytes(s => s.trailing.Add(new TitleChunk { strings = new[] { "badu= 1", "", "", "" } })),
                null),
            ("an octave setting with a blank after its number", () => Bytes(s => s.trailing.Add(new TitleChunk { strings = new[] { "badu=1 ", "", "", "" } })),
                null),
            // marks whose ends lie as far outside their measure as the fields reach are drawn inside the line
            ("octave stops running from far left to far right", () => Crowded(k => new OctaveShiftRecord { kind = 4, startPosition = Left, endPosition = FarRight }),
                null),
            ("octave stop-starts running from far left to far right", () => Crowded(k => new OctaveShiftRecord { kind = 12 + k % 2, startPosition = Left, endPosition = FarRight }),
                null),
            ("octave starts and continues from far left", () => Crowded(k => new OctaveShiftRecord { kind = k % 2 == 0 ? 8 : 0, startPosition = Left, endPosition = FarRight }),
                null),
            ("ties ending 65535 measures on", () => Crowded(k => new TieRecord { position = Left, endMeasure = FarRight, endPosition = Right, height = Right }),
                null),
            ("wedges from far left to far right", () => Crowded(k => new WedgeRecord { kind = k % 2 == 0 ? 0x00 : 0x40, position = Left, endPosition = Right, wedgeHeight = Right }),
                null),
            // texts of the file quoted in a reason are cut
            ("a rhythm setting of 60,000 characters without a voice", () => Bytes(s => s.trailing.Add(new TitleChunk { strings = new[] { "jiezou=" + new string('8', 60000), "", "", "" } })),
                @"^TITL chunk at byte \d+: rhythm setting ""jiezou=8{293}… \(60007 characters\)"" without a voice$"),
        }.Select(f => new object[] { f.name, f.file, f.reason });

        /// <summary>Measure 0 of track 0 with 100 of each record made by <paramref name="make"/> (k: its number).</summary>
        static byte[] Crowded(Func<int, TypedRecord> make) =>
            Bytes(s => s.With(0, 0, Enumerable.Range(0, 100).Select(make).ToArray()));

        const int Left = -32768, FarRight = 65535, Right = 32767;

        static byte[] Without(byte[] b, string tag, int index)
        {
            ScoreItem it = ScoreItems.Scan(b).Single(i => i.Tag == tag && i.Index == index);
            return b[..it.Start].Concat(b[it.End..]).ToArray();
        }

        /// <summary>A null reason: the file loads with its eight notes.</summary>
        [Theory]
        [MemberData(nameof(Files))]
        public void A_damaged_file_is_refused_with_its_reason_in_every_class(string name, Func<byte[]> file, string reason)
        {
            var bed = new LoadBed(Score().ToBytes(), hands: false);
            byte[] bytes = file();
            foreach (ScoreClass cls in Enum.GetValues<ScoreClass>())
            {
                LoadResult r = bed.Load(bytes, cls, hands: false);
                Assert.True(r.outcome != Outcome.Fault, $"{name}, {cls}: {r}");
                if (reason == null) Assert.True(r.outcome == Outcome.Loaded && r.noteOns == 8, $"{name}, {cls}: {r}");
                else
                {
                    Assert.True(r.outcome == Outcome.Refused, $"{name}, {cls}: {r}");
                    Assert.Matches(reason, r.reason);
                    Assert.True(r.reason.Length <= MaxReason, $"{name}, {cls}: a reason of {r.reason.Length} characters");
                }
                Assert.True(r.allocated < AllocationBound, $"{name}, {cls}: {r.allocated} bytes allocated");
            }
        }
    }
}
