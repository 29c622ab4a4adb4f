using System.Numerics;
using Overture;
using Quorin.Host.Scene;

namespace Quorin.Render
{
    /// <summary>
    /// Keeps grace notes off the notes they lead to: the objects drawn for each chord of a measure's track are
    /// collected while it is drawn; a grace chord whose marks (head or digit, accidentals, dots, stem, flag)
    /// would reach the next main chord is moved left until it stands just before that chord's leftmost mark,
    /// and grace notes before one main note line up leftwards from it. A grace chord already clear of its main
    /// note stays where the layout put it. The shifts are kept by the chord for the beams drawn after.
    /// </summary>
    public sealed class GraceNotes
    {
        /// <summary>Room between a grace chord and the chord it leads to, and between two grace chords.</summary>
        public const float Gap = 2;

        /// <summary>How far from a grace chord's x a beam end still belongs to it.</summary>
        const float SameX = 0.5f;

        static List<SceneObject> sink, gathered;
        readonly Dictionary<Note[], float> shifts = new Dictionary<Note[], float>();

        /// <summary>Called by the drawing primitives of the notes: the object goes to the chord being drawn (and to a gathering).</summary>
        public static SceneObject Collect(SceneObject o)
        {
            if (o != null)
            {
                sink?.Add(o);
                gathered?.Add(o);
            }
            return o;
        }

        /// <summary>Runs the drawing and answers every object it drew through <see cref="Collect"/>.</summary>
        public static List<SceneObject> Gather(Action draw)
        {
            var saved = gathered;
            var list = gathered = new List<SceneObject>();
            try { draw(); }
            finally { gathered = saved; saved?.AddRange(list); }
            return list;
        }

        /// <summary>
        /// Draws every chord with <paramref name="drawChord"/>, then moves grace chords clear of their main
        /// chords; answers the objects drawn for each chord.
        /// </summary>
        public List<SceneObject>[] Draw(List<Note[]> chords, Action<Note[]> drawChord)
        {
            shifts.Clear();
            var drawn = new List<SceneObject>[chords.Count];
            var saved = sink;
            try
            {
                for (int i = 0; i < chords.Count; i++)
                {
                    sink = drawn[i] = new List<SceneObject>();
                    drawChord(chords[i]);
                }
            }
            finally { sink = saved; }
            Place(chords, drawn);
            return drawn;
        }

        static bool IsGrace(Note[] c) => c.Length > 0 && c[0].noteIsGrace;

        void Place(List<Note[]> chords, List<SceneObject>[] drawn)
        {
            // each grace chord leads to the nearest main chord at or right of it
            var byMain = new Dictionary<int, List<int>>();
            for (int i = 0; i < chords.Count; i++)
            {
                if (!IsGrace(chords[i])) continue;
                float x = chords[i][0].noteX;
                int main = -1;
                for (int j = 0; j < chords.Count; j++)
                    if (!IsGrace(chords[j]) && chords[j].Length > 0 && chords[j][0].noteX >= x - 0.01f
                        && (main < 0 || chords[j][0].noteX < chords[main][0].noteX))
                        main = j;
                if (main < 0) continue;
                if (!byMain.TryGetValue(main, out var l)) byMain[main] = l = new List<int>();
                l.Add(i);
            }
            foreach (var (main, graces) in byMain)
            {
                if (Bounds(drawn[main]) is not MarkBox mainBox) continue;
                float limit = mainBox.minX - Gap;
                foreach (int g in graces.OrderByDescending(i => chords[i][0].noteX))
                {
                    if (Bounds(drawn[g]) is not MarkBox box) continue;
                    float dx = MathF.Min(0, limit - box.maxX);
                    if (dx < 0)
                    {
                        foreach (var o in drawn[g]) o.position += new Vector3(dx, 0, 0);
                        shifts[chords[g]] = dx;
                    }
                    limit = MathF.Min(limit, box.minX + dx - Gap);
                }
            }
        }

        /// <summary>The union of the objects' boxes (those of the given object name only, when one is given).</summary>
        public static MarkBox? Bounds(List<SceneObject> objects, string name = null)
        {
            MarkBox? u = null;
            foreach (var o in objects)
                if ((name == null || o.name == name) && MarkPlacement.BoxOf(o) is MarkBox b) u = u is MarkBox a ? a.Union(b) : b;
            return u;
        }

        /// <summary>
        /// How far the moved grace chord standing at x was moved, one of the voice when a voice is given and
        /// one stands there (0 where none was moved): beams and underlines follow their chords.
        /// </summary>
        public float ShiftAt(float x, int voice = -1)
        {
            Note[] best = null;
            foreach (var c in shifts.Keys)
            {
                if (MathF.Abs(c[0].noteX - x) > SameX) continue;
                if (best == null || (c[0].noteVoice == voice && best[0].noteVoice != voice)) best = c;
            }
            return best == null ? 0 : shifts[best];
        }
    }
}
