using System.Runtime.CompilerServices;
using Quorin.Host.Scene;

namespace Quorin.Library
{
    /// <summary>
    /// The cell callback of a recycling list: the cell object, the row index, and whether the cell is filled
    /// because the user scrolled (true) or inside <see cref="IListControl.ShowList"/> (false).
    /// </summary>
    public delegate void CellCallback(SceneObject cell, int index, bool isUpdate);

    /// <summary>The recycling list control as the library's screens use it.</summary>
    public interface IListControl
    {
        /// <summary>When set, the next <see cref="ShowList"/> moves the content back to the top.</summary>
        bool moveTop { get; set; }

        /// <summary>
        /// Columns, top height, spacing and an optional parent scroll view with its content object (scene paths,
        /// null for none), then the ordinary set-up with the given cell callback.
        /// </summary>
        void Init(CellCallback callback, int m_Row, int topHeight, float m_Spacing, string parentScrollRect, string parentContentObj);

        /// <summary>(Re)builds the list for that many rows and calls the cell callback for the visible ones.</summary>
        void ShowList(int count);
    }

    /// <summary>
    /// What the library's screens need of the user-interface toolkit beyond scene objects and their active
    /// flags: the text of texts and inputs, toggles, click listeners, pictures and list controls. The screens
    /// find their objects by name in the scene and ask this for their content. Main thread.
    /// </summary>
    public interface ILibraryUi
    {
        /// <summary>The text a text or input object shows ("" when none).</summary>
        string GetText(SceneObject o);
        void SetText(SceneObject o, string text);
        /// <summary>Whether a toggle is on.</summary>
        bool IsOn(SceneObject toggle);
        void SetOn(SceneObject toggle, bool on);
        /// <summary>Makes <paramref name="action"/> the button's one click listener (earlier ones removed).</summary>
        void SetClick(SceneObject button, Action action);
        /// <summary>Decodes picture bytes (PNG, JPEG) into a sprite; null when they do not decode.</summary>
        object DecodePicture(byte[] bytes);
        /// <summary>A built-in picture resource ("Png/piano"), or null.</summary>
        object BuiltInPicture(string resource);
        /// <summary>Shows a sprite in an image object (null shows none).</summary>
        void ShowSprite(SceneObject image, object sprite);
        /// <summary>The sprite an image object shows, or null.</summary>
        object SpriteOf(SceneObject image);
        /// <summary>Keeps a sprite alive while no image shows it (a page kept for later), until <see cref="FreeSprite"/>.</summary>
        void HoldSprite(object sprite);
        /// <summary>Lets go of a sprite held with <see cref="HoldSprite"/>: its texture goes once nothing holds or shows it.</summary>
        void FreeSprite(object sprite);
        /// <summary>The list control carried by a scene object (made on first use).</summary>
        IListControl List(SceneObject listObject);
    }

    /// <summary>The toolkit the library's screens talk to; the headless one until a window binds another.</summary>
    public static class LibraryUi
    {
        public static ILibraryUi Current = new HeadlessLibraryUi();

        public static string Text(SceneObject o) => o == null ? "" : Current.GetText(o) ?? "";

        public static void Text(SceneObject o, string text)
        {
            if (o != null) Current.SetText(o, text ?? "");
        }

        /// <summary>The text of a named child of <paramref name="o"/> (nothing when there is no such child).</summary>
        public static void ChildText(SceneObject o, string child, string text) => Text(o?.FindChild(child), text);

        public static void Show(SceneObject o, bool on) => o?.SetActive(on);

        /// <summary>Shows picture bytes on an image object; a picture that does not decode changes nothing.</summary>
        public static void ShowPicture(SceneObject image, byte[] bytes)
        {
            if (image == null || bytes == null) return;
            var sprite = Current.DecodePicture(bytes);
            if (sprite != null) Current.ShowSprite(image, sprite);
        }
    }

    /// <summary>
    /// A toolkit without a window: texts, toggles, listeners and sprites are kept per scene object; a picture
    /// "decodes" when it starts with the PNG or JPEG signature; lists fill the first <see cref="HeadlessList.VisibleRows"/>
    /// rows from a cell template. Tests press buttons and scroll lists through it.
    /// </summary>
    public sealed class HeadlessLibraryUi : ILibraryUi
    {
        sealed class State
        {
            public string text = "";
            public bool on;
            public Action click;
            public object sprite;
            public IListControl list;
        }

        readonly ConditionalWeakTable<SceneObject, State> states = new ConditionalWeakTable<SceneObject, State>();
        /// <summary>Makes the cell template of a list object (by default, an empty object).</summary>
        public Func<SceneObject, SceneObject> CellTemplate = list => list.FindChild("Cell") ?? new SceneObject("Cell", list);

        State Of(SceneObject o) => states.GetValue(o, _ => new State());

        public string GetText(SceneObject o) => Of(o).text;
        public void SetText(SceneObject o, string text) => Of(o).text = text ?? "";
        public bool IsOn(SceneObject toggle) => toggle != null && Of(toggle).on;
        public void SetOn(SceneObject toggle, bool on) { if (toggle != null) Of(toggle).on = on; }
        public void SetClick(SceneObject button, Action action) { if (button != null) Of(button).click = action; }

        /// <summary>Runs the click listener of a button; false when it has none.</summary>
        public bool Click(SceneObject button)
        {
            var a = button == null ? null : Of(button).click;
            if (a == null) return false;
            a();
            return true;
        }

        public object DecodePicture(byte[] bytes) => PictureBytes.IsPicture(bytes) ? new HeadlessSprite(bytes) : null;
        public object BuiltInPicture(string resource) => new HeadlessSprite(resource);
        public void ShowSprite(SceneObject image, object sprite) { if (image != null) Of(image).sprite = sprite; }
        public object SpriteOf(SceneObject image) => image == null ? null : Of(image).sprite;
        public void HoldSprite(object sprite) { if (sprite is HeadlessSprite s) s.holds++; }
        public void FreeSprite(object sprite)
        {
            if (sprite is HeadlessSprite s && --s.holds <= 0) s.freed = true;
        }

        public IListControl List(SceneObject listObject)
        {
            var s = Of(listObject);
            return s.list ??= new HeadlessList(listObject, CellTemplate(listObject));
        }
    }

    /// <summary>A sprite of the headless toolkit: the bytes it came from, or the name of a built-in picture.</summary>
    public sealed class HeadlessSprite
    {
        public readonly byte[] bytes;
        public readonly string resource;
        /// <summary>Holders now; <see cref="freed"/> once the last one let go.</summary>
        public int holds;
        public bool freed;
        public HeadlessSprite(byte[] bytes) { this.bytes = bytes; }
        public HeadlessSprite(string resource) { this.resource = resource; }
    }

    /// <summary>
    /// A list control without a window: keeps one cell object per visible row, cloned from the template, and
    /// calls back for them; <see cref="ScrollTo"/> fills a row as a scroll of the user does.
    /// </summary>
    public sealed class HeadlessList : IListControl
    {
        public readonly SceneObject listObject;
        public readonly SceneObject template;
        public int VisibleRows = 6;
        public bool moveTop { get; set; }
        public CellCallback callback;
        public int m_Row, topHeight;
        public float m_Spacing;
        public string parentScrollRect, parentContentObj;
        public int count;
        public int inits, shows, movedToTop;
        readonly Dictionary<int, SceneObject> cells = new Dictionary<int, SceneObject>();

        public HeadlessList(SceneObject listObject, SceneObject template)
        {
            this.listObject = listObject;
            this.template = template;
            template.SetActive(false);
        }

        public void Init(CellCallback callback, int m_Row, int topHeight, float m_Spacing, string parentScrollRect, string parentContentObj)
        {
            this.callback = callback;
            (this.m_Row, this.topHeight, this.m_Spacing) = (m_Row, topHeight, m_Spacing);
            (this.parentScrollRect, this.parentContentObj) = (parentScrollRect, parentContentObj);
            inits++;
        }

        public void ShowList(int count)
        {
            this.count = count;
            shows++;
            if (moveTop) movedToTop++;
            foreach (var c in cells.Values) Scene.DestroyImmediate(c);
            cells.Clear();
            for (int i = 0; i < Math.Min(count, VisibleRows * Math.Max(1, m_Row)); i++) callback?.Invoke(Cell(i), i, false);
        }

        /// <summary>The user scrolled row <paramref name="index"/> into view: its cell is filled with isUpdate true.</summary>
        public SceneObject ScrollTo(int index)
        {
            if (index < 0 || index >= count) return null;
            var cell = Cell(index);
            callback?.Invoke(cell, index, true);
            return cell;
        }

        /// <summary>The cell object of a row (made from the template when missing).</summary>
        public SceneObject Cell(int index)
        {
            if (!cells.TryGetValue(index, out var c) || c.destroyed)
            {
                c = template.CloneTree(listObject);
                c.SetActive(true);
                cells[index] = c;
            }
            return c;
        }

        public bool HasCell(int index) => cells.ContainsKey(index);
    }

    /// <summary>Picture signatures.</summary>
    public static class PictureBytes
    {
        public static bool IsPng(byte[] b) => b != null && b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';
        public static bool IsJpeg(byte[] b) => b != null && b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
        public static bool IsPicture(byte[] b) => IsPng(b) || IsJpeg(b);
    }
}
