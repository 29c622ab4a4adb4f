using Quorin.Core;

namespace Quorin.Tests.Support
{
    /// <summary>
    /// Makes the app's file writes fail part-way, as on a full disk: a write of a chosen file (or of every file)
    /// gets through <see cref="After"/> bytes and then throws "No space left on device" as the runtime does.
    /// Dispose puts writing back.
    /// </summary>
    public sealed class FailingWrites : IDisposable
    {
        readonly Func<string, Stream, Stream> saved = UserFile.Interpose;
        public int After = 3;
        /// <summary>The files whose writes failed.</summary>
        public readonly List<string> Failed = new List<string>();

        /// <summary>Fails the writes of files for which <paramref name="which"/> holds (every file when null).</summary>
        public FailingWrites(Func<string, bool> which = null) =>
            UserFile.Interpose = (path, stream) => which == null || which(path) ? new Breaking(this, path, stream) : stream;

        public void Dispose() => UserFile.Interpose = saved;

        /// <summary>The code the runtime gives an IOException of a full disk on Linux (the errno).</summary>
        public const int ENOSPC = 28;

        sealed class Breaking : Stream
        {
            readonly FailingWrites owner;
            readonly string path;
            readonly Stream inner;
            public Breaking(FailingWrites owner, string path, Stream inner) { this.owner = owner; this.path = path; this.inner = inner; }

            public override void Write(ReadOnlySpan<byte> buffer)
            {
                inner.Write(buffer.Slice(0, Math.Min(buffer.Length, owner.After)));
                inner.Flush();
                owner.Failed.Add(path);
                throw new IOException("No space left on device", ENOSPC);
            }

            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
            public override void Flush() => inner.Flush();
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }
}
