/*
 * Loads real score files with the page and numbered readers, draws them into a scene without a
 * window and checks what the scene then holds. Two tests call BuildEventList and then
 * RenderSetup.DrawMusic themselves, while the page-load test installs the drawing first and lets
 * OveFile2 run the whole path. The readers and the renderer work on static state (notation mode,
 * staff rectangles, scene, camera), so each drawing starts with SceneProbe.Fresh and a chosen
 * mode, and Dispose puts the mode and the rectangles back.
 */
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>Real scores loaded by the page and numbered classes are drawn by the renderer the load ends with.</summary>
    [Collection("static state")]
    public class RealPagesTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test case, so this initializer reads the mode before
        /// the test body changes it.
        /// </summary>
        readonly JwpNote savedMode = OveData.Jwp;
        /// <summary>
        /// Kept because a page load replaces the static list with the reader's own rectangles.
        /// </summary>
        readonly List<StaffLine> savedStaff = OveData.MYstaff;

        public void Dispose()
        {
            OveData.Jwp = savedMode;
            OveData.MYstaff = savedStaff;
            SceneProbe.Clean();
        }

        /// <summary>
        /// Any name other than the first two gives OveParse4, so a misspelt class name in the test
        /// data would go unnoticed.
        /// </summary>
        static OveReaderCore Create(string cls) => cls switch
        {
            "OveParse2" => new OveParse2(),
            "OveParse3" => new OveParse3(),
            _ => new OveParse4(),
        };

        [TestDataTheory("ove")]
        [InlineData("OveParse2", JwpNote.WuXianPu)]
        [InlineData("OveParse3", JwpNote.ShouDiaoJianPu)]
        [InlineData("OveParse4", JwpNote.GuDingJianPu)]
        public void Every_readable_real_score_draws(string cls, JwpNote mode)
        {
            var folder = Quorin.Tests.Support.TestData.Sub("ove");
            int drawn = 0;
            foreach (var file in Directory.GetFiles(folder, "*.ove", SearchOption.AllDirectories))
            {
                // Needed for every file: without an empty scene, the children of the previous
                // score would satisfy the checks below.
                SceneProbe.Fresh();
                OveData.Jwp = mode;
                var reader = Create(cls);
                // Only reading may fail here. The drawing below has its own check, so a file that
                // was read but can't be drawn fails the test with its name.
                try { reader.BuildEventList(File.ReadAllBytes(file), false); }
                catch (Exception) { continue; } // what the reader refuses is its own matter
                var ex = Record.Exception(() => RenderSetup.DrawMusic(reader));
                Assert.True(ex == null, Path.GetFileName(file) + ": " + ex);
                Assert.NotEmpty(Scene.Find("NoteData").children);
                Assert.NotEmpty(Scene.Find("Vector ParentLine").children);
                // Page readers record one rectangle per line of music, summed over the pages.
                if (reader.IsPages) Assert.Equal(reader.pageData.Sum(p => p.line.Length), reader.myStaff.Count);
                drawn++;
            }
            // Guards against an empty pass: skipped files don't count, so at least 31 must have
            // been read and drawn.
            Assert.True(drawn > 30, "only " + drawn + " files drawn");
        }

        [TestDataFact("ove/bdat/note-cross-staff.ove")]
        public void A_page_load_ends_with_the_drawing_and_publishes_the_staff_rectangles()
        {
            var file = Quorin.Tests.StaffOneLine.TestData.Ove("bdat/note-cross-staff.ove");
            SceneProbe.Fresh();
            // OveFile2 draws through this installed drawing; the test never calls DrawMusic
            // itself.
            RenderSetup.InstallScoreDrawing();
            OveData.Jwp = JwpNote.ShouDiaoJianPu;
            var reader = new OveParse4();
            Assert.True(reader.OveFile2(File.ReadAllBytes(file)), reader.error);
            // One rectangle, as this score fills a single line on one page.
            Assert.Single(OveData.MYstaff);
            Assert.Same(reader.myStaff, OveData.MYstaff);
            // In numbered notation a head is a digit, so no filled staff head may appear.
            Assert.Contains(SceneProbe.Glyphs(), g => g.obj == "NoteHead" && g.glyph.Length == 1 && char.IsDigit(g.glyph[0]));
            Assert.DoesNotContain(SceneProbe.Glyphs(), g => g.glyph == "BlackNote");
        }
    
        /// <summary>A real score of four pages drawn by the staff page class: page offsets of widthByMe, running numbers, one closing line.</summary>
        [TestDataFact("ove/structure/page.ove")]
        public void A_real_four_page_score_lies_page_by_page_from_x_0()
        {
            var file = Quorin.Tests.StaffOneLine.TestData.Ove("structure/page.ove");
            SceneProbe.Fresh();
            OveData.Jwp = JwpNote.WuXianPu;
            int savedGroup = ScenePublicVar.oneScreenPage;
            try
            {
                // With one page to a group, page 3 spans x 3000 to 4000, which gives the centre
                // 3500 checked at the end.
                ScenePublicVar.oneScreenPage = 1;
                var reader = new OveParse2();
                reader.BuildEventList(File.ReadAllBytes(file), false);
                RenderSetup.DrawMusic(reader);
                Assert.Equal(4, reader.pageData.Count);
                Assert.All(reader.pageData, p => Assert.Equal(ScenePublicVar.widthByMe, p.pageWidth));
                var glyphs = SceneProbe.Glyphs();
                for (int p = 0; p < 4; p++)
                {
                    var page = reader.pageData[p];
                    foreach (var line in page.line)
                        Assert.Contains(glyphs, g => g.obj == "Clef" && SceneProbe.At(g, line.leftXoffset + page.leftMargin + 30 + 1000 * p, line.staff[0].centerOffsetY));
                    // The height of a page runs from the top line of its first upper staff to the
                    // bottom line of its last lower staff, each 24 (two spaces of 12) from the
                    // staff's centre.
                    Assert.Equal(page.line[0].staff[0].centerOffsetY + 24, page.upY);
                    Assert.Equal(page.line[^1].staff[1].centerOffsetY - 24, page.downY);
                }
                // the opening time (stored + 1000) only on the first line of page 0, on both staves
                var time = glyphs.Where(g => g.obj == "Time").ToList();
                // Two digits on each of two staves.
                Assert.Equal(4, time.Count);
                Assert.All(time, g => Assert.True(g.x < 1000 && Math.Abs(g.y - reader.pageData[0].line[0].staff[0].centerOffsetY) < 200));
                // the first measure of page 1 goes on counting: page 0 has 3 lines of 4 measures
                var m = reader.pageData[1].line[0].meas[0];
                float T = reader.pageData[1].line[0].staff[0].centerOffsetY + 24;
                // The number is 3 * 4 + 1 = 13, drawn as separate digits 10 apart.
                Assert.Contains(glyphs, g => g.obj == "meas1" && g.glyph == "1" && SceneProbe.At(g, m.measStartX + 1000, T + 10));
                Assert.Contains(glyphs, g => g.obj == "meas1" && g.glyph == "3" && SceneProbe.At(g, m.measStartX + 1010, T + 10));
                var last = reader.pageData[3].line[^1];
                // Width 5 belongs to the closing line alone, so Single also proves that no earlier
                // page ends with one.
                var closing = Assert.Single(SceneProbe.Lines(), l => SceneProbe.Near(l.w, 5));
                Assert.True(SceneProbe.Near(closing.a.X, 3000 + last.rightXoffset + 1000 - 25));
                Assert.Equal(11, reader.myStaff.Count);
                // Three pages of three lines and one of two make the 11 rectangles, listed in page
                // order.
                Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 3, 3 }, reader.myStaff.Select(r => r.page));
                // the camera's page group of page 3 is the middle of the drawn page 3
                Assert.Equal(3500, ScoreCamera.PageGroupCenter(3));
            }
            finally { ScenePublicVar.oneScreenPage = savedGroup; }
        }
    }
}
