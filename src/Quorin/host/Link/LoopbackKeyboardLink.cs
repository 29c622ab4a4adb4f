using System.Net.Sockets;

namespace Quorin.Host.Link
{
    /// <summary>
    /// The keyboard link over a loopback TCP connection to tools/KeyboardSim. Each write and each block the
    /// keyboard sends travels as one frame: a 4-byte big-endian length, then the bytes. Received blocks are
    /// handed to <see cref="Received"/> on the link's reader thread.
    /// </summary>
    public sealed class LoopbackKeyboardLink : IKeyboardLink, IDisposable
    {
        /// <summary>Largest frame either side accepts.</summary>
        public const int MaxFrame = 1 << 20;

        readonly TcpClient client;
        readonly NetworkStream stream;
        readonly object writeLock = new object();
        readonly Thread reader;
        volatile bool closed;

        public Action<byte[]> Received { get; set; }
        int failedWrites;
        public int FailedWrites => failedWrites;

        LoopbackKeyboardLink(TcpClient client)
        {
            this.client = client;
            client.NoDelay = true;
            stream = client.GetStream();
            reader = new Thread(ReadLoop) { IsBackground = true, Name = "keyboard link reader" };
            reader.Start();
        }

        public static LoopbackKeyboardLink Connect(string host, int port)
        {
            var c = new TcpClient();
            try { c.Connect(host, port); }
            catch (SocketException e)
            {
                c.Dispose();
                throw new IOException($"cannot reach the keyboard at {host}:{port}: {e.Message}", e);
            }
            return new LoopbackKeyboardLink(c);
        }

        public bool Connected => !closed;

        public void Write(byte[] data)
        {
            if (closed)
            {
                Interlocked.Increment(ref failedWrites);
                throw new IOException("the keyboard link is closed");
            }
            try
            {
                lock (writeLock) WriteFrame(stream, data);
            }
            catch (Exception e) when (e is SocketException || e is ObjectDisposedException || e is IOException)
            {
                closed = true;
                Interlocked.Increment(ref failedWrites);
                throw new IOException("keyboard link write failed: " + e.Message, e);
            }
        }

        /// <summary>Writes one frame: length, then the bytes.</summary>
        public static void WriteFrame(Stream s, byte[] data)
        {
            var frame = new byte[4 + data.Length];
            frame[0] = (byte)(data.Length >> 24);
            frame[1] = (byte)(data.Length >> 16);
            frame[2] = (byte)(data.Length >> 8);
            frame[3] = (byte)data.Length;
            Array.Copy(data, 0, frame, 4, data.Length);
            s.Write(frame, 0, frame.Length);
            s.Flush();
        }

        /// <summary>Reads one frame; null at the end of the stream. A length above <see cref="MaxFrame"/> is an IOException.</summary>
        public static byte[] ReadFrame(Stream s)
        {
            var head = new byte[4];
            if (!ReadFully(s, head)) return null;
            int len = head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3];
            if (len < 0 || len > MaxFrame) throw new IOException($"frame of {len} bytes");
            var data = new byte[len];
            if (!ReadFully(s, data)) throw new IOException("connection closed inside a frame");
            return data;
        }

        static bool ReadFully(Stream s, byte[] buf)
        {
            int got = 0;
            while (got < buf.Length)
            {
                int n = s.Read(buf, got, buf.Length - got);
                if (n <= 0) return false;
                got += n;
            }
            return true;
        }

        void ReadLoop()
        {
            try
            {
                while (!closed)
                {
                    var frame = ReadFrame(stream);
                    if (frame == null) break;
                    try { Received?.Invoke(frame); }
                    catch (Exception e) { HostLog.Error("keyboard link receiver failed: " + e.Message); }
                }
            }
            catch (Exception e) when (!closed) { HostLog.Warn("keyboard link: " + e.Message); }
            catch { }
            closed = true;
        }

        public void Dispose()
        {
            closed = true;
            try { client.Close(); } catch { }
        }
    }
}
