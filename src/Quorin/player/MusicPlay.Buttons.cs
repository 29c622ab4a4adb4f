using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>The player's buttons (play, pause, stop, tempo, hands) and the agreement dialog.</summary>
    public partial class MusicPlay
    {
        public const string ConfigFileName = "config.txt";

        /// <summary>Raised after every successful load, with whether it came from a file handed to the app.</summary>
        public Action<bool> ScoreLoaded;

        /// <summary>Acts on the name of the button that was pressed; an unknown name does nothing.</summary>
        public void ButtonControl(string name)
        {
            switch (name)
            {
                case "pubuliu": isPubuliu = isPubuliu == 0 ? 1 : 0; SetPubuliu(); break;
                case "lianjieshebei": OpenBlePanel(); break;
                case "bofang": Play(); break;
                case "tingzhi": StopPlay(); break;
                case "zanting": Pause(); break;
                case "shezhi": moreset?.SetActive(!moreset.activeSelf); break;
                case "backset": moreset?.SetActive(false); break;
                case "qupuzhongxin": OpenLibrary(); break;
                case "bendipu": OpenLocalScores(); break;
                case "backbendipu": bendiqupu?.SetActive(false); break;
                case "hidemenubar": ShowMenubar(false); break;
                case "showmenubar": ShowMenubar(true); break;
                case "wuxianpu": SetNotation(OveEnum.JwpNote.WuXianPu); break;
                case "shoudiaojwp": SetNotation(OveEnum.JwpNote.ShouDiaoJWP); break;
                case "gudingjwp": SetNotation(OveEnum.JwpNote.GuDingJWP); break;
                case "shoudiaojp": SetNotation(OveEnum.JwpNote.ShouDiaoJianPu); break;
                case "gudingjp": SetNotation(OveEnum.JwpNote.GuDingJianPu); break;
                case "suduSlider": SetSpeedSlider(SliderValue()); break;
                case "yuansudu": ResetSpeed(); ShowSliderValue(0); break;
                case "cakanqupu": OpenPageView(); break;
                case "cakanqupuback": BackFromPageView(); break;
                case "zuoshou": left = !left; HandButtonText("zuoshou", left); break;
                case "youshou": right = !right; HandButtonText("youshou", right); break;
                case "out": Quit(); break;
                case "kuozhanjiezou": OpenStyleScreen(); break;
                case "yushe": TogglePresetPanel(); break;
            }
        }

        /// <summary>Shows or hides the tool bar; the play controls move down to the keyboard while it is hidden.</summary>
        void ShowMenubar(bool show)
        {
            if (menubar == null) return;
            menubar.SetActive(show);
            PlayerUi.Reflow(canvas);
        }

        /// <summary>Shows the BLE panel over the player and scans the first time.</summary>
        void OpenBlePanel()
        {
            var ble = Keyboard.Ble.Find();
            if (ble == null) { ShowPanel("BlePanel"); return; }
            ble.Show(true);
            ble.OpenBle();
        }

        /// <summary>Playback stops and the library shows, loading its lists the first time.</summary>
        void OpenLibrary()
        {
            isPlaying = false;
            ChuShiHua();
            ShowLibrary();
        }

        /// <summary>The library component on "DemoScript" under the library's root.</summary>
        Library.TestScrollDemo testScrollDemo => UI?.FindInSubtree(Library.TestScrollDemo.ObjectName)?.GetComponent<Library.TestScrollDemo>();

        /// <summary>The library shows over the player and loads its lists if it never did.</summary>
        void ShowLibrary()
        {
            var library = testScrollDemo;
            if (library != null) library.OpenLibrary();
            else UI?.SetActive(true);
        }

        /// <summary>The local score list shows with its list made anew.</summary>
        void OpenLocalScores()
        {
            bendiqupu?.SetActive(true);
            bendiqupu?.GetComponent<Library.Bendiqupu>()?.StartBendi();
        }

        /// <summary>A notation button: playback stops and the score is read again in that notation on one line.</summary>
        void SetNotation(OveEnum.JwpNote mode)
        {
            isPlaying = false;
            ChuShiHua();
            isPubuliu = 0;
            SetPubuliu();
            // From the page view the screen comes back to the one-line player too: its controls, the camera
            // over the keyboard and landscape (the page view's own back button would otherwise be left showing
            // over a one-line score with no play controls).
            if (cakanqupuback != null && cakanqupuback.activeSelf) LeavePageView();
            ScenePublicVar.allstaff = false;
            OveData.Jwp = mode;
            ParseOve();
        }

        float SliderValue() => suduSlider?.GetComponent<Host.UI.UiSlider>()?.value ?? suduSliderValue;

        void ShowSliderValue(float v) => suduSlider?.GetComponent<Host.UI.UiSlider>()?.SetValueWithoutNotify(v);

        /// <summary>The play camera's tilt: looking down on the keyboard, or facing the score in the page view.</summary>
        void TiltPlayCamera(bool overKeyboard)
        {
            if (playCam != null) playCam.gameObject.localEulerAngles = overKeyboard ? new System.Numerics.Vector3(90, 0, 0) : System.Numerics.Vector3.Zero;
        }

        /// <summary>The page view: the score in pages, portrait, the player's controls hidden; read again a second later.</summary>
        void OpenPageView()
        {
            isPlaying = false;
            ChuShiHua();
            isPubuliu = 0;
            SetPubuliu();
            ScenePublicVar.allstaff = true;
            SetOrientation(ScreenOrientation.Portrait);
            TiltPlayCamera(false);
            playui?.SetActive(false);
            cakanqupuback?.SetActive(true);
            Later(() =>
            {
                ParseOve();
                isPlaying = false;
                ChuShiHua();
                FitPageViewToControls();
                // the first system in view, below the back button (the pages start far above y 0)
                if (OveData.PageData.Count > 0) Render.ScoreCamera.ShowPageTop(OveData.PageData[0].upY);
                else Render.ScoreCamera.MoveCamera9(800);
            }, 1f);
        }

        /// <summary>Room kept between the page view's controls and the score.</summary>
        public const float ControlMargin = 8;

        bool InPageView => ScenePublicVar.allstaff && cakanqupuback != null && cakanqupuback.activeInHierarchy;

        /// <summary>
        /// In the page view the score is drawn between its controls: below the back button and above the tool
        /// bar while it shows (each frame, so a turned or resized window and a shown or hidden tool bar are
        /// followed).
        /// </summary>
        void FitPageViewToControls()
        {
            if (!InPageView) return;
            float top = 0, bottom = 0;
            if (Host.UI.UiLayout.ScreenRectOf(cakanqupuback) is Host.UI.UiRect back) top = back.y + back.height + ControlMargin;
            if (menubar != null && menubar.activeInHierarchy && Host.UI.UiLayout.ScreenRectOf(menubar) is Host.UI.UiRect bar)
                bottom = Screen.height - bar.y + ControlMargin;
            Render.ScoreCamera.SetPageInsets(top, bottom);
        }

        /// <summary>Back to the one-line layout in landscape; the score is read again a second later.</summary>
        void BackFromPageView()
        {
            ScenePublicVar.allstaff = false;
            LeavePageView();
            ReloadInASecond();
        }

        void LeavePageView()
        {
            SetOrientation(ScreenOrientation.Landscape);
            TiltPlayCamera(true);
            playui?.SetActive(true);
            cakanqupuback?.SetActive(false);
            Render.ScoreCamera.SetPageInsets(0, 0);
        }

        void ReloadInASecond() => Later(() =>
        {
            ParseOve();
            isPlaying = false;
            ChuShiHua();
        }, 1f);

        /// <summary>The style screen over the player: playback stops, portrait, the page layout for the way back.</summary>
        void OpenStyleScreen()
        {
            isPlaying = false;
            ChuShiHua();
            ScenePublicVar.allstaff = true;
            SetOrientation(ScreenOrientation.Portrait);
            kuozhangPanel?.SetActive(true);
        }

        /// <summary>
        /// The style screen's way back to the player: one-line layout in landscape, the library shown over the
        /// player (its lists loaded only the first time), the score read again a second later.
        /// </summary>
        public void Heidkuozhan()
        {
            ScenePublicVar.allstaff = false;
            LeavePageView();
            ShowLibrary();
            ReloadInASecond();
            kuozhangPanel?.SetActive(false);
        }

        /// <summary>The preset panel: shown, it gets the score's preset sent and its labels filled 0.1 s later.</summary>
        void TogglePresetPanel()
        {
            if (chords == null) return;
            chords.SetActive(!chords.activeSelf);
            if (chords.activeSelf) Later(Setyushe, 0.1f);
        }

        /// <summary>The play button: pedal down, back to the cursor's event, and playback one second later.</summary>
        void Play()
        {
            InterfaceSound.SendMessageSynth(0xB0, 64, 120);
            var list = OveData.MidiEvList;
            if (MidiTime != OveData.MeasStart.startTime && MidiEventIndex < list.Count)
            {
                MidiTime = list[MidiEventIndex].startTime;
                FindHandIndex();
            }
            Later(() => ShowMenubar(false), 0.1f);
            Later(() => isPlaying = true, 1f);
            TenKeyWhite();
        }

        /// <summary>The pause button: silence, pedal up, and every key light off.</summary>
        void Pause()
        {
            isPlaying = false;
            currentMidi.Clear();
            InterfaceSound.SendMessageSynth(0xB0, 120, 0);
            InterfaceSound.SendMessageSynth(0xB0, 64, 0);
            AllKeyLightsOff();
        }

        /// <summary>Places the hands for the current event (the hand animation hooks in here).</summary>
        public Action FindHandIndex = () => { };

        void HandButtonText(string button, bool on) =>
            Keyboard.ScreenText.SetColor(Scene.Find(button)?.FindChild("Text"), on ? PlayerUi.HandOn : PlayerUi.HandOff);

        /// <summary>The agreement dialog's buttons.</summary>
        public void XieYiDialogBtn(string name)
        {
            switch (name)
            {
                case "xieyiyinsi": xieyiobj.SetActive(true); break;
                case "chakanxieyi": scrollViewxieyi.SetActive(true); SetXieYiDialog("xieyi"); break;
                case "chakanyinsi": scrollViewxieyi.SetActive(true); SetXieYiDialog("yinsi"); break;
                case "out": scrollViewxieyi.SetActive(false); break;
                case "tongyi":
                    xieyiobj.SetActive(false);
                    WriteConfigOk();
                    break;
                case "tuichu": Quit(); break;
            }
        }

        /// <summary>Shows a text resource ("xieyi" or "yinsi") in the agreement's text view; spaces become no-break spaces.</summary>
        public void SetXieYiDialog(string resource) =>
            PlayerUi.ShowAgreementText(contentxieyi, AgreementTexts.Get(resource).Replace(' ', '\u00A0'));

        static string ConfigPath => Path.Combine(AppDataPaths.DataFolder, ConfigFileName);

        static void WriteConfigOk()
        {
            try
            {
                UserFile.WriteText(ConfigPath, "OK");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                SaveTrouble.Report(ConfigFileName, e);
            }
        }

        /// <summary>Host message Checkfirst: the first start configures the sound source once.</summary>
        public void Checkfirst()
        {
            if (File.Exists(ConfigPath)) return;
            InterfaceSound.DialogMessage("首次启动，正在配置音源，配置完成后需要重新启动APP", "OK");
            Tramell.QueueOnMainThread(() => InterfaceSound.DialogMessage("配置完成，请重启APP", "重启"), 3f);
            WriteConfigOk();
        }
    }
}
