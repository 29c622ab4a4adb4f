using MYHttpHelper;
using Quorin.Core;
using Quorin.Library;
using Quorin.SiteStandIn;
using Quorin.Tests.Site;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The library's screens with their requests on worker threads, against a site that answers badly.</summary>
    public class HostileSiteScreenTests : LibraryTestBase
    {
        /// <summary>
        /// Lives as long as one test, since xUnit makes a new instance for each. The 1300 ms sleeps
        /// below count on a silent request having failed by then, so raising these values means
        /// raising those sleeps too.
        /// </summary>
        readonly ShortTimeouts timeouts = new ShortTimeouts(1, 0.5);

        public HostileSiteScreenTests(StandInFixture fixture) : base(fixture)
        {
            // Has to follow the base constructor, which sets Inline to true. With inline requests
            // a reply is handed back at once and the waiting states checked here would not be
            // seen.
            BackgroundRequest.Inline = false;
        }

        public override void Dispose()
        {
            // The site belongs to the class fixture and outlives the test, and the base
            // constructor does not reset this, so a value left on would spoil the next test's
            // first load.
            Site.Misbehaviour = Misbehaviour.None;
            timeouts.Dispose();
            base.Dispose();
        }

        /// <summary>Frames (each a little real time; none without <paramref name="frames"/>) until the condition holds or the seconds pass.</summary>
        void FramesUntil(Func<bool> done, double seconds = 10, bool frames = true)
        {
            // The limit is wall-clock time because replies come from worker threads; the engine
            // clock moves 1/60 s a turn however long the turn really takes.
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (!done() && DateTime.UtcNow < until)
            {
                // Without frames the queue stands still, so a test can let a worker finish and
                // still act before its reply is applied.
                if (frames) Frame();
                Thread.Sleep(2);
            }
            // Asking once more turns a run-out limit into a failure here, instead of a puzzling
            // one in a later assertion.
            Assert.True(done());
        }

        /// <summary>Frames until no request is under way and the queue has run.</summary>
        void Settle()
        {
            // InFlight alone is not enough: a worker may have ended while its reply still waits
            // for a frame, which the slots tell. Screen must be set, so Build comes first.
            FramesUntil(() => BackgroundRequest.InFlight == 0 && !Screen.startSlot.Waiting && !Screen.listSlot.Waiting &&
                              !Screen.accountSlot.Waiting && !Screen.musicViewUI.pageSlot.Waiting && !Screen.musicViewUI.downloadSlot.Waiting);
            // About six more frames, for steps that the last reply itself put on the queue.
            Run(0.1f);
        }

        string Status(string panel) => TextOf(Obj(panel).FindChild(TestScrollDemo.StatusLineName));

        /// <summary>The library loaded, a user logged in and the first score's detail page shown.</summary>
        MusicViewUI LoggedInDetailPage()
        {
            Build();
            Settle();
            var phone = Account("player", "pw123456");
            Type("usename", phone);
            Type("mima", "pw123456");
            Screen.OnLogin1(false);
            Settle();
            // the user information follows the login 0.3 s later: it is no request of the page's
            Run(0.4f);
            Settle();
            var view = Screen.musicViewUI;
            view.ShowMusicView(Screen.httpHelper, "1");
            Settle();
            return view;
        }

        [Theory]
        [InlineData(Misbehaviour.Html)]
        [InlineData(Misbehaviour.Garbage)]
        [InlineData(Misbehaviour.Huge)]
        [InlineData(Misbehaviour.Status500)]
        public void A_bad_first_load_writes_nothing_and_the_home_panel_says_the_site_failed(Misbehaviour kind)
        {
            Site.Misbehaviour = kind;
            Build();
            // Only one frame has run, so the request is still waiting; after Settle the same line
            // holds the failure text.
            Assert.Equal(TestScrollDemo.WaitingText, Status("ui1"));
            Settle();
            Assert.False(Screen.loadOK);
            Assert.Empty(Screen.tuiJianList);
            Assert.Empty(Directory.GetFiles(Data, "*", SearchOption.AllDirectories));
            Assert.Equal(HttpHelper.SiteFailedText, Status("ui1"));
            Assert.True(Obj("ui1").FindChild(TestScrollDemo.StatusLineName).activeSelf);
            Assert.Empty(Host.Dialogs);

            // opened by the user, the library tells why it is empty
            Screen.OpenLibrary();
            Settle();
            // Exactly one dialog: the failed first load stayed silent, and opening the library
            // tells the failure once.
            Assert.Equal(new[] { HttpHelper.SiteFailedText }, Host.Dialogs);
        }

        [Fact]
        public void A_good_book_list_stays_when_a_later_reply_is_bad()
        {
            Build();
            Settle();
            var file = Path.Combine(Data, BookList.FileName);
            var good = File.ReadAllText(file);
            Site.Misbehaviour = Misbehaviour.Html;
            // With loadOK cleared the books button asks for the book list again; with it set, the
            // button opens the categories instead.
            Screen.loadOK = false;
            Screen.ButtonClick("UI1_Books");
            Settle();
            Assert.Equal(good, File.ReadAllText(file));
            // The list in memory is checked as well as the file: both must still hold the two
            // books of the good reply.
            Assert.Equal(2, BookList.Books(Screen.booksList, 0).Count);
        }

        [Fact]
        public void Back_while_a_search_waits_leaves_the_panel_and_the_late_reply_is_dropped()
        {
            Build();
            Settle();
            Site.Misbehaviour = Misbehaviour.Silent;
            Screen.SearchMusic("曲");
            Frame();
            Assert.Equal(3, Screen.whichUI);
            Assert.Equal(TestScrollDemo.WaitingText, Status("ui3"));
            Screen.ButtonClick("UI3_backBtn");
            Assert.Equal(1, Screen.whichUI);
            // the time-out's failure comes back later and is not applied: no dialog, no line, panel 1 stays
            Settle();
            Assert.Empty(Host.Dialogs);
            Assert.Equal(1, Screen.whichUI);
            Assert.Equal("", Status("ui3"));
        }

        [Fact]
        public void Closing_the_library_during_the_first_load_drops_it_and_opening_again_loads_it_whole()
        {
            Site.Misbehaviour = Misbehaviour.Silent;
            Build();
            Screen.OpenLibrary();
            FramesUntil(() => Requests("checkandroid").Length == 1);
            Screen.ButtonClick("UI1_backBtn");
            Assert.False(Screen.startSlot.Waiting);
            // the silent switch request fails later: nothing of the first load goes on while the library is closed
            Site.Misbehaviour = Misbehaviour.None;
            Settle();
            Assert.Empty(Requests("usrinfo=yes"));
            Assert.Empty(Requests("bookzelvane"));
            Assert.False(File.Exists(Path.Combine(Data, BookList.FileName)));
            Assert.Empty(Screen.tuiJianList);
            Assert.Empty(Host.Dialogs);

            Screen.OpenLibrary();
            Settle();
            Assert.True(ScenePublicVar.checkok);
            Assert.True(Obj("zhuxiaoBtn").activeSelf);
            Assert.True(Screen.loadOK);
            Assert.NotEmpty(Screen.tuiJianList);
        }

        [Fact]
        public void Closing_the_account_panel_drops_a_login_under_way()
        {
            Build();
            Settle();
            var phone = Account("player", "pw123456");
            Screen.ShowLogin();
            Settle();
            Type("usename", phone);
            Type("mima", "pw123456");

            // the login's reply is awaited: closing drops it, and its failure is not told
            Site.Misbehaviour = Misbehaviour.Silent;
            Screen.OnLogin1(false);
            FramesUntil(() => Requests("loginsubmit").Length == 1);
            Frame();
            Assert.Equal(TestScrollDemo.WaitingText, TextOf(Obj("login").FindChild(TestScrollDemo.StatusLineName)));
            Screen.ButtonClick("HideLogin");
            Site.Misbehaviour = Misbehaviour.None;
            Settle();
            Assert.Empty(Host.Dialogs);

            // the login succeeded, the user information that follows it is not asked for yet: closing drops that step
            Screen.ShowLogin();
            Settle();
            Site.ClearRequests();
            Screen.OnLogin1(false);
            FramesUntil(() => !Screen.accountSlot.Waiting);
            Screen.ButtonClick("HideLogin");
            Run(0.5f);
            Settle();
            Assert.Empty(Requests("usrinfo=yes"));
            Assert.False(ScenePublicVar.isLogo);
            Assert.False(Obj("loginok").activeSelf);
        }

        [Fact]
        public void Leaving_the_detail_page_stops_a_package_download_on_its_worker()
        {
            var view = LoggedInDetailPage();

            // a package that comes a byte at a time, well within the time-outs
            HttpHelper.DownloadTimeout = TimeSpan.FromSeconds(60);
            HttpHelper.StallTimeout = TimeSpan.FromSeconds(30);
            view.Bofang();
            // No frames are run, so the good download reply is in but not applied. That leaves
            // room to turn the drip on before the next Frame sends the request for the package
            // itself.
            FramesUntil(() => BackgroundRequest.InFlight == 0, frames: false);
            Site.Misbehaviour = Misbehaviour.Drip;
            Frame();
            Assert.True(view.downloadSlot.Waiting);
            Assert.Equal(1, BackgroundRequest.InFlight);
            FramesUntil(() => Requests(".pianovideo").Length == 1);

            view.HideThis();
            // Three seconds is far below the limits of 30 and 60 s, so a worker merely left to
            // time out would fail here.
            FramesUntil(() => BackgroundRequest.InFlight == 0, seconds: 3);
            Site.Misbehaviour = Misbehaviour.None;
            Settle();
            Assert.False(view.downloadSlot.Waiting);
            Assert.Empty(Host.Dialogs);
        }

        [Theory]
        [InlineData(Misbehaviour.Html)]
        [InlineData(Misbehaviour.Truncated)]
        [InlineData(Misbehaviour.Status500)]
        public void A_bad_detail_page_shows_a_line_and_no_live_button_and_a_bad_favourite_reply_is_not_shown_raw(Misbehaviour kind)
        {
            var view = LoggedInDetailPage();
            Assert.True(view.RecordApplied);
            Assert.All(DetailActions, name => Assert.True(view.gameObject.FindInSubtree(name).activeSelf, name));

            // another score whose record never comes: nothing of the one before stays, no button is there to press
            Site.Misbehaviour = kind;
            view.ShowMusicView(Screen.httpHelper, "2");
            Settle();
            Assert.Empty(view.pinglun);
            Assert.Equal(HttpHelper.SiteFailedText, Status(MusicViewUI.ObjectName));
            Assert.False(view.RecordApplied);
            Assert.Equal("", TextOf(view.title));
            Assert.All(DetailActions, name => Assert.False(view.gameObject.FindInSubtree(name).activeSelf, name));
            Assert.False(view.videoBtn.activeSelf);
            Site.Misbehaviour = Misbehaviour.None;
            Site.ClearRequests();
            Ui.SetText(view.inputFieldpinglun.FindChild("Text"), "一条五个字");
            view.Bofang();
            view.OpenVideo();
            view.ShoucanQupu();
            view.PingLun();
            Settle();
            Assert.DoesNotContain(Site.Requests(), r => r.Target.Contains("&mod="));
            Assert.Empty(Host.Dialogs);

            // on a page that did come, a bad favourite reply is told in the app's words
            view.ShowMusicView(Screen.httpHelper, "1");
            Settle();
            Site.Misbehaviour = kind;
            view.ShoucanQupu();
            Settle();
            Assert.Equal(new[] { HttpHelper.SiteFailedText }, Host.Dialogs);
        }

        /// <summary>The detail page's controls that act on its score: play, video, favourite, comment.</summary>
        static readonly string[] DetailActions = { "qupuBtn", "ShoucanQupu", "PingLun", "inputFieldpinglun" };

        [Fact]
        public void Bytes_that_are_no_package_are_a_failed_download_and_the_play_button_shows_the_bytes_so_far()
        {
            var view = LoggedInDetailPage();
            var play = Obj("qupuBtn").FindChild("Text");
            Assert.Equal(MusicViewUI.PlayText, TextOf(play));

            // the download reply is good, the package is a web page
            var saved = Site.PackageMaker;
            Site.PackageMaker = s => System.Text.Encoding.UTF8.GetBytes(Misbehave.HtmlPage);
            try
            {
                view.Bofang();
                Settle();
            }
            finally { Site.PackageMaker = saved; }
            Assert.Equal(new[] { MusicViewUI.DownloadFailedText }, Host.Dialogs);
            Assert.Equal(MusicViewUI.PlayText, TextOf(play));
            // 40,000 bytes read as 40 KB, where dividing by 1024 would give 39.06. With zero bytes
            // the amount is left out altogether.
            Assert.Equal("加载中… 40 KB", MusicViewUI.ProgressText(40_000));
            Assert.Equal("加载中…", MusicViewUI.ProgressText(0));
        }
    }
}
