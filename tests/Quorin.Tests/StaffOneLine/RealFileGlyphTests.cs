using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;
using Quorin.Tests.PagesAndNumbered;
using static Overture.OveEnum;

namespace Quorin.Tests.StaffOneLine
{
    /// <summary>
    /// Real files with clefs outside the two drawn glyphs, octave shifts of two octaves and a percussion head
    /// staff: every mark draws its glyph or nothing, and no glyph is asked for by an empty name.
    /// </summary>
    [Collection("static state")]
    public class RealFileGlyphTests : IDisposable
    {
        readonly JwpNote savedMode = OveData.Jwp;

        public void Dispose()
        {
            OveData.Jwp = savedMode;
            SceneProbe.Clean();
        }

        /// <summary>Draws the file; answers the glyphs of its clef changes in reading order.</summary>
        static List<string> Draw(string cls, string file, out string[] log)
        {
            SceneProbe.Fresh();
            OveData.Jwp = JwpNote.WuXianPu;
            OveReaderCore reader = cls == "OveParse" ? new OveParse() : new OveParse2();
            long mark = HostLog.Written;
            reader.BuildEventList(File.ReadAllBytes(file), false);
            RenderSetup.DrawMusic(reader);
            log = HostLog.Since(mark);
            return Scene.Find(IConstantInterface.NoteData).children
                .Where(c => !c.destroyed && !c.destroyRequestedForTests() && c.name == "Clef" && c.renderer is SpriteRenderer
                    && c.localScale.X == 1.5f) // clef changes; the clefs at the head of a score or line are larger
                .OrderBy(c => MathF.Floor(c.position.X / ScenePublicVar.widthByMe)).ThenByDescending(c => c.position.Y).ThenBy(c => c.position.X) // pages, lines, x
                .Select(c => ((SpriteRenderer)c.renderer).glyph.name).ToList();
        }

        [TestDataTheory("ove")]
        [InlineData("OveParse", "bdat/clef.ove")]
        [InlineData("OveParse2", "bdat/clef.ove")]
        [InlineData("OveParse", "bdat/clef-types.ove")]
        [InlineData("OveParse", "bdat/octave-shift.ove")]
        [InlineData("OveParse", "structure/track - percussion.ove")]
        public void No_glyph_is_asked_for_by_an_empty_name(string cls, string relative)
        {
            var file = TestData.Ove(relative);
            Draw(cls, file, out var log);
            Assert.DoesNotContain(log, l => l.Contains("Load " + IConstantInterface.SPRITEDIR + " error!"));
        }

        [TestDataTheory("ove/bdat/clef.ove")]
        [InlineData("OveParse")]
        [InlineData("OveParse2")]
        public void Clef_changes_of_the_octave_clefs_draw_their_family_glyph(string cls)
        {
            // changes: bass, treble 8vb, bass 8vb, treble 8va, bass 8va, then alto and percussion clefs (no glyph)
            var file = TestData.Ove("bdat/clef.ove");
            Assert.Equal(new[] { "BassClef", "TrebleClef", "BassClef", "TrebleClef", "BassClef" }, Draw(cls, file, out _));
        }
    }
}
