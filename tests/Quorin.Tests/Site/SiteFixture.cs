using MYHttpHelper;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Network;
using Quorin.Library;
using Quorin.SiteStandIn;
using Quorin.Tests.Support;

namespace Quorin.Tests.Site
{
    /// <summary>One stand-in site on a free loopback port for a test class.</summary>
    public sealed class StandInFixture : IDisposable
    {
        public readonly StandInSite Site;

        public StandInFixture()
        {
            Site = new StandInSite { Log = _ => { } };
            Site.Start(0);
        }

        public void Dispose() => Site.Dispose();
    }

    /// <summary>
    /// Points the app's site root at the stand-in and records the host's dialogs; puts the shared state back
    /// afterwards.
    /// </summary>
    [Collection("static state")]
    public abstract class SiteTestBase : IClassFixture<StandInFixture>, IDisposable
    {
        protected readonly StandInSite Site;
        protected readonly RecordingHost Host = new RecordingHost();

        protected SiteTestBase(StandInFixture fixture)
        {
            Site = fixture.Site;
            Site.ClearRequests();
            SiteRoot.Apply(Site.Root);
            HostPlatform.Current = Host;
            NetworkReachability.Forced = null;
            HttpHelper.NetworkReachable = HttpHelper.DefaultReachable;
            Tramell.ResetForTests();
        }

        public virtual void Dispose()
        {
            IConstantInterface.HOMEURL = "";
            NetworkReachability.Forced = null;
            HttpHelper.NetworkReachable = HttpHelper.DefaultReachable;
            HostPlatform.Current = new NullHostPlatform();
            Tramell.ResetForTests();
        }

        protected static string Get(HttpHelper http, string url) => http.GetAndGetHtml(url, SiteApi.ContentType, null, true);

        protected static string Post(HttpHelper http, SiteForm form) => http.PostAndGetHtml(form.Url, form.Body, SiteApi.ContentType, null, true);

        /// <summary>Logs an account in on <paramref name="http"/> and answers the login reply.</summary>
        protected string LogIn(HttpHelper http, string phone, string name, string password)
        {
            Site.AddAccount(phone, name, password);
            return Post(http, SiteApi.Login(phone, password));
        }
    }
}
