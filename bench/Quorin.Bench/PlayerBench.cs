/*
 * Times the player in two separate ways, one after the other. Cold start launches the published
 * app as child processes and takes the figure each one logs about itself. Latency runs the app's
 * loop in this process, with a simulated keyboard and three callbacks that pass each key-light
 * packet from queue to queue: dispatched, handed off, received. Packets are matched purely by
 * order, so every stage must remove exactly one entry per packet, and a lock shared by the
 * callbacks keeps the queues in step.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Player;

namespace Quorin.Bench
{
    /// <summary>
    /// The player: cold start of the app to the first frame of the built-in score (the app run as a process,
    /// several times), and the key-light latency from a note's dispatch to the keyboard's receipt (the app's loop
    /// in this process at 60 frames per second, the built-in score playing). Needs a display (xvfb-run).
    /// </summary>
    public static class PlayerBench
    {
        public static void Run()
        {
            if (!DisplayProbe.CanOpenWindow(out var why))
            {
                Console.WriteLine($"player: skipped ({why}; run under xvfb-run)");
                return;
            }
            ColdStart();
            KeyLightLatency();
        }

        static void ColdStart()
        {
            // The app as run.sh runs it: published ReadyToRun.
            var exe = Published.Publish();
            var times = new List<double>();
            // All five runs share this folder, whose name is new for each call, so whatever the
            // first run stores there is present for the later ones.
            var data = Path.Combine(Path.GetTempPath(), "quorin-bench-" + Guid.NewGuid().ToString("N"));
            for (int run = 0; run < 5; run++)
            {
                var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { "--frames", "40", "--no-audio", "--landscape" }) psi.ArgumentList.Add(a);
                psi.Environment[AppDataPaths.OverrideVariable] = data;
                using var p = Process.Start(psi);
                // Drains standard output in the background; otherwise the app could block on a
                // full pipe while the next line waits for the end of standard error.
                p.StandardOutput.ReadToEndAsync();
                var err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                // The time is the app's own, taken from its log, so launching the process and
                // reading its output here add nothing to it.
                var m = Regex.Match(err, StartupTiming.LogText + @" (\d+) ms");
                if (m.Success) times.Add(double.Parse(m.Groups[1].Value));
                else Console.WriteLine("player: a run did not report its first frame:\n" + err);
            }
            if (times.Count == 0) return;
            times.Sort();
            // With five times the median is index 2, the third; with four it is also index 2, the
            // upper of the middle two.
            Console.WriteLine($"player cold start to the first frame of the built-in score: median {times[times.Count / 2]:F0} ms, " +
                              $"min {times[0]:F0} ms, max {times[^1]:F0} ms over {times.Count} runs (includes the score's 0.3 s start-up delay)");
        }

        static void KeyLightLatency()
        {
            Latency("both hands (4-note groups: melody and a 3-note chord, each after its offs)", true);
            Latency("right hand only (single notes)", false);
        }

        /// <summary>Plays the built-in score for 10 s and reports, per lit key, dispatch to hand-off and dispatch to receipt.</summary>
        static void Latency(string what, bool leftHand)
        {
            var keyboard = new SimulatedKeyboard();
            KeyboardLink.Current = keyboard;
            var settings = AppSettings.Parse(new[] { "--play", "--landscape", "--no-audio" }, null);
            AppSettings.Current = settings;
            var watch = Stopwatch.StartNew();
            var pending = new Queue<double>();             // dispatch times of queued packets, in order
            var onFlags = new Queue<bool>();
            var handOff = new List<double>();
            var receipt = new List<double>();
            var inFlight = new Queue<(bool on, double dispatched)>();
            keyboard.Logged = w =>
            {
                if (w.kind != "keylight") return;
                // This one lock guards all three queues and both result lists, not just the queue
                // it is named after.
                lock (pending)
                {
                    if (inFlight.Count == 0) return;
                    var (on, t) = inFlight.Dequeue();
                    // Offs are dequeued too, to keep the order matched, but only ons are timed.
                    if (on) receipt.Add(watch.Elapsed.TotalMilliseconds - t);
                }
            };
            HostLog.Quiet = true;
            int code = DesktopLoop.RunHeadless(1280, 720, 60 * 11, null, () =>
            {
                var player = PlayerApp.Install(settings);
                player.left = leftHand;
                player.keyLights.Queued = (key, hand) =>
                {
                    // Time and flag go in under one lock, so the two queues stay equally long;
                    // hand 0 marks an off.
                    lock (pending) { pending.Enqueue(watch.Elapsed.TotalMilliseconds); onFlags.Enqueue(hand != 0); }
                };
                player.keyLights.HandedOff = ticks =>
                {
                    lock (pending)
                    {
                        if (pending.Count == 0) return;
                        double t = pending.Dequeue();
                        bool on = onFlags.Dequeue();
                        if (on) handOff.Add(watch.Elapsed.TotalMilliseconds - t);
                        // Passes on the dispatch time, not the hand-off time, so receipt figures
                        // include the hand-off: dispatched at 100, handed off at 104 and received
                        // at 109 gives 4 and 9 ms.
                        inFlight.Enqueue((on, t));
                    }
                };
            });
            HostLog.Quiet = false;
            // A receipt exists only for an on that was already added to handOff, so past this
            // check neither list is empty, as Stats requires.
            if (code != DesktopLoop.ExitOk || receipt.Count == 0)
            {
                Console.WriteLine($"player key-light latency, {what}: no figures (exit {code})");
                return;
            }
            Console.WriteLine($"player key-light latency, {what}, {receipt.Count} note-ons:");
            Console.WriteLine("  dispatch to the send thread's hand-off: " + Stats(handOff));
            Console.WriteLine("  dispatch to the keyboard's receipt:     " + Stats(receipt));
        }

        static string Stats(List<double> values)
        {
            var v = values.OrderBy(x => x).ToList();
            // Takes the value at the truncated index: for 50 values the median is index 25 and p95
            // is index 47 (from 47.5).
            double P(double q) => v[Math.Min(v.Count - 1, (int)(q * v.Count))];
            return $"median {P(0.5):F1} ms, p95 {P(0.95):F1} ms, max {v[^1]:F1} ms, {v.Count(x => x > 30)} of {v.Count} over 30 ms";
        }
    }
}
