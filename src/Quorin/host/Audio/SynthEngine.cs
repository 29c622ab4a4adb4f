using System.Collections.Concurrent;
using MeltySynth;

namespace Quorin.Host.Audio
{
    /// <summary>
    /// The software synthesizer over a SoundFont. Calls may be queued from any thread; the thread that renders
    /// (one thread only: the audio thread) applies them at the start of each block, so only that thread touches
    /// the synthesizer. Usable without a sound device: tests render into a buffer.
    /// </summary>
    public sealed class SynthEngine
    {
        public const int DefaultSampleRate = 44100;

        readonly Synthesizer synth;
        readonly ConcurrentQueue<MidiCall> inbox = new ConcurrentQueue<MidiCall>();
        float[] left = new float[0], right = new float[0];

        long renderedFrames;

        public int SampleRate { get; }
        /// <summary>Frames rendered so far (any thread may read it).</summary>
        public long RenderedFrames => Interlocked.Read(ref renderedFrames);
        public string SoundFontPath { get; }

        /// <summary>Loads the SoundFont; throws (IOException, InvalidDataException...) when it cannot be read.</summary>
        public SynthEngine(string soundFontPath, int sampleRate = DefaultSampleRate)
        {
            SoundFontPath = soundFontPath;
            SampleRate = sampleRate;
            synth = new Synthesizer(new SoundFont(soundFontPath), new SynthesizerSettings(sampleRate) { MaximumPolyphony = 128 });
        }

        /// <summary>Queues a call for the next rendered block; any thread.</summary>
        public void Enqueue(MidiCall call) => inbox.Enqueue(call);

        /// <summary>Applies the queued calls and renders interleaved stereo frames (audio thread).</summary>
        public void RenderInterleaved(Span<float> stereo)
        {
            ApplyQueued();
            int frames = stereo.Length / 2;
            if (left.Length < frames) { left = new float[frames]; right = new float[frames]; }
            var l = left.AsSpan(0, frames);
            var r = right.AsSpan(0, frames);
            synth.Render(l, r);
            for (int i = 0; i < frames; i++)
            {
                stereo[2 * i] = l[i];
                stereo[2 * i + 1] = r[i];
            }
            Interlocked.Add(ref renderedFrames, frames);
        }

        void ApplyQueued()
        {
            while (inbox.TryDequeue(out var c))
            {
                if (c.Kind == MidiCallKind.ProgramSelect)
                {
                    int channel = c.Command & 0x0F;
                    synth.ProcessMidiMessage(channel, 0xB0, 0x00, Clamp7(c.Data1));
                    synth.ProcessMidiMessage(channel, 0xC0, Clamp7(c.Data2), 0);
                    continue;
                }
                int status = c.Command & 0xF0;
                if (status < 0x80 || status == 0xF0) continue;
                // Transposed pitches may leave 0..127; such a note cannot sound.
                if ((status == 0x80 || status == 0x90) && (c.Data1 < 0 || c.Data1 > 127)) continue;
                synth.ProcessMidiMessage(c.Command & 0x0F, status, Clamp7(c.Data1), Clamp7(c.Data2));
            }
        }

        static int Clamp7(int v) => v < 0 ? 0 : v > 127 ? 127 : v;

        /// <summary>Finds the SoundFont to use: the setting when given, else where the Debian packages put one.</summary>
        public static string FindSoundFont(string setting)
        {
            if (!string.IsNullOrWhiteSpace(setting)) return File.Exists(setting) ? setting : null;
            foreach (var f in KnownSoundFonts)
                if (File.Exists(f)) return f;
            return null;
        }

        public static readonly string[] KnownSoundFonts =
        {
            "/usr/share/sounds/sf2/TimGM6mb.sf2",
            "/usr/share/sounds/sf2/FluidR3_GM.sf2",
            "/usr/share/sounds/sf2/default-GM.sf2",
            "/usr/share/soundfonts/default.sf2",
            "/usr/share/soundfonts/FluidR3_GM.sf2",
            "/usr/share/soundfonts/TimGM6mb.sf2",
        };
    }
}
