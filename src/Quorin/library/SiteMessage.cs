using MYHttpHelper;

namespace Quorin.Library
{
    /// <summary>
    /// What a person is shown of a site reply that the screens show as a message (favourite, comment, SMS code,
    /// download, login): a short plain message of the site as it came; a failed request, a web page, garbage or
    /// a long text as the words for the failure, never the raw text.
    /// </summary>
    public static class SiteMessage
    {
        /// <summary>The longest reply that is shown as the site's own message.</summary>
        public const int MaxLength = 200;

        public static string Shown(SiteReply reply) =>
            reply == null || !reply.Ok ? HttpHelper.FailureText(reply?.Failure ?? SiteFailure.Failed) : Shown(reply.Text);

        public static string Shown(string text)
        {
            text = (text ?? "").Trim();
            return IsPlainMessage(text) ? text : HttpHelper.SiteFailedText;
        }

        /// <summary>Some text, short, no markup, no undecodable bytes and no control characters but line breaks; "noweb" is none.</summary>
        public static bool IsPlainMessage(string text)
        {
            if (string.IsNullOrEmpty(text) || text.Length > MaxLength || text == HttpHelper.NoWeb) return false;
            if (text.Contains('<') || text.Contains('{')) return false;
            foreach (var c in text)
                if (c == '\uFFFD' || char.IsControl(c) && c != '\n' && c != '\r' && c != '\t') return false;
            return true;
        }
    }
}
