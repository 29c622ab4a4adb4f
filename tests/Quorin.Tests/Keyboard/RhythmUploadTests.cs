/*
 * Checks RhythmUpload, which sends a rhythm blob to the keyboard as a header, 16-byte packets and
 * a trailer, spaced in time. Start queues the whole upload and Pump, called once per frame, moves
 * it on; tests read the result from the log and the uploads of a SimulatedKeyboard running on the
 * same hand-moved clock. Rig wires these together for most tests. The second class sends through
 * the host's static link instead, so it saves and restores that state.
 */
using Quellmark.Midi;
using Quorin.Host.Link;
using Quorin.Keyboard;

namespace Quorin.Tests.Keyboard
{
    public class RhythmUploadTests
    {
        /// <summary>
        /// The upload and the keyboard get lambdas over Now and Connected, so a change a test makes
        /// in mid-run is seen at the next Pump.
        /// </summary>
        sealed class Rig
        {
            public double Now;
            public bool Connected = true;
            public readonly List<string> Progress = new List<string>();
            public readonly List<string> Messages = new List<string>();
            public readonly SimulatedKeyboard Sim;
            public readonly RhythmUpload Upload;

            public Rig()
            {
                Sim = new SimulatedKeyboard(() => Now);
                Upload = new RhythmUpload(() => Connected, Progress.Add, Sim.Write, Messages.Add, () => Now);
            }

            /// <summary>Frames of 1/60 s until the upload has nothing left or <paramref name="seconds"/> pass.</summary>
            public void Run(double seconds = 1000, Action<int> eachFrame = null)
            {
                // The time limit ends the loop if an upload never finishes, so a stuck one shows
                // up as a failed assertion rather than a hang.
                double end = Now + seconds;
                int frame = 0;
                while (Now < end && Upload.Pending > 0)
                {
                    Upload.Pump();
                    // Runs after the Pump and before the clock moves, so a callback sees what this
                    // frame wrote and can change the link before the next one.
                    eachFrame?.Invoke(frame++);
                    Now += 1 / 60.0;
                }
            }
        }

        /// <summary>
        /// Each byte is its own index, which makes a lost or swapped packet visible in the logged
        /// hex. Values wrap after 255.
        /// </summary>
        static byte[] Blob(int n) => Enumerable.Range(0, n).Select(i => (byte)i).ToArray();

        [Fact]
        public void AFortyByteBlobGoesOutAsHeaderThreePacketsAndTrailer()
        {
            var rig = new Rig();
            Assert.True(rig.Upload.Start(Blob(40), 100));
            Assert.True(rig.Upload.sending);
            // The first progress line and the start message come from Start itself, before any
            // Pump.
            Assert.Equal(new[] { "发送:40/0" }, rig.Progress);
            Assert.Equal(new[] { RhythmUpload.StartedText }, rig.Messages);
            rig.Run();

            var log = rig.Sim.Log;
            Assert.Equal(new[]
            {
                "112233440064",
                "000102030405060708090A0B0C0D0E0F",
                "10848E964C4ACEC7E8816698A5A5ACAD",
                "2021222324252627FFFFFFFFFFFFFFFF",
                "665544332211",
            }, log.Select(w => w.Hex));
            Assert.All(log, w => Assert.Equal("upload", w.kind));
            // Progress counts blob bytes and stops at 40, though the last packet carries 8 bytes
            // of FF filling.
            Assert.Equal(new[] { "发送:40/0", "发送:40/16", "发送:40/32", "发送:40/40" }, rig.Progress);
            Assert.Equal(RhythmUpload.DoneText, rig.Messages.Last());
            Assert.False(rig.Upload.sending);
            // This counter includes the filling: 3 packets × 16 = 48.
            Assert.Equal(48, rig.Upload.sendByteCount);

            // Gaps from the keyboard's log: the header one second after the start, then 0.2 s and a frame at most.
            Assert.InRange(log[0].t, 1.0 - 1e-9, 1.0 + 1 / 60.0 + 1e-9);
            foreach (var (a, b) in log.Zip(log.Skip(1)))
                Assert.InRange(b.t - a.t, 0.2 - 1e-9, 0.2 + 1 / 60.0 + 1e-9);
            var up = Assert.Single(rig.Sim.Uploads);
            Assert.Equal(100, up.rhythm);
            Assert.Equal(3, up.packets.Count);
            // Forty counting bytes are no rhythm blob: the keyboard takes the upload but refuses its content.
            Assert.Contains("shorter than its header", string.Join(";", up.problems));
        }

        [Fact]
        public void ThirtyTwoBytesNeedNoPaddingAndRhythm300SplitsIntoTwoBytes()
        {
            var rig = new Rig();
            rig.Upload.Start(Blob(32), 300);
            rig.Run();
            // 300 is 1 × 256 + 44, so the header ends in 01 2C, high byte first. A length that
            // divides by 16 must not gain an extra packet of padding.
            Assert.Equal(new[] { "11223344012C", "000102030405060708090A0B0C0D0E0F", "10848E964C4ACEC7E8816698A5A5ACAD", "665544332211" },
                rig.Sim.Log.Select(w => w.Hex));
            Assert.Equal("发送:32/32", rig.Progress.Last());
        }

        [Fact]
        public void SizeLimitsAndEmptyBlobs()
        {
            var rig = new Rig();
            // Refused blobs leave no flag and no queue behind, so the valid Start further down
            // works on the same object. Null is treated like an empty blob.
            Assert.False(rig.Upload.Start(new byte[RhythmUpload.MaxBlobBytes + 1], 100));
            Assert.False(rig.Upload.Start(new byte[0], 100));
            Assert.False(rig.Upload.Start(null, 100));
            Assert.Equal(new[] { RhythmUpload.TooLargeText, RhythmUpload.EmptyText, RhythmUpload.EmptyText }, rig.Messages);
            Assert.False(rig.Upload.sending);
            Assert.Equal(0, rig.Upload.Pending);
            Assert.True(rig.Upload.Start(new byte[RhythmUpload.MaxBlobBytes], 100));
            // Header, 2048 packets and trailer make 2050 steps, and the upload queues one more
            // besides. At 16 bytes a packet, 2048 packets carry up to 32768 bytes.
            Assert.Equal(1 + 1 + 2048 + 1, rig.Upload.Pending);
            // A second Start during an upload is refused without touching the running one, as the
            // unchanged Pending shows.
            Assert.False(rig.Upload.Start(new byte[10], 101));
            Assert.Equal(RhythmUpload.BusyText, rig.Messages.Last());
            Assert.Equal(1 + 1 + 2048 + 1, rig.Upload.Pending);
        }

        [Fact]
        public void ALinkLostAfterTheThirdPacketStopsBeforeTheFourth()
        {
            var rig = new Rig();
            rig.Upload.Start(Blob(100), 100);
            // Four log entries are the header and three packets; 100 bytes would need seven
            // packets.
            rig.Run(eachFrame: _ => { if (rig.Sim.Log.Length == 4) rig.Connected = false; });
            Assert.Equal(4, rig.Sim.Log.Length);
            Assert.Equal(RhythmUpload.DisconnectedText, rig.Messages.Last());
            Assert.Equal(RhythmUpload.NoProgressText, rig.Progress.Last());
            Assert.False(rig.Upload.sending);
            // The keyboard lists an upload once its trailer arrives, and here none is sent.
            Assert.Empty(rig.Sim.Uploads);
            Assert.Equal(0, rig.Upload.Pending);
        }

        [Fact]
        public void AFailedWriteClearsTheFlagTellsTheUserAndTheNextUploadWorks()
        {
            var rig = new Rig();
            rig.Upload.Start(Blob(100), 100);
            // Writes fail from the moment the header and one packet are logged. A failed write
            // adds nothing to the log, so the length stays 2 and the switch stays on.
            rig.Run(eachFrame: _ => rig.Sim.FailWrites = rig.Sim.Log.Length == 2);
            Assert.False(rig.Upload.sending);
            Assert.Equal(RhythmUpload.DisconnectedText, rig.Messages.Last());
            Assert.Equal(RhythmUpload.NoProgressText, rig.Progress.Last());
            Assert.Equal(0, rig.Upload.Pending);

            // The callback left the switch on, so it must be turned off before the second upload.
            rig.Sim.FailWrites = false;
            // Uses the shared style when it is present and a small built one otherwise, so the
            // test also runs without the data folder.
            var blob = SectionChoice.BuildBlob(File.Exists(StylePath) ? File.ReadAllBytes(StylePath) : SmallStyleForUpload(), out _, out var error);
            Assert.True(blob != null, error);
            Assert.True(rig.Upload.Start(blob, 119));
            rig.Run();
            Assert.False(rig.Upload.sending);
            Assert.Equal(RhythmUpload.DoneText, rig.Messages.Last());
            // The keyboard drops the broken first upload (its trailer never came), then takes the second whole.
            var up = rig.Sim.Uploads.Last();
            Assert.True(up.Ok, string.Join("; ", up.problems));
            Assert.Equal(blob, up.blob);
            Assert.Equal(119, up.rhythm);
            Assert.InRange(up.smallestGap, 0.2 - 1e-9, 0.3);
        }

        static string StylePath => Path.Combine(TestFiles.Folder("sty") ?? "", "fixture.sty");

        static byte[] SmallStyleForUpload()
        {
            var t = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A").Event(0, 0x99, 36, 90).Marker(480, "Fill In AA").Event(0, 0x99, 38, 90).End(480);
            return StyleWriter.Style(480, t, StyleWriter.Segment("Main A,Fill In AA", new TableRecord(9, "Drum", 9, 0)));
        }

        [Fact]
        public void TheSimulatedKeyboardFlagsPacketsThatComeTooFast()
        {
            // Times are set by hand: the packet comes 50 ms after the header, which is too soon,
            // while the trailer waits 250 ms.
            double now = 0;
            var sim = new SimulatedKeyboard(() => now);
            sim.Write(RhythmUpload.UploadHeader(100));
            now = 0.05;
            sim.Write(new byte[16]);
            now = 0.3;
            sim.Write(RhythmUpload.UploadTrailer);
            var up = Assert.Single(sim.Uploads);
            Assert.Contains(up.problems, p => p.Contains("only 50 ms"));
            Assert.False(up.Ok);
            Assert.Contains("\"part\":\"trailer\"", sim.Log.Last().ToJson());

            // After the trailer the upload is closed, so 16 more bytes without a new header belong
            // to nothing.
            sim.Write(new byte[16]);
            Assert.Equal("unknown", sim.Log.Last().kind);
        }
    }
}

namespace Quorin.Tests.Keyboard
{
    /// <summary>
    /// Tests in one xUnit collection do not run side by side, which matters because this class
    /// replaces two static properties that others may read.
    /// </summary>
    [Collection("static state")]
    public class RhythmUploadThroughTheHostTests : IDisposable
    {
        /// <summary>
        /// Field initializers run before the test body, so both fields hold the values from before
        /// the replacement. xUnit calls Dispose after the test, even a failed one.
        /// </summary>
        readonly Quorin.Host.IHostPlatform savedHost = Quorin.Host.HostPlatform.Current;
        readonly IKeyboardLink savedLink = KeyboardLink.Current;

        public void Dispose()
        {
            Quorin.Host.HostPlatform.Current = savedHost;
            KeyboardLink.Current = savedLink;
        }

        /// <summary>The desktop host logs a failed link write and goes on; the upload still sees it and stops.</summary>
        [Fact]
        public void AWriteThatFailsBehindTheHostBridgeStillStopsTheUpload()
        {
            double now = 0;
            var sim = new SimulatedKeyboard(() => now);
            KeyboardLink.Current = sim;
            Quorin.Host.HostPlatform.Current = new Quorin.Host.Desktop.DesktopHost(new Quorin.Core.AppSettings());
            var messages = new List<string>();
            // With null in place of the write delegate, the bytes go through HostPlatform.Current
            // to KeyboardLink.Current, the route under test. The null progress callback must be
            // tolerated too.
            var upload = new RhythmUpload(() => true, null, null, messages.Add, () => now);
            Assert.True(upload.Start(new byte[64], 100));
            for (; upload.Pending > 0 && now < 10; now += 0.05)
            {
                // Set before each Pump, so the third write is the first to fail. A complete upload
                // of 64 bytes would log six.
                sim.FailWrites = sim.Log.Length >= 2;
                upload.Pump();
            }
            Assert.Equal(2, sim.Log.Length);
            Assert.False(upload.sending);
            Assert.Equal(RhythmUpload.DisconnectedText, messages.Last());
        }
    }
}
