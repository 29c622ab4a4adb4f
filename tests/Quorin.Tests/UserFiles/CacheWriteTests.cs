/*
 * Runs three caches and the data folder's write check against writes that fail or find too little
 * room, using the static hooks of UserFile and the FailingWrites helper. The constructor points
 * the override variable at a new folder for each test; Dispose clears the hooks and restores the
 * variable. The rows table pairs the file each cache makes with a call that writes it and reports
 * whether the app still got its result. One theory runs each row blocked and then with room;
 * another test runs them all before a user's save.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Fonts;
using Quorin.Host.Scene;
using Quorin.Keyboard;
using Quorin.Library;
using Quorin.Tests.Host;
using Quorin.Tests.Support;

namespace Quorin.Tests.UserFiles
{
    /// <summary>
    /// The files the app keeps for itself (the baked glyph atlas, a Chinese face cut out of a collection, the
    /// library's pictures) and its check that the data folder can be written. A cache write that fails part-way,
    /// or that would take the last room of a nearly full disk, leaves neither the file nor a temporary one, and
    /// the app goes on without it; a later write with room makes the file, so each row really writes it.
    /// </summary>
    [Collection("static state")]
    public class CacheWriteTests : IDisposable
    {
        readonly string data = Path.Combine(Path.GetTempPath(), "quorin-cache-" + Guid.NewGuid().ToString("N"));
        readonly string oldData = Environment.GetEnvironmentVariable(AppDataPaths.OverrideVariable);
        static readonly byte[] Music = File.ReadAllBytes(AssetPaths.Find("fonts/bravura.otf"));
        /// <summary>
        /// 3000 bytes counting up and wrapping at 256. The picture row compares by reference, so it
        /// holds only when LoadOrFetch hands back this very array, as fetched.
        /// </summary>
        static byte[] picture = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();

        public CacheWriteTests()
        {
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, data);
            Directory.CreateDirectory(data);
            StaticState.Reset();
        }

        public void Dispose()
        {
            // The hooks are static and would otherwise still act on the tests that run next.
            UserFile.Interpose = null;
            UserFile.FreeSpaceOverride = null;
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, oldData);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }

        /// <summary>A cache: the file it makes, the write (answering whether the app still has what it needs), and whether the write kept the file.</summary>
        sealed record Row(Func<string> Target, Func<bool> WriteAndGoOn);

        /// <summary>
        /// Worked out at each use, because the data folder changes with every test.
        /// </summary>
        static string FontFolder => Path.Combine(AppDataPaths.DataFolder, "cache", "fonts");
        static string Collection => Path.Combine(AppDataPaths.DataFolder, "faces.ttc");
        const string PictureUri = "http://site/attachment/pic/1.png";

        /// <summary>
        /// Built once for all tests, so the rows hold functions rather than paths: each path is
        /// worked out only after the constructor has set that test's folder.
        /// </summary>
        static readonly Dictionary<string, Row> rows = new Dictionary<string, Row>
        {
            ["glyph atlas"] = new Row(() => GlyphAtlasCache.AtlasFile(GlyphAtlasCache.Key(Music, null)),
                () => GlyphAtlasCache.LoadOrBake(Music, null).Get("BlackNote") != null),
            ["font face cut out"] = new Row(() => Path.Combine(FontFolder, "faces-1-" + new FileInfo(Collection).Length + ".ttf"),
                () =>
                {
                    // Either outcome will do: a path to the file written, or the face's bytes in
                    // memory when it could not be kept. A null inMemory makes the comparison
                    // false.
                    var path = CjkFont.Prepare(Collection, 1, FontFolder, out var inMemory);
                    return (path != null && File.Exists(path)) || inMemory?.Length > 0;
                }),
            ["picture"] = new Row(() => PictureCache.FileOf(PictureCache.DefaultFolder, PictureUri),
                () => PictureCache.LoadOrFetch(PictureCache.DefaultFolder, PictureUri, _ => picture) == picture),
        };

        /// <summary>
        /// Three names with two settings each give six cases.
        /// </summary>
        public static IEnumerable<object[]> Cases() =>
            from name in rows.Keys from fullDisk in new[] { false, true } select new object[] { name, fullDisk };

        [Theory]
        [MemberData(nameof(Cases))]
        public void A_cache_that_cannot_be_written_leaves_nothing_and_the_app_goes_on(string name, bool nearlyFullDisk)
        {
            var row = rows[name];
            // Must come before Target(): the font row puts this file's length into the expected
            // name, and reading the length of a missing file throws.
            File.WriteAllBytes(Collection, FontCollectionTests.TinyCollection());
            var target = Path.GetFullPath(row.Target());

            bool wentOn;
            if (nearlyFullDisk)
            {
                // less free than the room kept for the user's saves
                UserFile.FreeSpaceOverride = _ => UserFile.CacheMargin - 1;
                wentOn = row.WriteAndGoOn();
                // Lifted here so that the second write below finds room.
                UserFile.FreeSpaceOverride = null;
            }
            else
            {
                // Fails writes to the target only, until the end of this block.
                using var failing = new FailingWrites(p => p == target);
                wentOn = row.WriteAndGoOn();
                // Proves the cache did try to write its file; without an attempt, the checks for
                // leftovers below would pass without testing anything.
                Assert.Equal(new[] { target }, failing.Failed);
            }
            Assert.True(wentOn, name + ": the app did not go on without its cache");
            Assert.False(File.Exists(target), name + " was written");
            // Searches subfolders too, since the caches write below the data folder and not
            // directly in it.
            Assert.Empty(Directory.GetFiles(data, "*.part", SearchOption.AllDirectories));

            // The same call again, now with nothing in its way, shows that the target path is the
            // right one and its absence above meant something.
            Assert.True(row.WriteAndGoOn());
            Assert.True(File.Exists(target), name + " is not written when there is room");
        }

        [Fact]
        public void The_write_check_removes_its_file_whether_it_succeeds_or_fails()
        {
            using (var failing = new FailingWrites(p => Path.GetFileName(p) == "write-check"))
            {
                Assert.False(UserFile.CanWrite(data, out var reason));
                Assert.Equal("No space left on device", reason);
                Assert.Single(failing.Failed);
            }
            // The folder starts empty, so any file here would be one the check left behind.
            Assert.Empty(Directory.GetFiles(data));
            Assert.True(UserFile.CanWrite(data, out _));
            Assert.Empty(Directory.GetFiles(data));
        }

        [Fact]
        public void On_a_nearly_full_disk_the_caches_leave_the_room_to_the_users_save()
        {
            File.WriteAllBytes(Collection, FontCollectionTests.TinyCollection());
            // 65,536 bytes free: too little for the caches to write, yet enough for the short
            // preset saved below.
            UserFile.FreeSpaceOverride = _ => 64 * 1024;
            foreach (var (name, row) in rows) Assert.True(row.WriteAndGoOn(), name);
            Assert.True(SaveTrouble.CheckDataFolder());
            PresetFile.Save(PresetFile.Folder, "练习", "preset");
            Assert.Equal("preset", File.ReadAllText(Path.Combine(PresetFile.Folder, "练习")));
            // Leaves out the collection this test wrote itself and the user's presets; any other
            // file would be one a cache wrote.
            Assert.DoesNotContain(Directory.GetFiles(data, "*", SearchOption.AllDirectories),
                f => f != Collection && !f.StartsWith(PresetFile.Folder));
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_new_atlas_removes_those_of_other_builds_and_the_half_written_files_of_old_ones(bool nearlyFullDisk)
        {
            Directory.CreateDirectory(GlyphAtlasCache.Folder);
            var stale = new[] { "glyphs-0123456789abcdef01234567.bin", "glyphs-0123456789abcdef01234567-abcdef012345.mips", "glyphs-0123456789abcdef01234567.bin.tmp" }
                .Select(n => Path.Combine(GlyphAtlasCache.Folder, n)).ToArray();
            foreach (var f in stale) File.WriteAllBytes(f, new byte[10]);
            if (nearlyFullDisk) UserFile.FreeSpaceOverride = _ => 64 * 1024;
            // The result is not needed, only what the call does to the folder.
            GlyphAtlasCache.LoadOrBake(Music, null);
            // Comparing the whole folder catches a stale file as well as a temporary one. With
            // room just the new atlas remains; on the nearly full disk nothing does, so the old
            // files must go even when no new one is written.
            var kept = nearlyFullDisk ? new string[0] : new[] { GlyphAtlasCache.AtlasFile(GlyphAtlasCache.Key(Music, null)) };
            Assert.Equal(kept, Directory.GetFiles(GlyphAtlasCache.Folder));
        }
    }
}
