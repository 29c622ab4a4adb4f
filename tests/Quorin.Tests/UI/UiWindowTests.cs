/*
 * Checks the drawn interface by its pixels, in a real raylib window. The first test opens the
 * window itself, draws one frame with UiRenderer.Draw and samples the capture; the second lets
 * DesktopLoop run the frames and samples the picture it saves. Sample points are worked out from
 * the layout, so each one tells which layer ended on top there. Scene, UiSystem, Screen and the
 * window are shared by the whole process, so both tests reset them before building anything and
 * again in a finally block.
 */
using System.Numerics;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Fonts;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Tests.Host;
using Raylib_cs;

namespace Quorin.Tests.UI
{
    /// <summary>
    /// xUnit runs the tests of one collection one after another, which these need: raylib holds a
    /// single window per process, and the scene and screen size are static.
    /// </summary>
    [Collection("window")]
    public class UiWindowTests
    {
        /// <summary>
        /// The three differ strongly in their main channel, so one sampled pixel is enough to name
        /// the layer it came from.
        /// </summary>
        static readonly Color Blue = new Color(30, 60, 200, 255), Red = new Color(200, 40, 40, 255), Green = new Color(20, 180, 20, 255);

        [WindowFact]
        public void A_panel_with_a_Chinese_button_a_picture_and_a_clipped_view_is_drawn()
        {
            // Objects left by an earlier test would be drawn into this picture, so the static
            // state is emptied before the window opens.
            Scene.ResetForTests();
            UiSystem.ResetForTests();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(800, 600, "ui");
            CjkTextFont.WindowOpened();
            // The process id keeps two test runs on one machine from sharing the file.
            var png = Path.Combine(Path.GetTempPath(), "quorin-ui-" + Environment.ProcessId + ".png");
            try
            {
                // The size is read back from the window, because the canvas scale follows from it:
                // 800 pixels over 400 units gives 2.
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // the canvas is laid out at 400 × 300 units and drawn at twice that
                var canvas = UiBuild.Canvas(new SceneObject("Canvas"), new Vector2(400, 300));
                var panel = UiBuild.Panel(canvas.gameObject, "BlePanel", new Vector2(300, 200), Blue);
                UiBuild.Button(panel, "lianjieshebei", "连接设备", new Vector2(150, 50), Red, Color.White, 24);

                // The picture goes through a PNG on disk so that SetImageBytes gets real encoded
                // bytes. Its panel is white, so green at (140, 140) can only come from the decoded
                // picture.
                var pic = Raylib.GenImageColor(8, 8, Green);
                Assert.True(Raylib.ExportImage(pic, png));
                Raylib.UnloadImage(pic);
                var image = UiBuild.Panel(panel, "thisBookIMG", new Vector2(40, 40), Color.White, new Vector2(5, -5), UiBuild.TopLeft, UiBuild.TopLeft);
                Assert.True(image.GetComponent<UiImage>().SetImageBytes(File.ReadAllBytes(png)));

                var view = UiBuild.ScrollView(panel, "ScrollView", new Vector2(60, 40), Color.White, 200,
                    position: new Vector2(-5, 5), anchor: new Vector2(1, 0), pivot: new Vector2(1, 0));
                // The content is 200 units tall, 400 pixels, and unclipped would run from y 410 to
                // 810. The sample at y 495 lies 5 pixels below the view but still on the panel, so
                // blue there proves the clipping.
                UiBuild.Panel(view.content, "tall", new Vector2(60, 200), Green, anchor: UiBuild.TopLeft, pivot: UiBuild.TopLeft);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.White);
                UiRenderer.Draw();
                // The capture is taken before EndDrawing, which swaps the buffers; after the swap
                // the back buffer need not hold this frame.
                var shot = ScreenCapture.Capture();
                Raylib.EndDrawing();
                try
                {
                    Assert.Equal(Color.White, Raylib.GetImageColor(shot, 20, 20));           // outside the panel
                    Assert.Equal(Blue, Raylib.GetImageColor(shot, 120, 400));                // the panel (100..700 × 100..500)
                    Assert.Equal(Green, Raylib.GetImageColor(shot, 140, 140));               // the picture (110..190)
                    // the button spans 250..550 × 250..350: red with white Chinese letters
                    int white = Count(shot, 250, 250, 300, 100, c => c.R > 200 && c.G > 200 && c.B > 200);
                    int red = Count(shot, 250, 250, 300, 100, c => c.R > 150 && c.G < 100);
                    Assert.True(white > 800, $"only {white} light pixels of text on the button");
                    Assert.True(red > 15000, $"only {red} red pixels");
                    // the view (570..690 × 410..490) shows its green content and clips the rest
                    Assert.Equal(Green, Raylib.GetImageColor(shot, 630, 450));
                    Assert.Equal(Blue, Raylib.GetImageColor(shot, 630, 495));
                }
                finally { Raylib.UnloadImage(shot); }
            }
            finally
            {
                // ToArray takes a copy, so the loop does not walk the child list while objects are
                // being destroyed.
                foreach (var o in Scene.Root.children.ToArray()) Scene.DestroyImmediate(o);
                // The renderer shuts down before CloseWindow, while the graphics context that owns
                // its resources still exists.
                UiRenderer.Shutdown();
                Scene.ResetForTests();
                UiSystem.ResetForTests();
                Raylib.CloseWindow();
                File.Delete(png);
                Screen.SetSize(1920, 1080);
            }
        }

        [WindowFact]
        public void In_the_frame_loop_the_interface_draws_above_the_scene_and_below_the_dialogs()
        {
            var shot = Path.Combine(Path.GetTempPath(), "quorin-ui-loop-" + Environment.ProcessId + ".png");
            Scene.ResetForTests();
            UiSystem.ResetForTests();
            FrameSteps.ClearForTests();
            Quorin.Host.Dialogs.DialogHost.ClearForTests();
            try
            {
                int code = DesktopLoop.RunHeadless(640, 360, 3, shot, () =>
                {
                    // Installing twice must leave the exit code and the layering checked below as
                    // they are.
                    UiSystem.Install();
                    UiSystem.Install();
                    // the scene: the whole window green
                    FrameSteps.AddDraw(0, () => Raylib.DrawRectangle(0, 0, 640, 360, Green));
                    var canvas = UiBuild.Canvas(new SceneObject("Canvas"), new Vector2(640, 360));
                    // At one pixel a unit this panel covers 20..120 both ways, so (60, 60) is
                    // inside it and (600, 340) shows the bare scene.
                    UiBuild.Panel(canvas.gameObject, "left", new Vector2(100, 100), Red, new Vector2(20, -20), UiBuild.TopLeft, UiBuild.TopLeft);
                    // This one covers 170..470 × 80..280. The sample at (320, 180) would be red if
                    // the interface were drawn over the dialog.
                    UiBuild.Panel(canvas.gameObject, "middle", new Vector2(300, 200), Red);
                    Quorin.Host.Dialogs.DialogHost.ShowMessage("确定吗");
                });
                Assert.Equal(DesktopLoop.ExitOk, code);
                var img = Raylib.LoadImage(shot);
                try
                {
                    // under the dialog's dimming veil: the scene's green at the corner, the panel's red over it
                    var corner = Raylib.GetImageColor(img, 600, 340);
                    // The limits are loose because the veil darkens what is below it. Plain Red
                    // has G 40 and would miss the limit of under 40, so the check also needs the
                    // veil.
                    var panel = Raylib.GetImageColor(img, 60, 60);
                    Assert.True(corner.G > 60 && corner.R < 30, $"no scene at the corner: {corner.R},{corner.G},{corner.B}");
                    Assert.True(panel.R > 60 && panel.G < 40, $"no panel over the scene: {panel.R},{panel.G},{panel.B}");
                    // the dialog's box covers the middle of the window
                    var mid = Raylib.GetImageColor(img, 320, 180);
                    Assert.True(mid.G > 200 && mid.R > 200, $"the dialog is not on top: {mid.R},{mid.G},{mid.B}");
                }
                finally { Raylib.UnloadImage(img); }
            }
            finally
            {
                UiRenderer.Shutdown();
                Scene.ResetForTests();
                UiSystem.ResetForTests();
                FrameSteps.ClearForTests();
                Quorin.Host.Dialogs.DialogHost.ClearForTests();
                if (File.Exists(shot)) File.Delete(shot);
                Screen.SetSize(1920, 1080);
            }
        }

        /// <summary>
        /// The right and bottom edges are excluded: 300 × 100 tests 30000 pixels, so the 15000
        /// asked of the red is half the button.
        /// </summary>
        static int Count(Image img, int x0, int y0, int w, int h, Func<Color, bool> test)
        {
            int n = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (test(Raylib.GetImageColor(img, x, y))) n++;
            return n;
        }
    }
}
