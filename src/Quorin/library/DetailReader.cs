namespace Quorin.Library
{
    /// <summary>What a detail reply carried. A score field the reply did not carry stays null.</summary>
    public class DetailReply
    {
        /// <summary>Picture addresses of the reply's prefix (nothing reads them further).</summary>
        public readonly List<string> imgUrl = new List<string>();
        /// <summary>The video address, "" when the reply has none.</summary>
        public string videoUrl = "";
        /// <summary>False when the reply held no records at all (empty, offline, an error page).</summary>
        public bool hasRecords;
        public int commentsAdded;

        public string title, view, down, yuyan, downurlid, downurlsid, cate, video, pic;

        /// <summary>The last record carried at least one of the score's keys (a page of some other server carries none).</summary>
        public bool HasScore => title != null || view != null || down != null || yuyan != null || downurlid != null ||
                                downurlsid != null || cate != null || video != null || pic != null;
    }

    /// <summary>Reads a score's detail reply: comments, then the score record last.</summary>
    public static class DetailReader
    {
        /// <summary>Reads <paramref name="reply"/>, appending its comments to <paramref name="comments"/> in reply order.</summary>
        public static DetailReply ParserJson(string reply, List<Pinglun> comments)
        {
            var result = new DetailReply();
            var records = ReplyGrammar.Records(Body(reply, result.imgUrl));
            if (records.Count == 0) return result;
            result.hasRecords = true;
            for (int i = 0; i < records.Count - 1; i++)
            {
                comments.Add(Comment(records[i]));
                result.commentsAdded++;
            }
            ReadScore(records[records.Count - 1], result);
            return result;
        }

        /// <summary>The records part of the reply; a prefix before "|{" gives the picture addresses.</summary>
        static string Body(string reply, List<string> pictures)
        {
            var text = (reply ?? "").Trim();
            int join = text.IndexOf("|{", StringComparison.Ordinal);
            if (join < 0) return text.StartsWith("{") ? text : "";
            foreach (var address in text.Substring(0, join).Split('|'))
                if (address.Length > 0) pictures.Add(address);
            var rest = text.Substring(join + 2);
            int next = rest.IndexOf("|{", StringComparison.Ordinal);
            return next < 0 ? rest : rest.Substring(0, next);
        }

        static Pinglun Comment(string record)
        {
            var c = new Pinglun();
            foreach (var raw in record.Split(','))
            {
                var pair = raw.Contains("message") ? raw.Replace(' ', '\u00A0') : raw;
                var parts = pair.Split(':');
                if (parts.Length < 2) continue;
                var value = parts[1];
                switch (parts[0])
                {
                    case "id": c.id = value; break;
                    case "sid": c.sid = value; break;
                    case "uid": c.uid = value; break;
                    case "author": c.author = value; break;
                    case "dateline": c.dateline = value; break;
                    case "count": c.count = ParseCount(value); break;
                    case "counts": c.counts = ParseCount(value); break;
                    case "message": c.message = string.Join(":", parts, 1, parts.Length - 1); break;
                }
            }
            return c;
        }

        static int ParseCount(string value) => int.TryParse(value, out var n) ? n : 0;

        static void ReadScore(string record, DetailReply r)
        {
            foreach (var raw in record.Split(','))
            {
                var parts = raw.Replace("://", ".//").Split(':');
                if (parts.Length < 2) continue;
                var value = parts[1];
                switch (parts[0])
                {
                    case "title": r.title = value; break;
                    case "view": r.view = value; break;
                    case "down": r.down = value; break;
                    case "yuyan": r.yuyan = value; break;
                    case "downurlid": r.downurlid = value; break;
                    case "downurlsid": r.downurlsid = value; break;
                    case "cate": r.cate = value; break;
                    case "pic": r.pic = value; break;
                    case "video":
                        r.video = value;
                        r.videoUrl = value.Replace(".//", "://");
                        break;
                }
            }
        }
    }
}
