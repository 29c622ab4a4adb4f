/*
 * Checks that the glyph atlas comes back from its disk cache just as it was baked, that it is
 * still produced when the cache cannot be written, and that its smaller images are computed and
 * drawn properly. Each test gets its own data folder through an environment variable, so the first
 * LoadOrBake has no cached file to find. Scene and variable are shared by the process, which is
 * why they are reset before and after.
 */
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
        /// <summary>
        /// Only a name at this point; the folder does not exist until something creates it.
        /// </summary>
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
            // A test that never made the folder ends here with DirectoryNotFoundException, which
            // is an IOException and is ignored.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }

        [Fact]
        public void A_cached_atlas_is_the_baked_one_and_other_fonts_bake_again()
        {
            var baked = GlyphAtlasCache.LoadOrBake(Music, null);
            var files = Directory.GetFiles(GlyphAtlasCache.Folder);
            Assert.Single(files);
            // Same font and same folder, so this call reads the file just written. NotSame shows
            // that it built a new object instead of handing back the first.
            var cached = GlyphAtlasCache.LoadOrBake(Music, null);
            Assert.NotSame(baked, cached);
            Assert.Equal((baked.width, baked.height, baked.white), (cached.width, cached.height, cached.white));
            Assert.Equal(baked.glyphs.Keys, cached.glyphs.Keys);
            foreach (var (name, g) in baked.glyphs)
                Assert.Equal((g.source, g.size, g.pivot), (cached.glyphs[name].source, cached.glyphs[name].size, cached.glyphs[name].pivot));
            Assert.Equal(baked.problems, cached.problems);
            // Steps of 7 and 5 check about one pixel in 35, enough to show a shifted or damaged
            // image without reading all of it.
            for (int y = 0; y < baked.height; y += 7)
                for (int x = 0; x < baked.width; x += 5)
                    Assert.True(baked.AlphaAt(x, y) == cached.AlphaAt(x, y), $"pixel {x},{y}");
            // the texture's smaller images too: a first start and a later one draw the same
            Assert.NotNull(baked.smaller);
            Assert.Equal(baked.smaller, cached.smaller);

            var other = (byte[])Music.Clone();
            // Flipping one bit of the last byte must change the key, so the key has to depend on
            // the font's content and not just its length.
            other[^1] ^= 1;
            Assert.NotEqual(GlyphAtlasCache.Key(Music, null), GlyphAtlasCache.Key(other, null));
            // The second font argument counts too: a path and null give different keys for the
            // same music font.
            Assert.NotEqual(GlyphAtlasCache.Key(Music, null), GlyphAtlasCache.Key(Music, AssetPaths.Find("fonts/bravura.otf")));
        }

        [Fact]
        public void A_data_folder_that_cannot_be_written_still_gives_the_atlas()
        {
            // A plain file takes the folder's path, so no cache folder can be created under it.
            File.WriteAllText(data, "a file where the folder would be");
            try
            {
                var atlas = GlyphAtlasCache.LoadOrBake(Music, null);
                Assert.NotNull(atlas.Get("BlackNote"));
            }
            finally { File.Delete(data); }
        }

        [Fact]
        public void Each_smaller_image_is_the_rounded_mean_of_the_texels_under_it()
        {
            // 5 x 2 texels of one channel's worth (the other three 0): levels 2 x 1, then 1 x 1
            int[] alpha = { 0, 255, 10, 20, 7,
                            1, 2, 30, 40, 9 };
            // Four bytes a texel, with alpha last, which is why the levels are read back at i * 4
            // + 3.
            var rgba = alpha.SelectMany(a => new byte[] { 0, 0, 0, (byte)a }).ToArray();
            // The levels lie one after another in a single array: two texels, then one, 12 bytes
            // in all. Adding 2 before dividing by 4 rounds to nearest, so 258 / 4 = 64.5 becomes
            // 65. The 2 x 1 level has no second row, so its one row is counted twice.
            var smaller = GlyphAtlasCache.SmallerImages(rgba, 5, 2);
            var levels = Enumerable.Range(0, smaller.Length / 4).Select(i => smaller[i * 4 + 3]).ToArray();
            // (0+255+1+2+2)/4 = 65, (10+20+30+40+2)/4 = 25; the odd fifth column is left out; then (65+25+65+25+2)/4 = 45
            Assert.Equal(new byte[] { 65, 25, 45 }, levels);
            Assert.All(Enumerable.Range(0, smaller.Length).Where(i => i % 4 != 3), i => Assert.Equal(0, smaller[i]));
        }

        [WindowFact]
        public void Glyphs_drawn_far_smaller_than_baked_sample_the_smaller_images()
        {
            var atlas = GlyphAtlas.Current;
            Assert.NotNull(atlas);
            string png = Path.Combine(data, "small.png");
            // The picture is saved in the data folder, which the constructor names but does not
            // create.
            Directory.CreateDirectory(data);
            SceneShot.Capture(320, 180, png, () =>
            {
                Scene.ResetForTests();
                var cam = new SceneObject("cam") { localPosition = new Vector3(160, 90, -10) };
                var c = cam.AddComponent<Camera>();
                c.orthographicSize = 90;
                c.backgroundColor = Color.White;
                // Twelve clefs in a row from x 20 to 295, scaled from 0.1 to 0.65, so a range of
                // reductions is drawn in one shot.
                for (int i = 0; i < 12; i++)
                    new SceneObject("g") { localPosition = new Vector3(20 + 25 * i, 90, 0), localScale = new Vector3(0.1f + 0.05f * i), renderer = new SpriteRenderer { glyph = atlas.Get("TrebleClef"), color = Color.Black } };
            });
            var a = Raylib.LoadImage(png);
            try
            {
                int dark = 0, coloured = 0;
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        if (p.R < 128) dark++;
                        // Black glyphs on white may only blend to grey, so the channels must stay
                        // within 8 of each other; a wider gap means a wrong colour was sampled.
                        if (Math.Abs(p.R - p.G) > 8 || Math.Abs(p.G - p.B) > 8) coloured++;
                    }
                Assert.True(dark > 50, "the glyphs were not drawn");
                Assert.Equal(0, coloured);
            }
            finally { Raylib.UnloadImage(a); }
        }
    }
}
