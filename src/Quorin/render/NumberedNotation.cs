using System.Numerics;
using Overture;
using Quorin.Core;
using static Overture.OveEnum;

namespace Quorin.Render
{
    /// <summary>
    /// Numbered notation (jianpu) of a loaded score on one long line, track 0 above and track 1 below (one track
    /// alone when the score has one): the brace joining two tracks, barlines with repeat dots and voltas,
    /// measure numbers, the closing line, time signatures and "1=" key labels, repeat words, then each
    /// measure's digits, underlines, ties and texts. No staff lines.
    /// </summary>
    public sealed class NumberedNotation : OneLineScore
    {
        public NumberedNotation() : base(30, 0) { }

        /// <summary>The drawing of a one-line numbered score class's model and layout numbers.</summary>
        public static NumberedNotation From(OveReaderCore r)
        {
            var s = new NumberedNotation();
            s.Fill(r);
            return s;
        }

        NumberedNotes Notes => new NumberedNotes(NumberedLook.OneLine, scales, 0) { span = MarkSpan.Of(measData, measData.Count, MyOffset) };

        public void DrawMusic()
        {
            ScoreDraw.ClearAllGameObject();
            MarkPlacement.Begin();
            CreatGameObject();
            DrawStaves();
            DrawMeas();
            MarkPlacement.Finish();
            ScoreDraw.CombineObject();
        }

        /// <summary>No staff lines: the end x of the score, then the bars.</summary>
        public void DrawStaves() => DrawBar(EndX);

        /// <summary>The brace when there are two tracks to join, then the staff line's frame with the numbers at the barline itself.</summary>
        public override void DrawBar(float endX)
        {
            if (tracksCount > 1)
                ScoreCamera.MakeString("Brace", measData[0].measStartX + MyOffset - 15, staffCenter - 2.5f * LS - staffSpace / 2,
                    new Vector3(6, (staffSpace + 50) * 4 / 100f, 0), "Brace", IConstantInterface.NoteData);
            base.DrawBar(endX);
        }

        public void DrawMeas()
        {
            if (!string.IsNullOrEmpty(titleKeyLabel))
                ScoreCamera.DrawText(titleKeyLabel, new Vector2(measData[0].measStartX + MyOffset + 40, Top + 20), 300);
            var notes = Notes;
            var texts = new StaffMarks(LS, scales, 0, StaffMarks.OneLineArcPoints, false) { trackCenter = TrackCenter, span = notes.span };
            for (int i = 0; i < measData.Count; i++)
            {
                var m = measData[i];
                DrawnMarks.At(i + 1, -1);
                var fences = DrawKeyAndTime(m, i);
                DrawRepeat(m, i);
                for (int t = 0; t < TracksOf(m); t++)
                {
                    DrawnMarks.OnStaff(t);
                    var d = m.measBdatData[t];
                    notes.InMeasure(fences[t], MeasX(m), MeasEnd(m));
                    notes.DrawNoteData(d.noteData);
                    notes.DrawBeam(d.beamData);
                    notes.DrawTie(d.tieData, TrackCenter(t));
                    texts.DrawText(d.bdatTxt);
                }
            }
        }

        /// <summary>The time signature and the key labels of the measure; answers the x each track's notes keep clear of.</summary>
        public float[] DrawKeyAndTime(Meas meas, int ii) =>
            NumberedNotes.DrawKeyAndTime(meas, ii > 0 ? measData[ii - 1].measRightBarline : BarlineType.Barline_Default,
                MeasX(meas), TracksOf(meas), TrackCenter, LS, false);
    }
}
