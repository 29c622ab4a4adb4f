/*
 * Presses the player's buttons by object name and checks what follows in panels, playback state,
 * score loads, host calls and dialogs. Each test builds its own PlayerRig, which puts the whole
 * scene on a recording host, runs past the first score load and then empties the recorded calls.
 * Some effects show up straight after the press, while others are queued and only happen when
 * RunFor steps the clock in sixtieths of a second. The player, score and preset code keep static
 * state, so the class sits in the "static state" collection and any replaced static hook must be
 * put back. Expected counts of loads are taken relative to a value read inside the test, because
 * starting the rig may already have raised them.
 */
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.UI;
using Quorin.Keyboard;
using Quorin.Player;

namespace Quorin.Tests.PlayerControls
{
    /// <summary>The player's button handler by object name, its host messages and the return from the style screen.</summary>
    [Collection("static state")]
    public class ButtonTests
    {
        /// <summary>
        /// The two flags are the panel's active state after the first and the second press. A pair
        /// of true and false marks a button that toggles, such as "shezhi", while an equal pair
        /// marks one that sets a fixed state however often it is pressed. "cakanqupu" has two rows
        /// because one press shows one panel and hides another.
        /// </summary>
        [Theory]
        [InlineData("shezhi", "moreset", true, false)]
        [InlineData("backset", "moreset", false, false)]
        [InlineData("hidemenubar", "menubar", false, false)]
        [InlineData("showmenubar", "menubar", true, true)]
        [InlineData("yushe", "chords", true, false)]
        [InlineData("bendipu", "bendiqupu", true, true)]
        [InlineData("backbendipu", "bendiqupu", false, false)]
        [InlineData("qupuzhongxin", "UI", true, true)]
        [InlineData("kuozhanjiezou", "kuozhangPanel", true, true)]
        [InlineData("cakanqupu", "cakanqupuback", true, true)]
        [InlineData("cakanqupu", "playui", false, false)]
        [InlineData("cakanqupuback", "playui", true, true)]
        public void Panels_shown_and_hidden_by_name(string button, string panel, bool afterOne, bool afterTwo)
        {
            using var rig = new PlayerRig();
            rig.Player.ButtonControl(button);
            Assert.Equal(afterOne, rig.Find(panel).activeSelf);
            // No frame runs between the presses, so a panel change that was moved into a delayed
            // action would fail here.
            rig.Player.ButtonControl(button);
            Assert.Equal(afterTwo, rig.Find(panel).activeSelf);
        }

        [Fact]
        public void Unknown_names_do_nothing()
        {
            using var rig = new PlayerRig(runTo: 2f);
            // The value tuple copies the state before the presses, and tuple equality compares it
            // member by member afterwards.
            var before = (rig.Player.isPlaying, rig.Player.isPubuliu, rig.Player.left, rig.Player.right, rig.Loads, ScenePublicVar.allstaff);
            // "xieyiyinsi" and "tongyi" are real button names, but they belong to XieYiDialogBtn,
            // so ButtonControl must ignore them. "BOFANG" shows that the match is case sensitive,
            // since "bofang" starts playback.
            foreach (var name in new[] { "", "Text", "BOFANG", "xieyiyinsi", "tongyi", "nothing" }) rig.Player.ButtonControl(name);
            // Running 1.5 s gives a wrongly queued action time to fall due, for example a start of
            // playback, which comes one second after its press.
            rig.RunFor(1.5f);
            Assert.Equal(before, (rig.Player.isPlaying, rig.Player.isPubuliu, rig.Player.left, rig.Player.right, rig.Loads, ScenePublicVar.allstaff));
            // Calls that begin with "sendData" are let through, and any other host call counts as
            // an effect of the unknown names.
            Assert.DoesNotContain(rig.Host.Calls, c => !c.StartsWith("sendData"));
            Assert.Equal(0, rig.Quits);
        }

        /// <summary>
        /// Only mode 0 leads to mode 1. Modes 1, 2 and 3 all go back to 0, so the button is not a
        /// step through the four modes.
        /// </summary>
        [Theory]
        [InlineData(0, 1)]
        [InlineData(1, 0)]
        [InlineData(2, 0)]
        [InlineData(3, 0)]
        public void The_waterfall_button_switches_between_score_and_waterfall(int from, int to)
        {
            using var rig = new PlayerRig();
            rig.Player.isPubuliu = from;
            // Only the difference matters: the press must call the SetPubuliu hook exactly once,
            // and at once, since no frame is run.
            int applied = rig.ViewModeApplied;
            rig.Player.ButtonControl("pubuliu");
            Assert.Equal(to, rig.Player.isPubuliu);
            Assert.Equal(applied + 1, rig.ViewModeApplied);
        }

        [Fact]
        public void Play_starts_one_second_after_the_first_press_and_hides_the_menu_bar()
        {
            using var rig = new PlayerRig();
            // Taken before the press, because the controls move during the following frames and
            // only a comparison shows the direction.
            float controlsY = rig.Find("playui").localPosition.Y;
            rig.Player.ButtonControl("bofang");
            // Status 176 is a control change on the first channel and controller 64 is the sustain
            // pedal, so the press itself puts the pedal down, before playback begins.
            Assert.Contains("SendMidi(176,64,120)", rig.Host.Calls);
            rig.RunFor(0.15f);
            Assert.False(rig.Find("menubar").activeSelf);
            Assert.True(rig.Find("playui").localPosition.Y < controlsY); // the play controls move down to the keyboard
            rig.Player.ButtonControl("bofang");
            // This reaches 0.15 + 0.8 = 0.95 s after the first press, just short of the one-second
            // delay. The next 0.1 s crosses it, which proves that the second press did not push
            // the first start back.
            rig.RunFor(0.8f);
            Assert.False(rig.Player.isPlaying);
            rig.RunFor(0.1f);
            Assert.True(rig.Player.isPlaying);
            // the second press queued a start of its own, which still falls due after a pause
            rig.Player.ButtonControl("zanting");
            Assert.False(rig.Player.isPlaying);
            // The second press came at 0.15 s, so its start is due at about 1.15 s. The pause
            // falls at about 1.05 s and this run ends at about 1.25 s.
            rig.RunFor(0.2f);
            Assert.True(rig.Player.isPlaying);
        }

        [Fact]
        public void Pause_keeps_the_place_stop_returns_to_the_start()
        {
            using var rig = new PlayerRig();
            rig.Player.ButtonControl("bofang");
            rig.RunFor(1.05f);
            // Calling Drum directly moves through the score's events without running frames, so
            // the event index is well past zero when pause is pressed.
            for (int i = 0; i < 300; i++) rig.Player.Drum("");
            int index = rig.Player.MidiEventIndex;
            Assert.True(index > 0);
            // Puts an entry into the list by hand, so that the check for an empty list after the
            // pause has something to prove.
            rig.Player.currentMidi.Add(index);
            var queued = new List<(int, int)>();
            rig.Player.keyLights.Queued = (k, h) => queued.Add((k, h));
            // Drops the notes sent by Drum, so that the first two recorded calls are those of the
            // pause: controller 120 (all sound off) and then the pedal up.
            rig.Host.Calls.Clear();
            rig.Player.ButtonControl("zanting");
            Assert.False(rig.Player.isPlaying);
            Assert.Empty(rig.Player.currentMidi);
            Assert.Equal(index, rig.Player.MidiEventIndex);
            Assert.Equal(new[] { "SendMidi(176,120,0)", "SendMidi(176,64,0)" }, rig.Host.Calls.Take(2));
            // The range covers keys 21 to 21 + 88 - 1 = 108. Pause must queue an off (0) for each
            // key once, in rising order, whether or not it was lit.
            Assert.Equal(Enumerable.Range(21, 88).Select(k => (k, 0)), queued);

            rig.Player.ButtonControl("tingzhi");
            Assert.Equal(0, rig.Player.MidiEventIndex);
            // Stop goes back to the start time of the score's first measure as held in OveData,
            // which the test does not assume to be zero.
            Assert.Equal(OveData.MeasStart.startTime, rig.Player.MidiTime);
        }

        [Theory]
        [InlineData("wuxianpu", OveEnum.JwpNote.WuXianPu)]
        [InlineData("shoudiaojwp", OveEnum.JwpNote.ShouDiaoJWP)]
        [InlineData("gudingjwp", OveEnum.JwpNote.GuDingJWP)]
        [InlineData("shoudiaojp", OveEnum.JwpNote.ShouDiaoJianPu)]
        [InlineData("gudingjp", OveEnum.JwpNote.GuDingJianPu)]
        public void Notation_buttons_reload_on_one_line_with_playback_stopped(string button, OveEnum.JwpNote mode)
        {
            // The state set up next differs from each value expected after the press, so every
            // reset has to come from the button. The load is counted without running a frame, so
            // it must happen inside ButtonControl.
            using var rig = new PlayerRig();
            ScenePublicVar.allstaff = true; // as in the page view
            rig.Player.isPubuliu = 2;
            rig.Player.isPlaying = true;
            int loads = rig.Loads;
            rig.Player.ButtonControl(button);
            Assert.Equal(mode, OveData.Jwp);
            Assert.False(ScenePublicVar.allstaff);
            Assert.False(rig.Player.isPlaying);
            Assert.Equal(0, rig.Player.isPubuliu);
            Assert.Equal(loads + 1, rig.Loads);
            Assert.Equal(ScoreClassChoice.Choose(mode, false), rig.Player.lastScoreClass);
        }

        [Fact]
        public void A_notation_button_in_the_page_view_brings_back_the_one_line_player()
        {
            using var rig = new PlayerRig();
            rig.Player.ButtonControl("cakanqupu");
            // The page view loads its score about a second after the press. Waiting 1.1 s lets
            // that load finish, so the notation button acts on a settled page view.
            rig.RunFor(1.1f);
            rig.Player.ButtonControl("shoudiaojp");
            Assert.False(ScenePublicVar.allstaff);
            Assert.Equal(ScoreClass.OveParse3, rig.Player.lastScoreClass);
            Assert.True(rig.Find("playui").activeSelf);
            Assert.False(rig.Find("cakanqupuback").activeSelf);
            Assert.Equal(ScreenOrientation.Landscape, rig.Turns.Last());
            Assert.Equal(Quorin.Host.Scene.SceneMath.Euler(90, 0, 0), rig.Player.playCam.gameObject.localRotation);
        }

        [Fact]
        public void The_page_view_and_back()
        {
            using var rig = new PlayerRig();
            var cam = rig.Player.playCam.gameObject;
            rig.Player.ButtonControl("cakanqupu");
            Assert.True(ScenePublicVar.allstaff);
            Assert.Equal(ScreenOrientation.Portrait, rig.Turns.Last());
            Assert.Equal(System.Numerics.Quaternion.Identity, cam.localRotation);
            // Read after the press, so it measures only the delayed load. The load must fall
            // between 0.9 s and 1.1 s, while the flag, the screen turn and the camera rotation are
            // already in place.
            int loads = rig.Loads;
            rig.RunFor(0.9f);
            Assert.Equal(loads, rig.Loads);
            rig.RunFor(0.2f);
            Assert.Equal(loads + 1, rig.Loads);
            Assert.Equal(ScoreClass.OveParse2, rig.Player.lastScoreClass);
            // the view starts at the first page's top: its first staff a page headroom below the view's top
            var view = Quorin.Render.ScoreCamera.cam.OrthoWorldRect();
            // W is the top edge of the camera's world rectangle, compared to one decimal place.
            Assert.Equal(OveData.PageData[0].upY + Quorin.Render.ScoreCamera.PageHeadroom, view.W, 1);

            rig.Player.ButtonControl("cakanqupuback");
            Assert.False(ScenePublicVar.allstaff);
            Assert.Equal(ScreenOrientation.Landscape, rig.Turns.Last());
            Assert.Equal(Quorin.Host.Scene.SceneMath.Euler(90, 0, 0), cam.localRotation);
            // The way back has its own delayed load, which makes two since the count was read. It
            // must use OveParse again, not the page view's OveParse2.
            rig.RunFor(1.1f);
            Assert.Equal(loads + 2, rig.Loads);
            Assert.Equal(ScoreClass.OveParse, rig.Player.lastScoreClass);
        }

        [Fact]
        public void The_style_screen_and_its_way_back()
        {
            using var rig = new PlayerRig();
            rig.Player.ButtonControl("kuozhanjiezou");
            Assert.True(ScenePublicVar.allstaff);
            Assert.Equal(ScreenOrientation.Portrait, rig.Turns.Last());
            int loads = rig.Loads;
            // Called before any frame has run, so the return must undo the panels, the flag and
            // the orientation by itself. One single load may follow in the next 1.1 s.
            rig.Player.Heidkuozhan();
            Assert.False(ScenePublicVar.allstaff);
            Assert.Equal(ScreenOrientation.Landscape, rig.Turns.Last());
            Assert.False(rig.Find("kuozhangPanel").activeSelf);
            Assert.True(rig.Find("UI").activeSelf);
            Assert.True(rig.Find("playui").activeSelf);
            Assert.False(rig.Find("cakanqupuback").activeSelf);
            rig.RunFor(1.1f);
            Assert.Equal(loads + 1, rig.Loads);
            Assert.False(rig.Player.isPlaying);
        }

        [Fact]
        public void Tempo_slider_and_the_original_tempo()
        {
            using var rig = new PlayerRig();
            var slider = rig.Find("suduSlider").GetComponent<UiSlider>();
            // A value of -6 must arrive as -2, so there is a lower limit between the slider and
            // speedByMe, while 4.5 passes unchanged.
            slider.value = -6;
            rig.Player.ButtonControl("suduSlider");
            Assert.Equal(-2f, rig.Player.speedByMe, 4);
            slider.value = 4.5f;
            rig.Player.ButtonControl("suduSlider");
            Assert.Equal(4.5f, rig.Player.speedByMe, 4);
            // The reset must write both sides. If only speedByMe went to 0, the slider would go on
            // showing 4.5.
            rig.Player.ButtonControl("yuansudu");
            Assert.Equal(0f, rig.Player.speedByMe);
            Assert.Equal(0f, slider.value);
        }

        [Fact]
        public void Hand_buttons_toggle_and_colour_their_text_and_with_both_off_every_note_sounds()
        {
            using var rig = new PlayerRig();
            // Many buttons have a child named "Text", so the label is looked up below its own
            // button and not in the whole scene.
            var Text = (string b) => ScreenText.ColorOf(rig.Find(b).FindChild("Text"));
            Assert.Equal(PlayerUi.HandOn, Text("zuoshou"));
            rig.Player.ButtonControl("zuoshou");
            rig.Player.ButtonControl("youshou");
            Assert.False(rig.Player.left);
            Assert.False(rig.Player.right);
            Assert.Equal(PlayerUi.HandOff, Text("zuoshou"));
            Assert.Equal(PlayerUi.HandOff, Text("youshou"));
            // Setting the flag directly skips the one-second delay of the play button.
            rig.Player.isPlaying = true;
            for (int i = 0; i < 400; i++) rig.Player.Drum("");
            // 144 is the note-on status. Take(MidiEventIndex) keeps the events already passed, and
            // finding tracks 0 and 1 among them makes sure that both hands had notes to play.
            var tracks = OveData.MidiEvList.Take(rig.Player.MidiEventIndex).Where(e => e.eventType == 144).Select(e => e.track).Distinct().ToList();
            Assert.Contains(0, tracks);
            Assert.Contains(1, tracks);
            // Equal counts mean that no passed note was held back. With both hands off, a plain
            // filter by hand would send none.
            Assert.Equal(OveData.MidiEvList.Take(rig.Player.MidiEventIndex).Count(e => e.eventType == 144),
                rig.Host.Calls.Count(c => c.StartsWith("SendMidi(144,")));
            rig.Player.ButtonControl("youshou");
            Assert.True(rig.Player.right);
            Assert.Equal(PlayerUi.HandOn, Text("youshou"));
        }

        [Fact]
        public void The_device_button_shows_the_BLE_panel_and_scans_once()
        {
            using var rig = new PlayerRig();
            var ble = Ble.Install();
            rig.Player.ButtonControl("lianjieshebei");
            Assert.True(ble.Shown);
            Assert.Equal(ScreenOrientation.Portrait, rig.Turns.Last());
            // Hiding the panel between the presses makes the second one a real reopening, yet the
            // scan request must still appear only once in total.
            ble.Hide();
            rig.Player.ButtonControl("lianjieshebei");
            Assert.Single(rig.Host.Calls, c => c == "starBle()");
        }

        [Fact]
        public void Opening_the_preset_panel_sends_the_preset_a_tenth_of_a_second_later()
        {
            using var rig = new PlayerRig();
            // KeyboardModel is a static delegate and the sender is shared, so both are restored in
            // the finally block even when an assertion fails. Otherwise later tests would start
            // with pending data and the wrong model.
            var saved = MusicPlay.KeyboardModel;
            MusicPlay.KeyboardModel = () => 1;
            PresetSender.ResetForTests();
            try
            {
                rig.Player.ButtonControl("yushe");
                Assert.Equal(0, PresetSender.Shared.Pending);
                // 0.15 s clears the delay of a tenth of a second. Nothing may be pending before
                // that, and the panel's labels are filled by then.
                rig.RunFor(0.15f);
                Assert.Equal(17, PresetSender.Shared.Pending);
                Assert.Equal("D", ScreenText.Get(rig.Find("chord11").FindChild("Text")));
                Assert.StartsWith("调：1=C，八度：0，速度：", ScreenText.Get(rig.Find("other")));
                rig.Player.ButtonControl("yushe");   // closing sends nothing more
                // Waits as long as after the opening, so a send queued by the closing press would
                // show up in the count.
                rig.RunFor(0.15f);
                Assert.Equal(17, PresetSender.Shared.Pending);
            }
            finally
            {
                MusicPlay.KeyboardModel = saved;
                PresetSender.ResetForTests();
            }
        }

        [Fact]
        public void Taps_on_the_drawn_buttons_reach_the_right_handler_even_where_names_repeat()
        {
            using var rig = new PlayerRig();
            // Tap takes the first object of that name in the scene, so it suits only names for
            // which the first match is the wanted button.
            rig.Tap("shezhi");
            Assert.True(rig.Find("moreset").activeSelf);
            rig.Tap("xieyiyinsi");                 // a settings button that belongs to the agreement dialog
            Assert.True(rig.Player.xieyiobj.activeSelf);
            rig.Tap("chakanxieyi");
            Assert.True(rig.Player.scrollViewxieyi.activeSelf);
            Assert.StartsWith("用户协议", ScreenText.Get(rig.Find("Textxieyi")));
            // "out" of the text view hides it; "out" of the settings quits
            rig.Player.scrollViewxieyi.FindChild("out").GetComponent<UiButton>().Click();
            Assert.False(rig.Player.scrollViewxieyi.activeSelf);
            Assert.Equal(0, rig.Quits);
            // Starts from the settings panel, because a search of the whole scene for "out" could
            // return the button of the text view.
            rig.Player.moreset.FindChild("out").GetComponent<UiButton>().Click();
            Assert.Equal(1, rig.Quits);
            rig.Tap("tuichu");
            Assert.Equal(2, rig.Quits);
        }

        [Fact]
        public void The_agreement_text_fits_its_content_and_starts_at_the_top()
        {
            using var rig = new PlayerRig();
            rig.Player.XieYiDialogBtn("xieyiyinsi");
            rig.Player.XieYiDialogBtn("chakanyinsi");
            var text = rig.Find("Textxieyi").GetComponent<UiText>();
            Assert.StartsWith("隐私政策", text.text);
            Assert.DoesNotContain(" ", text.text);
            var content = rig.Find("Contentxieyi");
            // The content is 50 units taller than the text needs, and its height has to be worked
            // out again from the text that was put in.
            Assert.Equal(text.preferredHeight + 50, content.GetComponent<RectTransform>().sizeDelta.Y, 2);
            Assert.True(text.Lines().Count > 5);
            // Imitates a reader who has scrolled down. Opening the other text must set the offset
            // back to 0, or it would appear part-way through.
            content.localPosition = new System.Numerics.Vector3(0, 300, 0);
            rig.Player.XieYiDialogBtn("chakanxieyi");
            Assert.Equal(0, content.localPosition.Y);
            // Agreeing closes the dialog and also writes "OK" to the configuration file in the
            // rig's own data folder.
            rig.Player.XieYiDialogBtn("tongyi");
            Assert.False(rig.Player.xieyiobj.activeSelf);
            Assert.Equal("OK", File.ReadAllText(Path.Combine(rig.Data, MusicPlay.ConfigFileName)));
        }

        [Fact]
        public void Host_messages()
        {
            using var rig = new PlayerRig();
            // Send only queues, and Deliver hands the messages to the registered player. The three
            // together may leave one host call, control change 7 (channel volume) with value 120.
            HostMessages.Send("MusicPlay", "SoundOK", "");
            HostMessages.Send("MusicPlay", "AutoUSBmidi", "");
            HostMessages.Send("MusicPlay", "AppQuit", "");
            HostMessages.Deliver();
            Assert.Equal(new[] { "SendMidi(176,7,120)" }, rig.Host.Calls);
            Assert.Equal(0, rig.Quits);        // quitting waits for the next frame step
            rig.RunFor(0.02f);
            Assert.Equal(1, rig.Quits);

            // the first start configures once; with the flag file there nothing happens
            HostMessages.Send("MusicPlay", "Checkfirst", "");
            // Both messages go out in one delivery, so the second must already be stopped by what
            // the first one did. A single dialog is expected.
            HostMessages.Send("MusicPlay", "Checkfirst", "");
            HostMessages.Deliver();
            Assert.Equal(new[] { "首次启动，正在配置音源，配置完成后需要重新启动APP" }, rig.Host.Dialogs);
            // The closing dialog comes about three seconds after the first one, so the run goes
            // slightly beyond that.
            rig.RunFor(3.1f);
            Assert.Equal("配置完成，请重启APP", rig.Host.Dialogs.Last());
            Assert.Equal("OK", File.ReadAllText(Path.Combine(rig.Data, MusicPlay.ConfigFileName)));
        }

        [Fact]
        public void The_keyboards_notes_arrive_as_a_host_message()
        {
            using var rig = new PlayerRig();
            rig.Player.gentanIndex = 0;
            rig.Player.FindNoteOn();
            var first = rig.Player.currentMidi.Select(i => OveData.MidiEvList[i].vaule1).ToList();
            Assert.NotEmpty(first);
            // The whole group goes out as one unspaced hex text with three bytes for each note.
            // Note 60, for instance, becomes "903C40".
            HostMessages.Send("MusicPlay", "ReceiveBleMidi", string.Concat(first.Select(n => $"90{n:X2}40")));
            HostMessages.Deliver();
            Assert.NotEmpty(rig.Player.currentMidi);
            // The list would also be filled if nothing had matched. A start time above 0 shows
            // that the cursor has moved on to a later group.
            Assert.True(OveData.MidiEvList[rig.Player.currentMidi[0]].startTime > 0);
        }
    }
}
