using System.Numerics;
using Raylib_cs;

namespace Quorin.Host.Fonts
{
    /// <summary>
    /// A Chinese font at one pixel size that grows with the texts drawn: a text with code points not yet
    /// loaded reloads the font with them added. The font it replaces stays loaded until the frame has been
    /// drawn (the loop calls <see cref="ReleaseRetired"/>), so glyphs already batched keep their texture.
    /// A font loaded in an earlier window (see <see cref="WindowOpened"/>) is loaded again on first use.
    /// Main thread, window open.
    /// </summary>
    public sealed class CjkTextFont : IDisposable
    {
        /// <summary>Punctuation and words of the app's own messages, loaded from the start.</summary>
        public const string BaseText = "，。：；！？、（）《》“”‘’…—·确定取消打开关闭文件路径图片网页声音无没有找到请输入选择";

        static readonly List<(Font font, int epoch)> retired = new List<(Font, int)>();
        static int windowEpoch;

        readonly int pixelSize;
        readonly HashSet<int> loaded = new HashSet<int>();
        Font font;
        bool owned;
        int fontEpoch = -1;

        public CjkTextFont(int pixelSize, string initialText = null)
        {
            this.pixelSize = pixelSize;
            loaded.UnionWith(CjkFont.CodepointsOf(BaseText));
            loaded.UnionWith(CjkFont.CodepointsOf(initialText));
            Reload();
        }

        /// <summary>
        /// Tells every text font that a new window (a new GL context) is open: fonts of the closed window are
        /// forgotten, not unloaded. The desktop loop calls it; code that opens a window itself may too.
        /// </summary>
        public static void WindowOpened()
        {
            windowEpoch++;
            retired.Clear();
        }

        public Font Font
        {
            get
            {
                if (fontEpoch != windowEpoch) { owned = false; Reload(); }
                return font;
            }
        }

        public int PixelSize => pixelSize;
        /// <summary>False when the Chinese font could not be loaded and raylib's own font is used.</summary>
        public bool IsCjk => owned;

        /// <summary>Makes sure every code point of <paramref name="text"/> is loaded.</summary>
        public void Ensure(string text) => Ensure(new[] { text });

        /// <summary>Makes sure every code point of the texts is loaded, reloading the font at most once.</summary>
        public void Ensure(IEnumerable<string> texts)
        {
            bool grown = fontEpoch != windowEpoch;
            if (grown) owned = false;
            foreach (var text in texts)
                foreach (var c in CjkFont.CodepointsOf(text))
                    if (c > 126 && loaded.Add(c)) grown = true;
            if (grown) Reload();
        }

        public void Draw(string text, Vector2 position, float size, Color color)
        {
            Ensure(text);
            Raylib.DrawTextEx(font, text, position, size, 0, color);
        }

        public Vector2 Measure(string text, float size)
        {
            Ensure(text);
            return Raylib.MeasureTextEx(font, text, size, 0);
        }

        void Reload()
        {
            var next = CjkFont.Load(pixelSize, loaded, out bool ok);
            if (owned) retired.Add((font, fontEpoch));
            font = next;
            owned = ok;
            fontEpoch = windowEpoch;
        }

        /// <summary>Unloads the fonts replaced while drawing (main thread, after the frame's drawing).</summary>
        public static void ReleaseRetired()
        {
            foreach (var (f, epoch) in retired)
                if (epoch == windowEpoch) Raylib.UnloadFont(f);
            retired.Clear();
        }

        public void Dispose()
        {
            if (owned) retired.Add((font, fontEpoch));
            owned = false;
            font = default;
            fontEpoch = -1;
        }
    }
}
