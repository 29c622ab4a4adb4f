namespace Quorin.Tests.Support
{
    /// <summary>Pictures the tests keep for people to look at: a folder under TestResults/ of the repository.</summary>
    public static class TestPictures
    {
        public static string Dir(string name)
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorin.sln"))) dir = dir.Parent;
            var d = Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "TestResults", name);
            Directory.CreateDirectory(d);
            return d;
        }
    }
}
