namespace Quorin.OveWriting
{
    /// <summary>
    /// The container level of an .ove file: separators, bare tags, count tags (TRKL, PAGL, LINL, BARL) and sized
    /// chunks (tag, u32 size, data), in the order they are written.
    /// </summary>
    public sealed class OveWriter
    {
        public static readonly byte[] SeparatorBytes = { 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 };

        readonly ByteSink sink = new ByteSink();

        public int Length => sink.Length;

        public OveWriter Separator() { sink.Bytes(SeparatorBytes); return this; }

        /// <summary>A tag with nothing after it (OVER, or an unknown tag).</summary>
        public OveWriter Tag(string tag) { sink.Ascii(Check(tag)); return this; }

        /// <summary>A count tag and its u16.</summary>
        public OveWriter Count(string tag, int value) { sink.Ascii(Check(tag)).U16(value); return this; }

        /// <summary>A sized chunk whose size is its data's length.</summary>
        public OveWriter Chunk(string tag, byte[] data) => Chunk(tag, (uint)data.Length, data);

        /// <summary>A sized chunk with a declared size that may differ from the data (for broken files).</summary>
        public OveWriter Chunk(string tag, uint declaredSize, byte[] data)
        {
            sink.Ascii(Check(tag)).U32(declaredSize).Bytes(data);
            return this;
        }

        /// <summary>Raw bytes, as they are.</summary>
        public OveWriter Raw(byte[] data) { sink.Bytes(data); return this; }

        public byte[] ToArray() => sink.ToArray();

        static string Check(string tag)
        {
            if (tag == null || tag.Length != 4) throw new ArgumentException("a tag has 4 characters", nameof(tag));
            return tag;
        }
    }
}
