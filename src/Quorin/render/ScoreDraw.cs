using System.Numerics;
using Quorin.Core;
using Quorin.Host.Scene;

namespace Quorin.Render
{
    /// <summary>
    /// The helpers every score class draws with: black score lines under the parent line, Bezier arcs, the
    /// tear-down of the previous score, the parent line of a new one, and the grouping of the score's lines
    /// under merge heads.
    /// </summary>
    public static class ScoreDraw
    {
        /// <summary>Children of the parent line per merge head.</summary>
        public const int MergeGroup = 2000;

        /// <summary>One black discrete two-point line of the width, drawn at once with the parent option; answers its scene object.</summary>
        public static SceneObject DrawLine(Vector2 starPos, Vector2 endPos, float width, string lineName, bool bAddParent)
        {
            var line = new VectorLine(lineName, new List<Vector2> { starPos, endPos }, ScoreCamera.Black, width, LineType.Discrete);
            ScoreCamera.Draw(line, bAddParent);
            return DrawnMarks.Tag(line.rectTransform, "line");
        }

        /// <summary>One black line object of separate segments, each from an even point to the odd point after
        /// it, under the parent line.</summary>
        public static SceneObject DrawSegments(List<Vector2> points, float width, string lineName)
        {
            var line = new VectorLine(lineName, points, ScoreCamera.Black, width, LineType.Discrete);
            ScoreCamera.Draw(line, true);
            return line.rectTransform;
        }

        /// <summary>One black continuous line "Curve": the cubic Bezier from p0 to p2 with controls p1 (next to p0) and p3 (next to p2); answers its scene object.</summary>
        public static SceneObject DrawArc(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float width, int points)
        {
            var line = new VectorLine("Curve", new List<Vector2>(points), ScoreCamera.Black, width, LineType.Continuous);
            line.MakeCurve(p0, p1, p2, p3, points - 1);
            ScoreCamera.Draw(line, true);
            return DrawnMarks.Tag(line.rectTransform, "tie");
        }

        /// <summary>
        /// Removes the previous score: glyphs and texts, finger glyphs and waterfall bars at the end of the
        /// frame; the parent line and its lines at once, so the next score's parent line can be found by name.
        /// The play line is under none of these and stays.
        /// </summary>
        public static void ClearAllGameObject()
        {
            DestroyChildrenAtEndOfFrame(ScoreCamera.NoteDataParent, IConstantInterface.NoteData);
            var pl = ScoreCamera.LineParent;
            if (pl != null) Scene.DestroyImmediate(pl);
            DestroyChildrenAtEndOfFrame(ScoreCamera.WaterfallParent, IConstantInterface.waterfall);
            DestroyChildrenAtEndOfFrame(ScoreCamera.FingerParent, IConstantInterface.Finger);
        }

        static void DestroyChildrenAtEndOfFrame(SceneObject p, string parentName)
        {
            if (p == null) throw new InvalidOperationException("scene object " + parentName + " missing");
            for (int i = 0; i < p.childCount; i++) Scene.Destroy(p.GetChild(i));
        }

        /// <summary>The parent line "ParentLine": a black vertical discrete line, drawn with the parent option.</summary>
        public static void CreatGameObject(Vector2 top, Vector2 bottom, float width)
        {
            var line = new VectorLine(IConstantInterface.PARENTLINENAME, new List<Vector2> { top, bottom }, ScoreCamera.Black, width, LineType.Discrete);
            ScoreCamera.Draw(line, true);
        }

        /// <summary>
        /// Makes the first N div 2000 + 1 children of the parent line merge heads "line0", "line1", ...,
        /// moves the other children under them in order (2001 under the first, 2000 under each later one),
        /// and gives every head a merge component.
        /// </summary>
        public static void CombineObject()
        {
            var p = ScoreCamera.LineParent;
            if (p == null) return;
            int n = p.childCount / MergeGroup;
            var heads = new List<SceneObject>();
            for (int k = 0; k <= n && k < p.childCount; k++)
            {
                var head = p.GetChild(k);
                head.name = "line" + k;
                heads.Add(head);
            }
            int h = 0;
            p.MoveChildren(heads.Count, m =>
            {
                var head = heads[h];
                if (m != 0 && m % MergeGroup == 0) h++;
                return head;
            });
            foreach (var head in heads) head.AddComponent<cb>();
        }
    }
}
