/*
 * Reads the shipped score package, unzips the score in it and parses it with drawing switched off,
 * then checks the events, hands, fingering and key that come out. One test compiles the shipped
 * text description again and compares the two scores, and another feeds the description parser
 * wrong input. The readers leave their results in static OveData and ScenePublicVar, so each test
 * resets or reads what it needs before another parse replaces it.
 */
using Overture;
using Quorin.Core;
using Quorin.Player;
using Quorin.ScorePack;

namespace Quorin.Tests.PlayerLoadAndClock
{
    [Collection("static state")]
    public class BuiltInScoreTests
    {
        /// <summary>
        /// Looks for the asset in the folder where the built-in score file was found, so the
        /// description and the package come from the same place.
        /// </summary>
        static string Asset(string name) => Path.Combine(Path.GetDirectoryName(BuiltInScoreFile.Find()), name);

        /// <summary>The events of a score file read without drawing: type, tick, value 1, track, finger.</summary>
        static List<(int, int, int, int, int)> Events(byte[] ove)
        {
            var drawing = OveReaderCore.DrawMusicHandler;
            // With no handler the parse runs without drawing. The handler is static, so the
            // finally block restores it even when the parse fails.
            OveReaderCore.DrawMusicHandler = null;
            try
            {
                var reader = new OveParse();
                Assert.True(reader.OveFile(ove), reader.error);
                // ToList copies the values at once. MidiEvList is static and the comparison below
                // parses twice, so a lazy query could end up reading the second score's events.
                return OveData.MidiEvList.Select(e => ((int)e.eventType, e.startTime, e.vaule1, e.track, e.finger)).ToList();
            }
            finally { OveData.RightHand = new List<Hand>(); OveData.LeftHand = new List<Hand>(); OveReaderCore.DrawMusicHandler = drawing; }
        }

        [Fact]
        public void The_shipped_container_holds_what_ScorePack_makes_of_the_shipped_description()
        {
            var d = ScoreDescription.Parse(File.ReadAllText(Asset("qqqg.txt")));
            // The comparison is made on parsed events, not on bytes, so a difference in the file
            // that changes none of the five compared values does not fail the test.
            var rebuilt = ScoreCompiler.Compile(d).ToBytes();
            var package = ScorePackage.Read(BuiltInScoreFile.Read());
            Assert.Equal("欢乐颂.pianoVideo", package.name);
            Assert.Equal(ZipResult.Extracted, ScoreZip.Extract(package.zip, out var shipped));
            // the same score (rebuild assets/demo/qqqg.pv with ScorePack when this fails)
            Assert.Equal(Events(rebuilt), Events(shipped));
        }

        [Fact]
        public void The_built_in_score_loads_with_hands_fingering_key_and_tempo_change()
        {
            var package = ScorePackage.Read(BuiltInScoreFile.Read());
            ScoreZip.Extract(package.zip, out var ove);
            // The reset must come before the parse, because yidiao and yidiaoStr are checked
            // afterwards as the settings this score leaves.
            ScenePublicVar.ResetScoreSettings();
            var reader = new OveParse3();
            var drawing = OveReaderCore.DrawMusicHandler;
            OveReaderCore.DrawMusicHandler = null;
            try { Assert.True(reader.OveFile(ove), reader.error); }
            finally { OveReaderCore.DrawMusicHandler = drawing; }

            Assert.Equal(0, ScenePublicVar.yidiao);
            Assert.Equal("1=C", ScenePublicVar.yidiaoStr);
            Assert.Equal(100, OveData.MeasStart.track);
            var list = OveData.MidiEvList;
            // The score starts at 100 and changes once to 120; MeasStart above carries the same
            // starting 100 in its track field.
            Assert.Equal(new[] { 100, 120 }, list.Where(e => e.eventType == EventMarks.TempoMark).Select(e => e.vaule1));
            Assert.Equal(16, list.Count(e => e.eventType == EventMarks.TimeSignatureMark));
            var ons = list.Where(e => e.eventType == EventMarks.NoteOn).ToList();
            // A finger outside 1 to 5 would mean a note without usable fingering, so each note-on
            // has to carry one.
            Assert.All(ons, e => Assert.InRange(e.finger, 1, 5));
            Assert.Contains(ons, e => e.track == 0);
            Assert.Contains(ons, e => e.track == 1);
            Assert.Equal(3, OveData.HandData.Count);
            Assert.True(OveData.RightHand.Count >= 3 && OveData.LeftHand.Count >= 2);
            // The right hand opens with E4 E4 F4 G4, counting C4 as 60.
            Assert.Equal(new[] { 64, 64, 65, 67 }, ons.Where(e => e.track == 0).Take(4).Select(e => e.vaule1));
        }

        [Fact]
        public void The_built_in_score_is_in_one_key_on_the_staff_in_its_numbered_label_and_in_its_sound()
        {
            var package = ScorePackage.Read(BuiltInScoreFile.Read());
            ScoreZip.Extract(package.zip, out var ove);
            ScenePublicVar.ResetScoreSettings();
            ScenePublicVar.yidiaoStr = "1=C";
            var reader = new OveParse();
            var drawing = OveReaderCore.DrawMusicHandler;
            OveReaderCore.DrawMusicHandler = null;
            try { Assert.True(reader.OveFile(ove), reader.error); }
            finally { OveReaderCore.DrawMusicHandler = drawing; OveData.RightHand = new List<Hand>(); OveData.LeftHand = new List<Hand>(); }

            // the staff's key signature names the key the numbered label shows …
            Assert.All(reader.trakHead, t => Assert.Equal(reader.trakHead[0].key, t.key));
            // KeyLabel can give null, and "1=C" then stands for the label.
            Assert.Equal(Quorin.Render.NumberedNotes.KeyLabel(reader.trakHead[0].key) ?? "1=C", ScenePublicVar.yidiaoStr);
            // … and the notes sound as they are written: no shift of the sound away from the staff
            Assert.Equal(0, ScenePublicVar.yidiao);
        }

        [Fact]
        public void Descriptions_with_wrong_measures_or_fingers_are_refused()
        {
            Assert.Throws<FormatException>(() => ScoreDescription.Parse("lines 1\nright 1 | C4:4 C4:4 C4:4"));
            Assert.Throws<FormatException>(() => ScoreDescription.Parse("lines 1\nright 1 | C4+E4:1:1"));
            Assert.Throws<FormatException>(() => ScoreDescription.Parse("lines 1\nright 2 | C4:1"));
            Assert.Throws<FormatException>(() => ScoreDescription.Parse("lines 1\nhand right 1 nosuchpose 40"));
            // C4 is 60, so C#4 is 61; Bb2 is 36 + 10 = 46, where 36 is C2.
            Assert.Equal(61, ScoreDescription.Pitch("C#4"));
            Assert.Equal(46, ScoreDescription.Pitch("Bb2"));
        }
    }
}
