/*
 * Feeds pointer positions to the player's PosIndex and checks what they lead to: seeks, key
 * lights, camera moves, page turns and channel messages sent again. The two flags after the
 * position mean finger down and finger up; both false is a finger still on the screen. Whether a
 * touch lies over the interface comes from the static MusicPlay.PointerOverUi, which the
 * constructor replaces and Dispose restores. Tests that turn on the page layout also rely on
 * Dispose to switch it off and clear the pages.
 */
using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Player;
using Quorin.Render;
using Quorin.Tests.PlayerLoadAndClock;
using Quorin.Tests.ScoreContainers;
using static Quorin.Tests.PlayerLoadAndClock.PlayerTestBed;

namespace Quorin.Tests.PlayerControls
{
    /// <summary>Touches on the score area (pixels, origin bottom left) and the channel state sent again after a seek.</summary>
    [Collection("static state")]
    public class TouchTests : IDisposable
    {
        /// <summary>
        /// Taken before the constructor replaces the delegate. Dispose restores it, and the
        /// whole-screen test puts it back early to use the real check.
        /// </summary>
        readonly Func<Vector2, bool> savedOverUi = MusicPlay.PointerOverUi;
        bool overUi;

        /// <summary>
        /// The lambda reads the field at each call, so a test can move the finger onto the
        /// interface between two touches by setting overUi.
        /// </summary>
        public TouchTests() => MusicPlay.PointerOverUi = _ => overUi;

        public void Dispose()
        {
            MusicPlay.PointerOverUi = savedOverUi;
            ScenePublicVar.allstaff = false;
            OveData.PageData = new List<Page>();
        }

        /// <summary>
        /// Three groups at x 100, 200 and 300. They begin at event indexes 0, 2 and 4; the first
        /// two have a note for each hand, and index 5 is only a note-off. The tests below read
        /// their expected indexes and ticks from this layout.
        /// </summary>
        static PlayerTestBed Score() => new PlayerTestBed(tempo: 120).Events(
            On(0, 60, 0, x: 100), On(0, 48, 1, x: 100), On(480, 62, 0, x: 200), On(480, 50, 1, x: 200),
            On(960, 64, 0, x: 300), Off(1400, 64));

        /// <summary>
        /// Finger down and up at the same point, so no distance is covered that could count as a
        /// drag or a swipe.
        /// </summary>
        static void Tap(MusicPlay p, float x, float y = 400)
        {
            p.PosIndex(new Vector2(x, y), true, false);
            p.PosIndex(new Vector2(x, y), false, true);
        }

        [Fact]
        public void A_tap_while_playing_seeks_to_the_tapped_note_stops_with_all_sound_off_and_lights_its_group()
        {
            var bed = Score();
            bed.Player.isPlaying = true;
            Tap(bed.Player, 190);
            Assert.Equal(2, bed.Player.MidiEventIndex);
            Assert.Equal(480f, bed.Player.MidiTime);
            Assert.False(bed.Player.isPlaying);
            Assert.False(bed.Player.touched);
            // Controller 120 is All Sound Off in the MIDI standard; without it, notes begun by the
            // playback would have no note-off to end them.
            Assert.Contains("SendMidi(176,120,0)", bed.Host.Calls);
            // These are indexes into the event list, not keys: events 2 and 3 are the notes 62 and
            // 50 at tick 480. In the lights, 1 marks the right hand (track 0) and 2 the left
            // (track 1).
            Assert.Equal(new[] { 2, 3 }, bed.Player.currentMidi);
            Assert.Equal(new[] { (62, 1), (50, 2) }, bed.FlushKeyLights());
        }

        [Fact]
        public void The_lights_of_the_group_a_tap_while_playing_awaits_stay_on_after_playback_stops()
        {
            var bed = Score();
            bed.Player.isPlaying = true;
            bed.Player.Send2BLE(new byte[] { 0x90, 70, 80 }, 1); // a note of the playback still lit
            Tap(bed.Player, 190);
            Assert.Equal(new[] { (70, 1), (62, 1), (50, 2) }, bed.FlushKeyLights());
            // Only key 70 goes out, because 62 and 50 belong to the group the player now waits
            // for. The second call sends nothing, which shows that 70 is no longer counted as lit.
            bed.Player.KeyLightsAfterStop();
            Assert.Equal(new[] { (70, 0) }, bed.FlushKeyLights());
            bed.Player.KeyLightsAfterStop();
            Assert.Empty(bed.FlushKeyLights());
        }

        [Fact]
        public void A_new_tap_turns_the_awaited_key_lights_off_first()
        {
            var bed = Score();
            Tap(bed.Player, 90);
            bed.FlushKeyLights();
            Tap(bed.Player, 290);
            // Order matters here: the old group's offs come before the new on, so a key shared by
            // both groups would end up lit.
            Assert.Equal(new[] { (60, 0), (48, 0), (64, 1) }, bed.FlushKeyLights());
            Assert.DoesNotContain("SendMidi(176,120,0)", bed.Host.Calls); // not playing: no all-off
        }

        [Fact]
        public void A_tap_right_of_the_last_note_seeks_to_the_last_note_on_and_lights_nothing()
        {
            var bed = Score();
            Tap(bed.Player, 1000);
            // Index 4 is the last note-on; the note-off at index 5 is not a target for a seek. No
            // group is awaited afterwards, so currentMidi is empty.
            Assert.Equal(4, bed.Player.MidiEventIndex);
            Assert.Equal(960f, bed.Player.MidiTime);
            Assert.Empty(bed.Player.currentMidi);
            Assert.Empty(bed.FlushKeyLights());
        }

        /// <summary>
        /// A drag counts only beyond 200 pixels, and each event then moves the camera by dx / 50
        /// cut toward zero: 201 gives 4, 260 gives 5, and exactly 200 gives 0.
        /// </summary>
        [Theory]
        [InlineData(250, 5)]
        [InlineData(200, 0)]
        [InlineData(201, 4)]
        [InlineData(-250, -5)]
        [InlineData(-199, 0)]
        [InlineData(-260, -5)]
        public void A_long_horizontal_drag_moves_the_score_camera_on_every_event(int dx, int perEvent)
        {
            var bed = Score();
            ScoreCamera.EnsureCamera();
            float x0 = ScoreCamera.GetCamPosX().X;
            bed.Player.PosIndex(new Vector2(500, 400), true, false);
            // The position stays the same for all three events, yet each one moves the camera
            // again. The distance is measured from where the finger went down, so holding it still
            // keeps the score scrolling.
            for (int i = 0; i < 3; i++) bed.Player.PosIndex(new Vector2(500 + dx, 400), false, false);
            Assert.Equal(x0 + 3 * perEvent, ScoreCamera.GetCamPosX().X, 3);
            Assert.True(bed.Player.touched);
        }

        /// <summary>
        /// Page centres lie 1000 apart, at 500, 1500 and 2500 for the three pages. A swipe to the
        /// left goes to the next page and one to the right goes back, so -150 from 500 ends at
        /// 1500.
        /// </summary>
        [Theory]
        [InlineData(500, 150, 0, 500)]    // first page: a swipe to the right does nothing
        [InlineData(500, -150, 0, 1500)]
        [InlineData(2500, -150, 0, 2500)] // last page: a swipe to the left does nothing
        [InlineData(2500, 150, 0, 1500)]
        [InlineData(1500, 90, 0, 1500)]   // too short
        public void Page_swipes(float camX, float dx, float dy, float expectedX)
        {
            var bed = Score();
            ScenePublicVar.allstaff = true;
            OveData.PageData = new List<Page> { new Page(1, 2), new Page(1, 2), new Page(1, 2) };
            ScoreCamera.EnsureCamera();
            var cam = ScoreCamera.cam.gameObject;
            cam.localPosition = new Vector3(camX, 600, 0);
            bed.Player.PosIndex(new Vector2(600, 500), true, false);
            bed.Player.PosIndex(new Vector2(600 + dx, 500 - dy), false, true);
            // The page turn is animated; advancing the tweens by a whole second brings the camera
            // to its end position before it is read.
            Tween.UpdateAll(1f);
            Assert.Equal(expectedX, cam.localPosition.X, 3);
            Assert.Equal(0, bed.Player.MidiEventIndex); // no seek in the page layout
        }

        [Fact]
        public void A_vertical_drag_in_the_page_layout_scrolls_within_its_range()
        {
            var bed = Score();
            ScenePublicVar.allstaff = true;
            OveData.PageData = new List<Page> { new Page(1, 2) };
            ScoreCamera.EnsureCamera();
            var cam = ScoreCamera.cam.gameObject;
            cam.localPosition = new Vector3(500, 600, 0);
            bed.Player.PosIndex(new Vector2(600, 700), true, false);
            bed.Player.PosIndex(new Vector2(620, 400), false, true);   // finger up the screen by 300: dy = 300
            Tween.UpdateAll(1f);
            // The camera ends 300 above its start of 600, the same number as the pixels dragged.
            // The move is a tween here too, hence the update before the check.
            Assert.Equal(900, cam.localPosition.Y, 3);
        }

        [Fact]
        public void Nothing_happens_in_the_waterfall_view_over_the_interface_or_before_a_score()
        {
            var bed = Score();
            bed.Player.isPubuliu = 1;
            Tap(bed.Player, 190);
            // The same tap seeks to index 2 in the normal view, so an index still at 0 shows that
            // the touch was ignored.
            Assert.Equal(0, bed.Player.MidiEventIndex);

            bed.Player.isPubuliu = 0;
            overUi = true;
            Tap(bed.Player, 190);
            Assert.Equal(0, bed.Player.MidiEventIndex);
            Assert.False(bed.Player.touched);

            overUi = false;
            var empty = new PlayerTestBed().Events();
            Tap(empty.Player, 190);
            Assert.False(empty.Player.touched);
        }

        [Fact]
        public void A_drag_that_ends_on_the_interface_is_over_without_seeking()
        {
            var bed = Score();
            bed.Player.PosIndex(new Vector2(190, 400), true, false);
            overUi = true;
            bed.Player.PosIndex(new Vector2(190, 60), false, true);
            // The finger-up has to end the touch even over the interface; otherwise the player
            // would go on treating the finger as down.
            Assert.False(bed.Player.touched);
            Assert.Equal(0, bed.Player.MidiEventIndex);
        }

        [Fact]
        public void Seeking_resends_the_latest_of_each_channel_message_type()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(
                Cc(0, 0xB0, 7, 100), Cc(0, 0xC0, 5, 0), Cc(0, 0xB1, 7, 90), On(0, 60, x: 100),
                Cc(200, 0xB0, 64, 127), Cc(300, 0xE0, 0, 64), On(480, 62, x: 200), Cc(500, 0xC0, 9, 0), On(960, 64, x: 300), Off(1400, 64));
            Tap(bed.Player, 190);
            // Index 6 is the note at tick 480. The change to program 9 at tick 500 comes after it,
            // so the earlier program 5 is the one sent.
            Assert.Equal(6, bed.Player.MidiEventIndex);
            var synth = bed.Host.Calls.Where(c => c != "SendMidi(176,120,0)").ToList();
            // latest first: pitch bend, the pedal (not the volume of the same channel), channel 2's volume, program 5
            Assert.Equal(new[] { "SendMidi(224,0,64)", "SendMidi(176,64,127)", "SendMidi(176,7,90)", "SetProgramSelect(0,0,5)" }, synth);
        }

        /// <summary>
        /// Builds any channel message, not just controllers: type is the whole status byte, with
        /// the channel in its low four bits.
        /// </summary>
        static MidEvent Cc(int tick, int type, int d1, int d2) =>
            new MidEvent { eventType = (byte)type, startTime = tick, vaule1 = d1, vaule2 = d2 };

        /// <summary>
        /// The search runs backwards from the position, which is itself included, and keeps the
        /// first event it meets of each type. From 3 it finds the B0 at index 3 and then the C0 at
        /// index 2. Note-ons (90), F0 and FF are passed over, and a position past the end, such as
        /// 100, starts at the last event.
        /// </summary>
        [Theory]
        [InlineData(9, "E0 C0 A0 D0 B0")]
        [InlineData(3, "B0 C0")]
        [InlineData(0, "B0")]
        [InlineData(100, "E0 C0 A0 D0 B0")]
        public void The_chase_takes_the_latest_event_of_each_type_byte(int position, string types)
        {
            var list = new List<MidEvent>
            {
                Cc(0, 0xB0, 7, 1), Cc(0, 0x90, 60, 80), Cc(0, 0xC0, 1, 0), Cc(0, 0xB0, 10, 2), Cc(0, 0xD0, 5, 0),
                Cc(0, 0xA0, 60, 3), Cc(0, 0xF0, 0, 0), Cc(0, 0xFF, 120, 0), Cc(0, 0xC0, 2, 0), Cc(0, 0xE0, 0, 70),
            };
            var got = Quorin.Player.ControllerChase.Latest(list, position);
            Assert.Equal(types, string.Join(" ", got.Select(e => e.eventType.ToString("X2"))));
            // The second C0 stands at index 8 and the second B0 at index 3, so from those
            // positions on the later values 2 and 10 must win over 1 and 7.
            if (position >= 8) Assert.Equal(2, got.First(e => e.eventType == 0xC0).vaule1);
            if (position >= 3) Assert.Equal(10, got.First(e => e.eventType == 0xB0).vaule1);
            Assert.Empty(Quorin.Player.ControllerChase.Latest(new List<MidEvent>(), 3));
        }

        [Fact]
        public void On_the_whole_screen_taps_on_the_interface_do_not_seek_and_taps_on_the_score_do()
        {
            // Undoes the constructor's replacement, so that the real hit test decides what lies
            // under the finger.
            MusicPlay.PointerOverUi = savedOverUi;
            using var rig = new PlayerRig();
            var play = Quorin.Host.UI.UiLayout.ScreenRectOf(rig.Find("bofang")).Value;
            // Layout rectangles are measured from the top of the screen and touches from the
            // bottom, so the y of the button's centre is turned over.
            var onButton = new Vector2(play.x + play.width / 2, Screen.height - (play.y + play.height / 2));
            Assert.True(rig.Player.IsPointerOverUIObject(onButton));
            Tap(rig.Player, onButton.X, onButton.Y);
            Assert.Equal(0, rig.Player.MidiEventIndex);

            var onScore = new Vector2(Screen.width / 2, Screen.height - 200);
            Assert.False(rig.Player.IsPointerOverUIObject(onScore));
            Tap(rig.Player, onScore.X, onScore.Y);
            Assert.True(rig.Player.MidiEventIndex > 0);
            Assert.NotEmpty(rig.Player.currentMidi);
        }

        [Fact]
        public void In_the_right_hand_zoom_view_a_drag_pans_the_play_camera_within_the_keyboard()
        {
            MusicPlay.PointerOverUi = _ => false;
            using var rig = new PlayerRig();
            rig.Player.isPubuliu = 3;
            var cam = rig.Player.playCam.gameObject;
            rig.Player.playCam.orthographicSize = 0.1f;
            cam.localPosition = new Vector3(0, 3, 0);
            rig.Player.PosIndex(new Vector2(600, 400), true, false);
            rig.Player.PosIndex(new Vector2(750, 400), false, false);
            // The camera moves against the finger: 150 pixels to the right shift it by 0.005 to
            // the left, and dragging back brings it to 0.
            Assert.Equal(-0.005f, cam.localPosition.X, 5);
            rig.Player.PosIndex(new Vector2(450, 400), false, false);
            Assert.Equal(0f, cam.localPosition.X, 5);
            rig.Player.PosIndex(new Vector2(450, 400), false, true);

            // a finger that went down low (on the keys) does not pan
            rig.Player.PosIndex(new Vector2(600, 200), true, false);
            // The same 150-pixel move shifted the camera above. Only the height differs, 200
            // instead of 400, so the starting height alone must stop the pan.
            rig.Player.PosIndex(new Vector2(750, 200), false, false);
            Assert.Equal(0f, cam.localPosition.X, 5);
        }
    }
}
