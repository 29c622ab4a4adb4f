using MYHttpHelper;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Network;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Library;
using Quorin.SiteStandIn;
using Quorin.Tests.Host;
using Raylib_cs;
using Quorin.Tests.Support;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The library drawn in a real window from the stand-in site: its bar, a row and the row's picture.</summary>
    [Collection("window")]
    public class LibraryWindowTests
    {
        [WindowFact]
        public void The_opened_library_draws_its_bar_and_rows_with_pictures()
        {
            var data = Path.Combine(Path.GetTempPath(), "quorin-library-window-" + Guid.NewGuid().ToString("N"));
            var shot = Path.Combine(data, "shot.png");
            Directory.CreateDirectory(data);
            using var site = new StandInSite { Log = _ => { } }.Start(0);
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, data);
            var savedUi = LibraryUi.Current;
            StaticState.Reset();
            NetworkReachability.Forced = true;
            SiteRoot.Apply(site.Root);
            TestScrollDemo screen = null;
            try
            {
                int code = DesktopLoop.RunHeadless(540, 960, 150, shot, () =>
                {
                    Scene.InstallUpdateStep();
                    Screen.SetSize(540, 960);
                    screen = LibraryApp.Install(AppSettings.Load(new[] { "--library" }, data));
                    Scene.Find(Bendiqupu.ObjectName).SetActive(false);   // the player hides it at its start
                });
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
            finally
            {
                screen?.pictures?.Stop();
                Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
                IConstantInterface.HOMEURL = "";
                NetworkReachability.Forced = null;
                LibraryUi.Current = savedUi;
                WebView.ResetForTests();
                Book.ResetForTests();
                StaticState.Reset();
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
    }
}
