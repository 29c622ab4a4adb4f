using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Keyboard
{
    /// <summary>
    /// The BLE device panel on the scene object "BlePanel": the devices the host finds, connecting to one, the
    /// link state on the toolbar button "lianjieshebei", and the identification of the connected keyboard
    /// (model <see cref="xinghao"/>, firmware, rhythm count and the upload slot). Host messages reach it through
    /// the receiver "BlePanel" whether the panel is shown or not (shown and hidden is a position).
    /// </summary>
    public sealed class Ble : Component
    {
        public const string ObjectName = "BlePanel";
        public const string ButtonName = "lianjieshebei";
        public const string ConnectingText = "连接中，请稍等。。。";
        /// <summary>Said when a tap on a device did not connect it.</summary>
        public const string ConnectFailedText = "连接失败，请确认琴已打开后重试。";
        /// <summary>The style screen's slot button "bianhao" without an identified keyboard.</summary>
        public const string NoSlotText = "编号:";
        public const float HiddenX = -5000f;
        /// <summary>The identification steps after a connection, in seconds.</summary>
        public static readonly float[] QueryDelays = { 1f, 2f, 3f };

        public static readonly Color Blue = new Color(0, 120, 255, 255), White = Color.White,
            Red = Color.Red, Black = Color.Black;

        /// <summary>Found devices ("name$address" as the host sends them), in order of arrival, no two equal.</summary>
        public readonly List<string> bleDevice = new List<string>();
        public string connectedBleName = "";
        public bool first = true;
        public SceneObject bleBtn;
        public bool isConnecte;
        /// <summary>−1 unknown, 0 a keyboard without extended rhythms, above 0 one that takes presets and uploads.</summary>
        public int xinghao = -1;
        public int gujianbanben;
        public int rhyhtmCount;
        public int rhyhtmNber;
        public bool isFromMusic;
        /// <summary>A tap on a device waits for the host's answer (the connecting message is up).</summary>
        public bool dialling;
        /// <summary>The device list (one column, top height 5, spacing 5, its place kept when shown again).</summary>
        public readonly RowList UI_VerticalScrol;

        public Ble() { UI_VerticalScrol = new RowList("UI_VerticalScrol", DeviceCell); }

        /// <summary>The panel of the scene, or null before it is made.</summary>
        public static Ble Find() => Scene.Find(ObjectName)?.GetComponent<Ble>();

        /// <summary>
        /// Makes the panel component on the scene object "BlePanel" (made when missing) and registers the
        /// receiver of its host messages. Safe to call again: the one panel is kept.
        /// </summary>
        public static Ble Install()
        {
            var o = Scene.Find(ObjectName) ?? new SceneObject(ObjectName);
            var ble = o.GetComponent<Ble>() ?? o.AddComponent<Ble>();
            HostMessages.Register(ObjectName, ble.OnHostMessage);
            return ble;
        }

        public override void Start()
        {
            bleBtn ??= Scene.Find(ButtonName);
        }

        /// <summary>The host messages of the panel, by method name; others are ignored.</summary>
        public void OnHostMessage(string method, string argument)
        {
            switch (method)
            {
                case "BleDeviceADD": BleDeviceADD(argument); break;
                case "IsConnected": IsConnected(argument); break;
                case "NotConnected": NotConnected(argument); break;
                case "Connected": Connected(argument); break;
                case "ReceiveBleSysEx": ReceiveBleSysEx(argument); break;
            }
        }

        /// <summary>The panel's own buttons: refresh and back.</summary>
        public void OnButton(string name)
        {
            switch (name)
            {
                case "shuaxin": ReloadBle(); break;
                case "backble": Hide(); break;
            }
        }

        // ---- showing -------------------------------------------------------------------------------------------

        public void Show(bool fromMusic)
        {
            isFromMusic = fromMusic;
            ObjSetActive(gameObject, true);
            if (fromMusic) SetOrientation(ScreenOrientation.Portrait);
        }

        public void Hide()
        {
            ObjSetActive(gameObject, false);
            if (isFromMusic) SetOrientation(ScreenOrientation.Landscape);
        }

        /// <summary>
        /// Shows (x 0) or hides (x −5000) by position. The object is also made active: a panel another screen
        /// switched off would otherwise never show again.
        /// </summary>
        public static void ObjSetActive(SceneObject o, bool show)
        {
            if (o == null) return;
            o.localPosition = new Vector3(show ? 0 : HiddenX, 0, 0);
            o.SetActive(true);
        }

        /// <summary>True when the panel is at its shown position.</summary>
        public bool Shown => gameObject != null && gameObject.localPosition.X == 0 && gameObject.activeInHierarchy;

        /// <summary>Turns the screen; the window host hooks in (the player's hook by default).</summary>
        public static Action<ScreenOrientation> SetOrientation = o => Quorin.Player.MusicPlay.SetOrientation(o);

        /// <summary>Keeps the app running in the background; nothing to do on the desktop.</summary>
        public static Action KeepRunningInBackground = () => { };

        public void OpenBle()
        {
            if (!first) return;
            first = false;
            InterfaceSound.StarBle();
        }

        /// <summary>The refresh button: an empty list, no red mark, a new scan. The connection stays.</summary>
        public void ReloadBle()
        {
            bleDevice.Clear();
            connectedBleName = "";
            InterfaceSound.StarBle();
            ShowList();
        }

        // ---- the device list -----------------------------------------------------------------------------------

        public void ShowList() => UI_VerticalScrol.ShowList(bleDevice.Count);

        /// <summary>The text of a device row: the entry with "$" replaced by two blanks.</summary>
        public static string RowText(string entry) => (entry ?? "").Replace("$", "  ");

        /// <summary>
        /// Fills a device cell: its "Text" child shows the entry, red when connected; the cell takes the address
        /// as its name and one tap action, which connects to the name of the tapped object.
        /// </summary>
        public void DeviceCell(SceneObject cell, int index, bool update)
        {
            if (cell == null || index < 0 || index >= bleDevice.Count) return;
            string entry = bleDevice[index];
            var text = cell.FindChild("Text") ?? new SceneObject("Text", cell);
            ScreenText.Set(text, RowText(entry));
            ScreenText.SetColor(text, entry == connectedBleName ? Red : Black);
            cell.name = HostText.DeviceAddress(entry);
            ScreenParts.OnTap(cell, () => OnDeviceClick(Quorin.Host.UI.UiInput.selected?.name ?? cell.name));
        }

        /// <summary>
        /// A tap on a device cell: connect to the tapped cell's name (its address). The connecting message stays
        /// up until the host answers: connected, or not, which the user is then told.
        /// </summary>
        public void OnDeviceClick(string selectedName)
        {
            dialling = true;
            InterfaceSound.ConnectBle(selectedName);
            ScreenParts.Message(ConnectingText);
        }

        /// <summary>The host answered a tap: the wait is over; false when no tap was waiting.</summary>
        bool DialAnswered()
        {
            if (!dialling) return false;
            dialling = false;
            InterfaceSound.CloseDialog(ConnectingText);
            return true;
        }

        // ---- host messages -------------------------------------------------------------------------------------

        public void BleDeviceADD(string s)
        {
            s ??= "";
            if (!bleDevice.Contains(s)) bleDevice.Add(s);
            ShowList();
        }

        public void IsConnected(string s)
        {
            DialAnswered();
            connectedBleName = s ?? "";
            ScenePublicVar.bleAdress = HostText.DeviceAddress(connectedBleName);
            ShowList();
            isConnecte = true;
            KeepRunningInBackground();
            SetButton(true);
            foreach (var d in QueryDelays) Tramell.QueueOnMainThread(SendMidicode, d, this);
        }

        /// <summary>
        /// The link is down, or a tap did not connect (then the user is told): no red row, the button white, no
        /// keyboard model, and "bianhao" shows no slot.
        /// </summary>
        public void NotConnected(string s)
        {
            if (DialAnswered()) ScreenParts.Message(ConnectFailedText);
            connectedBleName = "";
            ShowList();
            SetButton(false);
            isConnecte = false;
            xinghao = -1;
            SetBianhao(NoSlotText);
        }

        public void Connected(string s) => SetButton(s == "yes");

        /// <summary>One identification step: the query while unidentified, else the panel's remaining steps are cancelled.</summary>
        public void SendMidicode()
        {
            if (xinghao == -1)
            {
                var q = DeviceQuery.Build();
                InterfaceSound.SendDataToBle(q, q.Length, ScenePublicVar.bleAdress);
            }
            else Tramell.DisAction(this);
        }

        /// <summary>The keyboard's SysEx: a valid identification reply sets the model, firmware and rhythm slots.</summary>
        public void ReceiveBleSysEx(string hex)
        {
            var bytes = strToToHexByte(hex);
            if (!DeviceInfoReply.TryParse(bytes, out var reply)) return;
            xinghao = reply.xinghao;
            gujianbanben = reply.gujianbanben;
            rhyhtmCount = reply.rhyhtmCount;
            rhyhtmNber = rhyhtmCount - 20;
            SetBianhao("编号：" + rhyhtmNber);
        }

        static void SetBianhao(string text)
        {
            var bianhao = Scene.Find("bianhao");
            ScreenText.Set(Child(bianhao, "Text") ?? (bianhao == null ? null : new SceneObject("Text", bianhao)), text);
        }

        public static byte[] strToToHexByte(string hex) => HostText.strToToHexByte(hex);

        static SceneObject Child(SceneObject o, string name) => o?.FindChild(name);

        /// <summary>True while the toolbar button shows the link as up (blue).</summary>
        public bool buttonBlue;

        void SetButton(bool blue)
        {
            buttonBlue = blue;
            bleBtn ??= Scene.Find(ButtonName);
            if (bleBtn != null) ScreenText.SetColor(bleBtn, blue ? Blue : White);
        }

        public override void OnDestroy()
        {
            HostMessages.Unregister(ObjectName);
        }
    }
}
