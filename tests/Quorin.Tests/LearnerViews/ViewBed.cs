/*
 * Builds the player's scene without a window and drives it by hand, one simulated frame at a time.
 * The constructor sets the screen size, silences touches and builds the player; StartAndRunTo then
 * starts it and steps the clock. Since the screen, clock, scene and touch source are static, only
 * one bed can be in use at a time, and it must be disposed before the next test.
 */
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Tests.Support;

namespace Quorin.Tests.LearnerViews
{
    /// <summary>The player on its own scene without a window, with the built-in score loaded when asked.</summary>
    public sealed class ViewBed : IDisposable
    {
        readonly PlayerBed bed = new PlayerBed("view-data");
        public RecordingHost Host => bed.Host;
        /// <summary>
        /// Field initialisers run before the constructor body, so this and the fields below hold
        /// the values from before the bed changes them.
        /// </summary>
        readonly Func<IReadOnlyList<System.Numerics.Vector2>> savedTouches = MusicPlay.Touches;
        public MusicPlay Player;
        readonly (int w, int h) savedScreen = (Screen.width, Screen.height);
        readonly bool savedHands = ScenePublicVar.pianoVideo;

        public ViewBed(int width = 1080, int height = 1920)
        {
            Screen.SetSize(width, height);
            MusicPlay.SetOrientation = _ => { };
            MusicPlay.Touches = () => Array.Empty<System.Numerics.Vector2>();
            Player = PlayerScene.Build();
        }

        /// <summary>Starts the player and runs frames of 1/60 s up to the given time (the built-in score loads at 0.3 s).</summary>
        public ViewBed StartAndRunTo(float seconds)
        {
            Player.Start();
            RunTo(seconds);
            return this;
        }

        public void RunTo(float seconds)
        {
            // The clock goes on from where it stands, so a time already reached runs no frame, and
            // a run may end up to one frame past the target.
            while (EngineTime.time < seconds)
            {
                // Time moves first so that the steps below see the new frame's clock. EndOfFrame
                // comes last, as removed objects leave the scene there.
                EngineTime.time += 1f / 60;
                EngineTime.deltaTime = 1f / 60;
                EngineTime.frameCount++;
                Tramell.RunFrame();
                Scene.Update();
                Scene.EndOfFrame();
            }
        }

        public void Dispose()
        {
            // Player stays null if it was never built, and then there is nothing to empty.
            if (Player != null) lock (Player.keyLights.sendmidiactions) Player.keyLights.sendmidiactions.Clear();
            MusicPlay.Touches = savedTouches;
            bed.Dispose();
            UiSystem.ResetForTests();
            Scene.ResetForTests();
            Screen.SetSize(savedScreen.w, savedScreen.h);
            ScenePublicVar.pianoVideo = savedHands;
            MusicPlay.musicPlay = null;
        }

        /// <summary>
        /// Builds a note-on with a fixed vaule2 of 80. Times are in ticks and end is an absolute
        /// tick, not a length: On(480, 61, 600) lasts 120 ticks.
        /// </summary>
        public static MidEvent On(int tick, int note, int end, int track = 0, int finger = 0) =>
            new MidEvent { eventType = EventMarks.NoteOn, startTime = tick, endTime = end, vaule1 = note, vaule2 = 80, track = track, finger = finger };
    }
}
