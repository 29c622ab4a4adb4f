using Quorin.Host.Scene;
using Quorin.Host.UI;

namespace Quorin.Library
{
    /// <summary>
    /// The library's screens on the window's user-interface toolkit: texts and inputs are <see cref="UiText"/>
    /// and <see cref="UiInputField"/>, toggles <see cref="UiToggle"/>, clicks <see cref="UiButton"/>, pictures
    /// <see cref="UiTexture"/> on <see cref="UiImage"/>, lists <see cref="UiRecyclingList"/>. Main thread.
    /// </summary>
    public sealed class ToolkitLibraryUi : ILibraryUi
    {
        public string GetText(SceneObject o)
        {
            if (o == null) return "";
            if (o.GetComponent<UiInputField>() is UiInputField f) return f.text;
            if (o.GetComponent<UiText>() is UiText t) return t.text ?? "";
            // the text shown by an input is its child "Text": the field's own text (passwords unmasked)
            if (o.name == "Text" && o.parent?.GetComponent<UiInputField>() is UiInputField owner) return owner.text;
            return o.FindChild("Text")?.GetComponent<UiText>()?.text ?? "";
        }

        public void SetText(SceneObject o, string text)
        {
            if (o == null) return;
            if (o.GetComponent<UiInputField>() is UiInputField f) { f.text = text; return; }
            if (o.name == "Text" && o.parent?.GetComponent<UiInputField>() is UiInputField owner) { owner.text = text; return; }
            var t = o.GetComponent<UiText>() ?? o.FindChild("Text")?.GetComponent<UiText>();
            if (t != null) t.text = text ?? "";
        }

        public bool IsOn(SceneObject toggle) => toggle?.GetComponent<UiToggle>()?.isOn ?? false;

        public void SetOn(SceneObject toggle, bool on) => toggle?.GetComponent<UiToggle>()?.SetIsOnWithoutNotify(on);

        public void SetClick(SceneObject button, Action action)
        {
            if (button == null) return;
            var b = button.GetComponent<UiButton>() ?? button.AddComponent<UiButton>();
            b.onClick.RemoveAllListeners();
            if (action != null) b.onClick.AddListener(_ => action());
        }

        public object DecodePicture(byte[] bytes) => UiTexture.FromBytes(bytes);

        public object BuiltInPicture(string resource) => resource == TestScrollDemo.PianoPicture ? PianoPicture.Texture() : null;

        public void ShowSprite(SceneObject image, object sprite)
        {
            if (image == null) return;
            var im = image.GetComponent<UiImage>() ?? image.AddComponent<UiImage>();
            im.texture = sprite as UiTexture;
            if (sprite is UiTexture) im.color = Raylib_cs.Color.White;
        }

        public object SpriteOf(SceneObject image) => image?.GetComponent<UiImage>()?.texture;

        public void HoldSprite(object sprite) => (sprite as UiTexture)?.Hold();

        /// <summary>The picture is dropped by the toolkit once no holder and no image is left.</summary>
        public void FreeSprite(object sprite) => (sprite as UiTexture)?.Release();

        public IListControl List(SceneObject listObject)
        {
            var l = listObject.GetComponent<UiRecyclingList>();
            return l == null ? null : new ToolkitList(l);
        }
    }

    /// <summary>The toolkit's recycling list under the library's list operations; parent views are named by scene paths.</summary>
    public sealed class ToolkitList : IListControl
    {
        public readonly UiRecyclingList list;
        public ToolkitList(UiRecyclingList list) { this.list = list; }

        public bool moveTop { get => list.moveTop; set => list.moveTop = value; }

        public void Init(CellCallback callback, int m_Row, int topHeight, float m_Spacing, string parentScrollRect, string parentContentObj)
        {
            var parent = Resolve(parentScrollRect)?.GetComponent<UiScrollView>();
            list.Init((cell, index, isUpdate) => callback(cell, index, isUpdate), m_Row, topHeight, m_Spacing, parent, Resolve(parentContentObj));
        }

        public void ShowList(int count) => list.ShowList(count);

        /// <summary>An object by its scene path; a path whose first parts are missing is tried without them.</summary>
        static SceneObject Resolve(string path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            for (int start = 0; start < parts.Length; start++)
            {
                var o = UiFind.Path(string.Join("/", parts, start, parts.Length - start));
                if (o != null) return o;
            }
            return null;
        }
    }
}
