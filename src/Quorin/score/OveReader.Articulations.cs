using static Overture.OveEnum;

namespace Overture
{
    // Articulation entries of note records, the arpeggio roll, decorator codes, octave-shift kinds
    // and the clef of cross-staff notes.
    public abstract partial class OveReaderCore
    {
        /// <summary>Reads the articulation entries that follow the note entries of a note record.
        /// Reports a staccato (code 23 or 24) as 24 in <paramref name="aaa"/> and the arpeggio value of
        /// code 30 in <paramref name="arpeggioTick"/>.</summary>
        public void parseArticulation(byte[] tmp, int index, int cursor, float xPosition, float y1, float y2,
            int truckIndex, MeasRef at, ref int arpeggioTick, ref ArticulationType aaa)
        {
            var kept = new List<Articulation>();
            while (cursor <= tmp.Length)
            {
                int entry = index;
                int size = toUnsignedInt(tmp, ref index, 2);
                int code = toUnsignedInt(tmp, ref index, 1);
                int placement = toUnsignedInt(tmp, ref index, 1);
                toUnsignedInt(tmp, ref index, 2);
                toUnsignedInt(tmp, ref index, 2);
                if (code == 23 || code == 24) aaa = ArticulationType.Articulation_Staccato;
                if (code == 30)
                {
                    int p = entry + 33;
                    arpeggioTick = toInt(tmp, ref p, 1);
                }
                bool seen = false;
                foreach (var a in kept)
                    if ((int)a.articulation == code) { seen = true; break; }
                if (!seen)
                    kept.Add(new Articulation
                    {
                        articulation = (ArticulationType)code,
                        artUp = placement != 0,
                        artX = xPosition,
                        artY1 = y1,
                        artY2 = y2,
                    });
                if (size > 8) index += size - 8;
                cursor += size;
            }
            MeasureAt(at).measBdatData[truckIndex].articulationData.Add(kept.ToArray());
        }

        /// <summary>Rolls the last notes of a hand list: orders them by pitch (moving the fields, not the
        /// events) and starts the k-th of n notes T(T(k·a/n)/2) ticks earlier. A chord of which fewer notes
        /// reached this list than it has rolls the notes that did.</summary>
        public void ArpeggioTick(List<MidEvent> midiEv, int noteCount, int arpeggioTick)
        {
            int count = midiEv.Count;
            int n = Math.Min(noteCount, count);
            if (n < 1) return;
            for (int i = count - n; i < count; i++)
                for (int j = i; j < count; j++)
                    if (midiEv[i].vaule1 > midiEv[j].vaule1)
                        ExchangeNoteFields(midiEv[i], midiEv[j]);
            for (int k = 0; k < n; k++)
            {
                var ev = midiEv[count - n + k];
                ev.startTime -= (k * arpeggioTick / n) / 2;
                // a late roll (negative value) never moves a short note's start past its release
                if (ev.noteOff != null && ev.noteOff.startTime <= ev.startTime)
                    ev.noteOff.startTime = ev.startTime + 1;
            }
        }

        static void ExchangeNoteFields(MidEvent a, MidEvent b)
        {
            (a.eventType, b.eventType) = (b.eventType, a.eventType);
            (a.startTime, b.startTime) = (b.startTime, a.startTime);
            (a.endTime, b.endTime) = (b.endTime, a.endTime);
            (a.track, b.track) = (b.track, a.track);
            (a.vaule1, b.vaule1) = (b.vaule1, a.vaule1);
            (a.vaule2, b.vaule2) = (b.vaule2, a.vaule2);
            (a.finger, b.finger) = (b.finger, a.finger);
            (a.lyricFinger, b.lyricFinger) = (b.lyricFinger, a.lyricFinger);
            (a.inChord, b.inChord) = (b.inChord, a.inChord);
            (a.x, b.x) = (b.x, a.x);
            (a.y, b.y) = (b.y, a.y);
            (a.chordOffset, b.chordOffset) = (b.chordOffset, a.chordOffset);
            (a.screenNO, b.screenNO) = (b.screenNO, a.screenNO);
            (a.page, b.page) = (b.page, a.page);
            // the note-off belongs to the fields, not to the event object
            (a.noteOff, b.noteOff) = (b.noteOff, a.noteOff);
        }

        /// <summary>Decorator code of the file → articulation type; 255 for codes without one.</summary>
        public static ArticulationType GetArticulationType(int code) => code switch
        {
            48 => ArticulationType.Articulation_Open_String,
            49 => ArticulationType.Articulation_Finger_1,
            50 => ArticulationType.Articulation_Finger_2,
            51 => ArticulationType.Articulation_Finger_3,
            52 => ArticulationType.Articulation_Finger_4,
            53 => ArticulationType.Articulation_Finger_5,
            107 => ArticulationType.Articulation_Flat_Accidental_For_Trill,
            108 => ArticulationType.Articulation_Sharp_Accidental_For_Trill,
            109 => ArticulationType.Articulation_Natural_Accidental_For_Trill,
            160 => ArticulationType.Articulation_Minor_Trill,
            161 => ArticulationType.Articulation_Major_Trill,
            162 => ArticulationType.Articulation_Trill_Section,
            166 => ArticulationType.Articulation_Turn,
            168 => ArticulationType.Articulation_Tremolo_Eighth,
            169 => ArticulationType.Articulation_Tremolo_Sixteenth,
            170 => ArticulationType.Articulation_Tremolo_Thirty_Second,
            171 => ArticulationType.Articulation_Tremolo_Sixty_Fourth,
            178 => ArticulationType.Articulation_Fermata,
            179 => ArticulationType.Articulation_Fermata_Inverted,
            185 => ArticulationType.Articulation_Pause,
            186 => ArticulationType.Articulation_Grand_Pause,
            192 => ArticulationType.Articulation_Marcato,
            193 => ArticulationType.Articulation_Marcato_Dot,
            194 => ArticulationType.Articulation_SForzando,
            195 => ArticulationType.Articulation_SForzando_Dot,
            196 => ArticulationType.Articulation_SForzando_Inverted,
            197 => ArticulationType.Articulation_SForzando_Dot_Inverted,
            198 => ArticulationType.Articulation_Staccatissimo,
            199 => ArticulationType.Articulation_Staccato,
            200 => ArticulationType.Articulation_Tenuto,
            201 => ArticulationType.Articulation_Natural_Harmonic,
            202 => ArticulationType.Articulation_Artificial_Harmonic,
            203 => ArticulationType.Articulation_Plus_Sign,
            204 => ArticulationType.Articulation_Up_Bow,
            205 => ArticulationType.Articulation_Down_Bow,
            206 => ArticulationType.Articulation_Up_Bow_Inverted,
            207 => ArticulationType.Articulation_Down_Bow_Inverted,
            208 => ArticulationType.Articulation_Pedal_Down,
            209 => ArticulationType.Articulation_Pedal_Up,
            214 => ArticulationType.Articulation_Heavy_Attack,
            215 => ArticulationType.Articulation_Heavier_Attack,
            _ => ArticulationType.Articulation_None,
        };

        static readonly int[] OctaveSemitones = { 12, -12, 24, -24 };

        static readonly OctaveShiftPosition[] OctavePositions =
        {
            OctaveShiftPosition.OctavePosition_Continue, OctaveShiftPosition.OctavePosition_Stop,
            OctaveShiftPosition.OctavePosition_Start, OctaveShiftPosition.OctavePosition_Stop_Start,
        };

        /// <summary>Octave-shift kind (low nibble of the record's kind byte) → position; the shift in
        /// semitones goes to <paramref name="octave"/>.</summary>
        public static int extractOctave(int octaveShift, ref int octave)
        {
            if (octaveShift < 0 || octaveShift > 15) return 0;
            octave = OctaveSemitones[octaveShift % 4];
            return (int)OctavePositions[octaveShift / 4];
        }

        static readonly int[] NaturalSemitones = { 0, 2, 4, 5, 7, 9, 11 };

        /// <summary>Clef of a cross-staff note: bass (1) when the note lies more than three semitones from
        /// the natural note that its staff position has in the treble clef, else treble (0).</summary>
        public static ClefType GetKuaHangClef(int line, int noteNo)
        {
            int p = 0;
            if (line >= -41 && line <= 33)
            {
                int d = 41 + line; // natural notes counted from MIDI 0; position 0 is B4 (71)
                p = 12 * (d / 7) + NaturalSemitones[d % 7];
            }
            return Math.Abs(noteNo - p) > 3 ? ClefType.Clef_Bass : ClefType.Clef_Treble;
        }
    }
}
