using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Quorin.Core;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    /// <summary>
    /// The glyph atlas kept in the data folder ("cache/atlas"), so that a start does not bake it again: the
    /// baked image with its glyph table, and the smaller images of its texture as the graphics driver made
    /// them (read back once, so that a cached texture samples exactly like a freshly made one). A file is
    /// named by a hash of the music font, the text face, the app's build and, for the smaller images, the
    /// driver; anything else (a changed font, a new build) bakes again. A folder that cannot be written
    /// only means no cache. Main thread.
    /// </summary>
    public static class GlyphAtlasCache
    {
        const string Magic = "QGA1";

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

        static string AtlasFile(string key) => Path.Combine(Folder, "glyphs-" + key + ".bin");

        /// <summary>The atlas baked from the fonts: from the cache when it holds it, else baked and stored.</summary>
        public static GlyphAtlas LoadOrBake(byte[] musicFont, string textFontPath)
        {
            string key = Key(musicFont, textFontPath);
            var cached = Read(key);
            if (cached != null) return cached;
            var atlas = GlyphAtlas.Bake(musicFont, textFontPath);
            atlas.cacheKey = key;
            Quietly(() => Write(atlas, AtlasFile(key)));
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
                var white = ReadRect(r);
                var glyphs = new List<Glyph>();
                for (int i = r.ReadInt32(); i > 0; i--)
                    glyphs.Add(new Glyph { name = r.ReadString(), source = ReadRect(r), size = ReadVector(r), pivot = ReadVector(r) });
                var problems = new List<string>();
                for (int i = r.ReadInt32(); i > 0; i--) problems.Add(r.ReadString());
                var pixels = r.ReadBytes(width * height * 4);
                if (pixels.Length != width * height * 4) return null;
                var atlas = GlyphAtlas.FromParts(width, height, white, glyphs, problems, pixels);
                atlas.cacheKey = key;
                return atlas;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
            {
                return null;
            }
        }

        static unsafe void Write(GlyphAtlas atlas, string path)
        {
            Directory.CreateDirectory(Folder);
            var tmp = path + ".tmp";
            using (var w = new BinaryWriter(File.Create(tmp)))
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
            }
            File.Move(tmp, path, true);
        }

        static Rectangle ReadRect(BinaryReader r) => new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        static Vector2 ReadVector(BinaryReader r) => new Vector2(r.ReadSingle(), r.ReadSingle());
        static void WriteRect(BinaryWriter w, Rectangle x) { w.Write(x.X); w.Write(x.Y); w.Write(x.Width); w.Write(x.Height); }

        /// <summary>
        /// The atlas's texture with its smaller images (window open): loaded with the driver's own smaller
        /// images from the cache when it holds them; else made by the driver and its smaller images stored.
        /// </summary>
        public static unsafe Texture2D LoadTexture(GlyphAtlas atlas)
        {
            string mips = atlas.cacheKey == null ? null : MipFile(atlas.cacheKey);
            if (mips != null && File.Exists(mips))
            {
                try
                {
                    var rest = File.ReadAllBytes(mips);
                    int levels = Levels(atlas.width, atlas.height);
                    long whole = LevelBytes(atlas.width, atlas.height, levels);
                    long first = (long)atlas.width * atlas.height * 4;
                    if (rest.Length == whole - first)
                    {
                        var all = new byte[whole];
                        new ReadOnlySpan<byte>(atlas.image.Data, (int)first).CopyTo(all);
                        rest.CopyTo(all, first);
                        fixed (byte* p = all)
                        {
                            uint id = Rlgl.LoadTexture(p, atlas.width, atlas.height, PixelFormat.UncompressedR8G8B8A8, levels);
                            if (id != 0)
                                return new Texture2D { Id = id, Width = atlas.width, Height = atlas.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                        }
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            var tex = Raylib.LoadTextureFromImage(atlas.image);
            Raylib.GenTextureMipmaps(ref tex);
            if (mips != null) Quietly(() => StoreMips(tex, mips));
            return tex;
        }

        /// <summary>Number of images from the full size down to 1 x 1, as the driver makes them.</summary>
        static int Levels(int w, int h) => 1 + (int)Math.Floor(Math.Log2(Math.Max(w, h)));

        static long LevelBytes(int w, int h, int levels)
        {
            long n = 0;
            for (int i = 0; i < levels; i++) { n += (long)w * h * 4; w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
            return n;
        }

        static string MipFile(string key)
        {
            string driver;
            try { driver = Gl.Describe(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
            if (string.IsNullOrEmpty(driver)) return null;
            var h = SHA256.HashData(Encoding.UTF8.GetBytes(driver));
            return Path.Combine(Folder, "glyphs-" + key + "-" + Convert.ToHexString(h, 0, 6).ToLowerInvariant() + ".mips");
        }

        static unsafe void StoreMips(Texture2D tex, string path)
        {
            if (tex.Mipmaps != Levels(tex.Width, tex.Height)) return;
            var bytes = new byte[LevelBytes(tex.Width, tex.Height, tex.Mipmaps) - (long)tex.Width * tex.Height * 4];
            fixed (byte* p = bytes) Gl.ReadLevels(tex.Id, tex.Width, tex.Height, tex.Mipmaps, p);
            Directory.CreateDirectory(Folder);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, true);
        }

        /// <summary>Runs a cache write; a folder that cannot be written, or no GL to read from, leaves no cache.</summary>
        static void Quietly(Action write)
        {
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
        }

        /// <summary>The few OpenGL calls raylib does not offer: the driver's name and reading back the smaller images.</summary>
        static class Gl
        {
            const string Lib = "libGL.so.1";
            const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401, PackAlignment = 0x0D05, Renderer = 0x1F01, Version = 0x1F02;

            [DllImport(Lib)] static extern IntPtr glGetString(uint name);
            [DllImport(Lib)] static extern void glBindTexture(uint target, uint texture);
            [DllImport(Lib)] static extern void glPixelStorei(uint name, int value);
            [DllImport(Lib)] static extern unsafe void glGetTexImage(uint target, int level, uint format, uint type, void* pixels);

            public static string Describe()
            {
                if (!OperatingSystem.IsLinux()) return null;
                return Marshal.PtrToStringUTF8(glGetString(Renderer)) + "|" + Marshal.PtrToStringUTF8(glGetString(Version));
            }

            /// <summary>Reads images 1 to <paramref name="levels"/> - 1 of the texture, one after the other.</summary>
            public static unsafe void ReadLevels(uint id, int w, int h, int levels, byte* into)
            {
                Rlgl.DrawRenderBatchActive();
                glBindTexture(Texture2D, id);
                glPixelStorei(PackAlignment, 1);
                for (int level = 1; level < levels; level++)
                {
                    w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
                    glGetTexImage(Texture2D, level, Rgba, UnsignedByte, into);
                    into += (long)w * h * 4;
                }
                glPixelStorei(PackAlignment, 4);
                glBindTexture(Texture2D, 0);
            }
        }
    }
}
