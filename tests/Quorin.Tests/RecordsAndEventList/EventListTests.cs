/*
 * Checks how a reader turns parsed notes into the played event list: fingering, removal of
 * left-hand doubles, repeat links, sorting and the opening pedal event. Some tests build a
 * two-staff score, pass it through Load and inspect the reader's midiEvList; others fill a new
 * OveParse by hand and call a single step. A load also publishes to static fields of OveData and
 * ScenePublicVar, so the class joins an xUnit collection, whose tests do not run in parallel with
 * each other.
 */
using Overture;
using Quorin.Core;
using Quorin.OveWriting;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.RecordsAndEventList
{
    [Collection("static state")]
    public class EventListTests
    {
        static OveScore FingeredChord(int track, string fingers) =>
            TwoStaves().With(0, track, Fingers(fingers), Chord(0, N(64, 2, hand: 0), N(60, 0), N(67, 4)));

        /// <summary>
        /// Digits are handed out by pitch, not as typed: ascending from the lowest note on track 0,
        /// descending on track 1. On track 0, "531" therefore still gives 60, 64 and 67 the fingers
        /// 1, 3 and 5, while lyricFinger keeps the typed text.
        /// </summary>
        [Theory]
        [InlineData(0, "135", new[] { 1, 3, 5 })]
        [InlineData(1, "135", new[] { 5, 3, 1 })]
        [InlineData(0, "531", new[] { 1, 3, 5 })]
        public void A_chord_is_fingered_from_its_lowest_note(int track, string fingers, int[] lowToHigh)
        {
            var r = Load(FingeredChord(track, fingers), withHands: true);
            var ons = NoteOns(r).Where(e => e.track == track).OrderBy(e => e.vaule1).ToList();
            Assert.Equal(lowToHigh, ons.Select(e => e.finger));
            Assert.Equal(fingers, r.midiEvList.Single(e => e.lyricFinger != null).lyricFinger);
        }

        [Fact]
        public void Missing_fingering_refuses_OveFile_and_keeps_the_previous_score()
        {
            var good = Load(FingeredChord(0, "135"), withHands: true);
            // Three digits for four notes leave the last note without a finger; OveFile refuses
            // that, OveFile2 accepts it.
            var bytes = TwoStaves()
                .With(0, 0, Fingers("123"), Chord(0, N(60)), Chord(480, N(62, 1)), Chord(960, N(64, 2)), Chord(1440, N(65, 3)))
                .ToBytes();
            var refused = ScoreFixturesCreate();
            Assert.False(refused.OveFile(bytes));
            Assert.False(refused.NoteFingerOK);
            // A refused load must leave the published list alone, so the static field still holds
            // the earlier reader's own list object.
            Assert.Same(good.midiEvList, OveData.MidiEvList);
            var loaded = ScoreFixturesCreate();
            Assert.True(loaded.OveFile2(bytes), loaded.error);
            Assert.Equal(4, OveData.MidiEvList.Count(e => e.eventType == 144));
        }

        static OveReaderCore ScoreFixturesCreate() => new OveParse();

        /// <summary>
        /// Successive texts form one queue of digits that the notes use up in time order. The note
        /// at 480 takes the 2 from the text at 960, because the 1 went to the note at 0.
        /// </summary>
        [Fact]
        public void A_fingering_text_covers_the_next_notes_in_time_whatever_its_tick()
        {
            var s = TwoStaves()
                .With(0, 0, Fingers("1", 0), Fingers("24", 960), Chord(0, N(60)), Chord(480, N(62, 1)), Chord(960, N(64, 2)));
            var r = Load(s, withHands: true);
            Assert.Equal(new[] { 1, 2, 4 }, NoteOns(r).Select(e => e.finger));
        }

        static List<MidEvent> Ons(params (int tick, int pitch)[] notes) =>
            notes.Select(n => new MidEvent { eventType = 144, startTime = n.tick, vaule1 = n.pitch }).ToList();

        /// <summary>
        /// The right hand plays 60 and 64 at tick 0. A left 60 that comes first at that tick is
        /// dropped and 48 stays; behind a 48 it is kept, although the right hand plays it too.
        /// </summary>
        [Theory]
        [InlineData(new[] { 48, 60 }, new[] { 48, 60 })]
        [InlineData(new[] { 60, 48 }, new[] { 48 })]
        public void A_left_double_is_removed_when_it_is_the_first_left_note_at_its_tick(int[] left, int[] kept)
        {
            var r = new OveParse();
            r.RightNoteOnList.AddRange(Ons((0, 60), (0, 64)));
            r.LeftNoteOnList.AddRange(Ons(left.Select(p => (0, p)).ToArray()));
            // Set by hand because the lists were filled without a load; removing a left note must
            // lower it as well.
            r.midiPowerCuontL = 2;
            r.MidiPower();
            Assert.Equal(kept, r.LeftNoteOnList.Select(e => e.vaule1));
            Assert.Equal(kept.Length, r.midiPowerCuontL);
            Assert.Equal(80, r.midiPowerPercent);
        }

        [Fact]
        public void Removing_a_left_double_removes_its_note_off()
        {
            // The right 60 is released at 1920 - 20 = 1900. The left 60 would be released at 220,
            // and that note-off, if left behind, would cut the right hand's note short.
            var s = TwoStaves()
                .With(0, 0, Chord(0, N(60, length: 1920)))
                .With(0, 1, Chord(0, N(60, 0, length: 240)), Chord(480, N(48, -6)));
            var r = Load(s);
            var offs = NoteOffs(r).Where(e => e.vaule1 == 60).ToList();
            Assert.Equal(1900, Assert.Single(offs).startTime);
            Assert.Equal(new[] { 60, 48 }, NoteOns(r).Select(e => e.vaule1));
            Assert.Equal(1, ScenePublicVar.midiCountL);
        }

        /// <summary>
        /// The left list is already empty when the right notes at 480 and 960 are still to be
        /// compared.
        /// </summary>
        [Fact]
        public void Doubles_of_a_left_list_that_runs_out_fail_nothing()
        {
            var r = new OveParse();
            r.RightNoteOnList.AddRange(Ons((0, 60), (480, 62), (960, 64)));
            r.LeftNoteOnList.AddRange(Ons((0, 60)));
            r.MidiPower();
            Assert.Empty(r.LeftNoteOnList);
        }

        static MidEvent Mark(byte type) => new MidEvent { eventType = type };

        /// <summary>
        /// The repeat end at 40 gets 4, one past the start at 3; the first ending gets 13, one past
        /// the second ending at 12; to-coda gets 36, one past the coda at 35. D.S. al Fine gets 25,
        /// the segno's own index, while D.S. al Coda, standing at 20 before the segno, gets 21, one
        /// past itself.
        /// </summary>
        [Fact]
        public void Repeat_marks_link_to_the_events_after_their_targets()
        {
            var r = new OveParse();
            for (int i = 0; i < 50; i++) r.midiEvList.Add(Mark(144));
            r.midiEvList[3] = Mark(EventMarks.RepeatStartMark);
            r.midiEvList[40] = Mark(EventMarks.RepeatEndMark);
            r.midiEvList[10] = Mark(EventMarks.FirstEndingMark);
            r.midiEvList[12] = Mark(EventMarks.SecondEndingMark);
            r.midiEvList[20] = Mark(EventMarks.DsAlCodaMark);
            r.midiEvList[25] = Mark(EventMarks.SegnoMark);
            r.midiEvList[30] = Mark(EventMarks.ToCodaMark);
            r.midiEvList[35] = Mark(EventMarks.CodaMark);
            r.midiEvList[45] = Mark(EventMarks.DsAlFineMark);
            r.FindRepeat();
            Assert.Equal(4, r.midiEvList[40].vaule2);
            Assert.Equal(13, r.midiEvList[10].vaule2);
            Assert.Equal(21, r.midiEvList[20].vaule2);
            Assert.Equal(36, r.midiEvList[30].vaule2);
            Assert.Equal(25, r.midiEvList[45].vaule2);
        }

        [Fact]
        public void A_repeat_end_without_a_start_points_to_index_1()
        {
            var r = new OveParse();
            r.midiEvList.AddRange(new[] { Mark(144), Mark(EventMarks.RepeatEndMark) });
            r.FindRepeat();
            Assert.Equal(1, r.midiEvList[1].vaule2);
        }

        /// <summary>
        /// An exchange sort is not stable, and MidiEvSort must reproduce its order of ties too.
        /// Ticks 20, 20, 10 numbered 0, 1, 2 come out as 2, 1, 0, where a stable sort would give 2,
        /// 0, 1.
        /// </summary>
        [Fact]
        public void Block_exchange_sort_gives_the_order_of_the_whole_exchange_sort()
        {
            var random = new Random(7);
            for (int round = 0; round < 200; round++)
            {
                int n = random.Next(1, 40);
                // Integer division makes the shift a multiple of 10 from -20 to 20, so neighbours
                // often tie or change places.
                var ticks = Enumerable.Range(0, n).Select(i => i * 10 + random.Next(-25, 25) / 10 * 10).ToList();
                var events = ticks.Select((t, i) => new MidEvent { startTime = t, vaule1 = i }).ToList();
                var expected = new List<MidEvent>(events);
                for (int i = 0; i < n; i++)
                    for (int j = i; j < n; j++)
                        if (expected[j].startTime < expected[i].startTime)
                            (expected[i], expected[j]) = (expected[j], expected[i]);
                OveReaderCore.MidiEvSort(events);
                Assert.Equal(expected.Select(e => e.vaule1), events.Select(e => e.vaule1));
            }
        }

        [Fact]
        public void Lyric_sort_moves_ticks_and_texts_together()
        {
            var lyrics = new List<Lyric>
            {
                new() { lyricStartTick = 960, lyric = "3" },
                new() { lyricStartTick = 0, lyric = "1" },
                new() { lyricStartTick = 480, lyric = "2" },
            };
            OveReaderCore.LyricSort(lyrics);
            Assert.Equal(new[] { "1", "2", "3" }, lyrics.Select(l => l.lyric));
            Assert.Equal(new[] { 0, 480, 960 }, lyrics.Select(l => l.lyricStartTick));
        }

        /// <summary>
        /// The first note is released at 500 - 20 = 480, just where the same pitch is struck again.
        /// With the 144 first, the release would silence the new note.
        /// </summary>
        [Fact]
        public void The_merged_list_keeps_releases_before_attacks_of_the_same_tick()
        {
            var r = Load(TwoStaves().With(0, 0, Chord(0, N(60, length: 500)), Chord(480, N(60, length: 500))));
            var at480 = r.midiEvList.Where(e => e.startTime == 480).Select(e => e.eventType).ToList();
            Assert.Equal(new byte[] { 128, 144 }, at480);
        }

        [Fact]
        public void The_pedal_up_at_the_start_is_a_sustain_controller()
        {
            var r = new OveParse();
            r.MidiBeginAddController();
            var e = Assert.Single(r.midiEvList);
            Assert.Equal((176, 0, 64, 0), (e.eventType, e.startTime, e.vaule1, e.vaule2));
        }
    }
}
