namespace Quorin.Tests.Support
{
    /// <summary>Pictures the tests keep for people to look at: a folder under TestResults/ of the repository.</summary>
    public static class TestPictures
    {
        public static string Dir(string name)
        {
            var d = Path.Combine(TestData.RepositoryFolder() ?? AppContext.BaseDirectory, "TestResults", name);
            Directory.CreateDirectory(d);
            return d;
        }
    }
}
