using System.Text;

namespace Quorin.SiteStandIn
{
    public sealed class StandInComment
    {
        public int id;
        public string uid, author, message, dateline;
    }

    public sealed class StandInScore
    {
        public string sid, title, author, yuyan, price = "0", dateline, did, video = "";
        /// <summary>
        /// book and cate refer to the number of a shelf in Books or Categories; 0 matches no shelf.
        /// </summary>
        public int view, down, book, cate;
        public readonly List<StandInComment> comments = new List<StandInComment>();
        /// <summary>
        /// Both paths follow from sid alone, so a score's files are found by its number.
        /// </summary>
        public string Picture => "data/attachment/pic/" + sid + ".png";
        public string PackagePath => "data/attachment/down/" + sid + ".pianovideo";
    }

    /// <summary>A list entry of the book list: a book (list kind 200) or a category (list kind 300).</summary>
    public sealed class StandInShelf
    {
        public int kind, number;
        public string title, picture;
    }

    /// <summary>
    /// The stand-in's scores, books, categories and comments. Made at start-up, or read from "catalogue.txt"
    /// in the data folder (lines "sid|title|author|yuyan|book|category"), which is written when missing.
    /// </summary>
    public sealed class Catalogue
    {
        public const string FileName = "catalogue.txt";
        public readonly List<StandInScore> Scores = new List<StandInScore>();
        public readonly List<StandInShelf> Books = new List<StandInShelf>
        {
            new StandInShelf { kind = 200, number = 1, title = "钢琴入门教程", picture = "book1.png" },
            new StandInShelf { kind = 200, number = 2, title = "流行钢琴曲集", picture = "book2.png" },
        };
        public readonly List<StandInShelf> Categories = new List<StandInShelf>
        {
            new StandInShelf { kind = 300, number = 1, title = "古典", picture = "cate1.png" },
            new StandInShelf { kind = 300, number = 2, title = "流行", picture = "cate2.png" },
            new StandInShelf { kind = 300, number = 3, title = "儿歌", picture = "cate3.png" },
        };

        /// <summary>
        /// The order matters: a title's index decides its sid, author, language value, book and
        /// category, so inserting one in the middle renumbers those after it.
        /// </summary>
        static readonly string[] Titles =
        {
            "小星星", "欢乐颂", "致爱丽丝", "卡农", "梦中的婚礼", "菊次郎的夏天", "天空之城", "月光奏鸣曲",
            "土耳其进行曲", "野蜂飞舞", "两只老虎", "生日快乐", "茉莉花", "送别", "童年", "Canon in D",
            "River Flows in You", "Minuet in G", "Ode to Joy", "Jingle Bells", "小夜曲", "匈牙利舞曲",
            "G大调小步舞曲", "拜厄练习曲 1", "拜厄练习曲 2", "车尔尼599 第1条", "车尔尼599 第2条", "献给爱丽丝 简易版",
            "雪绒花", "虫儿飞",
        };

        static readonly string[] Authors = { "贝多芬", "莫扎特", "巴赫", "久石让", "民歌", "肖邦", "Pachelbel" };

        public static Catalogue Make()
        {
            var c = new Catalogue();
            // Index 13 becomes sid 14 with author 13 % 7 = 6, yuyan "1", book 2 and category 2.
            // The first twelve titles go to book 1, the next eight to book 2 and the rest to none.
            for (int i = 0; i < Titles.Length; i++)
                c.Scores.Add(NewScore(i + 1, Titles[i], Authors[i % Authors.Length], i % 3 == 0 ? "2" : "1", i < 12 ? 1 : i < 20 ? 2 : 0, 1 + i % 3));
            c.AddComments();
            return c;
        }

        /// <summary>
        /// Everything beyond the six saved fields is computed from n, so it need not be stored. For
        /// n = 5 that gives did 1005, 135 views, 25 downloads and, as a multiple of five, a video
        /// address. The remainder by 25 keeps the day within 1 to 25 for any n from zero up.
        /// </summary>
        static StandInScore NewScore(int n, string title, string author, string yuyan, int book, int cate) => new StandInScore
        {
            sid = n.ToString(),
            did = (1000 + n).ToString(),
            title = title,
            author = author,
            yuyan = yuyan,
            book = book,
            cate = cate,
            view = 100 + n * 7,
            down = 10 + n * 3,
            dateline = "2026-12-" + (1 + n % 25).ToString("00"),
            video = n % 5 == 0 ? "http://127.0.0.1/video/" + n + ".mp4" : "",
        };

        /// <summary>
        /// Must run after Scores is filled, because it walks that list.
        /// </summary>
        void AddComments()
        {
            foreach (var s in Scores)
            {
                // Score 1 gets 25 comments, a long list; the others get 0 to 3, so sid 7 has three
                // and sid 8 has none. The parse holds because NewScore made sid from an int.
                int count = s.sid == "1" ? 25 : int.Parse(s.sid) % 4;
                for (int k = 1; k <= count; k++)
                    s.comments.Add(new StandInComment
                    {
                        id = k,
                        uid = (500 + k).ToString(),
                        author = "琴友" + k,
                        message = "第" + k + "条评论 好听",
                        dateline = "2026-12-" + (1 + k % 25).ToString("00") + " 10.00",
                    });
            }
        }

        /// <summary>The catalogue of a data folder: read from its file, or made and written there.</summary>
        public static Catalogue FromFolder(string folder)
        {
            var file = Path.Combine(folder, FileName);
            // An existing file is read and never overwritten, so edits to it survive a restart.
            if (!File.Exists(file))
            {
                var made = Make();
                Directory.CreateDirectory(folder);
                File.WriteAllLines(file, made.Scores.Select(s => string.Join("|", s.sid, s.title, s.author, s.yuyan, s.book, s.cate)), new UTF8Encoding(false));
                return made;
            }
            var c = new Catalogue();
            foreach (var line in File.ReadAllLines(file, Encoding.UTF8))
            {
                var f = line.Split('|');
                // Lines with fewer than six fields or without a numeric sid are skipped silently;
                // further fields are ignored. Parsing the sid also normalises it, so "01" becomes
                // "1".
                if (f.Length < 6 || !int.TryParse(f[0], out var n)) continue;
                c.Scores.Add(NewScore(n, Clean(f[1]), Clean(f[2]), f[3], ParseInt(f[4]), ParseInt(f[5])));
            }
            c.AddComments();
            return c;
        }

        /// <summary>
        /// Text that is not a number becomes 0, which puts the score on no shelf instead of failing
        /// the load.
        /// </summary>
        static int ParseInt(string s) => int.TryParse(s, out var n) ? n : 0;

        /// <summary>
        /// The reply grammar has no escapes: a value must hold none of , : { } " |. A comment message and a
        /// video address may hold ":" (the reader joins a message's parts again and turns "://" back).
        /// </summary>
        public static string Clean(string text, bool colonAllowed = false)
        {
            var sb = new StringBuilder();
            // Each forbidden character becomes one space, so the length is kept: "a:b,c" gives "a
            // b c", or "a:b c" when colons are allowed. Null gives an empty string.
            foreach (var ch in text ?? "")
                sb.Append(",{}\"|\r\n".IndexOf(ch) >= 0 || (ch == ':' && !colonAllowed) ? ' ' : ch);
            return sb.ToString();
        }

        /// <summary>
        /// Returns null for an unknown sid; if the file repeats a sid, the first entry wins.
        /// </summary>
        public StandInScore Find(string sid) => Scores.FirstOrDefault(s => s.sid == sid);
    }
}
