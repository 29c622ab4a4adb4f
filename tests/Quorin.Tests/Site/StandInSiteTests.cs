using MYHttpHelper;
using Quorin.Library;
using Quorin.SiteStandIn;

namespace Quorin.Tests.Site
{
    /// <summary>The app's requests and readers against the stand-in's catalogue and accounts.</summary>
    public class StandInSiteTests : SiteTestBase
    {
        public StandInSiteTests(StandInFixture f) : base(f) { }

        [Fact]
        public void Recommended_list_pages_through_the_whole_catalogue()
        {
            var http = new HttpHelper();
            // One reader serves all pages, because the totals checked below are kept on it.
            var lists = new ListReader();
            var rows = new List<MusicInfo>();
            for (int page = 1; page <= 4; page++)
                rows.AddRange(lists.OnGetMusic(http, SiteApi.Paged(SiteApi.Recommended(), page)));
            Assert.True(rows.Count >= 25);
            // The reader's total equals the rows collected, so four pages of ten were enough to
            // reach the end of the list.
            Assert.Equal(rows.Count, lists.currentBookMusicCount);
            // Rounds up to whole pages of ten: 25 rows give 34 / 10 = 3, 30 give 3 and 31 give 4.
            Assert.Equal((rows.Count + 9) / 10, lists.fenleiPageCount);
            // With 30 rows or fewer the fourth request lies past the last page; distinct ids show
            // that it repeats no rows.
            Assert.Equal(rows.Count, rows.Select(r => r.sid).Distinct().Count());
            Assert.Contains(rows, r => r.pic == "");
            Assert.Contains(rows, r => r.pic.StartsWith(Site.Root + "/data/attachment/pic/"));
            Assert.Contains(rows, r => r.yuyan == "2");
        }

        [Fact]
        public void Book_list_gives_two_books_and_categories_whose_lists_load()
        {
            var http = new HttpHelper();
            var path = Path.Combine(Path.GetTempPath(), "quorin-book-" + Guid.NewGuid().ToString("N") + ".txt");
            try
            {
                // The reply goes through a file: Store writes it and ParserBookList reads it back.
                // The name is unique to the run, and File.Delete accepts a file that was never
                // written.
                BookList.Store(Get(http, SiteApi.BookList()), path);
                var shelves = BookList.ParserBookList(path);
                Assert.Equal(2, shelves.Count);
                Assert.Equal(2, BookList.Books(shelves, 0).Count);
                Assert.True(BookList.Books(shelves, 1).Count >= 2);
                var book = BookList.Books(shelves, 0)[0];
                // A book's downurl is passed to the list reader as it stands, so it must already
                // be a complete list address.
                Assert.NotEmpty(new ListReader().OnGetMusic(http, book.downurl));
                Assert.True(HttpHelper.DownByte(book.imgurl).Length > 8);
            }
            finally { File.Delete(path); }
        }

        [Fact]
        public void Search_finds_titles_and_answers_no_rows_for_nothing()
        {
            var http = new HttpHelper();
            var found = new ListReader().OnGetMusic(http, SiteApi.Search("小星星"));
            Assert.Equal("小星星", Assert.Single(found).title);
            // Assert.Empty fails on null, so a search without hits must give an empty list.
            Assert.Empty(new ListReader().OnGetMusic(http, SiteApi.Search("zzz-none")));
        }

        [Fact]
        public void Detail_pages_its_comments()
        {
            var http = new HttpHelper();
            var comments = new List<Pinglun>();
            var first = DetailReader.ParserJson(Get(http, SiteApi.Detail("1")), comments);
            Assert.Equal(("小星星", "1"), (first.title, first.downurlsid));
            Assert.Equal(2, first.imgUrl.Count);
            // ParserJson adds to the list it is given and does not clear it, so the three pages
            // bring it to 10, then 20, then 25. A caller that opens another score needs a fresh
            // list.
            Assert.Equal(10, comments.Count);
            // Each comment also carries paging figures: 10 for this page and 25 for all of them.
            Assert.Equal((10, 25), (comments[0].count, comments[0].counts));
            DetailReader.ParserJson(Get(http, SiteApi.Detail("1", 2)), comments);
            DetailReader.ParserJson(Get(http, SiteApi.Detail("1", 3)), comments);
            Assert.Equal(25, comments.Count);
        }

        [Fact]
        public void Detail_gives_the_video_address_whole()
        {
            var reply = DetailReader.ParserJson(Get(new HttpHelper(), SiteApi.Detail("5")), new List<Pinglun>());
            Assert.Equal("http://127.0.0.1/video/5.mp4", reply.videoUrl);
        }

        [Fact]
        public void Download_needs_a_login_and_names_a_package()
        {
            var http = new HttpHelper();
            var refused = PackageDownload.Fetch(http, "2", "1002");
            Assert.Equal((DownloadReplyKind.NotLogin, "notlogin"), (refused.Kind, refused.Reply));
            Assert.Null(refused.Package);

            LogIn(http, "13800000201", "dl", "pw123456");
            // An unknown id gives Message where the call before the login gave NotLogin, so the
            // login is seen to have taken effect on this client.
            Assert.Equal(DownloadReplyKind.Message, PackageDownload.Fetch(http, "2", "9999").Kind);
            var done = PackageDownload.Fetch(http, "2", "1002");
            Assert.Equal(DownloadReplyKind.Package, done.Kind);
            // Fetch ends with a request for the package file itself. LastRequest changes with
            // every request, so these two checks must come before any other call to the site.
            Assert.Equal("/data/attachment/down/2.pianovideo", Site.LastRequest().Target);
            // The file is requested without a cookie, although this client is logged in.
            Assert.Null(Site.LastRequest().Cookie);
            var package = Quorin.Player.ScorePackage.Read(done.Package);
            Assert.Equal("欢乐颂.pianoStaff", package.name);
            Assert.Equal(Quorin.Player.ZipResult.Extracted, Quorin.Player.ScoreZip.Extract(package.zip, out _));
        }

        [Fact]
        public async Task A_request_off_the_main_thread_hands_its_reply_back_through_the_queue()
        {
            var http = new HttpHelper();
            string reply = null;
            int replyThread = -1;
            var work = BackgroundRequest.Start(() => Get(http, SiteApi.CheckSwitch()), r => { reply = r; replyThread = Environment.CurrentManagedThreadId; });
            await work.WaitAsync(TimeSpan.FromSeconds(10));
            // The work is finished, but its reply is merely queued: the callback has to wait for a
            // frame.
            Assert.Null(reply);
            // Read after the await, which may resume the test on another thread; the callback runs
            // on whichever thread calls RunFrame.
            int mainThread = Environment.CurrentManagedThreadId;   // the thread that runs the frames
            Quorin.Core.Tramell.RunFrame();
            Assert.Equal("checkOK", reply);
            Assert.Equal(mainThread, replyThread);

            // When the work throws, the awaited task still completes normally and the last
            // argument is handed to the callback as the reply.
            await BackgroundRequest.Start<string>(() => throw new InvalidOperationException("x"), r => reply = r, "failed");
            Quorin.Core.Tramell.RunFrame();
            Assert.Equal("failed", reply);
        }

        [Fact]
        public void A_slot_applies_only_the_reply_it_awaits_and_a_reply_the_cancel_flag_dropped_ends_the_wait()
        {
            var applied = new List<string>();
            var slot = new RequestSlot();
            // Waits until the request has left the background but runs no frame, so on return the
            // reply sits undelivered in the main-thread queue. InFlight is shared by all
            // background requests, not just this slot's.
            void RunAndHandBack(string value)
            {
                slot.Run(() => value, applied.Add);
                var until = DateTime.UtcNow.AddSeconds(5);
                while (BackgroundRequest.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(2);
            }

            // superseded: the first reply comes after the second request began
            RunAndHandBack("first");
            RunAndHandBack("second");
            Assert.True(slot.Waiting);
            // Both replies are queued by now and one frame handles them; the slot applies just the
            // second, which also ends its wait.
            Quorin.Core.Tramell.RunFrame();
            Assert.Equal(new[] { "second" }, applied);
            Assert.False(slot.Waiting);

            // dropped: the screen was left
            RunAndHandBack("late");
            // The reply was queued before the drop, so dropping must also stop replies that have
            // already come back.
            slot.Drop();
            Quorin.Core.Tramell.RunFrame();
            Assert.Equal(new[] { "second" }, applied);

            // lost with the rest of its frame's batch to a failing action queued before it: the wait ends a
            // while after the hand-back
            long lostAfter = RequestSlot.LostAfterMs;
            // The limit is static and would carry over to other tests, so it is put back in the
            // finally block.
            try
            {
                RequestSlot.LostAfterMs = 50;
                Quorin.Core.Tramell.QueueOnMainThread(() => throw new InvalidOperationException("a failing step"));
                RunAndHandBack("lost");
                Assert.Throws<InvalidOperationException>(Quorin.Core.Tramell.RunFrame);
                // Another frame applies nothing, so the lost reply is not retried; the slot still
                // waits because its 50 ms have not passed.
                Quorin.Core.Tramell.RunFrame();
                Assert.True(slot.Waiting);
                Thread.Sleep(120);
                // The 120 ms pause exceeds the limit of 50, and the wait ends without a further
                // frame.
                Assert.False(slot.Waiting);
                Assert.Equal(new[] { "second" }, applied);
            }
            finally { RequestSlot.LostAfterMs = lostAfter; }
        }

        [Fact]
        public async Task A_superseded_or_dropped_request_hears_its_token_and_a_guarded_step_of_a_dropped_slot_does_nothing()
        {
            var slot = new RequestSlot();
            var heard = new List<string>();
            Task Waits(string name)
            {
                // Without this option SetResult could run the rest of the test on the worker's own
                // thread, which would then not reach its wait on the token.
                var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                slot.Run(cancel =>
                {
                    started.SetResult();
                    // WaitOne returns true when the token is cancelled and false after 10 s, so
                    // the name records which of the two ended the wait.
                    bool stopped = cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
                    lock (heard) heard.Add(name + (stopped ? " stopped" : " ran out"));
                    return name;
                }, _ => { });
                return started.Task;
            }

            await Waits("first").WaitAsync(TimeSpan.FromSeconds(5));
            // Waits returns once the work has begun, so this second Run supersedes a request that
            // is really running and has to be stopped by its token.
            await Waits("second").WaitAsync(TimeSpan.FromSeconds(5));
            slot.Drop();
            var until = DateTime.UtcNow.AddSeconds(5);
            while (BackgroundRequest.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(2);
            // Sorted because the two workers may finish in either order.
            Assert.Equal(new[] { "first stopped", "second stopped" }, heard.OrderBy(h => h));

            int steps = 0;
            var kept = slot.Guard(() => steps++);
            // Runs at once and makes steps 1. After the drop both guarded actions do nothing, even
            // this one that has run before, so the count stays 1.
            kept();
            var dropped = slot.Guard(() => steps++);
            slot.Drop();
            dropped();
            kept();
            Assert.Equal(1, steps);
        }

        [TestDataFact("ove")]
        public void Packages_carry_real_score_files_when_given_a_folder_of_them()
        {
            var scores = TestScores();
            var site = new StandInSite { Log = _ => { }, ScoresFolder = scores };
            var s = site.Catalogue.Find("2");
            // MakePackage is called directly, so this site is never started and needs no port.
            var package = Quorin.Player.ScorePackage.Read(site.MakePackage(s));
            Assert.Equal(false, package.HasHands);
            Assert.Equal(Quorin.Player.ZipResult.Extracted, Quorin.Player.ScoreZip.Extract(package.zip, out var ove));
            // Reading the first four bytes shows that the extracted data is a score file and not
            // filler.
            Assert.Equal("OVSC", System.Text.Encoding.ASCII.GetString(ove, 0, 4));
        }

        /// <summary>The shared .ove test scores: "shared/testdata/ove" in a folder above the test assembly, or null.</summary>
        static string TestScores() => Quorin.Tests.Support.TestData.Sub("ove");

        [Fact]
        public void Favourites_toggle_and_list_while_logged_in()
        {
            var http = new HttpHelper();
            Assert.Equal("notlogin", Get(http, SiteApi.FavouriteToggle("3")));
            LogIn(http, "13800000202", "fav", "pw123456");
            Assert.Equal("收藏成功！", Get(http, SiteApi.FavouriteToggle("3")));
            Assert.Equal("3", Assert.Single(new ListReader().OnGetMusic(http, SiteApi.Favourites())).sid);
            // The same address adds and removes: the first call while logged in stores the score,
            // and this one takes it out again, leaving the list empty.
            Assert.Equal("已取消收藏！", Get(http, SiteApi.FavouriteToggle("3")));
            Assert.Empty(new ListReader().OnGetMusic(http, SiteApi.Favourites()));
        }

        [Fact]
        public void Login_elsewhere_and_logout()
        {
            // Holds the user-info reply of a client that has not logged in.
            var phone = Get(new HttpHelper(), SiteApi.UserInfo());
            Assert.Equal("notlogin", phone);
            var first = new HttpHelper();
            var second = new HttpHelper();
            Site.AddAccount("13800000203", "twice", "pw123456");
            Assert.True(SiteReplies.Login(Post(first, SiteApi.Login("13800000203", "pw123456")), out var name));
            Assert.Equal("twice", name);
            // The same account logs in from a second client, this time by name instead of phone
            // number. That displaces the first session, which is then told RepeatLogin and not
            // NotLogin.
            Assert.True(SiteReplies.Login(Post(second, SiteApi.Login("twice", "pw123456")), out _));
            Assert.Equal(UserInfoKind.RepeatLogin, SiteReplies.UserInfo(Get(first, SiteApi.UserInfo()), out _));
            Assert.Equal(UserInfoKind.Info, SiteReplies.UserInfo(Get(second, SiteApi.UserInfo()), out var group));
            Assert.Equal("普通会员", group);
            Get(second, SiteApi.Logout());
            Assert.Equal(UserInfoKind.NotLogin, SiteReplies.UserInfo(Get(second, SiteApi.UserInfo()), out _));
        }

        [Fact]
        public void Registration_and_reset_with_sms_codes_keep_passwords_whole()
        {
            var log = new List<string>();
            // The site outlives this test, so the finally block puts the silent log back. The list
            // is locked because the site may write from another thread.
            Site.Log = line => { lock (log) log.Add(line); };
            try
            {
                var http = new HttpHelper();
                // The password holds characters that a form body must escape. Left unescaped, its
                // "&" would end the field after "a".
                const string phone = "13900000301", password = "a&b+c 曲1";
                var hash = SiteReplies.FormHash(Get(http, SiteApi.FormHash()));
                Assert.Contains("已发送", Post(http, SiteApi.SmsCode(hash, phone)));
                var code = Site.SmsCodeFor(phone);
                // Finding the code here shows that the log is being collected, which gives the
                // check for absent passwords at the end its meaning.
                Assert.Contains(log, l => l.Contains(code));

                Assert.False(SiteReplies.Succeeded(Post(http, SiteApi.Register(hash, phone, "000000x", "新用户", password, password))));
                // The same form succeeds once the code is right, so the refused attempt neither
                // took the phone number nor used up the code.
                Assert.True(SiteReplies.Succeeded(Post(http, SiteApi.Register(hash, phone, code, "新用户", password, password))));
                Assert.True(SiteReplies.Login(Post(http, SiteApi.Login(phone, password)), out var name));
                Assert.Equal("新用户", name);
                // If registration and login both cut the password at "&", the login above would
                // still pass; refusing "a" alone rules that out.
                Assert.False(SiteReplies.Login(Post(new HttpHelper(), SiteApi.Login(phone, "a")), out _));

                // The reset asks for a code of its own, read from the site again below.
                Post(http, SiteApi.SmsCode(hash, phone));
                const string renewed = "new&pass=+";
                Assert.True(SiteReplies.Succeeded(Post(http, SiteApi.ResetPassword(hash, phone, renewed, Site.SmsCodeFor(phone)))));
                Assert.True(SiteReplies.Login(Post(new HttpHelper(), SiteApi.Login(phone, renewed)), out _));

                // Neither password may appear in the log, plain or percent-encoded, nor may the
                // session cookie's name.
                Assert.DoesNotContain(log, l => l.Contains("a&b") || l.Contains("new&pass") || l.Contains("%61%26") || l.Contains(StandInSite.SessionCookie));
            }
            finally { Site.Log = _ => { }; }
        }

        [Fact]
        public void A_posted_comment_shows_in_the_detail()
        {
            var http = new HttpHelper();
            Assert.Equal("notlogin", Post(http, SiteApi.Comment("4", "不错的曲子")));
            LogIn(http, "13800000204", "评论者", "pw123456");
            Assert.Equal("评论成功！", Post(http, SiteApi.Comment("4", "不错的 曲子: 好")));
            var comments = new List<Pinglun>();
            DetailReader.ParserJson(Get(http, SiteApi.Detail("4")), comments);
            // Spaces and colons come back as no-break spaces, one for one: the single space gives
            // one, and the colon with the space after it gives two.
            Assert.Contains(comments, c => c.author == "评论者" && c.message == "不错的\u00A0曲子\u00A0\u00A0好");
        }

        [Fact]
        public void Switches_and_check()
        {
            var http = new HttpHelper();
            Assert.True(SiteReplies.CheckOk(Get(http, SiteApi.CheckSwitch())));
            Assert.True(SiteReplies.SwitchOn(Get(http, SiteApi.AccountDeletionSwitch())));
            Assert.True(SiteReplies.SwitchOn(Get(http, SiteApi.SavedPresetSwitch())));
            Assert.Contains("<html", Get(http, SiteApi.SidePage()));
        }

        [Fact]
        public void Data_folder_keeps_an_editable_catalogue()
        {
            var folder = Path.Combine(Path.GetTempPath(), "quorin-standin-" + Guid.NewGuid().ToString("N"));
            try
            {
                var made = new StandInSite(folder);
                Assert.True(made.Catalogue.Scores.Count >= 25);
                // A catalogue entry is one line with fields parted by "|", the id first and the
                // title second.
                File.AppendAllText(Path.Combine(folder, Catalogue.FileName), "99|加的曲子|作者|2|1|1\n");
                var read = new StandInSite(folder);
                Assert.Equal("加的曲子", read.Catalogue.Find("99").title);
                // AppendAllText would create a missing file, so the count of one more shows that
                // the first instance had written its catalogue there and that the second read it
                // without replacing it.
                Assert.Equal(made.Catalogue.Scores.Count + 1, read.Catalogue.Scores.Count);
            }
            finally { Directory.Delete(folder, true); }
        }
    }
}
