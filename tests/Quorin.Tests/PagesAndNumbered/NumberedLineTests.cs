/*
 * Draws small numbered scores and compares the glyphs, lines and texts left in the scene with
 * exact positions and sizes. Each test calls Drawn, which sets the static notation mode, builds a
 * score with NumberedFixture.OneLine, lets the test edit it and draws it; SceneProbe helpers such
 * as Named, Glyphs, Lines and Texts then read the result. ShouDiaoJianPu is movable do and
 * GuDingJianPu fixed do, and the same note gives different digits, dots and accidentals in the
 * two. The scene and the mode are static, so a test drawing twice has to call Fresh in between.
 */
using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;
using static Quorin.Tests.PagesAndNumbered.SceneProbe;
using static Quorin.Tests.PagesAndNumbered.NumberedFixture;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>Numbered notation on one line: digits, dots, dashes, accidentals, labels, underlines and ties, read back from the scene.</summary>
    [Collection("static state")]
    public class NumberedLineTests : DrawingTest
    {
        /// <summary>
        /// The digit lines of the two tracks: 845 for the first and 715 for the second.
        /// </summary>
        const float Y0 = Center, Y1 = Center - 130;

        public NumberedLineTests() : base(JwpNote.ShouDiaoJianPu) { }

        static NumberedNotation Drawn(JwpNote mode, Action<NumberedNotation> edit, int measures = 1)
        {
            // The mode has to be set before DrawMusic, which takes it from static state and not
            // from the score. The measures start with key and time values of 1000, for which
            // nothing is drawn, so a test sees only the marks it sets itself.
            OveData.Jwp = mode;
            var s = OneLine(measures);
            edit(s);
            s.DrawMusic();
            return s;
        }

        /// <summary>
        /// One call adds one chord to the first measure; notes passed together share the chord, and
        /// separate calls make separate entries.
        /// </summary>
        static void Add(NumberedNotation s, int track, params Note[] chord) => s.measData[0].measBdatData[track].noteData.Add(chord);

        [Fact]
        public void Rests_are_zeros_with_the_dashes_of_half_and_whole()
        {
            Drawn(JwpNote.ShouDiaoJianPu, s =>
            {
                Add(s, 0, Rest(100, Y0, NoteType.Note_Half));
                Add(s, 1, Rest(100, Y1, NoteType.Note_Whole));
                Add(s, 0, Rest(200, Y0, NoteType.Note_Quarter));
            });
            Assert.Equal(3, Named("0").Count);
            var dashes = Named("ThickLines");
            Assert.All(dashes, d => Assert.Equal("Rest ", d.obj));
            // Dashes start 25 right of the digit and follow every 30: one for a half rest (125),
            // three for a whole rest (125, 155, 185) and none for a quarter.
            Assert.Equal(new[] { 125f }, dashes.Where(d => d.y == Y0).Select(d => d.x));
            Assert.Equal(new[] { 125f, 155f, 185f }, dashes.Where(d => d.y == Y1).Select(d => d.x).OrderBy(x => x));
        }

        /// <summary>
        /// In C the octave from 60 to 71 has no dots. 72 starts the octave with one dot above and
        /// 84 the one with two, while 59 and 48 both lie in the octave below and get one dot under
        /// the digit.
        /// </summary>
        [Theory]
        [InlineData(60, -6, "1", 0, 0f)]     // middle C: no dot
        [InlineData(59, -7, "7", -1, -30f)]  // one dot 30 below
        [InlineData(84, 8, "1", 2, 20f)]     // two dots above, 6 apart
        [InlineData(72, 1, "1", 1, 20f)]
        [InlineData(48, -13, "1", -1, -30f)]
        public void C_major_digits_and_octave_dots(int midi, int step, string digit, int dots, float firstDy)
        {
            Drawn(JwpNote.ShouDiaoJianPu, s => Add(s, 0, N(100, Y0, step, midi)));
            var head = Assert.Single(Glyphs(), g => g.obj == "NoteHead");
            Assert.Equal(digit, head.glyph);
            Assert.True(At(head, 100, Y0));
            Assert.Equal(DigitScale(2, 2), head.scale);
            // Sorted by distance from the digit, so d[0] is the near dot at firstDy and d[1] the
            // one 6 further out.
            var d = Named("Dot").OrderBy(g => Math.Abs(g.y - Y0)).ToList();
            Assert.Equal(Math.Abs(dots), d.Count);
            if (dots == 0) return;
            Assert.True(At(d[0], 100, Y0 + firstDy));
            Assert.Equal(DotScale(1.6f), d[0].scale);
            if (dots == 2) Assert.True(At(d[1], 100, Y0 + 26));
        }

        [Fact]
        public void G_major_f_sharp_is_seven_in_movable_do_and_a_sharp_four_in_fixed_do()
        {
            // Movable do counts from the tonic G, so F sharp (66) is the seventh degree. It lies
            // just under G at 67, the start of the undotted octave, hence the dot below; the sharp
            // is part of the key and is not drawn.
            Drawn(JwpNote.ShouDiaoJianPu, s => Add(s, 0, N(100, Y0, -3, 66, key: 1)));
            Assert.Equal("7", Glyphs().Single(g => g.obj == "NoteHead").glyph);
            Assert.True(At(Assert.Single(Named("Dot")), 100, Y0 - 30));
            Assert.Empty(Named("Sharp"));

            // The first drawing has to go, or its digit and dot would be counted with those of the
            // second.
            Fresh();
            Drawn(JwpNote.GuDingJianPu, s => Add(s, 0, N(100, Y0, -3, 66, key: 1)));
            var head = Glyphs().Single(g => g.obj == "NoteHead");
            Assert.Equal("4", head.glyph);
            // A digit with an accidental is drawn smaller and the pair is spread about the note's
            // x: the digit 5 to the right, the sign 5 to the left.
            Assert.True(At(head, 105, Y0));
            Assert.Equal(DigitScale(1.5f, 1.7f), head.scale);
            var sharp = Assert.Single(Named("Sharp"));
            Assert.True(At(sharp, 95, Y0 + 10));
            Assert.Equal(new Vector3(1, 1, 0), sharp.scale);
            Assert.Empty(Named("Dot")); // fixed do counts octaves from C
        }

        [Fact]
        public void Fixed_do_natural_draws_the_natural_and_no_key_accidental()
        {
            Drawn(JwpNote.GuDingJianPu, s =>
            {
                // 65 is F natural in G major, where the key alone would call for a sharp. The
                // written natural takes the place of that sign, so no "Sharp" may appear.
                var n = N(100, Y0, -3, 65, key: 1);
                n.noteAccidental = AccidentalType.Accidental_Natural;
                Add(s, 0, n);
                // tied on: neither digit nor key accidental, only the natural
                var t = N(200, Y0, -3, 65, key: 1);
                t.noteAccidental = AccidentalType.Accidental_Natural;
                t.noteTieType = TieType.Tie_End;
                Add(s, 0, t);
            });
            Assert.Empty(Named("Sharp"));
            Assert.Equal(new[] { 95f, 195f }, Named("Reduction").Select(g => g.x).OrderBy(x => x));
            Assert.Single(Glyphs(), g => g.obj == "NoteHead");
        }

        [Fact]
        public void Movable_do_written_accidental_is_large_and_left()
        {
            Drawn(JwpNote.ShouDiaoJianPu, s =>
            {
                var n = N(100, Y0, -5, 63);
                n.noteAccidental = AccidentalType.Accidental_Flat;
                Add(s, 0, n);
            });
            var flat = Assert.Single(Named("Flat"));
            // Movable do puts the written sign 17 left of the digit, which stays clear of it, at a
            // scale of 1.8. Fixed do uses 5 and a scale of 1.
            Assert.True(At(flat, 83, Y0 + 10));
            Assert.Equal(new Vector3(1.8f, 1.8f, 0), flat.scale);
        }

        [Fact]
        public void Second_note_of_a_chord_has_no_dashes_nor_duration_dots_and_lower_dots_nearer()
        {
            Drawn(JwpNote.ShouDiaoJianPu, s =>
            {
                // Both pitches lie in the octave below middle C, so each note gets one dot under
                // its digit; any further "Dot" would be a duration dot. The second note's dot is
                // only 15 below the digit instead of 30.
                var low = N(100, Y0, -7, 59, NoteType.Note_Half); low.noteDot = 1;
                var high = N(100, Y0 + 40, -9, 55, NoteType.Note_Half); high.noteDot = 1;
                Add(s, 0, low, high);
            });
            // the first note: dash at +25, dotted half: dashes at +25 (again) and +55, no "Dot" beside it
            Assert.Equal(new[] { 125f, 125f, 155f }, Named("ThickLines").Select(g => g.x).OrderBy(x => x));
            var dots = Named("Dot");
            Assert.Equal(2, dots.Count); // one octave dot each
            Assert.Contains(dots, d => At(d, 100, Y0 - 30));
            Assert.Contains(dots, d => At(d, 100, Y0 + 40 - 15));
        }

        [Fact]
        public void Dotted_quarter_gets_a_dot_at_plus_20()
        {
            // Middle C has no octave dot, so the dots found are duration dots. With noteDot at 2
            // there are two of them, 20 and 25 right of the digit and level with it.
            Drawn(JwpNote.ShouDiaoJianPu, s => { var n = N(100, Y0, -6, 60); n.noteDot = 2; Add(s, 0, n); });
            Assert.Equal(new[] { 120f, 125f }, Named("Dot").Select(g => g.x).OrderBy(x => x));
            Assert.All(Named("Dot"), d => Assert.Equal(Y0, d.y));
        }

        [Fact]
        public void Grace_notes_are_small_and_raised_without_dashes()
        {
            Drawn(JwpNote.GuDingJianPu, s =>
            {
                // A half note is used on purpose of the dash check: as a normal note it would get
                // one. 78 lies an octave above the undotted range, so there is one dot over the
                // digit.
                var g = N(100, Y0, -3, 78, NoteType.Note_Half, key: 1); g.noteIsGrace = true; g.noteStemUp = true;
                Add(s, 0, g);
            });
            var head = Glyphs().Single(x => x.obj == "NoteHead");
            Assert.True(At(head, 104, Y0 + 15)); // gx = x + 1, + 3 in fixed do
            Assert.Equal(DigitScale(1.1f, 1.3f), head.scale);
            var acc = Assert.Single(Named("Sharp"));
            // Measured from gx = 101, the sign stands 4 to the left, at 97, and has half the
            // normal size.
            Assert.True(At(acc, 97, Y0 + 20));
            Assert.Equal(new Vector3(0.5f, 0.5f, 0), acc.scale);
            Assert.Empty(Named("ThickLines"));
            Assert.True(At(Assert.Single(Named("Dot")), 105, Y0 + 28)); // one dot above, 8 higher for a grace note
        }

        /// <summary>
        /// Positive keys count sharps and negative ones flats, so 2 gives D, -3 gives E flat and 6
        /// gives F sharp. Keys 0, 8 and 1000 give no label. w grows from 20 to 30 with a two-digit
        /// numerator, and is 0 when numerator 1000 draws no time signature.
        /// </summary>
        [Theory]
        [InlineData(0, 4, null, 0f)]
        [InlineData(2, 4, "1=D", 20f)]
        [InlineData(-3, 4, "1=bE", 20f)]
        [InlineData(6, 12, "1=#F", 30f)]
        [InlineData(8, 4, null, 0f)]
        [InlineData(1000, 4, null, 0f)]
        [InlineData(-2, 1000, "1=bB", 0f)]
        public void Key_labels_in_movable_do_on_treble_tracks(int key, int numerator, string label, float w)
        {
            Drawn(JwpNote.ShouDiaoJianPu, s => { s.measData[0].key = key; s.measData[0].numerator = numerator; s.measData[0].denominator = 8; });
            var texts = Texts();
            if (label == null) { Assert.Empty(texts); return; }
            var t = Assert.Single(texts); // the bass track gets none
            Assert.Equal(label, t.text);
            Assert.Equal(300, t.size);
            Assert.True(Near(t.y, Y0 + 24 + 30), $"{t.y}");
            // w after the time signature's digits, which keep clear of the barline at 30; with none, the label
            // itself keeps clear of the barline
            var time = Named(numerator <= 99 ? (numerator < 10 ? numerator : numerator / 10).ToString() : "none").Where(g => g.obj == "Time").ToList();
            var drawn = Scene.Find(IConstantInterface.NoteData).children.Single(c => c.renderer is TextMesh);
            // The label's clearance is judged by the box of the drawn text, since its x alone does
            // not tell how far a wide label reaches to the left.
            var box = MarkPlacement.BoxOf(drawn).Value;
            Assert.True(box.minX >= 30.5f + StaffMarks.TimeClearance - 0.01f);
            // a wide label standing w after the digits may still reach the barline: then it goes just clear of it
            if (time.Count > 0)
                Assert.True(Near(t.x, time.Min(g => g.x) + w) || t.x > time.Min(g => g.x) + w && Near(box.minX, 30.5f + StaffMarks.TimeClearance), $"{t.x}");
            // The barline is at x = 30 and the time digits begin 10 after it, so the label never
            // starts before 40 + w.
            Assert.True(t.x >= 30 + 10 + w - 0.01f);
        }

        [Fact]
        public void Fixed_do_draws_no_key_label()
        {
            Drawn(JwpNote.GuDingJianPu, s => s.measData[0].key = 2);
            Assert.Empty(Texts());
        }

        [Fact]
        public void Time_signature_on_both_tracks()
        {
            Drawn(JwpNote.ShouDiaoJianPu, s => { s.measData[0].numerator = 12; s.measData[0].denominator = 8; });
            var time = Glyphs().Where(g => g.obj == "Time").ToList();
            // Three digits for 12/8 on each of two tracks. The numerator's digits stand 15 apart
            // at 40 and 55, 12 above the line; the single 8 is centred under them at 47.5, 12
            // below.
            Assert.Equal(6, time.Count);
            Assert.Contains(time, g => g.glyph == "1" && At(g, 40, Y1 + 12));
            Assert.Contains(time, g => g.glyph == "2" && At(g, 55, Y0 + 12));
            Assert.Contains(time, g => g.glyph == "8" && At(g, 47.5f, Y1 - 12));
        }

        [Fact]
        public void Underlines_and_the_stub_of_a_single_note_beam()
        {
            // Beams whose x1 and x2 are equal belong to a single note and are drawn as stubs. The
            // one at offset 0 points right, into the group, and the one at offset 60 points left,
            // so neither sticks out past the main underline from 93 to 167.
            Drawn(JwpNote.ShouDiaoJianPu, s => s.measData[0].measBdatData[0].beamData.Add(new[]
            {
                new Beam { x1 = 100, x2 = 160, y1 = Y0 - 15, y2 = Y0 - 15, beamStartOffset = 0, beamStopOffset = 60 },
                new Beam { x1 = 100, x2 = 100, y1 = Y0 - 20, y2 = Y0 - 20, beamStartOffset = 0, beamStopOffset = 0 },
                new Beam { x1 = 160, x2 = 160, y1 = Y0 - 20, y2 = Y0 - 20, beamStartOffset = 60, beamStopOffset = 60 },
            }));
            // The width of 2 singles out the underlines from the frame and barlines drawn with
            // them.
            var l = Lines().Where(x => Near(x.w, 2)).ToList();
            Assert.Equal(3, l.Count);
            Assert.Contains(l, x => Is(x, 93, Y0 - 15, 167, Y0 - 15));
            Assert.Contains(l, x => Is(x, 93, Y0 - 20, 115, Y0 - 20)); // x1 − 7 to x1 + 15
            Assert.Contains(l, x => Is(x, 145, Y0 - 20, 167, Y0 - 20)); // the stub ending at x2
        }

        [Fact]
        public void A_tie_on_the_second_track_arcs_above_its_digits()
        {
            // The tie carries a negative line and height, yet it must still curve upwards, from
            // 745 at the ends to 760 at the top.
            Drawn(JwpNote.ShouDiaoJianPu, s => s.measData[0].measBdatData[1].tieData.Add(new Tie { xbegin = 100, xEnd = 200, leftLine = -9, height = -40 }));
            var curve = Assert.Single(Lines(), x => x.name == "Vector Curve");
            Assert.True(Math.Abs(curve.min.X - 100) < 3 && Math.Abs(curve.max.X - 200) < 3);
            // anchors at y1 + 30, the top of the arc 3/4 of the control rise (20) higher
            Assert.True(Math.Abs(curve.min.Y - (Y1 + 30)) < 3 && Math.Abs(curve.max.Y - (Y1 + 45)) < 3, $"{curve.min} {curve.max}");
        }

        [Fact]
        public void Frame_brace_bar_numbers_at_the_barline_and_closing_line()
        {
            var s = Drawn(JwpNote.ShouDiaoJianPu, s =>
            {
                s.measData[1].measLeftBarline = BarlineType.Barline_RepeatLeft;
                s.measData[1].RepeatJump = 2;
                s.measData[1].repeat.Add(RepeatType.Repeat_Fine);
            }, measures: 2);
            var brace = Assert.Single(Named("Brace"));
            // The brace is centred between the tracks: 845 - 65 = 780, halfway to 715.
            Assert.True(At(brace, 15, Y0 - 30 - 35));
            Assert.Equal(4.8f, brace.scale.Y, 3);
            var nums = Glyphs().Where(g => g.obj == "meas1").ToList();
            Assert.Contains(nums, g => g.glyph == "1" && At(g, 30, Y0 + 24 + 10));
            // T and B are the upper and lower ends of the barlines, 24 outside the two digit
            // lines. The barlines stand at 30 + 300 = 330 and 30 + 600 = 630.
            float T = Y0 + 24, B = Y1 - 24;
            // measure 2's number would stand under its volta's digit: it goes above the bracket (at T + 38)
            var two = Assert.Single(nums, g => g.glyph == "2");
            Assert.True(Near(two.x, 330) && two.y - 0.8f * 8.2f > T + 38, $"{two.y}");
            var l = Lines();
            Assert.Contains(l, x => Is(x, 0, T, 0, B) && x.name == "Vector ParentLine");
            Assert.Contains(l, x => Is(x, 630, T, 630, B) && Near(x.w, 4));
            Assert.Contains(l, x => Is(x, 326, T, 326, B) && Near(x.w, 3));
            // Two repeat dots on each of the two tracks, 3 right of the barline.
            Assert.Equal(4, Named("Dot").Count(d => Near(d.x, 333)));
            // The bar number of measure 2 is also a "2", so the object name is needed to find the
            // volta's digit.
            Assert.True(At(Named("2").Single(g => g.obj == "RepeatJump2"), 338, T + 28));
            Assert.True(At(Assert.Single(Named("Fine")), 630 - 20, T + 20));
            // The offsets are those of five lines spaced 12 apart around each digit line, where a
            // normal staff would have them.
            foreach (var k in new[] { 2, 1, 0, -1, -2 }) // no staff lines
                Assert.DoesNotContain(l, x => Near(x.a.Y, x.b.Y) && (Near(x.a.Y, Y0 + 12 * k) || Near(x.a.Y, Y1 + 12 * k)));
        }

        [Fact]
        public void The_transposition_label_and_texts()
        {
            Drawn(JwpNote.ShouDiaoJianPu, s =>
            {
                s.titleKeyLabel = "1=D";
                s.measData[0].measBdatData[1].bdatTxt.Add(new BdatText { startX = 200, startY = 5, txt = "rit." });
            });
            var t = Texts();
            Assert.Contains(t, x => x.text == "1=D" && Near(x.x, 70) && Near(x.y, Y0 + 24 + 20) && x.size == 300);
            // The text belongs to the second track's data, but its height is measured here from
            // the first track's line; its x is taken over unchanged, without the 30 of the left
            // margin.
            Assert.Contains(t, x => x.text == "rit." && Near(x.x, 200) && Near(x.y, Y0 + 70) && x.size == 250);
        }
    
        [Fact]
        public void A_score_without_measures_fails_the_drawing()
        {
            var s = OneLine(0);
            // ThrowsAny accepts any exception type, where Throws would demand an exact one: only
            // the failure is fixed, not its kind. The page class is covered too, with a newly made
            // score that has had nothing added.
            Assert.ThrowsAny<Exception>(() => s.DrawMusic());
            Assert.ThrowsAny<Exception>(() => new NumberedPages().DrawMusic());
        }
    }
}
