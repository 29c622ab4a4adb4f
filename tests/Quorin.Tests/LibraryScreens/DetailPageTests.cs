using Overture;
using Quorin.Core;
using Quorin.Host.Network;
using Quorin.Library;
using Quorin.Player;
using Quorin.Render;
using Quorin.Tests.Site;
using Quorin.Tests.Support;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The score detail page: its record, comments with paging, posting, favourites, video and download to the player.</summary>
    public class DetailPageTests : LibraryTestBase
    {
        /// <summary>
        /// Both handlers are static and replaced by the playing test, so the values from before are
        /// kept here for Dispose.
        /// </summary>
        readonly Action<OveReaderCore> savedDrawing = OveReaderCore.DrawMusicHandler;
        readonly Action<ScreenOrientation> savedOrientation = MusicPlay.SetOrientation;
        public DetailPageTests(StandInFixture fixture) : base(fixture) { }

        public override void Dispose()
        {
            OveReaderCore.DrawMusicHandler = savedDrawing;
            MusicPlay.SetOrientation = savedOrientation;
            // The player exists only after the playing test, hence the null check. Its key lights
            // are stopped while the reference is still there, before it is cleared.
            MusicPlay.musicPlay?.keyLights.Stop();
            MusicPlay.musicPlay = null;
            OveData.Jwp = OveEnum.JwpNote.ShouDiaoJianPu;
            ScoreCamera.ResetForTests();
            base.Dispose();
        }

        MusicViewUI Page => Obj(MusicViewUI.ObjectName).GetComponent<MusicViewUI>();

        MusicViewUI Open(string sid)
        {
            // The page is looked up by its object name, so the screens must be built before Page
            // is used.
            Build();
            Page.ShowMusicView(Screen.httpHelper, sid);
            return Page;
        }

        void LogIn()
        {
            // Account takes a name and a password and returns the phone number to log in with, so
            // the login has to use that value and not the name given here.
            var phone = Account("详情", "detail123");
            Type("usename", phone);
            Type("mima", "detail123");
            Screen.OnLogin1(false);
        }

        [Fact]
        public void The_page_shows_the_record_and_the_side_web_view_with_its_home_page()
        {
            var page = Open("5");
            Assert.True(page.gameObject.activeSelf);
            Assert.Equal("梦中的婚礼", TextOf(page.title));
            Assert.StartsWith("查看：", TextOf(page.chakan));
            Assert.StartsWith("下载：", TextOf(page.xiazi));
            Assert.Equal("分类：流行", TextOf(page.fenlei));
            Assert.Equal("", TextOf(page.shouxin));
            Assert.True(page.qupuBtn.activeSelf);
            Assert.Equal("1005", page.downurlid);
            Assert.True(WebView.visibility);
            // Showing the page only sets what the web view should display; the platform call is
            // made by this update. The first one loads the address, and the second must come with
            // load false, or the page would be loaded again at each update.
            WebView.UpdatePlatform();
            Assert.Equal((Site.Root + "/source/plugin/pardex_down/guanggao/index.html", true, true), WebCalls.Last());
            WebView.UpdatePlatform();
            Assert.False(WebCalls.Last().load);
        }

        [Fact]
        public void The_same_picture_is_downloaded_once_and_read_from_the_cache_the_second_time()
        {
            var page = Open("2");
            Assert.IsType<HeadlessSprite>(Ui.SpriteOf(page.zhutu));
            Assert.Single(Requests("pic/2.png"));
            Page.ShowMusicView(Screen.httpHelper, "2");
            Assert.Single(Requests("pic/2.png"));
            // A sprite with bytes was made from picture data. Since no second request went out,
            // those bytes must have come from the cache.
            Assert.NotNull(((HeadlessSprite)Ui.SpriteOf(page.zhutu)).bytes);
        }

        [Fact]
        public void Comments_page_at_the_last_loaded_comment_and_not_again()
        {
            var page = Open("1");
            var list = (HeadlessList)Ui.List(Obj(MusicViewUI.ObjectName).FindInSubtree("UI_VerticalScrol"));
            // The score has 25 comments in pages of 10, so the count goes 10, 20, 25. Reaching the
            // last loaded row (index 9, then 19) fetches the next page; row 9 again does nothing
            // once 20 are loaded, and row 24 ends a short page, after which nothing more is asked
            // for.
            Assert.Equal(10, page.pinglun.Count);
            Assert.Equal((550, 1), (list.topHeight, list.m_Row));
            Assert.Equal("琴友1", ChildText(list.Cell(0), "Text1"));
            Site.ClearRequests();
            list.ScrollTo(9);
            Assert.Equal(20, page.pinglun.Count);
            Assert.Equal(2, page.page);
            list.ScrollTo(9);
            Assert.Equal(20, page.pinglun.Count);
            list.ScrollTo(19);
            Assert.Equal(25, page.pinglun.Count);
            list.ScrollTo(24);
            Assert.Equal(25, page.pinglun.Count);
            // Page 1 was fetched before the requests were cleared, so only pages 2 and 3 are
            // counted.
            Assert.Equal(2, Requests("mod=view").Length);
            Assert.Contains(Requests("mod=view"), r => r.Target.EndsWith("&page=3"));
        }

        /// <summary>
        /// 4 and 101 lie just outside the accepted range of 5 to 100, and the test after this one
        /// takes both ends of it. An empty comment is dropped without any message.
        /// </summary>
        [Theory]
        [InlineData(0, null)]
        [InlineData(4, MusicViewUI.TooShortText)]
        [InlineData(101, MusicViewUI.TooLongText)]
        public void Comments_out_of_range_are_refused_without_a_request(int length, string message)
        {
            var page = Open("3");
            Site.ClearRequests();
            ClearDialogs();
            // The limits count characters and not bytes: 好 is one character but three bytes in
            // UTF-8, so four of them are still too short.
            Ui.SetText(page.inputFieldpinglun.FindChild("Text"), new string('好', length));
            page.PingLun();
            Assert.Equal(message == null ? Array.Empty<string>() : new[] { message }, Host.Dialogs);
            Assert.Empty(Site.Requests());
        }

        [Theory]
        [InlineData(5)]
        [InlineData(100)]
        public void A_comment_of_5_to_100_characters_is_posted_and_the_page_reloads(int length)
        {
            var page = Open("6");
            LogIn();
            // One Chinese character and length − 1 letters add up to the wanted length, and the
            // Chinese one makes sure that the posted body has something to encode.
            var text = "评" + new string('a', length - 1);
            Ui.SetText(page.inputFieldpinglun.FindChild("Text"), text);
            ClearDialogs();
            page.PingLun();
            Assert.Equal(new[] { "评论成功！" }, Host.Dialogs);
            Assert.Equal("", TextOf(page.inputFieldpinglun.FindChild("Text")));
            Assert.Equal("message=" + SiteText.UrlEncode(text), Site.Requests().Last(r => r.Method == "POST").Body);
            // The reload is delayed, so the new comment appears in the list only after time has
            // been run past that delay.
            Run(0.6f);
            Assert.Contains(page.pinglun, c => c.message == text);
        }

        [Fact]
        public void A_page_left_after_its_comment_was_posted_is_not_opened_again_by_the_reload()
        {
            var page = Open("6");
            LogIn();
            Ui.SetText(page.inputFieldpinglun.FindChild("Text"), "评论一下下");
            page.PingLun();
            // Leaves the page between the post and its delayed reload. The requests are cleared
            // after that, so a reload that still ran would show up as a new view request.
            page.HideThis();
            Site.ClearRequests();
            Run(0.6f);
            Assert.False(page.gameObject.activeSelf);
            Assert.Empty(Requests("mod=view"));
        }

        [Fact]
        public void Record_values_decide_the_buttons_and_the_picture()
        {
            var page = Open("4");
            // Feeds a record straight to the parser. A video address shows the video button, an
            // empty downurlsid hides the play button, and a pic value that is no picture address
            // falls back to the built-in piano picture.
            page.ParserJson("{\"title\":\"视频曲\",\"video\":\"http://example.org/v.mp4\",\"downurlsid\":\"\",\"pic\":\"abc\"}");
            Assert.Equal("视频曲", TextOf(page.title));
            Assert.Equal("http://example.org/v.mp4", page.videoUrl);
            Assert.True(page.videoBtn.activeSelf);
            Assert.False(page.qupuBtn.activeSelf);
            Assert.Equal(TestScrollDemo.PianoPicture, ((HeadlessSprite)Ui.SpriteOf(page.zhutu)).resource);
            page.OpenVideo();
            Assert.Equal(new[] { "http://example.org/v.mp4" }, Opened);
            page.ParserJson("{\"video\":\"http://ab\"}");
            Assert.False(page.videoBtn.activeSelf);
            // a record without a key leaves what it showed
            Assert.Equal("视频曲", TextOf(page.title));
            // This is no JSON at all: the parser must neither throw nor wipe what the page shows.
            page.ParserJson("noweb");
            Assert.Equal("视频曲", TextOf(page.title));
        }

        [Fact]
        public void Video_and_favourite_buttons()
        {
            var page = Open("4");
            Assert.False(page.videoBtn.activeSelf);
            ClearDialogs();
            page.OpenVideo();
            Assert.Equal(new[] { MusicViewUI.NoVideoText }, Host.Dialogs);
            ClearDialogs();
            page.ShoucanQupu();
            Assert.Equal(new[] { "notlogin" }, Host.Dialogs);
            LogIn();
            ClearDialogs();
            page.ShoucanQupu();
            Assert.Equal(new[] { "收藏成功！" }, Host.Dialogs);
            NetworkReachability.Forced = false;
            ClearDialogs();
            page.OpenVideo();
            // Score 4 has no video either, yet the last message is about the network, not the
            // missing video.
            Assert.Equal(MusicViewUI.NoNetworkText, Host.Dialogs.Last());
            Assert.Empty(Opened);
        }

        [Fact]
        public void Opening_another_score_offline_leaves_the_page_on_the_score_it_shows()
        {
            var page = Open("5");
            var shown = (TextOf(page.title), page.downurlsid);
            NetworkReachability.Forced = false;
            ClearDialogs();
            page.ShowMusicView(Screen.httpHelper, "3");
            Assert.Equal(new[] { MYHttpHelper.HttpHelper.NoNetworkText }, Host.Dialogs);
            // A refused opening must change nothing. If the id moved to 3 while the record stayed
            // that of 5, later actions would mix two scores.
            Assert.Equal("5", page.sid);
            Assert.True(page.RecordApplied);
            Assert.Equal(shown, (TextOf(page.title), page.downurlsid));
            Assert.True(page.qupuBtn.activeSelf);

            // back online, the play button still plays the score the page shows
            NetworkReachability.Forced = true;
            Site.ClearRequests();
            page.Bofang();
            var download = SiteApi.WithVersion(SiteApi.Download(shown.downurlsid, page.downurlid));
            // The built address is absolute while a request's target has no host, so the two are
            // compared by their ends.
            Assert.Contains(Site.Requests(), r => download.EndsWith(r.Target));
        }

        [Fact]
        public void Playing_logged_out_asks_for_a_login_and_closes_the_page()
        {
            var page = Open("2");
            ClearDialogs();
            page.Bofang();
            Assert.Equal(TestScrollDemo.NotLoggedInText, Host.Dialogs[0]);
            Assert.True(Obj("login").activeSelf);
            Assert.False(page.gameObject.activeSelf);
            Assert.False(WebView.visibility);
        }

        [Fact]
        public void Playing_hands_the_package_to_the_player_which_loads_it_each_time()
        {
            var demo = BuiltInScoreFile.Read();
            Assert.NotNull(demo);
            // The site belongs to a fixture shared between tests, so its package maker is put back
            // even when the test fails.
            var saved = Site.PackageMaker;
            Site.PackageMaker = s => demo;
            try { PlayTwice(demo); }
            finally { Site.PackageMaker = saved; }
        }

        void PlayTwice(byte[] demo)
        {
            // The orientation handler, score drawing and notation are set before the player is
            // built, because it loads its built-in score as soon as it starts.
            MusicPlay.SetOrientation = o => { };
            RenderSetup.InstallScoreDrawing();
            OveData.MidiEvList = new List<MidEvent>();
            OveData.Jwp = OveEnum.JwpNote.WuXianPu;
            var player = PlayerScene.Build();
            int loads = 0;
            player.ScoreLoaded = fromFile => loads++;
            var page = Open("1");
            Run(0.5f);                               // the player starts and loads its built-in score
            LogIn();
            // Taken after the player has loaded its built-in score, so the differences below count
            // only the loads caused by the play button.
            int before = loads;
            Obj("UI").SetActive(true);
            page.Bofang();
            Assert.Equal(before + 1, loads);
            Assert.Equal(ScoreFileStore.SafeName(ScorePackage.Read(demo).ScoreName), ScenePublicVar.bendiqupuname);
            Assert.False(Obj("UI").activeSelf);
            Assert.False(WebView.visibility);
            Assert.Single(player.dataTemp);
            Assert.Contains(Site.Requests(), r => r.Target.Contains("mod=down") && r.Target.EndsWith("&android=19"));
            // Finishes the frame and lets a little time pass, so that the second press meets a
            // player that has settled after the first load.
            Quorin.Host.Scene.Scene.EndOfFrame();
            Run(0.2f);
            ClearDialogs();
            page.Bofang();
            // The notice about missing hands may appear and is left out; any other dialog would
            // mean that the second play failed.
            Assert.Equal(new string[0], Host.Dialogs.Where(d => d != MusicPlay.NoHandsText));
            // The same score is played again and must be loaded again, not skipped because it is
            // already there.
            Assert.Equal(before + 2, loads);
        }

        [Fact]
        public void A_download_reply_that_names_no_package_is_shown()
        {
            var page = Open("2");
            LogIn();
            page.downurlid = "999";
            ClearDialogs();
            // Starts as null to tell "never called back" from "called back with false": the
            // assertion below fails on null, so the callback must have run.
            bool? handed = null;
            page.OpenMusic(SiteApi.Download(page.downurlsid, page.downurlid), h => handed = h);
            Assert.False(handed);
            Assert.Equal(new[] { "曲谱不存在。" }, Host.Dialogs);
        }
    }
}
