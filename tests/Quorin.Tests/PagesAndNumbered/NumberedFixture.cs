using Overture;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>Numbered scores built in code the way the reader lays them out (digits at the track's line, chords 40 apart).</summary>
    public static class NumberedFixture
    {
        public const float Center = 35 + 1080 * 3 / 4; // 845

        public static NumberedNotation OneLine(int measures, float measLength = 300)
        {
            var s = new NumberedNotation { staffCenter = Center };
            for (int i = 0; i < measures; i++)
            {
                var m = new Meas(2) { measStartX = i * measLength, measLength = measLength, numerator = 1000, denominator = 1000, key = 1000 };
                m.clef[1] = ClefType.Clef_Bass;
                s.measData.Add(m);
            }
            return s;
        }

        /// <summary>A note of midi pitch on a staff step, drawn at (x, y).</summary>
        public static Note N(float x, float y, int inLine, int midi, NoteType type = NoteType.Note_Quarter, int key = 0, ClefType clef = ClefType.Clef_Treble) =>
            new Note { isNote = true, noteX = x, noteY = y, noteInLine = inLine, noteMid = midi, noteType = type, noteKey = key, noteClef = clef, noteAccidental = AccidentalType.UnShow };

        public static Note Rest(float x, float y, NoteType type) => new Note { isNote = false, noteX = x, noteY = y, noteType = type, noteAccidental = AccidentalType.UnShow };
    }
}
