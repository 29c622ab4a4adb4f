using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;

namespace Quorin.Tests.PagesAndNumbered
{
    /// <summary>Reads a drawn score back from the scene (no window): glyphs, texts and lines with their places.</summary>
    public static class SceneProbe
    {
        public record G(string glyph, string obj, float x, float y, Vector3 scale, string parent);
        public record T(string text, float x, float y, int size);
        /// <summary>A line object: its name, the ends of its first segment, its width and the bounds of all its vertices.</summary>
        public record L(string name, Vector2 a, Vector2 b, float w, Vector2 min, Vector2 max);

        /// <summary>A scene with the score's fixed parents and a fresh camera; the notation mode is kept by the caller.</summary>
        public static void Fresh()
        {
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            Screen.SetSize(1920, 1080);
            ScoreCamera.EnsureScoreParents();
            ScenePublicVar.yidiaoStr = "";
        }

        public static void Clean()
        {
            Scene.ResetForTests();
            ScoreCamera.ResetForTests();
            ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
            ScenePublicVar.yidiaoStr = "";
        }

        public static List<G> Glyphs()
        {
            var res = new List<G>();
            foreach (var p in new[] { IConstantInterface.NoteData, IConstantInterface.Finger })
                foreach (var c in Scene.Find(p).children)
                    if (!c.destroyed && c.renderer is SpriteRenderer s)
                        res.Add(new G(s.glyph.name, c.name, c.position.X, c.position.Y, c.localScale, p));
            return res;
        }

        public static List<G> Named(string glyph) => Glyphs().Where(g => g.glyph == glyph).ToList();

        public static List<T> Texts() =>
            Scene.Find(IConstantInterface.NoteData).children.Where(c => !c.destroyed && c.renderer is TextMesh)
                .Select(c => new T(((TextMesh)c.renderer).text, c.position.X, c.position.Y, ((TextMesh)c.renderer).fontSize)).ToList();

        /// <summary>Every line under the parent line (through the merge heads), and the parent line itself first.</summary>
        public static List<L> Lines()
        {
            var res = new List<L>();
            var root = Scene.Find("Vector ParentLine");
            if (root == null) return res;
            res.Add(LineOf(root, root.name));
            void Walk(SceneObject o)
            {
                foreach (var c in o.children)
                {
                    if (c.renderer is MeshRenderer) res.Add(LineOf(c, c.name.StartsWith("line") ? "Vector Line" : c.name));
                    Walk(c);
                }
            }
            Walk(root);
            return res;
        }

        static L LineOf(SceneObject o, string name)
        {
            var m = ((MeshRenderer)o.renderer).mesh.vertices;
            var a = new Vector2((m[0].X + m[3].X) / 2, (m[0].Y + m[3].Y) / 2);
            var b = new Vector2((m[1].X + m[2].X) / 2, (m[1].Y + m[2].Y) / 2);
            float w = Vector2.Distance(new Vector2(m[0].X, m[0].Y), new Vector2(m[3].X, m[3].Y));
            var min = new Vector2(m.Min(v => v.X), m.Min(v => v.Y));
            var max = new Vector2(m.Max(v => v.X), m.Max(v => v.Y));
            return new L(name, a, b, w, min, max);
        }

        /// <summary>The scale a numbered digit or dot of the given drawing scale gets (its pictures are the staff's, drawn smaller).</summary>
        public static Vector3 DigitScale(float x, float y) => new Vector3(x, y, 0) * NumberedLook.DigitArt;
        public static Vector3 DotScale(float s) => new Vector3(s, s, 0) * NumberedLook.DotArt;

        public static bool Near(float a, float b) => Math.Abs(a - b) < 0.01f;
        public static bool At(G g, float x, float y) => Near(g.x, x) && Near(g.y, y);
        public static bool Is(L l, float x1, float y1, float x2, float y2) =>
            Near(l.a.X, x1) && Near(l.a.Y, y1) && Near(l.b.X, x2) && Near(l.b.Y, y2);
    }

    /// <summary>A fresh score scene per test in a notation mode; the mode, the scene and the camera are put back afterwards.</summary>
    public abstract class DrawingTest : IDisposable
    {
        readonly OveEnum.JwpNote savedMode = OveData.Jwp;

        protected DrawingTest(OveEnum.JwpNote mode)
        {
            SceneProbe.Fresh();
            OveData.Jwp = mode;
        }

        public void Dispose()
        {
            OveData.Jwp = savedMode;
            SceneProbe.Clean();
        }

        /// <summary>A page score of the fixture, edited, then drawn.</summary>
        protected static T DrawnPages<T>(int pages, int lines, int measures, Action<T> edit, int key) where T : StaffPages, new()
        {
            var s = PageFixture.Build<T>(pages, lines, measures, key);
            edit?.Invoke(s);
            s.DrawMusic();
            return s;
        }
    }
}
