using MYHttpHelper;
using Quorin.Library;
using Quorin.Player;
using Quorin.SiteStandIn;

namespace Quorin.Tests.Site
{
    /// <summary>Every reader of the site's replies against a site that answers badly, with the time-outs made short.</summary>
    public class HostileSiteTests : SiteTestBase
    {
        /// <summary>
        /// Being a field initialiser, this runs before the base constructor, so the short limits
        /// already hold during the base set-up. Pages and downloads get 1.5 s in all and a stall
        /// gets 0.7 s.
        /// </summary>
        readonly ShortTimeouts timeouts = new ShortTimeouts(1.5, 0.7);

        public HostileSiteTests(StandInFixture f) : base(f) { }

        /// <summary>
        /// The site is made well-behaved before the base class cleans up, so that clean-up does not
        /// meet the fault.
        /// </summary>
        public override void Dispose()
        {
            Site.Misbehaviour = Misbehaviour.None;
            timeouts.Dispose();
            base.Dispose();
        }

        public static TheoryData<Misbehaviour> Kinds => new TheoryData<Misbehaviour>
        {
            Misbehaviour.Html, Misbehaviour.Garbage, Misbehaviour.Truncated, Misbehaviour.Status500,
            Misbehaviour.Huge, Misbehaviour.Drip, Misbehaviour.Silent,
        };

        SiteReply Reply(HttpHelper http, string url) => http.GetReply(url, SiteApi.ContentType, null, true);

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_bad_reply_gives_no_rows_no_records_no_login_no_book_list_and_no_package(Misbehaviour kind)
        {
            // the proper package's address, asked for before the site turns bad
            var http = new HttpHelper();
            // Login and the address lookup must come before the fault is set, because they need
            // proper replies. The same client is used afterwards, so it goes on with a valid
            // session.
            LogIn(http, "13800000301", "hostile", "pw123456");
            SiteReplies.Download(Get(http, SiteApi.WithVersion(SiteApi.Download("1", "1001"))), out var packagePath);
            Assert.NotNull(packagePath);
            Site.Misbehaviour = kind;

            var lists = new ListReader();
            Assert.Empty(lists.Read(ListReader.Fetch(http, SiteApi.Recommended())));
            Assert.True(lists.failed);

            Assert.False(DetailReader.ParserJson(Reply(http, SiteApi.Detail("1")).Html, new List<Pinglun>()).hasRecords);

            // The session is logged in, so the bad reply has to read as Offline and must not be
            // mistaken for a logout.
            Assert.Equal(UserInfoKind.Offline, SiteReplies.UserInfo(Get(http, SiteApi.UserInfo()), out _));

            var books = Reply(http, SiteApi.BookList());
            Assert.False(BookList.IsBookList(books));
            // The parser is run although IsBookList has already refused the reply, which shows
            // that it finds no shelves in such text by itself either.
            Assert.Empty(BookList.Parse(books.Html.Split('\n')));

            var package = HttpHelper.DownByte(SiteApi.Package(packagePath));
            // Two outcomes pass: the download gives no bytes, or it gives bytes that
            // ScorePackage.Read rejects.
            Assert.True(package == null || ScorePackage.Read(package) == null);

            // a reply that is shown as the site's message says the site answered badly, never the raw text
            Assert.Equal(HttpHelper.SiteFailedText, SiteMessage.Shown(Reply(http, SiteApi.FavouriteToggle("1"))));
        }

        [Theory]
        [InlineData(Misbehaviour.Status500)]
        [InlineData(Misbehaviour.Truncated)]
        [InlineData(Misbehaviour.Huge)]
        [InlineData(Misbehaviour.Drip)]
        [InlineData(Misbehaviour.Silent)]
        public void Errors_cuts_stalls_silence_and_bodies_over_the_cap_are_failed_requests(Misbehaviour kind)
        {
            Site.Misbehaviour = kind;
            // The failure is reported twice in one reply: Failure carries the code and Html
            // carries the NoWeb marker, for callers that look at the text alone.
            var reply = Reply(new HttpHelper(), SiteApi.CheckSwitch());
            Assert.Equal(SiteFailure.Failed, reply.Failure);
            Assert.Equal(HttpHelper.NoWeb, reply.Html);
            Assert.Equal(HttpHelper.SiteFailedText, HttpHelper.FailureText(reply.Failure));
        }

        [Theory]
        [InlineData("收藏成功！", "收藏成功！")]
        [InlineData("  已取消收藏！\n", "已取消收藏！")]
        [InlineData("noweb", HttpHelper.SiteFailedText)]
        [InlineData("", HttpHelper.SiteFailedText)]
        [InlineData("<html><body>502</body></html>", HttpHelper.SiteFailedText)]
        [InlineData("{\"sid\":\"1\"}", HttpHelper.SiteFailedText)]
        [InlineData("ab\u0001cd", HttpHelper.SiteFailedText)]
        [InlineData("ab\uFFFDcd", HttpHelper.SiteFailedText)]
        public void Only_a_short_plain_message_of_the_site_is_shown_as_it_came(string reply, string shown)
        {
            Assert.Equal(shown, SiteMessage.Shown(reply));
        }

        [Fact]
        public void A_long_message_is_not_shown_and_no_network_keeps_its_own_words()
        {
            // One character over MaxLength is enough for refusal; the text is otherwise a plain
            // one.
            Assert.Equal(HttpHelper.SiteFailedText, SiteMessage.Shown(new string('曲', SiteMessage.MaxLength + 1)));
            Assert.Equal(HttpHelper.NoNetworkText, SiteMessage.Shown(SiteReply.NoNetwork));
        }
    }
}
