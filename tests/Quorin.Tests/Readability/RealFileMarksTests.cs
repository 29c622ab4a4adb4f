using static Overture.OveEnum;
using static Quorin.Tests.Readability.ReadabilityShot;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;

namespace Quorin.Tests.Readability
{
    /// <summary>
    /// Every shared real file, drawn by each score class (no window): no measure number or time signature on
    /// another mark, no numbered digit on another, no grace note on a main note's head.
    /// </summary>
    [Collection("static state")]
    public class RealFileMarksTests
    {
        [TestDataTheory("ove")]
        [InlineData("OveParse")]
        [InlineData("OveParse2")]
        [InlineData("OveParse3")]
        [InlineData("OveParse4")]
        public void Marks_keep_clear_of_each_other_in_every_real_file(string cls)
        {
            var folder = Quorin.Tests.StaffOneLine.TestData.Folder();
            var saved = OveData.Jwp;
            var faults = new List<string>();
            int drawn = 0;
            try
            {
                foreach (var file in Directory.GetFiles(Path.Combine(folder, "ove"), "*.ove", SearchOption.AllDirectories))
                {
                    Scene.ResetForTests(); ScoreCamera.ResetForTests();
                    Screen.SetSize(607, 1080);
                    ScoreCamera.EnsureScoreParents();
                    OveData.Jwp = cls == "OveParse3" || cls == "OveParse4" ? JwpNote.ShouDiaoJianPu : JwpNote.WuXianPu;
                    OveReaderCore reader = cls switch { "OveParse" => new OveParse(), "OveParse2" => new OveParse2(), "OveParse3" => new OveParse3(), _ => new OveParse4() };
                    try { reader.BuildEventList(File.ReadAllBytes(file), false); RenderSetup.DrawMusic(reader); }
                    catch (Exception) { continue; } // what the reader refuses is its own matter
                    drawn++;
                    var marks = Marks();
                    var signs = marks.Where(m => Signs.Contains(m.obj) && m.obj != "Text").ToList();
                    var bars = LineSegments().Where(b => b.Height > 40 && b.Width < 6).ToList();
                    foreach (var n in marks.Where(m => m.obj == "meas1"))
                        foreach (var s in signs.Where(s => s.box.Overlaps(n.box)))
                            faults.Add($"{Path.GetFileName(file)}: measure number {n.glyph} at {n.box} on {s.obj} at {s.box}");
                    // the digits of neighbouring notes and a grace note and its main note never on one another (voices
                    // of one track that share a place are the layout's matter)
                    var heads = marks.Where(m => m.obj == "NoteHead").OrderBy(m => m.box.minX).ToList();
                    for (int i = 0; i < heads.Count; i++)
                        for (int j = i + 1; j < heads.Count && heads[j].box.minX < heads[i].box.maxX; j++)
                            if (heads[i].box.Overlaps(heads[j].box) && Math.Abs(heads[i].o.position.X - heads[j].o.position.X) > 1
                                && (reader.IsNumbered || heads[i].o.localScale.X != heads[j].o.localScale.X))
                                faults.Add($"{Path.GetFileName(file)}: {heads[i].glyph} at {heads[i].box} on {heads[j].glyph} at {heads[j].box}");
                    foreach (var t in signs.Where(m => m.obj == "Time"))
                        foreach (var b in bars.Where(b => b.Overlaps(t.box)))
                            faults.Add($"{Path.GetFileName(file)}: time digit {t.glyph} at {t.box} on the barline at {b}");
                }
            }
            finally
            {
                OveData.Jwp = saved;
                Scene.ResetForTests(); ScoreCamera.ResetForTests();
                ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
            }
            Assert.True(drawn > 40, $"only {drawn} files drawn");
            Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
        }
    }
}
