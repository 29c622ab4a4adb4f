/*
 * Drives the in-memory keyboard, its TCP server and link, and the parser of typed key lines,
 * checking exact bytes and resulting state. Frames go in through Write, which logs each accepted
 * frame and updates State; answers and played keys come back through the Received callback, so a
 * test sets that callback before it writes. In-memory calls can be checked at once, while the TCP
 * tests have to wait for another thread, either by taking a reply from a blocking collection or by
 * polling with a time limit.
 */
using Quorin.Host.Link;
using Quorin.Keyboard;

namespace Quorin.Tests.Keyboard
{
    public class SimulatedKeyboardTests
    {
        /// <summary>
        /// Builds an 11-byte frame with the key at index 7 and the hand at index 8; hand 0 puts the
        /// light out. The casts keep only the low byte, so arguments belong in 0-255.
        /// </summary>
        static byte[] KeyLight(int key, int hand) => new byte[] { 0x80, 0x80, 0xF0, 0x51, 0x52, 0x56, 0x54, (byte)key, (byte)hand, 0x00, 0xF7 };

        /// <summary>
        /// Received is set before Write because an undelayed reply arrives while Write is still
        /// running; that is also why the list is complete on return. With a ReplyDelay set it would
        /// come back empty.
        /// </summary>
        static List<byte[]> Query(SimulatedKeyboard sim)
        {
            var got = new List<byte[]>();
            sim.Received = b => got.Add(b);
            sim.Write(DeviceQuery.Build());
            return got;
        }

        [Fact]
        public void AGoodReplyIdentifiesTheKeyboard()
        {
            var sim = new SimulatedKeyboard { Model = 3, Firmware = 7, RhythmCount = 120 };
            var reply = Assert.Single(Query(sim));
            // Model 3 and firmware 7 are the fourth and fifth bytes, and the count 120 shows as
            // 0x78 in the seventh.
            Assert.Equal("F0514B0307007800F7", Convert.ToHexString(reply));
            Assert.True(DeviceInfoReply.TryParse(reply, out var info));
            Assert.Equal((3, 7, 120), (info.xinghao, info.gujianbanben, info.rhyhtmCount));
            var w = Assert.Single(sim.Log);
            Assert.Equal("query", w.kind);
            Assert.Equal("F0514B0102000000F7", w.Hex);
        }

        [Theory]
        [InlineData(IdentityAnswer.Silent)]
        [InlineData(IdentityAnswer.WrongPair)]
        [InlineData(IdentityAnswer.WrongLength)]
        [InlineData(IdentityAnswer.WrongEnd)]
        public void SilentAndMalformedRepliesIdentifyNothing(IdentityAnswer answer)
        {
            var sim = new SimulatedKeyboard { Answer = answer };
            var replies = Query(sim);
            // Silent sends nothing, while the other three answers each send one reply that
            // TryParse must reject. The query is logged in all four cases.
            Assert.Equal(answer == IdentityAnswer.Silent ? 0 : 1, replies.Count);
            foreach (var r in replies) Assert.False(DeviceInfoReply.TryParse(r, out _));
            Assert.Equal("query", Assert.Single(sim.Log).kind);
        }

        [Fact]
        public void ADelayedReplyArrivesOnItsOwn()
        {
            var sim = new SimulatedKeyboard { ReplyDelay = TimeSpan.FromMilliseconds(30) };
            using var arrived = new ManualResetEventSlim();
            sim.Received = b => arrived.Set();
            sim.Write(DeviceQuery.Build());
            // Write must return before the 30 ms delay runs out, so the event is still unset here;
            // the 5 second wait below is only an upper bound for a slow machine.
            Assert.False(arrived.IsSet);
            Assert.True(arrived.Wait(5000));
        }

        [Fact]
        public void CommandsAndKeyLightsBecomeItsState()
        {
            var sim = new SimulatedKeyboard();
            // Kept in a variable because CurrentRhythmSlot below takes the slot command itself as
            // its argument.
            var rhythm = PresetCommand.RhythmSlot(2, 250);
            foreach (var c in new[]
            {
                PresetCommand.ChordPadFromName("bB7", 3), rhythm, PresetCommand.CurrentRhythmSlot(rhythm, 1),
                PresetCommand.VoiceSlot(4, 147), PresetCommand.CurrentVoice(65), PresetCommand.Keys(2, 9),
                PresetCommand.Tempo(300), PresetCommand.PartVolume(3, 90), PresetCommand.Octave(-1),
                KeyLight(60, 2), KeyLight(61, 1), KeyLight(61, 0), KeyLight(10, 1),
                new byte[] { 0xF1, 0x09, 0, 0, 0, 0 }, new byte[] { 1, 2, 3 },
            })
                sim.Write(c);
            var s = sim.State;
            // "bB7" on pad 3 is stored as type 19 and root 0x32, both under the pad's own index.
            Assert.Equal((19, 0x32), (s.padType[3], s.padRoot[3]));
            Assert.Equal(250, s.rhythmSlots[2]);
            Assert.Equal(1, s.currentRhythmSlot);
            Assert.Equal((147, 65), (s.voiceSlots[4], s.currentVoice));
            Assert.Equal((2, 9), (s.keyFirst, s.keySecond));
            Assert.Equal(300, s.tempo);
            Assert.Equal(90, s.volumes[3]);
            // Octave -1 is held as code 3, not as a negative number.
            Assert.Equal(3, s.octaveCode);
            // Key 60 stays lit for hand 2, key 61 is lit and then put out by hand 0, and key 10 is
            // refused, which leaves one light.
            Assert.Equal((2, 0, 1), (s.Light(60), s.Light(61), s.LitCount));

            var log = sim.Log;
            // Log order is write order, so the indexes below follow the array above: 6 is the
            // tempo, 9 the first key light, 12 the refused key 10, 13 the 0xF1 0x09 frame. That
            // last one still counts as a command and carries a problem, while 1, 2, 3 is unknown.
            Assert.Equal(new[] { "command", "command", "command", "command", "command", "command", "command", "command", "command",
                "keylight", "keylight", "keylight", "keylight", "command", "unknown" }, log.Select(w => w.kind));
            Assert.Equal("{\"t\":", log[9].ToJson().Substring(0, 5));
            Assert.Contains("\"kind\":\"keylight\",\"hex\":\"8080F0515256543C0200F7\",\"key\":60,\"hand\":2", log[9].ToJson());
            Assert.Contains("\"item\":\"tempo\",\"tempo\":300", log[6].ToJson());
            Assert.Contains("\"problem\":\"no such command group\"", log[13].ToJson());
            Assert.Equal("no such key", log[12]["problem"]);
            // Compares each entry with the next one; equal times are allowed, since writes can
            // follow each other within one clock step.
            Assert.True(log.Zip(log.Skip(1), (a, b) => b.t >= a.t).All(x => x));
        }

        [Fact]
        public void TheLoopbackLinkReachesTheSameKeyboardOverTcp()
        {
            var sim = new SimulatedKeyboard { Model = 2, RhythmCount = 300 };
            // Port 0 lets the system pick a free port, which is then read back from server.Port.
            using var server = new KeyboardSimServer(sim, 0);
            using var link = (LoopbackKeyboardLink)KeyboardLink.FromSetting("127.0.0.1:" + server.Port);
            var replies = new System.Collections.Concurrent.BlockingCollection<byte[]>();
            link.Received = b => replies.Add(b);
            link.Write(PresetCommand.Tempo(120));
            link.Write(KeyLight(64, 1));
            // The query goes last on purpose: one connection keeps its order, so once the reply is
            // here the tempo and the key light have been handled and can be checked without
            // polling.
            link.Write(DeviceQuery.Build());
            Assert.True(replies.TryTake(out var reply, 5000));
            Assert.True(DeviceInfoReply.TryParse(reply, out var info));
            Assert.Equal((2, 300), (info.xinghao, info.rhyhtmCount));
            Assert.Equal(new[] { "command", "keylight", "query" }, sim.Log.Select(w => w.kind));
            Assert.Equal(120, sim.State.tempo);
            Assert.Equal(1, sim.State.Light(64));

            server.Dispose();
            // A TCP write can still succeed just after the peer has gone, because it only fills a
            // local buffer. The loop therefore keeps writing for about a second (200 times 5 ms)
            // until one fails.
            Assert.Throws<IOException>(() =>
            {
                for (int i = 0; i < 200; i++) { link.Write(PresetCommand.Tempo(i)); Thread.Sleep(5); }
            });
            Assert.Throws<IOException>(() => KeyboardLink.FromSetting("nonsense"));
        }

        [Fact]
        public void ALoopbackLinkWhosePeerGoesAwayClosesOnceAndReopensToTheSameAddress()
        {
            var sim = new SimulatedKeyboard();
            var server = new KeyboardSimServer(sim, 0);
            int port = server.Port;
            using var link = (LoopbackKeyboardLink)KeyboardLink.FromSetting("127.0.0.1:" + port);
            int closed = 0;
            // Closed may run on another thread, hence the interlocked count here and the volatile
            // read in the wait below.
            link.Closed = () => Interlocked.Increment(ref closed);
            link.Write(PresetCommand.Tempo(100));
            // While the connection is alive, Reopen hands back the same link and opens nothing
            // new.
            Assert.Same(link, link.Reopen());

            server.Dispose();
            // The link notices the loss by itself, without a write; this waits up to about 2
            // seconds for it.
            for (int i = 0; i < 200 && Volatile.Read(ref closed) == 0; i++) Thread.Sleep(10);
            Assert.False(link.Connected);
            Assert.Throws<IOException>(() => link.Write(PresetCommand.Tempo(101)));
            Assert.Throws<IOException>(() => link.Reopen());
            // The failed write and the failed reopen must not report the loss a second time.
            Assert.Equal(1, closed);

            // Listens on the old port again, since Reopen goes back to the address the link was
            // first made with. It returns a new link, and the old one stays closed.
            using var again = new KeyboardSimServer(sim, port);
            using var reopened = (LoopbackKeyboardLink)link.Reopen();
            Assert.NotSame(link, reopened);
            reopened.Write(PresetCommand.Tempo(102));
            // The write returns before the server has handled the frame, so the state is polled.
            for (int i = 0; i < 200 && sim.State.tempo != 102; i++) Thread.Sleep(10);
            Assert.Equal(102, sim.State.tempo);
            Assert.Equal(1, closed);

            // closing it on purpose is no loss
            int closedToo = 0;
            reopened.Closed = () => closedToo++;
            reopened.Dispose();
            // Gives a wrongly raised Closed time to arrive before the count is checked.
            Thread.Sleep(50);
            Assert.Equal(0, closedToo);
        }

        [Fact]
        public void ADroppedSimulatedKeyboardRefusesWritesAbandonsItsUploadAndComesBackWhenReachable()
        {
            var sim = new SimulatedKeyboard();
            int closed = 0;
            sim.Closed = () => closed++;
            sim.Write(RhythmUpload.UploadHeader(100));
            // These 16 bytes follow the upload header, so an upload is under way when the keyboard
            // drops.
            sim.Write(new byte[16]);
            sim.Drop();
            // A second drop does nothing: Closed has still run only once.
            sim.Drop();
            Assert.Equal(1, closed);
            Assert.False(sim.Connected);
            Assert.Throws<IOException>(() => sim.Write(PresetCommand.Tempo(1)));
            // Only the header and the data block are logged; the refused tempo write leaves no
            // entry.
            Assert.Equal(2, sim.Log.Length);
            Assert.Null(sim.CurrentUpload);
            sim.Reachable = false;
            Assert.Throws<IOException>(() => sim.Reopen());
            sim.Reachable = true;
            // Unlike the TCP link, the simulated keyboard comes back as the same object.
            Assert.Same(sim, sim.Reopen());
            sim.Write(DeviceQuery.Build());
            Assert.Equal("query", sim.Log.Last().kind);
        }

        [Fact]
        public void FramesAreLengthPrefixedAndBoundedInSize()
        {
            var ms = new MemoryStream();
            LoopbackKeyboardLink.WriteFrame(ms, new byte[] { 0xAA, 0xBB });
            Assert.Equal("00000002AABB", Convert.ToHexString(ms.ToArray()));
            ms.Position = 0;
            Assert.Equal(new byte[] { 0xAA, 0xBB }, LoopbackKeyboardLink.ReadFrame(ms));
            // The stream ends exactly between two frames, which gives null; an end inside a frame
            // throws, as in the last case, where 5 bytes are announced and 1 follows. The case
            // between announces 0x7F000000 bytes, about 2.1 billion.
            Assert.Null(LoopbackKeyboardLink.ReadFrame(ms));
            Assert.Throws<IOException>(() => LoopbackKeyboardLink.ReadFrame(new MemoryStream(new byte[] { 0x7F, 0, 0, 0 })));
            Assert.Throws<IOException>(() => LoopbackKeyboardLink.ReadFrame(new MemoryStream(new byte[] { 0, 0, 0, 5, 1 })));
        }

        /// <summary>
        /// Key and velocity become the second and third bytes: 64 is 0x40 and 90 is 0x5A. An off
        /// line gets velocity 0, extra spaces are ignored, and "on" with velocity 0 stays a 0x90
        /// message.
        /// </summary>
        [Theory]
        [InlineData("on 64 90", "90405A")]
        [InlineData("on 64", "904064")]              // velocity 100 when left out
        [InlineData("  off   21 ", "801500")]
        [InlineData("on 127 0", "907F00")]
        public void KeyLinesBecomeTheKeyboardsMidi(string line, string hex) =>
            Assert.Equal(hex, Convert.ToHexString(SimKeys.Parse(line)));

        [Theory]
        [InlineData("", "empty")]
        [InlineData("press 64", "\"press\" is neither on nor off")]
        [InlineData("on", "on KEY")]
        [InlineData("on 128 90", "key 128 is not a number 0-127")]
        [InlineData("on 60 -1", "velocity -1")]
        [InlineData("off 60 10", "off line takes no velocity")]
        [InlineData("on 60 90 1", "\"1\" after the velocity")]
        public void BadKeyLinesAreRefusedNamingTheBadValue(string line, string message) =>
            Assert.Contains(message, Assert.Throws<FormatException>(() => SimKeys.Parse(line)).Message);

        [Fact]
        public void AScriptIsPlayedInTheOrderOfItsTimesAndABadLineIsNamedByNumber()
        {
            var script = SimKeys.ParseScript(new[] { "# a chord, then its release", "0.5 off 60", "0 on 60 80", "", "0 on 64" });
            // Entries are sorted by their seconds and those with equal times keep their line
            // order, so 60 comes before 64 and the release written first comes last. Comment and
            // blank lines give no entry.
            Assert.Equal(new[] { (0.0, "903C50"), (0.0, "904064"), (0.5, "803C00") },
                script.Select(e => (e.seconds, Convert.ToHexString(e.midi))));
            var bad = Assert.Throws<FormatException>(() => SimKeys.ParseScript(new[] { "0 on 60", "soon on 62" }));
            Assert.StartsWith("line 2: time soon", bad.Message);
            Assert.Contains("line 1: key 300", Assert.Throws<FormatException>(() => SimKeys.ParseScript(new[] { "1 on 300" })).Message);
        }

        [Fact]
        public void AKeyPlayedGoesToTheAppAndIsLoggedLikeEveryFrame()
        {
            var sim = new SimulatedKeyboard();
            var logged = new List<string>();
            sim.Logged = w => logged.Add(w.ToJson());
            sim.Play(SimKeys.Parse("on 60 90"));                       // nobody connected yet: logged as such
            var got = new List<byte[]>();
            sim.Received = got.Add;
            sim.Play(SimKeys.Parse("off 60"));
            // Only the release arrives: the key played while nobody was connected is logged with a
            // problem, not kept for later delivery.
            Assert.Equal("803C00", Convert.ToHexString(Assert.Single(got)));
            Assert.Equal(new[] { "key", "key" }, sim.Log.Select(w => w.kind));
            Assert.Equal("no app connected", sim.Log[0]["problem"]);
            Assert.Null(sim.Log[1]["problem"]);
            Assert.Equal((true, 60, 90), ((bool)sim.Log[0]["on"], (int)sim.Log[0]["key"], (int)sim.Log[0]["velocity"]));
            Assert.Contains("\"kind\":\"key\",\"hex\":\"803C00\",\"on\":false,\"key\":60", logged[1]);
            Assert.Equal(0, sim.State.LitCount);                      // playing a key lights nothing
        }
    }
}
