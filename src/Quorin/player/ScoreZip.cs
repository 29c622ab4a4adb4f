using System.IO.Compression;
using Quorin.Core;

namespace Quorin.Player
{
    public enum ZipResult { Extracted, NoFile, Failed }

    /// <summary>Takes the score file out of a package's zip part.</summary>
    public static class ScoreZip
    {
        /// <summary>The largest score file taken out of a package; a larger declared size is refused.</summary>
        public const long MaxScoreBytes = 8L << 20;

        public static ZipResult Extract(byte[] zip, out byte[] ove) => Extract(zip, out ove, out _);

        public static ZipResult Extract(byte[] zip, out byte[] ove, out string why) =>
            Extract(new MemoryStream(zip, false), out ove, out why);

        /// <summary>
        /// The first file entry (directory entries passed over), decoded with the inner key. Refused, with the
        /// reason in <paramref name="why"/>: an entry name with "\", a declared size above
        /// <see cref="MaxScoreBytes"/>, data shorter or longer than declared, a CRC-32 other than the declared
        /// one, or an archive that cannot be read.
        /// </summary>
        public static ZipResult Extract(Stream stream, out byte[] ove, out string why)
        {
            ove = null;
            try
            {
                using var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
                foreach (var entry in archive.Entries)
                {
                    if (entry.FullName.EndsWith("/") && entry.Length == 0) continue;
                    var bytes = Read(entry, out why);
                    if (bytes == null) return ZipResult.Failed;
                    for (int i = 0; i < bytes.Length; i++) bytes[i] = ScorePackage.Inner(bytes[i], -1);
                    ove = bytes;
                    return ZipResult.Extracted;
                }
                why = "no file entry";
                return ZipResult.NoFile;
            }
            catch (Exception e)
            {
                why = $"not a readable zip archive ({e.GetType().Name}: {e.Message})";
                return ZipResult.Failed;
            }
        }

        /// <summary>An entry's data, checked against its declared size and CRC-32; null with the reason.</summary>
        static byte[] Read(ZipArchiveEntry entry, out string why)
        {
            string at = $"entry \"{LogText.Quote(entry.FullName)}\"";
            long declared = entry.Length;
            why = entry.FullName.Contains('\\') ? $"{at}: its name holds a \"\\\""
                : declared < 0 || declared > MaxScoreBytes ? $"{at}: declared size {declared} is more than the {MaxScoreBytes} bytes of a score file"
                : null;
            if (why != null) return null;
            var bytes = new byte[declared];
            using var opened = entry.Open();
            // the archive's own inflater stops at the declared size; one without that limit shows data beyond it
            using var data = opened is DeflateStream inflater ? new DeflateStream(inflater.BaseStream, CompressionMode.Decompress) : opened;
            int got = 0;
            while (got < bytes.Length)
            {
                int n = data.Read(bytes, got, bytes.Length - got);
                if (n <= 0)
                {
                    why = $"{at}: data ends after {got} of its {declared} declared bytes";
                    return null;
                }
                got += n;
            }
            uint crc = Crc32.Append(0, bytes);
            why = data.ReadByte() >= 0 ? $"{at}: data runs past its {declared} declared bytes"
                : crc != entry.Crc32 ? $"{at}: CRC-32 {crc:X8} where {entry.Crc32:X8} is declared"
                : null;
            return why == null ? bytes : null;
        }
    }
}
