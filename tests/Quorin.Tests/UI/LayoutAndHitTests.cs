/*
 * Checks where UI rectangles land and which object the pointer finds there. Each test builds a
 * small tree under the fixture's root, then asks UiLayout for rectangles or UiInput.HitTest for
 * the object at a point. RectOf counts y upwards from the bottom of the 1000 by 800 canvas and
 * ScreenRectOf downwards from the top. Hit tests depend on the same layout, so moved, scaled or
 * scrolled objects are hit where they are drawn.
 */
using System.Numerics;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Tests.UI
{
    [Collection("static state")]
    public class LayoutAndHitTests : UiFixture
    {
        /// <summary>
        /// The scale blends the width ratio and the height ratio by match, and the canvas is the
        /// screen divided by it. For 1920 × 1080 the ratios are 1.778 and 0.5625: match 0 gives
        /// 1920 / 1.778 = 1080, match 1 gives 1080 / 0.5625 = 1920. At 0.5 the blend is the
        /// geometric mean, exactly 1; an arithmetic mean would give 1.17.
        /// </summary>
        [Theory]
        // screen, reference, match → canvas size
        [InlineData(1920, 1080, 1080, 1920, 0.5f, 1920, 1080)]
        [InlineData(1920, 1080, 1080, 1920, 0f, 1080, 607.5f)]
        [InlineData(1920, 1080, 1080, 1920, 1f, 3413.33f, 1920)]
        [InlineData(540, 960, 1080, 1920, 0.5f, 1080, 1920)]
        public void Canvas_fits_the_reference_resolution_to_the_screen(int sw, int sh, float rw, float rh, float match, float cw, float ch)
        {
            Screen.SetSize(sw, sh);
            canvas.referenceResolution = new Vector2(rw, rh);
            canvas.match = match;
            Near(cw, canvas.size.X, 0.05f);
            Near(ch, canvas.size.Y, 0.05f);
        }

        [Fact]
        public void Anchors_pivot_size_position_and_scale_place_the_rectangle()
        {
            var top = UiBuild.Panel(root, "top", new Vector2(200, 100), Grey, new Vector2(10, -20), UiBuild.TopLeft, UiBuild.TopLeft);
            // The top edge lies 20 below 800, so the bottom is at 800 - 20 - 100 = 680.
            SameRect(new UiRect(10, 680, 200, 100), UiLayout.RectOf(top));
            SameRect(new UiRect(10, 20, 200, 100), UiLayout.ScreenRectOf(top));

            // a child stretched with insets, in a parent scaled by 2 about its pivot (the centre of the canvas)
            var scaled = UiBuild.Rect(root, "scaled", new Vector2(100, 50));
            scaled.localScale = new Vector3(2, 2, 0);
            var inner = UiBuild.Stretch(scaled, "inner");
            inner.GetComponent<RectTransform>().SetStretch(10, 5, 10, 5);
            SameRect(new UiRect(400, 350, 200, 100), UiLayout.RectOf(scaled));
            // The parent's scale applies to the insets too: 10 and 5 become 20 and 10 on each
            // side.
            SameRect(new UiRect(420, 360, 160, 80), UiLayout.RectOf(inner));

            // an object without a rect transform fills its parent and is moved by its local position
            var plain = new SceneObject("plain", root) { localPosition = new Vector3(-5000, 0, 0) };
            var inPlain = UiBuild.Panel(plain, "inPlain", new Vector2(100, 100), Grey);
            // Centred in the canvas the panel would start at 450; the parent's shift of -5000
            // carries it to -4550, out of the pointer's reach.
            SameRect(new UiRect(-4550, 350, 100, 100), UiLayout.RectOf(inPlain));
            Assert.Null(UiInput.HitTest(Px(500, 400)).obj);
            plain.localPosition = Vector3.Zero;
            Assert.Same(inPlain, UiInput.HitTest(Px(500, 400)).obj);
        }

        [Fact]
        public void Hit_test_finds_the_top_most_object_that_takes_the_pointer()
        {
            var back = UiBuild.Panel(root, "back", new Vector2(400, 400), Grey);
            var front = UiBuild.Panel(root, "front", new Vector2(100, 100), Color.Red);
            var label = UiBuild.Text(root, "label", "文字", 30, Color.Black, new Vector2(300, 300));
            Assert.Same(front, UiInput.HitTest(Px(500, 400)).obj);     // the text on top does not take the pointer
            Assert.Same(back, UiInput.HitTest(Px(650, 400)).obj);
            front.SetActive(false);
            Assert.Same(back, UiInput.HitTest(Px(500, 400)).obj);
            // Nothing is found although the label still covers the point, since text takes the
            // pointer only once its raycastTarget is set, as below.
            back.GetComponent<UiImage>().raycastTarget = false;
            Assert.Null(UiInput.HitTest(Px(500, 400)).obj);
            label.raycastTarget = true;
            Assert.Same(label.gameObject, UiInput.HitTest(Px(500, 400)).obj);

            // a later canvas lies on top of an earlier one
            var over = UiBuild.Canvas(new SceneObject("over"), new Vector2(1000, 800));
            over.sortingOrder = 1;
            // A half-transparent colour does not let the pointer through.
            var cover = UiBuild.Panel(over.gameObject, "cover", new Vector2(1000, 800), new Color(0, 0, 0, 100));
            Assert.Same(cover, UiInput.HitTest(Px(500, 400)).obj);
        }

        [Fact]
        public void Scroll_views_clip_what_lies_outside_them()
        {
            var view = UiBuild.ScrollView(root, "view", new Vector2(200, 200), Grey, 1000);
            var deep = UiBuild.Panel(view.content, "deep", new Vector2(200, 100), Color.Red, new Vector2(0, -300), UiBuild.TopLeft, UiBuild.TopLeft);
            // the view spans y 300..500; the child lies 300 below its top: y 100..200, outside
            Assert.Null(UiInput.HitTest(Px(500, 150)).obj);
            // Scrolling by 250 lifts the child to y 350..450, inside the view, so the same object
            // can now be hit.
            view.offset = 250;
            Assert.Same(deep, UiInput.HitTest(Px(500, 400)).obj);
        }

        [Fact]
        public void Paths_find_objects_and_the_last_sibling_comes_to_the_front()
        {
            var ui = UiBuild.Rect(root, "UI", new Vector2(500, 500));
            var ui1 = UiBuild.Rect(ui, "ui1", new Vector2(500, 500));
            var view = UiBuild.ScrollView(ui1, "ScrollView", new Vector2(200, 200), Grey, 500);
            Assert.Same(view.content, UiFind.Path("Canvas/UI/ui1/ScrollView/Content"));
            // A path with a missing step gives null and does not throw.
            Assert.Null(UiFind.Path("Canvas/UI/ui2/ScrollView"));

            var more = UiBuild.Panel(root, "morePanel", new Vector2(100, 100), Grey);
            var other = UiBuild.Panel(root, "other", new Vector2(100, 100), Grey);
            Assert.Same(other, UiInput.HitTest(Px(500, 400)).obj);
            // Later siblings are drawn over earlier ones, so changing the order also changes which
            // of two overlapping panels is hit.
            UiFind.SetAsLastSibling(more);
            Assert.Same(more, UiInput.HitTest(Px(500, 400)).obj);
        }
    }
}
