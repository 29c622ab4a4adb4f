/*
 * Builds binary data in memory with integers stored high byte first. Block fills a fixed-size
 * array at given offsets, and any offset not written stays zero; ByteSink appends to a growing
 * stream. Their write methods return the same object, so calls chain.
 */
namespace Quorin.OveWriting
{
    /// <summary>A fixed-size block of bytes written by offset, integers big-endian.</summary>
    public sealed class Block
    {
        public readonly byte[] Bytes;

        public Block(int size) { Bytes = new byte[size]; }

        public Block U8(int offset, int value) { Bytes[offset] = (byte)value; return this; }
        /// <summary>
        /// The cast wraps the value to 8 bits in two's complement, so −2 is stored as 0xFE.
        /// </summary>
        public Block S8(int offset, int value) => U8(offset, (sbyte)value);
        public Block U16(int offset, int value)
        {
            // Only the low 16 bits survive: 0x12345 is stored as 0x23, 0x45.
            Bytes[offset] = (byte)(value >> 8);
            Bytes[offset + 1] = (byte)value;
            return this;
        }
        public Block S16(int offset, int value) => U16(offset, (short)value);
        public Block U32(int offset, uint value)
        {
            Bytes[offset] = (byte)(value >> 24);
            Bytes[offset + 1] = (byte)(value >> 16);
            Bytes[offset + 2] = (byte)(value >> 8);
            Bytes[offset + 3] = (byte)value;
            return this;
        }
        public Block Put(int offset, byte[] data) { Buffer.BlockCopy(data, 0, Bytes, offset, data.Length); return this; }
    }

    /// <summary>A growing sequence of bytes, integers big-endian.</summary>
    public sealed class ByteSink
    {
        readonly MemoryStream s = new MemoryStream();

        public int Length => (int)s.Length;
        public ByteSink U8(int v) { s.WriteByte((byte)v); return this; }
        public ByteSink U16(int v) { U8(v >> 8); return U8(v); }
        /// <summary>
        /// The high half goes first: 0x12345678 becomes U16(0x1234), then U16(0x5678).
        /// </summary>
        public ByteSink U32(uint v) { U16((int)(v >> 16)); return U16((int)(v & 0xFFFF)); }
        public ByteSink Bytes(byte[] b) { s.Write(b, 0, b.Length); return this; }
        public ByteSink Ascii(string tag)
        {
            // Each char is cut to its low 8 bits, one byte per char.
            foreach (char ch in tag) U8(ch);
            return this;
        }
        public byte[] ToArray() => s.ToArray();
    }
}
