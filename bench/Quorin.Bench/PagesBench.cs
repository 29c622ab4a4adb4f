using System.Diagnostics;
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Bench
{
    /// <summary>
    /// Drawing a generated two-staff score of 50 pages (or --pages N; 6 lines of 4 measures a page) in the page
    /// layouts at 1280 x 720 (software GL under Xvfb), in staff notation and in numbered notation: the time to
    /// build the score's scene and its object count, then per frame while the camera moves one page a frame
    /// the time of the scene step (walk and batched draw) and of the whole frame, and the draw calls.
    /// </summary>
    public static class PagesBench
    {
        const int Lines = 6, Bars = 4, Frames = 300;
        static int Pages = 50;

        public static void Run()
        {
            Pages = Program.Option("pages", 50);
            var mode = OveData.Jwp;
            try
            {
                FrameBench.InWindow("pages", () =>
                {
                    _ = GlyphAtlas.Current;
                    foreach (var numbered in new[] { false, true })
                    {
                        OveData.Jwp = numbered ? JwpNote.ShouDiaoJianPu : JwpNote.WuXianPu;
                        StaffPages score = numbered ? new NumberedPages() : new StaffPages();
                        Generate(score, numbered);
                        var sw = Stopwatch.StartNew();
                        score.DrawMusic();
                        double build = sw.Elapsed.TotalMilliseconds;
                        ScoreCamera.SetCameraSize(true, 0, null);
                        ScoreCamera.MoveCamera9(score.pageData[0].upY + 90 - ScoreCamera.cam.orthographicSize);
                        Scene.EndOfFrame(); // the previous drawing's glyphs go at the end of the frame
                        int objects = FrameBench.Count(Scene.Root);
                        var b = FrameBench.Run(Frames, f =>
                        {
                            var p = ScoreCamera.GetCamPosX();
                            ScoreCamera.MoveCamera9(p.Y); // keep y; move one page right, back to page 0 after the last
                            ScoreCamera.MoveCamera8(f % Pages == Pages - 1 ? -(Pages - 1) * ScenePublicVar.widthByMe : ScenePublicVar.widthByMe);
                        });
                        string name = numbered ? "numbered pages" : "staff pages";
                        b.Print($"pages ({name}): {Pages} pages, {Pages * Lines * Bars} measures, {objects} scene objects, scene built in {build:F0} ms, {Frames} frames at 1280x720 paging through the score");
                    }
                });
            }
            finally
            {
                OveData.Jwp = mode;
            }
        }


        /// <summary>Pages of lines of two staves; each measure holds four beamed eighths and two three-note chords per staff.</summary>
        static void Generate(StaffPages s, bool numbered)
        {
            var rnd = new Random(7);
            for (int p = 0; p < Pages; p++)
            {
                var page = new Page(2, Lines) { pageWidth = 1000, leftMargin = 25, rightMargin = 25, lineCount = Lines };
                for (int l = 0; l < Lines; l++)
                {
                    var line = page.line[l];
                    line.barCount = Bars;
                    line.staff[0].centerOffsetY = 1260 - 220 * l;
                    line.staff[1].centerOffsetY = 1130 - 220 * l;
                    line.staff[1].clef = ClefType.Clef_Bass;
                    line.staff[0].key = line.staff[1].key = 2;
                    float start = 25 + 18 + 60 + (p == 0 && l == 0 ? 30 : 0), len = (975 - start) / Bars;
                    for (int m = 0; m < Bars; m++)
                    {
                        var meas = new Meas(2) { measStartX = start + m * len, measLength = len, numerator = 1004, denominator = 1004, key = m == 0 ? 1002 : 10000 };
                        meas.clef[1] = ClefType.Clef_Bass;
                        for (int t = 0; t < 2; t++)
                        {
                            float c = line.staff[t].centerOffsetY;
                            var clef = t == 0 ? ClefType.Clef_Treble : ClefType.Clef_Bass;
                            var d = meas.measBdatData[t];
                            float x = meas.measStartX + 40;
                            Note Make(float nx, int step, NoteType type, int i) => new Note
                            {
                                isNote = true, noteX = nx, noteY = numbered ? c + 40 * i : c + step * 6f, noteInLine = step, noteType = type,
                                noteStemUp = false, noteStemY = 35, noteStaffCenter = c, noteClef = clef, noteKey = 2, noteMid = 60 + step,
                                noteAccidental = rnd.Next(6) == 0 ? AccidentalType.Accidental_Sharp : AccidentalType.UnShow,
                            };
                            var group = new List<Note>();
                            for (int k = 0; k < 4; k++)
                            {
                                var n = Make(x + k * 25, rnd.Next(-7, 8), NoteType.Note_Eight, 0);
                                n.noteInBeam = true; n.noteStemY = c - 40;
                                d.noteData.Add(new[] { n });
                                group.Add(n);
                            }
                            float by = numbered ? c - 15 : c - 40;
                            d.beamData.Add(new[] { new Beam { x1 = group[0].noteX, y1 = by, x2 = group[3].noteX, y2 = by, beamStopOffset = 3 } });
                            for (int k = 0; k < 2; k++)
                            {
                                int b = rnd.Next(-6, 3);
                                float cx = x + 110 + k * 45;
                                d.noteData.Add(new[] { Make(cx, b, NoteType.Note_Quarter, 0), Make(cx, b + 2, NoteType.Note_Quarter, 1), Make(cx, b + 4, NoteType.Note_Quarter, 2) });
                            }
                            if (m % 3 == 0) d.tieData.Add(new Tie { xbegin = x + 115, xEnd = x + 150, leftLine = 5, rightLine = 5, height = 10 });
                        }
                        line.meas.Add(meas);
                    }
                }
                s.pageData.Add(page);
            }
        }
    }
}
