using MYHttpHelper;

namespace Quorin.Library
{
    /// <summary>
    /// Reads the site's list replies into <see cref="MusicInfo"/> rows and keeps the counts that the lists of one
    /// screen share: total rows, rows per page and pages, last set by whichever list carried them.
    /// </summary>
    public class ListReader
    {
        public int currentBookMusicCount;
        public int eacha;
        public int fenleiPageCount;
        /// <summary>The last reply read was a failed request or no list at all (an error page, garbage).</summary>
        public bool failed;

        /// <summary>Fetches a list address (with "&amp;app=yes" added when missing) and reads its reply.</summary>
        public List<MusicInfo> OnGetMusic(HttpHelper http, string url) => Read(Fetch(http, url));

        /// <summary>The request of a list address (any thread); <see cref="Read(SiteReply)"/> reads its reply.</summary>
        public static SiteReply Fetch(HttpHelper http, string url) =>
            http.GetReply(SiteApi.ListFetchAddress(url), SiteApi.ContentType, null, true);

        /// <summary>The rows of a list request's reply; <see cref="failed"/> tells whether it failed or held no list.</summary>
        public List<MusicInfo> Read(SiteReply reply)
        {
            var rows = Read(reply.Html);
            failed = !reply.Ok && reply.Failure != SiteFailure.NoNetwork || reply.Ok && !IsListReply(reply.Text);
            return rows;
        }

        /// <summary>A list, or one of the site's words for no rows ("endpage", "null", nothing).</summary>
        public static bool IsListReply(string text)
        {
            text = (text ?? "").Trim();
            return text.Length == 0 || text == "endpage" || text == "null" || ListBody(text).Length > 0;
        }

        /// <summary>
        /// The rows of a list reply. "endpage", "null", "", "noweb" and any text that is no list (an error page,
        /// a message) give no rows; a piece that carries no key and value gives no row. The page count is
        /// computed again in every case.
        /// </summary>
        public List<MusicInfo> Read(string reply)
        {
            var rows = new List<MusicInfo>();
            foreach (var record in ReplyGrammar.Records(ListBody(reply)))
            {
                var row = new MusicInfo();
                foreach (var pair in record.Split(','))
                {
                    var parts = pair.Split(':');
                    if (parts.Length < 2) continue;
                    Apply(row, parts[0], parts[1]);
                }
                rows.Add(row);
            }
            fenleiPageCount = PageCount(currentBookMusicCount, eacha);
            return rows;
        }

        static string ListBody(string reply)
        {
            var text = (reply ?? "").Trim();
            if (text == "endpage" || text == "null" || text == HttpHelper.NoWeb) return "";
            if (text.StartsWith("|{")) text = text.Substring(1);
            return text.StartsWith("{") ? text : "";
        }

        void Apply(MusicInfo row, string key, string value)
        {
            switch (key)
            {
                case "sid": row.sid = value; break;
                case "title": row.title = value; break;
                case "author": row.author = value; break;
                case "price": row.price = value; break;
                case "yuyan": row.yuyan = value; break;
                case "view": row.view = value; break;
                case "down": row.down = value; break;
                case "dateline": row.dateline = value; break;
                case "id": row.id = value; break;
                case "pic": row.pic = value.Length <= 1 ? "" : SiteRoot.Address(value); break;
                case "counts": if (int.TryParse(value, out var c)) currentBookMusicCount = c; break;
                case "eacha": if (int.TryParse(value, out var e)) eacha = e; break;
            }
        }

        /// <summary>counts ÷ eacha rounded up; with no rows per page, 1 when there are rows and 0 when none.</summary>
        public static int PageCount(int counts, int eacha)
        {
            if (eacha <= 0) return counts != 0 ? 1 : 0;
            if (counts <= 0) return 0;
            return (counts + eacha - 1) / eacha;
        }
    }

    /// <summary>The shared steps of the list and detail replies.</summary>
    static class ReplyGrammar
    {
        /// <summary>
        /// Braces and double quotes removed, one trailing "}" dropped, split at every "}". Pieces that hold no
        /// ":" (a blank piece, a stray comma) carry no record and are left out.
        /// </summary>
        public static List<string> Records(string body)
        {
            var records = new List<string>();
            if (string.IsNullOrEmpty(body)) return records;
            var text = body.Replace("{", "").Replace("\"", "");
            if (text.EndsWith("}")) text = text.Substring(0, text.Length - 1);
            if (text.Length == 0) return records;
            foreach (var piece in text.Split('}'))
                if (piece.Contains(':')) records.Add(piece);
            return records;
        }
    }
}
