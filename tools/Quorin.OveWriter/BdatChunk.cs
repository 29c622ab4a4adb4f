namespace Quorin.OveWriting
{
    /// <summary>One record of a condition or measure-data chunk: u16 size S, u8 type, S − 7 payload bytes.</summary>
    public abstract class TypedRecord
    {
        public abstract int Type { get; }
        public abstract byte[] Payload();
        /// <summary>The size field; by default 7 + the payload length.</summary>
        public int? sizeField;

        public byte[] ToBytes()
        {
            byte[] payload = Payload();
            return new ByteSink().U16(sizeField ?? payload.Length + 7).U8(Type).Bytes(payload).ToArray();
        }
    }

    /// <summary>Any record given by its type and payload.</summary>
    public sealed class RawRecord : TypedRecord
    {
        readonly int type;
        readonly byte[] payload;
        public RawRecord(int type, byte[] payload) { this.type = type; this.payload = payload; }
        public override int Type => type;
        public override byte[] Payload() => payload;
    }

    /// <summary>BDAT: a u16 (ignored by the reader), then the records.</summary>
    public sealed class BdatChunk : IChunk
    {
        public int head;
        public List<TypedRecord> records = new List<TypedRecord>();
        public string Tag => "BDAT";

        public byte[] ToBytes()
        {
            var s = new ByteSink().U16(head);
            foreach (TypedRecord r in records) s.Bytes(r.ToBytes());
            return s.ToArray();
        }
    }
}
