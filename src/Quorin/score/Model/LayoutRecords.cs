/*
 * Passive records form a tree that holds the drawn score: a Page owns Line objects, a Line owns
 * one Staff per track and a list of Meas, and a Meas holds one MeasBdatData per track. The
 * constructors size the per-track arrays and fill each slot, so callers index them by track
 * without creating elements. Everything else, including measures and the lists of notes, beams and
 * marks, starts empty or zero and is assigned from outside. There is no locking or validation, and
 * all fields are writable.
 */
using static Overture.OveEnum;

namespace Overture
{
    /// <summary>One page of the page layouts.</summary>
    public class Page
    {
        public int beginLine;
        public int lineCount;
        public int staffInterval;
        public int lineInterval;
        public int staffInlineInterval;
        public int lineBarCount;
        public int pageLineCount;
        public int leftMargin;
        public int topMargin;
        public int rightMargin;
        public int bottomMargin;
        public int pageWidth;
        public int pageHeight;
        public float upY;
        public float downY;
        public Line[] line;

        public Page(int tracksCount, int lineCount)
        {
            // Inside the constructor lineCount means the parameter, so the array length comes from
            // it while the field of that name keeps its default. Zero gives an empty array; a
            // negative count throws.
            line = new Line[lineCount];
            // A new reference array holds only nulls, so each slot needs its own object: Page(2,
            // 5) makes 5 lines with 2 staves each, 10 Staff objects in all.
            for (int i = 0; i < lineCount; i++) line[i] = new Line(tracksCount);
        }
    }

    /// <summary>One line (system) of the score.</summary>
    public class Line
    {
        public int lineLenghtRead;
        public float lineLenght;
        public float lineMeasLenghtCount;
        public float measCountLenght;
        public int beginBar;
        public int barCount;
        public int staffCount;
        public int yOffset;
        public float leftXoffset;
        public float rightXoffset;
        public Staff[] staff;
        /// <summary>
        /// Unlike staff, this list starts empty, because the constructor gets no measure count.
        /// </summary>
        public List<Meas> meas = new List<Meas>();

        public Line(int staffCount)
        {
            staff = new Staff[staffCount];
            // A fresh Staff reads as treble clef, key 0 and not visible, so visible must be set
            // before the staff counts as shown.
            for (int i = 0; i < staffCount; i++) staff[i] = new Staff();
        }
    }

    /// <summary>One staff of a line.</summary>
    public class Staff
    {
        public ClefType clef;
        public int key;
        public bool visible;
        public int centerOffsetY;
    }

    /// <summary>The rectangle of one drawn page line (made by the page renderer).</summary>
    public class StaffLine
    {
        public int page;
        public int line;
        public float left, right;
        public float top;
        public float botton;
    }

    /// <summary>The head of one track.</summary>
    public class TrakHead
    {
        public int key;
        public ClefType clef;
        public int percent;
    }

    /// <summary>One measure.</summary>
    public class Meas
    {
        public List<RepeatType> repeat = new List<RepeatType>();
        public int RepeatJump;
        public bool pickup;
        public int measLineLength;
        public int measBarLength;
        public BarlineType measLeftBarline;
        public BarlineType measRightBarline;
        public int measBarTickCount;
        public int measCondTickCount;
        public int tickBegin;
        public float measStartX;
        public float measLength;
        /// <summary>Key change: -7..7; 10000 none; 1000 (or key + 1000 in pages) unchanged; ±11..±17 back to C.</summary>
        public int key = 10000;
        public int numerator;
        public int denominator;
        public float measTempiKeyOffset;
        public ClefType[] clef;
        public MeasBdatData[] measBdatData;

        public Meas(int tracksCount)
        {
            // Slots start at enum value 0, which is Clef_Treble, so an unassigned clef cannot be
            // told from a real treble clef.
            clef = new ClefType[tracksCount];
            measBdatData = new MeasBdatData[tracksCount];
            // Shares its track index with clef above; the lists inside exist but are empty, so
            // they can be added to at once.
            for (int i = 0; i < tracksCount; i++) measBdatData[i] = new MeasBdatData();
        }
    }

    /// <summary>The contents of one measure of one track.</summary>
    public class MeasBdatData
    {
        public List<Clef> clef = new List<Clef>();
        public List<Note[]> noteData = new List<Note[]>();
        public List<Articulation[]> articulationData = new List<Articulation[]>();
        public List<Beam[]> beamData = new List<Beam[]>();
        public List<Clef> clefData = new List<Clef>();
        public List<Dynamics> dynamicsData = new List<Dynamics>();
        public List<Wedge> wedgeData = new List<Wedge>();
        public List<Octave> octaveData = new List<Octave>();
        public List<Tie> tieData = new List<Tie>();
        public List<BdatText> bdatTxt = new List<BdatText>();
    }
}
