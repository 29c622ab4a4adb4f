/*
 * Checks the bounding boxes that SceneObject gives for its subtree and for runs of its children,
 * and the drawing that uses them to skip work. The first test edits one parent of 300 children
 * step by step, and its expected spans depend on the steps before. The second carries a box
 * through a parent's matrix. The last one renders frames in a window and compares the quad and
 * visit counters of RaylibSceneRenderer before and after objects move into view.
 */
using System.Numerics;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Tests.Host;
using Raylib_cs;

namespace Quorin.Tests.SceneGraph
{
    /// <summary>The boxes that let the drawing pass over subtrees and runs of children outside the view.</summary>
    [Collection("window")]
    public class SceneCullingTests : IDisposable
    {
        public SceneCullingTests() { Scene.ResetForTests(); EngineTime.frameCount = 1; }
        public void Dispose() => Scene.ResetForTests();

        /// <summary>A 1 x 1 rectangle centred at (x, y).</summary>
        static SceneObject Rect(SceneObject parent, float x, float y) =>
            new SceneObject("r", parent) { localPosition = new Vector3(x, y, 0), renderer = new BoxRenderer { size = new Vector3(1, 1, 0) } };

        static (float, float) XSpan(SceneBounds b) => (b.min.X, b.max.X);

        [Fact]
        public void Boxes_of_a_parent_and_of_its_runs_follow_every_change_below_them()
        {
            var score = new SceneObject("score");
            // Child i is centred at x = 10 * i and is 1 wide, so it covers 10 * i - 0.5 to 10 * i
            // + 0.5. The expected spans below follow from this.
            var kids = Enumerable.Range(0, 300).Select(i => Rect(score, i * 10, 0)).ToList();
            Assert.True(score.HasRuns);
            // Runs hold 64 children: four full ones take 256, and the fifth holds the remaining
            // 44.
            Assert.Equal(5, score.RunCount);
            Assert.Equal((-0.5f, 2990.5f), XSpan(score.SubtreeBounds()));
            // Run 1 is children 64 to 127, centred from 640 to 1270.
            Assert.Equal((639.5f, 1270.5f), XSpan(score.RunBounds(1)));

            // Child 70 sits inside run 1, at neither end, so the run's box has to take in its new
            // place and pass the change up to the parent's box.
            kids[70].localPosition = new Vector3(5000, 0, 0);                 // a move
            Assert.Equal((639.5f, 5000.5f), XSpan(score.RunBounds(1)));
            Assert.Equal((-0.5f, 5000.5f), XSpan(score.SubtreeBounds()));

            kids[70].SetActive(false);                                        // hidden: not drawn, not counted
            Assert.Equal((639.5f, 1270.5f), XSpan(score.RunBounds(1)));

            ((BoxRenderer)kids[64].renderer).size = new Vector3(101, 1, 0);  // the renderer's extent
            // A width of 101 around x = 640 reaches 50.5 to the left, to 589.5.
            Assert.Equal((589.5f, 1270.5f), XSpan(score.RunBounds(1)));

            // Child 299, at x = 2990, now has index 64 and pushes the former 64 to 298 up by one.
            // Run 4 therefore starts with the child at 2550 and ends with the one at 2980, so its
            // box must be rebuilt although none of its children moved.
            kids[299].SetSiblingIndex(64);                                    // reordered into run 1
            Assert.Equal((589.5f, 2990.5f), XSpan(score.RunBounds(1)));
            Assert.Equal((2549.5f, 2980.5f), XSpan(score.RunBounds(4)));  // the runs after it shifted by one

            var inner = new SceneObject("group", kids[5]) { localPosition = new Vector3(0, 0, 0) };
            var line = new SceneObject("line", inner) { renderer = new MeshRenderer() };
            ((MeshRenderer)line.renderer).mesh.AddQuad(new(0, 0, 0), new(-900, 0, 0), new(-900, 1, 0), new(0, 1, 0), Color.Black);
            // Child 5 is at x = 50 and the quad reaches 900 to its left, giving -850. The right
            // end is still child 63, at 630 + 0.5.
            Assert.Equal((50 - 900f, 630.5f), XSpan(score.RunBounds(0)));   // a mesh grown two levels down

            score.localPosition = new Vector3(1000, 0, 0);                    // the parent's own move: boxes are in its space
            Assert.Equal((-850f, 630.5f), XSpan(score.RunBounds(0)));
            Scene.DestroyImmediate(inner);
            Assert.Equal((-0.5f, 630.5f), XSpan(score.RunBounds(0)));

            // Destroy only marks the children, so the list can be walked while doing so. Indices 0
            // to 99 survive, among them the child from x = 2990 that was moved to index 64, which
            // is why the right edge stays at 2990.5.
            foreach (var k in score.children.Skip(100)) Scene.Destroy(k);       // the end of a frame takes 200 at once
            Scene.EndOfFrame();
            Assert.Equal(100, score.childCount);
            // With 100 children left the parent no longer keeps runs, and its subtree box must
            // still be right without them.
            Assert.False(score.HasRuns);
            Assert.Equal((-0.5f, 2990.5f), XSpan(score.SubtreeBounds()));        // the last one, moved to the front, stays
        }

        [Fact]
        public void A_box_carried_by_a_rotation_and_a_mirror_still_holds_the_subtree()
        {
            // The negative scale swaps the smaller and larger X, and the quarter turn exchanges X
            // and Y. Carrying over the min and max corners alone would not give an ordered box.
            var p = new SceneObject("p") { localScale = new Vector3(-2, 1, 1), localEulerAngles = new Vector3(0, 0, 90) };
            Rect(p, 10, 0);
            var b = p.SubtreeBounds().Transform(p.localMatrix);
            var corner = Vector3.Transform(new Vector3(10.5f, 0.5f, 0), p.localMatrix);
            Assert.InRange(corner.X, b.min.X - 1e-3f, b.max.X + 1e-3f);
            Assert.InRange(corner.Y, b.min.Y - 1e-3f, b.max.Y + 1e-3f);
            // With no renderer and no children the box is empty, not a point at the origin that
            // would stretch a parent's box.
            Assert.True(new SceneObject("empty").SubtreeBounds().IsEmpty);
        }

        [WindowFact]
        public void Subtrees_and_runs_outside_the_view_are_passed_over_and_drawn_again_once_they_come_into_it()
        {
            var drawn = new List<(int quads, int visited)>();
            SceneObject far = null, lone = null;
            SceneShot.Capture(640, 360, null, () =>
            {
                var camObj = new SceneObject("cam") { localPosition = new Vector3(320, 180, -10) };
                var cam = camObj.AddComponent<Camera>();
                // Half the view's height is 180, so with the camera at (320, 180) the 640 x 360
                // picture shows x from 0 to 640 and y from 0 to 360, one unit to a pixel.
                cam.orthographicSize = 180;
                var row = new SceneObject("row");
                // Index 62 is centred on x = 640 and half of it is still inside, so indices 0 to
                // 62 make the 63. They lie in the first run of 64.
                for (int i = 0; i < 1000; i++) Rect(row, 20 + i * 10, 100);     // 63 of them in view
                far = row.children[900];
                var group = new SceneObject("group") { localPosition = new Vector3(5000, 0, 0) };
                lone = Rect(group, 0, 200);
                // a merged mesh: one line across everything, then short ones far to the right
                var mesh = new Quorin.Host.Scene.Mesh();
                // This long quad stretches the mesh's whole box across the view, so the mesh
                // cannot be rejected as one piece. The 40 short quads have to be skipped within
                // it.
                mesh.AddQuad(new(0, 10, 0), new(100000, 10, 0), new(100000, 12, 0), new(0, 12, 0), Color.Black);
                for (int i = 0; i < 40; i++) mesh.AddQuad(new(50000 + i * 10, 0, 0), new(50005 + i * 10, 0, 0), new(50005 + i * 10, 5, 0), new(50000 + i * 10, 5, 0), Color.Black);
                new SceneObject("merged") { renderer = new MeshRenderer { mesh = mesh } };
            }, frames: 4, eachFrame: f =>
            {
                if (f > 0) drawn.Add((RaylibSceneRenderer.LastQuads, RaylibSceneRenderer.LastVisited));
                // The move comes after the counters are recorded at f == 2, so drawn[1] still
                // shows the old scene and drawn[2], taken at f == 3, is the first to include it.
                if (f == 2) { far.localPosition = new Vector3(300, 300, 0); lone.parent.localPosition = Vector3.Zero; }
            });
            drawn.Add((RaylibSceneRenderer.LastQuads, RaylibSceneRenderer.LastVisited));
            Assert.Equal(63 + 1, drawn[0].quads);                                // and the long line alone of its mesh
            Assert.True(drawn[0].visited < 300, $"visited {drawn[0].visited} objects for 63 in view");
            Assert.Equal(63 + 1 + 2, drawn[2].quads);                            // the moved glyph and the moved group's
        }
    }
}
