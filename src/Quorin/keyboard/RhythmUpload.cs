using Quorin.Core;
using Quorin.Host;

namespace Quorin.Keyboard
{
    /// <summary>
    /// Writes a rhythm blob to the keyboard: after 1 s the opening packet (11 22 33 44 and the rhythm number),
    /// then the blob in 16-byte packets (the last one filled up with FF) every 0.2 s, then the closing packet
    /// 66 55 44 33 22 11. A timed sequence on the main thread: the owner pumps it every frame.
    /// A lost link before a non-final packet, or a write that fails, ends the upload with the disconnect message,
    /// sets the progress back to "发送:0/0" and clears <see cref="sending"/> so that the next upload can start.
    /// An empty blob is refused.
    /// </summary>
    public sealed class RhythmUpload
    {
        public const int MaxBlobBytes = 0x8000;
        public const int PacketBytes = 16;
        public const double StartDelay = 1.0, PacketGap = 0.2;

        public const string TooLargeText = "数据过大，请试试其他节奏！";
        public const string EmptyText = "节奏数据为空，无法发送！";
        public const string BusyText = "正在发送中，可能需要几十秒，请稍等。。。";
        public const string StartedText = "正在发送中，请不要触碰琴键，以免发生错误！";
        public const string DisconnectedText = "蓝牙已经断开，请连接设备，重新发送！";
        public const string DoneText = "发送完成！请等待设备上显示“Load OK”。";
        /// <summary>The send button's progress when nothing is being sent.</summary>
        public const string NoProgressText = "发送:0/0";

        public static readonly byte[] UploadTrailer = { 0x66, 0x55, 0x44, 0x33, 0x22, 0x11 };

        /// <summary>The opening packet for a rhythm number (16 bits, big-endian).</summary>
        public static byte[] UploadHeader(int rhyhtmNber) =>
            new byte[] { 0x11, 0x22, 0x33, 0x44, (byte)(rhyhtmNber / 256), (byte)(rhyhtmNber % 256) };

        /// <summary>An upload is running.</summary>
        public bool sending;
        /// <summary>Bytes sent in data packets, padding included.</summary>
        public int sendByteCount;

        readonly TimedSequence sequence;
        readonly Action<byte[]> write;
        readonly Func<bool> isConnected;
        readonly Action<string> progress;
        readonly Action<string> message;
        readonly bool pumpEachFrame;
        bool registered;

        /// <param name="isConnected">the link state, read before every non-final data packet</param>
        /// <param name="progress">the send button's text</param>
        /// <param name="write">where packets go; the host bridge's send by default</param>
        /// <param name="message">the user's dialog by default</param>
        /// <param name="clock">seconds on a monotonic clock; the wall clock by default</param>
        /// <param name="pumpEachFrame">register with the frame loop while an upload runs</param>
        public RhythmUpload(Func<bool> isConnected, Action<string> progress = null, Action<byte[]> write = null,
            Action<string> message = null, Func<double> clock = null, bool pumpEachFrame = false)
        {
            this.isConnected = isConnected ?? (() => true);
            this.progress = progress ?? (_ => { });
            this.write = write ?? LinkWrite.ThroughHost;
            this.message = message ?? (t => InterfaceSound.DialogMessage(t, "确定"));
            this.pumpEachFrame = pumpEachFrame;
            sequence = new TimedSequence(clock);
        }

        /// <summary>
        /// Starts an upload of the blob to rhythm number <paramref name="rhyhtmNber"/>: refuses an empty blob and
        /// one above 32768 bytes with a message (and a second upload while one runs); otherwise sets the progress text and <see cref="sending"/>,
        /// queues the sequence and tells the user. The caller checks <see cref="sending"/> first.
        /// </summary>
        public bool Start(IList<byte> blob, int rhyhtmNber)
        {
            if (sending) { message(BusyText); return false; }
            if (blob == null || blob.Count == 0) { message(EmptyText); return false; }
            if (blob.Count > MaxBlobBytes) { message(TooLargeText); return false; }
            progress("发送:" + blob.Count + "/0");
            sending = true;
            SendRhythm(blob.ToArray(), rhyhtmNber);
            message(StartedText);
            return true;
        }

        /// <summary>Queues the steps of one upload.</summary>
        void SendRhythm(byte[] rhythmBytes, int rhyhtmNber)
        {
            sequence.Clear();
            sendByteCount = 0;
            int size = rhythmBytes.Length;
            var header = UploadHeader(rhyhtmNber);
            sequence.Wait(StartDelay);
            sequence.Add(() => Write(header), PacketGap);
            for (int ii = 0; ii < size; ii += PacketBytes)
            {
                int at = ii;
                if (at + PacketBytes < size)
                {
                    sequence.Add(() =>
                    {
                        if (!isConnected()) return Stop(DisconnectedText);
                        var buf = new byte[PacketBytes];
                        Array.Copy(rhythmBytes, at, buf, 0, PacketBytes);
                        if (!Write(buf)) return false;
                        sendByteCount += PacketBytes;
                        progress("发送:" + size + "/" + sendByteCount);
                        return true;
                    }, PacketGap);
                }
                else
                {
                    sequence.Add(() =>
                    {
                        var buf = new byte[PacketBytes];
                        Array.Fill(buf, (byte)0xFF);
                        Array.Copy(rhythmBytes, at, buf, 0, size - at);
                        if (!Write(buf)) return false;
                        sendByteCount += PacketBytes;
                        progress("发送:" + size + "/" + size);
                        return true;
                    }, PacketGap);
                }
            }
            sequence.Add(() =>
            {
                if (!Write(UploadTrailer)) return false;
                sending = false;
                message(DoneText);
                Unregister();
                return true;
            }, 0);
            if (pumpEachFrame && !registered)
            {
                registered = true;
                FrameSteps.AddUpdate(Pump);
            }
        }

        bool Write(byte[] packet)
        {
            try
            {
                write(packet);
                return true;
            }
            catch (Exception e)
            {
                HostLog.Warn("rhythm upload: write failed: " + e.Message);
                return Stop(DisconnectedText);
            }
        }

        /// <summary>An upload cut short: nothing is being sent any more, and the progress says so.</summary>
        bool Stop(string text)
        {
            sending = false;
            progress(NoProgressText);
            message(text);
            Unregister();
            return false;
        }

        void Unregister()
        {
            if (!registered) return;
            registered = false;
            FrameSteps.RemoveUpdate(Pump);
        }

        /// <summary>Steps not run yet.</summary>
        public int Pending => sequence.Pending;

        /// <summary>Runs the steps that are due (main thread).</summary>
        public void Pump() => sequence.Pump();
    }
}
