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
    }

    /// <summary>The link the desktop host currently writes to.</summary>
    public static class KeyboardLink
    {
        public static IKeyboardLink Current;
    }
}
