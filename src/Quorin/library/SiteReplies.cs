using MYHttpHelper;

namespace Quorin.Library
{
    public enum DownloadReplyKind { Package, RepeatLogin, NotLogin, Message }

    public enum UserInfoKind { NotLogin, RepeatLogin, Offline, Info }

    /// <summary>The meaning of the short replies that are read where they arrive.</summary>
    public static class SiteReplies
    {
        /// <summary>The text before the first "|" (all of it when there is none).</summary>
        public static string BeforeBar(string text)
        {
            text ??= "";
            int bar = text.IndexOf('|');
            return bar < 0 ? text : text.Substring(0, bar);
        }

        /// <summary>A download reply: a package path (tested first), a login state, or a message to show.</summary>
        public static DownloadReplyKind Download(string reply, out string packagePath)
        {
            reply ??= "";
            packagePath = null;
            if (reply.Contains(".pianovideo"))
            {
                packagePath = BeforeBar(reply).Trim();
                return DownloadReplyKind.Package;
            }
            if (reply.Contains("repeat login")) return DownloadReplyKind.RepeatLogin;
            if (reply.Contains("notlogin")) return DownloadReplyKind.NotLogin;
            return DownloadReplyKind.Message;
        }

        /// <summary>
        /// A user-information reply; for <see cref="UserInfoKind.Info"/> the group is the text before the first "|".
        /// An HTML page (a server's error page sent with status 200), garbage or a long text is no reply, like ""
        /// and "noweb".
        /// </summary>
        public static UserInfoKind UserInfo(string reply, out string group)
        {
            reply = (reply ?? "").Trim();
            group = null;
            if (reply.Contains("notlogin")) return UserInfoKind.NotLogin;
            if (reply.Contains("repeat login")) return UserInfoKind.RepeatLogin;
            if (!SiteMessage.IsPlainMessage(reply)) return UserInfoKind.Offline;
            group = BeforeBar(reply);
            return UserInfoKind.Info;
        }

        /// <summary>The form hash: the whole reply, without surrounding blanks or line breaks.</summary>
        public static string FormHash(string reply) => (reply ?? "").Trim();

        /// <summary>True for a login reply holding "success"; the name to greet is the text before the first "|".</summary>
        public static bool Login(string reply, out string name)
        {
            name = null;
            if (reply == null || !reply.Contains("success")) return false;
            name = BeforeBar(reply).Trim();
            return true;
        }

        /// <summary>Registration and password-reset replies: success when they hold "success".</summary>
        public static bool Succeeded(string reply) => reply != null && reply.Contains("success");

        /// <summary>The check switch sets the shared check flag when its reply holds "checkOK".</summary>
        public static bool CheckOk(string reply) => reply != null && reply.Contains("checkOK");

        /// <summary>The account-deletion and saved-preset switches are on exactly when the reply is "1" (a line break after it allowed).</summary>
        public static bool SwitchOn(string reply) => (reply ?? "").Trim() == "1";
    }
}
