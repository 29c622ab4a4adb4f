/*
 * Draws a score built in code off a SceneShot capture and saves it as a picture to look at; the
 * test itself only checks that the file exists. Scene and camera are static, so both are reset
 * before the capture.
 */
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;
using Raylib_cs;

namespace Quorin.Tests.Render
{
    [Collection("window")]
    public class ScoreShotTests
    {
        public static string ArtifactDir()
        {
            // Climbs from the test binaries to the folder holding the solution file, or falls back
            // to the binaries' own folder.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorin.sln"))) dir = dir.Parent;
            var d = Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "TestResults", "render");
            Directory.CreateDirectory(d);
            return d;
        }

        [Fact]
        public void A_score_built_in_code_is_drawn_on_one_line()
        {
            if (!SceneShot.CanRun(out _)) return;
            Scene.ResetForTests(); ScoreCamera.ResetForTests();
            string png = Path.Combine(ArtifactDir(), "fixture-one-line.png");
            SceneShot.Capture(1920, 1080, png, () =>
            {
                ScoreCamera.EnsureScoreParents();
                ScoreFixture.Varied(12).DrawMusic();
                // With a screen height of 1080 this is 4 * 540 - 1120 = 1040.
                ScoreCamera.SetCameraSize(false, 4 * (Screen.height / 2) - 1120, null);
                ScoreCamera.MoveCamera2(60, 0, 1, false, null, 0, 0, false);
            });
            Assert.True(File.Exists(png));
        }
    }
}
