/*
 * Checks the view modes, the waterfall bars and the finger panel by reading scene objects and
 * recorded host calls, with no picture drawn. Some tests only call FindObj and then use one
 * builder on hand-made events; others run the bed past the score's loading time and press buttons
 * or switch modes. FindObj or a started player must come first, because the builders and
 * assertions use objects it looks up. Touches are simulated by replacing the static
 * MusicPlay.Touches, which the bed puts back on disposal.
 */
using System.Numerics;
using Overture;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;
using Quorin.Render;
using Raylib_cs;

namespace Quorin.Tests.LearnerViews
{
    /// <summary>View modes, the waterfall bars, the finger panel and its lane, without a window.</summary>
    [Collection("static state")]
    public class WaterfallAndViewTests : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance of the class for each test case, so every case gets its own
        /// bed and disposes it afterwards.
        /// </summary>
        readonly ViewBed bed = new ViewBed();
        MusicPlay P => bed.Player;

        public void Dispose() => bed.Dispose();

        [Fact]
        public void Bars_one_per_sounding_note_on_at_its_key_as_long_as_its_duration_in_the_hands_colours()
        {
            P.FindObj();
            var events = new List<MidEvent>
            {
                ViewBed.On(0, 60, 960),                 // two beats, right hand
                ViewBed.On(480, 61, 600, track: 1),     // a black key, left hand
                ViewBed.On(480, 0, 600),                // no note: no bar
                PlayerBedEvents.Off(960, 60),           // not a note-on
                ViewBed.On(1000, 64, 1000),             // no duration (page layouts): no bar
                ViewBed.On(1200, 10, 1400),             // outside the keyboard: no key model, no bar
                ViewBed.On(1920, 108, 2400, track: 5),  // any other track: right-hand colour
            };
            // The lookup returns null for notes outside 21 to 108, which is how Build learns that
            // note 10 has no key. Three of the seven events are left, in their original order.
            var bars = Waterfall.Build(events, n => n >= 21 && n <= 108 ? P.keyModels[n] : null, P.waterfall, P.bujing);

            Assert.Equal(3, bars.Count);
            Assert.All(bars, b => Assert.Same(P.waterfall, b.parent));
            // Depth is measured on a white key; its far edge is the line where bars meet the
            // keyboard.
            var (_, keyFar) = Waterfall.DepthExtent(P.keyModels[60]);
            // The expected lengths all follow 0.00015 units per tick: 960 ticks give 0.144, 120
            // give 0.018 and 480 give 0.072. Track 5 expects the right hand's colour, since only
            // track 1 here is left.
            var cases = new (SceneObject bar, int note, int start, float len, Color col)[] { (bars[0], 60, 0, 0.144f, MusicPlay.RightHandColor), (bars[1], 61, 480, 0.018f, MusicPlay.LeftHandColor), (bars[2], 108, 1920, 0.072f, MusicPlay.RightHandColor) };
            foreach (var c in cases)
            {
                // Near and far are measured from the finished object, so this covers the bar's
                // scale and position together.
                var (near, far) = Waterfall.DepthExtent(c.bar);
                Assert.Equal(c.len, far - near, 4);
                // starts at the keys' back edge, at the note's start; centred half its length beyond that
                Assert.Equal(keyFar + P.bujing * c.start, near, 4);
                Assert.Equal(keyFar + c.len / 2 + P.bujing * c.start, c.bar.localPosition.Z, 4);
                Assert.Equal(P.keyModels[c.note].position.X, c.bar.localPosition.X, 5);
                Assert.Equal(Waterfall.BarHeight, c.bar.localPosition.Y, 5);
                var r = c.bar.FindChild("body").renderer;
                // The hand's colour is kept but alpha is 77 of 255, about 30 percent, so whatever
                // lies behind a bar shines through.
                Assert.Equal((c.col.R, c.col.G, c.col.B, (byte)77), (r.color.R, r.color.G, r.color.B, r.color.A));
            }
            // the key models themselves keep their colour and size
            Assert.Equal(Color.White, P.keyModels[60].children[0].renderer.color);
            Assert.Equal(Vector3.One, P.keyModels[60].localScale);
        }

        [Fact]
        public void Only_bars_between_the_keyboard_and_the_top_of_the_view_are_shown()
        {
            P.FindObj();
            P.SizePlayCamera();                                    // 1080 x 1920: the view reaches 1.14 units beyond the keys
            // At 0.00015 units per tick the bars start 0, 0.72 and 7.2 units beyond the keys, so
            // with a reach of 1.14 only the third is out of view.
            var bars = Waterfall.Build(new[] { ViewBed.On(0, 60, 480), ViewBed.On(4800, 62, 5280), ViewBed.On(48000, 64, 48480) },
                n => P.keyModels[n], P.waterfall, P.bujing);
            var window = P.waterfall.GetComponent<WaterfallWindow>();
            // No frame loop runs in this test, so the window's update is called by hand after each
            // change.
            window.Update();
            Assert.Equal(new[] { true, true, false }, bars.Select(b => b.activeSelf));
            // the clock at tick 2000: the first bar has gone past the keys (0.15 deep), the second still falls
            P.waterfall.localPosition = new Vector3(0, 0, -P.bujing * 2000);
            window.Update();
            Assert.Equal(new[] { false, true, false }, bars.Select(b => b.activeSelf));
        }

        [Fact]
        public void A_rebuild_replaces_the_previous_bars_at_the_end_of_the_frame()
        {
            P.FindObj();
            Waterfall.Build(new[] { ViewBed.On(0, 60, 480), ViewBed.On(0, 64, 480) }, n => P.keyModels[n], P.waterfall, P.bujing);
            Scene.EndOfFrame();
            Waterfall.Build(new[] { ViewBed.On(0, 67, 480) }, n => P.keyModels[n], P.waterfall, P.bujing);
            // The two old bars are still children beside the new one, because removal waits for
            // EndOfFrame. Code that counts bars in the same frame as a rebuild sees both sets.
            Assert.Equal(3, P.waterfall.childCount);
            Scene.EndOfFrame();
            Assert.Equal("bar67", Assert.Single(P.waterfall.children).name);
        }

        [Fact]
        public void The_waterfall_button_toggles_score_and_waterfall_views()
        {
            // Half a second is enough for the score, which loads at 0.3 s, and its bars to be in
            // place.
            bed.StartAndRunTo(0.5f);
            Assert.True(P.waterfall.childCount > 50);            // the built-in score's bars
            Assert.Equal(ViewMode.ViewMode_Score, P.viewMode);
            Assert.False(P.waterfall.activeSelf);

            P.ButtonControl("pubuliu");
            Assert.Equal(ViewMode.ViewMode_Waterfall, P.viewMode);
            Assert.True(P.waterfall.activeSelf);
            Assert.False(P.yanzou.activeSelf);
            Assert.Equal(MusicPlay.DarkBackdrop, P.playCam.backgroundColor);
            // A mask of 0 has no layer bit set, so the score camera draws nothing; -1 further down
            // has every bit set and brings all layers back.
            Assert.Equal(0, ScoreCamera.cam.cullingMask);
            Assert.True(P.hand_Right.activeSelf && P.hand_Left.activeSelf);

            P.ButtonControl("pubuliu");
            Assert.Equal(ViewMode.ViewMode_Score, P.viewMode);
            Assert.False(P.waterfall.activeSelf);
            Assert.Equal(MusicPlay.ScoreBackdrop, P.playCam.backgroundColor);
            Assert.Equal(-1, ScoreCamera.cam.cullingMask);

            P.isPubuliu = 2;
            P.ButtonControl("pubuliu");                                   // any other mode goes back to the score
            Assert.Equal(ViewMode.ViewMode_Score, P.viewMode);
        }

        /// <summary>
        /// The NaN for mode 3 is never compared: the expected position takes MusicPlay.ZoomCameraX
        /// in that case.
        /// </summary>
        [Theory]
        [InlineData(0, -0.027f, 0.78f, false)]
        [InlineData(1, -0.027f, 0.78f, false)]
        [InlineData(2, -0.027f, 0.78f, true)]
        [InlineData(3, float.NaN, 0.315f, false)]      // the zoom's x: over the keys from middle C up
        public void Each_view_places_the_play_camera_and_shows_its_parts(int mode, float x, float factor, bool panel)
        {
            bed.StartAndRunTo(0.5f);
            P.isPubuliu = mode;
            P.SetPubuliu();
            // The orthographic size is half the visible height, so it grows with the aspect ratio:
            // 1920 / 1080 * 0.78 = 1.387, and 0.56 for the zoom.
            float size = 1920f / 1080f * factor;
            Assert.Equal(size, P.playCam.orthographicSize, 5);
            // The camera's z is the middle of the view, so z - size is its bottom edge. Modes 0
            // and 1 hold that edge at -0.25 whatever the size; the zoom holds it at -0.026 +
            // ZoomShift.
            float z = mode == 2 ? MusicPlay.PerformanceCameraZ(size) : mode == 3 ? size - 0.026f + MusicPlay.ZoomShift : size - 0.25f;
            Assert.Equal(new Vector3(mode == 3 ? MusicPlay.ZoomCameraX : x, 3, z), P.playCam.gameObject.localPosition);
            Assert.Equal(panel, P.yanzou.activeSelf);
            Assert.Equal(mode != 0, P.waterfall.activeSelf);
            Assert.Equal(mode != 3, P.hand_Right.activeSelf);
            // The zoom is the only mode here that opens the dialog, so its text must be missing
            // from the host's list in the other three.
            Assert.Equal(mode == 3, bed.Host.Dialogs.Contains(MusicPlay.RightHandZoomText));
            // black keys: shortened in the zoom, their back edge kept
            var black = P.keyModels[61];
            Assert.Equal(mode == 3 ? MusicPlay.ZoomBlackKeyLength : 1f, black.localScale.Z, 5);
            // Scaling alone would also move the back edge, so the key has to be shifted as it
            // shrinks. The white key beside it serves as the fixed reference.
            Assert.Equal(Waterfall.DepthExtent(P.keyModels[60]).far, Waterfall.DepthExtent(black).far, 5);
        }

        [Theory]
        [InlineData(2400, 1080)]
        [InlineData(1080, 1920)]
        [InlineData(1280, 720)]
        public void The_performance_view_keeps_the_keyboard_just_above_the_panel(int w, int h)
        {
            // For 2400 by 1080 this is 0.45 * 0.78 = 0.351.
            float size = h / (float)w * 0.78f;
            float z = MusicPlay.PerformanceCameraZ(size);
            if (w == 2400) Assert.Equal(-0.3f, z, 5);
            // the keys' near edge, as a share of the screen height from the bottom
            float share = (PlayerScene.KeyboardNearZ - (z - size)) / (2 * size);
            Assert.InRange(share, 0.57f, 0.6f);
        }

        [Fact]
        public void Finger_buttons_on_a_2400_by_1080_screen()
        {
            // This replaces the bed's portrait size and must come before SetShijian, which lays
            // the panel out for the current screen.
            Screen.SetSize(2400, 1080);
            P.FindObj();
            P.SetShijian();
            // The panel takes 0.6 of the screen height, 648 of 1080, and the button area 0.8 of
            // that, 518.4.
            Assert.Equal(648, P.yanzou.GetComponent<RectTransform>().sizeDelta.Y);
            Assert.Equal(new Vector2(2400, 518.4f), P.shijian.GetComponent<RectTransform>().sizeDelta);
            for (int i = 0; i < 10; i++)
            {
                var b = P.shijian.FindChild(FingerPanel.ButtonName(i));
                // Ten buttons share 2400 units, 240 each, and each is 4 narrower than its slot.
                Assert.Equal(new Vector2(236, 518.4f), b.GetComponent<RectTransform>().sizeDelta);
            }
            // Centres lie (n - 0.5) * 240 from the middle, zuo to the left and you to the right:
            // 120 for finger 1 and 1080 for finger 5.
            Assert.Equal(-120, P.shijian.FindChild("zuo1").localPosition.X);
            Assert.Equal(120, P.shijian.FindChild("you1").localPosition.X);
            Assert.Equal(-1080, P.shijian.FindChild("zuo5").localPosition.X);
            Assert.Equal(1080, P.shijian.FindChild("you5").localPosition.X);
        }

        [Theory]
        [InlineData(new[] { 0, 1, 2 }, 0)]          // the first note-on has no finger: no marks at all
        [InlineData(new[] { 1, 2, 0, 3 }, 2)]       // the fingering stops half-way: marks up to there
        [InlineData(new[] { 1, 2, 3 }, 3)]
        public void Finger_marks_stop_at_the_first_note_without_a_finger(int[] fingers, int marks)
        {
            Screen.SetSize(2400, 1080);
            P.FindObj();
            P.SetShijian();
            // Notes follow each other every 480 ticks and alternate between tracks 0 and 1. For {
            // 1, 2, 0, 3 } the marks belong to you1 and zuo2; the third note has no finger, so the
            // fourth gets no mark although it has one.
            var events = fingers.Select((f, i) => ViewBed.On(i * 480, 60 + i, i * 480 + 480, track: i % 2, finger: f)).ToList();
            var made = FingerPanel.BuildLane(P, events);
            Assert.Equal(marks, made.Count);
            Assert.Equal(marks, P.shijianpubuliu.childCount);
            for (int i = 0; i < marks; i++)
            {
                var button = P.shijian.FindChild((i % 2 == 1 ? "zuo" : "you") + fingers[i]);
                var m = made[i];
                Assert.Equal(button.localPosition.X, m.localPosition.X);
                // Marks start at the top of the button area and rise 0.2 units per tick, so the
                // second sits at 518.4 + 96 = 614.4.
                Assert.Equal(518.4f + 0.2f * i * 480, m.localPosition.Y, 3);
                Assert.Equal(30, m.GetComponent<RectTransform>().sizeDelta.Y, 3);
                Assert.Equal(i % 2 == 1 ? MusicPlay.LeftHandColor : MusicPlay.RightHandColor, FingerPanel.ColorOf(m));
                Assert.Empty(m.children);
            }
        }

        [Fact]
        public void Holding_a_finger_button_sounds_the_awaited_note_once_and_releasing_ends_it()
        {
            Screen.SetSize(1200, 1000);
            bed.StartAndRunTo(0.5f);
            P.isPubuliu = 2;
            P.SetPubuliu();
            P.XieYiDialog();                                       // the first start's agreement dialog covers the screen
            // The loaded score is replaced by two notes at tick 0, one for each hand, and a single
            // one at tick 480, which makes two groups to wait for.
            OveData.MidiEvList = new List<MidEvent> { ViewBed.On(0, 64, 480, track: 0, finger: 3), ViewBed.On(0, 48, 480, track: 1, finger: 5), ViewBed.On(480, 65, 960, finger: 4) };
            P.isPlaying = false;
            P.shijiantaban = true;
            P.gentanIndex = 0;
            P.FindNoteOn();                                        // follow mode awaits the first group
            // currentMidi holds indexes into MidiEvList, not pitches, so 0 and 1 are the two notes
            // at tick 0.
            Assert.Equal(new[] { 0, 1 }, P.currentMidi);
            // These are static and keep values from whatever ran before, so both are set to a
            // known state.
            Quorin.Core.ScenePublicVar.yidiao = 0;
            Quorin.Core.ScenePublicVar.badu = 0;
            var canvas = UiCanvas.Of(P.shijian);
            Vector2 PixelOf(string name)
            {
                var b = P.shijian.FindChild(name);
                var r = UiLayout.FrameOf(b).Value.rect;
                // The point is worked out in canvas units and then converted, because touches are
                // given in screen pixels.
                return canvas.ToScreen(new Vector2(r.x + r.width / 2, r.y + r.height / 5));   // low on the button: the tool bar lies over its top
            }
            var touches = new List<Vector2>();
            // The delegate returns this same list on every call, so changing the list is enough to
            // press, move or lift a finger before the next Drum.
            MusicPlay.Touches = () => touches;
            // Calls made during start-up are dropped, so the counts below cover only what Drum
            // sends.
            bed.Host.Calls.Clear();

            touches.Add(PixelOf("you2"));                  // no awaited note for that finger: nothing
            P.Drum("");
            // In MIDI a status of 144 is a note-on and 128 a note-off on the first channel; 176 is
            // a controller change, where controller 64 is the sustain pedal.
            Assert.DoesNotContain(bed.Host.Calls, c => c.StartsWith("SendMidi(144"));

            touches[0] = PixelOf("you3");
            for (int i = 0; i < 5; i++) P.Drum("");         // held: sounded once
            Assert.Single(bed.Host.Calls, c => c.StartsWith("SendMidi(144,64"));
            // Only the note that was played leaves the group. Index 1 is still awaited, so the
            // clock does not move on yet.
            Assert.Equal(new[] { 1 }, P.currentMidi);
            Assert.Single(bed.Host.Calls, c => c == "SendMidi(176,64,0)");   // the first finger note lifts the pedal once
            Assert.False(P.shijiantaban);

            // An empty list means that no finger is down. The first Drum after that sends the
            // note-off, and the second must not repeat it.
            touches.Clear();
            P.Drum("");
            Assert.Single(bed.Host.Calls, c => c.StartsWith("SendMidi(128,64"));
            P.Drum("");
            Assert.Single(bed.Host.Calls, c => c.StartsWith("SendMidi(128,64"));

            // the group's last note played with its finger: the next group is awaited and the clock goes there
            touches.Add(PixelOf("zuo5"));
            P.Drum("");
            Assert.Single(bed.Host.Calls, c => c.StartsWith("SendMidi(144,48"));
            Assert.Equal(new[] { 2 }, P.currentMidi);
            Assert.Equal(480, P.MidiTime);
            // The lane moves down in step with the clock, bujing2 units per tick, so the next
            // group's marks come down to the buttons.
            Assert.Equal(-P.bujing2 * 480, P.shijianpubuliu.localPosition.Y, 3);
        }
    }

    /// <summary>
    /// Supplies the one event kind that ViewBed.On does not make, a note-off with no end time set,
    /// to show that Waterfall.Build passes over it.
    /// </summary>
    static class PlayerBedEvents
    {
        public static MidEvent Off(int tick, int note) => new MidEvent { eventType = EventMarks.NoteOff, startTime = tick, vaule1 = note };
    }
}
