using System.Net;
using System.Net.Sockets;

namespace Quorin.Host.Link
{
    /// <summary>
    /// A <see cref="SimulatedKeyboard"/> behind a loopback TCP listener, the far end of
    /// <see cref="LoopbackKeyboardLink"/>: one app connection at a time, every frame it receives is one write to
    /// the keyboard, every reply goes back as one frame. Between connections the keyboard is dropped.
    /// </summary>
    public sealed class KeyboardSimServer : IDisposable
    {
        public readonly SimulatedKeyboard Keyboard;
        readonly TcpListener listener;
        readonly Thread acceptor;
        volatile bool stopped;
        TcpClient currentClient;

        /// <summary>Listens on 127.0.0.1 at <paramref name="port"/> (0: any free port, see <see cref="Port"/>).</summary>
        public KeyboardSimServer(SimulatedKeyboard keyboard, int port)
        {
            Keyboard = keyboard;
            listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            acceptor = new Thread(AcceptLoop) { IsBackground = true, Name = "keyboard sim" };
            acceptor.Start();
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        /// <summary>Messages about connections, for the tool's standard error.</summary>
        public Action<string> Note = _ => { };

        void AcceptLoop()
        {
            while (!stopped)
            {
                TcpClient client;
                try { client = listener.AcceptTcpClient(); }
                catch { break; }
                currentClient = client;
                Serve(client);
            }
        }

        void Serve(TcpClient client)
        {
            using (client)
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                var writeLock = new object();
                try { Keyboard.Reopen(); }
                catch (IOException e) { Note("refused: " + e.Message); return; }
                Keyboard.Received = reply =>
                {
                    try { lock (writeLock) LoopbackKeyboardLink.WriteFrame(stream, reply); }
                    catch (Exception e) { Note("reply not sent: " + e.Message); }
                };
                Note("app connected");
                try
                {
                    byte[] frame;
                    while ((frame = LoopbackKeyboardLink.ReadFrame(stream)) != null) Keyboard.Write(frame);
                }
                catch (Exception e) when (e is IOException || e is ObjectDisposedException) { Note("connection: " + e.Message); }
                Keyboard.Received = null;
                Keyboard.Drop();   // an upload the app did not finish is abandoned
                Note("app disconnected");
            }
        }

        public void Dispose()
        {
            stopped = true;
            try { listener.Stop(); } catch { }
            try { currentClient?.Close(); } catch { }
        }
    }
}
