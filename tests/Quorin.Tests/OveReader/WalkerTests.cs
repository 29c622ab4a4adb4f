/*
 * Checks how the reader walks the chunks of a file and hands their contents to the right measure,
 * line, staff and track. Scores are built with OveScore, altered, turned into bytes and read by
 * Load, or by Walk where an error is expected or the outcome lies in static state. The one-line
 * class OveParse is the usual subject; the page class OveParse2 and the numbered classes come in
 * where their results differ. Screen size, tempo and pages per screen are static, so the tests
 * must not run beside others that use them.
 */
using Overture;
using Quorin.Core;
using Quorin.OveWriting;
using static Overture.OveEnum;
using static Quorin.Tests.OveReader.ScoreFixtures;

namespace Quorin.Tests.OveReader
{
    [Collection("static state")]
    public class WalkerTests
    {
        [Fact]
        public void Smallest_complete_file_in_a_one_line_class()
        {
            OveScore s = OveScore.Simple(1);
            s.pages.Clear();
            // Neither pages nor staves are needed by a one-line class, which takes its clefs and
            // keys from the tracks.
            s.lines[0].staves.Clear();
            OveReaderCore r = Load("OveParse", s);
            Assert.Single(r.measData);
            Assert.Single(r.lineData);
            Assert.Single(r.oneScreenLine);
            Assert.Single(r.measData[0].measBdatData[0].noteData);
            Assert.Single(r.measData[0].measBdatData[1].noteData);
            // The empty second track is given a whole rest at position 512, 6 above its staff
            // centre of 845 - 130 = 715. The numbered class below adds no such rest to the same
            // score.
            Note rest = r.measData[0].measBdatData[1].noteData[0][0];
            Assert.False(rest.isNote);
            Assert.Equal(NoteType.Note_Whole, rest.noteType);
            Assert.Equal(r.NoteDataOffset(0, 512), rest.noteX);
            Assert.Equal(845 + 6 - 130, rest.noteY);
            MidEvent mark = Assert.Single(r.midiEvList);
            Assert.Equal(EventMarks.TimeSignatureMark, mark.eventType);
            Assert.Equal(-1, mark.startTime);
            Assert.Equal(251, r.measStart.eventType);

            OveReaderCore numbered = Load("OveParse3", s);
            Assert.All(numbered.measData[0].measBdatData, d => Assert.Empty(d.noteData));
        }

        [Fact]
        public void Chunk_grammar_separators_bare_and_unknown_tags()
        {
            OveScore s = OveScore.Simple(2);
            s.separators = true;
            s.leading.Add(new RawChunk("LYRC", new byte[] { 1, 2, 3 }));
            s.trailing.Add(new RawChunk("ENGR", new byte[5]));
            byte[] plain = s.ToBytes();
            // After a complete score, bare tags, an unknown tag, a further chunk and a closing
            // separator must all be passed over without an error.
            var w = new OveWriter().Raw(plain).Tag("OVER").Tag("ZZZZ").Chunk("FNTS", new byte[2]).Separator();
            OveReaderCore r = Walk("OveParse", w.ToArray());
            Assert.Null(r.error);
            Assert.Equal(2, r.measData.Count);

            // Separators alone are valid grammar but no score: the lists are empty rather than
            // null, and the error names the chunk that was not found.
            OveReaderCore sep = Walk("OveParse", OveWriter.SeparatorBytes);
            Assert.Empty(sep.trakHead);
            Assert.Empty(sep.midiEvList);
            Assert.Equal("not a score file: no OVSC chunk", sep.error);
            // These five stray bytes at the end are not skipped like a whole separator; the walk
            // must end with an error.
            byte[] cut = new OveWriter().Raw(plain).Raw(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0 }).ToArray();
            Assert.NotNull(Walk("OveParse", cut).error);
        }

        [Fact]
        public void One_line_cursors_over_lines_of_three_and_two_measures()
        {
            OveScore s = OveScore.Simple(3, 2);
            int[] lengths = { 100, 200, 300, 50, 150 };
            for (int i = 0; i < 5; i++) s.measures[i].meas.barLength = lengths[i];
            OveReaderCore r = Load("OveParse", s);
            // Each measure carries the total of its own line, 100 + 200 + 300 = 600 and 50 + 150 =
            // 200. The ticks run on across the line break in steps of 1920, so the measure cursor
            // must not restart with a new line.
            Assert.Equal(new[] { 600, 600, 600, 200, 200 }, r.measData.Select(m => m.measLineLength));
            Assert.Equal(new[] { 0, 1920, 3840, 5760, 7680 }, r.measData.Select(m => m.tickBegin));
            Assert.All(r.measData, m => Assert.Equal(ClefType.Clef_Bass, m.clef[1]));
            Assert.All(r.measData, m => Assert.Single(m.measBdatData[1].noteData));
            Assert.Equal(5, Marks(r, EventMarks.TimeSignatureMark).Count);
            Assert.Equal(r.lineData[0].rightXoffset, r.lineData[1].leftXoffset);
            // Line bounds include MyOffset while measStartX does not, so it has to be added before
            // the two can be compared.
            Assert.Equal(r.MyOffset + r.measData[3].measStartX, r.lineData[1].leftXoffset);
        }

        [Fact]
        public void Page_cursors_staves_and_minimum_gaps()
        {
            OveScore s = OveScore.Simple(1, 1, 1, 1);
            // The four lines are dealt out by the pages' line counts: two to the first page and
            // two to the second.
            s.pages[0].lineCount = 2;
            s.pages.Add(new PageChunk { lineCount = 2 });
            // Line (0,1): staff 0 only 100 below the staff 1 of line (0,0); staff 1 only 100 below its staff 0.
            s.lines[0].line.yOffset = 100;
            s.lines[1].line.yOffset = 100;
            s.lines[1].staves[0].yOffset = 250;
            s.lines[1].staves[1].yOffset = 350;
            OveReaderCore r = Load("OveParse2", s);
            Assert.Equal(2, r.pageData.Count);
            Assert.All(r.pageData.SelectMany(p => p.line), l => Assert.Single(l.meas));
            Line l0 = r.pageData[0].line[0], l1 = r.pageData[0].line[1];
            Assert.Equal(ClefType.Clef_Bass, l0.staff[1].clef);
            Assert.Equal(ClefType.Clef_Bass, r.pageData[1].line[1].staff[1].clef);
            // Y falls going down the page. The file asks for gaps of 100, which are widened to the
            // minimum: 150 from the last staff of the line above, 130 between the staves of one
            // line.
            Assert.Equal(l0.staff[1].centerOffsetY - 150, l1.staff[0].centerOffsetY);
            Assert.Equal(l1.staff[0].centerOffsetY - 130, l1.staff[1].centerOffsetY);
            Assert.Equal(1414, r.pageData[0].pageHeight);
            Assert.All(Measures(r), m => Assert.Single(m.measBdatData[1].noteData));

            // A third staff per line is read and dropped when the score has three tracks.
            OveScore three = OveScore.Simple(1, 1);
            three.tracks.Add(new TrackChunk { clef = 4 });
            // If the surplus staff were not consumed, the second line would start with the first
            // line's third staff and its staff 1 would get the wrong clef.
            foreach (LineSpec l in three.lines) l.staves.Add(new StaffChunk { clef = 4 });
            OveReaderCore r3 = Load("OveParse2", three);
            Assert.Equal(ClefType.Clef_Bass, r3.pageData[0].line[1].staff[1].clef);
        }

        [Fact]
        public void Lines_of_one_staff_keep_their_own_places_below_each_other()
        {
            OveScore s = OveScore.Simple(1, 1, 1);
            s.tracks.RemoveAt(1);
            // The line's staff count has to go down with the removed chunk, as the reader uses it
            // to tell how many staves belong to the line.
            foreach (LineSpec l in s.lines) { l.staves.RemoveAt(1); l.line.staffCount = 1; }
            OveReaderCore r = Load("OveParse2", s);
            var lines = r.pageData[0].line;
            Assert.All(lines, l => Assert.Equal(1, l.staffCount));
            // each line lies below the one before, at least the minimum gap below it, never measured from the
            // staff 1 a line of one staff does not have
            for (int i = 1; i < lines.Length; i++)
                Assert.InRange(lines[i].staff[0].centerOffsetY, 0, lines[i - 1].staff[0].centerOffsetY - 150);
        }

        [Fact]
        public void Measure_data_of_a_third_track_is_ignored()
        {
            OveScore s = OveScore.Simple(2);
            s.tracks.Add(new TrackChunk { clef = 4 });
            OveReaderCore r = Load("OveParse", s);
            // The marks are counted per measure and not per track, so a third track leaves them at
            // two.
            Assert.Equal(2, Marks(r, EventMarks.TimeSignatureMark).Count);
            Assert.All(r.measData, m => Assert.Equal(ClefType.Clef_Bass, m.clef[1]));
        }

        [Fact]
        public void Track_chunks_give_heads_instruments_and_transposition()
        {
            OveScore s = OveScore.Simple(1);
            s.tracks[0] = new TrackChunk { clef = 0, keyCode = TrackChunk.KeyCode(3), transpose = -12, instrument = 200 };
            s.tracks[1] = new TrackChunk { clef = 1, keyCode = TrackChunk.KeyCode(-2), instrument = 5 };
            OveReaderCore r = Load("OveParse", s);
            Assert.Equal(new[] { 3, -2 }, r.trakHead.Select(t => t.key));
            // An instrument of 200 comes out as 0, while 5 is kept as it is.
            Assert.Equal(new[] { 0, 5 }, r.yueqi);
            Assert.Equal(new[] { -12, 0 }, r.pitchShift);
            Assert.Equal(3, r.measData[0].key);
            // Key 3 takes 3 × 9 = 27 of the prefix; the other 36 are there whatever the key, as
            // the 54 for key 2 in LayoutTests shows.
            Assert.Equal(27 + 18 + 18, r.measData[0].measTempiKeyOffset);
            Assert.Empty(Load("OveParse2", s).pitchShift);
        }

        /// <summary>
        /// Codes up to 7 are flats and map to the negated code; from 8 on they are sharps and map
        /// to the code less 7, so 8 gives 1 and 14 gives 7.
        /// </summary>
        [Theory]
        [InlineData(0, 0)]
        [InlineData(3, -3)]
        [InlineData(7, -7)]
        [InlineData(8, 1)]
        [InlineData(14, 7)]
        public void Key_codes_map_to_keys(int code, int key) => Assert.Equal(key, OveReaderCore.OveKeyToKey(code));

        [Fact]
        public void Default_tempo_comes_from_the_first_measure_except_in_OveParse()
        {
            OveScore s = OveScore.Simple(2);
            s.measures[0].meas.tempo100 = 50;
            s.measures[1].meas.tempo100 = 9000;
            s.measures[1].cond.records.Add(new TempoCond { tempo100 = 7200 });
            Walk("OveParse2", s);
            // 90 is the second measure's 9000 / 100; the 50 of the first measure does not end up
            // as the tempo. OveParse instead arrives at the tempo condition's 7200 / 100 = 72.
            // Walk sets speed back to 0 each time, so the second result owes nothing to the first.
            Assert.Equal(90, ScenePublicVar.speed);
            Walk("OveParse", s);
            Assert.Equal(72, ScenePublicVar.speed);
        }

        [Fact]
        public void Screen_shape_sets_lines_per_screen_and_pages_per_screen()
        {
            (int w, int h) saved = (ScoreScreen.width, ScoreScreen.height);
            int savedPages = ScenePublicVar.oneScreenPage;
            try
            {
                // The constructors read the screen size, so it has to be set before each object is
                // made. At 2400 × 1080 three lines fit on a screen, at 1920 × 1080 two.
                ScoreScreen.width = 2400; ScoreScreen.height = 1080;
                Assert.Equal(3, new OveParse().oneScreenLineCount);
                Assert.Equal(70, new OveParse3().staffSpace);
                ScoreScreen.width = 1920;
                Assert.Equal(2, new OveParse().oneScreenLineCount);
                ScenePublicVar.oneScreenPage = 1;
                ScoreScreen.width = 2560; ScoreScreen.height = 1440;
                // The object is made only for its effect on the static page count: a 2560 × 1440
                // screen leaves it at 1, the wider shape of 2560 × 1080 sets it to 4.
                new OveParse2();
                Assert.Equal(1, ScenePublicVar.oneScreenPage);
                ScoreScreen.height = 1080;
                new OveParse4();
                Assert.Equal(4, ScenePublicVar.oneScreenPage);
                var p = new OveParse();
                p.SetStaffCenter();
                // With a height of 1080 the centre is 35 + 1080 × 3 / 4 = 845, and the second
                // staff lies 130 below at 715.
                Assert.Equal(845, p.staffCenter);
                Assert.Equal(715, p.OneLineStaffCenter(1));
                Assert.Equal(60, p.MyOffset);
                Assert.Equal(30, new OveParse3().MyOffset);
            }
            finally
            {
                (ScoreScreen.width, ScoreScreen.height) = saved;
                // Put back even when an assertion fails, since later tests read the same static
                // values.
                ScenePublicVar.oneScreenPage = savedPages;
            }
        }
    }
}
