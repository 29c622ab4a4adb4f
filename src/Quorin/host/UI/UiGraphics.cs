using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Host.UI
{
    /// <summary>A filled rectangle (a panel) in a colour, or a picture tinted by the colour.</summary>
    public sealed class UiImage : Component
    {
        public Color color = Color.White;
        /// <summary>Taps that land on the image stop here (the object or a parent may handle them).</summary>
        public bool raycastTarget = true;
        /// <summary>
        /// The picture keeps its shape: it is drawn as large as fits, centred, on the image's colour (the rest
        /// of the rectangle). Off: the picture is stretched over the rectangle.
        /// </summary>
        public bool preserveAspect;
        /// <summary>
        /// With <see cref="preserveAspect"/>: the width ÷ height of the frame the picture is fitted into before
        /// that frame is squeezed sideways into the rectangle (a page seen edge-on while it turns); 0 fits it
        /// into the rectangle itself.
        /// </summary>
        public float frameAspect;
        UiTexture shown;

        /// <summary>The picture shown, or null for a plain colour. Images may share one picture.</summary>
        public UiTexture texture
        {
            get => shown;
            set
            {
                if (value == shown) return;
                value?.AddUser();
                shown?.RemoveUser();
                shown = value;
            }
        }

        /// <summary>Shows a picture decoded from PNG or JPEG bytes; false (picture unchanged) when they cannot be decoded. Main thread.</summary>
        public bool SetImageBytes(byte[] bytes)
        {
            var t = UiTexture.FromBytes(bytes);
            if (t == null) return false;
            texture = t;
            return true;
        }

        /// <summary>
        /// Where the picture goes inside <paramref name="rect"/> (x, y of the top left, y down): all of it, or with
        /// <see cref="preserveAspect"/> the fitted, centred part.
        /// </summary>
        public static (float x, float y, float w, float h) Fit(float x, float y, float w, float h, float pictureW, float pictureH, float frameAspect)
        {
            if (pictureW <= 0 || pictureH <= 0 || w <= 0 || h <= 0) return (x, y, w, h);
            float fw = frameAspect > 0 ? h * frameAspect : w, squeeze = w / fw;
            float scale = Math.Min(fw / pictureW, h / pictureH);
            float pw = pictureW * scale, ph = pictureH * scale;
            return (x + (fw - pw) / 2 * squeeze, y + (h - ph) / 2, pw * squeeze, ph);
        }

        public override Component Clone()
        {
            var c = (UiImage)base.Clone();
            c.shown?.AddUser();
            return c;
        }

        public override void OnDestroy() => texture = null;
    }

    public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

    /// <summary>A text in the Chinese font: size in canvas units, colour, alignment in its rectangle and optional wrapping.</summary>
    public sealed class UiText : Component
    {
        public string text = "";
        public float fontSize = 30;
        public Color color = Color.Black;
        public TextAlign alignment = TextAlign.MiddleCenter;
        /// <summary>Breaks lines to the rectangle's width; off: one line per line of the text.</summary>
        public bool wrap = true;
        /// <summary>One line only: a text wider than the rectangle is cut and ends with "…".</summary>
        public bool ellipsis;
        public float lineSpacing = 1.2f;
        public bool raycastTarget;

        /// <summary>The lines as drawn in the current width.</summary>
        public List<string> Lines() =>
            LinesAt(wrap || ellipsis ? UiLayout.FrameOf(gameObject)?.size.X ?? float.MaxValue : float.MaxValue);

        /// <summary>The lines as drawn in a rectangle <paramref name="width"/> wide: wrapped, one cut line, or the text's own lines.</summary>
        public List<string> LinesAt(float width) =>
            ellipsis ? new List<string> { TextWrap.Cut(text, fontSize, width) }
            : TextWrap.Lines(text, fontSize, wrap ? width : float.MaxValue);

        /// <summary>Height the text needs at its current width.</summary>
        public float preferredHeight => Lines().Count * fontSize * lineSpacing;

        /// <summary>Width of the longest line without wrapping.</summary>
        public float preferredWidth => TextWrap.Lines(text, fontSize, float.MaxValue).Select(l => TextWrap.Measure(l, fontSize)).DefaultIfEmpty(0).Max();
    }

    /// <summary>
    /// Line breaking: at new lines, after blanks and next to Chinese characters; a word wider than the line
    /// breaks between letters. No-break spaces (U+00A0) do not break. Widths come from <see cref="Measure"/>,
    /// which the drawing step sets to the real font; without a window a Chinese character counts as one
    /// font size and any other character as half of one.
    /// </summary>
    public static class TextWrap
    {
        public static Func<string, float, float> Measurer;

        public static float Measure(string s, float size) => Measurer != null ? Measurer(s, size) : Estimate(s, size);

        public static float Estimate(string s, float size)
        {
            float w = 0;
            foreach (var c in s) if (!char.IsLowSurrogate(c)) w += IsWide(c) ? size : size * 0.5f;
            return w;
        }

        static bool IsWide(char c) => c >= 0x2E80 || char.IsHighSurrogate(c);

        /// <summary>The first line of the text as it fits the width: whole, or cut and ended with "…".</summary>
        public static string Cut(string text, float size, float width)
        {
            var line = (text ?? "").Replace("\r", "");
            int nl = line.IndexOf('\n');
            if (nl >= 0) line = line.Substring(0, nl);
            if (width >= float.MaxValue / 2 || Measure(line, size) <= width) return line;
            const string Mark = "…";
            // the longest start that fits with the mark (whole characters: a surrogate pair stays together)
            int lo = 0, hi = line.Length;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Measure(line.Substring(0, mid) + Mark, size) <= width) lo = mid; else hi = mid - 1;
            }
            if (lo > 0 && char.IsHighSurrogate(line[lo - 1])) lo--;
            return line.Substring(0, lo).TrimEnd(' ') + Mark;
        }

        public static List<string> Lines(string text, float size, float width)
        {
            var lines = new List<string>();
            foreach (var para in (text ?? "").Replace("\r", "").Split('\n'))
            {
                if (width >= float.MaxValue / 2 || para.Length == 0) { lines.Add(para); continue; }
                var line = "";
                foreach (var piece in Pieces(para))
                {
                    var next = line + piece;
                    if (line.Length == 0 || Measure(next.TrimEnd(' '), size) <= width) { line = next; }
                    else { lines.Add(line.TrimEnd(' ')); line = piece.TrimStart(' '); }
                    // A piece wider than the line on its own breaks between letters.
                    while (line.Length > 1 && Measure(line.TrimEnd(' '), size) > width)
                    {
                        int n = Fit(line, size, width);
                        lines.Add(line.Substring(0, n));
                        line = line.Substring(n);
                    }
                }
                lines.Add(line.TrimEnd(' '));
            }
            return lines;
        }

        /// <summary>The longest start of the text (at least one character) that fits.</summary>
        static int Fit(string s, float size, float width)
        {
            int n = 1;
            while (n < s.Length && Measure(s.Substring(0, n + 1), size) <= width) n++;
            if (n < s.Length && char.IsLowSurrogate(s[n])) n = Math.Max(1, n - 1);
            if (n < s.Length && char.IsLowSurrogate(s[n])) n++;
            return n;
        }

        /// <summary>The unbreakable pieces: a word with its trailing blanks, or one Chinese character.</summary>
        static IEnumerable<string> Pieces(string s)
        {
            int start = 0;
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                bool wide = IsWide(c);
                if (wide && i > start) { yield return s.Substring(start, i - start); start = i; }
                if (char.IsHighSurrogate(c) && i + 1 < s.Length) i++;
                bool endHere = wide || (c == ' ' && (i + 1 >= s.Length || s[i + 1] != ' '));
                if (endHere) { yield return s.Substring(start, i + 1 - start); start = i + 1; }
            }
            if (start < s.Length) yield return s.Substring(start);
        }
    }
}
