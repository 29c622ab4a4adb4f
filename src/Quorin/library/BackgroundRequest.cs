using Quorin.Core;
using Quorin.Host;

namespace Quorin.Library
{
    /// <summary>
    /// Runs a blocking site request on a worker thread and hands its result back to the main thread through
    /// <see cref="Tramell"/> (delay 0), so that the frame loop does not wait for the network. A failure of the
    /// work is logged and hands back the fallback value.
    /// </summary>
    public static class BackgroundRequest
    {
        /// <summary>
        /// Work and hand-back run at once on the calling thread (tests of the screens' logic that drive frames
        /// by hand); off by default.
        /// </summary>
        public static bool Inline;

        static int inFlight;

        /// <summary>Requests started and not yet handed back to the queue.</summary>
        public static int InFlight => Volatile.Read(ref inFlight);

        public static Task Start<T>(Func<T> work, Action<T> done, T fallback = default)
        {
            if (Inline)
            {
                done(Run(work, fallback));
                return Task.CompletedTask;
            }
            Interlocked.Increment(ref inFlight);
            return Task.Run(() =>
            {
                var result = Run(work, fallback);
                Tramell.QueueOnMainThread(() => done(result));
                Interlocked.Decrement(ref inFlight);
            });
        }

        static T Run<T>(Func<T> work, T fallback)
        {
            try { return work(); }
            catch (Exception e)
            {
                HostLog.Error("site request failed: " + e.GetType().Name + ": " + e.Message);
                return fallback;
            }
        }
    }

    /// <summary>
    /// One kind of request of a screen (its lists, its page, its account form): at most one reply is awaited at
    /// a time. A new request supersedes the one awaited; <see cref="Drop"/> (the screen was left) forgets it.
    /// A superseded or dropped reply is not applied when it comes, and the token its work was given is
    /// cancelled. A reply lost on its way (a failing action before it in the queue's frame step takes the rest
    /// of that batch along) ends the wait too, <see cref="LostAfterMs"/> after it was handed back. Main thread only.
    /// </summary>
    public sealed class RequestSlot
    {
        /// <summary>Milliseconds after its hand-back at which a reply that never arrived counts as lost.</summary>
        public static long LostAfterMs = 10_000;

        sealed class Ticket
        {
            public long handedBackAt;
            public readonly CancellationTokenSource cancel = new CancellationTokenSource();
        }

        Ticket awaited;
        int drops;

        /// <summary>True from a request's start until its reply is applied, dropped or lost.</summary>
        public bool Waiting
        {
            get
            {
                if (awaited == null) return false;
                long at = Interlocked.Read(ref awaited.handedBackAt);
                if (at != 0 && Environment.TickCount64 - at > LostAfterMs) awaited = null;
                return awaited != null;
            }
        }

        /// <summary>Runs <paramref name="work"/> off the main thread and applies its result with <paramref name="done"/> on it.</summary>
        public void Run<T>(Func<T> work, Action<T> done, T fallback = default) => Run(_ => work(), done, fallback);

        /// <summary>
        /// The same for a work that hears its token: it is cancelled when the request is superseded or dropped,
        /// so that a download stops reading and lets its bytes go.
        /// </summary>
        public void Run<T>(Func<CancellationToken, T> work, Action<T> done, T fallback = default)
        {
            Forget();
            var ticket = awaited = new Ticket();
            var token = ticket.cancel.Token;
            BackgroundRequest.Start(() =>
            {
                try { return work(token); }
                finally { Interlocked.Exchange(ref ticket.handedBackAt, Environment.TickCount64); }
            }, result =>
            {
                if (ticket != awaited) return;
                awaited = null;
                done(result);
            }, fallback);
        }

        /// <summary>Forgets the awaited reply (it is dropped when it comes) and cancels its work.</summary>
        public void Drop()
        {
            Forget();
            drops++;
        }

        /// <summary>
        /// A later step of a reply's work (queued after the reply was applied): it does nothing when the slot is
        /// dropped before it runs.
        /// </summary>
        public Action Guard(Action step)
        {
            int at = drops;
            return () => { if (drops == at) step(); };
        }

        void Forget()
        {
            awaited?.cancel.Cancel();
            awaited = null;
        }
    }
}
