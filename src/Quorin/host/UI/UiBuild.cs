using System.Numerics;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Host.UI
{
    /// <summary>
    /// Makes user-interface objects in code: each is a named scene object with a rect transform of a fixed
    /// size, placed by its anchor, pivot and position (defaults: centre of the parent). Screens adjust the
    /// returned objects' components as they need.
    /// </summary>
    public static class UiBuild
    {
        public static readonly Vector2 Centre = new Vector2(0.5f, 0.5f), TopLeft = new Vector2(0, 1);

        /// <summary>A canvas on an existing object (or a new one under the scene root).</summary>
        public static UiCanvas Canvas(SceneObject o, Vector2 referenceResolution, float match = 0.5f)
        {
            o ??= new SceneObject("Canvas");
            var c = o.GetComponent<UiCanvas>() ?? o.AddComponent<UiCanvas>();
            c.referenceResolution = referenceResolution;
            c.match = match;
            return c;
        }

        /// <summary>A bare object with a rect transform.</summary>
        public static SceneObject Rect(SceneObject parent, string name, Vector2 size, Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var o = new SceneObject(name, parent);
            var rt = o.AddComponent<RectTransform>();
            rt.SetFixed(anchor ?? Centre, pivot ?? Centre, size);
            var p = position ?? Vector2.Zero;
            o.localPosition = new Vector3(p.X, p.Y, 0);
            return o;
        }

        /// <summary>An object that fills its parent.</summary>
        public static SceneObject Stretch(SceneObject parent, string name)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent<RectTransform>().SetStretch();
            return o;
        }

        public static SceneObject Panel(SceneObject parent, string name, Vector2 size, Color color, Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var o = Rect(parent, name, size, position, anchor, pivot);
            o.AddComponent<UiImage>().color = color;
            return o;
        }

        public static UiText Text(SceneObject parent, string name, string text, float fontSize, Color color, Vector2 size,
            TextAlign align = TextAlign.MiddleCenter, Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var o = Rect(parent, name, size, position, anchor, pivot);
            var t = o.AddComponent<UiText>();
            t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = align;
            return t;
        }

        /// <summary>A text that fills its parent.</summary>
        public static UiText FillText(SceneObject parent, string name, string text, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
        {
            var o = Stretch(parent, name);
            var t = o.AddComponent<UiText>();
            t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = align;
            return t;
        }

        /// <summary>A button with a background colour and, when <paramref name="text"/> is given, a child "Text".</summary>
        public static UiButton Button(SceneObject parent, string name, string text, Vector2 size, Color background, Color textColor,
            float fontSize = 30, Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var o = Panel(parent, name, size, background, position, anchor, pivot);
            if (text != null) FillText(o, "Text", text, fontSize, textColor).wrap = false;
            return o.AddComponent<UiButton>();
        }

        /// <summary>An input field: background, a child "Placeholder" and a child "Text".</summary>
        public static UiInputField InputField(SceneObject parent, string name, Vector2 size, string placeholder = "",
            float fontSize = 30, InputContentType type = InputContentType.Standard, int characterLimit = 0,
            Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var o = Panel(parent, name, size, Color.White, position, anchor, pivot);
            var ph = FillText(o, "Placeholder", placeholder, fontSize, new Color(150, 150, 150, 255), TextAlign.MiddleLeft);
            Inset(ph.gameObject, 10);
            var t = FillText(o, "Text", "", fontSize, Color.Black, TextAlign.MiddleLeft);
            t.wrap = false;
            Inset(t.gameObject, 10);
            var f = o.AddComponent<UiInputField>();
            f.contentType = type;
            f.characterLimit = characterLimit;
            f.Show();
            return f;
        }

        static void Inset(SceneObject o, float by) => o.GetComponent<RectTransform>().SetStretch(by, 0, by, 0);

        /// <summary>A toggle: a box with a child "Checkmark" shown while on, and an optional label "Label" to its right.</summary>
        public static UiToggle Toggle(SceneObject parent, string name, bool isOn, float boxSize, string label = null, float fontSize = 28,
            Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var o = Panel(parent, name, new Vector2(boxSize, boxSize), new Color(235, 235, 235, 255), position, anchor, pivot);
            var mark = Panel(o, "Checkmark", new Vector2(boxSize * 0.6f, boxSize * 0.6f), new Color(50, 105, 200, 255));
            mark.GetComponent<UiImage>().raycastTarget = false;
            if (label != null)
                Text(o, "Label", label, fontSize, Color.Black, new Vector2(fontSize * label.Length + 10, boxSize),
                    TextAlign.MiddleLeft, new Vector2(boxSize + 10, 0), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            var t = o.AddComponent<UiToggle>();
            t.SetIsOnWithoutNotify(isOn);
            return t;
        }

        public static UiSlider Slider(SceneObject parent, string name, Vector2 size, float min, float max, float value,
            Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var o = Rect(parent, name, size, position, anchor, pivot);
            var s = o.AddComponent<UiSlider>();
            s.minValue = min; s.maxValue = max;
            s.SetValueWithoutNotify(value);
            return s;
        }

        /// <summary>
        /// A scroll view with a background and a child "Content" anchored at its top (vertical) or left
        /// (horizontal), as long as <paramref name="contentLength"/>.
        /// </summary>
        public static UiScrollView ScrollView(SceneObject parent, string name, Vector2 size, Color background, float contentLength,
            bool vertical = true, Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var o = Panel(parent, name, size, background, position, anchor, pivot);
            var content = new SceneObject("Content", o);
            var rt = content.AddComponent<RectTransform>();
            if (vertical) { rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(1, 1); rt.sizeDelta = new Vector2(0, contentLength); }
            else { rt.anchorMin = new Vector2(0, 0); rt.anchorMax = new Vector2(0, 1); rt.sizeDelta = new Vector2(contentLength, 0); }
            rt.pivot = new Vector2(0, 1);
            var s = o.AddComponent<UiScrollView>();
            s.vertical = vertical;
            return s;
        }

        /// <summary>A scroll view that shows a recycling list of cells made from <paramref name="cellTemplate"/>.</summary>
        public static UiRecyclingList List(SceneObject parent, string name, Vector2 size, Color background, SceneObject cellTemplate,
            bool vertical = true, Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
        {
            var s = ScrollView(parent, name, size, background, 0, vertical, position, anchor, pivot);
            var l = s.gameObject.AddComponent<UiRecyclingList>();
            l.cellTemplate = cellTemplate;
            return l;
        }

        /// <summary>A cell template outside the scene: a panel of the given size (add children to it).</summary>
        public static SceneObject CellTemplate(string name, Vector2 size, Color background)
        {
            var o = Resources.NewTemplate(name);
            o.AddComponent<RectTransform>().SetFixed(TopLeft, TopLeft, size);
            o.AddComponent<UiImage>().color = background;
            return o;
        }
    }
}
