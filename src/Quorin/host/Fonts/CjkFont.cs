using System.Diagnostics;
using Quorin.Core;
using Raylib_cs;

namespace Quorin.Host.Fonts
{
    /// <summary>
    /// The system's Chinese font: found once (setting `font`, then fontconfig, then the usual folders), cut out
    /// of a collection into a cached .ttf when needed (raylib cannot read collections; in memory when the cache
    /// cannot be written), and loaded as a raylib
    /// Font for a pixel size and a set of code points. Loading needs the window, so it runs on the main thread.
    /// </summary>
    public static class CjkFont
    {
        /// <summary>Places the Debian CJK font packages put their files, most preferred first.</summary>
        public static readonly string[] KnownFiles =
        {
            "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
            "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
            "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
            "/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc",
            "/usr/share/fonts/truetype/arphic/uming.ttc",
            "/usr/share/fonts/truetype/arphic/ukai.ttc",
            "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        };

        /// <summary>Code point every CJK font has; used to check that a load really gave CJK glyphs.</summary>
        public const int ProbeCodepoint = 0x4E2D; // 中

        static readonly object sync = new object();
        static bool searched;
        static string fontFile;
        static int faceIndex;
        static string loadablePath;
        static byte[] memoryFace;

        /// <summary>The font file found and its face index, or null when the system has no CJK font.</summary>
        public static (string file, int face)? Find()
        {
            lock (sync)
            {
                if (!searched)
                {
                    searched = true;
                    (fontFile, faceIndex) = Search();
                    if (fontFile == null) HostLog.Warn("no Chinese font found (install fonts-wqy-microhei); texts fall back to raylib's font");
                    else HostLog.Info($"Chinese font: {fontFile} face {faceIndex}");
                }
                return fontFile == null ? null : (fontFile, faceIndex);
            }
        }

        /// <summary>
        /// A .ttf/.otf path raylib can load (the face cut out into the cache when the font is a collection), or
        /// null: no font, or the cache could not be written and the face is held in memory (<see cref="FaceInMemory"/>).
        /// </summary>
        public static string LoadablePath()
        {
            lock (sync)
            {
                // a face cut into a data folder that has gone since (another data folder, a cleaned cache) is cut again
                if (loadablePath != null && !File.Exists(loadablePath)) loadablePath = null;
                if (loadablePath != null || memoryFace != null) return loadablePath;
                var found = Find();
                if (found == null) return null;
                try { loadablePath = Prepare(found.Value.file, found.Value.face, CacheFolder, out memoryFace); }
                catch (Exception e) when (e is IOException || e is InvalidDataException || e is UnauthorizedAccessException)
                {
                    HostLog.Warn($"cannot prepare the Chinese font {found.Value.file}: {e.Message}");
                }
                return loadablePath;
            }
        }

        /// <summary>
        /// Finds and prepares the Chinese font on a worker thread (cutting a face out of a collection takes a
        /// while on a first start), so that the window's first texts do not wait for it; <see cref="LoadablePath"/>
        /// waits for it when asked before it is done.
        /// </summary>
        public static void PrepareInBackground() => Task.Run(() => { _ = LoadablePath(); });

        /// <summary>True when the Chinese face is held in memory because the font cache could not be written.</summary>
        public static bool FaceInMemory
        {
            get { LoadablePath(); lock (sync) return memoryFace != null; }
        }

        public static string CacheFolder => Path.Combine(AppDataPaths.DataFolder, "cache", "fonts");

        /// <summary>
        /// The path of a loadable single font for <paramref name="file"/>: the file itself unless it is a
        /// collection, else the face cut out into <paramref name="cacheFolder"/> (reused when already there).
        /// When the cache is not written (a read-only or nearly full data folder) the face cut out is handed back in
        /// <paramref name="cutInMemory"/> and the path is null.
        /// </summary>
        public static string Prepare(string file, int face, string cacheFolder, out byte[] cutInMemory)
        {
            cutInMemory = null;
            var info = new FileInfo(file);
            using (var f = File.OpenRead(file))
            {
                var head = new byte[12];
                if (f.Read(head, 0, 12) < 12 || !FontCollection.IsCollection(head)) return file;
            }
            var name = $"{Path.GetFileNameWithoutExtension(file)}-{face}-{info.Length}.ttf";
            var target = Path.Combine(cacheFolder, name);
            if (File.Exists(target) && new FileInfo(target).Length > 0) return target;
            var cut = FontCollection.ExtractFace(File.ReadAllBytes(file), face);
            if (UserFile.WriteCache(target, cut, out var reason)) return target;
            HostLog.Warn($"the font cache is not written ({reason}); the Chinese face is cut in memory");
            cutInMemory = cut;
            return null;
        }

        static (string, int) Search()
        {
            var setting = AppSettings.Current.Get("font");
            if (!string.IsNullOrWhiteSpace(setting))
            {
                if (File.Exists(setting)) return (setting, 0);
                HostLog.Warn($"font setting {setting}: no such file");
            }
            var fromFontconfig = AskFontconfig();
            if (fromFontconfig.Item1 != null) return fromFontconfig;
            foreach (var f in KnownFiles)
                if (File.Exists(f)) return (f, 0);
            return (null, 0);
        }

        /// <summary>
        /// Chinese faces fontconfig knows, best first: sans faces of the known families before others, regular
        /// before bold, lowest face index first. fc-match alone is not used: it may answer a Latin font.
        /// </summary>
        static (string, int) AskFontconfig()
        {
            string output;
            try
            {
                var psi = new ProcessStartInfo("fc-list")
                {
                    RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                };
                psi.ArgumentList.Add(":lang=zh");
                psi.ArgumentList.Add("-f");
                psi.ArgumentList.Add("%{file}\t%{index}\t%{family}\t%{style}\n");
                using var p = Process.Start(psi);
                output = p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return (null, 0); }
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is InvalidOperationException)
            {
                return (null, 0);
            }
            var best = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('\t'))
                .Where(c => c.Length >= 2 && File.Exists(c[0]))
                .Select(c => (file: c[0], index: int.TryParse(c[1], out var i) ? i : 0,
                              family: c.Length > 2 ? c[2] : "", style: c.Length > 3 ? c[3] : ""))
                .Where(c => c.index >= 0 && c.index < 0x10000) // variable-font instances carry large indexes
                .OrderBy(c => Rank(c.family, c.file))
                .ThenBy(c => c.style.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
                .ThenBy(c => c.index)
                .ThenBy(c => c.file, StringComparer.Ordinal)
                .FirstOrDefault();
            return best.file == null ? (null, 0) : (best.file, best.index);
        }

        static int Rank(string family, string file)
        {
            string[] preferred = { "Micro Hei", "Noto Sans CJK SC", "Source Han Sans SC", "Zen Hei", "Noto Sans CJK", "Droid Sans Fallback" };
            for (int i = 0; i < preferred.Length; i++)
                if (family.Contains(preferred[i], StringComparison.OrdinalIgnoreCase) && !family.Contains("Mono", StringComparison.OrdinalIgnoreCase))
                    return i;
            return preferred.Length + (file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? 1 : 0);
        }

        /// <summary>Printable ASCII, the base of every set of code points loaded.</summary>
        public static IEnumerable<int> Ascii() => Enumerable.Range(32, 95);

        /// <summary>The distinct code points of a text (surrogate pairs joined).</summary>
        public static IEnumerable<int> CodepointsOf(string text)
        {
            if (string.IsNullOrEmpty(text)) yield break;
            for (int i = 0; i < text.Length; i++)
            {
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    yield return char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                else if (!char.IsControl(text[i])) yield return text[i];
            }
        }

        /// <summary>
        /// Loads the Chinese font at <paramref name="pixelSize"/> with the given code points (plus ASCII).
        /// Main thread, window open. Falls back to raylib's own font (and logs once) when there is no usable
        /// font or the loaded font does not hold the glyphs; <paramref name="ok"/> tells which.
        /// </summary>
        public static Font Load(int pixelSize, IEnumerable<int> codepoints, out bool ok)
        {
            ok = false;
            var path = LoadablePath();
            byte[] inMemory;
            lock (sync) inMemory = memoryFace;
            if (path == null && inMemory == null) return Raylib.GetFontDefault();
            var set = new SortedSet<int>(Ascii());
            if (codepoints != null) set.UnionWith(codepoints.Where(c => c > 0));
            var array = set.ToArray();
            var font = path != null
                ? Raylib.LoadFontEx(path, pixelSize, array, array.Length)
                : Raylib.LoadFontFromMemory(".ttf", inMemory, pixelSize, array, array.Length);
            if (!IsRealFont(font, pixelSize, array.Length))
            {
                WarnOnce($"the font {path ?? "cut in memory"} did not load its glyphs; texts fall back to raylib's font");
                if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
                return Raylib.GetFontDefault();
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ok = true;
            return font;
        }

        public static Font Load(int pixelSize, IEnumerable<int> codepoints) => Load(pixelSize, codepoints, out _);

        /// <summary>Loads the font with the code points of <paramref name="text"/> (plus ASCII).</summary>
        public static Font Load(int pixelSize, string text) => Load(pixelSize, CodepointsOf(text), out _);

        public static Font Load(int pixelSize, string text, out bool ok) => Load(pixelSize, CodepointsOf(text), out ok);

        /// <summary>True when <paramref name="font"/> is not raylib's own font and holds every code point asked for.</summary>
        public static bool IsRealFont(Font font, int pixelSize, int glyphCount)
        {
            var fallback = Raylib.GetFontDefault();
            return font.Texture.Id != 0 && font.Texture.Id != fallback.Texture.Id
                   && font.BaseSize == pixelSize && font.GlyphCount == glyphCount;
        }

        /// <summary>True when the font has a drawn (non-empty) glyph for <paramref name="codepoint"/>.</summary>
        public static unsafe bool HasGlyph(Font font, int codepoint)
        {
            if (font.Glyphs == null || font.GlyphCount <= 0) return false;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                if (font.Glyphs[i].Value != codepoint) continue;
                return font.Recs[i].Width > 0 && font.Recs[i].Height > 0;
            }
            return false;
        }

        static readonly HashSet<string> warned = new HashSet<string>();
        static void WarnOnce(string text)
        {
            lock (warned) if (!warned.Add(text)) return;
            HostLog.Warn(text);
        }

        /// <summary>Forgets the font found (tests that change the setting).</summary>
        public static void ResetForTests()
        {
            lock (sync) { searched = false; fontFile = null; loadablePath = null; memoryFace = null; faceIndex = 0; }
        }
    }
}
