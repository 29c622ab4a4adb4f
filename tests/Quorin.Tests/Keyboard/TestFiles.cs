namespace Quorin.Tests.Keyboard
{
    /// <summary>The shared test files: the folder beside the repository that holds shared/testdata.</summary>
    public static class TestFiles
    {
        public static string Folder(string sub)
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "shared", "testdata", sub);
                if (Directory.Exists(p)) return p;
            }
            return null;
        }

        public static IEnumerable<object[]> Files(string sub, params string[] extensions)
        {
            var folder = Folder(sub);
            if (folder == null) yield break;
            foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).OrderBy(f => f))
                if (extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                    yield return new object[] { Path.GetRelativePath(folder, f) };
        }
    }
}
