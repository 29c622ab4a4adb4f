using System.Numerics;
using Quellmark.Midi;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using MYHttpHelper;

namespace Quorin.Keyboard
{
    /// <summary>The kind of the current rhythm file: a ready-made blob sent as it is, or a style converted first.</summary>
    public enum StyType { rt = 0, sty = 1 }

    /// <summary>The kind of slot being chosen.</summary>
    public enum SectionsTYPE { qianweizou = 0, zhuzou = 1, jiahua = 2 }

    /// <summary>
    /// The style screen: open a style from the rhythm folder or from another app, pick a section for each of
    /// the eight rhythm slots, choose the keyboard's rhythm number and send the converted rhythm blob (or a
    /// ready-made blob as it is). It also leads to the presets, the BLE panel, help, feedback, the privacy
    /// policy, back to the player and out of the app.
    /// </summary>
    public sealed class JieZouFrom : Component
    {
        public const string PanelName = "kuozhangPanel";
        public const string TempFileName = "temp.sty";

        public static JieZouFrom jieZouFrom;

        /// <summary>The slot buttons in slot order, with their kinds.</summary>
        public static readonly string[] SlotButtons = { "zhuzou1", "zhuzou2", "zhuzou3", "jiahua1", "jiahua2", "jiahua3", "qianzou", "weizou" };
        public static readonly SectionsTYPE[] SlotKinds =
        {
            SectionsTYPE.zhuzou, SectionsTYPE.zhuzou, SectionsTYPE.zhuzou, SectionsTYPE.jiahua, SectionsTYPE.jiahua,
            SectionsTYPE.jiahua, SectionsTYPE.qianweizou, SectionsTYPE.qianweizou,
        };

        public string myRhythmPath = Path.Combine(AppDataPaths.DataFolder, "myrhythm");
        public string myYushePath = PresetFile.Folder;
        public string pathTemp = "";
        public string rhythmPath;
        public string[] jiezouSections = Enumerable.Repeat("0", 8).ToArray();
        public int jiezouSectionsI;
        public List<string> sectionsList = new List<string>();
        public SectionsTYPE sectionsType;
        public SceneObject currentSectionsBtn;
        public StyType styType = StyType.sty;
        public List<string> rhythmPaths = new List<string>();
        public List<MyYuSheClass> myYusheList = new List<MyYuSheClass>();
        public YamahaSTY yamahaSTY;
        public Ble bleComponent;
        public SceneObject fasongTxt;
        public bool portrait;
        public SceneObject JieZouPanel, sectionsPanel, beidiJiezouPanel, yushezhi, newyushe, morePanel, kuozhan;
        public readonly RowList UI_VerticalScrol, BeiDiJiezou, MyYuShe_VerticalScrol;
        /// <summary>The upload of the screen; <see cref="sending"/> is its flag.</summary>
        public readonly RhythmUpload upload;

        /// <summary>An upload is running.</summary>
        public bool sending => upload.sending;

        /// <summary>The size of the panel "kuozhan" in its canvas's units (the drawn panel sets it).</summary>
        public Vector2 kuozhanSize;

        /// <summary>The clock of the screen's uploads (seconds); the wall clock when null.</summary>
        public static Func<double> Clock;

        /// <summary>The player's way back from this screen; the player's own when it has one.</summary>
        public static Action BackToPlayer = DefaultBackToPlayer;
        /// <summary>Opens an address in the browser.</summary>
        public static Func<string, bool> OpenUrl = url => Quorin.Host.Desktop.DesktopApp.OpenUrl(url);
        /// <summary>The back key went down this frame (not while a text field is being typed in).</summary>
        public static Func<bool> BackKeyPressed = () =>
            Quorin.Host.Desktop.BackKey.WentDown && Quorin.Host.UI.UiInput.focused == null;
        /// <summary>The back key's home-screen action: the app goes to the background (the window is minimised).</summary>
        public static Action OnClickMinimizeButton = () =>
        {
            if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.MinimizeWindow();
        };

        public JieZouFrom()
        {
            UI_VerticalScrol = new RowList("UI_VerticalScrol", SectionCell);
            BeiDiJiezou = new RowList("BeiDiJiezou", RhythmFileCell);
            MyYuShe_VerticalScrol = new RowList("MyYuShe_VerticalScrol", PresetCell);
            upload = new RhythmUpload(() => bleComponent?.isConnecte ?? false, t => ScreenText.Set(fasongTxt, t),
                clock: Clock, pumpEachFrame: true);
        }

        /// <summary>
        /// Makes the screen on "kuozhangPanel" (made when missing) with the objects it needs, hands it the
        /// incoming style files and blobs, and runs its start.
        /// </summary>
        public static JieZouFrom Install()
        {
            var o = Scene.Find(PanelName) ?? new SceneObject(PanelName);
            StyleScene.Build(o);
            var j = o.GetComponent<JieZouFrom>() ?? o.AddComponent<JieZouFrom>();
            Quorin.Player.IncomingFileDispatch.OpenStyleFile = bytes => j.JiaZaiSTY(bytes);
            Quorin.Player.IncomingFileDispatch.OpenRhythmBlob = bytes => j.JiaZaiRT(bytes);
            j.Begin();
            return j;
        }

        bool begun;

        public override void Start()
        {
            if (!begun) Begin();
        }

        /// <summary>The screen's start: folders, objects, lists, the saved-preset query, the file kind.</summary>
        public void Begin()
        {
            begun = true;
            Ble.KeepRunningInBackground();
            jieZouFrom = this;
            myRhythmPath = Path.Combine(AppDataPaths.DataFolder, "myrhythm");
            myYushePath = PresetFile.Folder;
            rhythmPath = Path.Combine(myRhythmPath, TempFileName);
            try
            {
                Directory.CreateDirectory(myRhythmPath);
                Directory.CreateDirectory(myYushePath);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("style screen folders: " + e.Message);
            }

            JieZouPanel = Find("JieZouPanel");
            sectionsPanel = Find("SectionsPanel");
            beidiJiezouPanel = Find("beidiJiezouPanel");
            yushezhi = Find("yushezhi");
            newyushe = Scene.Find(YuShe.PanelName);
            morePanel = Find("morePanel");
            kuozhan = Find("kuozhan");
            fasongTxt = Find("send")?.FindChild("Text");
            bleComponent = Ble.Find();
            sectionsPanel?.SetActive(false);
            beidiJiezouPanel?.SetActive(false);
            yushezhi?.SetActive(false);

            // the switch's request runs off the main thread: the entry shows once the site has said so
            var savedPresetEntry = morePanel?.FindChild("myyushe");
            savedPresetEntry?.SetActive(false);
            if (!string.IsNullOrEmpty(IConstantInterface.HOMEURL))
                Quorin.Library.BackgroundRequest.Start(AskSavedPresets, on => savedPresetEntry?.SetActive(on), false);
            morePanel?.SetActive(false);
            styType = StyType.sty;
        }

        SceneObject Find(string name) => gameObject?.FindInSubtree(name);

        /// <summary>The site's switch for the saved-preset entry: shown only for a reply of exactly "1".</summary>
        public static Func<bool> AskSavedPresets = () =>
        {
            if (string.IsNullOrEmpty(IConstantInterface.HOMEURL)) return false;
            try
            {
                var reply = new HttpHelper().GetAndGetHtml(Quorin.Library.SiteApi.SavedPresetSwitch(),
                    Quorin.Library.SiteApi.ContentType, "", true);
                return reply == "1";
            }
            catch (Exception e)
            {
                HostLog.Warn("saved-preset switch: " + e.Message);
                return false;
            }
        };

        public override void Update()
        {
            if (BackKeyPressed()) OnClickMinimizeButton();
            bool nowPortrait = Screen.width < Screen.height;
            if (nowPortrait && !portrait) Tramell.QueueOnMainThread(FitKuozhan, 0.5f);
            portrait = nowPortrait;
        }

        /// <summary>Scales the panel "kuozhan" to the screen.</summary>
        public void FitKuozhan()
        {
            if (kuozhan == null || kuozhanSize.X <= 0 || kuozhanSize.Y <= 0) return;
            float sf = Quorin.Host.UI.UiCanvas.Of(kuozhan)?.scaleFactor ?? 1f;
            var s = FitScale(kuozhanSize.X * sf, kuozhanSize.Y * sf, Screen.width, Screen.height);
            kuozhan.localScale = new Vector3(s.X, s.Y, 1);
        }

        /// <summary>
        /// The scale of a panel w × h on a screen: x fills the width; y the same when the panel then still fits
        /// with 30 to spare, else the largest of 1.0, 1.1, 1.2, ... that keeps it below the screen height, or,
        /// for a panel at least as high as the screen, 0.9 (screen height / h when it is higher).
        /// </summary>
        public static Vector2 FitScale(float w, float h, float screenW, float screenH)
        {
            float b = screenW / w, y;
            if (h * b + 30 < screenH) y = b;
            else if (h < screenH)
            {
                y = 1.0f;
                for (int k = 11; h * (k / 10f) < screenH; k++) y = k / 10f;
            }
            else
            {
                y = 0.9f;
                if (h > screenH) y = screenH / h;
            }
            return new Vector2(b, y);
        }

        // ---- buttons -------------------------------------------------------------------------------------------

        public void ButtonClick(string name)
        {
            int slot = Array.IndexOf(SlotButtons, name);
            if (slot >= 0) { ChooseSlot(slot); return; }
            switch (name)
            {
                case "backSectionsPanel": sectionsPanel?.SetActive(false); break;
                case "xuanze": OpenBeidi(); break;
                case "backbeidiJiezouPanel": beidiJiezouPanel?.SetActive(false); break;
                case "send": if (styType == StyType.rt) LoadRhythm2(); else LoadRhythm1(); break;
                case "ble":
                    bleComponent ??= Ble.Find();
                    bleComponent?.Show(false);
                    bleComponent?.OpenBle();
                    break;
                case "bianhao": StepBianhao(); break;
                case "more":
                    if (morePanel != null)
                    {
                        morePanel.SetActive(!morePanel.activeSelf);
                        BringToFront(morePanel);
                    }
                    break;
                case "backmorePanel": morePanel?.SetActive(false); break;
                case "myyushe":
                    morePanel?.SetActive(false);
                    OpenMyYusheBeidi();
                    break;
                case "backbeidiyushePanel": yushezhi?.SetActive(false); break;
                case "tianjia":
                    ShowEditor();
                    YuShe.yuShe?.MorenYunshe();
                    break;
                case "help": OpenUrl(StyleTexts.MakerSite + StyleTexts.HelpPath); break;
                case "fankui": ScreenParts.Message(StyleTexts.Feedback); break;
                case "xuexi": BackToPlayer(); break;
                case "out": Quorin.Player.MusicPlay.Quit(); break;
                case "yinsi": Yinsizhence(); break;
            }
        }

        static void BringToFront(SceneObject o) => o.SetAsLastSibling();

        void ShowEditor()
        {
            newyushe ??= Scene.Find(YuShe.PanelName);
            newyushe?.SetActive(true);
        }

        public void Yinsizhence() => ScreenParts.Message(StyleTexts.PrivacyPolicy);

        /// <summary>
        /// The player's way back when it has one of its own (<c>Heidkuozhan</c>); otherwise this screen's panel
        /// hides, the screen turns to landscape and playback stops.
        /// </summary>
        static void DefaultBackToPlayer()
        {
            var player = Quorin.Player.MusicPlay.musicPlay;
            var back = player?.GetType().GetMethod("Heidkuozhan", Type.EmptyTypes);
            if (back != null) { back.Invoke(player, null); return; }
            Scene.Find(PanelName)?.SetActive(false);
            Ble.SetOrientation(ScreenOrientation.Landscape);
            player?.StopPlay();
        }

        // ---- slots and sections --------------------------------------------------------------------------------

        void ChooseSlot(int slot)
        {
            if (styType != StyType.sty) { ScreenParts.Message(StyleTexts.NoChoiceNeeded); return; }
            sectionsPanel?.SetActive(true);
            jiezouSectionsI = slot;
            sectionsType = SlotKinds[slot];
            currentSectionsBtn = Find(SlotButtons[slot]);
            IsOpenJiezou();
        }

        public void IsOpenJiezou()
        {
            if (sectionsList.Count == 0) ScreenParts.Message(StyleTexts.NoStyleOpen);
        }

        /// <summary>A section's name as the list shows it: "Main" as "主奏", else "Fill In" as "加花", else nothing.</summary>
        public static string SectionLabel(string name)
        {
            if (name.Contains("Main")) return name.Replace("Main", "主奏");
            if (name.Contains("Fill In")) return name.Replace("Fill In", "加花");
            return "";
        }

        void SectionCell(SceneObject cell, int index, bool update)
        {
            if (cell == null || index < 0 || index >= sectionsList.Count) return;
            ScreenText.Set(ScreenParts.Ensure(cell, "Text"), SectionLabel(sectionsList[index]));
            ScreenParts.OnTap(cell, () => OnSectionClick(index));
        }

        /// <summary>A tap on a section row: the slot takes it when its kind fits the slot.</summary>
        public bool OnSectionClick(int index)
        {
            if (index < 0 || index >= sectionsList.Count) return false;
            var name = sectionsList[index];
            string refusal = sectionsType switch
            {
                SectionsTYPE.zhuzou => name.Contains("Main") ? null : StyleTexts.NeedMain,
                SectionsTYPE.jiahua => name.Contains("Fill In") ? null : StyleTexts.NeedFill,
                _ => name.Contains("Fill In") ? null : StyleTexts.NeedFillForIntro,
            };
            if (refusal != null) { ScreenParts.Message(refusal); return false; }
            jiezouSections[jiezouSectionsI] = name;
            SetSlotText(currentSectionsBtn, SectionLabel(name));
            sectionsPanel?.SetActive(false);
            return true;
        }

        /// <summary>A section's name as the list shows it, or as it stands when the list would show nothing.</summary>
        static string ShownName(string name)
        {
            var label = SectionLabel(name);
            return label.Length > 0 ? label : name;
        }

        static void SetSlotText(SceneObject button, string text)
        {
            if (button != null) ScreenText.Set(ScreenParts.Ensure(button, "Text2"), text);
        }

        void ClearSlots()
        {
            for (int i = 0; i < 8; i++)
            {
                jiezouSections[i] = "0";
                SetSlotText(Find(SlotButtons[i]), StyleTexts.ChoosePrompt);
            }
            ScreenText.Set(fasongTxt, RhythmUpload.NoProgressText);
        }

        /// <summary>
        /// Opens a style for choosing sections; the list shows 1.5 s later with a message that says what
        /// happened: opened, unreadable (the reason goes to the log) or without a section to choose.
        /// </summary>
        public void OpenFile(string path)
        {
            pathTemp = path ?? "";
            sectionsList.Clear();
            ClearSlots();
            yamahaSTY = new YamahaSTY();
            sectionsList = yamahaSTY.BeginLoadYamahaSty(pathTemp) ?? new List<string>();
            string said = StyleTexts.Opened;
            if (!yamahaSTY.loadOK)
            {
                HostLog.Warn("style not read: " + LogText.Quote(RhythmFileName(pathTemp)) + ": " + LogText.Quote(yamahaSTY.loadError ?? "no reason given"));
                said = StyleTexts.Unreadable;
            }
            else if (sectionsList.Count == 0)
            {
                HostLog.Warn("style has no section to choose: " + LogText.Quote(RhythmFileName(pathTemp)));
                said = StyleTexts.NoSections;
            }
            Tramell.QueueOnMainThread(() =>
            {
                UI_VerticalScrol.ShowList(sectionsList.Count);
                ScreenParts.Message(said);
            }, 1.5f);
        }

        /// <summary>The target rhythm number steps through the keyboard's last 20 numbers.</summary>
        void StepBianhao()
        {
            bleComponent ??= Ble.Find();
            if (bleComponent == null || bleComponent.xinghao < 0) { ScreenParts.Message(StyleTexts.NotConnected); return; }
            bleComponent.rhyhtmNber++;
            if (bleComponent.rhyhtmNber >= bleComponent.rhyhtmCount) bleComponent.rhyhtmNber = bleComponent.rhyhtmCount - 20;
            ScreenText.Set(ScreenParts.Ensure(Find("bianhao") ?? new SceneObject("bianhao", gameObject), "Text"),
                "编号:" + bleComponent.rhyhtmNber);
        }

        // ---- the rhythm-file list ------------------------------------------------------------------------------

        public void OpenBeidi()
        {
            beidiJiezouPanel?.SetActive(true);
            var files = ScreenParts.NewestFirst(myRhythmPath);
            if (files.Length == 0)
            {
                rhythmPaths.Clear();
                BeiDiJiezou.ShowList(0);
                ScreenParts.Message(StyleTexts.NoRhythmFiles);
                return;
            }
            rhythmPaths = files.ToList();
            ScreenText.Set(fasongTxt, RhythmUpload.NoProgressText);
            BeiDiJiezou.ShowList(rhythmPaths.Count);
        }

        /// <summary>The name a rhythm row shows: the path's last part after "/".</summary>
        public static string RhythmFileName(string path)
        {
            var p = (path ?? "").Replace('\\', '/');
            return p.Substring(p.LastIndexOf('/') + 1);
        }

        void RhythmFileCell(SceneObject cell, int index, bool update)
        {
            if (cell == null || index < 0 || index >= rhythmPaths.Count) return;
            ScreenText.Set(ScreenParts.Ensure(cell, "Text"), RhythmFileName(rhythmPaths[index]));
            ScreenParts.OnTap(cell, () => OnRhythmFileClick(index));
            ScreenParts.OnTap(ScreenParts.Ensure(cell, "sanchu"), () => OnRhythmFileDelete(index));
        }

        public void OnRhythmFileClick(int index)
        {
            if (index < 0 || index >= rhythmPaths.Count) return;
            OpenFile(rhythmPaths[index]);
            beidiJiezouPanel?.SetActive(false);
        }

        /// <summary>The row's delete button "sanchu": the file goes and the list is shown again.</summary>
        public void OnRhythmFileDelete(int index)
        {
            if (index < 0 || index >= rhythmPaths.Count) return;
            try { File.Delete(rhythmPaths[index]); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("rhythm file not deleted: " + e.Message);
            }
            OpenBeidi();
        }

        // ---- the preset list -----------------------------------------------------------------------------------

        public void OpenMyYusheBeidi()
        {
            yushezhi?.SetActive(true);
            myYusheList = PresetFile.List(myYushePath);
            MyYuShe_VerticalScrol.ShowList(myYusheList.Count);
            if (myYusheList.Count == 0) ScreenParts.Message(PresetFile.NoPresetsText);
        }

        public static string GetFileNameFromPath(string path) => PresetFile.GetFileNameFromPath(path);

        void PresetCell(SceneObject cell, int index, bool update)
        {
            if (cell == null || index < 0 || index >= myYusheList.Count) return;
            ScreenText.Set(ScreenParts.Ensure(cell, "title"), GetFileNameFromPath(myYusheList[index].path));
            ScreenParts.OnTap(cell, () => OnPresetClick(index));
            ScreenParts.OnTap(ScreenParts.Ensure(cell, "sanchu"), () => OnPresetDelete(index));
        }

        /// <summary>
        /// A tap on a preset row: the editor shows with the preset. The name field takes the file's own name so
        /// that saving again replaces this file (the row's title stops at a ".").
        /// </summary>
        public void OnPresetClick(int index)
        {
            if (index < 0 || index >= myYusheList.Count) return;
            var p = myYusheList[index];
            ShowEditor();
            var editor = YuShe.yuShe;
            if (editor == null) return;
            editor.SetTitle(Path.GetFileName(p.path));
            editor.JiazaiYushe(p.sets);
        }

        /// <summary>The row's delete button "sanchu": its page pictures and the preset file go, without asking.</summary>
        public void OnPresetDelete(int index)
        {
            if (index < 0 || index >= myYusheList.Count) return;
            PresetFile.Delete(myYusheList[index], PresetFile.PictureFolder);
            OpenMyYusheBeidi();
        }

        // ---- receiving and sending -----------------------------------------------------------------------------

        /// <summary>A style from another app: saved as "temp.sty" in the rhythm folder and opened.</summary>
        public void JiaZaiSTY(byte[] data)
        {
            try
            {
                try { UserFile.Write(rhythmPath, data); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    // the disk failed, not the file: say that it was not saved (the style received before stays)
                    SaveTrouble.Report("the received style", e);
                    ScreenParts.Message(SaveTrouble.FailedMessage(e));
                    return;
                }
                styType = StyType.sty;   // only once the file holds the style (a failed save keeps what was received before)
                Quorin.Player.MusicPlay.musicPlay?.StopPlay();
                ScenePublicVar.allstaff = true;
                Ble.SetOrientation(ScreenOrientation.Portrait);
                OpenFile(rhythmPath);
                beidiJiezouPanel?.SetActive(false);
            }
            catch (Exception e)
            {
                HostLog.Warn("received style: " + LogText.Quote(e.Message));
                ScreenParts.Message(StyleTexts.LoadError);
            }
        }

        /// <summary>A ready-made rhythm blob from another app: saved as "temp.sty", to be sent as it is.</summary>
        public void JiaZaiRT(byte[] data)
        {
            ClearSlots();
            try
            {
                UserFile.Write(rhythmPath, data);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                // the blob cannot be sent from a file that was not written: say so, not "opened"
                SaveTrouble.Report("the received rhythm blob", e);
                ScreenParts.Message(SaveTrouble.FailedMessage(e));
                return;
            }
            styType = StyType.rt;
            Quorin.Player.MusicPlay.musicPlay?.StopPlay();
            ScenePublicVar.allstaff = true;
            Ble.SetOrientation(ScreenOrientation.Portrait);
            beidiJiezouPanel?.SetActive(false);
            ScreenParts.Message(StyleTexts.BlobOpened);
        }

        /// <summary>The keyboard check of both sends; true when an upload may go.</summary>
        bool KeyboardTakesRhythms()
        {
            bleComponent ??= Ble.Find();
            int model = bleComponent?.xinghao ?? -1;
            if (model < 0) { ScreenParts.Message(StyleTexts.NotConnected); return false; }
            if (model == 0) { ScreenParts.Message(StyleTexts.NoExtendedRhythms); return false; }
            return true;
        }

        /// <summary>Sends the opened style with the chosen sections; true when an upload started.</summary>
        public bool LoadRhythm1()
        {
            if (!KeyboardTakesRhythms()) return false;
            if (string.IsNullOrEmpty(pathTemp)) { ScreenParts.Message(StyleTexts.OpenFirst); return false; }
            if (jiezouSections.Any(s => s == "0")) { ScreenParts.Message(StyleTexts.ChooseAll); return false; }
            if (sending) { ScreenParts.Message(RhythmUpload.BusyText); return false; }
            List<byte> blob;
            try
            {
                yamahaSTY = new YamahaSTY();
                yamahaSTY.BeginLoadYamahaSty(pathTemp);
                yamahaSTY.SetSection(jiezouSections);
                blob = yamahaSTY.ProssBegin();
            }
            catch (Exception e)
            {
                HostLog.Warn("style not converted: " + LogText.Quote(e.Message));
                var missing = (e as StyleConversionException)?.MissingSection;
                ScreenParts.Message(missing == null ? StyleTexts.Unreadable : StyleTexts.MissingSection(ShownName(missing)));
                return false;
            }
            if (blob == null || blob.Count == 0)
            {
                HostLog.Warn("style not converted: " + LogText.Quote(yamahaSTY.loadError ?? "no blob"));
                ScreenParts.Message(StyleTexts.Unreadable);
                return false;
            }
            return upload.Start(blob, bleComponent.rhyhtmNber);
        }

        /// <summary>Sends the last received blob ("temp.sty") as it is; true when an upload started.</summary>
        public bool LoadRhythm2()
        {
            if (!KeyboardTakesRhythms()) return false;
            if (sending) { ScreenParts.Message(RhythmUpload.BusyText); return false; }
            if (!File.Exists(rhythmPath)) return false;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(rhythmPath); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("rhythm blob not read: " + LogText.Quote(e.Message));
                return false;
            }
            return upload.Start(bytes, bleComponent.rhyhtmNber);
        }
    }
}
