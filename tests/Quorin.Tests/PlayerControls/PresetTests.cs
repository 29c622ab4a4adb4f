/*
 * Checks a score's preset at three points: the hex commands written, the state the simulated
 * keyboard decodes from them, and the texts on the panel. The first class sets ScenePublicVar and
 * sends through PresetRig; the second connects through the desktop host and presses the player's
 * own buttons. Both use static settings, the static sender and the static host platform, so they
 * share the "static state" collection, whose tests xUnit does not run in parallel with each other.
 */
using Quorin.Core;
using Quorin.Host.Link;

namespace Quorin.Tests.PlayerControls
{
    /// <summary>The score's preset as the simulated keyboard receives and decodes it.</summary>
    [Collection("static state")]
    public class PresetTests
    {
        /// <summary>
        /// The chord names expected when the score brings none of its own; index 0 here is pad 1 on
        /// the panel.
        /// </summary>
        static readonly string[] DefaultPads = { "C", "Dm", "Em", "F", "G", "Am", "E", "E7", "G7", "C7", "D" };

        [Fact]
        public void The_defaults_go_out_in_order_with_their_pauses_and_fill_the_panel()
        {
            using var rig = new PresetRig();
            ScenePublicVar.speed = 120;
            var sent = rig.SendPreset();
            // One command for the keys, one for the tempo, two for the rhythm, one for the tone,
            // eleven for the pads and one for the octave make 17.
            Assert.Equal(17, sent.Count);
            Assert.Equal(new[] { "F10400000000", "F10578000000", "F10201080000", "F10205000000", "F10305000000" }, sent.Take(5));
            Assert.Equal("F10700000000", sent.Last());
            Assert.All(sent.Skip(5).Take(11), s => Assert.StartsWith("F101", s));
            Assert.Equal(0, rig.Keyboard.CommandsTooSoon);

            var k = rig.Keyboard.State;
            Assert.Equal((0, 0, 120, 8, 0, 0, 0), (k.keyFirst, k.keySecond, k.tempo, k.rhythmSlots[1], k.currentRhythmSlot, k.currentVoice, k.octaveCode));
            // C major, D minor (type 8, root 2), G7 (type 19, root 0x35)
            Assert.Equal((0, 0), (k.padType[0], k.padRoot[0]));
            Assert.Equal((8, 2), (k.padType[1], k.padRoot[1]));
            // The keyboard state counts pads from 0 and the panel from 1, so index 8 is the G7
            // shown on "chord9".
            Assert.Equal((19, 53), (k.padType[8], k.padRoot[8]));
            Assert.Equal(DefaultPads, Enumerable.Range(1, 11).Select(rig.Pad));
            Assert.Equal("调：1=C，八度：0，速度：120，节奏：8，音色：0", rig.Summary);
            Assert.Empty(rig.Dialogs);
        }

        /// <summary>
        /// Tempo travels as two bytes that add up: 250 goes out as 32 C8 (50 + 200), 399 as C7 C8
        /// (199 + 200), and 200 as 00 C8. The octave shown is badu divided by 12 and cut toward
        /// zero, so 13 shows 1 and -11 shows 0. Octave -1 is sent as code 3, while 1 and 2 are sent
        /// as they are; 36 shows 3 on the panel but goes out as code 0.
        /// </summary>
        [Theory]
        [InlineData(2, "1=D", -12, 96, "F10402020000", "F10560000000", "F10703000000", "-1")]
        [InlineData(0, "1=C", 24, 250, "F10400000000", "F10532C80000", "F10702000000", "2")]
        [InlineData(11, "1=B", 13, 399, "F1040B0B0000", "F105C7C80000", "F10701000000", "1")]
        [InlineData(0, "1=C", -11, 200, "F10400000000", "F10500C80000", "F10700000000", "0")]
        [InlineData(0, "1=C", 36, 0, "F10400000000", "F10500000000", "F10700000000", "3")]
        public void Key_tempo_and_octave(int key, string keyText, int badu, int tempo, string keys, string tempoCmd, string octave, string shown)
        {
            using var rig = new PresetRig();
            (ScenePublicVar.yidiao, ScenePublicVar.yidiaoStr, ScenePublicVar.badu, ScenePublicVar.speed) = (key, keyText, badu, tempo);
            var sent = rig.SendPreset();
            Assert.Equal(keys, sent[0]);
            Assert.Equal(tempoCmd, sent[1]);
            Assert.Equal(octave, sent.Last());
            Assert.Equal($"调：{keyText}，八度：{shown}，速度：{tempo}，节奏：8，音色：0", rig.Summary);
        }

        [Fact]
        public void A_rhythm_above_199_and_a_tone_from_the_score()
        {
            using var rig = new PresetRig();
            (ScenePublicVar.jiezou, ScenePublicVar.yinse) = ("215", "33");
            var sent = rig.SendPreset();
            // The rhythm is split like the tempo: 215 is 0F + C8 (15 + 200), and the second rhythm
            // command carries the C8 again. Tone 33 is 21 in hex.
            Assert.Equal(new[] { "F102010FC800", "F1020500C800", "F10305210000" }, sent.Skip(2).Take(3));
            Assert.Equal(215, rig.Keyboard.State.rhythmSlots[1]);
            Assert.Equal(33, rig.Keyboard.State.currentVoice);
        }

        [Fact]
        public void Without_a_keyboard_that_takes_presets_nothing_is_sent_and_the_panel_still_shows()
        {
            foreach (int model in new[] { -1, 0 })
            {
                // A new rig for each model starts from an empty keyboard log and a newly built
                // panel, so the texts checked below cannot be left over from the previous round.
                using var rig = new PresetRig { Model = model };
                ScenePublicVar.speed = 90;
                Assert.Empty(rig.SendPreset());
                Assert.Equal("C", rig.Pad(1));
                Assert.Equal("D", rig.Pad(11));
                Assert.Equal("调：1=C，八度：0，速度：90，节奏：8，音色：0", rig.Summary);
            }
        }

        [Fact]
        public void Settings_that_cannot_be_sent_leave_out_only_their_commands()
        {
            using var rig = new PresetRig();
            (ScenePublicVar.jiezou, ScenePublicVar.yinse) = ("8a", "");
            ScenePublicVar.chords = new[] { "G", "Xm", "Bb7" };
            var sent = rig.SendPreset();
            // keys, tempo, three pads, octave: the rhythm and the tone are left out
            Assert.Equal(6, sent.Count);
            // A score's own chord list is not topped up from the defaults: with three chords, pads
            // 4 and 5 stay empty. Texts that cannot be encoded are still shown as written.
            Assert.Equal(new[] { "G", "Xm", "Bb7", "", "" }, Enumerable.Range(1, 5).Select(rig.Pad));
            // an unknown root or suffix is sent as code 0 after its message
            Assert.Equal(new[] { "F10100003500", "F10101080000", "F10102003100" }, sent.Skip(2).Take(3));
            // Each chord fails in one half only, and the other half is still sent. Xm keeps its
            // minor type 08 with root 00, and Bb7 keeps its root 31 with type 00. In these
            // commands the third byte is the pad, the fourth the type and the fifth the root.
            Assert.Equal(new[] { "和弦跟音错误：X", "没有找到和弦后缀：b7" }, rig.Dialogs);
            Assert.Contains("调：1=C，八度：0，速度：0，节奏：8a，音色：", rig.Summary);
        }
    }
}

namespace Quorin.Tests.PlayerControls
{
    using Quorin.Host;
    using Quorin.Keyboard;

    /// <summary>The whole road on the desktop host: connect from the player, identification, then the preset panel.</summary>
    [Collection("static state")]
    public class PresetThroughTheDesktopTests
    {
        [Fact]
        public void After_connecting_to_the_simulated_keyboard_the_preset_panel_sends_the_scores_settings()
        {
            using var rig = new PlayerRig();
            var sim = new SimulatedKeyboard();
            // The link is static, so the finally block has to put it back even when an assertion
            // fails.
            var savedLink = KeyboardLink.Current;
            KeyboardLink.Current = sim;
            HostMessages.ClearForTests();
            rig.Player.RegisterHostMessages();
            PresetSender.ResetForTests();
            try
            {
                HostPlatform.Current = new Quorin.Host.Desktop.DesktopHost(new AppSettings());
                var ble = Ble.Install();
                // Steps the player in sixtieths of a second and delivers host messages before each
                // step. The loop ends only because RunFor moves EngineTime.time forward. The last
                // Deliver hands over messages posted during the final step.
                void Frames(float seconds)
                {
                    float end = EngineTime.time + seconds;
                    while (EngineTime.time < end) { HostMessages.Deliver(); rig.RunFor(1f / 60); }
                    HostMessages.Deliver();
                }

                rig.Player.ButtonControl("lianjieshebei");
                Frames(0.1f);
                ble.OnDeviceClick(Quorin.Host.Desktop.DesktopHost.SimulatedDeviceAddress);
                Frames(1.2f);
                // The model has to be known before "yushe" is pressed, since models -1 and 0 send
                // no preset.
                Assert.Equal(1, ble.xinghao);

                rig.Player.ButtonControl("yushe");
                Frames(0.2f);
                // The sender's pauses run in real time, so stepping engine time would not empty
                // its queue; it is pumped against the wall clock instead.
                var until = DateTime.UtcNow.AddSeconds(10);
                while (PresetSender.Shared.Pending > 0 && DateTime.UtcNow < until)
                {
                    PresetSender.Shared.Pump();
                    Thread.Sleep(2);
                }
                var k = sim.State;
                Assert.Equal((ScenePublicVar.yidiao, ScenePublicVar.yidiao), (k.keyFirst, k.keySecond));
                Assert.Equal(0, k.keyFirst);                       // the built-in score is in C (-1 until sent)
                // With integer division the sum is the speed itself, for example 250 % 200 + 250 /
                // 200 * 200 = 50 + 200. It mirrors the two parts in which the tempo is sent.
                Assert.Equal(ScenePublicVar.speed % 200 + ScenePublicVar.speed / 200 * 200, k.tempo);
                Assert.Equal(int.Parse(ScenePublicVar.jiezou), k.rhythmSlots[1]);
                Assert.Equal(0, k.currentRhythmSlot);
                Assert.All(k.padType, t => Assert.True(t >= 0));
                Assert.Equal(0, sim.CommandsTooSoon);
                Assert.Equal(ScenePublicVar.chords[0], ScreenText.Get(rig.Find("chord1").FindChild("Text")));
            }
            finally
            {
                KeyboardLink.Current = savedLink;
                PresetSender.ResetForTests();
                HostMessages.ClearForTests();
            }
        }
    }
}
