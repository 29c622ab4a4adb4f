using System.Diagnostics;
using Overture;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Player;

namespace Quorin.Bench
{
    /// <summary>
    /// The waterfall of a long score: building its bars (one per note-on) and drawing the waterfall view with
    /// them and both hand models, per frame. The drawing needs a display (xvfb-run).
    /// </summary>
    public static class WaterfallBench
    {
        public static void Run()
        {
            foreach (int notes in new[] { 1000, 5000, 20000 })
            {
                var (player, events) = Setup(notes);
                var watch = Stopwatch.StartNew();
                var bars = Waterfall.Build(events, n => player.keyModels[n], player.waterfall, player.bujing);
                double build = watch.Elapsed.TotalMilliseconds;
                Scene.EndOfFrame();
                Console.WriteLine($"waterfall: {bars.Count} bars built in {build:F1} ms ({build * 1000 / Math.Max(1, bars.Count):F1} us per bar)");
            }
            foreach (int notes in new[] { 1000, 5000 })
            {
                FrameBench.InWindow("waterfall drawing", () =>
                {
                    var (player, events) = Setup(notes);
                    Waterfall.Build(events, n => player.keyModels[n], player.waterfall, player.bujing);
                    player.isPubuliu = 1;
                    player.SetPubuliu();
                    var b = FrameBench.Run(60, _ => player.waterfall.localPosition += new System.Numerics.Vector3(0, 0, -0.0015f));
                    b.Print($"waterfall view with {notes} bars and both hands, 60 frames at 1280x720 moving the bars down");
                });
            }
        }

        /// <summary>A fresh player scene and a score of the given number of notes: quarter notes over the keyboard, both hands.</summary>
        static (MusicPlay, List<MidEvent>) Setup(int notes)
        {
            Scene.ResetForTests();
            var player = PlayerScene.Build();
            player.FindObj();
            player.Remove();                  // the scene is the bench's: the player's own start-up does not run
            var events = new List<MidEvent>();
            for (int i = 0; i < notes; i++)
            {
                int note = 36 + (i * 7) % 60;
                events.Add(new MidEvent { eventType = EventMarks.NoteOn, startTime = i * 240, endTime = i * 240 + 480, vaule1 = note, vaule2 = 80, track = note < 60 ? 1 : 0 });
            }
            return (player, events);
        }
    }
}
