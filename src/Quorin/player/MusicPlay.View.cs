using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>The four ways the player screen shows a score (the value of <see cref="MusicPlay.isPubuliu"/>).</summary>
    public enum ViewMode
    {
        /// <summary>The drawn score over the keyboard, light backdrop.</summary>
        ViewMode_Score = 0,
        /// <summary>The falling-notes waterfall over the keyboard, black backdrop, score hidden.</summary>
        ViewMode_Waterfall = 1,
        /// <summary>As the waterfall, plus the performance panel with the finger buttons and the finger lane.</summary>
        ViewMode_Performance = 2,
        /// <summary>The keyboard zoomed for the right hand, waterfall shown, hands hidden.</summary>
        ViewMode_RightHandZoom = 3,
    }

    /// <summary>View modes: the play camera, the backdrop and what is shown in each.</summary>
    public partial class MusicPlay
    {
        public const string RightHandZoomText = "此模式只需要弹右手，播放就可以跟弹，也可以在设置里面关闭主旋律！";
        public static readonly Color ScoreBackdrop = new Color(255, 255, 200, 255);
        public static readonly Color DarkBackdrop = new Color(0, 0, 0, 255);

        /// <summary>Black key models in the zoomed view: shorter along the key, so the waterfall reads above them.</summary>
        public const float ZoomBlackKeyLength = 0.3686271f;

        /// <summary>Half the width the zoomed view shows, in world units, whatever the screen's shape.</summary>
        public const float ZoomHalfWidth = 0.315f;
        /// <summary>The zoomed view shows the keys from middle C up (three octaves), with a little room left of C.</summary>
        public const int ZoomLowestKey = 60;

        /// <summary>The zoomed view's camera x: middle C's left edge a quarter key inside the view's left edge.</summary>
        public static float ZoomCameraX =>
            PlayerScene.KeyCenterX(ZoomLowestKey) - PlayerScene.WhiteKeyWidth * 0.75f + ZoomHalfWidth;

        /// <summary>
        /// The zoomed view's camera depth is given for a keyboard whose keys reach further back; this keyboard's
        /// back edge lies nearer by this much, so the zoom shows the back of the keys with the waterfall above.
        /// </summary>
        public const float ZoomShift = -0.145f;

        /// <summary>
        /// The performance view's camera depth: the keyboard's near edge a little below the top of the
        /// performance panel (three fifths up the screen), whatever the screen's shape; −0.3 on a 2400 × 1080
        /// screen.
        /// </summary>
        public static float PerformanceCameraZ(float size) => PlayerScene.KeyboardNearZ - (PlayerScene.KeyboardNearZ + 0.3f) / (1080f / 2400f * 0.78f) * size;

        public ViewMode viewMode
        {
            get => (ViewMode)isPubuliu;
            set => isPubuliu = (int)value;
        }

        /// <summary>The view, waterfall, finger-panel and hand steps of the player.</summary>
        void WireViewHooks()
        {
            SetPubuliu = ApplyViewMode;
            CreatePubuliu = BuildWaterfallAndLane;
            SetShijian = LayOutFingerPanel;
            GetKey = PollFingerButtons;
            HandPlaying = MoveHandsOnTick;
            PlaceHandModels = ApplyFirstHandEntries;
            FindHandIndex = PlaceHandCursors;
            FindHandGentan = FindHandGentanStep;
        }

        /// <summary>Applies the view mode: camera, backdrop, score, waterfall, panel and hands.</summary>
        public void ApplyViewMode()
        {
            PlaceCameraForView();
            switch (isPubuliu)
            {
                case 0:
                    IsQuPu();
                    ShowHandsWithTimelines();
                    break;
                case 1:
                case 2:
                    if (playCam != null) playCam.backgroundColor = DarkBackdrop;
                    HideScore();
                    waterfall?.SetActive(true);
                    yanzou?.SetActive(isPubuliu == 2);
                    ShowHandsWithTimelines();
                    break;
                case 3:
                    currentMidi.Clear();
                    if (playCam != null) playCam.backgroundColor = DarkBackdrop;
                    HideScore();
                    waterfall?.SetActive(true);
                    yanzou?.SetActive(false);
                    hand_Right?.SetActive(false);
                    hand_Left?.SetActive(false);
                    InterfaceSound.DialogMessage(RightHandZoomText, "确定");
                    break;
            }
            SetBlackKey();
        }

        /// <summary>The play camera's size and place for the view mode and the screen (also after the screen turns).</summary>
        public void PlaceCameraForView()
        {
            float h = Screen.height, w = Math.Max(1, Screen.width);
            switch (isPubuliu)
            {
                case 0:
                case 1:
                    PlacePlayCamera(h / w * 0.78f, size => size - 0.25f);
                    break;
                case 2:
                    PlacePlayCamera(h / w * 0.78f, PerformanceCameraZ);
                    break;
                case 3:
                    PlacePlayCamera(h / w * ZoomHalfWidth, size => size - 0.026f + ZoomShift, ZoomCameraX);
                    break;
            }
            // the tool bar and the play controls stay just above the keys wherever this view puts them
            PlayerUi.Reflow(canvas);
        }

        /// <summary>
        /// Where the keys lie on the screen in the current view: their near and far edges as shares of the
        /// screen height, measured from the bottom.
        /// </summary>
        public (float near, float far) KeyboardBand()
        {
            if (playCam == null || playCam.orthographicSize <= 0) return (0, UiKeyboardShare());
            float size = playCam.orthographicSize, bottom = playCam.gameObject.position.Z - size;
            return ((PlayerScene.KeyboardNearZ - bottom) / (2 * size),
                (PlayerScene.KeyboardNearZ + PlayerScene.WhiteKeyLength - bottom) / (2 * size));
        }

        static float UiKeyboardShare() => PlayerUi.KeyboardShareOfWidth * Screen.width / Math.Max(1, Screen.height);

        void PlacePlayCamera(float size, Func<float, float> z, float x = -0.027f)
        {
            if (playCam == null) return;
            playCam.orthographic = true;
            playCam.orthographicSize = size;
            playCam.gameObject.localPosition = new Vector3(x, 3, z(size));
        }

        /// <summary>The score camera shows nothing (made now if the first score has not been drawn yet).</summary>
        static void HideScore()
        {
            ScoreCamera.EnsureCamera();
            ScoreCamera.CamSee(false);
        }

        void ShowHandsWithTimelines()
        {
            if (OveData.RightHand.Count > 0) hand_Right?.SetActive(true);
            if (OveData.LeftHand.Count > 0) hand_Left?.SetActive(true);
        }

        /// <summary>The score view: light backdrop, the whole score seen, waterfall and performance panel hidden.</summary>
        public void IsQuPu()
        {
            if (playCam != null) playCam.backgroundColor = ScoreBackdrop;
            ScoreCamera.CamSee(true);
            waterfall?.SetActive(false);
            yanzou?.SetActive(false);
        }

        /// <summary>
        /// Shapes the black key models for the view: in the zoomed view they are shortened along the key with
        /// their back edge kept in place; a child "dian" is taken out meanwhile so it keeps its own size.
        /// </summary>
        public void SetBlackKey()
        {
            float lengthScale = isPubuliu == 3 ? ZoomBlackKeyLength : 1f;
            float back = PlayerScene.KeyboardNearZ + PlayerScene.WhiteKeyLength;
            for (int n = LowestKey; n <= HighestKey; n++)
            {
                if (!IsBlackKey(n)) continue;
                var key = keyModels[n] ?? pianoBoard?.FindChild("key" + n);
                if (key == null) continue;
                var dian = key.FindChild("dian");
                if (dian != null && pianoBoard != null) dian.SetParent(pianoBoard);
                key.localScale = new Vector3(key.localScale.X, key.localScale.Y, lengthScale);
                key.localPosition = new Vector3(key.localPosition.X, key.localPosition.Y, back - PlayerScene.BlackKeyLength * lengthScale / 2);
                dian?.SetParent(key);
            }
        }
    }
}
