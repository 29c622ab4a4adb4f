namespace Quorin.Host.Desktop
{
    /// <summary>
    /// Splits the byte stream from the keyboard into host messages: each SysEx (F0 .. F7, possibly spread over
    /// several blocks) as ("BlePanel", "ReceiveBleSysEx", hex), each other channel message as
    /// ("MusicPlay", "ReceiveBleMidi", hex). Running status is expanded; real-time and system-common bytes
    /// are dropped outside a SysEx. Inside a SysEx every byte up to F7 belongs to it: the keyboard's
    /// identification reply carries its 16-bit rhythm count as raw bytes, so 150 rhythms put 0x96 there.
    /// Thread-safe.
    /// </summary>
    public sealed class KeyboardByteSplitter
    {
        public const int MaxSysExLength = 64 * 1024;

        readonly Action<string, string, string> emit;
        readonly object sync = new object();
        readonly List<byte> sysex = new List<byte>();
        readonly byte[] message = new byte[3];
        bool inSysEx;
        byte running;
        int have, need;

        /// <param name="emit">emit(receiver, method, hex text)</param>
        public KeyboardByteSplitter(Action<string, string, string> emit) => this.emit = emit;

        public KeyboardByteSplitter() : this(HostMessages.Send) { }

        public void Push(ReadOnlySpan<byte> data)
        {
            lock (sync)
                foreach (var b in data) PushByte(b);
        }

        void PushByte(byte b)
        {
            if (inSysEx)
            {
                if (b == 0xF7)
                {
                    sysex.Add(b);
                    emit("BlePanel", "ReceiveBleSysEx", Hex(sysex));
                    sysex.Clear();
                    inSysEx = false;
                    return;
                }
                if (sysex.Count < MaxSysExLength) sysex.Add(b);
                return;
            }
            if (b >= 0xF8) return; // real-time: may come anywhere, changes nothing
            if (b == 0xF0)
            {
                inSysEx = true;
                sysex.Add(b);
                running = 0;
                have = 0;
                return;
            }
            if (b >= 0xF1)
            {
                running = 0; // system common: dropped, and it ends running status
                have = 0;
                return;
            }
            if (b >= 0x80)
            {
                running = b;
                message[0] = b;
                have = 1;
                need = DataBytes(b) + 1;
                return;
            }
            if (running == 0) return; // data without a status
            if (have == 0) { message[0] = running; have = 1; need = DataBytes(running) + 1; }
            message[have++] = b;
            if (have == need)
            {
                emit("MusicPlay", "ReceiveBleMidi", Hex(message.AsSpan(0, need)));
                have = 0;
            }
        }

        static int DataBytes(byte status) => (status & 0xF0) == 0xC0 || (status & 0xF0) == 0xD0 ? 1 : 2;

        static string Hex(List<byte> bytes) => Hex(bytes.ToArray());

        /// <summary>Bytes as upper-case hex digits, one blank between bytes.</summary>
        public static string Hex(ReadOnlySpan<byte> bytes)
        {
            var s = Convert.ToHexString(bytes);
            var sb = new System.Text.StringBuilder(s.Length * 3 / 2);
            for (int i = 0; i < s.Length; i += 2)
            {
                if (i > 0) sb.Append(' ');
                sb.Append(s, i, 2);
            }
            return sb.ToString();
        }
    }
}
