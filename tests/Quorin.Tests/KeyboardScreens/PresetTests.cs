/*
 * Checks the preset editor and its files: saving, loading, refusing bad names and bad text,
 * sending to the keyboard, and deleting. A preset is one text of fields separated by bars; Preset
 * builds test texts by changing single fields of the default by index, and the same indexes
 * reappear in the order of the commands sent. The tests call the screens' methods directly on a
 * ScreenRig, without drawn taps. Those that send call Identify first, because the editor refuses
 * to send without an identified keyboard.
 */
using System.Text;
using Quorin.Keyboard;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>
    /// Tests in one xUnit collection do not run side by side, which the rigs need because they
    /// replace static members.
    /// </summary>
    [Collection("static state")]
    public class PresetTests
    {
        /// <summary>
        /// The indexes count from 0: 0 is the first chord pad, 24 the tempo and 28 the list of
        /// pictures. With no changes the result is the default text itself.
        /// </summary>
        static string Preset(params (int field, string value)[] changes)
        {
            var f = PresetFile.DefaultText.Split('|');
            foreach (var (i, v) in changes) f[i] = v;
            return string.Join("|", f);
        }

        /// <summary>
        /// Leaves the rig connected to model 1 with Sent emptied, so that a test can count its own
        /// commands from index 0 without the identification query.
        /// </summary>
        static void Identify(ScreenRig rig)
        {
            rig.Connect();
            rig.Run(1.2);
            Assert.Equal(1, rig.Ble.xinghao);
            rig.Sent.Clear();
        }

        [Fact]
        public void The_default_preset_saved_as_abc_is_exactly_the_default_text()
        {
            using var rig = new ScreenRig();
            rig.Style.ButtonClick("tianjia");
            rig.Run(0.2);
            rig.Editor.SetTitle("abc");
            Assert.True(rig.Editor.BaoCunYushe());
            var path = Path.Combine(rig.DataFolder, "yusefile", "abc");
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(PresetFile.DefaultText, Encoding.UTF8.GetString(bytes));
            // 0xEF would be the first byte of a UTF-8 byte order mark, which must not precede the
            // first field.
            Assert.NotEqual(0xEF, bytes[0]);
            Assert.Equal("保存成功！", rig.Dialogs.Last());
            // Saving also refreshes the style screen's list, without the list being opened again.
            Assert.Single(rig.Style.myYusheList);
        }

        [Fact]
        public void Two_saves_under_one_name_leave_one_file_with_the_second_content()
        {
            using var rig = new ScreenRig();
            rig.Editor.MorenYunshe();
            rig.Editor.SetTitle("x");
            rig.Editor.BaoCunYushe();
            rig.Editor.SetInput("speed", "250");
            rig.Editor.BaoCunYushe();
            var files = Directory.GetFiles(Path.Combine(rig.DataFolder, "yusefile"));
            Assert.Single(files);
            // The tempo is field 24. Comparing the whole text shows that the second save replaced
            // the first and was not added to it.
            Assert.Equal(Preset((24, "250")), File.ReadAllText(files[0]));
        }

        /// <summary>
        /// An empty name gets a message of its own. Both kinds of slash and the parent folder are
        /// refused, whichever separator the running system uses.
        /// </summary>
        [Theory]
        [InlineData("", "请输入文件名！")]
        [InlineData("../outside", PresetFile.BadNameText)]
        [InlineData("a/b", PresetFile.BadNameText)]
        [InlineData("..", PresetFile.BadNameText)]
        [InlineData("a\\b", PresetFile.BadNameText)]
        public void Names_that_are_no_plain_file_names_are_refused(string name, string message)
        {
            using var rig = new ScreenRig();
            rig.Editor.MorenYunshe();
            rig.Editor.SetTitle(name);
            Assert.False(rig.Editor.BaoCunYushe());
            Assert.Equal(message, rig.Dialogs.Last());
            // The search covers the whole data folder, because ../outside taken from yusefile
            // would land one level above it.
            Assert.Empty(Directory.GetFiles(rig.DataFolder, "*", SearchOption.AllDirectories));
        }

        /// <summary>
        /// The bar separates the fields, so a typed 1|2 would become two fields and push each later
        /// one up by an index.
        /// </summary>
        [Fact]
        public void A_typed_bar_would_break_the_fields_and_is_refused()
        {
            using var rig = new ScreenRig();
            rig.Editor.MorenYunshe();
            rig.Editor.SetTitle("p");
            rig.Editor.SetInput("pianoA", "1|2");
            Assert.False(rig.Editor.BaoCunYushe());
            Assert.Equal(YuShe.BarInFieldText, rig.Dialogs.Last());
        }

        [Fact]
        public void A_loaded_preset_round_trips_through_its_file()
        {
            using var rig = new ScreenRig();
            // Changes fields of several sorts, among them the picture list in field 28, which must
            // survive loading and saving too.
            var text = Preset((0, "bB7"), (12, "31"), (15, "3"), (19, "2"), (25, "#F"), (26, "bA"), (27, "-2"), (28, "111*222"));
            Assert.True(rig.Editor.JiazaiYushe(text));
            rig.Editor.SetTitle("round");
            rig.Editor.BaoCunYushe();
            Assert.Equal(text, File.ReadAllText(Path.Combine(rig.DataFolder, "yusefile", "round")));
        }

        /// <summary>
        /// The first text has 2 fields where 29 are needed. The second has all 29, but holds x in
        /// field 15, where the number of the chosen piano belongs.
        /// </summary>
        [Theory]
        [InlineData("C|Dm")]
        [InlineData("C|Dm|Em|F|G|Am|E|E7|G7|C7|D|0|30|65|147|x|8|70|133|0|70|55|90|65|70|C|C|0|null")]
        public void An_incomplete_preset_is_refused_and_changes_nothing(string text)
        {
            using var rig = new ScreenRig();
            rig.Editor.MorenYunshe();
            rig.Editor.SetInput("speed", "99");
            Assert.False(rig.Editor.JiazaiYushe(text));
            // The tempo set before the failed load is still there, so the text has to be checked
            // before any control is changed.
            Assert.Equal("99", rig.Editor.Input("speed"));
            Assert.Equal(PresetFile.BadPresetText, rig.Dialogs.Last());
        }

        [Fact]
        public void Sending_needs_an_identified_keyboard()
        {
            using var rig = new ScreenRig();
            rig.Editor.MorenYunshe();
            Assert.False(rig.Editor.SendYuShe());
            Assert.Equal("您没有连接设备！", rig.Dialogs.Last());
            Assert.Empty(rig.Sent);
        }

        [Fact]
        public void A_sent_preset_reaches_the_keyboard_as_27_commands()
        {
            using var rig = new ScreenRig();
            Identify(rig);
            // Field 15 is 2, which picks the third piano, whose voice 65 is in field 13. Field 19
            // is 1, which picks the second rhythm, B.
            rig.Editor.JiazaiYushe(Preset((0, "bB7"), (13, "65"), (15, "2"), (18, "250"), (19, "1"), (24, "999"),
                (25, "D"), (26, "B"), (27, "-1")));
            rig.Run(0.2);
            Assert.Equal("钢琴C", rig.Editor.Label("pianomoren"));
            Assert.Equal("节奏B", rig.Editor.Label("jiezoumoren"));
            Assert.True(rig.Editor.SendYuShe());
            // Fields 0 to 27 make 27 commands because 25 and 26 share one, so field 27 goes out as
            // command 26. The pictures in field 28 are not sent.
            Assert.Equal(27, rig.Sent.Count);
            var hex = rig.Sent.Select(Convert.ToHexString).ToList();
            // For bB7 the type byte 0x13 (19) comes before the root byte 0x32, matching padType
            // and padRoot below.
            Assert.Equal("F10100133200", hex[0]);
            Assert.Equal("F10305410000", hex[15]);
            Assert.Equal("F1020246" + "0000", hex[17]);
            // 250 is sent as 0x32 and 0xC8, that is 50 + 200, which the keyboard adds up again in
            // rhythmSlots[3].
            Assert.Equal("F1020332C800", hex[18]);
            Assert.Equal("F1020501C800", hex[19]);
            // The tempo 999 is cut to 300 and sent as 0x64 and 0xC8, that is 100 + 200.
            Assert.Equal("F1056" + "4C80000", hex[24]);
            Assert.Equal("F104020B0000", hex[25]);
            // The octave setting -1 goes out as 3, the octaveCode the keyboard reports below.
            Assert.Equal("F10703000000", hex[26]);
            var s = rig.Sim.State;
            Assert.Equal(300, s.tempo);
            Assert.Equal(65, s.currentVoice);
            Assert.Equal(3, s.octaveCode);
            Assert.Equal(250, s.rhythmSlots[3]);
            Assert.Equal(0x32, s.padRoot[0]);
            Assert.Equal(19, s.padType[0]);
        }

        [Fact]
        public void Numbers_that_are_no_integers_are_reported_and_sent_as_0()
        {
            using var rig = new ScreenRig();
            Identify(rig);
            // One case for each rule: abc is reported and becomes 0, 200 is held at 127 (0x7F),
            // and -3 is sent as its low byte, 256 - 3 = 253 (0xFD).
            rig.Editor.JiazaiYushe(Preset((20, "abc"), (21, "200"), (22, "-3")));
            rig.Run(0.2);
            rig.Editor.SendYuShe();
            Assert.Contains("此输入不是整数：abc", rig.Dialogs);
            var hex = rig.Sent.Select(Convert.ToHexString).ToList();
            Assert.Equal("F10601000000", hex[20]);
            Assert.Equal("F106027F0000", hex[21]);
            Assert.Equal("F10603FD0000", hex[22]);
        }

        [Fact]
        public void The_cycling_controls_wrap()
        {
            using var rig = new ScreenRig();
            var e = rig.Editor;
            e.MorenYunshe();
            for (int i = 0; i < 4; i++) e.ButtonContor("pianomoren");
            Assert.Equal(0, e.morenPiano);
            // The twelve keys form a ring: eleven taps from C reach B, and the twelfth returns to
            // C.
            for (int i = 0; i < 11; i++) e.ButtonContor("yidiao");
            Assert.Equal("B", e.Label("yidiao"));
            e.ButtonContor("yidiao");
            Assert.Equal("C", e.Label("yidiao"));
            // Three taps from 0 do not give 3: the value wraps from the top of its range to -2.
            for (int i = 0; i < 3; i++) e.ButtonContor("badu");
            Assert.Equal(-2, e.baduvol);
            // A name without a control must be ignored; the test fails if this call throws.
            e.ButtonContor("unknown");
        }

        [Fact]
        public void The_picker_sets_root_then_suffix_on_the_current_pad()
        {
            using var rig = new ScreenRig();
            var e = rig.Editor;
            e.MorenYunshe();
            // Chooses the pad that the next root and suffix apply to, and opens the picker. The
            // root replaces the pad's text and the suffix is added to it: bE, then bEm7.
            e.CurrentChordBtn("chord3");
            Assert.True(e.genyinhouzhui.activeSelf);
            e.GenYinBtn("bE");
            Assert.Equal("bE", e.Input("chord3"));
            e.HouZhuiBtn("m7");
            Assert.Equal("bEm7", e.Input("chord3"));
            e.ButtonContor("genyinhouzhuiback");
            Assert.False(e.genyinhouzhui.activeSelf);
        }

        /// <summary>
        /// Pictures are named in field 28, separated by stars. Of the three names here, 111 exists
        /// and goes, 222 does not exist and must do no harm, and ../outside points out of qupuimg
        /// and must be left alone.
        /// </summary>
        [Fact]
        public void Deleting_a_preset_removes_its_pictures_inside_the_picture_folder_only()
        {
            using var rig = new ScreenRig();
            var pics = Path.Combine(rig.DataFolder, "qupuimg");
            Directory.CreateDirectory(pics);
            File.WriteAllText(Path.Combine(pics, "111"), "p");
            File.WriteAllText(Path.Combine(pics, "333"), "keep");
            var outside = Path.Combine(rig.DataFolder, "outside");
            File.WriteAllText(outside, "keep");
            PresetFile.Save(PresetFile.Folder, "withpics", Preset((28, "111*../outside*222")));
            PresetFile.Save(PresetFile.Folder, "nopics", Preset());
            rig.Style.OpenMyYusheBeidi();
            Assert.Equal(2, rig.Style.myYusheList.Count);
            // The row is looked up by path, so the test does not depend on the order in which the
            // files are listed.
            int i = rig.Style.myYusheList.FindIndex(p => p.path.EndsWith("withpics"));
            rig.Style.OnPresetDelete(i);
            Assert.False(File.Exists(Path.Combine(pics, "111")));
            Assert.True(File.Exists(Path.Combine(pics, "333")));
            Assert.True(File.Exists(outside));
            Assert.Single(rig.Style.myYusheList);
            rig.Style.OnPresetDelete(0);
            // The second preset keeps the default picture field, so deleting it must not touch the
            // picture that is left.
            Assert.True(File.Exists(Path.Combine(pics, "333")));
            Assert.Empty(rig.Style.myYusheList);
            Assert.Equal(PresetFile.NoPresetsText, rig.Dialogs.Last());
        }

        [Fact]
        public void A_listed_preset_opens_in_the_editor_under_its_own_name()
        {
            using var rig = new ScreenRig();
            PresetFile.Save(PresetFile.Folder, "my.song", Preset((24, "88")));
            rig.Style.OpenMyYusheBeidi();
            var cell = new Quorin.Host.Scene.SceneObject("cell", rig.Style.gameObject);
            rig.Style.MyYuShe_VerticalScrol.cell(cell, 0, false);
            // The list cuts the title at the first dot, while the editor below gets the full
            // my.song, so saving again goes to the same file.
            Assert.Equal("my", ScreenText.Get(cell.FindChild("title")));
            rig.Style.OnPresetClick(0);
            Assert.True(rig.Editor.gameObject.activeSelf);
            Assert.Equal("my.song", rig.Editor.Input("filename"));
            Assert.Equal("88", rig.Editor.Input("speed"));
        }

        /// <summary>
        /// Either slash ends the folder part, and the name stops at its first dot, so a.b.c gives a
        /// and not a.b.
        /// </summary>
        [Theory]
        [InlineData("C:\\a\\b.txt", "b")]
        [InlineData("/data/yusefile/abc", "abc")]
        [InlineData("/x/a.b.c", "a")]
        [InlineData("plain", "plain")]
        public void File_names_lose_their_folder_and_extension(string path, string name) =>
            Assert.Equal(name, JieZouFrom.GetFileNameFromPath(path));
    }
}
