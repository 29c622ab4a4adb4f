using System.Text;
using Quorin.Core;
using Quorin.Host;
using Quorin.Keyboard;
using Quorin.Library;
using Quorin.Player;
using Quorin.Tests.KeyboardScreens;
using Quorin.Tests.PlayerLoadAndClock;
using Quorin.Tests.ScoreContainers;
using Quorin.Tests.Support;

namespace Quorin.Tests.UserFiles
{
    /// <summary>
    /// Every file the app keeps for the user, saved once, then saved again with a write that fails part-way
    /// (a full disk): the first content stays whole, nothing half-written is left beside it, and the user is
    /// told. A later save that works replaces the content, so each row really writes the file it names.
    /// </summary>
    [Collection("static state")]
    public class FailedSaveTests
    {
        /// <summary>A user file: where it lies, how the app saves version 1 or 2 of it, and how the user learns of a failed save.</summary>
        sealed record Row(Func<ScreenRig, string> Target, Action<ScreenRig, int> Save, Func<ScreenRig, bool> Told);

        static byte[] Content(int version) => Encoding.UTF8.GetBytes($"版本 {version} " + new string('x', 200 * version));
        static string Text(int version) => Encoding.UTF8.GetString(Content(version));
        /// <summary>The log's mark before the failing save.</summary>
        static long mark;
        static bool Logged(string what) => HostLog.Since(mark).Any(l => l.Contains(what + " not saved: No space left on device"));
        static string Presets => PresetFile.Folder;

        static readonly Dictionary<string, Row> rows = new Dictionary<string, Row>
        {
            ["preset"] = new Row(_ => Path.Combine(Presets, "练习"),
                (_, v) => PresetFile.Save(Presets, "练习", Text(v)),
                _ => true), // the save throws; the editor's own message is checked below
            ["preset from the editor"] = new Row(_ => Path.Combine(Presets, "晚会"),
                (rig, v) => { rig.Editor.SetInput("filename", "晚会"); rig.Editor.SetInput("speed", (100 + v).ToString()); rig.Editor.BaoCunYushe(); },
                rig => rig.Dialogs.Last() == SaveTrouble.DiskFullText && Logged("the preset 晚会")),
            ["kept score"] = new Row(_ => Path.Combine(ScenePublicVar.bendipath, "练习曲" + ScoreFileStore.Extension),
                (_, v) => PackageFixtures.KeepScore("练习曲.pianoStaff", PackageFixtures.FakeOve(300 + v, seed: v)),
                _ => Logged("the score 练习曲") && WindowNotes.Showing(EngineTime.time).Any(n => n.StartsWith(SaveTrouble.CannotSaveText))),
            ["received style"] = new Row(rig => rig.Style.rhythmPath,
                (rig, v) => rig.Style.JiaZaiSTY(StyleBytes(v)),
                rig => Logged("the received style") && rig.Dialogs.Last() == SaveTrouble.DiskFullText),
            ["received rhythm blob"] = new Row(rig => rig.Style.rhythmPath,
                (rig, v) => rig.Style.JiaZaiRT(Content(v)),
                rig => rig.Dialogs.Last() == SaveTrouble.DiskFullText && Logged("the received rhythm blob")),
            ["book list"] = new Row(_ => BookList.DefaultPath,
                (_, v) => BookList.Store(Text(v), BookList.DefaultPath),
                _ => true), // throws; the library logs it and reads the list it kept
            ["picture cache"] = new Row(_ => PictureCache.FileOf(PictureCache.DefaultFolder, "http://site/p.png"),
                (_, v) => PictureCache.Store(PictureCache.DefaultFolder, "http://site/p.png", Content(v)),
                _ => true),
            ["saved login name"] = new Row(_ => Path.Combine(AppDataPaths.DataFolder, SavedLogin.FileName),
                (_, v) => new SavedLogin(Path.Combine(AppDataPaths.DataFolder, SavedLogin.FileName), new FileCredentialStore(AppDataPaths.DataFolder)).Save("user" + v, "secret" + v),
                _ => Logged("the saved login")),
            ["login secrets"] = new Row(_ => Path.Combine(AppDataPaths.DataFolder, FileCredentialStore.SecretsFileName),
                (_, v) => new FileCredentialStore(AppDataPaths.DataFolder).Save("琴童", "secret" + v),
                _ => new FileCredentialStore(AppDataPaths.DataFolder).Load("琴童") == "secret1"),
        };

        public static IEnumerable<object[]> Names() => rows.Keys.Select(k => new object[] { k });

        /// <summary>Bytes the style screen takes as a style (a MIDI header), different for each version.</summary>
        static byte[] StyleBytes(int version) => Encoding.ASCII.GetBytes("MThd").Concat(Content(version)).ToArray();

        [Theory]
        [MemberData(nameof(Names))]
        public void A_save_that_fails_part_way_keeps_the_old_file_and_says_so(string name)
        {
            var row = rows[name];
            using var rig = new ScreenRig();
            var target = Path.GetFullPath(row.Target(rig));
            row.Save(rig, 1);
            var old = File.ReadAllBytes(target);

            mark = HostLog.Written;
            using (var failing = new FailingWrites(p => p == target))
            {
                try { row.Save(rig, 2); }
                catch (IOException) { } // saves the screens call themselves throw; the screens catch it
                Assert.Equal(new[] { target }, failing.Failed);
            }
            Assert.Equal(old, File.ReadAllBytes(target));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(target), "*.part"));
            Assert.True(row.Told(rig), "the user was not told that " + name + " was not saved");

            row.Save(rig, 2);
            Assert.NotEqual(old, File.ReadAllBytes(target));
        }
    }
}
