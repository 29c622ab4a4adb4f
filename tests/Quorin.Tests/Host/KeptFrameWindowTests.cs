using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Link;
using Quorin.Host.Network;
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

        /// <summary>A learner's steps in the player: its options and what happens at which frame.</summary>
        static readonly Dictionary<string, (string[] args, int frames, Action<int, MusicPlay, SimulatedKeyboard> step)> PlayerScenarios = new()
        {
            // the one-line score's camera follows the notes: its first step comes some 11 s in
            ["view 0 played"] = (new[] { "--play", "--view", "0" }, 800, PauseAt(760)),
            ["view 1 played"] = (new[] { "--play", "--view", "1" }, 420, PauseAt(360)),
            ["view 2 played"] = (new[] { "--play", "--view", "2" }, 420, PauseAt(360)),
            ["view 3 played"] = (new[] { "--play", "--view", "3" }, 420, PauseAt(360)),
            ["line scrolled"] = (new[] { "--view", "0" }, 360, (f, p, k) =>
            {
                // a drag to the left across the score, then one back
                if (f == 120) p.PosIndex(new Vector2(900, 420), true, false);
                else if (f > 120 && f < 180) p.PosIndex(new Vector2(900 - 8 * (f - 120), 420), false, false);
                else if (f == 180) p.PosIndex(new Vector2(420, 420), false, true);
                else if (f == 220) p.PosIndex(new Vector2(300, 420), true, false);
                else if (f > 220 && f < 280) p.PosIndex(new Vector2(300 + 8 * (f - 220), 420), false, false);
                else if (f == 280) p.PosIndex(new Vector2(780, 420), false, true);
            }),
            ["pages turned"] = (new[] { "--press", "cakanqupu" }, 420, (f, p, k) =>
            {
                // the built-in score has one page: a swipe finds no page to go to, the turns are made as a swipe makes them
                if (f == 180) p.PosIndex(new Vector2(900, 400), true, false);
                else if (f == 185) p.PosIndex(new Vector2(500, 400), false, true);
                else if (f == 230 || f == 280) ScoreCamera.MoveCamera5(f == 230);
                else if (f == 330) p.PosIndex(new Vector2(640, 300), true, false);   // a vertical scroll
                else if (f == 335) p.PosIndex(new Vector2(640, 500), false, true);
            }),
            ["dialog"] = (new[] { "--view", "0" }, 300, (f, p, k) =>
            {
                if (f == 150) InterfaceSound.DialogMessage("好", "确定");
                else if (f == 200) DialogHost.ConfirmTop();
            }),
            ["window note"] = (new[] { "--view", "0" }, 150 + 60 * (int)WindowNotes.ShowSeconds + 90, (f, p, k) =>
            {
                if (f == 150) WindowNotes.Show("声音没有打开");
            }),
            ["style screen"] = (new[] { "--view", "0" }, 360, (f, p, k) =>
            {
                if (f == 150) p.ButtonControl("kuozhanjiezou");
            }),
            ["preset screen"] = (new[] { "--view", "0" }, 360, (f, p, k) =>
            {
                if (f == 150 || f == 280) p.ButtonControl("yushe");
            }),
            ["staff notation played"] = (new[] { "--view", "0" }, 420, (f, p, k) =>
            {
                if (f == 40) p.ButtonControl("wuxianpu");
                else if (f == 100) p.ButtonControl("bofang");
                else if (f == 380) p.ButtonControl("zanting");
            }),
            ["keys played in follow mode"] = (new[] { "--view", "2" }, 420, (f, p, k) =>
            {
                // the first group awaited; keys pressed and let go on the keyboard
                if (f >= 120 && f < 360 && f % 20 == 0) k.Play(SimKeys.Parse($"on {48 + f % 24} 100"));
                else if (f >= 120 && f < 360 && f % 20 == 10) k.Play(SimKeys.Parse($"off {48 + (f - 10) % 24}"));
            }),
            ["hands and tempo"] = (new[] { "--play", "--view", "0" }, 420, (f, p, k) =>
            {
                if (f == 150) p.ButtonControl("shezhi");
                else if (f == 170 || f == 190) p.ButtonControl("zuoshou");
                else if (f == 210) p.suduSlider.GetComponent<UiSlider>().value = 0.5f;
                else if (f == 260) p.ButtonControl("yuansudu");
                else if (f == 300) p.ButtonControl("backset");
            }),
            ["keyboard panel"] = (new[] { "--view", "0" }, 420, (f, p, k) =>
            {
                if (f == 150) p.ButtonControl("lianjieshebei");
                else if (f == 330) Scene.Find("backble")?.GetComponent<UiButton>()?.Click();
            }),
            ["local scores and library offline"] = (new[] { "--view", "0" }, 420, (f, p, k) =>
            {
                if (f == 150) p.ButtonControl("bendipu");
                else if (f == 250) p.ButtonControl("backbendipu");
                else if (f == 300) p.ButtonControl("qupuzhongxin");
            }),
            ["settings and tool bar"] = (new[] { "--view", "0" }, 360, (f, p, k) =>
            {
                if (f == 150 || f == 210) p.ButtonControl("shezhi");
                else if (f == 250) p.ButtonControl("hidemenubar");
                else if (f == 300) p.ButtonControl("showmenubar");
            }),
        };

        static Action<int, MusicPlay, SimulatedKeyboard> PauseAt(int frame) => (f, p, k) => { if (f == frame) p.ButtonControl("zanting"); };

        public static IEnumerable<object[]> Scenarios => PlayerScenarios.Keys.Select(k => new object[] { k });

        [WindowTheory]
        [MemberData(nameof(Scenarios))]
        public void Every_frame_the_player_would_keep_shows_what_it_would_draw(string scenario)
        {
            var (args, frames, step) = PlayerScenarios[scenario];
            var keyboard = new SimulatedKeyboard();
            KeyboardLink.Current = keyboard;
            var settings = AppSettings.Parse(args.Concat(new[] { "--landscape", "--no-audio" }).ToArray(), null);
            AppSettings.Current = settings;
            MusicPlay.SetOrientation = _ => { };   // the window keeps its shape: the screens turn nothing
            var check = new KeptFrameCheck();
            int frame = 0;
            var o = new DesktopLoop.Options { Width = 1280, Height = 720, Frames = frames, FixedStep = true, TargetFps = 0, Resizable = false, VerifyKept = check.Frame };
            Quorin.Library.TestScrollDemo library = null;
            NetworkReachability.Forced = false;   // the library is offline: no site is asked
            int code;
            try
            {
                code = DesktopLoop.Run(o, () =>
                {
                    var player = PlayerApp.Install(settings);
                    Quorin.Keyboard.KeyboardScreens.Install(settings);
                    library = Quorin.Library.LibraryApp.Install(settings);
                    FrameSteps.AddUpdate(() =>
                    {
                        frame++;
                        // a dialog the scenario did not ask for (the zoom's) is read and closed
                        if (scenario != "dialog" && DialogHost.Count > 0 && frame % 60 == 0) DialogHost.ConfirmTop();
                        step(frame, player, keyboard);
                    });
                });
            }
            finally
            {
                library?.pictures?.Stop();
                NetworkReachability.Forced = null;
            }
            Assert.Equal(DesktopLoop.ExitOk, code);
            Report(scenario, check);
        }

        [WindowFact]
        public void Every_frame_the_library_would_keep_shows_what_it_would_draw()
        {
            using var site = new StandInSite { Log = _ => { } }.Start(0);
            using var window = new LibraryWindow(site);
            var check = new KeptFrameCheck();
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

        void Report(string scenario, KeptFrameCheck check) => output.WriteLine(check.AssertNoneStale(scenario));
    }
}
