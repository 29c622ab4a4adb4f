/*
 * Drives the player's clock one Drum at a time and checks which events reach the synth and the key
 * lights, and when. Each drum moves MidiTime on by speed plus the user's offset speedByMe, and
 * events whose tick has been reached are sent out. PlayerTestBed supplies the event list and
 * records the host's calls. Pedal re-presses go through the static Tramell queue and depend on
 * EngineTime, so those tests also move the time and run the queue themselves.
 */
using Overture;
using Quorin.Core;
using Quorin.Host;
using static Quorin.Tests.PlayerLoadAndClock.PlayerTestBed;

namespace Quorin.Tests.PlayerLoadAndClock
{
    [Collection("static state")]
    public class ClockTests
    {
        [Fact]
        public void At_120_bpm_quarter_notes_fall_every_50_drums()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60), On(480, 62), On(960, 64), On(1440, 65), Off(1900, 65));
            // Speed is 0.08 ticks per bpm, so 120 gives 9.6. A quarter note of 480 ticks then
            // takes 480 / 9.6 = 50 drums, or half a second at 0.01 s each.
            Assert.Equal(9.6f, bed.Player.speed, 4);
            bed.Player.isPlaying = true;
            int t0 = bed.DrumsUntil("SendMidi(144,60,80)");
            int t1 = bed.DrumsUntil("SendMidi(144,62,80)");
            int t2 = bed.DrumsUntil("SendMidi(144,64,80)");
            int t3 = bed.DrumsUntil("SendMidi(144,65,80)");
            Assert.Equal(2, t0); // the clock starts one tick before the first measure
            Assert.Equal(new[] { 50, 50, 50 }, new[] { t1, t2, t3 });
        }

        [Fact]
        public void Without_a_tempo_the_clock_runs_at_96_bpm()
        {
            var bed = new PlayerTestBed(tempo: 0).Events(On(0, 60));
            Assert.Equal(7.68f, bed.Player.speed, 4);
            bed.Player.SetSpeedSlider(-3);
            // A negative slider value is divided by 3, so -3 becomes -1; a positive one is taken
            // as it is, as the 4 in the next test shows.
            Assert.Equal(-1f, bed.Player.speedByMe, 4);
        }

        [Theory]
        [InlineData(-22.5f, -7.5f)] // 7.68 - 7.5 = 0.18 > 0.1: taken
        [InlineData(-22.8f, -1f)]  // 7.68 - 7.6 = 0.08: ignored, the previous offset stays
        [InlineData(4f, 4f)]
        public void Slider_values_that_would_stop_the_clock_are_ignored(float v, float expected)
        {
            var bed = new PlayerTestBed().Events(On(0, 60));
            // Sets an offset of -1 first, so that an ignored value can be told from one that
            // resets the offset to 0.
            bed.Player.SetSpeedSlider(-3);
            bed.Player.SetSpeedSlider(v);
            Assert.Equal(expected, bed.Player.speedByMe, 4);
        }

        /// <summary>
        /// The offset keeps its proportion to the tempo: from 96 to 120 is a factor of 1.25, so 2
        /// becomes 2.5. A quarter then lasts 60 / 120 = 0.5 s.
        /// </summary>
        [Fact]
        public void Tempo_marks_rescale_the_users_offset()
        {
            var bed = new PlayerTestBed(tempo: 96).Events(Tempo(0, 120), On(10, 60));
            bed.Player.speedByMe = 2;
            bed.Player.isPlaying = true;
            bed.Drums(2);
            Assert.Equal(9.6f, bed.Player.speed, 4);
            Assert.Equal(2.5f, bed.Player.speedByMe, 4);
            Assert.Equal(0.5f, bed.Player.aQuarterTime, 4);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(-60)]
        public void A_tempo_of_zero_or_less_never_stops_or_reverses_the_clock(int bpm)
        {
            var bed = new PlayerTestBed(tempo: 120).Events(Tempo(0, bpm), On(100, 60), On(200, 62));
            bed.Player.isPlaying = true;
            bed.Drums(2);
            Assert.Equal(9.6f, bed.Player.speed, 4);
            // Tick 200 is about 21 drums away at 9.6 ticks each, so a limit of 100 is reached only
            // if the clock has stalled.
            Assert.True(bed.DrumsUntil("SendMidi(144,62,80)", 100) > 0);
        }

        [Fact]
        public void A_reset_to_a_slower_start_keeps_the_total_speed_positive()
        {
            // offset -9 is fine at 9.6 ticks per drum (after a tempo mark of 120) but not at the start's 7.68
            var bed = new PlayerTestBed(tempo: 96).Events(Tempo(0, 120), On(10, 60));
            bed.Player.isPlaying = true;
            bed.Drums(1);
            // At 9.6 the total is still 0.6, but after the reset to 7.68 it would be -1.32 and the
            // clock would run backwards. ChuShiHua therefore has to raise the total to
            // MinTotalSpeed or more.
            bed.Player.speedByMe = -9f;
            bed.Player.ChuShiHua();
            Assert.Equal(7.68f, bed.Player.speed, 4);
            Assert.True(bed.Player.speed + bed.Player.speedByMe >= MusicPlay_MinTotal);
            float t = bed.Player.MidiTime;
            bed.Drums(3);
            Assert.True(bed.Player.MidiTime > t);
        }

        const float MusicPlay_MinTotal = Quorin.Player.MusicPlay.MinTotalSpeed;

        /// <summary>
        /// Choosing both hands or neither gives the same result: both sound and both are lit. With
        /// one hand chosen, the other is neither sounded nor lit.
        /// </summary>
        [Theory]
        [InlineData(true, false, new[] { "144,60" }, new[] { 60 })]
        [InlineData(false, true, new[] { "144,48" }, new[] { 48 })]
        [InlineData(true, true, new[] { "144,60", "144,48" }, new[] { 60, 48 })]
        [InlineData(false, false, new[] { "144,60", "144,48" }, new[] { 60, 48 })]
        public void Hand_selection(bool right, bool left, string[] sounded, int[] lit)
        {
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60, track: 0), On(0, 48, track: 1), Off(400, 60));
            bed.Player.right = right;
            bed.Player.left = left;
            bed.Player.isPlaying = true;
            bed.Drums(3);
            // "SendMidi(" is 9 characters long and the next 6 are the command and a two-digit key,
            // such as "144,60". A three-digit key would be cut short.
            var notes = bed.SynthCalls.Where(c => c.StartsWith("SendMidi(144")).Select(c => c.Substring(9, 6)).ToArray();
            Assert.Equal(sounded, notes);
            Assert.Equal(lit, bed.FlushKeyLights().Select(p => p.key).ToArray());
            // every note is coloured, sounded or not
            Assert.Equal(Quorin.Player.MusicPlay.RightHandColor, bed.Player.KeyColor(60));
            Assert.Equal(Quorin.Player.MusicPlay.LeftHandColor, bed.Player.KeyColor(48));
        }

        [Fact]
        public void Key_lights_carry_the_hand_and_the_written_pitch_while_the_synth_gets_the_key()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60, track: 1), Off(100, 60, track: 1));
            ScenePublicVar.yidiao = 2;
            ScenePublicVar.badu = 12;
            bed.Player.isPlaying = true;
            bed.Drums(20);
            // The synth gets 60 + 2 (yidiao) + 12 (badu) = 74, and the note-off must carry the
            // same shift or the note would go on sounding. The lights keep the written 60, with 2
            // for the left hand.
            Assert.Contains("SendMidi(144,74,80)", bed.Host.Calls);
            Assert.Contains("SendMidi(128,74,0)", bed.Host.Calls);
            Assert.Equal(new[] { (60, 2), (60, 0) }, bed.FlushKeyLights());
        }

        [Fact]
        public void Pedal_marks_cancel_the_players_queue_and_bar_starts_repress_only_while_held()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(Bar(-1), On(0, 60), Bar(1919), Pedal(2000, 0), Bar(3839), On(3840, 62), Off(4000, 62));
            bed.Player.isPlaying = true;
            bool ran = false;
            // The delay of 100 s keeps this action waiting through the whole run, past the point
            // where the player cancels its own actions. Adding 200 s below makes it due.
            Tramell.QueueOnMainThread(() => ran = true, 100f);
            bed.DrumsUntil("SendMidi(144,62,80)");
            EngineTime.time += 200;
            Tramell.RunFrame();
            var synth = bed.SynthCalls;
            // the first bar start (held after the reset): up, then down again 0.01 s later
            int up = synth.IndexOf("SendMidi(176,64,0)");
            Assert.Equal("SendMidi(176,64,120)", synth[up + 1]);
            // The bar starts at -1 and 1919 each lift and press the pedal again, which gives two
            // downs. The pedal mark adds the third up.
            Assert.Equal(2, synth.Count(c => c == "SendMidi(176,64,120)"));
            Assert.False(bed.Player.taban);
            // after the pedal-up mark the third bar start sends nothing: exactly three pedal-ups in all
            Assert.Equal(3, synth.Count(c => c == "SendMidi(176,64,0)"));
            Assert.True(ran); // another screen's action is not the player's to cancel
        }

        [Fact]
        public void A_site_reply_queued_while_a_pedal_mark_plays_is_applied_and_the_players_repress_is_dropped()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(Bar(-1), On(0, 60), Pedal(30, 0), On(480, 62));
            bed.Player.isPlaying = true;
            var applied = new List<string>();
            var slot = new Quorin.Library.RequestSlot();
            slot.Run(() => "recommended page 2", applied.Add);   // the library's request, on its worker thread
            // The worker thread has to finish first, so that its reply is already waiting in the
            // queue when the pedal mark cancels the player's actions.
            var until = DateTime.UtcNow.AddSeconds(5);
            while (Quorin.Library.BackgroundRequest.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(2);

            // one frame's Drum ticks: the bar start lifts the pedal and queues its re-press, then the pedal mark
            for (int i = 0; i < 6; i++) bed.Player.Drum("");
            Assert.Equal(3, bed.Player.MidiEventIndex);
            // The cancel is only noted at this point and is carried out when the queue next runs.
            // It must then drop the player's own actions and keep the library's reply.
            Assert.True(Tramell.Cancelling(bed.Player));
            // 0.05 s is longer than the 0.01 s delay of the re-press, so the pedal-down would be
            // sent now if it had not been cancelled.
            EngineTime.time += 0.05f;
            Tramell.RunFrame();

            Assert.Equal(new[] { "recommended page 2" }, applied);
            Assert.False(slot.Waiting);
            Assert.DoesNotContain("SendMidi(176,64,120)", bed.SynthCalls);
        }

        [Fact]
        public void A_pedal_down_mark_holds_the_pedal()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(Pedal(0, 0), Pedal(10, 100), On(20, 60));
            bed.Player.isPlaying = true;
            bed.Drums(3);
            Assert.True(bed.Player.taban);
            // The mark's value only decides between up and down: 100 goes out as 120, the same
            // value a re-press uses. The note at tick 20 is not reached in three drums, so no key
            // lights up.
            Assert.Equal(new[] { "SendMidi(176,64,0)", "SendMidi(176,64,120)" }, bed.SynthCalls);
            Assert.Empty(bed.FlushKeyLights());
        }

        [Fact]
        public void The_end_of_the_list_plays_the_last_event_then_resets_to_the_start()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60), Off(400, 60));
            bed.Player.isPlaying = true;
            int n = bed.DrumsUntil("SendMidi(128,60,0)");
            Assert.True(n > 0);
            Assert.False(bed.Player.isPlaying);
            Assert.Equal(0, bed.Player.MidiEventIndex);
            // The reset puts the clock at -1 and the same drum still adds its 9.6, which leaves
            // 8.6.
            Assert.Equal(-1 + 9.6f, bed.Player.MidiTime, 3);
            // Playback has stopped, so ten more drums must not sound the first note a second time.
            bed.Drums(10);
            Assert.Single(bed.SynthCalls, c => c == "SendMidi(144,60,80)");
        }

        [Fact]
        public void The_fine_mark_goes_to_the_synth_as_a_note_off_and_lights_nothing()
        {
            var bed = new PlayerTestBed(tempo: 120).Events(EventMarks.Make(EventMarks.FineMark, 0, 120, 0), On(10, 60));
            bed.Player.isPlaying = true;
            bed.Drums(3);
            // The replaced text reads "SendMidi(128,120,0)": the mark's value 120 goes out in the
            // place of a key, but only the real note 60 is lit.
            Assert.Contains("SendMidi(128,122,0)".Replace("122", "120"), bed.Host.Calls);
            Assert.Equal(new[] { (60, 1) }, bed.FlushKeyLights());
        }

        /// <summary>
        /// With no events there is no first or last one to look up, so the drums must pass without
        /// a synth call or an exception.
        /// </summary>
        [Fact]
        public void An_empty_list_dispatches_nothing()
        {
            var bed = new PlayerTestBed(tempo: 120).Events();
            bed.Player.isPlaying = true;
            bed.Drums(5);
            Assert.Empty(bed.SynthCalls);
        }
    }
}
