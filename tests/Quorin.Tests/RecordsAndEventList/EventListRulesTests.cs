/*
 * Pins down how a loaded score becomes a list of note events, by comparing that list with
 * hand-worked pitches, ticks, tracks and fingers. Most tests build a score in memory, pass it
 * through Load and read the note-ons back in list order; a few call one step of the reader
 * directly on a hand-made list. Measures here are 1920 ticks long, and a note's hand value of 8
 * sends it to the left hand, 9 to the right. Loads publish into static fields, so the tests must
 * not run in parallel.
 */
using Overture;
using Quorin.OveWriting;
using Quorin.Tests.OveReader;
using static Overture.OveEnum;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.RecordsAndEventList
{
    /// <summary>The finger test and the fingering of note-ons in the corners of their rules, the roll of an
    /// arpeggio over a hand list, the screen index of the one-line layout, and the repeat links of a loaded score.</summary>
    [Collection("static state")]
    public class EventListRulesTests
    {
        [Fact]
        public void Tied_continuations_and_duplicates_need_no_finger_digit()
        {
            // measure 0: a tie start and a doubled note; measure 1: the tie's continuation and one new note
            var s = TwoStaves(2)
                .With(0, 0, Fingers("2", 0), Fingers("4", 960),
                    Chord(0, N(62, 1, length: 1920, tie: 1)), Chord(960, N(65, 2)), Chord(960, N(65, 2)))
                .With(1, 0, Fingers("3", 480), Chord(0, N(62, 1, tie: 2)), Chord(480, N(64, 2)));
            // Five note records need only three digits: the second 65 is dropped as a double, and
            // the tie's continuation starts no new note. If either used up a digit, the 3 would
            // miss the 64.
            var r = Load(s, withHands: true);
            Assert.True(r.NoteFingerOK);
            Assert.Equal(new[] { (62, 2), (65, 4), (64, 3) }, NoteOns(r).Select(e => (e.vaule1, e.finger)));
        }

        /// <summary>
        /// Digits go to the notes of a chord from the lowest up in both hands, so "51" puts 5 on 48
        /// and 1 on 55. At equal ticks the right hand's notes come first in the list.
        /// </summary>
        [Theory]
        [InlineData("OveParse")]
        [InlineData("OveParse2")]
        [InlineData("OveParse3")]
        [InlineData("OveParse4")]
        public void Every_class_fingers_both_hands_and_publishes_the_poses(string cls)
        {
            var s = TwoStaves(2)
                .With(0, 0, Fingers("13"), Chord(0, N(60), N(64, 2)))
                .With(1, 0, Fingers("2", 0), Chord(0, N(62, 1)))
                .With(0, 1, Fingers("51"), Chord(0, N(48, -8), N(55, -4)));
            // Here open is the second pose, so a correct lookup gives 1 and cannot be confused
            // with a default of 0.
            s.trailing.Add(new PoseChunk { poses = { new PoseEntry { name = "fist" }, new PoseEntry { name = "open" } } });
            s.trailing.Add(new HandTimelineChunk { right = true, entries = { new HandEntry { pose = "open/13", key = 20, tick = 0 } } });
            var r = Load(s, cls, withHands: true);
            Assert.Equal(new[] { (60, 1), (64, 3), (48, 5), (55, 1), (62, 2) },
                NoteOns(r).Select(e => (e.vaule1, e.finger)));
            Assert.Same(r.RightHand, OveData.RightHand);
            Assert.Equal(1, OveData.RightHand.Single().handIndex);
            Assert.Empty(r.lyricRightData);
        }

        /// <summary>
        /// The left C4 at 0 doubles the C4 sent to the right hand. Without hand data both stay, on
        /// tracks 0 and 1; with it the lists are compared in time order and the left copy goes,
        /// which lowers midiCountL from 2 to 1. The remaining C4 takes its finger from "r1", not
        /// from "5".
        /// </summary>
        [Fact]
        public void OveFile2_compares_doubles_in_reading_order_and_OveFile_in_time_order()
        {
            // the right list reads E4 at 480 (track 0) before the C4 at 0 that a track-1 record sends to it
            var s = TwoStaves()
                .With(0, 0, Fingers("2", 480), Chord(480, N(64, 2)))
                .With(0, 1, Fingers("r1"), Fingers("5"), Chord(0, N(60, 0, hand: 9), N(60, 0)));
            Load(s);
            Assert.Equal(new[] { 0, 1 }, OveData.MidiEvList.Where(e => e.eventType == 144 && e.vaule1 == 60).Select(e => e.track));
            Assert.Equal(2, Quorin.Core.ScenePublicVar.midiCountL);
            var fingered = Load(s, withHands: true);
            Assert.Equal(new[] { (60, 0, 1), (64, 0, 2) }, NoteOns(fingered).Select(e => (e.vaule1, e.track, e.finger)));
            Assert.Equal(1, Quorin.Core.ScenePublicVar.midiCountL);
        }

        /// <summary>
        /// Looking back from the second C4, the search meets D4 at tick 0, which is 3840 ticks
        /// earlier and so more than a measure of 1920. It ends there without reaching the first C4,
        /// and both copies stay.
        /// </summary>
        [Fact]
        public void The_double_search_stops_at_a_note_more_than_a_measure_earlier()
        {
            // the right list reads C4 at 3840, D4 at 0 (a track-1 note sent right), then C4 at 3840 again
            var s = TwoStaves(3)
                .With(2, 0, Chord(0, N(60)))
                .With(0, 1, Chord(0, N(62, 1, hand: 9)))
                .With(2, 1, Chord(0, N(60, 0, hand: 9)));
            var r = Load(s);
            Assert.Equal(2, NoteOns(r).Count(e => e.vaule1 == 60 && e.startTime == 3840 && e.track == 0));
        }

        /// <summary>
        /// Both notes carry the same position, -3, one measure apart. OveParse3 turns the natural
        /// into a flat despite the earlier sharp; in OveParse4 that sharp prevents the change.
        /// </summary>
        [Theory]
        [InlineData("OveParse3", AccidentalType.Accidental_Flat)]
        [InlineData("OveParse4", AccidentalType.Accidental_Natural)]
        public void A_sharp_of_an_earlier_measure_blocks_the_natural_rule_only_in_numbered_pages(string cls, AccidentalType expected)
        {
            // Jwp is static, so it is restored even when the load or the assertion fails.
            var before = OveData.Jwp;
            try
            {
                OveData.Jwp = JwpNote.ShouDiaoJianPu;
                var sharp = N(66, -3);
                sharp.accidental = (int)AccidentalType.Accidental_Sharp;
                var natural = N(65, -3);
                natural.accidental = (int)AccidentalType.Accidental_Natural;
                var s = TwoStaves(2);
                s.tracks[0].keyCode = TrackChunk.KeyCode(1);
                s.With(0, 0, Chord(0, sharp)).With(1, 0, Chord(0, natural));
                var r = Load(s, cls);
                Assert.Equal(expected, Bdat(r, 1, 0).noteData[0][0].noteAccidental);
            }
            finally { OveData.Jwp = before; }
        }

        /// <summary>
        /// The prefix "l" sends the 5 to the left hand although the text stands in track 0, and the
        /// plain "1" is left for the note that stays right. The low note ends up on track 1.
        /// </summary>
        [Fact]
        public void Digits_for_the_left_hand_count_in_the_measure_that_carries_them()
        {
            // a track-0 record sends its low note to the left hand; the "l" text of track 0 fingers it
            var s = TwoStaves().With(0, 0, Fingers("1"), Fingers("l5"), Chord(0, N(48, -8, hand: 8), N(64, 2)));
            var r = Load(s, withHands: true);
            var ons = NoteOns(r);
            Assert.Equal((1, 5), (ons.Single(e => e.vaule1 == 48).track, ons.Single(e => e.vaule1 == 48).finger));
            Assert.Equal((0, 1), (ons.Single(e => e.vaule1 == 64).track, ons.Single(e => e.vaule1 == 64).finger));
        }

        /// <summary>
        /// Makes bare note-ons (event type 144) in exactly the order given, since the tests below
        /// depend on list order as well as on ticks.
        /// </summary>
        static List<MidEvent> Ons(params (int tick, int pitch)[] notes) =>
            notes.Select(n => new MidEvent { eventType = 144, startTime = n.tick, vaule1 = n.pitch }).ToList();

        /// <summary>
        /// The digits are matched in rising order to the rising pitches: 1 and 2 to the two 60s, 3
        /// to the 64. The second 60 then takes over the 1, and the 2 is lost.
        /// </summary>
        [Fact]
        public void Equal_pitches_in_one_group_take_the_finger_of_the_first()
        {
            var r = new OveParse();
            var ons = Ons((0, 60), (480, 60), (960, 64));
            r.FingerFort(new[] { 3, 1, 2 }, new[] { 60, 60, 64 }, 0, ons, 0);
            Assert.Equal(new[] { 1, 1, 3 }, ons.Select(e => e.finger));
        }

        /// <summary>
        /// Texts use up notes by their number of digits. The empty text uses none, so the "2" at
        /// tick 10 still lands on the note at 0; the last empty text leaves its note at finger 0.
        /// </summary>
        [Fact]
        public void An_empty_fingering_text_covers_no_note_and_the_next_text_overwrites_it()
        {
            var r = new OveParse();
            var ons = Ons((0, 60), (480, 62));
            var lyrics = new List<Lyric>
            {
                new() { lyric = "", lyricStartTick = 0 },
                new() { lyric = "2", lyricStartTick = 10 },
                new() { lyric = "", lyricStartTick = 480 },
            };
            r.MidiAddFinger(ons, lyrics, 0);
            Assert.Equal(new[] { 2, 0 }, ons.Select(e => e.finger));
            Assert.Equal(new[] { "2", "" }, ons.Select(e => e.lyricFinger));
        }

        /// <summary>
        /// The count of 3 takes the last three entries whatever their ticks. Sorted by pitch, they
        /// move earlier by 0, 10 and 20 ticks from their own starts, so 72 goes from 0 to -20; the
        /// result is not held at zero.
        /// </summary>
        [Fact]
        public void A_roll_takes_in_earlier_notes_of_the_hand_when_the_chord_gave_it_fewer()
        {
            // two notes of an earlier chord, then the one note of a three-note chord that stayed in this hand
            var list = Ons((0, 72), (0, 60), (480, 67));
            new OveParse().ArpeggioTick(list, 3, 60);
            Assert.Equal(new[] { (0, 60), (470, 67), (-20, 72) }, list.Select(e => (e.startTime, e.vaule1)));
        }

        /// <summary>
        /// The 50 lies before the last three entries and keeps its place and tick. With 90 the step
        /// is 15, so the highest note sounds first, at 930.
        /// </summary>
        [Fact]
        public void After_a_roll_the_chord_fields_stand_in_pitch_order_in_the_list()
        {
            var list = Ons((0, 50), (960, 72), (960, 64), (960, 67));
            new OveParse().ArpeggioTick(list, 3, 90);
            Assert.Equal(new[] { (0, 50), (960, 64), (945, 67), (930, 72) }, list.Select(e => (e.startTime, e.vaule1)));
        }

        [Fact]
        public void The_screen_index_moves_on_one_screen_at_a_time()
        {
            var s = OveScore.Simple(Enumerable.Repeat(4, 12).ToArray());
            int measures = s.measures.Count;
            // The first load only measures the layout, to find out which measures lie beyond the
            // third screen; the notes are then added and the score is loaded again.
            var r0 = Load(s);
            Assert.True(r0.oneScreenLine.Count >= 4, $"{r0.oneScreenLine.Count} screens");
            // a measure that starts in screen 3, far right of screen 0
            int far = ScoreFixtures.Measures(r0).FindIndex(m => m.measStartX > r0.oneScreenLine[2][1] + 50);
            // FindIndex gives -1 when no measure lies that far, and the third note needs a measure
            // after far.
            Assert.True(far > 0 && far + 1 < measures);
            s.With(0, 0, Chord(0, N(60))).With(far, 0, Chord(0, N(62))).With(far + 1, 0, Chord(0, N(64)));
            var r = Load(s);
            var ons = NoteOns(r);
            // Confirms that the second note really lies past the start of screen 2; otherwise an
            // index of 1 would prove nothing.
            Assert.True(ons[1].x > r.oneScreenLine[2][0]);
            // the first note after the gap steps one screen only, the next one step more
            Assert.Equal(new[] { 0, 1, 2 }, ons.Select(e => e.screenNO));
        }

        /// <summary>
        /// The marks stand just before their barlines, the start at 1920 - 2 and the end at 3840 -
        /// 3, so sorting puts the start ahead of the note at 1920. The link in vaule2 is a list
        /// position, one past the start mark, and holds only for the sorted order.
        /// </summary>
        [Fact]
        public void Repeat_links_point_into_the_sorted_published_list()
        {
            var s = TwoStaves(2).With(0, 0, Chord(0, N(60))).With(1, 0, Chord(0, N(62)));
            s.measures[1].meas.leftBarline = 2;
            s.measures[1].meas.rightBarline = 3;
            var r = Load(s);
            var list = OveData.MidiEvList;
            int start = list.FindIndex(e => e.eventType == EventMarks.RepeatStartMark);
            var end = list.Single(e => e.eventType == EventMarks.RepeatEndMark);
            int secondNote = list.FindIndex(e => e.eventType == 144 && e.vaule1 == 62);
            Assert.Equal((1918, 3837), (list[start].startTime, end.startTime));
            Assert.True(start < secondNote, "the repeat start sorts before the note at its boundary");
            Assert.Equal(start + 1, end.vaule2);
        }
    }
}
