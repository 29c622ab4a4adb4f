using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorin.Host.Audio
{
    public enum AudioState { NotStarted, Loading, Playing, Silent }

    /// <summary>
    /// The desktop's synthesizer output: a raylib audio stream whose callback, on the sound device's own
    /// thread, renders the synthesizer (that thread alone owns it). The main thread only queues MIDI calls,
    /// so frame timing never waits on audio. Without a sound device or a SoundFont the app runs silently and
    /// says so once in the log and in the window.
    /// </summary>
    public sealed class DesktopAudio
    {
        const int BlockFrames = 1024;
        const int PendingLimit = 4096;

        /// <summary>The engine the device callback renders; null while none is playing.</summary>
        static volatile SynthEngine callbackEngine;

        readonly List<MidiCall> pending = new List<MidiCall>();
        Task<SynthEngine> loading;
        SynthEngine engine;
        AudioStream stream;
        bool deviceOpen, streamOpen;
        Action ready;

        public AudioState State { get; private set; } = AudioState.NotStarted;
        /// <summary>The synthesizer while it plays, else null.</summary>
        public SynthEngine Engine => engine;

        /// <summary>
        /// Opens the sound device and starts loading the SoundFont in the background (main thread, window open).
        /// <paramref name="onReady"/> runs on the main thread once the synthesizer plays or the app is known to be silent.
        /// </summary>
        public void Start(string soundFontSetting, bool useDevice, Action onReady)
        {
            if (State != AudioState.NotStarted) { onReady?.Invoke(); return; }
            ready = onReady;
            var path = SynthEngine.FindSoundFont(soundFontSetting);
            if (path == null)
            {
                GoSilent(string.IsNullOrWhiteSpace(soundFontSetting)
                        ? "no SoundFont found (install timgm6mb-soundfont or set soundfont=...)"
                        : $"the SoundFont {soundFontSetting} does not exist",
                    "静音运行：没有找到音色库（SoundFont）");
                return;
            }
            if (!useDevice)
            {
                GoSilent("sound is turned off (no-audio)", "静音运行：声音已关闭");
                return;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
                AlsaQuiet.Install();
                Raylib.InitAudioDevice();
                deviceOpen = Raylib.IsAudioDeviceReady();
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                GoSilent("no sound device could be opened", "静音运行：没有声音设备");
                return;
            }
            State = AudioState.Loading;
            HostLog.Info("loading the SoundFont " + path);
            loading = Task.Run(() => new SynthEngine(path));
        }

        /// <summary>Main thread, once per frame: finishes the start when the SoundFont has loaded.</summary>
        public void Poll()
        {
            if (State != AudioState.Loading || loading == null || !loading.IsCompleted) return;
            var task = loading;
            loading = null;
            if (task.IsFaulted || task.IsCanceled)
            {
                var e = task.Exception?.GetBaseException();
                GoSilent("the SoundFont could not be read: " + (e?.Message ?? "cancelled"), "静音运行：音色库无法读取");
                return;
            }
            engine = task.Result;
            foreach (var c in pending) engine.Enqueue(c);
            pending.Clear();
            if (!Raylib.IsAudioDeviceReady())
            {
                engine = null;
                GoSilent("the sound device went away", "静音运行：没有声音设备");
                return;
            }
            stream = Raylib.LoadAudioStream((uint)engine.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                engine = null;
                GoSilent("the audio stream could not be opened", "静音运行：声音输出无法打开");
                return;
            }
            streamOpen = true;
            callbackEngine = engine;
            unsafe { Raylib.SetAudioStreamCallback(stream, &Fill); }
            Raylib.PlayAudioStream(stream);
            State = AudioState.Playing;
            HostLog.Info("synthesizer ready");
            Ready();
        }

        /// <summary>Main thread: records the call and hands it to the synthesizer thread.</summary>
        public void Send(MidiCall call)
        {
            MidiRecord.Add(call);
            if (engine != null) engine.Enqueue(call);
            else if (State == AudioState.Loading && pending.Count < PendingLimit) pending.Add(call);
        }

        /// <summary>Main thread, before the window closes.</summary>
        public void Stop()
        {
            callbackEngine = null;
            if (streamOpen)
            {
                Raylib.StopAudioStream(stream);
                Raylib.UnloadAudioStream(stream);
                streamOpen = false;
            }
            if (deviceOpen && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            deviceOpen = false;
            engine = null;
            if (State == AudioState.Playing || State == AudioState.Loading) State = AudioState.NotStarted;
        }

        void GoSilent(string logText, string windowText)
        {
            State = AudioState.Silent;
            HostLog.Warn("running silently: " + logText);
            WindowNotes.Show(windowText);
            Ready();
        }

        void Ready()
        {
            var r = ready;
            ready = null;
            r?.Invoke();
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static unsafe void Fill(void* buffer, uint frames)
        {
            var samples = new Span<float>(buffer, (int)frames * 2);
            try
            {
                var e = callbackEngine;
                if (e == null) samples.Clear();
                else e.RenderInterleaved(samples);
            }
            catch (Exception)
            {
                samples.Clear();
            }
        }
    }
}
