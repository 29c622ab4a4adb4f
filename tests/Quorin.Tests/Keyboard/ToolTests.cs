using System.Diagnostics;
using System.Text.Json;
using Quorin.Host.Link;
using Quorin.Keyboard;

namespace Quorin.Tests.Keyboard
{
    /// <summary>The two command-line tools, run as their own processes when the solution build has built them.</summary>
    public class ToolTests
    {
        /// <summary>The tool's built assembly in the same configuration as this test assembly, or null.</summary>
        internal static string ToolDll(string name)
        {
            var baseDir = AppContext.BaseDirectory;
            string config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            for (var d = new DirectoryInfo(baseDir); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "tools", name, "bin", config, "net10.0", name + ".dll");
                if (File.Exists(p)) return p;
            }
            return null;
        }

        internal static Process Start(string dll, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            return Process.Start(psi);
        }

        [Fact]
        public void KeyboardSimLogsEveryWriteAsOneJsonLine()
        {
            var dll = ToolDll("KeyboardSim");
            if (dll == null) return;
            int port;
            using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            }
            var logFile = Path.GetTempFileName();
            using var p = Start(dll, "--port", port.ToString(), "--log", logFile, "--model", "2", "--rhythms", "300");
            try
            {
                LoopbackKeyboardLink link = null;
                for (int i = 0; i < 100 && link == null; i++)
                {
                    try { link = (LoopbackKeyboardLink)KeyboardLink.FromSetting("127.0.0.1:" + port); }
                    catch (IOException) { Thread.Sleep(100); }
                }
                Assert.NotNull(link);
                using var replies = new System.Collections.Concurrent.BlockingCollection<byte[]>();
                link.Received = replies.Add;
                link.Write(new byte[] { 0x80, 0x80, 0xF0, 0x51, 0x52, 0x56, 0x54, 72, 1, 0, 0xF7 });
                link.Write(PresetCommand.Octave(2));
                link.Write(DeviceQuery.Build());
                Assert.True(replies.TryTake(out var reply, 10000));
                Assert.True(DeviceInfoReply.TryParse(reply, out var info));
                Assert.Equal(300, info.rhyhtmCount);
                link.Write(new byte[] { 9, 9 });
                link.Dispose();

                var lines = new List<JsonElement>();
                for (int i = 0; i < 100 && lines.Count < 4; i++)
                {
                    Thread.Sleep(50);
                    using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    lines = new StreamReader(f).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                        .Select(l => JsonDocument.Parse(l).RootElement).ToList();
                }
                Assert.Equal(new[] { "keylight", "command", "query", "unknown" }, lines.Select(l => l.GetProperty("kind").GetString()));
                Assert.Equal(72, lines[0].GetProperty("key").GetInt32());
                Assert.Equal(1, lines[0].GetProperty("hand").GetInt32());
                Assert.Equal("F10702000000", lines[1].GetProperty("hex").GetString());
                Assert.Equal(2, lines[1].GetProperty("octave").GetInt32());
                Assert.True(lines.All(l => l.GetProperty("t").GetDouble() >= 0));
            }
            finally
            {
                if (!p.HasExited) p.Kill();
                File.Delete(logFile);
            }
        }

        [Fact]
        public void StyleDumpPrintsOneObjectPerFile()
        {
            var dll = ToolDll("StyleDump");
            var folder = TestFiles.Folder("sty");
            if (dll == null || folder == null) return;
            var files = new[] { Path.Combine(folder, "fixture.sty"), Path.Combine(folder, "reexport.sty"), "/no/such.sty" };
            using var p = Start(dll, files);
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => JsonDocument.Parse(l).RootElement).ToList();
            p.WaitForExit();
            Assert.Equal(3, lines.Count);
            Assert.True(lines[0].GetProperty("ok").GetBoolean());
            Assert.Equal(232, lines[0].GetProperty("blobBytes").GetInt32());
            Assert.Contains("Main A", lines[0].GetProperty("sections").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("error").ValueKind);
            // the sections its channel tables name without events are not offered, so the rest converts
            Assert.True(lines[1].GetProperty("ok").GetBoolean());
            Assert.DoesNotContain("Fill In DD", lines[1].GetProperty("offered").EnumerateArray().Select(e => e.GetString()));
            Assert.False(lines[2].GetProperty("ok").GetBoolean());
        }
    }
}
