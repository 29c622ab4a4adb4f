/*
 * Covers the records around the notes: beams, keys, fingering and song texts, pedals and
 * controllers, ties, hairpins, clefs and octave shifts. Most tests load a small score and look at
 * the data stored for one measure and track, or at the events it adds to midiEvList. Others stop
 * after Walk to see what was gathered from the records, or call a static helper of OveReaderCore
 * directly with a table of codes.
 */
using Overture;
using Quorin.OveWriting;
using Quorin.Tests.OveReader;
using static Overture.OveEnum;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.RecordsAndEventList
{
    [Collection("static state")]
    public class OtherRecordTests
    {
        /// <summary>
        /// The two ends are decided separately: 0x10 gives a right direction alone, and 0x90, which
        /// adds 0x80, gives the left one as well.
        /// </summary>
        [Theory]
        [InlineData(0x90, BeamType.LeftUp_RightUp)]
        [InlineData(0x45, BeamType.LeftDown_RightDown)]
        [InlineData(0x02, BeamType.LeftNone_RightNone)]
        [InlineData(0x24, BeamType.LeftDown_RightDown)]
        [InlineData(0x10, BeamType.LeftNone_RightUp)]
        public void Beam_end_directions(int c, BeamType expected) =>
            Assert.Equal(expected, OveReaderCore.BeamTypeOf(c));

        /// <summary>
        /// The beam has no levels, so a written count of 0 agrees and the group is stored, while a
        /// count of 1 does not and the group is dropped. The notes load either way.
        /// </summary>
        [Theory]
        [InlineData(0, 0)]
        [InlineData(1, -1)]
        public void A_beam_whose_level_count_disagrees_with_its_size_is_ignored(int written, int stored)
        {
            var beam = new BeamRecord { levelCount = written };
            var r = Load(TwoStaves().With(0, 0, beam, Chord(0, N(60))));
            Assert.Equal(stored == 0 ? 1 : 0, Bdat(r, 0, 0).beamData.Count);
        }

        /// <summary>
        /// OveParse keeps the opening key as -3, marks the unchanged one with 1000 and stores the
        /// return to 0 as -13, that is -10 plus the cancelled key -3. OveParse2 treats the opening
        /// record as unchanged too and stores 1000 - 3 = 997 for both.
        /// </summary>
        [Fact]
        public void Key_records_store_changes_unchanged_keys_and_cancelling_naturals()
        {
            var s = TwoStaves(3);
            s.tracks[0].keyCode = TrackChunk.KeyCode(-3);
            s.With(0, 0, new KeyRecord { key = -3 }).With(1, 0, new KeyRecord { key = -3 }).With(2, 0, new KeyRecord { key = 0 });
            var r = Load(s);
            var m = ScoreFixtures.Measures(r);
            Assert.Equal(new[] { -3, 1000, -13 }, m.Select(x => x.key));
            var p = Load(s, "OveParse2");
            Assert.Equal(new[] { 997, 997, -13 }, ScoreFixtures.Measures(p).Select(x => x.key));
        }

        /// <summary>
        /// Characters that are not digits drop out, so "1a2" becomes "12". It names no hand and
        /// goes to the left because of track 1, while the r sends "3" to the right. The parts get
        /// ticks 997 and 998, which keeps their order and puts both ahead of tick 1000.
        /// </summary>
        [Fact]
        public void A_fingering_text_splits_at_slashes_before_its_tick()
        {
            var lyrics = FingeringLyric.Parse("1a2/r3", 1, 1000);
            Assert.Equal(2, lyrics.Count);
            Assert.Equal((false, "12", 997), (lyrics[0].right, lyrics[0].lyric.lyric, lyrics[0].lyric.lyricStartTick));
            Assert.Equal((true, "3", 998), (lyrics[1].right, lyrics[1].lyric.lyric, lyrics[1].lyric.lyricStartTick));
        }

        /// <summary>
        /// A leading r or l overrides the track; without one, track 1 means the left hand. A text
        /// without digits adds nothing to either hand.
        /// </summary>
        [Theory]
        [InlineData("abc", 0, 0, 0)]
        [InlineData("r12", 1, 2, 0)]
        [InlineData("l45", 0, 0, 2)]
        [InlineData("3", 1, 0, 1)]
        public void Fingering_texts_go_to_the_hand_they_name(string text, int track, int right, int left)
        {
            var r = ScoreFixtures.Walk("OveParse", TwoStaves().With(0, track, Fingers(text)));
            Assert.Null(r.error);
            Assert.Equal(right, r.lyricRightData.Sum(l => l.lyric.Length));
            Assert.Equal(left, r.lyricLeftData.Sum(l => l.lyric.Length));
        }

        /// <summary>
        /// The decorators stand on track 1, yet their events go to track 0, with controller 64 and
        /// the pedal value in vaule2. The drawn pedal mark stays with track 1.
        /// </summary>
        [Fact]
        public void A_pedal_decorator_makes_a_sustain_controller_on_track_0()
        {
            var s = TwoStaves().With(0, 1, new DecoratorRecord { tick = 480, code = 208, pedal = 127 },
                new DecoratorRecord { tick = 1440, code = 209, pedal = 0 });
            var r = Load(s);
            var pedals = r.midiEvList.Where(e => e.eventType == 176).ToList();
            Assert.Equal(new[] { (480, 127), (1440, 0) }, pedals.Select(e => (e.startTime, e.vaule2)));
            Assert.All(pedals, e => Assert.Equal((64, 0), (e.vaule1, e.track)));
            Assert.Equal(ArticulationType.Articulation_Pedal_Down, Bdat(r, 0, 1).articulationData[0][0].articulation);
        }

        [Fact]
        public void A_controller_record_becomes_a_controller_event()
        {
            var r = Load(TwoStaves().With(0, 0, new ControllerRecord { tick = 240, controller = 7, value = 100 }));
            var e = r.midiEvList.Single(x => x.eventType == 176);
            Assert.Equal((240, 7, 100, 0), (e.startTime, e.vaule1, e.vaule2, e.track));
        }

        /// <summary>
        /// The end lies two measures on, so its position is carried past this measure as 50 + 2176,
        /// or 1088 per measure. Both ends are drawn in by 5.
        /// </summary>
        [Fact]
        public void A_tie_into_a_later_measure_extends_this_measure_scale()
        {
            var r = Load(TwoStaves(3).With(0, 0, new TieRecord { position = 100, endMeasure = 2, endPosition = 50 }));
            var tie = Bdat(r, 0, 0).tieData.Single();
            Assert.Equal(r.NoteDataOffset(0, 100) + 5, tie.xbegin);
            Assert.Equal(r.NoteDataOffset(0, 50 + 2176) - 5, tie.xEnd);
        }

        /// <summary>
        /// The end position 100 lies left of the start at 600, so the hairpin is drawn to position
        /// 1024 instead of backwards.
        /// </summary>
        [Fact]
        public void A_hairpin_ending_left_of_its_start_ends_at_the_end_measure_right_edge()
        {
            var r = Load(TwoStaves().With(0, 0, new WedgeRecord { kind = 0x40, position = 600, endPosition = 100 }));
            var w = Bdat(r, 0, 0).wedgeData.Single();
            Assert.Equal(WedgeType.Wedge_Decresc_Line, w.wedgeType);
            Assert.Equal(r.NoteDataOffset(0, 1024), w.endX);
        }

        /// <summary>
        /// The clef change applies to the later chord in its own measure and carries over as the
        /// opening clef of that staff in the next measure.
        /// </summary>
        [Fact]
        public void Clef_dynamics_and_text_records_are_stored()
        {
            var s = TwoStaves(2).With(0, 1, new ClefRecord { clef = 0, position = 500 }, new DynamicsRecord { dynamics = 6, height = 60 },
                new TextRecord { text = "慢板", position = 10 }, Chord(960, N(67, 1)))
                .With(1, 1, Chord(0, N(43, 1)));
            var r = Load(s);
            var m0 = Bdat(r, 0, 1);
            Assert.Equal(ClefType.Clef_Treble, m0.clefData.Single().clefType);
            Assert.Equal(DynamicsType.Dynamics_f, m0.dynamicsData.Single().dynamicsType);
            Assert.Equal(r.OneLineStaffCenter(1) - 12 * 3, m0.dynamicsData.Single().dynamicsY);
            Assert.Equal("慢板", m0.bdatTxt.Single().txt);
            Assert.Equal(ClefType.Clef_Treble, m0.noteData[0][0].noteClef);
            var measures = ScoreFixtures.Measures(r);
            Assert.Equal(ClefType.Clef_Treble, measures[1].clef[1]);
        }

        /// <summary>
        /// Syllables of a verse join into one line, but each keeps its own tick. They must not
        /// reach lyricRightData, which holds fingering.
        /// </summary>
        [Fact]
        public void Song_lyrics_gather_per_screen()
        {
            var s = TwoStaves().With(0, 0, new LyricRecord { verse = 1, text = "春" }, new LyricRecord { verse = 1, text = "天", tick = 480 },
                Chord(0, N(60)));
            var r = Load(s);
            var line = Assert.Single(r.trueLyric);
            Assert.Same(r.trueLyric, OveData.TrueLyric);
            Assert.Equal("春天", line.lyric);
            Assert.Equal(new[] { 0, 480 }, line.lineLyric.Select(l => l.lyricStartTick));
            Assert.Empty(r.lyricRightData);
        }

        [Fact]
        public void Records_of_tracks_above_1_are_skipped()
        {
            var s = TwoStaves();
            s.tracks.Add(new TrackChunk());
            s.With(0, 2, Chord(0, N(60)), Fingers("1"), new ControllerRecord { controller = 7 });
            var r = ScoreFixtures.Walk("OveParse", s);
            Assert.Null(r.error);
            Assert.Empty(r.RightNoteOnList);
            Assert.DoesNotContain(r.midiEvList, e => e.eventType == 176);
            Assert.Empty(r.lyricRightData);
        }

        /// <summary>
        /// The short record is reported by a false result and an error text; no exception reaches
        /// the caller.
        /// </summary>
        [Fact]
        public void A_record_cut_short_fails_the_load()
        {
            var s = TwoStaves().With(0, 0, new RawRecord(144, new byte[10]));
            var r = new OveParse();
            Assert.False(r.OveFile2(s.ToBytes()));
            Assert.Contains("past the end", r.error);
        }

        [Theory]
        [InlineData(0, 71, ClefType.Clef_Treble)]
        [InlineData(0, 60, ClefType.Clef_Bass)]
        [InlineData(40, 60, ClefType.Clef_Bass)]
        [InlineData(1, 72, ClefType.Clef_Treble)]
        [InlineData(-41, 2, ClefType.Clef_Treble)]
        [InlineData(33, 127, ClefType.Clef_Treble)]
        public void Cross_staff_clef(int line, int note, ClefType expected) =>
            Assert.Equal(expected, OveReaderCore.GetKuaHangClef(line, note));

        /// <summary>
        /// Decorators have their own code table: 30 means an arpeggio in a chord's articulation
        /// entry but nothing here, and staccato is 199 rather than 24.
        /// </summary>
        [Theory]
        [InlineData(30, ArticulationType.Articulation_None)]
        [InlineData(161, ArticulationType.Articulation_Major_Trill)]
        [InlineData(199, ArticulationType.Articulation_Staccato)]
        [InlineData(208, ArticulationType.Articulation_Pedal_Down)]
        [InlineData(215, ArticulationType.Articulation_Heavier_Attack)]
        [InlineData(48, ArticulationType.Articulation_Open_String)]
        public void Decorator_codes(int code, ArticulationType expected) =>
            Assert.Equal(expected, OveReaderCore.GetArticulationType(code));

        /// <summary>
        /// For kinds 0 to 15 the cases fit a split by four: the remainder picks 12, -12, 24 or -24,
        /// and the quotient picks continue, stop, start or stop-start. Kind 10 is 4 * 2 + 2, hence
        /// 24 and start. Kind 16 returns start and leaves the caller's octave value, 99 here,
        /// untouched.
        /// </summary>
        [Theory]
        [InlineData(0, 12, OctaveShiftPosition.OctavePosition_Continue)]
        [InlineData(5, -12, OctaveShiftPosition.OctavePosition_Stop)]
        [InlineData(10, 24, OctaveShiftPosition.OctavePosition_Start)]
        [InlineData(15, -24, OctaveShiftPosition.OctavePosition_Stop_Start)]
        [InlineData(16, 99, OctaveShiftPosition.OctavePosition_Start)]
        public void Octave_kinds(int kind, int semitones, OctaveShiftPosition position)
        {
            int octave = 99;
            Assert.Equal((int)position, OveReaderCore.extractOctave(kind, ref octave));
            Assert.Equal(semitones, octave);
        }
    }
}
