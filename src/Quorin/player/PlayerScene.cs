using System.Numerics;
using Quorin.Core;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>
    /// Builds the scene objects the player works with: the play camera, the 88-key keyboard under "pianokey",
    /// the parents of the drawn score, the panels and the hand models. Objects another screen already made are
    /// kept as they are.
    /// </summary>
    public static class PlayerScene
    {
        /// <summary>Layer of the keyboard, the waterfall and the hands: seen by the play camera only.</summary>
        public const int PlayLayer = 9;
        /// <summary>Width of a white key in world units (two hand-model key widths).</summary>
        public const float WhiteKeyWidth = 2 * MusicPlay.KeyWidth;
        /// <summary>Width of a black key's model, a share of the white keys' pitch.</summary>
        public const float BlackKeyBodyWidth = WhiteKeyWidth * 0.58f;
        /// <summary>Width of a white key's model: the pitch less the gap between two white keys.</summary>
        public const float WhiteKeyBodyWidth = WhiteKeyWidth * 0.92f;
        /// <summary>x of the left edge of the lowest key.</summary>
        public const float KeyboardLeft = -0.7983f;
        public const float WhiteKeyLength = 0.15f, BlackKeyLength = 0.095f;
        /// <summary>z of the keys' near edge (the bottom of the play camera's view).</summary>
        public const float KeyboardNearZ = -0.245f;

        public static readonly string[] HandBoneNames =
        {
            "index1", "index2", "index3", "middle1", "middle2", "middle3", "pinky1", "pinky2", "pinky3", "pinky4",
            "ring1", "ring2", "ring3", "thumb1", "thumb2", "thumb3",
        };

        static readonly string[] Panels =
        {
            "Canvas", "menubar", "cakanqupuback", "playui", "UI", "BlePanel", "xieyiobj", "ScrollViewxieyi",
            "yanzou", "bendiqupu", "kuozhangPanel", "chords",
        };

        /// <summary>Builds the scene and returns the player component (started by the scene on the next frame).</summary>
        public static MusicPlay Build()
        {
            var root = Scene.Root;
            PlayerUi.Build(Ensure(PlayerUi.CanvasName, root));
            foreach (var name in Panels) Ensure(name, root);
            Ensure("DemoScript", Scene.Find("UI"));
            var moreset = Ensure("moreset", root);
            Ensure("suduSlider", moreset);
            Ensure("Textxieyi", Ensure("Contentxieyi", Scene.Find("ScrollViewxieyi")));
            Ensure(IConstantInterface.NoteData, root);
            Ensure(IConstantInterface.Finger, root);

            var camObj = Ensure("CameraPlay", root);
            var cam = camObj.GetComponent<Camera>() ?? camObj.AddComponent<Camera>();
            cam.orthographic = true;
            cam.depth = -1;
            cam.depthTest = true;
            cam.cullingMask = 1 << PlayLayer;
            cam.clearFlags = CameraClearFlags.SolidColor;
            camObj.localEulerAngles = new Vector3(90, 0, 0);
            // the camera that paints the backdrop; the score camera draws after it, clearing depth only
            Camera.main ??= cam;

            BuildKeyboard(Ensure("pianokey", root));
            var waterfall = Ensure(IConstantInterface.waterfall, root);
            waterfall.layer = PlayLayer;
            var shijian = Ensure("shijian", root);
            foreach (var side in new[] { "you", "zuo" })
                for (int f = 1; f <= 5; f++) Ensure(side + f, shijian);
            Ensure("shijianpubuliu", root);
            FingerPanel.BuildScene();
            BuildHand(root, "hand_Left", "handleft", "hand_l", "_l");
            BuildHand(root, "hand_Right", "handright", "hand_r", "_r");

            var host = Ensure(MusicPlay.ReceiverName, root);
            var player = host.GetComponent<MusicPlay>() ?? host.AddComponent<MusicPlay>();
            PlayerUi.Bind(Scene.Find(PlayerUi.CanvasName), player.ButtonControl, player.XieYiDialogBtn);
            return player;
        }

        static SceneObject Ensure(string name, SceneObject parent) =>
            Scene.Find(name) ?? new SceneObject(name, parent ?? Scene.Root);

        /// <summary>x of the centre of a key, and whether it is black.</summary>
        public static float KeyCenterX(int note)
        {
            int whites = 0;
            for (int n = MusicPlay.LowestKey; n < note; n++) if (!MusicPlay.IsBlackKey(n)) whites++;
            float left = KeyboardLeft + whites * WhiteKeyWidth;
            return MusicPlay.IsBlackKey(note) ? left : left + WhiteKeyWidth / 2;
        }

        static void BuildKeyboard(SceneObject board)
        {
            board.layer = PlayLayer;
            for (int n = MusicPlay.LowestKey; n <= MusicPlay.HighestKey; n++)
            {
                if (board.FindChild("key" + n) != null) continue;
                bool black = MusicPlay.IsBlackKey(n);
                float length = black ? BlackKeyLength : WhiteKeyLength;
                var key = new SceneObject("key" + n, board) { layer = PlayLayer };
                key.localPosition = new Vector3(KeyCenterX(n), black ? 0.012f : 0, KeyboardNearZ + (black ? WhiteKeyLength - length / 2 : length / 2));
                var body = new SceneObject("body", key) { layer = PlayLayer };
                body.renderer = new BoxRenderer
                {
                    size = new Vector3(black ? BlackKeyBodyWidth : WhiteKeyBodyWidth, 0.01f, length),
                    color = MusicPlay.RestColor(n),
                    sortingOrder = black ? 1 : 0,
                };
            }
            KeyLamps.Build(board);
        }

        static void BuildHand(SceneObject root, string top, string model, string wrist, string suffix)
        {
            HandModel.Build(root, top, model, wrist, suffix);
        }
    }
}
