/*
 * Gives names to the numeric codes of the score model, from file record types and keys to
 * durations, clefs, marks and playback settings. It holds no logic: the enums are nested in one
 * class, and model files import them with a static using or qualify them with the class name.
 * Every member has an explicit number, and several enums have gaps or are tied to one another by
 * arithmetic, so changing a number can break conversions and table lookups. A field nobody has
 * assigned holds 0, and in many of these enums 0 is a real value rather than "none".
 */
namespace Overture
{
    /// <summary>Holder of the enumerations of the score model.</summary>
    public class OveEnum
    {
        /// <summary>Notation mode of the drawn score.</summary>
        public enum JwpNote
        {
            /// <summary>
            /// Zero is not the starting mode: OveData.Jwp is set explicitly to ShouDiaoJianPu,
            /// value 3.
            /// </summary>
            WuXianPu = 0,
            ShouDiaoJWP = 1,
            GuDingJWP = 2,
            ShouDiaoJianPu = 3,
            GuDingJianPu = 4,
        }

        /// <summary>Written duration of a note or rest.</summary>
        public enum NoteType
        {
            /// <summary>
            /// Each step halves the length, so ticks are 7680 &gt;&gt; value: Note_Quarter gives
            /// 7680 &gt;&gt; 3 = 960, matching NoteDuration_4. The rule holds for 0 to 9.
            /// </summary>
            Note_DoubleWhole = 0,
            Note_Whole = 1,
            Note_Half = 2,
            Note_Quarter = 3,
            Note_Eight = 4,
            Note_Sixteen = 5,
            Note_32 = 6,
            Note_64 = 7,
            Note_128 = 8,
            Note_256 = 9,
            /// <summary>
            /// Has to be tested before any tick arithmetic, since 7680 &gt;&gt; 10 would give 7, a
            /// length that no written duration has.
            /// </summary>
            Note_None = 10,
        }

        /// <summary>Clef of a staff.</summary>
        public enum ClefType
        {
            /// <summary>
            /// As value 0 this is what a new Staff, Note, Clef or Meas slot reads as until a clef
            /// is assigned.
            /// </summary>
            Clef_Treble = 0,
            Clef_Bass = 1,
            Clef_Alto = 2,
            Clef_UpAlto = 3,
            Clef_DownDownAlto = 4,
            Clef_DownAlto = 5,
            Clef_UpUpAlto = 6,
            /// <summary>
            /// The four octave clefs alternate treble and bass: 7 and 8 stand an octave above the
            /// plain clef, 9 and 10 an octave below.
            /// </summary>
            Clef_Treble8va = 7,
            Clef_Bass8va = 8,
            Clef_Treble8vb = 9,
            Clef_Bass8vb = 10,
            /// <summary>
            /// From here on the clef fixes no pitch for a staff line: percussion lines stand for
            /// instruments and tablature lines for strings, so pitch arithmetic must leave out 11
            /// to 13.
            /// </summary>
            Clef_Percussion1 = 11,
            Clef_Percussion2 = 12,
            Clef_TAB = 13,
        }

        /// <summary>Accidental drawn before a note head (6 to 8 are not used).</summary>
        public enum AccidentalType
        {
            Accidental_Normal = 0,
            Accidental_Sharp = 1,
            Accidental_Flat = 2,
            Accidental_Natural = 3,
            Accidental_DoubleSharp = 4,
            Accidental_DoubleFlat = 5,
            /// <summary>
            /// A cautionary accidental is its plain form plus 8: sharp 1 becomes 9 and double flat
            /// 5 becomes 13. Subtracting 8 is valid for 9 to 13 only.
            /// </summary>
            Accidental_Sharp_Caution = 9,
            Accidental_Flat_Caution = 10,
            Accidental_Natural_Caution = 11,
            Accidental_DoubleSharp_Caution = 12,
            Accidental_DoubleFlat_Caution = 13,
            /// <summary>
            /// Outside the plus 8 rule: 14 - 8 = 6, which names no accidental.
            /// </summary>
            UnShow = 14,
        }

        /// <summary>Role of a note in a tie.</summary>
        public enum TieType
        {
            Tie_None = 0,
            Tie_Start = 1,
            Tie_End = 2,
            /// <summary>
            /// Equals Tie_Start | Tie_End (1 | 2 = 3), as a note inside a chain ends one tie and
            /// starts the next. An equality test for Tie_Start or Tie_End alone misses it.
            /// </summary>
            Tie_Continue = 3,
        }

        /// <summary>End of a tie.</summary>
        public enum TiePos
        {
            /// <summary>
            /// TieType also has a Tie_None, so the member name must be qualified with its enum.
            /// </summary>
            Tie_None = 0,
            Tie_LeftEnd = 1,
            Tie_RightEnd = 2,
        }

        /// <summary>Barline of a measure side.</summary>
        public enum BarlineType
        {
            /// <summary>
            /// Value of both sides of a new Meas; it differs from Barline_Null, which must be set
            /// explicitly.
            /// </summary>
            Barline_Default = 0,
            Barline_Double = 1,
            /// <summary>
            /// The repeat barlines are 2 and 3 here but 9 and 10 in MidiRepeat. A direct cast would
            /// turn this one into Repeat_Coda.
            /// </summary>
            Barline_RepeatLeft = 2,
            Barline_RepeatRight = 3,
            Barline_Final = 4,
            Barline_Dashed = 5,
            Barline_Null = 6,
        }

        /// <summary>Repeat symbol of a measure.</summary>
        public enum RepeatType
        {
            Repeat_None = 0,
            Repeat_Segno = 1,
            Repeat_Coda = 2,
            Repeat_ToCoda = 3,
            /// <summary>
            /// By the usual reading, DS returns to the segno and DC to the beginning; al Coda then
            /// leaves at To Coda for the coda, and al Fine stops at Fine. EventMarks orders these
            /// differently (DS al Coda is 4 here and 249 there, DC al Coda 6 and 247), so the
            /// conversion needs a case for each one.
            /// </summary>
            Repeat_DSAlCoda = 4,
            Repeat_DSAlFine = 5,
            Repeat_DCAlCoda = 6,
            Repeat_DCAlFine = 7,
            Repeat_Fine = 8,
            /// <summary>
            /// Values 0 to 8 agree with MidiRepeat, but 9 there is Barline_RepeatLeft, so this
            /// member must not be cast across.
            /// </summary>
            Repeat_Null = 9,
        }

        /// <summary>Repeat structure as seen by playback.</summary>
        public enum MidiRepeat
        {
            Repeat_None = 0,
            Repeat_Segno = 1,
            Repeat_Coda = 2,
            Repeat_ToCoda = 3,
            Repeat_DSAlCoda = 4,
            Repeat_DSAlFine = 5,
            Repeat_DCAlCoda = 6,
            Repeat_DCAlFine = 7,
            Repeat_Fine = 8,
            /// <summary>
            /// From here the numbering leaves RepeatType and takes in barlines and jumps, which
            /// puts every repeat event of playback into one enum.
            /// </summary>
            Barline_RepeatLeft = 9,
            Barline_RepeatRight = 10,
            RepeatJump1 = 11,
            RepeatJump2 = 12,
        }

        /// <summary>Staff of each end of a cross-staff beam relative to the beam's track.</summary>
        public enum BeamType
        {
            /// <summary>
            /// The value is 3 * left + right, with left ordered Up, None, Down and right ordered
            /// Up, Down, None. LeftNone_RightDown is 3 * 1 + 1 = 4. The two orders differ, so one
            /// shared index for both ends would pick wrong members.
            /// </summary>
            LeftUp_RightUp = 0,
            LeftUp_RightDown = 1,
            LeftUp_RightNone = 2,
            LeftNone_RightUp = 3,
            LeftNone_RightDown = 4,
            /// <summary>
            /// The case with neither end marked is 5, not 0, so a zeroed value reads as
            /// LeftUp_RightUp.
            /// </summary>
            LeftNone_RightNone = 5,
            LeftDown_RightUp = 6,
            LeftDown_RightDown = 7,
            LeftDown_RightNone = 8,
        }

        /// <summary>Dynamics mark.</summary>
        public enum DynamicsType
        {
            /// <summary>
            /// Values 0 to 9 rise from softest to loudest and can be compared for loudness. There
            /// is no "none" member, so a new Dynamics object reads as pppp.
            /// </summary>
            Dynamics_pppp = 0,
            Dynamics_ppp = 1,
            Dynamics_pp = 2,
            Dynamics_p = 3,
            Dynamics_mp = 4,
            Dynamics_mf = 5,
            Dynamics_f = 6,
            Dynamics_ff = 7,
            Dynamics_fff = 8,
            Dynamics_ffff = 9,
            /// <summary>
            /// From here on the marks describe accented attacks, and their numbers no longer rank
            /// loudness: fp is 14 yet turns soft right after the attack.
            /// </summary>
            Dynamics_sf = 10,
            Dynamics_fz = 11,
            Dynamics_sfz = 12,
            Dynamics_sffz = 13,
            Dynamics_fp = 14,
            Dynamics_sfp = 15,
        }

        /// <summary>Hairpin kind.</summary>
        public enum WedgeType
        {
            Wedge_Cres_Line = 0,
            Wedge_Double_Line = 1,
            Wedge_Decresc_Line = 2,
            /// <summary>
            /// The line forms do not map to these two by one offset: Wedge_Cres_Line 0 pairs with
            /// 3, but Wedge_Decresc_Line 2 pairs with 4.
            /// </summary>
            Wedge_Cres = 3,
            Wedge_Decresc = 4,
        }

        /// <summary>Role of an octave-shift record.</summary>
        public enum OctaveShiftPosition
        {
            OctavePosition_Start = 0,
            OctavePosition_Continue = 1,
            OctavePosition_Stop = 2,
            /// <summary>
            /// One record closes a range and opens the next, so code that looks for a start or a
            /// stop has to accept this value in both cases.
            /// </summary>
            OctavePosition_Stop_Start = 3,
        }

        /// <summary>Octave-shift kind.</summary>
        public enum OctaveShiftType
        {
            /// <summary>
            /// Value / 2 gives the size (0 for one octave, 1 for two) and an odd value means Minus:
            /// 3 is two octaves, Minus. An octave is 12 semitones, so 15 stands for 24.
            /// </summary>
            OctaveShift_8 = 0,
            OctaveShift_Minus_8 = 1,
            OctaveShift_15 = 2,
            OctaveShift_Minus_15 = 3,
        }

        /// <summary>Articulation mark of a note record.</summary>
        public enum ArticulationType
        {
            /// <summary>
            /// The codes run 0 to 48, 70 to 81, 100 to 107 and 255, so a loop or a table by value
            /// must allow for gaps. A new Articulation reads as this trill, not as
            /// Articulation_None.
            /// </summary>
            Articulation_Major_Trill = 0,
            Articulation_Minor_Trill = 1,
            Articulation_Trill_Section = 2,
            Articulation_Inverted_Short_Mordent = 3,
            Articulation_Inverted_Long_Mordent = 4,
            Articulation_Short_Mordent = 5,
            Articulation_Turn = 6,
            /// <summary>
            /// The finger number is the value minus 6: 7 is finger 1 and 11 is finger 5.
            /// </summary>
            Articulation_Finger_1 = 7,
            Articulation_Finger_2 = 8,
            Articulation_Finger_3 = 9,
            Articulation_Finger_4 = 10,
            Articulation_Finger_5 = 11,
            /// <summary>
            /// The order here is flat, sharp, natural, while AccidentalType has sharp, flat,
            /// natural, so no fixed offset converts between them.
            /// </summary>
            Articulation_Flat_Accidental_For_Trill = 12,
            Articulation_Sharp_Accidental_For_Trill = 13,
            Articulation_Natural_Accidental_For_Trill = 14,
            Articulation_Marcato = 15,
            Articulation_Marcato_Dot = 16,
            Articulation_Heavy_Attack = 17,
            Articulation_SForzando = 18,
            Articulation_SForzando_Dot = 19,
            Articulation_Heavier_Attack = 20,
            Articulation_SForzando_Inverted = 21,
            Articulation_SForzando_Dot_Inverted = 22,
            Articulation_Staccatissimo = 23,
            Articulation_Staccato = 24,
            Articulation_Tenuto = 25,
            Articulation_Up_Bow = 26,
            Articulation_Down_Bow = 27,
            Articulation_Up_Bow_Inverted = 28,
            Articulation_Down_Bow_Inverted = 29,
            Articulation_Arpeggio = 30,
            /// <summary>
            /// Value minus 30 is the usual stroke count, 1 to 4, and value minus 27 is the NoteType
            /// of the repeated note: 31 gives Note_Eight (4) and 34 gives Note_64 (7).
            /// </summary>
            Articulation_Tremolo_Eighth = 31,
            Articulation_Tremolo_Sixteenth = 32,
            Articulation_Tremolo_Thirty_Second = 33,
            Articulation_Tremolo_Sixty_Fourth = 34,
            Articulation_Natural_Harmonic = 35,
            Articulation_Artificial_Harmonic = 36,
            Articulation_Plus_Sign = 37,
            Articulation_Fermata = 38,
            Articulation_Fermata_Inverted = 39,
            Articulation_Pedal_Down = 40,
            Articulation_Pedal_Up = 41,
            Articulation_Pause = 42,
            Articulation_Grand_Pause = 43,
            Articulation_Toe_Pedal = 44,
            Articulation_Heel_Pedal = 45,
            Articulation_Toe_To_Heel_Pedal = 46,
            Articulation_Heel_To_Toe_Pedal = 47,
            Articulation_Open_String = 48,
            /// <summary>
            /// The guitar codes start a separate block after a gap; 49 to 69 have no name.
            /// </summary>
            Articulation_Guitar_Lift = 70,
            Articulation_Guitar_Slide_Up = 71,
            Articulation_Guitar_Rip = 72,
            Articulation_Guitar_Fall_Off = 73,
            Articulation_Guitar_Slide_Down = 74,
            Articulation_Guitar_Spill = 75,
            Articulation_Guitar_Flip = 76,
            Articulation_Guitar_Smear = 77,
            Articulation_Guitar_Bend = 78,
            Articulation_Guitar_Doit = 79,
            Articulation_Guitar_Plop = 80,
            Articulation_Guitar_Wow_Wow = 81,
            Articulation_Guitar_Thumb = 100,
            Articulation_Guitar_Index_Finger = 101,
            Articulation_Guitar_Middle_Finger = 102,
            Articulation_Guitar_Ring_Finger = 103,
            Articulation_Guitar_Pinky_Finger = 104,
            Articulation_Guitar_Tap = 105,
            Articulation_Guitar_Hammer = 106,
            Articulation_Guitar_Pluck = 107,
            Articulation_None = 255,
        }

        /// <summary>Record types of the measure-condition chunk.</summary>
        public enum CondType
        {
            /// <summary>
            /// A code has meaning only together with its chunk. 22, 29 and 37 name similar records
            /// in BdatType, but 28 (tempo) has no member there.
            /// </summary>
            Cond_Time_Parameters = 9,
            Cond_Bar_Number = 10,
            Cond_Decorator = 22,
            Cond_Tempo = 28,
            Cond_Text = 29,
            Cond_Expression = 37,
            Cond_Barline_Parameters = 48,
            Cond_Repeat = 49,
            Cond_Numeric_Ending = 50,
            Cond_None = 51,
        }

        /// <summary>Record types of the measure-data chunk.</summary>
        public enum BdatType
        {
            /// <summary>
            /// 128 and 144 also appear in EventMarks as note-off and note-on. Here they are record
            /// types, a rest and a note, so the two sets must not be mixed.
            /// </summary>
            Bdat_Raw_Note = 112,
            Bdat_Rest = 128,
            Bdat_Note = 144,
            /// <summary>
            /// Codes 16 to 40 skip 26, 28 and 32, so a lookup by value needs a path for numbers
            /// without a name.
            /// </summary>
            Bdat_Beam = 16,
            Bdat_Harmony = 17,
            Bdat_Clef = 18,
            Bdat_Dynamics = 19,
            Bdat_Wedge = 20,
            Bdat_Glissando = 21,
            Bdat_Decorator = 22,
            Bdat_Key = 23,
            Bdat_Lyric = 24,
            Bdat_Octave_Shift = 25,
            Bdat_Slur = 27,
            Bdat_Text = 29,
            Bdat_Tie = 30,
            Bdat_Tuplet = 31,
            Bdat_Guitar_Bend = 33,
            Bdat_Guitar_Barre = 34,
            Bdat_Pedal = 35,
            Bdat_KuoHao = 36,
            Bdat_Expressions = 37,
            Bdat_Harp_Pedal = 38,
            Bdat_Multi_Measure_Rest = 39,
            Bdat_Harmony_GuitarFrame = 40,
            Bdat_Graphics_40 = 64,
            Bdat_Graphics_RoundRect = 65,
            Bdat_Graphics_Rect = 66,
            Bdat_Graphics_Round = 67,
            Bdat_Graphics_Line = 68,
            Bdat_Graphics_Curve = 69,
            Bdat_Graphics_WedgeSymbol = 70,
            /// <summary>
            /// Subtracting 171 from these four gives MidiType: pitch wheel 174 becomes 3. They are
            /// not channel status bytes; the controller event in EventMarks is 176.
            /// </summary>
            Bdat_Midi_Controller = 171,
            Bdat_Midi_Program_Change = 172,
            Bdat_Midi_Channel_Pressure = 173,
            Bdat_Midi_Pitch_Wheel = 174,
            Bdat_Bar_End = 255,
            /// <summary>
            /// Lies just above the byte range, so no single byte can be mistaken for it, whereas
            /// 255 is a real code, the bar end.
            /// </summary>
            Bdat_None = 256,
        }

        /// <summary>Key code of the track chunk.</summary>
        public enum KeyType
        {
            /// <summary>
            /// These codes are not the signed -7..7 scale of Meas.key. Key_Sharp_n is 7 + n, so one
            /// sharp is 8 here, which that scale does not contain.
            /// </summary>
            Key_C = 0,
            Key_Bass_1 = 1,
            Key_Bass_2 = 2,
            Key_Bass_3 = 3,
            Key_Bass_4 = 4,
            Key_Bass_5 = 5,
            Key_Bass_6 = 6,
            Key_Bass_7 = 7,
            Key_Sharp_1 = 8,
            Key_Sharp_2 = 9,
            Key_Sharp_3 = 10,
            Key_Sharp_4 = 11,
            Key_Sharp_5 = 12,
            Key_Sharp_6 = 13,
            Key_Sharp_7 = 14,
        }

        /// <summary>Length in ticks of each written duration.</summary>
        public enum NoteDuration
        {
            /// <summary>
            /// Listed from shortest to longest, the reverse of NoteType, each twice the one before.
            /// A quarter is 960 ticks, so a dotted quarter is 960 + 480 = 1440. Half of 15 is no
            /// whole number, so a dotted 256th cannot be exact in integer ticks.
            /// </summary>
            NoteDuration_256 = 15,
            NoteDuration_128 = 30,
            NoteDuration_64 = 60,
            NoteDuration_32 = 120,
            NoteDuration_16 = 240,
            NoteDuration_8 = 480,
            NoteDuration_4 = 960,
            NoteDuration_2 = 1920,
            NoteDuration_Whole = 3840,
            NoteDuration_Double_Whole = 7680,
        }

        /// <summary>MIDI record kind.</summary>
        public enum MidiType
        {
            Midi_Controller = 0,
            Midi_Program_Change = 1,
            Midi_Channel_Pressure = 2,
            Midi_Pitch_Wheel = 3,
            Midi_None = 4,
        }

        /// <summary>Kinds of musical data.</summary>
        public enum MusicDataType
        {
            /// <summary>
            /// A numbering of its own: 16 happens to be the beam in BdatType too, but 17 is a
            /// glissando here and a harmony there, so a cast between them is wrong.
            /// </summary>
            MusicData_Clef = 0,
            MusicData_Key = 1,
            MusicData_Measure_Repeat = 2,
            MusicData_Tempo = 3,
            MusicData_Dynamics = 4,
            MusicData_Wedge = 5,
            /// <summary>
            /// Hairpins and octave shifts have a second kind for their end, so a range is described
            /// by two kinds and not one.
            /// </summary>
            MusicData_Wedge_EndPoint = 6,
            MusicData_OctaveShift = 7,
            MusicData_OctaveShift_EndPoint = 8,
            MusicData_Expressions = 9,
            MusicData_Repeat = 10,
            MusicData_Text = 11,
            MusicData_Harp_Pedal = 12,
            MusicData_Pedal = 13,
            MusicData_Note_Container = 14,
            MusicData_Harmony = 15,
            MusicData_Beam = 16,
            MusicData_Glissando = 17,
            MusicData_Lyric = 18,
            MusicData_Slur = 19,
            MusicData_Tie = 20,
            MusicData_Tuplet = 21,
            MusicData_Numeric_Ending = 22,
            MusicData_KuoHao = 23,
            MusicData_Bar_End = 24,
            MusicData_Decorator = 25,
            MusicData_Multi_Measure_Rest = 26,
            MusicData_None = 27,
        }

        /// <summary>Note head shapes.</summary>
        public enum NoteHeadType
        {
            NoteHead_Standard = 0,
            NoteHead_Invisible = 1,
            NoteHead_Rhythmic_Slash = 2,
            NoteHead_Percussion = 3,
            NoteHead_Closed_Rhythm = 4,
            NoteHead_Open_Rhythm = 5,
            NoteHead_Closed_Slash = 6,
            NoteHead_Open_Slash = 7,
            /// <summary>
            /// From here even values are closed and odd ones open, and (value - 8) / 2 gives the
            /// scale step in ToneType order when Do is C: Closed_Sol is (16 - 8) / 2 = 4, Tone_G.
            /// </summary>
            NoteHead_Closed_Do = 8,
            NoteHead_Open_Do = 9,
            NoteHead_Closed_Re = 10,
            NoteHead_Open_Re = 11,
            NoteHead_Closed_Mi = 12,
            NoteHead_Open_Mi = 13,
            NoteHead_Closed_Fa = 14,
            NoteHead_Open_Fa = 15,
            NoteHead_Closed_Sol = 16,
            NoteHead_Open_Sol = 17,
            NoteHead_Closed_La = 18,
            NoteHead_Open_La = 19,
            NoteHead_Closed_Ti = 20,
            NoteHead_Open_Ti = 21,
        }

        /// <summary>Chord symbol kinds.</summary>
        public enum HarmonyType
        {
            /// <summary>
            /// In semitones above the root, the major triad is 0, 4, 7, minor 0, 3, 7, augmented 0,
            /// 4, 8 and diminished 0, 3, 6. Zero is a real chord, so "no chord" must be set as
            /// Harmony_None.
            /// </summary>
            Harmony_maj = 0,
            Harmony_min = 1,
            Harmony_aug = 2,
            Harmony_dim = 3,
            Harmony_dim7 = 4,
            Harmony_sus2 = 5,
            Harmony_sus4 = 6,
            Harmony_sus24 = 7,
            Harmony_add2 = 8,
            Harmony_add9 = 9,
            Harmony_omit3 = 10,
            Harmony_omit5 = 11,
            /// <summary>
            /// The digits in a name are not its value: Harmony_7 is 16 and Harmony_9 is 26.
            /// </summary>
            Harmony_2 = 12,
            Harmony_5 = 13,
            Harmony_6 = 14,
            Harmony_69 = 15,
            Harmony_7 = 16,
            Harmony_7b5 = 17,
            Harmony_7b9 = 18,
            Harmony_7s9 = 19,
            Harmony_7s11 = 20,
            Harmony_7b5s9 = 21,
            Harmony_7b5b9 = 22,
            Harmony_7b9s9 = 23,
            Harmony_7b9s11 = 24,
            Harmony_7sus4 = 25,
            Harmony_9 = 26,
            Harmony_9b5 = 27,
            Harmony_9s11 = 28,
            Harmony_9sus4 = 29,
            Harmony_11 = 30,
            Harmony_13 = 31,
            Harmony_13b5 = 32,
            Harmony_13b9 = 33,
            Harmony_13s9 = 34,
            Harmony_13s11 = 35,
            Harmony_13sus4 = 36,
            /// <summary>
            /// Most minor chords sit in 37 to 50, but the plain minor triad is 1, so a range test
            /// for minor has to add it.
            /// </summary>
            Harmony_min_add2 = 37,
            Harmony_min_add9 = 38,
            Harmony_min_maj7 = 39,
            Harmony_min6 = 40,
            Harmony_min6_add9 = 41,
            Harmony_min7 = 42,
            Harmony_min7b5 = 43,
            Harmony_min7_add4 = 44,
            Harmony_min7_add11 = 45,
            Harmony_min9 = 46,
            Harmony_min9_b5 = 47,
            Harmony_min9_maj7 = 48,
            Harmony_min11 = 49,
            Harmony_min13 = 50,
            Harmony_maj7 = 51,
            Harmony_maj7_b5 = 52,
            Harmony_maj7_s5 = 53,
            Harmony_maj7_69 = 54,
            Harmony_maj7_add9 = 55,
            Harmony_maj7_s11 = 56,
            Harmony_maj9 = 57,
            Harmony_maj9_sus4 = 58,
            Harmony_maj9_b5 = 59,
            Harmony_maj9_s5 = 60,
            Harmony_maj9_s11 = 61,
            Harmony_maj13 = 62,
            Harmony_maj13_b5 = 63,
            Harmony_maj13_b9 = 64,
            Harmony_maj13_b9b5 = 65,
            Harmony_maj13_s11 = 66,
            Harmony_aug7 = 67,
            Harmony_aug7_b9 = 68,
            Harmony_aug7_s9 = 69,
            Harmony_None = 70,
        }

        /// <summary>Staff group brackets.</summary>
        public enum GroupType
        {
            Group_None = 0,
            Group_Brace = 1,
            Group_Bracket = 2,
        }

        /// <summary>Bracket kinds.</summary>
        public enum KuoHaoType
        {
            /// <summary>
            /// Brace and bracket have the same numbers as in GroupType, but 0 is a visible sign
            /// here and "none" there.
            /// </summary>
            KuoHao_Parentheses = 0,
            KuoHao_Brace = 1,
            KuoHao_Bracket = 2,
        }

        /// <summary>Trill interval kinds.</summary>
        public enum TrillInterval
        {
            /// <summary>
            /// A diatonic trill takes the next scale note, one or two semitones by key and pitch;
            /// chromatic is one semitone and whole is two.
            /// </summary>
            TrillInterval_Diatonic = 0,
            TrillInterval_Chromatic = 1,
            TrillInterval_Whole = 2,
        }

        /// <summary>Trill acceleration.</summary>
        public enum AccelerateType
        {
            Accelerate_None = 0,
            Accelerate_Slow = 1,
            Accelerate_Normal = 2,
            Accelerate_Fast = 3,
        }

        /// <summary>Note names.</summary>
        public enum ToneType
        {
            /// <summary>
            /// These are letter steps, not semitones. C to B lie at 0, 2, 4, 5, 7, 9, 11 semitones,
            /// so Tone_F (3) above middle C, MIDI note 60, is 65 and not 63.
            /// </summary>
            Tone_C = 0,
            Tone_D = 1,
            Tone_E = 2,
            Tone_F = 3,
            Tone_G = 4,
            Tone_A = 5,
            Tone_B = 6,
        }

        /// <summary>Velocity change kinds.</summary>
        public enum VelocityType
        {
            /// <summary>
            /// There is no neutral member, so an unset field of this type reads as an offset.
            /// </summary>
            Velocity_Offset = 0,
            Velocity_SetValue = 1,
            Velocity_Percentage = 2,
        }

        /// <summary>Sound sources.</summary>
        public enum VoiceType
        {
            VoiceMp3 = 0,
            VoiceMidiCP = 1,
            VoiceMidiDevice = 2,
        }

        /// <summary>Hands.</summary>
        public enum WhitchHand
        {
            LeftHand = 0,
            RightHand = 1,
            /// <summary>
            /// Not a bit mask: LeftHand | RightHand is 0 | 1 = 1, which is RightHand, so both hands
            /// must be checked for by this value.
            /// </summary>
            LRHand = 2,
        }
    }
}
