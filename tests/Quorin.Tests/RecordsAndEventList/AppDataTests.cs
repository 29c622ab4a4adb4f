/*
 * Checks what a load does with the chunks that follow the music of a score: settings written as
 * title strings, hand poses and hand timelines. Each test builds a small score in memory, appends
 * chunks to its trailing list and reads it with OveParse, through Load or directly where the load
 * must fail. The results land in static fields of ScenePublicVar and OveData, so several tests
 * first put known values there and then check what the load changed or left alone.
 */
using Overture;
using Quorin.Core;
using Quorin.OveWriting;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.RecordsAndEventList
{
    /// <summary>
    /// xUnit runs the tests of one collection one after another, which keeps these tests from
    /// overwriting each other's static fields.
    /// </summary>
    [Collection("static state")]
    public class AppDataTests
    {
        static OveScore Titled(params string[] strings)
        {
            var s = TwoStaves().With(0, 0, Chord(0, N(60)));
            s.trailing.Add(new TitleChunk { strings = strings });
            return s;
        }

        /// <summary>
        /// Octaves are stored as semitones, so badu=-1 becomes -12. The empty part between two bars
        /// stays as an empty chord, which keeps the later chords in place. The third part of jiezou
        /// is ignored without failing the load.
        /// </summary>
        [Fact]
        public void A_title_with_all_four_settings_sets_them_on_a_successful_load()
        {
            Load(Titled("1=#F", "badu=-1", "chord=C|Dm||G7", "jiezou=12|5|x"));
            Assert.Equal("1=#F", ScenePublicVar.yidiaoStr);
            Assert.Equal(6, ScenePublicVar.yidiao);
            Assert.Equal(-12, ScenePublicVar.badu);
            Assert.Equal(new[] { "C", "Dm", "", "G7" }, ScenePublicVar.chords);
            Assert.Equal("12", ScenePublicVar.jiezou);
            Assert.Equal("5", ScenePublicVar.yinse);
        }

        [Fact]
        public void A_title_without_settings_keeps_the_defaults()
        {
            Load(Titled("标题", "注解", "作者", "www"));
            Assert.Equal("", ScenePublicVar.yidiaoStr);
            Assert.Equal(0, ScenePublicVar.badu);
            Assert.Equal(ScenePublicVar.DefaultChords(), ScenePublicVar.chords);
            Assert.Equal("8", ScenePublicVar.jiezou);
        }

        /// <summary>
        /// The text is kept as written even when it yields no number: 1=H leaves yidiao at 0, while
        /// 1=bB gives 10, the semitones from C up to B flat.
        /// </summary>
        [Theory]
        [InlineData("1=H", 0, "1=H")]
        [InlineData("1=bB", 10, "1=bB")]
        public void A_key_outside_the_table_sets_only_its_text(string setting, int yidiao, string text)
        {
            Load(Titled(setting, "", "", ""));
            Assert.Equal(yidiao, ScenePublicVar.yidiao);
            Assert.Equal(text, ScenePublicVar.yidiaoStr);
        }

        /// <summary>
        /// With this mark the strings are not read as settings; otherwise badu=2 would give 24.
        /// </summary>
        [Fact]
        public void A_title_chunk_without_the_format_mark_changes_nothing()
        {
            var s = TwoStaves().With(0, 0, Chord(0, N(60)));
            s.trailing.Add(new TitleChunk { mark = 0x00010001, strings = new[] { "badu=2", "", "", "" } });
            Load(s);
            Assert.Equal(0, ScenePublicVar.badu);
        }

        /// <summary>
        /// The later chunk replaces the value, 24 and then 12, and does not add to it. The setting
        /// also moves to the second string, so its place among the four does not matter.
        /// </summary>
        [Fact]
        public void A_second_title_chunk_applies_again()
        {
            var s = Titled("badu=2", "", "", "");
            s.trailing.Add(new TitleChunk { strings = new[] { "", "badu=1", "", "" } });
            Load(s);
            Assert.Equal(12, ScenePublicVar.badu);
        }

        [Theory]
        [InlineData("badu= 1", "jiezou=12|5", 12, "12", "5")]
        [InlineData("badu=1 ", "jiezou= 12 | 5 ", 12, "12", "5")]
        [InlineData("badu=\u3000-2\t", "jiezou=3|0", -24, "3", "0")]
        public void Blanks_around_the_numbers_of_a_setting_are_not_part_of_them(string octave, string rhythm, int badu, string jiezou, string yinse)
        {
            Load(Titled(octave, rhythm, "", ""));
            Assert.Equal(badu, ScenePublicVar.badu);
            Assert.Equal(jiezou, ScenePublicVar.jiezou);
            Assert.Equal(yinse, ScenePublicVar.yinse);
        }

        /// <summary>
        /// The cases are a missing second part, a value that is no number and a blank inside a
        /// number. A valid 1=D stands before the bad string, so the empty key text at the end shows
        /// that no setting is applied unless all can be read.
        /// </summary>
        [Theory]
        [InlineData("jiezou=12")]
        [InlineData("badu=x")]
        [InlineData("badu=1 2")]
        public void A_bad_setting_fails_the_load_and_leaves_the_shared_state_and_the_score(string bad)
        {
            var previous = Load(TwoStaves().With(0, 0, Chord(0, N(60))));
            // Both values differ from the defaults "8" and 0, so a failed load that merely reset
            // the settings would be noticed too.
            ScenePublicVar.jiezou = "3";
            ScenePublicVar.badu = 24;
            var r = new OveParse();
            Assert.False(r.OveFile2(Titled("1=D", bad, "", "").ToBytes()));
            Assert.Matches($"^TITL chunk at byte \\d+: .*\"{bad}\"", r.error);
            Assert.Equal("3", ScenePublicVar.jiezou);
            Assert.Equal(24, ScenePublicVar.badu);
            Assert.Equal("", ScenePublicVar.yidiaoStr);
            Assert.Same(previous.midiEvList, OveData.MidiEvList);
        }

        /// <summary>
        /// A failure while drawing must leave the event list and the settings as they were before
        /// the call. An ordinary exception passes its message on to r.error; running out of memory
        /// gives a fixed text.
        /// </summary>
        [Theory]
        [InlineData(false, "no scene")]
        [InlineData(true, "not enough memory to read and draw the score")]
        public void A_failing_drawing_puts_the_previous_score_back(bool outOfMemory, string reason)
        {
            var previous = Load(Titled("1=D", "", "", ""));
            var events = OveData.MidiEvList;
            // The handler is static, so it is put back in the finally block even when an assertion
            // fails.
            var drawing = OveReaderCore.DrawMusicHandler;
            OveReaderCore.DrawMusicHandler = _ => throw (outOfMemory ? new OutOfMemoryException() : new InvalidOperationException("no scene"));
            try
            {
                var r = new OveParse();
                // Clears the 1=D of the first load, so an empty key text afterwards means that 1=E
                // did not stay.
                ScenePublicVar.ResetScoreSettings();
                Assert.False(r.OveFile2(Titled("1=E", "", "", "").ToBytes()));
                Assert.Same(events, OveData.MidiEvList);
                Assert.Equal("", ScenePublicVar.yidiaoStr);
                Assert.Contains(reason, r.error);
            }
            finally { OveReaderCore.DrawMusicHandler = drawing; }
        }

        /// <summary>
        /// The order of the poses sets their indices: open 0, fist 1, grip 2.
        /// </summary>
        static OveScore WithHands(string secondRightPose = "open")
        {
            var s = TwoStaves().With(0, 0, Fingers("1"), Chord(0, N(60))).With(0, 1, Fingers("5"), Chord(0, N(48, -6)));
            var poses = new PoseChunk();
            foreach (var name in new[] { "open", "fist", "grip" })
            {
                var pose = new PoseEntry { name = name };
                // Each value is its slot number plus a half, so one float tells which slot a field
                // was read from.
                for (int i = 0; i < 108; i++) pose.values[i] = i + 0.5f;
                poses.poses.Add(pose);
            }
            s.trailing.Add(poses);
            s.trailing.Add(new HandTimelineChunk
            {
                right = true,
                entries = { new HandEntry { pose = "grip/135", key = 24, tick = 0 }, new HandEntry { pose = secondRightPose, key = 30, tick = 960 } },
            });
            s.trailing.Add(new HandTimelineChunk { right = false, entries = { new HandEntry { pose = "fist", key = 10, tick = 0 } } });
            return s;
        }

        /// <summary>
        /// The part before the slash selects the pose: "grip/135" finds index 2, while handType
        /// keeps the whole text.
        /// </summary>
        [Fact]
        public void Hand_timelines_name_their_poses_by_index()
        {
            var r = Load(WithHands(), withHands: true);
            Assert.Same(r.RightHand, OveData.RightHand);
            Assert.Same(r.handData, OveData.HandData);
            Assert.Equal(new[] { "grip/135", "open" }, r.RightHand.Select(h => h.handType));
            Assert.Equal(new[] { 2, 0 }, r.RightHand.Select(h => h.handIndex));
            Assert.Equal(new[] { 24, 30 }, r.RightHand.Select(h => h.keyCha));
            Assert.Equal(new[] { 0, 960 }, r.RightHand.Select(h => h.startTime));
            Assert.Equal(1, r.LeftHand.Single().handIndex);
            var grip = r.handData[2];
            Assert.Equal("grip", grip.handType);
            Assert.Equal(0.5f, grip.x_Pos_arm);
            Assert.Equal(107.5f, grip.z_Rot_thumb3);
        }

        /// <summary>
        /// The name is looked up, and reported, without its "/12".
        /// </summary>
        [Fact]
        public void A_timeline_naming_a_pose_the_file_lacks_refuses_the_score_with_hands_and_names_the_pose()
        {
            var damaged = WithHands(secondRightPose: "none/12").ToBytes();
            var reader = new OveParse();
            Assert.False(reader.OveFile(damaged));
            Assert.Equal("a hand timeline names the pose \"none\", which is not among the file's poses (DATA)", reader.error);
            Load(damaged);   // without hand data the timelines are not used
        }

        /// <summary>
        /// The reader still fills its own list with the two entries; only the static list stays
        /// untouched.
        /// </summary>
        [Fact]
        public void OveFile2_publishes_no_hand_data()
        {
            OveData.RightHand = new List<Hand>();
            var r = Load(WithHands());
            Assert.Equal(2, r.RightHand.Count);
            Assert.NotSame(r.RightHand, OveData.RightHand);
            Assert.Empty(OveData.RightHand);
        }

        /// <summary>
        /// After the length byte 4 and the letters of "open" come two bytes, fewer than a single
        /// float needs. The load fails although no hand data is asked for.
        /// </summary>
        [Fact]
        public void A_pose_record_cut_short_fails_the_load()
        {
            var s = TwoStaves().With(0, 0, Chord(0, N(60)));
            s.trailing.Add(new RawChunk("DATA", new byte[] { 4, (byte)'o', (byte)'p', (byte)'e', (byte)'n', 0, 0 }));
            var r = new OveParse();
            Assert.False(r.OveFile2(s.ToBytes()));
        }
    }
}
