/*
 * Keeps both texts in the program itself as constants, so showing them needs no file or network,
 * and hands one out by its resource name.
 */
namespace Quorin.Player
{
    /// <summary>The text resources "xieyi" (user agreement) and "yinsi" (privacy policy).</summary>
    public static class AgreementTexts
    {
        public const string Xieyi =
            "用户协议\n\n" +
            "欢迎使用 Quorin。本应用用于查看曲谱、播放曲谱并点亮智能钢琴的琴键灯。\n" +
            "1. 您可以在本机保存、打开和播放曲谱文件；曲谱的版权归其作者所有。\n" +
            "2. 请勿使用本应用传播侵犯他人权利的内容。\n" +
            "3. 本应用按现状提供，不对因使用本应用造成的任何损失承担责任。\n" +
            "4. 继续使用即表示您同意本协议。";

        public const string Yinsi =
            "隐私政策\n\n" +
            "1. 本应用只在本机保存您打开的曲谱、预设和设置。\n" +
            "2. 登录曲谱网站时，用户名保存在本机，密码保存在系统的受保护存储中。\n" +
            "3. 本应用不收集使用统计，也不向第三方提供您的信息。\n" +
            "4. 连接键盘只用于发送琴键灯、音色和伴奏指令。";

        /// <summary>
        /// The match is exact and case-sensitive: "yinsi" gives the policy, while "Yinsi", null or
        /// another unknown name gives an empty string, not null.
        /// </summary>
        public static string Get(string name) => name == "yinsi" ? Yinsi : name == "xieyi" ? Xieyi : "";
    }
}
