using static Overture.OveEnum;

namespace Overture
{
    /// <summary>One note or rest; a note record of the file gives one Note[] (a chord in file order, or one rest).</summary>
    public class Note
    {
        public int noteInLine;
        public NoteType noteType;
        public int noteVoice;
        public AccidentalType noteAccidental;
        public int noteDot;
        public float noteStemY;
        public bool noteIsGrace;
        public bool noteInBeam;
        public bool noteStemUp;
        public bool isNote;
        public ClefType noteClef;
        public int noteKey;
        public float noteX;
        public float noteY;
        public int startTime;
        public float noteStaffCenter;
        public int noteMid;
        public TieType noteTieType;
    }

    /// <summary>One articulation mark of a note record.</summary>
    public class Articulation
    {
        public ArticulationType articulation;
        public bool artUp;
        public float artX;
        public float artY1;
        public float artY2;
    }

    /// <summary>One beam level of a beam group; the first element of a group carries its voice and ends.</summary>
    public class Beam
    {
        public bool beamIsGrace;
        public int beamVoice;
        public int beamStartOffset;
        public int beamStopOffset;
        public bool beamLeftUp;
        public bool beamRightUp;
        public float x1, y1;
        public float x2, y2;
    }

    /// <summary>A clef change inside a measure.</summary>
    public class Clef
    {
        public float clefXOffset;
        public ClefType clefType;
    }

    public class MidiTempo
    {
        public int startTick;
        public int tempo;
    }

    public class Dynamics
    {
        public float dynamicsX;
        public float dynamicsY;
        public DynamicsType dynamicsType;
    }

    /// <summary>A crescendo or diminuendo hairpin.</summary>
    public class Wedge
    {
        public WedgeType wedgeType;
        public int wedgeHeight;
        public float shartX;
        public float endX;
        public float wedgeY;
    }

    /// <summary>One octave-shift range.</summary>
    public class Octave
    {
        public float startX, endX;
        public float posY;
        public int startTick, endTick;
        public int vaule;
        public int voice;
        public OctaveShiftPosition octaveShiftPosition;
    }

    /// <summary>One tie.</summary>
    public class Tie
    {
        public float xbegin;
        public float xEnd;
        public int leftXoffset, leftYoffset;
        public int rightXoffset, rightYoffset;
        public int leftLine, rightLine;
        public int height;
        public int staff;
        public int voice;
    }

    /// <summary>A text inside a measure.</summary>
    public class BdatText
    {
        public float startX;
        public float startY;
        public string txt;
    }

    /// <summary>One lyric or fingering text.</summary>
    public class Lyric
    {
        public int lyricStartTick;
        public string lyric;
        public int screenNO;
    }

    /// <summary>The lyric text of one screen of the one-line layout.</summary>
    public class Geci
    {
        public string lyric = "";
        public List<Lyric> lineLyric = new List<Lyric>();
    }
}
