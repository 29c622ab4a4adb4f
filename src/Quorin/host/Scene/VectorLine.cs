using System.Numerics;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    public enum LineType { Continuous, Discrete }

    /// <summary>
    /// A named 2-D line of the line-drawing facility: points, colour, width in world units, continuous (one
    /// polyline) or discrete (each pair of points one segment). Its own scene object is named "Vector " +
    /// the line's name and carries the line's mesh once drawn.
    /// </summary>
    public sealed class VectorLine
    {
        public const string Prefix = "Vector ";
        public string name;
        public readonly List<Vector2> points;
        public Color color;
        public float lineWidth;
        public LineType lineType;
        public readonly SceneObject rectTransform;

        public VectorLine(string name, List<Vector2> points, Color color, float width, LineType type)
        {
            this.name = name;
            this.points = points ?? new List<Vector2>();
            this.color = color;
            lineWidth = width;
            lineType = type;
            rectTransform = new SceneObject(ObjectName(name)) { layer = Layers.Score };
        }

        static string lastName, lastObjectName;

        /// <summary>"Vector " + the name, made once for a run of lines of one name (a score draws thousands of "Line"s).</summary>
        static string ObjectName(string name)
        {
            if (name != lastName) { lastObjectName = Prefix + name; lastName = name; }
            return lastObjectName;
        }

        /// <summary>Fills the points with a cubic Bezier curve from anchor1 to anchor2 of segments + 1 points.</summary>
        public void MakeCurve(Vector2 anchor1, Vector2 control1, Vector2 anchor2, Vector2 control2, int segments)
        {
            points.Clear();
            for (int i = 0; i <= segments; i++)
            {
                float t = (float)i / segments, u = 1 - t;
                points.Add(u * u * u * anchor1 + 3 * u * u * t * control1 + 3 * u * t * t * control2 + t * t * t * anchor2);
            }
        }

        /// <summary>Builds the line's mesh at depth z (world units) into its scene object.</summary>
        public void Draw(float z)
        {
            var mr = rectTransform.renderer as MeshRenderer;
            if (mr == null) rectTransform.renderer = mr = new MeshRenderer();
            mr.mesh.Clear();
            int segments = lineType == LineType.Discrete ? points.Count / 2 : Math.Max(0, points.Count - 1);
            mr.mesh.Reserve(segments);
            mr.mesh.lines = true;
            var toLocal = rectTransform.worldToLocalMatrix;
            if (lineType == LineType.Discrete)
                for (int i = 0; i + 1 < points.Count; i += 2) AddSegment(mr.mesh, points[i], points[i + 1], z, toLocal);
            else
                for (int i = 0; i + 1 < points.Count; i++) AddSegment(mr.mesh, points[i], points[i + 1], z, toLocal);
        }

        void AddSegment(Mesh mesh, Vector2 a, Vector2 b, float z, Matrix4x4 toLocal)
        {
            var d = b - a;
            float len = d.Length();
            if (len < 1e-6f) return;
            var n = new Vector2(-d.Y, d.X) / len * (lineWidth * 0.5f);
            // Continuous lines overlap their segments by half a width so joins leave no notch.
            var e = lineType == LineType.Continuous ? d / len * (lineWidth * 0.25f) : Vector2.Zero;
            Vector3 P(Vector2 p) => Vector3.Transform(new Vector3(p, z), toLocal);
            mesh.AddQuad(P(a - e + n), P(b + e + n), P(b + e - n), P(a - e - n), color);
        }

        /// <summary>
        /// Widens a segment's quad (corners a + n, b + n, b − n, a − n) to <paramref name="minWidth"/> across
        /// when it is thinner: a line of one world unit would fall between the pixel rows of a small window.
        /// </summary>
        public static void AtLeast(float minWidth, ref Vector3 p0, ref Vector3 p1, ref Vector3 p2, ref Vector3 p3)
        {
            var across = p0 - p3;
            float w = across.Length();
            if (w >= minWidth || w < 1e-6f) return;
            var grow = across * ((minWidth / w - 1) * 0.5f);
            p0 += grow; p1 += grow; p2 -= grow; p3 -= grow;
        }
    }

    /// <summary>
    /// The merge component: when the scene first starts it, it merges the meshes of its object and of all
    /// the object's active descendants into one mesh on its object, deactivates the descendants, and removes
    /// itself. Its frame step does nothing.
    /// </summary>
    // The merge component's name is fixed as "cb" (see the README's glossary); the compiler's warning that
    // an all-lower-case type name may one day become a keyword is silenced for this one name.
#pragma warning disable CS8981
    public sealed class cb : Component
#pragma warning restore CS8981
    {
        public override void Start()
        {
            var head = gameObject;
            var found = new List<(Mesh mesh, Matrix4x4 world, SceneObject obj)>();
            Collect(head, found);
            var toHead = Matrix4x4.Identity;
            var headWorld = head.localToWorldMatrix;
            Matrix4x4.Invert(headWorld, out toHead);
            var merged = new Mesh { lines = found.Count > 0 && found.All(f => f.mesh.lines) };
            merged.Reserve(found.Sum(f => f.mesh.vertices.Count) / 4 + 1);
            foreach (var f in found)
            {
                f.obj.SetActive(false);
                merged.Append(f.mesh, f.world * toHead);
            }
            head.renderer = new MeshRenderer { mesh = merged, color = Color.White };
            head.SetActive(true);
            Remove();
        }

        static void Collect(SceneObject o, List<(Mesh, Matrix4x4, SceneObject)> found)
        {
            if (o.renderer is MeshRenderer mr) found.Add((mr.mesh, o.localToWorldMatrix, o));
            foreach (var c in o.children)
                if (c.activeSelf && !c.destroyed) Collect(c, found);
        }
    }
}
