using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Player;
using Quorin.Render;
using Raylib_cs;
using static Overture.OveEnum;

namespace Quorin.Tests.Readability
{
    /// <summary>
    /// A real score drawn in a window of a given size as after a load (camera sized, at the start; pages at
    /// the first page's top), its picture kept in TestResults/readability; the scene stays for reading boxes.
    /// </summary>
    public sealed class ReadabilityShot : IDisposable
    {
        readonly JwpNote savedMode = OveData.Jwp;
        public OveReaderCore reader;
        public Image image;
        public string png;

        /// <summary>TestResults/readability beside the render pictures.</summary>
        public static string Dir()
        {
            var d = Path.Combine(Path.GetDirectoryName(Quorin.Tests.StaffOneLine.ScoreShotTests.ArtifactDir()), "readability");
            Directory.CreateDirectory(d);
            return d;
        }

        /// <summary>The built-in score's score file.</summary>
        public static byte[] BuiltIn()
        {
            var package = ScorePackage.Read(BuiltInScoreFile.Read());
            ScoreZip.Extract(package.zip, out var ove);
            return ove;
        }

        /// <summary>A file of the shared test data (null when the data is not there).</summary>
        public static byte[] Real(string relative)
        {
            var f = Quorin.Tests.StaffOneLine.TestData.Ove(relative);
            return f != null && File.Exists(f) ? File.ReadAllBytes(f) : null;
        }

        /// <summary>Draws the score file with the score class in the mode.</summary>
        public static ReadabilityShot Take(byte[] ove, string cls, JwpNote mode, int width, int height, string name)
        {
            Assert.True(ove != null, "the score file is not in the shared test files");
            var shot = new ReadabilityShot { png = Path.Combine(Dir(), name + ".png") };
            Scene.ResetForTests(); ScoreCamera.ResetForTests();
            OveData.Jwp = mode;
            shot.reader = cls switch
            {
                "OveParse" => new OveParse(), "OveParse2" => new OveParse2(), "OveParse3" => new OveParse3(), _ => new OveParse4(),
            };
            Exception failed = null;
            SceneShot.Capture(width, height, shot.png, () =>
            {
                RenderSetup.SyncScreen();
                ScoreCamera.EnsureScoreParents();
                // the player resets the key label to "1=C" before every load; the score's own settings decide what is drawn
                ScenePublicVar.ResetScoreSettings();
                ScenePublicVar.yidiaoStr = "1=C";
                try
                {
                    shot.reader.BuildEventList(ove, false);
                    RenderSetup.DrawMusic(shot.reader);
                }
                catch (Exception e) { failed = e; return; }
                ScoreCamera.SetCameraSize(shot.reader.IsPages, 4 * (Screen.height / 2) - 1120, null);
                ScoreCamera.MoveCamera2(60, 0, 1, shot.reader.IsPages, null, 0, 0, false);
                StaffPages.ShowFirstPageTop(shot.reader);
            });
            Assert.True(failed == null, failed?.ToString());
            shot.image = Raylib.LoadImage(shot.png);
            return shot;
        }

        public void Dispose()
        {
            Raylib.UnloadImage(image);
            OveData.Jwp = savedMode;
            Scene.ResetForTests(); ScoreCamera.ResetForTests();
            ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
            ScenePublicVar.ResetScoreSettings();
        }

        public bool Dark(int x, int y)
        {
            var c = Raylib.GetImageColor(image, x, y);
            return c.R < 140 && c.G < 140 && c.B < 140;
        }

        /// <summary>Runs of rows that are dark over nine tenths of the columns x0..x1: the staff lines crossing them.</summary>
        public int LineRows(int x0, int x1, int y0 = 0, int y1 = -1)
        {
            if (y1 < 0) y1 = image.Height - 1;
            int runs = 0; bool inRun = false;
            for (int y = y0; y <= y1; y++)
            {
                int n = 0;
                for (int x = x0; x <= x1; x++) if (Dark(x, y)) n++;
                bool line = n > (x1 - x0 + 1) * 0.9;
                if (line && !inRun) runs++;
                inRun = line;
            }
            return runs;
        }

        /// <summary>The screen row of a world y under the score camera.</summary>
        public int Row(float y) => (int)MathF.Round(Screen.height - ScoreCamera.cam.WorldToScreenPoint(new Vector3(0, y, ScoreCamera.zDist)).Y);

        // ---- the scene's marks ----

        public record Mark(string glyph, string obj, MarkBox box, SceneObject o);

        /// <summary>The object names of the marks a measure number must keep off.</summary>
        public static readonly string[] Signs = { "Time", "KeySharp", "KeyFlat", "KeyReduction", "Segno", "Coda", "DS", "DC", "Fine", "RepeatJump1", "RepeatJump2", "Text" };

        /// <summary>Every glyph and text of the drawn score with its box.</summary>
        public static List<Mark> Marks()
        {
            var res = new List<Mark>();
            foreach (var p in new[] { IConstantInterface.NoteData, IConstantInterface.Finger })
                foreach (var c in Scene.Find(p).children)
                    if (!c.destroyed && MarkPlacement.BoxOf(c) is MarkBox b)
                        res.Add(new Mark(c.renderer is SpriteRenderer s ? s.glyph.name : ((TextMesh)c.renderer).text, c.name, b, c));
            return res;
        }

        /// <summary>The box of every segment of every score line (the parent line and the lines under it).</summary>
        public static List<MarkBox> LineSegments()
        {
            var res = new List<MarkBox>();
            void Walk(SceneObject o)
            {
                // a merge head holds its own line and those under it in one mesh
                bool head = o.name.StartsWith("line");
                if (o.renderer is MeshRenderer mr)
                {
                    var v = mr.mesh.vertices;
                    for (int i = 0; i + 3 < v.Count; i += 4)
                    {
                        var q = new[] { v[i], v[i + 1], v[i + 2], v[i + 3] };
                        res.Add(new MarkBox(q.Min(p => p.X) + o.position.X, q.Min(p => p.Y) + o.position.Y, q.Max(p => p.X) + o.position.X, q.Max(p => p.Y) + o.position.Y));
                    }
                }
                if (!head) foreach (var c in o.children) Walk(c);
            }
            var root = Scene.Find("Vector ParentLine");
            if (root != null) Walk(root);
            return res;
        }
    }
}
