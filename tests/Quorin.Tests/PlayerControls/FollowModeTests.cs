/*
 * Feeds hex MIDI text to the player and checks which notes it waits for, which keys move and which
 * key lights are queued. FindNoteOn gathers the next group of notes into currentMidi;
 * ReceiveBleMidi then removes matching notes, and once the group is empty it searches on, wrapping
 * at the end of the score. Each test gives a PlayerTestBed a short event list, where times are in
 * ticks and track 0 is the right hand and track 1 the left. Hands and view mode must be set before
 * FindNoteOn, since the group is chosen there. FlushKeyLights hands over the queued (note, state)
 * pairs, so tests call it to separate one step's lights from the next.
 */
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Player;
using Quorin.Tests.PlayerLoadAndClock;
using Quorin.Tests.ScoreContainers;
using static Quorin.Tests.PlayerLoadAndClock.PlayerTestBed;

namespace Quorin.Tests.PlayerControls
{
    /// <summary>The practice mode driven by the keyboard's notes as the host passes them in (hex text).</summary>
    [Collection("static state")]
    public class FollowModeTests
    {
        /// <summary>
        /// Two hex digits for each byte: NoteOn(60) gives "90 3C 40". With velocity 0 the same
        /// message means a release.
        /// </summary>
        static string NoteOn(int note, int velocity = 64) => $"90 {note:X2} {velocity:X2}";
        static string NoteOff(int note) => $"80 {note:X2} 00";

        /// <summary>
        /// The moving part of a key is its first child. Its height is 0 at rest and differs from 0
        /// while the key is held.
        /// </summary>
        static float KeyHeight(PlayerTestBed bed, int note) => bed.Player.keyModels[note].children[0].localPosition.Y;

        /// <summary>A bed whose follow cursor stands at the start, with the first group lit and its key lights taken.</summary>
        static PlayerTestBed Awaiting(params MidEvent[] events)
        {
            var bed = new PlayerTestBed(tempo: 120).Events(events);
            // Without this call currentMidi stays empty. It also queues the group's lights, which
            // remain queued until a test flushes them.
            bed.Player.FindNoteOn();
            return bed;
        }

        /// <summary>
        /// currentMidi holds indices into OveData.MidiEvList, so the notes read here depend on the
        /// list that is current at the time of the call.
        /// </summary>
        int[] Awaited(PlayerTestBed bed) => bed.Player.currentMidi.Select(i => OveData.MidiEvList[i].vaule1).ToArray();

        [Fact]
        public void A_chord_is_awaited_note_by_note_and_the_last_note_brings_on_the_next_group()
        {
            var bed = Awaiting(On(0, 60), On(0, 64), On(0, 67), On(480, 62, x: 40), Off(900, 62));
            Assert.Equal(new[] { 60, 64, 67 }, Awaited(bed));
            Assert.Equal(new[] { (60, 1), (64, 1), (67, 1) }, bed.FlushKeyLights());

            // The notes come in a different order from the score, and the lights go off in the
            // order played: 64, then 60. Note 67 keeps its colour because it is still awaited.
            bed.Player.ReceiveBleMidi(NoteOn(64) + " " + NoteOn(60));
            Assert.Equal(new[] { 67 }, Awaited(bed));
            Assert.Equal(MusicPlay.RightHandColor, bed.Player.KeyColor(67));
            Assert.Equal(MusicPlay.RestColor(60), bed.Player.KeyColor(60));
            Assert.Equal(new[] { (64, 0), (60, 0) }, bed.FlushKeyLights());

            // The last note empties the group and the search runs within the same call. So light
            // 67 goes off before 62 comes on, the time jumps to 480, and the cursor stands at
            // index 3, the event of note 62.
            bed.Player.ReceiveBleMidi(NoteOn(67));
            Assert.Equal(new[] { 62 }, Awaited(bed));
            Assert.Equal(new[] { (67, 0), (62, 1) }, bed.FlushKeyLights());
            Assert.Equal(480f, bed.Player.MidiTime);
            Assert.Equal(3, bed.Player.gentanIndex);
            // The waterfall is shifted by bujing for each tick. Where the bed has no waterfall
            // object, the fallback equals the expected value.
            Assert.Equal(-bed.Player.bujing * 480, bed.Player.waterfall?.localPosition.Z ?? -bed.Player.bujing * 480, 6);
        }

        /// <summary>
        /// With both hands off, neither is filtered out, so 60 and 48 are awaited together and 50
        /// follows. With only the left hand on, 60 is passed over and the groups are 48 and then
        /// 50.
        /// </summary>
        [Theory]
        [InlineData(true, false, new[] { 60 }, new[] { 64 })]   // the left hand's 48 and 50 are skipped
        [InlineData(false, true, new[] { 48 }, new[] { 50 })]
        [InlineData(false, false, new[] { 60, 48 }, new[] { 50 })]
        public void The_hand_buttons_choose_what_is_awaited(bool right, bool left, int[] first, int[] second)
        {
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60, 0), On(0, 48, 1), On(480, 50, 1), On(960, 64, 0), Off(1400, 64));
            // Set before FindNoteOn, which picks the group by hand. That is why this test does not
            // use Awaiting, where the search has already run.
            bed.Player.right = right;
            bed.Player.left = left;
            bed.Player.FindNoteOn();
            Assert.Equal(first, Awaited(bed));
            foreach (var n in first) bed.Player.ReceiveBleMidi(NoteOn(n));
            Assert.Equal(second, Awaited(bed));
        }

        [Theory]
        [InlineData("90 3C 40 00", new[] { 60, 64 }, new int[0])]          // 4 bytes: ignored entirely
        [InlineData("90 3C 40 90 40 40", new[] { 62 }, new[] { 60, 64 })]  // 6 bytes: two messages, the group is complete
        [InlineData("90 3C 00", new[] { 60, 64 }, new int[0])]             // velocity 0 is a release
        [InlineData("91 3C 40", new[] { 64 }, new[] { 60 })]               // any channel
        [InlineData("90 3E 40", new[] { 60, 64 }, new[] { 62 })]           // a wrong note presses its key only
        [InlineData("B0 40 7F", new[] { 60, 64 }, new int[0])]             // not a note
        [InlineData("zz", new[] { 60, 64 }, new int[0])]                   // not hex
        public void Incoming_messages(string hex, int[] stillAwaited, int[] pressed)
        {
            // Two notes form the group, so one right note leaves the other awaited, and only the
            // six-byte case moves on to 62.
            var bed = Awaiting(On(0, 60), On(0, 64), On(480, 62), Off(900, 62));
            bed.Player.ReceiveBleMidi(hex);
            Assert.Equal(stillAwaited, Awaited(bed));
            // Goes through all 88 keys, so a message that moved a neighbouring key would fail as
            // well.
            for (int n = 21; n <= 108; n++)
                Assert.Equal(pressed.Contains(n) ? FollowMode.PressDepth(n) : 0f, KeyHeight(bed, n));
        }

        [Fact]
        public void The_keyboards_bytes_reach_follow_mode_through_the_hosts_split_into_messages()
        {
            var bed = Awaiting(On(0, 60), On(0, 64), On(0, 67), On(480, 62), Off(900, 62));
            HostMessages.ClearForTests();
            // Delivery finds the player only after it has registered. The message store is static,
            // so it is cleared before and after the test.
            bed.Player.RegisterHostMessages();
            var splitter = new Quorin.Host.Desktop.KeyboardByteSplitter((r, m, a) => HostMessages.Send(r, m, a));
            // a chord with running status, a clock byte in between, then a key released
            splitter.Push(new byte[] { 0x90, 60, 70, 64, 70, 0xF8, 67, 70, 0x80, 60, 0 });
            // The bytes make four messages: note-ons for 60, 64 and 67, the last two borrowing
            // status 0x90, and a release of 60. The chord is therefore complete, key 60 is up
            // again and 67 is still down.
            HostMessages.Deliver();
            Assert.Equal(new[] { 62 }, Awaited(bed));
            Assert.Equal(0f, KeyHeight(bed, 60));
            Assert.Equal(FollowMode.PressDepth(67), KeyHeight(bed, 67));
            HostMessages.ClearForTests();
        }

        [Fact]
        public void Keys_go_down_by_colour_and_come_back_up_on_release()
        {
            var bed = Awaiting(On(0, 60), Off(400, 60));
            // Joined without a space, the text reads "90 3D 4090 3E 40", so the parser must not
            // rely on spaces between messages. Black key 61 and white key 62 move by different
            // amounts.
            bed.Player.ReceiveBleMidi(NoteOn(61) + NoteOn(62));
            Assert.Equal(0.01f, KeyHeight(bed, 61));
            Assert.Equal(0.00071f, KeyHeight(bed, 62));
            // Covers both forms of release: status 80, and a note-on with velocity 0.
            bed.Player.ReceiveBleMidi(NoteOff(61) + NoteOn(62, 0));
            Assert.Equal(0f, KeyHeight(bed, 61));
            Assert.Equal(0f, KeyHeight(bed, 62));
        }

        [Fact]
        public void Stop_ends_the_wait_and_turns_the_awaited_lights_off()
        {
            var bed = Awaiting(On(0, 60), On(0, 64), On(480, 62), Off(900, 62));
            bed.FlushKeyLights();
            bed.Player.ReceiveBleMidi(NoteOn(60));
            // Takes the light-off of note 60, so that the stop is left to account only for 64, the
            // one key still lit.
            bed.FlushKeyLights();
            bed.Player.ButtonControl("tingzhi");
            Assert.Empty(bed.Player.currentMidi);
            Assert.Equal(new[] { (64, 0) }, bed.FlushKeyLights());

            // a new score's reset turns off the keys of the old score's group, not those at the same indices
            bed.Player.FindNoteOn();
            bed.FlushKeyLights();
            // The new list is in place before the reset, with notes 40 and 41 at indices 0 and 1.
            // The lights to turn off are still 60 and 64, so they cannot be looked up through the
            // old indices.
            OveData.MidiEvList = new List<MidEvent> { On(0, 40), On(0, 41), Off(400, 41) };
            bed.Player.ChuShiHua();
            Assert.Equal(new[] { (60, 0), (64, 0) }, bed.FlushKeyLights());
        }

        [Fact]
        public void While_playback_runs_the_keys_move_but_match_nothing()
        {
            var bed = Awaiting(On(0, 60), On(480, 62), Off(900, 62));
            bed.Player.isPlaying = true;
            bed.Player.ReceiveBleMidi(NoteOn(60));
            Assert.Equal(new[] { 60 }, Awaited(bed));
            Assert.Equal(FollowMode.PressDepth(60), KeyHeight(bed, 60));
        }

        [Fact]
        public void A_note_pressed_while_nothing_is_awaited_moves_on_and_a_note_twice_counts_once()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60), On(480, 62), On(480, 65), On(960, 64), Off(1400, 64));
            Assert.Empty(bed.Player.currentMidi);
            // Nothing is awaited, so any note, here 50, starts the search. It goes past the group
            // at tick 0 and stops at 480.
            bed.Player.ReceiveBleMidi(NoteOn(50));
            Assert.Equal(new[] { 62, 65 }, Awaited(bed));
            Assert.Equal(480f, bed.Player.MidiTime);
            // The second 62 finds no match, because the first one removed it. It must neither take
            // 65 nor move the cursor on.
            bed.Player.ReceiveBleMidi(NoteOn(62) + NoteOn(62));
            Assert.Equal(new[] { 65 }, Awaited(bed));
        }

        [Fact]
        public void At_the_end_the_search_wraps_to_the_first_group_and_the_player_returns_to_the_start()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(Bar(-1), On(0, 60), On(480, 62), Off(900, 62));
            // Index 2 is note 62, the last note of the list. Playing it makes the search run off
            // the end and come round to index 1, past the bar event.
            bed.Player.gentanIndex = 2;
            bed.Player.FindNoteOn();
            bed.Player.isPlaying = true;
            bed.Player.isPlaying = false;
            bed.Player.ReceiveBleMidi(NoteOn(62));
            Assert.Equal(new[] { 60 }, Awaited(bed));
            Assert.Equal(1, bed.Player.gentanIndex);
            Assert.Equal(0f, bed.Player.MidiTime);
            Assert.False(bed.Player.isPlaying);
        }

        [Theory]
        [InlineData(true, false)]
        [InlineData(false, true)]
        public void A_score_without_a_selected_note_awaits_nothing_and_does_not_hang(bool right, bool left)
        {
            // The only note belongs to the hand that is switched off: 48 on track 1 for the right,
            // 60 on track 0 for the left. A search that wrapped until it found a match would never
            // end.
            var bed = new PlayerTestBed(tempo: 120).Events(Bar(-1), On(0, left ? 60 : 48, left ? 0 : 1), Off(400, 60));
            bed.Player.right = right;
            bed.Player.left = left;
            bed.Player.gentanIndex = 0;
            bed.Player.ReceiveBleMidi(NoteOn(60));
            // The second press repeats the search from wherever the first one left the cursor.
            bed.Player.ReceiveBleMidi(NoteOn(60));
            Assert.Empty(bed.Player.currentMidi);
        }

        [Fact]
        public void An_empty_score_only_moves_the_keys()
        {
            // With an empty list, both the search and the match must do without reading any event.
            var bed = new PlayerTestBed().Events();
            bed.Player.FindNoteOn();
            bed.Player.ReceiveBleMidi(NoteOn(60));
            Assert.Empty(bed.Player.currentMidi);
            Assert.Equal(FollowMode.PressDepth(60), KeyHeight(bed, 60));
        }

        [Fact]
        public void The_pedal_is_tracked_on_the_way_to_the_next_group()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60), Off(300, 60), Pedal(350, 0), Bar(479), On(480, 62), Off(550, 62), Pedal(600, 100),
                On(960, 64), Off(1400, 64));
            bed.Player.FindNoteOn();
            // Cleared by hand, so that only the walk to the next group could set it again.
            bed.Player.shijiantaban = false;
            // The walk from note 60 passes the pedal-up at 350 and the bar at 479 and stops at
            // index 4, note 62. The next press passes the pedal value 100 at 600, which sets
            // taban.
            bed.Player.ReceiveBleMidi(NoteOn(60));
            Assert.False(bed.Player.taban);
            Assert.False(bed.Player.shijiantaban); // the bar start came while the pedal was up
            Assert.Equal(4, bed.Player.MidiEventIndex);
            bed.Player.ReceiveBleMidi(NoteOn(62));
            Assert.True(bed.Player.taban);
        }

        [Fact]
        public void The_right_hand_zoom_view_awaits_right_hand_notes_without_key_lights_and_takes_tempo_marks()
        {
            var bed = new PlayerTestBed(tempo: 96).Events(On(0, 48, 1), Tempo(100, 120), On(200, 60, 0), On(200, 64, 0), On(200, 43, 1),
                On(480, 62, 0), Off(900, 62));
            // Mode 3 is the right-hand zoom view, which takes track 0 only. The search skips 48,
            // reads the tempo mark and stops at index 2. Note 43 shares tick 200 but is on track
            // 1, so it is left out and keeps its resting colour.
            bed.Player.isPubuliu = 3;
            bed.Player.FindNoteOn();
            Assert.Equal(new[] { 60, 64 }, Awaited(bed));
            Assert.Equal(9.6f, bed.Player.speed, 4);
            Assert.Equal(2, bed.Player.MidiEventIndex);
            Assert.Empty(bed.FlushKeyLights());
            Assert.Equal(MusicPlay.RightHandColor, bed.Player.KeyColor(60));
            Assert.Equal(MusicPlay.RestColor(43), bed.Player.KeyColor(43));
        }

        [Fact]
        public void In_the_right_hand_zoom_view_the_end_wraps_and_queues_the_return_to_the_start()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60, 0), On(480, 62, 0), Off(900, 62));
            bed.Player.isPubuliu = 3;
            bed.Player.gentanIndex = 1;
            bed.Player.FindNoteOn();
            bed.Player.isPlaying = true;
            bed.Player.ReceiveBleMidi(NoteOn(62));  // playing: no match
            bed.Player.isPlaying = false;
            bed.Player.ReceiveBleMidi(NoteOn(62));
            // the walk goes on from index 1 after the wrap
            Assert.Equal(new[] { 62 }, Awaited(bed));
            // Set to true again so that the stop made by the queued return is visible. One frame,
            // run after the clock has jumped 2.5 s, must carry it out.
            bed.Player.isPlaying = true;
            EngineTime.time += 2.5f;
            Tramell.RunFrame();
            Assert.False(bed.Player.isPlaying);
        }
    }
}
