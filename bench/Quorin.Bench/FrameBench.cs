using System.Diagnostics;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;
using Raylib_cs;

namespace Quorin.Bench
{
    /// <summary>
    /// The frame-timing loop of the drawing benches: a 1280 x 720 window (software GL under Xvfb), frames run
    /// as the host runs them (engine time, scene update step, end-of-frame destroys, drawing), the first
    /// <see cref="WarmUp"/> frames left out (they merge the lines and load the textures), then per frame the
    /// time of the scene step (walk and batched draw), of the whole frame, its draw calls and quads.
    /// </summary>
    public sealed class FrameBench
    {
        public const int WarmUp = 10;

        public readonly List<double> step = new List<double>(), frame = new List<double>();
        public readonly List<double> calls = new List<double>(), quads = new List<double>();

        /// <summary>
        /// Runs <paramref name="body"/> with the window open and the score parents made, or prints that
        /// <paramref name="name"/> is skipped where no window can be opened here.
        /// </summary>
        public static void InWindow(string name, Action body)
        {
            if (!SceneShot.CanRun(out var why))
            {
                Console.WriteLine(name + ": skipped, " + why + " (run under xvfb-run -a -s \"-screen 0 1920x1080x24\")");
                return;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "Quorin " + name + " bench");
            Raylib.SetTargetFPS(0);
            try
            {
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ScoreCamera.EnsureScoreParents();
                body();
            }
            finally
            {
                RaylibSceneRenderer.Unload();
                Raylib.CloseWindow();
            }
        }

        /// <summary>
        /// Runs the warm-up frames and then <paramref name="frames"/> timed ones; after each timed frame
        /// <paramref name="next"/> gets its number (from 0) to move the view on.
        /// </summary>
        public static FrameBench Run(int frames, Action<int> next)
        {
            var b = new FrameBench();
            for (int f = 0; f < frames + WarmUp; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                EngineTime.frameCount++;
                EngineTime.deltaTime = 1f / 60;
                EngineTime.time += EngineTime.deltaTime;
                RaylibSceneRenderer.UpdateStep();
                Scene.EndOfFrame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                var t1 = Stopwatch.GetTimestamp();
                RaylibSceneRenderer.Draw();
                var t2 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var t3 = Stopwatch.GetTimestamp();
                if (f < WarmUp) continue;
                b.step.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
                b.frame.Add(Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds);
                b.calls.Add(RaylibSceneRenderer.LastDrawCalls);
                b.quads.Add(RaylibSceneRenderer.LastQuads);
                next?.Invoke(f - WarmUp);
            }
            return b;
        }

        /// <summary>The p-th percentile (50 = median) of the values.</summary>
        public static double Pct(List<double> v, int p)
        {
            var s = v.OrderBy(x => x).ToList();
            return s[Math.Min(s.Count - 1, s.Count * p / 100)];
        }

        /// <summary>Prints the figures under a heading line: scene step, whole frame, draw calls and quads.</summary>
        public void Print(string heading)
        {
            Console.WriteLine(heading);
            Console.WriteLine($"  scene walk + draw  median {Pct(step, 50):F2} ms  p95 {Pct(step, 95):F2} ms  max {step.Max():F2} ms");
            Console.WriteLine($"  whole frame        median {Pct(frame, 50):F2} ms  p95 {Pct(frame, 95):F2} ms  max {frame.Max():F2} ms  (≈ {1000 / Pct(frame, 50):F0} frames per second)");
            Console.WriteLine($"  draw calls/frame   median {Pct(calls, 50):F0}  max {calls.Max():F0}   quads/frame median {Pct(quads, 50):F0}");
        }

        /// <summary>The number of objects in the tree under <paramref name="o"/>, itself counted.</summary>
        public static int Count(SceneObject o) => 1 + o.children.Sum(Count);
    }
}
