namespace Overture
{
    public abstract partial class OveReaderCore
    {
        /// <summary>
        /// One measure-data chunk of a track: the records are framed (u16 size S, u8 type, S − 7 payload bytes)
        /// and, until their readers exist, skipped by their size.
        /// </summary>
        public void BdatParse(byte[] tmp, MeasRef at, int truckIndex)
        {
            int p = 2;
            if (tmp.Length < 2) throw Bad($"measure data of {tmp.Length} bytes");
            while (p < tmp.Length)
            {
                int start = p;
                int size = toUnsignedInt(tmp, ref p, 2);
                toUnsignedInt(tmp, ref p, 1);
                if (size < 7) throw Bad($"measure-data record of size {size} at byte {start}");
                if (size - 7 > tmp.Length - p) throw Bad($"measure-data record at byte {start} runs past the end of its chunk");
                p = start + size - 4;
            }
        }
    }
}
