using System.Numerics;
using Overture;
using Quorin.Core;

namespace Quorin.Player
{
    /// <summary>The play clock on the host's Drum tick and the dispatch of the score's events.</summary>
    public partial class MusicPlay
    {
        /// <summary>The smallest total speed (ticks per Drum) the clock runs at; the user's offset keeps above it.</summary>
        public const float MinTotalSpeed = 0.1f;
        /// <summary>Speed at 96 beats per minute, used when a score has no tempo.</summary>
        public const float DefaultSpeed = 7.68f;

        bool playing;
        /// <summary>Automatic playback runs. Stopping it lets the key lights settle (see <see cref="KeyLightsAfterStop"/>).</summary>
        public bool isPlaying
        {
            get => playing;
            set
            {
                if (playing && !value) keyLightSweepWanted = true;
                playing = value;
            }
        }

        double midiTime;
        /// <summary>The play clock in ticks; kept in double precision so whole beats land on whole ticks.</summary>
        public float MidiTime
        {
            get => (float)midiTime;
            set => midiTime = value;
        }
        /// <summary>Index of the next event to dispatch.</summary>
        public int MidiEventIndex;
        /// <summary>Seconds of music per Drum.</summary>
        public float timer = 0.01f;
        /// <summary>Ticks per Drum at the score's tempo.</summary>
        public float speed = DefaultSpeed;
        /// <summary>The user's tempo offset in ticks per Drum.</summary>
        public float speedByMe;
        public float aQuarterTime = 0.625f;
        /// <summary>The score's sustain pedal is held.</summary>
        public bool taban = true;
        public bool right = true, left = true;
        /// <summary>The follow-mode cursor: playback keeps it on the last note-on dispatched.</summary>
        public int gentanIndex;
        /// <summary>Waterfall depth per tick and finger-lane height per tick, in world units.</summary>
        public float bujing = 0.00015f, bujing2 = 0.2f;
        /// <summary>The value of the tempo slider.</summary>
        public float suduSliderValue;

        /// <summary>Ticks per Drum at a tempo in beats per minute.</summary>
        public float SpeedOf(float tempo) => (float)((double)(decimal)timer * 480.0 * tempo / 60.0);

        /// <summary>Ticks the clock advances per Drum: the score's speed plus the user's offset, never below the floor.</summary>
        public double TotalSpeed
        {
            get
            {
                if (speed + speedByMe < MinTotalSpeed) speedByMe = 0;
                return Math.Max((double)speed + speedByMe, MinTotalSpeed);
            }
        }

        /// <summary>Host message Drum: one tick of the clock (0.01 s of music).</summary>
        public void Drum(string text)
        {
            if (isPlaying) PlayMusic();
            GetKey();
        }

        /// <summary>One tick of playback.</summary>
        public void PlayMusic()
        {
            HandPlaying();
            float total = (float)TotalSpeed;
            if (waterfall != null) waterfall.localPosition += new Vector3(0, 0, -bujing * total);
            if (shijianpubuliu != null) shijianpubuliu.localPosition += new Vector3(0, -bujing2 * total, 0);

            var list = OveData.MidiEvList;
            while (MidiEventIndex < list.Count && midiTime >= list[MidiEventIndex].startTime)
            {
                DispatchEvent(list[MidiEventIndex]);
                MidiEventIndex++;
                if (MidiEventIndex >= list.Count)
                {
                    isPlaying = false;
                    ChuShiHua();
                    break;
                }
            }
            midiTime += TotalSpeed;
        }

        /// <summary>Handles one event of the list by its type.</summary>
        public void DispatchEvent(MidEvent ev)
        {
            int type = ev.eventType;
            if (type == 255)
            {
                SetTempo(ev.vaule1);
            }
            else if (type == 251)
            {
                if (taban)
                {
                    InterfaceSound.SendMessageSynth(0xB0, 64, 0);
                    Later(() => InterfaceSound.SendMessageSynth(0xB0, 64, 120), 0.01f);
                }
            }
            else if (type == 144)
            {
                MidiTime = ev.startTime;
                PlaceLanes(MidiTime);
                gentanIndex = MidiEventIndex;
                if (FollowMode.Selected(ev, right, left))
                {
                    InterfaceSound.SendMessageSynth(0x90, ev.vaule1, ev.vaule2);
                    keyLights.Send2BLE(new[] { (byte)0x90, (byte)ev.vaule1, (byte)ev.vaule2 }, ev.track + 1);
                }
                KeyLigth(ev, false);
            }
            else if (type == 176 && ev.vaule1 == 64)
            {
                CancelOwnWork();
                taban = ev.vaule2 >= 64;
                InterfaceSound.SendMessageSynth(0xB0, 64, taban ? 120 : 0);
                KeyLigth(ev, false);
            }
            else if (type < 240)
            {
                InterfaceSound.SendMessageSynth(type & 0xF0, ev.vaule1, ev.vaule2);
                keyLights.Send2BLE(new[] { (byte)type, (byte)ev.vaule1, (byte)ev.vaule2 }, ev.track + 1);
                KeyLigth(ev, false);
            }
        }

        /// <summary>
        /// A tempo mark: the speed follows the tempo and the user's offset keeps its proportion. A tempo of 0 or
        /// less is no tempo: the clock keeps its speed.
        /// </summary>
        public void SetTempo(int tempo)
        {
            if (tempo <= 0) return;
            aQuarterTime = 60f / tempo;
            float s2 = SpeedOf(tempo);
            speedByMe = speedByMe * s2 / speed;
            speed = s2;
        }

        /// <summary>The score's starting speed after a reset; an offset that would stop the clock is rescaled, then dropped.</summary>
        void SetStartSpeed(float s2)
        {
            if (s2 + speedByMe < MinTotalSpeed && speed > 0) speedByMe = speedByMe * s2 / speed;
            if (s2 + speedByMe < MinTotalSpeed) speedByMe = 0;
            speed = s2;
        }

        /// <summary>The tempo slider "suduSlider": a slowing value counts a third; one that would stop the clock is ignored.</summary>
        public void SetSpeedSlider(float v)
        {
            suduSliderValue = v;
            if (v < 0) v /= 3f;
            if (speed + v > MinTotalSpeed) speedByMe = v;
        }

        /// <summary>The button "yuansudu": back to the score's tempo.</summary>
        public void ResetSpeed()
        {
            speedByMe = 0;
            suduSliderValue = 0;
        }

        void PlaceLanes(float tick)
        {
            if (waterfall != null)
                waterfall.localPosition = new Vector3(waterfall.localPosition.X, waterfall.localPosition.Y, -bujing * tick);
            if (shijianpubuliu != null)
                shijianpubuliu.localPosition = new Vector3(shijianpubuliu.localPosition.X, -bujing2 * tick, shijianpubuliu.localPosition.Z);
        }

        /// <summary>Advances the hand models (the hand animation hooks in here).</summary>
        public Action HandPlaying = () => { };

        /// <summary>Polls the finger buttons (the finger panel hooks in here).</summary>
        public Action GetKey = () => { };
    }
}
