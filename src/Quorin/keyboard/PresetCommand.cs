using Quorin.Core;

namespace Quorin.Keyboard
{
    /// <summary>
    /// The keyboard's six-byte accompaniment commands (first byte F1), their value rules and the chord-name
    /// conversion shared by the preset editor and the player's score preset. Every value byte is the low eight
    /// bits of its number; nothing here checks ranges (the senders clamp where they must).
    /// </summary>
    public static class PresetCommand
    {
        public const byte Head = 0xF1;
        public const byte ChordPadGroup = 0x01, RhythmGroup = 0x02, VoiceGroup = 0x03, KeysGroup = 0x04,
            TempoGroup = 0x05, VolumeGroup = 0x06, OctaveGroup = 0x07;
        /// <summary>Byte 2 of the "current slot" commands of the rhythm and voice groups.</summary>
        public const byte CurrentSlot = 0x05;

        /// <summary>Pause after an ordinary command and after a rhythm-group command, in milliseconds.</summary>
        public const int CommandPauseMs = 10, RhythmPauseMs = 100;

        /// <summary>The chord-type suffixes by code (byte 3 of a chord-pad command); code 0 also takes "Maj".</summary>
        public static readonly string[] ChordSuffixes =
        {
            "", "6", "M7", "M7#11", "add9", "M9", "69", "aug", "m", "m6", "m7", "m7b5", "madd9", "m9", "m7(11)",
            "mM7", "mM9", "dim", "dim7", "7", "7sus4", "7b5", "9", "7#11", "7(13)", "7b9", "7b13", "7#9", "M7aug",
            "7aug", "sus4", "sus2", "add2", "m7#5", "m69",
        };

        /// <summary>The key names 0..11, as shown on screen and stored in preset files.</summary>
        public static readonly string[] KeyNames = { "C", "bD", "D", "bE", "E", "F", "#F", "G", "bA", "A", "bB", "B" };

        public static byte[] Make(byte group, int b2, int b3 = 0, int b4 = 0, int b5 = 0) =>
            new byte[] { Head, group, (byte)b2, (byte)b3, (byte)b4, (byte)b5 };

        /// <summary>Low byte of a number that may exceed 199: v mod 200.</summary>
        public static int SplitLow(int v) => v % 200;
        /// <summary>High byte of a number that may exceed 199: v − (v mod 200), so 0 or 200 in range.</summary>
        public static int SplitHigh(int v) => v - v % 200;

        public static byte[] ChordPad(int pad, int chordType, int rootCode) => Make(ChordPadGroup, pad, chordType, rootCode);
        /// <summary>Rhythm of slot 1..3 (A..C).</summary>
        public static byte[] RhythmSlot(int slot, int rhythm) => Make(RhythmGroup, slot, SplitLow(rhythm), SplitHigh(rhythm));
        /// <summary>
        /// The current-rhythm-slot command, written over the buffer of the rhythm-slot command sent just before
        /// it: only bytes 2 and 3 change, so byte 4 repeats the high part of the last rhythm number.
        /// </summary>
        public static byte[] CurrentRhythmSlot(byte[] lastRhythmCommand, int slotIndex)
        {
            var b = (byte[])lastRhythmCommand.Clone();
            b[2] = CurrentSlot;
            b[3] = (byte)slotIndex;
            return b;
        }
        /// <summary>Voice of slot 1..4 (A..D).</summary>
        public static byte[] VoiceSlot(int slot, int voice) => Make(VoiceGroup, slot, voice);
        /// <summary>The current voice: a voice number, not a slot index.</summary>
        public static byte[] CurrentVoice(int voice) => Make(VoiceGroup, CurrentSlot, voice);
        public static byte[] Keys(int first, int second) => Make(KeysGroup, first, second);
        public static byte[] Tempo(int tempo) => Make(TempoGroup, SplitLow(tempo), SplitHigh(tempo));
        /// <summary>Volume of 1 the drums, 2 the accompaniment, 3 the piano, 4 the guitar.</summary>
        public static byte[] PartVolume(int part, int volume) => Make(VolumeGroup, part, volume);
        public static byte[] Octave(int octave) => Make(OctaveGroup, OctaveCode(octave));

        /// <summary>Octave code: 0 for 0, 1 for +1, 2 for +2, 3 for −1, 4 for −2; anything else 0.</summary>
        public static int OctaveCode(int octave) => octave switch { 1 => 1, 2 => 2, -1 => 3, -2 => 4, _ => 0 };

        /// <summary>The octave of a code (the inverse of <see cref="OctaveCode"/>); unknown codes give 0.</summary>
        public static int OctaveOfCode(int code) => code switch { 1 => 1, 2 => 2, 3 => -1, 4 => -2, _ => 0 };

        /// <summary>The pause that follows a command: 100 ms for the rhythm group, 10 ms for every other.</summary>
        public static int PauseAfter(byte[] command) =>
            command != null && command.Length > 1 && command[1] == RhythmGroup ? RhythmPauseMs : CommandPauseMs;

        /// <summary>Key name of a number 0..11; any other number gives "C".</summary>
        public static string GetDiao(int i) => i >= 0 && i < KeyNames.Length ? KeyNames[i] : "C";

        /// <summary>Number of a key name; any other text gives 0.</summary>
        public static int GetDiaovol(string s)
        {
            int i = Array.IndexOf(KeyNames, s);
            return i < 0 ? 0 : i;
        }

        /// <summary>
        /// The editor's number rule: a decimal integer (optional sign, blanks around it), at most <paramref name="big"/>,
        /// no lower bound. A text that is no 32-bit integer is reported and gives 0.
        /// </summary>
        public static int String2Int(string s, int big)
        {
            if (int.TryParse((s ?? "").Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out int v))
                return Math.Min(v, big);
            Message("此输入不是整数：" + s);
            return 0;
        }

        /// <summary>
        /// Root code of a one-letter root with an accidental shift (0, +1 for '#', −1 for 'b'): C, D, E count
        /// semitones up from C; F, G, A, B are 0x30 plus the semitones down to the C above. An unknown letter is
        /// reported and gives 0. The caller sends the low byte.
        /// </summary>
        public static int GetGengyinData(string s, int offset)
        {
            switch (s)
            {
                case "C": return offset;
                case "D": return 2 + offset;
                case "E": return 4 + offset;
                case "F": return 55 - offset;
                case "G": return 53 - offset;
                case "A": return 51 - offset;
                case "B": return 49 - offset;
            }
            Message("和弦跟音错误：" + s);
            return 0;
        }

        /// <summary>Chord-type code of a suffix; "" and "Maj" give 0; an unknown suffix gives −1.</summary>
        public static int ChordTypeOf(string suffix)
        {
            if (suffix == "Maj") return 0;
            return Array.IndexOf(ChordSuffixes, suffix);
        }

        /// <summary>
        /// The chord-pad command for pad <paramref name="index"/> from a chord name such as "bB7": root letter
        /// (after a leading 'b' or '#'), shift, and the suffix left when every occurrence of the root spelling is
        /// removed from the name. Unknown roots and suffixes are reported and become 0. A name with no root letter
        /// (empty, or a lone accidental) is reported as a root error and sent as C major.
        /// </summary>
        public static byte[] ChordPadFromName(string chordneme, int index)
        {
            string name = chordneme ?? "";
            string letter, suffix;
            int shift;
            if (name.Length > 0 && (name[0] == 'b' || name[0] == '#'))
            {
                shift = name[0] == 'b' ? -1 : 1;
                if (name.Length < 2)
                {
                    Message("和弦跟音错误：" + name);
                    return ChordPad(index, 0, 0);
                }
                letter = name.Substring(1, 1);
                suffix = name.Replace(name.Substring(0, 2), "");
            }
            else
            {
                shift = 0;
                if (name.Length == 0)
                {
                    Message("和弦跟音错误：" + name);
                    return ChordPad(index, 0, 0);
                }
                letter = name.Substring(0, 1);
                suffix = name.Replace(letter, "");
            }
            int root = GetGengyinData(letter, shift);
            int type = ChordTypeOf(suffix);
            if (type < 0)
            {
                Message("没有找到和弦后缀：" + suffix);
                type = 0;
            }
            return ChordPad(index, type, root);
        }

        /// <summary>Builds the chord-pad command from a name and sends it with a 10 ms pause (also after a message).</summary>
        public static void SendSETchord(string chordneme, int index, Action<byte[], int> send = null)
        {
            var cmd = ChordPadFromName(chordneme, index);
            (send ?? PresetSender.Shared.Send)(cmd, CommandPauseMs);
        }

        /// <summary>
        /// Hands a command to the paced sender: it is written to the keyboard in turn and followed by a pause of
        /// <paramref name="tt"/> ms before the next one. The address is the shared one and is not used by the link.
        /// </summary>
        public static void SendyusheData(byte[] datas, int len, string bleAdress, int tt)
        {
            var b = new byte[Math.Min(len, datas.Length)];
            Array.Copy(datas, b, b.Length);
            PresetSender.Shared.Send(b, tt);
        }

        static void Message(string text) => InterfaceSound.DialogMessage(text, "确定");
    }
}
