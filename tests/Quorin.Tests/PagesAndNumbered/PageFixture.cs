/*
 * Builds undrawn page scores with computable positions, so that tests can state expected
 * coordinates as numbers. Build fills pages, lines and measures in order, and StaffY gives both
 * the fixture and the tests the same staff centres. Coordinates restart on every page; the shift
 * by page is left to the drawing.
 */
using Overture;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>Page scores built in code the way the reader lays pages out: pages 1000 wide, lines 300 apart, staves 130 apart.</summary>
    public static class PageFixture
    {
        public const int PageWidth = 1000, LeftMargin = 25, RightMargin = 25;
        public const int FirstStaffY = 1261, LineGap = 300, StaffGap = 130;

        /// <summary>
        /// Heights fall down the page: StaffY(1, 1) is 1261 - 300 - 130 = 831.
        /// </summary>
        public static int StaffY(int line, int staff) => FirstStaffY - LineGap * line - StaffGap * staff;

        /// <summary>Pages of lines of measures; every line's staves in treble and bass with the key, 4/4 from the start.</summary>
        public static T Build<T>(int pages, int lines, int measures, int key = 0) where T : StaffPages, new()
        {
            var s = new T();
            for (int p = 0; p < pages; p++)
            {
                var page = new Page(2, lines) { pageWidth = PageWidth, leftMargin = LeftMargin, rightMargin = RightMargin, lineCount = lines };
                for (int l = 0; l < lines; l++)
                {
                    var line = page.line[l];
                    bool first = p == 0 && l == 0;
                    line.leftXoffset = first ? 100 : 0;
                    line.barCount = measures;
                    line.staff[0].centerOffsetY = StaffY(l, 0);
                    line.staff[1].centerOffsetY = StaffY(l, 1);
                    line.staff[1].clef = ClefType.Clef_Bass;
                    line.staff[0].key = line.staff[1].key = key;
                    // Key 2 on the very first line gives 100 + 25 + 18 + 60 + 30 = 233; later
                    // lines lack the 100 and the 30.
                    float start = line.leftXoffset + LeftMargin + 9 * Math.Abs(key) + 60 + (first ? 30 : 0);
                    float len = (PageWidth - RightMargin - start) / measures;
                    for (int m = 0; m < measures; m++)
                    {
                        // Tests overwrite these values with plain ones, such as key 1 or 12/8, to
                        // get a change drawn.
                        var meas = new Meas(2) { measStartX = start + m * len, measLength = len, numerator = 1004, denominator = 1004, key = m == 0 ? key + 1000 : 10000 };
                        meas.clef[1] = ClefType.Clef_Bass;
                        line.meas.Add(meas);
                    }
                }
                s.pageData.Add(page);
            }
            return s;
        }
    }
}
