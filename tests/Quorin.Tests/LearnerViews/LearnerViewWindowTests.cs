/*
 * Runs the desktop app headlessly for a fixed number of frames, then judges the final screenshot
 * by pixel colour together with the player's own state. Run installs a simulated keyboard and the
 * parsed settings as the current ones, starts the loop, checks its exit code and hands back the
 * player for further assertions. PixelRect and LitShare turn a piano key's place in the world into
 * a patch of the picture and measure how much of it has the hand's hue. KeyboardLink.Current and
 * AppSettings.Current are static, so these must be set before the loop installs the player.
 */
using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Tests.Host;
using Quorin.Tests.Support;
using Raylib_cs;

namespace Quorin.Tests.LearnerViews
{
    /// <summary>
    /// The app's own loop under a virtual display, looked at as a learner would: lit keys under the hands,
    /// finger marks after the window turned, the zoom over the melody. The pictures stay in TestResults/learner-views.
    /// </summary>
    [Collection("window")]
    public class LearnerViewWindowTests : AppLoopTest
    {
        public LearnerViewWindowTests() : base("learner") { }

        static string PictureDir() => TestPictures.Dir("learner-views");

        /// <summary>Runs the app for some frames (played from its start, turned to portrait unless landscape) and keeps the picture.</summary>
        MusicPlay Run(string picture, int frames, params string[] args) => Run(picture, frames, null, args);

        /// <summary>The same, with a step of the test run every frame after the player's.</summary>
        MusicPlay Run(string picture, int frames, Action<SimulatedKeyboard> everyFrame, params string[] args)
        {
            // The same keyboard object goes to the app through KeyboardLink.Current and to
            // everyFrame below, so keys the test plays on it arrive as the app's own input.
            var keyboard = new SimulatedKeyboard();
            KeyboardLink.Current = keyboard;
            var settings = AppSettings.Parse(args.Append("--no-audio").ToArray(), null);
            AppSettings.Current = settings;
            MusicPlay player = null;
            int code = DesktopLoop.RunHeadless(1280, 720, frames, shot, () =>
            {
                player = PlayerApp.Install(settings);
                // This is registered after Install, so the test's step joins the frame steps only
                // once the player exists.
                if (everyFrame != null) Quorin.Host.FrameSteps.AddUpdate(() => everyFrame(keyboard));
            });
            // The list is emptied under its own lock because other code may be using it; whatever
            // is still in it when the run ends is dropped and does not reach a later test.
            lock (player.keyLights.sendmidiactions) player.keyLights.sendmidiactions.Clear();
            Assert.Equal(DesktopLoop.ExitOk, code);
            // The copy overwrites a picture kept from an earlier run. It comes after the exit code
            // check, so a failed run leaves the older picture in place.
            File.Copy(shot, Path.Combine(PictureDir(), picture), true);
            return player;
        }

        /// <summary>The picture's pixel rectangle (x0, y0, x1, y1; y down) of a world rectangle on the keys' plane.</summary>
        static (int x0, int y0, int x1, int y1) PixelRect(Camera cam, Image image, float xMin, float xMax, float zMin, float zMax)
        {
            var a = cam.WorldToScreenPoint(new Vector3(xMin, 0, zMin));
            var b = cam.WorldToScreenPoint(new Vector3(xMax, 0, zMax));
            // The picture may differ in size from the logical screen, so screen coordinates are
            // scaled: a 1440 pixel wide picture of a 720 wide screen gives sx = 2.
            float sx = image.Width / (float)Screen.width, sy = image.Height / (float)Screen.height;
            // Rounding goes inwards, up at the low edge and down at the high one, so pixels only
            // partly covered are left out: 10.3 to 20.8 becomes 11 to 20. Min and Max make the
            // result independent of which corner projects further left.
            int x0 = (int)MathF.Ceiling(MathF.Min(a.X, b.X) * sx), x1 = (int)MathF.Floor(MathF.Max(a.X, b.X) * sx);
            // Screen points count y from the bottom and picture rows from the top, so the larger
            // screen y gives the smaller row: with 720 rows, y from 100 to 200 becomes rows 520 to
            // 620.
            int y0 = (int)MathF.Ceiling(image.Height - MathF.Max(a.Y, b.Y) * sy), y1 = (int)MathF.Floor(image.Height - MathF.Min(a.Y, b.Y) * sy);
            // Clamping keeps later pixel reads inside the picture. A rectangle wholly outside
            // comes back with an end before its start, which the loops in LitShare treat as empty.
            return (Math.Max(0, x0), Math.Max(0, y0), Math.Min(image.Width - 1, x1), Math.Min(image.Height - 1, y1));
        }

        /// <summary>A pixel that reads as the hand's colour (pure, or seen over a hand): hue, not exact value.</summary>
        static bool LooksLit(Color c, bool left) =>
            left ? c.R > c.G + 70 && c.R > c.B + 60 : c.B > c.R + 70 && c.B > c.G + 20;

        /// <summary>Share of the visible top of a key (inside its edges) that shows the colour of its light.</summary>
        static float LitShare(MusicPlay player, Image image, int note)
        {
            // Only an exact match with the left hand's colour counts as left; any other colour is
            // tested for the right hand's blue. Call this for keys that LitKeys reports, as a
            // resting key has no hand.
            bool black = MusicPlay.IsBlackKey(note), left = player.KeyColor(note).Equals(MusicPlay.LeftHandColor);
            // The patch is narrower than the key, 0.4 of a white key's width for black keys and
            // 0.7 for white ones, so edges and neighbours do not dilute the share.
            float cx = PlayerScene.KeyCenterX(note), half = PlayerScene.WhiteKeyWidth * (black ? 0.2f : 0.35f);
            float near = PlayerScene.KeyboardNearZ, back = near + PlayerScene.WhiteKeyLength;
            // a white key's front, before the black keys; a black key's own top
            var (zMin, zMax) = black ? (back - PlayerScene.BlackKeyLength * 0.8f, back - 0.01f) : (near + 0.008f, near + PlayerScene.WhiteKeyLength - PlayerScene.BlackKeyLength - 0.008f);
            var (x0, y0, x1, y1) = PixelRect(player.playCam, image, cx - half, cx + half, zMin, zMax);
            int lit = 0, all = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++, all++)
                    if (LooksLit(Raylib.GetImageColor(image, x, y), left)) lit++;
            // A key with no pixel in the picture yields 0, so it fails the caller's threshold and
            // does not divide by zero.
            return all == 0 ? 0 : lit / (float)all;
        }

        /// <summary>
        /// A key counts as lit when its colour differs from the resting colour for that same note.
        /// The + 1 brings HighestKey itself into the range.
        /// </summary>
        static List<int> LitKeys(MusicPlay p) =>
            Enumerable.Range(MusicPlay.LowestKey, MusicPlay.HighestKey - MusicPlay.LowestKey + 1)
                .Where(n => !p.KeyColor(n).Equals(MusicPlay.RestColor(n))).ToList();

        [WindowTheory]
        [InlineData("1", false, false)]
        [InlineData("1", true, false)]
        [InlineData("2", false, false)]
        [InlineData("0", true, false)]
        [InlineData("2", false, true)]          // follow mode: the first group lit, awaited from the keyboard
        [InlineData("1", true, true)]
        public void Every_lit_key_shows_its_light_with_the_hands_over_the_keys(string view, bool landscape, bool follow)
        {
            var args = new List<string> { "--view", view };
            if (!follow) args.Add("--play");
            if (landscape) args.Add("--landscape");
            // The step runs every frame, so this flag limits the key press to one.
            bool pressed = false;
            // in follow mode a first key from the keyboard, once the score is in, lights the first group
            Action<SimulatedKeyboard> press = k =>
            {
                if (pressed || Quorin.Host.EngineTime.time < 1.5f) return;
                pressed = true;
                // Note on and note off go in during the same frame, so the key is not left held
                // while the app waits for the first group.
                k.Play(SimKeys.Parse("on 30 100"));
                k.Play(SimKeys.Parse("off 30"));
            };
            var picture = $"lit-keys-view{view}-{(landscape ? "landscape" : "portrait")}{(follow ? "-follow" : "")}.png";
            var p = Run(picture, 60 * 4, follow ? press : null, args.ToArray());
            // Only the --play runs may be playing at the end; a follow run must instead be
            // waiting, with the awaited notes in currentMidi.
            Assert.Equal(!follow, p.isPlaying);
            if (follow) Assert.NotEmpty(p.currentMidi);
            Assert.True(p.hand_Right.activeInHierarchy && p.hand_Left.activeInHierarchy);
            var lit = LitKeys(p);
            Assert.NotEmpty(lit);
            // Raylib images live in unmanaged memory that the garbage collector does not free,
            // hence the unload in finally even when an assertion throws.
            var image = Raylib.LoadImage(shot);
            try
            {
                foreach (var n in lit)
                    Assert.True(LitShare(p, image, n) > 0.8f, $"key {n} shows its light on {LitShare(p, image, n):P0} of its top");
            }
            finally { Raylib.UnloadImage(image); }
        }

        [WindowFact]
        public void Finger_marks_fall_under_their_own_buttons_after_the_window_turns_to_portrait()
        {
            var p = Run("finger-marks-portrait.png", 60 * 4, "--play", "--view", "2");
            Assert.True(Screen.height > Screen.width);
            var marks = p.shijianpubuliu.children.Where(m => m.activeInHierarchy).ToList();
            // Without a minimum count, the loop below would pass on an empty lane.
            Assert.True(marks.Count >= 2, $"{marks.Count} marks in view");
            var image = Raylib.LoadImage(shot);
            try
            {
                float sx = image.Width / (float)Screen.width, sy = image.Height / (float)Screen.height;
                foreach (var m in marks)
                {
                    bool left = FingerPanel.ColorOf(m).Equals(MusicPlay.LeftHandColor);
                    // The mark's colour decides the hand and the text after "mark" the finger: a
                    // left-hand "mark3" is looked up as "zuo3".
                    var button = p.shijian.FindChild((left ? "zuo" : "you") + m.name.Substring("mark".Length));
                    var r = UiLayout.ScreenRectOf(m).Value;
                    var b = UiLayout.ScreenRectOf(button).Value;
                    // The two checks together keep both edges of the mark inside its button, with
                    // half a unit of slack for rounding.
                    Assert.InRange(r.x, b.x - 0.5f, b.xMax);
                    Assert.InRange(r.xMax, b.x, b.xMax + 0.5f);
                    // The centre of the mark is sampled. UI rectangles are used with y running
                    // down like the picture's rows, so no flip is needed here, unlike in
                    // PixelRect.
                    var c = Raylib.GetImageColor(image, (int)((r.x + r.width / 2) * sx), (int)((r.y + r.height / 2) * sy));
                    Assert.True(LooksLit(c, left), $"{m.name} over {button.name} is drawn as {c.R},{c.G},{c.B}");
                }
            }
            finally { Raylib.UnloadImage(image); }
        }

        [WindowTheory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_right_hand_zoom_shows_the_melody_falling_onto_its_keys_and_its_dialog_leaves_the_keys_free(bool landscape)
        {
            var args = new List<string> { "--play", "--view", "3" };
            if (landscape) args.Add("--landscape");
            var p = Run($"zoom-{(landscape ? "landscape" : "portrait")}.png", 60 * 4, args.ToArray());
            Assert.False(p.hand_Right.activeInHierarchy || p.hand_Left.activeInHierarchy);
            var image = Raylib.LoadImage(shot);
            try
            {
                // KeyboardBand gives the keys' far edge as a share of the height from the bottom,
                // so it is turned into a row from the top: 0.25 of a 720 row picture gives row
                // 540.
                int keysTop = (int)(image.Height * (1 - p.KeyboardBand().far));
                int melody = 0, dialogOverKeys = 0;
                // Every second row and column is read, so the counts are about a quarter of the
                // real pixel areas.
                for (int y = 0; y < image.Height; y += 2)
                    for (int x = 0; x < image.Width; x += 2)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (y < keysTop && c.B > c.R + 25 && c.B > 30) melody++;
                        // Anything nearly white below the keys' top edge counts, so the keys
                        // themselves must be drawn darker than 236 in at least one channel. The
                        // two row margin keeps the boundary itself out.
                        if (y > keysTop + 2 && c.R > 235 && c.G > 235 && c.B > 235) dialogOverKeys++;
                    }
                Assert.True(melody > 200, $"{melody} pixels of the melody's bars");
                Assert.Equal(0, dialogOverKeys);
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
