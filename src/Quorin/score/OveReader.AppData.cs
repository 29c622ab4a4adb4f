using System.Text;
using Quorin.Core;

namespace Overture
{
    /// <summary>
    /// The score's settings for the keyboard, carried in the strings of the title chunk: key ("1="),
    /// octave shift ("badu="), chord pads ("chord=") and rhythm and voice ("jiezou="). Read while the file
    /// is walked and written into <see cref="ScenePublicVar"/> only when the load succeeds.
    /// </summary>
    public sealed class TitleSettings
    {
        /// <summary>The data of a title chunk that carries settings begins with these four bytes.</summary>
        public const uint FormatMark = 0x00010000;

        static readonly Dictionary<string, int> KeyNames = new()
        {
            ["1=C"] = 0, ["1=bD"] = 1, ["1=D"] = 2, ["1=bE"] = 3, ["1=E"] = 4, ["1=F"] = 5,
            ["1=#F"] = 6, ["1=G"] = 7, ["1=bA"] = 8, ["1=A"] = 9, ["1=bB"] = 10, ["1=B"] = 11,
        };

        /// <summary>null where the file set nothing.</summary>
        public string yidiaoStr;
        public int? yidiao;
        public int? badu;
        public string[] chords;
        public string jiezou;
        public string yinse;

        public bool IsEmpty => yidiaoStr == null && badu == null && chords == null && jiezou == null && yinse == null;

        /// <summary>Applies one string of the title chunk (strings without a known prefix are ignored).</summary>
        public void Apply(string s)
        {
            if (s.StartsWith("1=", StringComparison.Ordinal))
            {
                yidiaoStr = s;
                if (KeyNames.TryGetValue(s, out int key)) yidiao = key;
            }
            else if (s.StartsWith("badu=", StringComparison.Ordinal))
            {
                // blanks around the number (as typed in the authoring tool) do not count
                string rest = s.Replace("badu=", "").Trim();
                if (!int.TryParse(rest, System.Globalization.NumberStyles.AllowLeadingSign,
                        System.Globalization.CultureInfo.InvariantCulture, out int n))
                    throw OveReaderCore.Bad($"octave setting \"{LogText.Quote(s)}\" is not an integer");
                badu = 12 * n;
            }
            else if (s.StartsWith("chord=", StringComparison.Ordinal))
            {
                chords = s.Replace("chord=", "").Split('|');
            }
            else if (s.StartsWith("jiezou=", StringComparison.Ordinal))
            {
                var parts = s.Replace("jiezou=", "").Split('|');
                if (parts.Length < 2)
                    throw OveReaderCore.Bad($"rhythm setting \"{LogText.Quote(s)}\" without a voice");
                jiezou = parts[0].Trim();
                yinse = parts[1].Trim();
            }
        }

        /// <summary>Writes the settings that the file set into the shared state.</summary>
        public void Publish()
        {
            if (yidiaoStr != null) ScenePublicVar.yidiaoStr = yidiaoStr;
            if (yidiao != null) ScenePublicVar.yidiao = yidiao.Value;
            if (badu != null) ScenePublicVar.badu = badu.Value;
            if (chords != null) ScenePublicVar.chords = chords;
            if (jiezou != null) ScenePublicVar.jiezou = jiezou;
            if (yinse != null) ScenePublicVar.yinse = yinse;
        }
    }

    /// <summary>Text decoding of the score file's strings.</summary>
    public static class OveText
    {
        static Encoding gb2312;

        public static Encoding Gb2312
        {
            get
            {
                if (gb2312 == null)
                {
                    Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
                    gb2312 = Encoding.GetEncoding("GB2312");
                }
                return gb2312;
            }
        }

        /// <summary>GB2312 text of count bytes from start, trailing NUL characters removed.</summary>
        public static string Decode(byte[] bytes, int start, int count)
        {
            if (count < 0 || start < 0 || start > bytes.Length - count)
                throw OveReaderCore.Bad($"text of {count} bytes at byte {start} runs past the end ({bytes.Length} bytes)");
            while (count > 0 && bytes[start + count - 1] == 0) count--;
            bool ascii = true;
            for (int i = start; i < start + count; i++)
                if (bytes[i] >= 0x80) { ascii = false; break; }
            string text = ascii ? Encoding.ASCII.GetString(bytes, start, count) : Gb2312.GetString(bytes, start, count);
            return text.TrimEnd('\0');
        }

        public static string Utf8(byte[] bytes, int start, int count) => Encoding.UTF8.GetString(bytes, start, count);
    }

    // The app's own data inside score files: title settings, hand pose timelines and named poses.
    public abstract partial class OveReaderCore
    {
        /// <summary>The title settings read so far by this load (published by the load driver).</summary>
        public readonly TitleSettings titleSettings = new();

        public void parseTitle(byte[] tmp)
        {
            int pos = 0;
            if ((uint)toUnsignedInt(tmp, ref pos, 4) != TitleSettings.FormatMark) return;
            pos = 8;
            for (int i = 0; i < 4; i++)
            {
                if (i > 0) pos += 6;
                int length = toUnsignedInt(tmp, ref pos, 2);
                var text = OveText.Decode(ReadData(tmp, ref pos, length), 0, length);
                titleSettings.Apply(text);
            }
        }

        public void parseRightHand(byte[] tmp) => ReadHandTimeline(tmp, RightHand);

        public void parseLeftHand(byte[] tmp) => ReadHandTimeline(tmp, LeftHand);

        void ReadHandTimeline(byte[] tmp, List<Hand> hands)
        {
            int pos = 0;
            while (pos < tmp.Length)
            {
                int n = toUnsignedInt(tmp, ref pos, 1);
                var name = ReadData(tmp, ref pos, n);
                var hand = new Hand { handType = OveText.Utf8(name, 0, n) };
                hand.keyCha = toUnsignedInt(tmp, ref pos, 1);
                hand.startTime = toUnsignedInt(tmp, ref pos, 4);
                hands.Add(hand);
            }
        }

        public void parseHandData(byte[] tmp)
        {
            int pos = 0;
            while (pos < tmp.Length)
            {
                int n = toUnsignedInt(tmp, ref pos, 1);
                var name = ReadData(tmp, ref pos, n);
                var pose = new HandData { handType = OveText.Utf8(name, 0, n) };
                var values = ReadData(tmp, ref pos, HandDataValues.Count * 4);
                for (int k = 0; k < HandDataValues.Count; k++)
                    HandDataValues.Set(pose, k, System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(values.AsSpan(k * 4, 4)));
                handData.Add(pose);
            }
        }
    }
}
