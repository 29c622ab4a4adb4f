/*
 * Builds small scores in memory, loads them through RecordFixtures or ScoreFixtures.Walk, and
 * checks the reader's measure data and note-ons. Expected values come from the same loaded reader
 * or from plain arithmetic, so no score file is needed. Loading sets static screen and score
 * settings, hence the shared "static state" collection.
 */
using Overture;
using Quorin.OveWriting;
using Quorin.Tests.OveReader;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.RecordsAndEventList
{
    /// <summary>What the page classes read differently: measures of the page line, clamps, heights, lyrics.</summary>
    [Collection("static state")]
    public class PageRecordTests
    {
        [Theory]
        [InlineData("OveParse2")]
        [InlineData("OveParse4")]
        public void A_beam_or_hairpin_past_the_line_end_is_held_to_the_line_last_measure(string cls)
        {
            var beam = new BeamRecord { ends = 0x05 };
            beam.levels.Add(new BeamLevel { start = 900, stopMeasure = 3, stop = 100 });
            var wedge = new WedgeRecord { position = 900, endMeasure = 3, endPosition = 100 };
            // The marks sit in measure 1, the last of the line, while their ends point three
            // measures further on.
            var s = OveScore.Simple(2, 2).With(1, 0, beam, wedge);
            var r = Load(s, cls);
            var level = Bdat(r, 1, 0).beamData.Single()[0];
            Assert.Equal(level.x1 + 60, level.x2);
            var hairpin = Bdat(r, 1, 0).wedgeData.Single();
            // 1024 is the position of a 4/4 barline: Chord maps tick 1920 to 1920 * 1024 / 1920.
            Assert.Equal(r.NoteDataOffset(0, 0, 1, 1024), hairpin.endX);
        }

        [Fact]
        public void Page_texts_stand_70_above_their_staff_and_every_lyric_is_fingering()
        {
            var s = TwoStaves().With(0, 0, new TextRecord { text = "rit." }, new LyricRecord { verse = 1, text = "r2" });
            var r = ScoreFixtures.Walk("OveParse2", s);
            Assert.Null(r.error);
            Assert.Equal(r.PageStaff(0, 0, 0).centerOffsetY + 70, Bdat(r, 0, 0).bdatTxt.Single().startY);
            Assert.Equal("2", r.lyricRightData.Single().lyric);
            Assert.Empty(r.trueLyric);
        }

        [Fact]
        public void Page_classes_read_pitches_without_transposition()
        {
            var s = TwoStaves().With(0, 0, Chord(0, N(60)));
            s.tracks[0].transpose = -2;
            // OveParse adds the track's transpose, 60 - 2 = 58; OveParse2 leaves 60.
            Assert.Equal(58, NoteOns(Load(s, "OveParse")).Single().vaule1);
            Assert.Equal(60, NoteOns(Load(s, "OveParse2")).Single().vaule1);
        }
    }
}
