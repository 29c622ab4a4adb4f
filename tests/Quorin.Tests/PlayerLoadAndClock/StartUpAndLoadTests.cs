/*
 * Drives a real player through start-up, score loads, the agreement dialog and a pause, with the
 * test itself turning the frames. StartAndRunTo builds the scene, hooks the callbacks and starts
 * the player; RunTo then steps the static clock, and the tests act on the player through DataLoad,
 * ButtonControl or its messages. Results are read back from static state (OveData, ScenePublicVar,
 * Scene), from the recording host and from the steps log. Because that state is shared, the class
 * sits in one xUnit collection whose tests do not run in parallel, and Dispose stops the player
 * before the bed goes.
 */
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Player;
using Quorin.Render;
using Quorin.Tests.Support;

using Quorin.Tests.ScoreContainers;

namespace Quorin.Tests.PlayerLoadAndClock
{
    /// <summary>The player on its own scene without a window: start-up steps, loads, failed loads, the agreement.</summary>
    [Collection("static state")]
    public class StartUpAndLoadTests : IDisposable
    {
        readonly PlayerBed bed = new PlayerBed("player-data");
        RecordingHost host => bed.Host;
        string data => bed.Data;
        /// <summary>
        /// One log for events from different sources: the player's callbacks, the static
        /// orientation hook and the host calls seen in RunTo. A single list is what lets a test
        /// compare their order.
        /// </summary>
        readonly List<string> steps = new List<string>();
        MusicPlay player;

        public StartUpAndLoadTests()
        {
            // The hook is static and is set before any player exists, so a turn of the screen
            // during start-up is logged instead of carried out.
            MusicPlay.SetOrientation = o => steps.Add("orientation " + o);
        }

        /// <summary>
        /// xUnit calls this after each test. The player is still null in tests that never start
        /// one, such as the score class choice, hence the null check.
        /// </summary>
        public void Dispose()
        {
            // the player's send thread must not send into the next test
            player?.keyLights.Stop();
            bed.Dispose();
        }

        /// <summary>Builds the scene and starts the player, then runs frames of 1/60 s up to the given time.</summary>
        void StartAndRunTo(float seconds)
        {
            player = PlayerScene.Build();
            // The callbacks go in between Build and Start, so that steps run by Start itself are
            // logged too.
            player.SetShijian = () => steps.Add("finger panel");
            player.ScoreLoaded = fromFile => steps.Add("score loaded");
            player.Start();
            RunTo(seconds);
        }

        /// <summary>
        /// The argument is a point on the engine clock, not a duration: RunTo(0.6f) after
        /// RunTo(0.5f) runs about six frames, and a time already reached runs none.
        /// </summary>
        void RunTo(float seconds)
        {
            while (EngineTime.time < seconds)
            {
                EngineTime.time += 1f / 60;
                EngineTime.frameCount++;
                // Only host calls made during this frame's RunFrame are searched, so an earlier
                // synthesizer start is not logged again on later frames.
                int before = host.Calls.Count;
                Tramell.RunFrame();
                foreach (var c in host.Calls.Skip(before).Where(c => c == "IntiFluid()")) steps.Add("synthesizer");
                player.Update();
            }
        }

        [Fact]
        public void Start_up_runs_its_steps_in_order_and_hides_the_other_screens()
        {
            Screen.SetSize(2400, 1080);
            StartAndRunTo(1.1f);
            Assert.Equal(new[] { "finger panel", "synthesizer", "score loaded", "orientation Portrait" }, steps);
            Assert.Same(player, MusicPlay.musicPlay);
            Assert.Equal(0.351f, player.playCam.orthographicSize, 3);
            Assert.Equal(3240f, player.playCam.farClipPlane);
            Assert.Equal(0.101f, player.playCam.gameObject.localPosition.Z, 3);
            foreach (var hidden in new[] { "moreset", "cakanqupuback", "UI", "bendiqupu", "chords", "BlePanel", "waterfall", "yanzou", "xieyiobj", "ScrollViewxieyi" })
                Assert.False(Scene.Find(hidden).activeSelf, hidden);
            // Keys carry their MIDI numbers, 21 to 108, which makes the 88 keys of a piano; the
            // next check pins the lower end.
            for (int n = 21; n <= 108; n++) Assert.NotNull(Scene.Find("pianokey").FindChild("key" + n));
            Assert.Null(Scene.Find("pianokey").FindChild("key20"));
            Assert.NotEmpty(OveData.MidiEvList);
            Assert.True(ScenePublicVar.pianoVideo);
            Assert.NotNull(player.palyLine);
            Screen.SetSize(1920, 1080);
        }

        [Theory]
        [InlineData(OveEnum.JwpNote.ShouDiaoJianPu, false, ScoreClass.OveParse3)]
        [InlineData(OveEnum.JwpNote.GuDingJianPu, true, ScoreClass.OveParse4)]
        [InlineData(OveEnum.JwpNote.WuXianPu, false, ScoreClass.OveParse)]
        [InlineData(OveEnum.JwpNote.GuDingJWP, true, ScoreClass.OveParse2)]
        public void Choice_of_the_score_class(OveEnum.JwpNote jwp, bool allstaff, ScoreClass expected)
        {
            Assert.Equal(expected, ScoreClassChoice.Choose(jwp, allstaff));
        }

        [Fact]
        public void A_failed_load_says_so_and_the_previous_score_stays_drawn_and_playable()
        {
            StartAndRunTo(0.5f);
            // Kept by reference: the later Assert.Same demands the very same list, so a reload
            // with equal contents would not pass.
            var events = OveData.MidiEvList;
            int drawn = ScenePublicVar.NoteData.childCount;
            Assert.True(drawn > 50);
            string key = ScenePublicVar.yidiaoStr;

            var broken = PackageFixtures.FakeOve(2000);                              // "OVSC" and noise
            player.DataLoad(ScorePackage.Wrap("坏谱.pianoStaff", broken));
            var sparse = ScoreDescription_WithoutFingers();                           // hands asked for, fingering missing
            player.DataLoad(ScorePackage.Wrap("缺指法.pianoVideo", sparse));
            RunTo(0.6f);

            Assert.Equal(2, host.Dialogs.Count(d => d == MusicPlay.LoadFailedText));
            Assert.Same(events, OveData.MidiEvList);
            // Objects marked destroyed can still be listed as children, so only the others count
            // as drawn.
            Assert.Equal(drawn, ScenePublicVar.NoteData.children.Count(c => !c.destroyed));
            Assert.Equal(key, ScenePublicVar.yidiaoStr);
            Assert.NotEmpty(OveData.RightHand);

            // Emptied so that the note-on found below (MIDI status 144) must come from the Drum
            // calls and not from anything sent earlier.
            host.Calls.Clear();
            player.isPlaying = true;
            // Drum is called directly and the engine clock stands still, so the notes come from
            // the thirty calls alone.
            for (int i = 0; i < 30; i++) player.Drum("");
            Assert.Contains(host.Calls, c => c.StartsWith("SendMidi(144,"));
        }

        [Fact]
        public void A_second_score_gets_none_of_the_first_ones_settings_and_the_play_line_stays()
        {
            StartAndRunTo(0.5f);
            Assert.Equal("1=C", ScenePublicVar.yidiaoStr);
            var line = player.palyLine;
            // The line is moved and the settings below get values unlike the defaults, since a
            // reset could not be told from untouched state otherwise.
            line.localPosition = new System.Numerics.Vector3(300, 0, 0);
            ScenePublicVar.chords = new[] { "X" };
            (ScenePublicVar.yidiao, ScenePublicVar.yidiaoStr, ScenePublicVar.badu) = (2, "1=D", 12);
            var plain = Quorin.ScorePack.ScoreCompiler.Compile(Quorin.ScorePack.ScoreDescription.Parse(
                "lines 1\ntempo 1 120\nright 1 | C4:4 D4:4 E4:2")).ToBytes();
            player.DataLoad(ScorePackage.Wrap("无设置.pianoStaff", plain));
            Assert.Equal((0, 0, "1=C", "8", "0"), (ScenePublicVar.yidiao, ScenePublicVar.badu, ScenePublicVar.yidiaoStr, ScenePublicVar.jiezou, ScenePublicVar.yinse));
            Assert.Equal(ScenePublicVar.DefaultChords(), ScenePublicVar.chords);
            Assert.Same(line, player.palyLine);
            Assert.Equal(System.Numerics.Vector3.Zero, line.localPosition);
            Assert.Equal(9.6f, player.speed, 4);
            // The new score has no hand lines, so hand data left here would be the first score's.
            Assert.Empty(OveData.RightHand);
        }

        /// <summary>The one play line spans the staves of the score shown: one line space over the upper staff
        /// and under the lower one, for one staff as for two, and back.</summary>
        [Fact]
        public void The_play_line_spans_the_staves_of_each_score_loaded()
        {
            StartAndRunTo(0.5f);
            var line = player.palyLine;
            (float top, float bottom) Span()
            {
                // the mesh's ends where the frame draws them (through the object's world matrix)
                var (min, max) = ((MeshRenderer)line.renderer).mesh.Bounds();
                var m = line.localToWorldMatrix;
                float a = System.Numerics.Vector2.Transform(min, m).Y, b = System.Numerics.Vector2.Transform(max, m).Y;
                return (MathF.Max(a, b), MathF.Min(a, b));
            }
            // Both values belong to the loaded score and are read again after each load. With a
            // center of 0 and a line space of 10, one staff gives a span from 30 to -30: two
            // spaces to the outer staff line and one beyond it. Two staves keep the top at 30 and
            // end at -80 less StaffSpace.
            float LS = OveData.LineSpace, center = OveData.StaffCenter;
            var two = Span();
            Assert.Equal(2, OveData.OneLineStaves);
            Assert.Equal(center + 3 * LS, two.top, 1);
            Assert.Equal(center - OveData.StaffSpace - 8 * LS, two.bottom, 1);

            var one = Quorin.OveWriting.OveScore.Simple(2);
            // The second track and its staff in every line go together, so the score describes one
            // staff throughout.
            one.tracks.RemoveAt(1);
            foreach (var l in one.lines) l.staves.RemoveAt(1);
            player.DataLoad(ScorePackage.Wrap("单谱表.pianoStaff", one.ToBytes()));
            RunTo(1f);
            Assert.Equal(1, OveData.OneLineStaves);
            Assert.Same(line, player.palyLine);
            (LS, center) = (OveData.LineSpace, OveData.StaffCenter);
            Assert.Equal(center + 3 * LS, Span().top, 1);
            Assert.Equal(center - 3 * LS, Span().bottom, 1);

            // Going back to two staves shows that the line grows again and does not keep the
            // shorter span.
            player.DataLoad(ScorePackage.Wrap("双谱表.pianoStaff", Quorin.OveWriting.OveScore.Simple(2).ToBytes()));
            RunTo(1.5f);
            (LS, center) = (OveData.LineSpace, OveData.StaffCenter);
            Assert.Equal(center + 3 * LS, Span().top, 1);
            Assert.Equal(center - OveData.StaffSpace - 8 * LS, Span().bottom, 1);
        }

        [Fact]
        public void The_previous_score_is_let_go_within_the_frame_that_loads_the_next_one()
        {
            StartAndRunTo(0.5f);
            RunTo(1f);
            // A weak reference goes dead only after a garbage collection, and the test asks for
            // none. Passing therefore relies on one taking place during DataLoad or EndOfFrame,
            // after the last strong reference to the old glyph is dropped.
            var oldGlyph = OldGlyph();
            var plain = Quorin.ScorePack.ScoreCompiler.Compile(Quorin.ScorePack.ScoreDescription.Parse(
                "lines 1\ntempo 1 120\nright 1 | C4:4 D4:4 E4:2")).ToBytes();
            player.DataLoad(ScorePackage.Wrap("下一首.pianoStaff", plain));
            Scene.EndOfFrame();                      // the end of the load frame: no later frame runs
            Assert.False(oldGlyph.IsAlive);
        }

        /// <summary>A glyph of the drawn score, held weakly (no local of the test keeps it).</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static WeakReference OldGlyph() => new WeakReference(ScenePublicVar.NoteData.children.First(c => !c.destroyed));

        /// <summary>
        /// D4 is the one note without a third field, while the pose and hand lines still ask for a
        /// hand; that combination makes the load fail.
        /// </summary>
        static byte[] ScoreDescription_WithoutFingers() =>
            Quorin.ScorePack.ScoreCompiler.Compile(Quorin.ScorePack.ScoreDescription.Parse(
                "lines 1\nright 1 | C4:4:1 D4:4 E4:2:3\npose flat\nhand right 1 flat 40")).ToBytes();

        [Fact]
        public void Agreeing_writes_the_flag_file_and_the_first_start_configures_once()
        {
            StartAndRunTo(0.1f);
            player.XieYiDialogBtn("xieyiyinsi");
            Assert.True(player.xieyiobj.activeSelf);
            player.XieYiDialogBtn("chakanyinsi");
            var text = Quorin.Keyboard.ScreenText.Get(Scene.Find("Textxieyi"));
            Assert.StartsWith("隐私政策", text);
            Assert.DoesNotContain(" ", text);
            player.XieYiDialogBtn("tongyi");
            Assert.False(player.xieyiobj.activeSelf);
            Assert.Equal("OK", File.ReadAllText(Path.Combine(data, MusicPlay.ConfigFileName)));

            // Without the flag file the app counts as not yet configured, which the two messages
            // below need.
            File.Delete(Path.Combine(data, MusicPlay.ConfigFileName));
            player.OnHostMessage("Checkfirst", "");
            player.OnHostMessage("Checkfirst", "");
            // Comparing the whole list proves two things: the second message opened no further
            // dialog, and nothing before it had opened one.
            Assert.Equal(new[] { "首次启动，正在配置音源，配置完成后需要重新启动APP" }, host.Dialogs);
            // The closing dialog depends on the engine clock, which stands near 0.1 s here, so
            // frames must run before it can appear.
            RunTo(3.5f);
            Assert.Equal("配置完成，请重启APP", host.Dialogs.Last());
        }

        [Fact]
        public void Pause_turns_every_key_light_off_at_the_simulated_keyboard_in_order()
        {
            var keyboard = new SimulatedKeyboard();
            var desktop = new Quorin.Host.Desktop.DesktopHost(new AppSettings());
            // The link is static; it is put back in the finally block even when an assertion
            // fails, so later tests do not talk to this keyboard.
            var savedLink = KeyboardLink.Current;
            KeyboardLink.Current = keyboard;
            try
            {
                HostPlatform.Current = desktop;
                StartAndRunTo(0.5f);
                player.ButtonControl("bofang");
                RunTo(3f);
                // Marks the end of the log before the pause, so packets sent while playing are
                // left out below.
                int before = keyboard.Log.Length;
                player.ButtonControl("zanting");
                bool LastOffSent() => keyboard.Log.LastOrDefault(w => w.kind == "keylight") is { } w && w.Hex == "8080F0515256546C0000F7";
                var until = DateTime.UtcNow.AddSeconds(10);
                // The lights are sent from a thread of the player in real time, so the wait polls
                // the wall clock, for ten seconds at most. Running out of time does not throw; the
                // checks below then fail.
                while (!LastOffSent() && DateTime.UtcNow < until)
                {
                    Thread.Sleep(5);
                    Tramell.RunFrame();
                }
                var offs = keyboard.Log.Skip(before).Where(w => w.kind == "keylight").Select(w => KeyLedPacket.Parse(w.bytes).Value).ToList();
                // Packets still under way at the pause may come first, so reading starts at the
                // first off for key 21. From there the 88 packets must be keys 21 to 108 in rising
                // order, each with hand 0.
                Assert.Equal(Enumerable.Range(21, 88).Select(k => (k, 0)), offs.SkipWhile(p => p.hand != 0 || p.key != 21).Take(88));
                Assert.Equal(0, keyboard.State.LitCount);
            }
            finally { KeyboardLink.Current = savedLink; }
        }
    }
}
