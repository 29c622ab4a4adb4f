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
        /// <summary>The start of the message of a save the user asked for that failed (the reason follows).</summary>
        public const string FailedText = "保存失败：";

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
