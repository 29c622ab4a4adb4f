/*
 * Checks how MusicPlay turns the pose table and the hand timelines into finger rotations and hand
 * positions. The tests write the shared statics (OveData, ScenePublicVar, EngineTime) and the
 * player's cursors directly, which is why the class sits in the "static state" collection and
 * disposes its bed after each test. Time is moved by hand: Tween.UpdateAll advances glides and
 * nods, while raising EngineTime.time and calling Tramell.RunFrame releases a move that was queued
 * with a delay. Tests that build their own timelines fill OveData first and call FindObj before
 * they use the player.
 */
using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Player;

namespace Quorin.Tests.LearnerViews
{
    /// <summary>Poses, timelines and the tweens of the hand models, without a window.</summary>
    [Collection("static state")]
    public class HandAnimationTests : IDisposable
    {
        readonly ViewBed bed = new ViewBed();
        MusicPlay P => bed.Player;

        public void Dispose() => bed.Dispose();

        [Theory]
        [InlineData("flat/135", "1", true)]
        [InlineData("flat/135", "3", true)]
        [InlineData("flat/135", "2", false)]
        [InlineData("flat", "1", false)]            // no "/": no finger nods
        [InlineData("flat/13/5", "5", false)]       // only up to a second "/"
        [InlineData("flat/", "1", false)]
        [InlineData(null, "1", false)]
        public void Pressing_fingers_of_a_pose_string(string str, string digit, bool expected) =>
            Assert.Equal(expected, MusicPlay.IsExistString(str, digit));

        [Fact]
        public void Root_x_of_each_hand_for_a_key_position()
        {
            // The right hand's root lies two key steps further along than the left's for the same
            // key position: 10 gives 0.014807 * 12 - 0.7983 = -0.6206 on the right and 0.014807 *
            // 10 - 0.7983 = -0.6502 on the left.
            Assert.Equal(0.014807f * 12 - 0.7983f, MusicPlay.RightRootX(10), 6);
            Assert.Equal(0.014807f * 10 - 0.7983f, MusicPlay.LeftRootX(10), 6);
        }

        [Fact]
        public void The_built_in_score_poses_go_to_the_targets_and_the_bones_glide_there()
        {
            bed.StartAndRunTo(0.5f);
            Assert.Equal(3, OveData.HandData.Count);
            Assert.NotEmpty(OveData.RightHand);
            Assert.NotEmpty(OveData.LeftHand);

            int curl = OveData.HandData.FindIndex(h => h.handType == "curl");
            P.RightHandDateLoad(curl);
            var pose = OveData.HandData[curl];
            Assert.Equal(pose.x_Rot_index2, P.TargetValue("x_Rot_index2_r"));
            Assert.Equal(pose.z_Pos_index1, P.TargetValue("z_Pos_index1_r"));
            Assert.Equal(pose.x_Pos_arm, P.TargetValue("x_Pos_handright"));
            Assert.Equal(pose.y_Rot_finesse, P.TargetValue("y_Rot_hand_r"));
            var flat = OveData.HandData[OveData.LeftHand[0].handIndex];              // the left hand keeps its reset pose
            Assert.Equal(flat.x_Rot_index2, P.TargetValue("x_Rot_index2_l"));
            // Makes sure the two poses differ; if they were equal, the target checks above
            // couldn't tell the right hand's load from an untouched left hand.
            Assert.NotEqual(flat.x_Rot_index2, pose.x_Rot_index2);
            P.RightHandDateLoad(99);                                 // no such pose: target kept
            Assert.Equal(pose.x_Rot_index2, P.TargetValue("x_Rot_index2_r"));

            // a move with the index finger pressing: every bone reaches its target, the index nods 7 degrees on z
            P.RFingerStr = "curl/2";
            P.x_Pos_hand_right = MusicPlay.RightRootX(20);
            P.RHandTime = 0.3f;
            P.RightMove();
            // RightMove keeps two thirds of the time for the glide, 0.3 to 0.2, and leaves the
            // last third, 0.1 s, to the nod.
            Assert.Equal(0.2f, P.RHandTime, 5);
            // 60 steps of 0.02 s make 1.2 s, well past the 0.3 s of glide and nod together.
            for (int i = 0; i < 60; i++) Tween.UpdateAll(0.02f);
            var index1 = P.handBones["index1_r"];
            var index2 = P.handBones["index2_r"];
            // Only the finger's first bone carries the extra 7 degrees; its second bone and the
            // middle finger, which "curl/2" doesn't name, end exactly on the pose.
            AssertRotation(SceneMath.Euler(pose.x_Rot_index1, pose.y_Rot_index1, pose.z_Rot_index1 + 7), index1.localRotation);
            AssertRotation(SceneMath.Euler(pose.x_Rot_index2, pose.y_Rot_index2, pose.z_Rot_index2), index2.localRotation);
            AssertRotation(SceneMath.Euler(pose.x_Rot_middle1, pose.y_Rot_middle1, pose.z_Rot_middle1), P.handBones["middle1_r"].localRotation);
            Assert.Equal(new Vector3(pose.x_Pos_index2, pose.y_Pos_index2, pose.z_Pos_index2), index2.localPosition);
            Assert.Equal(MusicPlay.RightRootX(20), P.hand_Right.localPosition.X, 5);
            Assert.Equal(P.RHand_z, P.hand_Right.localPosition.Z, 5);
        }

        [Fact]
        public void The_nod_runs_after_the_glide_and_takes_half_as_long()
        {
            bed.StartAndRunTo(0.5f);
            // Lets tweens left over from the start run out, so that the thumb is moved by the call
            // below alone.
            Tween.UpdateAll(5f);
            P.RFingerStr = "flat/1";
            P.RHandTime = 0.6f;
            P.RightMove();                       // 0.4 s glide, then 0.2 s nod of the thumb
            var thumb = P.handBones["thumb1_r"];
            var target = new Vector3(P.TargetValue("x_Rot_thumb1_r"), P.TargetValue("y_Rot_thumb1_r"), P.TargetValue("z_Rot_thumb1_r"));
            for (int i = 0; i < 20; i++) Tween.UpdateAll(0.02f);      // 0.4 s
            AssertRotation(SceneMath.Euler(target), thumb.localRotation);
            for (int i = 0; i < 10; i++) Tween.UpdateAll(0.02f);      // 0.6 s
            // The thumb nods 6 degrees on x, unlike the index finger, which nods on z.
            AssertRotation(SceneMath.Euler(target + new Vector3(6, 0, 0)), thumb.localRotation);
        }

        /// <summary>
        /// A quaternion and its negative are the same rotation, hence the absolute value. A dot
        /// product of 0.99999 allows about half a degree of difference.
        /// </summary>
        static void AssertRotation(Quaternion expected, Quaternion actual) =>
            Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{expected} vs {actual}");

        /// <summary>
        /// At tempo 120, 960 ticks last one second. The handTime column is the value of RHandTime
        /// while the move still waits; once the move has run, two thirds of it are left, and the
        /// test uses that drop as the sign that it ran.
        /// </summary>
        [Theory]
        [InlineData(960, 0.5f, 0.5f)]     // t = 1 s: the move waits 0.5 s and lasts 0.333 s
        [InlineData(120, 0f, 0.125f)]     // t = 0.125 s: the move starts at once and lasts 0.0833 s
        public void A_timeline_entry_moves_the_hand_a_quarter_before_the_next(int gap, float delay, float handTime)
        {
            ScenePublicVar.pianoVideo = true;
            OveData.HandData = new List<HandData> { new HandData { handType = "a" } };
            OveData.RightHand = new List<Hand>
            {
                new Hand { handType = "a", keyCha = 0, startTime = 0 },
                new Hand { handType = "a/1", keyCha = 10, startTime = 480 },
                new Hand { handType = "a", keyCha = 20, startTime = 480 + gap },
            };
            P.FindObj();
            P.SetTempo(120);
            Assert.Equal(9.6f, P.speed, 4);
            // The cursor points at entry 1 and the clock stands on its start, 480, so HandPlaying
            // takes that entry; the gap to entry 2 sets the delay and the duration.
            P.indexR = 1;
            P.MidiTime = 480;
            P.HandPlaying();
            Assert.Equal(2, P.indexR);
            // Target position and finger string change at once, even when the move itself is
            // queued.
            Assert.Equal(MusicPlay.RightRootX(10), P.x_Pos_hand_right);
            Assert.Equal("a/1", P.RFingerStr);
            if (delay == 0)
            {
                Assert.Equal(handTime * 2 / 3, P.RHandTime, 4);      // moved at once
                return;
            }
            Assert.Equal(handTime, P.RHandTime, 4);                  // queued: the move has not run yet
            // Brackets the due moment: with a delay of 0.5 s the first frame comes at 0.49 s and
            // must do nothing, the second at 0.51 s and must run the move.
            EngineTime.time += delay - 0.01f;
            Tramell.RunFrame();
            Assert.Equal(handTime, P.RHandTime, 4);
            EngineTime.time += 0.02f;
            Tramell.RunFrame();
            Assert.Equal(handTime * 2 / 3, P.RHandTime, 4);
        }

        [Fact]
        public void The_last_entry_is_never_applied_by_the_clock_and_a_single_entry_only_by_the_reset()
        {
            ScenePublicVar.pianoVideo = true;
            OveData.HandData = new List<HandData> { new HandData { handType = "a" } };
            OveData.RightHand = new List<Hand> { new Hand { handType = "a", keyCha = 7, startTime = 0 } };
            P.FindObj();
            P.ChuShiHua();
            Assert.Equal(MusicPlay.RightRootX(7), P.x_Pos_hand_right);
            // Overwrites the position that the reset applied, so that any later write by
            // HandPlaying would show.
            P.x_Pos_hand_right = 0;
            P.MidiTime = 5000;
            P.HandPlaying();
            Assert.Equal(0, P.x_Pos_hand_right);
            // The cursor equals the length of the one-entry list, so no entry is left to apply,
            // although the clock is far past the start.
            Assert.Equal(1, P.indexR);
        }

        [Fact]
        public void A_seek_applies_the_entry_in_force_and_keeps_the_next_for_the_clock()
        {
            ScenePublicVar.pianoVideo = true;
            OveData.HandData = new List<HandData> { new HandData { handType = "a" } };
            OveData.RightHand = Enumerable.Range(0, 4).Select(i => new Hand { handType = "a", keyCha = i * 10, startTime = i * 960 }).ToList();
            OveData.LeftHand = new List<Hand>();
            // Events lie 480 ticks apart, so each MidiEventIndex set below matches its MidiTime: 3
            // for 1440, 4 for 1920 and 7 for 3360.
            OveData.MidiEvList = Enumerable.Range(0, 8).Select(i => ViewBed.On(i * 480, 60, i * 480 + 480)).ToList();
            P.FindObj();
            // between entries 1 (960) and 2 (1920): entry 1 applies, the cursor waits on entry 2
            P.MidiEventIndex = 3;
            P.MidiTime = 1440;
            P.FindHandIndex();
            Assert.Equal(MusicPlay.RightRootX(10), P.x_Pos_hand_right);
            Assert.Equal(2, P.indexR);
            // exactly on entry 2: entry 2 applies, the cursor goes on to 3
            P.MidiEventIndex = 4;
            P.MidiTime = 1920;
            P.FindHandIndex();
            Assert.Equal(MusicPlay.RightRootX(20), P.x_Pos_hand_right);
            Assert.Equal(3, P.indexR);
            // after the last entry: the last one applies
            P.MidiEventIndex = 7;
            P.MidiTime = 3360;
            P.FindHandIndex();
            Assert.Equal(MusicPlay.RightRootX(30), P.x_Pos_hand_right);
            // The cursor now equals the entry count, one past the last entry at 2880.
            Assert.Equal(4, P.indexR);
        }
    }
}
