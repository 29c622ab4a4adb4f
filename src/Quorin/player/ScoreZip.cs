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

        /// <summary>
        /// The first file entry (directory entries passed over), decoded with the inner key. Refused: an entry
        /// name with "\", a declared size above <see cref="MaxScoreBytes"/>, data shorter or longer than declared,
        /// or an archive that cannot be read.
        /// </summary>
        public static ZipResult Extract(Stream stream, out byte[] ove)
        {
            ove = null;
            try
            {
                using var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
                foreach (var entry in archive.Entries)
                {
                    if (entry.FullName.EndsWith("/") && entry.Length == 0) continue;
                    if (entry.FullName.Contains('\\')) return ZipResult.Failed;
                    if (entry.Length < 0 || entry.Length > MaxScoreBytes) return ZipResult.Failed;
                    var bytes = new byte[entry.Length];
                    using var s = entry.Open();
                    int got = 0;
                    while (got < bytes.Length)
                    {
                        int n = s.Read(bytes, got, bytes.Length - got);
                        if (n <= 0) return ZipResult.Failed;
                        got += n;
                    }
                    if (s.ReadByte() >= 0) return ZipResult.Failed;
                    for (int i = 0; i < bytes.Length; i++) bytes[i] = ScorePackage.Inner(bytes[i], -1);
                    ove = bytes;
                    return ZipResult.Extracted;
                }
                return ZipResult.NoFile;
            }
            catch (Exception)
            {
                return ZipResult.Failed;
            }
        }

        public static ZipResult Extract(byte[] zip, out byte[] ove) => Extract(new MemoryStream(zip, false), out ove);
    }
}
