/*
 * Tests the command-line tools from outside, as separate processes watched through their output,
 * log file and exit code. The simulator tests pick a free port, start the process and retry the
 * connection until it listens; they then exchange raw messages over a loopback link and compare
 * what the tool logged or sent. The dump tests pass file paths as arguments and read one JSON
 * object per line from standard output. A tool that has not been built makes a test fail with an
 * exception from the path lookup, before a process is started.
 */
using System.Diagnostics;
using System.Text.Json;
using Quorin.Host.Link;
using Quorin.Keyboard;
using Quorin.Tests.Support;

namespace Quorin.Tests.Keyboard
{
    /// <summary>The two command-line tools, run as their own processes when the solution build has built them.</summary>
    public class ToolTests
    {
        internal static string ToolDll(string name) => ToolProcess.Dll(name) ?? throw new InvalidOperationException($"tools/{name} is not built (the solution build builds it)");

        internal static Process Start(string dll, params string[] args) => ToolProcess.Start(dll, false, args);

        [Fact]
        public void KeyboardSimLogsEveryWriteAsOneJsonLine()
        {
            var dll = ToolDll("KeyboardSim");
            // The port is chosen here and handed to the simulator, so both sides know it without
            // reading it from the tool's output.
            int port = ToolProcess.FreePort();
            var logFile = Path.GetTempFileName();
            using var p = Start(dll, "--port", port.ToString(), "--log", logFile, "--model", "2", "--rhythms", "300");
            try
            {
                LoopbackKeyboardLink link = null;
                // The process needs time to start listening, and until then connecting throws
                // IOException. Up to 100 tries with 100 ms between them give it about 10 seconds;
                // any other exception ends the test at once.
                for (int i = 0; i < 100 && link == null; i++)
                {
                    try { link = (LoopbackKeyboardLink)KeyboardLink.FromSetting("127.0.0.1:" + port); }
                    catch (IOException) { Thread.Sleep(100); }
                }
                Assert.NotNull(link);
                using var replies = new System.Collections.Concurrent.BlockingCollection<byte[]>();
                // Incoming messages go into a blocking collection, so the test can wait for the
                // reply with a time limit. The handler must be set before the query is written, or
                // the reply could arrive with nobody collecting it.
                link.Received = replies.Add;
                // The four writes from here on fix the order of the log lines checked below: key
                // light, octave command, device query, then two bytes that match no known message.
                // The 72 and 1 in this one come back as "key" and "hand".
                link.Write(new byte[] { 0x80, 0x80, 0xF0, 0x51, 0x52, 0x56, 0x54, 72, 1, 0, 0xF7 });
                link.Write(PresetCommand.Octave(2));
                link.Write(DeviceQuery.Build());
                Assert.True(replies.TryTake(out var reply, 10000));
                Assert.True(DeviceInfoReply.TryParse(reply, out var info));
                // The count given on the command line as --rhythms 300 has to come back through
                // the device reply.
                Assert.Equal(300, info.rhyhtmCount);
                link.Write(new byte[] { 9, 9 });
                link.Dispose();

                var lines = new List<JsonElement>();
                // The log is written by another process, so it is polled for up to 100 rounds of
                // 50 ms. Each round reads the whole file again and replaces the list, so lines are
                // not counted twice.
                for (int i = 0; i < 100 && lines.Count < 4; i++)
                {
                    Thread.Sleep(50);
                    // FileShare.ReadWrite lets the file be opened while the simulator still has it
                    // open for writing.
                    using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    lines = new StreamReader(f).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                        .Select(l => JsonDocument.Parse(l).RootElement).ToList();
                }
                // An unrecognised write must still get its line, so the last kind is "unknown"
                // rather than a missing entry.
                Assert.Equal(new[] { "keylight", "command", "query", "unknown" }, lines.Select(l => l.GetProperty("kind").GetString()));
                Assert.Equal(72, lines[0].GetProperty("key").GetInt32());
                Assert.Equal(1, lines[0].GetProperty("hand").GetInt32());
                Assert.Equal("F10702000000", lines[1].GetProperty("hex").GetString());
                Assert.Equal(2, lines[1].GetProperty("octave").GetInt32());
                Assert.True(lines.All(l => l.GetProperty("t").GetDouble() >= 0));
            }
            finally
            {
                // The process is stopped before the log is deleted, because a file that is still
                // open elsewhere may refuse deletion.
                if (!p.HasExited) p.Kill();
                File.Delete(logFile);
            }
        }

        [Fact]
        public void KeyboardSimPlaysAScriptOnceTheAppConnectsAndRefusesABadOne()
        {
            var dll = ToolDll("KeyboardSim");
            var script = Path.GetTempFileName();
            try
            {
                // The second word must be on or off, so "x" makes the script invalid. The tool has
                // to end by itself with code 2 and name the line and the word on standard error.
                File.WriteAllText(script, "9 x 60\n");
                using (var bad = Start(dll, "--port", "0", "--play", script))
                {
                    Assert.True(bad.WaitForExit(20000));
                    Assert.Equal(2, bad.ExitCode);
                    Assert.Contains("line 1: \"x\" is neither on nor off", bad.StandardError.ReadToEnd());
                }
                // The same file is rewritten with a valid script once the first process has ended.
                // Its comment line must yield no message, and the off line leaves out the
                // velocity.
                File.WriteAllText(script, "# press and release middle C\n0.2 on 60 90\n0.3 off 60\n");
                int port = ToolProcess.FreePort();
                using var p = Start(dll, "--port", port.ToString(), "--play", script);
                try
                {
                    LoopbackKeyboardLink link = null;
                    using var got = new System.Collections.Concurrent.BlockingCollection<byte[]>();
                    for (int i = 0; i < 100 && link == null; i++)
                    {
                        try { link = (LoopbackKeyboardLink)KeyboardLink.FromSetting("127.0.0.1:" + port); }
                        catch (IOException) { Thread.Sleep(100); }
                    }
                    Assert.NotNull(link);
                    link.Received = got.Add;
                    Assert.True(got.TryTake(out var on, 10000));
                    Assert.True(got.TryTake(out var off, 10000));
                    // Key 60 is 3C and velocity 90 is 5A in hex, so "on 60 90" arrives as 90 3C
                    // 5A. The release without a velocity arrives as 80 3C 00.
                    Assert.Equal(("903C5A", "803C00"), (Convert.ToHexString(on), Convert.ToHexString(off)));
                    link.Dispose();
                    var keys = new List<JsonElement>();
                    // Standard output also carries lines of other kinds, which are skipped until
                    // two "key" lines are found. ReadLine returns null once the output has ended,
                    // and the assertion then fails the test instead of looping on.
                    while (keys.Count < 2)
                    {
                        var line = p.StandardOutput.ReadLine();
                        Assert.NotNull(line);
                        var e = JsonDocument.Parse(line).RootElement;
                        if (e.GetProperty("kind").GetString() == "key") keys.Add(e);
                    }
                    Assert.Equal(new[] { true, false }, keys.Select(k => k.GetProperty("on").GetBoolean()));
                    Assert.All(keys, k => Assert.Equal(60, k.GetProperty("key").GetInt32()));
                }
                finally { if (!p.HasExited) p.Kill(); }
            }
            finally { File.Delete(script); }
        }

        [TestDataFact("sty/fixture.sty", "sty/reexport.sty")]
        public void StyleDumpPrintsOneObjectPerFile()
        {
            var dll = ToolDll("StyleDump");
            var folder = TestFiles.Folder("sty");
            // The last path does not exist, to show that one unreadable file still gets its own
            // object and leaves the results of the other two intact.
            var files = new[] { Path.Combine(folder, "fixture.sty"), Path.Combine(folder, "reexport.sty"), "/no/such.sty" };
            using var p = Start(dll, files);
            // Output is read to its end before waiting for the exit. The other way round, a tool
            // that filled the pipe would block on writing while the test blocked on waiting.
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => JsonDocument.Parse(l).RootElement).ToList();
            p.WaitForExit();
            Assert.Equal(3, lines.Count);
            Assert.True(lines[0].GetProperty("ok").GetBoolean());
            Assert.Equal(232, lines[0].GetProperty("blobBytes").GetInt32());
            Assert.Contains("Main A", lines[0].GetProperty("sections").EnumerateArray().Select(e => e.GetString()));
            // On success the "error" property is present with a JSON null; it is not left out.
            Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("error").ValueKind);
            // the sections its channel tables name without events are not offered, so the rest converts
            Assert.True(lines[1].GetProperty("ok").GetBoolean());
            Assert.DoesNotContain("Fill In DD", lines[1].GetProperty("offered").EnumerateArray().Select(e => e.GetString()));
            Assert.False(lines[2].GetProperty("ok").GetBoolean());
            Assert.Equal(1, p.ExitCode);   // one file could not be read
        }

        /// <summary>Each dump tool, on a file it reads and on one it cannot: the JSON of both, and the exit code.</summary>
        public static IEnumerable<object[]> DumpRuns()
        {
            // Each row holds the tool, its options, the bytes to write to a temporary file, an
            // existing path to use instead, and the expected exit code. With neither bytes nor
            // path, the tool is given a file that does not exist. The style row is left out when
            // the test folder is missing.
            var sty = TestFiles.Folder("sty");
            var random = new byte[100];
            // The fixed seed gives the same 100 bytes in each run, so a failure on this unreadable
            // input can be repeated.
            new Random(19).NextBytes(random);
            yield return new object[] { "ScoreDump", new[] { "--events" }, ScoreContainers.PackageFixtures.LoadableOve(), null, 0 };
            yield return new object[] { "ScoreDump", new[] { "--events" }, random, null, 1 };
            yield return new object[] { "ScoreDump", new[] { "--events" }, null, null, 1 };
            if (sty != null) yield return new object[] { "StyleDump", Array.Empty<string>(), null, Path.Combine(sty, "fixture.sty"), 0 };
            yield return new object[] { "StyleDump", Array.Empty<string>(), null, null, 1 };
        }

        [Theory]
        [MemberData(nameof(DumpRuns))]
        public void A_dump_tool_exits_1_when_a_file_could_not_be_read(string tool, string[] options, byte[] bytes, string given, int exitCode)
        {
            var dll = ToolDll(tool);
            Assert.True(dll != null, tool + " is built with the solution");
            // A path under a fresh GUID cannot clash with another run. It is created only if there
            // are bytes to write, and the deletion at the end skips a given fixture and tolerates
            // a file that was never created.
            string file = given ?? Path.Combine(Path.GetTempPath(), "quorin-dump-" + Guid.NewGuid().ToString("N"));
            if (bytes != null) File.WriteAllBytes(file, bytes);
            try
            {
                using var p = Start(dll, options.Append(file).ToArray());
                string output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                // Even for a file it cannot read, the tool must print an object whose "file"
                // repeats the path exactly as passed.
                var first = JsonDocument.Parse(output.Split('\n')[0]).RootElement;
                Assert.Equal(file, first.GetProperty("file").GetString());
                Assert.Equal(exitCode, p.ExitCode);
            }
            finally { if (given == null) File.Delete(file); }
        }
    }
}
