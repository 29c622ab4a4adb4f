using System.Numerics;
using Quorin.Host.Scene;

namespace Quorin.Host.UI
{
    /// <summary>
    /// Where an object is on its canvas: the canvas point of its pivot, the scale from its own units to
    /// canvas units, and its rectangle in its own units (relative to the pivot).
    /// </summary>
    public readonly struct UiFrame
    {
        public readonly Vector2 origin;
        public readonly Vector2 scale;
        /// <summary>Lower left corner of the rectangle in the object's units, relative to the pivot.</summary>
        public readonly Vector2 min;
        public readonly Vector2 size;

        public UiFrame(Vector2 origin, Vector2 scale, Vector2 min, Vector2 size)
        {
            this.origin = origin; this.scale = scale; this.min = min; this.size = size;
        }

        /// <summary>The rectangle in canvas units: x, y (lower left), width, height.</summary>
        public UiRect rect
        {
            get
            {
                var a = origin + scale * min;
                var b = origin + scale * (min + size);
                return UiRect.FromCorners(a, b);
            }
        }

        /// <summary>The frame of a child laid out in this one.</summary>
        public UiFrame Child(SceneObject child)
        {
            var rt = child.GetComponent<RectTransform>() ?? RectTransform.Fill;
            var a0 = min + size * rt.anchorMin;
            var a1 = min + size * rt.anchorMax;
            var childSize = a1 - a0 + rt.sizeDelta;
            var pos = new Vector2(child.localPosition.X, child.localPosition.Y);
            var pivotAt = Vector2.Lerp(a0, a1, rt.pivot) + pos;
            var s = new Vector2(child.localScale.X, child.localScale.Y);
            return new UiFrame(origin + scale * pivotAt, scale * s, -rt.pivot * childSize, childSize);
        }
    }

    /// <summary>An axis-aligned rectangle in canvas units (y up).</summary>
    public readonly struct UiRect
    {
        public readonly float x, y, width, height;
        public UiRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
        public float xMax => x + width;
        public float yMax => y + height;
        public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

        public static UiRect FromCorners(Vector2 a, Vector2 b) =>
            new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

        public UiRect Intersect(UiRect o)
        {
            float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y), x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
            return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        public static readonly UiRect Everything = new UiRect(-1e9f, -1e9f, 2e9f, 2e9f);
        public override string ToString() => $"({x}, {y}, {width} x {height})";
    }

    /// <summary>Lays out user-interface objects (no window needed).</summary>
    public static class UiLayout
    {
        /// <summary>The frame of a canvas's own object: the whole canvas, pivot at its lower left.</summary>
        public static UiFrame CanvasFrame(UiCanvas canvas) => new UiFrame(Vector2.Zero, Vector2.One, Vector2.Zero, canvas.size);

        /// <summary>The frame of an object under a canvas, or null when it is under none.</summary>
        public static UiFrame? FrameOf(SceneObject o)
        {
            if (o == null) return null;
            if (o.GetComponent<UiCanvas>() is UiCanvas c) return CanvasFrame(c);
            var parent = FrameOf(o.parent);
            return parent?.Child(o);
        }

        /// <summary>The object's rectangle in canvas units, or null when it is under no canvas.</summary>
        public static UiRect? RectOf(SceneObject o) => FrameOf(o)?.rect;

        /// <summary>The object's rectangle in screen pixels (x, y of the top left corner, y down).</summary>
        public static UiRect? ScreenRectOf(SceneObject o)
        {
            var r = RectOf(o);
            var c = UiCanvas.Of(o);
            if (r == null || c == null) return null;
            var a = c.ToScreen(new Vector2(r.Value.x, r.Value.yMax));
            float s = c.scaleFactor;
            return new UiRect(a.X, a.Y, r.Value.width * s, r.Value.height * s);
        }
    }
}
