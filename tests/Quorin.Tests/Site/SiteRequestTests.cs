using MYHttpHelper;
using Quorin.Library;

namespace Quorin.Tests.Site
{
    /// <summary>The exact address and body of every request the app sends, as the stand-in receives them.</summary>
    public class SiteRequestTests : SiteTestBase
    {
        public SiteRequestTests(StandInFixture f) : base(f) { }

        /// <summary>
        /// The key is "曲 a" encoded by hand: the UTF-8 bytes e6 9b b2, the space as %20 and the
        /// letter as %61. As a literal it does not follow a change in the encoder, so such a change
        /// fails the search rows.
        /// </summary>
        const string Search = "/plugin.php?id=pardex_down&key=%e6%9b%b2%20%61";

        /// <summary>
        /// Ids and form values are expected encoded byte by byte, plain digits included: score 7 is
        /// sid=%37 and file 1007 is did=%31%30%30%37. Parameter order counts, because targets are
        /// compared as whole strings: the page number comes before app=yes for books and searches,
        /// but after it for recommended and favourites.
        /// </summary>
        public static TheoryData<string, string, string, string> Cases() => new TheoryData<string, string, string, string>
        {
            // label, method, path and query, body
            { "check switch", "GET", "/plugin.php?id=pardex_down&app=yes&checkandroid=19", "" },
            { "account-deletion switch", "GET", "/plugin.php?id=pardex_down&app=yes&showzhuxiao=yes", "" },
            { "user information", "GET", "/plugin.php?id=pardex_down&app=yes&usrinfo=yes", "" },
            { "book list", "GET", "/source/plugin/pardex_down/book/bookzelvane.txt", "" },
            { "recommended", "GET", "/plugin.php?id=pardex_down&a=189&b=190&yy=0&app=yes&android=19", "" },
            { "recommended page 2", "GET", "/plugin.php?id=pardex_down&a=189&b=190&yy=0&app=yes&android=19&page=2", "" },
            { "book", "GET", "/plugin.php?id=pardex_down&a=200&b=1&yy=0&android=19&app=yes", "" },
            { "book page 3", "GET", "/plugin.php?id=pardex_down&a=200&b=1&yy=0&android=19&page=3&app=yes", "" },
            { "search", "GET", Search + "&app=yes", "" },
            { "search page 2", "GET", Search + "&page=2&app=yes", "" },
            { "favourites", "GET", "/plugin.php?id=pardex_down:pardex_down_user&p=favorites&app=yes", "" },
            { "favourites page 2", "GET", "/plugin.php?id=pardex_down:pardex_down_user&p=favorites&app=yes&page=2", "" },
            { "logout", "GET", "/plugin.php?id=pardex_down&app=yes&logout=yes", "" },
            { "form hash", "GET", "/plugin.php?id=pardex_down&app=yes&getformhash=yes", "" },
            { "detail", "GET", "/plugin.php?id=pardex_down&app=yes&mod=view&sid=%37", "" },
            { "detail page 2", "GET", "/plugin.php?id=pardex_down&app=yes&mod=view&sid=%37&page=2", "" },
            { "favourite toggle", "GET", "/plugin.php?id=pardex_down&app=yes&mod=favorites&sid=%37", "" },
            { "download", "GET", "/plugin.php?id=pardex_down&app=yes&mod=down&sid=%37&did=%31%30%30%37&android=19", "" },
            { "package", "GET", "/data/attachment/down/7.pianovideo", "" },
            { "side page", "GET", "/source/plugin/pardex_down/guanggao/index.html", "" },
            { "saved-preset switch", "GET", "/plugin.php?id=pardex_down&app=yes&shouyushe=yes", "" },
            { "login", "POST", "/plugin.php?id=tresvane_sms:homesms&act=phonemimalogin&loginsubmit=yes&app=yes",
                "phone_login=%e7%90%b4%e5%8f%8b&phone_password=%61%26%62%2b%63" },
            { "SMS code", "POST", "/plugin.php?id=tresvane_sms:homesms&act=sendseccode&clienttype=web&app=yes",
                "formhash=%68&phone=%31" },
            { "registration", "POST", "/plugin.php?id=tresvane_sms:homesms&act=aloneregister&inajax=1&pardex=yes&app=yes",
                "formhash=%68&tresvane_sms_alone_submit=true&alone_phone_reg=%31&alone_seccode=%32&alone_username=%75&alone_password1=%70&alone_password2=%71" },
            { "password reset", "POST", "/plugin.php?id=tresvane_sms:homesms&act=lostpw&lostpwsubmit=yes&infloat=yes&app=yes",
                "formhash=%68&phone_zhaohui=%31&newpassword=%70&seccode=%32" },
            { "comment", "POST", "/plugin.php?id=pardex_down&app=yes&mod=view&sid=%37", "message=%e5%a5%bd%20%6f%6b" },
        };

        /// <summary>
        /// Each case must cause exactly one request, since the caller accepts a single recorded
        /// one. The list labels go through ListReader.OnGetMusic, so the recorded address is the
        /// one that reader finally sends. Replies are ignored.
        /// </summary>
        void Send(string label, HttpHelper http)
        {
            var lists = new ListReader();
            // This address carries no app=yes, yet both book rows expect it at the end, so it is
            // added on the way out; for page 3 it must land after the page number.
            string book = Site.Root + "/plugin.php?id=pardex_down&a=200&b=1&yy=0" + "&android=19";
            switch (label)
            {
                case "check switch": Get(http, SiteApi.CheckSwitch()); break;
                case "account-deletion switch": Get(http, SiteApi.AccountDeletionSwitch()); break;
                case "user information": Get(http, SiteApi.UserInfo()); break;
                case "book list": Get(http, SiteApi.BookList()); break;
                case "recommended": lists.OnGetMusic(http, SiteApi.Recommended()); break;
                case "recommended page 2": lists.OnGetMusic(http, SiteApi.Paged(SiteApi.Recommended(), 2)); break;
                case "book": lists.OnGetMusic(http, book); break;
                case "book page 3": lists.OnGetMusic(http, SiteApi.Paged(book, 3)); break;
                case "search": lists.OnGetMusic(http, SiteApi.Search("曲 a")); break;
                case "search page 2": lists.OnGetMusic(http, SiteApi.Paged(SiteApi.Search("曲 a"), 2)); break;
                case "favourites": lists.OnGetMusic(http, SiteApi.Favourites()); break;
                case "favourites page 2": lists.OnGetMusic(http, SiteApi.Paged(SiteApi.Favourites(), 2)); break;
                case "logout": Get(http, SiteApi.Logout()); break;
                case "form hash": Get(http, SiteApi.FormHash()); break;
                case "detail": Get(http, SiteApi.Detail("7")); break;
                case "detail page 2": Get(http, SiteApi.Detail("7", 2)); break;
                case "favourite toggle": Get(http, SiteApi.FavouriteToggle("7")); break;
                case "download": Get(http, SiteApi.WithVersion(SiteApi.Download("7", "1007"))); break;
                // DownByte is static and does not use the HttpHelper passed in. The path is given
                // without a leading slash, and the row expects exactly one after the site root.
                case "package": HttpHelper.DownByte(SiteApi.Package("data/attachment/down/7.pianovideo")); break;
                case "side page": Get(http, SiteApi.SidePage()); break;
                case "saved-preset switch": Get(http, SiteApi.SavedPresetSwitch()); break;
                case "login": Post(http, SiteApi.Login("琴友", "a&b+c")); break;
                case "SMS code": Post(http, SiteApi.SmsCode("h", "1")); break;
                // The arguments differ from one another so that a swapped pair shows in the body;
                // "p" and "q" prove that the two password fields are filled separately. The code
                // comes before the passwords here, but after the new password in ResetPassword.
                case "registration": Post(http, SiteApi.Register("h", "1", "2", "u", "p", "q")); break;
                case "password reset": Post(http, SiteApi.ResetPassword("h", "1", "p", "2")); break;
                case "comment": Post(http, SiteApi.Comment("7", "好 ok")); break;
                // A row without a case fails here with its label, rather than later as a missing
                // request.
                default: throw new ArgumentException(label);
            }
        }

        [Theory]
        [MemberData(nameof(Cases))]
        public void Request_goes_out_exactly(string label, string method, string target, string body)
        {
            // A new helper has not logged in, so the site may refuse some of these requests; that
            // does not matter, as only what was sent is compared.
            Send(label, new HttpHelper());
            var sent = Site.Requests();
            Assert.Single(sent);
            Assert.Equal(method, sent[0].Method);
            Assert.Equal(target, sent[0].Target);
            Assert.Equal(body, sent[0].Body);
        }

        /// <summary>
        /// Unlike common URL encoders, this one leaves no letter bare. It writes a space as %20 and
        /// not as a plus, uses lower-case hex, keeps the leading zero of a small byte (%0a) and
        /// turns null into an empty string.
        /// </summary>
        [Fact]
        public void Percent_encoder_writes_every_byte()
        {
            Assert.Equal("%61%20%62", SiteText.UrlEncode("a b"));
            Assert.Equal("%61%62", SiteText.UrlEncode("ab"));
            Assert.Equal("%e6%9b%b2", SiteText.UrlEncode("曲"));
            Assert.Equal("%0a", SiteText.UrlEncode("\n"));
            Assert.Equal("", SiteText.UrlEncode(null));
        }

        /// <summary>
        /// Normalise trims outer spaces and adds a missing final slash, which lets Address join
        /// root and path directly. Another scheme, no scheme at all or null gives an empty root.
        /// </summary>
        [Fact]
        public void Site_root_setting_is_normalised_and_nothing_else_counts()
        {
            Assert.Equal("http://127.0.0.1:9/", SiteRoot.Normalise("http://127.0.0.1:9"));
            Assert.Equal("https://example.invalid/site/", SiteRoot.Normalise(" https://example.invalid/site/ "));
            Assert.Equal("", SiteRoot.Normalise("ftp://x/"));
            Assert.Equal("", SiteRoot.Normalise("127.0.0.1:9"));
            Assert.Equal("", SiteRoot.Normalise(null));
            SiteRoot.Apply("http://127.0.0.1:9/");
            Assert.Equal("http://127.0.0.1:9/plugin.php", SiteRoot.Address("plugin.php"));
        }
    }
}
