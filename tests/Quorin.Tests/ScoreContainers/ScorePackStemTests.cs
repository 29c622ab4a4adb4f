using Overture;
using Quorin.ScorePack;

namespace Quorin.Tests.ScoreContainers
{
    [Collection("static state")]
    public class ScorePackStemTests
    {
        /// <summary>The staff renderer starts a chord's stem at its first note and runs it past the last one, so
        /// a chord written by ScorePack must list its notes from the stem's start: an up-stemmed right-hand chord
        /// from the bottom, a down-stemmed left-hand chord from the top (else the stem sticks out by the chord's
        /// height below the staff).</summary>
        [Fact]
        public void Chords_start_with_the_note_the_stem_starts_from()
        {
            var d = ScoreDescription.Parse("lines 1\nright 1 | E4+C4+G4:1:135\nleft 1 | C3+G3+E3:1:531\n");
            var drawing = OveReaderCore.DrawMusicHandler;
            OveReaderCore.DrawMusicHandler = null;
            try
            {
                var reader = new OveParse();
                Assert.True(reader.OveFile(ScoreCompiler.Compile(d).ToBytes()), reader.error);
                var right = reader.measData[0].measBdatData[0].noteData.Single();
                var left = reader.measData[0].measBdatData[1].noteData.Single();
                Assert.True(right[0].noteStemUp);
                Assert.Equal(3, right.Length);
                Assert.True(right[0].noteY < right[1].noteY && right[1].noteY < right[2].noteY, "up stem: bottom note first");
                Assert.False(left[0].noteStemUp);
                Assert.Equal(3, left.Length);
                Assert.True(left[0].noteY > left[1].noteY && left[1].noteY > left[2].noteY, "down stem: top note first");
            }
            finally { OveData.RightHand = new List<Hand>(); OveData.LeftHand = new List<Hand>(); OveReaderCore.DrawMusicHandler = drawing; }
        }
    }
}
