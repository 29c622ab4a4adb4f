/*
 * Finds shared test files and lists them as theory data, one relative path per case.
 */
namespace Quorin.Tests.Keyboard
{
    /// <summary>The shared test files: the folder beside the repository that holds shared/testdata.</summary>
    public static class TestFiles
    {
        public static string Folder(string sub) => Quorin.Tests.Support.TestData.Sub(sub);

        public static IEnumerable<object[]> Files(string sub, params string[] extensions)
        {
            var folder = Folder(sub);
            // Without the folder there are no cases; with it, sorting keeps their order steady, as
            // directory enumeration promises none.
            if (folder == null) yield break;
            foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).OrderBy(f => f))
                if (extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                    yield return new object[] { Path.GetRelativePath(folder, f) };
        }
    }
}
