namespace Quorin.Host
{
    /// <summary>
    /// What the app asks of the platform it runs on: the synthesizer, the keyboard link, dialogs, the opened
    /// file and the photo picker. The desktop host implements it; tests replace it with a recorder.
    /// Every method is called on the main thread.
    /// </summary>
    public interface IHostPlatform
    {
        /// <summary>Shows a modal message in the window.</summary>
        void DialogMessage(string text);
        /// <summary>Closes the messages with this text that are still shown or waiting (a wait that is over).</summary>
        void CloseDialog(string text) { }
        /// <summary>Starts the synthesizer; readiness is reported later with the host message SoundOK.</summary>
        void IntiFluid();
        void SendMidi(int command, int data1, int data2);
        void SetProgramSelect(int channel, int bank, int program);
        /// <summary>Writes the whole array to the connected keyboard.</summary>
        void SendData(byte[] bytes);
        void StarBle();
        void ConnectBle(string address);
        /// <summary>The bytes of the file the app was opened with, or null.</summary>
        byte[] OpenFile();
        void StartPhoto();
    }

    /// <summary>A platform that does nothing; the state before the host is set up.</summary>
    public sealed class NullHostPlatform : IHostPlatform
    {
        public void DialogMessage(string text) { }
        public void IntiFluid() { }
        public void SendMidi(int command, int data1, int data2) { }
        public void SetProgramSelect(int channel, int bank, int program) { }
        public void SendData(byte[] bytes) { }
        public void StarBle() { }
        public void ConnectBle(string address) { }
        public byte[] OpenFile() => null;
        public void StartPhoto() { }
    }

    /// <summary>The platform the app currently talks to.</summary>
    public static class HostPlatform
    {
        public static IHostPlatform Current = new NullHostPlatform();
    }
}
