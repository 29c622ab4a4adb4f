/*
 * Checks a list that keeps cells only for the rows in view and refills them as it scrolls. The
 * constructor builds a one-column list whose Fill callback notes each call; tests show a number of
 * rows, move the view by offset, drag, wheel or resizing, and compare the noted indices with those
 * worked out from the row pitch. A row takes its cell height plus the gap, 105 here, and row 0 is
 * at the top. ShowList fills with the update flag false, while rows that come into view later are
 * filled with true. The last tests cover columns, a horizontal list and a list nested in another
 * scroll view.
 */
using System.Numerics;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Tests.UI
{
    [Collection("static state")]
    public class RecyclingListTests : UiFixture
    {
        readonly List<(int index, bool update)> calls = new List<(int, bool)>();
        readonly UiRecyclingList list;

        /// <summary>A list 400 wide and 500 high in the middle of the canvas (y 150..650), cells 100 high, spacing 5.</summary>
        public RecyclingListTests()
        {
            var template = UiBuild.CellTemplate("cell", new Vector2(400, 100), Color.White);
            UiBuild.FillText(template, "Text", "", 24, Color.Black);
            UiBuild.Button(template, "sanchu", "删除", new Vector2(80, 40), Color.Red, Color.White, anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
            list = UiBuild.List(root, "UI_VerticalScrol", new Vector2(400, 500), Grey, template);
            // The second argument is the number of columns and the fourth the gap between cells.
            list.Init(Fill, 1, 5, 5f, null, null);
            // Keeps the scroll position when the list is shown again; the MoveTop test sets it for
            // itself.
            list.moveTop = false;
        }

        /// <summary>
        /// Runs again for a cell that is reused, so it must overwrite whatever the earlier row left
        /// there.
        /// </summary>
        void Fill(SceneObject cell, int index, bool isUpdate)
        {
            calls.Add((index, isUpdate));
            cell.FindChild("Text").GetComponent<UiText>().text = "row " + index;
            cell.name = "dev" + index;
        }

        UiScrollView scroll => list.gameObject.GetComponent<UiScrollView>();

        int[] Indices(bool update) => calls.Where(c => c.update == update).Select(c => c.index).ToArray();

        [Fact]
        public void Cells_are_made_only_for_the_rows_in_view()
        {
            list.ShowList(100);
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Indices(false));   // 5 × 105 covers 500
            Assert.Empty(Indices(true));
            Assert.Equal(5, list.CellsMade);
            // 100 × 105: the gap after the last row counts too.
            Near(10500, scroll.contentLength);
            // The list's top is at 650, so row 2 starts at 650 - 210 = 440 and ends at 340.
            SameRect(new UiRect(300, 340, 400, 100), UiLayout.RectOf(list.Cells[2]));
            Assert.Equal("row 2", list.Cells[2].FindChild("Text").GetComponent<UiText>().text);

            list.ShowList(3);
            Assert.Equal(3, list.Cells.Count);
            Assert.Equal(5, list.CellsMade);
            // The two cells no longer needed are hidden, not destroyed, ready for a longer list.
            Assert.Equal(2, list.gameObject.GetComponent<UiScrollView>().content.children.Count(c => !c.activeSelf));
        }

        [Fact]
        public void Scrolling_fills_the_rows_that_come_into_view_with_the_update_flag()
        {
            list.ShowList(100);
            calls.Clear();
            // Setting the offset refills at once, without an Update: 1050 / 105 = 10 is the first
            // row.
            scroll.offset = 1050;                       // rows 10 .. 14 in view
            Assert.Equal(new[] { 10, 11, 12, 13, 14 }, Indices(true));
            Assert.Equal(5, list.CellsMade);            // the cells were reused
            calls.Clear();
            // Row 10 still shows its lower part up to 1155 while the view now ends at 1600, inside
            // row 15, so six rows are in view.
            scroll.offset = 1100;                       // one more row shows at the bottom
            Assert.Equal(new[] { 15 }, Indices(true));
            calls.Clear();

            // a drag upwards by 210 pixels moves the content on by two rows
            DragFrom(500, 300, 0, 210, steps: 3);
            // 1100 + 210 = 1310; the view ends at 1810, inside row 17.
            Near(1310, scroll.offset);
            Assert.Equal(new[] { 16, 17 }, Indices(true));
            calls.Clear();
            UiInput.Wheel(Px(500, 400), 2);             // the wheel turns towards the top
            // Two notches move 160 pixels. Row 11 had been scrolled away, so it has to be filled
            // again.
            Near(1150, scroll.offset);
            Assert.Contains(11, Indices(true));

            scroll.offset = 99999;                      // clamped to the end
            // The largest offset is the content less the view: 10500 - 500.
            Near(10000, scroll.offset);
            Assert.Equal(99, list.Cells.Keys.Max());
        }

        [Fact]
        public void A_drag_on_a_cell_scrolls_and_a_tap_reaches_its_button()
        {
            var tapped = new List<string>();
            list.ShowList(20);
            root.AddComponent<UiScreenHandler>().handler = tapped.Add;
            // The button sits at the right edge of the cell, x 620..700, so the tap falls on it
            // and not on the bare cell.
            TapAt(650, 590);                            // the delete button of row 0 (y 545..645)
            Assert.Equal(new[] { "sanchu" }, tapped);
            // The drag starts on the same button, yet it scrolls the list and must not count as a
            // second tap.
            DragFrom(650, 590, 0, 100);
            Near(100, scroll.offset);
            Assert.Single(tapped);
        }

        [Fact]
        public void A_callback_that_shows_the_list_again_stops_the_fill_it_interrupted()
        {
            int rebuilt = 0;
            list.Init((cell, i, u) =>
            {
                calls.Add((i, u));
                // rebuilt lets this happen once; without it the inner ShowList, which also fills
                // row 2, would call itself without end.
                if (i == 2 && rebuilt++ == 0) list.ShowList(50);   // the last loaded row asks for more
            }, 1, 5, 5f, null, null);
            list.ShowList(3);
            // The outer fill ends at its row 2 and the inner one runs from 0 to 4. Had the outer
            // one gone on, cells would be left over or filled twice, which the count of active
            // children below would show.
            Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 3, 4 }, calls.Select(c => c.index));
            Assert.Equal(5, list.Cells.Count);
            Assert.Equal(5, list.gameObject.GetComponent<UiScrollView>().content.children.Count(c => c.activeSelf));
        }

        [Fact]
        public void A_view_that_grows_fills_the_rows_that_came_into_view()
        {
            list.ShowList(100);
            // Lets the list settle at its first size before the calls are cleared, so that only
            // the growth is measured.
            list.Update();
            calls.Clear();
            list.gameObject.GetComponent<RectTransform>().sizeDelta = new Vector2(400, 700);   // the screen turned
            list.Update();
            // 700 / 105 = 6.67, so seven rows show; the first five keep their cells and are not
            // filled again.
            Assert.Equal(new[] { 5, 6 }, Indices(true));
            Assert.Equal(7, list.Cells.Count);
        }

        [Theory]
        [InlineData(false, 300)]
        [InlineData(true, 0)]
        public void MoveTop_decides_whether_showing_again_keeps_the_scroll_position(bool moveTop, float expected)
        {
            list.ShowList(100);
            scroll.offset = 300;
            list.moveTop = moveTop;
            calls.Clear();
            list.ShowList(101);
            Near(expected, scroll.offset);
            // At offset 300 the first row is 2 and the view ends at 800, inside row 7, so six rows
            // show; at 0 there are five.
            int first = (int)(expected / 105);
            Assert.Equal(Enumerable.Range(first, 5 + (expected == 300 ? 1 : 0)).ToArray(), Indices(false));
        }

        [Fact]
        public void Columns_fill_a_row_before_the_next()
        {
            var template = UiBuild.CellTemplate("cat", new Vector2(195, 200), Color.White);
            var grid = UiBuild.List(root, "UI2_VerticalScroll", new Vector2(400, 400), Grey, template);
            var seen = new List<int>();
            grid.Init((c, i, u) => seen.Add(i), 2, 300, 5, null, null);
            grid.ShowList(9);
            Assert.Equal(new[] { 0, 1, 2, 3 }, seen);   // two rows of two in 400
            // Cell 3 is column 1 of row 1: x = 300 + 195 + 5 = 500, and its bottom is 600 - 205 -
            // 200 = 195.
            SameRect(new UiRect(500, 195, 195, 200), UiLayout.RectOf(grid.Cells[3]));
            // Nine cells in two columns need five rows, the last one half full.
            Near(5 * 205, grid.gameObject.GetComponent<UiScrollView>().contentLength);
        }

        [Fact]
        public void A_horizontal_list_lays_cells_out_to_the_right()
        {
            var template = UiBuild.CellTemplate("book", new Vector2(150, 200), Color.White);
            var strip = UiBuild.List(root, "UI1_HorizontalScroll", new Vector2(500, 200), Grey, template, vertical: false);
            var seen = new List<(int, bool)>();
            strip.Init((c, i, u) => seen.Add((i, u)), 1, 300, 30, null, null);
            strip.ShowList(10);
            Assert.Equal(new[] { 0, 1, 2 }, seen.Select(s => s.Item1));   // 3 × 180 covers 500
            seen.Clear();
            DragFrom(500, 400, -360, 0);                                   // content moves left by two cells
            Near(360, strip.gameObject.GetComponent<UiScrollView>().offset);
            // The view now spans 360..860 at 180 a cell, so cells 2 to 4 show and only 3 and 4 are
            // new.
            Assert.Equal(new[] { 3, 4 }, seen.Select(s => s.Item1));
        }

        [Fact]
        public void With_a_parent_view_drags_go_to_the_parent_until_its_top_part_has_scrolled_away()
        {
            // the home panel: a view of 600 whose content holds a 300 header and the list below it
            var outer = UiBuild.ScrollView(root, "ScrollView", new Vector2(400, 600), Grey, 300 + 600);
            var template = UiBuild.CellTemplate("row", new Vector2(400, 100), Color.White);
            var inner = UiBuild.List(outer.content, "UI1_VerticalScroll", new Vector2(400, 600), Grey, template,
                position: new Vector2(0, -300), anchor: UiBuild.TopLeft, pivot: UiBuild.TopLeft);
            inner.Init((c, i, u) => { }, 1, 300, 5, outer, outer.content);
            inner.ShowList(50);
            var innerView = inner.gameObject.GetComponent<UiScrollView>();

            innerView.DragBy(200);
            Near(200, outer.offset); Near(0, innerView.offset);
            // Only 100 of this drag fits into the parent; the rest is dropped, not handed on to
            // the list.
            innerView.DragBy(200);
            Near(300, outer.offset); Near(0, innerView.offset);    // the parent is at its end
            innerView.DragBy(150);
            Near(300, outer.offset); Near(150, innerView.offset);  // now the list itself moves
            // While the list is away from its top, a backward drag moves the list first.
            innerView.DragBy(-100);
            Near(300, outer.offset); Near(50, innerView.offset);
            // Stops 2 pixels short of the top, to show that the list counts as being at its top
            // within a small tolerance and need not reach exactly 0.
            innerView.DragBy(-48);
            Near(2, innerView.offset);
            innerView.DragBy(-100);                                // the list is at its top: the parent moves back
            Near(200, outer.offset); Near(2, innerView.offset);
        }
    }
}
