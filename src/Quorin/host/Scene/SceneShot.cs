using Quorin.Host.Desktop;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    /// <summary>
    /// Opens a window of the given size, runs a few frames of the scene (update steps, end-of-frame
    /// destructions, drawing) and writes the last frame to a PNG. For tools and tests; main thread.
    /// </summary>
    public static class SceneShot
    {
        /// <summary>False with a reason when no window can be opened here.</summary>
        public static bool CanRun(out string why) => DisplayProbe.CanOpenWindow(out why);

        /// <summary>
        /// Draws frames of the scene after <paramref name="setup"/> has run with the window open; writes the
        /// last frame to <paramref name="png"/>. Answers the draw calls of the last frame.
        /// </summary>
        public static int Capture(int width, int height, string png, Action setup, int frames = 3, Action<int> eachFrame = null)
        {
            if (!CanRun(out var why)) throw new InvalidOperationException(why);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(width, height, "Quorin");
            try
            {
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                setup();
                for (int f = 0; f < frames; f++)
                {
                    EngineTime.frameCount++;
                    EngineTime.deltaTime = 1f / 60;
                    EngineTime.time += EngineTime.deltaTime;
                    eachFrame?.Invoke(f);
                    RaylibSceneRenderer.UpdateStep();
                    Scene.EndOfFrame();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    RaylibSceneRenderer.Draw();
                    if (f == frames - 1 && png != null) ScreenCapture.SavePng(png);
                    Raylib.EndDrawing();
                }
                return RaylibSceneRenderer.LastDrawCalls;
            }
            finally
            {
                RaylibSceneRenderer.Unload();
                Raylib.CloseWindow();
            }
        }
    }
}
