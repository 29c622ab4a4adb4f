/*
 * Holds the Chinese texts that the style screen shows through ScreenParts.Message, and the address
 * parts for its help page. Fixed wording is held in constants, while texts that carry the contact
 * address or the publisher are properties, so they read AppSettings again at each use.
 */
using Quorin.Core;

namespace Quorin.Keyboard
{
    /// <summary>The style screen's messages and its privacy policy.</summary>
    public static class StyleTexts
    {
        public const string NoChoiceNeeded = "本节奏文件无须选择类型，直接发送即可！";
        public const string NoRhythmFiles = "没有节奏文件！（说明：本软件不提供节奏文件，请自行准备节奏文件）";
        public const string Opened = "打开成功，请继续操作！";
        /// <summary>
        /// Covers three cases: a style that fails to load, a conversion that throws without naming
        /// a missing section, and an empty blob. The reason goes only to the log.
        /// </summary>
        public const string Unreadable = "此文件无法读取，请换一个节奏文件！";
        public const string NoSections = "此文件没有可选择的节奏类型，请换一个节奏文件！";
        public const string NoStyleOpen = "您没有打开节奏文件，需要自己准备节奏文件！";
        public const string NeedMain = "请选择“主奏”类型！";
        public const string NeedFill = "请选择“加花”类型！";
        /// <summary>
        /// The intro and ending slots take only names containing "Fill In", so a "Main" section is
        /// refused with this text.
        /// </summary>
        public const string NeedFillForIntro = "请使用“加花”类型作为前奏或者尾奏！";
        public const string NotConnected = "您没有连接设备！";
        /// <summary>
        /// Shown for model number 0; a negative number gives NotConnected instead.
        /// </summary>
        public const string NoExtendedRhythms = "您的琴不支持扩展节奏！";
        public const string OpenFirst = "请先打开节奏文件！";
        public const string ChooseAll = "请选择好所有类型！";
        public const string LoadError = "加载出错，此文件不支持！";
        public const string BlobOpened = "打开成功，本节奏文件可直接发送！";
        /// <summary>
        /// Display only: an unchosen slot is recognised by "0" in jiezouSections, not by this text.
        /// </summary>
        public const string ChoosePrompt = "请选择...";
        public const string FeedbackLead = "如果您对本应用由任何疑问、意见或者建议，可发送邮件：";
        /// <summary>
        /// Has no leading "/" because it is appended directly to MakerSite.
        /// </summary>
        public const string HelpPath = "app/home/zelvane.html";

        /// <summary>The maker's web host (setting "maker-site"; the score site by default), ending in "/".</summary>
        public static string MakerSite
        {
            get
            {
                var s = AppSettings.Current.Get("maker-site", IConstantInterface.HOMEURL) ?? "";
                // "host" becomes "host/" and "host/" stays; an empty setting stays empty instead
                // of turning into "/".
                return s.Length == 0 || s.EndsWith("/") ? s : s + "/";
            }
        }

        /// <summary>The maker's contact address (setting "maker-mail").</summary>
        public static string MakerMail => AppSettings.Current.Get("maker-mail", "quorin@example.com");

        /// <summary>The publisher named in the privacy policy (setting "maker-name").</summary>
        public static string Publisher => AppSettings.Current.Get("maker-name", "Quorin 开发组");

        public static string Feedback => FeedbackLead + MakerMail;

        /// <summary>A chosen section the style holds no data for, by the name the list shows.</summary>
        public static string MissingSection(string label) => "所选的“" + label + "”在此节奏文件中没有数据，请重新选择！";

        public static string PrivacyPolicy =>
            "隐私政策\n" +
            "生效日期：2024-01-01\n" +
            "Quorin（以下简称“本应用”）由" + Publisher + "发布。我们非常重视您的个人信息和隐私保护，" +
            "请您仔细阅读本政策。如有任何疑问，请联系：" + MakerMail + "\n" +
            "1、扫描附件蓝牙设备\n" +
            "本应用申请位置权限仅用于扫描附近的蓝牙（BLE）设备，不会保存或上传任何位置信息。" +
            "如果您拒绝此权限，蓝牙相关功能将无法使用。\n" +
            "2、读取或者更改文件内容\n" +
            "本应用申请存储权限用于保存日志和数据文件，以及读取需要发送到设备的文件。\n" +
            "3、保护信息\n" +
            "我们会采取合理的安全措施保护您的信息，不会向任何第三方出售或提供您的信息。\n" +
            "4、退出\n" +
            "您卸载本应用后，本应用将停止一切信息的收集。\n" +
            "5、支持\n" +
            "如果您对本政策有任何疑问、意见或者建议，可发送邮件：" + MakerMail;
    }
}
