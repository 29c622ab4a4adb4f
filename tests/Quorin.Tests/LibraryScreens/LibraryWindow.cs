using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Network;
using Quorin.Host.Scene;
using Quorin.Library;
using Quorin.SiteStandIn;
using Quorin.Tests.Support;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>
    /// The library installed in a real 540 × 960 window against a stand-in site, opened at 1.2 s as with the
    /// option "library", for a number of frames; the shared state is put back afterwards, once the requests
    /// still under way have ended.
    /// </summary>
    public sealed class LibraryWindow : IDisposable
    {
        public readonly string Data = Path.Combine(Path.GetTempPath(), "quorin-library-window-" + Guid.NewGuid().ToString("N"));
        public TestScrollDemo Screen;
        readonly ILibraryUi savedUi = LibraryUi.Current;

        public LibraryWindow(StandInSite site)
        {
            Directory.CreateDirectory(Data);
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, Data);
            StaticState.Reset();
            // the library's deferred steps are due on this run's clock
            EngineTime.time = 0;
            NetworkReachability.Forced = true;
            SiteRoot.Apply(site.Root);
        }

        /// <summary>
        /// Runs the frames; <paramref name="everyFrame"/> (optional) is one more update step of each frame,
        /// <paramref name="verifyKept"/> (optional) the loop's check of its kept frames.
        /// </summary>
        public int Run(int frames, string screenshot = null, Action everyFrame = null, Action<bool> verifyKept = null) =>
            DesktopLoop.Run(new DesktopLoop.Options
            {
                Width = 540, Height = 960, Frames = Math.Max(1, frames), ScreenshotPath = screenshot, FixedStep = true, Resizable = false,
                VerifyKept = verifyKept,
            }, () =>
            {
                Scene.InstallUpdateStep();
                Quorin.Host.Scene.Screen.SetSize(540, 960);
                Screen = LibraryApp.Install(AppSettings.Load(new[] { "--library" }, Data));
                Scene.Find(Bendiqupu.ObjectName).SetActive(false);   // the player hides it at its start
                if (everyFrame != null) FrameSteps.AddUpdate(everyFrame);
            });

        public void Dispose()
        {
            Screen?.pictures?.Stop();
            Screen?.startSlot.Drop();
            var until = DateTime.UtcNow.AddSeconds(5);
            while (BackgroundRequest.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(10);
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
            IConstantInterface.HOMEURL = "";
            NetworkReachability.Forced = null;
            LibraryUi.Current = savedUi;
            WebView.ResetForTests();
            Book.ResetForTests();
            StaticState.Reset();
            try { Directory.Delete(Data, true); } catch (IOException) { }
        }
    }
}
