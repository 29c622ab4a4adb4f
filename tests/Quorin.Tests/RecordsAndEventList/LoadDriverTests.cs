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
            Assert.Contains(offs, e => e.vaule1 == 48 && e.startTime == 1920 + 1900 && e.endTime == -1920);
            Assert.Equal(80, OveData.MidiPowerPercent);
            Assert.Equal(4, ScenePublicVar.midiCountR);
            Assert.Equal(1, ScenePublicVar.midiCountL);
            Assert.Empty(r.RightNoteOnList);
            Assert.Empty(r.LeftNoteOnList);
        }
    }
}
