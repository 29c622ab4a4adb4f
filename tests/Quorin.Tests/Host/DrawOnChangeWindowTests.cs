/*
 * Runs the real desktop loop for a set number of frames and compares the frame numbers on which
 * drawing happened with those on which something visible changed. The shared runner counts frames
 * in an update step and notes the current number in a draw step that never asks for a frame
 * itself, so its list holds only frames drawn for other reasons. Tests act from the update
 * callback and assert after the loop has ended. Those that need real exposures, pointer moves or
 * clicks send them through a second display client, whose effect the loop sees in a later frame.
 * The last test installs the whole player and sets up its own loop.
 */
using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Fonts;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Tests.Support;
using Raylib_cs;

namespace Quorin.Tests.Host
{
    /// <summary>
    /// A window test that also needs another client of the X display (a window put over the app, the pointer
    /// moved and clicked through the test extension); skipped where there is none.
    /// </summary>
    public sealed class XDisplayFactAttribute : FactAttribute
    {
        public XDisplayFactAttribute()
        {
            // A missing window is reported first, and the early return keeps the display from
            // being opened at all in that case.
            if ((Skip = WindowTest.SkipReason()) != null) return;
            // Opened only to see whether it can be, and closed again on return; each test opens a
            // hand of its own.
            using var hand = XDisplayHand.Open();
            if (hand == null) Skip = "no X display with the XTEST extension (libXtst) to act as the user";
        }
    }

    /// <summary>
    /// The loop draws a frame exactly when the window would otherwise show something stale or old: a window
    /// note that comes or goes, a window uncovered by another, a click; and not for what shows nothing new:
    /// a note that stays, the pointer moving over an unchanged window. Each frame counts 1/60 s and the loop
    /// does not wait between frames, so 12 s of notes pass in a moment.
    /// </summary>
    [Collection("window")]
    public class DrawOnChangeWindowTests : AppLoopTest
    {
        public DrawOnChangeWindowTests() : base("draw-on-change") { }

        /// <summary>Runs the loop for <paramref name="frames"/> frames, none waited for; returns the frames drawn.</summary>
        static List<int> Run(int width, int height, int frames, Action<int> everyFrame, Action setup = null)
        {
            var drawn = new List<int>();
            int frame = 0;
            var o = new DesktopLoop.Options { Width = width, Height = height, Frames = frames, FixedStep = true, TargetFps = 0, Resizable = false };
            int code = DesktopLoop.Run(o, () =>
            {
                setup?.Invoke();
                // The count goes up before the callback runs, so the first frame is 1 and the draw
                // step below records the number the callback has just seen.
                FrameSteps.AddUpdate(() => everyFrame(++frame));
                FrameSteps.AddDraw(1, () => drawn.Add(frame), () => false);   // a step with nothing new of its own
            });
            // Checked before the list is handed back, so a loop that ended early with an error
            // cannot pass for one that drew little.
            Assert.Equal(DesktopLoop.ExitOk, code);
            return drawn;
        }

        [WindowFact]
        public void A_window_note_is_drawn_in_the_frame_it_comes_and_in_the_frame_it_goes_and_in_none_between()
        {
            const int comes = 20;
            int goes = 0;
            var boxes = new Dictionary<int, Rectangle>();
            // The 40 frames at the end leave room for the note to go and for one more update to
            // read the box of that frame. With notes of 12 s this makes 20 + 720 + 40 = 780
            // frames.
            var drawn = Run(320, 180, comes + 60 * (int)WindowNotes.ShowSeconds + 40, f =>
            {
                if (f == comes) WindowNotes.Show("声音没有打开");
                // Only the first frame without a note is kept. Frames up to the note's coming are
                // left out, since the list is empty then too.
                if (goes == 0 && f > comes && WindowNotes.Showing(EngineTime.time).Length == 0) goes = f;
                boxes[f - 1] = DesktopLoop.Current.Notes.LastBox;   // as the frame before drew it
            });
            // Two frames of slack for rounding in the clock: with 12 s, the note may go at frame
            // 739 at the earliest.
            Assert.True(goes > comes + 60 * WindowNotes.ShowSeconds - 2, $"the note went at frame {goes}");
            // Frames below 10 belong to start-up and are not judged. From there on the list must
            // match exactly, so a single extra frame while the note stays fails the test.
            Assert.Equal(new[] { comes, goes }, drawn.Where(f => f >= 10));
            Assert.True(boxes[comes].Width > 0, "the note is not drawn in the frame it came");
            Assert.Equal(0, boxes[goes].Width);
        }

        [WindowFact]
        public void A_renderer_changed_through_its_setter_is_drawn_and_a_still_scene_is_not_walked_at_all()
        {
            SceneObject red = null, blue = null, label = null, lines = null;
            var visited = new Dictionary<int, int>();
            // The frames must stand in rising order, because they are compared one for one with
            // the frames drawn. The ten still frames between two changes would reveal a change
            // that goes on drawing.
            var changes = new (int frame, Action change)[]
            {
                (20, () => red.renderer.sortingOrder = 5),                                     // red now over blue
                (30, () => ((TextMesh)label.renderer).anchor = TextAnchor.LowerLeft),
                (40, () => ((MeshRenderer)lines.renderer).mesh.AddQuad(new Vector3(10, 10, 0), new Vector3(60, 10, 0), new Vector3(60, 14, 0), new Vector3(10, 14, 0), Color.Black)),
                (50, () => blue.layer = 3),                                                     // a layer the camera does not see
                (60, () => ((TextMesh)label.renderer).characterSize = 0.2f),
            };
            var drawn = Run(320, 180, 90, f =>
            {
                visited[f - 1] = RaylibSceneRenderer.LastVisited;   // as the frame before collected it
                foreach (var (at, change) in changes) if (f == at) change();
            }, () =>
            {
                RaylibSceneRenderer.Install();
                var cam = new SceneObject("cam") { localPosition = new Vector3(160, 90, -10) }.AddComponent<Camera>();
                // 90 is half the window's height of 180, and the camera stands at the middle of
                // 320 by 180, so the objects placed between 0 and those sizes are in view.
                cam.orthographicSize = 90;
                // Clears bit 3 alone. Moving blue to layer 3 at frame 50 therefore takes it out of
                // the picture, which has to cause a drawing just as an appearance does.
                cam.cullingMask = ~(1 << 3);
                // Red and blue are both 60 wide and stand 20 apart, so they overlap by 40; raising
                // red's order from below blue's 1 to 5 changes what is seen there.
                red = new SceneObject("red") { localPosition = new Vector3(100, 90, 0), renderer = new BoxRenderer { size = new Vector3(60, 60, 0), color = Color.Red } };
                blue = new SceneObject("blue") { localPosition = new Vector3(120, 90, 0), renderer = new BoxRenderer { size = new Vector3(60, 60, 0), color = Color.Blue, sortingOrder = 1 } };
                label = new SceneObject("label") { localPosition = new Vector3(250, 120, 0), renderer = new TextMesh { text = "钢琴", fontSize = 100, characterSize = 0.1f, color = Color.Black } };
                lines = new SceneObject("lines") { renderer = new MeshRenderer() };
            });
            Assert.Equal(changes.Select(c => c.frame), drawn.Where(f => f >= 10));
            foreach (var (at, _) in changes) Assert.True(visited[at] > 0, $"frame {at} was not collected");
            // Frames 62 to 86: after the last change at 60, with one frame to settle, and before
            // the run's end at 90, so each has an entry.
            var walked = Enumerable.Range(62, 25).Where(f => visited[f] > 0).ToList();
            Assert.True(walked.Count == 0, "still frames that walked the scene: " + string.Join(", ", walked));
        }

        [XDisplayFact]
        public void A_window_uncovered_by_another_is_drawn_again_at_once()
        {
            using var hand = XDisplayHand.Open();
            var pixels = new Dictionary<string, (int r, int g, int b)>();
            int coveredAt = 0, uncoveredAt = 0;
            long exposuresBefore = 0;
            const int Frames = 90;
            var drawn = Run(320, 180, Frames, f =>
            {
                var loop = DesktopLoop.Current;
                // Nothing is done until the window's id is known. With an id by frame 20, the
                // cover comes at 20, goes at 30, and the pixel is read again at 35.
                if (loop.WindowId == 0) return;
                // Frames run without waiting: the display is given time by syncing with it.
                if (coveredAt == 0 && f >= 20) { hand.Cover(loop.WindowId, 40, 40, 120, 80); coveredAt = f; }
                else if (coveredAt > 0 && f == coveredAt + 10) { pixels["covered"] = hand.Pixel(loop.WindowId, 60, 60); exposuresBefore = loop.Exposures; hand.Uncover(); uncoveredAt = f; }
                else if (uncoveredAt > 0 && f == uncoveredAt + 5) { Thread.Sleep(30); pixels["uncovered"] = hand.Pixel(loop.WindowId, 60, 60); }
            }, () => FrameSteps.AddDraw(0, () => Raylib.DrawRectangle(0, 0, 320, 180, Color.Red), () => false));
            // Comes before the pixels are looked up: without a window neither entry exists, and
            // the lookup would throw instead of giving this message.
            Assert.True(uncoveredAt > 0, "the app's window was not found on the display");
            // The pixel (60, 60) lies inside the covering window (40 to 160 across, 40 to 120
            // down). Black instead of the app's red proves that the cover was really on top.
            Assert.Equal((0, 0, 0), pixels["covered"]);
            var (r, g, b) = pixels["uncovered"];
            Assert.True(r > 200 && g < 80 && b < 80, $"the uncovered part still shows the other window: {r},{g},{b}");
            var after = drawn.Where(f => f > uncoveredAt).ToList();
            Assert.True(after.Count > 0 && after[0] <= uncoveredAt + 2, "not drawn again after the exposure: " + string.Join(", ", drawn));
            // The run goes on for some 60 frames after the uncovering, so at most three drawings
            // means the loop came to rest again.
            Assert.True(after.Count <= 3, "frames drawn after it: " + string.Join(", ", after));
        }

        [XDisplayFact]
        public void Moving_the_pointer_over_an_unchanged_window_draws_nothing_and_a_click_draws()
        {
            using var hand = XDisplayHand.Open();
            int clickAt = 0;
            var drawn = Run(320, 180, 120, f =>
            {
                var id = DesktopLoop.Current.WindowId;
                if (id == 0 || f < 20) return;
                // The pointer goes from (10, 20) at frame 20 to (246, 79) at frame 79, a new place
                // each frame, then rests for ten frames before the click.
                if (f < 80) hand.Move(id, 10 + 4 * (f - 20), 20 + f - 20);
                else if (f == 90) { hand.Click(id, 300, 170); clickAt = f; }
            }, () =>
            {
                UiSystem.Install();
                // The screen holds just a text label, so the frame expected after the click does
                // not depend on a button changing its look.
                var canvas = UiBuild.Canvas(null, new Vector2(320, 180));
                UiBuild.Text(canvas.gameObject, "label", "钢琴", 20, Color.Black, new Vector2(200, 40));
            });
            Assert.True(clickAt > 0, "the app's window was not found on the display");
            // The first five frames of movement are left out, which gives start-up and the
            // pointer's arrival time to pass.
            Assert.DoesNotContain(drawn, f => f >= 25 && f < clickAt);
            // The click is sent from within an update, so it is looked for from the next frame on,
            // at most three frames later.
            Assert.Contains(drawn, f => f > clickAt && f <= clickAt + 3);
        }

        [XDisplayFact]
        public void A_press_and_release_within_one_frame_on_a_tool_bar_button_and_a_dialog_button_each_count_once()
        {
            using var hand = XDisplayHand.Open();
            var settings = AppSettings.Parse(new[] { "--landscape", "--no-audio" }, null);
            AppSettings.Current = settings;
            MusicPlay player = null;
            // The -1 values make a step that was never reached fail below: 1 - (-1) is 2, not -1,
            // and (-1, -1) is not (1, 0).
            int waterfallBefore = -1, waterfallAfter = -1, clickedAt = 0, dialogsBefore = -1, dialogsAfter = -1, dialogAt = 0, pressed = 0;
            int frame = 0;
            // Not run through the helper: the player gets a larger window, and TargetFps keeps its
            // default here instead of 0.
            var o = new DesktopLoop.Options { Width = 1280, Height = 720, Frames = 200, FixedStep = true, Resizable = false };
            int code = DesktopLoop.Run(o, () =>
            {
                player = PlayerApp.Install(settings);
                FrameSteps.AddUpdate(() =>
                {
                    frame++;
                    // Counted in every frame, before the early return, so that presses outside the
                    // two intended clicks would show in the total as well.
                    if (PointerButton.Pressed) pressed++;
                    var id = DesktopLoop.Current.WindowId;
                    if (id == 0 || frame < 60) return;
                    if (clickedAt == 0)
                    {
                        var r = UiLayout.ScreenRectOf(player.menubar.FindInSubtree("pubuliu")).Value;
                        // The state is 0 or 1. A click counted twice would bring it back to this
                        // value, which the comparison after the run detects.
                        waterfallBefore = player.isPubuliu;
                        // Sent before this frame's input is read: press and release arrive in the next poll together.
                        hand.Click(id, (int)(r.x + r.width / 2), (int)(r.y + r.height / 2));
                        clickedAt = frame;
                    }
                    else if (frame == clickedAt + 10)
                    {
                        waterfallAfter = player.isPubuliu;
                        InterfaceSound.DialogMessage("好", "确定");
                    }
                    else if (frame == clickedAt + 15)
                    {
                        using var font = new CjkTextFont(DialogHost.FontPixels);
                        // The same message, screen size and font size as the open dialog give the
                        // same layout, from which the first button's place on the screen is taken.
                        var ok = new DialogLayout(new MessageDialog("好"), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), font).Buttons[0];
                        dialogsBefore = DialogHost.Count;
                        hand.Click(id, (int)(ok.X + ok.Width / 2), (int)(ok.Y + ok.Height / 2));
                        dialogAt = frame;
                    }
                    else if (frame == dialogAt + 10) dialogsAfter = DialogHost.Count;
                });
            });
            Assert.Equal(DesktopLoop.ExitOk, code);
            Assert.True(clickedAt > 0 && dialogAt > 0, "the app's window was not found on the display");
            Assert.Equal(1 - waterfallBefore, waterfallAfter);   // flipped once, not twice
            Assert.Equal((1, 0), (dialogsBefore, dialogsAfter));
            // One press for the tool bar and one for the dialog; a press seen in two frames would
            // make it 3.
            Assert.Equal(2, pressed);
        }
    }
}
