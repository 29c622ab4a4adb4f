/*
 * Checks the static byte helpers of OveReaderCore: integers are read high byte first, reads taking
 * the position by reference move it on, and ranges outside the array raise OveFormatException.
 */
using Overture;

namespace Quorin.Tests.OveReader
{
    public class ByteReaderTests
    {
        [Fact]
        public void Integers_are_big_endian_and_advance_the_position()
        {
            byte[] b = { 0x80, 0x00, 0x00, 0x01, 0xFF, 0xFE, 0x12, 0x34 };
            int p = 0;
            // Four bytes fill the whole int, so even the unsigned read turns negative here; with
            // fewer bytes only toInt extends the sign.
            Assert.Equal(unchecked((int)0x80000001), OveReaderCore.toUnsignedInt(b, ref p, 4));
            Assert.Equal(4, p);
            Assert.Equal(-1, OveReaderCore.toInt(b, ref p, 1));
            Assert.Equal(0xFE, OveReaderCore.toUnsignedInt(b, ref p, 1));
            Assert.Equal(0x1234, OveReaderCore.toUnsignedInt(b, ref p, 2));
            p = 4;
            Assert.Equal(-2, OveReaderCore.toInt(b, ref p, 2));
            p = 2;
            Assert.Equal(new byte[] { 0, 1, 0xFF }, OveReaderCore.ReadData(b, ref p, 3));
            Assert.Equal(5, p);
            Assert.Equal(new byte[] { 0x12, 0x34 }, OveReaderCore.GetData(b, 6, 2));
        }

        /// <summary>
        /// With 8 bytes: an end at 9, a start at the end, a negative start, a negative length.
        /// </summary>
        [Theory]
        [InlineData(7, 2)]
        [InlineData(8, 1)]
        [InlineData(-1, 1)]
        [InlineData(0, -1)]
        public void Reads_past_the_end_fail(int position, int n)
        {
            var b = new byte[8];
            Assert.Throws<OveFormatException>(() => OveReaderCore.ReadData(b, ref position, n));
            Assert.Throws<OveFormatException>(() => OveReaderCore.GetData(b, position, n));
        }
    }
}
