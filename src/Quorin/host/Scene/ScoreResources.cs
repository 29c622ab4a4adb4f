using Raylib_cs;

namespace Quorin.Host.Scene
{
    /// <summary>
    /// The templates of the drawn score: a glyph sprite at "Sprite/Sprite_" + glyph name for every glyph of
    /// the atlas, and the text template "font". All lie on the score layer.
    /// </summary>
    public static class ScoreResources
    {
        public const string SpriteDir = "Sprite/Sprite_";
        public const string FontTemplate = "font";

        static ScoreResources() { }

        /// <summary>Adds the score's template makers to the resources (done when the resources start).</summary>
        public static void Install() => Resources.AddProvider(Make);

        static SceneObject Make(string path)
        {
            if (path == FontTemplate)
            {
                var t = Resources.NewTemplate("font");
                t.layer = Layers.Score;
                t.renderer = new TextMesh { color = Color.Black, sortingOrder = 2 };
                return t;
            }
            if (!path.StartsWith(SpriteDir, StringComparison.Ordinal)) return null;
            var glyph = GlyphAtlas.Current?.Get(path.Substring(SpriteDir.Length));
            if (glyph == null) return null;
            var s = Resources.NewTemplate("Sprite_" + glyph.name);
            s.layer = Layers.Score;
            s.renderer = new SpriteRenderer { glyph = glyph, color = Color.White, sortingOrder = 1 };
            return s;
        }
    }
}
