using System.Text;
using Quorin.Core;

namespace Quorin.Library
{
    /// <summary>
    /// The book list: the site's file of category header lines (holding "fenlei") and book lines
    /// ("address|picture|title"), stored as "book.txt" in the app's data folder and read back from there.
    /// </summary>
    public static class BookList
    {
        public const string FileName = "book.txt";
        public const string PictureFolder = "source/plugin/pardex_down/fenlei/book/";

        public static string DefaultPath => Path.Combine(AppDataPaths.DataFolder, FileName);

        /// <summary>Writes the reply text as it came (UTF-8), creating the folder when missing; a failed write keeps the old list.</summary>
        public static void Store(string reply, string path) => UserFile.WriteText(path, reply);

        /// <summary>
        /// A reply worth storing: the request succeeded and the text has a category header and no markup (a
        /// failed request, an error page or garbage would replace the last good list with nothing).
        /// </summary>
        public static bool IsBookList(MYHttpHelper.SiteReply reply) =>
            reply != null && reply.Ok && reply.Text.Contains("fenlei") && !reply.Text.TrimStart().StartsWith("<") &&
            !reply.Text.Contains('\uFFFD');

        /// <summary>The categories of the stored file; no file gives none.</summary>
        public static List<ListItemData> ParserBookList(string path) =>
            File.Exists(path) ? Parse(File.ReadAllLines(path, Encoding.UTF8)) : new List<ListItemData>();

        /// <summary>
        /// A category reaches the list when the next header line follows it, so the file ends with a header.
        /// Blank lines, and book lines before the first header, are passed over.
        /// </summary>
        public static List<ListItemData> Parse(IEnumerable<string> lines)
        {
            var categories = new List<ListItemData>();
            var pending = new ListItemData();
            foreach (var raw in lines)
            {
                var line = raw.TrimEnd('\r');
                if (line.Trim().Length == 0) continue;
                if (line.Contains("fenlei"))
                {
                    if (pending.ItemDataFenLei != null) categories.Add(pending);
                    pending = new ListItemData { title = line.Replace("fenlei", ""), ItemDataFenLei = new List<ItemData>() };
                    continue;
                }
                var book = new ItemData { price = "0", zhifa = "0" };
                var fields = line.Split('|');
                if (fields.Length >= 3)
                {
                    book.downurl = fields[0] + ScenePublicVar.IosAndroid;
                    book.imgurl = SiteRoot.Address(PictureFolder + fields[1]);
                    book.title = fields[2];
                }
                // A book before the first header line belongs to no category and is dropped.
                pending.ItemDataFenLei?.Add(book);
            }
            return categories;
        }

        /// <summary>The books of category <paramref name="index"/>, or none when the list has no such category.</summary>
        public static List<ItemData> Books(List<ListItemData> categories, int index) =>
            categories != null && index >= 0 && index < categories.Count && categories[index].ItemDataFenLei != null
                ? categories[index].ItemDataFenLei
                : new List<ItemData>();
    }
}
