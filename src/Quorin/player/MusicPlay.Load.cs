using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Render;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>Loading a score into the player and the reset to the start of the score.</summary>
    public partial class MusicPlay
    {
        public const string LoadFailedText = "曲谱加载失败，已保留之前的曲谱。";
        /// <summary>Hand-model key width in world units.</summary>
        public const float KeyWidth = 0.014807f;

        /// <summary>The score class used for the last load, and its instance.</summary>
        public ScoreClass lastScoreClass;
        public OveReaderCore scoreReader;
        /// <summary>The play line "Vector palyLine"; drawn by the first reset, then only moved.</summary>
        public SceneObject palyLine;
        /// <summary>The top and bottom the play line was drawn with.</summary>
        (float top, float bottom) playLineDrawn;

        /// <summary>One line space under the lowest staff the one-line score is drawn with (as the top is one over the highest).</summary>
        static float PlayLineBottom() =>
            OneLineScore.TrackCenterOf(OveData.StaffCenter, OveData.StaffSpace, OveData.LineSpace, OveData.OneLineStaves - 1) - 3 * OveData.LineSpace;
        /// <summary>Event indices awaited in follow mode.</summary>
        public readonly List<int> currentMidi = new List<int>();
        public int indexR = 1, indexL = 1;
        public bool shijiantaban = true;
        /// <summary>The view mode (0 score, 1 waterfall, 2 performance, 3 finger lane).</summary>
        public int isPubuliu;
        public float x_Pos_hand_left, x_Pos_hand_right;
        public string RFingerStr, LFingerStr;
        public float RHandTime, LHandTime;

        /// <summary>What the last successful load read, so a failed load can put it back.</summary>
        (byte[] ove, bool hands, OveEnum.JwpNote jwp, bool allstaff)? lastGood;
        bool restoringPrevious;

        /// <summary>Applies the view mode (the view modes hook in here).</summary>
        public Action SetPubuliu = () => { };
        /// <summary>Builds the waterfall and the finger lane for the loaded score (the waterfall hooks in here).</summary>
        public Action CreatePubuliu = () => { };

        /// <summary>Reads, draws and readies the score in <see cref="ScenePublicVar.oveByte"/>.</summary>
        public bool ParseOve()
        {
            SetPubuliu();
            if (shijianpubuliu != null) shijianpubuliu.localPosition = Vector3.Zero;
            var before = ScoreSnapshot.Take();
            OveData.RightHand.Clear();
            OveData.LeftHand.Clear();
            ScenePublicVar.ResetScoreSettings();
            ScenePublicVar.yidiaoStr = "1=C";

            var drawnBefore = Scene.Find(IConstantInterface.VECTORNAME + IConstantInterface.PARENTLINENAME);
            lastScoreClass = ScoreClassChoice.Choose(OveData.Jwp, ScenePublicVar.allstaff);
            scoreReader = ScoreClassChoice.Create(lastScoreClass);
            bool ok = ScoreClassChoice.Load(scoreReader, ScenePublicVar.pianoVideo, ScenePublicVar.oveByte);
            if (!ok)
            {
                LoadFailed(before, drawnBefore != null && drawnBefore.destroyed);
                return false;
            }
            lastGood = (ScenePublicVar.oveByte, ScenePublicVar.pianoVideo, OveData.Jwp, ScenePublicVar.allstaff);

            if (!ScenePublicVar.pianoVideo) HideHandModels();
            int h = Screen.height;
            float s = 4 * (h / 2) - (ScenePublicVar.hw > 2 ? 1320 : 1120);
            ScoreCamera.SetCameraSize(ScenePublicVar.allstaff, s, OveData.OneScreenLine);
            CreatePubuliu();
            ChuShiHua();
            Setyushe();
            ToDestoryThis();
            if (!restoringPrevious) ScoreLoaded?.Invoke(loadingIncomingFile);
            StartupTiming.ScoreLoaded();
            return true;
        }

        /// <summary>
        /// A load failed: the user is told, and the previous score stays drawn and playable. When the failed
        /// load had already replaced the published score or begun to clear the drawn one, the previous score is
        /// read again.
        /// </summary>
        void LoadFailed(ScoreSnapshot before, bool drawingTouched)
        {
            HostLog.Warn($"score load failed ({lastScoreClass}, {ScenePublicVar.oveByte?.Length ?? 0} bytes)");
            before.Restore();
            if (restoringPrevious) return;
            InterfaceSound.DialogMessage(LoadFailedText, "OK");
            if (lastGood is not { } good) return;
            ScenePublicVar.oveByte = good.ove;
            ScenePublicVar.pianoVideo = good.hands;
            OveData.Jwp = good.jwp;
            ScenePublicVar.allstaff = good.allstaff;
            if (!before.Published && !drawingTouched) return;
            restoringPrevious = true;
            try { ParseOve(); }
            finally { restoringPrevious = false; }
        }

        /// <summary>Back to the start of the score; playback goes on if it was running.</summary>
        public void ChuShiHua()
        {
            gentanIndex = 0;
            MidiEventIndex = 0;
            indexR = 1;
            indexL = 1;
            taban = true;
            DropAwaited();
            MidiTime = OveData.MeasStart.startTime;
            int tempo = OveData.MeasStart.track;
            SetStartSpeed(tempo > 0 ? SpeedOf(tempo) : DefaultSpeed);
            aQuarterTime = 0.625f;

            var list = OveData.MidiEvList;
            if (list.Count > 0)
                ScoreCamera.MoveCamera2(60, 0, 1, ScenePublicVar.allstaff, OveData.OneScreenLine, list[0].screenNO, list[0].page, false);
            if (waterfall != null) waterfall.localPosition = Vector3.Zero;
            if (shijianpubuliu != null) shijianpubuliu.localPosition = Vector3.Zero;
            shijiantaban = true;
            TenKeyWhite();
            KeyColorClearn();
            InterfaceSound.SendMessageSynth(0xB0, 64, 0);
            Later(() => InterfaceSound.SendMessageSynth(0xB0, 120, 0), 1f);

            float top = OveData.StaffCenter + 3 * OveData.LineSpace, bottom = PlayLineBottom();
            if (palyLine == null)
            {
                palyLine = ScoreCamera.DrawLine(new Vector2(0, top), new Vector2(0, bottom), "palyLine", Color.Red).rectTransform;
                playLineDrawn = (top, bottom);
            }
            // drawn once; a score with other staves stretches it over its own from top to bottom
            float s = playLineDrawn.top == playLineDrawn.bottom ? 1 : (top - bottom) / (playLineDrawn.top - playLineDrawn.bottom);
            palyLine.localScale = new Vector3(1, s, 1);
            palyLine.localPosition = new Vector3(0, top - s * playLineDrawn.top, 0);
            PlaceHands();
        }

        /// <summary>Stop button: playback ends and the player returns to the start.</summary>
        public void StopPlay()
        {
            isPlaying = false;
            ChuShiHua();
        }

        /// <summary>Alias used by the other screens.</summary>
        public void StopPlaying() => isPlaying = false;

        bool collectionWanted;

        /// <summary>
        /// Frees what the previous score left behind: one full collection at the end of the frame that loaded
        /// the score, once that frame's destructions have let the previous score go and before the new one is
        /// first drawn. The collection marks the whole new score (about 20 ms for a 1,000-measure score, 120 ms
        /// for a dense one); run 0.1 s later, as a separate step, it stalled the frames right after the score
        /// appeared, while the hands glide and the camera moves. Left out, the garbage of every load stays until
        /// the runtime collects by itself, which then happens in the middle of a later load or of playback.
        /// </summary>
        public void ToDestoryThis()
        {
            if (collectionWanted) return;
            collectionWanted = true;
            Scene.AfterEndOfFrame(() =>
            {
                collectionWanted = false;
                GC.Collect();
            });
        }

        /// <summary>Finger buttons white and every key model up.</summary>
        public void TenKeyWhite()
        {
            if (shijian != null)
                foreach (var b in shijian.children)
                    if (b != shijianpubuliu) FingerPanel.Paint(b, Color.White);
            for (int n = LowestKey; n <= HighestKey; n++)
            {
                var k = keyModels[n];
                if (k == null || k.children.Count == 0) continue;
                var p = k.children[0].localPosition;
                k.children[0].localPosition = new Vector3(p.X, 0, p.Z);
            }
        }

        /// <summary>The hand models at the first pose of their timelines, or hidden without one.</summary>
        void PlaceHands()
        {
            if (OveData.RightHand.Count > 0)
            {
                if (isPubuliu != 3) hand_Right?.SetActive(true);
                var first = OveData.RightHand[0];
                RFingerStr = first.handType;
                RHandTime = 0.5f;
                x_Pos_hand_right = KeyWidth * (first.keyCha + 2) - 0.7983f;
                if (OveData.LeftHand.Count > 0)
                {
                    if (isPubuliu != 3) hand_Left?.SetActive(true);
                    var l = OveData.LeftHand[0];
                    LFingerStr = l.handType;
                    LHandTime = 0.5f;
                    x_Pos_hand_left = KeyWidth * l.keyCha - 0.7983f;
                }
                else hand_Left?.SetActive(false);
                PlaceHandModels();
            }
            else hand_Right?.SetActive(false);
        }

        /// <summary>Moves the hand models to their x (the hand animation hooks in here).</summary>
        public Action PlaceHandModels = () => { };

        /// <summary>A score without hand data: both hand models glide out of view over 2 s.</summary>
        void HideHandModels()
        {
            foreach (var hand in new[] { hand_Left, hand_Right })
                if (hand != null) Tween.LocalMove(hand, new Vector3(hand.localPosition.X, hand.position.Y, -3), 2f);
        }
    }
}
