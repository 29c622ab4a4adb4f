using System.Numerics;
using Quorin.Host.Scene;

namespace Quorin.Host.UI
{
    /// <summary>
    /// Where a user-interface object lies in its parent's rectangle. The anchors are fractions of the parent
    /// (0,0 bottom left, 1,1 top right); the size is the anchors' span plus <see cref="sizeDelta"/>; the
    /// object's pivot (a fraction of its own rectangle) sits at the anchor point chosen by the pivot plus the
    /// object's local position (x, y). The object's local scale scales it and its children about the pivot.
    /// An object without one fills its parent (anchors 0..1, pivot centre) and is moved by its local position.
    /// </summary>
    public sealed class RectTransform : Component
    {
        public Vector2 anchorMin = new Vector2(0.5f, 0.5f);
        public Vector2 anchorMax = new Vector2(0.5f, 0.5f);
        public Vector2 pivot = new Vector2(0.5f, 0.5f);
        public Vector2 sizeDelta = new Vector2(100, 100);

        /// <summary>The pivot's offset from the anchor point: the object's local position.</summary>
        public Vector2 anchoredPosition
        {
            get => new Vector2(gameObject.localPosition.X, gameObject.localPosition.Y);
            set => gameObject.localPosition = new Vector3(value.X, value.Y, gameObject.localPosition.Z);
        }

        /// <summary>A fixed size with both anchors at one point.</summary>
        public void SetFixed(Vector2 anchor, Vector2 pivot, Vector2 size)
        {
            anchorMin = anchorMax = anchor;
            this.pivot = pivot;
            sizeDelta = size;
        }

        /// <summary>Fills the parent, with the given insets (left, bottom, right, top).</summary>
        public void SetStretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
        {
            anchorMin = Vector2.Zero;
            anchorMax = Vector2.One;
            pivot = new Vector2(0.5f, 0.5f);
            sizeDelta = new Vector2(-(left + right), -(bottom + top));
            anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        }

        /// <summary>The object's size in its own units (as laid out now).</summary>
        public Vector2 rectSize => UiLayout.FrameOf(gameObject)?.size ?? sizeDelta;

        internal static readonly RectTransform Fill = new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero };
    }
}
