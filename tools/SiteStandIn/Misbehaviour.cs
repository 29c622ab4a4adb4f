using System.Text;

namespace Quorin.SiteStandIn
{
    /// <summary>How the stand-in answers every request of the site (the client's own "/test/" paths excepted).</summary>
    public enum Misbehaviour
    {
        /// <summary>The site's own replies.</summary>
        None,
        /// <summary>Nothing is ever answered; the connection is held open.</summary>
        Silent,
        /// <summary>Status 200, then one byte every 2 s.</summary>
        Drip,
        /// <summary>A 200 MB body, chunked (no length announced).</summary>
        Huge,
        /// <summary>A web server's error page with status 200.</summary>
        Html,
        /// <summary>4 KB of random bytes with status 200.</summary>
        Garbage,
        /// <summary>The site's reply with its whole length announced, cut after half of it.</summary>
        Truncated,
        /// <summary>Status 500 with a server's text.</summary>
        Status500,
    }

    /// <summary>The replies of a misbehaving site.</summary>
    public static class Misbehave
    {
        public const int HugeBytes = 200 * 1024 * 1024;
        public static readonly TimeSpan DripDelay = TimeSpan.FromSeconds(2);
        public const string HtmlPage = "<html><head><title>502 Bad Gateway</title></head><body><h1>502 Bad Gateway</h1><hr>nginx</body></html>";

        static readonly Dictionary<string, Misbehaviour> names = new Dictionary<string, Misbehaviour>
        {
            ["none"] = Misbehaviour.None, ["silent"] = Misbehaviour.Silent, ["drip"] = Misbehaviour.Drip,
            ["huge"] = Misbehaviour.Huge, ["html"] = Misbehaviour.Html, ["garbage"] = Misbehaviour.Garbage,
            ["truncated"] = Misbehaviour.Truncated, ["500"] = Misbehaviour.Status500,
        };

        /// <summary>The names a command line gives: none, silent, drip, huge, html, garbage, truncated, 500.</summary>
        public static bool TryParse(string name, out Misbehaviour m) => names.TryGetValue(name ?? "", out m);

        /// <summary>The reply for a request whose proper reply is <paramref name="proper"/> (made only when needed).</summary>
        public static HttpResponseData Reply(Misbehaviour m, Func<HttpResponseData> proper)
        {
            switch (m)
            {
                case Misbehaviour.Silent: return new HttpResponseData { Hang = true };
                case Misbehaviour.Drip:
                    return new HttpResponseData { Pieces = Endless((byte)'{'), PieceDelay = DripDelay };
                case Misbehaviour.Huge:
                    return new HttpResponseData { Pieces = Huge() };
                case Misbehaviour.Html: return HttpResponseData.Text(HtmlPage, 200, "text/html");
                case Misbehaviour.Garbage:
                {
                    var bytes = new byte[4096];
                    new Random(12).NextBytes(bytes);
                    return HttpResponseData.Bytes(bytes, "text/plain");
                }
                case Misbehaviour.Truncated:
                {
                    var r = proper();
                    r.Pieces = null;
                    r.CutAfter = r.Body.Length / 2;
                    return r;
                }
                case Misbehaviour.Status500: return HttpResponseData.Text("Internal Server Error: database connection lost", 500);
                default: return proper();
            }
        }

        static IEnumerable<byte[]> Endless(byte b)
        {
            var one = new[] { b };
            while (true) yield return one;
        }

        static IEnumerable<byte[]> Huge()
        {
            var piece = Encoding.ASCII.GetBytes(new string('{', 64 * 1024));
            for (long sent = 0; sent < HugeBytes; sent += piece.Length) yield return piece;
        }
    }
}
