/*
 * Checks the packets that light the keys of a connected keyboard, and the colours of the keys on
 * screen. Send2BLE turns a note message into a pending action of keyLights; the send thread hands
 * these over at a set pace, and Tramell.RunFrame on the main thread then sends them to the host.
 * Tests about content skip the thread through RunPendingNow or FlushKeyLights, while those about
 * pacing and stopping start it and must stop it again.
 */
using System.Diagnostics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Player;
using static Quorin.Tests.PlayerLoadAndClock.PlayerTestBed;

namespace Quorin.Tests.PlayerLoadAndClock
{
    [Collection("static state")]
    public class KeyLightTests
    {
        /// <summary>
        /// The eighth byte is the key and the ninth the hand: key 60 with hand 2 gives 3C 02. A
        /// note off sends 00 for the hand whichever hand is passed in. Keys 21 and 108 are the two
        /// ends of the 88-key range.
        /// </summary>
        [Theory]
        [InlineData(0x90, 60, 2, "8080F0515256543C0200F7")]
        [InlineData(0x80, 60, 2, "8080F0515256543C0000F7")]
        [InlineData(0x90, 21, 1, "8080F051525654150100F7")]
        [InlineData(0x90, 108, 1, "8080F0515256546C0100F7")]
        public void Packet_bytes(int status, int key, int hand, string hex)
        {
            var bed = new PlayerTestBed();
            bed.Player.Send2BLE(new[] { (byte)status, (byte)key, (byte)100 }, hand);
            bed.Player.keyLights.RunPendingNow();
            Assert.Equal(hex, Convert.ToHexString(Assert.Single(bed.Host.Sent)));
        }

        /// <summary>
        /// Only three-byte messages with status 0x90 or 0x80 make a packet here. The rows try a
        /// controller message, note on and off on another channel, and a note on that is one byte
        /// short or one too long.
        /// </summary>
        [Theory]
        [InlineData(new byte[] { 0xB0, 64, 127 })]
        [InlineData(new byte[] { 0x91, 60, 100 })]
        [InlineData(new byte[] { 0x81, 60, 0 })]
        [InlineData(new byte[] { 0x90, 60 })]
        [InlineData(new byte[] { 0x90, 60, 1, 2 })]
        public void Other_messages_make_no_packet(byte[] message)
        {
            var bed = new PlayerTestBed();
            bed.Player.Send2BLE(message, 1);
            Assert.Equal(0, bed.Player.keyLights.PendingCount);
        }

        /// <summary>Runs frames (main thread) until n packets were sent; their send times in ms.</summary>
        static List<double> PumpUntilSent(PlayerTestBed bed, int n, int timeoutMs = 5000)
        {
            // A timeout returns the shorter list instead of hanging, so the caller has to check
            // the count.
            var times = new List<double>();
            var sw = Stopwatch.StartNew();
            bed.Player.keyLights.PacketSent = (k, h) => times.Add(sw.Elapsed.TotalMilliseconds);
            while (times.Count < n && sw.ElapsedMilliseconds < timeoutMs)
            {
                Tramell.RunFrame();
                Thread.Sleep(1);
            }
            return times;
        }

        [Fact]
        public void The_send_thread_paces_packets_and_keeps_their_order()
        {
            var bed = new PlayerTestBed();
            var handOffs = new List<long>();
            // The callback runs on the send thread, hence the lock around the list.
            bed.Player.keyLights.HandedOff = t => { lock (handOffs) handOffs.Add(t); };
            bed.Player.keyLights.Start();
            for (int n = 60; n < 70; n++) bed.Player.Send2BLE(new byte[] { 0x90, (byte)n, 90 }, 1);
            Assert.Equal(10, PumpUntilSent(bed, 10).Count);
            // Hand-off times are Stopwatch ticks. They are measured instead of the send times
            // because sending also waits for the next frame, which would blur the gaps. Half a
            // millisecond is allowed for timer error.
            var times = handOffs.Select(t => t * 1000.0 / Stopwatch.Frequency).ToList();
            for (int i = 1; i < times.Count; i++)
                Assert.True(times[i] - times[i - 1] >= KeyLightSender.PacingMs - 0.5, $"gap {i}: {times[i] - times[i - 1]:F1} ms");
            // Byte 7 of a packet is its key, so this compares the order sent with the order
            // queued, 60 to 69.
            Assert.Equal(Enumerable.Range(60, 10), bed.Host.Sent.Select(p => (int)p[7]));
            bed.Player.keyLights.Stop();
        }

        [Fact]
        public void A_stopped_sender_sends_nothing_more_even_what_it_already_handed_over()
        {
            var bed = new PlayerTestBed();
            bed.Player.keyLights.Start();
            for (int n = 60; n < 70; n++) bed.Player.Send2BLE(new byte[] { 0x90, (byte)n, 90 }, 1);
            // Waits until the thread has taken at least one of the ten packets. No frame runs
            // meanwhile, so what it handed over is still unsent when Stop is called.
            var until = DateTime.UtcNow.AddSeconds(5);
            while (bed.Player.keyLights.PendingCount == 10 && DateTime.UtcNow < until) Thread.Sleep(1);
            bed.Player.keyLights.Stop();
            Assert.False(bed.Player.keyLights.Running);
            // Three pacing intervals give a thread that was still alive time to hand over more,
            // and the frame after them would send whatever was left in the queue.
            Thread.Sleep(3 * KeyLightSender.PacingMs);
            Tramell.RunFrame();
            Assert.Empty(bed.Host.Sent);
            Assert.Equal(0, bed.Player.keyLights.PendingCount);
        }

        [Fact]
        public void Pause_sends_88_offs_in_order()
        {
            // Both notes are still down when playback pauses, as the only note off lies at tick
            // 2000.
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60), On(0, 64, 1), Off(2000, 60));
            bed.Player.isPlaying = true;
            bed.Drums(3);
            bed.Player.ButtonControl("zanting");
            Assert.False(bed.Player.isPlaying);
            // 176 is a controller message on the first channel and 120 is All Sound Off.
            Assert.Contains("SendMidi(176,120,0)", bed.Host.Calls);
            var packets = bed.FlushKeyLights();
            // The note-on packets carry a hand other than 0 and come first. From the first off
            // onward there must be exactly 88 packets, keys 21 to 108 in rising order, whether or
            // not a key was lit.
            var offs = packets.SkipWhile(p => p.hand != 0).ToList();
            Assert.Equal(Enumerable.Range(21, 88).Select(k => (k, 0)), offs);
        }

        [Fact]
        public void An_off_packet_dropped_by_a_pedal_mark_is_sent_again_once_playback_stops()
        {
            // note on 60 is sent; its note off is handed to the queue, then the score's pedal mark cancels the queue
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 60), Off(100, 60), Pedal(101, 0), On(400, 62), Off(600, 62));
            bed.Player.isPlaying = true;
            while (bed.Player.MidiTime < 95) bed.Player.Drum("");
            bed.FlushKeyLights();                                       // the note-on reaches the keyboard
            bed.Player.Drum("");                                        // note off and pedal in one tick
            foreach (var send in TakePending(bed)) bed.Player.keyLights.HandOff(send);   // as the send thread does
            Tramell.RunFrame();                                         // the cancel drops the off
            Assert.Equal(0, bed.Player.keyLights.sentState[60] == 0 ? 1 : 0);
            // sentState follows what was really sent, not what was queued: the dropped off leaves
            // key 60 at hand 1, and that is how the player can later tell that the key is still
            // lit.
            Assert.Equal(1, bed.Player.keyLights.sentState[60]);

            bed.Player.ButtonControl("tingzhi");
            // EngineTime moves only by hand here, while the sleep lets real time pass between the
            // two calls.
            EngineTime.time += 1;
            bed.Player.KeyLightsAfterStop();
            Thread.Sleep(120);
            bed.Player.KeyLightsAfterStop();
            // One off for key 60 and no more: key 62 starts at tick 400, which playback never
            // reached.
            Assert.Equal(new[] { (60, 0) }, bed.FlushKeyLights());
            Assert.All(bed.Player.keyLights.sentState, s => Assert.Equal(0, s));
        }

        /// <summary>
        /// Copies and clears the list under the lock on the list itself, so that no action is lost
        /// or taken twice. The caller runs the actions after the lock is released.
        /// </summary>
        static List<Action> TakePending(PlayerTestBed bed)
        {
            var l = bed.Player.keyLights.sendmidiactions;
            lock (l) { var copy = l.ToList(); l.Clear(); return copy; }
        }

        [Fact]
        public void Keys_take_the_hand_colours_and_go_back_to_rest()
        {
            // Track 0 takes the right-hand colour and track 1 the left. Key 48 has no note off, so
            // only the stop can bring it back to rest, while key 61 returns to black at its own
            // note off.
            var bed = new PlayerTestBed(tempo: 120).Events(On(0, 61, 0), On(0, 48, 1), Off(100, 61), On(300, 50), Off(600, 50));
            bed.Player.isPlaying = true;
            bed.Drums(3);
            Assert.Equal(MusicPlay.RightHandColor, bed.Player.KeyColor(61));
            Assert.Equal(MusicPlay.LeftHandColor, bed.Player.KeyColor(48));
            bed.Drums(12);
            Assert.Equal(Raylib_cs.Color.Black, bed.Player.KeyColor(61));
            bed.Player.ButtonControl("tingzhi");
            Assert.Equal(Raylib_cs.Color.White, bed.Player.KeyColor(48));
        }
    }
}
