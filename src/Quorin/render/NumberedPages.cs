using Overture;

namespace Quorin.Render
{
    /// <summary>
    /// Numbered notation laid out in the file's pages: the staff page frame without its staff lines (system
    /// lines, barlines, measure numbers, clefs, brace, repeat words, the opening time signature, the closing
    /// line), "1=" labels in place of key signatures, and per measure the digits, underlines, ties and texts
    /// on each staff's line, every x shifted by the page's offset.
    /// </summary>
    public sealed class NumberedPages : StaffPages
    {
        protected override bool StaffLinesDrawn => false;

        /// <summary>Digits do not depend on the notation-mode switch of staff heads.</summary>
        protected override void BeforeDrawing() { }

        public override void DrawKey(Line line, int pageLeftMargin, int pageI, int lineI, int width)
        {
            float b = line.leftXoffset + pageLeftMargin + 60;
            for (int i = 0; i < Staves(line); i++)
                if (DrawnMarks.OnStaffThen(i))
                    NumberedNotes.DrawKeyLabel(line.staff[i].key, line.staff[i].clef, b + width, line.staff[i].centerOffsetY, LS);
            if (pageI == 0 && lineI == 0) DrawHeadTime(line, HeadTimeX(line, b), width);
        }

        public override void DrawMeas(Page page, int width)
        {
            var notes = new NumberedNotes(NumberedLook.Pages, scales, width);
            var texts = new StaffMarks(LS, scales, width, StaffMarks.PageArcPoints, true);
            foreach (var line in page.line)
            {
                notes.span = texts.span = MarkSpan.Of(line.meas, line.barCount, 0);
                for (int m = 0; m < line.barCount; m++)
                {
                    var meas = line.meas[m];
                    DrawnMarks.At(++drawnMeasures, -1);
                    var fences = KeyAndTime(meas, m, line, width);
                    for (int k = 0; k < TracksOn(meas, line); k++)
                    {
                        DrawnMarks.OnStaff(k);
                        var d = meas.measBdatData[k];
                        notes.InMeasure(fences[k], meas.measStartX + width, meas.measStartX + meas.measLength + width);
                        notes.DrawNoteData(d.noteData);
                        notes.DrawBeam(d.beamData);
                        notes.DrawTie(d.tieData, line.staff[k].centerOffsetY);
                        texts.DrawText(d.bdatTxt);
                    }
                }
            }
        }

        /// <summary>The time signature and the key labels of the measure; answers the x each track's notes keep clear of.</summary>
        float[] KeyAndTime(Meas meas, int m, Line line, int width)
        {
            var previousRight = m > 0 ? line.meas[m - 1].measRightBarline : OveEnum.BarlineType.Barline_Default;
            return NumberedNotes.DrawKeyAndTime(meas, previousRight, meas.measStartX + width, TracksOn(meas, line),
                t => line.staff[t].centerOffsetY, LS, true);
        }
    }
}
