/*
 * Checks that one face can be cut out of a font collection as a font of its own, using a tiny
 * collection built byte by byte. The builder lays out two faces that share one table, and a small
 * reader takes the cut font apart again so that its tags and bytes can be compared. Damaged input
 * must be refused with an exception. A last test takes a collection found on the system and checks
 * that its cut face is written to a cache folder once and then reused.
 */
using System.Buffers.Binary;
using Quorin.Host.Fonts;

namespace Quorin.Tests.Host
{
    public class FontCollectionTests
    {
        /// <summary>A two-face collection: face 0 has tables "head" and "AAAA", face 1 shares "head" and has "BBBB".</summary>
        internal static byte[] TinyCollection()
        {
            var head = new byte[54]; head[0] = 0; head[1] = 1; // version 1.0, checksum adjustment at 8
            // A leftover adjustment value, so the cut font's checksum comes out right only if this
            // field is worked out anew.
            head[8] = 0xDE; head[9] = 0xAD;
            byte[] a = { 1, 2, 3 }, b = { 9, 8, 7, 6, 5 };
            // The header takes 12 bytes plus 4 for each of two offsets, so 20. A directory takes
            // 12 bytes plus two records of 16, so 44. That puts the directories at 20 and 64 and
            // the data at 108.
            int dir0 = 20, dir1 = dir0 + 12 + 32, data = dir1 + 12 + 32;
            // Each table starts on a multiple of 4: 54 bytes are padded to 56 and 3 to 4, giving
            // 108, 164 and 168.
            int headAt = data, aAt = headAt + 56, bAt = aAt + 4;
            var f = new byte[bAt + 8];
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(0), 0x74746366);
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(8), 2);
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12), (uint)dir0);
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(16), (uint)dir1);
            // Writes one face's directory. Offsets count from the start of the whole collection,
            // not from the directory, which lets both faces point at the same "head". The record's
            // checksum field at r + 4 stays zero.
            void Dir(int at, params (string tag, int off, int len)[] t)
            {
                BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), 0x00010000);
                BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at + 4), (ushort)t.Length);
                for (int i = 0; i < t.Length; i++)
                {
                    int r = at + 12 + 16 * i;
                    for (int k = 0; k < 4; k++) f[r + k] = (byte)t[i].tag[k];
                    BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(r + 8), (uint)t[i].off);
                    BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(r + 12), (uint)t[i].len);
                }
            }
            // Tags go in ascending byte order, capitals before small letters, as a font directory
            // requires.
            Dir(dir0, ("AAAA", aAt, a.Length), ("head", headAt, head.Length));
            Dir(dir1, ("BBBB", bAt, b.Length), ("head", headAt, head.Length));
            head.CopyTo(f, headAt); a.CopyTo(f, aAt); b.CopyTo(f, bAt);
            return f;
        }

        /// <summary>
        /// Reads a single font, whose directory starts at byte 0: the table count is at 4 and the
        /// records of 16 bytes begin at 12. An offset or length reaching past the end throws in
        /// AsSpan, which also fails the test.
        /// </summary>
        static (string tag, byte[] bytes)[] Tables(byte[] font)
        {
            int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            return Enumerable.Range(0, n).Select(i =>
            {
                int r = 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(font, r, 4);
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8));
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 12));
                Assert.Equal(0, off % 4);
                return (tag, font.AsSpan(off, len).ToArray());
            }).ToArray();
        }

        [Theory]
        [InlineData(0, "AAAA", new byte[] { 1, 2, 3 })]
        [InlineData(1, "BBBB", new byte[] { 9, 8, 7, 6, 5 })]
        public void FaceIsCutWithItsOwnTables(int face, string tag, byte[] expected)
        {
            var ttc = TinyCollection();
            Assert.True(FontCollection.IsCollection(ttc));
            Assert.Equal(2, FontCollection.FaceCount(ttc));
            var ttf = FontCollection.ExtractFace(ttc, face);
            Assert.False(FontCollection.IsCollection(ttf));
            var tables = Tables(ttf);
            // Exactly two tables in this order: the other face's own table must not come along,
            // and the shared one must.
            Assert.Equal(new[] { tag, "head" }, tables.Select(t => t.tag));
            Assert.Equal(expected, tables[0].bytes);
            // whole-file checksum with the adjustment is the magic value
            uint sum = 0;
            // The sum wraps at 32 bits, as the font checksum is defined; a tail shorter than four
            // bytes would not be counted.
            for (int i = 0; i + 4 <= ttf.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(i));
            Assert.Equal(0xB1B0AFBAu, sum);
        }

        [Fact]
        public void DamagedCollectionIsRefused()
        {
            var ttc = TinyCollection();
            // Valid faces are 0 and 1, so 2 is the first number out of range.
            Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(ttc, 2));
            // The first directory runs from 20 to 64, so 60 bytes cut off the length field of its
            // second record, and all table data with it.
            Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(ttc.AsSpan(0, 60).ToArray(), 0));
        }

        [CjkFontFact]
        public void SystemCollectionIsCutIntoCacheOnce()
        {
            var found = CjkFont.Find();
            // A fresh random name makes sure the first call finds no cached font, so it has to do
            // the cutting.
            var cache = Path.Combine(Path.GetTempPath(), "quorin-font-" + Guid.NewGuid().ToString("N"));
            try
            {
                var first = CjkFont.Prepare(found.Value.file, found.Value.face, cache, out _);
                var head = File.ReadAllBytes(first).AsSpan(0, 4).ToArray();
                // Four bytes of the result plus eight zeros make 12, the size of a collection
                // header up to its face count, so the check can be made without passing the whole
                // font.
                Assert.False(FontCollection.IsCollection(head.Concat(new byte[8]).ToArray()));
                var stamp = File.GetLastWriteTimeUtc(first);
                Assert.Equal(first, CjkFont.Prepare(found.Value.file, found.Value.face, cache, out _));
                // The same path and an unchanged write time show that the second call used the
                // font already there and did not write it again.
                Assert.Equal(stamp, File.GetLastWriteTimeUtc(first));
            }
            finally { if (Directory.Exists(cache)) Directory.Delete(cache, true); }
        }
    }
}
