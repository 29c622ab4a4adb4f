using System.Numerics;
using MYHttpHelper;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Scene;
using Quorin.Player;

namespace Quorin.Library
{
    /// <summary>
    /// The detail page of one score of the site: picture, title, counts, hand mark, category, the comments
    /// with paging and a comment input, the favourite, video and play buttons. A component on "musicviewui"
    /// under the library's root "UI". Its requests run on worker threads through the library's client, whose
    /// cookies carry the login, and their replies are applied on the main thread; the status line says while
    /// the page waits, the play button shows the bytes of a package download so far. Leaving the page drops
    /// the replies still awaited and stops a download under way.
    /// </summary>
    public sealed class MusicViewUI : Component
    {
        public const string ObjectName = "musicviewui";
        public const string TooLongText = "请小于100字";
        public const string TooShortText = "内容要大于5个字符。";
        public const string NoNetworkText = "没有网络。";
        public const string NoVideoText = "当前乐曲没有视频。";
        public const string DownloadFailedText = "曲谱下载失败，请稍后再试。";
        public const string PlayText = "播放";

        /// <summary>The platform's URL opener (the desktop's browser).</summary>
        public static Func<string, bool> OpenUrl = DesktopApp.OpenUrl;

        public IListControl UI_VerticalScrol;
        public HttpHelper httpHelper;
        public string contentType = SiteApi.ContentType;
        public SceneObject UI, zhutu, title, chakan, xiazi, shouxin, fenlei, videoBtn, qupuBtn, inputFieldpinglun, content;
        public string sid = "";
        public string downurlid = "", downurlsid = "";
        public int page = 1;
        public readonly List<Pinglun> pinglun = new List<Pinglun>();
        public List<string> imgUrl = new List<string>();
        public string videoUrl = "";
        /// <summary>The picture cache folder.</summary>
        public string imgPATH = PictureCache.DefaultFolder;

        static ILibraryUi Ui => LibraryUi.Current;
        bool found;

        /// <summary>The page's reply (and its comment pages), its favourite and comment posts, its package download.</summary>
        public readonly RequestSlot pageSlot = new RequestSlot(), postSlot = new RequestSlot(), downloadSlot = new RequestSlot();
        /// <summary>The last page reply failed or held no records.</summary>
        bool pageFailed;
        /// <summary>Bytes of the running package download so far (written by its worker).</summary>
        long downloaded;
        SceneObject statusLine, playText, favouriteBtn, commentBtn;
        /// <summary>The score whose record the page shows; null until a reply brought one.</summary>
        string recordSid;

        /// <summary>
        /// The page shows the record of its score. Until then the play, video, favourite and comment controls are
        /// hidden and do nothing (there are no ids to download, nothing to like or comment on).
        /// </summary>
        public bool RecordApplied => recordSid != null && recordSid == sid;

        void FindObjects()
        {
            if (found) return;
            found = true;
            UI = gameObject.parent ?? Scene.Find("UI");
            SceneObject Own(string name) => gameObject.FindInSubtree(name);
            zhutu = Own("zhutu");
            title = Own("title");
            chakan = Own("chakan");
            xiazi = Own("xiazi");
            shouxin = Own("shouxin");
            fenlei = Own("fenlei");
            videoBtn = Own("videoBtn");
            qupuBtn = Own("qupuBtn");
            favouriteBtn = Own("ShoucanQupu");
            commentBtn = Own("PingLun");
            inputFieldpinglun = Own("inputFieldpinglun");
            statusLine = gameObject.FindChild(TestScrollDemo.StatusLineName);
            playText = qupuBtn?.FindChild("Text");
            content = gameObject.FindChild("ScrollView")?.FindChild("Content");
            var list = Own("UI_VerticalScrol");
            if (list != null) UI_VerticalScrol = Ui.List(list);
        }

        /// <summary>The page starts hidden (the scene makes it so) until a row opens it.</summary>
        public override void Start() => FindObjects();

        /// <summary>The status line and the play button's download progress.</summary>
        public override void Update()
        {
            TestScrollDemo.Status(statusLine, pageSlot.Waiting || postSlot.Waiting, pageFailed);
            var play = downloadSlot.Waiting ? ProgressText(Interlocked.Read(ref downloaded)) : PlayText;
            if (playText != null && LibraryUi.Text(playText) != play) LibraryUi.Text(playText, play);
        }

        /// <summary>"加载中…" and the bytes so far, in KB once there are some.</summary>
        public static string ProgressText(long bytes) =>
            bytes <= 0 ? TestScrollDemo.WaitingText : TestScrollDemo.WaitingText + " " + (bytes + 1023) / 1024 + " KB";

        TestScrollDemo Library => UI?.FindChild(TestScrollDemo.ObjectName)?.GetComponent<TestScrollDemo>() ?? TestScrollDemo.testScrollDemo;

        static WebView Web => WebView.Find();

        static void Say(string text) => InterfaceSound.DialogMessage(text, "确定");

        /// <summary>A GET off the main thread; <paramref name="done"/> gets its reply on the main thread.</summary>
        void GetThen(RequestSlot slot, string url, Action<SiteReply> done)
        {
            var http = httpHelper;
            slot.Run(() => http.GetReply(url, contentType, null, true), done, SiteReply.Failed);
        }

        /// <summary>Opens the page for the score <paramref name="uri"/> (its id) with the library's client.</summary>
        public void ShowMusicView(HttpHelper client, string uri)
        {
            FindObjects();
            sid = uri ?? "";
            httpHelper = client;
            ShowMusicView2(uri);
            var web = Web;
            if (web != null) web.ShowWeb();
            WebView.GoHome();
        }

        /// <summary>(Re)loads the page for the current score; the argument is not used.</summary>
        public void ShowMusicView2(string uri)
        {
            FindObjects();
            if (httpHelper == null || !httpHelper.TestInternet())
            {
                // the page stays as it was: on the score it shows, whose buttons go on acting on it
                if (recordSid != null) sid = recordSid;
                return;
            }
            page = 1;
            gameObject.SetActive(true);
            SetCommentInput("");
            if (content != null) content.localPosition = new Vector3(content.localPosition.X, 0, content.localPosition.Z);
            pinglun.Clear();
            InitComments(550);
            if (UI_VerticalScrol != null) UI_VerticalScrol.moveTop = true;
            pageFailed = false;
            if (!RecordApplied) ClearRecord();
            GetThen(pageSlot, SiteApi.Detail(sid), ReadPage);
        }

        /// <summary>A score not shown yet: nothing of the score before it stays, and its actions wait for its record.</summary>
        void ClearRecord()
        {
            recordSid = null;
            downurlid = downurlsid = videoUrl = "";
            foreach (var text in new[] { title, chakan, xiazi, fenlei, shouxin }) LibraryUi.Text(text, "");
            if (zhutu != null) Ui.ShowSprite(zhutu, Ui.BuiltInPicture(TestScrollDemo.PianoPicture));
            ShowActions(false);
        }

        /// <summary>The favourite and comment controls; play and video follow the record's own keys.</summary>
        void ShowActions(bool on)
        {
            foreach (var o in new[] { favouriteBtn, commentBtn, inputFieldpinglun }) LibraryUi.Show(o, on);
            if (!on)
            {
                LibraryUi.Show(qupuBtn, false);
                LibraryUi.Show(videoBtn, false);
            }
        }

        /// <summary>A page reply: read, or the status line says it failed.</summary>
        void ReadPage(SiteReply reply)
        {
            if (!reply.Ok) { pageFailed = pinglun.Count == 0; return; }
            ParserJson(reply.Text);
        }

        void InitComments(int topHeight) =>
            UI_VerticalScrol?.Init(UI_VerticalScroll_NormalCallBack, 1, topHeight, 5,
                "Canvas/UI/musicviewui/ScrollView", "Canvas/UI/musicviewui/ScrollView/Content");

        /// <summary>Reads a detail reply: its comments are appended and shown, its score record fills the page.</summary>
        public void ParserJson(string json)
        {
            var r = DetailReader.ParserJson(json, pinglun);
            imgUrl = r.imgUrl;
            pageFailed = !r.hasRecords && pinglun.Count == 0;
            if (!r.hasRecords) return;
            UI_VerticalScrol?.ShowList(pinglun.Count);
            if (r.HasScore && !RecordApplied)
            {
                recordSid = sid;
                ShowActions(true);
            }
            if (r.title != null) LibraryUi.Text(title, r.title);
            if (r.view != null) LibraryUi.Text(chakan, "查看：" + r.view);
            if (r.down != null) LibraryUi.Text(xiazi, "下载：" + r.down);
            if (r.cate != null) LibraryUi.Text(fenlei, "分类：" + r.cate);
            if (r.yuyan != null) LibraryUi.Text(shouxin, r.yuyan == "2" ? "手型" : "");
            if (r.downurlid != null) downurlid = r.downurlid;
            if (r.downurlsid != null)
            {
                downurlsid = r.downurlsid;
                LibraryUi.Show(qupuBtn, downurlsid.Length > 0);
            }
            if (r.video != null)
            {
                videoUrl = r.videoUrl;
                LibraryUi.Show(videoBtn, videoUrl.Length > 9);
            }
            if (r.pic != null)
            {
                if (r.pic.Length > 3) DownLoadData(SiteRoot.Address(r.pic), PictureThread.ImageKind, zhutu);
                else Ui.ShowSprite(zhutu, Ui.BuiltInPicture(TestScrollDemo.PianoPicture));
            }
        }

        /// <summary>A comment cell; reaching the last comment of the loaded pages asks for the next page at once.</summary>
        public void UI_VerticalScroll_NormalCallBack(SceneObject cell, int index, bool isUpdate)
        {
            if (index < 0 || index >= pinglun.Count) return;
            var c = pinglun[index];
            LibraryUi.ChildText(cell, "Text1", c.author ?? "");
            LibraryUi.ChildText(cell, "Text2", c.dateline ?? "");
            LibraryUi.ChildText(cell, "Text3", c.message ?? "");
            int count = pinglun[0].count, counts = pinglun[0].counts;
            if (index + 1 != page * count || index >= page * counts) return;
            page += 1;
            if (UI_VerticalScrol != null) UI_VerticalScrol.moveTop = false;
            if (httpHelper.TestInternet()) GetThen(pageSlot, SiteApi.Detail(sid, page), ReadPage);
        }

        SceneObject CommentText => inputFieldpinglun?.FindChild("Text") ?? inputFieldpinglun;

        void SetCommentInput(string text)
        {
            LibraryUi.Text(inputFieldpinglun, text);
            if (CommentText != inputFieldpinglun) LibraryUi.Text(CommentText, text);
        }

        /// <summary>The post-comment button: 5 to 100 characters are posted, then the page reloads.</summary>
        public void PingLun()
        {
            if (!RecordApplied) return;
            var text = LibraryUi.Text(CommentText);
            int n = text.Length;
            if (n >= 101) { Say(TooLongText); return; }
            if (n == 0) return;
            if (n <= 4) { Say(TooShortText); return; }
            if (!httpHelper.TestInternet()) return;
            var form = SiteApi.Comment(sid, text);
            var http = httpHelper;
            postSlot.Run(() => http.PostReply(form.Url, form.Body, contentType, null, true), reply =>
            {
                pinglun.Clear();
                InitComments(660);
                if (UI_VerticalScrol != null) UI_VerticalScrol.moveTop = false;
                Say(SiteMessage.Shown(reply));
                SetCommentInput("");
                // the page left meanwhile is not opened again
                Tramell.QueueOnMainThread(postSlot.Guard(() => ShowMusicView2(sid)), 0.5f);
            }, SiteReply.Failed);
        }

        /// <summary>The comment input's change handler: nothing to do (the shown text stays as typed).</summary>
        public void PingLunInputField() { }

        public void ShoucanQupu()
        {
            if (!RecordApplied) return;
            if (httpHelper.TestInternet()) GetThen(postSlot, SiteApi.FavouriteToggle(sid), reply => Say(SiteMessage.Shown(reply)));
        }

        public void OpenVideo()
        {
            if (!RecordApplied) return;
            if (!httpHelper.TestInternet()) { Say(NoNetworkText); return; }
            if (videoUrl == "") { Say(NoVideoText); return; }
            OpenUrl(videoUrl);
        }

        public void Bofang()
        {
            // one download at a time: a second tap while the package comes does nothing
            if (downloadSlot.Waiting || !RecordApplied || downurlsid == "") return;
            OpenMusic(SiteApi.Download(downurlsid, downurlid), handed => { if (handed) WebView.HideWeb(); });
        }

        /// <summary>
        /// Asks for the score's package off the main thread and hands it to the player; <paramref name="done"/>
        /// hears whether a package was handed over.
        /// </summary>
        public void OpenMusic(string uri, Action<bool> done = null)
        {
            uri = SiteApi.WithVersion(uri);
            if (!httpHelper.TestInternet()) { Say(NoNetworkText); done?.Invoke(false); return; }
            Interlocked.Exchange(ref downloaded, 0);
            GetThen(downloadSlot, uri, reply =>
            {
                if (!reply.Ok)
                {
                    Say(HttpHelper.FailureText(reply.Failure));
                    done?.Invoke(false);
                    return;
                }
                switch (SiteReplies.Download(reply.Text, out var path))
                {
                    case DownloadReplyKind.Package:
                        FetchPackage(SiteApi.Package(path), done);
                        return;
                    case DownloadReplyKind.RepeatLogin:
                        WebView.HideWeb();
                        Library?.Repeatlogin();
                        break;
                    case DownloadReplyKind.NotLogin:
                        WebView.HideWeb();
                        GoLogo();
                        break;
                    default:
                        WebView.HideWeb();
                        Say(SiteMessage.Shown(reply));
                        break;
                }
                done?.Invoke(false);
            });
        }

        /// <summary>The package download off the main thread, its bytes so far on the play button; then to the player.</summary>
        void FetchPackage(string uri, Action<bool> done)
        {
            downloadSlot.Run(cancel => HttpHelper.DownByte(uri, n => Interlocked.Exchange(ref downloaded, n), cancel), data =>
            {
                bool handed = UseDownload(uri, PictureThread.ScoreKind, null, "", data);
                done?.Invoke(handed);
            });
        }

        /// <summary>
        /// Fetches <paramref name="uri"/> and uses the bytes: "score" goes to the player, "img" to the cache and
        /// the item. False when nothing came (the failure is told for a score). Blocks the calling thread.
        /// </summary>
        public bool FPointDown(string uri, string config, SceneObject item, string folder) =>
            UseDownload(uri, config, item, folder, HttpHelper.DownByte(uri));

        bool UseDownload(string uri, string config, SceneObject item, string folder, byte[] data)
        {
            if (data == null || data.Length == 0)
            {
                if (config == PictureThread.ScoreKind) Say(DownloadFailedText);
                return false;
            }
            if (config == PictureThread.ScoreKind)
            {
                // bytes that are no package (a web page, garbage) are a failed download, not a bad score file
                if (ScorePackage.Read(data) == null)
                {
                    Say(DownloadFailedText);
                    return false;
                }
                DataLoad(data);
                return true;
            }
            if (config == PictureThread.ImageKind)
            {
                PictureCache.Store(folder, uri, data);
                LoadImg(data, item);
            }
            return true;
        }

        /// <summary>Shows a picture from the cache, or downloaded (and cached); the file and the network are used off the main thread.</summary>
        public void DownLoadData(string uri, string config, SceneObject item)
        {
            if (string.IsNullOrEmpty(uri)) return;
            if (config != PictureThread.ImageKind) { FPointDown(uri, config, item, imgPATH); return; }
            var folder = imgPATH;
            pictureSlot.Run(cancel => PictureCache.LoadOrFetch(folder, uri, u => HttpHelper.DownPicture(u, cancel)),
                data => { if (data != null) LoadImg(data, item); });
        }

        /// <summary>The score's picture: a new page's picture supersedes the one still coming, leaving the page drops it.</summary>
        readonly RequestSlot pictureSlot = new RequestSlot();

        public static void LoadImg(byte[] data, SceneObject item)
        {
            if (item == null) return;
            try { LibraryUi.ShowPicture(item, data); }
            catch (Exception e) { HostLog.Warn("picture not shown: " + e.GetType().Name); }
        }

        /// <summary>Hands a package to the player and closes the library.</summary>
        public void DataLoad(byte[] data)
        {
            var player = MusicPlay.musicPlay;
            if (player != null)
            {
                player.DataLoad(data);
                player.dataTemp = new byte[1];
            }
            else HostLog.Warn("no player to open the downloaded score");
            LibraryUi.Show(UI, false);
        }

        public void GoLogo()
        {
            Say(TestScrollDemo.NotLoggedInText);
            Library?.ShowLogin();
            HideThis();
        }

        public void HideThis()
        {
            pageSlot.Drop();
            postSlot.Drop();
            downloadSlot.Drop();
            pictureSlot.Drop();
            WebView.HideWeb();
            gameObject.SetActive(false);
        }

        public static string UrlEncode(string text) => SiteText.UrlEncode(text);

        public static byte[] DownByte(string uri) => HttpHelper.DownByte(uri);

        public void ButtonClick(string name)
        {
            switch (name)
            {
                case "PingLun": PingLun(); break;
                case "ShoucanQupu": ShoucanQupu(); break;
                case "OpenVideo":
                case "videoBtn": OpenVideo(); break;
                case "Bofang":
                case "qupuBtn": Bofang(); break;
                case "HideThis": HideThis(); break;
            }
        }
    }
}
