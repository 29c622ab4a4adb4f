using System.Text;

namespace Quorin.Core
{
    /// <summary>
    /// Writes the files the app keeps for the user (scores, presets, rhythms, page pictures, settings, the saved
    /// login). The bytes go to a fresh temporary file beside the target, are flushed to the disk, and the
    /// temporary file is then moved over the old one in one step: a write that fails part-way (a full disk, a
    /// folder that cannot be written) throws and leaves the old file as it was, and no partial file behind.
    /// Only a crash between the write and the move leaves the temporary file: lists of the user's folders pass
    /// over it (<see cref="IsTemporary"/>), and the next save of that file removes it.
    /// </summary>
    public static class UserFile
    {
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        static readonly UTF8Encoding utf8 = new UTF8Encoding(false);
        /// <summary>
        /// When this run first used the writer, less the 2 s of the coarsest file times: a temporary file
        /// written before then was left by a save that a crash cut short; those written since are saves of this run.
        /// </summary>
        static readonly DateTime runStarted = DateTime.UtcNow.AddSeconds(-2);
        static readonly AsyncLocal<Func<string, Stream, Stream>> interpose = new AsyncLocal<Func<string, Stream, Stream>>();
        static readonly AsyncLocal<Func<string, long>> freeSpace = new AsyncLocal<Func<string, long>>();

        /// <summary>
        /// Wraps the stream each write goes through (path of the target, stream of its temporary file); tests
        /// put a failing stream here. It holds for the calling flow of execution only.
        /// </summary>
        public static Func<string, Stream, Stream> Interpose
        {
            get => interpose.Value;
            set => interpose.Value = value;
        }

        /// <summary>
        /// Answers the free bytes of the disk that holds a folder in place of the disk's own figure (tests
        /// play a nearly full disk with it). It holds for the calling flow of execution only.
        /// </summary>
        public static Func<string, long> FreeSpaceOverride
        {
            get => freeSpace.Value;
            set => freeSpace.Value = value;
        }

        /// <summary>
        /// Free space a cache leaves on the disk beyond its own size, for the user's own saves: a cache file
        /// that would leave less is not written.
        /// </summary>
        public const long CacheMargin = 32L << 20;

        /// <summary>
        /// The bytes free for this user on the disk that holds <paramref name="folder"/> (or the nearest folder
        /// above it that exists); long.MaxValue when the disk does not say.
        /// </summary>
        public static long FreeBytes(string folder)
        {
            var over = FreeSpaceOverride;
            if (over != null) return over(folder);
            try
            {
                var dir = Path.GetFullPath(folder);
                while (dir != null && !Directory.Exists(dir)) dir = Path.GetDirectoryName(dir);
                if (dir == null) return long.MaxValue;
                return new DriveInfo(dir).AvailableFreeSpace;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException)
            {
                return long.MaxValue;
            }
        }

        /// <summary>
        /// Writes a cache file the app can make again (the baked glyph atlas, a font face cut out, a picture)
        /// the way <see cref="Write(string, ReadOnlySpan{byte}, bool)"/> writes a user file, but never at the
        /// cost of a user's save: it is not written when the disk would keep less than <see cref="CacheMargin"/>
        /// free after it. Answers whether the file was written; <paramref name="reason"/> says why not. Throws
        /// nothing for a disk or folder that refuses it; the old file, if any, is then unchanged.
        /// </summary>
        public static bool WriteCache(string path, ReadOnlySpan<byte> bytes, out string reason)
        {
            reason = null;
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            long free = FreeBytes(folder);
            if (free < bytes.Length + CacheMargin)
            {
                reason = $"only {free / 1024} kB free on the disk, {bytes.Length / 1024} kB needed and {CacheMargin >> 20} MB kept for saves";
                return false;
            }
            try
            {
                Write(path, bytes);
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                reason = e.Message;
                return false;
            }
        }

        /// <summary>
        /// Writes <paramref name="bytes"/> as <paramref name="path"/>, creating its folder when missing. An
        /// <paramref name="ownerOnly"/> file is readable by its owner alone (mode 600), also when it replaces a
        /// file that was not; otherwise a replaced file keeps its mode. Throws IOException or
        /// UnauthorizedAccessException when the file could not be written; the old file is then unchanged.
        /// </summary>
        public static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            Directory.CreateDirectory(folder);
            var temp = TemporaryPath(full);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            UnixFileMode? keep = null;
            if (!OperatingSystem.IsWindows())
            {
                if (ownerOnly) options.UnixCreateMode = OwnerOnly;
                else if (File.Exists(full)) keep = File.GetUnixFileMode(full);
            }
            try
            {
                using (var file = new FileStream(temp, options))
                {
                    // the old mode as it was (a mode given at creation would be narrowed by the umask)
                    if (keep != null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(file.SafeFileHandle, keep.Value);
                    var wrap = Interpose;
                    var stream = wrap == null ? file : wrap(full, file);
                    stream.Write(bytes);
                    stream.Flush();
                    file.Flush(flushToDisk: true);
                }
                File.Move(temp, full, overwrite: true);
            }
            catch
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
                throw;
            }
            RemoveLeftovers(full);
        }

        /// <summary>
        /// Removes the temporary files of earlier runs' saves of <paramref name="path"/> (a crash between write
        /// and move); those of this run are saves still in progress and are left alone. A leftover that cannot
        /// be removed waits for a later save.
        /// </summary>
        static void RemoveLeftovers(string path)
        {
            var prefix = "." + Path.GetFileName(path) + ".";
            try
            {
                foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(path), "*" + TemporarySuffix))
                {
                    var name = Path.GetFileName(file);
                    if (name.Length == prefix.Length + TagLength + TemporarySuffix.Length && name.StartsWith(prefix, StringComparison.Ordinal)
                        && IsTemporary(name) && File.GetLastWriteTimeUtc(file) < runStarted)
                        File.Delete(file);
                }
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
        }

        const string TemporarySuffix = ".part";
        /// <summary>The length of the random part of a temporary name.</summary>
        const int TagLength = 8;

        /// <summary>A fresh name for the temporary file of a save of <paramref name="path"/>: ".NAME.xxxxxxxx.part" beside it.</summary>
        public static string TemporaryPath(string path) =>
            Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)),
                "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N").Substring(0, TagLength) + TemporarySuffix);

        /// <summary>
        /// True for the temporary file of a save (one in progress, or left by a save a crash cut short): lists
        /// of the user's folders leave these out.
        /// </summary>
        public static bool IsTemporary(string path)
        {
            var name = Path.GetFileName(path.AsSpan());
            if (name.Length < 2 + 1 + TagLength + TemporarySuffix.Length || name[0] != '.' || !name.EndsWith(TemporarySuffix)) return false;
            var tag = name.Slice(name.Length - TemporarySuffix.Length - TagLength, TagLength);
            return name[name.Length - TemporarySuffix.Length - TagLength - 1] == '.' && !tag.ContainsAnyExcept("0123456789abcdef");
        }

        /// <summary>Writes a text as UTF-8 without a byte-order mark (see <see cref="Write(string, ReadOnlySpan{byte}, bool)"/>).</summary>
        public static void WriteText(string path, string text, bool ownerOnly = false) =>
            Write(path, utf8.GetBytes(text ?? ""), ownerOnly);

        /// <summary>Makes an existing file readable by its owner alone; false when it could not be changed.</summary>
        public static bool MakePrivate(string path)
        {
            if (OperatingSystem.IsWindows() || !File.Exists(path)) return true;
            try
            {
                if (File.GetUnixFileMode(path) != OwnerOnly) File.SetUnixFileMode(path, OwnerOnly);
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return false; }
        }

        /// <summary>
        /// Whether files can be made in <paramref name="folder"/> (created when missing): a small file is made
        /// there and removed again, without waiting for the disk. <paramref name="reason"/> names what went
        /// wrong (the exception's message), or is null.
        /// </summary>
        public static bool CanWrite(string folder, out string reason)
        {
            reason = null;
            var target = Path.Combine(folder, "write-check");
            var probe = TemporaryPath(target);
            try
            {
                Directory.CreateDirectory(folder);
                using (var f = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    var wrap = Interpose;
                    var stream = wrap == null ? f : wrap(Path.GetFullPath(target), f);
                    stream.WriteByte(1);
                    stream.Flush();
                }
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                reason = e.Message;
                return false;
            }
            finally
            {
                // made or not, written or not: the probe never stays
                try { File.Delete(probe); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
            }
        }
    }
}
