using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Keyboard;
using Quorin.Tests.Support;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>
    /// The keyboard screens on a fresh scene with a host that talks to a simulated keyboard the way the desktop
    /// does (scan finds one device, connect answers at once, the keyboard's bytes come back as host messages),
    /// a data folder of its own and one clock for the engine, the uploads and the keyboard.
    /// </summary>
    public sealed class ScreenRig : IDisposable
    {
        public const string DeviceText = "Quorin 模拟键盘$00:00:00:00:00:01";
        public const string Address = "00:00:00:00:00:01";

        sealed class Host : IHostPlatform
        {
            public ScreenRig rig;
            public void DialogMessage(string text) => rig.Dialogs.Add(text);
            public void CloseDialog(string text) => rig.ClosedDialogs.Add(text);
            public void IntiFluid() { }
            public void SendMidi(int command, int data1, int data2) { }
            public void SetProgramSelect(int channel, int bank, int program) { }
            public void SendData(byte[] bytes)
            {
                rig.Sent.Add(bytes);
                try { rig.Sim.Write(bytes); } catch (IOException) { }
            }
            public void StarBle() { rig.Scans++; HostMessages.Send(Ble.ObjectName, "BleDeviceADD", DeviceText); }
            public void ConnectBle(string address)
            {
                rig.Connects.Add(address);
                if (address != Address) { HostMessages.Send(Ble.ObjectName, "NotConnected", address); return; }
                HostMessages.Send(Ble.ObjectName, "IsConnected", DeviceText);
                HostMessages.Send(Ble.ObjectName, "Connected", "yes");
            }
            public byte[] OpenFile() => null;
            public void StartPhoto() { }
        }

        public double Now;
        public readonly List<string> Dialogs = new List<string>();
        /// <summary>The texts of the messages the screens closed, in order.</summary>
        public readonly List<string> ClosedDialogs = new List<string>();
        public readonly List<byte[]> Sent = new List<byte[]>();
        public readonly List<string> Connects = new List<string>();
        public int Scans;
        public readonly SimulatedKeyboard Sim;
        public readonly string DataFolder;
        public readonly Ble Ble;
        public readonly JieZouFrom Style;
        public readonly YuShe Editor;
        readonly string oldData, oldLocalScores = ScenePublicVar.bendipath;
        readonly IHostPlatform oldHost;
        readonly Action<byte[]> oldStyleHook = Quorin.Player.IncomingFileDispatch.OpenStyleFile,
            oldBlobHook = Quorin.Player.IncomingFileDispatch.OpenRhythmBlob;
        readonly Action<Quorin.Core.ScreenOrientation> oldTurn = Ble.SetOrientation;
        readonly Func<bool> oldAsk = JieZouFrom.AskSavedPresets;

        public ScreenRig()
        {
            oldData = Environment.GetEnvironmentVariable(AppDataPaths.OverrideVariable);
            DataFolder = Path.Combine(Path.GetTempPath(), "quorin-kbscreens-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
            // The data folder must be redirected before the state is reset and the screens are
            // installed, so that they work in this rig's folder and not in the user's.
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, DataFolder);
            ScenePublicVar.bendipath = Path.Combine(DataFolder, "qupu");   // the local score folder is set once per process
            StaticState.Reset();
            PresetSender.ResetForTests();
            EngineTime.time = 0;
            oldHost = HostPlatform.Current;
            HostPlatform.Current = new Host { rig = this };
            Sim = new SimulatedKeyboard(() => Now);
            var splitter = new KeyboardByteSplitter();
            // Bytes the keyboard sends back go through the splitter, which puts messages together
            // from the pieces.
            Sim.Received = b => splitter.Push(b);
            // The clock, the orientation hook and the site question are replaced before Install,
            // so the screens already meet the replacements when they are built.
            JieZouFrom.Clock = () => Now;
            Ble.SetOrientation = _ => { };
            JieZouFrom.AskSavedPresets = () => false;
            Quorin.Keyboard.KeyboardScreens.Install();
            Ble = Ble.Find();
            Style = JieZouFrom.jieZouFrom;
            Editor = YuShe.yuShe;
            // The delay argument is ignored, so a whole preset is in Sent as soon as SendYuShe
            // returns, with no frames run.
            Editor.send = (b, ms) => { Sent.Add(b); Sim.Write(b); };
            Frame();
        }

        /// <summary>One frame: host messages, the main-thread queue, the frame steps.</summary>
        public void Frame()
        {
            // The time is set first so that everything in this frame sees the same moment.
            EngineTime.time = (float)Now;
            HostMessages.Deliver();
            Tramell.RunFrame();
            FrameSteps.RunUpdates();
            // A second delivery lets messages sent during the updates arrive within the same
            // frame.
            HostMessages.Deliver();
        }

        /// <summary>Frames of 1/60 s for the given time.</summary>
        public void Run(double seconds)
        {
            double end = Now + seconds;
            // Adding 1/60 repeatedly gathers rounding errors; the small margin keeps 0.2 s at 12
            // frames when the sum ends just short of the goal.
            while (Now < end - 1e-9)
            {
                Now += 1 / 60.0;
                Frame();
            }
        }

        /// <summary>Frames while the condition holds, for at most the given time.</summary>
        public void RunWhile(Func<bool> condition, double maxSeconds)
        {
            double end = Now + maxSeconds;
            // Runs no frame if the condition is false at the start. Reaching the time limit is not
            // reported, so the caller has to check the condition again.
            while (condition() && Now < end)
            {
                Now += 1 / 60.0;
                Frame();
            }
        }

        /// <summary>The identification queries the keyboard received.</summary>
        public SimWrite[] Queries => Sim.Log.Where(w => w.kind == "query").ToArray();

        /// <summary>Scan, tap the one device row, and let the host answer.</summary>
        public void Connect()
        {
            Ble.OpenBle();
            Frame();
            // A bare cell stands in for the drawn row: DeviceCell gives it the device's address as
            // its name, and OnDeviceClick takes that name.
            var cell = new SceneObject("cell", Ble.gameObject);
            Ble.DeviceCell(cell, 0, false);
            Ble.OnDeviceClick(cell.name);
            // Delivers the host's connection messages. Identification takes further frames, which
            // the caller has to run.
            Frame();
        }

        public void Dispose()
        {
            // Undoes the constructor's changes: saved values go back, and the clock and the screen
            // references become null so that no later test reaches this rig's objects.
            HostPlatform.Current = oldHost;
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, oldData);
            ScenePublicVar.bendipath = oldLocalScores;
            JieZouFrom.Clock = null;
            Quorin.Player.IncomingFileDispatch.OpenStyleFile = oldStyleHook;
            Quorin.Player.IncomingFileDispatch.OpenRhythmBlob = oldBlobHook;
            Ble.SetOrientation = oldTurn;
            JieZouFrom.AskSavedPresets = oldAsk;
            YuShe.yuShe = null;
            JieZouFrom.jieZouFrom = null;
            StaticState.Reset();
            // A file still in use must not fail a test that has passed; the folder name is unique,
            // so leftovers disturb no later rig.
            try { Directory.Delete(DataFolder, true); } catch (IOException) { }
        }
    }
}
