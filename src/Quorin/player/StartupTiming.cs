using System.Diagnostics;
using Quorin.Host;

namespace Quorin.Player
{
    /// <summary>Logs once how long after the process started the first score was on screen.</summary>
    public static class StartupTiming
    {
        public const string LogText = "first frame with the score drawn";
        static bool pending, done;

        /// <summary>A score was loaded; the frame being built now is the first that shows it.</summary>
        public static void ScoreLoaded()
        {
            if (done || pending) return;
            pending = true;
            FrameSteps.AddDraw(int.MaxValue, FrameDrawn, () => pending);
        }

        static void FrameDrawn()
        {
            if (!pending) return;
            pending = false;
            done = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            HostLog.Info($"{LogText} {since.TotalMilliseconds:F0} ms after the process started");
        }
    }
}
