namespace Quorin.Host.Scene
{
    /// <summary>
    /// The app's templates by resource path ("Sprite/Sprite_" + glyph name, "font", ...). A template is a
    /// scene object outside the scene; <see cref="Scene.Instantiate"/> clones it into the scene. Providers
    /// make templates on first request (the glyph atlas makes the glyph sprites).
    /// </summary>
    public static class Resources
    {
        static readonly Dictionary<string, SceneObject> templates = new Dictionary<string, SceneObject>();
        static readonly List<Func<string, SceneObject>> providers = new List<Func<string, SceneObject>>();

        static Resources() { ScoreResources.Install(); }

        public static void Register(string path, SceneObject template) => templates[path] = template;

        /// <summary>Adds a maker of templates; it answers null for paths it does not know.</summary>
        public static void AddProvider(Func<string, SceneObject> provider) => providers.Add(provider);

        /// <summary>The template at the path, or null when there is none.</summary>
        public static SceneObject Load(string path)
        {
            if (path == null) return null;
            if (templates.TryGetValue(path, out var t)) return t;
            foreach (var p in providers)
            {
                var made = p(path);
                if (made != null) { templates[path] = made; return made; }
            }
            return null;
        }

        /// <summary>A scene object that is not in the scene (for templates).</summary>
        public static SceneObject NewTemplate(string name) => new SceneObject(name, true);

        internal static void ResetForTests()
        {
            templates.Clear();
            providers.Clear();
            ScoreResources.Install();
        }
    }

    /// <summary>Layers of the scene.</summary>
    public static class Layers
    {
        public const int Default = 0;
        /// <summary>The drawn score: lines, glyphs and texts, seen through the score camera.</summary>
        public const int Score = 8;
    }
}
