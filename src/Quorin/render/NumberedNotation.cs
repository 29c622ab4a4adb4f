using System.Numerics;
using Overture;
using Quorin.Core;

namespace Quorin.Render
{
    /// <summary>
    /// Numbered notation (jianpu) of a loaded score on one long line, track 0 above and track 1 below: the
    /// brace, barlines with repeat dots and voltas, measure numbers, the closing line, time signatures and
    /// "1=" key labels, repeat words, then each measure's digits, underlines, ties and texts. No staff lines.
    /// </summary>
    public sealed class NumberedNotation
    {
        public int LineSpace = 12;
        public int staffSpace = 70;
        public float staffCenter;
        public float MyOffset = 30;
        public Vector3 scales = new Vector3(1, 1, 0);
        public List<Meas> measData = new List<Meas>();
        /// <summary>The key label of the score's title settings ("1=D"), null when they give none.</summary>
        public string titleKeyLabel;

        /// <summary>The drawing of a one-line numbered score class's model and layout numbers.</summary>
        public static NumberedNotation From(OveReaderCore r) => new NumberedNotation
        {
            LineSpace = r.LineSpace,
            staffSpace = r.staffSpace,
            staffCenter = r.staffCenter,
            MyOffset = r.MyOffset,
            scales = r.scales,
            measData = r.measData,
            titleKeyLabel = r.titleSettings.yidiaoStr,
        };

        int LS => LineSpace;
        float Top => staffCenter + 2 * LS;
        float Bottom => staffCenter - (staffSpace + 5 * LS) - 2 * LS;
        /// <summary>y of the line of track t.</summary>
        public float TrackY(int t) => staffCenter - t * (staffSpace + 5 * LS);

        NumberedNotes Notes => new NumberedNotes(NumberedLook.OneLine, scales, 0) { span = MarkSpan.Of(measData, measData.Count, MyOffset) };

        /// <summary>The frame is the staff line's: same barlines, numbers at the barline itself.</summary>
        StaffNotation Frame => new StaffNotation
        {
            LineSpace = LineSpace, staffSpace = staffSpace, staffCenter = staffCenter, MyOffset = MyOffset,
            scales = scales, measData = measData, measureNumberShift = 0,
        };

        public void DrawMusic()
        {
            ScoreDraw.ClearAllGameObject();
            MarkPlacement.Begin();
            ScoreDraw.CreatGameObject(new Vector2(0, Top), new Vector2(0, Bottom), 5);
            DrawStaves();
            DrawMeas();
            MarkPlacement.Finish();
            ScoreDraw.CombineObject();
        }

        /// <summary>No staff lines: the end x of the score, then the bars.</summary>
        public void DrawStaves()
        {
            var last = measData[measData.Count - 1];
            DrawBar(last.measStartX + last.measLength + MyOffset);
        }

        public void DrawBar(float endX)
        {
            ScoreCamera.MakeString("Brace", measData[0].measStartX + MyOffset - 15, staffCenter - 2.5f * LS - staffSpace / 2,
                new Vector3(6, (staffSpace + 50) * 4 / 100f, 0), "Brace", IConstantInterface.NoteData);
            Frame.DrawBar(endX);
        }

        public void DrawMeas()
        {
            if (!string.IsNullOrEmpty(titleKeyLabel))
                ScoreCamera.DrawText(titleKeyLabel, new Vector2(measData[0].measStartX + MyOffset + 40, Top + 20), 300);
            var notes = Notes;
            var texts = new StaffMarks(LS, scales, 0, StaffMarks.OneLineArcPoints, false) { trackCenter = TrackY, span = notes.span };
            for (int i = 0; i < measData.Count; i++)
            {
                var m = measData[i];
                DrawKeyAndTime(m, i);
                DrawRepeat(m, i);
                for (int t = 0; t < m.measBdatData.Length; t++)
                {
                    var d = m.measBdatData[t];
                    notes.DrawNoteData(d.noteData);
                    notes.DrawBeam(d.beamData);
                    notes.DrawTie(d.tieData, TrackY(t));
                    texts.DrawText(d.bdatTxt);
                }
            }
        }

        public void DrawKeyAndTime(Meas meas, int ii)
        {
            float x0 = meas.measStartX + MyOffset + 10;
            float w = 0;
            float bar = StaffMarks.LeftBarEdge(meas.measLeftBarline, meas.measStartX + MyOffset);
            if (meas.numerator <= 99)
                for (int t = 0; t < meas.measBdatData.Length; t++)
                    w = StaffMarks.DrawTime(meas.numerator, meas.denominator, x0, TrackY(t), LS, false, bar);
            if (meas.key >= 100) return;
            for (int t = 0; t < meas.measBdatData.Length && t < meas.clef.Length; t++)
                NumberedNotes.DrawKeyLabel(meas.key, meas.clef[t], x0 + w, TrackY(t), LS, bar);
        }

        public void DrawRepeat(Meas meas, int measIndex)
        {
            float x = meas.measStartX + MyOffset;
            StaffMarks.DrawRepeatWords(meas, x, x + meas.measLength, Top, 10, 10, 20, 20, 20);
        }
    }
}
