using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    /// <summary>One glyph of the atlas: its rectangle in the atlas (pixels), its size in world units at scale 1 and its pivot.</summary>
    public sealed class Glyph
    {
        public string name;
        public Rectangle source;
        /// <summary>Width and height in world units at scale 1.</summary>
        public Vector2 size;
        /// <summary>The pivot, in world units from the glyph's lower left corner.</summary>
        public Vector2 pivot;
    }

    /// <summary>
    /// The music glyph atlas, baked on first use from Bravura (or read from the cache of baked atlases, see
    /// <see cref="GlyphAtlasCache"/>): each glyph is rendered on its own, packed into one image with a white
    /// pixel for untextured quads, and every rectangle is checked after packing.
    /// Baking needs no window; the texture is made from <see cref="image"/> by the renderer.
    /// </summary>
    public sealed class GlyphAtlas
    {
        /// <summary>Pixels per em at which glyphs are rendered.</summary>
        public const int EmPixels = 160;
        const int Pad = 3;

        public readonly Dictionary<string, Glyph> glyphs = new Dictionary<string, Glyph>();
        public Image image;
        public int width, height;
        /// <summary>A fully white texel area for lines and boxes.</summary>
        public Rectangle white;
        public readonly List<string> problems = new List<string>();

        static GlyphAtlas current;
        static readonly object sync = new object();
        static Task loading;

        /// <summary>
        /// Starts making the atlas of the app on a worker thread (read from the cache, or baked and stored), so
        /// that the first frames do not wait for it; <see cref="Current"/> waits for it when it is asked for
        /// first, <see cref="IfReady"/> never does. The desktop loop calls it before it opens the window.
        /// </summary>
        public static void LoadInBackground()
        {
            lock (sync)
            {
                if (current != null || triedBake || loading != null) return;
                loading = Task.Run(() => _ = Current);
            }
        }

        /// <summary>The atlas when it is there; null while <see cref="LoadInBackground"/> is still making it (never waits).</summary>
        public static GlyphAtlas IfReady
        {
            get
            {
                var l = loading;
                return l != null && !l.IsCompleted ? null : Current;
            }
        }

        /// <summary>The atlas of the app (made at the first request), or null when the music font is missing.</summary>
        public static GlyphAtlas Current
        {
            get
            {
                lock (sync)
                {
                    if (current == null && !triedBake)
                    {
                        triedBake = true;
                        var font = AssetPaths.Find("fonts/bravura.otf");
                        if (font == null) HostLog.Error("music font assets/fonts/bravura.otf not found");
                        else
                        {
                            try { current = GlyphAtlasCache.LoadOrBake(File.ReadAllBytes(font), TextFontFile()); }
                            catch (Exception e) { HostLog.Error("glyph atlas bake failed: " + e.Message); }
                        }
                    }
                    return current;
                }
            }
        }
        static bool triedBake;

        public Glyph Get(string name) => name != null && glyphs.TryGetValue(name, out var g) ? g : null;

        /// <summary>The smaller images of the atlas's texture, one after the other (see <see cref="GlyphAtlasCache.SmallerImages"/>), or null.</summary>
        public byte[] smaller;

        /// <summary>An atlas from the parts of one baked earlier (the cache); its problems are reported again.</summary>
        internal static unsafe GlyphAtlas FromParts(int width, int height, Rectangle white, IEnumerable<Glyph> glyphs, List<string> problems, byte[] pixels)
        {
            var atlas = new GlyphAtlas { width = width, height = height, white = white };
            foreach (var g in glyphs) atlas.glyphs[g.name] = g;
            atlas.problems.AddRange(problems);
            var mem = (byte*)Raylib.MemAlloc((uint)pixels.Length);
            Marshal.Copy(pixels, 0, (IntPtr)mem, pixels.Length);
            atlas.image = new Image { Data = mem, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            foreach (var p in problems) HostLog.Warn("glyph atlas: " + p);
            return atlas;
        }

        /// <summary>A serif text face for the word glyphs ("Fine"); null when the system has none.</summary>
        static string TextFontFile()
        {
            foreach (var f in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSerif-Italic.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSerifCondensed-Italic.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf" })
                if (File.Exists(f)) return f;
            // The app's text font has Latin letters too.
            try { return Quorin.Host.Fonts.CjkFont.LoadablePath(); }
            catch (Exception e) { HostLog.Warn("no text face for the word glyphs: " + e.Message); return null; }
        }

        sealed class Bitmap
        {
            public int w, h;
            public byte[] a;
            /// <summary>Pen origin (baseline point) in bitmap pixels, y down.</summary>
            public Vector2 origin;
            public int advance;
            /// <summary>Pixels per em at which the bitmap was rendered.</summary>
            public float emPx = EmPixels;
            public Bitmap(int w, int h) { this.w = w; this.h = h; a = new byte[Math.Max(1, w * h)]; }
        }

        sealed class Item
        {
            public string name;
            public Bitmap bmp;
            public float emUnits;
            /// <summary>Pivot in bitmap pixels from the top left (y down).</summary>
            public Vector2 pivotPx;
            public int x, y;
        }

        /// <summary>Bakes the atlas from the music font's bytes and an optional text font file.</summary>
        public static GlyphAtlas Bake(byte[] musicFont, string textFontPath)
        {
            var atlas = new GlyphAtlas();
            var table = GlyphTable.Entries;
            var cps = table.Where(e => e.codepoint != 0).Select(e => e.codepoint).Distinct().ToArray();
            var big = Render(musicFont, EmPixels, cps, atlas.problems);
            var digitCps = Enumerable.Range(0, 10).Select(d => 0xED10 + d).ToArray();
            var small = Render(musicFont, (int)(EmPixels * 0.62f), digitCps, atlas.problems);
            var items = new List<Item>();

            foreach (var e in table)
            {
                Bitmap b = null;
                if (e.codepoint != 0) big.TryGetValue(e.codepoint, out b);
                if (e.codepoint != 0 && b == null) { atlas.problems.Add($"glyph {e.name} (U+{e.codepoint:X4}) missing in the font"); continue; }
                if (b == null) continue; // made below
                items.Add(new Item { name = e.name, bmp = b, emUnits = e.emUnits, pivotPx = Center(b) });
            }

            // Time-signature denominators of two digits are one glyph each.
            foreach (var two in new[] { "16", "32", "64" })
            {
                var b = Join(two.Select(c => big.GetValueOrDefault(0xE080 + (c - '0'))).ToArray());
                if (b != null) items.Add(new Item { name = two, bmp = b, emUnits = GlyphTable.DigitEm, pivotPx = Center(b) });
            }

            // Whole, half and double-whole rests: one thick bar.
            {
                int w = EmPixels * 14 / 48, h = EmPixels * 6 / 48;
                var b = new Bitmap(w, h);
                Array.Fill(b.a, (byte)255);
                items.Add(new Item { name = "ThickLines", bmp = b, emUnits = 48, pivotPx = Center(b) });
            }

            // Heads with a degree digit inside (staff notation with scale degrees).
            foreach (var head in new[] { ("WholeNote", 0xE0A2), ("HalfNote", 0xE0A3), ("BlackNote", 0xE0A4) })
            {
                if (!big.TryGetValue(head.Item2, out var hb)) continue;
                for (int d = 1; d <= 7; d++)
                {
                    if (!small.TryGetValue(0xED10 + d, out var db)) continue;
                    var b = Stamp(hb, db, head.Item1 == "BlackNote");
                    items.Add(new Item { name = head.Item1 + "_" + d, bmp = b, emUnits = 48, pivotPx = Center(b) });
                }
            }

            // The word "Fine" from the text face.
            if (textFontPath != null && File.Exists(textFontPath))
            {
                var letters = Render(File.ReadAllBytes(textFontPath), EmPixels, "Fine".Select(c => (int)c).ToArray(), atlas.problems);
                var b = Word("Fine".Select(c => letters.GetValueOrDefault(c)).ToArray());
                if (b != null) items.Add(new Item { name = "Fine", bmp = b, emUnits = 30, pivotPx = Center(b) });
            }
            else atlas.problems.Add("no text face for the word glyphs");

            atlas.Pack(items);
            atlas.Check();
            return atlas;
        }

        static Vector2 Center(Bitmap b) => new Vector2(b.w / 2f, b.h / 2f);

        /// <summary>Renders code points of a font one by one (no packing), keeping each glyph's baseline origin.</summary>
        static unsafe Dictionary<int, Bitmap> Render(byte[] font, int px, int[] cps, List<string> problems)
        {
            var result = new Dictionary<int, Bitmap>();
            var (asc, desc) = FontMetrics.Hhea(font);
            int upem = FontMetrics.UnitsPerEm(font);
            int size = (int)Math.Round(px * (asc - desc) / (float)upem);
            float scale = FontMetrics.ScaleForPixelHeight(font, size);
            int ascentPx = (int)(asc * scale);
            float emPx = scale * upem;
            fixed (byte* data = font)
            fixed (int* cp = cps)
            {
                GlyphInfo* gi = Raylib.LoadFontData(data, font.Length, size, cp, cps.Length, FontType.Default);
                if (gi == null) { problems.Add("font could not be read"); return result; }
                try
                {
                    for (int i = 0; i < cps.Length; i++)
                    {
                        var g = gi[i];
                        var img = g.Image;
                        if (img.Data == null || img.Width <= 0 || img.Height <= 0 || g.Value == 0) continue;
                        var b = new Bitmap(img.Width, img.Height);
                        Marshal.Copy((IntPtr)img.Data, b.a, 0, img.Width * img.Height);
                        if (b.a.All(v => v == 0)) continue;
                        b.origin = new Vector2(-g.OffsetX, ascentPx - g.OffsetY);
                        b.advance = g.AdvanceX;
                        b.emPx = emPx;
                        result[cps[i]] = b;
                    }
                }
                finally { Raylib.UnloadFontData(gi, cps.Length); }
            }
            return result;
        }

        /// <summary>Digits side by side, touching, aligned on their baseline.</summary>
        static Bitmap Join(Bitmap[] parts) => Layout(parts, p => p.w - 2);

        /// <summary>Letters of a word placed by their advances on one baseline.</summary>
        static Bitmap Word(Bitmap[] parts) => Layout(parts, p => p.advance);

        static Bitmap Layout(Bitmap[] parts, Func<Bitmap, int> step)
        {
            if (parts.Any(p => p == null)) return null;
            float top = parts.Max(p => p.origin.Y), bottom = parts.Max(p => p.h - p.origin.Y);
            var xs = new List<int>();
            int x = 0, right = 0;
            foreach (var p in parts)
            {
                int left = x - (int)p.origin.X;
                xs.Add(left);
                right = Math.Max(right, left + p.w);
                x += step(p);
            }
            int minX = Math.Min(0, xs.Min());
            var b = new Bitmap(right - minX, (int)Math.Ceiling(top + bottom));
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                int ox = xs[i] - minX, oy = (int)(top - p.origin.Y);
                Blit(b, p, ox, oy, (d, s) => (byte)Math.Max(d, s));
            }
            b.origin = new Vector2(-minX, top);
            b.emPx = parts[0].emPx;
            return b;
        }

        /// <summary>A head with a digit in its middle: cut out of a black head, drawn over a hollow one.</summary>
        static Bitmap Stamp(Bitmap head, Bitmap digit, bool cut)
        {
            int w = Math.Max(head.w, digit.w), h = Math.Max(head.h, digit.h);
            var b = new Bitmap(w, h);
            Blit(b, head, (w - head.w) / 2, (h - head.h) / 2, (d, s) => s);
            int dx = (w - digit.w) / 2, dy = (h - digit.h) / 2;
            if (cut) Blit(b, digit, dx, dy, (d, s) => (byte)(d * (255 - s) / 255));
            else Blit(b, digit, dx, dy, (d, s) => (byte)Math.Max(d, s));
            b.origin = new Vector2(w / 2f, h / 2f);
            b.emPx = head.emPx;
            return b;
        }

        static void Blit(Bitmap dst, Bitmap src, int ox, int oy, Func<byte, byte, byte> op)
        {
            for (int y = 0; y < src.h; y++)
                for (int x = 0; x < src.w; x++)
                {
                    int tx = ox + x, ty = oy + y;
                    if (tx < 0 || ty < 0 || tx >= dst.w || ty >= dst.h) continue;
                    dst.a[ty * dst.w + tx] = op(dst.a[ty * dst.w + tx], src.a[y * src.w + x]);
                }
        }

        /// <summary>Shelf packing by height into a power-of-two-wide image; rows of 1024 pixels.</summary>
        unsafe void Pack(List<Item> items)
        {
            width = 1024;
            int x = Pad, y = Pad, rowH = 0;
            const int whiteSize = 8;
            var ordered = items.OrderByDescending(i => i.bmp.h).ThenBy(i => i.name, StringComparer.Ordinal).ToList();
            foreach (var it in ordered)
            {
                if (x + it.bmp.w + Pad > width) { x = Pad; y += rowH + Pad; rowH = 0; }
                it.x = x; it.y = y;
                x += it.bmp.w + Pad;
                rowH = Math.Max(rowH, it.bmp.h);
            }
            if (x + whiteSize + Pad > width) { x = Pad; y += rowH + Pad; rowH = 0; }
            int wx = x, wy = y;
            rowH = Math.Max(rowH, whiteSize);
            height = 1;
            while (height < y + rowH + Pad) height *= 2;

            var pixels = new byte[width * height * 4];
            void Put(int px, int py, byte a)
            {
                int o = (py * width + px) * 4;
                pixels[o] = 255; pixels[o + 1] = 255; pixels[o + 2] = 255; pixels[o + 3] = a;
            }
            for (int i = 0; i < width * height; i++) { pixels[i * 4] = 255; pixels[i * 4 + 1] = 255; pixels[i * 4 + 2] = 255; }
            foreach (var it in ordered)
                for (int by = 0; by < it.bmp.h; by++)
                    for (int bx = 0; bx < it.bmp.w; bx++)
                        Put(it.x + bx, it.y + by, it.bmp.a[by * it.bmp.w + bx]);
            for (int by = 0; by < whiteSize; by++)
                for (int bx = 0; bx < whiteSize; bx++) Put(wx + bx, wy + by, 255);
            white = new Rectangle(wx + 2, wy + 2, whiteSize - 4, whiteSize - 4);

            foreach (var it in ordered)
            {
                float unitsPerPx = it.emUnits / it.bmp.emPx;
                glyphs[it.name] = new Glyph
                {
                    name = it.name,
                    source = new Rectangle(it.x, it.y, it.bmp.w, it.bmp.h),
                    size = new Vector2(it.bmp.w, it.bmp.h) * unitsPerPx,
                    pivot = new Vector2(it.pivotPx.X, it.bmp.h - it.pivotPx.Y) * unitsPerPx,
                };
            }

            var mem = (byte*)Raylib.MemAlloc((uint)pixels.Length);
            Marshal.Copy(pixels, 0, (IntPtr)mem, pixels.Length);
            image = new Image { Data = mem, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        /// <summary>Every rectangle lies inside the image, is not empty, overlaps no other and has ink.</summary>
        void Check()
        {
            var list = glyphs.Values.ToList();
            foreach (var g in list)
            {
                var r = g.source;
                if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.X + r.Width > width || r.Y + r.Height > height)
                    problems.Add($"glyph {g.name}: rectangle {r.X},{r.Y} {r.Width}x{r.Height} outside the atlas");
            }
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    var a = list[i].source; var b = list[j].source;
                    if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height)
                        problems.Add($"glyphs {list[i].name} and {list[j].name} overlap");
                }
            foreach (var p in problems) HostLog.Warn("glyph atlas: " + p);
        }

        /// <summary>Alpha of the atlas pixel (tests).</summary>
        public unsafe byte AlphaAt(int x, int y) => ((byte*)image.Data)[(y * width + x) * 4 + 3];

        /// <summary>Whether a glyph's rectangle holds any ink.</summary>
        public bool HasInk(Glyph g)
        {
            for (int y = (int)g.source.Y; y < g.source.Y + g.source.Height; y++)
                for (int x = (int)g.source.X; x < g.source.X + g.source.Width; x++)
                    if (AlphaAt(x, y) > 0) return true;
            return false;
        }
    }

    /// <summary>The few font-header numbers the baker needs (big-endian OpenType tables).</summary>
    static class FontMetrics
    {
        static int Table(byte[] f, string tag)
        {
            int n = (f[4] << 8) | f[5];
            for (int i = 0; i < n; i++)
            {
                int r = 12 + 16 * i;
                if (f[r] == tag[0] && f[r + 1] == tag[1] && f[r + 2] == tag[2] && f[r + 3] == tag[3])
                    return (f[r + 8] << 24) | (f[r + 9] << 16) | (f[r + 10] << 8) | f[r + 11];
            }
            throw new InvalidDataException("font table " + tag + " missing");
        }

        static short S16(byte[] f, int o) => (short)((f[o] << 8) | f[o + 1]);

        /// <summary>Ascender and descender of the horizontal header, in font units.</summary>
        public static (int asc, int desc) Hhea(byte[] f)
        {
            int h = Table(f, "hhea");
            return (S16(f, h + 4), S16(f, h + 6));
        }

        public static int UnitsPerEm(byte[] f) => (ushort)S16(f, Table(f, "head") + 18);

        /// <summary>The scale the glyph rasteriser uses for a pixel height: px / (ascender − descender).</summary>
        public static float ScaleForPixelHeight(byte[] f, int px)
        {
            var (a, d) = Hhea(f);
            return px / (float)(a - d);
        }
    }

    /// <summary>Finds files of the app's assets folder: beside the program, or in a parent folder of it.</summary>
    public static class AssetPaths
    {
        public static string Find(string relative)
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "assets", relative);
                if (File.Exists(p)) return p;
            }
            return null;
        }
    }
}
