using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Render;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>Key lights on the keyboard and key colours on the screen.</summary>
    public partial class MusicPlay
    {
        public static readonly Color RightHandColor = new Color(2, 157, 255, 255);
        public static readonly Color LeftHandColor = new Color(239, 74, 90, 255);
        public const int LowestKey = 21, HighestKey = 108;

        public readonly KeyLightSender keyLights;
        /// <summary>The key models "key21" … "key108", by note number.</summary>
        public readonly SceneObject[] keyModels = new SceneObject[128];
        /// <summary>The user is dragging the score.</summary>
        public bool touched;
        /// <summary>Set when playback stopped: the keys the keyboard still shows lit get their offs.</summary>
        bool keyLightSweepWanted;

        /// <summary>Black keys: C#, D#, F#, G#, A#.</summary>
        public static bool IsBlackKey(int note) => ((0x54A >> (note % 12)) & 1) != 0;

        public static Color RestColor(int note) => IsBlackKey(note) ? Color.Black : Color.White;

        public void Send2BLE(byte[] message, int hand) => keyLights.Send2BLE(message, hand);

        /// <summary>Colours the key of an event and lets the score camera follow it.</summary>
        public void KeyLigth(MidEvent ev, bool ledoff)
        {
            if (!ledoff && ev.eventType == 144)
            {
                if (!touched)
                    ScoreCamera.MoveCamera(ev.track, ev.x, ev.y, ScenePublicVar.allstaff, OveData.OneScreenLine, ev.screenNO, ev.page);
                var color = ev.track == 1 ? LeftHandColor : RightHandColor;
                SetKeyColor(ev.vaule1, color);
                if (ev.x > 0 && palyLine != null)
                    palyLine.localPosition = new Vector3(ev.x, palyLine.localPosition.Y, 0);
                if (!isPlaying && ev.finger >= 1 && ev.finger <= 5)
                    SetFingerColor(ev.track == 1 ? "zuo" : "you", ev.finger, color);
            }
            else if (ledoff || ev.eventType == 128)
            {
                SetKeyColor(ev.vaule1, RestColor(ev.vaule1));
                if (ev.finger >= 1 && ev.finger <= 5)
                    SetFingerColor(ev.track == 1 ? "zuo" : "you", ev.finger, Color.White);
            }
        }

        /// <summary>Every key model back to its rest colour.</summary>
        public void KeyColorClearn()
        {
            for (int n = LowestKey; n <= HighestKey; n++) SetKeyColor(n, RestColor(n));
        }

        /// <summary>The drawn part of a key model: the model itself or its first child.</summary>
        Renderer KeyRenderer(int note)
        {
            if (note < LowestKey || note > HighestKey) return null;
            var k = keyModels[note];
            if (k == null) return null;
            return k.renderer ?? (k.children.Count > 0 ? k.children[0].renderer : null);
        }

        public Color KeyColor(int note) => KeyRenderer(note)?.color ?? RestColor(note);

        void SetKeyColor(int note, Color color)
        {
            var r = KeyRenderer(note);
            if (r == null) return;
            r.color = color;
            KeyLamps.Show(lamps[note], keyModels[note], note, color);
        }

        /// <summary>The lit keys' copies above the hands (<see cref="KeyLamps"/>).</summary>
        public SceneObject keyLamps;
        /// <summary>The copies by MIDI note, found with the scene's objects.</summary>
        SceneObject[] lamps = new SceneObject[128];

        void SetFingerColor(string side, int finger, Color color)
        {
            FingerPanel.Paint(shijian?.FindChild(side + finger), color);
        }

        bool IsAwaited(int note)
        {
            var list = OveData.MidiEvList;
            foreach (int i in currentMidi)
                if (i >= 0 && i < list.Count && list[i].vaule1 == note) return true;
            return false;
        }

        /// <summary>The pause button's all-off: the note-off of every key 21 to 108, in order.</summary>
        public void AllKeyLightsOff()
        {
            for (int n = LowestKey; n <= HighestKey; n++) Send2BLE(new byte[] { 0x80, (byte)n, 0 }, 1);
        }

        /// <summary>
        /// Once playback has stopped and every key-light send has gone out, a key the keyboard was last told to
        /// light gets its off. A pedal mark of the score cancels the main-thread queue and may drop an off
        /// packet that was on its way; this puts it right. Keys awaited in follow mode stay lit (a tap on the
        /// score while playing stops playback and lights the tapped group). Runs every frame; cheap when there
        /// is nothing to do.
        /// </summary>
        public void KeyLightsAfterStop()
        {
            if (!keyLightSweepWanted || isPlaying) return;
            if (keyLights.PendingCount > 0 || keyLights.MsSinceLastHandOff < 100) return;
            keyLightSweepWanted = false;
            for (int n = 0; n < 128; n++)
            {
                if (keyLights.sentState[n] == 0 || IsAwaited(n)) continue;
                Send2BLE(new byte[] { 0x80, (byte)n, 0 }, 1);
                keyLightSweepWanted = true;
            }
        }
    }
}
