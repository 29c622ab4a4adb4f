using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>
    /// The player screen: start-up, the scene objects it works with, its host messages and its frame step.
    /// Other screens reach it through <see cref="musicPlay"/>.
    /// </summary>
    public partial class MusicPlay : Component
    {
        public const string ReceiverName = "MusicPlay";
        public const string BuiltInScoreResource = "Music/qqqg";

        /// <summary>The player component, set when the screen starts.</summary>
        public static MusicPlay musicPlay;

        /// <summary>The bytes of the built-in score package; read from the app's assets at start.</summary>
        public static Func<byte[]> BuiltInScore = () => BuiltInScoreFile.Read();

        /// <summary>Turns the screen (the window host hooks in here); the player asks for portrait after start.</summary>
        public static Action<ScreenOrientation> SetOrientation = o => HostLog.Info("orientation requested: " + o);

        /// <summary>Quits the app (the window host hooks in here).</summary>
        public static Action Quit = () => HostLog.Info("quit requested");

        public SceneObject canvas, pianoBoard, waterfall, menubar, moreset, suduSlider, cakanqupuback, playui, UI,
            bleMidi, xieyiobj, scrollViewxieyi, contentxieyi, yanzou, shijian, shijianpubuliu, bendiqupu,
            kuozhangPanel, chords, hand_Left, handleft, hand_l, hand_Right, handright, hand_r;
        /// <summary>The 3-D camera over keyboard, waterfall and hands.</summary>
        public Camera playCam;
        /// <summary>The hand bones by name ("index1_l" … "thumb3_r").</summary>
        public readonly Dictionary<string, SceneObject> handBones = new Dictionary<string, SceneObject>();

        /// <summary>A player with its view, waterfall, finger-panel and hand steps in place.</summary>
        public MusicPlay()
        {
            keyLights = new KeyLightSender(this);
            WireViewHooks();
        }

        /// <summary>
        /// Queues the player's own deferred work (start-up steps, pedal re-presses, hand moves, reloads; the
        /// key-light hand-offs go the same way): the score's pedal mark cancels all of it and nothing that other
        /// screens queued (<see cref="CancelOwnWork"/>). A quit and a message to the user are queued as nobody's.
        /// </summary>
        void Later(Action action, float delay) => Tramell.QueueOnMainThread(action, delay, this);

        /// <summary>The score's pedal mark: every action the player has pending is dropped on the next frame step.</summary>
        public void CancelOwnWork() => Tramell.DisAction(this);

        /// <summary>The waking step: frame rate, the key-light send thread.</summary>
        public void Awake()
        {
            TargetFrameRate = 60;
            keyLights.Start();
        }

        /// <summary>Frames per second the window host is asked for.</summary>
        public static int TargetFrameRate = 60;

        /// <summary>The starting step, in order: look-ups, the play camera, then the deferred start-up steps.</summary>
        public override void Start()
        {
            if (!keyLights.Running) Awake();
            if (musicPlay != null && musicPlay != this) musicPlay.keyLights.Stop();
            musicPlay = this;
            FindObj();
            SizePlayCamera();
            Screen.Resized += SizePlayCamera;
            Later(InterfaceSound.IntiFluid, 0.2f);
            Later(() => DataLoad(BuiltInScore()), 0.3f);
            OnResume();
            XieYiDialog();
            Later(() => SetOrientation(ScreenOrientation.Portrait), 1f);
        }

        /// <summary>
        /// The play camera over the keyboard: its half-height follows the screen's shape so the 88 keys fill the
        /// width; sized at start and again whenever the window changes size.
        /// </summary>
        public void SizePlayCamera()
        {
            float w = Screen.width, h = Screen.height;
            playCam.orthographic = true;
            playCam.orthographicSize = h / w * 0.78f;
            playCam.farClipPlane = 3 * h;
            playCam.gameObject.localPosition = new Vector3(-0.027f, 3, playCam.orthographicSize - 0.25f);
            PlaceCameraForView();
        }

        public override void OnDestroy() => Screen.Resized -= SizePlayCamera;

        /// <summary>Finds the scene objects of the player and sets up the scene.</summary>
        public void FindObj()
        {
            canvas = Need("Canvas");
            playCam = Need("CameraPlay").GetComponent<Camera>();
            pianoBoard = Need("pianokey");
            keyLamps = pianoBoard.FindChild(KeyLamps.HolderName);
            lamps = KeyLamps.ByNote(keyLamps);
            waterfall = Need(IConstantInterface.waterfall);
            ScenePublicVar.waterfall = waterfall;
            ScenePublicVar.NoteData = Need(IConstantInterface.NoteData);
            ScenePublicVar.Finger = Need(IConstantInterface.Finger);
            menubar = Need("menubar");
            moreset = Need("moreset");
            suduSlider = moreset.FindInSubtree("suduSlider");
            cakanqupuback = Need("cakanqupuback");
            playui = Need("playui");
            UI = Need("UI");
            bleMidi = Need("BlePanel");
            xieyiobj = Need("xieyiobj");
            scrollViewxieyi = Need("ScrollViewxieyi");
            contentxieyi = Need("Contentxieyi");
            yanzou = Need("yanzou");
            shijian = Need("shijian");
            shijianpubuliu = Need("shijianpubuliu");
            bendiqupu = Need("bendiqupu");
            kuozhangPanel = Need("kuozhangPanel");
            chords = Need("chords");
            hand_Left = Need("hand_Left"); handleft = Need("handleft"); hand_l = Need("hand_l");
            hand_Right = Need("hand_Right"); handright = Need("handright"); hand_r = Need("hand_r");
            foreach (var bone in PlayerScene.HandBoneNames)
            {
                handBones[bone + "_l"] = Need(bone + "_l");
                handBones[bone + "_r"] = Need(bone + "_r");
            }

            foreach (var name in new[] { "moreset", "cakanqupuback", "UI", "bendiqupu", "chords" })
                HidePanel(name);
            HideBlePanel(false);
            for (int n = LowestKey; n <= HighestKey; n++)
            {
                var key = pianoBoard.FindChild("key" + n);
                keyModels[n] = key;
                if (key == null || key.children.Count == 0) continue;
                var p = key.children[0].localPosition;
                key.children[0].localPosition = new Vector3(p.X, 0, p.Z);
            }
            playCam.backgroundColor = new Color(255, 255, 200, 255);
            waterfall.SetActive(false);
            yanzou.SetActive(false);
            Later(() => SetShijian(), 0.2f);
        }

        static SceneObject Need(string name) =>
            Scene.Find(name) ?? throw new InvalidOperationException("the scene has no object named " + name);

        /// <summary>Lays out the finger buttons (the finger panel hooks in here).</summary>
        public Action SetShijian = () => { };

        public void XieYiDialog()
        {
            scrollViewxieyi.SetActive(false);
            xieyiobj.SetActive(false);
        }

        static void HidePanel(string name) => Scene.Find(name)?.SetActive(false);

        /// <summary>Hides the BLE panel through its own Hide; without turning the screen when asked so.</summary>
        static void HideBlePanel(bool keepOrientation)
        {
            var ble = Keyboard.Ble.Find();
            if (ble == null) { HidePanel("BlePanel"); return; }
            if (keepOrientation) ble.isFromMusic = false;
            ble.Hide();
        }
        static void ShowPanel(string name) => Scene.Find(name)?.SetActive(true);

        /// <summary>The frame step: files that came in, the key lights after a stop, the play keys, touches on the score.</summary>
        public override void Update()
        {
            WatchBackground();
            DispatchDueFiles();
            KeyLightsAfterStop();
            PlayKeys.Poll(this);
            PollPointer();
            FitPageViewToControls();
        }

        bool wasMinimized;

        /// <summary>
        /// The window minimized is the app going to the background: playback stops and the sound ends. (The file
        /// the app was opened with is taken once, at start, not again on every return.)
        /// </summary>
        void WatchBackground()
        {
            bool minimized = Raylib.IsWindowReady() && Raylib.IsWindowMinimized();
            if (minimized && !wasMinimized) OnPause();
            wasMinimized = minimized;
        }

        /// <summary>Registers the player's host messages: receiver "MusicPlay".</summary>
        public void RegisterHostMessages() => HostMessages.Register(ReceiverName, OnHostMessage);

        public void OnHostMessage(string method, string argument)
        {
            switch (method)
            {
                case "Drum": Drum(argument); break;
                case "RicvData": RicvData(argument); break;
                case "ReceiveBleMidi": ReceiveBleMidi(argument); break;
                case "SoundOK": SoundOK(argument); break;
                case "AppQuit": AppQuit(argument); break;
                case "AutoUSBmidi": InterfaceSound.AutoMidiDivce(); break;
                case "Checkfirst": Checkfirst(); break;
                default: HostLog.Warn("MusicPlay has no host message " + method); break;
            }
        }

        /// <summary>The synthesizer is ready: channel volume 120.</summary>
        public void SoundOK(string text) => InterfaceSound.SendMessageSynth(0xB0, 7, 120);

        /// <summary>Host message: quit on the next frame step (not the player's cancellable work: a quit is never lost).</summary>
        public void AppQuit(string text) => Tramell.QueueOnMainThread(() => Quit(), 0f);
    }
}
