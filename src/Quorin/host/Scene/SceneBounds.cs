using System.Numerics;

namespace Quorin.Host.Scene
{
    /// <summary>An axis-aligned box (min and max corners); empty when min lies beyond max.</summary>
    public readonly struct SceneBounds
    {
        public readonly Vector3 min, max;

        public SceneBounds(Vector3 min, Vector3 max) { this.min = min; this.max = max; }

        public static readonly SceneBounds Empty = new SceneBounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        /// <summary>Unknown extent: never lies outside any view.</summary>
        public static readonly SceneBounds Everything = new SceneBounds(new Vector3(float.MinValue), new Vector3(float.MaxValue));

        public bool IsEmpty => min.X > max.X;
        public bool IsEverything => min.X == float.MinValue;

        public SceneBounds Union(SceneBounds o)
        {
            if (o.IsEmpty) return this;
            if (IsEmpty) return o;
            return new SceneBounds(Vector3.Min(min, o.min), Vector3.Max(max, o.max));
        }

        /// <summary>The box around this box's corners carried by the matrix (row vectors: v * m).</summary>
        public SceneBounds Transform(in Matrix4x4 m)
        {
            if (IsEmpty || IsEverything) return this;
            var c = (min + max) * 0.5f;
            var e = (max - min) * 0.5f;
            var wc = Vector3.Transform(c, m);
            var we = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new SceneBounds(wc - we, wc + we);
        }

        /// <summary>True when the box misses the rectangle (min x, min y, max x, max y) in x or y.</summary>
        public bool OutsideXY(Vector4 view) =>
            IsEmpty || (!IsEverything && (max.X < view.X || min.X > view.Z || max.Y < view.Y || min.Y > view.W));

        public override string ToString() => IsEmpty ? "empty" : $"{min}..{max}";
    }

    /// <summary>
    /// What a subtree draws, kept up to date for the drawing's culling: each object holds the box of its own
    /// renderer and its active children in its own space, recomputed only after something inside changed
    /// (a move, a shown or hidden object, a renderer's extent, a child added, removed or reordered). An object
    /// with many children also keeps boxes of runs of consecutive children, so that the drawing can pass over
    /// the runs that lie outside the view without visiting their children.
    /// </summary>
    public partial class SceneObject
    {
        /// <summary>Children in one run of an object with many children.</summary>
        public const int RunLength = 64;
        /// <summary>From this many children on an object keeps the boxes of its runs.</summary>
        public const int RunsFrom = 2 * RunLength;

        SceneBounds subtreeBox;
        bool boxStale = true;
        SceneBounds[] runBoxes;
        bool[] runStale;
        bool runsStale = true;
        /// <summary>Index among the parent's children when the parent's runs were last built.</summary>
        int runIndex = -1;

        /// <summary>
        /// Counts every change of what the scene draws (moves, visibility, layers, children, and every setter of
        /// a renderer): a frame with the same count and the same cameras shows what the last one showed, so
        /// the drawing need not walk the scene to tell. Main thread.
        /// </summary>
        public static long ChangeCount { get; private set; }

        /// <summary>Something the scene draws changed.</summary>
        internal static void CountChange() => ChangeCount++;

        /// <summary>This object moved, turned, scaled, or was shown or hidden: its parent's box is stale.</summary>
        void Moved()
        {
            ChangeCount++;
            parent?.ChildStale(this);
        }

        /// <summary>What this object's own renderer covers changed.</summary>
        internal void DrawnChanged()
        {
            ChangeCount++;
            if (boxStale) return;
            boxStale = true;
            parent?.ChildStale(this);
        }

        /// <summary>A child came, went or changed place.</summary>
        void ChildrenChanged()
        {
            ChangeCount++;
            runsStale = true;
            if (boxStale) return;
            boxStale = true;
            parent?.ChildStale(this);
        }

        void ChildStale(SceneObject child)
        {
            if (!runsStale && runStale != null)
            {
                int i = child.runIndex;
                if (i >= 0 && i < children.Count && children[i] == child) runStale[i / RunLength] = true;
                else runsStale = true;
            }
            if (boxStale) return;
            boxStale = true;
            parent?.ChildStale(this);
        }

        /// <summary>The box of everything this subtree draws, in this object's own space (empty when it draws nothing).</summary>
        public SceneBounds SubtreeBounds()
        {
            if (!boxStale) return subtreeBox;
            var box = rendererValue?.LocalBounds() ?? SceneBounds.Empty;
            if (HasRuns)
                for (int r = 0; r < runBoxes.Length; r++) box = box.Union(RunBounds(r));
            else
                foreach (var c in children) box = box.Union(c.BoundsInParent());
            subtreeBox = box;
            boxStale = false;
            return box;
        }

        /// <summary>The subtree's box in the parent's space; empty when the object is hidden or destroyed.</summary>
        SceneBounds BoundsInParent() =>
            !activeValue || destroyed ? SceneBounds.Empty : SubtreeBounds().Transform(localMatrix);

        /// <summary>True when the object keeps boxes of runs of its children (it has many); builds them when stale.</summary>
        public bool HasRuns
        {
            get
            {
                if (children.Count < RunsFrom) { runBoxes = null; runStale = null; return false; }
                if (runsStale || runBoxes == null)
                {
                    int n = (children.Count + RunLength - 1) / RunLength;
                    if (runBoxes == null || runBoxes.Length != n) { runBoxes = new SceneBounds[n]; runStale = new bool[n]; }
                    Array.Fill(runStale, true);
                    for (int i = 0; i < children.Count; i++) children[i].runIndex = i;
                    runsStale = false;
                }
                return true;
            }
        }

        /// <summary>Number of runs (0 when the object has too few children to keep them).</summary>
        public int RunCount => HasRuns ? runBoxes.Length : 0;

        /// <summary>The box of run r of the children (children r·64 to r·64 + 63), in this object's space.</summary>
        public SceneBounds RunBounds(int r)
        {
            if (!HasRuns) throw new InvalidOperationException(name + " has too few children for runs");
            if (!runStale[r]) return runBoxes[r];
            var box = SceneBounds.Empty;
            int end = Math.Min(children.Count, (r + 1) * RunLength);
            for (int i = r * RunLength; i < end; i++) box = box.Union(children[i].BoundsInParent());
            runBoxes[r] = box;
            runStale[r] = false;
            return box;
        }
    }
}
