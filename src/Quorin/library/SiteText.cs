using System.Text;

namespace Quorin.Library
{
    /// <summary>Text helpers of the site's requests.</summary>
    public static class SiteText
    {
        /// <summary>
        /// Every UTF-8 byte of the text, letters and digits included, as "%" and two lowercase hex digits:
        /// "ab" gives "%61%62", "曲" gives "%e6%9b%b2". Null gives "".
        /// </summary>
        public static string UrlEncode(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text ?? "");
            var sb = new StringBuilder(bytes.Length * 3);
            foreach (var b in bytes) sb.Append('%').Append(b.ToString("x2"));
            return sb.ToString();
        }

        /// <summary>Each "\u" with four hex digits becomes that character; everything else is copied.</summary>
        public static string UnicodeToString(string text)
        {
            if (string.IsNullOrEmpty(text)) return text ?? "";
            var sb = new StringBuilder(text.Length);
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] == '\\' && i + 6 <= text.Length && text[i + 1] == 'u' && IsHex4(text, i + 2))
                {
                    sb.Append((char)Convert.ToInt32(text.Substring(i + 2, 4), 16));
                    i += 5;
                }
                else sb.Append(text[i]);
            }
            return sb.ToString();
        }

        static bool IsHex4(string s, int at)
        {
            for (int k = at; k < at + 4; k++)
                if (!Uri.IsHexDigit(s[k])) return false;
            return true;
        }

        /// <summary>Each UTF-16 unit as "u" and its high and low byte in lowercase hex: "A" gives "u0041".</summary>
        public static string StringToUnicode(string text)
        {
            var sb = new StringBuilder();
            foreach (var c in text ?? "") sb.Append('u').Append(((int)c).ToString("x4"));
            return sb.ToString();
        }

        /// <summary><paramref name="length"/> bytes at <paramref name="index"/> as a big-endian unsigned number; 0 for no array.</summary>
        public static int toUnsignedInt(byte[] bytes, int index, int length)
        {
            if (bytes == null) return 0;
            int value = 0;
            for (int k = 0; k < length; k++) value = (value << 8) | bytes[index + k];
            return value;
        }
    }
}
