using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Keyboard
{
    /// <summary>
    /// The text and colour a named object of the keyboard screens shows, through the user-interface toolkit:
    /// an input field's typed text, else a text's string. An object with neither (a screen built without its
    /// drawn interface) keeps them in this component, so the screens' logic runs the same without a window.
    /// </summary>
    public sealed class ScreenText : Component
    {
        public string text = "";
        public Color color = Color.Black;

        /// <summary>The text of an object, "" when it has none (or there is no object).</summary>
        public static string Get(SceneObject o)
        {
            if (o == null) return "";
            var field = o.GetComponent<UiInputField>();
            if (field != null) return field.text;
            var t = o.GetComponent<UiText>();
            if (t != null) return t.text;
            return o.GetComponent<ScreenText>()?.text ?? "";
        }

        /// <summary>Sets the text of an object (given one to hold it when it has none); no object: nothing.</summary>
        public static void Set(SceneObject o, string text)
        {
            if (o == null) return;
            text ??= "";
            var field = o.GetComponent<UiInputField>();
            if (field != null) { field.text = text; return; }
            var t = o.GetComponent<UiText>();
            if (t != null) { t.text = text; return; }
            Of(o).text = text;
        }

        /// <summary>The colour of a text (or of an image when the object has no text).</summary>
        public static void SetColor(SceneObject o, Color color)
        {
            if (o == null) return;
            var t = o.GetComponent<UiText>();
            if (t != null) { t.color = color; return; }
            var img = o.GetComponent<UiImage>();
            if (img != null) { img.color = color; return; }
            if (o.renderer != null) { o.renderer.color = color; return; }
            Of(o).color = color;
        }

        public static Color ColorOf(SceneObject o) =>
            o?.GetComponent<UiText>()?.color ?? o?.GetComponent<UiImage>()?.color ?? o?.renderer?.color ??
            o?.GetComponent<ScreenText>()?.color ?? Color.Black;

        static ScreenText Of(SceneObject o) => o.GetComponent<ScreenText>() ?? o.AddComponent<ScreenText>();
    }

    /// <summary>Small shared steps of the keyboard screens.</summary>
    public static class ScreenParts
    {
        /// <summary>Shows a message in the host's dialog.</summary>
        public static void Message(string text) => InterfaceSound.DialogMessage(text, "确定");

        /// <summary>
        /// Gives an object one tap action: its click listeners are removed and one is added (a button is made
        /// when it has none). A tap also reaches the screen's button handler by the object's name.
        /// </summary>
        public static void OnTap(SceneObject o, Action tap)
        {
            if (o == null) return;
            var b = o.GetComponent<UiButton>() ?? o.AddComponent<UiButton>();
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(_ => tap());
        }

        /// <summary>Binds a list of a screen to the drawn recycling list of that name under the screen, when there is one.</summary>
        public static void Bind(RowList list, SceneObject screen)
        {
            var drawn = screen?.FindInSubtree(list.name)?.GetComponent<UiRecyclingList>();
            if (drawn == null) return;
            drawn.Init(list.cell, 1, 5, 5.0f, null, null);
            drawn.moveTop = list.moveTop;
            list.Shown = n => drawn.ShowList(n);
        }

        /// <summary>The child of an object, or null.</summary>
        public static SceneObject Child(SceneObject o, string name) => o?.FindChild(name);

        /// <summary>The object of a subtree with the name, made under the parent when missing.</summary>
        public static SceneObject Ensure(SceneObject parent, string name) =>
            parent.FindInSubtree(name) ?? new SceneObject(name, parent);

        /// <summary>
        /// Files of a folder newest first by creation time, without the temporary files of saves; none (or no
        /// folder) gives an empty array.
        /// </summary>
        public static string[] NewestFirst(string folder)
        {
            try
            {
                if (!Directory.Exists(folder)) return Array.Empty<string>();
                return Directory.GetFiles(folder)
                    .Where(p => !UserFile.IsTemporary(p))
                    .Select(p => (path: p, t: File.GetCreationTimeUtc(p), w: File.GetLastWriteTimeUtc(p)))
                    .OrderByDescending(f => f.t).ThenByDescending(f => f.w).ThenBy(f => f.path, StringComparer.Ordinal)
                    .Select(f => f.path).ToArray();
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Quorin.Host.HostLog.Warn("cannot list " + folder + ": " + e.Message);
                return Array.Empty<string>();
            }
        }

        /// <summary>
        /// True when a name typed or read from a file is a plain file name: not empty, no folder part, not "." or
        /// "..", no character the file system refuses. Such a name can only ever mean a file inside its folder.
        /// </summary>
        public static bool IsPlainFileName(string name)
        {
            if (string.IsNullOrWhiteSpace(name) || name == "." || name == "..") return false;
            if (name.IndexOf('/') >= 0 || name.IndexOf('\\') >= 0 || name.IndexOf('\0') >= 0) return false;
            if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
            return Path.GetFileName(name) == name;
        }
    }
}
