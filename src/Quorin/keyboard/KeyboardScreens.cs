using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Host.UI;

namespace Quorin.Keyboard
{
    /// <summary>
    /// The named objects of the style screen and the preset editor, made under their panels when missing
    /// (objects another screen or the drawn user interface already made are kept as they are).
    /// </summary>
    public static class StyleScene
    {
        public static readonly string[] MoreButtons = { "myyushe", "help", "fankui", "yinsi", "xuexi", "out", "backmorePanel" };
        public static readonly string[] MainButtons = { "xuanze", "send", "ble", "bianhao", "more" };

        /// <summary>Builds the style screen's objects under its panel (the preset editor among them).</summary>
        public static void Build(SceneObject screen)
        {
            var kuozhan = ScreenParts.Ensure(screen, "kuozhan");
            var main = ScreenParts.Ensure(kuozhan, "JieZouPanel");
            foreach (var b in JieZouFrom.SlotButtons) ScreenParts.Ensure(ScreenParts.Ensure(main, b), "Text2");
            foreach (var b in MainButtons) ScreenParts.Ensure(ScreenParts.Ensure(main, b), "Text");
            ScreenParts.Ensure(ScreenParts.Ensure(kuozhan, "SectionsPanel"), "backSectionsPanel");
            ScreenParts.Ensure(ScreenParts.Ensure(kuozhan, "beidiJiezouPanel"), "backbeidiJiezouPanel");
            var presets = ScreenParts.Ensure(kuozhan, "yushezhi");
            ScreenParts.Ensure(presets, "backbeidiyushePanel");
            ScreenParts.Ensure(presets, "tianjia");
            var more = ScreenParts.Ensure(kuozhan, "morePanel");
            foreach (var b in MoreButtons) ScreenParts.Ensure(more, b);
            BuildEditor(Scene.Find(YuShe.PanelName) ?? new SceneObject(YuShe.PanelName, screen));
        }

        /// <summary>The preset editor's controls under its panel "newyushe".</summary>
        public static void BuildEditor(SceneObject editor)
        {
            var pads = ScreenParts.Ensure(editor, "chordsPanel");
            for (int i = 0; i < YuShe.PadCount; i++) ScreenParts.Ensure(ScreenParts.Ensure(pads, YuShe.Pad(i)), "Text");
            foreach (var c in YuShe.TypedControls)
                ScreenParts.Ensure(ScreenParts.Ensure(ScreenParts.Ensure(editor, c), "InputField"), "Text");
            foreach (var c in new[] { "pianomoren", "jiezoumoren", "yidiao", "zhuandiao", "badu" })
                ScreenParts.Ensure(ScreenParts.Ensure(editor, c), "name");
            foreach (var b in new[] { "sendyushe", "baocunyushe", "backyushe", "fanpuqi" }) ScreenParts.Ensure(editor, b);
            var picker = ScreenParts.Ensure(editor, "genyinhouzhui");
            ScreenParts.Ensure(picker, "genyinhouzhuiback");
            picker.SetActive(false);
        }
    }

    /// <summary>Puts the keyboard screens into the app: the BLE panel, the style screen and the preset editor.</summary>
    public static class KeyboardScreens
    {
        public static void Install(AppSettings settings = null)
        {
            UiSystem.Install();
            KeyboardUi.Build();
            var ble = Ble.Install();
            var style = JieZouFrom.Install();
            var editor = YuShe.Install();
            style.bleComponent ??= ble;

            Handler(ble.gameObject, ble.OnButton);
            Handler(style.gameObject, style.ButtonClick);
            Handler(editor.gameObject, editor.ButtonContor);
            ScreenParts.Bind(ble.UI_VerticalScrol, ble.gameObject);
            foreach (var list in new[] { style.UI_VerticalScrol, style.BeiDiJiezou, style.MyYuShe_VerticalScrol })
                ScreenParts.Bind(list, style.gameObject);
            WireEditor(editor);

            style.kuozhanSize = KeyboardUi.Reference;
            ble.gameObject.localPosition = new System.Numerics.Vector3(Ble.HiddenX, 0, 0);
            style.gameObject.SetActive(false);
            ShowAtStart(settings?.Get("show-screen"), ble, style, editor);
        }

        /// <summary>
        /// The setting "show-screen" opens a keyboard screen at start, for looking at it: "ble", "style",
        /// "preset" (the editor with the default preset), "pages" (its page-turner), "more", "sections".
        /// </summary>
        static void ShowAtStart(string which, Ble ble, JieZouFrom style, YuShe editor)
        {
            if (string.IsNullOrEmpty(which)) return;
            Tramell.QueueOnMainThread(() =>
            {
                if (which == "ble") { ble.Show(false); ble.OpenBle(); return; }
                style.gameObject.SetActive(true);
                switch (which)
                {
                    case "preset": style.ButtonClick("tianjia"); break;
                    case "pages": style.ButtonClick("tianjia"); editor.ButtonContor("fanpuqi"); break;
                    case "more": style.ButtonClick("more"); break;
                    case "sections": style.sectionsPanel?.SetActive(true); break;
                }
            }, 1.2f);
        }

        static void Handler(SceneObject screen, Action<string> handler)
        {
            var h = screen.GetComponent<UiScreenHandler>() ?? screen.AddComponent<UiScreenHandler>();
            h.handler = handler;
        }

        /// <summary>The pads open the picker; the picker's root and suffix buttons act by their names.</summary>
        static void WireEditor(YuShe editor)
        {
            var e = editor.gameObject;
            for (int i = 0; i < YuShe.PadCount; i++)
            {
                var pad = e.FindInSubtree(YuShe.Pad(i));
                ScreenParts.OnTap(pad, () => editor.CurrentChordBtn(pad.name));
            }
            foreach (var b in e.FindInSubtree("genyin")?.children ?? new List<SceneObject>())
                ScreenParts.OnTap(b, () => editor.GenYinBtn(b.name));
            foreach (var b in e.FindInSubtree("houzhui")?.children ?? new List<SceneObject>())
                ScreenParts.OnTap(b, () => editor.HouZhuiBtn(b.name));
        }
    }
}
