/*
 * Drives the library's screens without a window by pressing and releasing at the laid-out centre
 * of scene objects, then checks which objects are active and what text they show. The constructor
 * puts the static UI state, the UI in use and a portrait screen size in place before a test body
 * runs, and Dispose resets the UI system and sets a landscape size. Three tests build the scene
 * through OpenOnToolkit; the page-turning test installs the whole app and calls the book's drag
 * methods directly. Frame and Run let the screens move on between an action and its checks.
 */
using System.Numerics;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Library;
using Quorin.Tests.Site;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The library's screens built with the window's toolkit (no window): taps at the objects' places reach the handlers.</summary>
    public class ToolkitScreenTests : LibraryTestBase
    {
        public ToolkitScreenTests(StandInFixture fixture) : base(fixture)
        {
            UiSystem.ResetForTests();
            LibraryUi.Current = new ToolkitLibraryUi();
            Quorin.Host.Scene.Screen.SetSize(1080, 1920);
        }

        public override void Dispose()
        {
            UiSystem.ResetForTests();
            Quorin.Host.Scene.Screen.SetSize(1920, 1080);
            base.Dispose();
        }

        /// <summary>
        /// Taps the centre of the object's screen rectangle, as a user would, so layout and
        /// covering objects matter. For a rectangle at (100, 200) sized 40 by 20 the tap goes to
        /// (120, 210). An object without a rectangle raises an exception.
        /// </summary>
        static void TapOn(SceneObject o)
        {
            var r = UiLayout.ScreenRectOf(o) ?? throw new InvalidOperationException(o.name + " is under no canvas");
            var at = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
            // The hit is tested before pressing, so a covered target fails here by name and not
            // later as a handler that did not run. A hit on a descendant is accepted, since a
            // label or image inside a button may be the topmost object.
            var (hit, _) = UiInput.HitTest(at);
            Assert.True(hit != null && (hit == o || IsBelow(hit, o)), $"a tap on {o.name} lands on {hit?.name ?? "nothing"}");
            UiInput.Press(at);
            UiInput.Release(at);
        }

        /// <summary>
        /// Climbs the parent chain starting from the object itself, so an object also counts as
        /// below itself; the walk ends with false after the root.
        /// </summary>
        static bool IsBelow(SceneObject o, SceneObject above)
        {
            for (var p = o; p != null; p = p.parent) if (p == above) return true;
            return false;
        }

        /// <summary>
        /// Sets the field's text directly, with no key events, so only what follows from the text
        /// property is exercised.
        /// </summary>
        static void TypeInField(string name, string text) => Obj(name).GetComponent<UiInputField>().text = text;

        /// <summary>
        /// Gives null when the object carries no UiText, so a comparison with an expected text then
        /// fails on its values.
        /// </summary>
        static string Shown(SceneObject o) => o.GetComponent<UiText>()?.text;

        /// <summary>The library on the toolkit's parts, its local-scores panel hidden as the player's start leaves it, then opened.</summary>
        TestScrollDemo OpenOnToolkit()
        {
            var screen = LibraryScene.Build(new ToolkitParts());
            Screen = screen;
            Obj(Bendiqupu.ObjectName).SetActive(false);   // the player hides it at its start
            Frame();
            screen.OpenLibrary();
            return screen;
        }

        [Fact]
        public void Opening_the_library_fills_the_lists_and_a_tapped_row_opens_its_detail_page()
        {
            var screen = OpenOnToolkit();
            Frame();
            var list = Obj("UI1_VerticalScroll").GetComponent<UiRecyclingList>();
            Assert.Equal(10, list.Count);
            Assert.NotEmpty(list.Cells);
            // The first cell stands for item 0 because the list has not been scrolled, hence the
            // comparison with the first entry of tuiJianList.
            var first = list.Cells[0];
            Assert.Equal(screen.tuiJianList[0].title, Shown(first.FindChild("Text1")));
            Assert.Equal(2, Obj("UI1_HorizontalScroll").GetComponent<UiRecyclingList>().Count);

            TapOn(first);
            var page = Obj(MusicViewUI.ObjectName);
            Assert.True(page.activeSelf);
            Assert.Equal(screen.tuiJianList[0].title, Shown(page.FindInSubtree("title")));
            // Looked up inside the page's own subtree, so the tap is tied to this page's button.
            TapOn(page.FindInSubtree("HideThis"));
            Assert.False(page.activeSelf);

            TapOn(Obj("UI1_Books"));
            Assert.True(Obj("ui2").activeSelf);
            var grid = Obj("UI2_VerticalScroll").GetComponent<UiRecyclingList>();
            Assert.Equal(3, grid.Count);
            TapOn(Obj("ShouYe"));
            Assert.True(Obj("ui1").activeSelf);
        }

        [Fact]
        public void The_account_panel_logs_in_through_its_mask_box_and_button()
        {
            // The returned phone is the login name typed below; the first argument comes back in
            // the greeting and the second is the password.
            var phone = Account("界面", "toolkit12");
            OpenOnToolkit();
            TapOn(Obj("ShowLogin"));
            Assert.True(Obj("login").activeSelf);
            // the mask covers the inputs until the box is ticked
            ClearDialogs();
            // Dialogs are cleared just before, so the one-element comparison holds only if this
            // tap alone raised the agreement text.
            TapOn(Obj("loginMengban"));
            Assert.Equal(new[] { TestScrollDemo.AgreementText }, Host.Dialogs);
            // Ticking the box must come before the fields are tapped: while the mask is active it
            // lies over them, and TapOn would report the mask as the object hit.
            TapOn(Obj("toggle2"));
            Run(0.2f);
            Assert.False(Obj("loginMengban").activeSelf);
            TapOn(Obj("usename"));
            TypeInField("usename", phone);
            TypeInField("mima", "toolkit12");
            // Nine asterisks for the nine characters of the password, so the label shows a masked
            // text of the same length.
            Assert.Equal("*********", Shown(Obj("mima").FindChild("Text")));
            TapOn(Obj("OnLogin"));
            // Login needs time to complete before its flag, panel and greeting can be checked.
            Run(0.5f);
            Assert.True(ScenePublicVar.isLogo);
            Assert.True(Obj("loginok").activeSelf);
            Assert.Equal("界面，欢迎回来！", Shown(Obj("usrname")));
            TapOn(Obj("OutLogin"));
            Frame();
            Assert.True(Obj("loginmsg").activeSelf);
            TapOn(Obj("GoZhuce"));
            Assert.True(Obj("registerformPhone").activeSelf);
            TapOn(Obj("registerformPhone").FindChild("Godenglu"));
            Assert.True(Obj("loginmsg").activeSelf);
        }

        [Fact]
        public void The_search_panel_searches_what_was_typed()
        {
            OpenOnToolkit();
            Frame();
            TapOn(Obj("UI1_SearchMusic"));
            Assert.True(Obj("SearchUI").activeSelf);
            TypeInField("inputSearch", "Canon");
            TapOn(Obj("SearchMusic0"));
            Assert.False(Obj("SearchUI").activeSelf);
            Assert.True(Obj("ui3").activeSelf);
            Assert.Equal("Canon in D", Shown(Obj("UI3_VerticalScroll").GetComponent<UiRecyclingList>().Cells[0].FindChild("Text1")));
        }

        [Fact]
        public void On_the_toolkit_a_dragged_page_is_drawn_flat_and_turns_on_release()
        {
            Screen = LibraryApp.Install();
            Obj(Bendiqupu.ObjectName).SetActive(false);
            var book = Book.book;
            Obj(Book.ObjectName).SetActive(true);
            Frame();
            // With moveImages off the drag is checked through anchors and sprites, not through
            // moved images.
            Assert.False(book.moveImages);
            var png = Quorin.Library.PianoPicture.Png();
            // Both files hold the same picture, so the checks below compare sprite references and
            // not what the pages look like.
            foreach (var n in new[] { "a.png", "b.png" })
            {
                var path = Path.Combine(Data, n);
                File.WriteAllBytes(path, png);
                book.GetImgPath(path);
            }
            book.currentPage = 0;
            book.UpdateSprites();
            // The panel size is fixed by hand so that the anchors below can be worked out; the
            // critical points are computed afterwards, from this size.
            book.panelWidth = 1000;
            book.panelHeight = 600;
            book.CalcCurlCriticalPoints();

            book.DragRightPageToPoint(new Vector3(100, -250, 0));
            // the fold halfway between the corner (x 100) and the right edge (500): x 300
            var front = book.Right.GetComponent<RectTransform>();
            Assert.True(book.Right.activeSelf);
            // Panel x runs from -500 to 500, so an anchor is (x + 500) / 1000. The front runs from
            // the middle (x 0, 0.5) to the fold (x 300, 0.8), and the back from the dragged corner
            // (x 100, 0.6) to the same fold.
            Assert.Equal(0.5f, front.anchorMin.X, 3);
            Assert.Equal(0.8f, front.anchorMax.X, 3);
            var back = book.Left.GetComponent<RectTransform>();
            Assert.Equal(0.6f, back.anchorMin.X, 3);
            Assert.Equal(0.8f, back.anchorMax.X, 3);
            // During the drag the page beneath on the right already shows the next sprite, while
            // currentPage is still 0.
            Assert.Same(book.bookPages[1].sprite, LibraryUi.Current.SpriteOf(book.RightNext));

            // moved on past the middle, the release turns the page
            book.UpdateBookRTLToPoint(new Vector3(-300, -250, 0));
            book.ReleasePage();
            Run(0.2f);
            // A turn advances currentPage by one. Afterwards the left side shows the sprite before
            // currentPage (0) and the right side the one at currentPage (1), with both dragged
            // pages hidden.
            Assert.Equal(1, book.currentPage);
            Assert.False(book.Right.activeSelf);
            Assert.False(book.Left.activeSelf);
            Assert.Same(book.bookPages[0].sprite, LibraryUi.Current.SpriteOf(book.LeftNext));
            Assert.Same(book.bookPages[1].sprite, LibraryUi.Current.SpriteOf(book.RightNext));
        }
    }
}
