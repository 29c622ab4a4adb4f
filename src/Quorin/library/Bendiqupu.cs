using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Player;

namespace Quorin.Library
{
    /// <summary>
    /// The local score list: every file of the local score folder (<see cref="ScenePublicVar.bendipath"/>)
    /// but the temporary files of saves, newest first; a row opens its container in the player, its button
    /// deletes the file. Only files directly inside the folder are opened or deleted. A component on "bendiqupu". Main thread.
    /// </summary>
    public sealed class Bendiqupu : Component
    {
        public const string ObjectName = "bendiqupu";
        /// <summary>The panel's way back (the player shows the panel; this hides it).</summary>
        public const string CloseButton = "bendiback";

        public SceneObject content;
        public IListControl UI_VerticalScrol;
        public readonly List<string> musicNameList = new List<string>();

        /// <summary>The time a file was made (its birth time where the file system keeps one).</summary>
        public static Func<FileInfo, DateTime> CreationTimeOf = f => f.CreationTimeUtc;

        static ILibraryUi Ui => LibraryUi.Current;
        bool awake;

        /// <summary>When the component is created: the local score folder exists.</summary>
        public void Awake()
        {
            if (awake) return;
            awake = true;
            try { Directory.CreateDirectory(ScenePublicVar.bendipath); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("the local score folder could not be made: " + e.GetType().Name);
            }
            var list = gameObject.FindInSubtree("UI_VerticalScrol");
            if (list != null) UI_VerticalScrol = Ui.List(list);
        }

        public override void Start()
        {
            Awake();
            StartBendi();
        }

        public void StartBendi()
        {
            Awake();
            musicNameList.Clear();
            GetLocalMusicFile();
            ShowRows();
        }

        void ShowRows()
        {
            if (UI_VerticalScrol == null) return;
            UI_VerticalScrol.Init(UI_VerticalScroll_NormalCallBack, 1, 5, 5, null, null);
            UI_VerticalScrol.moveTop = false;
            UI_VerticalScrol.ShowList(musicNameList.Count);
        }

        public void GetLocalMusicFile()
        {
            FileInfo[] files;
            try { files = new DirectoryInfo(ScenePublicVar.bendipath).GetFiles().Where(f => !UserFile.IsTemporary(f.Name)).ToArray(); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("the local score folder could not be read: " + e.GetType().Name);
                return;
            }
            SortAsFolderCreationTime(ref files);
            foreach (var f in files) musicNameList.Add(f.FullName);
        }

        public static void SortAsFolderCreationTime(ref FileInfo[] files) =>
            Array.Sort(files, (a, b) => CreationTimeOf(b).CompareTo(CreationTimeOf(a)));

        /// <summary>The label of a path: its last part, without any ".pv".</summary>
        public static string Label(string path)
        {
            var name = path ?? "";
            int slash = name.LastIndexOf('/');
            if (slash >= 0) name = name.Substring(slash + 1);
            return name.Replace(".pv", "");
        }

        public void UI_VerticalScroll_NormalCallBack(SceneObject cell, int index, bool isUpdate)
        {
            if (index < 0 || index >= musicNameList.Count) return;
            var path = musicNameList[index];
            LibraryUi.ChildText(cell, "Text", Label(path));
            Ui.SetClick(cell, () => Open(path));
            Ui.SetClick(cell.FindChild("Button"), () => Delete(path));
        }

        /// <summary>Stops playback and opens the file in the player (it is not saved again).</summary>
        public void Open(string path)
        {
            var player = MusicPlay.musicPlay;
            player?.StopPlay();
            if (!InsideFolder(path)) return;
            var bytes = OpenedFile.Read(path, out var why);
            if (bytes == null)
            {
                HostLog.Warn("the local score could not be read: " + LogText.Quote(why));
                InterfaceSound.DialogMessage(MusicPlay.BadFileText, "OK");
                return;
            }
            player?.PaserData(bytes, false);
        }

        /// <summary>Deletes the file and its row; the list is shown again on the next frame without moving to the top.</summary>
        public void Delete(string path)
        {
            if (InsideFolder(path))
            {
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    HostLog.Warn("the local score could not be deleted: " + e.GetType().Name);
                }
            }
            musicNameList.Remove(path);
            Tramell.QueueOnMainThread(ShowRows);
        }

        public void ButtonClick(string name)
        {
            if (name == CloseButton) gameObject.SetActive(false);
        }

        /// <summary>True for a file directly inside the local score folder.</summary>
        public static bool InsideFolder(string path)
        {
            if (string.IsNullOrEmpty(path)) return false;
            try
            {
                var folder = Path.GetFullPath(ScenePublicVar.bendipath).TrimEnd(Path.DirectorySeparatorChar);
                var full = Path.GetFullPath(path);
                return Path.GetDirectoryName(full) == folder;
            }
            catch (Exception e) when (e is ArgumentException || e is NotSupportedException || e is PathTooLongException)
            {
                return false;
            }
        }
    }
}
