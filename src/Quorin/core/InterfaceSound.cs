using Quorin.Host;

namespace Quorin.Core
{
    /// <summary>
    /// Every call from the app to its host: synthesizer, keyboard link, dialogs, the opened file and photos.
    /// No state; main thread only.
    /// </summary>
    public static class InterfaceSound
    {
        static IHostPlatform Host => HostPlatform.Current;

        /// <summary>Shows a modal message; the button text is not shown (the dialog has its own button).</summary>
        public static void DialogMessage(string text, string buttonText) => Host.DialogMessage(text);

        /// <summary>Closes a message shown earlier with this text, when it is still up (a wait that is over).</summary>
        public static void CloseDialog(string text) => Host.CloseDialog(text);

        public static void IntiFluid() => Host.IntiFluid();

        /// <summary>
        /// The path of every sound the app makes: note on/off pitches are raised by the score's key and octave
        /// shift; a program change becomes a program select; anything else passes unchanged.
        /// </summary>
        public static void SendMessageSynth(int command, int data1, int data2)
        {
            int kind = (command >> 4) & 0x0F;
            if (kind == 0x8 || kind == 0x9)
                data1 += ScenePublicVar.yidiao + ScenePublicVar.badu;
            if (kind == 0xC)
            {
                SetProgramSelect(command & 0x0F, data2, data1);
                return;
            }
            Host.SendMidi(command, data1, data2);
        }

        public static void SetProgramSelect(int channel, int bank, int program) => Host.SetProgramSelect(channel, bank, program);

        /// <summary>Writes the whole array to the keyboard; length and address are not used.</summary>
        public static void SendDataToBle(byte[] bytes, int length, string address) => Host.SendData(bytes);

        public static void StarBle() => Host.StarBle();

        public static void ConnectBle(string address) => Host.ConnectBle(address);

        /// <summary>The bytes of the file the app was opened with, or null.</summary>
        public static byte[] OpenFile() => Host.OpenFile();

        public static void StartPhoto() => Host.StartPhoto();

        /// <summary>No host call; does nothing.</summary>
        public static void AutoMidiDivce() { }
    }

    /// <summary>The text forms in which the host passes devices, bytes and files.</summary>
    public static class HostText
    {
        /// <summary>
        /// Hex text to bytes: blanks removed, two digits per byte. An odd trailing digit is ignored; a text with
        /// a character that is no hex digit gives null.
        /// </summary>
        public static byte[] strToToHexByte(string hexString)
        {
            if (string.IsNullOrEmpty(hexString)) return Array.Empty<byte>();
            var digits = hexString.Replace(" ", "");
            var bytes = new byte[digits.Length / 2];
            for (int i = 0; i < bytes.Length; i++)
            {
                int hi = HexValue(digits[2 * i]), lo = HexValue(digits[2 * i + 1]);
                if (hi < 0 || lo < 0) return null;
                bytes[i] = (byte)(hi * 16 + lo);
            }
            return bytes;
        }

        static int HexValue(char c) =>
            c >= '0' && c <= '9' ? c - '0' :
            c >= 'a' && c <= 'f' ? c - 'a' + 10 :
            c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;

        /// <summary>Base64 file text to bytes, or null when the text is not valid base64.</summary>
        public static byte[] DecodeFileText(string text)
        {
            try { return Convert.FromBase64String(text ?? ""); }
            catch (FormatException) { return null; }
        }

        /// <summary>The address of a device text "name$address" (the second field), or "" when there is none.</summary>
        public static string DeviceAddress(string deviceText)
        {
            var parts = (deviceText ?? "").Split('$');
            return parts.Length > 1 ? parts[1] : "";
        }
    }
}
