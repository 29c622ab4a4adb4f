/*
 * Checks that option names agree between AppSettings, its help text, the README and the programs
 * as they run. The parsing and help tests work in memory, and the README test gathers names with
 * regular expressions and looks each up in AppSettings.IsKnown. The tests that start programs go
 * through ToolProcess and judge exit code, output and error text; their attributes ask
 * BuiltPrograms for a reason to skip, so an unbuilt solution gives skipped tests and not failures.
 */
using System.Text.RegularExpressions;
using Quorin.Core;
using Quorin.Tests.Support;

namespace Quorin.Tests.Host
{
    /// <summary>The command line as a newcomer meets it: mistyped options are named, and every program answers --help.</summary>
    public class CommandLineTests
    {
        [Fact]
        public void Unknown_options_are_named_once_each_and_the_known_ones_still_hold()
        {
            // The values after the unknown --frame and --keybaord are not mistaken for the score
            // file: FilePath is x.pv, which the flag --play does not swallow either. --FRAME=3
            // counts as the same name as --frame, so frame is reported once.
            var s = AppSettings.Parse(new[] { "--frame", "30", "--frames", "2", "--FRAME=3", "--keybaord", "127.0.0.1:9", "--play", "x.pv" },
                                      new[] { "sondfont=/a.sf2", "site-root=http://x.example/" });
            Assert.Equal(new[] { "frame", "keybaord" }, s.Unknown);
            var error = new StringWriter();
            s.TellUnknown(error);
            Assert.Equal(new[] { "unknown option --frame", "unknown option --keybaord" },
                         error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
            Assert.Equal(2, s.GetInt("frames", 0));
            Assert.True(s.Flag("play"));
            Assert.Equal("x.pv", s.FilePath);
            Assert.Equal(new[] { AppSettings.FileName + " line 1: unknown setting sondfont" }, s.Problems);
        }

        [Fact]
        public void Every_option_the_app_reads_is_known_and_listed_once_in_the_help()
        {
            var usage = AppSettings.Usage();
            var lines = usage.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            // The name must be followed by a blank or the end of the line, so an option whose name
            // merely begins with this one is not counted as its line.
            foreach (var o in AppSettings.Options)
                Assert.Single(lines, l => Regex.IsMatch(l, @"^\s+--" + Regex.Escape(o.Name) + @"(\s|$)"));
            Assert.All(AppSettings.FlagKeys, f => Assert.True(AppSettings.IsKnown(f)));
        }

        /// <summary>
        /// The options and settings the README documents for the app: the "--name" words of its sections on the
        /// app (not those in `dotnet run` spans, which are the tools'), the lone names of its section on options
        /// and the names after "Settings".
        /// </summary>
        static IEnumerable<string> ReadmeOptions()
        {
            // Throwing here keeps the README check from passing on an empty list of names.
            var root = TestData.RepositoryFolder() ?? throw new InvalidOperationException("no repository above the tests");
            var readme = File.ReadAllText(Path.Combine(root, "README.md"));
            var names = new HashSet<string>();
            // Third-level headings stay within their section, because the blank in the separator
            // must come right after two number signs.
            foreach (var section in readme.Split("\n## "))
            {
                var title = section.Split('\n')[0].Trim();
                if (!AppSections.Contains(title)) continue;
                foreach (Match span in Regex.Matches(section, "`([^`]+)`"))
                {
                    var text = span.Groups[1].Value;
                    if (text.Contains("dotnet") || text.Contains("tools/") || text.Contains("bench")) continue;
                    // The lookbehind skips dashes inside a word, and the name ends at the first
                    // character that is neither a lower-case letter nor a dash: "--frames 2" gives
                    // "frames".
                    foreach (Match m in Regex.Matches(text, @"(?<![\w-])--([a-z][a-z-]*)")) names.Add(m.Groups[1].Value);
                    // A span that is nothing but a lower-case name counts in the Options section
                    // alone; in the other sections it could be any quoted word.
                    if (title == "Options" && Regex.IsMatch(text, @"^[a-z]+(-[a-z]+)*$")) names.Add(text);
                }
                // "Settings `a`, `b` and `c`" gives three names: the outer match takes the whole
                // run and the inner one splits it.
                foreach (Match m in Regex.Matches(section, @"Settings? ((?:`[a-z-]+`(?:, | and )?)+)"))
                    foreach (Match name in Regex.Matches(m.Groups[1].Value, "`([a-z-]+)`")) names.Add(name.Groups[1].Value);
            }
            return names;
        }

        static readonly string[] AppSections = { "Options", "Playing a score", "Keyboard screens", "Score library" };

        [Fact]
        public void The_help_lists_every_option_and_setting_the_readme_documents()
        {
            var documented = ReadmeOptions().ToArray();
            // These three names prove that the scan found something; with an empty result the
            // check for missing names would pass without testing anything.
            Assert.Contains("show-screen", documented);
            Assert.Contains("maker-site", documented);
            Assert.Contains("soundfont", documented);
            var missing = documented.Where(n => !AppSettings.IsKnown(n)).ToArray();
            Assert.True(missing.Length == 0, "the README documents options --help leaves out: " + string.Join(", ", missing));
        }

        /// <summary>Every program of the repository with its project folder.</summary>
        public static IEnumerable<object[]> Programs() =>
            new[] { ("src", "Quorin.App") }
                .Concat(Directory.Exists(ToolsFolder) ? Directory.GetDirectories(ToolsFolder)
                    .Where(d => Directory.GetFiles(d, "Program.cs").Length > 0)
                    .Select(d => ("tools", Path.GetFileName(d))) : Enumerable.Empty<(string, string)>())
                .OrderBy(p => p.Item2, StringComparer.Ordinal)
                .Select(p => new object[] { p.Item1, p.Item2 });

        /// <summary>
        /// Outside a repository this falls back to the current folder, and Programs lists the app
        /// alone if that has no tools folder.
        /// </summary>
        static string ToolsFolder => Path.Combine(TestData.RepositoryFolder() ?? ".", "tools");

        [BuiltProgramsTheory]
        [MemberData(nameof(Programs))]
        public void Every_program_answers_help_with_its_usage(string folder, string name)
        {
            var dll = ToolProcess.Dll(folder, name);
            Assert.True(dll != null, name + " is not built");
            var (code, output, error) = ToolProcess.Run(dll, "--help");
            Assert.True(code == 0, $"{name} --help ended with {code}: {error}");
            // Usage may go to either stream, so both are searched, and a "quorin [options]" line
            // counts as usage even without that word.
            Assert.Contains("usage", (output + error).ToLowerInvariant().Replace("quorin [options]", "usage"));
            // "unknown" in the answer would mean that --help itself was rejected, so the one help
            // phrase containing the word is taken out first.
            Assert.DoesNotContain("unknown", (output + error).ToLowerInvariant().Replace("unknown options are named", ""));
        }

        [BuiltProgramsFact]
        public void The_app_names_an_unknown_option_on_standard_error_and_goes_on()
        {
            // The option is given twice but must be reported once. --help ends the run, and its
            // text goes to standard output, which leaves standard error to the complaint.
            var (code, output, error) = ToolProcess.Run(ToolProcess.Dll("src", "Quorin.App"), "--frame", "30", "--frame", "2", "--help");
            Assert.Equal(0, code);
            Assert.Equal(new[] { "unknown option --frame" }, error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
            foreach (var o in AppSettings.Options) Assert.Contains("--" + o.Name, output);
        }
    }

    /// <summary>Why the programs cannot be run here: the solution build has not built them (null when it has).</summary>
    static class BuiltPrograms
    {
        /// <summary>
        /// The app and one tool, KeyboardSim, are looked up as a sample of the whole build. The
        /// result goes straight into Skip, where xUnit takes null as "run the test".
        /// </summary>
        public static string Missing()
        {
            if (ToolProcess.Dll("src", "Quorin.App") == null) return "Quorin.App is not built (dotnet build Quorin.sln builds every program)";
            if (ToolProcess.Dll("KeyboardSim") == null) return "the tools are not built (dotnet build Quorin.sln builds every program)";
            return null;
        }
    }

    /// <summary>A test that runs the built programs; skipped when the solution build has not built them.</summary>
    public sealed class BuiltProgramsFactAttribute : FactAttribute
    {
        public BuiltProgramsFactAttribute() { Skip = BuiltPrograms.Missing(); }
    }

    /// <summary>A theory that runs the built programs; skipped when the solution build has not built them.</summary>
    public sealed class BuiltProgramsTheoryAttribute : TheoryAttribute
    {
        public BuiltProgramsTheoryAttribute() { Skip = BuiltPrograms.Missing(); }
    }
}
