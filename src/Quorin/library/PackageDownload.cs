using MYHttpHelper;

namespace Quorin.Library
{
    /// <summary>The outcome of asking the site for a score's package.</summary>
    public sealed class PackageDownload
    {
        public DownloadReplyKind Kind;
        /// <summary>The download reply as the site sent it (shown to the user for <see cref="DownloadReplyKind.Message"/>).</summary>
        public string Reply;
        /// <summary>The package bytes; null when the reply named no package or its download failed.</summary>
        public byte[] Package;

        /// <summary>
        /// Sends the download request (version suffix appended) with the instance's cookies; when the reply names
        /// a package, fetches it from the site root with <see cref="HttpHelper.DownByte"/>. Blocks the thread.
        /// </summary>
        public static PackageDownload Fetch(HttpHelper http, string downurlsid, string downurlid)
        {
            var reply = http.GetAndGetHtml(SiteApi.WithVersion(SiteApi.Download(downurlsid, downurlid)), SiteApi.ContentType, null, true);
            var result = new PackageDownload { Reply = reply, Kind = SiteReplies.Download(reply, out var path) };
            if (result.Kind == DownloadReplyKind.Package && path.Length > 0)
                result.Package = HttpHelper.DownByte(SiteApi.Package(path));
            return result;
        }
    }
}
