using Overture;
using Quorin.Core;
using Quorin.OveWriting;
using Quorin.Tests.OveReader;

namespace Quorin.Tests.RecordsAndEventList
{
    /// <summary>Score fixtures with note, mark, title and hand records, and their loads.</summary>
    public static class RecordFixtures
    {
        /// <summary>A two-track score of the given number of 4/4 measures on one line.</summary>
        public static OveScore TwoStaves(int measures = 1) => OveScore.Simple(measures);

        /// <summary>A note entry of a pitch at a staff position, a quarter long.</summary>
        public static NoteEntry N(int pitch, int line = 0, int length = 480, int hand = 0, int tie = 0, int startOffset = 0) =>
            new NoteEntry { pitch = pitch, line = line, length = length, hand = hand, tie = tie, startOffset = startOffset };

        /// <summary>A chord record at a tick.</summary>
        public static NoteRecord Chord(int tick, params NoteEntry[] notes)
        {
            var r = new NoteRecord { tick = tick, position = tick * 1024 / 1920 };
            r.notes.AddRange(notes);
            return r;
        }

        public static LyricRecord Fingers(string text, int tick = 0) => new LyricRecord { text = text, tick = tick, verse = 0 };

        /// <summary>Adds records to a measure of a track.</summary>
        public static OveScore With(this OveScore s, int measure, int track, params TypedRecord[] records)
        {
            s.measures[measure].Bdat(track).records.AddRange(records);
            return s;
        }

        /// <summary>Loads with OveFile2 (or OveFile) on a 1920 × 1080 screen with the score settings reset.</summary>
        public static OveReaderCore Load(OveScore score, string cls = "OveParse", bool withHands = false) =>
            Load(score.ToBytes(), cls, withHands);

        public static OveReaderCore Load(byte[] bytes, string cls = "OveParse", bool withHands = false)
        {
            ScoreScreen.width = 1920;
            ScoreScreen.height = 1080;
            ScenePublicVar.ResetScoreSettings();
            var r = ScoreFixtures.Create(cls);
            bool ok = withHands ? r.OveFile(bytes) : r.OveFile2(bytes);
            Assert.True(ok, r.error);
            return r;
        }

        /// <summary>The contents of measure m (in score order) of a track.</summary>
        public static MeasBdatData Bdat(OveReaderCore r, int measure, int track) =>
            ScoreFixtures.Measures(r)[measure].measBdatData[track];

        public static List<MidEvent> NoteOns(OveReaderCore r) => r.midiEvList.Where(e => e.eventType == 144).ToList();
        public static List<MidEvent> NoteOffs(OveReaderCore r) => r.midiEvList.Where(e => e.eventType == 128).ToList();
    }
}
