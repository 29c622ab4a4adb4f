/*
 * Plays the built-in score for 240 frames through the real desktop loop and sorts the pixels of
 * the last screenshot by colour. The player's state is checked first, so a wrong mode or a stopped
 * clock is reported before any pixel count. The keyboard link and settings are static and must be
 * in place before the loop's callback installs the player.
 */
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Audio;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Tests.Host;
using Quorin.Tests.Support;
using Raylib_cs;

namespace Quorin.Tests.LearnerViews
{
    /// <summary>The app's own loop under a virtual display: the built-in score playing in the waterfall view.</summary>
    [Collection("window")]
    public class WaterfallWindowTests : AppLoopTest
    {
        public WaterfallWindowTests() : base("waterfall") { }

        [WindowFact]
        public void The_built_in_score_falls_onto_the_keys_in_the_hands_colours_with_the_hands_over_the_keys()
        {
            KeyboardLink.Current = new SimulatedKeyboard();
            var settings = AppSettings.Parse(new[] { "--play", "--landscape", "--no-audio", "--view", "1" }, null);
            AppSettings.Current = settings;
            MusicPlay player = null;
            // The callback runs inside the loop and hands the player out through the captured
            // variable, for use after the loop has ended.
            int code = DesktopLoop.RunHeadless(1280, 720, 60 * 4, shot, () => player = PlayerApp.Install(settings));
            lock (player.keyLights.sendmidiactions) player.keyLights.sendmidiactions.Clear();
            Assert.Equal(DesktopLoop.ExitOk, code);
            // The extra copy is made only when Keep holds a path; the test itself reads shot.
            if (Keep != null) File.Copy(shot, Keep, true);
            Assert.True(player.isPlaying);
            Assert.Equal(ViewMode.ViewMode_Waterfall, player.viewMode);
            Assert.True(player.waterfall.activeInHierarchy);
            Assert.True(player.waterfall.localPosition.Z < 0);        // moved with the clock

            var image = Raylib.LoadImage(shot);
            try
            {
                // above the keyboard: the black backdrop with the bars; the bars blend the hand colours into it
                int right = 0, left = 0, skin = 0, black = 0;
                for (int y = 0; y < image.Height; y += 2)
                    for (int x = 0; x < image.Width; x += 2)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // The first matching branch wins, so a pixel counts once at most. Dark
                        // pixels go first, and the R < 140 limit on left-hand bars lets brighter
                        // reddish pixels go on to the skin test.
                        if (c.R < 8 && c.G < 8 && c.B < 8) black++;
                        else if (c.B > c.R + 20 && c.G > c.R && c.B > 40) right++;
                        else if (c.R > c.B + 20 && c.R > c.G + 10 && c.R < 140) left++;
                        else if (Near(c, HandModel.Skin, 40)) skin++;
                    }
                // Only one pixel in four is sampled, so a sixteenth of the area means a quarter of
                // the samples: 57600 of 230400 at 1280 by 720.
                Assert.True(black > image.Width * image.Height / 16, $"{black} black pixels");
                Assert.True(right > 200, $"{right} pixels of right-hand bars");
                Assert.True(left > 200, $"{left} pixels of left-hand bars");
                Assert.True(skin > 300, $"{skin} pixels of the hands");
            }
            finally { Raylib.UnloadImage(image); }
        }

        /// <summary>
        /// Each channel must differ by less than tol, so with 40 a difference of 39 passes and 40
        /// does not. Alpha is ignored.
        /// </summary>
        static bool Near(Color a, Color b, int tol) => Math.Abs(a.R - b.R) < tol && Math.Abs(a.G - b.G) < tol && Math.Abs(a.B - b.B) < tol;
    }
}
