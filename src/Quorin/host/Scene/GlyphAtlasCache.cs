using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Quorin.Core;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    /// <summary>
    /// The glyph atlas kept in the data folder ("cache/atlas"), so that a start does not bake it again: the
    /// baked image with its glyph table and the smaller images of its texture. The smaller images are made
    /// here, by halving each image with a 2 x 2 box filter, not by the graphics driver: a baked atlas and a
    /// cached one are the same bytes on every start, and making them costs the main thread nothing (the
    /// atlas is baked off it, see <see cref="GlyphAtlas.LoadInBackground"/>). A file is named by a hash of the
    /// music font, the text face and the app's build; anything else (a changed font, a new build) bakes again,
    /// and a new atlas removes those of other builds. The file goes through the cache write of
    /// <see cref="UserFile"/>: it is skipped on a nearly full disk, and a folder that cannot be written only
    /// means no cache.
    /// </summary>
    public static class GlyphAtlasCache
    {
        const string Magic = "QGA2";
        const string Prefix = "glyphs-";

        public static string Folder => Path.Combine(AppDataPaths.DataFolder, "cache", "atlas");

        /// <summary>The key of an atlas baked from these fonts by this build of the app.</summary>
        public static string Key(byte[] musicFont, string textFontPath)
        {
            using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            h.AppendData(musicFont);
            var text = textFontPath != null && File.Exists(textFontPath) ? new FileInfo(textFontPath) : null;
            h.AppendData(Encoding.UTF8.GetBytes($"|{text?.FullName}|{text?.Length}|{text?.LastWriteTimeUtc.Ticks}|{GlyphAtlas.EmPixels}|" +
                                                typeof(GlyphAtlas).Assembly.ManifestModule.ModuleVersionId));
            return Convert.ToHexString(h.GetHashAndReset(), 0, 12).ToLowerInvariant();
        }

        /// <summary>The cache file of the atlas of a key.</summary>
        public static string AtlasFile(string key) => Path.Combine(Folder, Prefix + key + ".bin");

        /// <summary>The atlas baked from the fonts, with its smaller images: from the cache when it holds it, else baked and stored.</summary>
        public static GlyphAtlas LoadOrBake(byte[] musicFont, string textFontPath)
        {
            string key = Key(musicFont, textFontPath);
            var cached = Read(key);
            if (cached != null) return cached;
            var atlas = GlyphAtlas.Bake(musicFont, textFontPath);
            atlas.smaller = SmallerImages(atlas);
            Store(atlas, key);
            return atlas;
        }

        static GlyphAtlas Read(string key)
        {
            try
            {
                var path = AtlasFile(key);
                if (!File.Exists(path)) return null;
                using var r = new BinaryReader(File.OpenRead(path));
                if (r.ReadString() != Magic) return null;
                int width = r.ReadInt32(), height = r.ReadInt32();
                if (width <= 0 || height <= 0 || width > 16384 || height > 16384) return null;
                var white = ReadRect(r);
                var glyphs = new List<Glyph>();
                for (int i = r.ReadInt32(); i > 0; i--)
                    glyphs.Add(new Glyph { name = r.ReadString(), source = ReadRect(r), size = ReadVector(r), pivot = ReadVector(r) });
                var problems = new List<string>();
                for (int i = r.ReadInt32(); i > 0; i--) problems.Add(r.ReadString());
                var pixels = r.ReadBytes(width * height * 4);
                if (pixels.Length != width * height * 4) return null;
                long rest = LevelBytes(width, height, Levels(width, height)) - (long)width * height * 4;
                var smaller = r.ReadBytes((int)rest);
                if (smaller.Length != rest || r.BaseStream.Position != r.BaseStream.Length) return null;
                var atlas = GlyphAtlas.FromParts(width, height, white, glyphs, problems, pixels);
                atlas.smaller = smaller;
                return atlas;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
            {
                return null;
            }
        }

        /// <summary>
        /// The file's bytes: the table, the image, then its smaller images one after the other (in a buffer
        /// made large enough at once: the image alone is megabytes).
        /// </summary>
        static unsafe MemoryStream Serialize(GlyphAtlas atlas)
        {
            long pixels = (long)atlas.width * atlas.height * 4 + atlas.smaller.Length;
            var buffer = new MemoryStream((int)(pixels + 4096 + 256L * (atlas.glyphs.Count + atlas.problems.Count)));
            using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Magic);
                w.Write(atlas.width); w.Write(atlas.height);
                WriteRect(w, atlas.white);
                w.Write(atlas.glyphs.Count);
                foreach (var g in atlas.glyphs.Values)
                {
                    w.Write(g.name); WriteRect(w, g.source);
                    w.Write(g.size.X); w.Write(g.size.Y); w.Write(g.pivot.X); w.Write(g.pivot.Y);
                }
                w.Write(atlas.problems.Count);
                foreach (var p in atlas.problems) w.Write(p);
                w.Write(new ReadOnlySpan<byte>(atlas.image.Data, atlas.width * atlas.height * 4));
                w.Write(atlas.smaller);
            }
            return buffer;
        }

        /// <summary>
        /// Stores the atlas of a key. The atlases of other builds and fonts (and the half-written files of old
        /// builds) go first: they are never read again, and on a nearly full disk their room is the user's.
        /// </summary>
        static void Store(GlyphAtlas atlas, string key)
        {
            var path = AtlasFile(key);
            try
            {
                if (Directory.Exists(Folder))
                    foreach (var file in Directory.EnumerateFiles(Folder, Prefix + "*"))
                        if (file != path) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            var bytes = Serialize(atlas);
            if (!UserFile.WriteCache(path, bytes.GetBuffer().AsSpan(0, (int)bytes.Length), out var reason))
                HostLog.Info("glyph atlas not cached: " + reason);
        }

        static Rectangle ReadRect(BinaryReader r) => new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        static Vector2 ReadVector(BinaryReader r) => new Vector2(r.ReadSingle(), r.ReadSingle());
        static void WriteRect(BinaryWriter w, Rectangle x) { w.Write(x.X); w.Write(x.Y); w.Write(x.Width); w.Write(x.Height); }

        /// <summary>
        /// The atlas's texture with its smaller images (window open, main thread): every image as the atlas
        /// holds it; an atlas without them has the driver make them.
        /// </summary>
        public static unsafe Texture2D LoadTexture(GlyphAtlas atlas)
        {
            int levels = Levels(atlas.width, atlas.height);
            long whole = LevelBytes(atlas.width, atlas.height, levels);
            long first = (long)atlas.width * atlas.height * 4;
            if (atlas.smaller != null && atlas.smaller.Length == whole - first)
            {
                var all = new byte[whole];
                new ReadOnlySpan<byte>(atlas.image.Data, (int)first).CopyTo(all);
                atlas.smaller.CopyTo(all, first);
                fixed (byte* p = all)
                {
                    uint id = Rlgl.LoadTexture(p, atlas.width, atlas.height, PixelFormat.UncompressedR8G8B8A8, levels);
                    if (id != 0)
                        return new Texture2D { Id = id, Width = atlas.width, Height = atlas.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
            }
            var tex = Raylib.LoadTextureFromImage(atlas.image);
            Raylib.GenTextureMipmaps(ref tex);
            return tex;
        }

        /// <summary>Number of images from the full size down to 1 x 1.</summary>
        static int Levels(int w, int h) => 1 + (int)Math.Floor(Math.Log2(Math.Max(w, h)));

        static long LevelBytes(int w, int h, int levels)
        {
            long n = 0;
            for (int i = 0; i < levels; i++) { n += (long)w * h * 4; w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
            return n;
        }

        /// <summary>The smaller images of the atlas's texture (see <see cref="SmallerImages(ReadOnlySpan{byte}, int, int)"/>).</summary>
        public static unsafe byte[] SmallerImages(GlyphAtlas atlas) =>
            SmallerImages(new ReadOnlySpan<byte>(atlas.image.Data, atlas.width * atlas.height * 4), atlas.width, atlas.height);

        /// <summary>
        /// Images 1 to the last of a texture of RGBA texels, one after the other: each half the size of the one
        /// before (at least 1), each texel the rounded mean of the 2 x 2 texels under it (the last row or
        /// column of an odd size taken once more at the edge).
        /// </summary>
        public static byte[] SmallerImages(ReadOnlySpan<byte> rgba, int w, int h)
        {
            int levels = Levels(w, h);
            var result = new byte[LevelBytes(w, h, levels) - (long)w * h * 4];
            var src = rgba;
            int at = 0;
            for (int level = 1; level < levels; level++)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                var dst = result.AsSpan(at, nw * nh * 4);
                for (int y = 0; y < nh; y++)
                {
                    int y0 = Math.Min(2 * y, h - 1) * w, y1 = Math.Min(2 * y + 1, h - 1) * w;
                    for (int x = 0; x < nw; x++)
                    {
                        int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                        int a = (y0 + x0) * 4, b = (y0 + x1) * 4, c = (y1 + x0) * 4, d = (y1 + x1) * 4, o = (y * nw + x) * 4;
                        for (int ch = 0; ch < 4; ch++)
                            dst[o + ch] = (byte)((src[a + ch] + src[b + ch] + src[c + ch] + src[d + ch] + 2) >> 2);
                    }
                }
                src = dst;
                at += nw * nh * 4;
                w = nw; h = nh;
            }
            return result;
        }
    }
}
