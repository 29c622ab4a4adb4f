using System.Numerics;
using Raylib_cs;

namespace Quorin.Host.Fonts
{
    /// <summary>
    /// A Chinese font at one pixel size that grows with the texts drawn: a text with code points not yet
    /// loaded reloads the font with them added. Main thread, window open.
    /// </summary>
    public sealed class CjkTextFont : IDisposable
    {
        /// <summary>Punctuation and words of the app's own messages, loaded from the start.</summary>
        public const string BaseText = "，。：；！？、（）《》“”‘’…—·确定取消打开关闭文件路径图片网页声音无没有找到请输入选择";

        readonly int pixelSize;
        readonly HashSet<int> loaded = new HashSet<int>();
        Font font;
        bool owned;

        public CjkTextFont(int pixelSize, string initialText = null)
        {
            this.pixelSize = pixelSize;
            loaded.UnionWith(CjkFont.CodepointsOf(BaseText));
            loaded.UnionWith(CjkFont.CodepointsOf(initialText));
            Reload();
        }

        public Font Font => font;
        public int PixelSize => pixelSize;
        /// <summary>False when the Chinese font could not be loaded and raylib's own font is used.</summary>
        public bool IsCjk => owned;

        /// <summary>Makes sure every code point of <paramref name="text"/> is loaded.</summary>
        public void Ensure(string text)
        {
            bool grown = false;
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
            if (owned) Raylib.UnloadFont(font);
            font = next;
            owned = ok;
        }

        public void Dispose()
        {
            if (owned) Raylib.UnloadFont(font);
            owned = false;
            font = default;
        }
    }
}
