using Quorin.Host.Desktop;
using Quorin.Library;
using Quorin.SiteStandIn;
using Quorin.Tests.Host;
using Raylib_cs;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The library drawn in a real window from the stand-in site: its bar, a row and the row's picture.</summary>
    [Collection("window")]
    public class LibraryWindowTests
    {
        [WindowFact]
        public void The_opened_library_draws_its_bar_and_rows_with_pictures()
        {
            using var site = new StandInSite { Log = _ => { } }.Start(0);
            using var window = new LibraryWindow(site);
            var shot = Path.Combine(window.Data, "shot.png");
            int code = window.Run(150, shot);
            var screen = window.Screen;
            Assert.Equal(DesktopLoop.ExitOk, code);
            Assert.True(screen.loadOK);
            var img = Raylib.LoadImage(shot);
            try
            {
                // the bar across the top (1080 × 1920 units drawn at half size)
                Assert.Equal(ToolkitParts.Bar, Raylib.GetImageColor(img, 270, 10));
                // the first row (below the bar, the tabs and the book strip): white, with its picture at the left
                var row = Raylib.GetImageColor(img, 400, 300);
                Assert.Equal(Color.White, row);
                var picture = Raylib.GetImageColor(img, 50, 300);
                Assert.NotEqual(Color.White, picture);
                Assert.NotEqual(ToolkitParts.Back, picture);
            }
            finally { Raylib.UnloadImage(img); }
        }
    }
}
