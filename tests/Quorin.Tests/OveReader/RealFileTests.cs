/*
 * Runs real .ove files through the four reader classes and checks the outcome as a whole. The
 * first test wants a clean load or a stated reason for each file, the second compares measure
 * counts and the opening time signature with reference conversions lying beside the files, and the
 * third looks for the repeat marks of one known file. Walk is used rather than Load where a
 * refusal is a legitimate result, since Load fails the test on a reader error.
 */
using System.Text.RegularExpressions;
using Overture;
using static Quorin.Tests.OveReader.ScoreFixtures;

namespace Quorin.Tests.OveReader
{
    [Collection("static state")]
    public class RealFileTests
    {
        [TestDataFact("ove")]
        public void Every_real_file_loads_or_fails_with_a_reason_in_every_class()
        {
            string[] files = RealFiles();
            Assert.NotEmpty(files);
            // Failures are gathered and reported together at the end, so one run names each file
            // and class that went wrong.
            var failures = new List<string>();
            foreach (string file in files)
            {
                byte[] bytes = File.ReadAllBytes(file);
                bool formatThree = Path.GetFileName(file).StartsWith("[ove3]") || file.Contains($"{Path.DirectorySeparatorChar}ove3{Path.DirectorySeparatorChar}");
                foreach (string cls in ClassNames)
                {
                    OveReaderCore r = null;
                    // Bad content has to be reported through r.error, not thrown. After an
                    // exception r would still be null, so the check on thrown must come before r
                    // is used.
                    Exception thrown = Record.Exception(() => r = Walk(cls, bytes));
                    Assert.Null(thrown);
                    bool loaded = r.error == null;
                    if (!loaded) Assert.False(string.IsNullOrWhiteSpace(r.error));
                    // Files of format 3 carry their track data without TRAK chunks and lay their conditions out
                    // differently: the reader refuses them.
                    if (formatThree && loaded) failures.Add($"{file} {cls}: format-3 file loaded");
                    if (!formatThree && !loaded) failures.Add($"{file} {cls}: {r.error}");
                }
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }

        [TestDataFact("ove")]
        public void Measures_and_opening_signature_agree_with_the_reference_conversions()
        {
            string folder = RealFilesFolder();
            int compared = 0;
            foreach (string mscx in Directory.GetFiles(folder, "*.ove-ref.mscx", SearchOption.AllDirectories))
            {
                // Cutting the suffix turns "x.ove-ref.mscx" into "x.ove", the file the reference
                // was made from.
                string ove = mscx[..^"-ref.mscx".Length];
                if (ove.Contains("[ove3]") || !File.Exists(ove)) continue;
                string text = File.ReadAllText(mscx);
                // The search starts after the last closing Part tag, as staff elements with the
                // same id can also stand inside the parts. LastIndexOf gives -1 when there is no
                // such tag, and Max turns that into the start of the text.
                Match staff = Regex.Match(text[Math.Max(0, text.LastIndexOf("</Part>"))..], "<Staff id=\"1\">(.*?)</Staff>", RegexOptions.Singleline);
                int measures = Regex.Matches(staff.Groups[1].Value, "<Measure[ >]").Count;
                Match sig = Regex.Match(text, @"<sigN>(\d+)</sigN>\s*<sigD>(\d+)</sigD>");
                foreach (string cls in ClassNames)
                {
                    OveReaderCore r = Walk(cls, File.ReadAllBytes(ove));
                    Assert.True(r.error == null, $"{ove}: {r.error}");
                    Assert.Equal(measures, Measures(r).Count);
                    // Page classes store the opening signature with 1000 added, so 4/4 is read
                    // back as 1004 and 1004.
                    int plus = r.IsPages ? 1000 : 0;
                    Assert.Equal(int.Parse(sig.Groups[1].Value) + plus, r.measStart.vaule1);
                    Assert.Equal(int.Parse(sig.Groups[2].Value) + plus, r.measStart.vaule2);
                }
                compared++;
            }
            // Without this the test would pass when no reference had a matching file.
            Assert.True(compared > 0);
        }

        [TestDataFact("ove/structure/cond - repeat - dc al fine.ove")]
        public void Repeat_structure_of_a_real_file()
        {
            string file = Quorin.Tests.Support.TestData.File("ove/structure/cond - repeat - dc al fine.ove");
            OveReaderCore r = Walk("OveParse", File.ReadAllBytes(file));
            Assert.Null(r.error);
            Assert.Contains(r.midiEvList, e => e.eventType == EventMarks.FineMark && e.vaule1 == 120);
            Assert.Contains(r.midiEvList, e => e.eventType == EventMarks.DcAlFineMark);
            Assert.Equal(96, r.measStart.track);
        }
    }
}
