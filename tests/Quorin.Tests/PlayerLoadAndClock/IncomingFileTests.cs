/*
 * Checks what becomes of bytes that reach the player: which opener they are routed to, which
 * message the user sees, and what is left in static state, in the log and on disk. Tests that need
 * a player make a fresh PlayerTestBed, pass bytes in through RicvData, ReceiveFile, PaserData or
 * DataLoad, then read the recording host's dialogs, ScenePublicVar and HostLog. RicvData and
 * ReceiveFile act only after a delay, so their tests must advance EngineTime and call Update
 * before looking. The constructor points the score folder at a temporary path and swaps two
 * dispatch delegates for recorders, and Dispose puts the saved values back.
 */
using System.Text;
using Quorin.Core;
using Quorin.Host;
using Quorin.Player;

using Quorin.Tests.ScoreContainers;

namespace Quorin.Tests.PlayerLoadAndClock
{
    /// <summary>
    /// xUnit runs the classes of one collection one after another. That is needed here because the
    /// tests write process-wide fields such as EngineTime.time and ScenePublicVar.bendipath, which
    /// parallel tests would overwrite for each other.
    /// </summary>
    [Collection("static state")]
    public class IncomingFileTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test case, so the Guid gives each case its own
        /// folder. Nothing here creates it up front, which is why later checks ask Directory.Exists
        /// first.
        /// </summary>
        readonly string folder = Path.Combine(Path.GetTempPath(), "quorin-scores-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Field initialisers run before the constructor body, so these fields hold the values from
        /// before the redirect.
        /// </summary>
        readonly string savedPath = ScenePublicVar.bendipath;
        readonly Action<byte[]> savedStyle = IncomingFileDispatch.OpenStyleFile, savedRhythm = IncomingFileDispatch.OpenRhythmBlob;
        /// <summary>
        /// The stubbed openers add their name here, so an empty list means that neither opener was
        /// called.
        /// </summary>
        readonly List<string> routed = new List<string>();

        public IncomingFileTests()
        {
            ScenePublicVar.bendipath = folder;
            // The recorders ignore the bytes. The tests ask only which opener was reached, and
            // when.
            IncomingFileDispatch.OpenStyleFile = b => routed.Add("style");
            IncomingFileDispatch.OpenRhythmBlob = b => routed.Add("rhythm");
        }

        /// <summary>
        /// Runs after each case, also after a failed one. The statics are restored before the
        /// folder is deleted, so a delete that throws cannot leave them redirected.
        /// </summary>
        public void Dispose()
        {
            ScenePublicVar.bendipath = savedPath;
            IncomingFileDispatch.OpenStyleFile = savedStyle;
            IncomingFileDispatch.OpenRhythmBlob = savedRhythm;
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }

        /// <summary>
        /// Only the first four bytes decide, and they must match exactly: 4D546864 is the "MThd"
        /// that another test writes as text, while 6D546864 differs in the case of its first letter
        /// and is Unknown. F1F2F3 starts like a container but is one byte short, so it is Unknown
        /// too, and so is empty input.
        /// </summary>
        [Theory]
        [InlineData("4D546864000000", IncomingFileKind.StyleFile)]
        [InlineData("41414141FF", IncomingFileKind.RhythmBlob)]
        [InlineData("F1F2F3F400", IncomingFileKind.ScoreContainer)]
        [InlineData("F1F2F3", IncomingFileKind.Unknown)]
        [InlineData("4F565343", IncomingFileKind.Unknown)]
        [InlineData("6D546864", IncomingFileKind.Unknown)]
        [InlineData("", IncomingFileKind.Unknown)]
        public void Routing_by_the_first_four_bytes(string hex, IncomingFileKind kind)
        {
            Assert.Equal(kind, IncomingFileDispatch.Route(Convert.FromHexString(hex)));
        }

        [Fact]
        public void A_file_still_opens_when_a_pedal_mark_cancels_the_queue_before_its_dispatch()
        {
            // The file is received first and the player's queued work cancelled afterwards, so the
            // pending file must be held somewhere that CancelOwnWork does not clear.
            var bed = new PlayerTestBed();
            bed.Player.RicvData(Convert.ToBase64String(Encoding.ASCII.GetBytes("MThd....")));
            bed.Player.CancelOwnWork();
            Tramell.QueueOnMainThread(() => { });
            // Sixty steps of 0.01 s take the clock to about 0.6 s. At i == 40 it reads about 0.41
            // s and nothing may be routed yet; the opener must run once in the steps that remain.
            for (int i = 0; i < 60; i++)
            {
                EngineTime.time += 0.01f;
                Tramell.RunFrame();
                bed.Player.Update();
                if (i == 40) Assert.Empty(routed); // not before 0.5 s
            }
            Assert.Equal(new[] { "style" }, routed);
        }

        [Fact]
        public void A_file_of_no_known_kind_gets_the_bad_file_message()
        {
            // ReceiveFile takes the raw bytes, where RicvData takes base64 text. One step of a
            // whole second passes the dispatch delay, so a single Update is enough.
            var bed = new PlayerTestBed();
            bed.Player.ReceiveFile(Encoding.ASCII.GetBytes("OVSC...."));
            EngineTime.time += 1;
            bed.Player.Update();
            Assert.Empty(routed);
            Assert.Equal(new[] { MusicPlay.BadFileText }, bed.Host.Dialogs);
        }

        [Fact]
        public void Bad_base64_does_nothing()
        {
            // The space and the exclamation mark make the text undecodable. The clock still moves
            // past the delay, to show that nothing was left waiting, and Host.Calls must be empty
            // as well as the routed list.
            var bed = new PlayerTestBed();
            bed.Player.RicvData("not base64!");
            EngineTime.time += 1;
            bed.Player.Update();
            Assert.Empty(routed);
            Assert.Empty(bed.Host.Calls);
        }

        [Fact]
        public void A_bad_container_shows_the_message_and_changes_nothing()
        {
            var bed = new PlayerTestBed();
            var good = PackageFixtures.Container("abc.pianoStaff", PackageFixtures.FakeOve());
            // Marker values that no load would produce, so a partial load that overwrote either
            // field would show up below.
            ScenePublicVar.oveByte = new byte[] { 9 };
            ScenePublicVar.bendiqupuname = "before";
            // Three depths of damage: a container cut after 20 bytes, one with nothing after its
            // first four bytes, and one whose payload of three bytes is no package. They share one
            // bed, so the dialogs add up to three.
            foreach (var bad in new[] { good[..20], good[..4], PackageFixtures.RawContainer(0, 0, 0, 0, new byte[] { 1, 2, 3 }) })
            {
                bed.Player.PaserData(bad, true);
                Assert.Equal(MusicPlay.BadFileText, bed.Host.Dialogs.Last());
            }
            Assert.Equal(3, bed.Host.Dialogs.Count);
            Assert.False(bed.Player.started);
            Assert.Equal(new byte[] { 9 }, ScenePublicVar.oveByte);
            Assert.Equal("before", ScenePublicVar.bendiqupuname);
            Assert.Equal(1, bed.Player.dataTemp.Length);
            // Passes both when the folder was never made and when it exists but is empty.
            Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());
        }

        /// <summary>
        /// Each row gives the entry point, the bytes, the layer the log must name and a piece of
        /// the reason. The layers nest: a container holds a package, which holds a zip, which holds
        /// the score file. A row damages one layer and keeps those around it valid, so the reader
        /// has to get that far before it refuses.
        /// </summary>
        public static IEnumerable<object[]> Refusals()
        {
            var ove = PackageFixtures.FakeOve();
            var zip = ScorePackage.BuildZip("abc.pianoStaff", ove);
            byte[] Wrapped(byte[] z) => ScorePackage.Build("abc.pianoStaff", z);
            var package = Wrapped(zip);
            yield return new object[] { "container", new byte[] { 1, 2, 3, 4, 5 }, "container", "magic" };
            yield return new object[] { "container", PackageFixtures.RawContainer(1000, 4, 0, 0, package), "container", "field A of 1000 bytes" };
            yield return new object[] { "container", PackageFixtures.RawContainer(0, 0, 0, 0, null), "container", "no payload" };
            // The name has ten characters, one fewer than ".pianoStaff" alone, which has the 11
            // that the message mentions.
            yield return new object[] { "container", ScoreContainer.Build(ScorePackage.Build("0123456789", zip), "t"), "package", "11 characters" };
            yield return new object[] { "container", ScoreContainer.Build(Wrapped(new byte[] { 1, 2, 3, 4, 5 }), "t"), "zip", "not a readable zip" };
            // Flipping the lowest bit makes the stored checksum differ from the right one whatever
            // its value, while the entry's content stays intact.
            var crc = PackageFixtures.WithEntryField(zip, PackageFixtures.CrcField, c => c ^ 1);
            yield return new object[] { "container", ScoreContainer.Build(Wrapped(crc), "t"), "zip", "CRC-32" };
            // Rows marked "download" go straight to DataLoad, so their outermost layer is the
            // package. Ten bytes end before the package's name is complete.
            yield return new object[] { "download", package[..10], "package", "name of" };
            // The entry declares one byte fewer than it unpacks to, so reading must stop at the
            // declared size and report that number.
            var longer = PackageFixtures.WithEntryField(zip, PackageFixtures.UncompressedSizeField, n => n - 1);
            yield return new object[] { "download", Wrapped(longer), "zip", $"runs past its {ove.Length - 1} declared bytes" };
            // The archive is a valid zip, but its only entry is a directory.
            yield return new object[] { "download", Wrapped(PackageFixtures.Zip(("dir/", null))), "zip", "no file entry" };
            // 256 characters plus the 11 of ".pianoStaff" make 267, over the limit of 255. The
            // limit is counted in characters, though each of these takes three bytes in UTF-8.
            yield return new object[] { "container", ScoreContainer.Build(ScorePackage.Build(new string('名', 256) + ".pianoStaff", zip), "t"), "package", "longer than the 255 characters" };
        }

        [Theory]
        [MemberData(nameof(Refusals))]
        public void A_file_that_fails_to_open_logs_which_layer_failed_and_why(string via, byte[] data, string layer, string why)
        {
            var bed = new PlayerTestBed();
            ScenePublicVar.oveByte = new byte[] { 9 };
            // The log is shared by the whole process. Taking its position first limits the search
            // below to lines written by this load.
            long mark = HostLog.Written;
            // PaserData expects the container around the package, DataLoad the bare package.
            if (via == "container") bed.Player.PaserData(data, false);
            else bed.Player.DataLoad(data);
            Assert.Equal(new[] { MusicPlay.BadFileText }, bed.Host.Dialogs);
            Assert.Equal(new byte[] { 9 }, ScenePublicVar.oveByte);
            // Assert.Single with a filter fails on no match and on several, so a refusal must be
            // logged once, not once per layer it passes through.
            var line = Assert.Single(HostLog.Since(mark), l => l.Contains(" not opened: "));
            Assert.Contains($"score {layer}", line);
            Assert.Contains(why, line);
            // The limit matters because the reason may quote text taken from the file itself.
            Assert.True(line.Length <= 1000, $"a log line of {line.Length} characters");
        }

        [Fact]
        public void What_a_large_file_says_is_never_copied_whole_into_the_log()
        {
            var ove = PackageFixtures.FakeOve();
            var zip = ScorePackage.BuildZip("abc.pianoStaff", ove);
            // One byte over the limit, with the container's magic at the front, so the size has to
            // be the reason and not an unknown start.
            var huge = new byte[IConstantInterface.MaxOpenedFileBytes + 1];
            ScoreContainer.Magic.CopyTo(huge, 0);
            // An entry name of 60,004 characters still fits the zip format's 16-bit name length.
            // The checksum broken below forces a refusal of that entry, whose line must stay short
            // despite the name.
            var longEntry = ScorePackage.BuildZip(new string('e', 60_000) + ".ove", ove);
            // The loop makes a new bed for each case, so the dialog list holds the message of that
            // case alone.
            foreach (var (via, data, why) in new[]
            {
                ("download", ScorePackage.Build(new string('x', 1_000_000) + ".pianoStaff", zip), "longer than the 255 characters"),
                ("container", huge, "larger than any score container"),
                ("download", ScorePackage.Build("abc.pianoStaff", PackageFixtures.WithEntryField(longEntry, PackageFixtures.CrcField, c => c ^ 1)), "characters)"),
            })
            {
                var bed = new PlayerTestBed();
                long mark = HostLog.Written;
                if (via == "container") bed.Player.PaserData(data, false);
                else bed.Player.DataLoad(data);
                Assert.Equal(new[] { MusicPlay.BadFileText }, bed.Host.Dialogs);
                var line = Assert.Single(HostLog.Since(mark), l => l.Contains(" not opened: "));
                Assert.Contains(why, line);
                Assert.True(line.Length <= 1000, $"a log line of {line.Length} characters");
            }
        }

        [Fact]
        public void No_score_at_all_adds_no_refusal_line_to_the_one_its_source_wrote()
        {
            // the built-in score missing or bad: its reader has logged why and hands over nothing
            var bed = new PlayerTestBed();
            long mark = HostLog.Written;
            // Null means there is nothing to open, which is handled apart from bytes that fail to
            // open: no dialog and no refusal line.
            bed.Player.DataLoad(null);
            Assert.Empty(bed.Host.Dialogs);
            Assert.DoesNotContain(HostLog.Since(mark), l => l.Contains(" not opened: "));
        }

        [Fact]
        public void A_container_is_saved_under_its_score_name_and_never_over_another_score()
        {
            var bed = new PlayerTestBed();
            // The names differ only in where the slash stands, so with slashes removed both
            // "歌/小星星" and "歌小/星星" give the file name "歌小星星". The seeds make the three contents
            // differ, so each comparison shows which container a file holds.
            var first = PackageFixtures.Container("歌/小星星.pianoStaff", PackageFixtures.LoadableOve(seed: 1));
            var again = PackageFixtures.Container("歌/小星星.pianoStaff", PackageFixtures.LoadableOve(seed: 2));
            var other = PackageFixtures.Container("歌小/星星.pianoStaff", PackageFixtures.LoadableOve(seed: 3));
            bed.Player.PaserData(first, true);
            // The container is stored byte for byte as it came, under the cleaned name with .pv in
            // place of .pianoStaff.
            Assert.Equal(first, File.ReadAllBytes(Path.Combine(folder, "歌小星星.pv")));
            Assert.Equal("歌小星星", ScenePublicVar.bendiqupuname);

            bed.Player.PaserData(again, true);   // the same score: replaced
            Assert.Equal(again, File.ReadAllBytes(Path.Combine(folder, "歌小星星.pv")));
            bed.Player.PaserData(other, true);   // another score of the same cleaned name: kept apart
            Assert.Equal(again, File.ReadAllBytes(Path.Combine(folder, "歌小星星.pv")));
            Assert.Equal(other, File.ReadAllBytes(Path.Combine(folder, "歌小星星 (2).pv")));
            Assert.Equal(2, Directory.EnumerateFiles(folder).Count());
            // Directory enumeration promises no order, so both sides are sorted before they are
            // compared.
            Assert.Equal(new[] { "歌小星星.pv", "歌小星星 (2).pv" }.OrderBy(x => x), Directory.EnumerateFiles(folder).Select(Path.GetFileName).OrderBy(x => x));
        }

        [Fact]
        public void A_file_that_is_no_container_is_never_replaced()
        {
            // The existing notes.pv is plain text, so it cannot be shown to hold the same score.
            // The new container therefore goes to "notes (2).pv".
            var bed = new PlayerTestBed();
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "notes.pv"), "mine");
            bed.Player.PaserData(PackageFixtures.Container("notes.pianoStaff", PackageFixtures.LoadableOve()), true);
            Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "notes.pv")));
            Assert.True(File.Exists(Path.Combine(folder, "notes (2).pv")));
        }

        [Fact]
        public void A_package_without_hands_says_so_and_the_same_container_is_not_read_twice()
        {
            var bed = new PlayerTestBed();
            var c = PackageFixtures.Container("abcdefg.pianoStaff", PackageFixtures.LoadableOve());
            // Set to true first, so the check after the load proves that a .pianoStaff package
            // clears it.
            ScenePublicVar.pianoVideo = true;
            bed.Player.PaserData(c, false);
            Assert.False(ScenePublicVar.pianoVideo);
            Assert.Equal(new[] { MusicPlay.NoHandsText }, bed.Host.Dialogs);
            int dialogs = bed.Host.Dialogs.Count;
            // With the bytes cleared, a second extraction would fill the field again. That it
            // stays null shows the repeated container was recognised and skipped.
            ScenePublicVar.oveByte = null;
            bed.Player.PaserData(c, false);
            Assert.Null(ScenePublicVar.oveByte);              // not extracted again
            Assert.Equal(dialogs, bed.Host.Dialogs.Count);
            Assert.True(bed.Player.started);
        }

        /// <summary>The files of the local score folder, by name.</summary>
        Dictionary<string, byte[]> Kept() => Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).ToDictionary(Path.GetFileName, File.ReadAllBytes)
            : new Dictionary<string, byte[]>();

        /// <summary>A container of the package "x.pianoStaff" whose score file ends 40 bytes short.</summary>
        static byte[] CutContainer() =>
            PackageFixtures.Container("x.pianoStaff", PackageFixtures.LoadableOve()[..^40]);

        /// <summary>
        /// Runs once with an empty folder and once with a good x.pv in it. The second case matters
        /// because the refused container has the same score name and would land on that file.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_refused_container_leaves_the_local_scores_as_they_were(bool goodCopyKept)
        {
            var bed = new PlayerTestBed();
            var good = PackageFixtures.Container("x.pianoStaff", PackageFixtures.LoadableOve());
            if (goodCopyKept)
            {
                bed.Player.PaserData(good, true);
                // Loading the good copy shows its own message about missing hands, which must not
                // count in the check below.
                bed.Host.Dialogs.Clear();
            }
            // Holds names and contents, so the comparison below catches an added, removed or
            // rewritten file.
            var before = Kept();
            string nameBefore = ScenePublicVar.bendiqupuname;
            bed.Player.PaserData(CutContainer(), true);
            Assert.Equal(new[] { MusicPlay.LoadFailedText }, bed.Host.Dialogs);   // and no word of hand shapes
            Assert.Equal(before, Kept());
            Assert.Equal(nameBefore, ScenePublicVar.bendiqupuname);
            if (goodCopyKept) Assert.Equal(good, Kept()["x.pv"]);
        }

        [Fact]
        public void The_same_refused_container_opened_again_is_answered_again()
        {
            var bed = new PlayerTestBed();
            // A good score is saved first, so the final check also shows that the refusals neither
            // removed it nor added an x.pv.
            bed.Player.PaserData(PackageFixtures.Container("y.pianoStaff", PackageFixtures.LoadableOve()), true);
            bed.Host.Dialogs.Clear();
            var cut = CutContainer();
            long mark = HostLog.Written;
            // A container that loaded is skipped when it is opened again. A refused one must not
            // be remembered that way, or the second attempt would end without any message.
            bed.Player.PaserData(cut, true);
            bed.Player.PaserData(cut, true);
            Assert.Equal(new[] { MusicPlay.LoadFailedText, MusicPlay.LoadFailedText }, bed.Host.Dialogs);
            Assert.Equal(2, HostLog.Since(mark).Count(l => l.Contains("could not load the score")));
            Assert.Equal(new[] { "y.pv" }, Kept().Keys);
        }

        [Fact]
        public void A_hand_animation_score_says_when_it_has_no_hand_data_and_is_refused_for_a_missing_pose()
        {
            var bed = new PlayerTestBed();
            // The three containers share the name h.pianoVideo, so the first two save to the same
            // h.pv and the refused third must add no file beside it.
            var withHands = PackageFixtures.Container("h.pianoVideo", PackageFixtures.HandOve());
            bed.Player.PaserData(withHands, true);
            Assert.Empty(bed.Host.Dialogs);
            Assert.True(ScenePublicVar.pianoVideo);

            bed.Player.PaserData(PackageFixtures.Container("h.pianoVideo", PackageFixtures.HandOve(null, null)), true);
            Assert.Equal(new[] { MusicPlay.NoHandsText }, bed.Host.Dialogs);

            bed.Host.Dialogs.Clear();
            long mark = HostLog.Written;
            // "wave" is the pose that cannot be found, and the log must quote it so that the
            // faulty score can be corrected.
            bed.Player.PaserData(PackageFixtures.Container("h.pianoVideo", PackageFixtures.HandOve("open", "wave")), true);
            Assert.Equal(new[] { MusicPlay.LoadFailedText }, bed.Host.Dialogs);
            Assert.Contains(HostLog.Since(mark), l => l.Contains("could not load the score") && l.Contains("\"wave\""));
            Assert.Equal(new[] { "h.pv" }, Kept().Keys);
        }
    }
}
