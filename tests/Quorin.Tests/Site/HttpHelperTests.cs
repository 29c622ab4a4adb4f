using System.Net;
using MYHttpHelper;
using Quorin.Core;
using Quorin.Host.Network;
using Quorin.Library;
using Quorin.SiteStandIn;

namespace Quorin.Tests.Site
{
    public class HttpHelperTests : SiteTestBase
    {
        public HttpHelperTests(StandInFixture f) : base(f) { }

        string At(string path) => SiteRoot.Address(path);

        [Fact]
        public void Cookies_stay_within_one_instance_and_go_with_its_later_requests()
        {
            // Two clients stand for two screens. A login through the first must not show up in the
            // second, since each instance starts with its own cookie container.
            var library = new HttpHelper();
            var styleScreen = new HttpHelper();
            Assert.Contains("success", LogIn(library, "13800000101", "lib", "pw123456"));

            Assert.StartsWith("普通会员|lib", Get(library, SiteApi.UserInfo()));
            Assert.Contains(StandInSite.SessionCookie + "=", Site.LastRequest().Cookie);
            Assert.Equal("notlogin", Get(styleScreen, SiteApi.UserInfo()));
            Assert.Null(Site.LastRequest().Cookie);

            // The same container handed to a second instance shares the login (the detail page's case).
            var shared = new HttpHelper(library.CC);
            Assert.StartsWith("普通会员", Get(shared, SiteApi.UserInfo()));
        }

        [Fact]
        public void Without_a_network_nothing_is_sent_and_the_dialog_shows_every_time()
        {
            NetworkReachability.Forced = false;
            var http = new HttpHelper();
            Assert.Equal("", Get(http, SiteApi.UserInfo()));
            Assert.Equal("", Post(http, SiteApi.Login("13800000000", "secret12")));
            Assert.Empty(Site.Requests());

            Assert.False(http.TestInternet());
            Assert.False(http.TestInternet());
            var expected = "没有网络！\n如果已经连接网络，请在系统设置里面找到“Quorin”，准许访问网络。";
            // Two calls to TestInternet give two identical dialogs, so the message is not held
            // back after its first showing. The later successful check leaves the count at 2.
            Assert.Equal(new[] { expected, expected }, Host.Dialogs);

            NetworkReachability.Forced = true;
            Assert.True(http.TestInternet());
            Assert.Equal(2, Host.Dialogs.Count);
        }

        [Fact]
        public void No_site_root_counts_as_no_network()
        {
            // The address requested below is built from Site.Root and would work, so the empty
            // result comes from the cleared root and not from a bad address.
            SiteRoot.Apply("");
            var http = new HttpHelper();
            Assert.Equal("", http.GetAndGetHtml(Site.Root + "/test/bom", SiteApi.ContentType, null, true));
            Assert.False(http.TestInternet());
            Assert.Empty(Site.Requests());
        }

        [Theory]
        [InlineData("test/status?code=404")]
        [InlineData("test/status?code=500")]
        public void Error_status_gives_noweb(string path)
        {
            Assert.Equal("noweb", Get(new HttpHelper(), At(path)));
        }

        [Fact]
        public void Unreachable_host_while_a_network_is_reported_gives_noweb()
        {
            // Port 0 lets the system choose a free port. The listener is closed again before the
            // requests, so nothing accepts connections there and they fail although the network is
            // forced to count as reachable.
            int closedPort;
            using (var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
            {
                l.Start();
                closedPort = ((IPEndPoint)l.LocalEndpoint).Port;
            }
            NetworkReachability.Forced = true;
            var http = new HttpHelper();
            Assert.Equal("noweb", Get(http, "http://127.0.0.1:" + closedPort + "/plugin.php?id=pardex_down"));
            Assert.Equal("noweb", Post(http, new SiteForm("http://127.0.0.1:" + closedPort + "/x", "a=b")));
        }

        [Fact]
        public void A_reply_that_never_comes_ends_with_noweb_after_the_time_out()
        {
            // The instance's own Timeout is shortened here, which leaves the static time-outs of
            // other clients alone.
            var http = new HttpHelper { Timeout = TimeSpan.FromMilliseconds(500) };
            Assert.Equal("noweb", Get(http, At("test/hang")));
        }

        [Fact]
        public void Byte_order_mark_is_removed_and_redirects_follow_the_flag()
        {
            var http = new HttpHelper();
            Assert.Equal("曲谱ok", Get(http, At("test/bom")));
            // The last argument decides about redirects: with true the client returns the target's
            // text, with false it returns the redirect's own body, "moved". The target is the page
            // with the byte order mark, which has to be removed on this path too.
            Assert.Equal("曲谱ok", http.GetAndGetHtml(At("test/redirect"), SiteApi.ContentType, null, true));
            Assert.Equal("moved", http.GetAndGetHtml(At("test/redirect"), SiteApi.ContentType, null, false));
        }

        [Fact]
        public void Requests_carry_the_user_agent_and_the_body_goes_as_ascii()
        {
            var http = new HttpHelper();
            Post(http, new SiteForm(At("test/bom"), "message=曲a"));
            var r = Site.LastRequest();
            Assert.Equal("POST", r.Method);
            // ASCII has no code for 曲, so the encoder replaces it with a question mark:
            // "message=曲a" arrives as "message=?a". Text outside ASCII must therefore be escaped
            // before it is put into a form.
            Assert.Equal("message=?a", r.Body);
            Assert.Equal("Mozilla/4.0 (tessaly)", r.UserAgent);
            Assert.NotNull(http.request);
            Assert.Equal(HttpStatusCode.OK, http.response.StatusCode);
        }

        /// <summary>
        /// A piece of 0 requests the body from test/bytes, other values from test/pieces. The size
        /// 8192 * 3 + 1 is 24577 bytes, which leaves a last piece of a single byte, and 3000 pieces
        /// of one byte check that short reads are joined without gaps.
        /// </summary>
        [Theory]
        [InlineData(0, 0)]
        [InlineData(100_000, 1000)]
        [InlineData(8192 * 3 + 1, 8192)]
        [InlineData(3000, 1)]
        public void DownByte_returns_every_byte_however_the_body_arrives(int size, int piece)
        {
            var expected = StandInSite.Pattern(size);
            var path = piece == 0 ? "test/bytes?size=" + size : "test/pieces?size=" + size + "&piece=" + piece;
            Assert.Equal(expected, HttpHelper.DownByte(At(path)));
        }

        [Fact]
        public void DownByte_of_an_empty_body_is_an_empty_array_and_failures_are_null()
        {
            // Callers can tell a successful but empty body, a zero-length array, from a failure,
            // which is null.
            Assert.Empty(HttpHelper.DownByte(At("test/empty")));
            Assert.Null(HttpHelper.DownByte(At("test/status?code=404")));
            Assert.Null(HttpHelper.DownByte(At("test/status?code=500")));
            Assert.Null(HttpHelper.DownByte("http://127.0.0.1:1/none.png"));
            Assert.Null(Site.Requests().LastOrDefault(r => r.Target.StartsWith("/test/empty"))?.Cookie);
        }

        [Fact]
        public void DownByte_refuses_a_body_over_the_limit()
        {
            int limit = HttpHelper.DownByteLimit;
            try
            {
                // The limit is inclusive: 10000 bytes pass and 10001 do not. The refused body
                // comes as 4000, 4000 and 2001 bytes, so it goes over in the last piece. The limit
                // is static, hence the finally block that puts it back.
                HttpHelper.DownByteLimit = 10_000;
                Assert.Null(HttpHelper.DownByte(At("test/pieces?size=10001&piece=4000")));
                Assert.Equal(10_000, HttpHelper.DownByte(At("test/bytes?size=10000")).Length);
            }
            finally { HttpHelper.DownByteLimit = limit; }
        }

        [Fact]
        public void Failed_requests_log_no_query_and_no_cookie()
        {
            var http = new HttpHelper();
            // The password holds & and +, which form encoding rewrites, so the log is searched for
            // the plain part "secret", which would survive encoding. The failing request after it
            // gives the client a reason to log an address with a query.
            LogIn(http, "13800000102", "logcheck", "pw&+secret");
            Get(http, At("test/status?code=500&key=%e6%9b%b2"));
            var lines = Quorin.Host.HostLog.Recent();
            Assert.DoesNotContain(lines, l => l.Contains("%e6%9b%b2") || l.Contains(StandInSite.SessionCookie) || l.Contains("secret"));
        }
    }
}
