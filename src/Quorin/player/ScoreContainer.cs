using System.Buffers.Binary;
using System.Text;

namespace Quorin.Player
{
    /// <summary>
    /// The ".pv" score container: magic F1 F2 F3 F4, two length-prefixed fields the reader skips (field A: the
    /// maker's label, field B: the score's title, both UTF-8), then the score package with every byte passed
    /// through the payload map. Integers are unsigned 32-bit big-endian.
    /// </summary>
    public static class ScoreContainer
    {
        public static readonly byte[] Magic = { 0xF1, 0xF2, 0xF3, 0xF4 };
        /// <summary>Field A as this app writes it.</summary>
        public const string MakerLabel = "Quorin score container 1";
        const byte PayloadMask = 0x5C;

        /// <summary>The payload map: rotate left by 3, then flip the mask bits. One-to-one on byte values.</summary>
        public static byte EncodeByte(byte b) => (byte)((((b << 3) | (b >> 5)) & 0xFF) ^ PayloadMask);

        /// <summary>The inverse of <see cref="EncodeByte"/>.</summary>
        public static byte DecodeByte(byte p)
        {
            int v = p ^ PayloadMask;
            return (byte)(((v >> 3) | (v << 5)) & 0xFF);
        }

        public static bool HasMagic(byte[] data) =>
            data != null && data.Length >= 4 && data[0] == Magic[0] && data[1] == Magic[1] && data[2] == Magic[2] && data[3] == Magic[3];

        /// <summary>Wraps a score package (as served by the site) into a container.</summary>
        public static byte[] Build(byte[] package, string title)
        {
            var a = Encoding.UTF8.GetBytes(MakerLabel);
            var b = Encoding.UTF8.GetBytes(title ?? "");
            var data = new byte[12 + a.Length + b.Length + package.Length];
            Magic.CopyTo(data, 0);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(4), (uint)a.Length);
            a.CopyTo(data, 8);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8 + a.Length), (uint)b.Length);
            b.CopyTo(data, 12 + a.Length);
            int start = 12 + a.Length + b.Length;
            for (int i = 0; i < package.Length; i++) data[start + i] = EncodeByte(package[i]);
            return data;
        }

        public static byte[] Open(byte[] data) => Open(data, out _);

        /// <summary>
        /// The package inside a container, or null with the reason in <paramref name="why"/> when the magic is
        /// wrong, it is larger than any container, or a field length runs past the bytes that follow it. An
        /// empty payload is a bad container too.
        /// </summary>
        public static byte[] Open(byte[] data, out string why)
        {
            why = !HasMagic(data) ? "no F1 F2 F3 F4 magic at its start"
                : data.Length < 8 ? "cut before the length of field A"
                : data.Length > Quorin.Core.IConstantInterface.MaxOpenedFileBytes ? $"{data.Length} bytes, larger than any score container"
                : null;
            if (why != null) return null;
            long l1 = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4));
            long posL2 = 8 + l1;
            if (posL2 + 4 > data.Length)
            {
                why = $"field A of {l1} bytes runs past the end ({data.Length} bytes)";
                return null;
            }
            long l2 = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)posL2));
            long start = posL2 + 4 + l2;
            if (start >= data.Length)
            {
                why = start == data.Length ? "no payload after field B" : $"field B of {l2} bytes runs past the end ({data.Length} bytes)";
                return null;
            }
            var package = new byte[data.Length - start];
            for (int i = 0; i < package.Length; i++) package[i] = DecodeByte(data[start + i]);
            return package;
        }
    }
}
