using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Library;

namespace Quorin.Tests.UI
{
    /// <summary>How long a picture lives, and where a picture that keeps its shape goes inside its image.</summary>
    [Collection("static state")]
    public class PictureLifeTests
    {
        [Fact]
        public void A_picture_lives_while_an_image_or_a_holder_keeps_it_and_is_dead_for_good_after()
        {
            Scene.ResetForTests();
            var t = PianoPicture.Texture();
            var image = new SceneObject("page").AddComponent<UiImage>();
            image.texture = t;
            Assert.True(t.Hold());
            image.texture = null;               // no image shows it: the holder keeps it
            UiTexture.ReleaseUnused();
            Assert.True(t.Alive);
            image.texture = t;
            t.Release();
            UiTexture.ReleaseUnused();
            Assert.True(t.Alive);               // still shown
            image.texture = null;
            UiTexture.ReleaseUnused();
            Assert.False(t.Alive);
            Assert.False(t.Hold());             // a dropped picture cannot be taken up again
            Assert.Equal(0, t.Users);
            Scene.ResetForTests();
        }

        [Theory]
        [InlineData(200, 100, 0f, 0, 25, 100, 50)]     // wide: bars above and below
        [InlineData(100, 200, 0f, 25, 0, 50, 100)]     // tall: bars at the sides
        [InlineData(50, 50, 0f, 0, 0, 100, 100)]       // the rectangle's own shape: all of it
        [InlineData(100, 100, 2f, 25, 0, 50, 100)]     // fitted into a 200 × 100 page, then squeezed to 100 wide
        [InlineData(0, 0, 0f, 0, 0, 100, 100)]         // no size known: all of it
        public void A_picture_that_keeps_its_shape_is_fitted_and_centred(int pw, int ph, float frameAspect, float x, float y, float w, float h)
        {
            var r = UiImage.Fit(0, 0, 100, 100, pw, ph, frameAspect);
            Assert.Equal((x, y, w, h), (r.x, r.y, r.w, r.h));
        }
    }
}
