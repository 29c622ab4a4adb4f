/*
 * Checks the order in which TestData.Find looks for the test files, using throwaway folders in
 * place of the real ones. The variable's folder wins, then the one beside the repository, and with
 * neither the result is null or, under CI, an exception.
 */
namespace Quorin.Tests.Support
{
    public class TestDataTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each data row, so no row sees the folders of another.
        /// </summary>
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
            // A sibling of "repo", because Find steps up one level from the repository.
            string besideFolder = Path.Combine(root, "shared", "testdata");
            string named = Path.Combine(root, "elsewhere");
            Directory.CreateDirectory(repository);
            if (beside) Directory.CreateDirectory(besideFolder);
            if (variable == "set") Directory.CreateDirectory(named);
            // "set" and "gone" pass the same path; they differ only in whether the folder was
            // created.
            string value = variable == "" ? null : named;
            if (expected == "fails")
            {
                var e = Assert.Throws<InvalidOperationException>(() => TestData.Find(value, repository, ci));
                Assert.Contains(TestData.Variable, e.Message);
                return;
            }
            string want = expected switch { "variable" => named, "beside" => besideFolder, _ => null };
            Assert.Equal(want, TestData.Find(value, repository, ci));
        }
    }
}
