using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;

namespace Quorin.Tests.StaffOneLine
{
    /// <summary>The one-line score stays in view when the screen turns after it was loaded.</summary>
    [Collection("static state")]
    public class ScoreCameraTurnTests : IDisposable
    {
        readonly float staffCenter = OveData.StaffCenter;
        readonly int staffSpace = OveData.StaffSpace;
        readonly bool allstaff = ScenePublicVar.allstaff;

        public ScoreCameraTurnTests()
        {
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            EngineTime.frameCount = 1;
        }

        public void Dispose()
        {
            Screen.SetSize(1920, 1080);
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            OveData.StaffCenter = staffCenter;
            OveData.StaffSpace = staffSpace;
            ScenePublicVar.allstaff = allstaff;
        }

        static (float bottom, float top) View()
        {
            var cam = ScoreCamera.cam;
            float y = cam.gameObject.localPosition.Y;
            return (y - cam.orthographicSize, y + cam.orthographicSize);
        }

        [Theory]
        [InlineData(607, 1080, 1080, 607)]   // loaded in portrait, back to landscape (the BLE panel's way back)
        [InlineData(1080, 607, 607, 1080)]   // loaded in landscape, turned to portrait one second after start
        public void Both_staves_stay_in_view_after_the_screen_turns(int w0, int h0, int w1, int h1)
        {
            Screen.SetSize(w0, h0);
            ScenePublicVar.allstaff = false;
            OveData.StaffSpace = 70;
            OveData.StaffCenter = OveReaderCore.StaffCenterFor(70, h0);   // as a load on this screen sets it
            ScoreCamera.EnsureCamera();
            ScoreCamera.SetCameraSize(false, 4 * (h0 / 2) - 1120, null);

            Screen.SetSize(w1, h1);

            var (bottom, top) = View();
            float upper = OveData.StaffCenter + 2 * 12, lower = OveData.StaffCenter - (70 + 5 * 12) - 2 * 12;
            Assert.InRange(upper, bottom, top);
            Assert.InRange(lower, bottom, top);
        }
    }
}
