/*
 * Runs whole scores through the reader classes and checks the finished result: note-ons and
 * note-offs merged into one list in tick order, published to OveData, with the note counts of both
 * hands in ScenePublicVar. A short scale shows the exact values, and a long score shows that no
 * event object is shared or lost.
 */
using Overture;
using Quorin.Core;
using Quorin.OveWriting;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.RecordsAndEventList
{
    [Collection("static state")]
    public class LoadDriverTests
    {
        [Theory]
        [InlineData("OveParse")]
        [InlineData("OveParse2")]
        [InlineData("OveParse3")]
        [InlineData("OveParse4")]
        public void A_scale_becomes_a_sorted_published_event_list(string cls)
        {
            var s = TwoStaves(2)
                .With(0, 0, Chord(0, N(60)), Chord(480, N(62, 1)), Chord(960, N(64, 2)), Chord(1440, N(65, 3)))
                .With(1, 1, Chord(0, N(48, -6, 1920)));
            var r = Load(s, cls);
            var ons = NoteOns(r);
            Assert.Equal(new[] { 60, 62, 64, 65, 48 }, ons.Select(e => e.vaule1));
            Assert.Equal(new[] { 0, 480, 960, 1440, 1920 }, ons.Select(e => e.startTime));
            Assert.Equal(new[] { 0, 0, 0, 0, 1 }, ons.Select(e => e.track));
            Assert.Same(r.midiEvList, OveData.MidiEvList);
            Assert.True(r.midiEvList.Zip(r.midiEvList.Skip(1)).All(p => p.First.startTime <= p.Second.startTime));
            var offs = NoteOffs(r);
            Assert.Equal(5, offs.Count);
            // A note-off carries the negated start of its note in endTime, which ties it to its
            // note-on: the 48 starts at 1920, so -1920. Its length of 1920 less 20 gives the
            // release at 3820.
            Assert.Contains(offs, e => e.vaule1 == 48 && e.startTime == 1920 + 1900 && e.endTime == -1920);
            Assert.Equal(80, OveData.MidiPowerPercent);
            Assert.Equal(4, ScenePublicVar.midiCountR);
            Assert.Equal(1, ScenePublicVar.midiCountL);
            // The per-hand lists are working storage and must be empty once their events are in
            // the merged list.
            Assert.Empty(r.RightNoteOnList);
            Assert.Empty(r.LeftNoteOnList);
        }

        /// <summary>A score of tens of thousands of note events (the reader makes them ahead, many runs of them):
        /// every note keeps an event of its own with its own start and pitch.</summary>
        [Theory]
        [InlineData("OveParse")]
        [InlineData("OveParse4")]
        public void Every_note_of_a_long_score_keeps_its_own_events(string cls)
        {
            const int measures = 1100;
            var s = TwoStaves(measures);
            var expected = new List<(int start, int pitch)>();
            for (int m = 0; m < measures; m++)
                for (int k = 0; k < 4; k++)
                {
                    // Right-hand pitches run from 60 to 75 and the left hand's from 36 to 47, so
                    // the hands never double a pitch and no note is removed as a double. The score
                    // yields 1100 * 4 * 3 = 13200 notes.
                    int pitch = 60 + (m + k) % 12;
                    s.With(m, 0, Chord(480 * k, N(pitch), N(pitch + 4, 2)));
                    s.With(m, 1, Chord(480 * k, N(pitch - 24, -6)));
                    int start = 1920 * m + 480 * k;
                    expected.AddRange(new[] { (start, pitch), (start, pitch + 4), (start, pitch - 24) });
                }
            var r = Load(s, cls);
            // Compares object identity, so an event handed out twice is caught even when its
            // values look right.
            Assert.Equal(r.midiEvList.Count, r.midiEvList.Distinct(ReferenceEqualityComparer.Instance).Count());
            Assert.Equal(expected.Order(), NoteOns(r).Select(e => (e.startTime, e.vaule1)).Order());
            Assert.Equal(expected.Select(e => (-e.start, e.pitch)).Order(), NoteOffs(r).Select(e => (e.endTime, e.vaule1)).Order());
        }
    }
}
