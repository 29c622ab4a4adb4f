using System.Diagnostics;
using Overture;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Bench
{
    /// <summary>
    /// Drawing a generated two-staff score (1,000 measures, or --measures N) on one line at 1280 x 720 (software GL under Xvfb):
    /// the time to build the score's scene, then per frame while the camera scrolls through the score the
    /// time of the scene step (walk and batched draw) and of the whole frame, the draw calls and quads.
    /// Runs in the bench published as the app is (the build is code the app runs cold, once per score).
    /// </summary>
    public static class RenderBench
    {
        const int Frames = 600;

        public static void Run()
        {
            if (!Published.InThisProcess("render")) return;
            int measures = Program.Option("measures", 1000);
            FrameBench.InWindow("render", () =>
            {
                var score = Generate(measures);
                var sw = Stopwatch.StartNew();
                var atlas = GlyphAtlas.Current; // baked once per run, on the first glyph otherwise
                double bake = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                score.DrawMusic();
                double first = sw.Elapsed.TotalMilliseconds;
                // Drawn again, as the app draws every later score: the drawing code has run once (the built-in score),
                // and the player collected 0.1 s after that load.
                Scene.EndOfFrame();
                GC.Collect();
                score = Generate(measures);
                int gcs = GC.CollectionCount(0);
                var paused = GC.GetTotalPauseDuration();
                sw.Restart();
                score.DrawMusic();
                double build = sw.Elapsed.TotalMilliseconds;
                gcs = GC.CollectionCount(0) - gcs;
                double pause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                Scene.EndOfFrame();
                ScoreCamera.SetCameraSize(false, 4 * (Screen.height / 2) - 1120, null);
                ScoreCamera.MoveCamera2(60, 0, 1, false, null, 0, 0, false);
                int objects = FrameBench.Count(Scene.Root);
                float end = score.measData[^1].measStartX + score.measData[^1].measLength;
                float dx = end / Frames;
                var b = FrameBench.Run(Frames, _ => ScoreCamera.MoveCamera8(dx));
                b.Print($"render: {measures} measures, {objects} scene objects, glyph atlas baked in {bake:F0} ms ({atlas?.glyphs.Count} glyphs, {atlas?.width}x{atlas?.height}), scene built in {build:F0} ms ({gcs} collections, {pause:F0} ms of pauses; the first build in the process {first:F0} ms), {Frames} frames at 1280x720 scrolling through the score; {Published.Note}");
            });
        }

        /// <summary>Two staves, measures of beamed eighths, quarter chords, accidentals, ties and ledger lines.</summary>
        internal static StaffNotation Generate(int measures)
        {
            const int ls = 12, ss = 70;
            var s = new StaffNotation { staffCenter = ss / 2 + Screen.height * 3 / 4 };
            s.trakHead.Add(new TrakHead { clef = ClefType.Clef_Treble });
            s.trakHead.Add(new TrakHead { clef = ClefType.Clef_Bass });
            var rnd = new Random(7);
            for (int i = 0; i < measures; i++)
            {
                var m = new Meas(2) { measStartX = i * 240, measLength = 240, numerator = i == 0 ? 4 : 1000, denominator = i == 0 ? 4 : 1000, key = i % 50 == 0 ? 2 : 1000 };
                m.clef[1] = ClefType.Clef_Bass;
                for (int t = 0; t < 2; t++)
                {
                    float c = s.staffCenter - t * (ss + 5 * ls);
                    var d = m.measBdatData[t];
                    var clef = t == 0 ? ClefType.Clef_Treble : ClefType.Clef_Bass;
                    float x = m.measStartX + s.MyOffset + 30;
                    Note Make(float nx, int line, NoteType type, bool up) => new Note
                    {
                        isNote = true, noteX = nx, noteY = c + line * ls / 2f, noteInLine = line, noteType = type, noteStemUp = up,
                        noteStemY = 35, noteStaffCenter = c, noteClef = clef,
                        noteAccidental = rnd.Next(6) == 0 ? AccidentalType.Accidental_Sharp : AccidentalType.Accidental_Normal,
                    };
                    // four beamed eighths
                    var group = new List<Note>();
                    for (int k = 0; k < 4; k++)
                    {
                        var n = Make(x + k * 25, rnd.Next(-7, 8), NoteType.Note_Eight, false);
                        n.noteInBeam = true; n.noteStemY = c - 40;
                        d.noteData.Add(new[] { n });
                        group.Add(n);
                    }
                    d.beamData.Add(new[] { new Beam { x1 = group[0].noteX, y1 = c - 40, x2 = group[3].noteX, y2 = c - 40, beamStopOffset = 3 } });
                    // two quarter chords
                    for (int k = 0; k < 2; k++)
                    {
                        int b = rnd.Next(-6, 3);
                        d.noteData.Add(new[] { Make(x + 110 + k * 45, b, NoteType.Note_Quarter, true), Make(x + 110 + k * 45, b + 2, NoteType.Note_Quarter, true), Make(x + 110 + k * 45, b + 4, NoteType.Note_Quarter, true) });
                    }
                    if (i % 3 == 0) d.tieData.Add(new Tie { xbegin = x + 115, xEnd = x + 150, leftLine = 5, rightLine = 5, height = 10 });
                    if (i % 8 == 0) d.dynamicsData.Add(new Dynamics { dynamicsX = x, dynamicsY = c - 45, dynamicsType = DynamicsType.Dynamics_mf });
                }
                s.measData.Add(m);
            }
            return s;
        }
    }
}
