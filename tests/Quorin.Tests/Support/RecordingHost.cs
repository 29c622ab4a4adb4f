/*
 * Stands in for the host platform in tests. Apart from OpenFile, each method appends its name and
 * arguments as text to Calls, so a test can compare a whole sequence of calls in order. OpenFile
 * returns whatever the test has put in OpenedFile, null until then, and leaves no entry.
 */
using Quorin.Host;

namespace Quorin.Tests.Support
{
    /// <summary>A host platform that records every call, for tests.</summary>
    public sealed class RecordingHost : IHostPlatform
    {
        public readonly List<string> Calls = new List<string>();
        public readonly List<string> Dialogs = new List<string>();
        /// <summary>
        /// Keeps the caller's own arrays, so a buffer changed after SendData changes here too.
        /// </summary>
        public readonly List<byte[]> Sent = new List<byte[]>();
        public byte[] OpenedFile;

        public void DialogMessage(string text) { Dialogs.Add(text); Calls.Add("dialogMessage(" + text + ")"); }
        public void IntiFluid() => Calls.Add("IntiFluid()");
        public void SendMidi(int command, int data1, int data2) => Calls.Add($"SendMidi({command},{data1},{data2})");
        public void SetProgramSelect(int channel, int bank, int program) => Calls.Add($"SetProgramSelect({channel},{bank},{program})");
        public void SendData(byte[] bytes) { Sent.Add(bytes); Calls.Add("sendData(" + Convert.ToHexString(bytes) + ")"); }
        public void StarBle() => Calls.Add("starBle()");
        public void ConnectBle(string address) => Calls.Add("connectBle(" + address + ")");
        public byte[] OpenFile() => OpenedFile;
        public void StartPhoto() => Calls.Add("StartPhoto()");
    }
}
