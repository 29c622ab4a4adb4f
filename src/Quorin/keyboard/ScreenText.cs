using Quorin.Core;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Keyboard
{
    /// <summary>
    /// The text and colour a named object of the keyboard screens shows (a label, a button caption, the typed
    /// text of an input field). The screens' logic writes and reads it; the drawn user interface shows it and
    /// writes back what the user types. An object without one shows nothing and reads as "".
    /// </summary>
    public sealed class ScreenText : Component
    {
        public string text = "";
        public Color color = Color.Black;

        /// <summary>The text of an object, "" when it has none (or there is no object).</summary>
        public static string Get(SceneObject o) => o?.GetComponent<ScreenText>()?.text ?? "";

        /// <summary>Sets the text of an object (given one to hold it when it has none); no object: nothing.</summary>
        public static void Set(SceneObject o, string text)
        {
            if (o == null) return;
            Of(o).text = text ?? "";
        }

        public static void SetColor(SceneObject o, Color color)
        {
            if (o == null) return;
            Of(o).color = color;
        }

        public static Color ColorOf(SceneObject o) => o?.GetComponent<ScreenText>()?.color ?? Color.Black;

        static ScreenText Of(SceneObject o) => o.GetComponent<ScreenText>() ?? o.AddComponent<ScreenText>();
    }

    /// <summary>Small shared steps of the keyboard screens.</summary>
    public static class ScreenParts
    {
        /// <summary>Shows a message in the host's dialog.</summary>
        public static void Message(string text) => InterfaceSound.DialogMessage(text, "确定");

        /// <summary>The child of an object, or null.</summary>
        public static SceneObject Child(SceneObject o, string name) => o?.FindChild(name);

        /// <summary>The object of a subtree with the name, made under the parent when missing.</summary>
        public static SceneObject Ensure(SceneObject parent, string name) =>
            parent.FindInSubtree(name) ?? new SceneObject(name, parent);

        /// <summary>Files of a folder newest first by creation time; none (or no folder) gives an empty array.</summary>
        public static string[] NewestFirst(string folder)
        {
            try
            {
                if (!Directory.Exists(folder)) return Array.Empty<string>();
                return Directory.GetFiles(folder)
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
