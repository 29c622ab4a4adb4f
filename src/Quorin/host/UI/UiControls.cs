using System.Globalization;
using System.Numerics;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Host.UI
{
    /// <summary>Listeners of a control's event, called in the order added.</summary>
    public sealed class UiEvent<T>
    {
        readonly List<Action<T>> listeners = new List<Action<T>>();
        public void AddListener(Action<T> a) => listeners.Add(a);
        public void RemoveAllListeners() => listeners.Clear();
        public int Count => listeners.Count;

        public void Invoke(T value)
        {
            foreach (var l in listeners.ToArray())
            {
                try { l(value); }
                catch (Exception e) { HostLog.Error("interface handler failed: " + e); }
            }
        }
    }

    /// <summary>
    /// The one button handler of a screen: a tap on a button anywhere below this object calls it with the
    /// tapped button's object name. Names the screen does not know do nothing (the handler ignores them).
    /// </summary>
    public sealed class UiScreenHandler : Component
    {
        public Action<string> handler;

        /// <summary>Calls the nearest screen handler above the object (itself included) with the object's name.</summary>
        public static void Dispatch(SceneObject tapped)
        {
            for (var o = tapped; o != null; o = o.parent)
            {
                var h = o.GetComponent<UiScreenHandler>();
                if (h?.handler == null) continue;
                try { h.handler(tapped.name); }
                catch (Exception e) { HostLog.Error("button handler failed for " + tapped.name + ": " + e); }
                return;
            }
        }
    }

    /// <summary>
    /// A button: a tap calls its click listeners, then the nearest screen handler above it with the object's
    /// name. Its look is an image on the same object and/or a text child ("Text").
    /// </summary>
    public sealed class UiButton : Component
    {
        public bool interactable = true;
        public UiEvent<SceneObject> onClick = new UiEvent<SceneObject>();

        public override Component Clone()
        {
            var c = (UiButton)base.Clone();
            c.onClick = new UiEvent<SceneObject>();
            return c;
        }

        /// <summary>What a tap does (also for tools and tests).</summary>
        public void Click()
        {
            if (!interactable) return;
            UiInput.selected = gameObject;
            onClick.Invoke(gameObject);
            UiScreenHandler.Dispatch(gameObject);
        }
    }

    /// <summary>
    /// A check box: a tap flips <see cref="isOn"/>, calls its listeners and then the screen handler with its
    /// name; its child "Checkmark" is shown while on.
    /// </summary>
    public sealed class UiToggle : Component
    {
        public bool interactable = true;
        bool on;
        public UiEvent<bool> onValueChanged = new UiEvent<bool>();

        public bool isOn
        {
            get => on;
            set { if (on == value) { ShowMark(); return; } on = value; ShowMark(); onValueChanged.Invoke(on); }
        }

        /// <summary>Sets the state without calling the listeners.</summary>
        public void SetIsOnWithoutNotify(bool value) { on = value; ShowMark(); }

        void ShowMark() => gameObject?.FindChild("Checkmark")?.SetActive(on);

        public override Component Clone()
        {
            var c = (UiToggle)base.Clone();
            c.onValueChanged = new UiEvent<bool>();
            return c;
        }

        public void Click()
        {
            if (!interactable) return;
            UiInput.selected = gameObject;
            isOn = !isOn;
            UiScreenHandler.Dispatch(gameObject);
        }
    }

    /// <summary>
    /// A horizontal slider: pressing or dragging on it sets the value from the pointer's x; each change the
    /// user makes also goes to the screen handler with the slider's name.
    /// </summary>
    public sealed class UiSlider : Component
    {
        public bool interactable = true;
        public float minValue = 0, maxValue = 1;
        public bool wholeNumbers;
        float v;
        public Color trackColor = new Color(200, 200, 200, 255);
        public Color fillColor = new Color(60, 120, 220, 255);
        public Color handleColor = Color.White;
        public UiEvent<float> onValueChanged = new UiEvent<float>();

        public float value
        {
            get => v;
            set
            {
                var n = Clamp(value);
                if (n == v) return;
                v = n;
                onValueChanged.Invoke(v);
            }
        }

        public void SetValueWithoutNotify(float value) => v = Clamp(value);

        /// <summary>The value as a fraction 0..1 of the range.</summary>
        public float normalizedValue => maxValue > minValue ? (v - minValue) / (maxValue - minValue) : 0;

        float Clamp(float x)
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            x = Math.Clamp(x, lo, hi);
            return wholeNumbers ? MathF.Round(x) : x;
        }

        /// <summary>Sets the value for a pointer at a canvas point.</summary>
        public void PointerAt(Vector2 canvasPoint)
        {
            if (!interactable) return;
            var r = UiLayout.RectOf(gameObject);
            if (r == null || r.Value.width <= 0) return;
            float t = Math.Clamp((canvasPoint.X - r.Value.x) / r.Value.width, 0, 1);
            UiInput.selected = gameObject;
            float before = v;
            value = minValue + t * (maxValue - minValue);
            if (v != before) UiScreenHandler.Dispatch(gameObject);
        }

        public override Component Clone()
        {
            var c = (UiSlider)base.Clone();
            c.onValueChanged = new UiEvent<float>();
            return c;
        }
    }

    public enum InputContentType { Standard, Digits, Password }

    /// <summary>
    /// A one-line text field. A tap gives it the keyboard; typed text (Chinese included) is added up to
    /// <see cref="characterLimit"/> UTF-16 units (0: no limit); <see cref="InputContentType.Digits"/> takes
    /// only 0-9; <see cref="InputContentType.Password"/> shows a "*" per character. The child "Text" shows
    /// the text (masked for passwords); the child "Placeholder" is shown while the field is empty. Enter or a
    /// tap elsewhere ends the edit.
    /// </summary>
    public sealed class UiInputField : Component
    {
        public bool interactable = true;
        public int characterLimit;
        public InputContentType contentType = InputContentType.Standard;
        string value = "";
        public UiEvent<string> onValueChanged = new UiEvent<string>();
        public UiEvent<string> onEndEdit = new UiEvent<string>();

        public string text
        {
            get => value;
            set { var n = Filter("", value ?? ""); if (n == this.value) { Show(); return; } this.value = n; Show(); onValueChanged.Invoke(n); }
        }

        public bool isFocused => UiInput.focused == this;

        /// <summary>What the child "Text" shows.</summary>
        public string shownText => contentType == InputContentType.Password ? new string('*', new StringInfo(value).LengthInTextElements) : value;

        /// <summary>Adds typed text by the field's rules.</summary>
        public void Type(string typed) => text = Filter(value, typed ?? "");

        /// <summary>Removes the last character.</summary>
        public void Backspace()
        {
            var info = new StringInfo(value);
            int n = info.LengthInTextElements;
            if (n > 0) text = n > 1 ? info.SubstringByTextElements(0, n - 1) : "";
        }

        string Filter(string start, string typed)
        {
            var sb = new System.Text.StringBuilder(start);
            var e = StringInfo.GetTextElementEnumerator(typed);
            while (e.MoveNext())
            {
                var el = e.GetTextElement();
                if (char.IsControl(el[0])) continue;
                if (contentType == InputContentType.Digits && !(el.Length == 1 && el[0] >= '0' && el[0] <= '9')) continue;
                if (characterLimit > 0 && sb.Length + el.Length > characterLimit) break;
                sb.Append(el);
            }
            return sb.ToString();
        }

        internal void Show()
        {
            if (gameObject == null) return;
            var t = gameObject.FindChild("Text")?.GetComponent<UiText>();
            if (t != null) t.text = shownText;
            gameObject.FindChild("Placeholder")?.SetActive(value.Length == 0);
        }

        public void Focus() { if (interactable) UiInput.Focus(this); }

        internal void EndEdit() => onEndEdit.Invoke(value);

        public override Component Clone()
        {
            var c = (UiInputField)base.Clone();
            c.onValueChanged = new UiEvent<string>();
            c.onEndEdit = new UiEvent<string>();
            return c;
        }
    }

}
