using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Player;
using Quorin.Render;

namespace Quorin.ScoreFuzz
{
    public enum Outcome { Loaded, Refused, Fault }

    /// <summary>What one load came to, and why it counts as a fault when it does.</summary>
    public sealed class LoadResult
    {
        public Outcome outcome;
        /// <summary>The reader's reason for a refusal.</summary>
        public string reason;
        /// <summary>What was wrong, for a fault.</summary>
        public string fault;
        public long allocated;
        public TimeSpan time;
        public int noteOns;

        public override string ToString() => outcome switch
        {
            Outcome.Loaded => $"loaded, {noteOns} note-ons",
            Outcome.Refused => "refused: " + reason,
            _ => "FAULT: " + fault,
        };
    }

    /// <summary>
    /// A scene without a window in which scores are loaded the way the player loads them: a new score class per
    /// load, the score settings reset, the score drawn at the end of the load. It keeps a drawn score, and
    /// checks after every refused load that it is still the published and drawn one.
    /// </summary>
    public sealed class LoadBed
    {
        /// <summary>A load may allocate this much beyond a fixed part per byte of the file (drawing included).</summary>
        public const long AllocationPerByte = 512, AllocationBase = 8L << 20;
        /// <summary>How far a line piece may reach beyond the score's measures and notes (braces, clefs, the
        /// parent line): a mark the file places further out was drawn where no line of the score is.</summary>
        public const float ReachBeyond = 400;

        static string ParentLineName => IConstantInterface.VECTORNAME + IConstantInterface.PARENTLINENAME;

        /// <summary>Sets up the scene with the score drawing and loads and draws <paramref name="firstScore"/>.</summary>
        public LoadBed(byte[] firstScore, bool hands)
        {
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            Screen.SetSize(1920, 1080);
            ScoreCamera.EnsureScoreParents();
            RenderSetup.InstallScoreDrawing();
            LoadResult first = Load(firstScore, ScoreClass.OveParse, hands);
            if (first.outcome != Outcome.Loaded) throw new ArgumentException("the first score does not load: " + first, nameof(firstScore));
        }

        /// <summary>One load with the class and load operation given, checked.</summary>
        public LoadResult Load(byte[] bytes, ScoreClass which, bool hands)
        {
            OveData.Jwp = which is ScoreClass.OveParse3 or ScoreClass.OveParse4 ? OveEnum.JwpNote.ShouDiaoJianPu : OveEnum.JwpNote.WuXianPu;
            ScenePublicVar.ResetScoreSettings();
            List<MidEvent> publishedBefore = OveData.MidiEvList;
            SceneObject drawnBefore = Scene.Find(ParentLineName);
            var result = new LoadResult();
            OveReaderCore reader = ScoreClassChoice.Create(which);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bool ok = false;
            Exception thrown = null;
            string outside = null;
            try
            {
                ok = hands ? reader.OveFile(bytes) : reader.OveFile2(bytes);
                if (ok) outside = DrawnOutside(reader);
                NextFrame();
            }
            catch (Exception e) { thrown = e; }
            result.time = clock.Elapsed;
            result.allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            if (thrown != null) return Fault(result, "the load threw " + thrown.GetType().Name + ": " + thrown.Message);
            long bound = AllocationBase + AllocationPerByte * bytes.Length;
            if (result.allocated > bound) return Fault(result, $"allocated {result.allocated} bytes for a file of {bytes.Length}");
            if (ok)
            {
                result.outcome = Outcome.Loaded;
                result.noteOns = reader.midiEvList.Count(e => e.eventType == EventMarks.NoteOn);
                if (!ReferenceEquals(OveData.MidiEvList, reader.midiEvList)) return Fault(result, "loaded but not published");
                if (Scene.Find(ParentLineName) == null) return Fault(result, "loaded but not drawn");
                if (outside != null) return Fault(result, outside);
                return result;
            }
            result.reason = reader.error;
            if (string.IsNullOrWhiteSpace(reader.error)) return Fault(result, "refused without a reason");
            if (reader.error.Contains("Exception")) return Fault(result, "refused with a runtime failure as its reason: " + reader.error);
            if (!ReferenceEquals(OveData.MidiEvList, publishedBefore)) return Fault(result, "refused, and the previous score is no longer published: " + reader.error);
            SceneObject drawnAfter = Scene.Find(ParentLineName);
            if (drawnBefore != null && (!ReferenceEquals(drawnAfter, drawnBefore) || !SceneObject.IsAlive(drawnBefore)))
                return Fault(result, "refused, and the previous score is no longer drawn: " + reader.error);
            result.outcome = Outcome.Refused;
            return result;
        }

        /// <summary>
        /// The first line piece of the drawn score that lies outside its measures and notes (by more than
        /// <see cref="ReachBeyond"/>), or null. One line: from x 0 to the last measure's end; pages: each page
        /// from its left edge to its right edge; either widened to every note.
        /// </summary>
        static string DrawnOutside(OveReaderCore reader)
        {
            float left = 0, right = 0;
            void Take(float x)
            {
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
            void TakeMeasures(IEnumerable<Meas> measures, float offset)
            {
                foreach (Meas m in measures)
                {
                    Take(m.measStartX + offset);
                    Take(m.measStartX + m.measLength + offset);
                    foreach (MeasBdatData d in m.measBdatData)
                        foreach (Note[] chord in d.noteData)
                            foreach (Note n in chord) Take(n.noteX + (reader.IsOneLine ? 0 : offset));
                }
            }
            if (reader.IsOneLine) TakeMeasures(reader.measData, reader.MyOffset);
            else
            {
                float w = 0;
                foreach (Page page in reader.pageData)
                {
                    Take(w);
                    Take(w + page.pageWidth);
                    foreach (Line line in page.line) TakeMeasures(line.meas, w);
                    w += page.pageWidth;
                }
            }
            SceneObject parent = Scene.Find(ParentLineName);
            if (parent == null) return null;
            var stack = new Stack<SceneObject>();
            stack.Push(parent);
            while (stack.Count > 0)
            {
                SceneObject o = stack.Pop();
                foreach (SceneObject c in o.children) stack.Push(c);
                if (o.renderer is not MeshRenderer mr) continue;
                Matrix4x4 world = o.localToWorldMatrix;
                foreach (Vector3 v in mr.mesh.vertices)
                {
                    float x = Vector3.Transform(v, world).X;
                    if (x < left - ReachBeyond || x > right + ReachBeyond)
                        return $"a line piece of \"{o.name}\" drawn at x {x:F0}, outside the score ({left:F0} .. {right:F0})";
                }
            }
            return null;
        }

        /// <summary>The end of the load's frame (the previous score's objects go) and the next frame, whose
        /// start step merges the new score's lines.</summary>
        static void NextFrame()
        {
            Scene.EndOfFrame();
            Quorin.Host.EngineTime.frameCount++;
            Scene.Update();
            Scene.EndOfFrame();
        }

        static LoadResult Fault(LoadResult r, string why)
        {
            r.outcome = Outcome.Fault;
            r.fault = why;
            return r;
        }
    }
}
