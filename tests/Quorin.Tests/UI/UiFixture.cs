using System.Numerics;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Tests.UI
{
    /// <summary>A fresh scene with one canvas of 1000 × 800 units on a 1000 × 800 screen (one pixel a unit).</summary>
    public abstract class UiFixture : IDisposable
    {
        protected readonly UiCanvas canvas;
        protected SceneObject root => canvas.gameObject;

        protected UiFixture(int width = 1000, int height = 800)
        {
            Scene.ResetForTests();
            UiSystem.ResetForTests();
            EngineTime.frameCount = 1;
            Screen.SetSize(width, height);
            canvas = UiBuild.Canvas(new SceneObject("Canvas"), new Vector2(width, height));
        }

        public virtual void Dispose()
        {
            Scene.ResetForTests();
            UiSystem.ResetForTests();
            Screen.SetSize(1920, 1080);
        }

        protected static readonly Color Grey = new Color(128, 128, 128, 255);

        /// <summary>Screen pixel (y down) of a canvas point.</summary>
        protected Vector2 Px(float x, float y) => canvas.ToScreen(new Vector2(x, y));

        /// <summary>A press and release at one canvas point.</summary>
        protected void TapAt(float x, float y) { UiInput.Press(Px(x, y)); UiInput.Release(Px(x, y)); }

        /// <summary>A press at one canvas point, moves in steps to another, release there.</summary>
        protected void DragFrom(float x, float y, float dx, float dy, int steps = 4)
        {
            UiInput.Press(Px(x, y));
            for (int i = 1; i <= steps; i++) UiInput.Move(Px(x + dx * i / steps, y + dy * i / steps));
            UiInput.Release(Px(x + dx, y + dy));
        }

        protected static void Near(float expected, float actual, float eps = 0.01f) =>
            Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

        protected static void SameRect(UiRect expected, UiRect? actual)
        {
            Assert.NotNull(actual);
            var a = actual.Value;
            Assert.True(MathF.Abs(expected.x - a.x) < 0.01f && MathF.Abs(expected.y - a.y) < 0.01f
                && MathF.Abs(expected.width - a.width) < 0.01f && MathF.Abs(expected.height - a.height) < 0.01f,
                $"expected {expected}, got {a}");
        }
    }
}
