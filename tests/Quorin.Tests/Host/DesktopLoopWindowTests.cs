/*
 * Runs the desktop loop for a fixed number of frames in a real window and checks what it did from
 * recorded events, its exit code and a screenshot file. Each test passes a setup callback to
 * DesktopLoop.RunHeadless, which registers update and draw steps with FrameSteps; after the run
 * the screenshot is loaded as an image and single pixels are read. Steps, messages and dialogs
 * live in static state, so StaticState.Reset runs before and after each test, and the "window"
 * collection keeps the tests from overlapping.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Audio;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Fonts;
using System.Numerics;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;
using Quorin.Tests.Support;

namespace Quorin.Tests.Host
{
    [Collection("window")]
    public class DesktopLoopWindowTests : IDisposable
    {
        /// <summary>
        /// A fresh name for each test instance, so a screenshot found here can't come from another
        /// test. Tests that take none leave no file, hence the check in Dispose.
        /// </summary>
        readonly string shot = Path.Combine(Path.GetTempPath(), "quorin-loop-" + Guid.NewGuid().ToString("N") + ".png");

        public DesktopLoopWindowTests() => Reset();

        public void Dispose()
        {
            Reset();
            if (File.Exists(shot)) File.Delete(shot);
        }

        static void Reset() => StaticState.Reset();

        [WindowFact]
        public void FrameOrderDrumSoundAndDialogsInTheScreenshot()
        {
            var events = new List<string>();
            void Log(string what) => events.Add($"{EngineTime.frameCount}:{what}");
            long first = 0;
            int drums = 0, soundOk = 0;
            HostMessages.Register("MusicPlay", (m, a) =>
            {
                // All drum messages are counted, but only those of the first frames are logged, as
                // the order check needs no more.
                if (m == "Drum") { drums++; if (EngineTime.frameCount - first <= 2) Log("drum"); }
                else if (m == "SoundOK") soundOk++;
                else Log(m);
            });
            var size = (w: 0, h: 0);
            int dialogs = 0;

            int code = DesktopLoop.RunHeadless(640, 360, 60, shot, () =>
            {
                // Setup runs before the first frame, so the frame about to come has the next
                // number.
                first = EngineTime.frameCount + 1;
                HostMessages.Send("MusicPlay", "Hello", "");
                Tramell.QueueOnMainThread(() => Log("action"));
                FrameSteps.AddUpdate(() =>
                {
                    // Sent during an update, after this frame's messages went out, so it must
                    // arrive in the following frame.
                    if (EngineTime.frameCount == first) { Log("update"); HostMessages.Send("MusicPlay", "Next", ""); }
                    if (EngineTime.frameCount == first + 1) Log("update");
                    size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    dialogs = DialogHost.Count;
                });
                FrameSteps.AddDraw(0, () =>
                {
                    if (EngineTime.frameCount <= first + 1) Log("draw");
                    Raylib.DrawRectangle(0, 0, 100, 100, Color.Blue);
                });
                InterfaceSound.IntiFluid();
                InterfaceSound.DialogMessage("第一条消息：钢琴", "确定");
                InterfaceSound.DialogMessage("第二条", "确定");
            });

            Assert.Equal(DesktopLoop.ExitOk, code);
            long f = first;
            // The order within a frame is messages, queued actions, drum, update, draw. The first
            // frame has no drum message because no time has passed yet.
            Assert.Equal(new[] { $"{f}:Hello", $"{f}:action", $"{f}:update", $"{f}:draw", $"{f + 1}:Next", $"{f + 1}:drum", $"{f + 1}:update", $"{f + 1}:draw" },
                events.Take(8));
            // 59 frames of 1/60 s are 983 ms, which at one drum message per 10 ms gives 98; one
            // either way is allowed for rounding.
            Assert.InRange(drums, 97, 99); // 59 frames of 1/60 s
            Assert.Equal(1, soundOk);
            Assert.Equal((640, 360), size);
            Assert.Equal(2, dialogs); // both queued, none closed

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(640, image.Width);
                var centre = Raylib.GetImageColor(image, 30, 175);
                Assert.True(centre.R > 200 && centre.G > 200 && centre.B > 200, $"no dialog box: {centre.R},{centre.G},{centre.B}");
                // Without a dialog the backdrop reads (255, 255, 200), as in the panel test below.
                // The shade darkens it, but red must still exceed blue by more than 20.
                var corner = Raylib.GetImageColor(image, 630, 350); // backdrop under the dialog's shade
                Assert.True(corner.R > 120 && corner.R < 180 && corner.B < corner.R - 20, $"backdrop {corner.R},{corner.G},{corner.B}");
                // The dialog's shade covers the rectangle too, so blue is compared with red and
                // not with an exact colour.
                var blue = Raylib.GetImageColor(image, 50, 80); // below the silent note in the top left corner
                Assert.True(blue.B > blue.R + 40, "the layer-0 draw is missing");
                // Glyph shapes aren't compared; enough dark pixels in the middle columns show that
                // text was drawn.
                int dark = 0;
                for (int y = 0; y < 360; y++)
                    for (int x = 100; x < 540; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c.R < 80 && c.G < 80 && c.B < 80) dark++;
                    }
                Assert.True(dark > 200, $"the dialog text is missing ({dark} dark pixels)");
            }
            finally { Raylib.UnloadImage(image); }
        }

        [WindowFact]
        public void WebViewPanelFillsTheAreaInsideTheMargins()
        {
            int frame = 0;
            // The margins are 300 on the left and 20 on the other sides, so in a 640 by 360 window
            // the panel spans x 300 to 620 and y 20 to 340. The point (600, 300) lies inside it
            // and (100, 300) on the backdrop.
            int code = DesktopLoop.RunHeadless(640, 360, 3, shot, () =>
                FrameSteps.AddUpdate(() => WebViewPanel.Update("https://site.example/side", ++frame == 1, true, 300, 20, 20, 20)));
            Assert.Equal(DesktopLoop.ExitOk, code);
            var image = Raylib.LoadImage(shot);
            try
            {
                var inside = Raylib.GetImageColor(image, 600, 300);
                var outside = Raylib.GetImageColor(image, 100, 300);
                Assert.Equal((250, 250, 250), (inside.R, inside.G, inside.B));
                Assert.Equal((255, 255, 200), (outside.R, outside.G, outside.B));
                var button = Raylib.GetImageColor(image, 330, 110);
                Assert.True(button.B > 150 && button.R < 100, $"no open button: {button.R},{button.G},{button.B}");
            }
            finally { Raylib.UnloadImage(image); }
        }

        [WindowFact]
        public void TextFontKeptAcrossWindowsIsLoadedAgain()
        {
            CjkTextFont kept = null;
            int DarkAfterRun(string text)
            {
                Assert.Equal(DesktopLoop.ExitOk, DesktopLoop.RunHeadless(320, 120, 2, shot, () =>
                {
                    // Created in the first run only and used again in the second. Font textures
                    // end with the window that made them, so the object has to load its font anew
                    // or the second text would be missing.
                    kept ??= new CjkTextFont(48);
                    FrameSteps.AddDraw(0, () => kept.Draw(text, new System.Numerics.Vector2(10, 30), 48, Color.Black));
                }));
                // Removes this run's draw step, which would otherwise draw again in the next run.
                FrameSteps.ClearForTests();
                var image = Raylib.LoadImage(shot);
                int dark = 0;
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                        if (Raylib.GetImageColor(image, x, y).R < 80) dark++;
                Raylib.UnloadImage(image);
                return dark;
            }
            int first = DarkAfterRun("钢琴谱");
            int second = DarkAfterRun("钢琴谱");
            Assert.True(first > 300, $"first window: {first} dark pixels");
            // The same text in both windows must give nearly the same count; with 1000 dark pixels
            // in the first, the second may have 900 to 1100.
            Assert.InRange(second, first * 9 / 10, first * 11 / 10);
        }

        [WindowFact]
        public void PortraitSwapsWidthAndHeight()
        {
            var size = (w: 0, h: 0);
            int code = DesktopLoop.RunHeadless(640, 360, 10, null, () =>
            {
                DesktopApp.SetOrientation(ScreenOrientation.Portrait);
                // Overwritten in each frame, so the size compared is that of the last frame, after
                // the switch to portrait.
                FrameSteps.AddUpdate(() => size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            });
            Assert.Equal(DesktopLoop.ExitOk, code);
            Assert.Equal((360, 640), size);
        }

        [WindowFact]
        public void QuitEndsTheLoopAndFailedSetupIsReported()
        {
            int frames = 0;
            // Quit in the third update ends a run that was allowed 1000 frames, and no fourth
            // update follows. Leaving early counts as success when no screenshot was asked for.
            Assert.Equal(DesktopLoop.ExitOk, DesktopLoop.RunHeadless(320, 200, 1000, null, () =>
                FrameSteps.AddUpdate(() => { if (++frames == 3) DesktopApp.Quit(); })));
            Assert.Equal(3, frames);
            frames = 0;
            // Quitting in frame 2 of 10 comes before the screenshot is due, so the run reports
            // failure and leaves no file.
            Assert.Equal(DesktopLoop.ExitScreenshotFailed, DesktopLoop.RunHeadless(320, 200, 10, shot, () =>
                FrameSteps.AddUpdate(() => { if (++frames == 2) DesktopApp.Quit(); })));
            Assert.False(File.Exists(shot));
            // A screenshot path that can't be written gives the same code, while an exception
            // thrown in setup is caught and turned into a code of its own.
            Assert.Equal(DesktopLoop.ExitScreenshotFailed, DesktopLoop.RunHeadless(320, 200, 1, "/proc/no/such/shot.png", null));
            Assert.Equal(DesktopLoop.ExitSetupFailed, DesktopLoop.RunHeadless(320, 200, 5, null, () => throw new InvalidOperationException("boom")));
        }

        /// <summary>
        /// The scene changes only in frames 20, 30, 40 and 45, by a move, a colour, a text and a
        /// text colour. Those frames must be drawn and the still ones between them skipped, while
        /// frame 60 is drawn for the screenshot although nothing changed.
        /// </summary>
        [WindowFact]
        public void A_frame_that_would_show_what_the_last_drawn_one_shows_is_not_drawn_and_the_screenshot_frame_is()
        {
            var drawn = new List<int>();
            int frame = 0;
            SceneObject box = null;
            UiText label = null;
            int code = DesktopLoop.RunHeadless(320, 180, 60, shot, () =>
            {
                RaylibSceneRenderer.Install();
                UiSystem.Install();
                var camObj = new SceneObject("cam") { localPosition = new Vector3(160, 90, -10) };
                // Half the view height is 90 units and the camera stands at (160, 90), so one unit
                // is one pixel of the 320 by 180 window and the box's position can be read as a
                // pixel position.
                camObj.AddComponent<Camera>().orthographicSize = 90;
                box = new SceneObject("box") { localPosition = new Vector3(50, 90, 0), renderer = new BoxRenderer { size = new Vector3(20, 20, 0), color = Color.Red } };
                var canvas = UiBuild.Canvas(null, new Vector2(320, 180));
                label = UiBuild.Text(canvas.gameObject, "label", "", 20, Color.Black, new Vector2(200, 40));
                FrameSteps.AddUpdate(() =>
                {
                    frame++;
                    if (frame == 20) box.localPosition = new Vector3(250, 90, 0);
                    if (frame == 30) box.renderer.color = Color.Blue;
                    if (frame == 40) label.text = "钢琴";
                    if (frame == 45) label.color = Color.DarkGreen;
                });
                // The step notes the frame number whenever the frame is really drawn. Its last
                // argument answers false, so it never asks for a frame itself and doesn't disturb
                // the result.
                FrameSteps.AddDraw(1, () => drawn.Add(frame), () => false);   // a step with nothing new of its own
            });

            Assert.Equal(DesktopLoop.ExitOk, code);
            Assert.Equal(1, drawn[0]);
            // Frames before 10 are left out, as the start may take a few drawn frames to settle.
            // The limit of 8 below allows three of them beside the five listed here.
            Assert.Equal(new[] { 20, 30, 40, 45, 60 }, drawn.Where(f => f >= 10));   // the changes and the screenshot's frame
            Assert.True(drawn.Count <= 8, "frames drawn: " + string.Join(", ", drawn));
            var image = Raylib.LoadImage(shot);
            try
            {
                // The box moved in frame 20 and turned blue in frame 30, so a blue pixel at its
                // new place shows that both changes reached the screenshot.
                var c = Raylib.GetImageColor(image, 250, 90);
                Assert.True(c.B > 200 && c.R < 50, $"the moved box is not drawn blue: {c.R},{c.G},{c.B}");
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
