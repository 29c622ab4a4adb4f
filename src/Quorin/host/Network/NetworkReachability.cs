using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Quorin.Host.Network
{
    /// <summary>
    /// The platform's answer to "is a network reachable". On the desktop a network counts as reachable when the
    /// site's host resolves or when any interface other than loopback is up. Tests set <see cref="Forced"/>.
    /// </summary>
    public static class NetworkReachability
    {
        /// <summary>When set, the answer for every host; null asks the operating system.</summary>
        public static bool? Forced;

        /// <summary>How long a name look-up may take before it counts as failed.</summary>
        public static TimeSpan ResolveTimeout = TimeSpan.FromSeconds(3);

        /// <summary>True when a network is reachable for requests to <paramref name="host"/> (null or "": interfaces only).</summary>
        public static bool IsReachable(string host)
        {
            var forced = Forced;
            if (forced.HasValue) return forced.Value;
            return AnyInterfaceUp() || HostResolves(host);
        }

        /// <summary>An address literal or "localhost" always resolves; a name resolves when the look-up finds an address in time.</summary>
        public static bool HostResolves(string host)
        {
            if (string.IsNullOrEmpty(host)) return false;
            if (IPAddress.TryParse(host.Trim('[', ']'), out _)) return true;
            if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
            try
            {
                var lookup = Dns.GetHostAddressesAsync(host);
                return lookup.Wait(ResolveTimeout) && lookup.Result.Length > 0;
            }
            catch (Exception e) when (e is SocketException || e is AggregateException || e is ArgumentException)
            {
                return false;
            }
        }

        public static bool AnyInterfaceUp()
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return true;
                }
            }
            catch (NetworkInformationException) { }
            return false;
        }
    }
}
