/*
 * Checks the line and glyph primitives, the merging of lines, the clearing of an old score on a
 * reload, and the camera's arithmetic. The scene, the camera, the screen size and the frame
 * counter are static, so the constructor sets them to a known state and Dispose clears the scene
 * and camera again. Work that is put off to the end of a frame shows only after NextFrame, which
 * plays one frame by hand. Tweens are advanced separately through Tween.UpdateAll.
 */
using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;
using Raylib_cs;
using static Overture.OveEnum;

namespace Quorin.Tests.StaffOneLine
{
    /// <summary>Primitives, tear-down, merge and camera of the drawn score, without a window.</summary>
    [Collection("static state")]
    public class ScorePrimitiveTests : IDisposable
    {
        public ScorePrimitiveTests()
        {
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            Screen.SetSize(1920, 1080);
            EngineTime.frameCount = 1;
            // The parents must exist before the Find calls below can hand them to ScenePublicVar.
            ScoreCamera.EnsureScoreParents();
            ScenePublicVar.NoteData = Scene.Find("NoteData");
            ScenePublicVar.Finger = Scene.Find("Finger");
            ScenePublicVar.waterfall = Scene.Find("waterfall");
        }

        public void Dispose()
        {
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            // These statics would otherwise go on pointing into the scene that was just reset.
            ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
        }

        /// <summary>
        /// Plays one frame: pending end-of-frame work first, then the counter, then the components'
        /// Update. Merged meshes and the destruction of old glyphs are checked after it.
        /// </summary>
        static void NextFrame()
        {
            Scene.EndOfFrame();
            EngineTime.frameCount++;
            Scene.Update();
        }

        /// <summary>
        /// Looked up anew on each use, because a reload replaces the object. A test that needs the
        /// old one has to keep its own reference.
        /// </summary>
        static SceneObject ParentLine => Scene.Find("Vector ParentLine");

        /// <summary>
        /// The heads are themselves taken from the lines, so heads plus their children give back
        /// the number drawn: 1998 + 0 + 2 = 2000 and 2001 + 1996 + 0 + 3 = 4000. An exact multiple
        /// of 2000 ends with an empty head.
        /// </summary>
        [Theory]
        [InlineData(1999, new[] { 1998 })]
        [InlineData(2000, new[] { 1998, 0 })]
        [InlineData(4000, new[] { 2001, 1996, 0 })]
        public void Merge_heads_take_the_lines_in_order(int children, int[] perHead)
        {
            ScoreDraw.CreatGameObject(new Vector2(0, 10), new Vector2(0, 0), 5);
            for (int i = 0; i < children; i++) ScoreDraw.DrawLine(new Vector2(i, 0), new Vector2(i, 5), 1, "Line", true);
            Assert.Equal(children, ParentLine.childCount);
            var p = ParentLine;
            // The count is taken before the merge, since afterwards childCount counts the heads
            // only.
            int n = p.childCount;
            ScoreDraw.CombineObject();
            Assert.Equal(n / 2000 + 1, p.childCount);
            Assert.Equal(perHead, p.children.Select(h => h.childCount).ToArray());
            Assert.Equal(Enumerable.Range(0, perHead.Length).Select(k => "line" + k), p.children.Select(h => h.name));
            // The cb component is still there until the next frame, which builds the merged mesh
            // and removes it.
            Assert.All(p.children, h => Assert.NotNull(h.GetComponent<cb>()));
            NextFrame();
            Assert.All(p.children, h =>
            {
                Assert.Null(h.GetComponent<cb>());
                Assert.True(h.activeSelf);
                // A line is one quad of two triangles, so half the triangle count is the number of
                // lines: the children and the head's own.
                Assert.Equal(h.childCount + 1, ((MeshRenderer)h.renderer).mesh.TriangleCount / 2);
                Assert.All(h.children, c => Assert.False(c.activeSelf));
            });
        }

        [Fact]
        public void Glyph_placement_parents_and_missing_templates()
        {
            var nd = Scene.Find("NoteData");
            // The parent is moved off the origin to tell world from local coordinates: the glyph
            // lands at world x 10 although its parent stands at 100, and follows when the parent
            // moves by 50 to 150.
            nd.localPosition = new Vector3(100, 0, 0);
            ScoreCamera.MakeString("Sharp", 10, 20, new Vector3(1, 1, 0), "KeySharp", "NoteData");
            var g = nd.FindChild("KeySharp");
            Assert.Equal(new Vector3(10, 20, 101), g.position);
            Assert.Equal(Color.Black, g.renderer.color);
            nd.localPosition = new Vector3(150, 0, 0);
            Assert.Equal(new Vector3(60, 20, 101), g.position);

            ScoreCamera.MakeString("1", 5, 5, Vector3.One, "RepeatJump1", "Finger");
            Assert.NotNull(Scene.Find("Finger").FindChild("RepeatJump1"));

            // A name without a template, the empty one included, must add no child and throw
            // nothing; it only leaves an error in the log.
            int before = nd.childCount;
            ScoreCamera.MakeString("NoSuchGlyph", 0, 0, Vector3.One, "x", "NoteData");
            ScoreCamera.MakeString("", 0, 0, Vector3.One, "x", "NoteData");
            Assert.Equal(before, nd.childCount);
            var log = HostLog.Recent();
            Assert.Contains("[error] Load Sprite/Sprite_NoSuchGlyph error!", log);
            Assert.Contains("[error] Load Sprite/Sprite_ error!", log);
        }

        [Fact]
        public void A_reload_leaves_nothing_old_one_parent_line_and_the_same_play_line()
        {
            // The play line is made before the first score because it has to outlive the reload as
            // the same object.
            var playLine = ScoreCamera.DrawLine(new Vector2(0, 900), new Vector2(0, 600), "palyLine", Color.Red).rectTransform;
            var first = ScoreFixture.Varied(3);
            first.DrawMusic();
            ScoreCamera.MakeString("1", 0, 0, Vector3.One, "f", "Finger");
            new SceneObject("bar", Scene.Find("waterfall"));
            NextFrame();
            var oldGlyphs = Scene.Find("NoteData").children.ToList();
            var oldLines = ParentLine;
            playLine.localPosition = new Vector3(0, 0, 0);

            ScoreFixture.Varied(2).DrawMusic();
            // The old line parent must be gone at once, before any frame ends; the old glyphs are
            // checked only after NextFrame.
            Assert.True(oldLines.destroyed);
            NextFrame();
            Assert.All(oldGlyphs, g => Assert.True(g.destroyed));
            Assert.DoesNotContain(Scene.Find("Finger").children, c => c.name == "f");
            Assert.Empty(Scene.Find("waterfall").children);
            // Scene.Find answers a single object, so a leftover second parent would go unseen
            // without this walk over the whole tree.
            Assert.Single(AllNamed(Scene.Root, "Vector ParentLine"));
            Assert.Same(playLine, Scene.Find("Vector palyLine"));
            Assert.False(playLine.destroyed);
        }

        /// <summary>
        /// Walks depth first through the descendants of o; o itself is not tested.
        /// </summary>
        static IEnumerable<SceneObject> AllNamed(SceneObject o, string name)
        {
            foreach (var c in o.children)
            {
                if (c.name == name) yield return c;
                foreach (var d in AllNamed(c, name)) yield return d;
            }
        }

        [Fact]
        public void Camera_numbers_at_1920_by_1080()
        {
            ScoreCamera.EnsureCamera();
            var cam = ScoreCamera.cam;
            Assert.Equal(540, cam.orthographicSize);
            Assert.Equal(new Vector3(959.5f, 539.5f, 0), cam.gameObject.position);
            Assert.Equal((0.9f, 101.1f), (cam.nearClipPlane, cam.farClipPlane));
            // The argument is 4 * 540 - 1120 = 1040 and gives a half height of 280.
            ScoreCamera.SetCameraSize(false, 4 * 540 - 1120, null);
            Assert.Equal(280, cam.orthographicSize);
            var p = ScoreCamera.GetCamPosX();
            // The view is 2 * 280 * 1920 / 1080 = 995.56 wide. Half of it is 497.78, so a centre
            // of 497.28 puts the left edge at -0.5.
            Assert.Equal(497.28f, p.X, 2);
            Assert.Equal(675.75f, p.Y, 3);
            Assert.Equal((999, 499), ScoreCamera.WidthEstimate());
            Assert.Equal(-0.5f, cam.OrthoWorldRect().X, 1);

            ScoreCamera.MoveCamera2(60, 0, 1, false, null, 0, 0, false);
            Assert.Equal(497.28f, ScoreCamera.GetCamPosX().X, 2);   // the start stays
            // The limit is 497.28 + 499 - 50 = 946.28. A note exactly there moves nothing, while
            // 947 below does, to 947 - 50 + 499 = 1396.
            ScoreCamera.MoveCamera(0, ScoreCamera.GetCamPosX().X + 449, 0, false, null, 0, 0);
            Assert.Equal(497.28f, ScoreCamera.GetCamPosX().X, 2);   // not beyond camera x + vh - 50
            ScoreCamera.MoveCamera(0, 947, 0, false, null, 0, 0);
            Assert.Equal(1396f, ScoreCamera.GetCamPosX().X, 2);     // jumps: the note 50 right of the left edge
            ScoreCamera.MoveCamera(2, 5000, 0, false, null, 0, 0);
            Assert.Equal(1396f, ScoreCamera.GetCamPosX().X, 2);     // track 2 never moves it
            ScoreCamera.MoveCamera2(500, 0, 0, false, null, 0, 0, false);
            Assert.Equal(499f, ScoreCamera.GetCamPosX().X, 2);      // back within the first screen: x = vh
            ScoreCamera.MoveCamera2(900 + 449 + 1000, 0, 0, false, null, 0, 0, false);
            ScoreCamera.MoveCamera2(1200, 0, 0, false, null, 0, 0, false);
            // Going back, the note lands 50 inside the right edge instead: 751 + 499 - 50 = 1200.
            Assert.Equal(1200 - 499 + 50, ScoreCamera.GetCamPosX().X, 2);

            ScoreCamera.MoveCamera2(60, 0, 1, false, null, 0, 0, false);
            Assert.Equal(499f, ScoreCamera.GetCamPosX().X, 2);
            Assert.Equal(499 - 995.56f / 2, ScoreCamera.GetScreenToWorldPoint(0, 100).X, 1);    // the view's left edge
            Assert.Equal(499 + 995.56f / 2, ScoreCamera.GetScreenToWorldPoint(1920, 700).X, 1); // 2·280·W/H units across
            Assert.Equal(675.75f + 280, ScoreCamera.GetScreenToWorldPoint(0, 0).Y, 2);     // raylib's top row is the view's top
            ScoreCamera.CamSee(false);
            Assert.Equal(0, cam.cullingMask);
            ScoreCamera.CamSee(true);
            Assert.Equal(-1, cam.cullingMask);
        }

        [Fact]
        public void Camera_page_rules_and_limits()
        {
            ScoreCamera.EnsureCamera();
            var cam = ScoreCamera.cam;
            ScoreCamera.SetCameraSize(true, 0, null);
            // This is integer division: 1080000 / 3840 is 281.25, so the expected size is 281.
            Assert.Equal(1080 * 1000 / (2 * 1920), cam.orthographicSize);
            // Dispose does not restore oneScreenPage, hence the finally below.
            int old = ScenePublicVar.oneScreenPage;
            try
            {
                ScenePublicVar.oneScreenPage = 1;
                // A page is 1000 wide. With one page per screen, page 3 has its middle at 3500;
                // with four, pages 0 to 3 share 2000 and page 5 belongs to the next group at 6000.
                Assert.Equal((500, 3500), (ScoreCamera.PageGroupCenter(0), ScoreCamera.PageGroupCenter(3)));
                ScenePublicVar.oneScreenPage = 4;
                Assert.Equal((2000, 2000, 6000), (ScoreCamera.PageGroupCenter(0), ScoreCamera.PageGroupCenter(3), ScoreCamera.PageGroupCenter(5)));
                ScenePublicVar.oneScreenPage = 1;
                float cy = ScoreCamera.GetCamPosX().Y, o = cam.orthographicSize;
                // A note 80 above the view's lower edge leaves y alone and only x goes to page 2.
                // At 79 the camera follows, to the note's y + 280 - 281, one unit below the note.
                ScoreCamera.MoveCamera(0, 10, cy - o + 80, true, null, 0, 2);
                Assert.Equal(new Vector3(2500, cy, 0), ScoreCamera.GetCamPosX());
                ScoreCamera.MoveCamera(1, 10, cy - o + 79, true, null, 0, 2);
                Assert.Equal(cy - o + 79 + 280 - o, ScoreCamera.GetCamPosX().Y, 3);
            }
            finally { ScenePublicVar.oneScreenPage = old; }

            ScoreCamera.MoveCamera9(1390);
            ScoreCamera.MoveCamera4(50);
            Tween.UpdateAll(0.2f);
            // 1390 + 50 would be 1440, but the travel stops at the upper limit of 1400; the move
            // by -5000 stops at 0.
            Assert.Equal(1400, ScoreCamera.GetCamPosX().Y, 3);
            ScoreCamera.MoveCamera4(-5000);
            Tween.UpdateAll(0.075f);
            Assert.InRange(ScoreCamera.GetCamPosX().Y, 1, 1399);   // animated, not instant
            Tween.UpdateAll(0.1f);
            Assert.Equal(0, ScoreCamera.GetCamPosX().Y, 3);

            Screen.SetSize(1920, 200);
            ScoreCamera.SetCameraSize(false, 4 * 100 - 1120, null);
            Assert.Equal(200, cam.orthographicSize);   // the cap H wins before the floor 240
            Screen.SetSize(1280, 720);                 // a window resize sizes the camera again
            Assert.Equal(280, cam.orthographicSize);
        }
    }
}
