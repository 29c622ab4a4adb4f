using Overture;
using Quorin.Core;
using Quorin.Host.Desktop;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Render;
using Quorin.Tests.Host;
using Quorin.Tests.Support;

namespace Quorin.Tests.Readability
{
    /// <summary>
    /// The page view ("查看曲谱") of the app's own loop with the built-in score: the score is drawn between the
    /// back button and the tool bar, and it starts with the first system in view below the back button.
    /// </summary>
    [Collection("window")]
    public class PageViewControlsTests : AppLoopTest
    {
        public PageViewControlsTests() : base("page-view") { }

        [WindowFact]
        public void In_portrait_the_score_starts_below_the_back_button() => PageView(false, "page-view-portrait");

        [WindowFact]
        public void In_landscape_the_tool_bar_covers_no_staff() => PageView(true, "page-view-landscape");

        void PageView(bool landscape, string name)
        {
            try { CheckPageView(landscape, name); }
            finally { ScenePublicVar.allstaff = false; } // the layout switch is shared state that later tests read
        }

        void CheckPageView(bool landscape, string name)
        {
            var args = new List<string> { "--no-audio", "--press", "cakanqupu" };
            if (landscape) args.Add("--landscape");
            var settings = AppSettings.Parse(args.ToArray(), null);
            AppSettings.Current = settings;
            MusicPlay player = null;
            var turn = MusicPlay.SetOrientation;
            if (landscape) MusicPlay.SetOrientation = _ => { }; // what "--landscape" leaves of the turn of an earlier run
            // the load at 0.3 s presses the page view's button; portrait at 1 s; the page view reads the score again 1 s after the press
            int code;
            try { code = DesktopLoop.RunHeadless(1920, 1080, 60 * 3, shot, () => player = PlayerApp.Install(settings)); }
            finally { MusicPlay.SetOrientation = turn; }
            Assert.Equal(DesktopLoop.ExitOk, code);
            File.Copy(shot, Path.Combine(ReadabilityShot.Dir(), name + ".png"), true);
            Assert.True(ScenePublicVar.allstaff);
            Assert.True(landscape == Screen.width > Screen.height, $"{Screen.width} x {Screen.height}");

            var cam = ScoreCamera.cam;
            float H = Screen.height;
            float viewTop = H - (cam.rect.Y + cam.rect.W) * H, viewBottom = H - cam.rect.Y * H; // pixel rows, y down
            var back = UiLayout.ScreenRectOf(player.cakanqupuback).Value;
            Assert.True(player.cakanqupuback.activeInHierarchy);
            Assert.True(viewTop >= back.y + back.height, $"the score's view starts at row {viewTop}, the back button ends at {back.y + back.height}");
            if (player.menubar.activeInHierarchy)
            {
                var bar = UiLayout.ScreenRectOf(player.menubar).Value;
                Assert.True(viewBottom <= bar.y, $"the score's view ends at row {viewBottom}, the tool bar starts at {bar.y}");
            }
            // the first system's top staff line and its measure numbers are in the view, below the button
            var view = cam.OrthoWorldRect();
            float firstStaff = OveData.PageData[0].upY;
            Assert.InRange(firstStaff + 30, view.Y, view.W);
            // one page wide
            Assert.Equal(ScenePublicVar.widthByMe, view.Z - view.X, 1);
        }
    }
}
