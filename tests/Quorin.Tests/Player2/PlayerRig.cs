/*
 * Runs a whole player scene in a test with a simulated clock. The constructor resets the static
 * state, swaps in recording handlers, builds and starts the player and then advances it to runTo.
 * Tests drive it further with RunTo, RunFor and Tap and read the counters and Host. Since nearly
 * everything touched is static, a rig must be disposed before another one is made.
 */
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Render;
using Quorin.Tests.Support;

namespace Quorin.Tests.Player2
{
    /// <summary>
    /// The player on its whole scene (interface included) without a window, on a recording host and a data
    /// folder of its own, started and run until the built-in score has loaded. Quits and screen turns are
    /// counted instead of done.
    /// </summary>
    public sealed class PlayerRig : IDisposable
    {
        public readonly RecordingHost Host = new RecordingHost();
        /// <summary>
        /// The GUID gives each rig its own folder, so files saved by one test can't reach another.
        /// </summary>
        public readonly string Data = Path.Combine(Path.GetTempPath(), "quorin-player2-" + Guid.NewGuid().ToString("N"));
        public readonly List<ScreenOrientation> Turns = new List<ScreenOrientation>();
        public int Quits, Loads, ViewModeApplied;
        public readonly MusicPlay Player;
        /// <summary>
        /// Field initializers run before the constructor body, so these three hold the handlers as
        /// they were before the rig replaced them.
        /// </summary>
        readonly Action<ScreenOrientation> savedTurn = MusicPlay.SetOrientation;
        readonly Action savedQuit = MusicPlay.Quit;
        readonly Action<OveReaderCore> savedDrawing = OveReaderCore.DrawMusicHandler;

        public PlayerRig(float runTo = 0.5f)
        {
            // Set before the player is built, so that its startup already works in the rig's
            // folder.
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, Data);
            Tramell.ResetForTests();
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            HostMessages.ClearForTests();
            UiSystem.ResetForTests();
            HostPlatform.Current = Host;
            EngineTime.time = 0;
            EngineTime.frameCount = 1;
            Screen.SetSize(1280, 720);
            OveData.MidiEvList = new List<MidEvent>();
            OveData.Jwp = OveEnum.JwpNote.WuXianPu;
            ScenePublicVar.allstaff = false;
            MusicPlay.SetOrientation = o => Turns.Add(o);
            MusicPlay.Quit = () => Quits++;
            RenderSetup.InstallScoreDrawing();
            Player = PlayerScene.Build();
            Player.RegisterHostMessages();
            // Attached before Start, so the built-in score is counted in Loads.
            Player.ScoreLoaded = _ => Loads++;
            Player.SetPubuliu = () => ViewModeApplied++;
            Player.Start();
            RunTo(runTo);
            // Drops the host calls made during startup; the counters and Turns keep theirs.
            Host.Calls.Clear();
        }

        /// <summary>
        /// Advances to an absolute time in steps of 1/60 s, so 0.5 takes about 30 frames; a time
        /// already reached runs none.
        /// </summary>
        public void RunTo(float seconds)
        {
            while (EngineTime.time < seconds)
            {
                EngineTime.time += 1f / 60;
                EngineTime.frameCount++;
                // Tweens and delayed work move first, so Update sees their results for the same
                // frame.
                Tramell.RunFrame();
                Player.Update();
            }
        }

        public void RunFor(float seconds) => RunTo(EngineTime.time + seconds);

        public SceneObject Find(string name) => Scene.Find(name);

        /// <summary>A tap on the drawn button of that name (the first one in the scene).</summary>
        public void Tap(string name) => Assert.IsType<UiButton>(Find(name).GetComponent<UiButton>()).Click();

        public void Dispose()
        {
            // Empties the pending actions under the lock on the list itself, so none is left over
            // after the test.
            lock (Player.keyLights.sendmidiactions) Player.keyLights.sendmidiactions.Clear();
            // A null value removes the variable from the process.
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
            MusicPlay.SetOrientation = savedTurn;
            MusicPlay.Quit = savedQuit;
            OveReaderCore.DrawMusicHandler = savedDrawing;
            HostPlatform.Current = new NullHostPlatform();
            // From here on, fixed values are set rather than those found at the start.
            OveData.Jwp = OveEnum.JwpNote.ShouDiaoJianPu;
            ScenePublicVar.allstaff = false;
            Screen.SetSize(1920, 1080);
            if (Directory.Exists(Data)) Directory.Delete(Data, true);
        }
    }
}
