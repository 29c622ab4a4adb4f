using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Quorin.Core;
using Quorin.Host.Audio;
using Quorin.Host.Dialogs;
using Quorin.Host.Fonts;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Host.Desktop
{
    /// <summary>
    /// The desktop's main loop: opens the window (after checking that a display can be opened), makes the
    /// desktop host the platform, runs the frames and closes everything again. Each frame: the clock is read
    /// once; the window's own events are read (exposure, the button's presses and releases: see
    /// <see cref="WindowEvents"/>, <see cref="PointerButton"/>); host messages are delivered; the Drum ticks of
    /// the elapsed time are delivered; the action queue's frame step runs; the dialogs and the back key read
    /// their input; the screens' update steps run; the scene's end-of-frame destructions are carried out;
    /// then the frame is drawn (draw steps by layer, the window's notes, dialogs on top), unless it would show
    /// exactly what the last drawn frame shows and the window still shows that frame (see
    /// <see cref="MustDraw"/>); then the loop waits for the next frame's time. All raylib calls stay on the
    /// thread that calls <see cref="Run"/>.
    /// </summary>
    public sealed class DesktopLoop
    {
        public sealed class Options
        {
            public int Width = 1920, Height = 1080;
            public string Title = "Quorin";
            /// <summary>Frames to run before closing; 0 runs until the window is closed or the app quits.</summary>
            public int Frames;
            /// <summary>PNG written from the last frame (with <see cref="Frames"/>).</summary>
            public string ScreenshotPath;
            public ScreenOrientation Orientation = ScreenOrientation.Unset;
            /// <summary>Each frame counts as exactly 1/60 s for the clock and the Drum ticks (repeatable checks).</summary>
            public bool FixedStep;
            public int TargetFps = 60;
            public bool Resizable = true;
            /// <summary>The platform to use; a desktop host over <see cref="AppSettings.Current"/> when null.</summary>
            public DesktopHost Host;
            /// <summary>
            /// A check of the change detection (tests and tools): when set, every frame is drawn, and this is
            /// called in each after all of it is drawn and before it is shown, with whether the loop would have
            /// kept the frame drawn last instead of drawing this one. Everything else (<see cref="FramesDrawn"/>,
            /// the notes drawn, the refresh) goes as it would without the check.
            /// </summary>
            public Action<bool> VerifyKept;

            /// <summary>The options a run's settings ask for: width, height, portrait/landscape, frames, screenshot.</summary>
            public static Options From(AppSettings s)
            {
                var o = new Options
                {
                    Width = Math.Max(200, s.GetInt("width", 1920)),
                    Height = Math.Max(200, s.GetInt("height", 1080)),
                    Frames = Math.Max(0, s.GetInt("frames", 0)),
                    ScreenshotPath = s.Get("screenshot"),
                };
                if (s.Flag("portrait")) o.Orientation = ScreenOrientation.Portrait;
                else if (s.Flag("landscape")) o.Orientation = ScreenOrientation.Landscape;
                if (!string.IsNullOrEmpty(o.ScreenshotPath) && o.Frames == 0) o.Frames = 1;
                o.FixedStep = o.Frames > 0;
                return o;
            }
        }

        /// <summary>Exit codes of <see cref="Run"/>.</summary>
        public const int ExitOk = 0, ExitSetupFailed = 1, ExitNoDisplay = 2, ExitNoWindow = 3, ExitScreenshotFailed = 4;

        /// <summary>The blank player backdrop, drawn under everything.</summary>
        public static Color Backdrop = new Color(255, 255, 200, 255);

        /// <summary>
        /// Longest time between two drawn frames while nothing on screen changes: the last guard for stale
        /// pixels that no event of the window reported (an uncovered window is drawn again on its exposure).
        /// </summary>
        public const double RefreshSeconds = 5.0;

        /// <summary>The loop running now, or null.</summary>
        public static DesktopLoop Current { get; private set; }

        readonly Options options;
        readonly DrumClock drum;
        readonly Stopwatch watch = new Stopwatch();
        long lastTicks, fixedTicks, nextFrameTicks, lastDrawnTicks;
        readonly NoteStrip notes = new NoteStrip();
        bool focused, minimized;
        /// <summary>The frame drawn last showed a dialog, the web view.</summary>
        bool dialogsDrawn, webViewDrawn;
        /// <summary>Exposure and clicks of the window as they came; null without X11.</summary>
        WindowEvents windowEvents;

        public DesktopHost Host { get; }
        /// <summary>The window's notes as drawn in the last frame.</summary>
        public NoteStrip Notes => notes;
        public long FramesRun { get; private set; }
        /// <summary>Frames actually drawn: a frame that would show the same as the last one drawn is not drawn again.</summary>
        public long FramesDrawn { get; private set; }
        /// <summary>Frames in which the window reported that its pixels were uncovered or shown again (each is drawn).</summary>
        public long Exposures { get; private set; }
        /// <summary>The window's X11 id when its exposure and clicks come from its own events; 0 otherwise.</summary>
        public ulong WindowId => windowEvents?.Window ?? 0;

        DesktopLoop(Options options, DesktopHost host)
        {
            this.options = options;
            Host = host;
            drum = new DrumClock(Stopwatch.Frequency);
        }

        /// <summary>
        /// Opens the window, calls <paramref name="setup"/> (screens register their steps), runs the frames and
        /// closes. Returns an exit code (see the Exit constants); without a display it says why on standard error.
        /// </summary>
        public static int Run(Options options, Action setup)
        {
            if (Current != null) throw new InvalidOperationException("a desktop loop is already running");
            if (!DisplayProbe.CanOpenWindow(out var why))
            {
                Console.Error.WriteLine("Quorin: cannot open a window: " + why + ".");
                return ExitNoDisplay;
            }
            // The caches a first start fills (the glyph atlas, the Chinese face) are made off the main thread
            // while the window opens.
            CjkFont.PrepareInBackground();
            GlyphAtlas.LoadInBackground();
            var (sw, sh) = DisplayProbe.ScreenSize();
            int w = options.Width, h = options.Height;
            if ((options.Orientation == ScreenOrientation.Portrait && w > h) || (options.Orientation == ScreenOrientation.Landscape && h > w))
                (w, h) = (h, w);
            (w, h) = FitToScreen(w, h, sw, sh);

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (options.Resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(w, h, options.Title);
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("Quorin: the window could not be opened (no OpenGL?).");
                return ExitNoWindow;
            }
            CjkTextFont.WindowOpened();
            WindowNotes.Clear();
            SaveTrouble.Forget();
            SaveTrouble.CheckDataFolder();
            Raylib.SetExitKey(KeyboardKey.Null);
            // The loop keeps the frame rate itself: raylib's own wait only follows drawn frames.
            Raylib.SetTargetFPS(0);

            var previous = HostPlatform.Current;
            var host = options.Host ?? new DesktopHost(AppSettings.Current);
            var loop = new DesktopLoop(options, host);
            loop.windowEvents = WindowEvents.Open();
            Current = loop;
            HostPlatform.Current = host;
            DesktopApp.ResetQuit();
            int code = ExitOk;
            try
            {
                try { setup?.Invoke(); }
                catch (Exception e)
                {
                    HostLog.Error("start-up failed: " + e);
                    return code = ExitSetupFailed;
                }
                code = loop.RunFrames();
            }
            finally
            {
                host.Audio.Stop();
                loop.notes.Dispose();
                loop.windowEvents?.Dispose();
                PointerButton.Reset();
                DialogHost.Shutdown();
                WebViewPanel.ResetForTests();
                CjkTextFont.ReleaseRetired();
                Raylib.CloseWindow();
                HostPlatform.Current = previous;
                Current = null;
            }
            return code;
        }

        /// <summary>
        /// One-shot check run: opens a window of the given size, calls <paramref name="setup"/>, runs
        /// <paramref name="frames"/> frames (each 1/60 s of clock), writes the last one to
        /// <paramref name="screenshotPath"/> (when given) and closes. Returns an exit code.
        /// </summary>
        public static int RunHeadless(int width, int height, int frames, string screenshotPath, Action setup)
        {
            var o = new Options
            {
                Width = width, Height = height, Frames = Math.Max(1, frames), ScreenshotPath = screenshotPath,
                FixedStep = true, Resizable = false,
            };
            return Run(o, setup);
        }

        /// <summary>A window size no larger than the screen, keeping its shape (unknown screen: unchanged).</summary>
        public static (int width, int height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
        {
            if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
            double scale = Math.Min((double)screenWidth / width, (double)screenHeight / height);
            return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
        }

        int RunFrames()
        {
            watch.Start();
            lastTicks = 0;
            while (!DesktopApp.QuitRequested && !Raylib.WindowShouldClose())
            {
                bool last = options.Frames > 0 && FramesRun + 1 >= options.Frames;
                bool shotOk = Frame(last && !string.IsNullOrEmpty(options.ScreenshotPath));
                FramesRun++;
                if (last)
                    return string.IsNullOrEmpty(options.ScreenshotPath) || shotOk ? ExitOk : ExitScreenshotFailed;
            }
            // Closed or quit before the last frame: the screenshot asked for was not taken.
            return string.IsNullOrEmpty(options.ScreenshotPath) ? ExitOk : ExitScreenshotFailed;
        }

        /// <summary>One frame; returns whether the screenshot (when asked for) was written.</summary>
        bool Frame(bool screenshot)
        {
            long now;
            if (options.FixedStep) { fixedTicks += Stopwatch.Frequency / 60; now = fixedTicks; }
            else now = watch.ElapsedTicks;
            long elapsed = FramesRun == 0 ? 0 : now - lastTicks;
            lastTicks = now;
            EngineTime.deltaTime = (float)((double)elapsed / Stopwatch.Frequency);
            EngineTime.time = (float)((double)now / Stopwatch.Frequency);
            EngineTime.frameCount++;
            Scene.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            if (windowEvents != null)
            {
                // The window may be mapped a little after it was opened: look for it over the first second.
                if (windowEvents.Window == 0 && FramesRun % 10 == 0 && FramesRun <= 60) windowEvents.Find();
                windowEvents.Drain();
            }
            PointerButton.NextFrame();
            TakeDroppedFiles();
            Host.Poll();
            HostMessages.Deliver();
            int drums = drum.Advance(elapsed);
            if (drums > 0)
            {
                for (int i = 0; i < drums; i++) HostMessages.Send("MusicPlay", "Drum", "");
                HostMessages.Deliver();
            }
            try { Tramell.RunFrame(); }
            catch (Exception e) { HostLog.Error("queued action failed: " + e); }
            DialogHost.Update();
            WebViewPanel.Poll();
            BackKey.Poll();
            FrameSteps.RunUpdates();
            try { Scene.Scene.EndOfFrame(); }
            catch (Exception e) { HostLog.Error("end-of-frame destruction failed: " + e); }

            bool changed = FrameSteps.PrepareDraws();
            bool must = MustDraw(changed);
            bool keep = !screenshot && !changed && !must;
            if (keep && options.VerifyKept == null)
            {
                // Nothing on screen would change: the window keeps the last frame and its input is read.
                Raylib.PollInputEvents();
                CjkTextFont.ReleaseRetired();
                KeepFrameRate();
                return true;
            }
            if (!keep)
            {
                FramesDrawn++;
                lastDrawnTicks = watch.ElapsedTicks;
                dialogsDrawn = DialogHost.Count > 0;
                webViewDrawn = WebViewPanel.Visible;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Backdrop);
            FrameSteps.RunDraws();
            WebViewPanel.Draw();
            notes.Draw(EngineTime.time);
            DialogHost.Draw();
            bool ok = true;
            if (screenshot)
            {
                ok = ScreenCapture.SavePng(options.ScreenshotPath);
                if (ok) HostLog.Info("screenshot written to " + Path.GetFullPath(options.ScreenshotPath));
                else HostLog.Error("the screenshot could not be written to " + options.ScreenshotPath);
            }
            options.VerifyKept?.Invoke(keep);
            Raylib.EndDrawing();
            CjkTextFont.ReleaseRetired();
            KeepFrameRate();
            return ok;
        }

        /// <summary>
        /// Whether this frame is drawn although no draw step has anything new: the first frame, a dialog or the
        /// web view shown, or the first frame after the last one went, the window's notes changed (one came or
        /// went, or the box moved clear of controls that came beneath it: a note that stays is as still as the
        /// rest), the window resized, focused or left, minimized or restored, uncovered by another
        /// window, the left button pressed or released, and at the latest <see cref="RefreshSeconds"/> after the
        /// last drawn frame. Pointer motion and the wheel count only through what the screens' drawing then
        /// shows differently (a list scrolled, a slider dragged).
        /// </summary>
        bool MustDraw(bool drawingChanged)
        {
            bool focus = Raylib.IsWindowFocused(), min = Raylib.IsWindowMinimized();
            bool exposed = windowEvents?.TakeExposed() == true;
            bool dialogs = DialogHost.Count > 0, webView = WebViewPanel.Visible;
            bool notesChanged = notes.Prepare(EngineTime.time, drawingChanged);
            bool must = FramesDrawn == 0 || focus != focused || min != minimized || dialogs || dialogsDrawn ||
                        webView || webViewDrawn || notesChanged || Raylib.IsWindowResized() ||
                        PointerButton.Pressed || PointerButton.Released ||
                        watch.ElapsedTicks - lastDrawnTicks >= (long)(RefreshSeconds * Stopwatch.Frequency);
            if (exposed) Exposures++;
            focused = focus;
            minimized = min;
            return must || exposed;
        }

        /// <summary>Waits for the next frame's time at the target frame rate (frames on a fixed schedule, late ones not made up).</summary>
        void KeepFrameRate()
        {
            if (options.TargetFps <= 0) return;
            long period = Stopwatch.Frequency / options.TargetFps;
            long now = watch.ElapsedTicks;
            nextFrameTicks = now > nextFrameTicks + period ? now : nextFrameTicks + period;
            long wait = nextFrameTicks - now;
            if (wait > 0) Thread.Sleep((int)Math.Ceiling(wait * 1000.0 / Stopwatch.Frequency));
        }

        static unsafe void TakeDroppedFiles()
        {
            if (!Raylib.IsFileDropped()) return;
            var list = Raylib.LoadDroppedFiles();
            try
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var path = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                    if (!string.IsNullOrEmpty(path)) DesktopHost.FileDropped(path);
                }
            }
            finally { Raylib.UnloadDroppedFiles(list); }
        }
    }
}
