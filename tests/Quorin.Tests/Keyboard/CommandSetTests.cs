/*
 * Checks the six-byte commands that PresetCommand builds from chord names, numbers and typed
 * texts, mostly as hex strings. Each command starts with F1 and a kind byte, followed by its
 * arguments and zeros. Bad input does not throw: it gives a zero and a message, which the
 * RecordingHost installed for each test collects in Dialogs. The host is process-wide, so Dispose
 * puts the former one back.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Keyboard;
using Quorin.Tests.Support;

namespace Quorin.Tests.Keyboard
{
    [Collection("static state")]
    public class CommandSetTests : IDisposable
    {
        readonly RecordingHost host = new RecordingHost();
        /// <summary>
        /// Read before the constructor body replaces the current host.
        /// </summary>
        readonly IHostPlatform saved = HostPlatform.Current;

        public CommandSetTests() { HostPlatform.Current = host; }
        public void Dispose() { HostPlatform.Current = saved; }

        static string Hex(byte[] b) => Convert.ToHexString(b);

        /// <summary>
        /// After F1 01 come the pad, the suffix index and the root code: "G7" on pad 0 gives 00,
        /// 13, 35. An unknown root or suffix leaves its own byte at zero and is reported, while the
        /// other part still counts, so "H7" keeps suffix 13.
        /// </summary>
        [Theory]
        [InlineData("C", 3, "F10103000000", null)]
        [InlineData("G7", 0, "F10100133500", null)]
        [InlineData("bB7", 1, "F10101133200", null)]
        [InlineData("#F", 2, "F10102003600", null)]
        [InlineData("Am7b5", 4, "F101040B3300", null)]
        [InlineData("CMaj", 5, "F10105000000", null)]
        [InlineData("Cmaj7", 6, "F10106000000", "没有找到和弦后缀：maj7")]
        [InlineData("H7", 7, "F10107130000", "和弦跟音错误：H")]
        [InlineData("bEm7(11)", 8, "F101080E0300", null)]
        [InlineData("", 9, "F10109000000", "和弦跟音错误：")]
        [InlineData("#", 10, "F1010A000000", "和弦跟音错误：#")]
        public void ChordNamesBecomePadCommands(string name, int pad, string hex, string message)
        {
            Assert.Equal(hex, Hex(PresetCommand.ChordPadFromName(name, pad)));
            Assert.Equal(message == null ? new string[0] : new[] { message }, host.Dialogs);
        }

        [Fact]
        public void EveryRootSpellingAndChordSuffixHasItsCode()
        {
            // From C to E a sharp adds one and a flat takes one away, so bC is -1, stored as FF.
            // From F to B the codes run downwards from 37, so a sharp takes one away: F is 37, #F
            // is 36, bF is 38.
            var expected = new Dictionary<string, int>
            {
                ["C"] = 0x00, ["#C"] = 0x01, ["bC"] = 0xFF, ["D"] = 0x02, ["#D"] = 0x03, ["bD"] = 0x01,
                ["E"] = 0x04, ["#E"] = 0x05, ["bE"] = 0x03, ["F"] = 0x37, ["#F"] = 0x36, ["bF"] = 0x38,
                ["G"] = 0x35, ["#G"] = 0x34, ["bG"] = 0x36, ["A"] = 0x33, ["#A"] = 0x32, ["bA"] = 0x34,
                ["B"] = 0x31, ["#B"] = 0x30, ["bB"] = 0x32,
            };
            foreach (var (root, code) in expected)
                Assert.True(code == PresetCommand.ChordPadFromName(root, 0)[4], root);
            // The suffix byte is the position in ChordSuffixes, so reordering that table changes
            // the commands sent.
            for (int t = 0; t < PresetCommand.ChordSuffixes.Length; t++)
                Assert.Equal(t, PresetCommand.ChordPadFromName("D" + PresetCommand.ChordSuffixes[t], 0)[3]);
            Assert.Equal(35, PresetCommand.ChordSuffixes.Length);
            Assert.Empty(host.Dialogs);
        }

        /// <summary>
        /// A value above 200 is sent as the remainder and then C8, which is 200: 250 gives 32 C8,
        /// that is 50 + 200. 400 is first cut to the maximum of 300 and gives 64 C8.
        /// </summary>
        [Theory]
        [InlineData("300", 300, "F10564C80000")]
        [InlineData("120", 300, "F10578000000")]
        [InlineData("400", 300, "F10564C80000")]
        [InlineData(" 250 ", 300, "F10532C80000")]
        public void TempoTextsAreClampedAndSplit(string text, int max, string hex) =>
            Assert.Equal(hex, Hex(PresetCommand.Tempo(PresetCommand.String2Int(text, max))));

        [Fact]
        public void RhythmNumbersAboveTwoHundredCarryTheirHighPartIntoTheSlotCommand()
        {
            var rhythm = PresetCommand.RhythmSlot(2, 250);
            Assert.Equal("F1020232C800", Hex(rhythm));
            // The current-slot command takes its high part from the rhythm command passed in: C8
            // is carried over, while the slot becomes 05 and the next byte the given 1.
            Assert.Equal("F1020501C800", Hex(PresetCommand.CurrentRhythmSlot(rhythm, 1)));
            Assert.Equal("F10201080000", Hex(PresetCommand.RhythmSlot(1, 8)));
            Assert.Equal("F10205000000", Hex(PresetCommand.CurrentRhythmSlot(PresetCommand.RhythmSlot(1, 8), 0)));
            Assert.Equal("F1020378C800", Hex(PresetCommand.RhythmSlot(3, 320)));
        }

        [Fact]
        public void VolumeTextsFollowTheNumberRule()
        {
            Assert.Equal("F10601000000", Hex(PresetCommand.PartVolume(1, PresetCommand.String2Int("abc", 127))));
            Assert.Equal(new[] { "此输入不是整数：abc" }, host.Dialogs);
            Assert.Equal("F106027F0000", Hex(PresetCommand.PartVolume(2, PresetCommand.String2Int("200", 127))));
            // There is no lower limit: -3 passes through and is stored as its low byte, 256 - 3 =
            // 253 or FD.
            Assert.Equal("F10603FD0000", Hex(PresetCommand.PartVolume(3, PresetCommand.String2Int("-3", 127))));
            Assert.Equal(0, PresetCommand.String2Int("99999999999", 127));
            Assert.Equal(0, PresetCommand.String2Int("", 127));
            // "abc", the number too large for an int and the empty text each raised one dialog;
            // 200 was clamped without any.
            Assert.Equal(3, host.Dialogs.Count);
        }

        [Theory]
        [InlineData(0, 0)]
        [InlineData(1, 1)]
        [InlineData(2, 2)]
        [InlineData(-1, 3)]
        [InlineData(-2, 4)]
        [InlineData(3, 0)]
        public void OctaveCodes(int octave, int code)
        {
            Assert.Equal(new byte[] { 0xF1, 0x07, (byte)code, 0, 0, 0 }, PresetCommand.Octave(octave));
            // Octave 3 has no code of its own and is sent as 0, which reads back as octave 0, so
            // the way back is checked only where it can hold.
            if (code != 0 || octave == 0) Assert.Equal(octave, PresetCommand.OctaveOfCode(code));
        }

        [Fact]
        public void OtherCommandsAndKeyNames()
        {
            Assert.Equal("F10302410000", Hex(PresetCommand.VoiceSlot(2, 65)));
            Assert.Equal("F10305410000", Hex(PresetCommand.CurrentVoice(65)));
            Assert.Equal("F10402070000", Hex(PresetCommand.Keys(2, 7)));
            Assert.Equal(100, PresetCommand.PauseAfter(PresetCommand.RhythmSlot(1, 8)));
            Assert.Equal(10, PresetCommand.PauseAfter(PresetCommand.Tempo(8)));
            for (int i = 0; i < 12; i++) Assert.Equal(i, PresetCommand.GetDiaovol(PresetCommand.GetDiao(i)));
            Assert.Equal("#F", PresetCommand.GetDiao(6));
            Assert.Equal("C", PresetCommand.GetDiao(12));
            Assert.Equal(0, PresetCommand.GetDiaovol("H"));
        }
    }
}
