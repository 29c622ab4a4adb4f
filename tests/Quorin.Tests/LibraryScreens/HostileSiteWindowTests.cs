using System.Numerics;
using Quorin.Host.Desktop;
using Quorin.Host.UI;
using Quorin.SiteStandIn;
using Quorin.Tests.Host;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The library in a real window against a site that never answers.</summary>
    [Collection("window")]
    public class HostileSiteWindowTests
    {
        [WindowFact]
        public void The_window_keeps_drawing_and_takes_the_back_tap_while_the_site_is_silent()
        {
            using var site = new StandInSite { Log = _ => { }, Misbehaviour = Misbehaviour.Silent }.Start(0);
            using var window = new LibraryWindow(site);
            int pendingFrames = 0;
            bool tapped = false, pendingAtTap = false;
            int frames = 0;
            int code = window.Run(260, null, () =>
            {
                var screen = window.Screen;
                frames++;
                if (screen.startSlot.Waiting) pendingFrames++;
                // the library opened at 1.2 s; a while later its 返回 is tapped, the first load still pending
                if (tapped || frames <= 150 || !screen.UI.activeSelf) return;
                var back = UiLayout.ScreenRectOf(screen.UI1.FindInSubtree("UI1_backBtn")).Value;
                var at = new Vector2(back.x + back.width / 2, back.y + back.height / 2);
                pendingAtTap = screen.startSlot.Waiting;
                UiInput.Press(at);
                UiInput.Release(at);
                tapped = true;
            });
            // the held connections end with the site, so that nothing is left waiting
            site.Dispose();
            Assert.Equal(DesktopLoop.ExitOk, code);
            Assert.True(tapped && pendingAtTap);
            Assert.False(window.Screen.UI.activeSelf);
            Assert.False(window.Screen.loadOK);
            // the loop went on drawing while the request was pending (from the library's start to the tap on
            // frame 150 or later); a loop blocked on the request would have drawn no frame with it pending
            Assert.True(pendingFrames >= 50, pendingFrames + " frames drawn with the request pending");
        }
    }
}
