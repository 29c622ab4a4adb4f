namespace Overture
{
    /// <summary>A score file that cannot be read: a read past the end, a size or count the file cannot hold,
    /// a record that points at nothing. The load catches it and answers false.</summary>
    public class OveFormatException : Exception
    {
        public OveFormatException(string message) : base(message) { }
    }

    public abstract partial class OveReaderCore
    {
        /// <summary>Fails the load with a reason.</summary>
        public static OveFormatException Bad(string reason) => new OveFormatException(reason);

        static void Need(byte[] bytes, int position, int n)
        {
            if (bytes == null) throw Bad("no data");
            if (n < 0) throw Bad($"negative length {n} at byte {position}");
            if (position < 0 || position > bytes.Length - n)
                throw Bad($"read of {n} bytes at byte {position} runs past the end ({bytes.Length} bytes)");
        }

        /// <summary>Unsigned big-endian value of n bytes (1, 2 or 4); a 4-byte value with the top bit set comes
        /// out negative. Advances the position.</summary>
        public static int toUnsignedInt(byte[] bytes, ref int position, int n)
        {
            Need(bytes, position, n);
            int p = position;
            int v;
            switch (n)
            {
                case 1: v = bytes[p]; break;
                case 2: v = (bytes[p] << 8) | bytes[p + 1]; break;
                case 4: v = (bytes[p] << 24) | (bytes[p + 1] << 16) | (bytes[p + 2] << 8) | bytes[p + 3]; break;
                default: throw Bad($"unsupported integer width {n}");
            }
            position = p + n;
            return v;
        }

        /// <summary>Two's-complement big-endian value of n bytes (1, 2 or 4). Advances the position.</summary>
        public static int toInt(byte[] bytes, ref int position, int n)
        {
            int v = toUnsignedInt(bytes, ref position, n);
            switch (n)
            {
                case 1: return (sbyte)v;
                case 2: return (short)v;
                default: return v;
            }
        }

        /// <summary>Reads a value at a fixed offset without moving any position.</summary>
        public static int toUnsignedIntAt(byte[] bytes, int offset, int n) => toUnsignedInt(bytes, ref offset, n);

        /// <summary>Reads a signed value at a fixed offset without moving any position.</summary>
        public static int toIntAt(byte[] bytes, int offset, int n) => toInt(bytes, ref offset, n);

        /// <summary>A copy of the n bytes at the position. Advances the position.</summary>
        public static byte[] ReadData(byte[] bytes, ref int position, int n)
        {
            byte[] copy = GetData(bytes, position, n);
            position += n;
            return copy;
        }

        /// <summary>A copy of the bytes start .. start+n-1; no position moves.</summary>
        public static byte[] GetData(byte[] bytes, int start, int n)
        {
            Need(bytes, start, n);
            byte[] copy = new byte[n];
            Buffer.BlockCopy(bytes, start, copy, 0, n);
            return copy;
        }

        /// <summary>Skips n bytes that are not read. Skipping backwards would loop: it fails. The position may
        /// pass the end; the next read there fails.</summary>
        public static void jump(byte[] bytes, ref int position, int n)
        {
            if (n < 0) throw Bad($"negative skip {n} at byte {position}");
            if (position > int.MaxValue - n) throw Bad($"skip of {n} bytes at byte {position} overflows");
            position += n;
        }
    }

    /// <summary>Where a measure is: its index in the score (one-line layouts), or its page, line and index within
    /// the line (page layouts).</summary>
    public readonly struct MeasRef
    {
        public readonly int page;
        public readonly int line;
        public readonly int meas;

        public MeasRef(int meas) { page = 0; line = 0; this.meas = meas; }
        public MeasRef(int page, int line, int meas) { this.page = page; this.line = line; this.meas = meas; }

        public bool IsScoreStart => page == 0 && line == 0 && meas == 0;
        public override string ToString() => $"page {page} line {line} measure {meas}";
    }
}
