using Quorin.Core;

namespace Quorin.Library
{
    /// <summary>
    /// The score site's root address (<see cref="IConstantInterface.HOMEURL"/>) and the addresses made from it.
    /// The root comes from the setting "site-root"; without it there is no site and every request answers as
    /// having no network.
    /// </summary>
    public static class SiteRoot
    {
        public const string SettingName = "site-root";

        /// <summary>
        /// Sets the site root from a setting's value: an absolute http or https address, kept with one trailing "/".
        /// Anything else (or nothing) leaves no site root. Answers whether a root is now set.
        /// </summary>
        public static bool Apply(string value)
        {
            IConstantInterface.HOMEURL = Normalise(value);
            return IConstantInterface.HOMEURL.Length > 0;
        }

        /// <summary>The root with one trailing "/", or "" when the value is no http(s) address.</summary>
        public static string Normalise(string value)
        {
            var text = (value ?? "").Trim();
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return "";
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "";
            if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return "";
            return text.TrimEnd('/') + "/";
        }

        /// <summary>The root without its trailing "/" ("" when none is set).</summary>
        public static string Root => (IConstantInterface.HOMEURL ?? "").TrimEnd('/');

        /// <summary>The site root, one "/", then the path.</summary>
        public static string Address(string path) => Root + "/" + path;
    }
}
