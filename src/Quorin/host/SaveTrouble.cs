using Quorin.Core;

namespace Quorin.Host
{
    /// <summary>
    /// Files of the user that could not be saved: each is logged with its reason, and the first time in a run
    /// the window says that the data folder cannot be written, so scores and settings are not kept there.
    /// </summary>
    public static class SaveTrouble
    {
        public const string CannotSaveText = "数据文件夹无法写入，曲谱和设置不能保存：";
        /// <summary>The start of the message of a save the user asked for that failed (the cause follows).</summary>
        public const string FailedText = "保存失败：";
        public const string DiskFullText = FailedText + "磁盘空间不足，请清理磁盘后重试。";
        public const string NoPermissionText = FailedText + "没有写入数据文件夹的权限。";
        public const string OtherFailureText = FailedText + "文件无法写入，请稍后重试。";

        /// <summary>The kinds of a failed write the user is told apart.</summary>
        public enum Cause { DiskFull, NoPermission, Other }

        // What the runtime puts in an IOException's HResult: the errno on Linux, an HRESULT on Windows.
        const int ENOSPC = 28, EDQUOT = 122, EROFS = 30;
        const int DiskFullWindows = unchecked((int)0x80070070), HandleDiskFullWindows = unchecked((int)0x80070027);

        /// <summary>
        /// Why a write failed: a full disk or quota (ENOSPC, EDQUOT, or the Windows disk-full codes), no
        /// permission (refused access, a read-only file system), or anything else.
        /// </summary>
        public static Cause CauseOf(Exception e)
        {
            if (e is UnauthorizedAccessException) return Cause.NoPermission;
            if (e is IOException)
            {
                int code = e.HResult;
                if (code == ENOSPC || code == EDQUOT || code == DiskFullWindows || code == HandleDiskFullWindows) return Cause.DiskFull;
                if (code == EROFS) return Cause.NoPermission;
            }
            return Cause.Other;
        }

        /// <summary>
        /// What the user is shown when a save they asked for failed: the app's own text for the cause, never the
        /// runtime's reason or the temporary file's name (those go to the log through <see cref="Report"/>).
        /// </summary>
        public static string FailedMessage(Exception e) => CauseOf(e) switch
        {
            Cause.DiskFull => DiskFullText,
            Cause.NoPermission => NoPermissionText,
            _ => OtherFailureText,
        };

        static int told;

        /// <summary>Logs that <paramref name="what"/> was not saved and tells the user once.</summary>
        public static void Report(string what, Exception e)
        {
            HostLog.Warn(what + " not saved: " + e.Message);
            TellOnce();
        }

        /// <summary>At start: tries a write in the data folder, and tells the user once when it fails.</summary>
        public static bool CheckDataFolder()
        {
            var folder = AppDataPaths.DataFolder;
            if (UserFile.CanWrite(folder, out var reason)) return true;
            HostLog.Warn("the data folder " + folder + " cannot be written: " + reason);
            TellOnce();
            return false;
        }

        static void TellOnce()
        {
            if (Interlocked.Exchange(ref told, 1) == 1) return;
            WindowNotes.Show(CannotSaveText + AppDataPaths.DataFolder);
        }

        /// <summary>Lets the next trouble tell the user again (a new run, tests).</summary>
        public static void Forget() => Interlocked.Exchange(ref told, 0);
    }
}
