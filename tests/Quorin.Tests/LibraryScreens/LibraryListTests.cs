using Quorin.Core;
using Quorin.Host.Network;
using Quorin.Library;
using Quorin.Tests.Site;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The library screen's first run, panels, lists with paging, search and favourites against the stand-in.</summary>
    public class LibraryListTests : LibraryTestBase
    {
        public LibraryListTests(StandInFixture fixture) : base(fixture) { }

        /// <summary>
        /// Build alone has to fill both lists: two books in the horizontal strip and the first ten
        /// recommended rows in the vertical one. The data and the list counts are checked
        /// separately, since rows can be loaded without being shown.
        /// </summary>
        [Fact]
        public void The_first_run_asks_the_switches_and_loads_the_book_list_and_the_recommended_list()
        {
            Build();
            Assert.True(ScenePublicVar.checkok);
            Assert.True(Screen.loadOK);
            Assert.True(File.Exists(Path.Combine(Data, BookList.FileName)));
            Assert.Equal(2, BookList.Books(Screen.booksList, 0).Count);
            Assert.Equal(2, ListOf("UI1_HorizontalScroll").count);
            Assert.Equal(10, Screen.tuiJianList.Count);
            Assert.Equal(10, ListOf("UI1_VerticalScroll").count);
            Assert.True(Obj("ui1").activeSelf);
            // Single fails on none as well as on two, so this request goes out exactly once per
            // start.
            Assert.Single(Requests("showzhuxiao=yes"));
            Assert.Contains(Site.Requests(), r => r.Target.Contains("a=189") && r.Target.EndsWith("&android=19"));
            Assert.Empty(Host.Dialogs);
        }

        /// <summary>
        /// The network state is forced before Build, because the first load happens inside it.
        /// </summary>
        [Fact]
        public void Offline_the_first_run_says_nothing_and_opening_it_again_tells_the_user()
        {
            NetworkReachability.Forced = false;
            Build();
            Assert.False(Screen.loadOK);
            Assert.Empty(Host.Dialogs);
            // The load fails for the same reason as in Build, but opening the library is the
            // user's own act, so this time one dialog appears.
            Screen.Jiazai(true);
            Assert.Equal(new[] { MYHttpHelper.HttpHelper.NoNetworkText }, Host.Dialogs);
            // the books button first retries the book list
            NetworkReachability.Forced = true;
            // This tap is used up by the retry: it loads the list and stays on panel 1. Once the
            // lists are loaded, the same button leads to panel 2.
            Screen.ButtonClick("UI1_Books");
            Assert.True(Screen.loadOK);
            Assert.Equal(1, Screen.whichUI);
        }

        /// <summary>
        /// With an empty site root no request may leave, either from opening the library or from
        /// the search button.
        /// </summary>
        [Fact]
        public void Without_a_site_root_opening_the_library_says_no_site_is_set_and_how_to_set_one()
        {
            SiteRoot.Apply("");
            Build();
            Assert.Empty(Host.Dialogs);
            Screen.Jiazai(true);
            Screen.ButtonClick("UI1_SearchMusic");
            // All passes on an empty collection, so the NotEmpty check after it is what proves
            // that a dialog came.
            Assert.All(Host.Dialogs, d => Assert.Equal(MYHttpHelper.HttpHelper.NoSiteText, d));
            Assert.NotEmpty(Host.Dialogs);
            Assert.Contains("site-root", MYHttpHelper.HttpHelper.NoSiteText);
            // The text must not speak of the network, or a missing setting would read like a lost
            // connection.
            Assert.DoesNotContain("网络", MYHttpHelper.HttpHelper.NoSiteText);
            Assert.Empty(Site.Requests());
        }

        /// <summary>
        /// Build(start: false) holds the first frame back, so Jiazai meets a screen that has not
        /// started yet and has to load it by itself.
        /// </summary>
        [Fact]
        public void Opening_the_library_before_its_first_frame_loads_it_once_and_the_later_start_keeps_the_lists()
        {
            Build(start: false);
            Screen.Jiazai(true);
            Assert.True(Screen.loadOK);
            Assert.Equal(10, ListOf("UI1_VerticalScroll").count);
            // This frame runs the start that was held back. Had it loaded again, the two Single
            // checks below would find a second request.
            Frame();
            Assert.Equal(10, ListOf("UI1_VerticalScroll").count);
            Assert.Single(Requests("showzhuxiao=yes"));
            Assert.Single(Requests("bookzelvane.txt"));
        }

        [Fact]
        public void Score_rows_show_title_hand_mark_and_open_the_detail_page()
        {
            Build();
            var list = ListOf("UI1_VerticalScroll");
            var cell = list.Cell(0);
            var row = Screen.tuiJianList[0];
            Assert.Equal(row.title, ChildText(cell, "Text1"));
            // Text2 begins with a space either way: yuyan "2" gives the space and the hand mark,
            // any other value the space alone.
            Assert.Equal(row.yuyan == "2" ? " " + TestScrollDemo.HandMark : " ", ChildText(cell, "Text2"));
            Assert.False(cell.FindChild("Button").activeSelf);
            // The cell is named after its row index.
            Assert.Equal("0", cell.name);
            Assert.True(Ui.Click(cell));
            Assert.True(Obj(MusicViewUI.ObjectName).activeSelf);
            Assert.Equal(row.sid, Obj(MusicViewUI.ObjectName).GetComponent<MusicViewUI>().sid);
        }

        /// <summary>
        /// Paging is timed from the moment the last row is reached: nothing has come after 0.5 s,
        /// and the page is there after 1.1 s.
        /// </summary>
        [Fact]
        public void The_recommended_list_asks_for_the_next_page_a_second_after_its_last_row_and_stops_at_the_end()
        {
            Build();
            var list = ListOf("UI1_VerticalScroll");
            list.ScrollTo(9);
            // The second scroll falls into the wait of the first and must not ask again; two
            // requests would give 30 rows and page 3 instead of 20 and 2.
            list.ScrollTo(9);
            Run(0.5f);
            Assert.Equal(10, Screen.tuiJianList.Count);
            Run(0.6f);
            Assert.Equal(20, Screen.tuiJianList.Count);
            Assert.Equal(2, Screen.tuijianCurrentPage);
            // Row 19 brings page 3 and so all 30 rows; row 29 then asks for page 4, which is
            // empty, yet the page counter still moves on to 4.
            list.ScrollTo(19); Run(1.1f);
            list.ScrollTo(29); Run(1.1f);
            Assert.Equal(30, Screen.tuiJianList.Count);
            // the page past the end has no rows: no further page is asked for
            list.ScrollTo(29); Run(1.1f);
            Assert.Equal(4, Screen.tuijianCurrentPage);
            Assert.Equal(30, Screen.tuiJianList.Count);
            // A row count alone would not notice one page added twice in place of another;
            // distinct sids do.
            Assert.Equal(Screen.tuiJianList.Select(r => r.sid).Distinct().Count(), Screen.tuiJianList.Count);
        }

        /// <summary>
        /// The user leaves during the one-second wait, so the page arrives with panel 2 in front.
        /// Its rows must still reach the hidden list, without a switch of panel.
        /// </summary>
        [Fact]
        public void A_recommended_page_arriving_after_the_user_left_the_home_panel_does_not_pull_them_back()
        {
            Build();
            ListOf("UI1_VerticalScroll").ScrollTo(9);
            Screen.ButtonClick("UI1_Books");
            Run(1.1f);
            Assert.Equal(20, Screen.tuiJianList.Count);
            Assert.Equal(2, Screen.whichUI);
            Assert.True(Obj("ui2").activeSelf);
            Assert.False(Obj("ui1").activeSelf);
            Assert.Equal(20, ListOf("UI1_VerticalScroll").count);
        }

        /// <summary>
        /// CancelOwnWork is called while the page request is still waiting for its second. The
        /// library's deferred steps must not be among the work it drops.
        /// </summary>
        [Fact]
        public void A_next_page_asked_for_while_a_pedal_mark_cancels_the_players_work_still_comes()
        {
            Build();
            var list = ListOf("UI1_VerticalScroll");
            list.ScrollTo(9);
            new Quorin.Player.MusicPlay().CancelOwnWork();   // a pedal mark of the playing score
            Run(1.1f);
            Assert.Equal(20, Screen.tuiJianList.Count);
            Assert.Equal(20, list.count);
        }

        [Fact]
        public void A_book_opens_its_list_and_back_returns_to_the_home_panel_as_it_was()
        {
            Build();
            var strip = ListOf("UI1_HorizontalScroll");
            Run(0.5f);
            Assert.True(Ui.Click(strip.Cell(0)));
            Assert.Equal(3, Screen.whichUI);
            Assert.True(Obj("ui3").activeSelf && !Obj("ui1").activeSelf);
            // The list holds only the first page of ten, while the count is that of the whole
            // book, twelve.
            Assert.Equal(10, Screen.currentMusicList.Count);
            Assert.Equal(12, Screen.currentBookMusicCount);
            // Same compares references: the book panel shows the very sprite of the tapped cell.
            Assert.Same(Ui.SpriteOf(strip.Cell(0).FindChild("Image")), Ui.SpriteOf(Obj("thisBookIMG")));
            Screen.ButtonClick("UI3_backBtn");
            Assert.Equal(1, Screen.whichUI);
            Assert.True(Obj("ui1").activeSelf);
            Assert.Equal(10, Screen.tuiJianList.Count);
        }

        [Fact]
        public void A_category_opens_after_a_tenth_of_a_second_and_back_returns_to_the_categories()
        {
            Build();
            Screen.ButtonClick("UI1_Books");
            Assert.Equal(2, Screen.whichUI);
            var grid = ListOf("UI2_VerticalScroll");
            Assert.Equal(3, grid.count);
            Assert.Equal("古典", ChildText(grid.Cell(0), "Text"));
            Assert.True(Ui.Click(grid.Cell(1)));
            Assert.Equal(3, Screen.whichUI);
            var one = ListOf("UI3_VerticalScroll");
            // The panel changes at once but its list is shown later, so the number of shows is
            // noted now and must have grown by exactly one after 0.2 s.
            int shows = one.shows;
            Run(0.2f);
            Assert.Equal(shows + 1, one.shows);
            Assert.Equal(10, one.count);
            Screen.ButtonClick("UI3_backBtn");
            Assert.Equal(2, Screen.whichUI);
            Assert.True(Obj("ui2").activeSelf);
        }

        [Fact]
        public void A_list_of_30_rows_pages_at_rows_10_and_20_and_tells_the_end_at_row_30()
        {
            Build();
            // the whole catalogue of 30 rows, 10 a page, on the one-list panel
            Screen.currentBookUrl = Screen.tuijianUrl;
            // These steps do by hand what opening a list needs: the panel, the first page of rows,
            // and the page counter at 1 so that the next request is for page 2.
            Screen.UI1UI2UI3(3);
            Screen.currentMusicList.Clear();
            Screen.currentMusicList.AddRange(Screen.OnGetMusic(Screen.currentBookUrl));
            Screen.fenleiCurrentPage = 1;
            var list = ListOf("UI3_VerticalScroll");
            list.ShowList(Screen.currentMusicList.Count);
            list.ScrollTo(9);
            Run(1.1f);
            Assert.Equal(20, Screen.currentMusicList.Count);
            list.ScrollTo(19);
            Run(1.1f);
            Assert.Equal(30, Screen.currentMusicList.Count);
            ClearDialogs();
            // Row 29 is the thirtieth, and the end is told at once, before any time passes; the
            // later Run shows that no rows follow.
            list.ScrollTo(29);
            Assert.Equal(new[] { TestScrollDemo.EndOfListText }, Host.Dialogs);
            Run(1.1f);
            Assert.Equal(30, Screen.currentMusicList.Count);
        }

        [Fact]
        public void A_search_shows_its_rows_with_the_piano_picture_and_an_empty_one_apologises()
        {
            Build();
            Site.ClearRequests();
            // An empty search text stops before the site is asked.
            Screen.SearchMusic("");
            Assert.Empty(Site.Requests());
            Screen.SearchMusic("卡农");
            Assert.Equal(3, Screen.whichUI);
            Assert.Single(Screen.currentMusicList);
            Assert.Equal("卡农", Screen.currentMusicList[0].title);
            Assert.Contains("key=" + SiteText.UrlEncode("卡农"), Site.Requests().Single(r => r.Target.Contains("key=")).Target);
            Assert.Equal(TestScrollDemo.PianoPicture, ((HeadlessSprite)Ui.SpriteOf(Obj("thisBookIMG"))).resource);
            ClearDialogs();
            Screen.SearchMusic("没有这首曲子");
            Assert.Empty(Screen.currentMusicList);
            Assert.Equal(new[] { TestScrollDemo.NoResultText }, Host.Dialogs);
        }

        [Fact]
        public void The_search_panel_searches_for_its_shown_text_and_hides()
        {
            Build();
            Screen.ButtonClick("UI1_SearchMusic");
            var panel = Obj("SearchUI");
            Assert.True(panel.activeSelf);
            var search = panel.GetComponent<SearchMusic>();
            // The search reads the text child of the input, so the test writes there. Empty text
            // leaves the panel open for another try.
            Ui.SetText(Obj("inputSearch").FindChild("Text"), "");
            search.SearchMusic0();
            Assert.True(panel.activeSelf);
            Ui.SetText(Obj("inputSearch").FindChild("Text"), "Canon");
            search.SearchMusic0();
            Assert.False(panel.activeSelf);
            Assert.Equal("Canon in D", Screen.currentMusicList.Single().title);
        }

        [Fact]
        public void Favourite_rows_show_the_delete_button_and_no_hand_mark()
        {
            var phone = Account("收藏", "favourite1");
            Build();
            Type("usename", phone);
            Type("mima", "favourite1");
            Screen.OnLogin1(false);
            // The rows come from the site's favourites of the logged-in account, so they are added
            // there after the login and before the list is opened.
            foreach (var sid in new[] { "1", "4" })
                Screen.httpHelper.GetAndGetHtml(SiteApi.FavouriteToggle(sid), SiteApi.ContentType, null, true);
            Screen.ButtonClick("ShoucanQupu");
            Assert.Equal("favorites", Screen.scyg);
            Assert.Equal(2, Screen.currentMusicList.Count);
            var cell = ListOf("UI3_VerticalScroll").Cell(0);
            Assert.Equal("1", Screen.currentMusicList[0].sid);
            // A yuyan of "2" would bring the hand mark in an ordinary list, so the lone space
            // below shows that the favourites list suppresses it.
            Assert.Equal("2", Screen.currentMusicList[0].yuyan);
            Assert.Equal(" ", ChildText(cell, "Text2"));
            Assert.True(cell.FindChild("Button").activeSelf);
            Assert.Equal(TestScrollDemo.DeleteText, ChildText(cell.FindChild("Button"), "Text"));
            // Going home must reset scyg from "favorites" to "not".
            Screen.ButtonClick("ShouYe");
            Assert.Equal("not", Screen.scyg);
        }
    }
}
