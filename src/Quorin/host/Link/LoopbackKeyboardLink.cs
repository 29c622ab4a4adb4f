using System.Net.Sockets;

namespace Quorin.Host.Link
{
    /// <summary>
    /// The keyboard link over a loopback TCP connection to tools/KeyboardSim. Each write and each block the
    /// keyboard sends travels as one frame: a 4-byte big-endian length, then the bytes. Received blocks are
    /// handed to <see cref="Received"/> on the link's reader thread. When the reader meets the end of the
    /// connection, or a write fails, the link is closed for good and <see cref="Closed"/> is called once;
    /// <see cref="Reopen"/> dials the same address again.
    /// </summary>
    public sealed class LoopbackKeyboardLink : IKeyboardLink, IDisposable
    {
        /// <summary>Largest frame either side accepts.</summary>
        public const int MaxFrame = 1 << 20;

        readonly TcpClient client;
        readonly NetworkStream stream;
        readonly object writeLock = new object();
        readonly Thread reader;
        readonly string host;
        readonly int port;
        volatile bool closed, disposed;
        int lost;

        public Action<byte[]> Received { get; set; }
        public Action Closed { get; set; }
        int failedWrites;
        public int FailedWrites => failedWrites;

        LoopbackKeyboardLink(TcpClient client, string host, int port)
        {
            this.client = client;
            this.host = host;
            this.port = port;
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
            return new LoopbackKeyboardLink(c, host, port);
        }

        public bool Connected => !closed;

        /// <summary>This link while it is up; else a new connection to the same address (IOException when unreachable).</summary>
        public IKeyboardLink Reopen() => closed ? Connect(host, port) : this;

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
                Interlocked.Increment(ref failedWrites);
                Lost("write failed: " + e.Message);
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
            string why = "the keyboard closed the connection";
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
            catch (Exception e) { why = e.Message; }
            Lost(why);
        }

        /// <summary>The link has ended by itself: closed for good, the socket let go, <see cref="Closed"/> told once.</summary>
        void Lost(string why)
        {
            closed = true;
            if (Interlocked.Exchange(ref lost, 1) != 0) return;
            try { client.Close(); } catch { }
            if (disposed) return;
            HostLog.Warn("keyboard link lost: " + why);
            try { Closed?.Invoke(); }
            catch (Exception e) { HostLog.Error("keyboard link close handler failed: " + e.Message); }
        }

        public void Dispose()
        {
            disposed = true;
            closed = true;
            try { client.Close(); } catch { }
        }
    }
}
