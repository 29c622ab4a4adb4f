/*
 * Builds a player wired to a simulated keyboard, so that a test can send a preset and then read
 * both the bytes written and the texts on the panel. The constructor replaces static state (host
 * platform, frame steps, sender, keyboard model, score settings), and Dispose resets the parts
 * later tests depend on, so a rig belongs in a using statement. Score settings have to be assigned
 * after construction, because the constructor resets them.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Keyboard;
using Quorin.Player;
using Quorin.Tests.PlayerLoadAndClock;
using Quorin.Tests.ScoreContainers;

namespace Quorin.Tests.PlayerControls
{
    /// <summary>
    /// A player whose host writes the keyboard's bytes to a simulated keyboard, with the keyboard model the
    /// BLE panel would have found, and the preset panel "chords" with its pads and summary.
    /// </summary>
    public sealed class PresetRig : IDisposable
    {
        sealed class Host : IHostPlatform
        {
            public PresetRig rig;
            public void DialogMessage(string text) => rig.Dialogs.Add(text);
            public void IntiFluid() { }
            public void SendMidi(int command, int data1, int data2) { }
            public void SetProgramSelect(int channel, int bank, int program) { }
            public void SendData(byte[] bytes) => rig.Keyboard.Write(bytes);
            public void StarBle() { }
            public void ConnectBle(string address) { }
            public byte[] OpenFile() => null;
            public void StartPhoto() { }
        }

        public readonly PlayerTestBed Bed = new PlayerTestBed();
        public readonly SimulatedKeyboard Keyboard = new SimulatedKeyboard();
        public readonly List<string> Dialogs = new List<string>();
        public int Model = 1;
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the delegate as it was
        /// before the constructor replaces it.
        /// </summary>
        readonly Func<int> savedModel = MusicPlay.KeyboardModel;

        public MusicPlay Player => Bed.Player;

        public PresetRig()
        {
            HostPlatform.Current = new Host { rig = this };
            FrameSteps.ClearForTests();
            PresetSender.ResetForTests();
            // Model is read at each call, so an object initializer such as { Model = 0 }, which
            // runs after the constructor, still takes effect.
            MusicPlay.KeyboardModel = () => Model;
            ScenePublicVar.ResetScoreSettings();
            ScenePublicVar.yidiaoStr = "1=C";
            Player.chords = PlayerUi.BuildPresetPanel(new SceneObject("Canvas"));
        }

        /// <summary>Sends the preset and waits (real time, the sender's pauses) until every command is written.</summary>
        public List<string> SendPreset()
        {
            // Remembering the log length keeps earlier writes out of the result.
            int before = Keyboard.Log.Length;
            Player.Setyushe();
            var until = DateTime.UtcNow.AddSeconds(10);
            // The time limit ends the wait if Pending never reaches zero; the caller then fails on
            // its own assertions instead of hanging.
            while (PresetSender.Shared.Pending > 0 && DateTime.UtcNow < until)
            {
                PresetSender.Shared.Pump();
                Thread.Sleep(2);
            }
            return Keyboard.Log.Skip(before).Select(w => w.Hex).ToList();
        }

        /// <summary>
        /// Pads count from 1 here, as the scene names "chord1" onwards do.
        /// </summary>
        public string Pad(int i) => ScreenText.Get(Player.chords.FindInSubtree("chord" + i).FindChild("Text"));
        public string Summary => ScreenText.Get(Player.chords.FindInSubtree("other"));

        public void Dispose()
        {
            MusicPlay.KeyboardModel = savedModel;
            PresetSender.ResetForTests();
            ScenePublicVar.ResetScoreSettings();
            HostPlatform.Current = new NullHostPlatform();
        }
    }
}
