using System.Diagnostics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Player;

namespace Quorin.Bench
{
    /// <summary>
    /// The app's CPU time (all its threads) standing still against playing, in one run: the app's loop in this
    /// process at 60 frames per second (1280 x 720, software GL under Xvfb), the built-in score loaded and 15
    /// seconds left for the start-up, the JIT and the silent-sound note to settle, then five seconds paused, play pressed, and five
    /// seconds playing (from the moment the play button's delay has run out). Needs a display (xvfb-run).
    /// </summary>
    public static class IdleBench
    {
        const int Settle = 900, Span = 300, PlayDelay = 90;

        public static void Run()
        {
            if (!DisplayProbe.CanOpenWindow(out var why))
            {
                Console.WriteLine($"idle: skipped ({why}; run under xvfb-run)");
                return;
            }
            var settings = AppSettings.Parse(new[] { "--landscape", "--no-audio" }, null);
            AppSettings.Current = settings;
            MusicPlay player = null;
            int frame = 0;
            TimeSpan cpuAt = default;
            long wallAt = 0, drawnAt = 0, stillDrawn = 0, playDrawn = 0;
            double stillCpu = 0, stillWall = 0, playCpu = 0, playWall = 0;
            int stillEnd = Settle + Span, playStart = stillEnd + PlayDelay, playEnd = playStart + Span;
            long Drawn() => DesktopLoop.Current.FramesDrawn;
            void Mark() { cpuAt = Process.GetCurrentProcess().TotalProcessorTime; wallAt = Stopwatch.GetTimestamp(); drawnAt = Drawn(); }
            (double cpu, double wall) Since() => ((Process.GetCurrentProcess().TotalProcessorTime - cpuAt).TotalSeconds, Stopwatch.GetElapsedTime(wallAt).TotalSeconds);
            HostLog.Quiet = true;
            var o = new DesktopLoop.Options { Width = 1280, Height = 720, Frames = playEnd + 1, Resizable = false };
            int code = DesktopLoop.Run(o, () =>
            {
                player = PlayerApp.Install(settings);
                FrameSteps.AddUpdate(() =>
                {
                    frame++;
                    if (frame == Settle) Mark();
                    else if (frame == stillEnd) { (stillCpu, stillWall) = Since(); stillDrawn = Drawn() - drawnAt; player.ButtonControl("bofang"); }
                    else if (frame == playStart) Mark();
                    else if (frame == playEnd) { (playCpu, playWall) = Since(); playDrawn = Drawn() - drawnAt; }
                });
            });
            HostLog.Quiet = false;
            if (code != DesktopLoop.ExitOk || playWall == 0)
            {
                Console.WriteLine($"idle: no figures (exit {code})");
                return;
            }
            Console.WriteLine($"idle: the built-in score at 1280x720, {Span} frames each: standing still {stillCpu:F2} CPU s in {stillWall:F2} s ({1000 * stillCpu / Span:F2} ms per frame, {stillDrawn} frames drawn), " +
                              $"playing {playCpu:F2} CPU s in {playWall:F2} s ({1000 * playCpu / Span:F2} ms per frame, {playDrawn} frames drawn); still / playing {100 * stillCpu / playCpu:F0}%");
        }
    }
}
