using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Tests.Host;
using Raylib_cs;

namespace Quorin.Tests.SceneGraph
{
    /// <summary>The baked glyph atlas and its texture's smaller images kept in the data folder.</summary>
    [Collection("window")]
    public class GlyphAtlasCacheTests : IDisposable
    {
        readonly string data = Path.Combine(Path.GetTempPath(), "quorin-atlas-" + Guid.NewGuid().ToString("N"));
        static readonly byte[] Music = File.ReadAllBytes(AssetPaths.Find("fonts/bravura.otf"));

        public GlyphAtlasCacheTests()
        {
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, data);
            Scene.ResetForTests();
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
            Scene.ResetForTests();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }

        [Fact]
        public void A_cached_atlas_is_the_baked_one_and_other_fonts_bake_again()
        {
            var baked = GlyphAtlasCache.LoadOrBake(Music, null);
            var files = Directory.GetFiles(GlyphAtlasCache.Folder);
            Assert.Single(files);
            var cached = GlyphAtlasCache.LoadOrBake(Music, null);
            Assert.NotSame(baked, cached);
            Assert.Equal((baked.width, baked.height, baked.white), (cached.width, cached.height, cached.white));
            Assert.Equal(baked.glyphs.Keys, cached.glyphs.Keys);
            foreach (var (name, g) in baked.glyphs)
                Assert.Equal((g.source, g.size, g.pivot), (cached.glyphs[name].source, cached.glyphs[name].size, cached.glyphs[name].pivot));
            Assert.Equal(baked.problems, cached.problems);
            for (int y = 0; y < baked.height; y += 7)
                for (int x = 0; x < baked.width; x += 5)
                    Assert.True(baked.AlphaAt(x, y) == cached.AlphaAt(x, y), $"pixel {x},{y}");

            var other = (byte[])Music.Clone();
            other[^1] ^= 1;
            Assert.NotEqual(GlyphAtlasCache.Key(Music, null), GlyphAtlasCache.Key(other, null));
            Assert.NotEqual(GlyphAtlasCache.Key(Music, null), GlyphAtlasCache.Key(Music, AssetPaths.Find("fonts/bravura.otf")));
        }

        [Fact]
        public void A_data_folder_that_cannot_be_written_still_gives_the_atlas()
        {
            File.WriteAllText(data, "a file where the folder would be");
            try
            {
                var atlas = GlyphAtlasCache.LoadOrBake(Music, null);
                Assert.NotNull(atlas.Get("BlackNote"));
            }
            finally { File.Delete(data); }
        }

        [WindowFact]
        public void A_texture_from_the_cache_draws_exactly_like_one_the_driver_made()
        {
            var atlas = GlyphAtlas.Current;
            Assert.NotNull(atlas);
            string first = Path.Combine(data, "made.png"), second = Path.Combine(data, "cached.png");
            void Shot(string png) => SceneShot.Capture(320, 180, png, () =>
            {
                Scene.ResetForTests();
                var cam = new SceneObject("cam") { localPosition = new Vector3(160, 90, -10) };
                var c = cam.AddComponent<Camera>();
                c.orthographicSize = 90;
                c.backgroundColor = Color.White;
                // glyphs drawn far smaller than baked: the texture's smaller images are sampled
                for (int i = 0; i < 12; i++)
                    new SceneObject("g") { localPosition = new Vector3(20 + 25 * i, 90, 0), localScale = new Vector3(0.1f + 0.05f * i), renderer = new SpriteRenderer { glyph = atlas.Get("TrebleClef"), color = Color.Black } };
            });
            Directory.CreateDirectory(data);
            Shot(first);
            Assert.Single(Directory.GetFiles(GlyphAtlasCache.Folder, "*.mips"));
            Shot(second);
            var a = Raylib.LoadImage(first);
            var b = Raylib.LoadImage(second);
            try
            {
                int dark = 0;
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y); var q = Raylib.GetImageColor(b, x, y);
                        Assert.True(p.R == q.R && p.G == q.G && p.B == q.B, $"pixel {x},{y}: {p.R},{p.G},{p.B} against {q.R},{q.G},{q.B}");
                        if (p.R < 128) dark++;
                    }
                Assert.True(dark > 50, "the glyphs were not drawn");
            }
            finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
        }
    }
}
