using Quorin.Core;

namespace Quorin.Library
{
    /// <summary>A POST request of the site: its address and its form body.</summary>
    public readonly record struct SiteForm(string Url, string Body);

    /// <summary>
    /// Every address and form body the app sends to the score site. Every value that comes from the user or
    /// from the site (texts, phone numbers, passwords, codes, ids, the form hash) is percent-encoded; page
    /// numbers are written in decimal.
    /// </summary>
    public static class SiteApi
    {
        public const string ContentType = "application/x-www-form-urlencoded";
        const string Plugin = "plugin.php?id=pardex_down&app=yes";
        const string Sms = "plugin.php?id=tresvane_sms:homesms&act=";

        static string E(string value) => SiteText.UrlEncode(value);

        // ---- GET ----

        public static string CheckSwitch() => SiteRoot.Address(Plugin + ScenePublicVar.iosAndroid);
        public static string AccountDeletionSwitch() => SiteRoot.Address(Plugin + "&showzhuxiao=yes");
        public static string UserInfo() => SiteRoot.Address(Plugin + "&usrinfo=yes");
        public static string BookList() => SiteRoot.Address("source/plugin/pardex_down/book/bookzelvane.txt");
        /// <summary>The recommended list's page-1 address, version suffix included.</summary>
        public static string Recommended() => SiteRoot.Address("plugin.php?id=pardex_down&a=189&b=190&yy=0&app=yes") + ScenePublicVar.IosAndroid;
        public static string Search(string text) => SiteRoot.Address("plugin.php?id=pardex_down&key=" + E(text));
        public static string Favourites() => SiteRoot.Address("plugin.php?id=pardex_down:pardex_down_user&p=favorites&app=yes");
        public static string Logout() => SiteRoot.Address(Plugin + "&logout=yes");
        public static string FormHash() => SiteRoot.Address(Plugin + "&getformhash=yes");
        public static string Detail(string sid, int page = 1) => Paged(SiteRoot.Address(Plugin + "&mod=view&sid=" + E(sid)), page);
        public static string FavouriteToggle(string sid) => SiteRoot.Address(Plugin + "&mod=favorites&sid=" + E(sid));
        /// <summary>The download request without its version suffix (the download step appends it, <see cref="WithVersion"/>).</summary>
        public static string Download(string downurlsid, string downurlid) =>
            SiteRoot.Address(Plugin + "&mod=down&sid=" + E(downurlsid) + "&did=" + E(downurlid));
        public static string WithVersion(string address) => address + ScenePublicVar.IosAndroid;
        /// <summary>The address of a score package named by a download reply.</summary>
        public static string Package(string path) => SiteRoot.Address(path);
        public static string SidePage() => SiteRoot.Address("source/plugin/pardex_down/guanggao/index.html");
        public static string SavedPresetSwitch() => SiteRoot.Address(Plugin + "&shouyushe=yes");

        /// <summary>Page 1 is the address itself; page n ≥ 2 appends "&amp;page=" + n.</summary>
        public static string Paged(string address, int page) => page >= 2 ? address + "&page=" + page : address;

        /// <summary>What the list reader fetches: the address with "&amp;app=yes" appended unless it holds "app=yes".</summary>
        public static string ListFetchAddress(string address) =>
            (address ?? "").Contains("app=yes") ? address : address + "&app=yes";

        // ---- POST ----

        public static SiteForm Login(string user, string password) => new SiteForm(
            SiteRoot.Address(Sms + "phonemimalogin&loginsubmit=yes&app=yes"),
            "phone_login=" + E(user) + "&phone_password=" + E(password));

        public static SiteForm SmsCode(string formHash, string phone) => new SiteForm(
            SiteRoot.Address(Sms + "sendseccode&clienttype=web&app=yes"),
            "formhash=" + E(formHash) + "&phone=" + E(phone));

        public static SiteForm Register(string formHash, string phone, string smsCode, string user, string password1, string password2) => new SiteForm(
            SiteRoot.Address(Sms + "aloneregister&inajax=1&pardex=yes&app=yes"),
            "formhash=" + E(formHash) + "&tresvane_sms_alone_submit=true&alone_phone_reg=" + E(phone) +
            "&alone_seccode=" + E(smsCode) + "&alone_username=" + E(user) +
            "&alone_password1=" + E(password1) + "&alone_password2=" + E(password2));

        public static SiteForm ResetPassword(string formHash, string phone, string newPasswordRepeated, string smsCode) => new SiteForm(
            SiteRoot.Address(Sms + "lostpw&lostpwsubmit=yes&infloat=yes&app=yes"),
            "formhash=" + E(formHash) + "&phone_zhaohui=" + E(phone) + "&newpassword=" + E(newPasswordRepeated) +
            "&seccode=" + E(smsCode));

        public static SiteForm Comment(string sid, string text) => new SiteForm(
            SiteRoot.Address(Plugin + "&mod=view&sid=" + E(sid)),
            "message=" + E(text));
    }
}
