using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;
using static Quorin.Tests.Readability.ReadabilityShot;

namespace Quorin.Tests.Readability
{
    /// <summary>
    /// Real scores drawn in small and large windows stay readable: every line shows, the frame spans the staves
    /// that exist, no key label contradicts the music and no mark is drawn on another. The pictures stay in
    /// TestResults/readability.
    /// </summary>
    [Collection("window")]
    public class ReadableNotationTests
    {
        /// <summary>
        /// The page view in the portrait window of a 1080-high screen shows one page width over 607 pixels
        /// (a world unit is 0.6 pixel): its lines of width 1 are drawn one pixel wide, so it shows the same
        /// staff lines and barlines as a window of 1080 × 1920.
        /// </summary>
        [Theory]
        [InlineData("bdat/beam - multiple voices.ove", "OveParse2", 10)]
        [InlineData("structure/cond - time.ove", "OveParse2", 5)]
        public void Thin_lines_show_in_a_small_window_as_in_a_large_one(string file, string cls, int linesOfFirstSystem)
        {
            foreach (var (w, h) in new[] { (607, 1080), (1080, 1920) })
            {
                using var shot = Take(Real(file), cls, JwpNote.WuXianPu, w, h, $"lines-{Path.GetFileNameWithoutExtension(file)}-{w}x{h}");
                if (shot == null) return;
                var line = shot.reader.pageData[0].line[0];
                int staves = Math.Min(2, line.staffCount);
                float top = line.staff[0].centerOffsetY + 24, bottom = line.staff[staves - 1].centerOffsetY - 24;
                Assert.Equal(linesOfFirstSystem, shot.LineRows(w * 3 / 10, w * 9 / 10, shot.Row(top) - 3, shot.Row(bottom) + 3));
                // every barline of the first system shows as a dark column over the upper staff
                int r0 = shot.Row(line.staff[0].centerOffsetY + 22), r1 = shot.Row(line.staff[0].centerOffsetY - 22);
                var bars = LineSegments().Where(b => b.Height >= 47 && b.maxY >= top - 1 && b.minY <= top - 46).Select(b => (b.minX + b.maxX) / 2).ToList();
                Assert.NotEmpty(bars);
                foreach (float x in bars)
                {
                    int px = (int)MathF.Round(ScoreCamera.cam.WorldToScreenPoint(new System.Numerics.Vector3(x, top, ScoreCamera.zDist)).X);
                    if (px < 1 || px >= w - 1) continue;
                    bool shown = Enumerable.Range(px - 1, 3).Any(c => Enumerable.Range(r0, r1 - r0 + 1).All(r => shot.Dark(c, r)));
                    Assert.True(shown, $"barline at x {x} (pixel {px}) not drawn at {w}x{h}");
                }
            }
        }

        /// <summary>A score of one staff in pages: barlines and system lines end at its bottom line, and no brace.</summary>
        [Theory]
        [InlineData("OveParse2", JwpNote.WuXianPu)]
        [InlineData("OveParse4", JwpNote.ShouDiaoJianPu)]
        public void A_one_staff_score_in_pages_has_its_frame_on_its_one_staff(string cls, JwpNote mode)
        {
            using var shot = Take(Real("bdat/note-grace.ove"), cls, mode, 1080, 1920, "one-staff-" + cls);
            if (shot == null) return;
            var line = shot.reader.pageData[0].line[0];
            Assert.Equal(1, line.staffCount);
            float bottom = line.staff[0].centerOffsetY - 24;
            Assert.DoesNotContain(Marks(), m => m.glyph == "Brace");
            var vertical = LineSegments().Where(b => b.Height >= 47 && b.Height > b.Width).ToList(); // barlines and system lines, not stems
            Assert.NotEmpty(vertical);
            Assert.All(vertical, b => Assert.True(b.minY >= bottom - 3, $"a vertical line reaches down to {b.minY}, the staff ends at {bottom}"));
            // nothing dark in the left margin below the staff
            int x = (int)(shot.image.Width * (line.leftXoffset + shot.reader.pageData[0].leftMargin) / 1000f);
            int below = shot.Row(bottom) + 20;
            for (int y = below; y < below + 300; y++)
                Assert.False(shot.Dark(x, y), $"dark at {x},{y} below the one staff");
        }

        /// <summary>A G-major score without title settings shows its own key label and never the reset "1=C".</summary>
        [Theory]
        [InlineData("OveParse3")]
        [InlineData("OveParse4")]
        public void No_title_key_label_where_the_title_settings_give_none(string cls)
        {
            using var shot = Take(Real("bdat/key.ove"), cls, JwpNote.ShouDiaoJianPu, 1080, 1920, "key-label-" + cls);
            if (shot == null) return;
            Assert.Null(shot.reader.titleSettings.yidiaoStr);
            Assert.Equal("1=C", ScenePublicVar.yidiaoStr); // kept for the preset summary
            var texts = Marks().Select(m => m.glyph).ToList();
            Assert.Contains("1=G", texts);
            Assert.DoesNotContain("1=C", texts);
        }

        /// <summary>
        /// Measure numbers keep off time and key signatures, segno and coda, volta digits and key labels; time
        /// signatures and key labels keep off the barline before them.
        /// </summary>
        [Theory]
        [InlineData("bdat/key.ove", "OveParse")]
        [InlineData("bdat/key.ove", "OveParse2")]
        [InlineData("bdat/key.ove", "OveParse3")]
        [InlineData("bdat/key.ove", "OveParse4")]
        [InlineData("structure/cond - repeat - ds al coda_segno_to coda.ove", "OveParse")]
        [InlineData("structure/cond - repeat - ds al coda_segno_to coda.ove", "OveParse2")]
        [InlineData("structure/cond - repeat - bingyu.ove", "OveParse")]
        [InlineData("structure/cond - repeat - bingyu.ove", "OveParse2")]
        [InlineData("structure/cond - repeat - bingyu.ove", "OveParse3")]
        [InlineData("structure/cond - time.ove", "OveParse4")]
        public void No_mark_is_drawn_over_a_measure_number_or_a_barline(string file, string cls)
        {
            var mode = cls == "OveParse3" || cls == "OveParse4" ? JwpNote.ShouDiaoJianPu : JwpNote.WuXianPu;
            using var shot = Take(Real(file), cls, mode, 1920, 1080, $"marks-{Path.GetFileNameWithoutExtension(file)}-{cls}");
            if (shot == null) return;
            var marks = Marks();
            var numbers = marks.Where(m => m.obj == "meas1").ToList();
            var signs = marks.Where(m => Signs.Contains(m.obj)).ToList();
            Assert.NotEmpty(numbers);
            Assert.NotEmpty(signs);
            foreach (var n in numbers)
                foreach (var s in signs)
                    Assert.False(n.box.Overlaps(s.box), $"measure number {n.glyph} at {n.box} on {s.obj} {s.glyph} at {s.box}");
            var barlines = LineSegments().Where(b => b.Height > 40 && b.Width < 6).ToList();
            foreach (var s in signs.Where(m => m.obj == "Time" || m.glyph.StartsWith("1=")))
                foreach (var b in barlines)
                    Assert.False(s.box.Overlaps(b), $"{s.obj} {s.glyph} at {s.box} on the barline at {b}");
        }

        /// <summary>The built-in score's digits: where the notes stand closer than the digits are wide, they are drawn smaller, never on each other.</summary>
        [Theory]
        [InlineData("OveParse3", 607, 1080)]
        [InlineData("OveParse4", 607, 1080)]
        [InlineData("OveParse4", 1920, 1080)]
        public void Numbered_digits_never_overlap(string cls, int w, int h)
        {
            using var shot = Take(BuiltIn(), cls, JwpNote.ShouDiaoJianPu, w, h, $"digits-built-in-{cls}-{w}x{h}");
            if (shot == null) return;
            var digits = Marks().Where(m => m.obj == "NoteHead").OrderBy(m => m.box.minX).ToList();
            Assert.True(digits.Count > 100, $"{digits.Count} digits");
            // neighbours on one row keep a gap that still shows at 0.6 pixel per unit (touching digits read as one
            // number); only a digit shrunk to the smallest readable size may come closer
            float full = digits.Max(d => d.o.localScale.Y);
            const float gap = 5;
            for (int i = 0; i < digits.Count; i++)
                for (int j = i + 1; j < digits.Count && digits[j].box.minX < digits[i].box.maxX + gap; j++)
                {
                    var (a, b) = (digits[i], digits[j]);
                    if (!a.box.Overlaps(b.box, gap)) continue;
                    bool smallest = Math.Min(a.o.localScale.Y, b.o.localScale.Y) <= full * NumberedNotes.SmallestDigit + 0.01f;
                    Assert.False(a.box.Overlaps(b.box), $"{a.glyph} at {a.box} on {b.glyph} at {b.box}");
                    Assert.True(smallest || Math.Abs(a.box.minY - b.box.minY) > 1, $"{a.glyph} at {a.box} runs into {b.glyph} at {b.box}");
                }
            Assert.All(digits, d => Assert.True(d.o.localScale.Y >= full * NumberedNotes.SmallestDigit * 0.7f - 0.01f, $"{d.glyph} at {d.o.localScale.Y} of {full}"));
        }

        /// <summary>Grace notes stand just left of the notes they lead to, smaller, their accidentals and stems with them.</summary>
        [Theory]
        [InlineData("bdat/note-grace.ove", "OveParse")]
        [InlineData("bdat/note-grace.ove", "OveParse2")]
        [InlineData("bdat/note-grace-with-beam.ove", "OveParse2")]
        public void Grace_notes_stand_before_their_notes(string file, string cls)
        {
            using var shot = Take(Real(file), cls, JwpNote.WuXianPu, 1920, 1080, $"grace-{Path.GetFileNameWithoutExtension(file)}-{cls}");
            if (shot == null) return;
            var heads = Marks().Where(m => m.obj == "NoteHead").ToList();
            var grace = heads.Where(m => m.o.localScale.X < 1).ToList();
            var main = heads.Where(m => m.o.localScale.X >= 1).ToList();
            Assert.NotEmpty(grace); // every file here has grace notes: losing them fails
            foreach (var g in grace)
            {
                Assert.DoesNotContain(main, m => m.box.Overlaps(g.box));
                // the note it leads to (the next main note from its left edge on) begins right of it, and near
                var next = main.Where(m => m.box.minX >= g.box.minX).OrderBy(m => m.box.minX).FirstOrDefault();
                if (next == null) continue;
                Assert.True(g.box.maxX < next.box.minX, $"grace note at {g.box} reaches into {next.box}");
                Assert.True(next.box.minX - g.box.maxX < 60, $"grace note at {g.box} far from {next.box}");
            }
        }
    }
}
