using Quorin.Host.Scene;

namespace Quorin.Keyboard
{
    /// <summary>
    /// A list of rows of a keyboard screen as its logic sees it: how many rows it shows and the callback that
    /// fills one cell (cell object, row index, update flag). The drawn recycling list binds to it, creating
    /// cells only for the visible rows; without one the list only counts.
    /// </summary>
    public sealed class RowList
    {
        public readonly string name;
        public readonly Action<SceneObject, int, bool> cell;
        /// <summary>Rows shown, and how often the list was (re)built.</summary>
        public int rows, shows;
        /// <summary>Showing a list moves it to the top; every list of the keyboard screens keeps its place.</summary>
        public bool moveTop;
        /// <summary>Raised when the list is (re)built with its row count.</summary>
        public Action<int> Shown;

        public RowList(string name, Action<SceneObject, int, bool> cell)
        {
            this.name = name;
            this.cell = cell;
        }

        public void ShowList(int count)
        {
            rows = Math.Max(0, count);
            shows++;
            Shown?.Invoke(rows);
        }
    }
}
