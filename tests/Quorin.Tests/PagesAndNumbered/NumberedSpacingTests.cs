/*
 * Checks the horizontal and vertical room that numbered notation leaves around digits,
 * accidentals, repeat dots and time signatures. Each theory runs on a one-line score from
 * NumberedFixture and on a one-page score from PageFixture, putting its content in the second
 * measure so that a barline and a measure stand before it. After DrawMusic the tests measure boxes
 * from MarkPlacement.BoxOf rather than anchor points, since clearance depends on the drawn extent
 * of a glyph. Notes are placed relative to the left barline, whose scene x includes MyOffset on
 * one line and equals measStartX on the first page.
 */
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;
using static Quorin.Tests.PagesAndNumbered.SceneProbe;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>
    /// Room around the digits of numbered notation, on one line and in pages, from the drawn objects' own boxes:
    /// a measure's first note with its accidental right of the barline, an accidental apart from the digit
    /// before it, the two digits of a time signature apart.
    /// </summary>
    [Collection("static state")]
    public class NumberedSpacingTests : DrawingTest
    {
        public NumberedSpacingTests() : base(JwpNote.ShouDiaoJianPu) { }

        const float LineY = NumberedFixture.Center;
        /// <summary>
        /// The centre of the treble staff in the first line of a page, 1261; it plays the part that
        /// LineY has for the one-line score.
        /// </summary>
        static readonly float PageY = PageFixture.StaffY(0, 0);

        /// <summary>The notes of track 0 of measure 1 (the second), drawn on one line or in a page; answers that measure's left barline x.</summary>
        static float DrawSecondMeasure(bool pages, params Func<float, float, Note[]>[] chords) => DrawSecondMeasure(pages, false, chords);

        /// <summary>The same with an underline from the first chord to the second.</summary>
        static float DrawSecondMeasure(bool pages, bool underline, params Func<float, float, Note[]>[] chords)
        {
            Meas m;
            float bar, y;
            Action draw;
            if (!pages)
            {
                var s = NumberedFixture.OneLine(2);
                // The draw call is kept in a delegate and run only after the notes and the
                // underline are in the measure, so that they are part of the drawing.
                m = s.measData[1]; bar = m.measStartX + s.MyOffset; y = LineY; draw = s.DrawMusic;
            }
            else
            {
                var p = PageFixture.Build<NumberedPages>(1, 1, 2);
                m = p.pageData[0].line[0].meas[1]; bar = m.measStartX; y = PageY; draw = p.DrawMusic;
            }
            var d = m.measBdatData[0];
            foreach (var c in chords) d.noteData.Add(c(bar, y));
            // The underline is given the layout positions of its notes; if drawing moves the
            // notes, the underline has to be moved with them, which the first theory checks.
            if (underline)
                d.beamData.Add(new[] { new Beam { x1 = d.noteData[0][0].noteX, x2 = d.noteData[1][0].noteX, y1 = y - 15, y2 = y - 15, beamStopOffset = 1 } });
            draw();
            return bar;
        }

        static Note Note(float x, float y, int inLine, int midi, AccidentalType a, int key = 0)
        {
            var n = NumberedFixture.N(x, y, inLine, midi, key: key);
            n.noteAccidental = a;
            return n;
        }

        /// <summary>The boxes of the drawn glyphs with the object name, left to right.</summary>
        static List<MarkBox> Boxes(params string[] objects) =>
            Scene.Find(IConstantInterface.NoteData).children
                .Where(c => !c.destroyed && objects.Contains(c.name) && c.renderer is SpriteRenderer)
                .Select(c => MarkPlacement.BoxOf(c).Value).OrderBy(b => b.minX).ToList();

        /// <summary>
        /// Half the width of the barline, which is centred on its x; clearance counts from its
        /// right edge.
        /// </summary>
        const float BarHalfWidth = 0.5f;

        /// <summary>
        /// A sharp in ShouDiaoJianPu is placed 17 left of its digit on one line and 20 in pages.
        /// For a note at bar + 8 that gives bar - 9 or bar - 12, across the barline, so the drawing
        /// has to push the note to the right.
        /// </summary>
        [Theory]
        [InlineData(false, JwpNote.ShouDiaoJianPu, AccidentalType.Accidental_Sharp)]
        [InlineData(false, JwpNote.ShouDiaoJianPu, AccidentalType.Accidental_Flat)]
        [InlineData(false, JwpNote.ShouDiaoJianPu, AccidentalType.Accidental_Natural)]
        [InlineData(false, JwpNote.GuDingJianPu, AccidentalType.Accidental_Flat)]
        [InlineData(true, JwpNote.ShouDiaoJianPu, AccidentalType.Accidental_Sharp)]
        [InlineData(true, JwpNote.ShouDiaoJianPu, AccidentalType.Accidental_Flat)]
        [InlineData(true, JwpNote.ShouDiaoJianPu, AccidentalType.Accidental_Natural)]
        [InlineData(true, JwpNote.GuDingJianPu, AccidentalType.Accidental_Flat)]
        public void A_measures_first_accidental_keeps_clear_of_the_barline(bool pages, JwpNote mode, AccidentalType accidental)
        {
            OveData.Jwp = mode;
            // the first note close after the barline, the next one well right of it
            float bar = DrawSecondMeasure(pages, true,
                (x, y) => new[] { Note(x + 8, y, -4, 64, accidental) },
                (x, y) => new[] { Note(x + 80, y, -3, 65, AccidentalType.UnShow) });
            // Sorted from the left these are the accidental, its own digit and the next note's
            // digit; the count fails first if one is missing.
            var marks = Boxes("NoteHead", "Accidental");
            Assert.Equal(3, marks.Count);
            Assert.True(marks[0].minX >= bar + BarHalfWidth + StaffMarks.FirstChordClearance - 0.01f, $"accidental at {marks[0]}, barline at {bar}");
            // the digit goes with its accidental; the next note moves less, the measure's end not at all
            Assert.True(marks[1].minX >= marks[0].maxX - 4, $"{marks[0]} {marks[1]}");
            // In GuDingJianPu digits are drawn 5 right of the note's x. Taking this off leaves
            // just the shift caused by the spacing, and below it recovers the x from which the
            // underline is measured.
            float digitDx = mode == JwpNote.GuDingJianPu ? 5 : 0;
            var heads = Glyphs().Where(g => g.obj == "NoteHead").OrderBy(g => g.x).ToList();
            float firstMove = heads[0].x - (bar + 8 + digitDx), nextMove = heads[1].x - (bar + 80 + digitDx);
            // A note squeezed at the barline passes on part of its shift: the next one must move
            // too, but by less.
            Assert.True(firstMove > 0 && nextMove > 0 && nextMove < firstMove, $"{firstMove} {nextMove}");
            // the underline under both follows them
            var underline = Assert.Single(Lines(), l => Near(l.w, 2));
            float c0 = heads[0].x - digitDx, c1 = heads[1].x - digitDx;
            // Each end must lie beyond its moved note by no more than 7, the reach an underline
            // has past its outer notes; the extra 0.01 absorbs rounding.
            Assert.True(underline.a.X >= c0 - 7.01f && underline.a.X < c0 && underline.b.X > c1 && underline.b.X <= c1 + 7.01f, $"{underline} {c0} {c1}");
        }

        [Theory]
        [InlineData(false, true)]
        [InlineData(false, false)]
        [InlineData(true, true)]
        [InlineData(true, false)]
        public void A_first_digit_keeps_clear_of_the_repeat_dots_at_the_measure_start(bool pages, bool ownLeftBarline)
        {
            // the dots of a repeat start stand right of the barline, drawn by this measure or by the one before
            void Repeat(Meas previous, Meas meas)
            {
                // Either measure can carry the sign at the shared barline, and the digit must
                // clear the dots in both cases.
                if (ownLeftBarline) meas.measLeftBarline = BarlineType.Barline_RepeatLeft;
                else previous.measRightBarline = BarlineType.Barline_RepeatLeft;
            }
            float bar, y;
            if (!pages)
            {
                var s = NumberedFixture.OneLine(2);
                Repeat(s.measData[0], s.measData[1]);
                bar = s.measData[1].measStartX + s.MyOffset; y = LineY;
                // Only 6 right of the barline, close enough to need moving clear of the dots.
                s.measData[1].measBdatData[0].noteData.Add(new[] { Note(bar + 6, y, -4, 64, AccidentalType.UnShow) });
                s.DrawMusic();
            }
            else
            {
                var p = PageFixture.Build<NumberedPages>(1, 1, 2);
                var line = p.pageData[0].line[0];
                Repeat(line.meas[0], line.meas[1]);
                bar = line.meas[1].measStartX; y = PageY;
                line.meas[1].measBdatData[0].noteData.Add(new[] { Note(bar + 6, y, -4, 64, AccidentalType.UnShow) });
                p.DrawMusic();
            }
            // The window from bar - 1 to bar + 12 keeps only dots next to this barline; NotEmpty
            // then guards against a pass with no dots drawn.
            var dots = Boxes("Dot").Where(b => b.minX > bar - 1 && b.maxX < bar + 12).ToList();
            Assert.NotEmpty(dots);
            var digit = Assert.Single(Boxes("NoteHead"));
            Assert.True(digit.minX >= dots.Max(b => b.maxX) + StaffMarks.FirstChordClearance - 0.01f, $"digit {digit}, dots end at {dots.Max(b => b.maxX)}");
        }

        /// <summary>
        /// The counterpart to the crowded cases: at bar + 40 the sharp lands at bar + 23 on one
        /// line and bar + 20 in pages, clear of the barline, so neither mark may shift.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_first_note_with_room_stays_where_the_layout_puts_it(bool pages)
        {
            float bar = DrawSecondMeasure(pages, (x, y) => new[] { Note(x + 40, y, -4, 64, AccidentalType.Accidental_Sharp) });
            var head = Assert.Single(Glyphs(), g => g.obj == "NoteHead");
            Assert.True(Near(head.x, bar + 40), $"{head.x}");
            Assert.True(Near(Assert.Single(Named("Sharp")).x, bar + 40 + (pages ? -20 : -17)));
        }

        /// <summary>
        /// With 38 between notes on one line the accidental would be placed 38 - 17 = 21 right of
        /// the previous digit's x, and with 42 in pages 42 - 20 = 22, so the digit gap has to be
        /// enforced by the drawing.
        /// </summary>
        [Theory]
        [InlineData(false, AccidentalType.Accidental_Sharp, 38)]
        [InlineData(false, AccidentalType.Accidental_Flat, 38)]
        [InlineData(false, AccidentalType.Accidental_Natural, 38)]
        [InlineData(true, AccidentalType.Accidental_Sharp, 42)]
        [InlineData(true, AccidentalType.Accidental_Flat, 42)]
        [InlineData(true, AccidentalType.Accidental_Natural, 42)]
        public void An_accidental_keeps_the_digit_gap_to_the_digit_before_it(bool pages, AccidentalType accidental, float apart)
        {
            DrawSecondMeasure(pages,
                (x, y) => new[] { Note(x + 40, y, -3, 65, AccidentalType.UnShow) },
                (x, y) => new[] { Note(x + 40 + apart, y, -3, 66, accidental) },
                (x, y) => new[] { Note(x + 40 + 3 * apart, y, -2, 67, AccidentalType.UnShow) });
            var digits = Boxes("NoteHead");
            var acc = Assert.Single(Boxes("Accidental"));
            Assert.True(acc.minX >= digits[0].maxX + NumberedNotes.DigitGap - 0.01f, $"digit {digits[0]}, accidental {acc}");
            Assert.True(acc.maxX <= digits[1].minX + 4, $"the accidental stays before its own digit: {acc} {digits[1]}");
            // A digit may be narrowed to make room, but not below the share SmallestDigit of the
            // reference digit.
            Assert.True(digits[1].Width >= NumberedNotes.SmallestDigit * digits[2].Width - 0.01f);
        }

        [Theory]
        [InlineData(false, 4, 4)]
        [InlineData(false, 3, 8)]
        [InlineData(false, 12, 8)]
        [InlineData(true, 2, 4)]
        [InlineData(true, 12, 16)]
        public void The_two_rows_of_a_time_signature_stand_apart(bool pages, int numerator, int denominator)
        {
            float track, bar;
            if (!pages)
            {
                var s = NumberedFixture.OneLine(2);
                s.measData[1].numerator = numerator; s.measData[1].denominator = denominator;
                s.DrawMusic();
                track = LineY; bar = s.measData[1].measStartX + s.MyOffset;
            }
            else
            {
                var p = PageFixture.Build<NumberedPages>(1, 1, 2);
                var m = p.pageData[0].line[0].meas[1];
                m.numerator = numerator; m.denominator = denominator;
                p.DrawMusic();
                track = PageY; bar = m.measStartX;
            }
            // Keeps the signature of the second measure on the first track: the x test drops the
            // one at the line start, and the height limit of 20 drops the other staff.
            var time = Scene.Find(IConstantInterface.NoteData).children
                .Where(c => c.name == "Time" && Math.Abs(c.position.Y - track) < 20 && c.position.X > bar)
                .ToList();
            var top = time.Where(c => c.position.Y > track).Select(c => MarkPlacement.BoxOf(c).Value).ToList();
            var bottom = time.Where(c => c.position.Y < track).Select(c => MarkPlacement.BoxOf(c).Value).ToList();
            // A numerator of 12 is drawn as two objects, one for each digit, whereas the
            // denominator is expected as a single object even for 16.
            Assert.Equal(numerator < 10 ? 1 : 2, top.Count);
            Assert.Single(bottom);
            // the rows keep the places of the staff's time signature, one line space above and below
            Assert.All(time, c => Assert.True(Near(Math.Abs(c.position.Y - track), 12)));
            // Heights grow upwards, so the gap runs from the highest edge of the lower row to the
            // lowest edge of the upper row; a negative value would mean overlap.
            float gap = top.Min(b => b.minY) - bottom.Max(b => b.maxY);
            Assert.True(gap >= NumberedNotes.TimeRowGap - 0.01f, $"rows {gap} apart");
        }
    }
}
