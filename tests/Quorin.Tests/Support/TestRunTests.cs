/*
 * Checks that clearing the override variable makes the app's data folder fall back to the XDG data
 * home that TestRun.Start set when the assembly loaded.
 */
using Quorin.Core;

namespace Quorin.Tests.Support
{
    [Collection("static state")]
    public class TestRunTests
    {
        [Fact]
        public void The_app_data_folder_of_a_test_is_inside_the_runs_temporary_folder_even_with_the_variable_cleared()
        {
            // Environment variables belong to the whole process, so the old value is put back even
            // when an assertion fails.
            string saved = Environment.GetEnvironmentVariable(AppDataPaths.OverrideVariable);
            try
            {
                Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
                string folder = Path.GetFullPath(AppDataPaths.DataFolder);
                Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), folder);
                Assert.Equal(Path.Combine(TestRun.DataHome, "Quorin"), folder);
            }
            finally { Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, saved); }
        }
    }
}
