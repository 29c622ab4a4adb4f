using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Tests.Support;

namespace Quorin.Tests.PlayerControls
{
    /// <summary>
    /// The player on its whole scene (interface included) without a window, on a recording host and a data
    /// folder of its own, started and run until the built-in score has loaded. Quits and screen turns are
    /// counted instead of done.
    /// </summary>
    public sealed class PlayerRig : IDisposable
    {
        readonly PlayerBed bed = new PlayerBed("player2");
        public RecordingHost Host => bed.Host;
        public string Data => bed.Data;
        public readonly List<ScreenOrientation> Turns = new List<ScreenOrientation>();
        public int Quits, Loads, ViewModeApplied;
        public readonly MusicPlay Player;
        readonly Action savedQuit = MusicPlay.Quit;

        public PlayerRig(float runTo = 0.5f)
        {
            Screen.SetSize(1280, 720);
            MusicPlay.SetOrientation = o => Turns.Add(o);
            MusicPlay.Quit = () => Quits++;
            Player = PlayerScene.Build();
            Player.RegisterHostMessages();
            Player.ScoreLoaded = _ => Loads++;
            Player.SetPubuliu = () => ViewModeApplied++;
            Player.Start();
            RunTo(runTo);
            Host.Calls.Clear();
        }

        public void RunTo(float seconds)
        {
            while (EngineTime.time < seconds)
            {
                EngineTime.time += 1f / 60;
                EngineTime.frameCount++;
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
            lock (Player.keyLights.sendmidiactions) Player.keyLights.sendmidiactions.Clear();
            MusicPlay.Quit = savedQuit;
            Screen.SetSize(1920, 1080);
            bed.Dispose();
        }
    }
}
