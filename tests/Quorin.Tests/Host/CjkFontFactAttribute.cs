using Quorin.Host.Fonts;

namespace Quorin.Tests.Host
{
    /// <summary>A test of the system's CJK font: skipped when none is installed (fonts-wqy-microhei), when it
    /// asks for a font collection and the font found is none, or when it opens a window and none can open.</summary>
    public sealed class CjkFontFactAttribute : FactAttribute
    {
        public CjkFontFactAttribute(bool collection = false, bool window = false)
        {
            var found = CjkFont.Find();
            if (found == null) Skip = "no CJK font installed (fonts-wqy-microhei; ./test.sh installs it)";
            else if (collection && !FontCollection.IsCollection(File.ReadAllBytes(found.Value.file).AsSpan(0, 12)))
                Skip = found.Value.file + " is not a font collection";
            else if (window) Skip = WindowTest.SkipReason();
        }
    }
}
