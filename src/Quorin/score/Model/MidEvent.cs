namespace Overture
{
    /// <summary>One playback event: a channel message (144, 128, 176) or a mark (see <see cref="EventMarks"/>).</summary>
    public class MidEvent
    {
        public byte eventType;
        public int startTime;
        public int endTime;
        public int track;
        public int vaule1;
        public int vaule2;
        public int finger;
        public string lyricFinger;
        public bool inChord;
        public float x;
        public float y;
        public int chordOffset;
        public int screenNO;
        public int page;
        public int voice;
        public int tick;
        /// <summary>Reader only: the note-off made for this note-on while the hand lists are separate.</summary>
        internal MidEvent noteOff;
    }

    /// <summary>
    /// Event types of the event list that are no channel messages. The marks lie one to three ticks before a
    /// measure boundary so that, once sorted, they come before the notes at that boundary.
    /// </summary>
    public static class EventMarks
    {
        public const byte NoteOn = 144;
        public const byte NoteOff = 128;
        public const byte Controller = 176;

        public const byte RepeatStartMark = 240;
        public const byte RepeatEndAtStartMark = 241;
        public const byte RepeatStartAtEndMark = 242;
        public const byte RepeatEndMark = 243;
        public const byte FirstEndingMark = 244;
        public const byte SecondEndingMark = 245;
        public const byte CodaMark = 246;
        public const byte DcAlCodaMark = 247;
        public const byte DcAlFineMark = 248;
        public const byte DsAlCodaMark = 249;
        public const byte DsAlFineMark = 250;
        public const byte TimeSignatureMark = 251;
        public const byte SegnoMark = 252;
        public const byte ToCodaMark = 253;
        public const byte TempoMark = 255;
        /// <summary>Fine: a note-off status carrying note 120 with velocity 0.</summary>
        public const byte FineMark = 138;

        /// <summary>A new mark event; every other field stays zero.</summary>
        public static MidEvent Make(byte type, int startTime, int vaule1 = 0, int vaule2 = 0)
        {
            return new MidEvent { eventType = type, startTime = startTime, vaule1 = vaule1, vaule2 = vaule2 };
        }
    }

    /// <summary>One entry of a hand's pose timeline.</summary>
    public class Hand
    {
        public string handType;
        public int keyCha;
        public int startTime;
        public int handIndex;
    }
}
