/*
 * Serves an imitation of the score site on the local machine and keeps its accounts, sessions, SMS
 * codes and request record in memory. Each request enters at Handle, which records it and lets
 * Misbehave.Reply decide whether Route runs; Route picks the reply by path and hands "plugin.php"
 * to Plugin, which picks by query values. Handle holds one lock through all this, so the routing
 * methods touch the shared state without locking, while the public helpers for tests take the lock
 * themselves. Set ScoresFolder, PackageMaker and Log before Start, as requests read them from then
 * on.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Quorin.SiteStandIn
{
    /// <summary>One request as the stand-in received it.</summary>
    public sealed class RecordedRequest
    {
        public string Method;
        /// <summary>Path and query, exactly as sent.</summary>
        public string Target;
        /// <summary>The body as ASCII text ("" for none).</summary>
        public string Body;
        /// <summary>The Cookie header, or null.</summary>
        public string Cookie;
        public string UserAgent;

        /// <summary>
        /// Gives, for example, "POST /plugin.php?id=x [a=1]"; Body must not be null, which is why a
        /// request without a body is recorded with "".
        /// </summary>
        public override string ToString() => Method + " " + Target + (Body.Length > 0 ? " [" + Body + "]" : "");
    }

    /// <summary>
    /// A local stand-in of the score site: lists with paging, search, details with comments, favourites, phone
    /// accounts with a session cookie, SMS codes (written to the log), downloads, pictures and the book list.
    /// It records every request. Passwords and session cookies are never written to the log.
    /// </summary>
    public sealed class StandInSite : IDisposable
    {
        /// <summary>
        /// Token looks for this cookie name, and Login and Logout set it; all three have to agree.
        /// </summary>
        public const string SessionCookie = "pardex_auth";
        /// <summary>
        /// Sent with each list row as "eacha"; ListReply also cuts its pages by it.
        /// </summary>
        public const int PerPage = 10;
        public const int CommentsPerPage = 10;

        /// <summary>
        /// Field and type share a name: Catalogue.Scores and Catalogue.Find mean this object,
        /// Catalogue.Make and Catalogue.Clean the type's static methods.
        /// </summary>
        public readonly Catalogue Catalogue;
        /// <summary>
        /// Null when the catalogue is made in code. Otherwise files in its "scores", "pictures" and
        /// "packages" subfolders take precedence over generated content.
        /// </summary>
        public readonly string DataFolder;
        /// <summary>Reply of the account-deletion switch ("1" shows the button).</summary>
        public string DeletionSwitch = "1";
        /// <summary>
        /// Returned unchanged for "shouyushe=yes", as DeletionSwitch is for "showzhuxiao=yes".
        /// </summary>
        public string SavedPresetSwitch = "1";
        /// <summary>How every request of the site is answered; the "/test/" paths always answer as they are.</summary>
        public volatile Misbehaviour Misbehaviour;
        /// <summary>
        /// Eight hex digits drawn once per site object. A client fetches it with "getformhash=yes"
        /// and has to send it back in each SMS, registration and password-reset form, or Sms
        /// refuses the form.
        /// </summary>
        public readonly string FormHash;
        /// <summary>A folder of .ove score files that the packages use in turn when the data folder has no score of their own.</summary>
        public string ScoresFolder;
        /// <summary>Makes the package bytes of a score when the data folder holds no package of it.</summary>
        public Func<StandInScore, byte[]> PackageMaker;
        /// <summary>
        /// Handle and the account methods call this while they hold the lock, so a slow logger
        /// delays the other requests.
        /// </summary>
        public Action<string> Log = line => Console.WriteLine("[stand-in] " + line);

        /// <summary>
        /// Guards the collections below, the accounts in them and the counters and comments of the
        /// catalogue's scores. The lock is re-entrant, so a Log or PackageMaker callback may call
        /// Requests() on the same thread.
        /// </summary>
        readonly object sync = new object();
        readonly List<RecordedRequest> requests = new List<RecordedRequest>();
        readonly List<Account> accounts = new List<Account>();
        /// <summary>
        /// Maps each token issued to its account. A new login leaves the older tokens in place,
        /// which is how Session can tell "repeat login" from "notlogin".
        /// </summary>
        readonly Dictionary<string, Account> sessions = new Dictionary<string, Account>();
        /// <summary>
        /// Phone number to the latest code sent; a new code replaces the old one, and a successful
        /// registration or reset removes it.
        /// </summary>
        readonly Dictionary<string, string> smsCodes = new Dictionary<string, string>();
        /// <summary>
        /// Null until Start.
        /// </summary>
        MiniHttpServer server;

        /// <summary>
        /// 0 before Start. Afterwards it comes from the server and not from Start's argument, so it
        /// also holds when a free port was asked for.
        /// </summary>
        public int Port => server?.Port ?? 0;
        /// <summary>The site root to give the app ("site-root").</summary>
        public string Root => "http://127.0.0.1:" + Port;

        sealed class Account
        {
            /// <summary>
            /// passwordHash is null until SetPassword has run, and PasswordMatches can't work with
            /// null, so set the password before adding an account to the list. currentToken is the
            /// token of the latest login, or null after that session logs out.
            /// </summary>
            public string phone, name, group = "普通会员", salt, passwordHash, currentToken;
            public readonly List<string> favourites = new List<string>();
        }

        public StandInSite(string dataFolder = null)
        {
            DataFolder = dataFolder;
            Catalogue = dataFolder == null ? Catalogue.Make() : Catalogue.FromFolder(dataFolder);
            // Four random bytes as lower-case hex, for example "0a1b2c3d".
            FormHash = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
            PackageMaker = MakePackage;
        }

        /// <summary>Starts serving on 127.0.0.1 (port 0: a free port).</summary>
        public StandInSite Start(int port = 0)
        {
            // Call once per object: a second call would replace server, and Dispose reaches just
            // the one stored here.
            server = new MiniHttpServer(Handle);
            server.Start(port);
            return this;
        }

        public void Dispose() => server?.Dispose();

        // ---- for tests and people ----

        public RecordedRequest[] Requests() { lock (sync) return requests.ToArray(); }
        public void ClearRequests() { lock (sync) requests.Clear(); }
        /// <summary>
        /// Null when nothing has been recorded since the start or the last ClearRequests.
        /// </summary>
        public RecordedRequest LastRequest() { lock (sync) return requests.Count == 0 ? null : requests[requests.Count - 1]; }

        /// <summary>Adds an account directly (phone, user name, password).</summary>
        public void AddAccount(string phone, string name, string password)
        {
            // Nothing is validated here. Phone and name should be unique, since lookups take the
            // first match, and the phone needs at least 7 characters, because Comment takes the
            // text from index 7 as the writer's uid.
            lock (sync)
            {
                var a = new Account { phone = phone, name = name };
                SetPassword(a, password);
                accounts.Add(a);
            }
        }

        /// <summary>The SMS code last sent to a phone number, or null.</summary>
        public string SmsCodeFor(string phone) { lock (sync) return smsCodes.TryGetValue(phone, out var c) ? c : null; }

        /// <summary>
        /// Returns a copy of the score ids in the order they were added; an unknown phone number
        /// gives an empty array.
        /// </summary>
        public string[] Favourites(string phone) { lock (sync) return accounts.FirstOrDefault(a => a.phone == phone)?.favourites.ToArray() ?? Array.Empty<string>(); }

        /// <summary>
        /// A score package around the score's .ove file: "scores/SID.ove" of the data folder, else a file of
        /// <see cref="ScoresFolder"/> chosen by the score's id, else a stand-in text in place of a score file.
        /// Scores with hand data are named ".pianoVideo", the others ".pianoStaff"; a score with hand data that
        /// has no file of its own carries the app's built-in score (the shared test files have no hand data nor
        /// fingering, and the player refuses a ".pianoVideo" score without them).
        /// </summary>
        public byte[] MakePackage(StandInScore s) =>
            Quorin.Player.ScorePackage.Wrap(s.title + (s.yuyan == "2" ? ".pianoVideo" : ".pianoStaff"), ScoreFile(s));

        /// <summary>
        /// Tries the sources in order and returns the first that exists; the last one is a plain
        /// text, so the result is never null.
        /// </summary>
        byte[] ScoreFile(StandInScore s)
        {
            if (DataFolder != null)
            {
                var own = Path.Combine(DataFolder, "scores", s.sid + ".ove");
                if (File.Exists(own)) return File.ReadAllBytes(own);
            }
            // The pattern fails on null, so a missing built-in score falls through to the shared
            // folder.
            if (s.yuyan == "2" && BuiltInScore() is byte[] withHands) return withHands;
            if (ScoresFolder != null && Directory.Exists(ScoresFolder))
            {
                // Ordinal sorting makes the choice independent of the order in which the file
                // system lists the files. With 5 files, sid "12" gets index 12 % 5 = 2. The sid
                // has to be a whole number, or int.Parse throws.
                var files = Directory.GetFiles(ScoresFolder, "*.ove", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
                if (files.Length > 0) return File.ReadAllBytes(files[int.Parse(s.sid) % files.Length]);
            }
            return Encoding.UTF8.GetBytes("no score file for " + s.sid);
        }

        /// <summary>The .ove file of the app's built-in score (hand data and fingering), or null when it is missing.</summary>
        static byte[] BuiltInScore()
        {
            // A missing file is passed on as an empty array, and a package that can't be read
            // comes back as null.
            var package = Quorin.Player.ScorePackage.Read(Quorin.Player.BuiltInScoreFile.Read() ?? Array.Empty<byte>());
            if (package == null) return null;
            return Quorin.Player.ScoreZip.Extract(package.zip, out var ove) == Quorin.Player.ZipResult.Extracted ? ove : null;
        }

        // ---- serving ----

        HttpResponseData Handle(HttpRequestData req)
        {
            // Bodies are decoded as ASCII, so a byte above 127 shows up as "?"; percent-encoded
            // form text comes through unchanged.
            var record = new RecordedRequest
            {
                Method = req.Method,
                Target = req.Target,
                Body = Encoding.ASCII.GetString(req.Body),
                Cookie = req.Header("Cookie"),
                UserAgent = req.Header("User-Agent"),
            };
            // The lock is held until the reply object is built, so requests are worked off one at
            // a time. Recording comes first, so a request is on record even when its reply is
            // withheld or replaced.
            lock (sync)
            {
                requests.Add(record);
                Log(req.Method + " " + req.Path + (req.Query.Length > 0 ? "?" + req.Query : ""));
                // These paths skip Misbehave, so the client's own tests get their fixed replies
                // whatever mode is set.
                if (req.Path.StartsWith("/test/")) return Route(req);
                // Route is passed as a delegate and runs just for None and Truncated. In the other
                // modes the request leaves accounts, sessions and counters as they were.
                return Misbehave.Reply(Misbehaviour, () => Route(req));
            }
        }

        HttpResponseData Route(HttpRequestData req)
        {
            var path = req.Path.TrimStart('/');
            // Parsed for each path, but needed just by Plugin and TestRoute.
            var q = ParseForm(req.Query);
            if (path == "plugin.php") return Plugin(req, q);
            if (path == "source/plugin/pardex_down/book/bookzelvane.txt") return HttpResponseData.Text(BookListText(req));
            if (path == "source/plugin/pardex_down/guanggao/index.html")
                return HttpResponseData.Text("<html><head><meta charset=\"utf-8\"><title>Quorin</title></head><body><h1>曲谱站</h1></body></html>", 200, "text/html; charset=utf-8");
            if (path.StartsWith("source/plugin/pardex_down/fenlei/book/")) return Picture(path.Substring(path.LastIndexOf('/') + 1));
            if (path.StartsWith("data/attachment/pic/")) return Picture(path.Substring(path.LastIndexOf('/') + 1));
            // This is the kind of path that Download hands out; Package finds the score from the
            // file name alone.
            if (path.StartsWith("data/attachment/down/") && path.EndsWith(".pianovideo")) return Package(path);
            if (path.StartsWith("test/")) return TestRoute(path.Substring(5), q);
            return HttpResponseData.Text("not found", 404);
        }

        /// <summary>
        /// The checks run from top to bottom and the first match wins, so their order matters when
        /// a query carries several of the names. A query that matches none gets "null", the same
        /// text as an empty list.
        /// </summary>
        HttpResponseData Plugin(HttpRequestData req, Dictionary<string, string> q)
        {
            var id = Get(q, "id");
            bool post = req.Method == "POST";
            // Form fields count for POST alone; for other methods form is empty and each Get on it
            // gives "".
            var form = post ? ParseForm(Encoding.ASCII.GetString(req.Body)) : new Dictionary<string, string>();
            // Login is separate from the other SMS actions because it has to return headers for
            // the cookie, where Sms returns text.
            if (id == "tresvane_sms:homesms" && post)
                return Get(q, "act") == "phonemimalogin"
                    ? Login(Get(form, "phone_login"), Get(form, "phone_password"))
                    : Text(Sms(Get(q, "act"), form));
            if (id == "pardex_down:pardex_down_user" && Get(q, "p") == "favorites")
            {
                var state = Session(req, out var user);
                // Session returns null for a valid login, so the right-hand side runs only when
                // user is set. Favourites whose score isn't found in the catalogue are left out.
                return Text(state ?? ListReply(user.favourites.Select(Catalogue.Find).Where(s => s != null).ToList(), Page(q)));
            }
            if (id != "pardex_down") return HttpResponseData.Text("not found", 404);

            if (q.ContainsKey("checkandroid")) return Text("checkOK");
            if (Get(q, "showzhuxiao") == "yes") return Text(DeletionSwitch);
            if (Get(q, "shouyushe") == "yes") return Text(SavedPresetSwitch);
            if (Get(q, "getformhash") == "yes") return Text(FormHash);
            if (Get(q, "usrinfo") == "yes")
            {
                var state = Session(req, out var user);
                return Text(state ?? user.group + "|" + user.name);
            }
            if (Get(q, "logout") == "yes") return Logout(req);
            var mod = Get(q, "mod");
            // One address serves two purposes: POST adds a comment, any other method reads the
            // details.
            if (mod == "view") return post ? Text(Comment(req, Get(q, "sid"), Get(form, "message"))) : Text(Detail(Get(q, "sid"), Page(q)));
            if (mod == "favorites") return Text(ToggleFavourite(req, Get(q, "sid")));
            if (mod == "down") return Text(Download(req, Get(q, "sid"), Get(q, "did")));
            if (q.ContainsKey("key"))
            {
                var key = Get(q, "key");
                // An empty key finds nothing. Without this check Contains("") would match each
                // score.
                var found = key.Length == 0 ? new List<StandInScore>() :
                    Catalogue.Scores.Where(s => s.title.Contains(key, StringComparison.OrdinalIgnoreCase) || s.author.Contains(key, StringComparison.OrdinalIgnoreCase)).ToList();
                return Text(ListReply(found, Page(q)));
            }
            if (q.ContainsKey("a") && q.ContainsKey("b")) return Text(ListReply(ListOf(Get(q, "a"), Get(q, "b")), Page(q)));
            return Text("null");
        }

        static HttpResponseData Text(string text) => HttpResponseData.Text(text);

        /// <summary>
        /// A missing key gives "", so callers can compare and take Length without a null check.
        /// </summary>
        static string Get(Dictionary<string, string> d, string key) => d.TryGetValue(key, out var v) ? v : "";

        /// <summary>
        /// Missing, unreadable, zero and negative page numbers all count as page 1.
        /// </summary>
        static int Page(Dictionary<string, string> q) => int.TryParse(Get(q, "page"), out var p) && p >= 1 ? p : 1;

        /// <summary>Query or form text to values: "+" is a blank, %XX a byte of UTF-8 text; the first of a repeated key wins.</summary>
        public static Dictionary<string, string> ParseForm(string text)
        {
            var d = new Dictionary<string, string>();
            foreach (var pair in (text ?? "").Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splits at the first "=", so "a=b=c" gives the value "b=c", and a bare
                // "checkandroid" becomes a key with an empty value. Decoding follows the
                // splitting, so an encoded "&" or "=" stays inside its value.
                int eq = pair.IndexOf('=');
                var key = WebUtility.UrlDecode(eq < 0 ? pair : pair.Substring(0, eq));
                var value = eq < 0 ? "" : WebUtility.UrlDecode(pair.Substring(eq + 1));
                d.TryAdd(key, value);
            }
            return d;
        }

        /// <summary>
        /// The pair a and b comes from the links that ShelfLine writes. "189" ignores b, and a b
        /// that isn't a number counts as 0. The result is a new list, so the catalogue's own list
        /// isn't handed out.
        /// </summary>
        List<StandInScore> ListOf(string a, string b)
        {
            int.TryParse(b, out var n);
            return a switch
            {
                "189" => Catalogue.Scores.ToList(),
                "200" => Catalogue.Scores.Where(s => s.book == n).ToList(),
                "300" => Catalogue.Scores.Where(s => s.cate == n).ToList(),
                _ => new List<StandInScore>(),
            };
        }

        /// <summary>
        /// Writes one flat JSON-like object with each value as a quoted string, numbers included.
        /// Values go through Catalogue.Clean, with its second argument true for "video" and
        /// "message"; keys are written as they are and so must be plain text.
        /// </summary>
        static string Record(params (string key, string value)[] pairs) =>
            "{" + string.Join(",", pairs.Select(p => "\"" + p.key + "\":\"" + Catalogue.Clean(p.value, p.key == "video" || p.key == "message") + "\"")) + "}";

        /// <summary>One page of a list: "null" for an empty list, "endpage" past its end; every row carries counts and eacha.</summary>
        string ListReply(List<StandInScore> all, int page)
        {
            if (all.Count == 0) return "null";
            // With 23 scores, page 3 holds the last 3 and page 4 is empty, which gives "endpage".
            // Several rows are joined by commas with no brackets around them.
            var slice = all.Skip((page - 1) * PerPage).Take(PerPage).ToList();
            if (slice.Count == 0) return "endpage";
            return string.Join(",", slice.Select(s => Record(
                ("sid", s.sid), ("title", s.title), ("pic", HasPicture(s) ? s.Picture : ""), ("author", s.author),
                ("price", s.price), ("yuyan", s.yuyan), ("view", s.view.ToString()), ("down", s.down.ToString()),
                ("dateline", s.dateline), ("id", s.sid), ("counts", all.Count.ToString()), ("eacha", PerPage.ToString()))));
        }

        /// <summary>Every seventh score has no picture.</summary>
        static bool HasPicture(StandInScore s) => int.Parse(s.sid) % 7 != 0;

        /// <summary>
        /// The reply is an optional picture prefix, then one record for each comment of the page,
        /// then the score's own record last. Past the last page of comments that final record is
        /// still sent.
        /// </summary>
        string Detail(string sid, int page)
        {
            var s = Catalogue.Find(sid);
            if (s == null) return "null";
            // Counts a view on the first page alone, so paging through the comments doesn't raise
            // it. It comes before the records are built, so the reply shows the new count.
            if (page == 1) s.view++;
            var records = new List<string>();
            foreach (var c in s.comments.Skip((page - 1) * CommentsPerPage).Take(CommentsPerPage))
                records.Add(Record(("id", c.id.ToString()), ("sid", s.sid), ("uid", c.uid), ("author", c.author), ("message", c.message),
                    ("dateline", c.dateline), ("count", CommentsPerPage.ToString()), ("counts", s.comments.Count.ToString())));
            records.Add(Record(("title", s.title), ("view", s.view.ToString()), ("down", s.down.ToString()), ("yuyan", s.yuyan),
                ("downurlid", s.did), ("downurlsid", s.sid), ("cate", Catalogue.Categories.FirstOrDefault(c => c.number == s.cate)?.title ?? ""),
                ("video", s.video), ("pic", HasPicture(s) ? s.Picture : ""), ("price", s.price), ("shoping", "0")));
            // Two picture paths, each ended by "|": "x.png" is followed by "xb.png". A score
            // without a picture gets no prefix at all.
            var prefix = HasPicture(s) ? s.Picture + "|" + s.Picture.Replace(".png", "b.png") + "|" : "";
            return prefix + string.Join(",", records);
        }

        string BookListText(HttpRequestData req)
        {
            // Links repeat the Host header the client sent, so they lead back to the address it
            // used; the local address and port stand in when there is none.
            var root = "http://" + (req.Header("Host") ?? ("127.0.0.1:" + Port));
            var sb = new StringBuilder();
            sb.Append("fenlei推荐书目\n");
            foreach (var b in Catalogue.Books) sb.Append(ShelfLine(root, b));
            sb.Append("fenlei曲谱分类\n");
            foreach (var c in Catalogue.Categories) sb.Append(ShelfLine(root, c));
            // The bare "fenlei" line ends the second section without opening a titled one.
            sb.Append("fenlei\n");
            return sb.ToString();
        }

        /// <summary>
        /// One line with fields separated by "|": the link with its "yy=0", the picture, the title.
        /// The link's a and b come back to ListOf as kind and number.
        /// </summary>
        static string ShelfLine(string root, StandInShelf s) =>
            root + "/plugin.php?id=pardex_down&a=" + s.kind + "&b=" + s.number + "&yy=0|" + s.picture + "|" + s.title + "\n";

        HttpResponseData Picture(string file)
        {
            if (DataFolder != null)
            {
                // The caller cut the path at the last "/"; GetFileName also drops a directory part
                // behind a backslash on Windows. Files found here are sent as image/png whatever
                // their extension.
                var own = Path.Combine(DataFolder, "pictures", Path.GetFileName(file));
                if (File.Exists(own)) return HttpResponseData.Bytes(File.ReadAllBytes(own), "image/png");
            }
            if (!file.EndsWith(".png")) return HttpResponseData.Text("not found", 404);
            // The seed depends on the name alone, so a picture looks the same on each request and
            // "x.png" differs from "xb.png" in seed.
            return HttpResponseData.Bytes(PngPicture.Make(StableSeed(file)), "image/png");
        }

        /// <summary>
        /// string.GetHashCode changes from one process to the next in .NET, so this computes its
        /// own hash: "a" gives 17 × 31 + 97 = 624. Overflow wraps on purpose, and the mask clears
        /// the sign bit so that the seed isn't negative.
        /// </summary>
        static int StableSeed(string text)
        {
            int h = 17;
            foreach (var c in text) h = unchecked(h * 31 + c);
            return h & 0x7FFFFFFF;
        }

        HttpResponseData Package(string path)
        {
            var sid = Path.GetFileNameWithoutExtension(path);
            var s = Catalogue.Find(sid);
            // The score has to be in the catalogue even when the data folder holds a package of
            // that name.
            if (s == null) return HttpResponseData.Text("not found", 404);
            if (DataFolder != null)
            {
                var own = Path.Combine(DataFolder, "packages", sid + ".pianovideo");
                if (File.Exists(own)) return HttpResponseData.Bytes(File.ReadAllBytes(own), "application/octet-stream");
            }
            // Runs while Handle holds the lock. MakePackage is the default, and a test can put its
            // own function in its place.
            return HttpResponseData.Bytes(PackageMaker(s), "application/octet-stream");
        }

        // ---- accounts ----

        static string Token(HttpRequestData req)
        {
            // Takes the first cookie of that name: "a=1; pardex_auth=ab12" gives "ab12". No header
            // or no such cookie gives null.
            foreach (var part in (req.Header("Cookie") ?? "").Split(';'))
            {
                var kv = part.Trim();
                if (kv.StartsWith(SessionCookie + "=")) return kv.Substring(SessionCookie.Length + 1);
            }
            return null;
        }

        /// <summary>null when logged in (user set); otherwise "notlogin", or "repeat login" when the account has logged in elsewhere since.</summary>
        string Session(HttpRequestData req, out Account user)
        {
            user = null;
            var token = Token(req);
            if (token == null || !sessions.TryGetValue(token, out var a)) return "notlogin";
            // The token is known but a later login replaced it as the current one. If that later
            // session has logged out, currentToken is null and the older token still gets this
            // answer.
            if (a.currentToken != token) return "repeat login";
            user = a;
            return null;
        }

        /// <summary>
        /// Draws a new salt at each call, so equal passwords get different hashes and a reset
        /// changes both fields together.
        /// </summary>
        static void SetPassword(Account a, string password)
        {
            a.salt = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            a.passwordHash = HashPassword(a.salt, password);
        }

        /// <summary>
        /// Hex of SHA-256 over salt, line break and password; a null password counts as empty.
        /// Setting and checking both use this method, so they can't drift apart.
        /// </summary>
        static string HashPassword(string salt, string password) =>
            Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(salt + "\n" + (password ?? ""))));

        /// <summary>
        /// Both sides are 64 hex digits, so the comparison takes the same time wherever they
        /// differ.
        /// </summary>
        static bool PasswordMatches(Account a, string password) =>
            CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a.passwordHash), Encoding.ASCII.GetBytes(HashPassword(a.salt, password)));

        /// <summary>
        /// "13800001234" becomes "138****1234"; text of another length is replaced whole. Used for
        /// phone numbers in log lines.
        /// </summary>
        static string Masked(string phone) => phone != null && phone.Length == 11 ? phone.Substring(0, 3) + "****" + phone.Substring(7) : "(phone)";

        /// <summary>
        /// Exactly 11 digits from 0 to 9. Digits of other scripts, which char.IsDigit would accept,
        /// are refused.
        /// </summary>
        static bool IsPhone(string phone) => phone != null && phone.Length == 11 && phone.All(char.IsAsciiDigit);

        /// <summary>
        /// Each action checks its fields in turn and returns the text for the first failure, before
        /// anything has been changed. Registration and reset mark success with "success|"; sending
        /// a code has no such prefix.
        /// </summary>
        string Sms(string act, Dictionary<string, string> form)
        {
            switch (act)
            {
                case "sendseccode":
                {
                    if (Get(form, "formhash") != FormHash) return "formhash错误，请刷新后重试。";
                    var phone = Get(form, "phone");
                    if (!IsPhone(phone)) return "手机号码格式错误。";
                    // The upper bound is exclusive, so codes run from 0 to 999999, and the format
                    // keeps leading zeros: 42 becomes "000042".
                    var code = RandomNumberGenerator.GetInt32(0, 1000000).ToString("000000");
                    smsCodes[phone] = code;
                    Log("SMS code for " + Masked(phone) + ": " + code);
                    return "验证码已发送，请注意查收。";
                }
                case "aloneregister":
                {
                    if (Get(form, "formhash") != FormHash) return "formhash错误，请刷新后重试。";
                    var phone = Get(form, "alone_phone_reg");
                    var name = Get(form, "alone_username");
                    var p1 = Get(form, "alone_password1");
                    if (!IsPhone(phone)) return "手机号码格式错误。";
                    // The code is compared but not used up here, so a client that fails a later
                    // check, such as a password that is too short, can try again with the same
                    // code.
                    if (!CodeMatches(phone, Get(form, "alone_seccode"))) return "短信验证码错误。";
                    if (name.Length == 0) return "请填写用户名。";
                    if (accounts.Any(a => a.phone == phone)) return "该手机号已经注册。";
                    if (accounts.Any(a => a.name == name)) return "用户名已经存在。";
                    if (p1 != Get(form, "alone_password2")) return "两次密码不一样。";
                    if (p1.Length < 6) return "密码太短。";
                    var account = new Account { phone = phone, name = Catalogue.Clean(name) };
                    SetPassword(account, p1);
                    accounts.Add(account);
                    // Ends the code's life once the account exists, so it can't serve a second
                    // registration or a reset.
                    smsCodes.Remove(phone);
                    Log("registered " + Masked(phone));
                    return "success|注册成功";
                }
                case "lostpw":
                {
                    if (Get(form, "formhash") != FormHash) return "formhash错误，请刷新后重试。";
                    var phone = Get(form, "phone_zhaohui");
                    // Lookup comes before the code check, so an unregistered number gets its own
                    // message.
                    var account = accounts.FirstOrDefault(a => a.phone == phone);
                    if (account == null) return "该手机号没有注册。";
                    if (!CodeMatches(phone, Get(form, "seccode"))) return "短信验证码错误。";
                    var pw = Get(form, "newpassword");
                    if (pw.Length < 6) return "密码太短。";
                    SetPassword(account, pw);
                    smsCodes.Remove(phone);
                    Log("password reset for " + Masked(phone));
                    return "success|密码已修改";
                }
            }
            return "未知操作。";
        }

        /// <summary>
        /// An empty code never matches, nor does a number to which no code was sent.
        /// </summary>
        bool CodeMatches(string phone, string code) =>
            code.Length > 0 && smsCodes.TryGetValue(phone, out var sent) && sent == code;

        HttpResponseData Login(string user, string password)
        {
            // The one field accepts a phone number or a user name.
            var account = accounts.FirstOrDefault(a => a.phone == user || a.name == user);
            if (account == null || !PasswordMatches(account, password))
            {
                Log("login refused");
                // A refusal has the same form as other plain text replies, without a cookie; a
                // client tells success by the "|success" ending.
                return Text("登录失败，用户名或密码错误。");
            }
            var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            // Replacing currentToken is what turns the account's earlier session into "repeat
            // login".
            account.currentToken = token;
            sessions[token] = account;
            Log("login of " + Masked(account.phone));
            var r = Text(account.name + "|success");
            r.Headers.Add(new KeyValuePair<string, string>("Set-Cookie", SessionCookie + "=" + token + "; Path=/; HttpOnly"));
            return r;
        }

        HttpResponseData Logout(HttpRequestData req)
        {
            var token = Token(req);
            if (token != null && sessions.TryGetValue(token, out var a))
            {
                sessions.Remove(token);
                // Logging out with an older token must not end the newer session, so currentToken
                // is cleared just when it is this one.
                if (a.currentToken == token) a.currentToken = null;
            }
            var r = Text("logout");
            // Max-Age=0 tells the client to drop the cookie. It is sent even when the request had
            // no valid session.
            r.Headers.Add(new KeyValuePair<string, string>("Set-Cookie", SessionCookie + "=; Path=/; Max-Age=0"));
            return r;
        }

        string Comment(HttpRequestData req, string sid, string message)
        {
            var state = Session(req, out var user);
            if (state != null) return state;
            var s = Catalogue.Find(sid);
            if (s == null) return "曲谱不存在。";
            if (message.Trim().Length == 0) return "评论内容不能为空。";
            // Newest first, so a new comment appears on page 1. The id is worked out before the
            // insertion: with 3 comments present the new one gets 4.
            s.comments.Insert(0, new StandInComment
            {
                id = s.comments.Count + 1,
                uid = user.phone.Substring(7),
                author = user.name,
                message = Catalogue.Clean(message),
                dateline = DateTime.UtcNow.ToString("yyyy-MM-dd HH.mm"),
            });
            return "评论成功！";
        }

        string ToggleFavourite(HttpRequestData req, string sid)
        {
            var state = Session(req, out var user);
            if (state != null) return state;
            if (Catalogue.Find(sid) == null) return "曲谱不存在。";
            // Remove returns true when the score was a favourite, so one call both tests and
            // deletes; otherwise the score is added at the end.
            if (user.favourites.Remove(sid)) return "已取消收藏！";
            user.favourites.Add(sid);
            return "收藏成功！";
        }

        string Download(HttpRequestData req, string sid, string did)
        {
            var state = Session(req, out _);
            if (state != null) return state;
            var s = Catalogue.Find(sid);
            // The client must send the did it got from the details; a mismatch is answered like an
            // unknown score.
            if (s == null || s.did != did) return "曲谱不存在。";
            // Counts when the link is handed out, not when the package itself is fetched.
            s.down++;
            return s.PackagePath + "|ok";
        }

        // ---- replies for the client's own tests ----

        static HttpResponseData TestRoute(string name, Dictionary<string, string> q)
        {
            // A missing or unreadable size leaves 0, which gives an empty body.
            int.TryParse(Get(q, "size"), out var size);
            switch (name)
            {
                case "status": return HttpResponseData.Text("status page", int.TryParse(Get(q, "code"), out var code) ? code : 500);
                case "bom": return HttpResponseData.Bytes(new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("曲谱ok")).ToArray(), "text/plain");
                case "html": return HttpResponseData.Text("<html><head><title>502 Bad Gateway</title></head><body>error</body></html>", 200, "text/html");
                case "empty": return HttpResponseData.Bytes(Array.Empty<byte>(), "application/octet-stream");
                case "hang": return new HttpResponseData { Hang = true };
                case "redirect":
                {
                    var r = HttpResponseData.Text("moved", 302);
                    // Points to another "/test/" path, so following it also works while the site
                    // misbehaves.
                    r.Headers.Add(new KeyValuePair<string, string>("Location", "/test/bom"));
                    return r;
                }
                case "pieces":
                {
                    int.TryParse(Get(q, "piece"), out var piece);
                    var body = Pattern(size);
                    var r = HttpResponseData.Bytes(Array.Empty<byte>(), "application/octet-stream");
                    var pieces = new List<byte[]>();
                    // At least 1, because a step of 0 would keep the loop below from ending. Size
                    // 10 with piece 4 gives pieces of 4, 4 and 2 bytes.
                    int step = Math.Max(1, piece);
                    for (int at = 0; at < body.Length; at += step)
                        pieces.Add(body.AsSpan(at, Math.Min(step, body.Length - at)).ToArray());
                    // Pauses are for short runs: 200 pieces add about 0.4 s, while a large body in
                    // many pieces goes out without them.
                    if (pieces.Count <= 200) r.PieceDelay = TimeSpan.FromMilliseconds(2);
                    r.Pieces = pieces;
                    return r;
                }
                case "bytes": return HttpResponseData.Bytes(Pattern(size), "application/octet-stream");
            }
            return HttpResponseData.Text("not found", 404);
        }

        /// <summary>A body of known bytes: byte i is (i × 7 + i / 251) mod 256.</summary>
        public static byte[] Pattern(int size)
        {
            // A negative size gives an empty array instead of an exception.
            var b = new byte[Math.Max(0, size)];
            // i × 7 alone would repeat every 256 bytes. The i / 251 term shifts later blocks, so
            // byte 0 is 0 but byte 256 is 1793 mod 256 = 1, and a misplaced block shows up in a
            // comparison.
            for (int i = 0; i < b.Length; i++) b[i] = (byte)(i * 7 + i / 251);
            return b;
        }
    }
}
