/*
 * Puts a player without a window into chosen screen sizes and views and checks where marks, hands,
 * lamps, keys and controls end up. Each test creates its bed through Bed, which must come before
 * any use of P, and runs it to 0.5 s so that the built-in score is in place. It then changes the
 * screen size, the view number in isPubuliu, the score or the played keys, has SetPubuliu,
 * DataLoad or the key handlers apply the change, and reads the resulting scene objects. Most
 * expected positions are computed from other objects of the same scene, so one check serves
 * portrait and landscape.
 */
using System.Numerics;
using Overture;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.ScorePack;

namespace Quorin.Tests.LearnerViews
{
    /// <summary>
    /// What the learner sees of keys, fingers and hands after the window turns, after a change of score and in
    /// follow mode, without a window.
    /// </summary>
    [Collection("static state")]
    public class LearnerViewTests : IDisposable
    {
        /// <summary>
        /// Null until a test calls Bed, because the screen size differs from case to case; Dispose
        /// therefore allows for a test that failed before that.
        /// </summary>
        ViewBed bed;
        MusicPlay P => bed.Player;

        public void Dispose() => bed?.Dispose();

        ViewBed Bed(int w, int h) => bed = new ViewBed(w, h);

        /// <summary>The marks of the lane with the note-ons they were made for, in order.</summary>
        List<(SceneObject mark, MidEvent ev)> Marks()
        {
            // Marks are expected only up to the first note-on without a finger number, so the list
            // stops there instead of skipping that note.
            var ons = OveData.MidiEvList.Where(e => e.eventType == EventMarks.NoteOn && e.vaule1 > 0).TakeWhile(e => e.finger != 0).ToList();
            var marks = P.shijianpubuliu.children.Where(c => !c.destroyed).ToList();
            // Zip would silently drop the surplus of the longer list, so the counts are compared
            // first.
            Assert.Equal(ons.Count, marks.Count);
            return marks.Zip(ons).ToList();
        }

        [Theory]
        [InlineData(1920, 1080, 1080, 1920)]     // the app's own start: loaded in landscape, turned to portrait
        [InlineData(1080, 1920, 1920, 1080)]
        public void Finger_marks_stay_under_their_own_buttons_when_the_panel_is_laid_out_again(int w0, int h0, int w1, int h1)
        {
            Bed(w0, h0).StartAndRunTo(0.5f);
            Assert.NotEmpty(P.shijianpubuliu.children);
            Screen.SetSize(w1, h1);
            P.isPubuliu = 2;
            P.SetPubuliu();
            foreach (var (mark, ev) in Marks())
            {
                // Track 1 belongs to the left hand, whose buttons start with "zuo"; the others use
                // "you". Both mark and button positions are local, so they are compared without
                // conversion.
                var button = P.shijian.FindChild((ev.track == 1 ? "zuo" : "you") + ev.finger);
                var size = button.GetComponent<RectTransform>().sizeDelta;
                Assert.Equal(button.localPosition.X, mark.localPosition.X);
                Assert.Equal(size.X, mark.GetComponent<RectTransform>().sizeDelta.X);
                // A mark's height grows with its start time: at time 0 it sits exactly one button
                // height up, and each tick adds bujing2.
                Assert.Equal(size.Y + P.bujing2 * ev.startTime, mark.localPosition.Y, 2);
            }
        }

        /// <summary>
        /// The description has a "hand right" line but no left one, which leaves the left timeline
        /// empty after loading.
        /// </summary>
        static byte[] RightHandOnly() => ScorePackage.Wrap("右手.pianoVideo", ScoreCompiler.Compile(ScoreDescription.Parse(
            "lines 1\ntempo 1 120\nright 1 | C4:4:1 D4:4:2 E4:2:3\npose flat curl=5 spread=0\nhand right 1 flat 44")).ToBytes());

        [Theory]
        [InlineData(0, true)]
        [InlineData(1, true)]
        [InlineData(2, true)]
        [InlineData(3, false)]                  // the right-hand zoom shows no hands
        public void Both_hand_models_show_again_after_a_score_without_a_left_hand_timeline(int view, bool shown)
        {
            Bed(1080, 1920).StartAndRunTo(0.5f);
            P.isPubuliu = view;
            P.DataLoad(RightHandOnly());
            Assert.Empty(OveData.LeftHand);
            Assert.False(P.hand_Left.activeSelf);
            Assert.Equal(shown, P.hand_Right.activeSelf);

            // The second load has to undo the hiding of the left hand, but only in views that show
            // hands: in view 3 both stay hidden.
            P.DataLoad(Quorin.Player.BuiltInScoreFile.Read());
            Assert.NotEmpty(OveData.LeftHand);
            Assert.Equal(shown, P.hand_Left.activeSelf);
            Assert.Equal(shown, P.hand_Right.activeSelf);
        }

        [Fact]
        public void A_key_played_in_follow_mode_whitens_only_its_own_hands_finger_button()
        {
            Bed(1080, 1920).StartAndRunTo(0.5f);
            // Both hands use finger 1 at time 0, so a mix-up of hands would whiten the wrong
            // button. The note at 480 forms the next group.
            OveData.MidiEvList = new List<MidEvent>
            {
                ViewBed.On(0, 64, 480, track: 0, finger: 1), ViewBed.On(0, 48, 480, track: 1, finger: 1),
                ViewBed.On(480, 65, 960, track: 0, finger: 2),
            };
            P.isPlaying = false;
            P.gentanIndex = 0;
            P.FindNoteOn();
            Assert.Equal(MusicPlay.RightHandColor, FingerPanel.ColorOf(P.shijian.FindChild("you1")));
            Assert.Equal(MusicPlay.LeftHandColor, FingerPanel.ColorOf(P.shijian.FindChild("zuo1")));

            // Hexadecimal MIDI bytes: 90 is note-on, 40 is key 64 and 64 is velocity 100. The left
            // hand's key 48 is still awaited, so its button must keep its colour.
            P.ReceiveBleMidi("90 40 64");                                 // the right hand's E4
            Assert.Equal(Raylib_cs.Color.White, FingerPanel.ColorOf(P.shijian.FindChild("you1")));
            Assert.Equal(MusicPlay.LeftHandColor, FingerPanel.ColorOf(P.shijian.FindChild("zuo1")));
        }

        [Theory]
        [InlineData(0)]
        [InlineData(3)]
        public void A_lit_key_is_drawn_once_more_above_the_hands_in_its_light(int view)
        {
            Bed(1080, 1920).StartAndRunTo(0.5f);
            P.isPubuliu = view;
            P.SetPubuliu();
            var hands = new[] { P.hand_Left, P.hand_Right }.SelectMany(Subtree).Where(o => o.renderer != null).ToList();
            // The highest part of either hand, children included; a lamp has to clear this as well
            // as the highest sorting order.
            float handsTop = hands.Max(o => o.position.Y);
            int handsOrder = hands.Max(o => o.renderer.sortingOrder);
            // Covers a white key, a black key and the two ends of an 88-key keyboard, with both
            // hands' colours.
            foreach (var (note, track) in new[] { (64, 0), (61, 1), (21, 0), (108, 1) })
            {
                // The second argument switches the light: false lights the key, true puts it out
                // again.
                P.KeyLigth(ViewBed.On(0, note, 480, track), false);
                var lamp = P.keyLamps.FindChild("lamp" + note);
                Assert.True(lamp.activeSelf);
                var want = track == 1 ? MusicPlay.LeftHandColor : MusicPlay.RightHandColor;
                var (keyNear, keyFar) = Waterfall.DepthExtent(P.keyModels[note]);
                foreach (var part in lamp.children)
                {
                    Assert.True(part.position.Y > handsTop && part.renderer.sortingOrder > handsOrder);
                    Assert.Equal((want.R, want.G, want.B), (part.renderer.color.R, part.renderer.color.G, part.renderer.color.B));
                    Assert.InRange(part.renderer.color.A, 100, 230);                 // the hand still reads under it
                    // over the key itself, not over its neighbours
                    var (near, far) = Waterfall.DepthExtent(part);
                    Assert.InRange(near, keyNear - 1e-4f, keyFar + 1e-4f);
                    Assert.InRange(far, keyNear - 1e-4f, keyFar + 1e-4f);
                    // The sideways limit is half a white key's width to either side of the key's
                    // centre, for the black key 61 too.
                    Assert.InRange(part.position.X, P.keyModels[note].position.X - PlayerScene.WhiteKeyWidth / 2, P.keyModels[note].position.X + PlayerScene.WhiteKeyWidth / 2);
                }
                P.KeyLigth(ViewBed.On(0, note, 480, track), true);
                Assert.False(lamp.activeSelf);
            }
        }

        static IEnumerable<SceneObject> Subtree(SceneObject o) => new[] { o }.Concat(o.children.SelectMany(Subtree));

        /// <summary>The x range the play camera shows.</summary>
        (float left, float right) CameraXRange()
        {
            var cam = P.playCam;
            // An orthographic size is half the visible height, so the aspect ratio turns it into
            // half the width: size 1 on a 1080 by 1920 screen shows 0.5625 to each side.
            float half = cam.orthographicSize * Screen.width / Screen.height;
            float x = cam.gameObject.position.X;
            return (x - half, x + half);
        }

        /// <summary>
        /// Uses the width of a white key, which suits the two notes passed to this pair, 60 and 84,
        /// both of them C.
        /// </summary>
        static float KeyLeft(int note) => PlayerScene.KeyCenterX(note) - PlayerScene.WhiteKeyWidth / 2;
        static float KeyRight(int note) => PlayerScene.KeyCenterX(note) + PlayerScene.WhiteKeyWidth / 2;

        [Theory]
        [InlineData(1080, 1920)]
        [InlineData(1920, 1080)]
        public void The_right_hand_zoom_shows_the_keys_from_middle_C_up(int w, int h)
        {
            Bed(w, h).StartAndRunTo(0.5f);
            P.isPubuliu = 3;
            P.SetPubuliu();
            var (left, right) = CameraXRange();
            // A gap of at least 0 means middle C isn't cut off; a gap of at most one key width
            // means no more than one white key fits to its left.
            Assert.InRange(KeyLeft(60) - left, 0, PlayerScene.WhiteKeyWidth);          // middle C at the left edge
            Assert.True(right >= KeyRight(84), $"the view ends at {right}, before C6");
            // the built-in score's melody from middle C up (one low G in bar 12 lies below the view)
            var melody = OveData.MidiEvList.Where(e => e.eventType == EventMarks.NoteOn && e.track == 0 && e.vaule1 >= 60).Select(e => e.vaule1).ToList();
            // Keeps the check below from passing on an empty or nearly empty melody.
            Assert.True(melody.Count > 50);
            Assert.All(melody, n => Assert.InRange(PlayerScene.KeyCenterX(n), left, right));
        }

        /// <summary>The controls the player always shows (tool bar, play controls) and the finger buttons, by name.</summary>
        List<SceneObject> Controls() =>
            Scene.Find("menubar").children.Concat(Scene.Find("playui").children).Where(c => c.activeInHierarchy).ToList();

        static UiRect ScreenRect(SceneObject o) => UiLayout.ScreenRectOf(o).Value;

        /// <summary>
        /// Rectangles that touch or intrude by up to half a pixel don't count as overlapping: with
        /// one ending at 100, a neighbour starting at 99.6 is accepted and one starting at 99 is
        /// not.
        /// </summary>
        static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

        [Theory]
        [InlineData(1080, 1920, true)]
        [InlineData(1080, 1920, false)]
        [InlineData(1920, 1080, true)]
        [InlineData(1280, 720, false)]
        public void In_the_performance_view_no_control_covers_a_finger_button_and_taps_reach_what_is_drawn_on_top(int w, int h, bool menubar)
        {
            Bed(w, h).StartAndRunTo(0.5f);
            P.XieYiDialog();
            P.ButtonControl(menubar ? "showmenubar" : "hidemenubar");
            P.isPubuliu = 2;
            P.SetPubuliu();
            var controls = Controls();
            // Confirms that the menu bar command took effect, since otherwise the shown and hidden
            // cases would test the same layout.
            Assert.Equal(menubar, controls.Any(c => c.name == "pubuliu"));
            var fingers = Enumerable.Range(0, 10).Select(i => P.shijian.FindChild(FingerPanel.ButtonName(i))).ToList();
            foreach (var f in fingers)
                foreach (var c in controls)
                    Assert.False(Overlap(ScreenRect(f), ScreenRect(c)), $"{c.name} covers {f.name}");
            // a tap anywhere on a finger button reaches that button; on a control, that control
            foreach (var o in fingers.Concat(controls))
            {
                var r = ScreenRect(o);
                // The centre and four points set in by a tenth of the size, which find a cover
                // over one corner that the centre would miss.
                foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.1f, 0.1f), (0.9f, 0.1f), (0.1f, 0.9f), (0.9f, 0.9f) })
                {
                    // The hit may be a child of the control, so the loop climbs until it reaches a
                    // sibling of the expected object or that object itself; null means the tap
                    // landed elsewhere.
                    var hit = UiInput.HitTest(new Vector2(r.x + fx * r.width, r.y + fy * r.height)).obj;
                    while (hit != null && hit.parent != o.parent) hit = hit.parent;
                    Assert.True(hit == o, $"a tap at {fx},{fy} of {o.name} reaches {hit?.name ?? "nothing"}");
                }
            }
        }

        [Theory]
        [InlineData(0, 1080, 1920)]
        [InlineData(1, 1920, 1080)]
        [InlineData(2, 1080, 1920)]
        [InlineData(2, 1920, 1080)]
        [InlineData(3, 1080, 1920)]
        [InlineData(3, 1920, 1080)]
        public void The_controls_sit_above_the_keys_in_every_view(int view, int w, int h)
        {
            Bed(w, h).StartAndRunTo(0.5f);
            P.XieYiDialog();
            P.isPubuliu = view;
            P.SetPubuliu();
            // The band is a fraction of the height measured from the bottom, whereas screen
            // rectangles count down from the top. On a 1920-pixel screen a far edge of 0.25 would
            // put the keys' top at 1440. The check below allows one pixel over.
            float keysTop = h * (1 - P.KeyboardBand().far);        // screen pixels, y down
            foreach (var c in Controls())
                Assert.True(ScreenRect(c).yMax <= keysTop + 1, $"{c.name} reaches {ScreenRect(c).yMax}, the keys start at {keysTop}");
        }
    }
}
