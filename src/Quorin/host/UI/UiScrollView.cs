using System.Numerics;
using Quorin.Host.Scene;

namespace Quorin.Host.UI
{
    /// <summary>
    /// A scroll view: its child "Content" (or <see cref="content"/>) moves inside the view's rectangle, which
    /// clips it. The content's top offset is its local y for a vertical view (0 at the top, growing as the
    /// content moves up) and minus its local x for a horizontal one; it stays between 0 and the content's
    /// length less the view's. Dragged with the pointer or turned with the mouse wheel.
    /// </summary>
    public sealed class UiScrollView : Component
    {
        public bool vertical = true;
        /// <summary>Canvas units per wheel notch.</summary>
        public float wheelStep = 80;
        SceneObject contentObj;
        /// <summary>Called after every change of the offset.</summary>
        public UiEvent<float> onValueChanged = new UiEvent<float>();
        /// <summary>
        /// Asked first at every drag step with the step (in the view's units along its axis, positive moving
        /// the content towards its end); answers true when it took the step itself.
        /// </summary>
        public Func<float, bool> dragStep;

        public SceneObject content
        {
            get
            {
                if (contentObj == null || contentObj.destroyed || !IsBelow(contentObj)) contentObj = gameObject?.FindChild("Content");
                return contentObj;
            }
            set => contentObj = value;
        }

        bool IsBelow(SceneObject o)
        {
            for (var p = o.parent; p != null; p = p.parent) if (p == gameObject) return true;
            return false;
        }

        /// <summary>Length of the view along its axis, in its own units.</summary>
        public float viewLength { get { var f = UiLayout.FrameOf(gameObject); return f == null ? 0 : vertical ? f.Value.size.Y : f.Value.size.X; } }

        public float contentLength { get { var f = content == null ? null : UiLayout.FrameOf(content); return f == null ? 0 : vertical ? f.Value.size.Y : f.Value.size.X; } }

        public float maxOffset => MathF.Max(0, contentLength - viewLength);

        /// <summary>How far the content has moved from its start (top or left).</summary>
        public float offset
        {
            get { var c = content; return c == null ? 0 : vertical ? c.localPosition.Y : -c.localPosition.X; }
            set
            {
                var c = content;
                if (c == null) return;
                float n = Math.Clamp(value, 0, maxOffset);
                if (n == offset) return;
                var p = c.localPosition;
                c.localPosition = vertical ? new Vector3(p.X, n, p.Z) : new Vector3(-n, p.Y, p.Z);
                onValueChanged.Invoke(n);
            }
        }

        /// <summary>Brings the offset back into range after the content or the view changed size.</summary>
        public void Clamp() => offset = offset;

        /// <summary>A pointer drag by a canvas-unit delta (y up).</summary>
        public void Drag(Vector2 canvasDelta)
        {
            var f = UiLayout.FrameOf(gameObject);
            if (f == null) return;
            float step = vertical ? canvasDelta.Y / NonZero(f.Value.scale.Y) : -canvasDelta.X / NonZero(f.Value.scale.X);
            DragBy(step);
        }

        /// <summary>A drag step along the axis in the view's units.</summary>
        public void DragBy(float step)
        {
            if (dragStep != null && dragStep(step)) return;
            offset += step;
        }

        /// <summary>Mouse wheel notches: positive turns towards the start.</summary>
        public void Wheel(float notches) => DragBy(-notches * wheelStep);

        static float NonZero(float s) => MathF.Abs(s) < 1e-6f ? 1 : s;

        public override Component Clone()
        {
            var c = (UiScrollView)base.Clone();
            c.contentObj = null;
            c.onValueChanged = new UiEvent<float>();
            c.dragStep = null;
            return c;
        }
    }
}
