/*
 * Runs the whole desktop app headless against a throwaway data path and checks what its notes say,
 * where they sit and what stays on disk. The tests prepare the path as a folder, a mounted file
 * system or a plain file, then go through RunApp, which installs the app's screens, records the
 * note and control boxes while frames run, and returns the last recorded ones. Settings, log,
 * notes and the score folder are static, so the constructor and Dispose reset state around each
 * test, and the shared xUnit collection keeps its classes from running in parallel. The log is
 * read from a mark taken before the run.
 */
using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Fonts;
using Quorin.Host.Network;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Tests.Support;
using Raylib_cs;

namespace Quorin.Tests.Host
{
    /// <summary>
    /// The window's notes (running silently, a data folder that cannot be written) over the app's real screens:
    /// they hide no control, and they stay readable Chinese when nothing can be written to the data folder.
    /// </summary>
    [Collection("window")]
    public class WindowNoteTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test case, so the GUID gives each its own path.
        /// Nothing is created here: a test decides whether the path becomes a folder, a mount point
        /// or a file.
        /// </summary>
        readonly string data = Path.Combine(Path.GetTempPath(), "quorin-notes-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// The screenshot lies beside the data path, not inside it, so it can be written even when
        /// that path is read-only or is a plain file.
        /// </summary>
        readonly string shot;
        /// <summary>
        /// Taken in the field initializer, before the constructor body runs and before RunApp
        /// replaces the current settings; Dispose puts it back.
        /// </summary>
        readonly AppSettings savedSettings = AppSettings.Current;

        public WindowNoteTests()
        {
            shot = data + ".png";
            StaticState.Reset();
            NetworkReachability.Forced = false;
        }

        /// <summary>
        /// Undoes the static and environment changes, then deletes what the test left. The data
        /// path may be a file or a folder, and File.Exists is false for a folder, so both forms are
        /// tested.
        /// </summary>
        public void Dispose()
        {
            StaticState.Reset();
            NetworkReachability.Forced = null;
            AppSettings.Current = savedSettings;
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
            CjkFont.ResetForTests();
            if (File.Exists(shot)) File.Delete(shot);
            if (File.Exists(data)) File.Delete(data);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }

        /// <summary>Runs the whole app (player, keyboard screens, library) with the options; the notes' box and the controls' boxes of the last frame.</summary>
        (Rectangle note, List<(string name, UiRect rect)> controls, int code) RunApp(string dataFolder, int frames, string[] args, Action setup = null,
                                                                                     int width = 1920, int height = 1080)
        {
            // Set before the settings are parsed and the app is installed, so that whatever they
            // look up in the data folder goes to the test's path.
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, dataFolder);
            var settings = AppSettings.Parse(new[] { "--no-audio" }.Concat(args).ToArray(), null);
            AppSettings.Current = settings;
            Rectangle note = default;
            var controls = new List<(string, UiRect)>();
            Quorin.Library.TestScrollDemo library = null;
            int code;
            try
            {
                // The callback only installs screens and registers steps; the recording step
                // inside it runs later, during the frames. The locals it captures therefore hold
                // their final values only once RunHeadless has returned.
                code = DesktopLoop.RunHeadless(width, height, frames, shot, () =>
                {
                    Quorin.Player.PlayerApp.Install(settings);
                    Quorin.Keyboard.KeyboardScreens.Install(settings);
                    library = Quorin.Library.LibraryApp.Install(settings);
                    FrameSteps.AddUpdate(() =>
                    {
                        // Overwritten at each update, and the list is cleared first, so the result
                        // describes one moment and not a pile of controls from all frames.
                        note = DesktopLoop.Current.Notes.LastBox;
                        controls.Clear();
                        controls.AddRange(Controls());
                    });
                    // Runs after the three installs, so a test's setup can show notes, make fonts
                    // and add its own frame steps to an app that is already built.
                    setup?.Invoke();
                });
            }
            finally { library?.pictures?.Stop(); }
            return (note, controls, code);
        }

        /// <summary>Every active button, toggle, slider and input field of the shown interface, in screen pixels.</summary>
        static IEnumerable<(string, UiRect)> Controls()
        {
            // Walks the tree below each active canvas lazily; the caller's AddRange reads it to
            // the end within the same update, before the scene can change.
            foreach (var canvas in UiCanvas.Active())
                foreach (var o in Below(canvas.gameObject))
                    if (o.GetComponent<UiButton>() != null || o.GetComponent<UiToggle>() != null
                        || o.GetComponent<UiSlider>() != null || o.GetComponent<UiInputField>() != null)
                    {
                        // An object with no rectangle, or one without width or height, takes no
                        // room on the screen, so a note cannot cover it.
                        var r = UiLayout.ScreenRectOf(o);
                        if (r != null && r.Value.width > 0 && r.Value.height > 0) yield return (o.name, r.Value);
                    }
        }

        /// <summary>
        /// Depth first, parents before their children, without the starting object itself. An
        /// inactive or destroyed object is passed over with its whole subtree, so an active button
        /// inside a hidden panel is not counted.
        /// </summary>
        static IEnumerable<SceneObject> Below(SceneObject o)
        {
            foreach (var c in o.children)
            {
                if (!c.activeSelf || c.destroyed) continue;
                yield return c;
                foreach (var d in Below(c)) yield return d;
            }
        }

        /// <summary>
        /// True only when the mount command exits with 0. A refusal gives false through the exit
        /// code, and a missing mount program gives false through the Win32Exception that
        /// Process.Start throws.
        /// </summary>
        internal static bool Mount(params string[] args)
        {
            try
            {
                var psi = new System.Diagnostics.ProcessStartInfo("mount") { RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = System.Diagnostics.Process.Start(psi);
                // Read to its end before waiting: a child that fills the pipe would block on
                // writing while this process waited for its exit.
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }

        [MountWindowFact]
        public void On_a_read_only_data_folder_nothing_already_saved_is_lost()
        {
            // a read-only file system refuses root too
            Directory.CreateDirectory(data);
            // Asserted before the try block, so when the mount fails the finally block does not
            // try to unmount something that was never mounted.
            Assert.True(Mount("-t", "tmpfs", "-o", "size=4m", "tmpfs", data), "the data folder could not be mounted");
            var savedScores = ScenePublicVar.bendipath;
            try
            {
                // Everything to be protected is written while the folder is still writable: a
                // preset, a login, the player's configuration and a book list. The snapshot then
                // has content to compare.
                Quorin.Keyboard.PresetFile.Save(Path.Combine(data, "yusefile"), "练习", Quorin.Keyboard.PresetFile.DefaultText);
                var store = new Quorin.Library.FileCredentialStore(data);
                new Quorin.Library.SavedLogin(Path.Combine(data, Quorin.Library.SavedLogin.FileName), store).Save("琴童", "secret1");
                File.WriteAllText(Path.Combine(data, Quorin.Player.MusicPlay.ConfigFileName), "OK");
                File.WriteAllText(Path.Combine(data, Quorin.Library.BookList.FileName), "曲集fenlei\n");
                var score = Quorin.Tests.ScoreContainers.PackageFixtures.Container("练习曲.pianoStaff", Quorin.Tests.ScoreContainers.PackageFixtures.LoadableOve());
                // The score to open lies outside the mount, so the app can read it as a file from
                // elsewhere; keeping it in the data folder is what must fail.
                var opened = data + "-opened.pv";
                File.WriteAllBytes(opened, score);
                // Taken before the remount and compared after the run. Names, modes and content
                // hashes must all match, so a truncated, added or deleted file fails the test.
                var before = Snapshot();
                Assert.True(Mount("-o", "remount,ro", data), "the folder could not be made read-only");

                long logged = HostLog.Written;
                ScenePublicVar.bendipath = Path.Combine(data, "qupu"); // set once per process from the data folder
                var (_, _, code) = RunApp(data, 90, new[] { opened });
                File.Delete(opened);
                Assert.Equal(DesktopLoop.ExitOk, code);
                Assert.Equal(before, Snapshot());
                Assert.DoesNotContain(HostLog.Since(logged), l => l.StartsWith("[error]"));
                // The failed save must be logged by the score's name but, by the check above, not
                // as an error: a folder that refuses writing is an expected condition.
                Assert.Contains(HostLog.Since(logged), l => l.Contains("the score 练习曲 not saved"));
                Assert.Contains(SaveTrouble.CannotSaveText + data, WindowNotes.Showing(EngineTime.time));
            }
            finally
            {
                // The unmount must come before Dispose, which deletes the folder recursively and
                // could not remove a mount point still in use.
                ScenePublicVar.bendipath = savedScores;
                Mount("-o", "remount,rw", data);
                System.Diagnostics.Process.Start("umount", data)?.WaitForExit();
            }
        }

        /// <summary>
        /// Three paths that exist differently: a named pipe, on which a plain open for reading
        /// waits until a writer comes, a folder under a file's name, and nothing at all. The run
        /// must reach its normal exit code in each case.
        /// </summary>
        [WindowTheory]
        [InlineData("pipe")]
        [InlineData("folder")]
        [InlineData("missing")]
        public void A_file_named_on_the_command_line_that_cannot_be_opened_is_answered_and_the_app_runs_on(string kind)
        {
            Directory.CreateDirectory(data);
            string path = Path.Combine(data, "opened.pv");
            if (kind == "folder") Directory.CreateDirectory(path);
            if (kind == "pipe")
            {
                using var p = System.Diagnostics.Process.Start("mkfifo", path);
                p.WaitForExit();
                Assert.Equal(0, p.ExitCode);
            }
            long logged = HostLog.Written;
            string shown = null;
            // Polled at each update; ??= keeps the first text that is not null, so the answer is
            // still known after the dialog closes or another one follows.
            var (_, _, code) = RunApp(data, 40, new[] { path }, () => FrameSteps.AddUpdate(() => shown ??= Quorin.Host.Dialogs.DialogHost.CurrentText));
            Assert.Equal(DesktopLoop.ExitOk, code);
            Assert.Equal(IConstantInterface.BadFileText, shown);
            Assert.Contains(HostLog.Since(logged), l => l.Contains("cannot open the file named on the command line"));
            Assert.NotEmpty(Overture.OveData.MidiEvList);   // the built-in score is there to play
        }

        /// <summary>Every file of the data folder with its bytes and mode.</summary>
        string[] Snapshot() => Directory.GetFiles(data, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => f + " " + File.GetUnixFileMode(f) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))))
            .ToArray();

        /// <summary>
        /// The square shared by the drawing step and the pixel check. It spans x 1500 to 1699 and y
        /// 200 to 399, inside RunApp's default 1920 × 1080 window.
        /// </summary>
        static readonly (int x, int y, int size) Glyph = (1500, 200, 200);

        /// <summary>The height of the dark pixels in a square, and the longest unbroken run of them in one column.</summary>
        static (int height, int longest) TallestStroke(Image image, int x0, int y0, int size)
        {
            // The extremes start reversed so that the first dark pixel sets both. Dark rows from
            // 230 to 369 give a height of 369 - 230 + 1 = 140.
            int top = int.MaxValue, bottom = -1, longest = 0;
            for (int x = x0; x < x0 + size; x++)
            {
                // Starts again in each column, so a run never joins the foot of one column to the
                // top of the next.
                int run = 0;
                for (int y = y0; y < y0 + size; y++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R < 100 && c.G < 100 && c.B < 100)
                    {
                        top = Math.Min(top, y);
                        bottom = Math.Max(bottom, y);
                        longest = Math.Max(longest, ++run);
                    }
                    else run = 0;
                }
            }
            // With no dark pixel bottom is still -1, and the height is given as 0 instead of a
            // subtraction from int.MaxValue.
            return (bottom < 0 ? 0 : bottom - top + 1, longest);
        }

        /// <summary>
        /// Strict comparisons: boxes that only share an edge, such as a note ending at x = 100 and
        /// a button starting there, do not overlap.
        /// </summary>
        static bool Overlap(Rectangle a, UiRect b) =>
            a.X < b.xMax && b.x < a.X + a.Width && a.Y < b.yMax && b.y < a.Y + a.Height;

        /// <summary>
        /// A name for failure messages and the arguments that open the screen. ScreensAndSizes
        /// crosses these 8 with 2 window sizes, giving 16 runs.
        /// </summary>
        public static IEnumerable<object[]> Screens() => new[]
        {
            new object[] { "player", new string[0] },
            new object[] { "BLE panel", new[] { "--press", "lianjieshebei" } },
            new object[] { "style screen", new[] { "--press", "kuozhanjiezou" } },
            new object[] { "presets", new[] { "--press", "yushe" } },
            new object[] { "settings", new[] { "--press", "shezhi" } },
            new object[] { "library", new[] { "--library" } },
            new object[] { "page-turner", new[] { "--library-view", "book" } },
            new object[] { "local scores", new[] { "--library-view", "local" } },
        };

        /// <summary>Every screen in the phone's portrait window and in a wide one.</summary>
        public static IEnumerable<object[]> ScreensAndSizes() =>
            from size in new[] { (607, 1080), (1920, 1080) }
            from screen in Screens()
            select new object[] { screen[0], screen[1], size.Item1, size.Item2 };

        [WindowTheory]
        [MemberData(nameof(ScreensAndSizes))]
        public void The_notes_cover_no_control(string screen, string[] args, int width, int height)
        {
            Directory.CreateDirectory(data);
            // the silent note and the cannot-save note with a folder path longer than the window is wide
            var folder = "/home/someone/" + string.Concat(Enumerable.Repeat("a-rather-long-folder-name/", 6)) + "Quorin";
            // The 1920 × 1080 case gets the landscape option; 607 × 1080 runs without it.
            var extra = width > height ? new[] { "--landscape" } : new string[0];
            string[] lines = null;
            var (note, controls, code) = RunApp(data, 120, args.Concat(extra).ToArray(), () =>
            {
                WindowNotes.Show(SaveTrouble.CannotSaveText + folder);
                FrameSteps.AddUpdate(() => lines = DesktopLoop.Current.Notes.LastLines.ToArray());
            }, width, height);
            Assert.Equal(DesktopLoop.ExitOk, code);
            // An empty box at the origin would overlap nothing and pass the later check, so the
            // note must first be shown to exist.
            Assert.True(note.Width > 0 && note.Height > 0, "no note drawn on the " + screen);
            Assert.True(note.X >= 0 && note.Y >= 0 && note.X + note.Width <= width && note.Y + note.Height <= height,
                        $"the note {note.X},{note.Y} {note.Width}x{note.Height} leaves the {width}x{height} window");
            // Guards the overlap check in the same way: with no controls found, nothing could be
            // covered.
            Assert.NotEmpty(controls);
            var covered = controls.Where(c => Overlap(note, c.rect)).Select(c => c.name).ToArray();
            Assert.True(covered.Length == 0, $"the note {note.X},{note.Y} {note.Width}x{note.Height} covers {string.Join(", ", covered)} on the {screen} at {width}x{height}");
            // Exactly one line may carry the message, and it must keep its start and the folder's
            // last name even when shortened.
            var saveLine = Assert.Single(lines, l => l.StartsWith(SaveTrouble.CannotSaveText));
            Assert.EndsWith("/Quorin", saveLine);
            // The folder path has 176 characters, which leaves under 4 pixels each in a window 607
            // wide, so the line must be cut there. The wide window may show it whole or cut.
            if (width < 1000) Assert.Contains("…", saveLine);
            if (screen == "player")
            {
                // the keys lie under the button bar at the bottom of the window
                var bar = controls.Where(c => c.rect.y > 1080 / 2).Min(c => c.rect.y);
                // The bar's top is the smallest y among controls that start below the middle, y =
                // 540; the note must end above it.
                Assert.True(note.Y + note.Height < bar, "the note reaches the keyboard");
            }
        }

        [WindowFact]
        public void On_a_data_folder_that_cannot_be_written_the_texts_stay_Chinese_and_the_window_says_nothing_is_kept()
        {
            // a folder under a file: nothing can be made there, not even by root
            File.WriteAllText(data, "a file, not a folder");
            var folder = Path.Combine(data, "Quorin");
            // Done before the run so that the later check of FaceInMemory speaks of this run and
            // not of a face prepared by an earlier test.
            CjkFont.ResetForTests();
            long logged = HostLog.Written;
            CjkTextFont big = null;
            var (note, _, code) = RunApp(folder, 40, new string[0], () =>
            {
                // "中" drawn large with the app's text font on a white square, for its shape
                big = new CjkTextFont(160, "中");
                // Repeated in the drawing of each frame, so the glyph is there when the screenshot
                // is taken. The white square goes first, as the background that makes dark pixels
                // countable.
                FrameSteps.AddDraw(100, () =>
                {
                    Raylib.DrawRectangle(Glyph.x, Glyph.y, Glyph.size, Glyph.size, Color.White);
                    big.Draw("中", new Vector2(Glyph.x + 20, Glyph.y + 20), 160, Color.Black);
                });
            });
            // Only after the run has ended, since the draw step uses this font while frames are
            // drawn.
            big?.Dispose();
            Assert.Equal(DesktopLoop.ExitOk, code);
            Assert.True(CjkFont.FaceInMemory, "the Chinese face was not cut in memory");
            Assert.DoesNotContain(HostLog.Since(logged), l => l.StartsWith("[error]"));
            // Exactly one line, so a failing folder must not be reported again by later attempts
            // to write.
            Assert.Single(HostLog.Since(logged), l => l.Contains("the data folder " + folder + " cannot be written"));
            Assert.Contains(SaveTrouble.CannotSaveText + folder, WindowNotes.Showing(EngineTime.time));

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.True(note.Width > 0, "no note drawn");
                // Counts the darker pixels inside the note's box, to prove that text was really
                // drawn there and not just an empty panel. White, at 255 in each channel, does not
                // count.
                int ink = 0;
                for (int y = (int)note.Y; y < note.Y + note.Height; y++)
                    for (int x = (int)note.X; x < note.X + note.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c.R < 180 && c.G < 130 && c.B < 110) ink++;
                    }
                Assert.True(ink > 1500, $"the notes hold only {ink} ink pixels");

                // a real 中 has a stroke down its middle as tall as the glyph; the fallback font draws "?"
                var (height, longest) = TallestStroke(image, Glyph.x, Glyph.y, Glyph.size);
                // At a height of 140 the longest stroke must exceed 112 pixels. A question mark
                // fails because the gap above its dot breaks the column; the minimum of 80 is half
                // the font size and rules out a tiny or absent glyph.
                Assert.True(height > 80 && longest > 0.8 * height, $"中 is {height} pixels high, its longest stroke {longest}: not the Chinese font");
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
