using System.Globalization;
using Quorin.Core;

namespace Quorin.Library
{
    /// <summary>
    /// The picture cache: one file per picture address in the folder "img" of the app's data folder, named by
    /// a fixed 32-bit hash of the address, so that a name stays the same across starts of the app.
    /// </summary>
    public static class PictureCache
    {
        public static string DefaultFolder => Path.Combine(AppDataPaths.DataFolder, "img");

        /// <summary>
        /// Two 5381-seeded ×33/XOR hashes over the even and the odd UTF-16 units (stopping at a unit 0),
        /// combined as h1 + h2 × 1566083941, modulo 2^32 and read as signed.
        /// </summary>
        public static int Hash(string text)
        {
            unchecked
            {
                int h1 = 5381, h2 = 5381;
                for (int i = 0; i < text.Length; i++)
                {
                    char c = text[i];
                    if (c == '\0') break;
                    if ((i & 1) == 0) h1 = (h1 * 33) ^ c;
                    else h2 = (h2 * 33) ^ c;
                }
                return h1 + h2 * 1566083941;
            }
        }

        /// <summary>The cache file name of an address: the signed decimal text of its hash.</summary>
        public static string NameOf(string uri) => Hash(uri ?? "").ToString(CultureInfo.InvariantCulture);

        public static string FileOf(string folder, string uri) => Path.Combine(folder, NameOf(uri));

        /// <summary>The cached bytes of an address, or null when it is not cached (or cannot be read).</summary>
        public static byte[] ReadCached(string folder, string uri)
        {
            var file = FileOf(folder, uri);
            try { return File.Exists(file) ? File.ReadAllBytes(file) : null; }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }

        /// <summary>
        /// The picture of an address on the calling thread: the cached file, or else downloaded at once and cached
        /// (the detail page's one picture). Null when it is not cached and its download failed.
        /// </summary>
        public static byte[] LoadOrFetch(string folder, string uri, Func<string, byte[]> download)
        {
            var cached = ReadCached(folder, uri);
            if (cached != null) return cached;
            var data = download(uri);
            Store(folder, uri, data);
            return data == null || data.Length == 0 ? null : data;
        }

        /// <summary>
        /// Writes downloaded bytes (created or replaced), creating the folder when missing; false when they were
        /// not kept. A failed download (null or no bytes) is not cached, nor a picture on a nearly full disk,
        /// and a write that fails leaves no file behind (see <see cref="UserFile.WriteCache"/>).
        /// </summary>
        public static bool Store(string folder, string uri, byte[] bytes)
        {
            if (bytes == null || bytes.Length == 0) return false;
            if (UserFile.WriteCache(FileOf(folder, uri), bytes, out var reason)) return true;
            Quorin.Host.HostLog.Info("picture not cached: " + reason);
            return false;
        }
    }
}
