/*
 * Pins down the coordinates the score reader computes: prefix widths, measure starts and lengths,
 * screen bounds, tick offsets and staff centres. Most tests build a small score in memory, change
 * a few fields and pass it to Load, which sets a 1920 × 1080 screen, walks the bytes and fails on
 * a reader error. OveParse gives its layout through measData, lineData and oneScreenLine,
 * OveParse2 through pageData. The last test goes through OveFile2 instead and looks at the static
 * lists in OveData, so the class shares a collection with other users of static state and does not
 * run in parallel with them.
 */
using Overture;
using Quorin.OveWriting;
using static Overture.OveEnum;
using static Quorin.Tests.OveReader.ScoreFixtures;

namespace Quorin.Tests.OveReader
{
    [Collection("static state")]
    public class LayoutTests
    {
        /// <summary>
        /// The widths add up from a base of 3: a one-digit numerator adds 15, a two-digit one 20
        /// and each accidental 9, so (3, 5) gives 3 + 27 + 15 = 45. Numerator 1000 and the keys 8,
        /// 1000 and 10000 add nothing, while 13 and -13 take the room of three accidentals.
        /// </summary>
        [Theory]
        [InlineData(0, 4, 18)]
        [InlineData(0, 1000, 3)]
        [InlineData(0, 12, 23)]
        [InlineData(3, 5, 45)]
        [InlineData(-2, 1000, 21)]
        [InlineData(13, 1000, 30)]
        [InlineData(-13, 1000, 30)]
        [InlineData(8, 1000, 3)]
        [InlineData(1000, 1000, 3)]
        [InlineData(10000, 1000, 3)]
        public void Prefix_widths(int key, int numerator, float width) =>
            Assert.Equal(width, OveReaderCore.MeasOffset(key, numerator));

        [Fact]
        public void One_line_measures_share_the_line_by_bar_length()
        {
            OveScore s = OveScore.Simple(2);
            s.tracks[0].keyCode = TrackChunk.KeyCode(2);
            s.measures[0].meas.barLength = 300;
            s.measures[1].meas.barLength = 100;
            OveReaderCore r = Load("OveParse", s);
            Assert.Equal(new float[] { 54, 3 }, r.measData.Select(m => m.measTempiKeyOffset));
            Assert.Equal(new[] { 400, 400 }, r.measData.Select(m => m.measLineLength));
            // The bar lengths split 800 units in proportion, on top of each measure's own prefix:
            // 54 + 800 × 300 / 400 = 654 and 3 + 800 × 100 / 400 = 203. The line then ends at 654
            // + 203 + 60 = 917; the 60 is MyOffset, which measStartX leaves out.
            Assert.Equal(new float[] { 654, 203 }, r.measData.Select(m => m.measLength));
            Assert.Equal(new float[] { 0, 654 }, r.measData.Select(m => m.measStartX));
            Assert.Equal((0f, 917f), (r.lineData[0].leftXoffset, r.lineData[0].rightXoffset));

            // 800 × 100 / 300 is truncated before it becomes a float.
            s.measures[0].meas.barLength = 200;
            Assert.Equal(3 + 266, Load("OveParse", s).measData[1].measLength);
        }

        [Fact]
        public void Note_positions_inside_a_one_line_measure()
        {
            OveReaderCore r = Load("OveParse", OveScore.Simple(2));
            Meas m = r.measData[1];
            float left = m.measStartX + r.MyOffset;
            // Positions run linearly from -64 at the end of the prefix to 1024 at the end of the
            // measure, so 480 lies (480 + 64) / 1088 of the way along, exactly the middle.
            Assert.Equal(left + m.measTempiKeyOffset, r.NoteDataOffset(1, -64));
            Assert.Equal(left + m.measLength, r.NoteDataOffset(1, 1024), 3);
            Assert.Equal(left + m.measTempiKeyOffset + (m.measLength - m.measTempiKeyOffset) / 2, r.NoteDataOffset(1, 480), 3);
        }

        [Theory]
        [InlineData(1, new[] { 0 })]
        [InlineData(2, new[] { 0 })]
        [InlineData(3, new[] { 0, 2 })]
        [InlineData(4, new[] { 0, 2 })]
        [InlineData(5, new[] { 0, 2, 4 })]
        public void Screens_hold_two_lines_each(int lines, int[] firstLines)
        {
            OveReaderCore r = Load("OveParse", OveScore.Simple(Enumerable.Repeat(1, lines).ToArray()));
            Assert.Equal(firstLines.Select(i => r.lineData[i].leftXoffset), r.oneScreenLine.Select(x => x[0]));
            float firstWidth = r.oneScreenLine[0][1] - r.oneScreenLine[0][0];
            // A lone line has no second line to end the screen at, so the right bound is three
            // times the line's own right offset.
            if (lines == 1) Assert.Equal(3 * r.lineData[0].rightXoffset, r.oneScreenLine[0][1]);
            else Assert.Equal(r.lineData[1].rightXoffset, r.oneScreenLine[0][1]);
            // With an odd count the last screen holds a single line but keeps the width of the
            // first, two-line screen.
            if (lines % 2 == 1 && lines > 1) Assert.Equal(firstWidth, r.oneScreenLine[^1][1] - r.oneScreenLine[^1][0]);
        }

        [Fact]
        public void Pickup_ticks_are_shifted_to_the_short_measure()
        {
            OveScore s = OveScore.Simple(2);
            s.measures[0].meas.pickup = true;
            s.measures[0].meas.barTicks = 480;
            OveReaderCore r = Load("OveParse", s);
            // The pickup keeps the full 1920 ticks of its measure although it lasts only 480.
            // CurrentTickCount takes off the difference of 1440, so 1440 maps to 0 and 1920 to
            // 480, where the next measure begins.
            Assert.Equal(1920, r.measData[0].measCondTickCount);
            Assert.Equal(0, r.CurrentTickCount(1440, 0));
            Assert.Equal(480, r.CurrentTickCount(1920, 0));
            Assert.Equal(480 + 240, r.CurrentTickCount(240, 1));
        }

        [Fact]
        public void Beam_ends_find_their_staff_centres()
        {
            OveReaderCore r = Load("OveParse", OveScore.Simple(1));
            // Up and Down pick the staff one above or below the given one, and None the staff
            // itself. From staff 1 that gives staff 0 at staffCenter, or a place two gaps of 130
            // lower; this class works by spacing alone, so no such staff has to exist. An
            // undefined beam type gives 0.
            Assert.Equal(r.staffCenter, r.BeamStartCeant(BeamType.LeftUp_RightDown, 1));
            Assert.Equal(r.staffCenter - 2 * 130, r.BeamEndCeant(BeamType.LeftUp_RightDown, 1));
            Assert.Equal(r.staffCenter - 130, r.BeamEndCeant(BeamType.LeftNone_RightNone, 1));
            Assert.Equal(0, r.BeamStartCeant((BeamType)9, 1));

            OveReaderCore p = Load("OveParse2", OveScore.Simple(1));
            Line line = p.pageData[0].line[0];
            Assert.Equal(line.staff[0].centerOffsetY, p.BeamStartCeant(BeamType.LeftUp_RightNone, 1, 0, 0));
            Assert.Equal(line.staff[1].centerOffsetY, p.BeamEndCeant(BeamType.LeftUp_RightNone, 1, 0, 0));
            // In the page class the centre comes from the line's staves, so going up from staff 0
            // is a format error and not a computed place.
            Assert.Throws<OveFormatException>(() => p.BeamStartCeant(BeamType.LeftUp_RightNone, 0, 0, 0));
        }

        [Fact]
        public void Page_lines_keep_room_for_clef_key_and_opening_time()
        {
            OveScore s = OveScore.Simple(2, 2);
            s.pages[0].width = 1000;
            foreach (LineSpec l in s.lines)
            {
                l.line.leftX = 0;
                l.line.rightX = 0;
                l.staves[0].keyCode = TrackChunk.KeyCode(-3);
            }
            s.measures[0].meas.barLength = 300;
            s.measures[1].meas.barLength = 100;
            OveReaderCore r = Load("OveParse2", s);
            Line first = r.pageData[0].line[0], second = r.pageData[0].line[1];
            Assert.Equal(950, first.lineLenghtRead);
            Assert.Equal(400, first.lineMeasLenghtCount);
            // U is what the measures share after the prefix: 950 - 117 = 833, split 300 : 100 into
            // 624.75 and 208.25. The first measure starts at 25 + 117 = 142, and 142 + 833 = 975
            // is the line's right end. The second line has no opening time, so it saves the 30 and
            // its two equal measures get 431.5 each.
            float U = 950 - 27 - 60 - 30;
            Assert.Equal(new[] { U * 300 / 400, U * 100 / 400 }, first.meas.Select(m => m.measLength));
            Assert.Equal(0 + 25 + 27 + 60 + 30, first.meas[0].measStartX);
            Assert.Equal(first.meas[0].measStartX + first.meas[0].measLength, first.meas[1].measStartX);
            Assert.Equal(25 + 27 + 60, second.meas[0].measStartX);
            Assert.Equal((950 - 27 - 60) / 2f, second.meas[0].measLength);

            // The opening signature (numerator + 1000) takes no room; a changed one takes 40 units.
            Assert.Equal(first.meas[0].measStartX, r.NoteDataOffset(0, 0, 0, -64));
            // The loaded measure is edited in place, so the offset has to be worked out from its
            // current fields at each call.
            second.meas[1].numerator = 3;
            Assert.Equal(second.meas[1].measStartX + 40, r.NoteDataOffset(0, 1, 1, -64));
            second.meas[1].key = 12;
            Assert.Equal(second.meas[1].measStartX + 40 + 28, r.NoteDataOffset(0, 1, 1, -64));
        }

        /// <summary>A load publishes its own layout's lists and empties the other layout's, so that a score
        /// read earlier in the other layout is not kept alive (and never read) behind the one shown.</summary>
        [Theory]
        [InlineData("OveParse2", "OveParse")]
        [InlineData("OveParse4", "OveParse3")]
        [InlineData("OveParse", "OveParse2")]
        [InlineData("OveParse3", "OveParse4")]
        public void A_load_lets_the_other_layouts_score_go(string first, string second)
        {
            // The first load happens in a method of its own, so that no local here still refers to
            // that reader when the collector runs.
            WeakReference[] earlier = LoadAndTrack(first);
            OveReaderCore r = Create(second);
            Assert.True(r.OveFile2(OveScore.Simple(2, 2).ToBytes()), r.error);
            if (r.IsOneLine)
            {
                Assert.Empty(OveData.PageData);
                Assert.Empty(OveData.MYstaff);
                Assert.NotEmpty(OveData.ScreenLine);
            }
            else
            {
                Assert.Empty(OveData.ScreenLine);
                Assert.Empty(OveData.OneScreenLine);
                Assert.NotEmpty(OveData.PageData);
            }
            // The second collection picks up what was only released once the finalizers had run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.All(earlier, w => Assert.False(w.IsAlive, "the earlier score's lists are still alive"));
        }

        /// <summary>
        /// Inlined into the test, the reader's local could stay reachable from the caller's frame
        /// and keep the lists alive. Only weak references leave this method, and they do not hold
        /// their targets.
        /// </summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static WeakReference[] LoadAndTrack(string cls)
        {
            ResetScreen();
            OveReaderCore r = Create(cls);
            Assert.True(r.OveFile2(OveScore.Simple(2, 2).ToBytes()), r.error);
            return r.IsOneLine
                ? new[] { new WeakReference(OveData.ScreenLine), new WeakReference(OveData.OneScreenLine) }
                : new[] { new WeakReference(OveData.PageData), new WeakReference(OveData.MYstaff) };
        }
    }
}
