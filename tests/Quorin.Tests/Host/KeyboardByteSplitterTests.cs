/*
 * Feeds blocks of bytes, written as hex, to a KeyboardByteSplitter and compares the host messages
 * it emits. Split renders each callback as receiver, method and hex payload in one string, so a
 * row checks content, order and count together.
 */
using Quorin.Host.Desktop;

namespace Quorin.Tests.Host
{
    public class KeyboardByteSplitterTests
    {
        static List<string> Split(params string[] blocks)
        {
            var got = new List<string>();
            var s = new KeyboardByteSplitter((r, m, hex) => got.Add($"{r}.{m}({hex})"));
            // One splitter takes the blocks in turn, so a message cut between two blocks can be
            // completed only from what it keeps between Push calls.
            foreach (var b in blocks) s.Push(Convert.FromHexString(b.Replace(" ", "")));
            return got;
        }

        const string Midi = "MusicPlay.ReceiveBleMidi", SysEx = "BlePanel.ReceiveBleSysEx";

        /// <summary>
        /// In "903C7F 3E7F 3C00" the later pairs reuse status 90. After F1 that status no longer
        /// holds, so 7E 01 yields nothing.
        /// </summary>
        [Theory]
        [InlineData(new[] { "903C7F" }, new[] { Midi + "(90 3C 7F)" })]
        [InlineData(new[] { "903C7F 3E7F 3C00" }, new[] { Midi + "(90 3C 7F)", Midi + "(90 3E 7F)", Midi + "(90 3C 00)" })]
        [InlineData(new[] { "90", "3C", "7F" }, new[] { Midi + "(90 3C 7F)" })]
        [InlineData(new[] { "C005 B04000" }, new[] { Midi + "(C0 05)", Midi + "(B0 40 00)" })]
        [InlineData(new[] { "F043 1000", "01 F7" }, new[] { SysEx + "(F0 43 10 00 01 F7)" })]
        [InlineData(new[] { "F0 01 F8 02 F7" }, new[] { SysEx + "(F0 01 F8 02 F7)" })]
        [InlineData(new[] { "F0 51 4B 01 02 00 96 00 F7" }, new[] { SysEx + "(F0 51 4B 01 02 00 96 00 F7)" })]
        [InlineData(new[] { "F0 01 02 903C7F" }, new string[0])]
        [InlineData(new[] { "F0 01 02 903C7F F7 903C7F" }, new[] { SysEx + "(F0 01 02 90 3C 7F F7)", Midi + "(90 3C 7F)" })]
        [InlineData(new[] { "3C7F FE 80 3C 00" }, new[] { Midi + "(80 3C 00)" })]
        [InlineData(new[] { "903C7F F1 7E 01" }, new[] { Midi + "(90 3C 7F)" })]
        [InlineData(new[] { "F0 7E F7 903C7F" }, new[] { SysEx + "(F0 7E F7)", Midi + "(90 3C 7F)" })]
        public void BytesBecomeHostMessages(string[] blocks, string[] expected)
        {
            Assert.Equal(expected, Split(blocks));
        }
    }
}
