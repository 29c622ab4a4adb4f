using Quorin.Core;
using Quorin.Keyboard;
using Quorin.Library;
using Quorin.Player;
using Quorin.Tests.KeyboardScreens;
using Quorin.Tests.PlayerLoadAndClock;
using Quorin.Tests.ScoreContainers;

namespace Quorin.Tests.UserFiles
{
    /// <summary>
    /// A save cut short by a crash (after the write, before the move) leaves its hidden temporary file beside
    /// the target. The lists of the user's folders never show such a file, and the next save of that file
    /// takes it away.
    /// </summary>
    [Collection("static state")]
    public class LeftoverTests
    {
        /// <summary>A listed folder: the file the app saves there, how it saves it, and what its list shows.</summary>
        sealed record Row(Func<ScreenRig, string> Target, Action<ScreenRig> Save, Func<ScreenRig, IEnumerable<string>> Listed);

        static readonly Dictionary<string, Row> rows = new Dictionary<string, Row>
        {
            ["presets"] = new Row(_ => Path.Combine(PresetFile.Folder, "练习"),
                _ => PresetFile.Save(PresetFile.Folder, "练习", "preset"),
                _ => PresetFile.List(PresetFile.Folder).Select(p => p.path)),
            ["rhythm files"] = new Row(rig => rig.Style.rhythmPath,
                rig => rig.Style.JiaZaiRT(new byte[] { 1, 2, 3, 4 }),
                rig => { rig.Style.OpenBeidi(); return rig.Style.rhythmPaths; }),
            ["local scores"] = new Row(_ => Path.Combine(ScenePublicVar.bendipath, "练习曲" + ScoreFileStore.Extension),
                _ => PackageFixtures.KeepScore("练习曲.pianoStaff", PackageFixtures.FakeOve()),
                _ => { var local = new Bendiqupu(); local.GetLocalMusicFile(); return local.musicNameList; }),
        };

        public static IEnumerable<object[]> Names() => rows.Keys.Select(k => new object[] { k });

        [Theory]
        [MemberData(nameof(Names))]
        public void A_crashed_save_is_not_listed_and_the_next_save_removes_it(string name)
        {
            var row = rows[name];
            using var rig = new ScreenRig();
            var target = Path.GetFullPath(row.Target(rig));
            row.Save(rig);
            var crashed = UserFile.TemporaryPath(target);
            File.WriteAllBytes(crashed, new byte[] { 9 });
            File.SetLastWriteTimeUtc(crashed, DateTime.UtcNow.AddDays(-1));

            Assert.Equal(new[] { target }, row.Listed(rig).Select(Path.GetFullPath));
            row.Save(rig);
            Assert.False(File.Exists(crashed), "the crashed save's temporary file is still there");
            Assert.Equal(new[] { target }, row.Listed(rig).Select(Path.GetFullPath));
        }
    }
}
