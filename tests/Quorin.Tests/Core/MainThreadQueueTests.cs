/*
 * Checks when Tramell runs, holds back, drops or loses actions queued for the main thread. The
 * tests queue closures that append a name to log; Frame then sets EngineTime.time and runs one
 * frame by hand, so no real clock is involved and log shows the exact order. Queue and clock are
 * static, so the constructor resets both, Dispose resets the queue again, and the class sits in
 * the "static state" collection, whose tests do not run in parallel with each other.
 */
using Quorin.Core;
using Quorin.Host;

namespace Quorin.Tests.Core
{
    [Collection("static state")]
    public class MainThreadQueueTests : IDisposable
    {
        readonly List<string> log = new List<string>();

        public MainThreadQueueTests()
        {
            Tramell.ResetForTests();
            EngineTime.time = 0;
        }

        public void Dispose() => Tramell.ResetForTests();

        void Frame(float t)
        {
            EngineTime.time = t;
            Tramell.RunFrame();
        }

        [Fact]
        public void ImmediateActionsRunNextFrameInOrderAndDelayedWhenDue()
        {
            Tramell.QueueOnMainThread(() => log.Add("A"));
            Tramell.QueueOnMainThread(() => log.Add("B"), 0);
            Tramell.QueueOnMainThread(() => log.Add("C"), 0.5f);
            Frame(0.016f);
            Assert.Equal(new[] { "A", "B" }, log);
            Frame(0.49f);
            Assert.Equal(2, log.Count);
            // An action is due at exactly its time: queued at 0 with a delay of 0.5, it waits at
            // 0.49 and runs at 0.5.
            Frame(0.5f);
            Assert.Equal(new[] { "A", "B", "C" }, log);
        }

        /// <summary>
        /// At 0.3 just D2 (due at 0.2) is ready. At 1.5 both are, and D1 goes first because it was
        /// queued first, though it is due later.
        /// </summary>
        [Theory]
        [InlineData(0.3f, new[] { "D2" }, new[] { "D2", "D1" })]
        [InlineData(1.5f, new[] { "D1", "D2" }, new[] { "D1", "D2" })]
        public void DelayedActionsRunInQueueOrderNotDueOrder(float firstFrame, string[] afterFirst, string[] afterAll)
        {
            Tramell.QueueOnMainThread(() => log.Add("D1"), 1f);
            Tramell.QueueOnMainThread(() => log.Add("D2"), 0.2f);
            Frame(firstFrame);
            Assert.Equal(afterFirst, log);
            Frame(2f);
            Assert.Equal(afterAll, log);
        }

        [Fact]
        public void SelfRequeueingActionRunsOncePerFrame()
        {
            Action a = null;
            // Requeueing from inside a frame must land in the next frame's batch; joining the
            // current one would keep that frame from ending.
            a = () => { log.Add("x"); Tramell.QueueOnMainThread(a); };
            Tramell.QueueOnMainThread(a);
            Frame(0.1f);
            Frame(0.2f);
            Frame(0.3f);
            Assert.Equal(3, log.Count);
        }

        [Fact]
        public void A_cancel_drops_every_pending_action_of_its_owner_and_nobody_elses()
        {
            object player = new object(), panel = new object();
            Tramell.QueueOnMainThread(() => log.Add("player key light"), 0, player);
            Tramell.QueueOnMainThread(() => log.Add("player re-press"), 0.01f, player);
            Tramell.QueueOnMainThread(() => log.Add("player later move"), 5f, player);
            Tramell.QueueOnMainThread(() => log.Add("panel step"), 0.5f, panel);
            Tramell.QueueOnMainThread(() => log.Add("site reply"));
            Tramell.QueueOnMainThread(() => log.Add("picture"), 0.2f);
            Tramell.DisAction(player);
            // Queued after the cancel but before the frame that carries it out, so it is dropped
            // too.
            Tramell.QueueOnMainThread(() => log.Add("player after the cancel"), 0, player);
            Assert.True(Tramell.Cancelling(player));
            Assert.False(Tramell.Cancelling(panel));

            Frame(1f);
            Assert.Equal(new[] { "site reply", "panel step", "picture" }, log);
            Assert.False(Tramell.Cancelling(player));

            // the cancel is spent: the owner's later work runs, and nothing of it comes back
            Tramell.QueueOnMainThread(() => log.Add("player next"), 0, player);
            // Time 10 is past the 5 seconds of "player later move", which would show up here had
            // it only been held back.
            Frame(10f);
            Assert.Equal(new[] { "site reply", "panel step", "picture", "player next" }, log);
        }

        [Fact]
        public void A_cancel_queued_by_an_action_drops_its_owners_actions_in_the_next_frame_step()
        {
            object panel = new object();
            Tramell.QueueOnMainThread(() => log.Add("panel step 2"), 0.5f, panel);
            // Runs in the frame at 0.1, when step 2 (due at 0.5) is still waiting; the cancel it
            // asks for removes step 2 before the frame at 1 can run it.
            Tramell.QueueOnMainThread(() => { log.Add("panel step 1"); Tramell.DisAction(panel); }, 0, panel);
            Tramell.QueueOnMainThread(() => log.Add("other"), 0.5f);
            Frame(0.1f);
            Frame(1f);
            Assert.Equal(new[] { "panel step 1", "other" }, log);
            Assert.Throws<ArgumentNullException>(() => Tramell.DisAction(null));
        }

        [Fact]
        public void NegativeDelayQueuedByImmediateActionRunsInSameFrame()
        {
            // Immediate actions run before the delayed ones are looked at, and a negative delay
            // makes delayed work that is already due, so it needs no further frame.
            Tramell.QueueOnMainThread(() => { log.Add("imm"); Tramell.QueueOnMainThread(() => log.Add("neg"), -1f); });
            Frame(0.1f);
            Assert.Equal(new[] { "imm", "neg" }, log);
        }

        [Fact]
        public void FailureLosesRestOfBatchButDelayedRunNextFrame()
        {
            // The exception leaves RunFrame before the delayed actions are reached: the rest of
            // the immediate batch is gone, while the delayed action stays queued.
            Tramell.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
            Tramell.QueueOnMainThread(() => log.Add("lost"));
            Tramell.QueueOnMainThread(() => log.Add("delayed"), -0.01f);
            Assert.Throws<InvalidOperationException>(() => Frame(0.1f));
            Frame(0.2f);
            Assert.Equal(new[] { "delayed" }, log);
        }
    }
}
