namespace Quorin.Player
{
    /// <summary>
    /// One key-light command to the keyboard: a BLE-MIDI packet (header and timestamp bytes 0x80 0x80) holding
    /// the SysEx F0 "QRVT" key hand 00 F7. Hand 0 turns the light off, 1 lights it in the right-hand colour,
    /// 2 in the left-hand colour. The key is the note as written in the score.
    /// </summary>
    public static class KeyLedPacket
    {
        public const int Length = 11;
        static readonly byte[] Template = { 0x80, 0x80, 0xF0, 0x51, 0x52, 0x56, 0x54, 0x00, 0x00, 0x00, 0xF7 };

        public static byte[] Build(int key, int hand)
        {
            var p = (byte[])Template.Clone();
            p[7] = (byte)key;
            p[8] = (byte)hand;
            return p;
        }

        /// <summary>Reads a packet back: (key, hand), or null when the bytes are no key-light packet.</summary>
        public static (int key, int hand)? Parse(ReadOnlySpan<byte> p)
        {
            if (p.Length != Length) return null;
            for (int i = 0; i < Length; i++)
                if (i != 7 && i != 8 && p[i] != Template[i]) return null;
            return (p[7], p[8]);
        }
    }
}
