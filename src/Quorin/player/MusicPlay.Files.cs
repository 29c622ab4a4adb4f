using Overture;
using Quorin.Core;
using Quorin.Host;

namespace Quorin.Player
{
    /// <summary>Score packages and containers, and the files handed to the app.</summary>
    public partial class MusicPlay
    {
        public const string BadFileText = IConstantInterface.BadFileText;
        public const string NoHandsText = "本曲没有手型。";
        /// <summary>Seconds between a file arriving and its dispatch (lets the app finish resuming).</summary>
        public const float IncomingFileDelay = 0.5f;

        /// <summary>A package load has been started at least once.</summary>
        public new bool started;
        /// <summary>The last container opened.</summary>
        public byte[] dataTemp = new byte[1];

        /// <summary>The load under way is that of a container handed to the app.</summary>
        bool loadingIncomingFile;
        readonly List<(float due, byte[] bytes)> incomingFiles = new List<(float, byte[])>();

        public static int toUnsignedInt(byte[] bytes, int index, int length)
        {
            long v = 0;
            for (int i = 0; i < length; i++) v = (v << 8) | bytes[index + i];
            return (int)v;
        }

        public static bool Bixiao(byte[] a, byte[] b) =>
            a != null && b != null && a.AsSpan().SequenceEqual(b);

        /// <summary>Opens a score package (download, built-in score or the inside of a container) and loads it.</summary>
        public void DataLoad(byte[] data)
        {
            started = true;
            // no bytes at all: the source (the built-in score's reader) has logged why
            if (data == null) return;
            // a package of 4 bytes or fewer is passed over without a message
            if (ReadPackage(data, data.Length > 4, out var package, out var ove)) OpenPackage(package, ove);
        }

        /// <summary>
        /// Reads a package and takes out its score file. When either fails, one log line says which layer and
        /// why, and the bad-file dialog shows (when asked for); the previous score stays drawn, published and playable.
        /// </summary>
        static bool ReadPackage(byte[] data, bool dialog, out ScorePackage package, out byte[] ove)
        {
            ove = null;
            package = ScorePackage.Read(data, out var why);
            if (package == null) return Refuse("package", why, dialog);
            if (ScoreZip.Extract(package.zip, out ove, out why) != ZipResult.Extracted)
                return Refuse($"zip of \"{LogText.Quote(package.name)}\"", why, dialog);
            return true;
        }

        static bool Refuse(string layer, string why, bool dialog = true)
        {
            // the layer's name and the reason are quoted, so the log line stays one line
            HostLog.Warn($"score {layer} not opened: {LogText.Quote(why)}");
            if (dialog) InterfaceSound.DialogMessage(BadFileText, "OK");
            return false;
        }

        /// <summary>
        /// The package's hand flag and score file, then the load. Only a score that loaded takes the package's
        /// name, and only it says that it has no hand shapes (a hand-animation score whose hand data is missing
        /// says so too); a refused one leaves the name and the flag of the score before it.
        /// </summary>
        bool OpenPackage(ScorePackage package, byte[] ove)
        {
            var hands = package.HasHands;
            if (hands != null) ScenePublicVar.pianoVideo = hands.Value;
            ScenePublicVar.oveByte = ove;
            if (!ParseOve()) return false;
            ScenePublicVar.bendiqupuname = ScoreFileStore.SafeName(package.ScoreName);
            bool noHandData = hands == true && OveData.RightHand.Count == 0 && OveData.LeftHand.Count == 0;
            if (hands == false || noHandData) InterfaceSound.DialogMessage(NoHandsText, "确定");
            return true;
        }

        /// <summary>Takes the score file out of a zip part into <see cref="ScenePublicVar.oveByte"/>.</summary>
        public bool DeCompressionZip(Stream stream)
        {
            var result = ScoreZip.Extract(stream, out var ove, out var why);
            if (result == ZipResult.Extracted) ScenePublicVar.oveByte = ove;
            else Refuse("zip", why, dialog: false);
            return result != ZipResult.Failed;
        }

        /// <summary>
        /// Opens a score container. A container whose framing, package or score file is bad is logged with the
        /// layer that failed, shows the bad-file dialog and changes nothing; one whose score the reader refuses
        /// shows the load-failed dialog, is neither saved nor remembered, and leaves the screens as they were.
        /// The same container as the last one loaded is not parsed again.
        /// </summary>
        public void PaserData(byte[] data, bool save)
        {
            var packageBytes = ScoreContainer.Open(data, out var why);
            if (packageBytes == null)
            {
                Refuse("container", why);
                return;
            }
            if (!ReadPackage(packageBytes, true, out var package, out var ove)) return;
            if (started)
            {
                isPlaying = false;
                ChuShiHua();
            }
            // only a container whose score loaded and was drawn is remembered and kept: a refused one is
            // answered again when it comes again, and never takes the place of a kept score
            if (!Bixiao(data, dataTemp))
            {
                started = true;
                loadingIncomingFile = true;
                bool loaded;
                try { loaded = OpenPackage(package, ove); }
                finally { loadingIncomingFile = false; }
                if (!loaded) return;
            }
            if (save)
            {
                var path = ScoreFileStore.Save(data, package);
                if (path != null) HostLog.Info("score saved as " + LogText.Quote(path));
            }
            HidePanel("bendiqupu");
            dataTemp = data;
            HidePanel("UI");
        }

        /// <summary>Host message RicvData: a file as base64 text.</summary>
        public void RicvData(string text)
        {
            var bytes = HostText.DecodeFileText(text);
            if (bytes == null) return;
            ReceiveFile(bytes);
        }

        /// <summary>
        /// Queues an incoming file for dispatch 0.5 s later. The player keeps the file itself rather than in the
        /// main-thread queue, so a cancel of the queue (a pedal mark of a playing score) never loses it.
        /// </summary>
        public void ReceiveFile(byte[] bytes)
        {
            if (bytes == null) return;
            lock (incomingFiles) incomingFiles.Add((EngineTime.time + IncomingFileDelay, bytes));
        }

        /// <summary>The app came back to the foreground: the file it was opened with, if any.</summary>
        public void OnResume() => ReceiveFile(InterfaceSound.OpenFile());

        /// <summary>The app went to the background: playback stops and every sound ends.</summary>
        public void OnPause()
        {
            StopPlaying();
            InterfaceSound.SendMessageSynth(0xB0, 120, 0);
        }

        void DispatchDueFiles()
        {
            List<byte[]> due = null;
            lock (incomingFiles)
            {
                for (int i = 0; i < incomingFiles.Count; i++)
                {
                    if (incomingFiles[i].due > EngineTime.time) continue;
                    (due ??= new List<byte[]>()).Add(incomingFiles[i].bytes);
                    incomingFiles.RemoveAt(i--);
                }
            }
            if (due == null) return;
            foreach (var bytes in due) IncomingFileDispatch.Dispatch(bytes, this);
        }

        /// <summary>A style file arrived: the BLE panel goes, the style screen's panel shows.</summary>
        public void ShowStyleScreen()
        {
            HideBlePanel(true);
            ShowPanel("kuozhangPanel");
        }
    }
}
