using MYHttpHelper;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;

namespace Quorin.Library
{
    /// <summary>
    /// The score library screen: the home panel (recommended list and book strip), the category panel, the
    /// one-list panel (a book, a category, a search or the favourites), the search panel and the account panel.
    /// A component on "DemoScript" under the library's root "UI". Every site request runs on a worker thread
    /// through <see cref="httpHelper"/> and its reply is applied on the main thread, in the order the steps ask
    /// for them; a panel waiting for a reply says so on its status line. The rows' pictures come from the
    /// picture thread.
    /// </summary>
    public partial class TestScrollDemo : Component
    {
        public const string ObjectName = "DemoScript";
        public const string PianoPicture = "Png/piano";
        public const string NoResultText = "抱歉，没有找到相关曲谱，换一个关键词再试试！";
        public const string EndOfListText = "已经到底了！";
        public const string NotLoggedInText = "您没有登录。";
        public const string DeleteText = "删除";
        public const string HandMark = "  手型";
        public const string WaitingText = "加载中…";
        public const string StatusLineName = "statusLine";

        /// <summary>The screen, set when it is created.</summary>
        public static TestScrollDemo testScrollDemo;

        public IListControl UI1_VerticalScroll, UI1_HorizontalScroll, UI2_VerticalScroll, UI3_VerticalScroll;
        public MusicViewUI musicViewUI;
        public SceneObject UI, UI1, UI2, UI3, SearchUI, thisBookIMG;
        public int whichUI = 1, lastWhichUI = 1;
        public HttpHelper httpHelper = new HttpHelper();
        public string contentType = SiteApi.ContentType;

        public string tuijianUrl = "";
        public List<MusicInfo> tuiJianList = new List<MusicInfo>();
        public int tuijianCurrentPage = 1;
        public string currentBookUrl = "";
        public List<MusicInfo> currentMusicList = new List<MusicInfo>();
        public int fenleiCurrentPage = 1;
        /// <summary>The list reader; its counts (total rows, rows per page, pages) are shared by every list of the screen.</summary>
        public readonly ListReader listReader = new ListReader();
        public string bookUrl = "";
        public List<ListItemData> booksList = new List<ListItemData>();
        public bool loadOK;
        /// <summary>"favorites" while the favourites list is shown, "not" otherwise.</summary>
        public string scyg = "not";

        public PictureThread pictures;
        /// <summary>The file the book list reply is stored in.</summary>
        public string bookListPath;

        /// <summary>
        /// When a next page of the recommended or the one-list list was queued (one at a time per list); a
        /// request lost on its way (a failing action before it in the queue's frame step) counts as gone after
        /// <see cref="PendingSeconds"/>.
        /// </summary>
        float tuijianQueuedAt = float.NegativeInfinity, fenleiQueuedAt = float.NegativeInfinity;
        const float PendingSeconds = 3f;

        bool tuijianPending
        {
            get => EngineTime.time - tuijianQueuedAt < PendingSeconds || homeSlot.Waiting;
            set => tuijianQueuedAt = value ? EngineTime.time : float.NegativeInfinity;
        }

        bool fenleiPending
        {
            get => EngineTime.time - fenleiQueuedAt < PendingSeconds || listSlot.Waiting;
            set => fenleiQueuedAt = value ? EngineTime.time : float.NegativeInfinity;
        }
        /// <summary>The recommended list's last page came back without rows: no further page is asked for.</summary>
        bool tuijianEnded;
        bool awake, firstRunDone;
        /// <summary>The library was closed while its first load was under way.</summary>
        bool firstLoadCut;

        /// <summary>The requests of the first load, of the recommended list's pages, of the one-list panel, of the account panel and of the logout.</summary>
        public readonly RequestSlot startSlot = new RequestSlot(), homeSlot = new RequestSlot(),
            listSlot = new RequestSlot(), accountSlot = new RequestSlot(), logoutSlot = new RequestSlot();
        /// <summary>The last reply of the home list or of the one-list panel failed or held no list.</summary>
        bool homeFailed, listFailed;
        SceneObject homeStatus, listStatus, loginStatus;

        public int currentBookMusicCount => listReader.currentBookMusicCount;
        public int eacha => listReader.eacha;
        public int fenleiPageCount => listReader.fenleiPageCount;

        static ILibraryUi Ui => LibraryUi.Current;

        /// <summary>
        /// When the screen is created: finds its objects, starts the picture thread and sets the saved-login path.
        /// </summary>
        public void Awake()
        {
            if (awake) return;
            awake = true;
            testScrollDemo = this;
            FindObjects();
            pictures ??= new PictureThread(PictureCache.DefaultFolder);
            pictures.LoadImg = (data, item) => LibraryUi.ShowPicture(item as SceneObject, data);
            pictures.ShowDefault = item => Ui.ShowSprite(item as SceneObject, Ui.BuiltInPicture(PianoPicture));
            pictures.Start();
            configLoginpath = Path.Combine(AppDataPaths.DataFolder, SavedLogin.FileName);
            savedLogin ??= new SavedLogin(configLoginpath, CredentialStores.Default());
            bookListPath ??= BookList.DefaultPath;
            // the recommended list's address with the version suffix, and the book list's
            tuijianUrl = SiteApi.Recommended();
            bookUrl = SiteApi.BookList();
        }

        void FindObjects()
        {
            UI = gameObject?.parent ?? Scene.Find("UI");
            UI1 = Own("ui1");
            UI2 = Own("ui2");
            UI3 = Own("ui3");
            SearchUI = Own("SearchUI");
            thisBookIMG = Own("thisBookIMG");
            homeStatus = UI1?.FindChild(StatusLineName);
            listStatus = UI3?.FindChild(StatusLineName);
            UI1_VerticalScroll = ListOf("UI1_VerticalScroll");
            UI1_HorizontalScroll = ListOf("UI1_HorizontalScroll");
            UI2_VerticalScroll = ListOf("UI2_VerticalScroll");
            UI3_VerticalScroll = ListOf("UI3_VerticalScroll");
            musicViewUI = Own(MusicViewUI.ObjectName)?.GetComponent<MusicViewUI>();
            FindAccountObjects();
        }

        /// <summary>An object of the library by name: under its root "UI" (other screens may use the same names).</summary>
        SceneObject Own(string name) => UI?.FindInSubtree(name);

        IListControl ListOf(string name)
        {
            var o = Own(name);
            return o == null ? null : Ui.List(o);
        }

        /// <summary>
        /// The start step, once (also when the library's root is hidden, as it is at start): the switches, the
        /// lists and the saved login.
        /// </summary>
        public override void Start()
        {
            Awake();
            if (firstRunDone) return;
            firstRunDone = true;
            try { Directory.CreateDirectory(pictures.imgPATH); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
            // the panel's scale and the lists' set-up need no reply: they are made before the first request
            ScaleLoginPanel();
            InitUI(true, true, true);
            FirstLoad(false);
        }

        /// <summary>The start step's requests: the check and account-deletion switches, then the lists.</summary>
        void FirstLoad(bool showMeg) => GetThen(startSlot, SiteApi.CheckSwitch(), check =>
        {
            if (SiteReplies.CheckOk(check.Html)) ScenePublicVar.checkok = true;
            GetThen(startSlot, SiteApi.AccountDeletionSwitch(), deletion =>
            {
                LibraryUi.Show(zhuxiaoBtn, SiteReplies.SwitchOn(deletion.Html));
                LoadLists(showMeg);
            });
        });

        /// <summary>The status lines: "加载中…" while a panel waits, the failure when its list came back bad and empty.</summary>
        public override void Update()
        {
            Status(homeStatus, startSlot.Waiting || homeSlot.Waiting, homeFailed && tuiJianList.Count == 0);
            Status(listStatus, listSlot.Waiting, listFailed && currentMusicList.Count == 0);
            Status(loginStatus, accountSlot.Waiting || logoutSlot.Waiting, false);
        }

        /// <summary>A panel's status line: "加载中…" while it waits, the site's failure after a bad reply, else hidden.</summary>
        internal static void Status(SceneObject line, bool waiting, bool failed)
        {
            if (line == null) return;
            var text = waiting ? WaitingText : failed ? HttpHelper.SiteFailedText : "";
            if (LibraryUi.Text(line) != text) LibraryUi.Text(line, text);
            bool on = text.Length > 0;
            if (line.activeSelf != on) LibraryUi.Show(line, on);
        }

        SiteReply Fetch(string url) => httpHelper.GetReply(url, contentType, null, true);

        /// <summary>A GET off the main thread; <paramref name="done"/> gets its reply on the main thread.</summary>
        void GetThen(RequestSlot slot, string url, Action<SiteReply> done) =>
            slot.Run(() => Fetch(url), done, SiteReply.Failed);

        /// <summary>A POST off the main thread; <paramref name="done"/> gets its reply on the main thread.</summary>
        void PostThen(RequestSlot slot, SiteForm form, Action<SiteReply> done) =>
            slot.Run(() => httpHelper.PostReply(form.Url, form.Body, contentType, null, true), done, SiteReply.Failed);

        /// <summary>A list request off the main thread; <paramref name="done"/> gets its rows (none for a bad reply) on the main thread.</summary>
        void ListThen(RequestSlot slot, string url, Action<List<MusicInfo>> done) =>
            slot.Run(() => ListReader.Fetch(httpHelper, url), reply => done(listReader.Read(reply)), SiteReply.Failed);

        static void Say(string text) => InterfaceSound.DialogMessage(text, "确定");

        /// <summary>A reply of the site to show a person: a short message as it came, anything else (a failure, a page, garbage) as the failure text.</summary>
        static void SayReply(SiteReply reply) => Say(SiteMessage.Shown(reply));

        public void InitUI(bool ui1, bool ui2, bool ui3)
        {
            const string scrollView = "Canvas/UI/ui1/ScrollView", content = "Canvas/UI/ui1/ScrollView/Content";
            if (ui1)
            {
                UI1_VerticalScroll?.Init(UI1_VerticalScroll_NormalCallBack, 1, 300, 5, scrollView, content);
                UI1_HorizontalScroll?.Init(UI1_HorizontalScroll_NormalCallBack, 1, 300, 30, scrollView, content);
            }
            if (ui2) UI2_VerticalScroll?.Init(UI2_VerticalScroll_NormalCallBack, 2, 300, 5, null, null);
            if (ui3) UI3_VerticalScroll?.Init(UI3_VerticalScroll_NormalCallBack, 1, 300, 5, null, null);
        }

        /// <summary>
        /// The first load of the lists. Nothing once the book list has been read, or while a first load is under
        /// way; a first load that the closing of the library cut short is run again from its start.
        /// </summary>
        public void Jiazai(bool showMeg)
        {
            // a call before the screen's first run makes that run first (it sets the lists up)
            if (!firstRunDone) { Start(); return; }
            if (startSlot.Waiting) return;
            if (firstLoadCut)
            {
                firstLoadCut = false;
                FirstLoad(showMeg);
                return;
            }
            if (!loadOK) LoadLists(showMeg);
        }

        /// <summary>
        /// The network test (the user information), the book list, the recommended list, then the saved login,
        /// each step once the one before has been applied.
        /// </summary>
        void LoadLists(bool showMeg)
        {
            if (!HttpHelper.NetworkReachable())
            {
                scyg = "not";
                if (showMeg) Say(HttpHelper.UnreachableText);
                return;
            }
            GetThen(startSlot, SiteApi.UserInfo(), info =>
            {
                // a failed request, or a reply that is no user information at all (a web page, garbage)
                if (!info.Ok || SiteReplies.UserInfo(info.Text, out _) == UserInfoKind.Offline)
                {
                    scyg = "not";
                    homeFailed = true;
                    if (showMeg) Say(HttpHelper.FailureText(info.Failure));
                    return;
                }
                GetBooks0(bookUrl, () => ListThen(startSlot, tuijianUrl, rows =>
                {
                    ShowRecommended(rows);
                    UI1_VerticalStartScrollView(tuiJianList.Count, false);
                    AutoLogin();
                }));
            });
        }

        /// <summary>
        /// Fetches the book list; a good reply is stored as it came; the stored list (the one before when the
        /// request failed) is read and the book strip shown. A failed or foreign reply writes nothing.
        /// </summary>
        public void GetBooks0(string url, Action then = null)
        {
            if (startSlot.Waiting && then == null) return;
            GetThen(startSlot, url, reply =>
            {
                bool good = BookList.IsBookList(reply);
                if (good)
                {
                    try { BookList.Store(reply.Text, bookListPath); }
                    catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                    {
                        Host.HostLog.Warn("the book list could not be stored: " + e.GetType().Name);
                    }
                }
                booksList = BookList.ParserBookList(bookListPath);
                UI1_HorizontalScroll?.ShowList(BookList.Books(booksList, 0).Count);
                // a failed list is asked for again by the next tap that needs it
                loadOK = good || booksList.Count > 0;
                then?.Invoke();
            });
        }

        /// <summary>Page 1 of the recommended list replaces the list shown.</summary>
        void ShowRecommended(List<MusicInfo> rows)
        {
            tuiJianList.Clear();
            tuijianCurrentPage = 1;
            tuijianEnded = false;
            tuiJianList.AddRange(rows);
            homeFailed = listReader.failed;
        }

        public List<MusicInfo> OnGetMusic(string url) => listReader.OnGetMusic(httpHelper, url);

        /// <summary>Shows exactly panel 1, 2 or 3; remembers the panel shown before.</summary>
        public void UI1UI2UI3(int uinber)
        {
            if (uinber >= 1 && uinber <= 3)
            {
                LibraryUi.Show(UI1, uinber == 1);
                LibraryUi.Show(UI2, uinber == 2);
                LibraryUi.Show(UI3, uinber == 3);
            }
            if (uinber != whichUI)
            {
                lastWhichUI = whichUI;
                whichUI = uinber;
            }
        }

        public void ShowUI1UI2UI3() => UI1UI2UI3(whichUI);

        public void UI1_VerticalStartScrollView(int nber, bool moveTop)
        {
            UI1UI2UI3(1);
            if (UI1_VerticalScroll == null) return;
            UI1_VerticalScroll.moveTop = moveTop;
            UI1_VerticalScroll.ShowList(nber);
        }

        public void QuPuFenLei() => UI2_VerticalScroll?.ShowList(BookList.Books(booksList, 1).Count);

        /// <summary>The player's way into the library: the library shows and loads its lists if they were never loaded.</summary>
        public void OpenLibrary()
        {
            LibraryUi.Show(UI, true);
            Jiazai(true);
        }

        // ---- buttons ----

        /// <summary>The screen's button handler, by the name of the pressed object; an unknown name does nothing.</summary>
        public void ButtonClick(string name)
        {
            switch (name)
            {
                case "UI1_backBtn": UI1_backBtn(); break;
                case "ShouYe": ShouYe(); break;
                case "UI1_Books": UI1_Books(); break;
                case "UI1_SearchMusic": UI1_SearchMusic(); break;
                case "ShoucanQupu": ShoucanQupu(); break;
                case "UI3_backBtn": UI3_backBtn(); break;
                default: AccountButton(name); break;
            }
        }

        /// <summary>Closes the library; the replies its panels await are dropped (the first load is run again when it opens).</summary>
        public void UI1_backBtn()
        {
            scyg = "not";
            if (startSlot.Waiting) firstLoadCut = true;
            startSlot.Drop();
            listSlot.Drop();
            homeSlot.Drop();
            accountSlot.Drop();
            LibraryUi.Show(UI, false);
        }

        public void ShouYe()
        {
            scyg = "not";
            UI1UI2UI3(1);
        }

        public void UI1_Books()
        {
            if (!loadOK) { GetBooks0(bookUrl); return; }
            scyg = "not";
            UI1UI2UI3(2);
            QuPuFenLei();
        }

        public void UI1_SearchMusic()
        {
            if (!loadOK) { GetBooks0(bookUrl); return; }
            scyg = "not";
            LibraryUi.Show(SearchUI, true);
        }

        public void ShoucanQupu()
        {
            if (!loadOK) { GetBooks0(bookUrl); return; }
            scyg = "favorites";
            OpenFavourites();
        }

        public void UI3_backBtn()
        {
            scyg = "not";
            listSlot.Drop();
            UI1UI2UI3(lastWhichUI);
            if (whichUI == 2) QuPuFenLei();
        }

        // ---- cells ----

        /// <summary>Fills a score row: title, hand mark or the favourites' delete button, picture, and the row's press.</summary>
        public void LoadMusic(SceneObject cell, int index, List<MusicInfo> rows)
        {
            if (index < 0 || index >= rows.Count) return;
            var row = rows[index];
            bool favourites = scyg == "favorites";
            LibraryUi.ChildText(cell, "Text1", row.title ?? "");
            LibraryUi.ChildText(cell, "Text2", " " + (!favourites && row.yuyan == "2" ? HandMark : ""));
            var button = cell.FindChild("Button");
            if (button != null)
            {
                button.SetActive(favourites);
                if (favourites)
                {
                    LibraryUi.ChildText(button, "Text", DeleteText);
                    Ui.SetClick(button, () => { if (httpHelper.TestInternet()) ShoucanQupu(); });
                }
            }
            pictures.DownLoadData(row.pic, PictureThread.ImageKind, cell.FindChild("Image"));
            cell.name = index.ToString();
            var sid = row.sid;
            Ui.SetClick(cell, () => musicViewUI?.ShowMusicView(httpHelper, sid));
        }

        public void UI1_VerticalScroll_NormalCallBack(SceneObject cell, int index, bool isUpdate)
        {
            LoadMusic(cell, index, tuiJianList);
            if (index + 1 != tuiJianList.Count || tuijianPending || tuijianEnded) return;
            tuijianPending = true;
            Tramell.QueueOnMainThread(() =>
            {
                tuijianPending = false;
                tuijianCurrentPage += 1;
                ListThen(homeSlot, tuijianUrl + "&page=" + tuijianCurrentPage, rows =>
                {
                    // a failed page ends the paging too: the list asks again only when opened anew
                    if (rows.Count == 0) tuijianEnded = true;
                    tuiJianList.AddRange(rows);
                    // the home panel comes to the front only when it is the one shown: a page that arrives after
                    // the user went on to another panel does not pull them back
                    if (whichUI == 1) UI1_VerticalStartScrollView(tuiJianList.Count, false);
                    else if (UI1_VerticalScroll != null)
                    {
                        UI1_VerticalScroll.moveTop = false;
                        UI1_VerticalScroll.ShowList(tuiJianList.Count);
                    }
                });
            }, 1f);
        }

        public void UI1_HorizontalScroll_NormalCallBack(SceneObject cell, int index, bool isUpdate)
        {
            scyg = "not";
            var books = BookList.Books(booksList, 0);
            if (index < 0 || index >= books.Count) return;
            var book = books[index];
            var image = cell.FindChild("Image");
            pictures.DownLoadData(book.imgurl, PictureThread.ImageKind, image);
            cell.name = index.ToString();
            Ui.SetClick(cell, () =>
            {
                if (!httpHelper.TestInternet()) return;
                UI1UI2UI3(3);
                Ui.ShowSprite(thisBookIMG, Ui.SpriteOf(image));
                OpenList(book.downurl, flushPictures: false, () => ShowOneList(currentMusicList.Count));
            });
        }

        public void UI2_VerticalScroll_NormalCallBack(SceneObject cell, int index, bool isUpdate)
        {
            scyg = "not";
            var entries = BookList.Books(booksList, 1);
            if (index < 0 || index >= entries.Count) return;
            var entry = entries[index];
            var image = cell.FindChild("Image");
            LibraryUi.ChildText(cell, "Text", entry.title ?? "");
            pictures.DownLoadData(entry.imgurl, PictureThread.ImageKind, image);
            cell.name = index.ToString();
            Ui.SetClick(cell, () =>
            {
                if (!httpHelper.TestInternet()) return;
                UI1UI2UI3(3);
                OpenList(entry.downurl, flushPictures: true, () => Tramell.QueueOnMainThread(() =>
                {
                    InitUI(false, false, true);
                    ShowOneList(currentMusicList.Count);
                    Ui.ShowSprite(thisBookIMG, Ui.SpriteOf(image));
                }, 0.1f));
            });
        }

        public void UI3_VerticalScroll_NormalCallBack(SceneObject cell, int index, bool isUpdate)
        {
            LoadMusic(cell, index, currentMusicList);
            if (index + 1 != currentMusicList.Count || fenleiPending) return;
            int p = fenleiCurrentPage;
            fenleiCurrentPage = p + 1;
            if (index + 1 == currentBookMusicCount)
            {
                if (isUpdate) Say(EndOfListText);
                return;
            }
            if (fenleiPageCount < p + 1 || !httpHelper.TestInternet()) return;
            fenleiPending = true;
            var listUrl = currentBookUrl;
            Tramell.QueueOnMainThread(() =>
            {
                fenleiPending = false;
                // the panel went on to another list meanwhile: this page is not asked for
                if (currentBookUrl != listUrl) return;
                ListThen(listSlot, currentBookUrl + "&page=" + fenleiCurrentPage, rows =>
                {
                    currentMusicList.AddRange(rows);
                    UI3_VerticalScroll.moveTop = false;
                    UI3_VerticalScroll.ShowList(currentMusicList.Count);
                });
            }, 1f);
        }

        /// <summary>A new list on the one-list panel: page 1 of its address, shown by <paramref name="then"/> when it came.</summary>
        void OpenList(string url, bool flushPictures, Action then)
        {
            fenleiCurrentPage = 1;
            fenleiPending = false;
            currentBookUrl = url ?? "";
            currentMusicList.Clear();
            listFailed = false;
            if (flushPictures) pictures.Flush();
            ShowOneList(0);
            ListThen(listSlot, currentBookUrl, rows =>
            {
                currentMusicList.AddRange(rows);
                listFailed = listReader.failed;
                then();
            });
        }

        /// <summary>The one-list panel's list from its top.</summary>
        void ShowOneList(int count)
        {
            if (UI3_VerticalScroll == null) return;
            UI3_VerticalScroll.moveTop = true;
            UI3_VerticalScroll.ShowList(count);
            UI3_VerticalScroll.moveTop = false;
        }

        // ---- search and favourites ----

        /// <summary>Runs a search for the text and shows its rows on the one-list panel.</summary>
        public void SearchMusic(string musicName)
        {
            if (!httpHelper.TestInternet()) return;
            scyg = "not";
            if (string.IsNullOrEmpty(musicName)) return;
            UI1UI2UI3(3);
            Ui.ShowSprite(thisBookIMG, Ui.BuiltInPicture(PianoPicture));
            OpenList(SiteApi.Search(musicName), flushPictures: true, () =>
            {
                InitUI(false, false, true);
                ShowOneList(currentMusicList.Count);
                if (listFailed) Say(HttpHelper.SiteFailedText);
                else if (currentMusicList.Count == 0) Say(NoResultText);
            });
        }

        void OpenFavourites()
        {
            if (!httpHelper.TestInternet()) return;
            GetThen(listSlot, SiteApi.UserInfo(), reply =>
            {
                var info = reply.Html;
                if (info.Contains("notlogin"))
                {
                    Say(NotLoggedInText);
                    Godenglu();
                    OutLogin2();
                    ShowLogin();
                    return;
                }
                if (!reply.Ok)
                {
                    Say(HttpHelper.FailureText(reply.Failure));
                    return;
                }
                if (info.Contains("repeat login")) Repeatlogin();
                UI1UI2UI3(3);
                Ui.ShowSprite(thisBookIMG, Ui.BuiltInPicture(PianoPicture));
                OpenList(SiteApi.Favourites(), flushPictures: false, () => ShowOneList(currentMusicList.Count));
            });
        }

        /// <summary>A new recommended list after a logout: page 1 again, then <paramref name="then"/>.</summary>
        void ReloadRecommended(Action then)
        {
            tuijianPending = false;
            homeSlot.Drop();
            ListThen(homeSlot, tuijianUrl, rows =>
            {
                ShowRecommended(rows);
                then();
            });
        }

        public override void OnDestroy()
        {
            pictures?.Stop();
            if (testScrollDemo == this) testScrollDemo = null;
        }
    }
}
