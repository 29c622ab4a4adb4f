namespace Quorin.Core
{
    /// <summary>
    /// Reads a file the user opens (named on the command line, dropped on the window, picked in the local score
    /// list). Only a regular file of at most
    /// <see cref="IConstantInterface.MaxOpenedFileBytes"/> is read: a folder, a missing file, a device, a pipe
    /// or an over-large file is refused with the reason, before anything is read, so nothing blocks the window
    /// and nothing fills the memory.
    /// </summary>
    public static class OpenedFile
    {
        public static byte[] Read(string path, out string why)
        {
            why = null;
            try
            {
                if (Directory.Exists(path)) return Refuse("a folder, not a file", out why);
                var info = new FileInfo(path);
                // a link is judged by what it leads to
                if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
                if (!info.Exists) return Refuse("no such file", out why);
                // devices, pipes and sockets have no length of their own: only a regular file has bytes to read,
                // and opening a pipe would wait for a writer
                long length = info.Length;
                if (length == 0) return Refuse("empty, or not a regular file", out why);
                if (length > IConstantInterface.MaxOpenedFileBytes)
                    return Refuse($"{length} bytes, more than the {IConstantInterface.MaxOpenedFileBytes} of any score or style file", out why);
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
                if (!stream.CanSeek || stream.Length != length) return Refuse("not a regular file", out why);
                // the file may change between the look and the read: never more than its length is read
                var buffer = new byte[length];
                int n = 0, got;
                while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
                if (stream.ReadByte() >= 0)
                    return Refuse("it changed while it was read", out why);
                return n == buffer.Length ? buffer : buffer[..n];
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                return Refuse(e.Message, out why);
            }
        }

        static byte[] Refuse(string reason, out string why)
        {
            why = reason;
            return null;
        }
    }
}
