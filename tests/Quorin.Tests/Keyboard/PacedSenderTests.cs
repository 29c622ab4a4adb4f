/*
 * Checks how PresetSender spaces commands to the keyboard: Send queues, and Pump, called once per
 * frame, writes the next command when the pause of the one before it has passed. Time comes from a
 * FakeClock that the tests move by hand, so pauses are exact and no test sleeps. The last test
 * puts SimulatedKeyboard on the same clock as a second judge of the spacing.
 */
using Quorin.Keyboard;

namespace Quorin.Tests.Keyboard
{
    public class PacedSenderTests
    {
        sealed class FakeClock
        {
            /// <summary>
            /// Stands still until a test changes it. The sender is given the Read method, not a
            /// number, so it sees each new value.
            /// </summary>
            public double Now;
            public double Read() => Now;
        }

        [Fact]
        public void CommandsWaitForThePauseOfTheOneBeforeAndSendingNeverBlocks()
        {
            var clock = new FakeClock();
            var written = new List<(double t, string hex)>();
            var sender = new PresetSender(b => written.Add((clock.Now, Convert.ToHexString(b))), clock.Read);

            // sending only queues: nothing goes out and nothing waits until a frame pumps (with the clock
            // standing still, a send that waited out a pause would never return)
            sender.Send(PresetCommand.ChordPad(0, 0, 0));
            sender.Send(PresetCommand.RhythmSlot(1, 8));
            sender.Send(PresetCommand.CurrentRhythmSlot(PresetCommand.RhythmSlot(1, 8), 0));
            sender.Send(PresetCommand.Tempo(120));
            Assert.Empty(written);
            Assert.Equal(4, sender.Pending);

            // Frames every 4 ms: each command goes out at the first frame after its predecessor's pause.
            for (clock.Now = 0; clock.Now < 0.5; clock.Now += 0.004) sender.Pump();
            Assert.Equal(4, written.Count);
            Assert.Equal(0, sender.Pending);
            // gaps[0] is the pause after ChordPad, 10 ms, and the next two follow the rhythm slot
            // commands, 100 ms each. The upper bounds add one 4 ms frame, and 1e-9 absorbs
            // rounding in the summed clock.
            var gaps = written.Zip(written.Skip(1), (a, b) => b.t - a.t).ToArray();
            Assert.InRange(gaps[0], 0.010 - 1e-9, 0.014);
            Assert.InRange(gaps[1], 0.100 - 1e-9, 0.104);
            Assert.InRange(gaps[2], 0.100 - 1e-9, 0.104);
        }

        [Fact]
        public void AFailedWriteTellsTheUserOnceAndDropsTheCommandsAfterIt()
        {
            var clock = new FakeClock();
            var written = new List<byte[]>();
            var messages = new List<string>();
            bool down = false;
            var sender = new PresetSender(b =>
            {
                if (down) throw new IOException("the keyboard link is closed");
                written.Add(b);
            }, clock.Read, messages.Add);
            for (int i = 0; i < 5; i++) sender.Send(PresetCommand.Tempo(i));
            // Stops after two successes, leaving three commands queued for the broken link.
            for (clock.Now = 0; written.Count < 2; clock.Now += 0.02) sender.Pump();
            down = true;
            for (; clock.Now < 1; clock.Now += 0.02) sender.Pump();
            // The third command fails and the last two are dropped untried, which is why there is
            // a single message. The exception must not leave Pump, or the loop above would end the
            // test.
            Assert.Equal(2, written.Count);
            Assert.Equal(0, sender.Pending);
            Assert.Equal(new[] { RhythmUpload.DisconnectedText }, messages);

            // the next preset starts afresh
            down = false;
            sender.Send(PresetCommand.Tempo(9));
            sender.Pump();
            Assert.Equal(3, written.Count);
            Assert.Single(messages);
        }

        [Fact]
        public void ALateFrameStillKeepsThePauseBetweenTwoCommands()
        {
            var clock = new FakeClock();
            var times = new List<double>();
            var sender = new PresetSender(b => times.Add(clock.Now), clock.Read);
            for (int i = 0; i < 3; i++) sender.Send(PresetCommand.Tempo(i));
            clock.Now = 1.0;
            // Three commands are overdue, but one Pump writes one at most. A late frame must not
            // release them in a burst.
            sender.Pump();
            Assert.Single(times);
            clock.Now = 1.005;
            sender.Pump();
            Assert.Single(times);
            clock.Now = 1.5;
            sender.Pump();
            // No time has passed since the Pump before, so the third command stays queued.
            sender.Pump();
            Assert.Equal(new[] { 1.0, 1.5 }, times);
        }

        [Fact]
        public void TheKeyboardSeesEveryPauseKeptAndFlagsCommandsThatComeTooSoon()
        {
            var clock = new FakeClock();
            var sim = new Quorin.Host.Link.SimulatedKeyboard(clock.Read);
            var sender = new PresetSender(sim.Write, clock.Read);
            var rhythm = PresetCommand.RhythmSlot(1, 8);
            foreach (var c in new[] { PresetCommand.Keys(0, 0), PresetCommand.Tempo(120), rhythm,
                PresetCommand.CurrentRhythmSlot(rhythm, 0), PresetCommand.CurrentVoice(0), PresetCommand.Octave(0) })
                sender.Send(c);
            // The clock also advances after the last Pump, so the direct write below comes a full
            // frame after the final queued command.
            for (; sender.Pending > 0; clock.Now += 1 / 60.0) sender.Pump();
            Assert.Equal(6, sim.Log.Length);
            Assert.Equal(0, sim.CommandsTooSoon);
            Assert.Equal(8, sim.State.rhythmSlots[1]);

            // Writing to the keyboard directly bypasses the sender's pacing; the second tempo, 2
            // ms after the first, is the one flagged.
            sim.Write(PresetCommand.Tempo(90));
            clock.Now += 0.002;
            sim.Write(PresetCommand.Tempo(91));
            Assert.Equal(1, sim.CommandsTooSoon);
            Assert.Contains("\"tooSoonMs\":2", sim.Log.Last().ToJson());
        }
    }
}
