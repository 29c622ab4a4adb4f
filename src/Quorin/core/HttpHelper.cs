using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Network;

namespace MYHttpHelper
{
    /// <summary>How a site request ended.</summary>
    public enum SiteFailure
    {
        None,
        /// <summary>No network is reachable: nothing was sent.</summary>
        NoNetwork,
        /// <summary>The site could not be reached or answered badly: no connection, a time-out, an error status, a truncated or stalled body, a reply over the cap.</summary>
        Failed,
    }

    /// <summary>A site request's reply text and how the request ended.</summary>
    public sealed class SiteReply
    {
        public readonly string Text;
        public readonly SiteFailure Failure;

        public SiteReply(string text, SiteFailure failure) { Text = text ?? ""; Failure = failure; }

        public bool Ok => Failure == SiteFailure.None;

        /// <summary>The reply as the text operations give it: the body, "" without a network, "noweb" for a failed request.</summary>
        public string Html => Failure switch
        {
            SiteFailure.None => Text,
            SiteFailure.NoNetwork => "",
            _ => HttpHelper.NoWeb,
        };

        public static readonly SiteReply NoNetwork = new SiteReply("", SiteFailure.NoNetwork);
        public static readonly SiteReply Failed = new SiteReply("", SiteFailure.Failed);
    }

    /// <summary>
    /// The score site's client: GET and POST with one user agent and one cookie container per instance, each
    /// reply returned as text. Every call blocks its thread until the whole reply is read, so the screens call
    /// it from worker threads; an instance may serve several threads at once (they share its cookies).
    /// <see cref="DownByte(string)"/> keeps nothing between calls. Every body is read as a stream and stopped at
    /// a cap; a connection must open within <see cref="ConnectTimeout"/>, and a body that sends nothing for
    /// <see cref="StallTimeout"/> fails.
    /// </summary>
    public class HttpHelper
    {
        public const string UserAgent = "Mozilla/4.0 (tessaly)";
        /// <summary>The text of a GET (or POST) that failed in the network or at the server.</summary>
        public const string NoWeb = "noweb";
        public const string NoNetworkText = "没有网络！\n如果已经连接网络，请在系统设置里面找到“Quorin”，准许访问网络。";
        /// <summary>What a person is told when no score site is set at all (a network may well be there).</summary>
        public const string NoSiteText = "没有设置曲谱网站。\n请在数据文件夹的 settings.ini 里写一行\nsite-root=网站地址\n或以 --site-root 网站地址 启动。";
        /// <summary>What a person is told when the site could not be reached or answered badly while a network is there.</summary>
        public const string SiteFailedText = "曲谱网站暂时无法访问，请稍后再试。";
        public const int PageConnectionLimit = 50;
        public const int DownloadConnectionLimit = 512;
        /// <summary>The most bytes <see cref="DownByte(string)"/> accepts; a larger body counts as a failed download.</summary>
        public static int DownByteLimit = 32 * 1024 * 1024;
        /// <summary>The most bytes of a text reply; a larger body counts as a failed request.</summary>
        public static int TextLimit = 2 * 1024 * 1024;
        const int ReadPiece = 8192;

        /// <summary>Connections per host, process-wide: every operation sets it before its request; new connection pools take the value last set.</summary>
        public static int ConnectionLimitPerHost = PageConnectionLimit;
        public static TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);
        /// <summary>Time-out of one page request, from sending to the last byte of the reply (new instances take it).</summary>
        public static TimeSpan PageTimeout = TimeSpan.FromSeconds(15);
        public static TimeSpan DownloadTimeout = TimeSpan.FromSeconds(60);
        /// <summary>A picture is a small file: it takes no longer than a page, so a server that never answers one holds nothing up for long.</summary>
        public static TimeSpan PictureTimeout => PageTimeout;
        /// <summary>A body from which no byte comes for this long fails.</summary>
        public static TimeSpan StallTimeout = TimeSpan.FromSeconds(10);

        /// <summary>
        /// Whether a network is reachable. By default: a site root is configured and the platform reports a
        /// network for its host. Tests may replace it.
        /// </summary>
        public static Func<bool> NetworkReachable = DefaultReachable;

        /// <summary>The request made last (replaced by each request).</summary>
        public HttpRequestMessage request;
        /// <summary>The response received last (replaced by each request).</summary>
        public HttpResponseMessage response;
        public CookieContainer cc;

        /// <summary>Time-out of one page request of this instance.</summary>
        public TimeSpan Timeout = PageTimeout;

        HttpClient _follow, _noFollow;
        CookieContainer _clientsFor;
        readonly object clientLock = new object();

        public HttpHelper() : this(new CookieContainer()) { }

        public HttpHelper(CookieContainer cc) { this.cc = cc ?? new CookieContainer(); }

        public CookieContainer CC { get => cc; set => cc = value; }

        public static bool DefaultReachable()
        {
            if (!Uri.TryCreate(IConstantInterface.HOMEURL ?? "", UriKind.Absolute, out var root)) return false;
            return NetworkReachability.IsReachable(root.Host);
        }

        /// <summary>True when a network is reachable; otherwise shows the no-network dialog (each time) and answers false.</summary>
        public bool TestInternet() => TestNetwork();

        /// <summary>The same test for callers that hold no instance.</summary>
        public static bool TestNetwork()
        {
            if (NetworkReachable()) return true;
            InterfaceSound.DialogMessage(UnreachableText, "确定");
            return false;
        }

        /// <summary>A score site is set (an absolute address in <see cref="IConstantInterface.HOMEURL"/>).</summary>
        public static bool SiteConfigured => Uri.TryCreate(IConstantInterface.HOMEURL ?? "", UriKind.Absolute, out _);

        /// <summary>Why the site cannot be reached: no site is set, or else no network.</summary>
        public static string UnreachableText => SiteConfigured ? NoNetworkText : NoSiteText;

        /// <summary>The words for a failed request: why the site is unreachable without a network, else the site's failure.</summary>
        public static string FailureText(SiteFailure failure) => failure == SiteFailure.NoNetwork ? UnreachableText : SiteFailedText;

        // ---- text replies ----

        /// <summary>A GET's reply and how it ended; nothing is sent without a network.</summary>
        public SiteReply GetReply(string targetURL, string contentType, string referer, bool allowAutoRedirect) =>
            Reply(HttpMethod.Get, targetURL, null, contentType, referer, allowAutoRedirect);

        /// <summary>A POST's reply and how it ended; nothing is sent without a network.</summary>
        public SiteReply PostReply(string targetURL, string formData, string contentType, string referer, bool allowAutoRedirect) =>
            Reply(HttpMethod.Post, targetURL, formData, contentType, referer, allowAutoRedirect);

        SiteReply Reply(HttpMethod method, string url, string formData, string contentType, string referer, bool redirect)
        {
            if (!NetworkReachable()) return SiteReply.NoNetwork;
            var bytes = FetchBytes(method, url, formData, contentType, referer, redirect, TextLimit);
            return bytes == null ? SiteReply.Failed : new SiteReply(DecodeText(bytes), SiteFailure.None);
        }

        /// <summary>The reply text; "" when no network is reachable (nothing is sent); "noweb" when the request fails.</summary>
        public string GetAndGetHtml(string targetURL, string contentType, string referer, bool allowAutoRedirect) =>
            GetReply(targetURL, contentType, referer, allowAutoRedirect).Html;

        /// <summary>The reply text; "" when no network is reachable (nothing is sent); "noweb" when the request fails.</summary>
        public string PostAndGetHtml(string targetURL, string formData, string contentType, string referer, bool allowAutoRedirect) =>
            PostReply(targetURL, formData, contentType, referer, allowAutoRedirect).Html;

        /// <summary>The reply body as a stream over the whole body, or null when there is no network or the request fails.</summary>
        public Stream GetAndGetStream(string targetURL, string contentType, string referer, bool allowAutoRedirect) =>
            AsStream(GetAndGetByte(targetURL, contentType, referer, allowAutoRedirect));

        public Stream PostAndGetStream(string targetURL, string formData, string contentType, string referer, bool allowAutoRedirect) =>
            AsStream(PostAndGetByte(targetURL, formData, contentType, referer, allowAutoRedirect));

        /// <summary>A GET with the instance's cookies, content type, redirect flag and user agent only; null on failure.</summary>
        public Stream PostAndGetStream2(string targetURL, string contentType, bool allowAutoRedirect) =>
            AsStream(GetAndGetByte(targetURL, contentType, null, allowAutoRedirect));

        static Stream AsStream(byte[] bytes) => bytes == null ? null : new MemoryStream(bytes, false);

        // ---- byte and file replies (nothing in the app calls them) ----

        public byte[] GetAndGetByte(string targetURL, string contentType, string referer, bool allowAutoRedirect) =>
            NetworkReachable() ? FetchBytes(HttpMethod.Get, targetURL, null, contentType, referer, allowAutoRedirect, DownByteLimit) : null;

        public byte[] PostAndGetByte(string targetURL, string formData, string contentType, string referer, bool allowAutoRedirect) =>
            NetworkReachable() ? FetchBytes(HttpMethod.Post, targetURL, formData, contentType, referer, allowAutoRedirect, DownByteLimit) : null;

        /// <summary>Writes the reply bytes of a POST to <paramref name="fileName"/> (created or replaced); false when nothing came.</summary>
        public bool PostAndGetBitmap(string targetURL, string formData, string contentType, string referer, bool allowAutoRedirect, string fileName) =>
            WriteReply(PostAndGetByte(targetURL, formData, contentType, referer, allowAutoRedirect), fileName);

        public bool GetAndGetFile(string targetURL, string contentType, string referer, bool allowAutoRedirect, string fileName) =>
            WriteReply(GetAndGetByte(targetURL, contentType, referer, allowAutoRedirect), fileName);

        static bool WriteReply(byte[] bytes, string fileName)
        {
            if (bytes == null) return false;
            UserFile.Write(fileName, bytes);
            return true;
        }

        /// <summary>UTF-8 text of a reply body; a leading byte-order mark is dropped.</summary>
        public static string DecodeText(byte[] body)
        {
            int start = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
            return new UTF8Encoding(false, false).GetString(body, start, body.Length - start);
        }

        /// <summary>One request with the instance's cookies; the whole body, or null when it failed (network, time-out, error status, over the cap).</summary>
        byte[] FetchBytes(HttpMethod method, string url, string formData, string contentType, string referer, bool redirect, int cap)
        {
            ConnectionLimitPerHost = PageConnectionLimit;
            try
            {
                var req = new HttpRequestMessage(method, RequestUri(url));
                req.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
                if (!string.IsNullOrEmpty(referer)) req.Headers.TryAddWithoutValidation("Referer", referer);
                if (formData != null)
                {
                    // One byte per character; anything outside ASCII becomes "?".
                    req.Content = new ByteArrayContent(Encoding.ASCII.GetBytes(formData));
                    if (!string.IsNullOrEmpty(contentType)) req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
                }
                request = req;
                using var cts = new CancellationTokenSource(Timeout);
                var resp = Client(redirect).Send(req, HttpCompletionOption.ResponseHeadersRead, cts.Token);
                response = resp;
                if (!resp.IsSuccessStatusCode && !IsRedirect(resp.StatusCode))
                {
                    HostLog.Warn($"site request failed: {method} {SafeAddress(url)}: status {(int)resp.StatusCode}");
                    resp.Dispose();
                    return null;
                }
                return ReadBody(resp, cap, cts.Token, null);
            }
            catch (Exception e) when (IsTransportFailure(e))
            {
                // The address only: a query may carry a search text, never a password (those go in bodies).
                HostLog.Warn($"site request failed: {method} {SafeAddress(url)}: {e.GetType().Name}");
                return null;
            }
        }

        /// <summary>A body longer than its cap.</summary>
        sealed class OverCapException : IOException
        {
            public OverCapException(long cap) : base("larger than " + cap + " bytes") { }
        }

        /// <summary>
        /// Reads the body in pieces up to <paramref name="cap"/> bytes (more, announced or sent, fails), each piece
        /// within <see cref="StallTimeout"/>; <paramref name="progress"/> hears the bytes so far. The body is
        /// closed afterwards in every case.
        /// </summary>
        static byte[] ReadBody(HttpResponseMessage resp, long cap, CancellationToken total, Action<long> progress)
        {
            using var content = resp.Content;
            if (content.Headers.ContentLength is long announced && announced > cap) throw new OverCapException(cap);
            using var body = content.ReadAsStream(total);
            using var buffer = new MemoryStream();
            using var stall = CancellationTokenSource.CreateLinkedTokenSource(total);
            var piece = new byte[ReadPiece];
            while (true)
            {
                stall.CancelAfter(StallTimeout);
                int n = body.ReadAsync(piece, 0, ReadPiece, stall.Token).GetAwaiter().GetResult();
                if (n <= 0) break;
                if (buffer.Length + n > cap) throw new OverCapException(cap);
                buffer.Write(piece, 0, n);
                progress?.Invoke(buffer.Length);
            }
            return buffer.ToArray();
        }

        /// <summary>
        /// The address as a URI. A plain-ASCII address goes out exactly as written (the percent-encoded values
        /// keep their lowercase hex, encoded letters stay encoded); any other address is escaped as usual.
        /// </summary>
        public static Uri RequestUri(string url)
        {
            foreach (var c in url ?? throw new UriFormatException("no address"))
                if (c <= ' ' || c >= 0x7F) return new Uri(url);
            return new Uri(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        }

        static bool IsRedirect(HttpStatusCode code) => (int)code >= 300 && (int)code < 400;

        static bool IsTransportFailure(Exception e) =>
            e is HttpRequestException || e is OperationCanceledException || e is IOException ||
            e is InvalidOperationException || e is UriFormatException || e is NotSupportedException ||
            e is ArgumentException || e is System.Net.Sockets.SocketException;

        /// <summary>The address without its query, for log lines.</summary>
        public static string SafeAddress(string url)
        {
            if (url == null) return "(none)";
            int q = url.IndexOf('?');
            return q < 0 ? url : url.Substring(0, q) + "?…";
        }

        HttpClient Client(bool redirect)
        {
            lock (clientLock)
            {
                if (!ReferenceEquals(_clientsFor, cc))
                {
                    _follow?.Dispose();
                    _noFollow?.Dispose();
                    _follow = _noFollow = null;
                    _clientsFor = cc;
                }
                ref var slot = ref redirect ? ref _follow : ref _noFollow;
                slot ??= new HttpClient(new SocketsHttpHandler
                {
                    CookieContainer = cc,
                    UseCookies = true,
                    AllowAutoRedirect = redirect,
                    MaxConnectionsPerServer = ConnectionLimitPerHost,
                    PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                    ConnectTimeout = ConnectTimeout,
                }, true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
                return slot;
            }
        }

        // ---- the plain download ----

        static readonly object downloaderLock = new object();
        static HttpClient _downloader;

        static HttpClient Downloader()
        {
            lock (downloaderLock)
            {
                _downloader ??= new HttpClient(new SocketsHttpHandler
                {
                    UseCookies = false,
                    AllowAutoRedirect = true,
                    MaxConnectionsPerServer = ConnectionLimitPerHost,
                    ConnectTimeout = ConnectTimeout,
                }, true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
                return _downloader;
            }
        }

        /// <summary>
        /// The bytes of the resource at <paramref name="uri"/>, fetched without cookies, user agent or keep-alive,
        /// read in pieces of at most 8192 bytes. Null when the download failed: no connection, an error status, a
        /// time-out (<see cref="DownloadTimeout"/> in all, <see cref="StallTimeout"/> without a byte), or a body
        /// larger than <see cref="DownByteLimit"/>. An empty body gives an empty array.
        /// </summary>
        public static byte[] DownByte(string uri) => DownByte(uri, null);

        /// <summary>
        /// The same, telling <paramref name="progress"/> the bytes so far after every piece (on the calling
        /// thread); a cancelled <paramref name="cancel"/> stops the download (null).
        /// </summary>
        public static byte[] DownByte(string uri, Action<long> progress, CancellationToken cancel = default) =>
            DownByte(uri, progress, DownloadTimeout, cancel);

        /// <summary>A picture's bytes: the plain download within <see cref="PictureTimeout"/> in all (null when it failed).</summary>
        public static byte[] DownPicture(string uri, CancellationToken cancel = default) =>
            DownByte(uri, null, PictureTimeout, cancel);

        static byte[] DownByte(string uri, Action<long> progress, TimeSpan timeout, CancellationToken cancel)
        {
            ConnectionLimitPerHost = DownloadConnectionLimit;
            try
            {
                using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                cts.CancelAfter(timeout);
                using var req = new HttpRequestMessage(HttpMethod.Get, RequestUri(uri));
                req.Headers.ConnectionClose = true;
                using var resp = Downloader().Send(req, HttpCompletionOption.ResponseHeadersRead, cts.Token);
                if (!resp.IsSuccessStatusCode)
                {
                    HostLog.Warn($"download failed: {SafeAddress(uri)}: status {(int)resp.StatusCode}");
                    return null;
                }
                return ReadBody(resp, DownByteLimit, cts.Token, progress);
            }
            catch (Exception e) when (IsTransportFailure(e))
            {
                if (cancel.IsCancellationRequested) HostLog.Info($"download stopped: {SafeAddress(uri)}");
                else HostLog.Warn($"download failed: {SafeAddress(uri)}: {e.GetType().Name} {(e is OverCapException ? e.Message : "")}");
                return null;
            }
        }
    }
}
