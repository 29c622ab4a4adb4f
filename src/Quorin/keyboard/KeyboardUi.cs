/*
 * Lays out the keyboard screens in code: the builders place labels, buttons, input fields and
 * lists at fixed coordinates and give them the names by which other classes look them up. Build is
 * the entry; it makes the two canvases, takes or creates a panel on each through Screen, and hands
 * them to BuildStyleScreen, which ends in BuildEditor, and to BuildBlePanel.
 * KeyboardScreens.Install calls Build first, then installs the Ble, JieZouFrom and YuShe
 * components and wires handlers and taps by object name. Renaming an object here therefore cuts it
 * off from its logic without a compile error.
 */
using System.Numerics;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Keyboard
{
    /// <summary>
    /// The drawn interface of the keyboard screens on their own canvases (portrait, 1080 × 1920 units): the BLE
    /// panel, the style screen with its section, rhythm-file, preset and "more" panels, and the preset editor
    /// with its chord picker. Every object carries the name the screens' logic looks for. Panels that another
    /// screen already made (the player makes "BlePanel" and "kuozhangPanel") are moved onto this canvas and kept.
    /// </summary>
    public static class KeyboardUi
    {
        public const string CanvasName = "KeyboardCanvas", BleCanvasName = "BleCanvas";
        /// <summary>
        /// Drawing order of the canvases: the style screen and the preset editor above the library's screens and
        /// below the page-turner (12) that the editor opens; the BLE panel above everything that opens it.
        /// </summary>
        public const int StyleOrder = 11, BleOrder = 50;
        /// <summary>
        /// Canvas size in units. The builders' coordinates are literals chosen for this size
        /// (titles 1080 wide, lists 1000 wide at x 40), so changing it does not rescale them.
        /// </summary>
        public static readonly Vector2 Reference = new Vector2(1080, 1920);

        /// <summary>
        /// Shade alone is translucent (alpha 120 of 255), so the editor stays visible behind the
        /// chord picker.
        /// </summary>
        public static readonly Color Backdrop = new Color(244, 246, 250, 255), Sheet = new Color(255, 255, 255, 255),
            Accent = new Color(52, 120, 220, 255), Plain = new Color(225, 230, 238, 255), Danger = new Color(215, 70, 60, 255),
            Ink = new Color(30, 30, 30, 255), Dim = new Color(110, 110, 110, 255), Shade = new Color(0, 0, 0, 120);

        /// <summary>The 21 root spellings of the chord picker.</summary>
        public static readonly string[] Roots =
            { "C", "#C", "bC", "D", "#D", "bD", "E", "#E", "bE", "F", "#F", "bF", "G", "#G", "bG", "A", "#A", "bA", "B", "#B", "bB" };

        /// <summary>Builds everything once; later calls find the canvas and do nothing.</summary>
        public static SceneObject Build()
        {
            var existing = Scene.Find(CanvasName);
            // The name alone does not count as built: an object called CanvasName without a
            // UiCanvas is reused and filled below. The BLE canvas needs no test of its own because
            // it is made in the same pass.
            if (existing != null && existing.GetComponent<UiCanvas>() != null) return existing;
            var canvasObj = existing ?? new SceneObject(CanvasName);
            UiBuild.Canvas(canvasObj, Reference).sortingOrder = StyleOrder;
            var bleCanvas = Scene.Find(BleCanvasName) ?? new SceneObject(BleCanvasName);
            UiBuild.Canvas(bleCanvas, Reference).sortingOrder = BleOrder;
            BuildStyleScreen(Screen(canvasObj, JieZouFrom.PanelName));
            BuildBlePanel(Screen(bleCanvas, Ble.ObjectName));
            return canvasObj;
        }

        /// <summary>A full-canvas panel of that name: the existing object moved onto the canvas, or a new one.</summary>
        static SceneObject Screen(SceneObject canvas, string name)
        {
            var o = Scene.Find(name);
            // The lookup covers the scene, not just this canvas, so a panel made elsewhere keeps
            // its components and children and changes parent only if it hangs somewhere else.
            if (o == null) o = new SceneObject(name, canvas);
            else if (o.parent != canvas) o.SetParent(canvas, false);
            (o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>()).SetStretch();
            // A panel that already has an image keeps its own colour; Backdrop goes to panels
            // without one.
            if (o.GetComponent<UiImage>() == null) o.AddComponent<UiImage>().color = Backdrop;
            return o;
        }

        // ---- small builders ------------------------------------------------------------------------------------

        static Vector2 At(float x, float y) => new Vector2(x, -y);

        /// <summary>
        /// Here and in the other builders x runs right and y runs down from the parent's top left
        /// corner; At negates y for the scene, so (40, 150) becomes (40, -150).
        /// </summary>
        static UiText Label(SceneObject parent, string name, string text, float x, float y, float w, float h, float size = 40,
            TextAlign align = TextAlign.MiddleCenter, Color? color = null) =>
            UiBuild.Text(parent, name, text, size, color ?? Ink, new Vector2(w, h), align, At(x, y), UiBuild.TopLeft, UiBuild.TopLeft);

        static SceneObject Btn(SceneObject parent, string name, string text, float x, float y, float w, float h, Color? bg = null,
            float size = 40)
        {
            var c = bg ?? Plain;
            // Picks a readable caption colour from the sum of the channels: Accent gives 52 + 120
            // + 220 = 392 and gets white text, Plain gives 693 and gets Ink.
            var textColor = c.R + c.G + c.B < 450 ? Color.White : Ink;
            return UiBuild.Button(parent, name, text, new Vector2(w, h), c, textColor, size, At(x, y), UiBuild.TopLeft, UiBuild.TopLeft).gameObject;
        }

        static SceneObject Overlay(SceneObject parent, string name, string title)
        {
            var o = UiBuild.Stretch(parent, name);
            o.AddComponent<UiImage>().color = Backdrop;
            Label(o, "Title", title, 0, 30, 1080, 90, 52);
            return o;
        }

        /// <summary>
        /// The row a list repeats. textName must be the child name the list's cell filler looks
        /// for: Ble.DeviceCell, for one, asks for "Text" and would add a second text object if it
        /// were missing.
        /// </summary>
        static SceneObject CellTemplate(string name, float h, bool withDelete, string textName = "Text")
        {
            var t = UiBuild.CellTemplate(name, new Vector2(1000, h), Sheet);
            // With a delete button the text ends at 20 + 780 = 800, leaving 20 units before the
            // button at 820; without one it runs to 980.
            var txt = UiBuild.Text(t, textName, "", 40, Ink, new Vector2(withDelete ? 780 : 960, h), TextAlign.MiddleLeft,
                At(20, 0), UiBuild.TopLeft, UiBuild.TopLeft);
            txt.wrap = false;
            if (withDelete) Btn(t, "sanchu", "删除", 820, 15, 160, h - 30, Danger, 36);
            t.AddComponent<UiButton>();
            return t;
        }

        /// <summary>
        /// Callers choose y and h so that the list ends at 1860, 60 units above the canvas bottom:
        /// 240 + 1620 for devices, 160 + 1700 for the style screen's lists.
        /// </summary>
        static void List(SceneObject parent, string name, SceneObject template, float y, float h) =>
            UiBuild.List(parent, name, new Vector2(1000, h), Backdrop, template, true, At(40, y), UiBuild.TopLeft, UiBuild.TopLeft);

        // ---- the BLE panel ---------------------------------------------------------------------------------------

        static void BuildBlePanel(SceneObject panel)
        {
            Label(panel, "Title", "蓝牙设备", 0, 30, 1080, 90, 52);
            // "backble" and "shuaxin" are the names Ble.OnButton switches on; other names do
            // nothing there.
            Btn(panel, "backble", "返回", 40, 40, 180, 90);
            Btn(panel, "shuaxin", "刷新", 860, 40, 180, 90, Accent);
            Label(panel, "Hint", "点击设备名称进行连接；已连接的设备显示为红色。", 40, 150, 1000, 70, 34, TextAlign.MiddleLeft, Dim);
            List(panel, "UI_VerticalScrol", CellTemplate("BleCell", 120, false), 240, 1620);
        }

        // ---- the style screen ------------------------------------------------------------------------------------

        static readonly string[] SlotCaptions = { "主奏1", "主奏2", "主奏3", "加花1", "加花2", "加花3", "前奏", "尾奏" };

        static void BuildStyleScreen(SceneObject screen)
        {
            // A fixed size instead of a stretch; KeyboardScreens.Install hands the same Reference
            // to style.kuozhanSize, so the two must change together.
            var kuozhan = UiBuild.Rect(screen, "kuozhan", Reference);
            var main = UiBuild.Stretch(kuozhan, "JieZouPanel");
            Label(main, "Title", "扩展节奏", 0, 30, 1080, 90, 56);
            Label(main, "Hint", "打开一个节奏文件（.sty），为每个位置选择类型，然后发送到琴上。", 40, 130, 1000, 100, 34,
                TextAlign.MiddleLeft, Dim);
            for (int i = 0; i < 8; i++)
            {
                // Two columns, four rows, 20 units apart: i = 5 lands in column 1, row 2, at x
                // 550, y 630. The last row ends at 820 + 170 = 990, above the buttons at 1040.
                // SlotCaptions and JieZouFrom.SlotButtons are paired by index.
                float x = 40 + (i % 2) * 510, y = 250 + (i / 2) * 190;
                var b = UiBuild.Panel(main, JieZouFrom.SlotButtons[i], new Vector2(490, 170), Sheet, At(x, y), UiBuild.TopLeft, UiBuild.TopLeft);
                b.AddComponent<UiButton>();
                Label(b, "Text", SlotCaptions[i], 20, 10, 450, 70, 42, TextAlign.MiddleLeft, Accent);
                Label(b, "Text2", StyleTexts.ChoosePrompt, 20, 85, 450, 70, 38, TextAlign.MiddleLeft);
            }
            Btn(main, "xuanze", "打开节奏文件", 40, 1040, 490, 130);
            // Starts with the text that Ble.NotConnected puts back; a valid identification reply
            // replaces it with the slot number.
            Btn(main, "bianhao", Ble.NoSlotText, 550, 1040, 490, 130);
            Btn(main, "ble", "连接蓝牙", 40, 1190, 490, 130);
            Btn(main, "more", "更多", 550, 1190, 490, 130);
            Btn(main, "send", "发送:0/0", 40, 1340, 1000, 150, Accent, 48);

            var sections = Overlay(kuozhan, "SectionsPanel", "选择类型");
            Btn(sections, "backSectionsPanel", "返回", 40, 40, 180, 90);
            List(sections, "UI_VerticalScrol", CellTemplate("SectionCell", 120, false), 160, 1700);

            var files = Overlay(kuozhan, "beidiJiezouPanel", "节奏文件");
            Btn(files, "backbeidiJiezouPanel", "返回", 40, 40, 180, 90);
            List(files, "BeiDiJiezou", CellTemplate("RhythmCell", 120, true), 160, 1700);

            var presets = Overlay(kuozhan, "yushezhi", "我的预设");
            Btn(presets, "backbeidiyushePanel", "返回", 40, 40, 180, 90);
            Btn(presets, "tianjia", "新建", 860, 40, 180, 90, Accent);
            List(presets, "MyYuShe_VerticalScrol", CellTemplate("PresetCell", 120, true, "title"), 160, 1700);

            var more = UiBuild.Panel(kuozhan, "morePanel", new Vector2(600, 1020), Sheet);
            // Paired by index with StyleScene.MoreButtons, whose length drives the loop: a button
            // added there without a caption here throws an index error. Seven buttons end at 30 +
            // 6 * 140 + 120 = 990 within the 1020 panel, and index 6 is "backmorePanel".
            string[] captions = { "我的预设", "使用帮助", "意见反馈", "隐私政策", "返回学琴", "退出", "关闭" };
            for (int i = 0; i < StyleScene.MoreButtons.Length; i++)
                Btn(more, StyleScene.MoreButtons[i], captions[i], 40, 30 + i * 140, 520, 120, i == 6 ? Plain : Backdrop);

            // StyleScene.Build looks the editor up by name across the scene before making one, so
            // this panel can sit inside "kuozhan" rather than directly under the screen.
            BuildEditor(UiBuild.Stretch(kuozhan, YuShe.PanelName));
        }

        // ---- the preset editor -----------------------------------------------------------------------------------

        static void Field(SceneObject parent, string name, string caption, float x, float y, float w)
        {
            // The control's name belongs to this outer box and the typed text lives in its
            // "InputField" child, the nesting StyleScene.BuildEditor also ensures.
            var c = UiBuild.Rect(parent, name, new Vector2(w, 150), At(x, y), UiBuild.TopLeft, UiBuild.TopLeft);
            Label(c, "Label", caption, 0, 0, w, 55, 34, TextAlign.MiddleLeft, Dim);
            UiBuild.InputField(c, "InputField", new Vector2(w, 85), "", 40, InputContentType.Standard, 0, At(0, 60),
                UiBuild.TopLeft, UiBuild.TopLeft);
        }

        static void Cycler(SceneObject parent, string name, string caption, float x, float y, float w)
        {
            // Unlike in Field, the caption is a sibling with its own name. The button is given no
            // text because its value is shown in the child "name", which StyleScene.BuildEditor
            // expects.
            Label(parent, name + "Label", caption, x, y, w, 55, 34, TextAlign.MiddleLeft, Dim);
            var b = Btn(parent, name, null, x, y + 60, w, 85, Sheet);
            Label(b, "name", "", 0, 0, w, 85, 40);
        }

        static void BuildEditor(SceneObject editor)
        {
            editor.AddComponent<UiImage>().color = Backdrop;
            Label(editor, "Title", "预设", 0, 20, 1080, 80, 52);
            Btn(editor, "backyushe", "返回", 40, 20, 180, 80);

            var pads = UiBuild.Rect(editor, "chordsPanel", new Vector2(1000, 330), At(40, 120), UiBuild.TopLeft, UiBuild.TopLeft);
            Label(pads, "Label", "和弦（点击修改）", 0, 0, 1000, 50, 34, TextAlign.MiddleLeft, Dim);
            // Six pads to a row: i = 7 sits at x 167, y 195. The 330 high box holds two rows, the
            // second ending at 315, so more than 12 pads would overflow it.
            for (int i = 0; i < YuShe.PadCount; i++)
                Btn(pads, YuShe.Pad(i), "", (i % 6) * 167, 60 + (i / 6) * 135, 155, 120, Sheet, 40);

            string[] voices = { "钢琴A", "钢琴B", "钢琴C", "钢琴D" };
            // Substring(2) drops the two leading characters and keeps the letter, so the first
            // caption becomes "音色A". Four columns of 232 at steps of 252 end at 1028.
            for (int i = 0; i < 4; i++) Field(editor, YuShe.VoiceSlots[i], "音色" + voices[i].Substring(2), 40 + i * 252, 470, 232);
            string[] rhythms = { "节奏A", "节奏B", "节奏C" };
            for (int i = 0; i < 3; i++) Field(editor, YuShe.RhythmSlots[i], rhythms[i], 40 + i * 252, 640, 232);
            // Speed fills the fourth column, x 796, beside the three rhythm fields.
            Field(editor, "speed", "速度", 40 + 3 * 252, 640, 232);
            string[] volumes = { "鼓音量", "伴奏音量", "钢琴音量", "吉他音量" };
            for (int i = 0; i < 4; i++) Field(editor, YuShe.Volumes[i], volumes[i], 40 + i * 252, 810, 232);

            Cycler(editor, "pianomoren", "默认音色", 40, 980, 310);
            Cycler(editor, "jiezoumoren", "默认节奏", 385, 980, 310);
            Cycler(editor, "badu", "八度", 730, 980, 310);
            Cycler(editor, "yidiao", "移调", 40, 1150, 480);
            Cycler(editor, "zhuandiao", "转调", 560, 1150, 480);

            Field(editor, "filename", "文件名", 40, 1320, 1000);
            Btn(editor, "baocunyushe", "保存", 40, 1500, 320, 130, Accent);
            Btn(editor, "sendyushe", "发送到琴", 380, 1500, 320, 130, Accent);
            Btn(editor, "fanpuqi", "翻谱器", 720, 1500, 320, 130);

            // Left active here; StyleScene.BuildEditor switches the picker off afterwards.
            var picker = UiBuild.Stretch(editor, "genyinhouzhui");
            picker.AddComponent<UiImage>().color = Shade;
            var sheet = UiBuild.Panel(picker, "genyinhouzhuiSheet", new Vector2(1040, 1500), Sheet);
            Label(sheet, "Label", "根音", 20, 20, 1000, 60, 38, TextAlign.MiddleLeft, Dim);
            // KeyboardScreens.WireEditor gives every child of "genyin" and "houzhui" a tap that
            // passes on its name as a root or suffix, so headings belong in the sheet, outside
            // these two boxes.
            var roots = UiBuild.Rect(sheet, "genyin", new Vector2(1000, 400), At(20, 90), UiBuild.TopLeft, UiBuild.TopLeft);
            for (int i = 0; i < Roots.Length; i++)
                Btn(roots, Roots[i], Roots[i], (i % 7) * 142, (i / 7) * 125, 130, 110, Backdrop);
            Label(sheet, "Label2", "和弦类型", 20, 500, 1000, 60, 38, TextAlign.MiddleLeft, Dim);
            // Rows of seven at steps of 125 fit six times (5 * 125 + 110 = 735 of 740), which
            // leaves room for 42 suffixes before they run out of the box.
            var suffixes = UiBuild.Rect(sheet, "houzhui", new Vector2(1000, 740), At(20, 570), UiBuild.TopLeft, UiBuild.TopLeft);
            // Entry 0 is shown and named "Maj" whatever the table holds there, so YuShe.HouZhuiBtn
            // receives "Maj" for it and the table's own text for the others.
            var names = PresetCommand.ChordSuffixes.Select((s, i) => i == 0 ? "Maj" : s).ToArray();
            for (int i = 0; i < names.Length; i++)
                Btn(suffixes, names[i], names[i], (i % 7) * 142, (i / 7) * 125, 130, 110, Backdrop, 32);
            Btn(sheet, "genyinhouzhuiback", "完成", 360, 1360, 320, 110, Accent);
        }
    }
}
