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
        public static Task Start<T>(Func<T> work, Action<T> done, T fallback = default)
        {
            return Task.Run(() =>
            {
                T result;
                try { result = work(); }
                catch (Exception e)
                {
                    HostLog.Error("site request failed: " + e.GetType().Name + ": " + e.Message);
                    result = fallback;
                }
                Tramell.QueueOnMainThread(() => done(result));
            });
        }
    }
}
