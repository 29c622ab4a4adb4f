/*
 * Checks what the readers make of a measure's condition records and barlines: time signatures,
 * repeat symbols, endings, tempos and records that are passed over. Each test edits a generated
 * score, loads it through a reader class chosen by name and compares the resulting marks and
 * measure fields. Edits have to precede Load, which reads the score as it then stands. Times are
 * in ticks, 1920 to a 4/4 measure, and many marks lie a few ticks before the boundary they belong
 * to.
 */
using Overture;
using Quorin.OveWriting;
using static Overture.OveEnum;
using static Quorin.Tests.OveReader.ScoreFixtures;

namespace Quorin.Tests.OveReader
{
    [Collection("static state")]
    public class ConditionTests
    {
        /// <summary>
        /// Builds a score with one measure per pair, in the order given.
        /// </summary>
        static OveScore WithSignatures(params (int num, int den)[] sigs)
        {
            OveScore s = OveScore.Simple(sigs.Length);
            for (int i = 0; i < sigs.Length; i++)
            {
                s.measures[i].cond.numerator = sigs[i].num;
                s.measures[i].cond.denominator = sigs[i].den;
            }
            return s;
        }

        [Fact]
        public void Unchanged_time_signatures_are_stored_as_sentinels()
        {
            OveScore s = WithSignatures((4, 4), (4, 4), (3, 4), (3, 4));
            OveReaderCore line = Load("OveParse", s);
            // Here 1000 replaces both numbers when the signature repeats. At a change both are
            // stored, so 4/4 to 3/4 keeps its 4 below.
            Assert.Equal(new[] { 4, 1000, 3, 1000 }, line.measData.Select(m => m.numerator));
            Assert.Equal(new[] { 4, 1000, 4, 1000 }, line.measData.Select(m => m.denominator));
            // The first measure also carries the key prefix of track 0 (C: 3 + 15).
            Assert.Equal(new float[] { 18 + 18, 3, 18, 3 }, line.measData.Select(m => m.measTempiKeyOffset));

            OveReaderCore pages = Load("OveParse2", s);
            // The page class adds 1000 to the value instead: a repeated 3 becomes 1003. Its first
            // measure is treated as a repeat too, hence 1004 at the start and in measStart.
            Assert.Equal(new[] { 1004, 1004, 3, 1003 }, Measures(pages).Select(m => m.numerator));
            Assert.Equal(new[] { 1004, 1004, 4, 1004 }, Measures(pages).Select(m => m.denominator));
            Assert.Equal(new[] { 1004, 1004, 3, 1003 }, Marks(pages, EventMarks.TimeSignatureMark).Select(e => e.vaule1));
            Assert.Equal(1004, pages.measStart.vaule1);

            OveScore sixes = WithSignatures((6, 4), (6, 8), (12, 8));
            // Going from 6/4 to 6/8 yields the sentinel although the denominator differs, because
            // the numerator stays 6. The offset is 3 for that measure, and 23 for 12/8 where 3/4
            // gave 18.
            Assert.Equal(new[] { 6, 1000, 12 }, Load("OveParse3", sixes).measData.Select(m => m.numerator));
            Assert.Equal(new float[] { 36, 3, 23 }, Load("OveParse3", sixes).measData.Select(m => m.measTempiKeyOffset));
            Assert.Equal(new[] { 1006, 1006, 12 }, Measures(Load("OveParse4", sixes)).Select(m => m.numerator));
        }

        [Fact]
        public void Barline_marks_lie_before_their_boundaries()
        {
            OveScore s = OveScore.Simple(2);
            s.measures[0].meas.leftBarline = 2;
            s.measures[0].meas.rightBarline = 3;
            s.measures[1].meas.leftBarline = 3;
            s.measures[1].meas.rightBarline = 2;
            foreach (string cls in ClassNames)
            {
                OveReaderCore r = Load(cls, s);
                // The boundaries are 0, 1920 and 3840, and the marks lie 2, 3, 1 and 1 ticks
                // before them. The differing distances fix the order of marks that share a
                // boundary.
                Assert.Equal(new[] { (240, -2), (243, 1917), (241, 1919), (242, 3839) },
                    r.midiEvList.Where(e => e.eventType != EventMarks.TimeSignatureMark).Select(e => ((int)e.eventType, e.startTime)));
                // Time signature marks lie one tick before their measure (0 - 1, 1920 - 1) and
                // carry the measure's index in voice.
                Assert.Equal(new[] { -1, 1919 }, Marks(r, EventMarks.TimeSignatureMark).Select(e => e.startTime));
                Assert.Equal(new[] { 0, 1 }, Marks(r, EventMarks.TimeSignatureMark).Select(e => e.voice));
            }
        }

        /// <summary>
        /// Columns are the stored code, the expected event type, its start and its vaule1. A start
        /// of -1 belongs to the measure's beginning; 1917 and 1919 lie 3 and 1 ticks before its
        /// end.
        /// </summary>
        [Theory]
        [InlineData(0, 252, -1, 0)]
        [InlineData(1, 246, -1, 0)]
        [InlineData(2, 253, 1919, 0)]
        [InlineData(3, 249, 1917, 0)]
        [InlineData(4, 250, 1917, 0)]
        [InlineData(5, 247, 1917, 0)]
        [InlineData(6, 248, 1917, 0)]
        [InlineData(7, 138, 1919, 120)]
        public void Repeat_symbols_make_their_marks(int code, int type, int start, int vaule1)
        {
            OveScore s = OveScore.Simple(1);
            // The text is two characters long for even codes and three for odd ones, so both
            // parities of length are stepped over before the tempo record.
            s.measures[0].cond.records.Add(new RepeatCond { code = code, text = code % 2 == 0 ? "ab" : "abc" });
            // Stored in hundredths and cut to a whole number: 9650 is 96.5 and is checked as 96.
            s.measures[0].cond.records.Add(new TempoCond { tempo100 = 9650 });
            OveReaderCore r = Load("OveParse", s);
            MidEvent mark = Assert.Single(r.midiEvList, e => e.eventType == type);
            Assert.Equal(start, mark.startTime);
            Assert.Equal(vaule1, mark.vaule1);
            Assert.Equal((RepeatType)(code + 1), Assert.Single(r.measData[0].repeat));
            // The record after the symbol is read from the right place.
            Assert.Equal(96, Assert.Single(Marks(r, EventMarks.TempoMark)).vaule1);
        }

        [Fact]
        public void Unknown_repeat_codes_are_kept_without_a_mark()
        {
            OveScore s = OveScore.Simple(1);
            // Code 8 is one past the last code that makes a mark. The single event left at the end
            // is the measure's time signature mark.
            s.measures[0].cond.records.Add(new RepeatCond { code = 8 });
            OveReaderCore r = Load("OveParse2", s);
            Assert.Equal(RepeatType.Repeat_Null, Assert.Single(Measures(r)[0].repeat));
            Assert.Single(r.midiEvList);
        }

        [Fact]
        public void Endings_are_first_or_second_by_the_repeat_barlines_passed()
        {
            OveScore s = OveScore.Simple(4);
            s.measures[0].meas.leftBarline = 2;
            // This ending comes before the closing repeat barline of its own measure and counts as
            // first; the next measure lies past that barline and counts as second.
            s.measures[2].cond.records.Add(new NumericEndingCond { text = "1." });
            s.measures[2].meas.rightBarline = 3;
            s.measures[3].cond.records.Add(new NumericEndingCond { text = "2" });
            OveReaderCore r = Load("OveParse", s);
            Assert.Equal(new[] { 0, 0, 1, 2 }, r.measData.Select(m => m.RepeatJump));
            // The third and fourth measures start at 3840 and 5760, and each mark lies one tick
            // earlier.
            Assert.Equal(3839, Assert.Single(Marks(r, EventMarks.FirstEndingMark)).startTime);
            Assert.Equal(5759, Assert.Single(Marks(r, EventMarks.SecondEndingMark)).startTime);
        }

        [Fact]
        public void Tempo_records_map_ticks_and_give_the_first_tempo()
        {
            OveScore s = OveScore.Simple(3);
            s.measures[0].meas.pickup = true;
            s.measures[0].meas.barTicks = 480;
            // A pickup of 480 ticks is the tail of a 1920-tick measure, so tick 1440 maps to 1440
            // - (1920 - 480) = 0. The tempo 0.5 is cut to 0.
            s.measures[0].cond.records.Add(new TempoCond { tick = 1440, tempo100 = 50 });
            s.measures[2].cond.records.Add(new TempoCond { tick = 240, tempo100 = 9600 });
            OveReaderCore r = Load("OveParse", s);
            Assert.Equal(new[] { (0, 0), (480 + 1920 + 240, 96) }, Marks(r, EventMarks.TempoMark).Select(e => (e.startTime, e.vaule1)));
            // In measStart the track field holds the starting tempo. The mark with tempo 0 is
            // passed over in favour of 96, and a score without tempo records gives 0.
            Assert.Equal(96, r.measStart.track);
            Assert.Equal(251, r.measStart.eventType);
            Assert.Equal(-1, r.measStart.startTime);
            Assert.Equal(0, Load("OveParse", OveScore.Simple(1)).measStart.track);
        }

        [Fact]
        public void Skipped_records_keep_later_records_in_step()
        {
            OveScore s = OveScore.Simple(1);
            var recs = s.measures[0].cond.records;
            // Eleven leading bytes, the last of them (index 10) being the count set below, then 16
            // bytes of items.
            recs.Add(new RawRecord(9, new byte[11 + 16]));
            recs.Add(new RawRecord(10, new byte[49]));
            recs.Add(new TextCond { text = "Allegro", listCounts = new[] { 1, 2 } });
            recs.Add(new TextCond { flags = 0x20, text = "x" });
            recs.Add(new RawRecord(37, new byte[40]));
            recs.Add(new RawRecord(48, new byte[19]));
            recs.Add(new RawRecord(22, new byte[5]));
            recs.Add(new RawRecord(99, new byte[3]));
            // Placed last on purpose: one wrong length among the records before it would shift the
            // reading and lose this tempo of 72.
            recs.Add(new TempoCond { tempo100 = 7200 });
            // the time-parameter record holds 2 items of 8 bytes: give its count byte
            ((RawRecord)recs[0]).Payload()[10] = 2;
            OveReaderCore r = Load("OveParse", s);
            Assert.Equal(72, Assert.Single(Marks(r, EventMarks.TempoMark)).vaule1);
        }
    }
}
