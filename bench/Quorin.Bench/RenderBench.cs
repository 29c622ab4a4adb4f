using System.Diagnostics;
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Scene;
using Quorin.Player;
using Quorin.Render;
using static Overture.OveEnum;

namespace Quorin.Bench
{
    /// <summary>
    /// Drawing a generated two-staff score (1,000 measures, or --measures N) on one line at 1280 x 720 (software GL under Xvfb):
    /// the time to build the score's scene, then per frame while the camera scrolls through the score the
    /// time of the scene step (walk and batched draw) and of the whole frame, the draw calls and quads.
    /// Runs in the bench published as the app is (the build is code the app runs cold, once per score).
    /// Then the player in the app's own loop loads a generated score file of as many measures a few times, and
    /// the longest frame in the 2 s after each frame that read and built the score is printed.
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
                // and the player collected at the end of that load's frame.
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
            AfterTheLoad(measures);
        }

        const int Loads = 4, FramesAfter = 120, FramesBetween = 180;

        /// <summary>
        /// The player in the app's loop (1280 x 720, each frame 1/60 s of clock, no wait between frames, so a
        /// frame's time is its work): once the built-in score has loaded, a generated score file of
        /// <paramref name="measures"/> measures is loaded <see cref="Loads"/> times, 3 s apart, as a score that
        /// is opened; per load, the frame that read and built it and the longest of the 120 frames after it.
        /// </summary>
        static void AfterTheLoad(int measures)
        {
            byte[] ove = ReaderBench.Generated(measures);
            var stamps = new List<long>();
            var gcCounts = new List<int>();
            var loadFrames = new List<int>();
            int nextLoad = -1, collections = 0, failed = 0;
            var settings = AppSettings.Parse(new[] { "--landscape", "--no-audio" }, null);
            AppSettings.Current = settings;
            var options = new DesktopLoop.Options
            {
                Width = 1280, Height = 720, FixedStep = true, TargetFps = 0, Resizable = false,
                Frames = 60 + Loads * FramesBetween + FramesAfter,
            };
            HostLog.Quiet = true;
            int code = DesktopLoop.Run(options, () =>
            {
                var player = PlayerApp.Install(settings);
                player.ScoreLoaded += _ => { if (nextLoad < 0) nextLoad = stamps.Count + 60; };
                FrameSteps.AddUpdate(() =>
                {
                    stamps.Add(Stopwatch.GetTimestamp());
                    gcCounts.Add(GC.CollectionCount(0));
                    if (stamps.Count != nextLoad || loadFrames.Count == Loads) return;
                    loadFrames.Add(stamps.Count - 1);
                    if (loadFrames.Count == 1) collections = GC.CollectionCount(0);
                    nextLoad += FramesBetween;
                    ScenePublicVar.oveByte = ove;
                    ScenePublicVar.pianoVideo = false;
                    if (!player.ParseOve()) failed++;
                });
            });
            HostLog.Quiet = false;
            collections = GC.CollectionCount(0) - collections;
            if (code != DesktopLoop.ExitOk || failed > 0 || loadFrames.Count < Loads || stamps.Count < loadFrames[^1] + FramesAfter + 2)
            {
                Console.WriteLine($"render: after the load: no figures (exit {code}, {loadFrames.Count} loads, {failed} failed)");
                return;
            }
            double Ms(int frame) => Stopwatch.GetElapsedTime(stamps[frame], stamps[frame + 1]).TotalMilliseconds;
            var longest = new List<double>();
            var at = new List<int>();
            var loadMs = new List<double>();
            int collectionsAfter = 0;
            foreach (int f in loadFrames)
            {
                collectionsAfter += gcCounts[f + 1 + FramesAfter] - gcCounts[f + 1];
                loadMs.Add(Ms(f));
                int worst = Enumerable.Range(f + 1, FramesAfter).MaxBy(Ms);
                longest.Add(Ms(worst));
                at.Add(worst - f);
            }
            Console.WriteLine($"render: after the load: longest frame {longest.Max():F1} ms  (per load {string.Join(", ", longest.Select((v, i) => $"{v:F1} (frame +{at[i]})"))} ms in the {FramesAfter} frames after the load frame; " +
                              $"the load frames {string.Join(", ", loadMs.Select(v => v.ToString("F0")))} ms; {Loads} loads of a generated score file of {measures} measures ({ove.Length} bytes) in the player's loop, {collections} collections over them, {collectionsAfter} in the frames after the load frames; {Published.Note})");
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
