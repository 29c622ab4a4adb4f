/*
 * Checks what the engine code hands to the platform host, the text decoders next to it and the
 * defaults of the shared settings. Each test runs with a RecordingHost installed in the static
 * HostPlatform.Current, so a call can be compared as recorded text. Dispose puts a null host and
 * reset settings back, because later tests in the process see the same statics.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Tests.Support;

namespace Quorin.Tests.Core
{
    [Collection("static state")]
    public class HostBridgeTests : IDisposable
    {
        readonly RecordingHost host = new RecordingHost();

        public HostBridgeTests()
        {
            HostPlatform.Current = host;
            // Together with badu this gives the shift of 14 that the note cases expect: 60 becomes
            // 74.
            ScenePublicVar.yidiao = 2;
            ScenePublicVar.badu = 12;
        }

        public void Dispose()
        {
            HostPlatform.Current = new NullHostPlatform();
            ScenePublicVar.ResetScoreSettings();
        }

        /// <summary>
        /// Status 0x9n and 0x8n shift the note, even past 127 (120 gives 134), while 0xB0 passes
        /// unchanged. For 0xC3 the low four bits give the 3, and the data bytes arrive swapped.
        /// </summary>
        [Theory]
        [InlineData(0x90, 60, 100, "SendMidi(144,74,100)")]
        [InlineData(0x80, 60, 0, "SendMidi(128,74,0)")]
        [InlineData(0x9F, 120, 1, "SendMidi(159,134,1)")]
        [InlineData(0xB0, 64, 127, "SendMidi(176,64,127)")]
        [InlineData(0xC3, 5, 0, "SetProgramSelect(3,0,5)")]
        [InlineData(0xC0, 7, 2, "SetProgramSelect(0,2,7)")]
        public void SendMessageSynthTransposesOnlyNotes(int cmd, int d1, int d2, string expected)
        {
            InterfaceSound.SendMessageSynth(cmd, d1, d2);
            Assert.Equal(new[] { expected }, host.Calls);
        }

        /// <summary>
        /// Blanks are dropped before digits are paired, so "9 0" still gives one byte.
        /// </summary>
        [Theory]
        [InlineData("90 3C 7F", "903C7F")]
        [InlineData("903c7f", "903C7F")]
        [InlineData(" 9 0 3c7F ", "903C7F")]
        [InlineData("", "")]
        public void HexTextDecodes(string text, string hex)
        {
            Assert.Equal(hex, Convert.ToHexString(HostText.strToToHexByte(text)));
        }

        [Fact]
        public void HexTextWithNonDigitIsRefused() => Assert.Null(HostText.strToToHexByte("9G"));

        [Fact]
        public void FileTextDecodesBase64AndRefusesGarbage()
        {
            Assert.Equal(new byte[] { 0xF1, 0xF2, 0xF3, 0xF4 }, HostText.DecodeFileText("8fLz9A=="));
            Assert.Null(HostText.DecodeFileText("not base64!"));
        }

        [Fact]
        public void DeviceTextGivesAddress() =>
            Assert.Equal("AA:BB:CC:DD:EE:FF", HostText.DeviceAddress("Piano$AA:BB:CC:DD:EE:FF"));

        [Fact]
        public void SharedStateDefaults()
        {
            Assert.Equal("&android=19", ScenePublicVar.IosAndroid);
            // Path separators differ by platform, so they are unified before the comparison.
            Assert.EndsWith("/qupu", ScenePublicVar.bendipath.Replace('\\', '/'));
            Assert.Equal(11, ScenePublicVar.DefaultChords().Length);
        }
    }
}
