using System.Numerics;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    /// <summary>
    /// What a scene object draws. Renderers are plain data; the raylib renderer draws them. Everything a
    /// renderer shows is a property whose setter bumps <see cref="revision"/> (and the scene's change count),
    /// so the drawing tells a changed renderer by its revision alone; a renderer keeps no public fields.
    /// </summary>
    public abstract class Renderer
    {
        Color colorValue = Color.White;
        int sortingOrderValue;

        public Color color
        {
            get => colorValue;
            set
            {
                if (RaylibSceneRenderer.SameColor(colorValue, value)) return;
                colorValue = value;
                Changed();
            }
        }
        /// <summary>Order among objects of one camera: lower first; equal orders keep the kind order mesh, sprite, text.</summary>
        public int sortingOrder
        {
            get => sortingOrderValue;
            set { if (sortingOrderValue != value) { sortingOrderValue = value; Changed(); } }
        }
        /// <summary>Grows with every change of what the renderer shows.</summary>
        public int revision { get; private set; }
        /// <summary>The object that shows this renderer (told when the renderer's extent changes).</summary>
        internal SceneObject owner;
        public virtual Renderer Clone() => (Renderer)MemberwiseClone();

        /// <summary>What the renderer covers, in its object's space; <see cref="SceneBounds.Everything"/> when unknown.</summary>
        public virtual SceneBounds LocalBounds() => SceneBounds.Everything;

        /// <summary>What the renderer shows changed, not its extent.</summary>
        protected void Changed()
        {
            revision++;
            SceneObject.CountChange();
        }

        /// <summary>The extent changed: the owner's boxes are recomputed.</summary>
        protected void ExtentChanged()
        {
            Changed();
            owner?.DrawnChanged();
        }
    }

    /// <summary>A glyph sprite: a rectangle of the glyph atlas, drawn with its pivot at the object's position.</summary>
    public sealed class SpriteRenderer : Renderer
    {
        Glyph glyphValue;
        public Glyph glyph
        {
            get => glyphValue;
            set { if (glyphValue != value) { glyphValue = value; ExtentChanged(); } }
        }

        public override SceneBounds LocalBounds()
        {
            var g = glyphValue;
            if (g == null) return SceneBounds.Empty;
            return new SceneBounds(new Vector3(-g.pivot.X, -g.pivot.Y, 0), new Vector3(g.size.X - g.pivot.X, g.size.Y - g.pivot.Y, 0));
        }
    }

    public enum TextAnchor { UpperLeft, MiddleCenter, LowerLeft, MiddleLeft }

    /// <summary>A text label; its height in world units is <see cref="fontSize"/> × <see cref="characterSize"/>.</summary>
    public sealed class TextMesh : Renderer
    {
        string textValue = "";
        int fontSizeValue = 100;
        float characterSizeValue = 0.08f;
        TextAnchor anchorValue = TextAnchor.MiddleCenter;

        public string text
        {
            get => textValue;
            set { if (textValue != value) { textValue = value; ExtentChanged(); } }
        }
        public int fontSize
        {
            get => fontSizeValue;
            set { if (fontSizeValue != value) { fontSizeValue = value; ExtentChanged(); } }
        }
        public float characterSize
        {
            get => characterSizeValue;
            set { if (characterSizeValue != value) { characterSizeValue = value; ExtentChanged(); } }
        }
        public TextAnchor anchor
        {
            get => anchorValue;
            set { if (anchorValue != value) { anchorValue = value; ExtentChanged(); } }
        }
        public float WorldHeight => fontSize * characterSize;

        /// <summary>
        /// A generous box: two line heights per character to either side and two line heights up and down,
        /// whatever the anchor (the font's real widths are known only while drawing).
        /// </summary>
        public override SceneBounds LocalBounds()
        {
            if (string.IsNullOrEmpty(textValue)) return SceneBounds.Empty;
            float h = MathF.Abs(WorldHeight), w = 2 * h * textValue.Length;
            return new SceneBounds(new Vector3(-w, -2 * h, 0), new Vector3(w, 2 * h, 0));
        }
    }

    /// <summary>A filled axis-aligned box of the given size centred on the object (a rectangle when size.Z is 0).</summary>
    public sealed class BoxRenderer : Renderer
    {
        Vector3 sizeValue = Vector3.One;
        public Vector3 size
        {
            get => sizeValue;
            set { if (sizeValue != value) { sizeValue = value; ExtentChanged(); } }
        }

        public override SceneBounds LocalBounds()
        {
            var h = Vector3.Abs(sizeValue) * 0.5f;
            return new SceneBounds(-h, h);
        }
    }

    /// <summary>A mesh of coloured triangles in the object's local space.</summary>
    public sealed class MeshRenderer : Renderer
    {
        Mesh meshValue;
        int boundsRevision = -1;
        SceneBounds bounds;

        public MeshRenderer() { mesh = new Mesh(); }

        public Mesh mesh
        {
            get => meshValue;
            set
            {
                if (meshValue == value) return;
                meshValue = value;
                if (value != null) value.renderer = this;
                ExtentChanged();
            }
        }

        /// <summary>The mesh shown changed: a new revision of this renderer.</summary>
        internal void MeshChanged() => ExtentChanged();

        public override Renderer Clone()
        {
            var r = (MeshRenderer)MemberwiseClone();
            r.meshValue = null;
            r.mesh = mesh.Copy();
            return r;
        }

        public override SceneBounds LocalBounds()
        {
            if (meshValue == null || meshValue.vertices.Count == 0) return SceneBounds.Empty;
            if (boundsRevision != meshValue.revision)
            {
                var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                foreach (var v in meshValue.vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                bounds = new SceneBounds(min, max);
                boundsRevision = meshValue.revision;
            }
            return bounds;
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
        public int revision { get; private set; }
        /// <summary>The renderer that shows the mesh, told of every change.</summary>
        internal MeshRenderer renderer;
        bool linesValue;
        /// <summary>
        /// Every quad is a line segment with its corners in the order a + n, b + n, b − n, a − n (a and b the
        /// segment's ends, n half its width across it): drawn never thinner than one pixel.
        /// </summary>
        public bool lines
        {
            get => linesValue;
            set { if (linesValue != value) { linesValue = value; Changed(); } }
        }

        public int TriangleCount => triangles.Count / 3;

        void Changed() { revision++; renderer?.MeshChanged(); }

        public void Clear() { vertices.Clear(); colors.Clear(); triangles.Clear(); Changed(); }

        /// <summary>Makes room for this many more quads.</summary>
        public void Reserve(int quads)
        {
            vertices.EnsureCapacity(vertices.Count + 4 * quads);
            colors.EnsureCapacity(colors.Count + 4 * quads);
            triangles.EnsureCapacity(triangles.Count + 6 * quads);
        }

        /// <summary>Adds a quad of four corners (in order around it) in one colour.</summary>
        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
        {
            int i = vertices.Count; Changed();
            vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
            colors.Add(col); colors.Add(col); colors.Add(col); colors.Add(col);
            triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
            triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
        }

        /// <summary>Appends another mesh, its vertices transformed by the matrix.</summary>
        public void Append(Mesh other, Matrix4x4 m)
        {
            int b = vertices.Count; Changed();
            vertices.EnsureCapacity(b + other.vertices.Count);
            colors.EnsureCapacity(colors.Count + other.colors.Count);
            triangles.EnsureCapacity(triangles.Count + other.triangles.Count);
            foreach (var v in other.vertices) vertices.Add(Vector3.Transform(v, m));
            colors.AddRange(other.colors);
            foreach (var t in other.triangles) triangles.Add(t + b);
        }

        public Mesh Copy()
        {
            var m = new Mesh();
            m.vertices.AddRange(vertices); m.colors.AddRange(colors); m.triangles.AddRange(triangles);
            m.linesValue = linesValue;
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
