using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Render;
using Quorin.SiteStandIn;
using Quorin.Tests.LibraryScreens;
using Quorin.Tests.Support;
using Xunit.Abstractions;

namespace Quorin.Tests.Host
{
    /// <summary>
    /// The loop draws every frame while it checks its change detection: each frame it would have kept (not
    /// drawn) must show, pixel for pixel, what the last frame it would have drawn shows. The app is run
    /// through what a learner does: the built-in score played in each view, the line scrolled, the pages
    /// turned, a dialog, a window note, the style and preset screens, the library's list.
    /// </summary>
    [Collection("window")]
    public class KeptFrameWindowTests : AppLoopTest
    {
        readonly ITestOutputHelper output;

        public KeptFrameWindowTests(ITestOutputHelper output) : base("kept-frames") { this.output = output; }

        /// <summary>What the check saw of one run: frames that would be drawn and kept, and the kept ones that differ.</summary>
        sealed class KeptCheck
        {
            byte[] reference;
            int referenceFrame, frame;
            public int Kept;
            /// <summary>The frames the loop would draw (counted from 1).</summary>
            public readonly List<int> Drawn = new List<int>();
            public readonly List<string> Stale = new List<string>();

            public void Frame(bool keep)
            {
                frame++;
                var pixels = ScreenCapture.Pixels();
                if (!keep || reference == null) { reference = pixels; referenceFrame = frame; Drawn.Add(frame); return; }
                Kept++;
                if (pixels.AsSpan().SequenceEqual(reference)) return;
                int w = Raylib_cs.Raylib.GetRenderWidth(), differing = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
                for (int i = 0; i + 3 < pixels.Length; i += 4)
                {
                    if (pixels[i] == reference[i] && pixels[i + 1] == reference[i + 1] && pixels[i + 2] == reference[i + 2]) continue;
                    differing++;
                    int x = i / 4 % w, y = i / 4 / w;
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
                if (differing > 0 && Stale.Count < 20)
                    Stale.Add($"frame {frame} kept frame {referenceFrame}: {differing} pixels differ in x {x0}-{x1}, y {y0}-{y1}");
            }
        }

        /// <summary>A learner's steps in the player: its options and what happens at which frame.</summary>
        static readonly Dictionary<string, (string[] args, int frames, Action<int, MusicPlay> step)> PlayerScenarios = new()
        {
            // the one-line score's camera follows the notes: its first step comes some 11 s in
            ["view 0 played"] = (new[] { "--play", "--view", "0" }, 800, PauseAt(760)),
            ["view 1 played"] = (new[] { "--play", "--view", "1" }, 420, PauseAt(360)),
            ["view 2 played"] = (new[] { "--play", "--view", "2" }, 420, PauseAt(360)),
            ["view 3 played"] = (new[] { "--play", "--view", "3" }, 420, PauseAt(360)),
            ["line scrolled"] = (new[] { "--view", "0" }, 360, (f, p) =>
            {
                // a drag to the left across the score, then one back
                if (f == 120) p.PosIndex(new Vector2(900, 420), true, false);
                else if (f > 120 && f < 180) p.PosIndex(new Vector2(900 - 8 * (f - 120), 420), false, false);
                else if (f == 180) p.PosIndex(new Vector2(420, 420), false, true);
                else if (f == 220) p.PosIndex(new Vector2(300, 420), true, false);
                else if (f > 220 && f < 280) p.PosIndex(new Vector2(300 + 8 * (f - 220), 420), false, false);
                else if (f == 280) p.PosIndex(new Vector2(780, 420), false, true);
            }),
            ["pages turned"] = (new[] { "--press", "cakanqupu" }, 420, (f, p) =>
            {
                // the built-in score has one page: a swipe finds no page to go to, the turns are made as a swipe makes them
                if (f == 180) p.PosIndex(new Vector2(900, 400), true, false);
                else if (f == 185) p.PosIndex(new Vector2(500, 400), false, true);
                else if (f == 230 || f == 280) ScoreCamera.MoveCamera5(f == 230);
                else if (f == 330) p.PosIndex(new Vector2(640, 300), true, false);   // a vertical scroll
                else if (f == 335) p.PosIndex(new Vector2(640, 500), false, true);
            }),
            ["dialog"] = (new[] { "--view", "0" }, 300, (f, p) =>
            {
                if (f == 150) InterfaceSound.DialogMessage("好", "确定");
                else if (f == 200) DialogHost.ConfirmTop();
            }),
            ["window note"] = (new[] { "--view", "0" }, 150 + 60 * (int)WindowNotes.ShowSeconds + 90, (f, p) =>
            {
                if (f == 150) WindowNotes.Show("声音没有打开");
            }),
            ["style screen"] = (new[] { "--view", "0" }, 360, (f, p) =>
            {
                if (f == 150) p.ButtonControl("kuozhanjiezou");
            }),
            ["preset screen"] = (new[] { "--view", "0" }, 360, (f, p) =>
            {
                if (f == 150 || f == 280) p.ButtonControl("yushe");
            }),
            ["settings and tool bar"] = (new[] { "--view", "0" }, 360, (f, p) =>
            {
                if (f == 150 || f == 210) p.ButtonControl("shezhi");
                else if (f == 250) p.ButtonControl("hidemenubar");
                else if (f == 300) p.ButtonControl("showmenubar");
            }),
        };

        static Action<int, MusicPlay> PauseAt(int frame) => (f, p) => { if (f == frame) p.ButtonControl("zanting"); };

        public static IEnumerable<object[]> Scenarios => PlayerScenarios.Keys.Select(k => new object[] { k });

        [WindowTheory]
        [MemberData(nameof(Scenarios))]
        public void Every_frame_the_player_would_keep_shows_what_it_would_draw(string scenario)
        {
            var (args, frames, step) = PlayerScenarios[scenario];
            KeyboardLink.Current = new SimulatedKeyboard();
            var settings = AppSettings.Parse(args.Concat(new[] { "--landscape", "--no-audio" }).ToArray(), null);
            AppSettings.Current = settings;
            MusicPlay.SetOrientation = _ => { };   // the window keeps its shape: the screens turn nothing
            var check = new KeptCheck();
            int frame = 0;
            var o = new DesktopLoop.Options { Width = 1280, Height = 720, Frames = frames, FixedStep = true, TargetFps = 0, Resizable = false, VerifyKept = check.Frame };
            int code = DesktopLoop.Run(o, () =>
            {
                var player = PlayerApp.Install(settings);
                Quorin.Keyboard.KeyboardScreens.Install(settings);
                FrameSteps.AddUpdate(() =>
                {
                    frame++;
                    // a dialog the scenario did not ask for (the zoom's) is read and closed
                    if (scenario != "dialog" && DialogHost.Count > 0 && frame % 60 == 0) DialogHost.ConfirmTop();
                    step(frame, player);
                });
            });
            Assert.Equal(DesktopLoop.ExitOk, code);
            Report(scenario, check);
        }

        [WindowFact]
        public void Every_frame_the_library_would_keep_shows_what_it_would_draw()
        {
            using var site = new StandInSite { Log = _ => { } }.Start(0);
            using var window = new LibraryWindow(site);
            var check = new KeptCheck();
            int frame = 0;
            int code = window.Run(420, null, () =>
            {
                frame++;
                // the list turned down and up again with the wheel
                if (frame >= 200 && frame < 260 && frame % 10 == 0) UiInput.Wheel(new Vector2(270, 600), -1);
                if (frame >= 300 && frame < 360 && frame % 10 == 0) UiInput.Wheel(new Vector2(270, 600), 1);
            }, check.Frame);
            Assert.Equal(DesktopLoop.ExitOk, code);
            Assert.True(window.Screen.loadOK);
            Assert.Contains(check.Drawn, f => f > 200 && f < 260);   // the list did move
            Report("library list", check);
        }

        void Report(string scenario, KeptCheck check)
        {
            output.WriteLine($"{scenario}: {check.Drawn.Count} frames drawn, {check.Kept} kept, {check.Stale.Count} stale");
            Assert.True(check.Stale.Count == 0, $"{scenario}: kept frames that differ from the frame kept:\n" + string.Join("\n", check.Stale));
        }
    }
}
