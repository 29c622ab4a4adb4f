using System.Numerics;
using Quorin.Core;
using static Overture.OveEnum;

namespace Overture
{
    /// <summary>How a score class lays the measures out: on one long line, or in the file's pages.</summary>
    public enum ScoreLayout { OneLine, Pages }

    /// <summary>How a score class draws the notes: staff notation or numbered notation.</summary>
    public enum ScoreNotation { Staff, Numbered }

    /// <summary>The size of the screen the score is laid out for; the host sets it before a load.</summary>
    public static class ScoreScreen
    {
        public static int width = 1920;
        public static int height = 1080;
    }

    /// <summary>
    /// The reader of .ove score files shared by the four score classes. The classes differ only in their layout
    /// kind and notation kind, which this core reads wherever the reading differs. The core is split over several
    /// files: fields and construction here, the chunk walker, the byte readers, the measure conditions, the layout
    /// helpers, the measure-data records and publishing in files of their own.
    /// </summary>
    public abstract partial class OveReaderCore
    {
        public readonly ScoreLayout layout;
        public readonly ScoreNotation notation;

        public byte version;
        public List<Lyric> lyricRightData = new List<Lyric>();
        public List<Lyric> lyricLeftData = new List<Lyric>();
        public List<Page> pageData = new List<Page>();
        /// <summary>One-line classes: the score's lines.</summary>
        public List<Line> lineData = new List<Line>();
        /// <summary>One-line classes: every measure of the score in order.</summary>
        public List<Meas> measData = new List<Meas>();
        public List<TrakHead> trakHead = new List<TrakHead>();
        public List<int> truckOneNoteIndex = new List<int>();
        /// <summary>Numbered classes: accidentals already written (their y).</summary>
        public List<float> accidentalNoteTemp = new List<float>();
        public ClefType noteClef;
        public int noteKey;
        public bool measHaveNote;
        public int noteIndex;
        public int lastKey;
        public int lastMeasTick;
        public int lastNumerator;
        public int midiPowerCuontR;
        public int midiPowerCuontL;
        public int midiPowerPercent;
        public bool repeatJump;
        public int measNoteOnCount;
        public int measFingerCount;
        public bool NoteFingerOK;
        public List<MidEvent> midiEvList = new List<MidEvent>();
        public List<MidEvent> RightNoteOnList = new List<MidEvent>();
        public List<MidEvent> LeftNoteOnList = new List<MidEvent>();
        public List<MidEvent> banzouEvList = new List<MidEvent>();
        public List<Hand> RightHand = new List<Hand>();
        public List<Hand> LeftHand = new List<Hand>();
        public List<string> HandStrCount = new List<string>();
        public List<HandData> handData = new List<HandData>();
        public List<StaffLine> myStaff = new List<StaffLine>();
        public List<int> yueqi = new List<int>();
        public List<int> pitchShift = new List<int>();
        public int measNO;
        public int tracksCount;
        /// <summary>The staves a one-line score is drawn with: one per track of the file, at most the class's two.</summary>
        public int OneLineStaves => Math.Clamp(trakHead.Count, 1, Math.Max(1, tracksCount));
        public int pageCount;
        public int widthRead;
        public int lineLenght;
        public int LineSpace;
        public int staffSpace;
        public float staffCenter;
        public float MyOffset;
        public Vector3 scales;
        public MidEvent measStart;
        public List<float[]> oneScreenLine = new List<float[]>();
        public List<Geci> trueLyric = new List<Geci>();
        public int oneScreenLineCount;
        public int screenI;

        /// <summary>Why the last load failed, or null.</summary>
        public string error;

        public bool IsOneLine => layout == ScoreLayout.OneLine;
        public bool IsPages => layout == ScoreLayout.Pages;
        public bool IsStaff => notation == ScoreNotation.Staff;
        public bool IsNumbered => notation == ScoreNotation.Numbered;

        protected OveReaderCore(ScoreLayout layout, ScoreNotation notation)
        {
            this.layout = layout;
            this.notation = notation;
            midiPowerPercent = 100;
            NoteFingerOK = true;
            tracksCount = 2;
            LineSpace = 12;
            scales = new Vector3(1, 1, 0);
            measStart = new MidEvent();
            if (IsOneLine)
            {
                lineLenght = 800;
                MyOffset = IsStaff ? 60 : 30;
                oneScreenLineCount = 2;
                if (ScoreScreen.height > 0 && (float)ScoreScreen.width / ScoreScreen.height > 2f) oneScreenLineCount = 3;
                staffSpace = 70;
            }
            else
            {
                measNO = 1;
                if (ScoreScreen.width == 2560 && ScoreScreen.height == 1080) ScenePublicVar.oneScreenPage = 4;
            }
        }

        /// <summary>The one-line classes' y of track 0's staff centre, set at the start of each load.</summary>
        public void SetStaffCenter()
        {
            staffCenter = StaffCenterFor(staffSpace, ScoreScreen.height);
        }

        /// <summary>The one-line classes' staff centre of track 0 for a screen <paramref name="height"/> pixels high.</summary>
        public static float StaffCenterFor(int staffSpace, int height) => staffSpace / 2 + height * 3 / 4;

        /// <summary>y of the centre line of staff t in the one-line layouts (t may lie outside the drawn staves).</summary>
        public float OneLineStaffCenter(int t)
        {
            return staffCenter - t * (staffSpace + 5 * LineSpace);
        }
    }

    /// <summary>Staff notation on one long line.</summary>
    public class OveParse : OveReaderCore
    {
        public OveParse() : base(ScoreLayout.OneLine, ScoreNotation.Staff) { }
    }

    /// <summary>Staff notation in the file's pages.</summary>
    public class OveParse2 : OveReaderCore
    {
        public OveParse2() : base(ScoreLayout.Pages, ScoreNotation.Staff) { }
    }

    /// <summary>Numbered notation on one long line.</summary>
    public class OveParse3 : OveReaderCore
    {
        public OveParse3() : base(ScoreLayout.OneLine, ScoreNotation.Numbered) { }
    }

    /// <summary>Numbered notation in the file's pages.</summary>
    public class OveParse4 : OveReaderCore
    {
        public OveParse4() : base(ScoreLayout.Pages, ScoreNotation.Numbered) { }
    }
}
