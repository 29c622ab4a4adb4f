using Quorin.Host.Scene;

namespace Quorin.Library
{
    /// <summary>
    /// The library's scene objects by name: the root "UI" with its panels, the account panel, the detail page,
    /// the search panel, the local score list "bendiqupu", the page-turner "books" and "Main Camera" with the
    /// side web view. Lists carry a cell template child "Cell". Objects that exist already (the player makes
    /// "UI", "DemoScript" and "bendiqupu") are kept and filled in. The components are added here too.
    /// </summary>
    public static class LibraryScene
    {
        public const string CellTemplateName = "Cell";

        /// <summary>Makes the objects and components; answers the library screen.</summary>
        public static TestScrollDemo Build()
        {
            var root = Scene.Root;
            var ui = Scene.Find("UI") ?? new SceneObject("UI", Scene.Find("Canvas") ?? new SceneObject("Canvas", root));
            var demo = Ensure(TestScrollDemo.ObjectName, ui);

            var ui1 = Ensure("ui1", ui);
            var scroll = Ensure("ScrollView", ui1);
            var content = Ensure("Content", scroll);
            List("UI1_VerticalScroll", content, "Text1", "Text2", "Image", "Button/Text");
            List("UI1_HorizontalScroll", content, "Image");
            Ensure("ShowLogin", ui1);
            Ensure("UI1_Books", ui1);
            Ensure("UI1_SearchMusic", ui1);
            Ensure("ShoucanQupu", ui1);
            Ensure("UI1_backBtn", ui1);
            var ui2 = Ensure("ui2", ui);
            List("UI2_VerticalScroll", ui2, "Image", "Text");
            Ensure("ShouYe", ui2);
            var ui3 = Ensure("ui3", ui);
            Ensure("thisBookIMG", ui3);
            List("UI3_VerticalScroll", ui3, "Text1", "Text2", "Image", "Button/Text");
            Ensure("UI3_backBtn", ui3);

            var search = Ensure("SearchUI", ui);
            Ensure("Text", Ensure("inputSearch", search));
            Ensure("SearchMusic0", search);
            Ensure("BackWEB", search);

            var login = Ensure("login", ui);
            var msg = Ensure("loginmsg", login);
            foreach (var n in new[] { "usename", "mima", "toggle2", "loginMengban", "OnLogin", "GoZhuce", "GoGetPasswe", "HideLogin" }) Ensure(n, msg);
            var ok = Ensure("loginok", login);
            foreach (var n in new[] { "usrname", "pubi", "time", "OutLogin", "ShuaXinUSR", "zhuxiaoBtn" }) Ensure(n, ok);
            var reg = Ensure("registerformPhone", login);
            foreach (var n in new[] { "phoneusename", "phone", "phoneregistermima1", "phoneregistermima2", "phoneYanzhenma", "toggle",
                         "registerPhoneMengban", "registerNameMengban", "OnZhucemaRegister", "OnZhucePhone", "Godenglu" }) Ensure(n, reg);
            var reset = Ensure("getpasswordform", login);
            foreach (var n in new[] { "getpasswordphone", "getpasswordYanzhenma", "getpasswordmima1", "getpasswordmima2",
                         "OnZhucemaGetpassword", "OnGetPasswd" }) Ensure(n, reset);
            Ensure("Godenglu", reset);

            var view = Ensure(MusicViewUI.ObjectName, ui);
            var viewScroll = Ensure("ScrollView", view);
            var viewContent = Ensure("Content", viewScroll);
            foreach (var n in new[] { "zhutu", "title", "chakan", "xiazi", "shouxin", "fenlei", "videoBtn", "qupuBtn", "HideThis", "ShoucanQupu", "PingLun" })
                Ensure(n, viewContent);
            Ensure("Text", Ensure("inputFieldpinglun", viewContent));
            List("UI_VerticalScrol", viewContent, "Text1", "Text2", "Text3");

            var local = Top(Bendiqupu.ObjectName);
            List("UI_VerticalScrol", local, "Text", "Button");

            var books = Top(Book.ObjectName);
            Ensure("baocunPanel", books);
            var panel = Ensure("BookPanel", books);
            foreach (var n in new[] { "LeftNext", "RightNext", "NextPageClip", "ClippingPlane", "Left", "Right", "Shadow", "ShadowLTR" }) Ensure(n, panel);
            foreach (var n in new[] { "add", "shanchu", "baocun", "fanpuqiback", "newqupu" }) Ensure(n, books);

            var cam = Top(WebView.ObjectName);

            // what a start shows (the search panel and the detail page hide themselves when they start): the home panel; the account panel with its login form, when opened
            foreach (var hidden in new[] { ui2, ui3, login, ok, reg, reset, books, Ensure("baocunPanel", books) })
                if (made.Contains(hidden)) hidden.SetActive(false);
            made.Clear();

            Add<WebView>(cam);
            Add<MusicViewUI>(view);
            Add<SearchMusic>(search);
            Add<Bendiqupu>(local).Awake();
            Add<Book>(books).Awake();
            var screen = Add<TestScrollDemo>(demo);
            screen.Awake();
            return screen;
        }

        static T Add<T>(SceneObject o) where T : Component, new() => o.GetComponent<T>() ?? o.AddComponent<T>();

        static readonly HashSet<SceneObject> made = new HashSet<SceneObject>();

        static SceneObject Make(string name, SceneObject parent)
        {
            var o = new SceneObject(name, parent);
            made.Add(o);
            return o;
        }

        static SceneObject Top(string name) => Scene.Find(name) ?? Make(name, Scene.Root);

        static SceneObject Ensure(string name, SceneObject parent) =>
            parent.FindInSubtree(name) ?? Make(name, parent);

        /// <summary>A list object with its cell template; a child path "Button/Text" makes both.</summary>
        static SceneObject List(string name, SceneObject parent, params string[] cellChildren)
        {
            var list = parent.FindChild(name) ?? new SceneObject(name, parent);
            var cell = list.FindChild(CellTemplateName) ?? new SceneObject(CellTemplateName, list);
            cell.SetActive(false);
            foreach (var path in cellChildren)
            {
                var at = cell;
                foreach (var part in path.Split('/')) at = at.FindChild(part) ?? new SceneObject(part, at);
            }
            return list;
        }

        /// <summary>The cell template of a list object (for the toolkit's list control).</summary>
        public static SceneObject CellTemplate(SceneObject list) => list.FindChild(CellTemplateName);
    }
}
