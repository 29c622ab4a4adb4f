/*
 * Tests the two choices TestData makes: which folder Find returns, and whether SkipWithout gives a
 * reason to skip. Both are called through the overloads that take the variable's value, the folder
 * and the CI flag as arguments, so the result does not depend on the machine's own environment.
 * The folders they look at are made under a root with a random name, which Dispose deletes after
 * each case.
 */
namespace Quorin.Tests.Support
{
    public class TestDataTests : IDisposable
    {
        readonly string root = Path.Combine(Path.GetTempPath(), "quorin-testdata-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }

        [Theory]
        // variable: "set" names an existing folder, "gone" one that does not exist, "" is not set
        [InlineData("set", true, true, "variable")]
        [InlineData("", true, true, "beside")]
        [InlineData("", true, false, "beside")]
        [InlineData("gone", true, false, "beside")]
        [InlineData("gone", true, true, "fails")]
        [InlineData("", false, true, "fails")]
        [InlineData("", false, false, "none")]
        public void The_test_data_folder_is_found_or_its_absence_fails_under_CI(string variable, bool beside, bool ci, string expected)
        {
            string repository = Path.Combine(root, "repo");
            // A sibling of the repository folder, so it is what "../shared/testdata" means when
            // seen from there.
            string besideFolder = Path.Combine(root, "shared", "testdata");
            string named = Path.Combine(root, "elsewhere");
            Directory.CreateDirectory(repository);
            if (beside) Directory.CreateDirectory(besideFolder);
            if (variable == "set") Directory.CreateDirectory(named);
            // "set" and "gone" pass the same path; only the folder created above for "set" tells
            // them apart.
            string value = variable == "" ? null : named;
            if (expected == "fails")
            {
                // The "gone" row fails although the folder beside exists: under CI, Find checks a
                // named folder before it looks anywhere else.
                var e = Assert.Throws<InvalidOperationException>(() => TestData.Find(value, repository, ci));
                Assert.Contains(TestData.Variable, e.Message);
                return;
            }
            string want = expected switch { "variable" => named, "beside" => besideFolder, _ => null };
            Assert.Equal(want, TestData.Find(value, repository, ci));
        }

        [Theory]
        // folder: whether the shared files were found; need: a path inside them the test reads
        [InlineData(true, "ove/a.ove", false, null)]
        [InlineData(true, "ove", false, null)]
        [InlineData(true, "ove/missing.ove", false, "ove/missing.ove is not in the shared test files")]
        [InlineData(false, "ove/a.ove", false, "no shared test files here: set QUORIN_TESTDATA")]
        [InlineData(false, "ove/a.ove", true, null)]
        [InlineData(true, "ove/missing.ove", true, null)]
        public void A_test_of_real_files_is_skipped_with_the_reason_outside_CI_and_runs_under_CI(bool found, string need, bool ci, string reason)
        {
            Directory.CreateDirectory(Path.Combine(root, "ove"));
            // An empty file is enough, since SkipWithout checks only that a path exists, as file
            // or folder.
            File.WriteAllText(Path.Combine(root, "ove", "a.ove"), "");
            string skip = TestData.SkipWithout(found ? root : null, ci, new[] { need });
            if (reason == null) Assert.Null(skip);
            else Assert.StartsWith(reason, skip);
        }
    }
}
