using Quorin.Host.Scene;

namespace Quorin.Library
{
    /// <summary>The search panel ("SearchUI"): its input and search button, and its way back.</summary>
    public sealed class SearchMusic : Component
    {
        /// <summary>The object that carries the library screen.</summary>
        public SceneObject web;
        /// <summary>The search input; the text it shows is its child "Text".</summary>
        public SceneObject inputSearch;
        /// <summary>Not used.</summary>
        public SceneObject UI_VerticalScrol;

        public override void Start()
        {
            web ??= Scene.Find(TestScrollDemo.ObjectName);
            inputSearch ??= gameObject.FindInSubtree("inputSearch");
            // the panel starts hidden (the scene makes it so); a start step runs only once it is first shown,
            // so hiding it here would close it at once
        }

        /// <summary>The search button: a search for the shown text, when there is one.</summary>
        public void SearchMusic0()
        {
            inputSearch ??= gameObject.FindInSubtree("inputSearch");
            web ??= Scene.Find(TestScrollDemo.ObjectName);
            var shown = inputSearch?.FindChild("Text") ?? inputSearch;
            var text = LibraryUi.Text(shown);
            if (text.Length == 0) return;
            web?.GetComponent<TestScrollDemo>()?.SearchMusic(text);
            BackWEB();
        }

        public void BackWEB() => gameObject.SetActive(false);

        public void ButtonClick(string name)
        {
            switch (name)
            {
                case "SearchMusic0": SearchMusic0(); break;
                case "BackWEB": BackWEB(); break;
            }
        }
    }
}
