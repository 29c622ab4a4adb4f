/*
 * Follows single notes and chords from their records to two results: the drawn notes stored per
 * measure and track, reached through Bdat, and the played note-on and note-off events in
 * midiEvList. Each test builds a small score, loads it with one or more reader classes and
 * compares positions, ticks or tracks. Two timing rules recur in the expected numbers: a note of
 * default length 480 is released 20 ticks early, at 460, and a note-off keeps its note's negated
 * start in endTime.
 */
using Overture;
using Quorin.OveWriting;
using static Overture.OveEnum;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.RecordsAndEventList
{
    /// <summary>
    /// Loads write static state, and one test here also changes OveData.Jwp, so these tests must
    /// not run alongside others of the collection.
    /// </summary>
    [Collection("static state")]
    public class NoteRecordTests
    {
        static Note[] FirstChord(OveReaderCore r, int track = 0) => Bdat(r, 0, track).noteData[0];

        [Theory]
        [InlineData("OveParse", true)]
        [InlineData("OveParse2", true)]
        [InlineData("OveParse3", false)]
        [InlineData("OveParse4", false)]
        public void A_cluster_displaces_only_its_second_note(string cls, bool staff)
        {
            var chord = Chord(0, N(71, 0), N(72, 1), N(74, 2));
            chord.stemUp = true;
            var r = Load(TwoStaves().With(0, 0, chord), cls);
            var notes = FirstChord(r);
            var ons = NoteOns(r).OrderBy(e => e.vaule1).ToList();
            if (staff)
            {
                float x = notes[0].noteX;
                Assert.Equal(new[] { x, x + 14, x }, notes.Select(n => n.noteX));
                Assert.Equal(new[] { 0, 14, 14 }, ons.Select(e => e.chordOffset));
            }
            else
            {
                Assert.All(notes, n => Assert.Equal(notes[0].noteX, n.noteX));
                Assert.All(ons, e => Assert.Equal(0, e.chordOffset));
            }
            Assert.All(ons, e => Assert.True(e.inChord));
        }

        /// <summary>
        /// A note with tie 1 is struck, while those with tie 2 and 3 make no events. The release is
        /// counted from the struck note alone, 1440 + 480 + 220 = 2140, and not from the end of its
        /// continuation.
        /// </summary>
        [Fact]
        public void Tied_notes_sound_once_and_a_tie_start_rings_220_ticks_past_its_end()
        {
            var s = TwoStaves(2)
                .With(0, 0, Chord(1440, N(67, length: 480, tie: 1)))
                .With(1, 0, Chord(0, N(67, tie: 2)), Chord(480, N(69, tie: 3)), Chord(960, N(71)));
            var r = Load(s);
            var ons = NoteOns(r);
            Assert.Equal(new[] { 67, 71 }, ons.Select(e => e.vaule1));
            var off = NoteOffs(r).Single(e => e.vaule1 == 67);
            Assert.Equal(1440 + 480 + 220, off.startTime);
            Assert.Equal(-1440, off.endTime);
            Assert.Equal(2, r.midiPowerCuontR);
            // the continuation notes are drawn all the same
            Assert.Equal(3, Bdat(r, 1, 0).noteData.Count);
        }

        [Theory]
        // a tie start at 1440 rings until 2140; its continuation is a sixteenth, then a note at 1920 + tick and the
        // same pitch again at 2880
        [InlineData(67, 0, 0, 120, 2040)] // the same pitch struck again before the ring ends: released at the strike
        [InlineData(67, 1, 9, 120, 2040)] // struck by a lower-staff note sent to the right hand (read out of time order)
        [InlineData(67, 0, 0, 480, 2140)] // struck after the ring ends
        [InlineData(69, 0, 0, 120, 2140)] // another pitch
        [InlineData(67, 0, 8, 120, 2140)] // the same pitch in the other hand
        public void A_tie_start_is_released_no_later_than_the_next_strike_of_its_pitch_in_its_hand(int pitch, int track, int hand, int tick, int release)
        {
            // The ring would end at 1440 + 480 + 220 = 2140. A strike at 1920 + 120 = 2040 falls
            // inside it and shortens it; one at 1920 + 480 = 2400 does not. The last chord, at
            // 2880, is on the upper staff and so can be read before a lower-staff strike at 2040,
            // yet the earlier tick must win.
            var s = TwoStaves(2)
                .With(0, 0, Chord(1440, N(67, length: 480, tie: 1)))
                .With(1, 0, Chord(0, N(67, length: 120, tie: 2)))
                .With(1, track, Chord(tick, N(pitch, length: 360, hand: hand)))
                .With(1, 0, Chord(960, N(67)));
            foreach (var cls in Quorin.Tests.OveReader.ScoreFixtures.ClassNames)
            {
                var r = Load(s, cls);
                // The negated start picks out the tied note's release among several note-offs of
                // the same pitch.
                var tieOff = NoteOffs(r).Single(e => e.endTime == -1440);
                Assert.True(release == tieOff.startTime, $"{cls}: released at {tieOff.startTime}, not {release}");
                // released at the strike: in the played list the release still comes before it
                var strike = NoteOns(r).Single(e => e.startTime == 1920 + tick);
                // With the order reversed, the old release would silence the note just struck.
                if (release == strike.startTime) Assert.True(r.midiEvList.IndexOf(tieOff) < r.midiEvList.IndexOf(strike), cls);
            }
        }

        /// <summary>
        /// A length above 3840 is replaced by the one its note type gives, 3840 halved once per
        /// type step: type 0 gives 3840, type 1 gives 1920 and type 3 gives 480. Exactly 3840 is
        /// still accepted, even for type 1. OveParse2 keeps the 4000 as written.
        /// </summary>
        [Theory]
        [InlineData("OveParse", 4000, 3, 480)]
        [InlineData("OveParse3", 4000, 3, 480)]
        [InlineData("OveParse2", 4000, 3, 4000)]
        [InlineData("OveParse", 4000, 1, 1920)]
        [InlineData("OveParse", 5000, 0, 3840)]
        [InlineData("OveParse", 3840, 1, 3840)]
        public void Overlong_lengths_follow_the_note_type_on_one_line(string cls, int length, int type, int expected)
        {
            var chord = Chord(0, N(60, length: length));
            chord.noteType = type;
            var r = Load(TwoStaves(3).With(0, 0, chord), cls);
            var on = NoteOns(r).Single();
            Assert.Equal(expected - 20, on.endTime - on.startTime);
            Assert.Equal(expected - 20, NoteOffs(r).Single().startTime);
        }

        /// <summary>
        /// Taking 20 ticks off these lengths would put the release at or before the start, for
        /// example 480 + 10 - 20 = 470. The sounding time is held to at least one tick, so the
        /// release comes at 481.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(10)]
        [InlineData(20)]
        public void A_note_shorter_than_the_release_still_ends_after_it_starts(int length)
        {
            var r = Load(TwoStaves().With(0, 0, Chord(480, N(60, length: length))));
            var on = NoteOns(r).Single();
            var off = NoteOffs(r).Single();
            Assert.Equal(480 + 1, off.startTime);
            Assert.Equal(480 + 1, on.endTime);
            Assert.True(r.midiEvList.IndexOf(on) < r.midiEvList.IndexOf(off));
        }

        /// <summary>
        /// The staccato replaces the length altogether: 960 + 30 = 990 for both notes. Code 24 is
        /// entered twice but gives one mark, and the above flag of an entry ends up in artUp.
        /// </summary>
        [Fact]
        public void A_staccato_chord_releases_30_ticks_after_its_start()
        {
            var chord = Chord(960, N(60), N(64, 2));
            chord.articulations.Add(new ArticulationEntry { code = 24 });
            chord.articulations.Add(new ArticulationEntry { code = 24 });
            chord.articulations.Add(new ArticulationEntry { code = 25, above = true });
            var r = Load(TwoStaves().With(0, 0, chord));
            Assert.All(NoteOffs(r), off => Assert.Equal(990, off.startTime));
            var marks = Bdat(r, 0, 0).articulationData.Single();
            Assert.Equal(new[] { ArticulationType.Articulation_Staccato, ArticulationType.Articulation_Tenuto },
                marks.Select(a => a.articulation));
            Assert.False(marks[0].artUp);
            Assert.True(marks[1].artUp);
        }

        /// <summary>
        /// Hand 8 sends a note-on to track 1 and hand 9 to track 0. The note-off keeps the track of
        /// the staff the note is written on, so on and off of one note can differ in track; match
        /// them by pitch and start instead.
        /// </summary>
        [Fact]
        public void A_hand_override_moves_the_note_on_but_not_the_note_off()
        {
            var r = Load(TwoStaves().With(0, 0, Chord(0, N(55, hand: 8)), Chord(480, N(72, hand: 9))));
            var on = NoteOns(r);
            Assert.Equal(1, on.Single(e => e.vaule1 == 55).track);
            Assert.Equal(0, on.Single(e => e.vaule1 == 72).track);
            Assert.All(NoteOffs(r), off => Assert.Equal(0, off.track));
        }

        /// <summary>
        /// Tick 0 holds four 60s for the right hand: two in one chord, one in a second chord and
        /// one sent over from the lower staff by hand 9. They become one note-on with one note-off,
        /// while the 60 at 480 counts as a new strike.
        /// </summary>
        [Fact]
        public void Duplicates_within_a_hand_sound_once()
        {
            var s = TwoStaves()
                .With(0, 0, Chord(0, N(60), N(60)), Chord(0, N(60)), Chord(480, N(60)))
                .With(0, 1, Chord(0, N(60, hand: 9)));
            var r = Load(s);
            Assert.Equal(new[] { 0, 480 }, NoteOns(r).Select(e => e.startTime));
            Assert.Equal(2, NoteOffs(r).Count);
        }

        /// <summary>
        /// Of the three records, the hidden rest leaves no entry, so the hidden note is entry 0 and
        /// the visible rest entry 1. The hidden note still sounds.
        /// </summary>
        [Fact]
        public void A_hidden_rest_is_not_stored_but_a_hidden_note_is()
        {
            var note = Chord(480, N(60));
            note.hidden = true;
            var s = TwoStaves().With(0, 0, new RestRecord { tick = 0, hidden = true }, note, new RestRecord { tick = 960 });
            var r = Load(s);
            var data = Bdat(r, 0, 0).noteData;
            Assert.Equal(2, data.Count);
            Assert.True(data[0][0].isNote);
            Assert.False(data[1][0].isNote);
            Assert.Single(NoteOns(r));
        }

        /// <summary>
        /// Written as 72, 64, 67, the chord is rolled by pitch: 64 stays at 0, 67 starts at -10 and
        /// 72 at -20. Starts may thus fall before tick 0. The ends stay together at 460.
        /// </summary>
        [Fact]
        public void An_arpeggio_orders_the_chord_by_pitch_and_rolls_it()
        {
            var chord = Chord(0, N(72, 3), N(64, -1), N(67, 1));
            chord.articulations.Add(new ArticulationEntry { code = 30, arpeggio = 60 });
            var r = Load(TwoStaves().With(0, 0, chord));
            var ons = NoteOns(r).OrderBy(e => e.vaule1).ToList();
            Assert.Equal(new[] { 0, -10, -20 }, ons.Select(e => e.startTime));
            Assert.All(ons, on => Assert.Equal(460, on.endTime));
        }

        /// <summary>
        /// A length of 30 would be released at tick 10, which a roll with later starts can
        /// overtake. The release must then stay behind its own note's start.
        /// </summary>
        [Fact]
        public void A_late_roll_never_ends_a_note_before_it_starts()
        {
            var chord = Chord(0, N(60, length: 30), N(64, 2, length: 30), N(67, 4, length: 30));
            chord.articulations.Add(new ArticulationEntry { code = 30, arpeggio = -120 });
            var r = Load(TwoStaves().With(0, 0, chord));
            foreach (var on in NoteOns(r))
            {
                var off = NoteOffs(r).Single(e => e.vaule1 == on.vaule1);
                Assert.True(off.startTime > on.startTime, $"note {on.vaule1}: on {on.startTime}, off {off.startTime}");
            }
        }

        /// <summary>
        /// Two of the three chord notes go to the left hand, so the right hand holds fewer events
        /// than the chord has notes. The roll must not count on finding all of them there, and the
        /// remaining 67 keeps its start at 0.
        /// </summary>
        [Fact]
        public void An_arpeggio_whose_notes_went_to_the_other_hand_loads()
        {
            var chord = Chord(0, N(48, -8, hand: 8), N(52, -6, hand: 8), N(67, 1));
            chord.articulations.Add(new ArticulationEntry { code = 30, arpeggio = 60 });
            var r = Load(TwoStaves().With(0, 0, chord));
            Assert.Equal(3, NoteOns(r).Count);
            Assert.Equal(0, NoteOns(r).Single(e => e.track == 0).startTime);
        }

        [Fact]
        public void An_arpeggio_value_of_zero_keeps_the_mark_and_the_starts()
        {
            var chord = Chord(0, N(60), N(64, 2));
            chord.articulations.Add(new ArticulationEntry { code = 30, arpeggio = 0 });
            var r = Load(TwoStaves().With(0, 0, chord));
            Assert.All(NoteOns(r), e => Assert.Equal(0, e.startTime));
            Assert.Equal(ArticulationType.Articulation_Arpeggio,
                Bdat(r, 0, 0).articulationData.Single()[0].articulation);
        }

        /// <summary>
        /// The notes stand at 0, 256 and 512 on a beam that runs from 0 to 512. The outer stems end
        /// at the beam's y1 and y2, and the middle one, at half the width, ends at their average.
        /// </summary>
        [Fact]
        public void A_beamed_note_takes_its_stem_end_from_the_beam_line()
        {
            var beam = new BeamRecord { ends = 0x05, leftLine = 4, rightLine = 8 };
            beam.levels.Add(new BeamLevel { start = 0, stop = 512 });
            var a = Chord(0, N(72, 1)); a.position = 0; a.inBeam = true; a.noteType = 4;
            var b = Chord(480, N(74, 2)); b.position = 256; b.inBeam = true; b.noteType = 4;
            var c = Chord(960, N(76, 3)); c.position = 512; c.inBeam = true; c.noteType = 4;
            var r = Load(TwoStaves().With(0, 0, beam, a, b, c));
            var g = Bdat(r, 0, 0).beamData.Single()[0];
            var notes = Bdat(r, 0, 0).noteData.Select(n => n[0]).ToList();
            Assert.All(notes, n => Assert.True(n.noteInBeam));
            Assert.Equal(g.y1, notes[0].noteStemY, 3);
            Assert.Equal(g.y2, notes[2].noteStemY, 3);
            Assert.Equal((g.y1 + g.y2) / 2, notes[1].noteStemY, 1);
            Assert.True(g.beamLeftUp && g.beamRightUp);
        }

        /// <summary>
        /// One group has no levels at all, and the other starts and stops at 100, so a slope taken
        /// over its width would divide by zero and could give NaN. A note on the zero-width beam
        /// still counts as beamed; a note whose staff has just the empty group does not, although
        /// its own flag says so.
        /// </summary>
        [Fact]
        public void Beam_groups_without_levels_or_width_fail_nothing()
        {
            var empty = new BeamRecord { levelCount = 0 };
            var point = new BeamRecord { ends = 0x05 };
            point.levels.Add(new BeamLevel { start = 100, stop = 100 });
            var a = Chord(0, N(72, 1)); a.position = 100; a.inBeam = true;
            var b = Chord(480, N(72, 1)); b.position = 200; b.inBeam = true; b.voice = 1;
            var s = TwoStaves().With(0, 0, point, empty, a).With(0, 1, empty, b);
            var r = Load(s);
            var first = Bdat(r, 0, 0).noteData[0][0];
            Assert.True(first.noteInBeam);
            Assert.False(float.IsNaN(first.noteStemY));
            Assert.False(Bdat(r, 0, 1).noteData[0][0].noteInBeam);
        }

        /// <summary>
        /// Crossing staves changes where the note is drawn and which clef it reads, but not who
        /// plays it: the note-on of 48 stays on track 0, unlike with a hand override.
        /// </summary>
        [Fact]
        public void A_cross_staff_note_sits_on_the_other_staff_and_takes_its_clef()
        {
            var low = N(48, 3);
            low.crossStaff = 1;
            var r = Load(TwoStaves().With(0, 0, Chord(0, N(72, 1), low)));
            var notes = FirstChord(r);
            Assert.Equal(r.OneLineStaffCenter(0), notes[0].noteStaffCenter);
            Assert.Equal(r.OneLineStaffCenter(1), notes[1].noteStaffCenter);
            Assert.Equal(ClefType.Clef_Bass, notes[1].noteClef);
            Assert.Equal(0, NoteOns(r).Single(e => e.vaule1 == 48).track);
        }

        /// <summary>
        /// The shift is added to the sounding pitch, 72 + 12 = 84 and 74 + 12 = 86, and the same 12
        /// is stored with the drawn sign.
        /// </summary>
        [Fact]
        public void An_octave_shift_raises_the_notes_under_it()
        {
            var shift = new OctaveShiftRecord { kind = 8, startPosition = 0, endPosition = 600 }; // start of an 8va
            var s = TwoStaves().With(0, 0, shift, Chord(0, N(72)), Chord(960, N(74)));
            var r = Load(s);
            Assert.Equal(new[] { 84, 86 }, NoteOns(r).Select(e => e.vaule1));
            var octave = Bdat(r, 0, 0).octaveData.Single();
            Assert.Equal(OctaveShiftPosition.OctavePosition_Start, octave.octaveShiftPosition);
            Assert.Equal(12, octave.vaule);
        }

        /// <summary>
        /// G major has F sharp as its seventh degree, so the natural F (65) lies a semitone below
        /// it. Movable do, which counts from the key note, shows that as a flat seventh; fixed do
        /// keeps the written natural.
        /// </summary>
        [Theory]
        [InlineData(JwpNote.ShouDiaoJianPu, AccidentalType.Accidental_Flat)]
        [InlineData(JwpNote.GuDingJianPu, AccidentalType.Accidental_Natural)]
        public void A_natural_in_G_major_reads_as_a_flat_in_movable_do(JwpNote mode, AccidentalType expected)
        {
            // The mode is static and outlives the reader, so it is put back in the finally block
            // even when an assertion fails.
            var before = OveData.Jwp;
            try
            {
                OveData.Jwp = mode;
                var natural = N(65, -3);
                natural.accidental = (int)AccidentalType.Accidental_Natural;
                var s = TwoStaves();
                s.tracks[0].keyCode = TrackChunk.KeyCode(1);
                s.With(0, 0, Chord(0, natural));
                var r = Load(s, "OveParse3");
                Assert.Equal(expected, FirstChord(r)[0].noteAccidental);
            }
            finally { OveData.Jwp = before; }
        }

        /// <summary>
        /// The digits are sorted by pitch whatever the written order, each 40 further in y than the
        /// one before. Type 3 is the quarter, so type 5 is two halvings shorter and gets two
        /// underlines.
        /// </summary>
        [Fact]
        public void Numbered_notation_stacks_a_chord_lowest_first_and_underlines_eighths()
        {
            var chord = Chord(0, N(67, 1), N(60, -3), N(64, -1));
            chord.noteType = 5;
            var r = Load(TwoStaves().With(0, 0, chord), "OveParse3");
            var notes = FirstChord(r);
            float s = notes[0].noteY;
            Assert.Equal(new[] { 60, 64, 67 }, notes.Select(n => n.noteMid));
            Assert.Equal(new[] { s, s + 40, s + 80 }, notes.Select(n => n.noteY));
            var underline = Bdat(r, 0, 0).beamData.Single();
            Assert.Equal(2, underline.Length);
        }

        /// <summary>
        /// A second voice at the same tick becomes part of the existing entry instead of a new one.
        /// The notes keep their reading order, 72 then 60, and are not sorted as within one chord.
        /// Both take the shorter type, here the quarter of the lower voice rather than the half of
        /// the upper, and both still sound.
        /// </summary>
        [Theory]
        [InlineData("OveParse3")]
        [InlineData("OveParse4")]
        public void Numbered_notation_joins_another_voice_at_the_same_tick_above_the_first(string cls)
        {
            var upper = Chord(0, N(72, 1));
            upper.noteType = 2;
            var lower = Chord(0, N(60, -6));
            lower.voice = 1;
            lower.noteType = 3;
            var r = Load(TwoStaves().With(0, 0, upper, lower), cls);
            var joined = Assert.Single(Bdat(r, 0, 0).noteData);
            Assert.Equal(new[] { 72, 60 }, joined.Select(n => n.noteMid));
            Assert.Equal(joined[0].noteY + 40, joined[1].noteY);
            Assert.All(joined, n => Assert.Equal(NoteType.Note_Quarter, n.noteType));
            Assert.Equal(2, NoteOns(r).Count);
        }

        [Fact]
        public void Page_classes_place_note_ons_by_page()
        {
            var r = Load(TwoStaves().With(0, 0, Chord(0, N(60))), "OveParse2");
            var on = NoteOns(r).Single();
            Assert.Equal(0, on.page);
            Assert.Equal(FirstChord(r)[0].noteX, on.x);
            Assert.Equal(460, on.endTime);
        }

        /// <summary>
        /// The clef record alone yields no note entry, so a rest is put in; entry 0 can then be
        /// read, and no event is made for it.
        /// </summary>
        [Fact]
        public void A_measure_of_only_records_of_other_kinds_gets_the_placeholder_rest()
        {
            var r = Load(TwoStaves().With(0, 1, new ClefRecord { clef = 0 }));
            var rest = Bdat(r, 0, 1).noteData.Single()[0];
            Assert.False(rest.isNote);
            Assert.Empty(NoteOns(r));
        }
    }
}
