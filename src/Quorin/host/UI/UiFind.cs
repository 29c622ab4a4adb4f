using Quorin.Host.Scene;

namespace Quorin.Host.UI
{
    /// <summary>Look-ups and ordering of interface objects.</summary>
    public static class UiFind
    {
        /// <summary>
        /// The object at a path of names joined by "/" ("Canvas/UI/ui1/ScrollView"): the first name anywhere in
        /// the scene, each further name a direct child. Null when a step is missing.
        /// </summary>
        public static SceneObject Path(string path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (names.Length == 0) return null;
            var o = Scene.Scene.Find(names[0]);
            for (int i = 1; i < names.Length && o != null; i++) o = o.FindChild(names[i]);
            return o;
        }

        /// <summary>Moves the object to the end of its parent's children: drawn last, on top, tapped first.</summary>
        public static void SetAsLastSibling(SceneObject o) => o?.SetAsLastSibling();
    }
}
