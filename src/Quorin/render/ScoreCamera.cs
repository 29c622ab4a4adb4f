using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Render
{
    /// <summary>
    /// The score camera and the drawing primitives of the drawn score: glyphs, text labels and lines, placed
    /// under the fixed parents "NoteData", "Finger" and "Vector ParentLine". Main thread only.
    /// </summary>
    public static partial class ScoreCamera
    {
        /// <summary>The orthographic score camera; none until the first glyph or line is drawn.</summary>
        public static Camera cam;
        /// <summary>Depth at which lines, glyphs and texts are drawn.</summary>
        public static float zDist;
        public static SceneObject parentObj;
        public static SceneObject parentFingerObj;
        public static SceneObject parentLine;
        static SceneObject parentWaterfall;
        public static Vector3 originPos;
        public static float qqq;

        /// <summary>Backdrop of the score when the app has no main camera to copy it from.</summary>
        public static readonly Color Cream = new Color(255, 255, 200, 255);
        public static readonly Color Black = new Color(0, 0, 0, 255);

        /// <summary>
        /// The object the cache holds while it is alive, else the first of the scene with the name (then kept in
        /// the cache): the fixed parents are looked up once, not by a walk past the thousands of glyphs of a score.
        /// </summary>
        static SceneObject Cached(ref SceneObject cache, string name)
        {
            if (!SceneObject.IsAlive(cache)) cache = Scene.Find(name);
            return cache;
        }

        /// <summary>"NoteData", the parent of the score's glyphs and texts (null when the scene has none).</summary>
        public static SceneObject NoteDataParent => Cached(ref parentObj, IConstantInterface.NoteData);
        /// <summary>"Finger", the parent of the finger glyphs (null when the scene has none).</summary>
        public static SceneObject FingerParent => Cached(ref parentFingerObj, IConstantInterface.Finger);
        /// <summary>"waterfall", the parent of the waterfall bars (null when the scene has none).</summary>
        public static SceneObject WaterfallParent => Cached(ref parentWaterfall, IConstantInterface.waterfall);
        /// <summary>"Vector ParentLine", the parent of the score's lines (null before one is drawn).</summary>
        public static SceneObject LineParent => Cached(ref parentLine, IConstantInterface.VECTORNAME + IConstantInterface.PARENTLINENAME);

        /// <summary>One black glyph at (x, y, zDist) with the scale, under "NoteData" or "Finger"; answers it (null when not drawn).</summary>
        public static SceneObject MakeString(string content, float xPosition, float yPosition, Vector3 scales, string szSpriteName, string ParentNode)
        {
            if (!EnsureCamera()) return null;
            string path = IConstantInterface.SPRITEDIR + content;
            var template = Resources.Load(path);
            if (template == null)
            {
                HostLog.Error("Load " + path + " error!");
                return null;
            }
            var obj = Scene.Instantiate(template);
            if (!string.IsNullOrEmpty(szSpriteName)) obj.name = szSpriteName;
            obj.localPosition = new Vector3(xPosition, yPosition, zDist);
            obj.localScale = scales;
            obj.renderer.color = Black;
            SceneObject parent;
            if (ParentNode == IConstantInterface.Finger)
            {
                parent = Cached(ref parentFingerObj, ParentNode);
            }
            else
            {
                parent = Cached(ref parentObj, ParentNode);
            }
            if (parent == null)
            {
                Scene.DestroyImmediate(obj);
                throw new InvalidOperationException("scene object " + ParentNode + " missing");
            }
            obj.SetParent(parent, true);
            return DrawnMarks.Recording ? DrawnMarks.Tag(obj, DrawnMarks.KindOf(obj.name)) : obj;
        }

        /// <summary>One black text label centred on the point, under "NoteData"; answers it.</summary>
        public static SceneObject DrawText(string str, Vector2 pos, int fontSize)
        {
            var template = Resources.Load(ScoreResources.FontTemplate) ?? throw new InvalidOperationException("resource font missing");
            var obj = Scene.Instantiate(template);
            obj.localPosition = new Vector3(pos.X, pos.Y, zDist);
            obj.name = "Text";
            var tm = (TextMesh)obj.renderer;
            tm.color = Black;
            tm.anchor = TextAnchor.MiddleCenter;
            tm.fontSize = fontSize;
            tm.text = str;
            if (NoteDataParent == null)
            {
                Scene.DestroyImmediate(obj);
                throw new InvalidOperationException("scene object NoteData missing");
            }
            obj.SetParent(parentObj, true);
            return DrawnMarks.Tag(obj, "text");
        }

        /// <summary>A discrete two-point line of width 3 in the colour, drawn at once and not under the parent line.</summary>
        public static VectorLine DrawLine(Vector2 starPos, Vector2 endPos, string lineName, Color color)
        {
            var line = new VectorLine(lineName, new List<Vector2> { starPos, endPos }, color, 3f, LineType.Discrete);
            Draw(line, false);
            if (line.rectTransform.renderer != null) line.rectTransform.renderer.sortingOrder = 3; // coloured marks (the play line) lie over the score
            return line;
        }

        /// <summary>
        /// Draws a line; with the parent option its scene object becomes a child of "Vector ParentLine"
        /// (unless it is that line itself), keeping its world placement.
        /// </summary>
        public static void Draw(VectorLine line, bool bAddParent)
        {
            if (!EnsureCamera())
            {
                HostLog.Error("no score camera: line " + line.name + " not drawn");
                return;
            }
            if (line.rectTransform.name == IConstantInterface.VECTORNAME + IConstantInterface.PARENTLINENAME)
            {
                if (!SceneObject.IsAlive(parentLine)) parentLine = line.rectTransform; // a new score's parent line
            }
            else if (bAddParent && LineParent != null)
                line.rectTransform.SetParent(parentLine, true);
            line.Draw(zDist);
        }

        /// <summary>
        /// Makes the fixed parents "NoteData", "Finger" and "waterfall" when the scene has none (tools and
        /// tests; the player's scene provides its own).
        /// </summary>
        public static void EnsureScoreParents()
        {
            foreach (var n in new[] { IConstantInterface.NoteData, IConstantInterface.Finger, IConstantInterface.waterfall })
                if (Scene.Find(n) == null) new SceneObject(n) { layer = Layers.Score };
            ScenePublicVar.NoteData ??= Scene.Find(IConstantInterface.NoteData);
            ScenePublicVar.Finger ??= Scene.Find(IConstantInterface.Finger);
            ScenePublicVar.waterfall ??= Scene.Find(IConstantInterface.waterfall);
        }

        /// <summary>Forgets the camera, the cached parents and the renderer's installation (tests start from an empty scene).</summary>
        public static void ResetForTests()
        {
            RenderSetup.ResetForTests();
            cam = null; zDist = 0; parentObj = parentFingerObj = parentLine = parentWaterfall = null;
            originPos = Vector3.Zero; qqq = 0;
            resizeHooked = false;
            pageTop = pageBottom = 0;
            Screen.Resized -= OnResized;
        }
    }
}
