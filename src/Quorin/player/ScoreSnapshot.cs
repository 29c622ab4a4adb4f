using Overture;

namespace Quorin.Player
{
    /// <summary>
    /// What a load may change before it fails: the score settings of the shared state (as the reader keeps
    /// them), the published hand timelines, which the player empties before reading, and the event list.
    /// Taken before each load so a failed load can leave the previous score as it was.
    /// </summary>
    public sealed class ScoreSnapshot
    {
        ScoreSettingsSnapshot settings;
        List<Hand> right, left;
        public List<MidEvent> events;

        public static ScoreSnapshot Take() => new ScoreSnapshot
        {
            settings = ScoreSettingsSnapshot.Take(),
            right = new List<Hand>(OveData.RightHand),
            left = new List<Hand>(OveData.LeftHand),
            events = OveData.MidiEvList,
        };

        /// <summary>True when the load got as far as publishing (and so perhaps drawing) before it failed.</summary>
        public bool Published => !ReferenceEquals(events, OveData.MidiEvList);

        public void Restore()
        {
            settings.Restore();
            Refill(OveData.RightHand, right);
            Refill(OveData.LeftHand, left);
        }

        static void Refill(List<Hand> list, List<Hand> from)
        {
            list.Clear();
            list.AddRange(from);
        }
    }
}
