/*
 * Runs the app headless against KeyboardSim, started as a child process, and checks that follow
 * mode moves on for the awaited keys and stays put for a wrong one. The tool's output callbacks
 * append to a locked log, while a state machine called every frame reads that log and answers by
 * writing key commands to the tool's standard input. Each state takes a new mark in the log before
 * it plays, so that lights from an earlier group can't satisfy a later check. The script only
 * records the steps it reached; the assertions on them and on the player follow once the loop has
 * ended.
 */
using System.Diagnostics;
using System.Text.Json;
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Player;
using Quorin.Tests.Host;
using Quorin.Tests.Support;

namespace Quorin.Tests.LearnerViews
{
    /// <summary>
    /// Follow mode driven from outside: the app in its own loop talks to tools/KeyboardSim over the loopback
    /// link, and the test plays the keyboard's keys through the tool's standard input.
    /// </summary>
    [Collection("window")]
    public class FollowThroughKeyboardSimTests : AppLoopTest
    {
        public FollowThroughKeyboardSimTests() : base("follow-sim") { }

        const int WrongKey = 30;      // F#1: in no group of the built-in score

        /// <summary>The tool's log as it comes: one JSON object a line.</summary>
        sealed class SimLog
        {
            /// <summary>
            /// Written by the process's output callback and read by the script inside the app's
            /// loop, so every access takes the lock on the list itself.
            /// </summary>
            readonly List<JsonElement> lines = new List<JsonElement>();
            /// <summary>
            /// Clone detaches the element from its JsonDocument, so it can be kept without the
            /// document.
            /// </summary>
            public void Add(string line) { lock (lines) lines.Add(JsonDocument.Parse(line).RootElement.Clone()); }
            public int Count { get { lock (lines) return lines.Count; } }

            /// <summary>The keys lit (hand 1 or 2) in the lines from <paramref name="from"/> on.</summary>
            public HashSet<int> LitSince(int from)
            {
                // ToHashSet runs the lazy query before the lock is released; returning the bare
                // query would enumerate the list unguarded.
                lock (lines)
                    return lines.Skip(from).Where(l => l.GetProperty("kind").GetString() == "keylight" && l.GetProperty("hand").GetInt32() != 0)
                        .Select(l => l.GetProperty("key").GetInt32()).ToHashSet();
            }

            public int KeysPlayed { get { lock (lines) return lines.Count(l => l.GetProperty("kind").GetString() == "key"); } }
        }

        [WindowFact]
        public void Keys_played_on_the_simulator_advance_the_awaited_group_and_a_wrong_key_does_not()
        {
            var dll = ToolProcess.Dll("KeyboardSim");
            Assert.True(dll != null, "tools/KeyboardSim is built with the solution");
            int port = ToolProcess.FreePort();
            using var sim = ToolProcess.Start(dll, true, "--port", port.ToString());
            var log = new SimLog();
            var listening = new ManualResetEventSlim();
            sim.OutputDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) log.Add(e.Data); };
            sim.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("listening") == true) listening.Set(); };
            // Reading starts only after both handlers are attached, so the "listening" line can't
            // slip by before anyone waits for it.
            sim.BeginOutputReadLine();
            sim.BeginErrorReadLine();
            try
            {
                Assert.True(listening.Wait(20000), "KeyboardSim did not start");
                // The flush sends each command at once instead of leaving it in the writer's
                // buffer.
                void Play(string line) { sim.StandardInput.WriteLine(line); sim.StandardInput.Flush(); }

                var settings = AppSettings.Parse(new[] { "--landscape", "--no-audio", "--keyboard", "127.0.0.1:" + port }, null);
                AppSettings.Current = settings;
                MusicPlay player = null;
                List<int[]> groups = null;
                var steps = new List<string>();
                var wall = Stopwatch.StartNew();
                int state = 0, mark = 0;
                double since = 0;
                List<int> awaitedBeforeWrongKey = null;
                // A key counts as down when the first child of its model has left height 0.
                bool KeyDown(int note) => player.keyModels[note].children[0].localPosition.Y != 0;

                void Script()
                {
                    // The limit is real time, not frame time. The state goes into the step list,
                    // so the final comparison shows where the script got stuck.
                    if (wall.Elapsed.TotalSeconds > 40) { steps.Add("timed out in state " + state); DesktopApp.Quit(); return; }
                    switch (state)
                    {
                        case 0:     // loaded and idle: a first key starts follow mode on the first group
                            if (EngineTime.time < 1.5f || OveData.MidiEvList.Count == 0) return;
                            // Notes with the same start time form one group. GroupBy keeps the
                            // order of first appearance, so the three groups follow the order of
                            // the event list.
                            groups = OveData.MidiEvList.Where(FollowMode.IsNoteOn).GroupBy(e => e.startTime)
                                .Select(g => g.Select(e => e.vaule1).ToArray()).Take(3).ToList();
                            mark = log.Count;
                            Play($"on {WrongKey} 100");
                            Play($"off {WrongKey}");
                            state = 1;
                            break;
                        case 1:     // the first group is lit on the keyboard: play it, key by key
                            if (!groups[0].All(log.LitSince(mark).Contains)) return;
                            steps.Add("first group lit");
                            mark = log.Count;
                            // Each key is released before the next is pressed, so a group of
                            // several notes has to count as played without being held as a chord.
                            foreach (var n in groups[0]) { Play($"on {n} 90"); Play($"off {n}"); }
                            state = 2;
                            break;
                        case 2:     // the second group's lights reach the simulator; now a wrong key
                            if (!groups[1].All(log.LitSince(mark).Contains)) return;
                            steps.Add("second group lit");
                            // A copy, so that it can be compared with the player's list half a
                            // second later.
                            awaitedBeforeWrongKey = player.currentMidi.ToList();
                            mark = log.Count;
                            Play($"on {WrongKey} 100");
                            state = 3;
                            break;
                        case 3:     // the wrong key reached the app (its key went down) and, a while later, changed nothing
                            if (!KeyDown(WrongKey)) return;
                            if (since == 0) since = wall.Elapsed.TotalSeconds;
                            if (wall.Elapsed.TotalSeconds - since < 0.5) return;
                            // On a failure nothing is added here and the script goes on; the
                            // missing step then fails the comparison after the loop.
                            if (log.LitSince(mark).Count == 0 && player.currentMidi.SequenceEqual(awaitedBeforeWrongKey)) steps.Add("wrong key ignored");
                            Play($"off {WrongKey}");
                            mark = log.Count;
                            foreach (var n in groups[1]) { Play($"on {n} 90"); Play($"off {n}"); }
                            state = 4;
                            break;
                        case 4:
                            if (!groups[2].All(log.LitSince(mark).Contains)) return;
                            steps.Add("third group lit");
                            DesktopApp.Quit();
                            break;
                    }
                }

                int code = DesktopLoop.RunHeadless(1280, 720, 60 * 600, null, () =>
                {
                    player = PlayerApp.Install(settings);
                    FrameSteps.AddUpdate(Script);
                });
                // Comes before the assertions, so that a failing one doesn't leave the link open.
                lock (player.keyLights.sendmidiactions) player.keyLights.sendmidiactions.Clear();
                (KeyboardLink.Current as IDisposable)?.Dispose();
                Assert.Equal(DesktopLoop.ExitOk, code);
                Assert.Equal(new[] { "first group lit", "second group lit", "wrong key ignored", "third group lit" }, steps);
                Assert.False(player.isPlaying);
                // currentMidi holds indices into MidiEvList, not notes, hence the lookup; both
                // sides are sorted because order within a group doesn't matter.
                Assert.Equal(groups[2].OrderBy(n => n), player.currentMidi.Select(i => OveData.MidiEvList[i].vaule1).OrderBy(n => n));
                // Each key gives an on and an off line. With groups of 2 and 1 notes the bound is
                // 2 * 3 + 3 = 9, while the script sends 10 lines, four of them for the wrong key.
                Assert.True(log.KeysPlayed >= 2 * (groups[0].Length + groups[1].Length) + 3);     // every key played was logged
            }
            finally
            {
                // Disposing a process object doesn't end the process, so it is killed here, also
                // when an assertion threw.
                if (!sim.HasExited) sim.Kill();
            }
        }
    }
}
