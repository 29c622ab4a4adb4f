/*
 * Feeds fixed reply texts to the parsers for lists, details, book lists, downloads, user
 * information and logins, and compares the results without any request. The formats are loose:
 * records look like JSON but are cut at commas and colons, and other replies are split at bars or
 * newlines. The tables therefore pin down what happens to odd input as well as to proper records.
 * A site root is applied before each test because picture addresses are built from it, and it is
 * cleared afterwards since it is static.
 */
using Quorin.Core;
using Quorin.Library;
using Quorin.Tests.Support;

namespace Quorin.Tests.Site
{
    /// <summary>The site's reply grammars, as pure readers over reply texts.</summary>
    [Collection("static state")]
    public class ReplyReaderTests : IDisposable
    {
        const string Root = "http://site.invalid";

        public ReplyReaderTests() { SiteRoot.Apply(Root); }
        public void Dispose() { IConstantInterface.HOMEURL = ""; }

        /// <summary>
        /// Writes a null field as "-" and an empty one as nothing, so the tables can tell a missing
        /// key from an empty value.
        /// </summary>
        static string Rows(List<MusicInfo> rows) =>
            string.Join(";", rows.Select(r => $"{r.sid ?? "-"}/{r.title ?? "-"}/{r.pic ?? "-"}"));

        /// <summary>
        /// Some results are particular to this parser. A picture path gets the root in front, but
        /// one of a single character becomes empty. A title "A:B" is cut at its colon to "A", and a
        /// key without a value leaves its field unset. A record that holds just counts still makes
        /// a row, while "{}", error pages and plain messages make none.
        /// </summary>
        public static TheoryData<string, string, string> ListCases() => new TheoryData<string, string, string>
        {
            // case, reply, rows as sid/title/pic ("-" unset)
            { "two records", "{\"sid\":\"7\",\"title\":\"A\",\"pic\":\"up/1.png\"},{\"sid\":\"8\",\"title\":\"B\",\"pic\":\"\"}",
                "7/A/" + Root + "/up/1.png;8/B/" },
            { "pic of one character", "{\"sid\":\"7\",\"pic\":\"x\"}", "7/-/" },
            { "counts-only record is a row", "{\"sid\":\"7\"},{\"counts\":\"25\",\"eacha\":\"10\"}", "7/-/-;-/-/-" },
            { "title with a colon", "{\"sid\":\"7\",\"title\":\"A:B\"}", "7/A/-" },
            { "known key without value", "{\"sid\",\"title\":\"A\"}", "-/A/-" },
            { "trailing newline", "{\"sid\":\"7\"},{\"sid\":\"8\"}\n", "7/-/-;8/-/-" },
            { "trailing CRLF and comma", "{\"sid\":\"7\"},\r\n", "7/-/-" },
            { "begins with |{", "|{\"sid\":\"7\"}", "7/-/-" },
            { "HTML error page", "<html><head><title>502 Bad Gateway</title></head><body>x:y</body></html>", "" },
            { "server message", "notlogin", "" },
            { "empty record", "{}", "" },
            { "endpage", "endpage", "" },
            { "null", "null", "" },
            { "offline", "", "" },
            { "failed", "noweb", "" },
            { "endpage with newline", "endpage\n", "" },
        };

        [Theory]
        [MemberData(nameof(ListCases))]
        public void List_reply(string name, string reply, string rows)
        {
            Assert.Equal(rows, Rows(new ListReader().Read(reply)));
        }

        /// <summary>
        /// Pages are counts divided by eacha, rounded up: 25 by 10 gives 3 and 20 by 10 gives 2.
        /// With a page size of 0 there is no division; 5 entries count as one page and 0 entries as
        /// none.
        /// </summary>
        [Theory]
        [InlineData("25", "10", 3)]
        [InlineData("20", "10", 2)]
        [InlineData("5", "0", 1)]
        [InlineData("0", "0", 0)]
        public void Page_count(string counts, string eacha, int pages)
        {
            var reader = new ListReader();
            reader.Read("{\"sid\":\"1\",\"counts\":\"" + counts + "\",\"eacha\":\"" + eacha + "\"}");
            Assert.Equal(pages, reader.fenleiPageCount);
        }

        [Fact]
        public void Counts_outlive_replies_that_do_not_carry_them()
        {
            var reader = new ListReader();
            reader.Read("{\"sid\":\"1\",\"counts\":\"25\",\"eacha\":\"10\"}");
            // One reader keeps its totals over several replies. The last reply does carry both
            // keys, but "many" and "ten" are not numbers, so the earlier 25 and 10 stay.
            foreach (var reply in new[] { "endpage", "null", "", "noweb", "{\"sid\":\"2\",\"counts\":\"many\",\"eacha\":\"ten\"}" })
            {
                reader.Read(reply);
                Assert.Equal((25, 10, 3), (reader.currentBookMusicCount, reader.eacha, reader.fenleiPageCount));
            }
        }

        /// <summary>
        /// The message has a colon and spaces, and the record carries both count and counts with
        /// different numbers, so a mix-up of the two would show.
        /// </summary>
        const string Comment1 = "{\"id\":\"1\",\"sid\":\"5\",\"uid\":\"9\",\"author\":\"li\",\"message\":\"good: very good\",\"dateline\":\"d1\",\"count\":\"10\",\"counts\":\"25\"}";
        /// <summary>
        /// The video address contains colons of its own, which the parser must keep, unlike the
        /// colon in a list title.
        /// </summary>
        const string Score = "{\"title\":\"T\",\"view\":\"3\",\"down\":\"4\",\"yuyan\":\"2\",\"downurlid\":\"11\",\"downurlsid\":\"5\",\"cate\":\"C\",\"video\":\"http://v.invalid/a.mp4\",\"pic\":\"p/1.png\",\"price\":\"0\"}";

        [Fact]
        public void Detail_reply_with_picture_prefix_comments_and_score()
        {
            var comments = new List<Pinglun>();
            // The names before the first record are split at the bars into imgUrl. The records
            // that follow are two comments and a score, told apart by their keys, and the trailing
            // newline must do no harm.
            var r = DetailReader.ParserJson("a.png|b.png|" + Comment1 + ",{\"author\":\"wang\",\"message\":\"x,y\",\"count\":\"ten\"}," + Score + "\n", comments);
            Assert.Equal(new[] { "a.png", "b.png" }, r.imgUrl);
            Assert.True(r.hasRecords);
            Assert.Equal(2, r.commentsAdded);
            var c = comments[0];
            Assert.Equal(("1", "5", "9", "li", "d1", 10, 25), (c.id, c.sid, c.uid, c.author, c.dateline, c.count, c.counts));
            // In comments the text after an inner colon is kept and spaces become no-break spaces.
            // A comma still ends the value, so "x,y" becomes "x", and a count of "ten" is read as
            // 0.
            Assert.Equal("good:\u00A0very\u00A0good", c.message);
            Assert.Equal(("x", 0), (comments[1].message, comments[1].count));
            Assert.Equal(("T", "3", "4", "2", "11", "5", "C"), (r.title, r.view, r.down, r.yuyan, r.downurlid, r.downurlsid, r.cate));
            Assert.Equal("http://v.invalid/a.mp4", r.videoUrl);
            Assert.Equal("p/1.png", r.pic);
        }

        [Fact]
        public void Detail_reply_keeps_the_masked_picture_and_appends_comments()
        {
            var comments = new List<Pinglun> { new Pinglun { id = "old" } };
            // The parser adds to the list it is given, so the old entry stays in front. A leading
            // bar means no picture names.
            var r = DetailReader.ParserJson("|{\"id\":\"2\"},{\"pic\":\"http://x.invalid/p.png\"}", comments);
            Assert.Empty(r.imgUrl);
            Assert.Equal(new[] { "old", "2" }, comments.Select(x => x.id));
            // The picture address comes back with its first colon turned into a dot, "http.//",
            // and the test holds on to that form. Without a video key videoUrl is empty, whereas a
            // missing title is null.
            Assert.Equal("http.//x.invalid/p.png", r.pic);
            Assert.Equal("", r.videoUrl);
            Assert.Null(r.title);
        }

        /// <summary>
        /// Such replies leave the caller's list untouched. The last case contains "title:oops",
        /// which must not be taken for a field because it is not inside a record.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("noweb")]
        [InlineData("null")]
        [InlineData("{}")]
        [InlineData("<html><body>title:oops</body></html>")]
        public void Detail_reply_without_records(string reply)
        {
            var comments = new List<Pinglun>();
            var r = DetailReader.ParserJson(reply, comments);
            Assert.False(r.hasRecords);
            Assert.Empty(comments);
            Assert.Null(r.title);
        }

        /// <summary>
        /// Joins each shelf as name and book titles, with "-" for a book that has no title.
        /// </summary>
        static string Shelves(List<ListItemData> list) =>
            string.Join(";", list.Select(c => c.title + ":" + string.Join(",", c.ItemDataFenLei.Select(b => b.title ?? "-"))));

        /// <summary>
        /// A line beginning with "fenlei" closes the open shelf and names the next one. In the
        /// second case "Cats" is not followed by such a line, so that shelf is missing from the
        /// result. In the third, the book before any heading and the blank lines are skipped,
        /// carriage returns and a fourth field are ignored, and "short|line" gives a book without a
        /// title.
        /// </summary>
        [Theory]
        [InlineData("fenleiHome\nu1|p1.png|Book 1\nfenleiCats\nu2|p2.png|Cat 1\nfenlei", "Home:Book 1;Cats:Cat 1")]
        [InlineData("fenleiHome\nu1|p1.png|Book 1\nfenleiCats\nu2|p2.png|Cat 1", "Home:Book 1")]
        [InlineData("\r\nu0|p0.png|Orphan\r\nfenleiHome\r\n\r\nu1|p1.png|Book 1|extra\r\nshort|line\r\nfenlei\r\n", "Home:Book 1,-")]
        [InlineData("", "")]
        [InlineData("noweb", "")]
        public void Book_list(string file, string shelves)
        {
            Assert.Equal(shelves, Shelves(BookList.Parse(file.Split('\n'))));
        }

        [Fact]
        public void Book_fields_and_the_stored_file()
        {
            // The folder does not exist yet, so Store has to create it.
            var path = Path.Combine(Path.GetTempPath(), "quorin-books-" + Guid.NewGuid().ToString("N"), BookList.FileName);
            try
            {
                BookList.Store("fenleiHome\nu1|p1.png|书 1\nfenleiCats\nu2|p2.png|Cat 1\nfenlei\n", path);
                var list = BookList.ParserBookList(path);
                var book = list[1].ItemDataFenLei[0];
                // The first field is extended with "&android=19", and the picture's bare name gets
                // the root and the plugin's book folder in front. Price and zhifa are not in the
                // file and are set to "0".
                Assert.Equal("u2&android=19", book.downurl);
                Assert.Equal(Root + "/source/plugin/pardex_down/fenlei/book/p2.png", book.imgurl);
                Assert.Equal(("0", "0"), (book.price, book.zhifa));
                Assert.Equal("书 1", list[0].ItemDataFenLei[0].title);
                // There are two shelves, 0 and 1, so index 2 is past the end and gives an empty
                // list, as a missing file does.
                Assert.Empty(BookList.Books(list, 2));
                Assert.Empty(BookList.ParserBookList(path + ".missing"));
            }
            finally { Directory.Delete(Path.GetDirectoryName(path), true); }
        }

        /// <summary>
        /// The package path is the part before the first bar, or the whole reply if there is none.
        /// "repeat login notlogin" contains both markers, and the repeated login takes precedence.
        /// The path is null for every other kind.
        /// </summary>
        [Theory]
        [InlineData("data/down/5.pianovideo|ok", DownloadReplyKind.Package, "data/down/5.pianovideo")]
        [InlineData("data/down/5.pianovideo", DownloadReplyKind.Package, "data/down/5.pianovideo")]
        [InlineData("repeat login notlogin", DownloadReplyKind.RepeatLogin, null)]
        [InlineData("notlogin", DownloadReplyKind.NotLogin, null)]
        [InlineData("noweb", DownloadReplyKind.Message, null)]
        public void Download_reply(string reply, DownloadReplyKind kind, string path)
        {
            Assert.Equal(kind, SiteReplies.Download(reply, out var p));
            Assert.Equal(path, p);
        }

        /// <summary>
        /// The group is the first field, without a trailing newline. An HTML page also has text
        /// before any bar, but it has to count as Offline so that markup is not taken for a group
        /// name.
        /// </summary>
        [Theory]
        [InlineData("notlogin", UserInfoKind.NotLogin, null)]
        [InlineData("repeat login", UserInfoKind.RepeatLogin, null)]
        [InlineData("", UserInfoKind.Offline, null)]
        [InlineData("noweb", UserInfoKind.Offline, null)]
        [InlineData("VIP|li|x", UserInfoKind.Info, "VIP")]
        [InlineData("VIP\n", UserInfoKind.Info, "VIP")]
        [InlineData("<html><body>502 Bad Gateway</body></html>", UserInfoKind.Offline, null)]
        public void User_information_reply(string reply, UserInfoKind kind, string group)
        {
            Assert.Equal(kind, SiteReplies.UserInfo(reply, out var g));
            Assert.Equal(group, g);
        }

        [Fact]
        public void Login_and_switch_replies()
        {
            Assert.True(SiteReplies.Login("li|success", out var name));
            Assert.Equal("li", name);
            Assert.False(SiteReplies.Login("密码错误", out _));
            Assert.True(SiteReplies.Succeeded("xx success"));
            Assert.False(SiteReplies.Succeeded("noweb"));
            // The switch reply must be exactly "1" after trimming, so "10" is off and a failed
            // request is off too.
            Assert.True(SiteReplies.SwitchOn("1"));
            Assert.True(SiteReplies.SwitchOn("1\n"));
            Assert.False(SiteReplies.SwitchOn("10"));
            Assert.False(SiteReplies.SwitchOn("noweb"));
            Assert.Equal("ab12", SiteReplies.FormHash("ab12\r\n"));
            Assert.True(SiteReplies.CheckOk("..checkOK.."));
        }

        [Fact]
        public void Unused_text_helpers()
        {
            Assert.Equal("曲x\\u12", SiteText.UnicodeToString("\\u66f2x\\u12"));
            Assert.Equal("u0041u66f2", SiteText.StringToUnicode("A曲"));
            // Reads four bytes from offset 1 with the highest byte first, which skips the 9 and
            // gives 0x01020304. A null array gives 0.
            Assert.Equal(0x01020304, SiteText.toUnsignedInt(new byte[] { 9, 1, 2, 3, 4 }, 1, 4));
            Assert.Equal(0, SiteText.toUnsignedInt(null, 0, 4));
        }
    }
}
