/*
 * Builds small page scores with PageFixture, edits them, draws them in staff notation and compares
 * glyphs, lines and texts read back through SceneProbe with positions worked out by hand.
 * DrawingTest supplies a fresh scene before each test and cleans up after it. The expected numbers
 * share one geometry: pages 1000 wide with margins of 25, staves 130 apart, and a first line on
 * page 0 that is indented by 100. An edit must be made before the drawing, which is why it is
 * passed to Drawn as a callback.
 */
using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Render;
using static Overture.OveEnum;
using static Quorin.Tests.PagesAndNumbered.SceneProbe;
using static Quorin.Tests.PagesAndNumbered.PageFixture;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>Staff notation in pages: page offsets, the frame of each line, running measure numbers, signatures and the staff rectangles.</summary>
    [Collection("static state")]
    public class StaffPagesTests : DrawingTest
    {
        /// <summary>
        /// Distance between two staff lines; the outer lines lie 2 * 12 = 24 from a staff's centre.
        /// </summary>
        const int LS = 12;

        public StaffPagesTests() : base(JwpNote.WuXianPu) { }

        /// <summary>
        /// The edit runs on the built score just before DrawMusic, so changes made to the returned
        /// score don't show in the scene.
        /// </summary>
        static StaffPages Drawn(int pages, int lines, int measures, Action<StaffPages> edit = null, int key = 0) =>
            DrawnPages(pages, lines, measures, edit, key);

        /// <summary>
        /// Top line of the line's upper staff, where system lines and barlines begin.
        /// </summary>
        static float T(int line) => StaffY(line, 0) + 2 * LS;
        /// <summary>
        /// Bottom line of its lower staff, where they end.
        /// </summary>
        static float B(int line) => StaffY(line, 1) - 2 * LS;

        [Fact]
        public void The_second_page_lies_one_page_width_to_the_right()
        {
            // Both pages get a note with the same noteX of 700, so any difference in the drawing
            // comes from the page offset alone.
            var s = Drawn(2, 1, 2, s =>
            {
                foreach (var page in s.pageData)
                    page.line[0].meas[1].measBdatData[0].noteData.Add(new[] { new Note { isNote = true, noteX = 700, noteY = StaffY(0, 0), noteType = NoteType.Note_Whole, noteClef = ClefType.Clef_Treble, noteStaffCenter = StaffY(0, 0), noteAccidental = AccidentalType.UnShow } });
            });
            Assert.Equal(0, s.PageOffset(0));
            Assert.Equal(1000, s.PageOffset(1));
            var heads = Named("WholeNote").Select(g => g.x).OrderBy(x => x).ToArray();
            Assert.Equal(new[] { 700f, 1700f }, heads);
            // The clefs of both staves share one x, so Distinct leaves one value per page: 155 on
            // the indented first line and 1055 on page 1.
            var clefs = Glyphs().Where(g => g.obj == "Clef").Select(g => g.x).Distinct().OrderBy(x => x).ToArray();
            Assert.Equal(new[] { 100f + 25 + 30, 1000f + 25 + 30 }, clefs); // page 1's line has no left offset
            var bold = Lines().Where(l => Near(l.w, 5)).ToList();
            // Single also shows that page 0 has no closing line; the one found stands at 1975, the
            // right edge of page 1.
            var closing = Assert.Single(bold);
            Assert.True(Is(closing, 1000 + 1000 - 25, T(0), 1000 + 1000 - 25, B(0)));
            // staff lines of page 1 run from its left edge to its right edge
            Assert.Contains(Lines(), l => Near(l.w, 1) && Is(l, 1025, T(0), 1975, T(0)));
        }

        [Fact]
        public void Measure_numbers_run_on_across_lines_and_pages()
        {
            var s = Drawn(2, 2, 3);
            // 2 pages * 2 lines * 3 measures use the numbers 1 to 12, and the counter is left at
            // the next one.
            Assert.Equal(13, s.measNO);
            var nums = Glyphs().Where(g => g.obj == "meas1").ToList();
            var first = s.pageData[1].line[0].meas[0];
            // measure 7 is the first of page 1: at its barline x plus the page offset, 10 above the top line
            Assert.Contains(nums, g => g.glyph == "7" && At(g, first.measStartX + 1000, T(0) + 10));
            // The last measure is number 12, so its digits 1 and 2 stand 10 apart.
            var last = s.pageData[1].line[1].meas[2];
            Assert.Contains(nums, g => g.glyph == "1" && At(g, last.measStartX + 1000, T(1) + 10));
            Assert.Contains(nums, g => g.glyph == "2" && At(g, last.measStartX + 1010, T(1) + 10));
        }

        [Fact]
        public void A_line_starts_with_its_system_line_clefs_brace_and_key_but_no_barline_at_the_first_measure()
        {
            // Key 2 means two sharps. The second line is examined because it has no indent, which
            // puts its left edge at 25.
            var s = Drawn(1, 2, 2, key: 2);
            var line = s.pageData[0].line[1];
            float x0 = line.meas[0].measStartX, x1 = line.meas[1].measStartX;
            // Keeps only upright lines that run the full height of this system, whether barlines
            // or system lines.
            var bars = Lines().Where(l => Near(l.a.X, l.b.X) && Near(l.a.Y, T(1)) && Near(l.b.Y, B(1))).Select(l => l.a.X).ToList();
            Assert.DoesNotContain(bars, x => Near(x, x0));
            Assert.Contains(bars, x => Near(x, x1));
            Assert.Contains(bars, x => Near(x, 25)); // the left system line
            Assert.Contains(bars, x => Near(x, 975)); // the right one
            // The brace is centred between the staves, 130 / 2 = 65 below the upper centre. Its
            // height of 178 is the staff distance plus 24 above and below, giving a scale of about
            // 5.353.
            var brace = Named("Brace").Single(g => Near(g.y, StaffY(1, 0) - 65));
            Assert.True(Near(brace.x, 15));
            Assert.Equal((130 + 48) * 4 / 133f, brace.scale.Y, 3);
            // The first treble sharp sits exactly on T(1), so the strict comparison needs the
            // extra 30; the lower bound B(1) and this upper one keep out the sharps of the first
            // line.
            var sharps = Named("Sharp").Where(g => g.obj == "KeySharp" && g.y > B(1) && g.y < T(1) + 30).ToList();
            Assert.Equal(4, sharps.Count); // two on each staff, from leftMargin + 60
            Assert.Contains(sharps, g => At(g, 85, StaffY(1, 0) + 24));
            // The second sharp follows 9 to the right and three half spaces lower.
            Assert.Contains(sharps, g => At(g, 94, StaffY(1, 0) + 6));
            Assert.Contains(sharps, g => At(g, 85, StaffY(1, 1) + 12)); // bass column
            Assert.Contains(Glyphs(), g => g.glyph == "BassClef" && At(g, 55, StaffY(1, 1)));
            // the opening time signature stands only on the first line of the first page, after its key
            var time = Glyphs().Where(g => g.obj == "Time").ToList();
            // One digit above and one below on each of two staves.
            Assert.Equal(4, time.Count);
            Assert.All(time, g => Assert.True(g.y > B(0) && g.y < T(0)));
            // The x adds the indent 100, the margin 25, the key's start 60, two sharps of 9 and a
            // gap of 10, which makes 213.
            Assert.Contains(time, g => g.glyph == "4" && At(g, 100 + 25 + 60 + 18 + 10, StaffY(0, 0) + 12));
        }

        [Fact]
        public void Repeat_barlines_dots_and_the_volta_sit_lower_than_on_one_line()
        {
            var s = Drawn(1, 1, 2, s =>
            {
                // The second measure is used because the first one of a line draws no barline at
                // its start.
                var m = s.pageData[0].line[0].meas[1];
                m.measLeftBarline = BarlineType.Barline_RepeatLeft;
                m.measRightBarline = BarlineType.Barline_RepeatRight;
                m.RepeatJump = 1;
                m.repeat.Add(RepeatType.Repeat_DCAlFine);
                m.repeat.Add(RepeatType.Repeat_Segno);
            });
            var meas = s.pageData[0].line[0].meas[1];
            float x = meas.measStartX, e = x + meas.measLength, t = T(0);
            var l = Lines();
            // The thick stroke of the opening repeat stands 5 left of the measure's start.
            Assert.Contains(l, k => Near(k.w, 3) && Is(k, x - 5, t, x - 5, B(0)));
            // At the closing repeat the thick stroke lies on the measure's end and the thin one 4
            // before it.
            Assert.Contains(l, k => Near(k.w, 3) && Is(k, e, t, e, B(0)));
            Assert.Contains(l, k => Near(k.w, 1) && Is(k, e - 4, t, e - 4, B(0)));
            var dots = Named("Dot");
            // Two dots on each of two staves.
            Assert.Equal(4, dots.Count(d => Near(d.x, x + 2)));
            Assert.Equal(4, dots.Count(d => Near(d.x, e - 7)));
            // t - 18 is 6 above the upper staff's centre and B(0) + 30 is 6 above the lower one's:
            // the space over the middle line in both cases.
            Assert.Contains(dots, d => At(d, x + 2, t - 18));
            Assert.Contains(dots, d => At(d, x + 2, B(0) + 30));
            // The volta rises from 5 to 25 above the top line, then runs level to the end of the
            // measure.
            Assert.Contains(l, k => Is(k, x, t + 5, x, t + 25));
            Assert.Contains(l, k => Is(k, x, t + 25, e, t + 25));
            var digit = Named("1").Single(g => g.obj == "RepeatJump1");
            Assert.True(At(digit, x + 8, t + 16));
            // The volta digit hangs under the Finger parent, unlike the glyphs under NoteData, and
            // Glyphs reads both.
            Assert.Equal(IConstantInterface.Finger, digit.parent);
            Assert.True(At(Assert.Single(Named("DC")), e - 30, t + 20));
            Assert.True(At(Assert.Single(Named("Segno")), x + 20, t + 20));
        }

        [Fact]
        public void A_time_change_inside_a_line_and_the_key_20_after_it()
        {
            var s = Drawn(1, 1, 2, s =>
            {
                // A two-digit numerator over a single digit, together with a new key, tests both
                // the centring and the order of the signatures.
                var m = s.pageData[0].line[0].meas[1];
                m.numerator = 12; m.denominator = 8; m.key = -2;
            });
            var meas = s.pageData[0].line[0].meas[1];
            float x0 = meas.measStartX + 10;
            // Leaves out the opening time signature further left; the small tolerance keeps glyphs
            // standing exactly at x0.
            var time = Glyphs().Where(g => g.obj == "Time" && g.x >= x0 - 0.01f).ToList();
            Assert.Contains(time, g => g.glyph == "1" && At(g, x0, StaffY(0, 0) + 12));
            Assert.Contains(time, g => g.glyph == "2" && At(g, x0 + 15, StaffY(0, 1) + 12));
            // The digits of 12 are 15 apart, so the single 8 is shifted by half of that to stand
            // centred.
            Assert.Contains(time, g => g.glyph == "8" && At(g, x0 + 7.5f, StaffY(0, 1) - 12));
            var flats = Named("Flat");
            // Two flats on each of two staves. They start 20 after the time signature and are 9
            // apart, and the bass column sits one line space lower than the treble one.
            Assert.Equal(4, flats.Count);
            Assert.Contains(flats, g => At(g, x0 + 20, StaffY(0, 0) + 6));       // treble: on the middle line, half a space up
            Assert.Contains(flats, g => At(g, x0 + 29, StaffY(0, 0) + 18 + 6));
            Assert.Contains(flats, g => At(g, x0 + 20, StaffY(0, 1) - 12 + 6));  // bass
        }

        [Fact]
        public void Texts_stand_at_their_own_height_and_ties_on_the_given_staff()
        {
            Drawn(1, 2, 1, s =>
            {
                // Uses the second line, so a text or tie placed by the first line's staves would
                // miss the expected heights.
                var d = s.pageData[0].line[1].meas[0].measBdatData[1];
                d.bdatTxt.Add(new BdatText { startX = 300, startY = StaffY(1, 1) + 70, txt = "dolce" });
                d.tieData.Add(new Tie { xbegin = 300, xEnd = 400, leftLine = 2, rightLine = 2, height = 0, staff = 1 });
            });
            var t = Assert.Single(Texts());
            Assert.Equal(("dolce", 250), (t.text, t.size));
            Assert.True(At(new G("", "", t.x, t.y, default, ""), 300, StaffY(1, 1) + 70));
            // The curve is a band reaching 2 to either side of its middle, so 2 is taken off both
            // bounds before comparing.
            var curve = Assert.Single(Lines(), l => l.name == "Vector Curve");
            // a flat tie (height 0) one line space above the bass staff's centre, whatever its staff offset
            Assert.True(Math.Abs(curve.min.Y + 2 - (StaffY(1, 1) + 12)) < 0.1f && Math.Abs(curve.max.Y - 2 - (StaffY(1, 1) + 12)) < 0.1f);
        }

        [Fact]
        public void Page_heights_and_staff_rectangles_are_recorded()
        {
            var s = Drawn(2, 2, 1);
            foreach (var page in s.pageData)
            {
                // Both pages have the same heights, since page offsets move the drawing only along
                // x.
                Assert.Equal(T(0), page.upY);
                Assert.Equal(B(1), page.downY);
            }
            Assert.Equal(4, s.myStaff.Count);
            // With two lines per page, index 3 is the second line of the second page (both counted
            // from 0); its x range of 1025 to 1975 already includes the page offset.
            var r = s.myStaff[3];
            Assert.Equal((1, 1), (r.page, r.line));
            Assert.Equal((1025f, 1975f, T(1), B(1)), (r.left, r.right, r.top, r.botton));
        }

        [Fact]
        public void A_score_with_an_alto_clef_is_drawn_without_degree_digits_from_its_first_head()
        {
            // Replaces the mode set by the constructor; Dispose still restores the one saved
            // before the test.
            OveData.Jwp = JwpNote.GuDingJWP;
            Drawn(1, 1, 2, s =>
            {
                var line = s.pageData[0].line[0];
                Note N(ClefType c, float x) => new Note { isNote = true, noteX = x, noteY = StaffY(0, 0), noteType = NoteType.Note_Whole, noteClef = c, noteStaffCenter = StaffY(0, 0), noteAccidental = AccidentalType.UnShow };
                line.meas[0].measBdatData[0].noteData.Add(new[] { N(ClefType.Clef_Treble, 300) });
                line.meas[1].measBdatData[0].noteData.Add(new[] { N(ClefType.Clef_Alto, 700) });
            });
            // The alto clef comes only in the second measure, yet the treble head before it is
            // also a plain WholeNote, so the mode must change before any head is drawn.
            Assert.Equal(JwpNote.WuXianPu, OveData.Jwp);
            Assert.Equal(2, Named("WholeNote").Count);
        }

        [Fact]
        public void A_line_with_one_staff_fails_the_drawing()
        {
            // Built without Drawn, so that only the drawing itself runs inside the exception
            // check.
            var s = Build<StaffPages>(1, 1, 1);
            s.pageData[0].line[0].staff = new[] { s.pageData[0].line[0].staff[0] };
            Assert.ThrowsAny<Exception>(() => s.DrawMusic());
        }

        [Fact]
        public void The_transposition_label_left_of_the_first_measure()
        {
            var s = Drawn(1, 1, 1, s => s.titleKeyLabel = "1=bE");
            var t = Assert.Single(Texts());
            Assert.Equal(("1=bE", 300), (t.text, t.size));
            // The label is 50 left of the first barline position and 80 above the top staff line,
            // which is itself 24 above the centre.
            Assert.True(Near(t.x, s.pageData[0].line[0].meas[0].measStartX - 50) && Near(t.y, StaffY(0, 0) + 24 + 80));
            // The left system line of the first line is drawn by the parent line object itself, at
            // 100 + 25 = 125.
            Assert.Contains(Lines(), l => l.name == "Vector ParentLine" && Near(l.w, 3) && Is(l, 125, T(0), 125, B(0)));
        }
    }
}
