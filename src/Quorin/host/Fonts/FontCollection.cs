/*
 * Turns one face of a font collection into the bytes of a standalone font, working only on byte
 * arrays in memory. ExtractFace follows the face's offset to its table directory, checks and sizes
 * the tables in a first pass, then copies them in a second and finally patches the head table.
 * Reads of the input go through Need, so a bad offset ends in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Quorin.Host.Fonts
{
    /// <summary>
    /// Cuts one face out of a TrueType/OpenType collection (.ttc/.otc) into a standalone font file: the face's
    /// table directory is rewritten with the tables laid out after it, each padded to four bytes, and the
    /// head table's checksum adjustment recomputed.
    /// </summary>
    public static class FontCollection
    {
        const uint TtcTag = 0x74746366; // "ttcf"
        const uint HeadTag = 0x68656164; // "head"

        /// <summary>
        /// The 12-byte minimum also covers the face count, which FaceCount reads from bytes 8 to
        /// 11.
        /// </summary>
        public static bool IsCollection(ReadOnlySpan<byte> data) =>
            data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == TtcTag;

        /// <summary>Number of faces in a collection, 1 for a plain font file.</summary>
        public static int FaceCount(ReadOnlySpan<byte> data) =>
            IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(8)) : 1;

        /// <summary>The standalone font of face <paramref name="faceIndex"/>. Throws InvalidDataException on a damaged file.</summary>
        public static byte[] ExtractFace(byte[] data, int faceIndex)
        {
            // A plain font comes back as the same array, not a copy, and faceIndex is ignored.
            if (!IsCollection(data)) return data;
            int faces = FaceCount(data);
            if (faceIndex < 0 || faceIndex >= faces)
                throw new InvalidDataException($"the collection has {faces} faces, not {faceIndex + 1}");
            // Face offsets follow the 12-byte header, four bytes each, so face 2 is read at byte
            // 20.
            int offsetTable = (int)Read32(data, 12 + 4 * faceIndex);
            int numTables = Read16(data, offsetTable + 4);
            int dirSize = 12 + 16 * numTables;
            Need(data, offsetTable, dirSize);

            var tables = new (uint tag, uint checksum, int offset, int length)[numTables];
            long total = dirSize;
            for (int i = 0; i < numTables; i++)
            {
                int rec = offsetTable + 12 + 16 * i;
                // Table offsets count from the start of the collection, not from this directory.
                // Values above int.MaxValue turn negative in the cast and are rejected by Need.
                tables[i] = (Read32(data, rec), Read32(data, rec + 4), (int)Read32(data, rec + 8), (int)Read32(data, rec + 12));
                Need(data, tables[i].offset, tables[i].length);
                total += Pad4(tables[i].length);
            }

            var output = new byte[total];
            Array.Copy(data, offsetTable, output, 0, 12);
            int at = dirSize, headAt = -1;
            for (int i = 0; i < numTables; i++)
            {
                var t = tables[i];
                int rec = 12 + 16 * i;
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec), t.tag);
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 4), t.checksum);
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 8), (uint)at);
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 12), (uint)t.length);
                Array.Copy(data, t.offset, output, at, t.length);
                // The adjustment occupies bytes 8 to 11 of head, so a shorter table is left
                // unpatched.
                if (t.tag == HeadTag && t.length >= 12) headAt = at;
                at += Pad4(t.length);
            }
            if (headAt >= 0)
            {
                // The field must be zero while the whole file is summed, since the adjustment is
                // defined that way.
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(headAt + 8), 0);
                uint sum = 0;
                // The directory and padded tables are multiples of four, so no trailing bytes are
                // missed; the sum wraps at 32 bits.
                for (int i = 0; i + 4 <= output.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(output.AsSpan(i));
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(headAt + 8), 0xB1B0AFBA - sum);
            }
            return output;
        }

        /// <summary>
        /// Rounds up to a multiple of four: 5 gives 8, 8 stays 8.
        /// </summary>
        static int Pad4(int n) => (n + 3) & ~3;

        static void Need(byte[] data, int offset, int length)
        {
            // Adding as long keeps a large offset plus length from wrapping past the check.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new InvalidDataException("font table outside the file");
        }

        static uint Read32(byte[] d, int at) { Need(d, at, 4); return BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)); }
        static int Read16(byte[] d, int at) { Need(d, at, 2); return BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)); }
    }
}
