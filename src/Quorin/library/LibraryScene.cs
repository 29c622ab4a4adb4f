/*
 * Builds the library's whole object tree and then wires its components. Build finds or makes the
 * root objects, lets one method per panel lay out its parts through the given ILibraryParts, and
 * adds the components and click handlers once the tree stands. It finishes with the Awake calls,
 * the library screen's last. Within a panel the order of creation is also the drawing order, since
 * later siblings lie on top; masks and status lines depend on this. The part names are the
 * contract with the components and handlers, so renaming one here breaks its lookup there.
 */
using System.Numerics;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Library
{
    /// <summary>
    /// The library's scene objects by name: the root "UI" with its panels (home "ui1", categories "ui2", one
    /// list "ui3"), the search panel, the account panel, the detail page, the local score list "bendiqupu",
    /// the page-turner "books" and "Main Camera" with the side web view; then their components. Objects the
    /// player made already ("UI", "DemoScript", "bendiqupu") are kept and filled in. Lists carry their cell
    /// template (as a child "Cell" when headless). Layout in canvas units of a 1080 × 1920 reference.
    /// </summary>
    public static class LibraryScene
    {
        /// <summary>
        /// HeadlessParts.List gives templates this name and CellTemplate below looks for it, so
        /// both must use this constant.
        /// </summary>
        public const string CellTemplateName = "Cell";
        /// <summary>
        /// Everything under a title bar is inset by BarHeight, so changing it moves tabs, lists and
        /// scroll views along.
        /// </summary>
        const float BarHeight = 120, RowHeight = 150;

        /// <summary>Makes the objects (bare ones by default) and components; answers the library screen.</summary>
        public static TestScrollDemo Build(ILibraryParts parts = null)
        {
            parts ??= new HeadlessParts();
            var root = Scene.Root;
            // An existing "UI" is taken wherever it lies. Only when there is none is it made,
            // under an existing "Canvas" or a new one below the root.
            var ui = Scene.Find("UI") ?? new SceneObject("UI", Scene.Find("Canvas") ?? new SceneObject("Canvas", root));
            // Looks below "UI" first, then in the whole scene, so that a player's object is reused
            // and no second screen component comes to life.
            var demo = ui.FindChild(TestScrollDemo.ObjectName) ?? Scene.Find(TestScrollDemo.ObjectName) ?? new SceneObject(TestScrollDemo.ObjectName, ui);
            var screen = demo.GetComponent<TestScrollDemo>() ?? demo.AddComponent<TestScrollDemo>();
            // The orders 10, 11 and 12 of the root, the local list and the page-turner fix how
            // these three canvases stack. The screen component must exist before this line, as the
            // handler calls it.
            parts.Adopt(ui, Place.Fill(), 10, name => screen.ButtonClick(name));

            // Panels of "UI" are made from back to front: home, categories, one list, detail,
            // search, accounts. The search box and the account panel can so open over whichever
            // view is showing.
            BuildHome(parts, ui);
            BuildCategories(parts, ui);
            BuildOneList(parts, ui);
            var view = BuildDetail(parts, ui);
            var search = BuildSearch(parts, ui);
            var login = BuildAccounts(parts, ui);
            var local = BuildLocalList(parts, root);
            var books = BuildBooks(parts, root);
            var cam = Scene.Find(WebView.ObjectName) ?? new SceneObject(WebView.ObjectName, root);

            // Components come after the panels they serve, so their parts can already be found by
            // name.
            var page = Add<MusicViewUI>(view);
            var searchPanel = Add<SearchMusic>(search);
            var localList = Add<Bendiqupu>(local);
            var book = Add<Book>(books);
            // Each of these panels gets its own handler. That keeps equal button names apart:
            // "ShoucanQupu" exists both on the home tabs, under the root's handler, and on the
            // detail page.
            parts.Handler(view, page.ButtonClick);
            parts.Handler(search, searchPanel.ButtonClick);
            parts.Handler(local, localList.ButtonClick);
            parts.Handler(books, book.QupuButton);
            Add<WebView>(cam).login = login;
            // Awake is called by hand here, after all parts, handlers and the web view's login
            // panel are set. Moving these calls up would start the components on an unfinished
            // tree.
            localList.Awake();
            book.Awake();
            screen.Awake();
            return screen;
        }

        /// <summary>
        /// Takes the component the object already has, so kept objects do not get a second one.
        /// </summary>
        static T Add<T>(SceneObject o) where T : Component, new() => o.GetComponent<T>() ?? o.AddComponent<T>();

        static SceneObject Bar(ILibraryParts parts, SceneObject panel, string title)
        {
            var bar = parts.Panel(panel, "bar", Place.Top(BarHeight), ToolkitParts.Bar);
            // The title is inset 200 at each side, which clears the bar's buttons: the widest is
            // 150, set 20 from the edge, and ends at 170.
            parts.Text(bar, "barTitle", title, 40, Place.Fill(200, 0, 200, 0), TextAlign.MiddleCenter);
            return bar;
        }

        /// <summary>A text kept to one line of its width, a longer one cut with "…".</summary>
        static SceneObject OneLine(SceneObject text)
        {
            // Parts without a UiText, as the headless kind makes them, pass through unchanged. The
            // object is returned so that the call can wrap the making of the text.
            var t = text.GetComponent<UiText>();
            if (t != null) t.ellipsis = true;
            return text;
        }

        /// <summary>
        /// A panel's status line (hidden until the panel waits for the site or its reply failed), made last so that
        /// it lies over the panel's rows.
        /// </summary>
        static void StatusLine(ILibraryParts parts, SceneObject panel)
        {
            // The same name is used in each panel that has such a line, so it must be looked up
            // within its panel and not in the whole scene.
            var line = parts.Text(panel, TestScrollDemo.StatusLineName, "", 36, Place.At(1000, 80), TextAlign.MiddleCenter);
            OneLine(line).SetActive(false);
        }

        /// <summary>
        /// A row for the score lists: across the 1040 units the image takes 10 to 190, the texts
        /// 210 to 850 and the button 880 to 1020. Each call makes a new template, because a list
        /// takes its template over.
        /// </summary>
        static SceneObject ScoreRowTemplate(ILibraryParts parts, string name)
        {
            var cell = parts.CellTemplate(name, new Vector2(1040, RowHeight));
            parts.Image(cell, "Image", Place.At(180, 130, 10, 0, 0, 0.5f));
            OneLine(parts.Text(cell, "Text1", "", 34, Place.At(640, 60, 210, 25, 0, 0.5f)));
            parts.Text(cell, "Text2", "", 26, Place.At(640, 50, 210, -35, 0, 0.5f));
            // The label is empty but not null, so the headless button too has a "Text" child to
            // fill per row.
            parts.Button(cell, "Button", "", Place.At(140, 70, -20, 0, 1, 0.5f));
            return cell;
        }

        /// <summary>
        /// Builds the one panel of "UI" that is not hidden at the end, which makes it the view seen
        /// first.
        /// </summary>
        static void BuildHome(ILibraryParts parts, SceneObject ui)
        {
            var ui1 = parts.Panel(ui, "ui1", Place.Fill(), ToolkitParts.Back);
            var bar = Bar(parts, ui1, "曲谱库");
            parts.Button(bar, "UI1_backBtn", "返回", Place.At(150, 80, 20, 0, 0, 0.5f));
            parts.Button(bar, "UI1_SearchMusic", "搜索", Place.At(130, 80, -20, 0, 1, 0.5f));
            // The tab band lies from 120 to 220 below the top. Its buttons are 220 wide and start
            // at 20, 260 and 500, leaving gaps of 20.
            var tabs = parts.Panel(ui1, "tabs", Place.Top(100, BarHeight), ToolkitParts.Back);
            parts.Button(tabs, "UI1_Books", "分类", Place.At(220, 80, 20, 0, 0, 0.5f));
            parts.Button(tabs, "ShoucanQupu", "我的收藏", Place.At(220, 80, 260, 0, 0, 0.5f));
            parts.Button(tabs, "ShowLogin", "账号", Place.At(220, 80, 500, 0, 0, 0.5f));

            // Starts below bar and tabs, 120 + 100 = 220 units down. The content is 2400 long, and
            // both lists below are placed in it, not in the panel.
            var scroll = parts.Scroll(ui1, "ScrollView", Place.Fill(0, 0, 0, BarHeight + 100), 2400);
            var content = scroll.FindChild("Content");
            var book = parts.CellTemplate("bookCell", new Vector2(240, 280));
            parts.Image(book, "Image", Place.Fill(5, 5, 5, 5));
            // The band runs from 5 to 295 below the content's top, and a cell of 280 fits its
            // height of 290.
            parts.List(content, "UI1_HorizontalScroll", Place.Top(290, 5, 10), book, vertical: false);
            // Stretched over the content with the pivot at the top: the offset -300 moves it below
            // the horizontal list and the size -300 takes the same amount off its height. With a
            // content of 2400 it is 2100 high and ends at the content's bottom; change both
            // numbers together.
            parts.List(content, "UI1_VerticalScroll", new Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-20, -300), new Vector2(0, -300)),
                ScoreRowTemplate(parts, "scoreCell"));
            // Has to stay the last call, or the scroll view would cover the line.
            StatusLine(parts, ui1);
        }

        static void BuildCategories(ILibraryParts parts, SceneObject ui)
        {
            var ui2 = parts.Panel(ui, "ui2", Place.Fill(), ToolkitParts.Back);
            var bar = Bar(parts, ui2, "分类");
            parts.Button(bar, "ShouYe", "首页", Place.At(150, 80, 20, 0, 0, 0.5f));
            var cell = parts.CellTemplate("categoryCell", new Vector2(510, 360));
            // Image and caption share the cell's 360 units exactly: 10 to 290 from the top for the
            // image, 290 to 350 for the caption, which is anchored at the bottom.
            parts.Image(cell, "Image", Place.At(490, 280, 0, -10, 0.5f, 1));
            OneLine(parts.Text(cell, "Text", "", 32, Place.At(490, 60, 0, 10, 0.5f, 0), TextAlign.MiddleCenter));
            parts.List(ui2, "UI2_VerticalScroll", Place.Fill(20, 0, 20, BarHeight + 10), cell);
            ui2.SetActive(false);
        }

        static void BuildOneList(ILibraryParts parts, SceneObject ui)
        {
            var ui3 = parts.Panel(ui, "ui3", Place.Fill(), ToolkitParts.Back);
            var bar = Bar(parts, ui3, "曲谱");
            parts.Button(bar, "UI3_backBtn", "返回", Place.At(150, 80, 20, 0, 0, 0.5f));
            // Hangs 10 below the bar, so it runs from 130 to 390 below the panel's top.
            parts.Image(ui3, "thisBookIMG", new Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(420, 260), new Vector2(0, -BarHeight - 10)));
            // The inset of 120 + 290 = 410 starts the list 20 units below the image; a taller
            // image needs a larger inset.
            parts.List(ui3, "UI3_VerticalScroll", Place.Fill(10, 0, 10, BarHeight + 290), ScoreRowTemplate(parts, "oneListCell"));
            StatusLine(parts, ui3);
            // Hidden last, when its parts are complete; the screen shows it when a list is opened.
            ui3.SetActive(false);
        }

        static SceneObject BuildSearch(ILibraryParts parts, SceneObject ui)
        {
            // Covers the whole of "UI" with see-through black, so the view below stays visible but
            // dimmed around the box.
            var search = parts.Panel(ui, "SearchUI", Place.Fill(), new Color(0, 0, 0, 140));
            var box = parts.Panel(search, "searchBox", Place.At(900, 320), ToolkitParts.Back);
            parts.Text(box, "searchTitle", "搜索曲谱", 36, Place.Top(80, 10, 30), TextAlign.MiddleCenter);
            parts.Input(box, "inputSearch", "曲名或作者", Place.At(820, 90, 0, 10));
            // The two buttons sit at +120 and -120 from the middle, each 200 wide, which leaves 40
            // between them.
            parts.Button(box, "SearchMusic0", "搜索", Place.At(200, 80, 120, 20, 0.5f, 0));
            parts.Button(box, "BackWEB", "返回", Place.At(200, 80, -120, 20, 0.5f, 0));
            search.SetActive(false);
            return search;
        }

        /// <summary>
        /// One full-width input of a form; y is the distance of its centre from the form's centre,
        /// up being positive.
        /// </summary>
        static SceneObject Field(ILibraryParts parts, SceneObject form, string name, string placeholder, float y, bool password = false, bool digits = false) =>
            parts.Input(form, name, placeholder, Place.At(820, 90, 0, y), password, digits);

        /// <summary>
        /// The account panel holds four forms of equal size on top of each other: login, signed-in,
        /// registration and password reset. Just the login form starts active, so a switch must
        /// hide one form and show another.
        /// </summary>
        static SceneObject BuildAccounts(ILibraryParts parts, SceneObject ui)
        {
            var login = parts.Panel(ui, "login", Place.At(1000, 1000));
            // Negative insets enlarge the part: 3000 on each side of a panel of 1000 gives 7000 ×
            // 7000, enough to dim the screen around it. It is made before "loginBack", which would
            // otherwise be dimmed as well.
            parts.Panel(login, "loginDim", Place.Fill(-3000, -3000, -3000, -3000), new Color(0, 0, 0, 110));
            parts.Panel(login, "loginBack", Place.Fill(), ToolkitParts.Back);

            var msg = parts.Panel(login, "loginmsg", Place.Fill());
            parts.Text(msg, "loginTitle", "登录", 44, Place.Top(100, 20), TextAlign.MiddleCenter);
            parts.Button(msg, "HideLogin", "关闭", Place.At(140, 70, -20, -20, 1, 1));
            Field(parts, msg, "usename", "手机号或用户名", 230);
            Field(parts, msg, "mima", "密码", 110, password: true);
            // Made after the two inputs so that it lies over them. It spans 55 to 285 above the
            // centre, the inputs 65 to 155 and 185 to 275. The agreement box, from -15 to 35,
            // stays free and can be ticked while the mask is up.
            Mask(parts, msg, "loginMengban", Place.At(840, 230, 0, 170));
            parts.Toggle(msg, "toggle2", "我已阅读并同意用户协议与隐私政策", Place.At(50, 50, -410, 10));
            parts.Button(msg, "OnLogin", "登录", Place.At(820, 90, 0, -110));
            parts.Button(msg, "GoZhuce", "注册", Place.At(300, 80, -260, -240));
            parts.Button(msg, "GoGetPasswe", "忘记密码", Place.At(300, 80, 260, -240));

            var ok = parts.Panel(login, "loginok", Place.Fill());
            parts.Button(ok, "HideLogin", "关闭", Place.At(140, 70, -20, -20, 1, 1));
            parts.Text(ok, "usrname", "", 40, Place.At(820, 80, 0, 250), TextAlign.MiddleCenter);
            parts.Text(ok, "pubi", "", 32, Place.At(820, 70, 0, 160), TextAlign.MiddleCenter);
            parts.Text(ok, "time", "", 28, Place.At(820, 60, 0, 90), TextAlign.MiddleCenter);
            parts.Button(ok, "ShuaXinUSR", "刷新", Place.At(380, 90, -210, -60));
            parts.Button(ok, "OutLogin", "退出登录", Place.At(380, 90, 210, -60));
            parts.Button(ok, "zhuxiaoBtn", "注销账号", Place.At(380, 80, 0, -220));
            ok.SetActive(false);

            var reg = parts.Panel(login, "registerformPhone", Place.Fill());
            parts.Text(reg, "registerTitle", "注册", 44, Place.Top(90, 10), TextAlign.MiddleCenter);
            Field(parts, reg, "phoneusename", "用户名", 320);
            Field(parts, reg, "phone", "手机号码", 215, digits: true);
            // Input and button share a row as wide as the other fields: -410 to 110 for the code
            // and 130 to 410 for the button.
            parts.Input(reg, "phoneYanzhenma", "短信验证码", Place.At(520, 90, -150, 110), digits: true);
            parts.Button(reg, "OnZhucemaRegister", "获取验证码", Place.At(280, 90, 270, 110));
            Field(parts, reg, "phoneregistermima1", "密码（6位以上）", 5, password: true);
            Field(parts, reg, "phoneregistermima2", "再次输入密码", -100, password: true);
            // Spans 170 to 370 above the centre, over the user name (275 to 365) and the phone
            // number (170 to 260).
            Mask(parts, reg, "registerNameMengban", Place.At(840, 200, 0, 270));
            Mask(parts, reg, "registerPhoneMengban", Place.At(840, 320, 0, 50));
            parts.Toggle(reg, "toggle", "我已阅读并同意用户协议与隐私政策", Place.At(50, 50, -410, -190));
            parts.Button(reg, "OnZhucePhone", "注册", Place.At(400, 90, -220, -300));
            parts.Button(reg, "Godenglu", "返回登录", Place.At(400, 90, 220, -300));
            reg.SetActive(false);

            // This form has no agreement box and so no masks over its inputs.
            var reset = parts.Panel(login, "getpasswordform", Place.Fill());
            parts.Text(reset, "resetTitle", "找回密码", 44, Place.Top(90, 10), TextAlign.MiddleCenter);
            Field(parts, reset, "getpasswordphone", "手机号码", 290, digits: true);
            parts.Input(reset, "getpasswordYanzhenma", "短信验证码", Place.At(520, 90, -150, 180), digits: true);
            parts.Button(reset, "OnZhucemaGetpassword", "获取验证码", Place.At(280, 90, 270, 180));
            Field(parts, reset, "getpasswordmima1", "新密码（6位以上）", 70, password: true);
            Field(parts, reset, "getpasswordmima2", "再次输入新密码", -40, password: true);
            parts.Button(reset, "OnGetPasswd", "设置新密码", Place.At(400, 90, -220, -200));
            parts.Button(reset, "Godenglu", "返回登录", Place.At(400, 90, 220, -200));
            reset.SetActive(false);

            // Belongs to the panel and not to a form, so it can show over whichever form is
            // active.
            StatusLine(parts, login);
            login.SetActive(false);
            return login;
        }

        /// <summary>A see-through cover over a form's inputs: a tap on it asks for the agreement box.</summary>
        static void Mask(ILibraryParts parts, SceneObject form, string name, Place at)
        {
            // The null text gives a button without a label, so nothing is written across the
            // inputs beneath.
            var mask = parts.Button(form, name, null, at);
            // Null in the headless kind, where a mask is just a named object and has no colour to
            // set.
            var image = mask.GetComponent<UiImage>();
            if (image != null) image.color = new Color(120, 120, 120, 90);
        }

        static SceneObject BuildDetail(ILibraryParts parts, SceneObject ui)
        {
            // Made hidden at the end like the other views, with its own handler set in Build.
            var view = parts.Panel(ui, MusicViewUI.ObjectName, Place.Fill(), ToolkitParts.Back);
            var bar = Bar(parts, view, "曲谱详情");
            parts.Button(bar, "HideThis", "返回", Place.At(150, 80, 20, 0, 0, 0.5f));
            // the left two thirds: the side web view takes the right third below the bar
            var scroll = parts.Scroll(view, "ScrollView", Place.Columns(0, 2f / 3, 0, BarHeight), 1900);
            // The parts below are placed from the content's top left corner, so their y offsets
            // are negative and they scroll together.
            var content = scroll.FindChild("Content");
            // laid out for a column of 700 units (two thirds of a portrait screen)
            parts.Image(content, "zhutu", Place.At(300, 210, 20, -20, 0, 1));
            OneLine(parts.Text(content, "title", "", 38, Place.At(360, 60, 340, -20, 0, 1)));
            // The four short texts form two columns beside the image: 340 to 515 and 520 to 695.
            // The image ends at 320, and the column at 700.
            parts.Text(content, "chakan", "", 26, Place.At(175, 45, 340, -90, 0, 1));
            parts.Text(content, "xiazi", "", 26, Place.At(175, 45, 520, -90, 0, 1));
            parts.Text(content, "fenlei", "", 26, Place.At(175, 45, 340, -145, 0, 1));
            parts.Text(content, "shouxin", "", 26, Place.At(175, 45, 520, -145, 0, 1));
            parts.Button(content, "qupuBtn", MusicViewUI.PlayText, Place.At(200, 80, 20, -250, 0, 1));
            parts.Button(content, "videoBtn", "视频", Place.At(200, 80, 245, -250, 0, 1));
            parts.Button(content, "ShoucanQupu", "收藏", Place.At(200, 80, 470, -250, 0, 1));
            parts.Input(content, "inputFieldpinglun", "说点什么（5到100字）", Place.At(480, 90, 20, -350, 0, 1));
            parts.Button(content, "PingLun", "评论", Place.At(170, 90, 520, -350, 0, 1));
            // The width of 680 is the column of 700 less the 20 units that the list below is
            // narrower than the content.
            var comment = parts.CellTemplate("commentCell", new Vector2(680, 170));
            parts.Text(comment, "Text1", "", 28, Place.At(330, 50, 20, -10, 0, 1));
            parts.Text(comment, "Text2", "", 24, Place.At(320, 50, -20, -10, 1, 1), TextAlign.MiddleRight);
            parts.Text(comment, "Text3", "", 30, Place.At(640, 100, 20, 10, 0, 0), TextAlign.UpperLeft);
            // Starts 550 below the content's top, under the comment input that ends at 440. In a
            // content of 1900 it is 1350 high; offset and size must change together, as in the
            // home view.
            parts.List(content, "UI_VerticalScrol", new Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-20, -550), new Vector2(0, -550)), comment);
            StatusLine(parts, view);
            view.SetActive(false);
            return view;
        }

        static SceneObject BuildLocalList(ILibraryParts parts, SceneObject root)
        {
            // Kept if the player made it already; the parts are then added to that object. This
            // method does not hide it, so its active state stays as it was.
            var local = Scene.Find(Bendiqupu.ObjectName) ?? new SceneObject(Bendiqupu.ObjectName, root);
            // No handler is passed, since the component that answers the clicks is added later in
            // Build.
            parts.Adopt(local, Place.Fill(), 11);
            var bar = Bar(parts, local, "本地曲谱");
            parts.Button(bar, Bendiqupu.CloseButton, "返回", Place.At(150, 80, 20, 0, 0, 0.5f));
            // The text takes 20 to 820 of the row and the button 860 to 1020, so a long name stays
            // clear of the delete button.
            var cell = parts.CellTemplate("localCell", new Vector2(1040, 130));
            parts.Text(cell, "Text", "", 34, Place.At(800, 100, 20, 0, 0, 0.5f));
            parts.Button(cell, "Button", "删除", Place.At(160, 80, -20, 0, 1, 0.5f));
            parts.List(local, "UI_VerticalScrol", Place.Fill(20, 0, 20, BarHeight + 10), cell);
            return local;
        }

        static SceneObject BuildBooks(ILibraryParts parts, SceneObject root)
        {
            var books = Scene.Find(Book.ObjectName) ?? new SceneObject(Book.ObjectName, root);
            parts.Adopt(books, Place.Fill(), 12);
            var bar = Bar(parts, books, "翻谱器");
            parts.Button(bar, "fanpuqiback", "返回", Place.At(150, 80, 20, 0, 0, 0.5f));
            // Insets of 140 at top and bottom leave 20 units to the bar and to the tool band, both
            // 120 high. LibraryApp reads this panel's rectangle as the size of the book.
            var panel = parts.Panel(books, "BookPanel", Place.Fill(20, 140, 20, BarHeight + 20), new Color(90, 90, 90, 255));
            parts.Image(panel, "LeftNext", Place.Columns(0, 0.5f));
            parts.Image(panel, "RightNext", Place.Columns(0.5f, 1));
            // Parts used while a page turns, hidden until then. They lie over the two resting half
            // pages because they are made after them, and all start on the right half;
            // LibraryApp.FlatTurn gives "Left" and "Right" new anchors on each turn.
            foreach (var n in new[] { "NextPageClip", "ClippingPlane", "Left", "Right", "Shadow", "ShadowLTR" })
                parts.Image(panel, n, Place.Columns(0.5f, 1)).SetActive(false);
            var tools = parts.Panel(books, "bookTools", new Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 120), Vector2.Zero), ToolkitParts.Back);
            // Names and labels are paired by index, so both arrays need the same length and order.
            // The name is what a click reports, the text is only shown.
            string[] names = { "add", "shanchu", "baocun", "newqupu" }, texts = { "添加", "删除", "保存", "新建" };
            // The buttons start at 20, 270, 520 and 770, and the last ends at 990. A fifth would
            // reach 1240, beyond the reference width of 1080.
            for (int i = 0; i < names.Length; i++)
                parts.Button(tools, names[i], texts[i], Place.At(220, 90, 20 + 250 * i, 0, 0, 0.5f));
            // Made after the book and the tools, so it covers them when shown after saving.
            var save = parts.Panel(books, "baocunPanel", Place.At(700, 300), ToolkitParts.Back);
            parts.Text(save, "baocunText", "已保存到预设。", 34, Place.Top(120, 30), TextAlign.MiddleCenter);
            parts.Button(save, "qupunameback", "确定", Place.At(220, 90, 0, 30, 0.5f, 0));
            save.SetActive(false);
            // The page-turner starts hidden as a whole, while "baocunPanel" keeps its own hidden
            // state and does not appear when the book is opened.
            books.SetActive(false);
            return books;
        }

        /// <summary>The cell template of a headless list object.</summary>
        public static SceneObject CellTemplate(SceneObject list) => list.FindChild(CellTemplateName);
    }
}
