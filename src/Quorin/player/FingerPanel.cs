using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Desktop;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>
    /// The performance panel "yanzou" of the performance view: the finger panel "shijian" with ten finger
    /// buttons ("zuo1" … "zuo5" for the left hand, "you1" … "you5" for the right; the thumbs meet in the
    /// middle) and the finger lane "shijianpubuliu" whose marks fall onto them. The panel is laid out in
    /// screen pixels on a canvas of its own.
    /// </summary>
    public static class FingerPanel
    {
        public const string CanvasName = "yanzouCanvas";
        /// <summary>Ticks of height of a finger mark, less <see cref="MarkShortening"/> units.</summary>
        public const int MarkTicks = 200;
        public const float MarkShortening = 10;
        public static readonly Color PanelColor = new Color(28, 28, 34, 255);
        public static readonly Color DigitColor = new Color(60, 60, 60, 255);

        /// <summary>The names of the finger buttons by index: 0-4 the left hand's fingers 1-5, 5-9 the right hand's.</summary>
        public static string ButtonName(int index) => (index < 5 ? "zuo" : "you") + (index % 5 + 1);
        /// <summary>The hand track of a button index: 1 left, 0 right.</summary>
        public static int TrackOf(int index) => index < 5 ? 1 : 0;
        public static int FingerOf(int index) => index % 5 + 1;
        /// <summary>The button index of a finger and track (track 1 left, any other right).</summary>
        public static int IndexOf(int finger, int track) => (track == 1 ? 0 : 5) + finger - 1;

        /// <summary>
        /// Gives the panel objects their interface parts: a canvas in screen pixels holding "yanzou", the
        /// finger panel inside it, the ten buttons and the finger lane. Objects that exist are reused.
        /// </summary>
        public static void BuildScene()
        {
            var yanzou = Scene.Find("yanzou") ?? new SceneObject("yanzou");
            var shijian = Scene.Find("shijian") ?? new SceneObject("shijian");
            var lane = Scene.Find("shijianpubuliu") ?? new SceneObject("shijianpubuliu");
            var canvasObj = Scene.Find(CanvasName) ?? new SceneObject(CanvasName);
            var canvas = canvasObj.GetComponent<UiCanvas>() ?? canvasObj.AddComponent<UiCanvas>();
            canvas.match = 0;
            canvas.sortingOrder = -10;
            FitCanvas(canvas);

            if (yanzou.parent != canvasObj) yanzou.SetParent(canvasObj, false);
            var panelRect = yanzou.GetComponent<RectTransform>() ?? yanzou.AddComponent<RectTransform>();
            panelRect.anchorMin = Vector2.Zero;
            panelRect.anchorMax = new Vector2(1, 0);
            panelRect.pivot = new Vector2(0.5f, 0);

            if (shijian.parent != yanzou) shijian.SetParent(yanzou, false);
            var fingerRect = shijian.GetComponent<RectTransform>() ?? shijian.AddComponent<RectTransform>();
            fingerRect.SetFixed(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.One);
            if (shijian.GetComponent<UiImage>() == null) shijian.AddComponent<UiImage>().color = PanelColor;

            for (int i = 0; i < 10; i++)
            {
                var b = shijian.FindChild(ButtonName(i)) ?? new SceneObject(ButtonName(i), shijian);
                b.renderer = null;
                var rt = b.GetComponent<RectTransform>() ?? b.AddComponent<RectTransform>();
                rt.SetFixed(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.One);
                if (b.GetComponent<UiImage>() == null) b.AddComponent<UiImage>().color = Color.White;
                if (b.FindChild("Text") == null)
                {
                    var t = UiBuild.FillText(b, "Text", FingerOf(i).ToString(), 40, DigitColor);
                    t.raycastTarget = false;
                }
            }
            // the lane fills the finger panel (no rect transform of its own) and is moved by its local position
            if (lane.parent != shijian) lane.SetParent(shijian, false);
            if (lane.GetComponent<FingerLaneWindow>() == null) lane.AddComponent<FingerLaneWindow>();
            UiSystem.Install();
        }

        static void FitCanvas(UiCanvas canvas) =>
            canvas.referenceResolution = new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));

        /// <summary>
        /// The finger panel's layout for a screen of W × H pixels: the performance panel H × 3 / 5 high, the
        /// finger panel four fifths of it, and ten buttons W / 10 − 4 wide side by side from the middle.
        /// </summary>
        public static void Layout(SceneObject yanzou, SceneObject shijian, int w, int h)
        {
            int panelHeight = h * 3 / 5;
            float fingerHeight = panelHeight * 4 / 5f;
            var canvas = UiCanvas.Of(yanzou);
            if (canvas != null) FitCanvas(canvas);
            var pr = yanzou.GetComponent<RectTransform>();
            if (pr != null) pr.sizeDelta = new Vector2(0, panelHeight);
            var fr = shijian.GetComponent<RectTransform>();
            if (fr != null) fr.sizeDelta = new Vector2(w, fingerHeight);
            shijian.localPosition = Vector3.Zero;
            int tenth = w / 10;
            for (int k = 1; k <= 5; k++)
            {
                Place(shijian.FindChild("zuo" + k), -w / 20 - tenth * (k - 1), tenth - 4, fingerHeight);
                Place(shijian.FindChild("you" + k), w / 20 + tenth * (k - 1), tenth - 4, fingerHeight);
            }
        }

        static void Place(SceneObject b, float x, float width, float height)
        {
            if (b == null) return;
            b.localPosition = new Vector3(x, 0, 0);
            var rt = b.GetComponent<RectTransform>();
            if (rt != null) rt.sizeDelta = new Vector2(width, height);
        }

        /// <summary>The colour of a finger button (its image, or its renderer in scenes without an interface).</summary>
        public static void Paint(SceneObject button, Color c)
        {
            if (button == null) return;
            var im = button.GetComponent<UiImage>();
            if (im != null) im.color = c;
            if (button.renderer != null) button.renderer.color = c;
        }

        public static Color ColorOf(SceneObject button) =>
            button?.GetComponent<UiImage>()?.color ?? button?.renderer?.color ?? Color.White;

        /// <summary>
        /// Rebuilds the finger lane: one mark per note-on, a copy of its finger button in the hand's colour,
        /// raised by the note's start; stops at the first note-on without a finger.
        /// </summary>
        public static List<SceneObject> BuildLane(MusicPlay player, IReadOnlyList<MidEvent> events)
        {
            var marks = new List<SceneObject>();
            var lane = player.shijianpubuliu;
            var panel = player.shijian;
            if (lane == null || panel == null) return marks;
            foreach (var old in lane.children.ToArray()) Scene.DestroyImmediate(old);
            float sy = panel.localScale.Y == 0 ? 1 : panel.localScale.Y;
            foreach (var ev in events)
            {
                if (ev.eventType != EventMarks.NoteOn || ev.vaule1 <= 0) continue;
                if (ev.finger == 0) break;
                if (ev.finger < 1 || ev.finger > 5) continue;
                var button = panel.FindChild((ev.track == 1 ? "zuo" : "you") + ev.finger);
                if (button == null) continue;
                var mark = button.CloneTree(lane);
                foreach (var c in mark.children.ToArray()) Scene.DestroyImmediate(c);
                foreach (var c in mark.components.ToArray())
                    if (c is UiButton) c.Remove();
                var im = mark.GetComponent<UiImage>();
                if (im != null) im.raycastTarget = false;
                Paint(mark, ev.track == 1 ? MusicPlay.LeftHandColor : MusicPlay.RightHandColor);
                var rt = mark.GetComponent<RectTransform>();
                float h = rt?.sizeDelta.Y ?? 0;
                float y0 = button.localPosition.Y;
                mark.localPosition = new Vector3(button.localPosition.X, sy * h + y0 + player.bujing2 * ev.startTime, 0);
                if (rt != null) rt.sizeDelta = new Vector2(rt.sizeDelta.X, player.bujing2 * MarkTicks / sy - MarkShortening);
                mark.name = "mark" + ev.finger;
                marks.Add(mark);
            }
            return marks;
        }
    }

    /// <summary>
    /// Shows the finger marks only between the finger buttons' top and the performance panel's top, and
    /// never over the keys' near edge, so the lane does not run over the keyboard above the panel.
    /// </summary>
    public sealed class FingerLaneWindow : Component
    {
        public override void Update()
        {
            var lane = gameObject;
            var panel = lane.parent;
            var top = panel?.parent?.GetComponent<RectTransform>();
            var fr = panel?.GetComponent<RectTransform>();
            if (top == null || fr == null) return;
            float buttons = fr.sizeDelta.Y, ceiling = top.sizeDelta.Y;
            var player = MusicPlay.musicPlay;
            var canvas = UiCanvas.Of(panel);
            if (player?.playCam != null && canvas != null)
                ceiling = MathF.Min(ceiling, player.KeyboardBand().near * canvas.size.Y);
            foreach (var m in lane.children)
            {
                float h = m.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0;
                float bottom = m.localPosition.Y + lane.localPosition.Y;
                m.SetActive(bottom + h > buttons - h && bottom + h <= ceiling);
            }
        }
    }

    public partial class MusicPlay
    {
        /// <summary>The note sounded by each finger button.</summary>
        public readonly int[] shijianTemp = new int[10];
        /// <summary>Per finger button: "0" when not held, else the button's name; of the previous and current poll.</summary>
        public readonly string[] fingerMarksBefore = Enumerable.Repeat("0", 10).ToArray();
        public readonly string[] fingerMarksNow = Enumerable.Repeat("0", 10).ToArray();

        /// <summary>Screen points (pixels, origin top left) being touched now; the mouse while its left button is down.</summary>
        public static Func<IReadOnlyList<Vector2>> Touches = ReadTouches;

        static IReadOnlyList<Vector2> ReadTouches()
        {
            if (!Raylib.IsWindowReady()) return Array.Empty<Vector2>();
            int n = Raylib.GetTouchPointCount();
            if (n > 1)
            {
                var pts = new Vector2[n];
                for (int i = 0; i < n; i++) pts[i] = Raylib.GetTouchPosition(i);
                return pts;
            }
            return PointerButton.Down ? new[] { PointerButton.Position } : Array.Empty<Vector2>();
        }

        /// <summary>
        /// Lays out the performance panel for the screen (queued 0.2 s after start, and on every resize); the
        /// finger lane is built again on the buttons' new places and sizes.
        /// </summary>
        public void LayOutFingerPanel()
        {
            if (yanzou == null || shijian == null) return;
            FingerPanel.Layout(yanzou, shijian, Screen.width, Screen.height);
            FingerPanel.BuildLane(this, OveData.MidiEvList);
            fingerPanelLaidOut = true;
            if (fingerPanelFollowsScreen) return;
            fingerPanelFollowsScreen = true;
            Screen.Resized += () =>
            {
                var p = musicPlay;
                if (p != null && p.fingerPanelLaidOut && SceneObject.IsAlive(p.yanzou)) p.LayOutFingerPanel();
            };
        }
        bool fingerPanelLaidOut;
        static bool fingerPanelFollowsScreen;

        /// <summary>Polls the finger buttons: a button newly held plays its finger's awaited note, a released one ends it.</summary>
        public void PollFingerButtons()
        {
            var touches = Touches();
            if (touches.Count == 0)
            {
                for (int i = 0; i < 10; i++)
                {
                    if (fingerMarksBefore[i] != "0") InterfaceSound.SendMessageSynth(0x80, shijianTemp[i], 0);
                    fingerMarksBefore[i] = "0";
                }
                return;
            }
            for (int i = 0; i < 10; i++) fingerMarksNow[i] = "0";
            foreach (var t in touches)
            {
                int i = FingerButtonAt(t);
                if (i < 0) continue;
                if (fingerMarksBefore[i] == "0") ReceiveFinger(FingerPanel.FingerOf(i), FingerPanel.TrackOf(i), i);
                fingerMarksNow[i] = FingerPanel.ButtonName(i);
            }
            for (int i = 0; i < 10; i++)
            {
                if (fingerMarksBefore[i] != "0" && fingerMarksNow[i] == "0") InterfaceSound.SendMessageSynth(0x80, shijianTemp[i], 0);
                fingerMarksBefore[i] = fingerMarksNow[i];
            }
        }

        /// <summary>The index of the finger button under a screen point, or −1.</summary>
        int FingerButtonAt(Vector2 pixel)
        {
            if (shijian == null) return -1;
            for (var o = UiInput.HitTest(pixel).obj; o != null; o = o.parent)
                if (o.parent == shijian)
                {
                    for (int i = 0; i < 10; i++)
                        if (o.name == FingerPanel.ButtonName(i)) return i;
                    return -1;
                }
            return -1;
        }

        /// <summary>Plays the awaited note of a finger and hand (not while playing); the last one of a group moves on.</summary>
        public void ReceiveFinger(int finger, int track, int index)
        {
            if (isPlaying) return;
            var list = OveData.MidiEvList;
            int at = currentMidi.FindIndex(k => k >= 0 && k < list.Count && list[k].finger == finger && list[k].track == track);
            if (at >= 0)
            {
                var ev = list[currentMidi[at]];
                Send2BLE(new byte[] { 0x80, (byte)ev.vaule1, 0 }, ev.track + 1);
                InterfaceSound.SendMessageSynth(0x90, ev.vaule1, ev.vaule2);
                KeyLigth(ev, true);
                shijianTemp[index] = ev.vaule1;
                currentMidi.RemoveAt(at);
                if (shijiantaban)
                {
                    InterfaceSound.SendMessageSynth(0xB0, 64, 0);
                    Later(() => InterfaceSound.SendMessageSynth(0xB0, 64, 120), 0.01f);
                    shijiantaban = false;
                }
            }
            if (currentMidi.Count == 0) FollowNextGroup();
        }
    }
}
