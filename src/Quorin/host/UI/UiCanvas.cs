using System.Numerics;
using Quorin.Host.Scene;

namespace Quorin.Host.UI
{
    /// <summary>
    /// The root of a user interface: its subtree is laid out in canvas units (origin bottom left, y up) and
    /// drawn above the scene. The canvas is as large as the screen divided by the scale factor, which fits the
    /// reference resolution to the screen: <see cref="match"/> 0 fits the width, 1 the height, values between
    /// blend the two (in log space, so halfway is the geometric mean).
    /// </summary>
    public sealed class UiCanvas : Component
    {
        static readonly List<UiCanvas> all = new List<UiCanvas>();

        public Vector2 referenceResolution = new Vector2(1080, 1920);
        public float match = 0.5f;
        /// <summary>Canvases draw in this order, lowest first; later ones are on top for input too.</summary>
        public int sortingOrder;

        public UiCanvas() { lock (all) all.Add(this); }

        public override Component Clone()
        {
            var c = (UiCanvas)base.Clone();
            lock (all) all.Add(c);
            return c;
        }

        public override void OnDestroy() { lock (all) all.Remove(this); }

        /// <summary>Screen pixels per canvas unit.</summary>
        public float scaleFactor => ScaleFor(Screen.width, Screen.height, referenceResolution, match);

        public static float ScaleFor(int screenW, int screenH, Vector2 reference, float match)
        {
            if (reference.X <= 0 || reference.Y <= 0) return 1;
            double lw = Math.Log(screenW / (double)reference.X), lh = Math.Log(screenH / (double)reference.Y);
            double m = Math.Clamp(match, 0, 1);
            return (float)Math.Exp(lw + (lh - lw) * m);
        }

        /// <summary>The canvas size in canvas units.</summary>
        public Vector2 size { get { float s = scaleFactor; return new Vector2(Screen.width / s, Screen.height / s); } }

        /// <summary>Screen pixel (origin top left, y down) of a canvas point.</summary>
        public Vector2 ToScreen(Vector2 canvasPoint)
        {
            float s = scaleFactor;
            return new Vector2(canvasPoint.X * s, Screen.height - canvasPoint.Y * s);
        }

        /// <summary>Canvas point of a screen pixel (origin top left, y down).</summary>
        public Vector2 FromScreen(Vector2 pixel)
        {
            float s = scaleFactor;
            return new Vector2(pixel.X / s, (Screen.height - pixel.Y) / s);
        }

        /// <summary>The live canvases whose objects are active, in drawing order.</summary>
        public static List<UiCanvas> Active()
        {
            lock (all)
            {
                all.RemoveAll(c => c.removed || c.gameObject == null || c.gameObject.destroyed);
                return all.Where(c => c.gameObject.activeInHierarchy).OrderBy(c => c.sortingOrder).ToList();
            }
        }

        /// <summary>The canvas an object lies under (itself included), or null.</summary>
        public static UiCanvas Of(SceneObject o)
        {
            for (; o != null; o = o.parent)
            {
                var c = o.GetComponent<UiCanvas>();
                if (c != null) return c;
            }
            return null;
        }

        internal static void ResetForTests() { lock (all) all.Clear(); }
    }
}
