namespace Quorin.Keyboard
{
    /// <summary>The identification request: F0, the family pair, 01 02 00 00 00, F7.</summary>
    public static class DeviceQuery
    {
        /// <summary>The keyboard family's identification pair, sent in the query and expected back in the reply.</summary>
        public const byte Pair1 = 0x51, Pair2 = 0x4B;
        public const int Length = 9;

        public static byte[] Build() => new byte[] { 0xF0, Pair1, Pair2, 0x01, 0x02, 0x00, 0x00, 0x00, 0xF7 };

        /// <summary>True for exactly the nine bytes of the query.</summary>
        public static bool Is(byte[] b) =>
            b != null && b.Length == Length && b[0] == 0xF0 && b[1] == Pair1 && b[2] == Pair2 && b[3] == 0x01 &&
            b[4] == 0x02 && b[5] == 0 && b[6] == 0 && b[7] == 0 && b[8] == 0xF7;
    }

    /// <summary>The keyboard's answer: F0, the pair, model, firmware, rhythm count (16 bits), unused, F7.</summary>
    public readonly struct DeviceInfoReply
    {
        public readonly int xinghao, gujianbanben, rhyhtmCount;

        public DeviceInfoReply(int model, int firmware, int rhythmCount)
        {
            xinghao = model;
            gujianbanben = firmware;
            rhyhtmCount = rhythmCount;
        }

        public byte[] ToBytes() => new byte[]
        {
            0xF0, DeviceQuery.Pair1, DeviceQuery.Pair2, (byte)xinghao, (byte)gujianbanben,
            (byte)(rhyhtmCount >> 8), (byte)rhyhtmCount, 0x00, 0xF7,
        };

        /// <summary>
        /// Reads a reply: exactly nine bytes, F0, the pair, F7 at the end; anything else answers false (the
        /// panel drops it silently).
        /// </summary>
        public static bool TryParse(byte[] b, out DeviceInfoReply reply)
        {
            reply = default;
            if (b == null || b.Length != 9 || b[0] != 0xF0 || b[1] != DeviceQuery.Pair1 || b[2] != DeviceQuery.Pair2 || b[8] != 0xF7)
                return false;
            reply = new DeviceInfoReply(b[3], b[4], b[5] * 256 + b[6]);
            return true;
        }
    }
}
