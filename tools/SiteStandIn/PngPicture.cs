/*
 * Builds a small PNG in memory without an image library, so that the same seed and size give the
 * same picture. Make fills the raw rows, then writes the signature and the IHDR, IDAT and IEND
 * chunks in that order. Chunk frames each of them with its length and checksum, and WriteBE stores
 * the big-endian numbers PNG asks for.
 */
using System.IO.Compression;
using System.Text;
using Quorin.Core;

namespace Quorin.SiteStandIn
{
    /// <summary>Small RGB pictures as PNG files: a two-colour gradient with a stripe, different for each seed.</summary>
    public static class PngPicture
    {
        public static byte[] Make(int seed, int width = 48, int height = 48)
        {
            var rnd = new Random(seed);
            byte r0 = (byte)rnd.Next(40, 220), g0 = (byte)rnd.Next(40, 220), b0 = (byte)rnd.Next(40, 220);
            // Each row takes one filter byte and three bytes a pixel: 48 × 48 gives 48 × 145 =
            // 6960 bytes.
            var raw = new byte[height * (1 + width * 3)];
            int p = 0;
            for (int y = 0; y < height; y++)
            {
                raw[p++] = 0; // filter: none
                for (int x = 0; x < width; x++)
                {
                    bool stripe = (x + y + seed) % 16 < 3;
                    raw[p++] = stripe ? (byte)255 : (byte)(r0 * (height - y) / height);
                    // g0 is at most 219, so the sum peaks at 239 in column 0 and still fits a
                    // byte.
                    raw[p++] = stripe ? (byte)255 : (byte)(g0 * (width - x) / width + 20);
                    raw[p++] = stripe ? (byte)255 : b0;
                }
            }
            using var png = new MemoryStream();
            png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
            var ihdr = new byte[13];
            WriteBE(ihdr, 0, width);
            WriteBE(ihdr, 4, height);
            ihdr[8] = 8;  // bit depth
            ihdr[9] = 2;  // colour type: RGB
            Chunk(png, "IHDR", ihdr);
            using (var z = new MemoryStream())
            {
                // Disposing zs writes the end of the zlib data, so it has to happen before
                // z.ToArray(); the last argument leaves z open.
                using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw);
                Chunk(png, "IDAT", z.ToArray());
            }
            Chunk(png, "IEND", Array.Empty<byte>());
            return png.ToArray();
        }

        static void WriteBE(byte[] b, int at, int v)
        {
            b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
        }

        static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4];
            WriteBE(len, 0, data.Length);
            s.Write(len);
            var typeBytes = Encoding.ASCII.GetBytes(type);
            s.Write(typeBytes);
            s.Write(data);
            // PNG's checksum covers type and data but not the length, hence the second Append
            // continues from the first one's result.
            uint crc = Crc32.Append(Crc32.Append(0, typeBytes), data);
            var c = new byte[4];
            WriteBE(c, 0, (int)crc);
            s.Write(c);
        }
    }
}
