using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Quorin.Player;
using Quorin.Tests.Support;

namespace Quorin.Tests.PlayerLoadAndClock
{
    /// <summary>
    /// A player on a recording host, made after the static state was put back (queue, scene, camera, view
    /// flags), with a fresh score record; events built in code.
    /// </summary>
    public sealed class PlayerTestBed
    {
        public readonly RecordingHost Host = new RecordingHost();
        public readonly MusicPlay Player;

        public PlayerTestBed(int tempo = 0)
        {
            StaticState.Reset();
            Player = new MusicPlay();
            EngineTime.time = 0;
            HostPlatform.Current = Host;
            ScenePublicVar.yidiao = 0;
            ScenePublicVar.badu = 0;
            OveData.RightHand = new List<Hand>();
            OveData.LeftHand = new List<Hand>();
            OveData.OneScreenLine = new List<float[]>();
            var board = new SceneObject("pianokey");
            for (int n = MusicPlay.LowestKey; n <= MusicPlay.HighestKey; n++)
            {
                var key = new SceneObject("key" + n, board);
                new SceneObject("body", key).renderer = new BoxRenderer { color = MusicPlay.RestColor(n) };
                Player.keyModels[n] = key;
            }
            OveData.MeasStart = new MidEvent { eventType = EventMarks.TimeSignatureMark, startTime = -1, vaule1 = 4, vaule2 = 4, track = tempo };
        }

        public PlayerTestBed Events(params MidEvent[] events)
        {
            OveData.MidiEvList = events.ToList();
            Player.ChuShiHua();
            Host.Calls.Clear();
            return this;
        }

        public static MidEvent On(int tick, int note, int track = 0, int velocity = 80, float x = 0) =>
            new MidEvent { eventType = EventMarks.NoteOn, startTime = tick, vaule1 = note, vaule2 = velocity, track = track, x = x, endTime = tick + 400 };

        public static MidEvent Off(int tick, int note, int track = 0) =>
            new MidEvent { eventType = EventMarks.NoteOff, startTime = tick, vaule1 = note, vaule2 = 0, track = track };

        public static MidEvent Pedal(int tick, int value) =>
            new MidEvent { eventType = EventMarks.Controller, startTime = tick, vaule1 = 64, vaule2 = value };

        public static MidEvent Tempo(int tick, int bpm) => EventMarks.Make(EventMarks.TempoMark, tick, bpm);
        public static MidEvent Bar(int tick) => EventMarks.Make(EventMarks.TimeSignatureMark, tick, 1000, 1000);

        /// <summary>Runs n Drum ticks with the clock playing; one frame step of the queue after each, 10 ms apart.</summary>
        public void Drums(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Player.Drum("");
                EngineTime.time += 0.01f;
                Tramell.RunFrame();
            }
        }

        /// <summary>Drum ticks until a call matching the text is recorded; the number of ticks, or -1.</summary>
        public int DrumsUntil(string call, int max = 10000)
        {
            for (int i = 1; i <= max; i++)
            {
                Drums(1);
                if (Host.Calls.Contains(call)) return i;
            }
            return -1;
        }

        public List<string> SynthCalls => Host.Calls.Where(c => c.StartsWith("SendMidi")).ToList();

        /// <summary>The key-light packets queued so far, sent at once, as (key, hand).</summary>
        public List<(int key, int hand)> FlushKeyLights()
        {
            int before = Host.Sent.Count;
            Player.keyLights.RunPendingNow();
            return Host.Sent.Skip(before).Select(p => KeyLedPacket.Parse(p).Value).ToList();
        }
    }
}
