using Overture;
using Quorin.Host.Scene;
using Quorin.Render;
using Quorin.Tests.Support;
using static Overture.OveEnum;

namespace Quorin.Tests.Readability
{
    /// <summary>
    /// Every shared real file, drawn by each score class for the portrait and the landscape window (no window
    /// needed): no mark is drawn on another (<see cref="MarkCollisions"/>), from the boxes of the drawn objects
    /// themselves. The collisions a file's own positions make are listed below with their reasons; the worst
    /// files' pictures go to TestResults/readability where a window can be opened.
    /// </summary>
    [Collection("window")]
    public class RealFileMarksTests
    {
        /// <summary>
        /// A collision that stays, by file (null for every file), class ("OveParse3 OveParse4" for both numbered
        /// classes) and rule, in one measure or (0) any, with its reason.
        /// </summary>
        public sealed record Known(string file, string cls, string rule, int measure, string reason);

        public static readonly Known[] KnownCases = { };

        public static OveReaderCore Reader(string cls) => cls switch
        {
            "OveParse" => new OveParse(), "OveParse2" => new OveParse2(), "OveParse3" => new OveParse3(), _ => new OveParse4(),
        };

        static bool Numbered(string cls) => cls == "OveParse3" || cls == "OveParse4";

        /// <summary>The drawn marks of a file, or null when the reader refuses it (that is the reader's matter).</summary>
        public static List<DrawnMark> Draw(string file, string cls, int width, int height)
        {
            var saved = OveData.Jwp;
            try
            {
                OveData.Jwp = Numbered(cls) ? JwpNote.ShouDiaoJianPu : JwpNote.WuXianPu;
                try { return DrawnMarks.DrawFile(Reader(cls), File.ReadAllBytes(file), width, height); }
                catch (OveFormatException) { return null; }
            }
            finally
            {
                OveData.Jwp = saved;
                Scene.ResetForTests(); ScoreCamera.ResetForTests();
                Quorin.Core.ScenePublicVar.NoteData = Quorin.Core.ScenePublicVar.Finger = Quorin.Core.ScenePublicVar.waterfall = null;
            }
        }

        static bool IsKnown(string file, string cls, MarkCollisions.Collision c) =>
            KnownCases.Any(k => (k.file == null || k.file == file) && k.cls.Split(' ').Contains(cls) && k.rule == c.rule && (k.measure == 0 || k.measure == c.a.tag.measure));

        [TestDataTheory("ove")]
        [InlineData("OveParse", 607, 1080)]
        [InlineData("OveParse", 1920, 1080)]
        [InlineData("OveParse2", 607, 1080)]
        [InlineData("OveParse2", 1920, 1080)]
        [InlineData("OveParse3", 607, 1080)]
        [InlineData("OveParse3", 1920, 1080)]
        [InlineData("OveParse4", 607, 1080)]
        [InlineData("OveParse4", 1920, 1080)]
        public void No_mark_is_drawn_on_another_in_any_real_file(string cls, int width, int height)
        {
            var folder = TestData.Sub("ove");
            Assert.NotNull(folder);
            var faults = new List<string>();
            var worst = new List<(float area, string file)>();
            int drawn = 0, known = 0;
            foreach (var path in Directory.GetFiles(folder, "*.ove", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            {
                var marks = Draw(path, cls, width, height);
                if (marks == null) continue;
                drawn++;
                string file = Path.GetRelativePath(folder, path);
                var found = MarkCollisions.Find(marks, Numbered(cls));
                foreach (var c in found)
                    if (IsKnown(file, cls, c)) known++;
                    else faults.Add($"{file}: {c}");
                if (found.Count > 0) worst.Add((found.Max(c => c.Area), path));
            }
            Assert.True(drawn > 40, $"only {drawn} files drawn");
            File.WriteAllLines(Path.Combine(ReadabilityShot.Dir(), $"collisions-{cls}-{width}x{height}.txt"), faults);
            KeepWorstPictures(worst, cls, width, height);
            Assert.True(faults.Count == 0, $"{faults.Count} collisions ({known} known):\n" + string.Join("\n", faults.Take(40)));
        }

        /// <summary>
        /// Grace notes in staff notation: each grace flag is drawn at its grace head's size (the main flag's
        /// to the main head's) and hangs from its stem's end on the stem's right, a grace beam joins grace
        /// stems, and the files have them.
        /// </summary>
        [TestDataTheory("ove")]
        [InlineData("OveParse", "bdat/note-grace.ove")]
        [InlineData("OveParse2", "bdat/note-grace.ove")]
        [InlineData("OveParse", "bdat/note-grace-with-beam.ove")]
        [InlineData("OveParse2", "bdat/note-grace-with-beam.ove")]
        public void Grace_flags_hang_from_their_stems_at_the_grace_size(string cls, string file)
        {
            var path = TestData.File(Path.Combine("ove", file));
            Assert.NotNull(path);
            var marks = Draw(path, cls, 1920, 1080);
            var grace = marks.Where(m => m.tag.grace).ToList();
            Assert.Contains(grace, m => m.tag.kind == "notehead");
            foreach (var head in grace.Where(m => m.tag.kind == "notehead"))
                Assert.Equal(StaffMarks.GraceScale, head.obj.localScale.X, 3);
            foreach (var flag in marks.Where(m => m.tag.kind == "flag"))
            {
                var stem = Assert.Single(marks, m => m.tag.kind == "stem" && m.tag.owner == flag.tag.owner);
                float scale = MathF.Abs(flag.obj.localScale.Y);
                Assert.Equal(flag.tag.grace ? 2 * StaffMarks.GraceScale : 2, scale, 3);
                if (!flag.tag.grace) continue;
                bool up = flag.obj.localScale.Y > 0;
                Assert.Equal(up ? stem.box.maxY : stem.box.minY, up ? flag.box.maxY : flag.box.minY, 1);
                Assert.InRange(flag.box.minX, stem.box.minX - MarkCollisions.Slack, stem.box.maxX);
            }
            // a grace beam runs from a grace stem to a grace stem, wherever the grace chords were moved
            var graceStems = grace.Where(m => m.tag.kind == "stem").Select(m => (m.box.minX + m.box.maxX) / 2).ToList();
            foreach (var beam in grace.Where(m => m.tag.kind == "beam"))
            {
                Assert.Contains(graceStems, x => MathF.Abs(x - beam.box.minX) < 1.75f); // a sloped beam of width 3.5 reaches past its end by up to half its width
                Assert.Contains(graceStems, x => MathF.Abs(x - beam.box.maxX) < 1.75f);
            }
            if (file.EndsWith("note-grace.ove")) Assert.Contains(grace, m => m.tag.kind == "flag");
            else Assert.Contains(grace, m => m.tag.kind == "beam");
        }

        /// <summary>The pictures of the three files with the largest collisions, where a window can be opened.</summary>
        static void KeepWorstPictures(List<(float area, string file)> worst, string cls, int width, int height)
        {
            if (!SceneShot.CanRun(out _)) return;
            foreach (var (_, path) in worst.OrderByDescending(w => w.area).Take(3))
            {
                string name = $"collision-{cls}-{width}x{height}-{Path.GetFileNameWithoutExtension(path)}";
                using var shot = ReadabilityShot.Take(File.ReadAllBytes(path), cls, Numbered(cls) ? JwpNote.ShouDiaoJianPu : JwpNote.WuXianPu, width, height, name);
            }
        }
    }
}
