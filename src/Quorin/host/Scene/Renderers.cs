using System.Numerics;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    /// <summary>What a scene object draws. Renderers are plain data; the raylib renderer draws them.</summary>
    public abstract class Renderer
    {
        public Color color = Color.White;
        /// <summary>Order among objects of one camera: lower first; equal orders keep the kind order mesh, sprite, text.</summary>
        public int sortingOrder;
        public virtual Renderer Clone() => (Renderer)MemberwiseClone();
    }

    /// <summary>A glyph sprite: a rectangle of the glyph atlas, drawn with its pivot at the object's position.</summary>
    public sealed class SpriteRenderer : Renderer
    {
        public Glyph glyph;
    }

    public enum TextAnchor { UpperLeft, MiddleCenter, LowerLeft, MiddleLeft }

    /// <summary>A text label; its height in world units is <see cref="fontSize"/> × <see cref="characterSize"/>.</summary>
    public sealed class TextMesh : Renderer
    {
        public string text = "";
        public int fontSize = 100;
        public float characterSize = 0.08f;
        public TextAnchor anchor = TextAnchor.MiddleCenter;
        public float WorldHeight => fontSize * characterSize;
    }

    /// <summary>A filled axis-aligned box of the given size centred on the object (a rectangle when size.Z is 0).</summary>
    public sealed class BoxRenderer : Renderer
    {
        public Vector3 size = Vector3.One;
    }

    /// <summary>A mesh of coloured triangles in the object's local space.</summary>
    public sealed class MeshRenderer : Renderer
    {
        public Mesh mesh = new Mesh();
        public override Renderer Clone()
        {
            var r = (MeshRenderer)MemberwiseClone();
            r.mesh = mesh.Copy();
            return r;
        }
    }

    /// <summary>Triangles with one colour per vertex, plus the x extent of each quad for culling.</summary>
    public sealed class Mesh
    {
        public readonly List<Vector3> vertices = new List<Vector3>();
        public readonly List<Color> colors = new List<Color>();
        /// <summary>Vertex indices, three per triangle.</summary>
        public readonly List<int> triangles = new List<int>();
        /// <summary>Grows with every change, so caches built from the mesh know when to rebuild.</summary>
        public int revision;
        /// <summary>
        /// Every quad is a line segment with its corners in the order a + n, b + n, b − n, a − n (a and b the
        /// segment's ends, n half its width across it): drawn never thinner than one pixel.
        /// </summary>
        public bool lines;

        public int TriangleCount => triangles.Count / 3;

        public void Clear() { vertices.Clear(); colors.Clear(); triangles.Clear(); revision++; }

        /// <summary>Adds a quad of four corners (in order around it) in one colour.</summary>
        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
        {
            int i = vertices.Count; revision++;
            vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
            colors.Add(col); colors.Add(col); colors.Add(col); colors.Add(col);
            triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
            triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
        }

        /// <summary>Appends another mesh, its vertices transformed by the matrix.</summary>
        public void Append(Mesh other, Matrix4x4 m)
        {
            int b = vertices.Count; revision++;
            foreach (var v in other.vertices) vertices.Add(Vector3.Transform(v, m));
            colors.AddRange(other.colors);
            foreach (var t in other.triangles) triangles.Add(t + b);
        }

        public Mesh Copy()
        {
            var m = new Mesh();
            m.vertices.AddRange(vertices); m.colors.AddRange(colors); m.triangles.AddRange(triangles);
            m.lines = lines;
            return m;
        }

        /// <summary>Smallest and largest x and y of the vertices.</summary>
        public (Vector2 min, Vector2 max) Bounds()
        {
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var v in vertices)
            {
                min = Vector2.Min(min, new Vector2(v.X, v.Y));
                max = Vector2.Max(max, new Vector2(v.X, v.Y));
            }
            return (min, max);
        }
    }
}
