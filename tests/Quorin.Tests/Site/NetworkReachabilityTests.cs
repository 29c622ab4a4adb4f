/*
 * Checks the name lookup behind the network test and the Forced switch that overrides it. Forced
 * is static, so the class joins the "static state" collection, whose tests do not run in parallel
 * with each other, and Dispose sets it back to null.
 */
using Quorin.Host.Network;

namespace Quorin.Tests.Site
{
    [Collection("static state")]
    public class NetworkReachabilityTests : IDisposable
    {
        public void Dispose() => NetworkReachability.Forced = null;

        /// <summary>
        /// Literal addresses, including a bracketed IPv6 one, count as resolved. Empty and null
        /// hosts give false instead of throwing, and names under .invalid are reserved and do not
        /// resolve.
        /// </summary>
        [Theory]
        [InlineData("127.0.0.1", true)]
        [InlineData("[::1]", true)]
        [InlineData("localhost", true)]
        [InlineData("", false)]
        [InlineData(null, false)]
        [InlineData("no-such-host.invalid", false)]
        public void Host_resolves(string host, bool resolves)
        {
            Assert.Equal(resolves, NetworkReachability.HostResolves(host));
        }

        [Fact]
        public void Tests_can_force_the_answer()
        {
            // A forced value wins in both directions, even against the real state of the host;
            // null returns to the real check.
            NetworkReachability.Forced = false;
            Assert.False(NetworkReachability.IsReachable("127.0.0.1"));
            NetworkReachability.Forced = true;
            Assert.True(NetworkReachability.IsReachable("no-such-host.invalid"));
            NetworkReachability.Forced = null;
            Assert.True(NetworkReachability.IsReachable("127.0.0.1"));
        }
    }
}
