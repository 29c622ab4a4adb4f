/*
 * Runs the window through one scripted session in which the keyboard disappears in the middle of a
 * transfer and later comes back. Each test sets KeyboardLink.Current and builds a Peer, whose
 * delegates let the same Scenario drive either a SimulatedKeyboard in this process or a separate
 * KeyboardSim process. The script's steps store what they see in a Run, and the assertions read it
 * after the script has ended. The order of the steps matters: counts taken just before the drop
 * and before the failed tap are later used to cut the logs and dialogs into before and after.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Keyboard;
using Quorin.Tests.Host;
using Quorin.Tests.Keyboard;
using Quorin.Tests.Support;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>
    /// The keyboard going away in the middle of an upload or a preset, in the window with the desktop host:
    /// the panel shows no keyboard, the user is told, nothing more reaches the keyboard, and a tap on the
    /// device dials again and identifies the keyboard anew.
    /// </summary>
    [Collection("window")]
    public class LinkLossWindowTests : KeyboardWindowTest
    {

        /// <summary>The keyboard at the far end: the kinds of the writes it logged, how it goes away and comes back.</summary>
        sealed class Peer
        {
            /// <summary>
            /// Returns the whole log from its beginning at each call, so a length taken earlier can
            /// serve as a Skip count later.
            /// </summary>
            public Func<string[]> Kinds;
            public Action Drop, Restore;
        }

        /// <summary>What the run saw at its checkpoints.</summary>
        sealed class Run
        {
            public WindowScript script = new WindowScript();
            public int dialogsAtDrop, writesAtDrop, commandsAtDrop;
            /// <summary>
            /// Starts at the values the assertions reject, as do pendingAfterLoss and
            /// connectedAfterFailedTap below, so a checkpoint that recorded nothing cannot pass.
            /// </summary>
            public bool blueAfterLoss = true, sendingAfterLoss = true;
            public int modelAfterLoss, pendingAfterLoss = -1;
            public string bianhaoAfterLoss, rowAfterLoss;
            public Raylib_cs.Color rowColourAfterLoss;
            public string[] writesAfterDrop;
            public int modelAfterTap;
            public string bianhaoAfterTap;
            public int dialogsAtFailedTap, modelAfterFailedTap;
            public bool connectedAfterFailedTap = true;
            public string[] saidAtFailedTap;
        }

        static string BianhaoText() => Scene.Find("bianhao").FindChild("Text").GetComponent<UiText>().text;

        /// <summary>
        /// Connects through the drawn panel, starts an upload (or a preset), lets the keyboard go away after a
        /// few writes, waits for the screens to notice, brings the keyboard back and taps the device again.
        /// </summary>
        Run Scenario(Peer peer, bool preset)
        {
            var run = new Run();
            var script = run.script;
            // Both stay null until the setup callback handed to script.Run assigns them. The steps
            // capture the variables, not their values, so the steps may be written down here
            // first.
            Ble ble = null;
            JieZouFrom style = null;

            script.Step("open the panel", () =>
            {
                style.gameObject.SetActive(true);
                WindowScript.Tap(style.gameObject, "ble");
                return true;
            });
            script.Step("tap the device", TapFirstDevice);
            // A step is finished when it returns true; until then the script stays on it. Both -1
            // and 0 count as not identified.
            script.Step("identified", () => ble.xinghao > 0);
            if (preset)
            {
                script.Step("open the editor", () => { WindowScript.Tap(style.gameObject, "tianjia"); return true; });
                script.Wait(0.3);
                script.Step("send the preset", () => { WindowScript.Tap(YuShe.yuShe.gameObject, "sendyushe"); return true; });
            }
            else
            {
                script.Step("send the style", () =>
                {
                    // ButtonClick makes a slot the current one and OnSectionClick then fills it,
                    // so the two calls must stay paired and in this order. The section name is
                    // turned into its row in sectionsList, which needs the style to be open
                    // already.
                    for (int slot = 0; slot < 8; slot++)
                    {
                        style.ButtonClick(JieZouFrom.SlotButtons[slot]);
                        style.OnSectionClick(style.sectionsList.IndexOf(StyleScreenTests.SmallPick[slot]));
                    }
                    WindowScript.Tap(style.gameObject, "send");
                    // A refused send leaves sending false, so the script stops under this step's
                    // name and not at a later one.
                    return style.sending;
                });
            }
            script.Step("drop the keyboard", () =>
            {
                var kinds = peer.Kinds();
                int n = kinds.Count(k => k == (preset ? "command" : "upload"));
                // Waits until the transfer is well under way, so the loss falls inside it. For a
                // preset, a log of one query and four commands gives n = 4 and the step waits on;
                // a fifth command lets it drop the keyboard. An upload needs four writes.
                if (n < (preset ? 5 : 4)) return false;
                // The counts are taken before Drop, so what belongs to the loss lies after them.
                // writesAtDrop counts every kind because it is later used to skip entries of the
                // unfiltered log.
                run.writesAtDrop = kinds.Length;
                run.commandsAtDrop = kinds.Count(k => k == "command");
                run.dialogsAtDrop = script.Dialogs.Count;
                peer.Drop();
                return true;
            });
            script.Step("the screens notice", () =>
            {
                // Dialogs from before the drop are skipped, so an older message cannot satisfy the
                // wait.
                bool told = script.Dialogs.Skip(run.dialogsAtDrop).Contains(RhythmUpload.DisconnectedText);
                // The link flag, the upload, the preset queue and the message must all have
                // settled in the same pass. The button colour, the model and the texts are not
                // waited for; they are recorded as they stand at that moment and judged later.
                if (ble.isConnecte || style.sending || PresetSender.Shared.Pending > 0 || !told) return false;
                run.blueAfterLoss = ble.buttonBlue;
                run.modelAfterLoss = ble.xinghao;
                run.sendingAfterLoss = style.sending;
                run.pendingAfterLoss = PresetSender.Shared.Pending;
                run.bianhaoAfterLoss = BianhaoText();
                var text = DeviceList().Cells[0].FindChild("Text").GetComponent<UiText>();
                run.rowAfterLoss = text.text;
                run.rowColourAfterLoss = text.color;
                return true;
            });
            script.Wait(1);   // a second in which nothing more may go out
            script.Step("tap while it is still gone", () =>
            {
                // Taken before the click, so that the answer to this tap can be told from the
                // messages about the loss.
                run.dialogsAtFailedTap = script.Dialogs.Count;
                DeviceList().Cells[0].GetComponent<UiButton>().Click();
                return true;
            });
            script.Step("told the tap failed", () =>
            {
                var said = script.Dialogs.Skip(run.dialogsAtFailedTap).ToArray();
                if (!said.Contains(Ble.ConnectFailedText)) return false;
                run.saidAtFailedTap = said;
                run.modelAfterFailedTap = ble.xinghao;
                run.connectedAfterFailedTap = ble.isConnecte;
                return true;
            });
            script.Step("bring the keyboard back", () =>
            {
                // The keyboard must be reachable before the click dials. With the separate process
                // this call blocks until the new simulator accepts connections.
                peer.Restore();
                DeviceList().Cells[0].GetComponent<UiButton>().Click();
                return true;
            });
            // The model is expected to be -1 after the failed tap, so a positive number here has
            // to come from a new identification.
            script.Step("identified again", () => ble.xinghao > 0);
            script.Step("done", () =>
            {
                run.modelAfterTap = ble.xinghao;
                run.bianhaoAfterTap = BianhaoText();
                // With 7 writes at the drop and 9 now, this keeps the last two.
                run.writesAfterDrop = peer.Kinds().Skip(run.writesAtDrop).ToArray();
                return true;
            });

            // The setup installs the screens before it looks up the panel and the style screen,
            // then writes the small style and opens it, so the upload steps find sections to
            // choose from.
            bool finished = script.Run(540, 960, 40, () =>
            {
                Quorin.Keyboard.KeyboardScreens.Install();
                ble = Ble.Find();
                style = JieZouFrom.jieZouFrom;
                var file = Path.Combine(data, "myrhythm", "small.sty");
                File.WriteAllBytes(file, StyleScreenTests.SmallStyle());
                style.OpenFile(file);
            });
            // The stage in the message names the step that did not finish.
            Assert.True(finished, "stopped at: " + script.Stage);
            return run;
        }

        static void AssertTheLossWasShownAndTheTapIdentifiedAgain(Run run)
        {
            // Exactly one such message may appear from the drop to the end of the run, so telling
            // the user again at the failed tap or the new connection fails too.
            Assert.Single(run.script.Dialogs.Skip(run.dialogsAtDrop), d => d == RhythmUpload.DisconnectedText);
            Assert.False(run.blueAfterLoss);
            Assert.Equal(-1, run.modelAfterLoss);
            Assert.Equal(Ble.NoSlotText, run.bianhaoAfterLoss);
            Assert.Equal(Ble.RowText(DesktopHost.SimulatedDeviceText), run.rowAfterLoss);
            Assert.Equal(Ble.Black, run.rowColourAfterLoss);
            Assert.False(run.sendingAfterLoss);
            Assert.Equal(0, run.pendingAfterLoss);
            // a tap while the keyboard is still away: the wait is answered, no keyboard is shown connected
            // (the connecting message closes once the answer is there, here before a frame could show it)
            Assert.Equal(Ble.ConnectFailedText, run.saidAtFailedTap.Last());
            Assert.All(run.saidAtFailedTap, d => Assert.Contains(d, new[] { Ble.ConnectingText, Ble.ConnectFailedText }));
            Assert.False(run.connectedAfterFailedTap);
            Assert.Equal(-1, run.modelAfterFailedTap);
            // after the loss the keyboard hears nothing but the new identification
            Assert.NotEmpty(run.writesAfterDrop);
            // The range also covers the idle second and the failed tap. An upload or preset that
            // resumed after the new connection would show up here as "upload" or "command".
            Assert.All(run.writesAfterDrop, k => Assert.Equal("query", k));
            Assert.Equal(1, run.modelAfterTap);
            Assert.Equal("编号：100", run.bianhaoAfterTap);
        }

        /// <summary>The scenario against a simulated keyboard in this process, with what every loss must show checked.</summary>
        (Run run, SimulatedKeyboard sim) InProcessLoss(bool preset)
        {
            var sim = new SimulatedKeyboard();
            KeyboardLink.Current = sim;
            // Drop makes the keyboard unreachable before it cuts the link, so a dial right after
            // the cut fails as well. Restore does not connect by itself; that is left to the tap.
            var peer = new Peer
            {
                Kinds = () => sim.Log.Select(w => w.kind).ToArray(),
                Drop = () => { sim.Reachable = false; sim.Drop(); },
                Restore = () => sim.Reachable = true,
            };
            var run = Scenario(peer, preset);
            AssertTheLossWasShownAndTheTapIdentifiedAgain(run);
            return (run, sim);
        }

        [WindowFact]
        public void The_keyboard_gone_mid_upload_is_reported_and_a_tap_identifies_it_again()
        {
            var (_, sim) = InProcessLoss(preset: false);
            // Checked after the keyboard came back, so the broken upload must neither count as
            // received nor be completed later.
            Assert.Empty(sim.Uploads);
        }

        [WindowFact]
        public void The_keyboard_gone_mid_preset_is_reported_and_the_rest_of_the_preset_is_dropped()
        {
            var (run, sim) = InProcessLoss(preset: true);
            Assert.InRange(run.commandsAtDrop, 5, 26);
            // The log is counted again at the end of the run: 6 commands at the drop must still be
            // 6 after the new identification, which shows that the remaining ones were discarded.
            Assert.Equal(run.commandsAtDrop, sim.Log.Count(w => w.kind == "command"));
        }

        [WindowFact]
        public void The_keyboard_simulator_killed_mid_upload_is_reported_and_a_tap_reaches_the_restarted_one()
        {
            var dll = ToolTests.ToolDll("KeyboardSim");
            int port;
            // Port 0 lets the system pick a free port. The listener is closed again before the
            // simulator starts, and the number is kept so the restarted simulator answers at the
            // same address.
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            var log = Path.Combine(data, "keyboard.jsonl");
            // Starts the simulator and tries to connect until it listens, with up to 100 tries and
            // 100 ms after each refusal, so about ten seconds of waiting. The trial connection is
            // closed at once. If no try succeeds, the process is killed before the exception
            // leaves.
            Process Launch()
            {
                var p = ToolTests.Start(dll, "--port", port.ToString(), "--log", log);
                for (int i = 0; i < 100; i++)
                {
                    try { using var c = new TcpClient(); c.Connect(IPAddress.Loopback, port); return p; }
                    catch (SocketException) { Thread.Sleep(100); }
                }
                p.Kill();
                throw new InvalidOperationException("KeyboardSim did not start listening");
            }
            var sim = Launch();
            Process again = null;
            try
            {
                KeyboardLink.Current = KeyboardLink.FromSetting("127.0.0.1:" + port);
                var peer = new Peer
                {
                    Kinds = () => ReadKinds(log),
                    Drop = () => { sim.Kill(); sim.WaitForExit(5000); },
                    Restore = () => again = Launch(),
                };
                var run = Scenario(peer, preset: false);
                AssertTheLossWasShownAndTheTapIdentifiedAgain(run);
                Assert.DoesNotContain("trailer", File.ReadAllText(log));
            }
            finally
            {
                // Reached after a failed assertion too, so neither process outlives the test. The
                // second one is null if the script stopped before the keyboard was brought back.
                if (!sim.HasExited) sim.Kill();
                if (again != null && !again.HasExited) again.Kill();
                (KeyboardLink.Current as IDisposable)?.Dispose();
            }
        }

        /// <summary>The kinds of the writes in the simulator's log file, in order.</summary>
        static string[] ReadKinds(string log)
        {
            // Before the log file exists nothing has been written, which counts as an empty log.
            if (!File.Exists(log)) return Array.Empty<string>();
            // The simulator may still have the file open for writing, so the reader has to allow
            // shared write access.
            using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // A last line caught half written does not parse and is dropped as null; a later call
            // reads the file afresh and finds it complete.
            return new StreamReader(f).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => { try { return JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString(); } catch (JsonException) { return null; } })
                .Where(k => k != null).ToArray();
        }
    }
}
