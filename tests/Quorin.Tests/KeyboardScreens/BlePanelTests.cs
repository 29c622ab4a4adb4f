/*
 * Checks the Bluetooth panel against a simulated keyboard: connecting, asking for the model,
 * listing devices, and showing or hiding itself. Each test builds its own ScreenRig, acts on the
 * panel directly or through host messages, then moves time on with Frame or Run before looking at
 * the result. The rig records queries, scans, connection attempts and dialogs, and these
 * recordings are cumulative, so counts include what happened earlier in the same test. A xinghao
 * of -1 means that the keyboard has not been identified.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Keyboard;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>
    /// The tests touch static members such as Ble.SetOrientation and ScenePublicVar.bleAdress.
    /// Classes in one xUnit collection do not run in parallel, which keeps them from disturbing
    /// each other.
    /// </summary>
    [Collection("static state")]
    public class BlePanelTests
    {
        [Fact]
        public void A_good_reply_identifies_the_keyboard_and_the_next_step_cancels_the_panels_other_steps_only()
        {
            using var rig = new ScreenRig();
            rig.Sim.RhythmCount = 120;
            rig.Connect();
            Assert.True(rig.Ble.isConnecte);
            Assert.True(rig.Ble.buttonBlue);
            Assert.Equal(ScreenRig.Address, ScenePublicVar.bleAdress);
            bool otherRan = false;
            // An unrelated delayed action, due after 5 seconds, shows whether the panel cancels
            // more than its own pending steps.
            Tramell.QueueOnMainThread(() => otherRan = true, 5f);

            rig.Run(1.1);
            Assert.Single(rig.Queries);
            Assert.Equal(1, rig.Ble.xinghao);
            Assert.Equal(120, rig.Ble.rhyhtmCount);
            // The number is 20 below the reported count: 120 gives 100 here, and 300 gives 280
            // after the reconnection tested further down.
            Assert.Equal(100, rig.Ble.rhyhtmNber);
            Assert.Equal("编号：100", ScreenText.Get(Scene.Find("bianhao").FindChild("Text")));

            // About 7.1 seconds have now passed, beyond both the retry times and the 5-second
            // action. Still one query means that the retries were cancelled; otherRan means that
            // the foreign action was not.
            rig.Run(6);
            Assert.Single(rig.Queries);
            Assert.True(otherRan);
        }

        [Theory]
        [InlineData(IdentityAnswer.Silent)]
        [InlineData(IdentityAnswer.WrongPair)]
        [InlineData(IdentityAnswer.WrongLength)]
        [InlineData(IdentityAnswer.WrongEnd)]
        public void Without_a_valid_reply_three_queries_go_a_second_apart_and_the_model_stays_unknown(IdentityAnswer answer)
        {
            using var rig = new ScreenRig();
            rig.Sim.Answer = answer;
            rig.Connect();
            // Five seconds are more than three queries a second apart need, so a fourth one would
            // be caught by the count.
            rig.Run(5);
            var q = rig.Queries;
            Assert.Equal(3, q.Length);
            Assert.InRange(q[1].t - q[0].t, 0.95, 1.05);
            Assert.InRange(q[2].t - q[1].t, 0.95, 1.05);
            Assert.All(q, w => Assert.True(DeviceQuery.Is(w.bytes)));
            Assert.Equal(-1, rig.Ble.xinghao);
            // Giving up is silent: the connecting message is the only dialog allowed, and no
            // failure is announced.
            Assert.DoesNotContain(rig.Dialogs, d => d != Ble.ConnectingText);
        }

        [Theory]
        [InlineData("F0514B0102007800", "short")]
        [InlineData("zz", "no hex")]
        [InlineData("", "empty")]
        [InlineData("F0514B02030078 00F7 00", "long")]
        public void Malformed_sysex_text_is_dropped(string hex, string why)
        {
            using var rig = new ScreenRig();
            // The text is handed straight to the receiver without a connection. Bad input must
            // neither throw nor change the model from -1; the second argument only labels a
            // failing case.
            rig.Ble.ReceiveBleSysEx(hex);
            Assert.True(rig.Ble.xinghao == -1, why);
        }

        [Fact]
        public void A_model_0_keyboard_is_identified_and_refused_by_the_other_screens()
        {
            using var rig = new ScreenRig();
            rig.Sim.Model = 0;
            rig.Connect();
            rig.Run(1.2);
            // Model 0 is a real answer and must be kept apart from -1, the unknown model. The
            // preset editor and the style screen then each refuse to send with a message of their
            // own.
            Assert.Equal(0, rig.Ble.xinghao);
            rig.Editor.ButtonContor("sendyushe");
            rig.Style.ButtonClick("send");
            Assert.Contains(YuShe.UnsupportedText, rig.Dialogs);
            Assert.Contains("您的琴不支持扩展节奏！", rig.Dialogs);
        }

        [Fact]
        public void After_NotConnected_the_next_connection_identifies_again()
        {
            using var rig = new ScreenRig();
            rig.Connect();
            rig.Run(4);
            Assert.Equal(1, rig.Ble.xinghao);
            HostMessages.Send(Ble.ObjectName, "NotConnected", ScreenRig.DeviceText);
            rig.Frame();
            // Losing the link resets the model, both flags and the connected name, so nothing
            // learned from the old connection remains.
            Assert.Equal(-1, rig.Ble.xinghao);
            Assert.False(rig.Ble.isConnecte);
            Assert.False(rig.Ble.buttonBlue);
            Assert.Equal("", rig.Ble.connectedBleName);

            // The changed count makes a stale result visible: 280 can only come from a second
            // identification. The query total of 2 is one for each connection.
            rig.Sim.RhythmCount = 300;
            rig.Connect();
            rig.Run(1.2);
            Assert.Equal(2, rig.Queries.Length);
            Assert.Equal(280, rig.Ble.rhyhtmNber);
        }

        [Fact]
        public void Device_list_keeps_each_entry_once_and_marks_the_connected_one()
        {
            using var rig = new ScreenRig();
            var ble = rig.Ble;
            // An entry is the name and the address joined by "$". The repeated entry must add no
            // row, so three calls leave two.
            ble.BleDeviceADD("Piano$AA:01");
            ble.BleDeviceADD("Piano$AA:01");
            ble.BleDeviceADD("Other$BB:02");
            Assert.Equal(new[] { "Piano$AA:01", "Other$BB:02" }, ble.bleDevice);
            Assert.Equal(2, ble.UI_VerticalScrol.rows);
            Assert.False(ble.UI_VerticalScrol.moveTop);

            // The connected device is given as the whole entry, and only the cell that matches it
            // is drawn in red.
            ble.IsConnected("Other$BB:02");
            var parent = new SceneObject("list", ble.gameObject);
            var c0 = new SceneObject("c0", parent);
            var c1 = new SceneObject("c1", parent);
            // Filling a cell turns "Piano$AA:01" into the label "Piano  AA:01" and renames the
            // cell object to the address. That name is what a tap passes on, so the renaming is
            // needed for connecting.
            ble.DeviceCell(c0, 0, false);
            ble.DeviceCell(c1, 1, false);
            Assert.Equal("Piano  AA:01", ScreenText.Get(c0.FindChild("Text")));
            Assert.Equal("AA:01", c0.name);
            Assert.Equal("BB:02", c1.name);
            Assert.Equal(Ble.Black, ScreenText.ColorOf(c0.FindChild("Text")));
            Assert.Equal(Ble.Red, ScreenText.ColorOf(c1.FindChild("Text")));

            ble.OnDeviceClick(c0.name);
            Assert.Equal("AA:01", rig.Connects.Last());
            Assert.Equal(Ble.ConnectingText, rig.Dialogs.Last());
        }

        [Theory]
        [InlineData(ScreenRig.Address, true)]
        [InlineData("AA:01", false)]   // a device the host cannot connect
        public void The_connecting_message_closes_when_the_host_answers_and_a_failed_tap_says_so(string address, bool connects)
        {
            using var rig = new ScreenRig();
            // The tap only opens the message. It stays open until the host's answer is handled in
            // the next frame, so the same steps serve both the successful and the failed case.
            rig.Ble.OnDeviceClick(address);
            Assert.Equal(Ble.ConnectingText, rig.Dialogs.Last());
            Assert.Empty(rig.ClosedDialogs);
            rig.Frame();
            Assert.Equal(new[] { Ble.ConnectingText }, rig.ClosedDialogs);
            Assert.Equal(connects, rig.Ble.isConnecte);
            // After a success no further dialog follows, so the connecting text is still the last
            // one; after a failure the failure text comes on top.
            Assert.Equal(connects ? Ble.ConnectingText : Ble.ConnectFailedText, rig.Dialogs.Last());

            // a link lost later is no failed tap: the panel says nothing of it (a screen that was sending does)
            int said = rig.Dialogs.Count;
            HostMessages.Send(Ble.ObjectName, "NotConnected", ScreenRig.DeviceText);
            rig.Frame();
            Assert.Equal(said, rig.Dialogs.Count);
            Assert.Single(rig.ClosedDialogs);
            Assert.False(rig.Ble.isConnecte);
        }

        [Fact]
        public void Reload_clears_the_list_and_the_red_mark_but_keeps_the_connection()
        {
            using var rig = new ScreenRig();
            rig.Connect();
            Assert.Equal(1, rig.Scans);
            // Opening the panel again must not start a second scan, while a reload must: the count
            // goes 1, 1, 2.
            rig.Ble.OpenBle();
            Assert.Equal(1, rig.Scans);
            rig.Ble.ReloadBle();
            Assert.Empty(rig.Ble.bleDevice);
            // Only the name used for the red mark is cleared. The link itself stays up, so
            // isConnecte remains true beside an empty name.
            Assert.Equal("", rig.Ble.connectedBleName);
            Assert.True(rig.Ble.isConnecte);
            Assert.Equal(2, rig.Scans);
            // The new scan delivers its device in the next frame, which is why the list is empty
            // just before it.
            rig.Frame();
            Assert.Single(rig.Ble.bleDevice);
        }

        [Fact]
        public void Show_and_hide_move_the_panel_and_turn_the_screen_only_from_the_player()
        {
            using var rig = new ScreenRig();
            var turns = new List<ScreenOrientation>();
            // Turns are recorded instead of carried out. Show(true) and its Hide add portrait and
            // landscape, while Show(false) and its Hide add nothing, so four calls leave two
            // entries.
            Ble.SetOrientation = turns.Add;
            rig.Ble.gameObject.SetActive(false);
            rig.Ble.Show(true);
            Assert.True(rig.Ble.Shown);
            rig.Ble.Hide();
            Assert.Equal(Ble.HiddenX, rig.Ble.gameObject.localPosition.X);
            rig.Ble.Show(false);
            rig.Ble.Hide();
            Assert.Equal(new[] { ScreenOrientation.Portrait, ScreenOrientation.Landscape }, turns);
            // A hidden panel must still receive host messages, or devices found in the meantime
            // would be missing from its list.
            HostMessages.Send(Ble.ObjectName, "BleDeviceADD", "X$1");
            rig.Frame();
            Assert.Contains("X$1", rig.Ble.bleDevice);
        }
    }
}
