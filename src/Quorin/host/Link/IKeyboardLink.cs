namespace Quorin.Host.Link
{
    /// <summary>
    /// The byte link to the keyboard (BLE MIDI on a phone; a simulated keyboard in process or over loopback
    /// here). Writes come from the main thread; bytes from the keyboard are handed to the receive callback,
    /// which may run on any thread.
    /// </summary>
    public interface IKeyboardLink
    {
        /// <summary>Writes the whole array to the keyboard. Throws IOException when the write fails.</summary>
        void Write(byte[] data);
        /// <summary>Called with each block of bytes the keyboard sends.</summary>
        Action<byte[]> Received { get; set; }
        /// <summary>
        /// Writes that have failed so far. A caller whose write goes through a layer that swallows the failure
        /// (the host bridge) compares it before and after the write.
        /// </summary>
        int FailedWrites => 0;
        /// <summary>False once the link has ended: the keyboard went away, or a write failed.</summary>
        bool Connected => true;
        /// <summary>
        /// Called once, on any thread, when the link ends by itself (the keyboard went away or a write failed);
        /// not when the app closes it.
        /// </summary>
        Action Closed { get => null; set { } }
        /// <summary>
        /// The link to the same keyboard dialled again: this one while it is up, else a new connection. Throws
        /// IOException when the keyboard cannot be reached.
        /// </summary>
        IKeyboardLink Reopen() => this;
    }

    /// <summary>The link the desktop host currently writes to: the simulated keyboard in process by default.</summary>
    public static class KeyboardLink
    {
        public static IKeyboardLink Current = new SimulatedKeyboard();

        /// <summary>
        /// Applies the <c>keyboard</c> setting at start-up: with a value, <see cref="Current"/> becomes the loopback
        /// link to that simulator; when it cannot be reached (logged, and the reason answered) it becomes a link
        /// to the named keyboard that is not connected, which a tap on the device dials again. Only without a
        /// value does the in-process simulated keyboard stay.
        /// </summary>
        public static string Configure(string keyboardSetting)
        {
            if (string.IsNullOrWhiteSpace(keyboardSetting)) return null;
            try
            {
                Current = FromSetting(keyboardSetting);
                return null;
            }
            catch (IOException e)
            {
                HostLog.Warn("keyboard: " + e.Message + "; not connected until a tap on the device reaches it");
                Current = new UnreachedKeyboardLink(keyboardSetting);
                return e.Message;
            }
        }

        /// <summary>
        /// The link for the <c>keyboard</c> setting: a loopback connection to tools/KeyboardSim at "HOST:PORT"
        /// (or a bare port on this machine). Throws IOException when it cannot connect.
        /// </summary>
        public static IKeyboardLink FromSetting(string hostPort)
        {
            var text = (hostPort ?? "").Trim();
            int colon = text.LastIndexOf(':');
            string host = colon > 0 ? text.Substring(0, colon) : "127.0.0.1";
            string portText = colon >= 0 ? text.Substring(colon + 1) : text;
            if (!int.TryParse(portText, out int port) || port <= 0 || port > 65535)
                throw new IOException("keyboard setting is not HOST:PORT: " + hostPort);
            return LoopbackKeyboardLink.Connect(host, port);
        }
    }

    /// <summary>
    /// The keyboard named by the <c>keyboard</c> setting while it has not been reached: not connected, every
    /// write fails, and <see cref="Reopen"/> dials it again (IOException while it still cannot be reached).
    /// </summary>
    public sealed class UnreachedKeyboardLink : IKeyboardLink
    {
        readonly string setting;
        int failedWrites;

        public UnreachedKeyboardLink(string setting) => this.setting = setting;

        public Action<byte[]> Received { get; set; }
        public int FailedWrites => failedWrites;
        public bool Connected => false;

        public void Write(byte[] data)
        {
            Interlocked.Increment(ref failedWrites);
            throw new IOException("the keyboard " + setting + " is not connected");
        }

        public IKeyboardLink Reopen() => KeyboardLink.FromSetting(setting);
    }
}
