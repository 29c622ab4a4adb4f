using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using Quorin.Tests.Host;
using Raylib_cs;
using static Overture.OveEnum;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>
    /// Real scores drawn in a 1920 × 1080 window with the numbered and page layouts, as after a load (camera
    /// sized and at the start). The pictures stay in artifacts/render-pages for a look.
    /// </summary>
    [Collection("window")]
    public class PageShotTests : IDisposable
    {
        readonly JwpNote savedMode = OveData.Jwp;

        public void Dispose()
        {
            OveData.Jwp = savedMode;
            SceneProbe.Clean();
        }

        public static string ArtifactDir()
        {
            var d = Path.Combine(Quorin.Tests.Support.TestData.RepositoryFolder() ?? AppContext.BaseDirectory, "artifacts", "render-pages");
            Directory.CreateDirectory(d);
            return d;
        }

        /// <summary>Loads and draws a real file with a score class in a mode; answers the picture.</summary>
        static Image? Shot(string relative, OveReaderCore reader, JwpNote mode, string png, out string error)
        {
            error = null;
            var file = Quorin.Tests.StaffOneLine.TestData.Ove(relative);
            Assert.True(file != null, relative + " is not in the shared test files");
            Scene.ResetForTests(); ScoreCamera.ResetForTests();
            string path = Path.Combine(ArtifactDir(), png);
            OveData.Jwp = mode;
            bool loaded = false;
            string err = null;
            SceneShot.Capture(1920, 1080, path, () =>
            {
                // The drawing a load ends with, without setting the app-wide drawing handler (other tests load too).
                RenderSetup.SyncScreen();
                ScoreCamera.EnsureScoreParents();
                try
                {
                    reader.BuildEventList(File.ReadAllBytes(file), false);
                    RenderSetup.DrawMusic(reader);
                    loaded = true;
                }
                catch (Exception e) { err = e.ToString(); return; }
                ScoreCamera.SetCameraSize(reader.IsPages, 4 * (Screen.height / 2) - 1120, null);
                ScoreCamera.MoveCamera2(60, 0, 1, reader.IsPages, null, 0, 0, false);
                StaffPages.ShowFirstPageTop(reader);
            });
            error = err;
            Assert.True(loaded, err);
            return Raylib.LoadImage(path);
        }

        static bool Dark(Image img, int x, int y)
        {
            var c = Raylib.GetImageColor(img, x, y);
            return c.R < 120 && c.G < 120 && c.B < 120;
        }

        static int DarkIn(Image img, int x0, int x1, int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (Dark(img, x, y)) n++;
            return n;
        }

        [WindowFact("ove/bdat/note-cross-staff.ove")]
        public void A_real_score_in_numbered_notation_on_one_line()
        {
            var reader = new OveParse3();
            var img = Shot("bdat/note-cross-staff.ove", reader, JwpNote.ShouDiaoJianPu, "numbered-one-line.png", out _);
            try
            {
                // world y to screen row: the view spans y 395.75 to 955.75 over 1080 rows
                int Row(float y) => (int)MathF.Round((955.75f - y) * 1080f / 560f);
                float c = reader.staffCenter;
                Assert.True(DarkIn(img.Value, 100, 1900, Row(c + 16), Row(c - 16)) > 500, "digits on the upper track");
                Assert.True(DarkIn(img.Value, 100, 1900, Row(c - 130 + 16), Row(c - 130 - 16)) > 200, "digits on the lower track");
                // no staff lines: a line two spaces above the track would darken most of its row
                Assert.True(DarkIn(img.Value, 1200, 1600, Row(c + 24), Row(c + 24)) < 100, "no staff line");
            }
            finally { Raylib.UnloadImage(img.Value); }
        }
    
        /// <summary>World y to screen row in the page view: one page width (1000) over 1920 pixels.</summary>
        static int PageRow(float y, float camY) => (int)MathF.Round(540 - (y - camY) * 1920f / 1000f);

        [WindowFact("ove/bdat/beam - multiple voices.ove")]
        public void A_real_score_in_staff_notation_in_pages()
        {
            var reader = new OveParse2();
            var img = Shot("bdat/beam - multiple voices.ove", reader, JwpNote.WuXianPu, "staff-pages.png", out _);
            try
            {
                var line = reader.pageData[0].line[0];
                float camY = ScoreCamera.GetCamPosX().Y;
                // the five lines of the upper staff cross the page from the left system line to the right one
                foreach (var k in new[] { 2, 1, 0, -1, -2 })
                {
                    int row = PageRow(line.staff[0].centerOffsetY + 12 * k, camY);
                    Assert.True(DarkIn(img.Value, 400, 1800, row - 1, row + 1) > 1200, "staff line " + k);
                }
                Assert.True(DarkIn(img.Value, 250, 330, PageRow(line.staff[0].centerOffsetY + 40, camY), PageRow(line.staff[0].centerOffsetY - 40, camY)) > 300, "treble clef");
            }
            finally { Raylib.UnloadImage(img.Value); }
        }

        [WindowFact("ove/bdat/beam - multiple voices.ove")]
        public void A_real_score_in_numbered_notation_in_pages()
        {
            var reader = new OveParse4();
            var img = Shot("bdat/beam - multiple voices.ove", reader, JwpNote.ShouDiaoJianPu, "numbered-pages.png", out _);
            try
            {
                var line = reader.pageData[0].line[0];
                float camY = ScoreCamera.GetCamPosX().Y;
                float c = line.staff[0].centerOffsetY;
                Assert.True(DarkIn(img.Value, 450, 1800, PageRow(c + 15, camY), PageRow(c - 15, camY)) > 1000, "digits on the upper staff's line");
                int top = PageRow(c + 24, camY);
                Assert.True(DarkIn(img.Value, 1200, 1500, top, top) < 60, "no staff line");
            }
            finally { Raylib.UnloadImage(img.Value); }
        }
    }
}
