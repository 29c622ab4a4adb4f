/*
 * Checks where the staff renderer puts its marks by drawing small scores and reading positions
 * back from the scene. Most tests go through Drawn, which edits a bare ScoreFixture score and
 * calls DrawMusic; a few call StaffMarks directly. Glyphs then lists the sprites, and Lines
 * recovers the end points and widths of the segments from their meshes. The drawing mode, the
 * scene and the camera are static, so they are reset around each test. The expected numbers follow
 * from a line space of 12, staves 130 apart and measures 200 long that start at x 60.
 */
using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Tests.StaffOneLine
{
    /// <summary>Where the staff renderer puts signatures, numbers and note parts, read back from the scene.</summary>
    [Collection("static state")]
    public class StaffDrawingTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test and field initializers run before the
        /// constructor, so this holds the mode from before the test.
        /// </summary>
        readonly JwpNote savedMode = OveData.Jwp;
        const int LS = ScoreFixture.LS;

        public StaffDrawingTests()
        {
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            Screen.SetSize(1920, 1080);
            // Drawing needs the score parents, and Glyphs looks its parent up by name.
            ScoreCamera.EnsureScoreParents();
        }

        public void Dispose()
        {
            OveData.Jwp = savedMode;
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
        }

        /// <summary>
        /// A record compares by value, so Assert.Contains can look for a whole expected glyph. The
        /// floats must then match exactly, without tolerance.
        /// </summary>
        record G(string glyph, string obj, float x, float y, Vector3 scale);

        /// <summary>
        /// Keeps the order of the children. Positions are in world coordinates, while the scale is
        /// the glyph's own.
        /// </summary>
        static List<G> Glyphs(string parent = "NoteData") =>
            Scene.Find(parent).children.Where(c => !c.destroyed && !c.destroyRequestedForTests() && c.renderer is SpriteRenderer)
                .Select(c => new G(((SpriteRenderer)c.renderer).glyph.name, c.name, c.position.X, c.position.Y, c.localScale)).ToList();

        /// <summary>
        /// A merge hangs lines below head lines renamed line0, line1 and so on, so the walk goes
        /// down through the levels and accepts both names. Curves and other shapes are passed over
        /// by name.
        /// </summary>
        static List<(Vector2 a, Vector2 b, float w)> Lines()
        {
            var res = new List<(Vector2, Vector2, float)>();
            void Walk(SceneObject o)
            {
                foreach (var c in o.children)
                {
                    if (c.name == "Vector Line" || c.name.StartsWith("line")) res.Add(LineOf(c));
                    Walk(c);
                }
            }
            Walk(Scene.Find("Vector ParentLine"));
            return res;
        }

        static (Vector2, Vector2, float) LineOf(SceneObject o)
        {
            // Only the first quad of the mesh is read. For a level line from (0, 0) to (10, 0) of
            // width 4 the corners are (0, 2), (10, 2), (10, -2) and (0, -2): corners 0 and 3
            // average to the start, 1 and 2 to the end, and the distance from 0 to 3 is the width.
            var m = ((MeshRenderer)o.renderer).mesh.vertices;
            // a discrete segment's quad: corners a+n, b+n, b-n, a-n
            var a = new Vector2((m[0].X + m[3].X) / 2, (m[0].Y + m[3].Y) / 2);
            var b = new Vector2((m[1].X + m[2].X) / 2, (m[1].Y + m[2].Y) / 2);
            return (a, b, Vector2.Distance(new Vector2(m[0].X, m[0].Y), new Vector2(m[3].X, m[3].Y)));
        }

        /// <summary>
        /// The edit has to come before DrawMusic, which turns the data into scene objects; a later
        /// change of the score would not show in them.
        /// </summary>
        static StaffNotation Drawn(Action<StaffNotation> edit, int measures = 2)
        {
            var s = ScoreFixture.Empty(measures);
            edit(s);
            s.DrawMusic();
            return s;
        }

        [Fact]
        public void Time_signatures_and_the_key_after_them()
        {
            var s = Drawn(s =>
            {
                s.measData[0].numerator = 12; s.measData[0].denominator = 8; s.measData[0].key = 3;
                s.measData[1].numerator = 1000; s.measData[1].key = -2;
            });
            // c0 and c1 are the middle lines of the two staves; x0 and x1 lie 10 to the right of
            // where measures 1 and 2 begin.
            float c0 = s.staffCenter, c1 = c0 - (70 + 5 * LS), x0 = 60 + 10, x1 = 260 + 10;
            var time = Glyphs().Where(g => g.obj == "Time").ToList();
            // 12/8 has three digits and is drawn on both staves; measure 2, with 1000, adds none.
            Assert.Equal(6, time.Count);
            Assert.Contains(new G("1", "Time", x0, c0 + 12, new Vector3(1.5f, 1.5f, 0)), time);
            Assert.Contains(new G("2", "Time", x0 + 15, c1 + 12, new Vector3(1.5f, 1.5f, 0)), time);
            // The single 8 is centred under the two digits of 12, which stand 15 apart, hence the
            // 7.5.
            Assert.Contains(new G("8", "Time", x0 + 7.5f, c0 - 12, new Vector3(1.5f, 1.5f, 0)), time);
            // The bound c1 + 40 separates the staves: the lower staff's top line is at c1 + 24,
            // the upper staff's bottom line at c1 + 106.
            var sharps = Glyphs().Where(g => g.obj == "KeySharp" && g.y > c1 + 40).Select(g => (g.x, g.y - c0)).ToList();
            // The key starts 30 after the time signature's first digit, and the sharps follow each
            // other at steps of 9.
            Assert.Equal(new[] { (x0 + 30, 24f), (x0 + 39, 6f), (x0 + 48, 30f) }, sharps);
            // measure 2: no time signature, key -2 on the bass staff: flats at c - 6 and c + 12 from x_m + 10
            var flats = Glyphs().Where(g => g.obj == "KeyFlat" && g.y < c1 + 40).Select(g => (g.x, g.y - c1)).ToList();
            Assert.Equal(new[] { (x1, -6f), (x1 + 9, 12f) }, flats);
        }

        /// <summary>
        /// A key of 13 cancels three sharps, with naturals at the heights the sharps of key 3 have.
        /// A key of -12 cancels two flats, here on a bass staff. A key of 1000 leaves the key
        /// unchanged and draws nothing.
        /// </summary>
        [Theory]
        [InlineData(13, ClefType.Clef_Treble, new[] { 24f, 6f, 30f })]
        [InlineData(-12, ClefType.Clef_Bass, new[] { -12f, 6f })]
        [InlineData(1000, ClefType.Clef_Treble, new float[0])]
        public void Cancelling_naturals_and_unchanged_keys(int key, ClefType clef, float[] ys)
        {
            var s = Drawn(s => { s.measData[1].key = key; s.measData[1].clef[0] = clef; s.measData[1].numerator = 3; s.measData[1].denominator = 4; });
            // Looks at the upper staff only, whose clef the test sets; the lower staff keeps its
            // bass clef.
            var nat = Glyphs().Where(g => g.obj == "KeyReduction" && g.y > s.staffCenter - 40).ToList();
            Assert.Equal(ys, nat.Select(g => g.y - s.staffCenter).ToArray());
            // the naturals follow the time signature, 20 after its digits (which keep clear of the barline at 260)
            float time = Glyphs().Where(g => g.obj == "Time" && g.x > 260).Min(g => g.x);
            Assert.InRange(time, 260 + 10, 260 + 15);
            if (ys.Length > 0) Assert.Equal(time + 20, nat[0].x);
        }

        [Fact]
        public void Measure_numbers_have_one_to_three_digits_and_stop_at_1000()
        {
            var s = Drawn(_ => { }, 1000);
            float T = s.staffCenter + 24;
            var nums = Glyphs().Where(g => g.obj == "meas1").ToList();
            // The number's first digit stands 10 after the barline, and measure m begins at (m -
            // 1) * 200 + 60, which gives 1670 for measure 9.
            Assert.Single(nums, g => g.x == 8 * 200 + 70);                                   // measure 9
            Assert.Equal(2, nums.Count(g => g.x >= 9 * 200 + 70 && g.x < 10 * 200 + 60));     // measure 10
            var m999 = nums.Where(g => g.x >= 998 * 200 + 70 && g.x < 999 * 200 + 60).ToList();
            Assert.Equal(new[] { "9", "9", "9" }, m999.Select(g => g.glyph));
            // The three digits stand 10 apart, so the last one is 20 after the first.
            Assert.Equal(998 * 200 + 70 + 20, m999.Max(g => g.x));
            Assert.DoesNotContain(nums, g => g.x >= 999 * 200 + 60);                          // measure 1000: none
            // where nothing is near, a number stands at T + 10; over the opening time signature it is lifted
            Assert.All(nums.Where(g => g.x > 200), g => Assert.Equal(T + 10, g.y));
            Assert.True(Assert.Single(nums, g => g.x < 200).y > T + 10);
        }

        [Fact]
        public void Barlines_repeat_dots_voltas_and_the_final_barline()
        {
            var s = Drawn(s =>
            {
                s.measData[0].measLeftBarline = BarlineType.Barline_RepeatLeft;
                s.measData[1].measRightBarline = BarlineType.Barline_RepeatRight;
                s.measData[1].RepeatJump = 2;
                s.measData[0].RepeatJump = 3;
            });
            // T is the top line of the upper staff and B the bottom line of the lower one: 130 +
            // 24 = 154 below the upper middle. Two measures end at 2 * 200 + 60 = 460.
            float T = s.staffCenter + 24, B = s.staffCenter - 154, endX = 460;
            var lines = Lines();
            // The thick line of the left repeat stands 4 before the measure's start at 60 and runs
            // through both staves.
            Assert.Contains(lines, l => l.a == new Vector2(56, T) && l.b == new Vector2(56, B) && Math.Abs(l.w - 3) < 1e-3);
            Assert.Contains(lines, l => l.a == new Vector2(endX, T) && Math.Abs(l.w - 3) < 1e-3);
            Assert.Contains(lines, l => l.a == new Vector2(endX, T) && Math.Abs(l.w - 4) < 1e-3);  // final barline at the same x
            var dots = Glyphs().Where(g => g.obj == "Dot").ToList();
            // The dots lie 6 above and below each staff's middle line: T - 18 is the upper middle
            // + 6, and B + 18 is the lower middle - 6.
            Assert.Equal(new[] { T - 18, T - 30, B + 18, B + 30 }, dots.Where(d => d.x == 63).Select(d => d.y));
            Assert.Equal(4, dots.Count(d => d.x == endX - 7));
            var volta = Glyphs("Finger");
            // The bracket stands 8 after the start of measure 2. RepeatJump 3 on measure 1 leaves
            // nothing in Finger.
            Assert.Equal(new[] { new G("2", "RepeatJump2", 268, T + 28, new Vector3(1, 1, 0)) }, volta); // no bracket for 3
        }

        [Fact]
        public void Head_clefs_keep_the_previous_name_for_other_clefs()
        {
            // The alto clef has no head glyph of its own, so the second head repeats the name used
            // for the first.
            var s = Drawn(s => s.trakHead[1].clef = ClefType.Clef_Alto);
            var clefs = Glyphs().Where(g => g.obj == "Clef").ToList();
            Assert.Equal(new[] { "TrebleClef", "TrebleClef" }, clefs.Select(c => c.glyph));
            Assert.All(clefs, c => Assert.Equal((30f, new Vector3(3, 3, 0)), (c.x, c.scale)));
        }

        [Fact]
        public void Stems_flags_ledger_lines_accidentals_and_dots()
        {
            Note chordTop = null;
            var s = Drawn(s =>
            {
                var d = s.measData[0].measBdatData[0];
                float c = s.staffCenter;
                // The y values of the first and last notes are set by hand, away from the staff,
                // so the stem's ends can be told from the staff's own numbers. The stem should run
                // from 100 to 124 + 30 = 154; the middle note, left at the staff's height, has no
                // say in it.
                var f = ScoreFixture.N(s, 0, 100, 0, NoteType.Note_Quarter, true); f.noteY = 100; f.noteStemY = 30;
                var l = ScoreFixture.N(s, 0, 100, 0, NoteType.Note_Quarter, true); l.noteY = 124;
                d.noteData.Add(new[] { f, ScoreFixture.N(s, 0, 100, 0, NoteType.Note_Quarter, true), l });
                var e = ScoreFixture.N(s, 0, 150, 8, NoteType.Note_Eight, false); e.noteDot = 2;
                e.noteAccidental = AccidentalType.Accidental_Flat;
                d.noteData.Add(new[] { e });
                var w = ScoreFixture.N(s, 0, 200, 0, NoteType.Note_Whole, true);
                w.noteAccidental = AccidentalType.Accidental_DoubleFlat;
                d.noteData.Add(new[] { w });
                var gap = ScoreFixture.N(s, 0, 250, 5, NoteType.Note_Half, false);
                d.noteData.Add(new[] { gap });
                d.noteData.Add(new[] { new Note { isNote = false, noteType = NoteType.Note_Half, noteX = 300, noteY = c } });
                chordTop = e;
            });
            var lines = Lines();
            // An upward stem stands 7 to the right of the note's x.
            Assert.Contains(lines, l => l.a == new Vector2(107, 100) && l.b == new Vector2(107, 154) && Math.Abs(l.w - 1) < 1e-3);
            float c = s.staffCenter;
            // the eighth two ledger lines above: ledgers at +3 LS and +4 LS, stem down, mirrored flag
            Assert.Contains(lines, l => l.a == new Vector2(140, c + 36) && l.b == new Vector2(160, c + 36));
            Assert.Contains(lines, l => l.a == new Vector2(140, c + 48));
            var g = Glyphs();
            var tail = Assert.Single(g, x => x.obj == "Tail");
            // The flag sits at the end of the 30 long stem, moved 16 back towards the head; the
            // negative y scale turns it over for a downward stem.
            Assert.Equal(("8thTail", 150f, c + 48 - 30 + 16, new Vector3(2, -2, 0)), (tail.glyph, tail.x, tail.y, tail.scale));
            Assert.Equal(new[] { 162f, 167f }, g.Where(x => x.obj == "Dot").Select(x => x.x));
            // An accidental stands 15 left of its note. The flat is raised by 6, whereas the
            // double flat below keeps the note's own height.
            Assert.Contains(new G("Flat", "Accidental", 135, c + 48 + 6, new Vector3(1, 1, 0)), g);
            Assert.Contains(new G("DoubleFlat", "Accidental", 185, c, new Vector3(1, 1, 0)), g);
            // no stem for the whole note, none of the space just above the top line's ledgers
            Assert.DoesNotContain(lines, l => l.a.X == 207 || l.a.X == 193);
            Assert.DoesNotContain(lines, l => l.a.X == 240);
            Assert.Contains(new G("ThickLines", "Rest ", 300, c + 2, new Vector3(1, 1, 0)), g);
        }

        /// <summary>Far from the origin a float step of one line space no longer moves y (from 2^28 on):
        /// the ledger lines are counted, never stepped.</summary>
        [Theory]
        [InlineData(0f, 8)]
        [InlineData(-500f, 8)]
        [InlineData(268435456f, 9)]   // 2^28: y values round to 32, the count with them
        [InlineData(-400000000f, 9)]
        public void Ledger_lines_of_a_note_ten_spaces_off_its_staff_middle(float center, int ledgers)
        {
            var marks = new StaffMarks(LS, new Vector3(1, 1, 0), 0, 101, false) { trackCenter = t => center };
            // Creates the parent line that the segments are attached to; DrawMusic is not called
            // here to do it.
            ScoreDraw.CreatGameObject(new Vector2(0, 10), new Vector2(0, 0), 5);
            foreach (int side in new[] { 1, -1 })
                marks.DrawNoteHead(new Note { isNote = true, noteType = NoteType.Note_Quarter, noteX = 100, noteStaffCenter = center, noteY = center + side * 10 * LS });
            // The ledger lines run from 90 to 110, which leaves out the stems.
            var ledger = Lines().Where(l => l.a.X == 90 && l.b.X == 110).ToList();
            Assert.Equal(ledgers, ledger.Count(l => l.a.Y > center));
            Assert.Equal(ledgers, ledger.Count(l => l.a.Y < center));
        }

        [Theory]
        [InlineData(JwpNote.GuDingJWP, 0, "BlackNote_7")]
        [InlineData(JwpNote.ShouDiaoJWP, 1, "BlackNote_3")]
        [InlineData(JwpNote.WuXianPu, 1, "BlackNote")]
        public void Degree_digits_in_the_heads(JwpNote mode, int key, string head)
        {
            OveData.Jwp = mode;
            // The middle line is B in the treble clef, the 7th degree counted from C. With a key
            // of one sharp it is counted from G and becomes the 3rd.
            var n = new Note { isNote = true, noteType = NoteType.Note_Quarter, noteClef = ClefType.Clef_Treble, noteInLine = 0, noteKey = key };
            Assert.Equal(head, StaffMarks.HeadName(n));
            n.noteClef = ClefType.Clef_Bass;
            // In the bass clef the same line is D, the 2nd degree from C.
            if (mode == JwpNote.GuDingJWP) Assert.Equal("BlackNote_2", StaffMarks.HeadName(n));
        }

        [Fact]
        public void An_alto_clef_note_turns_the_whole_score_to_plain_staff_notation()
        {
            OveData.Jwp = JwpNote.GuDingJWP;
            Drawn(s =>
            {
                var d = s.measData[0].measBdatData[0];
                d.noteData.Add(new[] { ScoreFixture.N(s, 0, 100, 0, NoteType.Note_Quarter, true) });
                // The alto note is in measure 2, behind a treble note in measure 1, so the test
                // shows that one such note decides for the heads before it as well.
                s.measData[1].measBdatData[0].noteData.Add(new[] { ScoreFixture.N(s, 0, 300, 0, NoteType.Note_Quarter, true, ClefType.Clef_Alto) });
            });
            // DrawMusic changes the static mode itself; Dispose puts the earlier one back.
            Assert.Equal(JwpNote.WuXianPu, OveData.Jwp);
            Assert.All(Glyphs().Where(g => g.obj == "NoteHead"), g => Assert.Equal("BlackNote", g.glyph));
        }

        [Fact]
        public void Beams_partial_beams_stacking_and_equal_end_x()
        {
            var marks = new StaffMarks(LS, new Vector3(1, 1, 0), 0, 101, false) { trackCenter = t => 0 };
            ScoreDraw.CreatGameObject(new Vector2(0, 10), new Vector2(0, 0), 5);
            // The main beam gives the slope for the others: (62 - 50) / (160 - 100) = 0.2. Beams
            // that follow it carry only x values and offsets, and get their heights from it.
            var main = new Beam { x1 = 100, y1 = 50, x2 = 160, y2 = 62, beamStartOffset = 0, beamStopOffset = 4, beamLeftUp = true, beamRightUp = true };
            var second = new Beam { x1 = 100, x2 = 160, beamStartOffset = 0, beamStopOffset = 4 };
            // Equal x values mark a partial beam. At the main beam's start offset it runs right,
            // at the stop offset, as in the next one, it runs left.
            var part = new Beam { x1 = 100, x2 = 100, beamStartOffset = 0, beamStopOffset = 0 };
            var left = new Beam { x1 = 160, x2 = 160, beamStartOffset = 4, beamStopOffset = 4 };
            marks.DrawBeam(new List<Beam[]> { new[] { main, second, part } });
            marks.DrawBeam(new List<Beam[]> { new[] { main, left } });
            marks.DrawBeam(new List<Beam[]> { new[] { new Beam { x1 = 80, y1 = 10, x2 = 80, y2 = 20 }, new Beam { x1 = 80, x2 = 80, beamStartOffset = 1, beamStopOffset = 1 } } });
            // The checks below go by index, so they depend on segments coming back in the order
            // they were drawn.
            var l = Lines();
            Assert.Equal((new Vector2(107, 50), new Vector2(167, 62)), (l[0].a, l[0].b));
            Assert.Equal((new Vector2(107, 44), new Vector2(167, 56)), (l[1].a, l[1].b));     // one step of 6 towards the heads
            // Two steps of 6 below the main beam gives 50 - 12 = 38; over its length of 8 it rises
            // 8 * 0.2 = 1.6 to 39.6.
            Assert.Equal((new Vector2(107, 38), new Vector2(115, 39.6f)), (l[2].a, Round(l[2].b))); // right-running partial, two steps
            // It ends at 62 - 6 = 56 and begins 8 to the left, 1.6 lower.
            Assert.Equal((new Vector2(159, 54.4f), new Vector2(167, 56)), (Round(l[4].a), l[4].b)); // left-running partial ends at x2, one step
            // With x1 equal to x2 the slope would be 10 / 0, infinity in floats, and infinity
            // times 0 is NaN.
            Assert.Equal(new Vector2(73, 10), l[5].a);                                        // equal ends: slope 0, no NaN
            Assert.Equal(new Vector2(73, 10), l[6].a);
            Assert.All(l.Skip(5), x => Assert.False(float.IsNaN(x.a.Y) || float.IsNaN(x.b.Y)));
        }

        /// <summary>
        /// Two decimals are enough to compare values such as 39.6, which a float sum need not hit
        /// exactly.
        /// </summary>
        static Vector2 Round(Vector2 v) => new Vector2(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

        [Fact]
        public void Ties_octave_lines_dynamics_articulations_and_clef_changes()
        {
            var s = Drawn(s =>
            {
                var d = s.measData[0].measBdatData[0];
                d.tieData.Add(new Tie { xbegin = 100, xEnd = 150, leftLine = 3, rightLine = 3, height = 0 });
                d.octaveData.Add(new Octave { startX = 100, endX = 130, posY = 900, vaule = 12, octaveShiftPosition = OctaveShiftPosition.OctavePosition_Start });
                // The second piece starts where the first one ends, at 130, so the dashes must run
                // on across the join.
                d.octaveData.Add(new Octave { startX = 130, endX = 150, posY = 900, vaule = 0, octaveShiftPosition = OctaveShiftPosition.OctavePosition_Stop });
                d.dynamicsData.Add(new Dynamics { dynamicsX = 100, dynamicsY = 700, dynamicsType = DynamicsType.Dynamics_sfz });
                d.dynamicsData.Add(new Dynamics { dynamicsX = 100, dynamicsY = 700, dynamicsType = DynamicsType.Dynamics_mp });
                d.articulationData.Add(new[]
                {
                    new Articulation { articulation = ArticulationType.Articulation_Fermata, artUp = false, artX = 100, artY1 = 800, artY2 = 820 },
                    new Articulation { articulation = ArticulationType.Articulation_Staccatissimo, artUp = false, artX = 100, artY1 = 800, artY2 = 820 },
                    new Articulation { articulation = ArticulationType.Articulation_Arpeggio, artUp = true, artX = 100, artY1 = 800, artY2 = 824 },
                });
                s.measData[0].measBdatData[1].clefData.Add(new Clef { clefXOffset = 150, clefType = ClefType.Clef_Bass });
            });
            var g = Glyphs();
            // Both dynamics stand at y 700, yet only the m and p of mp are found, 15 apart: sfz
            // draws no glyph.
            Assert.Equal(new[] { ("m", 100f), ("p", 115f) }, g.Where(x => x.y == 700).Select(x => (x.glyph, x.x)));
            Assert.DoesNotContain(g, x => x.glyph == "Fermata");
            // With artUp false the mark hangs 12 below artY1, 800 - 12 = 788, and is turned over
            // by its negative y scale.
            Assert.Contains(new G("Staccatissimo", "Staccatissimo", 100, 788, new Vector3(2, -2, 0)), g);
            Assert.Contains(new G("8va", "Octave", 105, 900, new Vector3(1, 1, 0)), g);
            // The clef change stands 20 left of its offset, on the middle line of the lower staff.
            Assert.Contains(new G("BassClef", "Clef", 130, s.staffCenter - 130, new Vector3(1.5f, 1.5f, 0)), g);
            var curve = Scene.Find("Vector Curve");
            var v = ((MeshRenderer)curve.renderer).mesh.vertices;
            Assert.All(v, p => Assert.InRange(p.Y, s.staffCenter + 18 - 2.1f, s.staffCenter + 18 + 2.1f)); // height 0: straight
            var l = Lines();
            Assert.Contains(l, x => x.a == new Vector2(115, 900) && x.b == new Vector2(118, 900));          // dashes from startX + 15
            Assert.Contains(l, x => x.a == new Vector2(145, 900) && x.b == new Vector2(148, 900));          // the dash offset carries over
            Assert.Contains(l, x => x.a == new Vector2(151, 900) && x.b == new Vector2(151, 895));          // hook where the dashes end
            // The arpeggio is picked out by its width of 4 and its place left of the chord at 100.
            var zig = l.Where(x => Math.Abs(x.w - 4) < 1e-3 && x.a.X < 100).ToList();
            // The zigzag starts 12 left of the chord and 7 above its top note, 824 + 7 = 831, with
            // strokes that go 6 down.
            Assert.Equal(new Vector2(88, 831), zig[0].a);
            Assert.Equal(new Vector2(84, 825), zig[0].b);
            // It stops with the first stroke that reaches 7 below the lowest note, 800 - 7 = 793,
            // so the stroke before it must still end above that.
            Assert.True(zig[^1].b.Y <= 793 && zig[^2].b.Y > 793);
        }

        /// <summary>
        /// A measure whose first chords stand on its barline (a sharp over it in the treble, a down stem in the
        /// bass, both at one x, the first note beamed to the next): its content moves right until the sharp and
        /// the stem keep their room, the two staves stay aligned, the beam stays on its stems, the end stays.
        /// </summary>
        [Fact]
        public void A_first_chord_on_the_barline_gets_room_and_the_measure_keeps_its_shape()
        {
            // Recording has to start before Drawn, since the marks are collected while the score
            // is drawn.
            DrawnMarks.Start();
            var s = Drawn(s =>
            {
                var m = s.measData[1].measBdatData;
                // Both first chords stand 4 after the barline, too close for a sharp on its left
                // side.
                float bar = 200 + s.MyOffset, x = bar + 4;
                var sharp = ScoreFixture.N(s, 0, x, 1, NoteType.Note_Eight, false);
                sharp.noteAccidental = AccidentalType.Accidental_Sharp;
                var next = ScoreFixture.N(s, 0, x + 40, 2, NoteType.Note_Eight, false);
                sharp.noteInBeam = next.noteInBeam = true;
                // These notes are beamed, so the value is the absolute height of the stem's end
                // and has to equal the beam's y.
                sharp.noteStemY = next.noteStemY = s.staffCenter - 30;
                m[0].noteData.Add(new[] { sharp });
                m[0].noteData.Add(new[] { next });
                m[0].beamData.Add(new[] { new Beam { x1 = sharp.noteX, y1 = sharp.noteStemY, x2 = next.noteX, y2 = next.noteStemY, beamStopOffset = 1 } });
                m[0].noteData.Add(new[] { ScoreFixture.N(s, 0, bar + 190, 0, NoteType.Note_Quarter, true) });
                m[1].noteData.Add(new[] { ScoreFixture.N(s, 1, x, 4, NoteType.Note_Quarter, false, ClefType.Clef_Bass) });
            });
            // Tags count measures from 1, so measData[1] is measure 2.
            var marks = DrawnMarks.Stop().Where(d => d.tag.measure == 2).ToList();
            // The barline is 1 wide, so its right edge is half a unit past its centre.
            float barEdge = 200 + s.MyOffset + 0.5f;
            var accidental = Assert.Single(marks, d => d.tag.kind == "accidental");
            Assert.True(accidental.box.minX >= barEdge + StaffMarks.FirstChordClearance - 0.01f, $"sharp at {accidental.box}");
            // Sorting by x and then by staff puts the treble and bass heads of the first chord at
            // positions 0 and 1, and the chord near the measure's end last.
            var heads = marks.Where(d => d.tag.kind == "notehead").OrderBy(d => d.obj.position.X).ThenBy(d => d.tag.staff).ToList();
            Assert.Equal(heads[0].obj.position.X, heads[1].obj.position.X, 3); // treble and bass first chords still one above the other
            var stems = marks.Where(d => d.tag.kind == "stem").ToList();
            Assert.All(stems.Where(st => st.tag.staff == 1), st => Assert.True(st.box.minX >= barEdge + StaffMarks.StemClearance - 0.01f, $"stem at {st.box}"));
            var beam = Assert.Single(marks, d => d.tag.kind == "beam");
            // The third treble note has a stem too but no beam, so only the two leftmost stems are
            // taken.
            var beamed = stems.Where(st => st.tag.staff == 0).OrderBy(st => st.box.minX).Take(2).ToList();
            Assert.Equal((beamed[0].box.minX + beamed[0].box.maxX) / 2, beam.box.minX, 1); // begins at the first stem
            Assert.Equal((beamed[1].box.minX + beamed[1].box.maxX) / 2, beam.box.maxX, 1); // ends at the second
            float moved = heads[0].obj.position.X - (200 + s.MyOffset + 4);
            Assert.True(moved > 0);
            // The shift has to fade towards the end of the measure: 190 into its 200, the last
            // chord may move by at most a tenth of what the first one did, and never to the left.
            Assert.InRange(heads[^1].obj.position.X - (200 + s.MyOffset + 190), 0, moved * 0.1f); // the last chord nearly where it was
        }
    }

    static class SceneTestExtensions
    {
        /// <summary>
        /// Answers the destroyed flag itself and keeps no separate record of a pending destroy.
        /// </summary>
        public static bool destroyRequestedForTests(this SceneObject o) => o.destroyed;
    }
}
