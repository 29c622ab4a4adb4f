/*
 * Drives DesktopHost and the static services around it without opening a window: keyboard link,
 * file opening, MIDI record, photo choice, dialogs and web addresses. Host calls do not reach
 * their receivers directly; they queue in HostMessages until a test calls Deliver, after which
 * MessageRecorder holds them as text to compare. TestLink or a SimulatedKeyboard takes the place
 * of a keyboard. KeyboardLink.Current, HostMessages and DialogHost are static, so the test class
 * sets them up in its constructor and puts them back in Dispose, and both test classes share the
 * "static state" collection.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Audio;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Link;
using Quorin.Keyboard;

namespace Quorin.Tests.Host
{
    /// <summary>
    /// A keyboard link held in memory: the app's writes collect in Written, and a test calls
    /// Received to act as a keyboard that sends bytes.
    /// </summary>
    sealed class TestLink : IKeyboardLink
    {
        public readonly List<byte[]> Written = new List<byte[]>();
        /// <summary>
        /// While this is set, Write throws before it records anything, so Written holds successful
        /// writes only.
        /// </summary>
        public bool Fail;
        public Action<byte[]> Received { get; set; }
        public void Write(byte[] data)
        {
            if (Fail) throw new IOException("link down");
            Written.Add(data);
        }
    }

    /// <summary>Records every host message delivered, as "receiver.method(argument)".</summary>
    sealed class MessageRecorder
    {
        public readonly List<string> Got = new List<string>();
        public MessageRecorder(params string[] receivers)
        {
            // Only the receivers named here are recorded, in the order Deliver hands their
            // messages over.
            foreach (var r in receivers) HostMessages.Register(r, (m, a) => Got.Add($"{r}.{m}({a})"));
        }
    }

    [Collection("static state")]
    public class DesktopHostTests : IDisposable
    {
        readonly MessageRecorder rec;
        readonly TestLink link = new TestLink();
        /// <summary>
        /// Field initialisers run before the constructor body, so this saves the link that was in
        /// use before the test link replaces it.
        /// </summary>
        readonly IKeyboardLink before = KeyboardLink.Current;

        public DesktopHostTests()
        {
            // Messages and dialogs are cleared before the recorder registers, so nothing left by
            // an earlier test can end up in Got.
            HostMessages.ClearForTests();
            DialogHost.ClearForTests();
            rec = new MessageRecorder("BlePanel", "MusicPlay", "Book");
            KeyboardLink.Current = link;
        }

        public void Dispose()
        {
            KeyboardLink.Current = before;
            HostMessages.ClearForTests();
            DialogHost.ClearForTests();
        }

        [Fact]
        public void ScanConnectSendAndReceive()
        {
            var host = new DesktopHost(new AppSettings());
            host.StarBle();
            // The scan reports name and address joined by "$"; connecting takes the address part.
            host.ConnectBle(HostText.DeviceAddress(DesktopHost.SimulatedDeviceText));
            host.SendData(new byte[] { 0xF1, 1, 2 });
            // One buffer with two messages: F0 7E 01 F7 is a SysEx message and goes to BlePanel,
            // while 90 3C 40 is a note-on (note 60, velocity 64) and goes to MusicPlay.
            link.Received(Convert.FromHexString("F07E01F7903C40"));
            HostMessages.Deliver();
            Assert.Equal(new[]
            {
                "BlePanel.BleDeviceADD(Quorin 模拟键盘$00:00:00:00:00:01)",
                "BlePanel.IsConnected(Quorin 模拟键盘$00:00:00:00:00:01)",
                "BlePanel.Connected(yes)",
                "BlePanel.ReceiveBleSysEx(F0 7E 01 F7)",
                "MusicPlay.ReceiveBleMidi(90 3C 40)",
            }, rec.Got);
            // Single also proves that scanning and connecting wrote nothing to the keyboard.
            Assert.Equal("F10102", Convert.ToHexString(link.Written.Single()));
        }

        [Fact]
        public void WithoutLinkNothingIsSentAndConnectFails()
        {
            // With no link at all, sending does nothing and connecting answers NotConnected. The
            // later failing write adds no message, which is why a single one is expected.
            KeyboardLink.Current = null;
            var host = new DesktopHost(new AppSettings());
            host.SendData(new byte[] { 1 });
            host.ConnectBle(DesktopHost.SimulatedDeviceAddress);
            link.Fail = true;
            KeyboardLink.Current = link;
            host.SendData(new byte[] { 2 }); // a failing write is logged, not thrown
            HostMessages.Deliver();
            Assert.Equal(new[] { "BlePanel.NotConnected(00:00:00:00:00:01)" }, rec.Got);
        }

        /// <summary>A port on this machine where nothing listens (yet).</summary>
        static int FreePort()
        {
            // Port 0 lets the system pick a free port. The probe is disposed on return, after the
            // number has been read, so the test's own server can bind to that port later.
            using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }

        /// <summary>
        /// A successful connection reports name and address, a failed one the address alone.
        /// </summary>
        const string Connected = "BlePanel.IsConnected(Quorin 模拟键盘$00:00:00:00:00:01)";
        const string NotConnected = "BlePanel.NotConnected(00:00:00:00:00:01)";

        /// <summary>
        /// The link table: a keyboard that went away after a connection, and a keyboard named on the command
        /// line that could not be reached at start; each then tapped while it can be reached again, or while it
        /// still cannot (a failed re-dial). Until a tap reaches it the panel is told it is not connected and
        /// nothing the app writes reaches any keyboard, the in-process simulator included.
        /// </summary>
        [Theory]
        [InlineData("lost", true, Connected)]
        [InlineData("lost", false, NotConnected)]
        [InlineData("named, unreachable at start", true, Connected)]
        [InlineData("named, unreachable at start", false, NotConnected)]
        public void A_keyboard_not_reached_shows_as_not_connected_and_a_tap_dials_it_again(string start, bool reachable, string afterTap)
        {
            // In the "lost" cases this simulator is the link itself; in the "named" cases it sits
            // behind a server on the port, and only if the tap is to succeed.
            var sim = new SimulatedKeyboard();
            var standIn = new SimulatedKeyboard(); // the in-process simulator, which must not stand in for a named keyboard
            KeyboardSimServer server = null;
            int port = FreePort();
            var host = new DesktopHost(new AppSettings());
            try
            {
                if (start == "lost")
                {
                    // Connects properly first and clears the messages of that, so what is recorded
                    // from here on comes from the drop.
                    KeyboardLink.Current = sim;
                    host.ConnectBle(DesktopHost.SimulatedDeviceAddress);
                    HostMessages.Deliver();
                    rec.Got.Clear();
                    sim.Drop();
                }
                else
                {
                    KeyboardLink.Current = standIn;
                    // Nothing listens on the port yet, so Configure answers with something other
                    // than null. It still replaces the simulator as the current link, which the
                    // next check relies on.
                    Assert.NotNull(KeyboardLink.Configure("127.0.0.1:" + port));
                    Assert.IsNotType<SimulatedKeyboard>(KeyboardLink.Current);
                }
                Assert.False(KeyboardLink.Current.Connected);
                // Each write to the unconnected link must be counted as failed, three in all, and
                // show up in neither simulator's log.
                for (int i = 0; i < 3; i++) host.SendData(PresetCommand.Tempo(i));
                Assert.Equal(3, KeyboardLink.Current.FailedWrites);
                Assert.Empty(sim.Log);
                Assert.Empty(standIn.Log);
                HostMessages.Deliver();
                // Losing a connection tells the panel at once; a keyboard that was never reached
                // has sent no message up to this point.
                Assert.Equal(start == "lost" ? new[] { "BlePanel.NotConnected(Quorin 模拟键盘$00:00:00:00:00:01)" } : new string[0], rec.Got);

                rec.Got.Clear();
                sim.Reachable = reachable;
                // Started only now, on the port configured earlier, so the connection can come
                // only from the tap dialling again. In the unreachable "named" case there is no
                // server, and the dial fails.
                if (reachable && start != "lost") server = new KeyboardSimServer(sim, port);
                host.ConnectBle(DesktopHost.SimulatedDeviceAddress);
                HostMessages.Deliver();
                // Only the first message is compared, because a successful connection sends more
                // after it, such as Connected(yes).
                Assert.Equal(afterTap, rec.Got.First());
                Assert.Equal(reachable, KeyboardLink.Current.Connected);
                // Tempo 99 differs from the 0, 1 and 2 sent while the link was down, so none of
                // those can be taken for this write.
                host.SendData(PresetCommand.Tempo(99));
                // A write over the socket arrives on its own time, so this polls for up to 200
                // times 10 ms, about two seconds. The unreachable cases do not wait.
                for (int i = 0; i < 200 && reachable && sim.State.tempo != 99; i++) Thread.Sleep(10);
                Assert.Equal(reachable, sim.State.tempo == 99);
                Assert.Empty(standIn.Log);
            }
            finally
            {
                (KeyboardLink.Current as IDisposable)?.Dispose();
                // Null except in the reachable "named" case.
                server?.Dispose();
            }
        }

        [Fact]
        public void OpenFileReturnsTheBytesOfTheCommandLinePath()
        {
            var file = Path.GetTempFileName();
            try
            {
                File.WriteAllBytes(file, new byte[] { 0xF1, 0xF2, 0xF3, 0xF4 });
                Assert.Equal(new byte[] { 0xF1, 0xF2, 0xF3, 0xF4 }, new DesktopHost(AppSettings.Parse(new[] { file }, null)).OpenFile());
                // Without a path, or with one that does not exist, the answer is null and not an
                // exception.
                Assert.Null(new DesktopHost(new AppSettings()).OpenFile());
                Assert.Null(new DesktopHost(AppSettings.Parse(new[] { file + ".absent" }, null)).OpenFile());
                // A dropped file is not returned but sent to MusicPlay as Base64: F1 F2 F3 F4
                // becomes 8fLz9A==.
                DesktopHost.FileDropped(file);
                HostMessages.Deliver();
                Assert.Equal(new[] { "MusicPlay.RicvData(8fLz9A==)" }, rec.Got);
            }
            finally { File.Delete(file); }
        }

        /// <summary>
        /// Uses the system's mkfifo command, so callers need a Unix system. Checking the exit code
        /// stops a pipe that was not made from being tested as a missing file.
        /// </summary>
        static void MakeFifo(string path)
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", path) { UseShellExecute = false });
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }

        /// <summary>
        /// The kind of path to prepare, and a part of the reason that the log must give for
        /// refusing it.
        /// </summary>
        public static IEnumerable<object[]> UnopenableFiles() => new[]
        {
            new object[] { "missing", "no such file" },
            new object[] { "folder", "a folder" },
            new object[] { "empty", "empty" },
            new object[] { "over-large", "more than the" },
            new object[] { "pipe", "not a regular file" },
            new object[] { "device", "not a regular file" },
            new object[] { "link to a device", "not a regular file" },
        };

        [UnixTheory]
        [MemberData(nameof(UnopenableFiles))]
        public void A_file_that_is_no_regular_file_of_a_scores_size_is_refused_at_once_with_the_bad_file_message(string kind, string why)
        {
            var dir = Directory.CreateTempSubdirectory("quorin-open").FullName;
            try
            {
                string path = Path.Combine(dir, "score.pv");
                // "missing" has no case of its own: the path is simply never created.
                switch (kind)
                {
                    case "folder": Directory.CreateDirectory(path); break;
                    case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
                    case "over-large":
                        // One byte over the limit. SetLength gives the file its size without the
                        // test writing that much content.
                        using (var f = File.Create(path)) f.SetLength(IConstantInterface.MaxOpenedFileBytes + 1L);
                        break;
                    case "pipe": MakeFifo(path); break;
                    case "device": path = "/dev/zero"; break;
                    case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                }
                // Marks the end of the log, so the search below sees only lines written by this
                // open.
                long mark = HostLog.Written;
                // Opening a pipe that has no writer can block, and /dev/zero never ends. On a task
                // with a ten second limit such an open fails the test and does not hang the run.
                var open = Task.Run(() => new DesktopHost(AppSettings.Parse(new[] { path }, null)).OpenFile());
                Assert.True(open.Wait(TimeSpan.FromSeconds(10)), "the open did not return");
                Assert.Null(open.Result);
                Assert.Equal(IConstantInterface.BadFileText, DialogHost.CurrentText);
                Assert.Contains(HostLog.Since(mark), l => l.Contains("cannot open the file named on the command line") && l.Contains(why));

                // The message of the first open is cleared, so the one checked below must come
                // from the drop.
                DialogHost.ClearForTests();
                DesktopHost.FileDropped(path);
                HostMessages.Deliver();
                Assert.Empty(rec.Got);
                Assert.Equal(IConstantInterface.BadFileText, DialogHost.CurrentText);
            }
            finally { Directory.Delete(dir, true); }
        }

        [Fact]
        public void MidiCallsAreRecordedWithoutSound()
        {
            MidiRecord.Clear();
            var host = new DesktopHost(new AppSettings());
            host.SendMidi(0x90, 60, 100);
            host.SendMidi(0x80, 60, 0);
            host.SetProgramSelect(3, 0, 5);
            host.SendMidi(0x91, 64, 0); // velocity 0: no note-on
            // Only the call with status 0x90 counts: 0x80 is a note-off, and the last call has
            // velocity 0.
            Assert.Equal(new[] { 60 }, MidiRecord.NoteOns());
            // Recent lists calls oldest first and includes program changes, so index 2 is the
            // third call.
            Assert.Equal("SetProgramSelect(3,0,5)", MidiRecord.Recent()[2].ToString());
        }

        [Fact]
        public void PhotoFromSettingAnswersAtOnce()
        {
            var dir = Directory.CreateTempSubdirectory("quorin-photo").FullName;
            try
            {
                File.WriteAllBytes(Path.Combine(dir, "b.jpg"), new byte[1]);
                File.WriteAllBytes(Path.Combine(dir, "a.png"), new byte[1]);
                File.WriteAllBytes(Path.Combine(dir, "0.txt"), new byte[1]);
                // The folder's first image by name is chosen: 0.txt sorts earlier but is no image,
                // and a.png comes before b.jpg although it was written later.
                new DesktopHost(AppSettings.Parse(new[] { "--photo", dir }, null)).StartPhoto();
                new DesktopHost(new AppSettings()).StartPhoto(); // no setting: the path form opens
                HostMessages.Deliver();
                Assert.Equal(new[] { $"Book.GetImgPath({Path.Combine(dir, "a.png")})" }, rec.Got);
                // The one dialog belongs to the host without a setting; the one with --photo
                // answered without asking.
                Assert.Equal(1, DialogHost.Count);
            }
            finally { Directory.Delete(dir, true); }
        }

        [Fact]
        public void PathFormAnswersOnlyForAnExistingImage()
        {
            var image = Path.Combine(Path.GetTempPath(), "quorin-" + Guid.NewGuid().ToString("N") + ".png");
            File.WriteAllBytes(image, new byte[1]);
            try
            {
                var form = new PhotoPathDialog { FieldText = image + ".absent" };
                // Button 0 confirms and button 1 cancels. A path that does not exist leaves the
                // form open with the reason in its text, so the same form can be confirmed again
                // with a corrected path.
                form.Press(0);
                Assert.False(form.Closed);
                Assert.StartsWith("文件不存在：", form.Text);
                form.FieldText = image;
                form.Press(0);
                Assert.True(form.Closed);
                // Cancelling sends nothing even though the path is valid, so only the confirmed
                // form's message is expected.
                var cancelled = new PhotoPathDialog { FieldText = image };
                cancelled.Press(1);
                HostMessages.Deliver();
                Assert.Equal(new[] { $"Book.GetImgPath({image})" }, rec.Got);
            }
            finally { File.Delete(image); }
        }

        [Fact]
        public void A_dialog_text_is_cut_to_fit_the_window()
        {
            var huge = new string('曲', 200_000);
            var clipped = DialogLayout.Clip(huge);
            // The extra character is the ellipsis that follows the MaxChars characters kept.
            Assert.Equal(DialogLayout.MaxChars + 1, clipped.Length);
            Assert.EndsWith("…", clipped);
            Assert.Equal("收藏成功！", DialogLayout.Clip("收藏成功！"));

            // a 960 pixel window leaves room for 21 lines beside the padding and the button
            int max = DialogLayout.MaxLines(960, 3 * DialogLayout.Padding + DialogLayout.ButtonHeight);
            Assert.Equal(21, max);
            var lines = Enumerable.Range(0, 50).Select(i => "第" + i + "行").ToArray();
            var kept = DialogLayout.Fit(lines, max);
            Assert.Equal(max, kept.Length);
            // Index 20 is the last of the 21 lines kept; its final character gives way to the
            // ellipsis, so "第20行" becomes "第20…".
            Assert.Equal("第20…", kept[^1]);
            // When everything fits, the same array comes back, not a copy.
            Assert.Same(lines, DialogLayout.Fit(lines, 50));
            // A window too low for any text still gets one line.
            Assert.Single(DialogLayout.Fit(lines, DialogLayout.MaxLines(100, 3 * DialogLayout.Padding + DialogLayout.ButtonHeight)));
        }

        [Fact]
        public void DialogsQueueAndCloseByEnterOrAClickOnTheirButton()
        {
            DialogHost.ShowMessage("第一");
            new DesktopHost(new AppSettings()).DialogMessage("第二");
            // The second dialog waits behind the first: the count is 2, but the current text stays
            // that of the first until it is confirmed.
            Assert.Equal((2, "第一"), (DialogHost.Count, DialogHost.CurrentText));
            DialogHost.ConfirmTop();
            Assert.Equal((1, "第二"), (DialogHost.Count, DialogHost.CurrentText));
            DialogHost.ConfirmTop();
            Assert.Null(DialogHost.CurrentText);

            // The first button covers x 100 to 180 and y 100 to 140, so the click at (10, 10)
            // misses both buttons and the one at (120, 110) hits the first.
            var buttons = new[] { new Raylib_cs.Rectangle(100, 100, 80, 40), new Raylib_cs.Rectangle(200, 100, 80, 40) };
            var d = new MessageDialog("x");
            d.Handle(new DialogInput { Click = new System.Numerics.Vector2(10, 10) }, buttons);
            Assert.False(d.Closed);
            d.Handle(new DialogInput { Click = new System.Numerics.Vector2(120, 110) }, buttons);
            Assert.True(d.Closed);
            var e = new MessageDialog("y");
            e.Handle(new DialogInput { Enter = true }, buttons);
            Assert.True(e.Closed);

            var form = new PhotoPathDialog();
            form.Handle(new DialogInput { Typed = "/tmp/钢琴" }, buttons);
            // One backspace removes one whole character, here "琴".
            form.Handle(new DialogInput { Typed = "", Backspaces = 1 }, buttons);
            Assert.Equal("/tmp/钢", form.FieldText);
            // Escape closes the form as a cancel: the path typed so far is not sent, as the empty
            // record below confirms.
            form.Handle(new DialogInput { Typed = "", Escape = true }, buttons);
            Assert.True(form.Closed);
            HostMessages.Deliver();
            Assert.Empty(rec.Got);
        }

        /// <summary>
        /// A web scheme alone is not enough: the https address with a line break in it is refused,
        /// as are other schemes, an option-like text and the empty string.
        /// </summary>
        [Theory]
        [InlineData("https://example.com/a?b=1", true)]
        [InlineData("http://example.com", true)]
        [InlineData("file:///etc/passwd", false)]
        [InlineData("javascript:alert(1)", false)]
        [InlineData("--help", false)]
        [InlineData("https://example.com/\nx", false)]
        [InlineData("", false)]
        public void OnlyWebAddressesAreOpened(string url, bool allowed)
        {
            Assert.Equal(allowed, DesktopApp.IsWebAddress(url, out _));
        }

        [Fact]
        public void RefusedAddressSaysSoInADialog()
        {
            // A refusal returns false and shows the address in a dialog; nothing is thrown.
            Assert.False(DesktopApp.OpenUrl("file:///etc/passwd"));
            Assert.Equal("无法打开网址：file:///etc/passwd", DialogHost.CurrentText);
        }
    }

    [Collection("static state")]
    public class HostMessageOrderTests
    {
        [Fact]
        public void MessagesFromSeveralThreadsKeepEachSendersOrder()
        {
            HostMessages.ClearForTests();
            var got = new List<string>();
            // Handlers run inside Deliver, which only the test's own thread calls, so this list
            // needs no lock although four threads send.
            HostMessages.Register("R", (m, a) => got.Add(m + ":" + a));
            const int perThread = 2000;
            var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                for (int i = 0; i < perThread; i++) HostMessages.Send("R", "T" + t, i.ToString());
            })).ToList();
            // The senders run while this thread delivers, so sending and delivering overlap.
            threads.ForEach(t => t.Start());
            var delivered = new List<string>();
            while (threads.Any(t => t.IsAlive)) HostMessages.Deliver();
            threads.ForEach(t => t.Join());
            // Picks up what was sent after the loop's last Deliver; once all threads have joined,
            // nothing more can arrive.
            HostMessages.Deliver();
            HostMessages.ClearForTests();
            Assert.Equal(4 * perThread, got.Count);
            // Grouping keeps the order of arrival within each sender, and that is all that is
            // compared: how the four senders interleave is left open.
            foreach (var g in got.GroupBy(s => s.Split(':')[0]))
                Assert.Equal(Enumerable.Range(0, perThread).Select(i => i.ToString()), g.Select(s => s.Split(':')[1]));
        }
    }
}
