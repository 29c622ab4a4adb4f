using System.Numerics;
using Overture;
using Quorin.Core;
using static Overture.OveEnum;

namespace Quorin.Render
{
    /// <summary>
    /// Staff notation of a loaded score on one line: two five-line staves across the whole score with
    /// barlines, measure numbers, voltas, repeat words, key and time signatures, head clefs and the
    /// transposition label, then each measure's notes and marks (<see cref="StaffMarks"/>).
    /// </summary>
    public sealed class StaffNotation
    {
        public int LineSpace = 12;
        public int staffSpace = 70;
        public float staffCenter;
        public float MyOffset = 60;
        public int tracksCount = 2;
        public Vector3 scales = new Vector3(1, 1, 0);
        public List<Meas> measData = new List<Meas>();
        public List<TrakHead> trakHead = new List<TrakHead>();
        /// <summary>How far right of a measure's barline its number starts (the numbered line starts it at the barline).</summary>
        public float measureNumberShift = 10;
        /// <summary>The key label of the score's title settings ("1=D"), null when they give none.</summary>
        public string titleKeyLabel;

        /// <summary>The drawing of a one-line staff score class's model and layout numbers.</summary>
        public static StaffNotation From(OveReaderCore r) => new StaffNotation
        {
            LineSpace = r.LineSpace,
            staffSpace = r.staffSpace,
            staffCenter = r.staffCenter,
            MyOffset = r.MyOffset,
            tracksCount = r.tracksCount,
            scales = r.scales,
            measData = r.measData,
            trakHead = r.trakHead,
            titleKeyLabel = r.titleSettings.yidiaoStr,
        };

        int LS => LineSpace;
        float Top => staffCenter + 2 * LS;
        float Bottom => staffCenter - (staffSpace + 5 * LS) - 2 * LS;
        float TrackCenter(int t) => staffCenter - t * (staffSpace + 5 * LS);
        float MeasX(Meas m) => m.measStartX + MyOffset;
        float MeasEnd(Meas m) => MeasX(m) + m.measLength;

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
            ScoreDraw.CreatGameObject(new Vector2(0, Top), new Vector2(0, Bottom), 5);
            DrawStaves();
            DrawMeas();
            DrawHeadClef();
            MarkPlacement.Finish();
            ScoreDraw.CombineObject();
        }

        public void DrawStaves()
        {
            float endX = MeasEnd(measData[measData.Count - 1]);
            for (int t = 0; t < tracksCount; t++)
            {
                float c = TrackCenter(t);
                for (int k = 2; k >= -2; k--) ScoreDraw.DrawLine(new Vector2(0, c + k * LS), new Vector2(endX, c + k * LS), 1, "Line", true);
            }
            DrawBar(endX);
        }

        public void DrawBar(float endX)
        {
            float T = Top, B = Bottom;
            for (int i = 0; i < measData.Count; i++)
            {
                var m = measData[i];
                float x = MeasX(m), e = MeasEnd(m);
                DrawMeaseNO(i + 1, x + measureNumberShift, T);
                switch (m.measLeftBarline)
                {
                    case BarlineType.Barline_Double: Bar(x - 2, 1); Bar(x, 1); break;
                    case BarlineType.Barline_RepeatLeft: Bar(x - 4, 3); Bar(x, 1); RepeatDots(x + 3); break;
                    case BarlineType.Barline_RepeatRight: Bar(x, 3); Bar(x - 4, 1); RepeatDots(x - 7); break;
                    default: Bar(x, 1); break;
                }
                switch (m.measRightBarline)
                {
                    case BarlineType.Barline_Double: Bar(e - 2, 1); Bar(e, 1); break;
                    case BarlineType.Barline_RepeatLeft: Bar(e - 4, 3); Bar(e, 1); RepeatDots(e + 3); break;
                    case BarlineType.Barline_RepeatRight: Bar(e, 3); Bar(e - 4, 1); RepeatDots(e - 7); break;
                }
                if (m.RepeatJump == 1 || m.RepeatJump == 2)
                {
                    ScoreDraw.DrawLine(new Vector2(x, T + 18), new Vector2(x, T + 38), 1, "Line", true);
                    ScoreDraw.DrawLine(new Vector2(x, T + 38), new Vector2(e, T + 38), 1, "Line", true);
                    ScoreCamera.MakeString(m.RepeatJump.ToString(), x + 8, T + 28, scales, "RepeatJump" + m.RepeatJump, IConstantInterface.Finger);
                }
            }
            ScoreDraw.DrawLine(new Vector2(endX, T), new Vector2(endX, B), 4, "Line", true);
        }

        void Bar(float x, float width) => ScoreDraw.DrawLine(new Vector2(x, Top), new Vector2(x, Bottom), width, "Line", true);

        void RepeatDots(float x) => StaffMarks.RepeatDots(x, Top, Bottom, LS, scales);

        public void DrawMeaseNO(int n, float x, float y) => StaffMarks.DrawMeaseNO(n, x, y);

        public void DrawMeas()
        {
            if (!string.IsNullOrEmpty(titleKeyLabel))
                ScoreCamera.DrawText(titleKeyLabel, new Vector2(measData[0].measStartX + MyOffset - 10, Top + 40), 300);
            var marks = Marks;
            for (int i = 0; i < measData.Count; i++)
            {
                var m = measData[i];
                DrawKeyAndTime(m);
                DrawRepeat(m, i);
                for (int t = 0; t < m.measBdatData.Length; t++) marks.DrawMeasure(m.measBdatData[t], t);
            }
        }

        public void DrawKeyAndTime(Meas meas)
        {
            float x0 = MeasX(meas) + 10;
            float w = 0;
            if (meas.numerator <= 99)
            {
                for (int t = 0; t < meas.measBdatData.Length; t++)
                    w = StaffMarks.DrawTime(meas.numerator, meas.denominator, x0, TrackCenter(t), LS, false, StaffMarks.LeftBarEdge(meas.measLeftBarline, MeasX(meas)));
            }
            if (meas.key > 99) return;
            for (int t = 0; t < meas.measBdatData.Length; t++)
            {
                var clef = t < meas.clef.Length ? meas.clef[t] : ClefType.Clef_Treble;
                StaffMarks.DrawKeySignature(meas.key, clef, x0 + w, TrackCenter(t), LS, scales, true);
            }
        }

        public void DrawRepeat(Meas meas, int measIndex) =>
            StaffMarks.DrawRepeatWords(meas, MeasX(meas), MeasEnd(meas), Top, 10, 10, 20, 20, 20);

        public void DrawHeadClef()
        {
            string name = "";
            for (int t = 0; t < 2 && t < trakHead.Count; t++)
            {
                string own = StaffMarks.ClefGlyph(trakHead[t].clef);
                if (own.Length > 0) name = own; // any other clef shows the staff above's glyph, or none on the first staff
                if (name.Length > 0) ScoreCamera.MakeString(name, 30, TrackCenter(t), new Vector3(3, 3, 0), "Clef", IConstantInterface.NoteData);
            }
        }
    }
}
