using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;
using static Quorin.Tests.PagesAndNumbered.SceneProbe;

namespace Quorin.Tests.StaffOneLine
{
    /// <summary>
    /// The one-line layouts, staff and numbered, draw the staves the score has: a one-track score gets one staff
    /// (no second staff with its own signatures, repeat dots and key label); two-track scores keep both.
    /// </summary>
    [Collection("static state")]
    public class OneTrackLineTests : PagesAndNumbered.DrawingTest
    {
        const int LS = ScoreFixture.LS;

        public OneTrackLineTests() : base(JwpNote.ShouDiaoJianPu) { }

        /// <summary>Two measures with a time signature, a key, a repeat start and a volta, in the class asked for.</summary>
        static float Draw(bool numbered, int tracks)
        {
            void Edit(List<Meas> measData)
            {
                measData[0].numerator = 2; measData[0].denominator = 4; measData[0].key = 1;
                measData[1].measLeftBarline = BarlineType.Barline_RepeatLeft;
                measData[1].RepeatJump = 1;
            }
            if (numbered)
            {
                var n = PagesAndNumbered.NumberedFixture.OneLine(2);
                n.tracksCount = tracks;
                Edit(n.measData);
                n.DrawMusic();
                return n.staffCenter;
            }
            var s = ScoreFixture.Empty(2);
            if (tracks == 1) s.trakHead.RemoveAt(1);
            s.tracksCount = tracks;
            Edit(s.measData);
            s.DrawMusic();
            return s.staffCenter;
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_one_track_score_draws_one_staff(bool numbered)
        {
            float c = Draw(numbered, 1);
            float top = c + 2 * LS, bottom = c - 2 * LS;
            // nothing of a second staff: every glyph and text stays about the one staff
            Assert.All(Glyphs(), g => Assert.True(g.y > bottom - 40, $"{g.glyph} {g.obj} at {g.y}"));
            Assert.All(Texts(), t => Assert.True(t.y > bottom, $"{t.text} at {t.y}"));
            Assert.Equal(1, Glyphs().Count(g => g.obj == "Time" && g.glyph == "2"));
            Assert.Equal(2, Named("Dot").Count); // the repeat dots of one staff
            Assert.Empty(Named("Brace"));
            if (numbered) Assert.Single(Texts(), t => t.text == "1=G");
            else Assert.Single(Glyphs(), g => g.obj == "Clef");
            var lines = Lines();
            // barlines, the parent line and the closing line span the one staff
            var bars = lines.Where(l => Near(l.a.X, l.b.X) && l.max.Y - l.min.Y > 20).ToList();
            Assert.NotEmpty(bars);
            Assert.All(bars.Where(l => l.a.Y > c), l => Assert.True(Near(Math.Min(l.a.Y, l.b.Y), bottom) && Near(Math.Max(l.a.Y, l.b.Y), top), $"{l}"));
            Assert.Equal(numbered ? 0 : 5, lines.Count(l => Near(l.a.Y, l.b.Y) && l.max.X - l.min.X > 300));
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_two_track_score_keeps_both_staves(bool numbered)
        {
            float c = Draw(numbered, 2);
            float c1 = c - (ScoreFixture.SS + 5 * LS);
            Assert.Equal(2, Glyphs().Count(g => g.obj == "Time" && g.glyph == "2"));
            Assert.Contains(Glyphs(), g => g.obj == "Time" && Near(g.y, c1 + LS));
            Assert.Equal(4, Named("Dot").Count);
            Assert.Equal(numbered ? 1 : 0, Named("Brace").Count);
            Assert.Contains(Lines(), l => Near(l.a.X, l.b.X) && Near(Math.Min(l.a.Y, l.b.Y), c1 - 2 * LS));
            Assert.Equal(numbered ? 0 : 10, Lines().Count(l => Near(l.a.Y, l.b.Y) && l.max.X - l.min.X > 300));
        }
    }
}
