using System.Numerics;
using Overture;
using Quorin.Core;
using static Overture.OveEnum;

namespace Quorin.Render
{
    /// <summary>
    /// Staff notation of a loaded score on one line: a five-line staff for each track (two at most) across the
    /// whole score with barlines, measure numbers, voltas, repeat words, key and time signatures, head clefs and the
    /// transposition label, then each measure's notes and marks (<see cref="StaffMarks"/>).
    /// </summary>
    public sealed class StaffNotation : OneLineScore
    {
        public List<TrakHead> trakHead = new List<TrakHead>();

        public StaffNotation() : base(60, 10) { }

        /// <summary>The drawing of a one-line staff score class's model and layout numbers.</summary>
        public static StaffNotation From(OveReaderCore r)
        {
            var s = new StaffNotation { trakHead = r.trakHead };
            s.Fill(r);
            return s;
        }

        StaffMarks Marks => new StaffMarks(LineSpace, scales, 0, StaffMarks.OneLineArcPoints, false)
        {
            trackCenter = TrackCenter,
            span = MarkSpan.Of(measData, measData.Count, MyOffset),
        };

        /// <summary>Draws the whole score: tear-down, parent line, staves and bars, measures, head clefs, merge.</summary>
        public void DrawMusic()
        {
            StaffMarks.DecideNotationMode(measData);
            ScoreDraw.ClearAllGameObject();
            MarkPlacement.Begin();
            CreatGameObject();
            DrawStaves();
            DrawMeas();
            DrawHeadClef();
            MarkPlacement.Finish();
            ScoreDraw.CombineObject();
        }

        public void DrawStaves()
        {
            float endX = EndX;
            for (int t = 0; t < tracksCount; t++)
            {
                float c = TrackCenter(t);
                for (int k = 2; k >= -2; k--) DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(0, c + k * LS), new Vector2(endX, c + k * LS), 1, "Line", true), "staffline");
            }
            DrawBar(endX);
        }

        public void DrawMeas()
        {
            if (!string.IsNullOrEmpty(titleKeyLabel))
                ScoreCamera.DrawText(titleKeyLabel, new Vector2(measData[0].measStartX + MyOffset - 10, Top + 40), 300);
            var marks = Marks;
            for (int i = 0; i < measData.Count; i++)
            {
                var m = measData[i];
                DrawnMarks.At(i + 1, -1);
                var signatures = GraceNotes.Gather(() => DrawKeyAndTime(m));
                DrawRepeat(m, i);
                var before = i > 0 ? measData[i - 1].measRightBarline : BarlineType.Barline_Default;
                float start = StaffMarks.ContentStart(m.measLeftBarline, MeasX(m), before, signatures, false);
                marks.DrawMeasureContent(start, MeasX(m), MeasEnd(m), () =>
                {
                    for (int t = 0; t < TracksOf(m); t++)
                    {
                        DrawnMarks.OnStaff(t);
                        marks.DrawMeasure(m.measBdatData[t], t);
                    }
                });
            }
        }

        public void DrawKeyAndTime(Meas meas)
        {
            float x0 = MeasX(meas) + 10;
            float w = 0;
            if (meas.numerator <= 99)
            {
                for (int t = 0; t < TracksOf(meas); t++)
                {
                    DrawnMarks.OnStaff(t);
                    w = StaffMarks.DrawTime(meas.numerator, meas.denominator, x0, TrackCenter(t), LS, false, StaffMarks.LeftBarEdge(meas.measLeftBarline, MeasX(meas)));
                }
            }
            if (meas.key > 99) return;
            for (int t = 0; t < TracksOf(meas); t++)
            {
                var clef = t < meas.clef.Length ? meas.clef[t] : ClefType.Clef_Treble;
                DrawnMarks.OnStaff(t);
                StaffMarks.DrawKeySignature(meas.key, clef, x0 + w, TrackCenter(t), LS, scales, true);
            }
        }

        public void DrawHeadClef()
        {
            string name = "";
            for (int t = 0; t < tracksCount && t < trakHead.Count; t++)
            {
                string own = StaffMarks.ClefGlyph(trakHead[t].clef);
                if (own.Length > 0) name = own; // any other clef shows the staff above's glyph, or none on the first staff
                DrawnMarks.At(0, t);
                if (name.Length > 0) ScoreCamera.MakeString(name, 30, TrackCenter(t), new Vector3(3, 3, 0), "Clef", IConstantInterface.NoteData);
            }
        }
    }
}
