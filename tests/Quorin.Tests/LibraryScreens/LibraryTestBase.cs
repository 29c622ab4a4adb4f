using MYHttpHelper;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Network;
using Quorin.Host.Scene;
using Quorin.Library;
using Quorin.SiteStandIn;
using Quorin.Tests.Site;
using Quorin.Tests.Support;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>
    /// The library's screens on a headless scene against the stand-in site over loopback: a fresh data folder,
    /// queue, scene and toolkit per test; frames are run by hand.
    /// </summary>
    [Collection("static state")]
    public abstract class LibraryTestBase : IClassFixture<StandInFixture>, IDisposable
    {
        protected readonly StandInSite Site;
        protected readonly RecordingHost Host = new RecordingHost();
        protected readonly HeadlessLibraryUi Ui = new HeadlessLibraryUi();
        /// <summary>
        /// A new Guid for each instance, and so for each test, keeps one test's files out of
        /// another's checks.
        /// </summary>
        protected readonly string Data = Path.Combine(Path.GetTempPath(), "quorin-library-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Field initialisers run before the constructor's body, so this and the two openers below
        /// hold the values from before the test changes them.
        /// </summary>
        readonly string savedBendipath = ScenePublicVar.bendipath;
        readonly Func<string, bool> savedOpener = MusicViewUI.OpenUrl;
        readonly Action<string> savedPictureOpener = Quorin.Keyboard.YuShe.OpenQupuIMG;
        protected readonly List<string> Opened = new List<string>();
        protected readonly List<(string url, bool load, bool visible)> WebCalls = new List<(string, bool, bool)>();
        protected TestScrollDemo Screen;

        protected LibraryTestBase(StandInFixture fixture)
        {
            Site = fixture.Site;
            Site.ClearRequests();
            Site.DeletionSwitch = "1";
            // Set before any scene exists, so that the book list is written to this test's folder,
            // where the tests look for it.
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, Data);
            Directory.CreateDirectory(Data);
            ScenePublicVar.bendipath = Path.Combine(Data, "qupu");
            ScenePublicVar.checkok = false;
            ScenePublicVar.isLogo = false;
            SiteRoot.Apply(Site.Root);
            HostPlatform.Current = Host;
            NetworkReachability.Forced = true;
            HttpHelper.NetworkReachable = HttpHelper.DefaultReachable;
            StaticState.Reset();
            // the screens' logic step by step: each request and its hand-back at once (the threads have their own tests)
            BackgroundRequest.Inline = true;
            EngineTime.time = 0;
            EngineTime.frameCount = 1;
            LibraryUi.Current = Ui;
            WebView.ResetForTests();
            // Records each web view call instead of showing anything; the four layout values are
            // left out of the record.
            WebView.updateWebView = (url, load, visible, l, t, r, b) => WebCalls.Add((url, load, visible));
            Book.ResetForTests();
            MusicViewUI.OpenUrl = url => { Opened.Add(url); return true; };
        }

        public virtual void Dispose()
        {
            // Screen is null when a test fails before Build, and Dispose must still go on to
            // restore the shared state.
            Screen?.pictures?.Stop();
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
            ScenePublicVar.bendipath = savedBendipath;
            ScenePublicVar.checkok = false;
            ScenePublicVar.isLogo = false;
            IConstantInterface.HOMEURL = "";
            NetworkReachability.Forced = null;
            HostPlatform.Current = new NullHostPlatform();
            StaticState.Reset();
            LibraryUi.Current = new HeadlessLibraryUi();
            WebView.ResetForTests();
            Book.ResetForTests();
            MusicViewUI.OpenUrl = savedOpener;
            Quorin.Keyboard.YuShe.OpenQupuIMG = savedPictureOpener;
            // A file still held open raises IOException; the folder then stays behind in the temp
            // directory and the test does not fail for it.
            try { if (Directory.Exists(Data)) Directory.Delete(Data, true); } catch (IOException) { }
        }

        /// <summary>Builds the library's scene; with <paramref name="start"/> runs the first frame, which starts its components.</summary>
        protected TestScrollDemo Build(bool start = true)
        {
            Screen = LibraryScene.Build();
            if (start) Frame();
            return Screen;
        }

        /// <summary>One frame of 1/60 s: the scene's step (starts and runs components), then the queue.</summary>
        protected void Frame(float seconds = 1f / 60)
        {
            // The clock moves first, so that components and queue see the new time. The scene
            // comes before the queue, so work that a component queues and that is already due can
            // run in the same frame.
            EngineTime.time += seconds;
            EngineTime.deltaTime = seconds;
            EngineTime.frameCount++;
            Scene.Update();
            Tramell.RunFrame();
            HostMessages.Deliver();
        }

        /// <summary>Frames until <paramref name="seconds"/> more have passed.</summary>
        protected void Run(float seconds)
        {
            // The end is fixed once from the current time. Half a second is about 30 frames, and
            // float rounding can add one, so tests leave a margin around a delay, such as 1.1 s
            // for one second.
            float end = EngineTime.time + seconds;
            while (EngineTime.time < end) Frame();
        }

        /// <summary>
        /// Throws with the missing name, which tells more than a null reference further on.
        /// </summary>
        protected static SceneObject Obj(string name) => Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

        protected HeadlessList ListOf(string name) => (HeadlessList)Ui.List(Obj(name));

        protected void Type(string name, string text) => Ui.SetText(Obj(name), text);

        protected string TextOf(SceneObject o) => Ui.GetText(o);

        protected string ChildText(SceneObject o, string child) => Ui.GetText(o.FindChild(child));

        protected void Tick(string toggle, bool on = true) => Ui.SetOn(Obj(toggle), on);

        /// <summary>
        /// A plain, case-sensitive substring match on the request target. The array is a snapshot,
        /// so a wait for a request has to call this again each time.
        /// </summary>
        protected RecordedRequest[] Requests(string contains) =>
            Site.Requests().Where(r => r.Target.Contains(contains)).ToArray();

        /// <summary>
        /// Empties both records, so that the next check sees only what later steps caused.
        /// </summary>
        protected void ClearDialogs() { Host.Dialogs.Clear(); Host.Calls.Clear(); }

        /// <summary>A stand-in account on a phone number (11 digits).</summary>
        protected string Account(string name, string password)
        {
            // The upper bound is exclusive and both bounds have eight digits, so 3 + 8 gives 11.
            // Random numbers make it unlikely that accounts of tests sharing the site collide.
            var phone = "139" + Random.Shared.Next(10000000, 99999999);
            Site.AddAccount(phone, name, password);
            return phone;
        }
    }
}
