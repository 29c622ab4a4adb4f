/*
 * Checks what NumberedPages draws into the scene for numbered scores of one to three pages. Each
 * test builds and draws a score through Drawn, using the edit callback where a measure needs its
 * own notes, key or time, then reads the scene back with Texts, Glyphs, Lines and Named. Measures
 * and notes hold x relative to their own page, so an object on page index p is expected 1000 * p
 * further right. The notation mode is static state in OveData.Jwp and has to be set before
 * drawing; the base constructor receives ShouDiaoJianPu, and one test switches to GuDingJianPu.
 */
using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;
using static Quorin.Tests.PagesAndNumbered.SceneProbe;
using static Quorin.Tests.PagesAndNumbered.PageFixture;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>Numbered notation in pages: the staff page frame without staff lines, key labels at line starts, page-shifted digits.</summary>
    [Collection("static state")]
    public class NumberedPagesTests : DrawingTest
    {
        /// <summary>
        /// One staff line space: a staff reaches 2 * 12 = 24 above and below its centre, which is
        /// where the 24 in the expected heights comes from.
        /// </summary>
        const int LS = 12;

        public NumberedPagesTests() : base(JwpNote.ShouDiaoJianPu) { }

        /// <summary>
        /// Changes made by edit show up in the drawing, and the same score is returned so that a
        /// test can read positions such as measStartX from it.
        /// </summary>
        static NumberedPages Drawn(int pages, int lines, int measures, Action<NumberedPages> edit = null, int key = 0) =>
            DrawnPages(pages, lines, measures, edit, key);

        /// <summary>
        /// A quarter note with no written accidental; tests overwrite noteAccidental when they want
        /// a sign. The x is relative to the page, and the key is stored on the note separately from
        /// the key of the line.
        /// </summary>
        static Note Digit(float x, float y, int inLine, int midi, int key) =>
            new Note { isNote = true, noteX = x, noteY = y, noteInLine = inLine, noteMid = midi, noteType = NoteType.Note_Quarter, noteKey = key, noteClef = ClefType.Clef_Treble, noteAccidental = AccidentalType.UnShow };

        [Fact]
        public void Key_label_at_every_line_start_on_every_page()
        {
            Drawn(2, 2, 2, key: 2);
            var labels = Texts().Where(t => t.text == "1=D").ToList();
            Assert.Equal(4, labels.Count); // treble staff of each line only
            // The first line is indented by 100, so its label stands at 185 and those of other
            // lines at 85 within their page. The height is 30 above the top staff line, 54 above
            // the centre.
            Assert.Contains(labels, t => Near(t.x, 100 + 25 + 60) && Near(t.y, StaffY(0, 0) + 24 + 30));
            Assert.Contains(labels, t => Near(t.x, 25 + 60) && Near(t.y, StaffY(1, 0) + 54));
            Assert.Contains(labels, t => Near(t.x, 1000 + 25 + 60) && Near(t.y, StaffY(1, 0) + 54));
            Assert.All(labels, t => Assert.Equal(300, t.size));
            Assert.Empty(Named("Sharp"));
        }

        [Fact]
        public void The_first_line_keeps_the_place_of_the_key_for_the_time_signature()
        {
            Drawn(1, 2, 1, key: -3);
            var time = Glyphs().Where(g => g.obj == "Time").ToList();
            // Two staves with two digits each; the position checks below cover the upper digit of
            // the treble staff and the lower digit of the bass staff.
            Assert.Equal(4, time.Count); // first line only
            float b = 100 + 25 + 60;
            // Three flats reserve 9 each although none is drawn, so the digits stand at 185 + 27 +
            // 10 = 222.
            Assert.Contains(time, g => g.glyph == "4" && At(g, b + 27 + 10, StaffY(0, 0) + LS));
            Assert.Contains(time, g => g.glyph == "4" && At(g, b + 27 + 10, StaffY(0, 1) - LS));
            Assert.Empty(Named("Flat"));
            Assert.Contains(Texts(), t => t.text == "1=bE");
        }

        [Fact]
        public void A_two_digit_time_in_a_page_moves_the_key_label_by_20()
        {
            // With key 0 the first line's measures start at 215 and are 380 long, so measure 1
            // starts at 595 and the label is expected at 595 + 10 + 20 = 625.
            var s = Drawn(1, 1, 2, s => { var m = s.pageData[0].line[0].meas[1]; m.numerator = 12; m.denominator = 8; m.key = 1; });
            var m = s.pageData[0].line[0].meas[1];
            var label = Texts().Single(t => t.text == "1=G");
            Assert.True(Near(label.x, m.measStartX + 10 + 20) && Near(label.y, StaffY(0, 0) + 54));
        }

        [Fact]
        public void A_key_change_on_the_third_page_is_shifted_by_two_page_widths()
        {
            // Lines after the first start at 85 here with measures 445 long, so this barline is at
            // 530 in its page and at 2530 in the scene.
            var s = Drawn(3, 1, 2, s => s.pageData[2].line[0].meas[1].key = -1);
            var m = s.pageData[2].line[0].meas[1];
            var label = Scene.Find(IConstantInterface.NoteData).children.Single(c => c.renderer is TextMesh t && t.text == "1=F");
            // at x_m + 10 unless that puts it on the barline at x_m: then just clear of it
            var box = MarkPlacement.BoxOf(label).Value;
            Assert.True(Near(label.position.Y, StaffY(0, 0) + 24 + 30));
            Assert.True(Near(box.minX, m.measStartX + 2000 + 0.5f + StaffMarks.TimeClearance) || Near(label.position.X, m.measStartX + 10 + 2000));
        }

        [Fact]
        public void Digits_are_smaller_and_shifted_by_the_page()
        {
            Drawn(2, 1, 1, s =>
            {
                var n = Digit(300, StaffY(0, 0), -6, 60, 0);
                n.noteAccidental = AccidentalType.Accidental_Sharp;
                // Both notes go in one array, which makes them a chord. Pitch 84 lies two octaves
                // above 60, so the two dots expected below belong to the upper digit.
                s.pageData[1].line[0].meas[0].measBdatData[0].noteData.Add(new[] { n, Digit(300, StaffY(0, 0) + 40, 8, 84, 0) });
                s.pageData[1].line[0].meas[0].measBdatData[0].beamData.Add(new[] { new Beam { x1 = 300, x2 = 340, y1 = StaffY(0, 0) - 15, y2 = StaffY(0, 0) - 15 } });
                s.pageData[1].line[0].meas[0].measBdatData[0].tieData.Add(new Tie { xbegin = 300, xEnd = 340 });
            });
            var heads = Glyphs().Where(g => g.obj == "NoteHead").ToList();
            Assert.Equal(2, heads.Count);
            Assert.All(heads, h => Assert.Equal(DigitScale(1.8f, 1.8f), h.scale));
            Assert.Contains(heads, h => h.glyph == "1" && At(h, 1300, StaffY(0, 0)));
            var sharp = Assert.Single(Named("Sharp"));
            Assert.True(At(sharp, 1280, StaffY(0, 0) + 10));
            var dots = Named("Dot");
            Assert.Equal(2, dots.Count);
            Assert.All(dots, d => Assert.Equal(DotScale(1.5f), d.scale));
            Assert.Contains(dots, d => At(d, 1300, StaffY(0, 0) + 40 + 26));
            // The underline reaches 7 beyond the outer notes: 1300 - 7 = 1293 and 1340 + 7 = 1347.
            Assert.Contains(Lines(), l => Near(l.w, 2) && Is(l, 1293, StaffY(0, 0) - 15, 1347, StaffY(0, 0) - 15));
            var curve = Assert.Single(Lines(), l => l.name == "Vector Curve");
            Assert.True(Math.Abs(curve.min.X - 1300) < 3 && Math.Abs(curve.max.Y - (StaffY(0, 0) + 45)) < 3);
        }

        [Fact]
        public void Fixed_do_in_pages_draws_key_accidentals_at_scale_1_and_written_ones_at_1_2()
        {
            OveData.Jwp = JwpNote.GuDingJianPu;
            Drawn(1, 1, 1, s =>
            {
                // This F sharp has no written accidental, so its sign can only come from the key
                // of one sharp; the C sharp after it carries a written one.
                var fs = Digit(300, StaffY(0, 0), -3, 66, 1);
                var c = Digit(400, StaffY(0, 0), -6, 61, 1); c.noteAccidental = AccidentalType.Accidental_Sharp;
                s.pageData[0].line[0].meas[0].measBdatData[0].noteData.Add(new[] { fs });
                s.pageData[0].line[0].meas[0].measBdatData[0].noteData.Add(new[] { c });
            }, key: 1);
            var sharps = Named("Sharp");
            Assert.Contains(sharps, g => At(g, 295, StaffY(0, 0) + 10) && g.scale == new Vector3(1, 1, 0));
            Assert.Contains(sharps, g => At(g, 395, StaffY(0, 0) + 10) && g.scale == new Vector3(1.2f, 1.2f, 0));
            var heads = Glyphs().Where(g => g.obj == "NoteHead").ToList();
            Assert.All(heads, h => Assert.Equal(DigitScale(1.5f, 1.6f), h.scale));
            Assert.Empty(Texts()); // no "1=" labels in fixed do
        }

        [Fact]
        public void The_frame_keeps_clefs_system_lines_and_the_closing_line_but_no_staff_lines()
        {
            var s = Drawn(2, 1, 2);
            Assert.Equal(2, Glyphs().Count(g => g.glyph == "TrebleClef"));
            Assert.Equal(2, Glyphs().Count(g => g.glyph == "BassClef"));
            var l = Lines();
            float T = StaffY(0, 0) + 24, B = StaffY(0, 1) - 24;
            // The second page's left edge: 1000 for the page plus the margin of 25, joining the
            // top of the treble staff to the bottom of the bass.
            Assert.Contains(l, k => Is(k, 1025, T, 1025, B));
            // Only one line of width 5 may exist, so the closing line must not be repeated at the
            // end of the first page.
            Assert.Single(l, k => Near(k.w, 5));
            foreach (var y in new[] { T, StaffY(0, 0), B })
                Assert.DoesNotContain(l, k => Near(k.a.Y, y) && Near(k.b.Y, y));
            Assert.Equal(2, s.myStaff.Count);
            // Two pages of two measures leave the counter one past the fourth measure.
            Assert.Equal(5, s.measNO);
        }
    }
}
