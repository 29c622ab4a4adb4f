using System.Numerics;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>
    /// The player's drawn interface on the canvas "Canvas": the tool bar "menubar", the play controls
    /// "playui", the settings panel "moreset" with the tempo slider "suduSlider", the page view's back button
    /// "cakanqupuback", the preset panel "chords" and the agreement dialog "xieyiobj" with its text view. Every
    /// button carries the name the player's handlers act on. The canvas keeps the same area in both
    /// orientations (1280 × 720 units landscape, 720 × 1280 portrait, on a 16:9 window), so each panel fits
    /// either way. The tool bar and the play controls sit just above the on-screen keyboard, wherever the view
    /// puts it (below the score, over the waterfall, above the finger buttons of the performance view);
    /// the tool bar wraps its buttons onto as many rows as the width needs.
    /// </summary>
    public static class PlayerUi
    {
        public const string CanvasName = "Canvas";
        public static readonly Vector2 Reference = new Vector2(1280, 720);

        public static readonly Color Bar = new Color(36, 40, 48, 225), Sheet = new Color(250, 250, 247, 255),
            Plain = new Color(226, 231, 239, 255), Accent = new Color(52, 120, 220, 255), Ink = new Color(30, 30, 30, 255),
            Dim = new Color(105, 105, 105, 255), Shade = new Color(0, 0, 0, 140);
        /// <summary>The hand buttons' text: blue while the hand is chosen, grey while it is not.</summary>
        public static readonly Color HandOn = new Color(0, 0, 255, 255), HandOff = new Color(50, 50, 50, 255);

        public static readonly (string name, string caption)[] MenuButtons =
        {
            ("qupuzhongxin", "曲谱中心"), ("bendipu", "本地曲谱"), ("lianjieshebei", "连接设备"), ("pubuliu", "瀑布流"),
            ("cakanqupu", "查看曲谱"), ("zuoshou", "左手"), ("youshou", "右手"), ("yushe", "预设"),
            ("kuozhanjiezou", "扩展节奏"), ("shezhi", "设置"), ("hidemenubar", "收起"),
        };
        public static readonly (string name, string caption)[] PlayButtons =
            { ("bofang", "播放"), ("zanting", "暂停"), ("tingzhi", "停止"), ("showmenubar", "菜单") };
        public static readonly (string name, string caption)[] NotationButtons =
        {
            ("wuxianpu", "五线谱"), ("shoudiaojwp", "首调简五谱"), ("gudingjwp", "固定调简五谱"),
            ("shoudiaojp", "首调简谱"), ("gudingjp", "固定调简谱"),
        };

        public const float MenuButtonWidth = 104, MenuButtonHeight = 50, Gap = 8, MenuFont = 24;
        /// <summary>
        /// Height of the on-screen keyboard as a share of the screen width: the play camera shows 1.56 screen
        /// widths of depth per screen height and the keys reach 0.155 world units up from its lower edge.
        /// </summary>
        public const float KeyboardShareOfWidth = 0.155f / 1.56f;
        /// <summary>The tempo slider's range: ticks per clock tick added to the score's speed (a slowing value counts a third).</summary>
        public const float SliderMin = -15, SliderMax = 15;

        /// <summary>
        /// Builds the interface on the canvas object once (a canvas that has its interface already is kept),
        /// with the player's button handler on the canvas and the agreement handler on the dialog.
        /// </summary>
        public static UiCanvas Build(SceneObject canvasObj)
        {
            var existing = canvasObj.GetComponent<UiCanvas>();
            if (existing != null && canvasObj.FindChild("menubar") != null) return existing;
            var canvas = UiBuild.Canvas(canvasObj, Reference);
            BuildMenubar(canvasObj);
            BuildPlayControls(canvasObj);
            BuildSettings(canvasObj);
            Button(canvasObj, "cakanqupuback", "返回", new Vector2(140, 60), Plain, Place(UiBuild.TopLeft, new Vector2(20, -20)));
            BuildPresetPanel(canvasObj);
            BuildAgreement(canvasObj);
            shown = canvasObj;
            if (!resizeHooked) { resizeHooked = true; Screen.Resized += () => Reflow(shown); }
            Reflow(canvasObj);
            return canvas;
        }

        static SceneObject shown;
        static bool resizeHooked;

        /// <summary>
        /// The handlers: the player's buttons on the canvas; the agreement's on its dialog and on the settings'
        /// button that opens it.
        /// </summary>
        public static void Bind(SceneObject canvasObj, Action<string> buttons, Action<string> agreement)
        {
            SetHandler(canvasObj, buttons);
            SetHandler(canvasObj.FindChild("xieyiobj"), agreement);
            SetHandler(canvasObj.FindInSubtree("xieyiyinsi"), agreement);
        }

        static void SetHandler(SceneObject o, Action<string> handler)
        {
            if (o == null || handler == null) return;
            (o.GetComponent<UiScreenHandler>() ?? o.AddComponent<UiScreenHandler>()).handler = handler;
        }

        // ---- placing ---------------------------------------------------------------------------------------------

        /// <summary>Anchor and pivot at the same corner or edge point, and an offset from it.</summary>
        readonly struct At
        {
            public readonly Vector2 anchor, offset;
            public At(Vector2 anchor, Vector2 offset) { this.anchor = anchor; this.offset = offset; }
        }

        static At Place(Vector2 anchor, Vector2 offset) => new At(anchor, offset);
        static At Centre(float x = 0, float y = 0) => new At(UiBuild.Centre, new Vector2(x, y));
        /// <summary>From the top left corner of the parent, y measured downwards.</summary>
        static At FromTop(float x, float y) => new At(UiBuild.TopLeft, new Vector2(x, -y));

        static SceneObject Button(SceneObject parent, string name, string caption, Vector2 size, Color background, At at, float fontSize = 28)
        {
            var text = background.R + background.G + background.B < 450 ? Color.White : Ink;
            return UiBuild.Button(parent, name, caption, size, background, text, fontSize, at.offset, at.anchor, at.anchor).gameObject;
        }

        static UiText Label(SceneObject parent, string name, string text, Vector2 size, At at, float fontSize = 28,
            TextAlign align = TextAlign.MiddleLeft, Color? color = null) =>
            UiBuild.Text(parent, name, text, fontSize, color ?? Ink, size, align, at.offset, at.anchor, at.anchor);

        static SceneObject SheetPanel(SceneObject parent, string name, Vector2 size, string title)
        {
            var o = UiBuild.Panel(parent, name, size, PlayerUi.Sheet);
            Label(o, "Title", title, new Vector2(size.X, 60), FromTop(0, 10), 34, TextAlign.MiddleCenter);
            return o;
        }

        // ---- the tool bar and the play controls ------------------------------------------------------------------

        static SceneObject BottomBar(SceneObject canvas, string name, Color background)
        {
            var bar = UiBuild.Panel(canvas, name, new Vector2(0, MenuButtonHeight + 2 * Gap), background);
            var rt = bar.GetComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = new Vector2(0.5f, 0);
            return bar;
        }

        static void BuildMenubar(SceneObject canvas)
        {
            var bar = BottomBar(canvas, "menubar", Bar);
            foreach (var (name, caption) in MenuButtons)
                Button(bar, name, caption, new Vector2(MenuButtonWidth, MenuButtonHeight), Plain, FromTop(0, 0), MenuFont);
            foreach (var hand in new[] { "zuoshou", "youshou" })
                Quorin.Keyboard.ScreenText.SetColor(bar.FindChild(hand).FindChild("Text"), HandOn);
        }

        static void BuildPlayControls(SceneObject canvas)
        {
            float w = PlayButtons.Length * (MenuButtonWidth + Gap) + Gap;
            var ui = UiBuild.Rect(canvas, "playui", new Vector2(w, MenuButtonHeight + 2 * Gap), Vector2.Zero, new Vector2(1, 0), new Vector2(1, 0));
            for (int i = 0; i < PlayButtons.Length; i++)
            {
                var (name, caption) = PlayButtons[i];
                Button(ui, name, caption, new Vector2(MenuButtonWidth, MenuButtonHeight), i == 0 ? Accent : Plain,
                    FromTop(Gap + i * (MenuButtonWidth + Gap), Gap), MenuFont);
            }
        }

        /// <summary>
        /// Lays the tool bar's buttons out in rows across the canvas width, just above the keyboard, and the
        /// play controls at the right above the tool bar (above the keyboard while the tool bar is hidden). In
        /// the performance view, where the finger buttons lie below the keys and the waterfall above them is
        /// short, both go to the top of the screen instead, so the notes reaching the keys stay in sight.
        /// </summary>
        public static void Reflow(SceneObject canvasObj)
        {
            if (!SceneObject.IsAlive(canvasObj)) return;
            var canvas = canvasObj.GetComponent<UiCanvas>();
            var bar = canvasObj.FindChild("menubar");
            if (canvas == null || bar == null) return;
            float width = canvas.size.X, keyboard = KeyboardTop(canvas) + 4;
            float x = Gap, y = Gap;
            foreach (var b in bar.children)
            {
                if (x > Gap && x + MenuButtonWidth > width - Gap) { x = Gap; y += MenuButtonHeight + Gap; }
                b.localPosition = new Vector3(x, -y, 0);
                x += MenuButtonWidth + Gap;
            }
            float barHeight = y + MenuButtonHeight + Gap;
            bar.GetComponent<RectTransform>().sizeDelta = new Vector2(0, barHeight);
            var play = canvasObj.FindChild("playui");
            float shownBar = bar.activeSelf ? barHeight : 0;
            float bottom = MusicPlay.musicPlay?.viewMode == ViewMode.ViewMode_Performance
                ? canvas.size.Y - shownBar - (play?.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0)
                : keyboard;
            bar.localPosition = new Vector3(0, bottom, 0);
            play?.SetLocalY(bottom + shownBar);
        }

        /// <summary>The top edge of the on-screen keys in canvas units from the bottom, in the player's current view.</summary>
        static float KeyboardTop(UiCanvas canvas)
        {
            var player = MusicPlay.musicPlay;
            if (player == null || player.playCam == null) return KeyboardShareOfWidth * canvas.size.X;
            return player.KeyboardBand().far * canvas.size.Y;
        }

        static void SetLocalY(this SceneObject o, float y) => o.localPosition = new Vector3(o.localPosition.X, y, o.localPosition.Z);

        // ---- the settings panel ----------------------------------------------------------------------------------

        static void BuildSettings(SceneObject canvas)
        {
            var set = SheetPanel(canvas, "moreset", new Vector2(680, 560), "设置");
            Label(set, "NotationLabel", "曲谱显示", new Vector2(600, 40), FromTop(40, 80), 26, color: Dim);
            for (int i = 0; i < NotationButtons.Length; i++)
            {
                var (name, caption) = NotationButtons[i];
                Button(set, name, caption, new Vector2(190, 56), Plain, FromTop(40 + (i % 3) * 205, 125 + (i / 3) * 66), 26);
            }
            Label(set, "SpeedLabel", "播放速度（向左变慢，向右变快）", new Vector2(600, 40), FromTop(40, 265), 26, color: Dim);
            var slider = UiBuild.Slider(set, "suduSlider", new Vector2(430, 44), SliderMin, SliderMax, 0,
                new Vector2(40, -320), UiBuild.TopLeft, UiBuild.TopLeft);
            slider.fillColor = Accent;
            Button(set, "yuansudu", "原速", new Vector2(150, 56), Plain, FromTop(490, 314));
            Button(set, "xieyiyinsi", "用户协议与隐私政策", new Vector2(600, 56), Plain, FromTop(40, 400));
            Button(set, "out", "退出", new Vector2(290, 60), new Color(215, 70, 60, 255), FromTop(40, 476));
            Button(set, "backset", "返回", new Vector2(290, 60), Accent, FromTop(350, 476));
        }

        // ---- the preset panel ------------------------------------------------------------------------------------

        /// <summary>The preset panel "chords": eleven pads "chord1" … "chord11" with a child "Text", and the summary "other".</summary>
        public static SceneObject BuildPresetPanel(SceneObject canvas)
        {
            var panel = SheetPanel(canvas, "chords", new Vector2(680, 430), "曲谱预设");
            Label(panel, "PadLabel", "和弦", new Vector2(600, 36), FromTop(40, 70), 26, color: Dim);
            for (int i = 0; i < MusicPlay.PadCount; i++)
                Button(panel, "chord" + (i + 1), "", new Vector2(92, 70), Plain, FromTop(40 + (i % 6) * 101, 110 + (i / 6) * 80), 26);
            Label(panel, "other", "", new Vector2(600, 80), FromTop(40, 270), 26);
            Button(panel, "yushe", "关闭", new Vector2(200, 56), Accent, FromTop(240, 360));
            return panel;
        }

        // ---- the agreement dialog --------------------------------------------------------------------------------

        public const string AgreementPrompt = "欢迎使用！请阅读《用户协议》和《隐私政策》。点击“同意”即表示您已阅读并同意其中的全部内容。";

        static void BuildAgreement(SceneObject canvas)
        {
            var dialog = UiBuild.Stretch(canvas, "xieyiobj");
            dialog.AddComponent<UiImage>().color = Shade;
            var sheet = SheetPanel(dialog, "xieyiSheet", new Vector2(640, 420), "用户协议与隐私政策");
            Label(sheet, "Prompt", AgreementPrompt, new Vector2(560, 130), FromTop(40, 80), 28, TextAlign.UpperLeft);
            Button(sheet, "chakanxieyi", "《用户协议》", new Vector2(270, 60), Plain, FromTop(40, 220));
            Button(sheet, "chakanyinsi", "《隐私政策》", new Vector2(270, 60), Plain, FromTop(330, 220));
            Button(sheet, "tuichu", "退出", new Vector2(270, 60), Plain, FromTop(40, 320));
            Button(sheet, "tongyi", "同意", new Vector2(270, 60), Accent, FromTop(330, 320));

            var view = SheetPanel(dialog, "ScrollViewxieyi", new Vector2(680, 660), "");
            Button(view, "out", "关闭", new Vector2(140, 56), Accent, FromTop(520, 12));
            var scroll = UiBuild.ScrollView(view, "xieyiScroll", new Vector2(640, 570), Color.White, 0, true,
                new Vector2(20, -80), UiBuild.TopLeft, UiBuild.TopLeft);
            var content = scroll.content;
            content.name = "Contentxieyi";
            scroll.content = content;
            var text = UiBuild.Text(content, "Textxieyi", "", 26, Ink, new Vector2(-40, 0), TextAlign.UpperLeft,
                new Vector2(0, -25));
            var rt = text.gameObject.GetComponent<RectTransform>();
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
        }

        /// <summary>Puts a text into the agreement's text view: the content grows to the text's height + 50 and scrolls to its top.</summary>
        public static void ShowAgreementText(SceneObject content, string text)
        {
            var label = content?.FindInSubtree("Textxieyi");
            var t = label?.GetComponent<UiText>();
            if (t == null) { Quorin.Keyboard.ScreenText.Set(label, text); return; }
            t.text = text;
            float h = t.preferredHeight;
            var rt = label.GetComponent<RectTransform>();
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, h);
            var crt = content.GetComponent<RectTransform>();
            if (crt != null) crt.sizeDelta = new Vector2(crt.sizeDelta.X, h + 50);
            content.localPosition = new Vector3(content.localPosition.X, 0, content.localPosition.Z);
        }
    }
}
