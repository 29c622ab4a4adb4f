/*
 * Builds small two-staff scores in memory, so that drawing tests know beforehand where notes and
 * barlines belong. Empty makes the track heads and bare measures, N places one note by staff and
 * line, and Varied uses both to fill the measures with a repeating mix of marks. The score comes
 * back undrawn: a caller may still edit it and then calls DrawMusic.
 */
using System.Numerics;
using Overture;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Tests.StaffOneLine
{
    /// <summary>Small staff scores built in code, laid out the way the reader lays out one line.</summary>
    public static class ScoreFixture
    {
        public const int LS = 12, SS = 70;
        /// <summary>
        /// The height of the upper staff's middle line: at 1080 rows it is 70 / 2 + 1080 * 3 / 4 =
        /// 35 + 810 = 845.
        /// </summary>
        public static float Center(int screenHeight = 1080) => SS / 2 + screenHeight * 3 / 4;

        /// <summary>
        /// Needs at least one measure, because measure 0 is reached by index for its time
        /// signature.
        /// </summary>
        public static StaffNotation Empty(int measures, float measLength = 200)
        {
            var s = new StaffNotation { staffCenter = Center() };
            s.trakHead.Add(new TrakHead { clef = ClefType.Clef_Treble });
            s.trakHead.Add(new TrakHead { clef = ClefType.Clef_Bass });
            for (int i = 0; i < measures; i++)
            {
                // 1000 means that no time signature is drawn, so only the 4/4 given to measure 0
                // below shows.
                var m = new Meas(2) { measStartX = i * measLength, measLength = measLength, numerator = 1000, denominator = 1000 };
                m.clef[1] = ClefType.Clef_Bass;
                s.measData.Add(m);
            }
            s.measData[0].numerator = 4; s.measData[0].denominator = 4;
            return s;
        }

        public static Note N(StaffNotation s, int track, float x, int inLine, NoteType type, bool up, ClefType clef = ClefType.Clef_Treble)
        {
            // The staff middles lie 70 + 5 * 12 = 130 apart, so with the upper one at 845 track 1
            // has 715. One step of inLine is half a line space, 6 units.
            float c = s.staffCenter - track * (SS + 5 * LS);
            // The 30 is a stem length, right for an unbeamed note only. A beamed note takes an
            // absolute y in noteStemY, which the caller must set afterwards.
            return new Note { isNote = true, noteX = x, noteY = c + inLine * LS / 2f, noteInLine = inLine, noteType = type, noteStemUp = up, noteStemY = 30, noteStaffCenter = c, noteClef = clef };
        }

        /// <summary>A varied score: scale notes, a beamed group, accidentals, chords, rests, ties, dynamics, a wedge.</summary>
        public static StaffNotation Varied(int measures)
        {
            var s = Empty(measures);
            s.measData[0].key = 2;
            for (int i = 0; i < measures; i++)
            {
                var m = s.measData[i];
                // Measure 0 starts its notes 45 further right to leave room for its time signature
                // and key.
                float x0 = m.measStartX + s.MyOffset + (i == 0 ? 70 : 25);
                var up = m.measBdatData[0];
                var lo = m.measBdatData[1];
                // Runs from -3 to 3 and starts again at measure 7, so the notes climb through the
                // staff and their stems change direction at the middle line.
                int step = i % 7 - 3;
                up.noteData.Add(new[] { Acc(N(s, 0, x0, step, NoteType.Note_Quarter, step < 0), i % 3 == 0 ? AccidentalType.Accidental_Sharp : AccidentalType.Accidental_Normal) });
                up.noteData.Add(new[] { N(s, 0, x0 + 40, step + 2, NoteType.Note_Quarter, step + 2 < 0) });
                // two beamed eighths and a rest
                var e1 = N(s, 0, x0 + 80, 1, NoteType.Note_Eight, false); var e2 = N(s, 0, x0 + 110, 3, NoteType.Note_Eight, false);
                e1.noteInBeam = e2.noteInBeam = true;
                float c0 = s.staffCenter;
                // The beam below takes its end heights from these two values, so stems and beam
                // meet.
                e1.noteStemY = c0 - 26; e2.noteStemY = c0 - 20;
                up.noteData.Add(new[] { e1 }); up.noteData.Add(new[] { e2 });
                up.beamData.Add(new[] { new Beam { x1 = e1.noteX, y1 = e1.noteStemY, x2 = e2.noteX, y2 = e2.noteStemY, beamStopOffset = 1 } });
                up.noteData.Add(new[] { new Note { isNote = false, noteType = NoteType.Note_Quarter, noteX = x0 + 145, noteY = c0 } });
                var chord = new[]
                {
                    N(s, 1, x0 + 10, -2, NoteType.Note_Half, true, ClefType.Clef_Bass),
                    N(s, 1, x0 + 10, 0, NoteType.Note_Half, true, ClefType.Clef_Bass),
                    N(s, 1, x0 + 10, 2, NoteType.Note_Half, true, ClefType.Clef_Bass),
                };
                lo.noteData.Add(chord);
                // Line -7 is 42 below the staff's middle, past the bottom line at 24 and the first
                // ledger line at 36.
                lo.noteData.Add(new[] { N(s, 1, x0 + 100, -7, NoteType.Note_Eight, true, ClefType.Clef_Bass) });
                // The remainder of i / 4 picks one extra mark per measure, and none for remainder
                // 0. A score needs four measures to hold the dynamic, the wedge and the tie.
                if (i % 4 == 1) up.dynamicsData.Add(new Dynamics { dynamicsX = x0, dynamicsY = c0 - 50, dynamicsType = DynamicsType.Dynamics_mf });
                if (i % 4 == 2) up.wedgeData.Add(new Wedge { wedgeType = WedgeType.Wedge_Cres_Line, shartX = x0, endX = x0 + 120, wedgeY = c0 - 50, wedgeHeight = 12 });
                if (i % 4 == 3) up.tieData.Add(new Tie { xbegin = x0 + 45, xEnd = x0 + 75, leftLine = step + 2, rightLine = step + 2, height = 12 });
            }
            return s;
        }

        /// <summary>
        /// Changes the note it is given and returns that same note, so the call fits inside an
        /// initializer.
        /// </summary>
        static Note Acc(Note n, AccidentalType a) { n.noteAccidental = a; return n; }
    }
}
