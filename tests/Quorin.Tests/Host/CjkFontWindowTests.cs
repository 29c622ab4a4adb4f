/*
 * Opens raylib windows to check that Chinese text gets glyphs from a CJK font. One test loads the
 * font through CjkFont, draws the text and counts dark pixels in a screen capture; the other loads
 * a font collection straight through raylib and expects CjkFont to tell that the result is not the
 * real font. raylib has one window per process, so both tests close theirs in a finally block and
 * belong to the "window" collection.
 */
using System.Numerics;
using Quorin.Host.Desktop;
using Quorin.Host.Fonts;
using Raylib_cs;

namespace Quorin.Tests.Host
{
    [Collection("window")]
    public class CjkFontWindowTests
    {
        const string Text = "中文钢琴谱";

        [WindowFact]
        public void ChineseTextIsDrawnWithRealGlyphs()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(480, 160, "cjk font");
            try
            {
                Assert.NotNull(CjkFont.LoadablePath());

                var font = CjkFont.Load(48, Text, out bool ok);
                Assert.True(ok, "the Chinese font fell back to raylib's own font");
                foreach (var c in CjkFont.CodepointsOf(Text)) Assert.True(CjkFont.HasGlyph(font, c), $"no glyph for U+{c:X4}");

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.White);
                Raylib.DrawTextEx(font, Text, new Vector2(20, 50), 48, 0, Color.Black);
                // Taken before EndDrawing, which swaps the buffers.
                var image = ScreenCapture.Capture();
                Raylib.EndDrawing();

                // Five characters at size 48 take roughly 240 pixels from x 20, inside the first
                // region; the second starts at x 300 and must stay white.
                int inText = Dark(image, 20, 40, 260, 70), outside = Dark(image, 300, 0, 180, 40);
                Raylib.UnloadImage(image);
                Raylib.UnloadFont(font);
                Assert.True(inText > 800, $"only {inText} dark pixels where the text is");
                Assert.Equal(0, outside);
            }
            finally { Raylib.CloseWindow(); }
        }

        [CjkFontFact(collection: true, window: true)]
        public void CollectionLoadedDirectlyIsRecognisedAsFallback()
        {
            var found = CjkFont.Find();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitWindow(200, 100, "ttc");
            try
            {
                var cps = CjkFont.CodepointsOf(Text).ToArray();
                var font = Raylib.LoadFontEx(found.Value.file, 32, cps, cps.Length);
                Assert.False(CjkFont.IsRealFont(font, 32, cps.Length));
            }
            finally { Raylib.CloseWindow(); Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        }

        /// <summary>
        /// Counts the pixels with red, green and blue all below 100. The region is clipped at the
        /// image's right and bottom edges, but x0 and y0 must not be negative.
        /// </summary>
        static int Dark(Image image, int x0, int y0, int w, int h)
        {
            int n = 0;
            for (int y = y0; y < y0 + h && y < image.Height; y++)
                for (int x = x0; x < x0 + w && x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R < 100 && c.G < 100 && c.B < 100) n++;
                }
            return n;
        }
    }
}
