using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Keyboard;

namespace Quorin.Library
{
    /// <summary>One page of a picture score: its picture and the name of its picture file.</summary>
    public sealed class SpriteAndPath
    {
        public object sprite;
        public string imgPath;
    }

    public enum FlipMode { RightToLeft = 0, LeftToRight = 1 }

    /// <summary>
    /// The page-turner for photographed paper scores: pages from picture files in "qupuimg", added from photos
    /// (the host answers StartPhoto with ("Book", "GetImgPath", path)), deleted, turned with a page curl that
    /// follows the pointer, and written back into the preset being edited. A component on "books"; the one
    /// instance is <see cref="book"/>. Main thread.
    /// </summary>
    public sealed partial class Book : Component
    {
        public const string ObjectName = "books";
        public const string ReceiverName = "Book";
        public const string NoPagesText = "请添加曲谱！";
        /// <summary>Picture files larger than this are refused like unreadable ones.</summary>
        public const long MaxPictureBytes = 64L * 1024 * 1024;

        public static Book book;
        /// <summary>
        /// Writes a picture score (page names joined by "*", or "null") into the preset being edited; by default
        /// the preset editor's field.
        /// </summary>
        public static Action<string> WritePictureScore = DefaultWriteBack;

        static void DefaultWriteBack(string path)
        {
            if (YuShe.yuShe != null) YuShe.yuShe.qupuImgPath = path;
        }
        /// <summary>Sets the platform's status bar (not dimmed; hidden, or translucent over the content).</summary>
        public static Action<bool> StatusBarHidden = hidden => { };

        public object background;
        public readonly List<SpriteAndPath> bookPages = new List<SpriteAndPath>();
        public bool interactable = true;
        public bool enableShadowEffect = true;
        public int currentPage;
        public string qupuPath = "", qupuImg = "";
        public SceneObject baocunPanel, books, BookPanel;
        public SceneObject ClippingPlane, NextPageClip, Shadow, ShadowLTR, Left, Right, LeftNext, RightNext;
        /// <summary>Invoked after every completed turn.</summary>
        public event Action OnFlip;

        static ILibraryUi Ui => LibraryUi.Current;
        bool awake;

        public int TotalPageCount => bookPages.Count;

        /// <summary>The component is made: its instance, folders, images and the host message.</summary>
        public void Awake()
        {
            if (awake) return;
            awake = true;
            book = this;
            qupuPath = Path.Combine(AppDataPaths.DataFolder, "qupupath");
            qupuImg = Path.Combine(AppDataPaths.DataFolder, "qupuimg");
            books ??= gameObject;
            SceneObject Own(string name) => gameObject.FindInSubtree(name);
            baocunPanel ??= Own("baocunPanel");
            BookPanel ??= Own("BookPanel") ?? gameObject;
            ClippingPlane ??= Own("ClippingPlane");
            NextPageClip ??= Own("NextPageClip");
            Shadow ??= Own("Shadow");
            ShadowLTR ??= Own("ShadowLTR");
            Left ??= Own("Left");
            Right ??= Own("Right");
            LeftNext ??= Own("LeftNext");
            RightNext ??= Own("RightNext");
            // the preset editor opens its picture score here
            YuShe.OpenQupuIMG = path =>
            {
                LibraryUi.Show(books, true);
                OpenQupuIMG(path);
            };
            HostMessages.Register(ReceiverName, (method, argument) =>
            {
                if (method == "GetImgPath") GetImgPath(argument);
            });
        }

        public override void Start()
        {
            Awake();
            LibraryUi.Show(Left, false);
            LibraryUi.Show(Right, false);
            UpdateSprites();
            CalcCurlCriticalPoints();
            SizeMasks();
            try
            {
                Directory.CreateDirectory(qupuPath);
                Directory.CreateDirectory(qupuImg);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("the page-turner's folders could not be made: " + e.GetType().Name);
            }
        }

        public override void Update()
        {
            PollPointer?.Invoke(this);
            RunRoutines();
            FollowPointer();
        }

        public override void OnDestroy()
        {
            if (book == this) book = null;
        }

        static void Say(string text) => InterfaceSound.DialogMessage(text, "确定");

        /// <summary>The picture of page <paramref name="index"/>, or the background where there is none.</summary>
        public object PageSprite(int index) => index >= 0 && index < bookPages.Count ? bookPages[index].sprite : background;

        void ShowOn(SceneObject image, object sprite) { if (image != null) Ui.ShowSprite(image, sprite); }

        public void UpdateSprites()
        {
            ShowOn(LeftNext, currentPage >= 1 && currentPage <= bookPages.Count ? bookPages[currentPage - 1].sprite : background);
            ShowOn(RightNext, currentPage >= 0 && currentPage < bookPages.Count ? bookPages[currentPage].sprite : background);
        }

        // ---- picture scores ----

        /// <summary>Opens a picture score: the page names joined by "*", or "null".</summary>
        public void OpenQupuIMG(string path)
        {
            Awake();
            StatusBarHidden(true);
            foreach (var image in new[] { ClippingPlane, NextPageClip, Shadow, ShadowLTR, Left, Right, LeftNext, RightNext })
                ShowOn(image, background);
            CleanBookPages();
            currentPage = 0;
            if (path == null || path == "null")
            {
                Say(NoPagesText);
                return;
            }
            LoadQpu(path);
        }

        /// <summary>The pages of a picture score, one every 0.1 s, in order; a missing file is told and skipped.</summary>
        public void LoadQpu(string path)
        {
            var names = path.Split('*');
            currentPage = 0;
            int generation = ++loadGeneration;
            for (int i = 0; i < names.Length; i++)
            {
                int position = i + 1;
                var name = names[i];
                Later(0.1f * i, () =>
                {
                    if (generation != loadGeneration) return;
                    var file = PictureFile(name);
                    if (file != null && File.Exists(file)) GetSprite(file, name);
                    else Say("第" + position + "张图片已经丢失！");
                });
            }
        }

        int loadGeneration;

        /// <summary>The file of a page name inside the picture folder, or null for a name that is no plain file name.</summary>
        public string PictureFile(string name)
        {
            if (string.IsNullOrEmpty(name) || name == "." || name == ".." || name.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0) return null;
            if (name.Any(char.IsControl)) return null;
            var file = Path.GetFullPath(Path.Combine(qupuImg, name));
            return Path.GetDirectoryName(file) == Path.GetFullPath(qupuImg).TrimEnd(Path.DirectorySeparatorChar) ? file : null;
        }

        /// <summary>Adds a stored picture as a page.</summary>
        public void GetSprite(string path, string qpname) => AddPage(path, qpname, copy: false);

        /// <summary>Adds a new photo as a page: its bytes are copied into the picture folder under a fresh name.</summary>
        public void GetSprite0(string path) => AddPage(path, null, copy: true);

        void AddPage(string path, string name, bool copy)
        {
            var bytes = ReadPicture(path);
            if (bytes == null)
            {
                Say("第" + (bookPages.Count + 1) + "张图片文件较大，加载失败，重新试试！");
                return;
            }
            if (copy)
            {
                name = NewPictureName();
                try
                {
                    UserFile.Write(Path.Combine(qupuImg, name), bytes);
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    SaveTrouble.Report("the photo " + name, e);
                    Say("第" + (bookPages.Count + 1) + "张图片文件较大，加载失败，重新试试！");
                    return;
                }
            }
            // the book holds the page's picture while the page is in it (deleting, clearing or reopening lets go)
            var sprite = Ui.DecodePicture(bytes);
            if (sprite != null) Ui.HoldSprite(sprite);
            bookPages.Add(new SpriteAndPath { sprite = sprite, imgPath = name });
            if (bookPages.Count == 1) ShowOn(RightNext, bookPages[0].sprite);
            ToDestoryThis();
        }

        static byte[] ReadPicture(string path)
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length > MaxPictureBytes) return null;
                return File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                return null;
            }
        }

        /// <summary>The ticks of the local time now; a later tick when a file of that name exists already.</summary>
        string NewPictureName()
        {
            long ticks = DateTime.Now.Ticks;
            while (File.Exists(Path.Combine(qupuImg, ticks.ToString()))) ticks++;
            return ticks.ToString();
        }

        /// <summary>0.1 s later: the book lets go of the pictures of removed pages.</summary>
        public void ToDestoryThis() => Later(0.1f, FreeRemoved);

        readonly List<object> removedSprites = new List<object>();

        void FreeRemoved()
        {
            foreach (var s in removedSprites)
                if (s != null && s != background && bookPages.All(p => p.sprite != s)) Ui.FreeSprite(s);
            removedSprites.Clear();
        }

        public void CleanBookPages()
        {
            foreach (var p in bookPages) if (p.sprite != null) Ui.FreeSprite(p.sprite);
            bookPages.Clear();
        }

        /// <summary>Host message: the path of the photo taken or picked; it becomes the last page and is shown.</summary>
        public void GetImgPath(string imgpath)
        {
            Awake();
            int before = bookPages.Count;
            GetSprite0(imgpath);
            if (bookPages.Count == before) return;
            currentPage = bookPages.Count - 1;
            UpdateSprites();   // the new page on the right, the one before it on the left
        }

        public void QupuButton(string name)
        {
            switch (name)
            {
                case "add": InterfaceSound.StartPhoto(); break;
                case "shanchu": DeleteCurrentPage(); break;
                case "baocun": BaoCunPupu(); break;
                case "qupunameback": LibraryUi.Show(baocunPanel, false); break;
                case "fanpuqiback":
                    BaoCunPupu();
                    LibraryUi.Show(books, false);
                    StatusBarHidden(false);
                    break;
                case "newqupu":
                    CleanBookPages();
                    currentPage = 0;
                    UpdateSprites();   // both lying pages empty: neither keeps a picture of the old book
                    break;
            }
        }

        void DeleteCurrentPage()
        {
            if (bookPages.Count == 0)
            {
                currentPage = 0;
                ShowOn(RightNext, background);
                return;
            }
            int at = Math.Clamp(currentPage, 0, bookPages.Count - 1);
            var removed = bookPages[at];
            bookPages.RemoveAt(at);
            removedSprites.Add(removed.sprite);
            if (bookPages.Count == 0) currentPage = 0;
            else if (currentPage >= bookPages.Count) currentPage = bookPages.Count - 1;
            UpdateSprites();   // the page now at currentPage on the right, the one before it on the left
            var file = PictureFile(removed.imgPath);
            try { if (file != null && File.Exists(file)) File.Delete(file); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("the page's picture could not be deleted: " + e.GetType().Name);
            }
            ToDestoryThis();
        }

        /// <summary>The page names joined by "*" in page order, or "null" without pages.</summary>
        public string PicturePath() => bookPages.Count == 0 ? "null" : string.Join("*", bookPages.Select(p => p.imgPath));

        public void BaoCunPupu()
        {
            WritePictureScore?.Invoke(PicturePath());
        }

        // ---- deferred routines of the component ----

        readonly List<(float due, Action action)> routines = new List<(float, Action)>();

        void Later(float seconds, Action action)
        {
            if (seconds <= 0) { action(); return; }
            routines.Add((EngineTime.time + seconds, action));
        }

        void RunRoutines()
        {
            for (int i = 0; i < routines.Count; i++)
            {
                if (routines[i].due > EngineTime.time) continue;
                var a = routines[i].action;
                routines.RemoveAt(i--);
                a();
            }
        }

        public static void ResetForTests()
        {
            book = null;
            WritePictureScore = DefaultWriteBack;
            StatusBarHidden = hidden => { };
        }
    }
}
