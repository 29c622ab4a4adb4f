using Quorin.Core;
using Quorin.Host.Audio;
using Quorin.Host.Dialogs;
using Quorin.Host.Link;

namespace Quorin.Host.Desktop
{
    /// <summary>
    /// The host platform of the desktop: the synthesizer (MeltySynth through the sound device), the keyboard
    /// link (<see cref="KeyboardLink.Current"/>), dialogs in the window, the file named on the command line
    /// and a photo path form. Main thread, except where noted.
    /// When the link ends by itself (the keyboard went away), the BLE panel is sent "NotConnected"; writes to
    /// the ended link fail (logged once) until a tap on the device dials it again.
    /// </summary>
    public sealed class DesktopHost : IHostPlatform
    {
        /// <summary>The device text under which the keyboard link is announced to the BLE panel.</summary>
        public const string SimulatedDeviceName = "Quorin 模拟键盘";
        public const string SimulatedDeviceAddress = "00:00:00:00:00:01";
        public static string SimulatedDeviceText => SimulatedDeviceName + "$" + SimulatedDeviceAddress;

        readonly AppSettings settings;
        readonly KeyboardByteSplitter splitter = new KeyboardByteSplitter();
        volatile IKeyboardLink attached;
        volatile bool toldWriteFailed;

        public DesktopAudio Audio { get; } = new DesktopAudio();

        public DesktopHost(AppSettings settings) => this.settings = settings ?? new AppSettings();

        public void DialogMessage(string text) => DialogHost.ShowMessage(text);

        public void CloseDialog(string text) => DialogHost.CloseMessages(text);

        public void IntiFluid() =>
            Audio.Start(settings.Get("soundfont"), !settings.Flag("no-audio"),
                () => HostMessages.Send("MusicPlay", "SoundOK", ""));

        public void SendMidi(int command, int data1, int data2) => Audio.Send(MidiCall.Midi(command, data1, data2));

        public void SetProgramSelect(int channel, int bank, int program) => Audio.Send(MidiCall.ProgramSelect(channel, bank, program));

        public void SendData(byte[] bytes)
        {
            var link = KeyboardLink.Current;
            if (link == null || bytes == null) return;
            Attach(link);
            try
            {
                link.Write(bytes);
                toldWriteFailed = false;
            }
            catch (Exception e) when (e is IOException || e is ObjectDisposedException || e is InvalidOperationException)
            {
                if (toldWriteFailed) return;
                toldWriteFailed = true;
                HostLog.Warn("keyboard link write failed: " + e.Message + " (further failures are not logged until a write goes through)");
            }
        }

        public void StarBle() => HostMessages.Send("BlePanel", "BleDeviceADD", SimulatedDeviceText);

        public void ConnectBle(string address)
        {
            var link = KeyboardLink.Current;
            if (link == null || address != SimulatedDeviceAddress)
            {
                HostMessages.Send("BlePanel", "NotConnected", address ?? "");
                return;
            }
            if (!link.Connected)
            {
                try { link = KeyboardLink.Current = link.Reopen(); }
                catch (IOException e)
                {
                    HostLog.Warn("keyboard: " + e.Message);
                    HostMessages.Send("BlePanel", "NotConnected", address);
                    return;
                }
            }
            Attach(link);
            HostMessages.Send("BlePanel", "IsConnected", SimulatedDeviceText);
            HostMessages.Send("BlePanel", "Connected", "yes");
        }

        /// <summary>
        /// The bytes of the file named on the command line, or null: none named, or one that is no regular file
        /// of a score's size (logged, and the bad-file message shown).
        /// </summary>
        public byte[] OpenFile()
        {
            var path = settings.FilePath;
            return string.IsNullOrEmpty(path) ? null : Open(path, "the file named on the command line");
        }

        public void StartPhoto() => PhotoPicker.Start(settings);

        /// <summary>Main thread, each frame: follows a change of the keyboard link and finishes the audio start.</summary>
        public void Poll()
        {
            var link = KeyboardLink.Current;
            if (link != null && link != attached) Attach(link);
            Audio.Poll();
        }

        void Attach(IKeyboardLink link)
        {
            if (link == attached) return;
            attached = link;
            toldWriteFailed = false;
            link.Received = bytes => { if (bytes != null) splitter.Push(bytes); };
            link.Closed = () => { if (attached == link) HostMessages.Send("BlePanel", "NotConnected", SimulatedDeviceText); };
        }

        /// <summary>A file dropped on the window: sent to the player as base64 text (refused as
        /// <see cref="OpenFile"/> refuses).</summary>
        public static void FileDropped(string path)
        {
            var bytes = Open(path, "the dropped file");
            if (bytes != null) HostMessages.Send("MusicPlay", "RicvData", Convert.ToBase64String(bytes));
        }

        /// <summary>
        /// The bytes of a file the user asked to open, or null after the log line and the bad-file message
        /// (<paramref name="what"/> says how it came: "the file named on the command line", "the dropped file").
        /// </summary>
        static byte[] Open(string path, string what)
        {
            var bytes = OpenedFile.Read(path, out var why);
            if (bytes != null) return bytes;
            HostLog.Warn($"cannot open {what} {LogText.Quote(path)}: {LogText.Quote(why)}");
            Dialogs.DialogHost.ShowMessage(IConstantInterface.BadFileText);
            return null;
        }
    }
}
