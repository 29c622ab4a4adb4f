using MYHttpHelper;

namespace Quorin.Tests.Site
{
    /// <summary>The client's time-outs made short for a test (a second or so), put back when disposed.</summary>
    public sealed class ShortTimeouts : IDisposable
    {
        readonly TimeSpan page = HttpHelper.PageTimeout, stall = HttpHelper.StallTimeout, download = HttpHelper.DownloadTimeout;

        public ShortTimeouts(double pageSeconds = 1.5, double stallSeconds = 0.7)
        {
            HttpHelper.PageTimeout = TimeSpan.FromSeconds(pageSeconds);
            HttpHelper.DownloadTimeout = TimeSpan.FromSeconds(pageSeconds);
            HttpHelper.StallTimeout = TimeSpan.FromSeconds(stallSeconds);
        }

        public void Dispose()
        {
            HttpHelper.PageTimeout = page;
            HttpHelper.StallTimeout = stall;
            HttpHelper.DownloadTimeout = download;
        }
    }
}
