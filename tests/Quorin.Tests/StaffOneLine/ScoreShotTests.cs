/*
 * Draws whole scores, one built in code and others read from test data, and checks the outcome as
 * a picture or as scene content. The picture tests do their drawing in the callback given to
 * SceneShot.Capture, which writes a PNG; the second one loads that PNG again and looks at single
 * pixels. RealScoreDrawingTests needs no picture and inspects the scene after each score. TestData
 * turns relative names into paths of the shared test data.
 */
using Overture;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Core;
using Quorin.Render;
using Raylib_cs;
using Quorin.Tests.Host;

namespace Quorin.Tests.StaffOneLine
{
    /// <summary>
    /// Both picture tests belong to the "window" collection, so xUnit does not run them at the same
    /// time as each other.
    /// </summary>
    [Collection("window")]
    public class ScoreShotTests : IDisposable
    {
        public void Dispose()
        {
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
        }

        public static string ArtifactDir() => Quorin.Tests.Support.TestPictures.Dir("render");

        [WindowFact]
        public void A_score_built_in_code_is_drawn_on_one_line()
        {
            Scene.ResetForTests(); ScoreCamera.ResetForTests();
            string png = Path.Combine(ArtifactDir(), "fixture-one-line.png");
            SceneShot.Capture(1920, 1080, png, () =>
            {
                ScoreCamera.EnsureScoreParents();
                var score = ScoreFixture.Varied(12);
                // Measure 3 begins at 400 + MyOffset, so a text at 620 falls inside it.
                score.measData[2].measBdatData[0].bdatTxt.Add(new BdatText { startX = 620, txt = "渐慢 rit." });
                score.titleKeyLabel = "1=D";
                // The mode is static and shared with other tests, so it is put back even if
                // drawing throws.
                var mode = OveData.Jwp;
                OveData.Jwp = OveEnum.JwpNote.GuDingJWP; // heads with their degree digits
                try { score.DrawMusic(); }
                finally { OveData.Jwp = mode; }
                ScoreCamera.SetCameraSize(false, 4 * (Screen.height / 2) - 1120, null);
                ScoreCamera.MoveCamera2(60, 0, 1, false, null, 0, 0, false);
            });
            // Only the existence of the picture is checked; no pixel of it is read.
            Assert.True(File.Exists(png));
        }

        /// <summary>
        /// A real two-staff score drawn on one line at 1920 x 1080 as after a load: cream backdrop, the staff
        /// lines at the rows the camera puts them, and the red play line at the left edge.
        /// </summary>
        [WindowFact("ove/bdat/note-cross-staff.ove")]
        public void A_real_score_is_drawn_on_one_line_with_its_staff_lines_and_the_play_line()
        {
            var file = TestData.Ove("bdat/note-cross-staff.ove");
            Scene.ResetForTests(); ScoreCamera.ResetForTests();
            string png = Path.Combine(ArtifactDir(), "note-cross-staff-one-line.png");
            var reader = new OveParse();
            // Turns true only once DrawMusic has returned, so the assertion after the capture can
            // report the reader's own error text.
            bool loaded = false;
            float center = 0;
            SceneShot.Capture(1920, 1080, png, () =>
            {
                // The drawing a load ends with, without setting the app-wide drawing handler (other tests load too).
                RenderSetup.SyncScreen();
                ScoreCamera.EnsureScoreParents();
                reader.BuildEventList(File.ReadAllBytes(file), false);
                StaffNotation.From(reader).DrawMusic();
                loaded = true;
                center = reader.staffCenter;
                ScoreCamera.SetCameraSize(false, 4 * (Screen.height / 2) - 1120, null);
                // With center at 845 the line runs from 881 to 679, one line space beyond the top
                // line at 869 and the lowest line at 691.
                ScoreCamera.DrawLine(new System.Numerics.Vector2(0, center + 3 * 12), new System.Numerics.Vector2(0, center - 70 - 8 * 12), "palyLine", Color.Red);
                ScoreCamera.MoveCamera2(60, 0, 1, false, null, 0, 0, false);
            });
            Assert.True(loaded, reader.error);
            // The pixel rows below rest on this height: 35 + 1080 * 3 / 4 = 845.
            Assert.Equal(845, center);
            var img = Raylib.LoadImage(png);
            try
            {
                // A point near the lower right corner, at about world y 411, far below the lowest
                // staff line at 691.
                var cream = Raylib.GetImageColor(img, 1900, 1050);
                Assert.Equal((255, 255, 200), (cream.R, cream.G, cream.B));
                // world y to screen row: the view spans y 395.75 to 955.75 over 1080 rows
                int Row(float y) => (int)MathF.Round((955.75f - y) * 1080f / 560f);
                // Accepts a dark pixel up to two rows off, for rounding and smoothing. One line
                // space is about 23 rows, so a neighbouring line cannot be taken for the one
                // sought. For example the top line, y 869, is expected at row 167.
                bool DarkNear(int x, int row)
                {
                    for (int r = row - 2; r <= row + 2; r++)
                    {
                        var c = Raylib.GetImageColor(img, x, r);
                        if (c.R < 120 && c.G < 120 && c.B < 120) return true;
                    }
                    return false;
                }
                foreach (var k in new[] { 2, 1, 0, -1, -2 })
                {
                    Assert.True(DarkNear(1500, Row(center + k * 12)), "upper staff line " + k);
                    // The lower staff's middle is 70 + 5 * 12 = 130 below the upper one.
                    Assert.True(DarkNear(1500, Row(center - 130 + k * 12)), "lower staff line " + k);
                }
                // Guards the checks above: a picture that is dark all over would pass them, but
                // not this one.
                Assert.False(DarkNear(1500, Row(center + 6)), "between two lines");
                int red = 0;
                for (int x = 0; x < 8; x++)
                {
                    // 60 below the upper middle lies in the gap between the staves, where no staff
                    // line covers the red.
                    var c = Raylib.GetImageColor(img, x, Row(center - 60));
                    if (c.R > 200 && c.G < 60 && c.B < 60) red++;
                }
                Assert.True(red >= 2, "red play line at the left edge");
            }
            finally { Raylib.UnloadImage(img); }
        }
    }

    /// <summary>Every real score the reader loads is drawn without failing and gives staff lines and glyphs.</summary>
    [Collection("static state")]
    public class RealScoreDrawingTests
    {
        [TestDataFact]
        public void Every_readable_real_score_draws()
        {
            var folder = TestData.Folder();
            // Drawing can change this static mode, for instance when a score has a note in the
            // alto clef.
            var saved = OveData.Jwp;
            int drawn = 0;
            try
            {
                foreach (var file in Directory.GetFiles(Path.Combine(folder, "ove"), "*.ove", SearchOption.AllDirectories))
                {
                    // Starts each file with an empty scene, so the NotEmpty checks cannot be met
                    // by the score before it.
                    Scene.ResetForTests(); ScoreCamera.ResetForTests();
                    ScoreCamera.EnsureScoreParents();
                    var reader = new OveParse();
                    try { reader.BuildEventList(File.ReadAllBytes(file), false); }
                    catch (Exception) { continue; } // what the reader refuses is its own matter
                    // The exception is caught so that the failure message can name the file that
                    // caused it.
                    var ex = Record.Exception(() => StaffNotation.From(reader).DrawMusic());
                    Assert.True(ex == null, Path.GetFileName(file) + ": " + ex);
                    Assert.NotEmpty(Scene.Find("NoteData").children);
                    Assert.NotEmpty(Scene.Find("Vector ParentLine").children);
                    drawn++;
                }
            }
            finally
            {
                OveData.Jwp = saved;
                Scene.ResetForTests(); ScoreCamera.ResetForTests();
                ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
            }
            // Refused files are skipped, so without this floor the test would pass even if the
            // reader refused them all.
            Assert.True(drawn > 50, "only " + drawn + " files drawn");
        }
    }
}

namespace Quorin.Tests.StaffOneLine
{
    /// <summary>Finds the shared test data beside the repository.</summary>
    public static class TestData
    {
        /// <summary>
        /// The full name is needed because this class has the same name as the one it calls.
        /// </summary>
        public static string Folder() => Quorin.Tests.Support.TestData.Folder();

        /// <summary>
        /// The path is relative to the ove folder: "bdat/clef.ove" becomes ove/bdat/clef.ove.
        /// </summary>
        public static string Ove(string relative) => Quorin.Tests.Support.TestData.File(Path.Combine("ove", relative));
    }
}
