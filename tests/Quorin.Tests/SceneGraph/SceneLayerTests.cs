/*
 * Exercises the scene layer without a window: placement under parents, lookup, destruction,
 * component start, tweens, camera mapping and line meshes, followed by the baked glyph atlas.
 * Nothing advances by itself here. A test steps the frame by raising EngineTime.frameCount and
 * calling Scene.Update, finishes it with Scene.EndOfFrame, and moves tweens with Tween.UpdateAll
 * and a time in seconds. Scene and EngineTime are static, so SceneLayerTests resets the scene
 * around each test and starts again at frame 1.
 */
using System.Numerics;
using Quorin.Host;
using Quorin.Host.Scene;
using Raylib_cs;
using Quorin.Tests.Host;

namespace Quorin.Tests.SceneGraph
{
    [Collection("static state")]
    public class SceneLayerTests : IDisposable
    {
        public SceneLayerTests() { Scene.ResetForTests(); EngineTime.frameCount = 1; EngineTime.deltaTime = 0; }
        public void Dispose() => Scene.ResetForTests();

        static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
            Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

        [Fact]
        public void Reparenting_keeps_world_placement_also_under_a_mirroring_parent()
        {
            var p = new SceneObject("p") { localPosition = new Vector3(100, 50, 0), localScale = new Vector3(2, -2, 1) };
            var g = new SceneObject("g") { localPosition = new Vector3(10, 20, 101) };
            // SetParent solves for the local position that leaves the world position alone: (10 -
            // 100) / 2 = -45 and (20 - 50) / -2 = 15. The negative Y scale is what turns the sign.
            g.SetParent(p);
            AssertNear(new Vector3(10, 20, 101), g.position);
            AssertNear(new Vector3(-45, 15, 101), g.localPosition);
            // From here the local position is kept and the world position follows the parent, so
            // the child moves by 5. Going back under the root must then preserve 15, not the
            // earlier 10.
            p.localPosition += new Vector3(5, 0, 0);
            AssertNear(new Vector3(15, 20, 101), g.position);
            g.SetParent(Scene.Root);
            AssertNear(new Vector3(15, 20, 101), g.position);
            Assert.Same(Scene.Root, g.parent);
        }

        [Fact]
        public void Find_looks_through_the_whole_tree_and_child_find_only_direct_children()
        {
            var a = new SceneObject("a");
            var b = new SceneObject("b", a);
            // Inactive on purpose: Scene.Find has to return hidden objects as well.
            var c = new SceneObject("c", b) { activeSelf = false };
            Assert.Same(c, Scene.Find("c"));
            Assert.Null(a.FindChild("c"));
            Assert.Same(b, a.FindChild("b"));
            Assert.Equal(new[] { "b" }, a.children.Select(x => x.name));
        }

        [Fact]
        public void End_of_frame_destruction_waits_and_immediate_destruction_frees_the_name()
        {
            var parent = new SceneObject("NoteData");
            for (int i = 0; i < 3; i++) new SceneObject("g" + i, parent);
            // Destroy leaves the child list alone until EndOfFrame, so the loop does not change
            // the collection it is walking and the count stays at 3.
            foreach (var ch in parent.children) Scene.Destroy(ch); // the loop sees a fixed count
            Assert.Equal(3, parent.childCount);
            Scene.EndOfFrame();
            Assert.Equal(0, parent.childCount);

            var line = new SceneObject("Vector ParentLine");
            var kid = new SceneObject("k", line);
            // Takes effect within the call, without EndOfFrame, and reaches the children: the kid
            // is marked destroyed along with its parent.
            Scene.DestroyImmediate(line);
            Assert.Null(Scene.Find("Vector ParentLine"));
            Assert.True(kid.destroyed);
            Assert.False(SceneObject.IsAlive(line));
        }

        sealed class Counter : Component
        {
            public int starts, updates;
            public override void Start() => starts++;
            public override void Update() => updates++;
        }

        [Fact]
        public void A_component_starts_on_the_frame_after_it_was_added_before_its_first_step()
        {
            var o = new SceneObject("o");
            var c = o.AddComponent<Counter>();
            // Still the frame in which the component was added, so Start must not run yet. On the
            // next frame Start and Update both run in one Scene.Update, and after that only Update
            // does.
            Scene.Update();
            Assert.Equal(0, c.starts);
            EngineTime.frameCount++;
            Scene.Update();
            Assert.Equal((1, 1), (c.starts, c.updates));
            EngineTime.frameCount++;
            Scene.Update();
            Assert.Equal((1, 2), (c.starts, c.updates));
        }

        [Fact]
        public void Tweens_move_over_their_time_and_sequences_run_their_steps_in_turn()
        {
            var o = new SceneObject("cam");
            // Half of the 0.15 seconds passes in the first update, and linear easing makes that
            // exactly half of the way, x = 50.
            Tween.Move(o, new Vector3(100, 0, 0), 0.15f).SetEase(Ease.Linear);
            Tween.UpdateAll(0.075f);
            AssertNear(new Vector3(50, 0, 0), o.position);
            // The tween writes an absolute position between its start and its target, so the stray
            // 999 vanishes at the next update. The total of 0.175 seconds runs past the end, yet
            // the object stops at the target and the tween leaves Running.
            o.localPosition = new Vector3(0, 999, 0); // an instant move is overwritten while the tween runs
            Tween.UpdateAll(0.1f);
            AssertNear(new Vector3(100, 0, 0), o.position);
            Assert.Empty(Tween.Running);

            var h = new SceneObject("bone");
            var q = SceneMath.Euler(0, 0, 90);
            // The first update uses up exactly the rotation's 0.1 seconds, so the move has not
            // shifted the bone yet. The next 0.05 seconds is half of the move, giving y = 0.5.
            Tween.Sequence(Tween.LocalRotate(h, q, 0.1f).SetEase(Ease.Linear), Tween.LocalMove(h, new Vector3(0, 1, 0), 0.1f).SetEase(Ease.Linear));
            Tween.UpdateAll(0.1f);
            Assert.True(Quaternion.Dot(q, h.localRotation) > 0.9999f);
            AssertNear(Vector3.Zero, h.localPosition);
            Tween.UpdateAll(0.05f);
            AssertNear(new Vector3(0, 0.5f, 0), h.localPosition);
        }

        [Fact]
        public void Orthographic_camera_maps_screen_pixels_to_world_with_y_up()
        {
            Screen.SetSize(1920, 1080);
            // With a half height of 540 on a 1080 pixel screen, one pixel is one world unit.
            // Screen centre (960, 540) falls on the camera at (959.5, 539.5), so world is screen
            // minus 0.5. The camera is at z = 0, so a depth of 101 gives a world z of 101.
            var o = new SceneObject("cam") { localPosition = new Vector3(959.5f, 539.5f, 0) };
            var cam = o.AddComponent<Camera>();
            cam.orthographicSize = 540;
            AssertNear(new Vector3(-0.5f, -0.5f, 101), cam.ScreenToWorldPoint(new Vector3(0, 0, 101)));
            AssertNear(new Vector3(1919.5f, 1079.5f, 101), cam.ScreenToWorldPoint(new Vector3(1920, 1080, 101)));
            AssertNear(new Vector3(960, 540, 101), cam.WorldToScreenPoint(cam.ScreenToWorldPoint(new Vector3(960, 540, 101))));
        }

        [Fact]
        public void Lines_build_quads_and_the_merge_component_joins_meshes_and_removes_itself()
        {
            // A discrete line takes its points in pairs, one quad for each pair. The head has one
            // segment and 2 triangles; the child has two segments and 4 triangles, which makes 6
            // after the merge.
            var head = new VectorLine("a", new List<Vector2> { new(0, 0), new(10, 0) }, Color.Black, 2, LineType.Discrete);
            var child = new VectorLine("b", new List<Vector2> { new(0, 5), new(0, 15), new(3, 0), new(3, 10) }, Color.Black, 1, LineType.Discrete);
            head.Draw(101); child.Draw(101);
            child.rectTransform.SetParent(head.rectTransform);
            Assert.Equal(2, ((MeshRenderer)head.rectTransform.renderer).mesh.TriangleCount);
            var merge = head.rectTransform.AddComponent<cb>();
            // A component does not start in the frame it was added, so without this step the merge
            // would not have happened yet.
            EngineTime.frameCount++;
            Scene.Update();
            Assert.True(merge.removed);
            Assert.Null(head.rectTransform.GetComponent<cb>());
            Assert.Equal(6, ((MeshRenderer)head.rectTransform.renderer).mesh.TriangleCount);
            Assert.True(head.rectTransform.activeSelf);
            // The child's triangles are now part of the head's mesh; left active, it would be
            // drawn twice.
            Assert.False(child.rectTransform.activeSelf);
            var curve = new VectorLine("Curve", new List<Vector2>(), Color.Black, 4, LineType.Continuous);
            // 100 segments need 101 points, filled into a list that was empty. The arguments are
            // anchor, control, anchor, control: halfway, y is 3/8 * 10 + 3/8 * 10 = 7.5. Reading
            // the last two the other way round would give 5.
            curve.MakeCurve(new(0, 0), new(0, 10), new(100, 0), new(100, 10), 100);
            Assert.Equal(101, curve.points.Count);
            Assert.Equal(new Vector2(50, 7.5f), curve.points[50]);
        }
    }

    /// <summary>
    /// Checks the glyph atlas against GlyphTable, whose entries must each be found by name and have
    /// ink, with the atlas's own problems list left empty. A second atlas, baked from the music
    /// font together with a CJK font, must supply the word glyph.
    /// </summary>
    public class GlyphAtlasTests
    {
        [Fact]
        public void Every_glyph_of_the_table_is_baked_inside_the_atlas_with_ink_and_no_overlap()
        {
            var atlas = GlyphAtlas.Current;
            Assert.NotNull(atlas);
            Assert.Empty(atlas.problems);
            foreach (var e in GlyphTable.Entries)
            {
                var g = atlas.Get(e.name);
                Assert.True(g != null, "missing glyph " + e.name);
                Assert.True(atlas.HasInk(g), "no ink in " + e.name);
            }
            foreach (var n in new[] { "16", "32", "BlackNote_7", "HalfNote_1", "WholeNote_3" }) Assert.NotNull(atlas.Get(n));
            var head = atlas.Get("BlackNote");
            Assert.InRange(head.size.X, 13.5f, 15f);   // about 14 x 12 units
            Assert.InRange(head.size.Y, 11.5f, 13f);
            // The white point has to land on a fully opaque texel; the casts cut its coordinates
            // down to whole texel indices.
            Assert.Equal(255, atlas.AlphaAt((int)atlas.white.X, (int)atlas.white.Y));
        }

        [CjkFontFact]
        public void The_word_glyph_can_come_from_the_app_text_font()
        {
            var cjk = Quorin.Host.Fonts.CjkFont.LoadablePath();
            Assert.NotNull(cjk);
            var atlas = GlyphAtlas.Bake(File.ReadAllBytes(AssetPaths.Find("fonts/bravura.otf")), cjk);
            var fine = atlas.Get("Fine");
            Assert.NotNull(fine);
            Assert.True(atlas.HasInk(fine));
            // The ratio does not depend on the scale of the baking, and a single roughly square
            // character would fall below 1.5.
            Assert.InRange(fine.size.X / fine.size.Y, 1.5f, 4f); // a word, wider than tall
        }
    }
}
