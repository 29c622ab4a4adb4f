using System.Numerics;
using Overture;
using Quorin.Core;
using static Overture.OveEnum;

namespace Quorin.Render
{
    /// <summary>
    /// Staff notation laid out in the file's pages, the pages side by side from x 0, each page's x shifted by
    /// the widths of the pages before it: per line (system) the staves, system lines, barlines, measure
    /// numbers running on across lines and pages, clefs, key signature and brace at the line start, the
    /// opening time signature on the first line, the closing barline after the last line of the last page,
    /// and each measure's notes and marks. Records the rectangle of every line's staves in <see cref="myStaff"/>.
    /// </summary>
    public class StaffPages
    {
        public int LineSpace = 12;
        public int tracksCount = 2;
        public Vector3 scales = new Vector3(1, 1, 0);
        public List<Page> pageData = new List<Page>();
        public List<StaffLine> myStaff = new List<StaffLine>();
        /// <summary>The running measure number, 1 at the start of each drawing.</summary>
        public int measNO = 1;
        /// <summary>The measures whose content has been drawn (the drawing of marks counts them as it goes).</summary>
        protected int drawnMeasures;
        /// <summary>The key label of the score's title settings ("1=D"), null when they give none.</summary>
        public string titleKeyLabel;

        /// <summary>The drawing of a page score class's model; the staff rectangles go to the class's own list.</summary>
        public static StaffPages From(OveReaderCore r) => Fill(r.IsNumbered ? new NumberedPages() : new StaffPages(), r);

        protected static StaffPages Fill(StaffPages p, OveReaderCore r)
        {
            p.LineSpace = r.LineSpace;
            p.tracksCount = r.tracksCount;
            p.scales = r.scales;
            p.pageData = r.pageData;
            p.myStaff = r.myStaff;
            p.titleKeyLabel = r.titleSettings.yidiaoStr;
            return p;
        }

        /// <summary>
        /// Tools and tests: after the camera is sized for pages and reset, raises it to the top of the first
        /// page (the reset leaves it at y 0, below the pages' lines), the first staff 90 units below the top edge.
        /// </summary>
        public static void ShowFirstPageTop(OveReaderCore r)
        {
            if (!r.IsPages || r.pageData.Count == 0) return;
            ScoreCamera.ShowPageTop(r.pageData[0].upY);
        }

        protected int LS => LineSpace;
        static readonly Vector3 S3 = new Vector3(3, 3, 0);
        const string ND = IConstantInterface.NoteData;

        /// <summary>Whether the five lines of each staff are drawn (numbered notation keeps only the frame).</summary>
        protected virtual bool StaffLinesDrawn => true;

        /// <summary>x offset of page p: the widths of the pages before it.</summary>
        public int PageOffset(int p)
        {
            int w = 0;
            for (int i = 0; i < p; i++) w += pageData[i].pageWidth;
            return w;
        }

        /// <summary>
        /// The staves the line has: the file's staff count of the line, at most the two kept. A line without the
        /// two staff records fails the drawing.
        /// </summary>
        protected static int Staves(Line line)
        {
            if (line.staff.Length < 2) throw new InvalidOperationException("a line without its two staff records");
            return line.staffCount >= 1 && line.staffCount < line.staff.Length ? line.staffCount : line.staff.Length;
        }

        /// <summary>The tracks of a measure drawn on the line: those with a staff on it.</summary>
        protected static int TracksOn(Meas meas, Line line) => Math.Min(meas.measBdatData.Length, Staves(line));

        protected static float Top(Line line, int LS) => line.staff[0].centerOffsetY + 2 * LS;
        /// <summary>The bottom line of the line's last staff: barlines and system lines span the staves that exist.</summary>
        protected static float Bottom(Line line, int LS) => line.staff[Staves(line) - 1].centerOffsetY - 2 * LS;

        protected static void Bar(float x, float y1, float y2, float width) =>
            DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(x, y1), new Vector2(x, y2), width, "Line", true), "barline");

        public void DrawMusic()
        {
            BeforeDrawing();
            ScoreDraw.ClearAllGameObject();
            MarkPlacement.Begin();
            CreatGameObject();
            measNO = 1;
            drawnMeasures = 0;
            var first = pageData[0].line[0];
            if (!string.IsNullOrEmpty(titleKeyLabel))
                ScoreCamera.DrawText(titleKeyLabel, new Vector2(first.meas[0].measStartX - 50, first.staff[0].centerOffsetY + 2 * LS + 80), 300);
            int w = 0;
            for (int p = 0; p < pageData.Count; p++)
            {
                DrawStaves(pageData[p], p, w);
                DrawMeas(pageData[p], w);
                w += pageData[p].pageWidth;
            }
            MarkPlacement.Finish();
            ScoreDraw.CombineObject();
        }

        /// <summary>Staff heads with degree digits need treble or bass clefs: decided once for the whole score.</summary>
        protected virtual void BeforeDrawing() =>
            StaffMarks.DecideNotationMode(pageData.SelectMany(p => p.line).SelectMany(l => l.meas));

        /// <summary>The parent line: the left edge of the first line of page 0, from its top staff line to its bottom one.</summary>
        public void CreatGameObject()
        {
            var line = pageData[0].line[0];
            float x = line.leftXoffset + pageData[0].leftMargin;
            ScoreDraw.CreatGameObject(new Vector2(x, Top(line, LS)), new Vector2(x, Bottom(line, LS)), 3);
        }

        public void DrawStaves(Page page, int pageI, int width)
        {
            for (int L = 0; L < page.line.Length; L++)
            {
                var line = page.line[L];
                var record = new StaffLine();
                float xl = line.leftXoffset + page.leftMargin + width;
                float xr = line.rightXoffset + page.pageWidth - page.rightMargin + width;
                int staves = Math.Min(tracksCount, Staves(line));
                for (int t = 0; t < staves; t++)
                {
                    float y = line.staff[t].centerOffsetY + 2 * LS;
                    if (page.upY == 0) page.upY = y;
                    if (L == page.line.Length - 1 && t == staves - 1) page.downY = y - 4 * LS;
                    for (int k = 0; k < 5; k++)
                    {
                        if (t == 0 && k == 0)
                        {
                            record.page = pageI; record.line = L; record.left = xl; record.right = xr; record.top = y;
                        }
                        if (t == staves - 1 && k == 4)
                        {
                            record.botton = y;
                            myStaff.Add(record);
                        }
                        if (StaffLinesDrawn) DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(xl, y), new Vector2(xr, y), 1, "Line", true), "staffline");
                        y -= LS;
                    }
                }
                float T = Top(line, LS), B = Bottom(line, LS);
                DrawnMarks.At(measNO, -1);
                Bar(xl, T, B, 1);
                Bar(xr, T, B, 1);
                for (int m = 0; m < line.barCount; m++)
                {
                    var meas = line.meas[m];
                    float x = meas.measStartX + width, e = x + meas.measLength;
                    DrawnMarks.At(measNO, -1);
                    if (m > 0) Bar(x, T, B, 1);
                    StaffMarks.DrawMeaseNO(measNO, x, T);
                    measNO += 1;
                    DrawBar(x, T, e, B, meas);
                    DrawRepeat(x, T, e, meas);
                }
                string clef = "TrebleClef";
                for (int k = 0; k < staves; k++)
                {
                    DrawnMarks.At(measNO - line.barCount, k);
                    string own = StaffMarks.ClefGlyph(line.staff[k].clef);
                    if (own.Length > 0) clef = own;
                    ScoreCamera.MakeString(clef, line.leftXoffset + page.leftMargin + 30 + width, line.staff[k].centerOffsetY, S3, "Clef", ND);
                }
                DrawKey(line, page.leftMargin, pageI, L, width);
                DrawnMarks.At(measNO - line.barCount, -1);
                if (staves < 2) continue; // a brace joins staves: one staff has none
                int D = line.staff[0].centerOffsetY - line.staff[1].centerOffsetY;
                ScoreCamera.MakeString("Brace", line.leftXoffset + page.leftMargin - 10 + width, line.staff[0].centerOffsetY - D / 2,
                    new Vector3(6, (D + 48) * 4 / 133f, 0), "Brace", ND);
            }
            if (pageI == pageData.Count - 1)
            {
                var last = page.line[page.lineCount - 1];
                float x = last.rightXoffset + page.pageWidth - page.rightMargin + width;
                Bar(x, Top(last, LS), Bottom(last, LS), 5);
            }
        }

        /// <summary>Double and repeat barlines at the measure's edges, repeat dots, and the volta bracket.</summary>
        public void DrawBar(float x1, float y1, float x2, float y2, Meas meas)
        {
            switch (meas.measLeftBarline)
            {
                case BarlineType.Barline_Double: Bar(x1 - 2, y1, y2, 1); break;
                case BarlineType.Barline_RepeatLeft: Bar(x1 - 5, y1, y2, 3); Dots(x1 + 2, y1, y2); break;
                case BarlineType.Barline_RepeatRight: Bar(x1, y1, y2, 3); Bar(x1 - 4, y1, y2, 1); Dots(x1 - 7, y1, y2); break;
            }
            switch (meas.measRightBarline)
            {
                case BarlineType.Barline_Double: Bar(x2 - 2, y1, y2, 1); break;
                case BarlineType.Barline_RepeatLeft: Bar(x2 - 4, y1, y2, 3); Dots(x2 + 2, y1, y2); break;
                case BarlineType.Barline_RepeatRight: Bar(x2, y1, y2, 3); Bar(x2 - 4, y1, y2, 1); Dots(x2 - 7, y1, y2); break;
            }
            if (meas.RepeatJump == 1 || meas.RepeatJump == 2)
            {
                DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(x1, y1 + 5), new Vector2(x1, y1 + 25), 1, "Line", true), "volta");
                DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(x1, y1 + 25), new Vector2(x2, y1 + 25), 1, "Line", true), "volta");
                ScoreCamera.MakeString(meas.RepeatJump.ToString(), x1 + 8, y1 + 16, scales, "RepeatJump" + meas.RepeatJump, IConstantInterface.Finger);
            }
        }

        void Dots(float x, float T, float B) => StaffMarks.RepeatDots(x, T, B, LS, scales);

        public void DrawRepeat(float x1, float y1, float x2, Meas meas) =>
            StaffMarks.DrawRepeatWords(meas, x1, x2, y1, 20, 20, 30, 30, 20);

        /// <summary>x where the opening time signature's place starts on the first line: after the key signature of staff 0.</summary>
        protected static float HeadTimeX(Line line, float a) => a + 9 * Math.Abs(line.staff[0].key);

        /// <summary>The key signature at the start of every line; on the score's first line the opening time signature after it.</summary>
        public virtual void DrawKey(Line line, int pageLeftMargin, int pageI, int lineI, int width)
        {
            float a = line.leftXoffset + pageLeftMargin + 60;
            for (int k = 0; k < Staves(line); k++)
                if (DrawnMarks.OnStaffThen(k))
                    StaffMarks.DrawKeySignature(line.staff[k].key, line.staff[k].clef, a + width, line.staff[k].centerOffsetY, LS, scales, false);
            if (pageI == 0 && lineI == 0) DrawHeadTime(line, HeadTimeX(line, a), width);
        }

        /// <summary>The score's opening time signature, stored raised by 1000 in the line's first measure.</summary>
        public void DrawHeadTime(Line line, float x, int width)
        {
            var m = line.meas[0];
            int n = m.numerator - 1000, d = m.denominator - 1000;
            if (n < 1 || n > 99) return; // stored plainly: the measure draws it itself
            for (int t = 0; t < TracksOn(m, line); t++)
                if (DrawnMarks.OnStaffThen(t))
                    StaffMarks.DrawTime(n, d, x + 10 + width, line.staff[t].centerOffsetY, LS, true, numbered: !StaffLinesDrawn);
        }

        public virtual void DrawMeas(Page page, int width)
        {
            foreach (var line in page.line)
            {
                var marks = new StaffMarks(LS, scales, width, StaffMarks.PageArcPoints, true)
                {
                    trackCenter = t => line.staff[t].centerOffsetY,
                    span = MarkSpan.Of(line.meas, line.barCount, 0),
                };
                for (int m = 0; m < line.barCount; m++)
                {
                    var meas = line.meas[m];
                    DrawnMarks.At(++drawnMeasures, -1);
                    var signatures = GraceNotes.Gather(() => DrawKeyAndTime(meas, line, width));
                    var before = m > 0 ? line.meas[m - 1].measRightBarline : BarlineType.Barline_Default;
                    float start = StaffMarks.ContentStart(meas.measLeftBarline, meas.measStartX + width, before, signatures, true);
                    marks.DrawMeasureContent(start, meas.measStartX, meas.measStartX + meas.measLength, () =>
                    {
                        for (int t = 0; t < TracksOn(meas, line); t++)
                        {
                            DrawnMarks.OnStaff(t);
                            var d = meas.measBdatData[t];
                            float cy = line.staff[t].centerOffsetY;
                            marks.DrawNoteData(d.noteData);
                            marks.DrawBeam(d.beamData);
                            marks.DrawTie(d.tieData, 0, t, cy);
                            marks.DrawWedge(d.wedgeData);
                            marks.DrawOctave(d.octaveData, t);
                            marks.DrawDynamics(d.dynamicsData);
                            marks.DrawClef(d.clefData, t);
                            marks.DrawArticulation(d.articulationData, t);
                            marks.DrawText(d.bdatTxt);
                        }
                    });
                }
            }
        }

        /// <summary>A time signature standing in the measure (always 20 wide before the key), then its key signature.</summary>
        public void DrawKeyAndTime(Meas meas, Line line, int width)
        {
            float x0 = meas.measStartX + 10 + width;
            float w = 0;
            if (meas.numerator <= 99)
                for (int t = 0; t < TracksOn(meas, line); t++)
                    if (DrawnMarks.OnStaffThen(t))
                            w = StaffMarks.DrawTime(meas.numerator, meas.denominator, x0, line.staff[t].centerOffsetY, LS, true,
                            StaffMarks.LeftBarEdge(meas.measLeftBarline, meas.measStartX + width, true));
            if (meas.key > 99) return;
            for (int t = 0; t < TracksOn(meas, line); t++)
            {
                var clef = t < meas.clef.Length ? meas.clef[t] : ClefType.Clef_Treble;
                DrawnMarks.OnStaff(t);
                StaffMarks.DrawKeySignature(meas.key, clef, x0 + w, line.staff[t].centerOffsetY, LS, scales, true);
            }
        }
    }
}
