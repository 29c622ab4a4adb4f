using System.Numerics;
using Overture;
using Quorin.Core;
using static Overture.OveEnum;

namespace Quorin.Render
{
    /// <summary>
    /// What the staff and the numbered one-line layouts share: the layout numbers (line space, the gap between the
    /// staves, the centre of the upper staff, the x offset of the first measure, the staves drawn), the geometry
    /// they give (the frame's top and bottom, a track's centre, a measure's edges) and the frame drawn from it:
    /// barlines with repeat dots, measure numbers, voltas, the closing line and the repeat words.
    /// </summary>
    public abstract class OneLineScore
    {
        public int LineSpace = 12;
        public int staffSpace = 70;
        public float staffCenter;
        public float MyOffset;
        /// <summary>The staves drawn: the score's tracks, one or two.</summary>
        public int tracksCount = 2;
        public Vector3 scales = new Vector3(1, 1, 0);
        public List<Meas> measData = new List<Meas>();
        /// <summary>The key label of the score's title settings ("1=D"), null when they give none.</summary>
        public string titleKeyLabel;
        /// <summary>How far right of a measure's barline its number starts.</summary>
        public float measureNumberShift;

        protected OneLineScore(float myOffset, float numberShift)
        {
            MyOffset = myOffset;
            measureNumberShift = numberShift;
        }

        /// <summary>Takes the layout numbers and the measures of a one-line score class.</summary>
        protected void Fill(OveReaderCore r)
        {
            LineSpace = r.LineSpace;
            staffSpace = r.staffSpace;
            staffCenter = r.staffCenter;
            MyOffset = r.MyOffset;
            tracksCount = r.OneLineStaves;
            scales = r.scales;
            measData = r.measData;
            titleKeyLabel = r.titleSettings.yidiaoStr;
        }


        protected int LS => LineSpace;
        /// <summary>The top line of the upper staff: the top of barlines and of the parent line.</summary>
        public float Top => staffCenter + 2 * LS;
        /// <summary>The bottom line of the lowest staff drawn.</summary>
        public float Bottom => TrackCenter(tracksCount - 1) - 2 * LS;
        /// <summary>y of the centre line of track t's staff (the line of its digits in numbered notation).</summary>
        public float TrackCenter(int t) => TrackCenterOf(staffCenter, staffSpace, LS, t);

        /// <summary>The centre of track t's staff on one line whose upper staff is centred at <paramref name="center"/>.</summary>
        public static float TrackCenterOf(float center, int staffSpace, int lineSpace, int t) => center - t * (staffSpace + 5 * lineSpace);
        protected float MeasX(Meas m) => m.measStartX + MyOffset;
        protected float MeasEnd(Meas m) => MeasX(m) + m.measLength;
        /// <summary>The x where the score ends: the last measure's right edge.</summary>
        protected float EndX => MeasEnd(measData[measData.Count - 1]);
        /// <summary>The tracks of a measure that are drawn.</summary>
        protected int TracksOf(Meas m) => Math.Min(m.measBdatData.Length, tracksCount);

        /// <summary>The parent line, at x 0 from the top to the bottom of the staves.</summary>
        protected void CreatGameObject() => ScoreDraw.CreatGameObject(new Vector2(0, Top), new Vector2(0, Bottom), 5);

        /// <summary>Barlines, repeat dots, measure numbers and voltas of every measure, then the closing line at endX.</summary>
        public virtual void DrawBar(float endX)
        {
            float T = Top;
            for (int i = 0; i < measData.Count; i++)
            {
                var m = measData[i];
                float x = MeasX(m), e = MeasEnd(m);
                DrawnMarks.At(i + 1, -1);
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
                    DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(x, T + 18), new Vector2(x, T + 38), 1, "Line", true), "volta");
                    DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(x, T + 38), new Vector2(e, T + 38), 1, "Line", true), "volta");
                    ScoreCamera.MakeString(m.RepeatJump.ToString(), x + 8, T + 28, scales, "RepeatJump" + m.RepeatJump, IConstantInterface.Finger);
                }
            }
            DrawnMarks.At(measData.Count, -1);
            Bar(endX, 4);
        }

        void Bar(float x, float width) => DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(x, Top), new Vector2(x, Bottom), width, "Line", true), "barline");

        void RepeatDots(float x) => StaffMarks.RepeatDots(x, Top, Bottom, LS, scales);

        public void DrawMeaseNO(int n, float x, float y) => StaffMarks.DrawMeaseNO(n, x, y);

        public void DrawRepeat(Meas meas, int measIndex) =>
            StaffMarks.DrawRepeatWords(meas, MeasX(meas), MeasEnd(meas), Top, 10, 10, 20, 20, 20);
    }
}
