/*
 * Covers how settings are read from the command line and a settings file, and what is derived from
 * them. AppSettings.Parse merges arguments with file lines, and Load takes those lines from a data
 * folder. The parsed result then feeds the static URL constants through ApplyToConstants and the
 * desktop loop through Options.From. The last test checks only the arithmetic that fits a window
 * to a screen.
 */
using Quorin.Core;

namespace Quorin.Tests.Host
{
    public class AppSettingsTests
    {
        /// <summary>
        /// Mixes the accepted line forms: both comment signs, a blank line, spaces around the
        /// equals sign, and a bare key that counts as a flag.
        /// </summary>
        static readonly string[] File1 =
        {
            "# comment", "; comment too", "", "soundfont = /file/sf.sf2", "site-root=http://file.example/",
            "frames=5", "play", "keyboard=127.0.0.1:9000",
        };

        /// <summary>
        /// A value may follow its key as the next argument or after an equals sign. With no
        /// arguments the file's value shows through, and an upper-case key is found under its
        /// lower-case name.
        /// </summary>
        [Theory]
        [InlineData(new[] { "--soundfont", "/cli.sf2" }, "soundfont", "/cli.sf2")]
        [InlineData(new[] { "--soundfont=/eq.sf2" }, "soundfont", "/eq.sf2")]
        [InlineData(new string[0], "soundfont", "/file/sf.sf2")]
        [InlineData(new[] { "--frames", "30" }, "frames", "30")]
        [InlineData(new[] { "--keyboard", "10.0.0.2:1" }, "keyboard", "10.0.0.2:1")]
        [InlineData(new[] { "--SITE-ROOT", "http://cli/" }, "site-root", "http://cli/")]
        public void CommandLineWinsOverFile(string[] args, string key, string expected)
        {
            Assert.Equal(expected, AppSettings.Parse(args, File1).Get(key));
        }

        [Fact]
        public void FlagsPathsAndNumbers()
        {
            // The word after --play is a path, while the one after --screenshot is its value, so
            // the parser has to tell flags from keys that take a value. "x" is not a number, so
            // GetInt returns its fallback of 7.
            var s = AppSettings.Parse(new[] { "--play", "score.pv", "--screenshot", "out.png", "--verbose", "--frames", "x", "other.pv" }, null);
            Assert.True(s.Flag("play"));
            Assert.Equal("score.pv", s.FilePath);
            Assert.Equal(new[] { "score.pv", "other.pv" }, s.Paths);
            Assert.Equal("out.png", s.Get("screenshot"));
            Assert.True(s.Flag("verbose"));
            Assert.Equal(7, s.GetInt("frames", 7));
            Assert.False(s.Flag("portrait"));
            Assert.Null(s.Get("nothing"));
        }

        [Fact]
        public void FlagFromFileAndValueAfterDoubleDash()
        {
            // After a bare "--" an argument counts as a path even if it starts with dashes.
            var s = AppSettings.Parse(new[] { "--", "--odd-name.pv" }, File1);
            Assert.True(s.Flag("play"));
            Assert.Equal("--odd-name.pv", s.FilePath);
            Assert.Equal(5, s.GetInt("frames", 0));
        }

        [Fact]
        public void LoadReadsSettingsFileOfDataFolder()
        {
            // A fresh name for each run keeps runs from sharing a settings file.
            var dir = Path.Combine(Path.GetTempPath(), "quorin-settings-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                File.WriteAllLines(Path.Combine(dir, AppSettings.FileName), new[] { "soundfont=/a.sf2", "frames=3" });
                var s = AppSettings.Load(new[] { "--frames", "9" }, dir);
                Assert.Equal("/a.sf2", s.Get("soundfont"));
                Assert.Equal(9, s.GetInt("frames", 0));
                // A folder that does not exist gives empty settings instead of an exception.
                Assert.Null(AppSettings.Load(new string[0], Path.Combine(dir, "absent")).Get("soundfont"));
            }
            finally { Directory.Delete(dir, true); }
        }
    }

    /// <summary>
    /// Applying settings writes the static HOMEURL, so this class joins the collection whose tests
    /// do not run in parallel with each other, and the old value is restored even when an assertion
    /// fails.
    /// </summary>
    [Collection("static state")]
    public class AppSettingsConstantsTests
    {
        /// <summary>
        /// A missing final slash is added and an existing one is not doubled, since other addresses
        /// are formed by appending to this root.
        /// </summary>
        [Theory]
        [InlineData("http://site.example", "http://site.example/")]
        [InlineData("http://site.example/root/", "http://site.example/root/")]
        public void SiteRootSetsHomeUrl(string value, string expected)
        {
            var before = IConstantInterface.HOMEURL;
            try
            {
                AppSettings.Parse(new[] { "--site-root", value }, null).ApplyToConstants();
                Assert.Equal(expected, IConstantInterface.HOMEURL);
                Assert.Equal(expected + "app/check56.txt", IConstantInterface.VERCONGIHURL);
            }
            finally { IConstantInterface.HOMEURL = before; }
        }
    }
}

namespace Quorin.Tests.Host
{
    using Quorin.Host.Desktop;

    public class LoopOptionsTests
    {
        /// <summary>
        /// A screenshot without a frame count runs one frame, and an explicit count wins, as with
        /// 30. In these cases a fixed step goes with a limited number of frames, and 0 frames goes
        /// without one.
        /// </summary>
        [Theory]
        [InlineData(new string[0], 1920, 1080, 0, false)]
        [InlineData(new[] { "--screenshot", "a.png" }, 1920, 1080, 1, true)]
        [InlineData(new[] { "--frames", "30", "--screenshot", "a.png" }, 1920, 1080, 30, true)]
        [InlineData(new[] { "--portrait" }, 1920, 1080, 0, false)]
        [InlineData(new[] { "--width", "800", "--height", "600", "--frames", "2" }, 800, 600, 2, true)]
        public void SettingsGiveLoopOptions(string[] args, int w, int h, int frames, bool fixedStep)
        {
            var o = DesktopLoop.Options.From(AppSettings.Parse(args, null));
            Assert.Equal((w, h, frames, fixedStep), (o.Width, o.Height, o.Frames, o.FixedStep));
            // Portrait changes only the orientation; width and height keep their defaults.
            Assert.Equal(args.Contains("--portrait") ? Quorin.Core.ScreenOrientation.Portrait : Quorin.Core.ScreenOrientation.Unset, o.Orientation);
        }

        /// <summary>
        /// The smaller of the two ratios scales both sides, and fractions are cut off. For 1080 x
        /// 1920 on a 1920 x 1080 screen the ratio is 0.5625, so the width of 607.5 becomes 607. A
        /// screen size of 0 x 0 leaves the window as it is.
        /// </summary>
        [Theory]
        [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
        [InlineData(1920, 1080, 1366, 768, 1365, 768)]
        [InlineData(1080, 1920, 1920, 1080, 607, 1080)]
        [InlineData(1920, 1080, 0, 0, 1920, 1080)]
        public void WindowFitsTheScreen(int w, int h, int sw, int sh, int ew, int eh)
        {
            Assert.Equal((ew, eh), DesktopLoop.FitToScreen(w, h, sw, sh));
        }
    }
}
