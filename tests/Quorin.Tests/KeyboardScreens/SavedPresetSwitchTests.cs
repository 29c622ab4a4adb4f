using Quorin.Keyboard;
using Quorin.Library;
using Quorin.Tests.Site;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>The style screen asks the site once at start whether to offer the saved presets.</summary>
    [Collection("static state")]
    public class SavedPresetSwitchTests : IClassFixture<StandInFixture>
    {
        readonly StandInFixture site;
        public SavedPresetSwitchTests(StandInFixture site) => this.site = site;

        /// <summary>
        /// The reply 1 followed by a space shows that the text is compared as it stands, without
        /// trimming.
        /// </summary>
        [Theory]
        [InlineData("1", true)]
        [InlineData("0", false)]
        [InlineData("1 ", false)]
        [InlineData("", false)]
        public void Only_a_reply_of_exactly_1_offers_the_saved_presets(string reply, bool shown)
        {
            site.Site.SavedPresetSwitch = reply;
            SiteRoot.Apply(site.Site.Root);
            try
            {
                Assert.Equal(shown, JieZouFrom.AskSavedPresets());
                Assert.Contains(site.Site.Requests(), r => r.Method == "GET" && r.Target.Contains("shouyushe=yes"));
            }
            finally { SiteRoot.Apply(""); }
        }

        [Fact]
        public void Without_a_site_the_entry_stays_hidden_and_nothing_is_asked()
        {
            SiteRoot.Apply("");
            // The fixture is shared by the tests of this class, so requests recorded by earlier
            // cases are cleared first.
            site.Site.ClearRequests();
            Assert.False(JieZouFrom.AskSavedPresets());
            Assert.Empty(site.Site.Requests());
        }
    }
}
