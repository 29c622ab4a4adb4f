/*
 * Runs the real application loop for seven seconds' worth of frames with the built-in score, then
 * checks three results of the same playback. The notes recorded as sounded and the key lights
 * logged by a simulated keyboard are both compared with the start of the score's note-on list, and
 * the final screenshot is searched for lit keys and printed notes. Keyboard and settings are
 * static and are set before the loop starts, since the player is installed from inside it.
 */
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Audio;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Player;
using Quorin.Tests.Host;
using Quorin.Tests.Support;
using Raylib_cs;

namespace Quorin.Tests.PlayerLoadAndClock
{
    /// <summary>The app's own loop, headless under a virtual display, with the built-in score.</summary>
    [Collection("window")]
    public class PlayerWindowTests : AppLoopTest
    {
        public PlayerWindowTests() : base("player") { }

        [WindowFact]
        public void The_built_in_score_plays_with_sound_key_lights_and_coloured_keys()
        {
            var keyboard = new SimulatedKeyboard();
            KeyboardLink.Current = keyboard;
            var settings = AppSettings.Parse(new[] { "--play", "--landscape", "--no-audio" }, null);
            AppSettings.Current = settings;
            MusicPlay player = null;
            // 0.3 s to the load, play pressed then, playing from 1 s later, then about 5 s of Drum
            int frames = 60 * 7;
            // The player is created by the callback within the loop, so the variable is null until
            // the loop has called it.
            int code = DesktopLoop.RunHeadless(1280, 720, frames, shot, () => player = PlayerApp.Install(settings));
            lock (player.keyLights.sendmidiactions) player.keyLights.sendmidiactions.Clear(); // the thread lives on
            Assert.Equal(DesktopLoop.ExitOk, code);
            if (Keep != null) File.Copy(shot, Keep, true);
            Assert.True(player.isPlaying);

            var list = OveData.MidiEvList;
            var expected = list.Where(e => e.eventType == EventMarks.NoteOn).ToList();
            Assert.Equal(0, ScenePublicVar.yidiao);                       // the score's key: 1=C, sounding as written
            var sounded = MidiRecord.NoteOns();
            // The run ends before the score must, so only a prefix is compared. The lower bound of
            // 20 keeps an almost silent run from passing.
            Assert.InRange(sounded.Length, 20, expected.Count);
            Assert.Equal(expected.Take(sounded.Length).Select(e => e.vaule1), sounded);

            // every note-on that left the player lit its key on the keyboard, as written, with its hand
            var lit = keyboard.Log.Where(w => w.kind == "keylight")
                .Select(w => KeyLedPacket.Parse(w.bytes).Value).Where(p => p.hand != 0).ToList();
            // Light packets are paced and may still be waiting when the loop ends, so up to eight
            // may be missing.
            Assert.True(lit.Count >= sounded.Length - 8, $"{lit.Count} key lights for {sounded.Length} notes");
            // The packet's hand is the track plus one, since 0 stands for off: track 0 gives hand
            // 1 and track 1 gives hand 2.
            Assert.Equal(expected.Take(lit.Count).Select(e => (e.vaule1, e.track + 1)), lit);

            var image = Raylib.LoadImage(shot);
            try
            {
                // Every second pixel is sampled in both directions, so the counts cover about a
                // quarter of the picture. Hand colours count anywhere, dark pixels only in the
                // upper half, where the score is drawn.
                int handPixels = 0, darkPixels = 0;
                for (int y = 0; y < image.Height; y += 2)
                    for (int x = 0; x < image.Width; x += 2)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (Near(c, MusicPlay.RightHandColor) || Near(c, MusicPlay.LeftHandColor)) handPixels++;
                        else if (y < image.Height / 2 && c.R < 80 && c.G < 80 && c.B < 80) darkPixels++;
                    }
                Assert.True(handPixels > 50, $"{handPixels} pixels of the hand colours (lit keys)");
                Assert.True(darkPixels > 200, $"{darkPixels} dark pixels in the score's half");
            }
            finally { Raylib.UnloadImage(image); }
        }

        /// <summary>
        /// Each channel may differ by up to 11, as drawn colours need not match the constants
        /// exactly.
        /// </summary>
        static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 12 && Math.Abs(a.G - b.G) < 12 && Math.Abs(a.B - b.B) < 12;
    }
}
