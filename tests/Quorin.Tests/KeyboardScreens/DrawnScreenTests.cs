/*
 * Drives the device, style and preset screens through the objects they draw, so that missing
 * names, missing components and broken click wiring show up. Tests find an object by name below a
 * screen's root, click or type on its component, and compare labels, lists, saved files and screen
 * state. Rig sets the screen size and builds the screens; Tap does the lookup and the click. Steps
 * that take effect later need a Frame or Run before they are checked.
 */
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Keyboard;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>The screens worked through their drawn objects: buttons tapped, fields typed, list rows tapped.</summary>
    [Collection("static state")]
    public class DrawnScreenTests
    {
        static ScreenRig Rig()
        {
            // The size is static state, so it is set before the rig is built; whatever the screens
            // lay out from it then uses 1080 by 1920 and not a size left by another test.
            Quorin.Host.Scene.Screen.SetSize(1080, 1920);
            return new ScreenRig();
        }

        /// <summary>
        /// The root matters because object names are not unique across screens. A missing object
        /// and an object without a button fail with separate messages, and Click is called on the
        /// component itself, so position and visibility play no part.
        /// </summary>
        static void Tap(SceneObject root, string name)
        {
            var o = root.FindInSubtree(name);
            Assert.True(o != null, "no object " + name);
            var b = o.GetComponent<UiButton>();
            Assert.True(b != null, name + " is no button");
            b.Click();
        }

        [Fact]
        public void Every_named_object_the_screens_use_is_drawn()
        {
            using var rig = Rig();
            var style = rig.Style.gameObject;
            // Most names come from the screens' own lists, so a name added there without a drawn
            // button fails here, with that name as the message.
            foreach (var n in JieZouFrom.SlotButtons.Concat(StyleScene.MainButtons).Concat(StyleScene.MoreButtons)
                         .Concat(new[] { "backSectionsPanel", "backbeidiJiezouPanel", "backbeidiyushePanel", "tianjia" }))
                Assert.True(style.FindInSubtree(n)?.GetComponent<UiButton>() != null, n);
            foreach (var l in new[] { "UI_VerticalScrol", "BeiDiJiezou", "MyYuShe_VerticalScrol" })
                Assert.NotNull(style.FindInSubtree(l)?.GetComponent<UiRecyclingList>());
            var editor = rig.Editor.gameObject;
            // A typed control is a parent object, and the field to type in is its child
            // "InputField". The null-conditional chain turns any missing link into a failure that
            // names the control.
            foreach (var c in YuShe.TypedControls)
                Assert.True(editor.FindInSubtree(c)?.FindChild("InputField")?.GetComponent<UiInputField>() != null, c);
            foreach (var c in new[] { "pianomoren", "jiezoumoren", "yidiao", "zhuandiao", "badu", "sendyushe", "baocunyushe", "backyushe", "fanpuqi", "genyinhouzhuiback" })
                Assert.True(editor.FindInSubtree(c)?.GetComponent<UiButton>() != null, c);
            Assert.NotNull(rig.Ble.gameObject.FindInSubtree("UI_VerticalScrol")?.GetComponent<UiRecyclingList>());
            Assert.False(rig.Ble.Shown);
            Assert.False(style.activeSelf);
        }

        [Fact]
        public void A_tap_on_the_drawn_device_row_connects_and_identifies()
        {
            using var rig = Rig();
            rig.Style.gameObject.SetActive(true);
            rig.Style.ButtonClick("ble");
            // The device row appears only after a frame has delivered the scan result.
            rig.Frame();
            var list = rig.Ble.gameObject.FindInSubtree("UI_VerticalScrol").GetComponent<UiRecyclingList>();
            Assert.Equal(1, list.Count);
            var cell = Assert.Single(list.Cells).Value;
            // The cell carries the address as its object name, which is what its click sends to
            // the connection; the visible label adds the device name in front.
            Assert.Equal(ScreenRig.Address, cell.name);
            Assert.Equal("Quorin 模拟键盘  00:00:00:00:00:01", cell.FindChild("Text").GetComponent<UiText>().text);
            cell.GetComponent<UiButton>().Click();
            Assert.Equal(ScreenRig.Address, rig.Connects.Last());
            rig.Run(1.2);
            Assert.Equal(1, rig.Ble.xinghao);
            // The text is looked up again through the list, since the row may have been filled
            // anew after the connection turned it red.
            var text = list.Cells[0].FindChild("Text").GetComponent<UiText>();
            Assert.Equal(Ble.Red, text.color);
            Tap(rig.Ble.gameObject, "backble");
            Assert.False(rig.Ble.Shown);
        }

        [Fact]
        public void A_preset_typed_into_the_drawn_editor_is_saved_listed_and_reopened()
        {
            using var rig = Rig();
            var style = rig.Style.gameObject;
            style.SetActive(true);
            Tap(style, "tianjia");
            rig.Run(0.2);
            var editor = rig.Editor.gameObject;
            Assert.True(editor.activeInHierarchy);
            // The chord is built in three taps: the slot, then the root "#F", then the suffix
            // "m7b5". The slot's label must join the last two as "#Fm7b5".
            Tap(editor, "chord2");
            Tap(editor, "#F");
            Tap(editor, "m7b5");
            Assert.Equal("#Fm7b5", editor.FindInSubtree("chord2").FindChild("Text").GetComponent<UiText>().text);
            Tap(editor, "genyinhouzhuiback");
            var speed = editor.FindInSubtree("speed").FindChild("InputField").GetComponent<UiInputField>();
            // The field is emptied first, so that it holds exactly 96 after typing, whatever value
            // the editor had put there.
            speed.text = "";
            speed.Type("96");
            Tap(editor, "badu");
            editor.FindInSubtree("filename").FindChild("InputField").GetComponent<UiInputField>().Type("我的预设");
            Tap(editor, "baocunyushe");
            Assert.Equal("保存成功！", rig.Dialogs.Last());
            // The preset is saved under the typed name as text separated by "|". Counting from
            // zero, field 1 holds the chord of chord2 and field 24 the speed; field 27 is expected
            // to be 1 after the tap on badu.
            var saved = File.ReadAllText(Path.Combine(rig.DataFolder, "yusefile", "我的预设")).Split('|');
            Assert.Equal("#Fm7b5", saved[1]);
            Assert.Equal("96", saved[24]);
            Assert.Equal("1", saved[27]);

            var list = style.FindInSubtree("MyYuShe_VerticalScrol").GetComponent<UiRecyclingList>();
            Assert.Equal(1, list.Count);
            Tap(editor, "backyushe");
            Assert.False(editor.activeSelf);
            // Tapping the saved row must bring back the closed editor with its speed of 96. The
            // row's own child "sanchu" then removes the entry, and the list count drops to 0.
            list.Cells[0].GetComponent<UiButton>().Click();
            Assert.True(editor.activeSelf);
            Assert.Equal("96", speed.text);
            list.Cells[0].FindChild("sanchu").GetComponent<UiButton>().Click();
            Assert.Equal(0, list.Count);
        }

        [TestDataFact("sty/CoolBand.S053.sty")]
        public void The_drawn_rhythm_and_section_rows_open_a_style_and_fill_a_slot()
        {
            using var rig = Rig();
            var sty = Quorin.Tests.Keyboard.TestFiles.Folder("sty");
            // The style is copied before the list is opened, so that the tap on xuanze finds it.
            // File.Copy creates no folders, so the rig's myrhythm folder must already exist.
            File.Copy(Path.Combine(sty, "CoolBand.S053.sty"), Path.Combine(rig.DataFolder, "myrhythm", "CoolBand.S053.sty"));
            var style = rig.Style.gameObject;
            style.SetActive(true);
            Tap(style, "xuanze");
            var files = style.FindInSubtree("BeiDiJiezou").GetComponent<UiRecyclingList>();
            var row = Assert.Single(files.Cells).Value;
            Assert.Equal("CoolBand.S053.sty", row.FindChild("Text").GetComponent<UiText>().text);
            row.GetComponent<UiButton>().Click();
            Assert.False(rig.Style.beidiJiezouPanel.activeSelf);
            // Time is run on after the row is tapped, so that the style is open before a slot asks
            // for its sections.
            rig.Run(1.6);
            Tap(style, "jiahua2");
            var sections = style.FindInSubtree("SectionsPanel").FindInSubtree("UI_VerticalScrol").GetComponent<UiRecyclingList>();
            Assert.True(sections.Count > 0);
            // Rows are keyed by their index in sectionsList, so one index serves both the name and
            // the cell. If no name contains "Fill In", FindIndex gives -1 and the key check below
            // fails.
            int fill = rig.Style.sectionsList.FindIndex(n => n.Contains("Fill In"));
            Assert.True(sections.Cells.ContainsKey(fill));
            sections.Cells[fill].GetComponent<UiButton>().Click();
            // The tap on jiahua2 chose the slot to fill, so the section name must land in slot 4.
            // The button shows the label made from that name, not the stored name itself.
            Assert.Equal(rig.Style.sectionsList[fill], rig.Style.jiezouSections[4]);
            Assert.Equal(JieZouFrom.SectionLabel(rig.Style.sectionsList[fill]),
                style.FindInSubtree("jiahua2").FindChild("Text2").GetComponent<UiText>().text);
        }
    }
}
