using MYHttpHelper;
using Quorin.Library;
using Quorin.SiteStandIn;
using Quorin.Tests.Site;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The library's screens with their requests on worker threads, against a site that answers badly.</summary>
    public class HostileSiteScreenTests : LibraryTestBase
    {
        readonly ShortTimeouts timeouts = new ShortTimeouts(1, 0.5);

        public HostileSiteScreenTests(StandInFixture fixture) : base(fixture)
        {
            BackgroundRequest.Inline = false;
        }

        public override void Dispose()
        {
            Site.Misbehaviour = Misbehaviour.None;
            timeouts.Dispose();
            base.Dispose();
        }

        /// <summary>Frames (each a little real time) until the condition holds or 10 s pass.</summary>
        void FramesUntil(Func<bool> done)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!done() && DateTime.UtcNow < until)
            {
                Frame();
                Thread.Sleep(2);
            }
            Assert.True(done());
        }

        /// <summary>Frames until no request is under way and the queue has run.</summary>
        void Settle()
        {
            FramesUntil(() => BackgroundRequest.InFlight == 0 && !Screen.startSlot.Waiting && !Screen.listSlot.Waiting &&
                              !Screen.accountSlot.Waiting && !Screen.musicViewUI.pageSlot.Waiting && !Screen.musicViewUI.downloadSlot.Waiting);
            Run(0.1f);
        }

        string Status(string panel) => TextOf(Obj(panel).FindChild(TestScrollDemo.StatusLineName));

        [Theory]
        [InlineData(Misbehaviour.Html)]
        [InlineData(Misbehaviour.Garbage)]
        [InlineData(Misbehaviour.Huge)]
        [InlineData(Misbehaviour.Status500)]
        public void A_bad_first_load_writes_nothing_and_the_home_panel_says_the_site_failed(Misbehaviour kind)
        {
            Site.Misbehaviour = kind;
            Build();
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
            Screen.loadOK = false;
            Screen.ButtonClick("UI1_Books");
            Settle();
            Assert.Equal(good, File.ReadAllText(file));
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
            Thread.Sleep(1300);
            Settle();
            Assert.Empty(Host.Dialogs);
            Assert.Equal(1, Screen.whichUI);
            Assert.Equal("", Status("ui3"));
        }

        [Theory]
        [InlineData(Misbehaviour.Html)]
        [InlineData(Misbehaviour.Truncated)]
        [InlineData(Misbehaviour.Status500)]
        public void A_bad_detail_page_shows_a_line_and_a_bad_favourite_reply_is_not_shown_raw(Misbehaviour kind)
        {
            Build();
            Settle();
            Site.Misbehaviour = kind;
            var view = Screen.musicViewUI;
            view.ShowMusicView(Screen.httpHelper, "1");
            Settle();
            Assert.Empty(view.pinglun);
            Assert.Equal(HttpHelper.SiteFailedText, Status(MusicViewUI.ObjectName));
            view.ShoucanQupu();
            Settle();
            Assert.Equal(new[] { HttpHelper.SiteFailedText }, Host.Dialogs);
        }

        [Fact]
        public void Bytes_that_are_no_package_are_a_failed_download_and_the_play_button_shows_the_bytes_so_far()
        {
            Build();
            Settle();
            var phone = Account("player", "pw123456");
            Type("usename", phone);
            Type("mima", "pw123456");
            Screen.OnLogin1(false);
            Settle();
            var view = Screen.musicViewUI;
            view.ShowMusicView(Screen.httpHelper, "1");
            Settle();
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
            Assert.Equal("加载中… 40 KB", MusicViewUI.ProgressText(40_000));
            Assert.Equal("加载中…", MusicViewUI.ProgressText(0));
        }
    }
}
