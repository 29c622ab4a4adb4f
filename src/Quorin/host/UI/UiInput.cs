using System.Numerics;
using Quorin.Host.Scene;

namespace Quorin.Host.UI
{
    /// <summary>
    /// The pointer (the mouse as a finger) and the keyboard focus of the user interface. A press picks the
    /// top-most object under the pointer; moving more than <see cref="TapSlop"/> pixels makes the press a
    /// drag of the nearest scroll view above it; a release without a drag is a tap on the nearest button,
    /// toggle or input field above it. A slider takes the pointer from the press on. Positions are screen
    /// pixels (origin top left, y down). Main thread.
    /// </summary>
    public static class UiInput
    {
        /// <summary>Pixels the pointer may move before a press becomes a drag.</summary>
        public const float TapSlop = 8;

        /// <summary>The object last tapped (the button a screen handler acts on).</summary>
        public static SceneObject selected;
        /// <summary>The input field that takes the typed text, or null.</summary>
        public static UiInputField focused { get; private set; }

        static SceneObject pressed;
        static UiCanvas pressedCanvas;
        static Vector2 pressAt, last;
        static bool dragging;
        static UiScrollView dragView;
        static UiSlider dragSlider;

        /// <summary>True while a press is down on the interface (screens leave it to the interface then).</summary>
        public static bool PointerCaptured => pressed != null;

        /// <summary>True when the pixel lies on something of the interface that takes the pointer.</summary>
        public static bool IsPointerOver(Vector2 pixel) => HitTest(pixel).obj != null;

        /// <summary>The top-most object under the pixel that takes the pointer, with its canvas.</summary>
        public static (SceneObject obj, UiCanvas canvas) HitTest(Vector2 pixel)
        {
            var canvases = UiCanvas.Active();
            for (int i = canvases.Count - 1; i >= 0; i--)
            {
                var c = canvases[i];
                var p = c.FromScreen(pixel);
                var hit = Hit(c.gameObject, UiLayout.CanvasFrame(c), UiRect.Everything, p);
                if (hit != null) return (hit, c);
            }
            return (null, null);
        }

        /// <summary>Later children are drawn on top, so they are tried first; scroll views clip their children.</summary>
        static SceneObject Hit(SceneObject o, UiFrame frame, UiRect clip, Vector2 p)
        {
            var r = frame.rect;
            var childClip = o.GetComponent<UiScrollView>() != null ? clip.Intersect(r) : clip;
            for (int i = o.children.Count - 1; i >= 0; i--)
            {
                var c = o.children[i];
                if (!c.activeSelf || c.destroyed) continue;
                var h = Hit(c, frame.Child(c), childClip, p);
                if (h != null) return h;
            }
            if (!clip.Contains(p) || !r.Contains(p) || !TakesPointer(o)) return null;
            return o;
        }

        static bool TakesPointer(SceneObject o)
        {
            foreach (var comp in o.components)
                switch (comp)
                {
                    case UiImage im when im.raycastTarget: return true;
                    case UiText t when t.raycastTarget: return true;
                    case UiButton or UiToggle or UiSlider or UiInputField or UiScrollView: return true;
                }
            return false;
        }

        static T Above<T>(SceneObject o) where T : Component
        {
            for (; o != null; o = o.parent)
            {
                var c = o.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }

        public static void Press(Vector2 pixel)
        {
            var (hit, canvas) = HitTest(pixel);
            pressed = hit;
            pressedCanvas = canvas;
            pressAt = last = pixel;
            dragging = false;
            dragView = null;
            dragSlider = null;
            if (focused != null && (hit == null || Above<UiInputField>(hit) != focused)) Focus(null);
            if (hit == null) return;
            dragSlider = Above<UiSlider>(hit);
            if (dragSlider != null && dragSlider.interactable) { dragging = true; dragSlider.PointerAt(canvas.FromScreen(pixel)); }
            else dragSlider = null;
        }

        public static void Move(Vector2 pixel)
        {
            if (pressed == null) return;
            if (!dragging && Vector2.Distance(pixel, pressAt) > TapSlop)
            {
                dragging = true;
                dragView = Above<UiScrollView>(pressed);
            }
            if (dragSlider != null) dragSlider.PointerAt(pressedCanvas.FromScreen(pixel));
            else if (dragView != null)
            {
                float s = pressedCanvas.scaleFactor;
                var d = pixel - last;
                dragView.Drag(new Vector2(d.X / s, -d.Y / s));
            }
            last = pixel;
        }

        public static void Release(Vector2 pixel)
        {
            if (pressed == null) return;
            Move(pixel);
            var o = pressed;
            bool tap = !dragging;
            pressed = null;
            dragView = null;
            dragSlider = null;
            dragging = false;
            if (tap) Tap(o);
        }

        /// <summary>A tap on an object: the nearest control above it acts.</summary>
        public static void Tap(SceneObject o)
        {
            for (; o != null; o = o.parent)
            {
                if (!o.activeInHierarchy) return;
                if (o.GetComponent<UiButton>() is UiButton b) { b.Click(); return; }
                if (o.GetComponent<UiToggle>() is UiToggle t) { t.Click(); return; }
                if (o.GetComponent<UiInputField>() is UiInputField f) { selected = o; f.Focus(); return; }
            }
        }

        /// <summary>Wheel notches at a pixel go to the nearest scroll view under it.</summary>
        public static void Wheel(Vector2 pixel, float notches)
        {
            if (notches == 0) return;
            var (hit, _) = HitTest(pixel);
            Above<UiScrollView>(hit)?.Wheel(notches);
        }

        /// <summary>Gives the keyboard to a field (null: to none); the field that loses it ends its edit.</summary>
        public static void Focus(UiInputField field)
        {
            if (field == focused) return;
            var old = focused;
            focused = field;
            old?.EndEdit();
        }

        /// <summary>Typed text, backspaces and Enter for the focused field.</summary>
        public static void Keys(string typed, int backspaces, bool enter)
        {
            var f = focused;
            if (f == null) return;
            if (f.gameObject == null || f.removed || !f.gameObject.activeInHierarchy) { Focus(null); return; }
            for (int i = 0; i < backspaces; i++) f.Backspace();
            if (!string.IsNullOrEmpty(typed)) f.Type(typed);
            if (enter) Focus(null);
        }

        public static void ResetForTests()
        {
            selected = null; focused = null; pressed = null; pressedCanvas = null;
            dragging = false; dragView = null; dragSlider = null;
        }
    }
}
