/*
 * Describes where a library part goes and makes it, in one of two kinds behind the same interface.
 * LibraryScene computes a Place for each part and passes it to an ILibraryParts together with the
 * parent, so the same building code serves both kinds. HeadlessParts ignores the Place and keeps
 * just names, tree and texts, while ToolkitParts builds the component and then writes the Place
 * into the object's RectTransform. Both must give the same child names where LibraryScene looks
 * them up, such as "Content" in a scroll view. A cell template is made first, without a parent,
 * and then handed to one list.
 */
using System.Numerics;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Library
{
    /// <summary>Where a part lies in its parent: anchors, pivot, size beyond the anchors' span, and offset (canvas units, y up).</summary>
    public readonly record struct Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        /// <summary>
        /// Centre pivot for the stretched places: with it the offset is half the difference of
        /// opposite insets. Fill(0, 0, 0, 220) gives size (0, -220) and offset (0, -110), which
        /// clears 220 units at the top alone.
        /// </summary>
        static readonly Vector2 Mid = new Vector2(0.5f, 0.5f);

        /// <summary>A fixed size at one anchor point (default the parent's centre).</summary>
        public static Place At(float w, float h, float x = 0, float y = 0, float ax = 0.5f, float ay = 0.5f) =>
            new Place(new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(w, h), new Vector2(x, y));

        /// <summary>Fills the parent less the insets.</summary>
        public static Place Fill(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
            new Place(Vector2.Zero, Vector2.One, Mid, new Vector2(-(left + right), -(bottom + top)), new Vector2((left - right) / 2, (bottom - top) / 2));

        /// <summary>A band across the top of the parent, <paramref name="h"/> high, <paramref name="down"/> below its top edge.</summary>
        public static Place Top(float h, float down = 0, float inset = 0) =>
            new Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-2 * inset, h), new Vector2(0, -down));

        /// <summary>Between two fractions of the parent's width, the full height less the insets.</summary>
        public static Place Columns(float from, float to, float bottom = 0, float top = 0) =>
            new Place(new Vector2(from, 0), new Vector2(to, 1), Mid, new Vector2(0, -(bottom + top)), new Vector2(0, (bottom - top) / 2));
    }

    /// <summary>
    /// Makes the library's named parts. The headless kind makes bare scene objects (a list keeps its cell
    /// template as a child "Cell"); the toolkit kind makes the window's interface objects.
    /// </summary>
    public interface ILibraryParts
    {
        /// <summary>
        /// A null colour makes a panel with no image, which just groups its children.
        /// </summary>
        SceneObject Panel(SceneObject parent, string name, Place at, Color? color = null);
        /// <summary>
        /// A font size of zero or less asks for the kind's default.
        /// </summary>
        SceneObject Text(SceneObject parent, string name, string text, float fontSize, Place at, TextAlign align = TextAlign.MiddleLeft);
        /// <summary>
        /// The name matters beyond lookup, since click handlers take a string and buttons are told
        /// apart by it. A null text asks for no label, while an empty one is a label to be filled
        /// later.
        /// </summary>
        SceneObject Button(SceneObject parent, string name, string text, Place at);
        /// <summary>
        /// If both flags are set, password wins over digits.
        /// </summary>
        SceneObject Input(SceneObject parent, string name, string placeholder, Place at, bool password = false, bool digits = false);
        SceneObject Toggle(SceneObject parent, string name, string label, Place at);
        SceneObject Image(SceneObject parent, string name, Place at);
        /// <summary>A scroll view with its child "Content" of the given length.</summary>
        SceneObject Scroll(SceneObject parent, string name, Place at, float contentLength);
        /// <summary>A cell template of a list (outside the scene for the toolkit).</summary>
        SceneObject CellTemplate(string name, Vector2 size);
        /// <summary>
        /// The list takes the template over, so give each list its own: the headless kind renames
        /// and moves it, and a shared one would end up in the last list.
        /// </summary>
        SceneObject List(SceneObject parent, string name, Place at, SceneObject cellTemplate, bool vertical = true);
        /// <summary>Makes an existing object a part (a panel filling its parent), optionally a canvas with a button handler.</summary>
        void Adopt(SceneObject o, Place at, int canvasOrder = -1, Action<string> handler = null);
        /// <summary>
        /// Sets the click handler of an object that exists already, for panels whose component is
        /// added after their parts.
        /// </summary>
        void Handler(SceneObject o, Action<string> handler);
    }

    /// <summary>Bare scene objects: names and the tree only.</summary>
    public sealed class HeadlessParts : ILibraryParts
    {
        /// <summary>
        /// Passing the parent to the constructor is what puts the object into the tree; a child is
        /// then found by its name.
        /// </summary>
        static SceneObject Make(SceneObject parent, string name) => new SceneObject(name, parent);

        public SceneObject Panel(SceneObject parent, string name, Place at, Color? color = null) => Make(parent, name);
        public SceneObject Text(SceneObject parent, string name, string text, float fontSize, Place at, TextAlign align = TextAlign.MiddleLeft)
        {
            var o = Make(parent, name);
            LibraryUi.Text(o, text);
            return o;
        }
        public SceneObject Button(SceneObject parent, string name, string text, Place at)
        {
            var o = Make(parent, name);
            // A null text leaves the button without a "Text" child. The size 0 and the place mean
            // nothing here, as Text ignores both.
            if (text != null) Text(o, "Text", text, 0, at);
            return o;
        }
        public SceneObject Input(SceneObject parent, string name, string placeholder, Place at, bool password = false, bool digits = false)
        {
            var o = Make(parent, name);
            // The typed text has its own child, so an input has the same "Text" below it as a
            // labelled button.
            Make(o, "Text");
            return o;
        }
        public SceneObject Toggle(SceneObject parent, string name, string label, Place at) => Make(parent, name);
        public SceneObject Image(SceneObject parent, string name, Place at) => Make(parent, name);
        public SceneObject Scroll(SceneObject parent, string name, Place at, float contentLength)
        {
            var o = Make(parent, name);
            // LibraryScene fetches this child by name and uses it as the parent of further parts,
            // so it must exist even with no layout.
            Make(o, "Content");
            return o;
        }
        public SceneObject CellTemplate(string name, Vector2 size)
        {
            var o = new SceneObject(name);
            // Inactive, because it is a pattern for cells and not a row of the list itself.
            o.SetActive(false);
            return o;
        }
        public SceneObject List(SceneObject parent, string name, Place at, SceneObject cellTemplate, bool vertical = true)
        {
            var o = Make(parent, name);
            // Whatever name the template was made with is replaced, so that
            // LibraryScene.CellTemplate finds it below any headless list.
            cellTemplate.name = LibraryScene.CellTemplateName;
            cellTemplate.SetParent(o, false);
            return o;
        }
        /// <summary>
        /// Handlers are dropped in the headless kind; code that wants a click calls the component's
        /// method itself.
        /// </summary>
        public void Adopt(SceneObject o, Place at, int canvasOrder = -1, Action<string> handler = null) { }
        public void Handler(SceneObject o, Action<string> handler) { }
    }

    /// <summary>The window's interface objects, in a light, plain look.</summary>
    public sealed class ToolkitParts : ILibraryParts
    {
        public static readonly Color Back = new Color(246, 246, 246, 255);
        public static readonly Color Bar = new Color(50, 105, 200, 255);
        public static readonly Color Ink = new Color(30, 30, 30, 255);
        public static readonly Color ButtonColor = new Color(60, 120, 220, 255);
        /// <summary>
        /// Used for button labels and inputs, and for a text asked for with size zero or less.
        /// </summary>
        public const float FontSize = 32;

        static SceneObject Placed(SceneObject o, Place at)
        {
            // Reuses the RectTransform that a UiBuild part or an adopted object may already have,
            // then overwrites all its layout values. It therefore has to run after the part is
            // built, as UiBuild is given a size but no anchors or offset.
            var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
            rt.anchorMin = at.anchorMin;
            rt.anchorMax = at.anchorMax;
            rt.pivot = at.pivot;
            rt.sizeDelta = at.size;
            o.localPosition = new Vector3(at.position.X, at.position.Y, 0);
            return o;
        }

        public SceneObject Panel(SceneObject parent, string name, Place at, Color? color = null)
        {
            var o = Placed(new SceneObject(name, parent), at);
            // The image is added only for a given colour, so groups such as the account forms let
            // what lies behind them show through.
            if (color.HasValue) o.AddComponent<UiImage>().color = color.Value;
            return o;
        }

        public SceneObject Text(SceneObject parent, string name, string text, float fontSize, Place at, TextAlign align = TextAlign.MiddleLeft)
        {
            var o = Placed(new SceneObject(name, parent), at);
            var t = o.AddComponent<UiText>();
            t.text = text ?? "";
            // Zero or a negative size falls back to FontSize, 32.
            t.fontSize = fontSize <= 0 ? FontSize : fontSize;
            t.color = Ink;
            t.alignment = align;
            return o;
        }

        public SceneObject Button(SceneObject parent, string name, string text, Place at)
        {
            var b = UiBuild.Button(parent, name, text, at.size, ButtonColor, Color.White, FontSize);
            return Placed(b.gameObject, at);
        }

        public SceneObject Input(SceneObject parent, string name, string placeholder, Place at, bool password = false, bool digits = false)
        {
            // The password test comes first, so a field with both flags hides its input and is not
            // limited to digits.
            var f = UiBuild.InputField(parent, name, at.size, placeholder, FontSize,
                password ? InputContentType.Password : digits ? InputContentType.Digits : InputContentType.Standard);
            return Placed(f.gameObject, at);
        }

        public SceneObject Toggle(SceneObject parent, string name, string label, Place at)
        {
            // The height of the place sets the box, so a toggle placed at 50 × 50 gets a box of 50
            // with its label in size 26.
            var t = UiBuild.Toggle(parent, name, false, at.size.Y, label, 26);
            return Placed(t.gameObject, at);
        }

        public SceneObject Image(SceneObject parent, string name, Place at)
        {
            var o = Placed(new SceneObject(name, parent), at);
            o.AddComponent<UiImage>().color = new Color(225, 225, 225, 255);
            return o;
        }

        public SceneObject Scroll(SceneObject parent, string name, Place at, float contentLength)
        {
            var s = UiBuild.ScrollView(parent, name, at.size, Back, contentLength);
            return Placed(s.gameObject, at);
        }

        public SceneObject CellTemplate(string name, Vector2 size) => UiBuild.CellTemplate(name, size, Color.White);

        public SceneObject List(SceneObject parent, string name, Place at, SceneObject cellTemplate, bool vertical = true)
        {
            var l = UiBuild.List(parent, name, at.size, Back, cellTemplate, vertical);
            l.moveTop = false;
            return Placed(l.gameObject, at);
        }

        /// <summary>
        /// An order of 0 or more makes the object a canvas with a backdrop child; the default -1
        /// gives it a plain background image unless it has an image already.
        /// </summary>
        public void Adopt(SceneObject o, Place at, int canvasOrder = -1, Action<string> handler = null)
        {
            Placed(o, at);
            if (canvasOrder >= 0)
            {
                var c = UiBuild.Canvas(o, new Vector2(1080, 1920), 0.5f);
                c.sortingOrder = canvasOrder;
                // a canvas draws its children only: the backdrop is its first child
                var backdrop = UiBuild.Stretch(o, "backdrop");
                backdrop.AddComponent<UiImage>().color = Back;
                // Later siblings lie on top, and an adopted object may have children before this
                // call. Left at the end, the opaque backdrop would cover them.
                backdrop.SetSiblingIndex(0);
            }
            else if (o.GetComponent<UiImage>() == null) o.AddComponent<UiImage>().color = Back;
            // Null leaves a handler set earlier in place; it does not clear it.
            if (handler != null) Handler(o, handler);
        }

        public void Handler(SceneObject o, Action<string> handler)
        {
            // Keeps one handler component per object, so a second call replaces the action and a
            // click is not reported twice.
            var h = o.GetComponent<UiScreenHandler>() ?? o.AddComponent<UiScreenHandler>();
            h.handler = handler;
        }
    }
}
