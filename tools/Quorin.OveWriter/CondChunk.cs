namespace Quorin.OveWriting
{
    /// <summary>Tempo change (99-byte payload).</summary>
    public sealed class TempoCond : TypedRecord
    {
        public int tick;
        public int tempo100;
        public override int Type => 28;
        public override byte[] Payload() => new Block(99).S16(3, tick).U16(13, tempo100).Bytes;
    }

    /// <summary>Repeat symbol; code 0 segno, 1 coda, 2 to coda, 3 D.S. al coda, 4 D.S. al fine,
    /// 5 D.C. al coda, 6 D.C. al fine, 7 fine.</summary>
    public sealed class RepeatCond : TypedRecord
    {
        public int code;
        public string text = "";
        public override int Type => 49;

        public override byte[] Payload()
        {
            int n = text.Length;
            var b = new Block(44 + n + (n % 2 == 0 ? 1 : 0)).U8(9, code).U16(42, n);
            for (int i = 0; i < n; i++) b.U8(44 + i, text[i]);
            return b.Bytes;
        }
    }

    /// <summary>Numeric ending (volta).</summary>
    public sealed class NumericEndingCond : TypedRecord
    {
        public string text = "1.";
        public override int Type => 50;

        public override byte[] Payload()
        {
            int n = text.Length;
            var b = new Block(40 + n + (n % 2 == 0 ? 1 : 0)).U8(39, n);
            for (int i = 0; i < n; i++) b.U8(40 + i, text[i]);
            return b.Bytes;
        }
    }

    /// <summary>Text condition: text, then optional lists of 8-byte items.</summary>
    public sealed class TextCond : TypedRecord
    {
        public int flags;
        public string text = "";
        public int[] listCounts = new int[0];
        public override int Type => 29;

        public override byte[] Payload()
        {
            var s = new ByteSink();
            var head = new Block(43).U8(9, flags).U16(41, text.Length);
            s.Bytes(head.Bytes).Ascii(text);
            if ((flags & 0x20) != 0) s.Bytes(new byte[6]);
            else foreach (int c in listCounts) s.U16(c).Bytes(new byte[8 * c]);
            return s.ToArray();
        }
    }

    /// <summary>COND: record count, 36-byte time-signature block, the records.</summary>
    public sealed class CondChunk : IChunk
    {
        public int numerator = 4;
        public int denominator = 4;
        /// <summary>Tick count of the measure under the signature; 0 = derived from the signature.</summary>
        public int condTicks;
        public List<TypedRecord> records = new List<TypedRecord>();
        /// <summary>The record count written; by default the number of records.</summary>
        public int? countField;
        public string Tag => "COND";

        public int SignatureTicks => condTicks != 0 ? condTicks : denominator == 0 ? 0 : numerator * 1920 / denominator;

        public byte[] ToBytes()
        {
            var s = new ByteSink().U16(countField ?? records.Count);
            s.Bytes(new Block(36).U8(0, numerator).U8(1, denominator).U16(6, SignatureTicks).Bytes);
            foreach (TypedRecord r in records) s.Bytes(r.ToBytes());
            return s.ToArray();
        }
    }
}
