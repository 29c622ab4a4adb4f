using Overture;
using Quorin.Core;

namespace Quorin.Player
{
    /// <summary>
    /// What a load may change before it fails: the score settings of the shared state, the published hand
    /// timelines and the event list. Taken before each load so a failed load can leave the previous score as it was.
    /// </summary>
    public sealed class ScoreSnapshot
    {
        int yidiao, badu, speed;
        string yidiaoStr, jiezou, yinse;
        string[] chords;
        List<Hand> right, left;
        public List<MidEvent> events;

        public static ScoreSnapshot Take() => new ScoreSnapshot
        {
            yidiao = ScenePublicVar.yidiao,
            badu = ScenePublicVar.badu,
            speed = ScenePublicVar.speed,
            yidiaoStr = ScenePublicVar.yidiaoStr,
            jiezou = ScenePublicVar.jiezou,
            yinse = ScenePublicVar.yinse,
            chords = ScenePublicVar.chords,
            right = new List<Hand>(OveData.RightHand),
            left = new List<Hand>(OveData.LeftHand),
            events = OveData.MidiEvList,
        };

        /// <summary>True when the load got as far as publishing (and so perhaps drawing) before it failed.</summary>
        public bool Published => !ReferenceEquals(events, OveData.MidiEvList);

        public void Restore()
        {
            ScenePublicVar.yidiao = yidiao;
            ScenePublicVar.badu = badu;
            ScenePublicVar.speed = speed;
            ScenePublicVar.yidiaoStr = yidiaoStr;
            ScenePublicVar.jiezou = jiezou;
            ScenePublicVar.yinse = yinse;
            ScenePublicVar.chords = chords;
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
