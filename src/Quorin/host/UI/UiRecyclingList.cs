using System.Numerics;
using Quorin.Host.Scene;

namespace Quorin.Host.UI
{
    /// <summary>
    /// A recycling list on a scroll view's object: it lays out <c>count</c> cells of the template's size in
    /// rows (vertical view; <see cref="m_Row"/> cells across) or columns (horizontal view; <see cref="m_Row"/>
    /// cells down), and makes cell objects from <see cref="cellTemplate"/> only for the rows in view. Each
    /// cell it fills is handed to the callback with its index and whether scrolling brought it in (true) or a
    /// <see cref="ShowList"/> call (false). Cells that leave the view wait, hidden, for reuse.
    /// </summary>
    public sealed class UiRecyclingList : Component
    {
        /// <summary>The cell made for each row; its size is the template's size.</summary>
        public SceneObject cellTemplate;
        public int m_Row = 1;
        public float m_Spacing = 5;
        public float topHeight;
        /// <summary>When set, <see cref="ShowList"/> moves the content back to its start.</summary>
        public bool moveTop = true;
        public UiScrollView parentScrollRect;
        public SceneObject parentContentObj;

        Action<SceneObject, int, bool> callback;
        int count;
        Dictionary<int, SceneObject> shown = new Dictionary<int, SceneObject>();
        List<SceneObject> spare = new List<SceneObject>();
        UiScrollView hooked;
        float lastViewLength = -1;
        /// <summary>The parent view takes the drag steps while this is set.</summary>
        bool handOff = true;
        bool rebuilding;
        /// <summary>Grows with every rebuild, so a fill that a callback's own rebuild overtook stops.</summary>
        int version;

        public int Count => count;
        /// <summary>The cells in view, by index.</summary>
        public IReadOnlyDictionary<int, SceneObject> Cells => shown;
        /// <summary>Cell objects made so far (shown and spare).</summary>
        public int CellsMade => shown.Count + spare.Count;

        UiScrollView scroll => gameObject.GetComponent<UiScrollView>();

        /// <summary>
        /// Stores the columns, the top height, the spacing and the optional parent view with its content, then
        /// starts the list afresh with the callback (earlier cells are put aside for reuse).
        /// </summary>
        public void Init(Action<SceneObject, int, bool> callBack, int m_Row, float topHeight, float m_Spacing,
            UiScrollView parentScrollRect, SceneObject parentContentObj)
        {
            this.m_Row = Math.Max(1, m_Row);
            this.topHeight = topHeight;
            this.m_Spacing = m_Spacing;
            this.parentScrollRect = parentScrollRect;
            this.parentContentObj = parentContentObj;
            Init(callBack);
        }

        /// <summary>The ordinary start: the callback, no rows, the scroll view watched.</summary>
        public void Init(Action<SceneObject, int, bool> callBack)
        {
            callback = callBack;
            foreach (var c in shown.Values) Park(c);
            shown.Clear();
            count = 0;
            handOff = true;
            var s = scroll;
            if (s != null && s != hooked)
            {
                s.onValueChanged.AddListener(_ => { if (!rebuilding) Refill(true); });
                s.dragStep = HandOffStep;
                hooked = s;
            }
        }

        /// <summary>(Re)builds the list for that many rows and fills every cell in view.</summary>
        public void ShowList(int num)
        {
            count = Math.Max(0, num);
            var s = scroll;
            var content = s?.content;
            if (content == null || cellTemplate == null) return;
            var cell = CellSize;
            var rt = content.GetComponent<RectTransform>();
            int lines = (count + m_Row - 1) / m_Row;
            float length = lines * ((s.vertical ? cell.Y : cell.X) + m_Spacing);
            if (rt != null)
            {
                if (s.vertical) rt.sizeDelta = new Vector2(rt.sizeDelta.X, length);
                else rt.sizeDelta = new Vector2(length, rt.sizeDelta.Y);
            }
            foreach (var c in shown.Values) Park(c);
            shown.Clear();
            version++;
            rebuilding = true;
            try
            {
                if (moveTop) s.offset = 0;
                else s.Clamp();
            }
            finally { rebuilding = false; }
            Refill(false);
        }

        /// <summary>Each frame: a view that changed size (the screen turned) fills the rows that came into view.</summary>
        public override void Update()
        {
            var s = scroll;
            if (s == null || callback == null) return;
            float len = s.viewLength;
            if (len == lastViewLength) return;
            bool first = lastViewLength < 0;
            lastViewLength = len;
            if (first) return;
            rebuilding = true;
            try { s.Clamp(); }
            finally { rebuilding = false; }
            Refill(true);
        }

        /// <summary>The template's size in its own units.</summary>
        public Vector2 CellSize => cellTemplate?.GetComponent<RectTransform>()?.sizeDelta ?? new Vector2(100, 100);

        /// <summary>The first and last index (exclusive) of the cells in view.</summary>
        public (int first, int end) VisibleRange()
        {
            var s = scroll;
            if (s == null || count == 0) return (0, 0);
            var cell = CellSize;
            float stride = (s.vertical ? cell.Y : cell.X) + m_Spacing;
            if (stride <= 0) return (0, count);
            float off = s.offset, view = s.viewLength;
            int firstLine = Math.Max(0, (int)MathF.Floor(off / stride));
            int lastLine = (int)MathF.Ceiling((off + view) / stride) - 1;
            int first = Math.Min(count, firstLine * m_Row);
            int end = Math.Min(count, (lastLine + 1) * m_Row);
            return (first, Math.Max(first, end));
        }

        /// <summary>Fills the cells that came into view and puts aside the ones that left it.</summary>
        void Refill(bool isUpdate)
        {
            var s = scroll;
            var content = s?.content;
            if (content == null || cellTemplate == null || callback == null) return;
            var (first, end) = VisibleRange();
            foreach (var i in shown.Keys.Where(i => i < first || i >= end).ToList())
            {
                Park(shown[i]);
                shown.Remove(i);
            }
            var cell = CellSize;
            int at0 = version;
            for (int i = first; i < end && version == at0; i++)
            {
                if (shown.ContainsKey(i)) continue;
                var o = Take(content);
                int line = i / m_Row, across = i % m_Row;
                var at = s.vertical
                    ? new Vector2(across * (cell.X + m_Spacing), -line * (cell.Y + m_Spacing))
                    : new Vector2(line * (cell.X + m_Spacing), -across * (cell.Y + m_Spacing));
                o.localPosition = new Vector3(at.X, at.Y, 0);
                shown[i] = o;
                try { callback(o, i, isUpdate); }
                catch (Exception e) { HostLog.Error("list cell " + i + " failed: " + e); }
            }
        }

        SceneObject Take(SceneObject content)
        {
            SceneObject o;
            if (spare.Count > 0) { o = spare[^1]; spare.RemoveAt(spare.Count - 1); }
            else
            {
                o = Scene.Scene.Instantiate(cellTemplate, content);
                var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
                rt.SetFixed(new Vector2(0, 1), new Vector2(0, 1), CellSize);
            }
            o.SetActive(true);
            return o;
        }

        void Park(SceneObject o)
        {
            if (o.destroyed) return;
            o.SetActive(false);
            spare.Add(o);
        }

        /// <summary>
        /// With a parent view, a drag step goes to the parent while the hand-off is open. It closes once the
        /// parent's content is at least <see cref="topHeight"/> − 1 from its top, and opens again once this
        /// list's content is 5 or less from its top; when both hold, a step towards the end moves the list
        /// and a step back towards the start moves the parent.
        /// </summary>
        bool HandOffStep(float step)
        {
            if (parentScrollRect == null) return false;
            var parentContent = parentContentObj ?? parentScrollRect.content;
            float parentTop = parentContent == null ? 0 : parentScrollRect.vertical ? parentContent.localPosition.Y : -parentContent.localPosition.X;
            bool parentDone = parentTop >= topHeight - 1, listAtTop = scroll.offset <= 5;
            // Both at once: the step's direction decides (towards the end the list itself moves on).
            if (parentDone && listAtTop) handOff = step < 0;
            else if (parentDone) handOff = false;
            else if (listAtTop) handOff = true;
            if (!handOff) return false;
            parentScrollRect.DragBy(step);
            return true;
        }

        public override Component Clone()
        {
            var c = (UiRecyclingList)base.Clone();
            c.shown = new Dictionary<int, SceneObject>();
            c.spare = new List<SceneObject>();
            c.hooked = null;
            return c;
        }
    }
}
