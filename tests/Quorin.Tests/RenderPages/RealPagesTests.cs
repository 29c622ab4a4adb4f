/*
 * Loads real score files with the page and numbered reader classes and draws them into the static
 * scene. One test calls the drawing itself after BuildEventList; the other installs it first and
 * lets OveFile2 trigger it. Both check the resulting scene objects or glyphs, and Dispose puts
 * back the shared notation mode and staff list.
 */
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Tests.RenderPages
{
    /// <summary>Real scores loaded by the page and numbered classes are drawn by the renderer the load ends with.</summary>
    [Collection("static state")]
    public class RealPagesTests : IDisposable
    {
        /// <summary>
        /// Field initialisers run for each test's new instance, before its body, so these hold the
        /// values Dispose must restore.
        /// </summary>
        readonly JwpNote savedMode = OveData.Jwp;
        readonly List<StaffLine> savedStaff = OveData.MYstaff;

        public void Dispose()
        {
            OveData.Jwp = savedMode;
            OveData.MYstaff = savedStaff;
            SceneProbe.Clean();
        }

        static OveReaderCore Create(string cls) => cls switch
        {
            "OveParse2" => new OveParse2(),
            "OveParse3" => new OveParse3(),
            _ => new OveParse4(),
        };

        [Theory]
        [InlineData("OveParse2", JwpNote.WuXianPu)]
        [InlineData("OveParse3", JwpNote.ShouDiaoJianPu)]
        [InlineData("OveParse4", JwpNote.GuDingJianPu)]
        public void Every_readable_real_score_draws(string cls, JwpNote mode)
        {
            var folder = Quorin.Tests.Support.TestData.Sub("ove");
            // Without the folder of real files the test passes having checked nothing.
            if (folder == null) return;
            int drawn = 0;
            foreach (var file in Directory.GetFiles(folder, "*.ove", SearchOption.AllDirectories))
            {
                // The scene is cleared per file; otherwise the children found below could come
                // from the file before.
                SceneProbe.Fresh();
                OveData.Jwp = mode;
                var reader = Create(cls);
                try { reader.BuildEventList(File.ReadAllBytes(file), false); }
                catch (Exception) { continue; } // what the reader refuses is its own matter
                // The exception is caught so that the failure message can name the file.
                var ex = Record.Exception(() => RenderSetup.DrawMusic(reader));
                Assert.True(ex == null, Path.GetFileName(file) + ": " + ex);
                Assert.NotEmpty(Scene.Find("NoteData").children);
                Assert.NotEmpty(Scene.Find("Vector ParentLine").children);
                // On page layouts the drawing makes one staff entry for each line of each page.
                if (reader.IsPages) Assert.Equal(reader.pageData.Sum(p => p.line.Length), reader.myStaff.Count);
                drawn++;
            }
            // Refused files are skipped above, so this floor of 31 drawn files stops the test from
            // passing when nearly all are refused.
            Assert.True(drawn > 30, "only " + drawn + " files drawn");
        }

        [Fact]
        public void A_page_load_ends_with_the_drawing_and_publishes_the_staff_rectangles()
        {
            var file = Quorin.Tests.Render.TestData.Ove("bdat/note-cross-staff.ove");
            if (file == null || !File.Exists(file)) return;
            SceneProbe.Fresh();
            // Must come before the load: nothing here calls DrawMusic, so the glyphs below exist
            // only if OveFile2 ends by drawing.
            RenderSetup.InstallScoreDrawing();
            OveData.Jwp = JwpNote.ShouDiaoJianPu;
            var reader = new OveParse4();
            Assert.True(reader.OveFile2(File.ReadAllBytes(file)), reader.error);
            Assert.Single(OveData.MYstaff);
            Assert.Same(reader.myStaff, OveData.MYstaff);
            // In this mode note heads are single digits, and the staff notation's BlackNote glyph
            // must not appear.
            Assert.Contains(SceneProbe.Glyphs(), g => g.obj == "NoteHead" && g.glyph.Length == 1 && char.IsDigit(g.glyph[0]));
            Assert.DoesNotContain(SceneProbe.Glyphs(), g => g.glyph == "BlackNote");
        }
    }
}
