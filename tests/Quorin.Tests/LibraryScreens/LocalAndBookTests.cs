/*
 * Checks the local score list, the side web view and the picture book on a scene without a window,
 * with real files in a test data folder. Build puts up the scene; Pages goes on to activate the
 * book and step one frame, after which the static Book.book can be used, and ThreePhotos fills it
 * through the host's photo entry point. Several tests replace static hooks or static objects that
 * outlive a test, so they put them back or clear them themselves. The book tests compare three
 * things that must agree: the page list, the files in the book's folder and the sprites on the two
 * lying pages.
 */
using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Library;
using Quorin.Tests.Site;
using Quorin.Tests.Support;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The local score list, the side web view and the page-turner's pictures and curl.</summary>
    public class LocalAndBookTests : LibraryTestBase
    {
        public LocalAndBookTests(StandInFixture fixture) : base(fixture) { }

        /// <summary>
        /// A PNG signature and three filler bytes, with no image data behind it. Copied files are
        /// compared with it byte for byte, so tests must not change it.
        /// </summary>
        static readonly byte[] Png = { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3 };

        /// <summary>
        /// Writes a three-byte file into the local score folder and dates it by hour. Files written
        /// within one test would otherwise have nearly equal times, and the newest-first order
        /// could not be foretold. Creation and write time are both set, as the list's date source
        /// can be swapped.
        /// </summary>
        string Local(string name, int hour)
        {
            Directory.CreateDirectory(ScenePublicVar.bendipath);
            var path = Path.Combine(ScenePublicVar.bendipath, name);
            File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
            var t = new DateTime(2026, 12, 1, hour, 0, 0, DateTimeKind.Utc);
            File.SetCreationTimeUtc(path, t);
            File.SetLastWriteTimeUtc(path, t);
            return path;
        }

        /// <summary>
        /// Looked up anew at each use, so the scene must have been built before.
        /// </summary>
        HeadlessList LocalRows => (HeadlessList)Ui.List(Obj(Bendiqupu.ObjectName).FindInSubtree("UI_VerticalScrol"));

        Bendiqupu LocalList => Obj(Bendiqupu.ObjectName).GetComponent<Bendiqupu>();

        [Fact]
        public void Local_scores_list_newest_first_with_their_labels_and_delete_inside_the_folder()
        {
            // The hook is static and outlives the test, so its value is kept here and put back in
            // the finally block, even when an assertion fails.
            var saved = Bendiqupu.CreationTimeOf;
            Bendiqupu.CreationTimeOf = f => f.LastWriteTimeUtc;   // the test folder may keep no birth times
            try
            {
                Local("Song.pv", 10);
                Local("a.pv.pv", 11);
                Local("plain", 12);
                Build();
                var local = LocalList;
                // Hours 12, 11 and 10 give this order, the reverse of that in which the files were
                // written.
                Assert.Equal(new[] { "plain", "a.pv.pv", "Song.pv" }, local.musicNameList.Select(Path.GetFileName));
                var list = LocalRows;
                // The label loses the ending even when it is doubled, as in "a.pv.pv", and a name
                // without one stays whole.
                Assert.Equal(new[] { "plain", "a", "Song" }, Enumerable.Range(0, 3).Select(i => ChildText(list.Cell(i), "Text")));
                Assert.Equal((1, 5), (list.m_Row, list.topHeight));

                // The file and the name go with the tap, but the list is shown again only in the
                // next frame, and once. No move to the top may happen, so that the user keeps the
                // place in the list.
                int shows = list.shows;
                Assert.True(Ui.Click(list.Cell(1).FindChild("Button")));
                Assert.False(File.Exists(Path.Combine(ScenePublicVar.bendipath, "a.pv.pv")));
                Assert.Equal(new[] { "plain", "Song.pv" }, local.musicNameList.Select(Path.GetFileName));
                Frame();
                Assert.Equal(shows + 1, list.shows);
                Assert.Equal(2, list.count);
                Assert.Equal(0, list.movedToTop);

                // a path outside the folder is never deleted
                var outside = Path.Combine(Data, "keep.pv");
                File.WriteAllBytes(outside, new byte[] { 1 });
                local.Delete(outside);
                // This path begins with the folder's own path and then climbs out of it, so a
                // plain comparison of the beginnings would accept it.
                local.Delete(Path.Combine(ScenePublicVar.bendipath, "..", "keep.pv"));
                Assert.True(File.Exists(outside));
            }
            finally { Bendiqupu.CreationTimeOf = saved; }
        }

        [Fact]
        public void Opening_a_row_stops_playback_and_opens_the_container_in_the_player()
        {
            var demo = Quorin.Player.BuiltInScoreFile.Read();
            Assert.NotNull(demo);
            // Orientation, score drawing and notation are static settings of the player, which is
            // why the finally block restores each of them.
            var savedOrientation = Quorin.Player.MusicPlay.SetOrientation;
            var savedDrawing = Overture.OveReaderCore.DrawMusicHandler;
            Quorin.Player.MusicPlay.SetOrientation = o => { };
            Quorin.Render.RenderSetup.InstallScoreDrawing();
            Overture.OveData.Jwp = Overture.OveEnum.JwpNote.WuXianPu;
            try
            {
                var player = Quorin.Player.PlayerScene.Build();
                Directory.CreateDirectory(ScenePublicVar.bendipath);
                File.WriteAllBytes(Path.Combine(ScenePublicVar.bendipath, "本地.pv"), Quorin.Player.ScoreContainer.Build(demo, "本地"));
                File.WriteAllBytes(Path.Combine(ScenePublicVar.bendipath, "broken.pv"), new byte[] { 0xF1, 0xF2, 0xF3, 0xF4, 9, 9 });
                Build();
                Run(0.5f);
                LocalList.StartBendi();
                int loads = 0;
                player.ScoreLoaded = fromFile => loads++;
                // Both files are written at nearly the same moment, so their order is not fixed
                // and the row is found by name. With two rows, the other one is 1 - row.
                int row = LocalList.musicNameList.FindIndex(p => p.EndsWith("本地.pv"));
                // Playback is only marked as running, so that the tap has something to stop.
                player.isPlaying = true;
                Assert.True(Ui.Click(LocalRows.Cell(row)));
                Assert.False(player.isPlaying);
                Assert.Equal(1, loads);
                // Opening a score from the folder must not save a second copy beside it.
                Assert.Single(Directory.GetFiles(ScenePublicVar.bendipath, "本地*"));
                ClearDialogs();
                // A file without a readable score gives one message, and the dialogs were cleared
                // so that the exact comparison holds.
                Assert.True(Ui.Click(LocalRows.Cell(1 - row)));
                Assert.Equal(new[] { Quorin.Player.MusicPlay.BadFileText }, Host.Dialogs);
            }
            finally
            {
                Quorin.Player.MusicPlay.SetOrientation = savedOrientation;
                Overture.OveReaderCore.DrawMusicHandler = savedDrawing;
                Quorin.Player.MusicPlay.musicPlay?.keyLights.Stop();
                // A player left in the static field would be found by later tests. The call before
                // it allows for null, because the setup may have failed before a player existed.
                Quorin.Player.MusicPlay.musicPlay = null;
                Overture.OveData.Jwp = Overture.OveEnum.JwpNote.ShouDiaoJianPu;
                Quorin.Render.ScoreCamera.ResetForTests();
            }
        }

        /// <summary>
        /// The test creates no folder itself, so the list has to cope with having no scores, and
        /// the folder must exist after Build.
        /// </summary>
        [Fact]
        public void An_empty_local_folder_gives_an_empty_list()
        {
            Build();
            Assert.Empty(LocalList.musicNameList);
            Assert.Equal(0, LocalRows.count);
            Assert.True(Directory.Exists(ScenePublicVar.bendipath));
        }

        [Fact]
        public void The_side_web_view_takes_the_right_third_and_hands_its_state_every_frame()
        {
            // The size is set before Build because the margins are worked out from it: a left
            // margin of 1280 out of 1920 leaves 640, one third.
            Quorin.Host.Scene.Screen.SetSize(1920, 1080);
            Build();
            Assert.Equal((1280, 120, 0, 0), (WebView.leftMargin, WebView.topMargin, WebView.rightMargin, WebView.bottomMargin));
            Assert.False(WebView.visibility);
            WebCalls.Clear();
            // Two addresses within one frame: only the later is handed over. The second value is
            // true in the first frame and false in the next, so an address is announced as new
            // only once while the state goes on being sent.
            WebView.LoadUrl("http://a/1");
            WebView.LoadUrl("http://a/2");
            Frame();
            Frame();
            Assert.Equal(("http://a/2", true, false), WebCalls[0]);
            Assert.Equal(("http://a/2", false, false), WebCalls[1]);
            // with the account panel shown the view stays hidden when a detail page opens
            Obj("login").SetActive(true);
            Obj(MusicViewUI.ObjectName).GetComponent<MusicViewUI>().ShowMusicView(Screen.httpHelper, "2");
            Assert.False(WebView.visibility);
        }

        /// <summary>
        /// Needs no Build beforehand, as it calls it. The book object has to be active for a frame
        /// before the static field is relied on.
        /// </summary>
        Book Pages()
        {
            Build();
            Obj(Book.ObjectName).SetActive(true);
            Frame();
            var book = Book.book;
            Assert.NotNull(book);
            return book;
        }

        /// <summary>The book with three photos added from the host, the last one shown.</summary>
        Book ThreePhotos()
        {
            var book = Pages();
            foreach (var n in new[] { "p1.png", "p2.png", "p3.png" })
            {
                book.GetImgPath(Photo(n));
                Frame();
            }
            return book;
        }

        /// <summary>
        /// The photo lies outside the book's folder, so a test sees whether the book really copies
        /// it in. Without bytes it gets the PNG sample.
        /// </summary>
        string Photo(string name, byte[] bytes = null)
        {
            var path = Path.Combine(Data, name);
            File.WriteAllBytes(path, bytes ?? Png);
            return path;
        }

        [Fact]
        public void A_photo_from_the_host_is_copied_in_shown_and_saved_into_the_preset()
        {
            var book = Pages();
            var preset = new Quorin.Keyboard.YuShe();
            Quorin.Keyboard.YuShe.yuShe = preset;
            // Saving a book without pages writes the word "null", not an empty text; OpenQupuIMG
            // takes that word as having no pages.
            book.QupuButton("baocun");
            Assert.Equal("null", preset.qupuImgPath);

            book.QupuButton("add");
            Assert.Contains("StartPhoto()", Host.Calls);
            // The host reaches the book by object and method name, so renaming either one breaks
            // this path without a compile error.
            HostMessages.Send("Book", "GetImgPath", Photo("p1.png"));
            Frame();
            HostMessages.Send("Book", "GetImgPath", Photo("p2.jpg", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }));
            Frame();
            Assert.Equal(2, book.TotalPageCount);
            Assert.Equal(1, book.currentPage);
            var names = book.bookPages.Select(p => p.imgPath).ToArray();
            // The copies get a number as their name, without the photo's ending, and photos added
            // in quick succession must still get different ones.
            Assert.All(names, n => Assert.True(long.TryParse(n, out _)));
            Assert.NotEqual(names[0], names[1]);
            Assert.Equal(Png, File.ReadAllBytes(Path.Combine(book.qupuImg, names[0])));
            Assert.Same(book.bookPages[1].sprite, Ui.SpriteOf(book.RightNext));
            book.QupuButton("fanpuqiback");
            // The preset keeps the file names in page order, joined with "*", the form in which
            // OpenQupuIMG reads them back. Leaving the book saves and hides it in one step.
            Assert.Equal(names[0] + "*" + names[1], preset.qupuImgPath);
            Assert.False(Obj(Book.ObjectName).activeSelf);
            Quorin.Keyboard.YuShe.yuShe = null;

            // the preset editor opens a picture score through its seam
            Quorin.Keyboard.YuShe.OpenQupuIMG(names[1]);
            Assert.True(Obj(Book.ObjectName).activeSelf);
            Assert.Equal(new[] { names[1] }, book.bookPages.Select(p => p.imgPath));
        }

        [Fact]
        public void A_photo_that_cannot_be_copied_in_adds_no_page_and_leaves_no_partial_file()
        {
            var book = Pages();
            // The photo is written before FailingWrites begins, so that only the book's own copy
            // fails.
            var photo = Photo("p1.png");
            ClearDialogs();
            using (new FailingWrites())
            {
                book.GetImgPath(photo);
                Frame();
            }
            Assert.Equal(0, book.TotalPageCount);
            // GetFiles throws on a missing folder, so a folder that was never made counts as
            // having no files.
            Assert.Empty(Directory.Exists(book.qupuImg) ? Directory.GetFiles(book.qupuImg) : Array.Empty<string>());
            Assert.Equal(new[] { "第1张图片文件较大，加载失败，重新试试！" }, Host.Dialogs);
            // The failure is told twice: as a dialog about the picture and as a window note about
            // saving.
            Assert.Contains(WindowNotes.Showing(EngineTime.time), n => n.StartsWith(SaveTrouble.CannotSaveText));
        }

        [Fact]
        public void A_picture_score_with_a_missing_file_loads_the_others_and_names_the_missing_one()
        {
            var book = Pages();
            Directory.CreateDirectory(book.qupuImg);
            File.WriteAllBytes(Path.Combine(book.qupuImg, "a"), Png);
            File.WriteAllBytes(Path.Combine(book.qupuImg, "c"), Png);
            File.WriteAllBytes(Path.Combine(Data, "outside"), Png);
            ClearDialogs();
            // Four entries, of which the second does not exist and the fourth leads out of the
            // folder; both are reported as missing. The numbers in the messages are positions in
            // this text, not in the loaded pages, so "c" loads as the second page though it is the
            // third entry.
            book.OpenQupuIMG("a*b*c*../outside");
            Run(0.5f);
            Assert.Equal(new[] { "a", "c" }, book.bookPages.Select(p => p.imgPath));
            Assert.Equal(new[] { "第2张图片已经丢失！", "第4张图片已经丢失！" }, Host.Dialogs);
            ClearDialogs();
            // Opening a score without pages also empties the book of the two pages just loaded.
            book.OpenQupuIMG("null");
            Assert.Equal(new[] { Book.NoPagesText }, Host.Dialogs);
            Assert.Equal(0, book.TotalPageCount);
        }

        [Fact]
        public void Deleting_pages_removes_exactly_their_files()
        {
            var book = ThreePhotos();
            var names = book.bookPages.Select(p => p.imgPath).ToArray();
            Assert.Equal(2, book.currentPage);
            // Page numbers start at 0. Deleting the last of three takes the current page from 2 to
            // 1, so that it still points at a page.
            book.QupuButton("shanchu");
            Assert.Equal(new[] { names[0], names[1] }, book.bookPages.Select(p => p.imgPath));
            Assert.Equal(1, book.currentPage);
            Assert.Same(book.bookPages[1].sprite, Ui.SpriteOf(book.RightNext));
            Assert.False(File.Exists(Path.Combine(book.qupuImg, names[2])));
            Assert.True(File.Exists(Path.Combine(book.qupuImg, names[1])));
            // Starting a new score empties the book but keeps the files, because a saved preset
            // may still name them; only "shanchu" deletes a file.
            book.QupuButton("newqupu");
            Assert.Equal(0, book.TotalPageCount);
            Assert.True(File.Exists(Path.Combine(book.qupuImg, names[0])));
            book.GetImgPath(Photo("p4.png"));
            var only = book.bookPages[0].imgPath;
            book.QupuButton("shanchu");
            Assert.Equal(0, book.TotalPageCount);
            Assert.False(File.Exists(Path.Combine(book.qupuImg, only)));
            // Deleting in an empty book changes nothing, and the page number does not fall below
            // 0.
            book.QupuButton("shanchu");
            Assert.Equal(0, book.currentPage);
        }

        [Fact]
        public void The_book_holds_each_page_picture_while_the_page_is_in_it_and_both_lying_pages_follow()
        {
            var book = ThreePhotos();
            HeadlessSprite Sprite(int i) => (HeadlessSprite)book.bookPages[i].sprite;
            // The sprites are kept here because their pages are about to leave the book, and
            // whether they were freed can only be asked of the objects themselves.
            var all = Enumerable.Range(0, 3).Select(Sprite).ToArray();
            Assert.All(all, s => Assert.Equal(1, s.holds));
            // The right side shows the current page and the left side the one before it: with page
            // 2 current, sprites 1 and 2.
            Assert.Same(all[1], Ui.SpriteOf(book.LeftNext));
            Assert.Same(all[2], Ui.SpriteOf(book.RightNext));

            book.currentPage = 1;
            // With the middle page gone, number 1 belongs to the former third page, so the right
            // side shows sprite 2 and the left side sprite 0.
            book.QupuButton("shanchu");
            Run(0.2f);
            Assert.True(all[1].freed);
            Assert.False(all[0].freed || all[2].freed);
            Assert.Same(all[0], Ui.SpriteOf(book.LeftNext));
            Assert.Same(all[2], Ui.SpriteOf(book.RightNext));

            book.QupuButton("newqupu");
            Assert.True(all[0].freed && all[2].freed);
            Assert.Null(Ui.SpriteOf(book.LeftNext));
            Assert.Null(Ui.SpriteOf(book.RightNext));

            File.WriteAllBytes(Path.Combine(book.qupuImg, "a"), Png);
            book.OpenQupuIMG("a");
            Run(0.2f);
            var reopened = Sprite(0);
            // Opening the same score again loads a new sprite for the same file, so the old one
            // must be freed and the new one held once, not twice.
            book.OpenQupuIMG("a");
            Run(0.2f);
            Assert.True(reopened.freed);
            Assert.Equal(1, Sprite(0).holds);
        }

        [Fact]
        public void An_unreadable_photo_is_told_and_adds_no_page()
        {
            var book = Pages();
            ClearDialogs();
            book.GetImgPath(Path.Combine(Data, "nothing-here.png"));
            // The message counts the page the photo would have become, the first here, and is the
            // same as for a failed copy.
            Assert.Equal(new[] { "第1张图片文件较大，加载失败，重新试试！" }, Host.Dialogs);
            Assert.Equal(0, book.TotalPageCount);
        }

        [Fact]
        public void Curl_geometry_of_a_1000_by_600_panel()
        {
            var book = Pages();
            book.panelWidth = 1000;
            book.panelHeight = 600;
            var sizes = new Dictionary<string, Vector2>();
            // Sizes are caught by object name instead of being applied, which lets the numbers be
            // read back. Start is then run again, since its results depend on the panel size just
            // set.
            book.SetSize = (o, size) => sizes[o.name] = size;
            book.Start();
            Assert.Equal(new Vector2(1600, 1800), sizes["ClippingPlane"]);
            Assert.Equal(new Vector2(500, 1800), sizes["NextPageClip"]);
            Assert.Equal(1000 / 4f + 781.02f, sizes["Shadow"].Y, 1);
            // The origin is the middle of the panel. The first radius is half the width, 500; the
            // second is the diagonal of one page, the root of 500² + 600², about 781.02. The
            // shadow's height above adds a quarter of the width to it: 250 + 781.02.
            Assert.Equal(500, book.radius1, 3);
            Assert.Equal(781.02f, book.radius2, 2);
            Assert.Equal(new Vector3(500, -300, 0), book.ebr);
            // within reach the corner is the point; far away it is pulled back onto the circles
            Assert.Equal(new Vector3(100, -200, 0), book.Calc_C_Position(new Vector3(100, -200, 0)));
            var far = book.Calc_C_Position(new Vector3(2000, -300, 0));
            // A point far to the right on the bottom edge comes back to 500 from the middle, which
            // is the page corner itself.
            Assert.Equal(new Vector3(500, -300, 0), far);
            var high = book.Calc_C_Position(new Vector3(0, 5000, 0));
            // The corner of a page cannot move further from the foot of the spine than the page is
            // wide, nor further from its top than the diagonal. The small excess allowed is for
            // rounding.
            Assert.True(Vector3.Distance(high, book.sb) <= 500.01f);
            Assert.True(Vector3.Distance(high, book.st) <= 781.03f);
            // the fold of a corner lifted straight up from the bottom right runs level halfway
            float angle = book.CalcClipAngle(new Vector3(500, -100, 0), book.ebr, out var t1);
            // The corner goes from y = -300 to -100, so the fold lies at -200, parallel to the
            // bottom edge, and never crosses it in the ordinary way. The point handed back must
            // still lie on that edge, and the angle must be a number.
            Assert.Equal(-300, t1.Y, 3);
            // For the right corner, a fold point on the right page stays as it is, and one beyond
            // the spine is brought back to the spine at 0.
            Assert.Equal(100, Book.normalizeT1X(100, book.ebr, book.sb));
            Assert.Equal(0, Book.normalizeT1X(-100, book.ebr, book.sb));
            Assert.False(float.IsNaN(angle));
        }

        [Fact]
        public void Turning_pages_by_dragging_and_releasing()
        {
            var book = Pages();
            book.CalcCurlCriticalPoints();
            foreach (var n in new[] { "p1.png", "p2.png", "p3.png" }) book.GetImgPath(Photo(n));
            book.currentPage = 0;
            // The page number was set directly, which does not change the pictures, so they are
            // brought into line by hand.
            book.UpdateSprites();

            // the first page cannot turn back, the last cannot turn on
            book.DragLeftPageToPoint(new Vector3(-400, -250, 0));
            Assert.False(book.pageDragging);

            // released nearer the bottom right corner: the page springs back
            book.DragRightPageToPoint(new Vector3(400, -250, 0));
            Assert.True(book.pageDragging);
            book.ReleasePage();
            // 0.2 s outlasts the whole movement of five steps of 0.025 s, 0.125 s together.
            Run(0.2f);
            Assert.Equal(0, book.currentPage);
            Assert.False(book.Left.activeSelf);

            // released nearer the bottom left corner: it turns, after five drawings 0.025 s apart
            int flips = 0;
            book.OnFlip += () => flips++;
            book.DragRightPageToPoint(new Vector3(-400, -250, 0));
            book.ReleasePage();
            // The first drawing is made by the release itself. Four frames bring the count to
            // five, and only the fifth frame changes the page, so the number still reads 0 after
            // the last drawing.
            Assert.Equal(1, book.tweenDrawings);
            Frame(0.025f); Frame(0.025f); Frame(0.025f); Frame(0.025f);
            Assert.Equal(5, book.tweenDrawings);
            Assert.Equal(0, book.currentPage);
            Frame(0.025f);
            Assert.Equal(1, book.currentPage);
            Assert.Equal(1, flips);

            // equal distances turn the page
            book.DragRightPageToPoint(new Vector3(0, -250, 0));
            // At x = 0 the point is as far from the right corner as from the left one, and the tie
            // counts as a turn.
            book.ReleasePage();
            Run(0.2f);
            Assert.Equal(2, book.currentPage);
            // The left page mirrors the rule: let go near the right corner, it turns back, from 2
            // to 1.
            book.DragLeftPageToPoint(new Vector3(400, -250, 0));
            book.ReleasePage();
            Run(0.2f);
            Assert.Equal(1, book.currentPage);
            // Number 3 is one past the last of the three pages, so there is nothing to turn on to
            // and no drag begins.
            book.currentPage = 3;
            book.DragRightPageToPoint(new Vector3(0, 0, 0));
            Assert.False(book.pageDragging);
        }
    }
}
