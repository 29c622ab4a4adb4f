using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;

namespace Quorin.Player
{
    /// <summary>
    /// The hand models move from pose to pose with the music: each timeline entry names a pose, the pressing
    /// fingers and the hand's place on the keyboard. A move copies the pose's 108 values into the hand's target
    /// and glides every bone there; a pressing finger nods a little further.
    /// </summary>
    public partial class MusicPlay
    {
        /// <summary>The bones of a pose in the order of its values: arm, palm ("finesse"), then the finger bones.</summary>
        public static readonly string[] PoseBones =
        {
            "arm", "finesse", "index1", "index2", "index3", "middle1", "middle2", "middle3", "pinky1", "pinky2",
            "pinky3", "pinky4", "ring1", "ring2", "ring3", "thumb1", "thumb2", "thumb3",
        };

        /// <summary>Nod bones: the pressing digit, the bone that nods, and the extra rotation in degrees.</summary>
        public static readonly (string digit, string bone, Vector3 nod)[] Nods =
        {
            ("2", "index1", new Vector3(0, 0, 7)),
            ("3", "middle1", new Vector3(0, 0, 7)),
            ("4", "ring1", new Vector3(0, 0, 7)),
            ("5", "pinky2", new Vector3(0, 0, 7)),
            ("1", "thumb1", new Vector3(6, 0, 0)),
        };

        /// <summary>
        /// The target pose of each hand: 108 values in the order of the pose (bone by bone: position x, y, z,
        /// rotation x, y, z in degrees). Kept until another pose is loaded; the moves read them when they run.
        /// </summary>
        public readonly float[] rightTarget = new float[HandDataValues.Count], leftTarget = new float[HandDataValues.Count];
        /// <summary>z of each hand's root.</summary>
        public float RHand_z = HandModel.WristZ, LHand_z = HandModel.WristZ;

        /// <summary>The target value by its name: "x_Pos_handright", "z_Rot_hand_l", "y_Pos_index1_r" ….</summary>
        public float TargetValue(string name)
        {
            var p = name.Split('_', 3);
            if (p.Length < 3) throw new ArgumentException(name);
            string obj = p[2];
            bool right = obj == "handright" || obj.EndsWith("_r");
            string bone = obj switch
            {
                "handright" or "handleft" => "arm",
                "hand_r" or "hand_l" => "finesse",
                _ => obj.Substring(0, obj.Length - 2),
            };
            int b = Array.IndexOf(PoseBones, bone);
            if (b < 0) throw new ArgumentException(name);
            int v = (p[1] == "Rot" ? 3 : 0) + (p[0][0] - 'x');
            return (right ? rightTarget : leftTarget)[b * 6 + v];
        }

        /// <summary>Root x of the right hand for a timeline entry's key position.</summary>
        public static float RightRootX(int keyCha) => KeyWidth * (keyCha + 2) - 0.7983f;
        public static float LeftRootX(int keyCha) => KeyWidth * keyCha - 0.7983f;

        public void RightHandDateLoad(int HandIndex) => LoadPose(HandIndex, rightTarget);
        public void LeftHandDateLoad(int HandIndex) => LoadPose(HandIndex, leftTarget);

        /// <summary>A pose number outside the score's poses (no pose data) leaves the target as it was.</summary>
        static void LoadPose(int index, float[] target)
        {
            var poses = OveData.HandData;
            if (poses == null || index < 0 || index >= poses.Count) return;
            for (int i = 0; i < target.Length; i++) target[i] = HandDataValues.Get(poses[index], i);
        }

        /// <summary>True when <paramref name="str"/> has a "/" and the fingers after it (up to a second "/") contain <paramref name="findStr"/>.</summary>
        public static bool IsExistString(string str, string findStr)
        {
            if (str == null) return false;
            int slash = str.IndexOf('/');
            if (slash < 0) return false;
            var fingers = str.Substring(slash + 1);
            int second = fingers.IndexOf('/');
            if (second >= 0) fingers = fingers.Substring(0, second);
            return fingers.Contains(findStr);
        }

        public void RightMove()
        {
            RHandTime = RHandTime * 2 / 3;
            Move(hand_Right, handright, hand_r, "_r", rightTarget, x_Pos_hand_right, RHand_z, RFingerStr, RHandTime);
        }

        public void LeftMove()
        {
            LHandTime = LHandTime * 2 / 3;
            Move(hand_Left, handleft, hand_l, "_l", leftTarget, x_Pos_hand_left, LHand_z, LFingerStr, LHandTime);
        }

        void Move(SceneObject root, SceneObject arm, SceneObject palm, string suffix, float[] target, float x, float z, string fingers, float time)
        {
            if (root != null) Tween.LocalMove(root, new Vector3(x, root.position.Y, z), time);
            Glide(arm, target, 0, time);
            Glide(palm, target, 1, time);
            for (int b = 2; b < PoseBones.Length; b++)
            {
                if (!handBones.TryGetValue(PoseBones[b] + suffix, out var bone) || bone == null) continue;
                var pos = new Vector3(target[b * 6], target[b * 6 + 1], target[b * 6 + 2]);
                var rot = new Vector3(target[b * 6 + 3], target[b * 6 + 4], target[b * 6 + 5]);
                Tween.LocalMove(bone, pos, time);
                var nod = NodOf(PoseBones[b], fingers);
                if (nod is { } extra)
                    Tween.Sequence(Tween.LocalRotate(bone, SceneMath.Euler(rot), time), Tween.LocalRotate(bone, SceneMath.Euler(rot + extra), time / 2));
                else
                    Tween.LocalRotate(bone, SceneMath.Euler(rot), time);
            }
        }

        /// <summary>The extra rotation of a nod bone whose finger presses in the pose string, or null.</summary>
        public static Vector3? NodOf(string bone, string fingers)
        {
            foreach (var (digit, nodBone, nod) in Nods)
                if (nodBone == bone && IsExistString(fingers, digit)) return nod;
            return null;
        }

        static void Glide(SceneObject o, float[] target, int bone, float time)
        {
            if (o == null) return;
            int k = bone * 6;
            Tween.LocalMove(o, new Vector3(target[k], target[k + 1], target[k + 2]), time);
            Tween.LocalRotate(o, SceneMath.Euler(target[k + 3], target[k + 4], target[k + 5]), time);
        }

        /// <summary>The clock-tick step: each hand moves on when the play clock reaches its next timeline entry.</summary>
        public void MoveHandsOnTick()
        {
            indexR = StepHand(OveData.RightHand, indexR, true);
            indexL = StepHand(OveData.LeftHand, indexL, false);
        }

        int StepHand(List<Hand> line, int cursor, bool right)
        {
            if (line == null || line.Count == 0 || cursor >= line.Count || cursor < 0 || MidiTime < line[cursor].startTime) return cursor;
            if (cursor < line.Count - 1)
            {
                var entry = line[cursor];
                float t = timer * (line[cursor + 1].startTime - entry.startTime) / (float)TotalSpeed;
                float time = t > aQuarterTime ? aQuarterTime : t;
                if (right)
                {
                    RFingerStr = entry.handType;
                    RightHandDateLoad(entry.handIndex);
                    x_Pos_hand_right = RightRootX(entry.keyCha);
                    RHandTime = time;
                }
                else
                {
                    LFingerStr = entry.handType;
                    LeftHandDateLoad(entry.handIndex);
                    x_Pos_hand_left = LeftRootX(entry.keyCha);
                    LHandTime = time;
                }
                Action move = right ? RightMove : LeftMove;
                if (t > aQuarterTime) Later(move, t - aQuarterTime);
                else move();
            }
            return cursor + 1;
        }

        /// <summary>
        /// After the cursors were placed: each hand takes at once the entry in force at the play clock. The cursor
        /// stays on the next entry still to come (the clock-tick step moves the hand there).
        /// </summary>
        public void HandPlayer()
        {
            if (!ScenePublicVar.pianoVideo || OveData.RightHand.Count == 0) return;
            indexR = ApplyInForce(OveData.RightHand, indexR, true);
            if (OveData.LeftHand.Count == 0) return;
            indexL = ApplyInForce(OveData.LeftHand, indexL, false);
        }

        int ApplyInForce(List<Hand> line, int cursor, bool right)
        {
            cursor = Math.Clamp(cursor, 0, line.Count);
            if (cursor < line.Count && MidiTime >= line[cursor].startTime)
            {
                ApplyEntry(line[cursor], right);
                return cursor + 1;
            }
            if (cursor > 0) ApplyEntry(line[cursor - 1], right);
            return cursor;
        }

        /// <summary>Moves a hand to a timeline entry over a third of a second.</summary>
        void ApplyEntry(Hand entry, bool right)
        {
            if (right)
            {
                RFingerStr = entry.handType;
                RightHandDateLoad(entry.handIndex);
                RHandTime = 0.5f;
                x_Pos_hand_right = RightRootX(entry.keyCha);
                RightMove();
            }
            else
            {
                LFingerStr = entry.handType;
                LeftHandDateLoad(entry.handIndex);
                LHandTime = 0.5f;
                x_Pos_hand_left = LeftRootX(entry.keyCha);
                LeftMove();
            }
        }

        /// <summary>Both cursors placed for the playback position (event <see cref="MidiEventIndex"/>), then <see cref="HandPlayer"/>.</summary>
        public void PlaceHandCursors() => PlaceHandCursorsAt(MidiEventIndex, false);

        /// <summary>The same for the follow-mode position (event <see cref="gentanIndex"/>), searching on from the cursors.</summary>
        public void FindHandGentanStep() => PlaceHandCursorsAt(gentanIndex, true);

        void PlaceHandCursorsAt(int eventIndex, bool fromCursors)
        {
            if (!ScenePublicVar.pianoVideo) return;
            var list = OveData.MidiEvList;
            if (eventIndex < 0 || eventIndex >= list.Count) return;
            int s = list[eventIndex].startTime;
            indexL = FirstAtOrAfter(OveData.LeftHand, s, fromCursors ? indexL : 0);
            indexR = FirstAtOrAfter(OveData.RightHand, s, fromCursors ? indexR : 0);
            HandPlayer();
        }

        /// <summary>
        /// The first entry from <paramref name="from"/> on that starts at or after the tick (1 instead of 0:
        /// entry 0 is the reset pose); the timeline's length when every entry starts before it.
        /// </summary>
        static int FirstAtOrAfter(List<Hand> line, int tick, int from)
        {
            for (int i = Math.Max(0, from); i < line.Count; i++)
                if (line[i].startTime >= tick) return i == 0 ? 1 : i;
            return line.Count;
        }

        /// <summary>The reset: each hand takes the first entry of its timeline over a third of a second.</summary>
        public void ApplyFirstHandEntries()
        {
            if (OveData.RightHand.Count > 0) ApplyEntry(OveData.RightHand[0], true);
            if (OveData.LeftHand.Count > 0) ApplyEntry(OveData.LeftHand[0], false);
        }
    }
}
