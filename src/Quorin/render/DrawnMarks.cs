using Overture;
using Quorin.Core;
using Quorin.Host.Scene;

namespace Quorin.Render
{
    /// <summary>What one drawn object of the score is: its kind, the note or signature it belongs to, where it stands.</summary>
    /// <param name="kind">barline, notehead, accidental, stem, flag, dot, ledger, beam, rest, clef, keysig, timesig, digit, dash, measure-number, text, …</param>
    /// <param name="owner">Shared by the parts of one note (head or digit, accidental, dots, stem, flag) and of one signature.</param>
    /// <param name="measure">The measure number (1 on), 0 outside any measure.</param>
    /// <param name="staff">The staff (track) index, −1 for what spans the staves.</param>
    public readonly record struct MarkTag(string kind, int owner, int measure, int staff, bool grace);

    /// <summary>A drawn object with its tag and its box (the box the drawing's culling uses).</summary>
    public sealed record DrawnMark(MarkTag tag, MarkBox box, SceneObject obj);

    /// <summary>
    /// Tags the objects a score drawing makes while a recording runs (tools and tests): the drawing primitives
    /// tag every glyph, text and line by its name; the layouts name the kinds a name does not tell (barlines,
    /// stems, ledgers, digits) and tell which measure and staff they are drawing. Without a recording a tag
    /// costs one test. Main thread, inside a drawing.
    /// </summary>
    public static class DrawnMarks
    {
        static Dictionary<SceneObject, MarkTag> tags;
        static readonly List<SceneObject> order = new List<SceneObject>();
        static int measure, staff = -1, owner, nextOwner;
        static bool inOwner, grace;

        /// <summary>Whether a recording runs.</summary>
        public static bool Recording => tags != null;

        /// <summary>Starts a recording (forgetting any earlier one).</summary>
        public static void Start()
        {
            tags = new Dictionary<SceneObject, MarkTag>();
            order.Clear();
            measure = 0; staff = -1; owner = 0; nextOwner = 0; inOwner = grace = false;
        }

        /// <summary>Ends the recording: every tagged object still drawn, with its box as it stands now, in drawing order.</summary>
        public static List<DrawnMark> Stop()
        {
            var res = new List<DrawnMark>();
            if (tags == null) return res;
            foreach (var o in order)
                if (!o.destroyed && !o.destroyRequested && tags.TryGetValue(o, out var t) && MarkPlacement.BoxOf(o) is MarkBox b)
                    res.Add(new DrawnMark(t, b, o));
            tags = null;
            order.Clear();
            return res;
        }

        /// <summary>The measure (1 on, 0 for none) and staff (−1 for all) of what is drawn next.</summary>
        public static void At(int measureNumber, int staffIndex)
        {
            measure = measureNumber; staff = staffIndex;
        }

        /// <summary>The staff of what is drawn next, the measure staying.</summary>
        public static void OnStaff(int staffIndex) => staff = staffIndex;

        /// <summary><see cref="OnStaff"/> in a condition (loops drawing one thing per staff): always true.</summary>
        public static bool OnStaffThen(int staffIndex)
        {
            staff = staffIndex;
            return true;
        }

        /// <summary>What is tagged until <see cref="EndOwner"/> belongs to one note or signature.</summary>
        public static void BeginOwner(bool graceNote = false)
        {
            owner = ++nextOwner; inOwner = true; grace = graceNote;
        }

        public static void EndOwner()
        {
            inOwner = false; grace = false;
        }

        /// <summary>Tags the object with the kind (a later tag of the same object replaces an earlier one); answers it.</summary>
        public static SceneObject Tag(SceneObject o, string kind)
        {
            if (tags == null || o == null) return o;
            bool known = tags.TryGetValue(o, out var was);
            int own = known ? was.owner : inOwner ? owner : ++nextOwner;
            if (!known) order.Add(o);
            tags[o] = new MarkTag(kind, own, known ? was.measure : measure, known ? was.staff : staff, known ? was.grace : inOwner && grace);
            return o;
        }

        /// <summary>
        /// Loads the score file with the reader and draws it for a window of the size, in a fresh scene and
        /// without a window, as the app draws it after a load; answers every mark drawn. The notation mode
        /// (<see cref="OveData.Jwp"/>) is the caller's. A file the reader refuses throws as the load does.
        /// </summary>
        public static List<DrawnMark> DrawFile(OveReaderCore reader, byte[] ove, int width, int height)
        {
            Scene.ResetForTests(); ScoreCamera.ResetForTests();
            ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
            ScenePublicVar.ResetScoreSettings();
            Screen.SetSize(width, height);
            RenderSetup.SyncScreen();
            ScoreCamera.EnsureScoreParents();
            reader.BuildEventList(ove, false);
            Start();
            try { RenderSetup.DrawMusic(reader); }
            catch { Stop(); throw; }
            return Stop();
        }

        /// <summary>The kind of a glyph or text from the object name it is drawn under.</summary>
        public static string KindOf(string objectName) => objectName switch
        {
            "NoteHead" => "notehead",
            "Accidental" => "accidental",
            "Dot" => "dot",
            "Tail" => "flag",
            "Rest " => "rest",
            "Clef" => "clef",
            "Brace" => "brace",
            "Time" => "timesig",
            "KeySharp" or "KeyFlat" or "KeyReduction" => "keysig",
            "meas1" => "measure-number",
            "Text" => "text",
            "Curve" => "tie",
            _ when objectName.StartsWith("RepeatJump") => "volta",
            "Segno" or "Coda" or "DS" or "DC" or "Fine" => "repeat-sign",
            _ => "mark",
        };
    }
}
