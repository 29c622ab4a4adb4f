/*
 * Queues MIDI calls on a SynthEngine, renders frames into a float buffer and judges sound by the
 * sum of the squared samples. Each engine keeps its state between renders, so the order of Enqueue
 * and Energy calls is part of every rendering test.
 */
using Quorin.Host.Audio;

namespace Quorin.Tests.Host
{
    /// <summary>Renders through the SoundFont synthesizer into a buffer; skipped without a SoundFont.</summary>
    public sealed class SoundFontFactAttribute : FactAttribute
    {
        public SoundFontFactAttribute()
        {
            if (SynthEngine.FindSoundFont(null) == null) Skip = "no SoundFont installed (timgm6mb-soundfont)";
        }
    }

    public class SynthEngineTests
    {
        static double Energy(SynthEngine e, int frames)
        {
            // Two floats per frame, because the two channels are interleaved.
            var buf = new float[frames * 2];
            e.RenderInterleaved(buf);
            return buf.Sum(x => (double)x * x);
        }

        [SoundFontFact]
        public void ChordHasEnergyAndSilenceHasNone()
        {
            var e = new SynthEngine(SynthEngine.FindSoundFont(null));
            Assert.Equal(0, Energy(e, 4410));
            foreach (var pitch in new[] { 60, 64, 67 }) e.Enqueue(MidiCall.Midi(0x90, pitch, 100));
            Assert.True(Energy(e, 22050) > 1.0);
            foreach (var pitch in new[] { 60, 64, 67 }) e.Enqueue(MidiCall.Midi(0x80, pitch, 0));
            // Notes keep fading after their note-off, so 132300 frames are rendered and dropped
            // before silence is measured.
            Energy(e, 44100 * 3); // release tails
            Assert.True(Energy(e, 4410) < 1e-6);
        }

        [SoundFontFact]
        public void ProgramSelectAndOutOfRangeCallsAreSafe()
        {
            var e = new SynthEngine(SynthEngine.FindSoundFont(null));
            e.Enqueue(MidiCall.ProgramSelect(0, 0, 40));
            e.Enqueue(MidiCall.Midi(0x90, 140, 100)); // a transposed pitch past 127 cannot sound
            e.Enqueue(MidiCall.Midi(0x90, -3, 100));
            Assert.Equal(0, Energy(e, 4410));
            // Velocity 300 is beyond the MIDI maximum of 127 but must still sound, whereas the
            // out-of-range pitches above must leave exact silence.
            e.Enqueue(MidiCall.Midi(0x90, 72, 300));
            Assert.True(Energy(e, 8820) > 0.01);
        }

        [Fact]
        public void MissingSoundFontSettingFindsNothing()
        {
            Assert.Null(SynthEngine.FindSoundFont("/no/such/font.sf2"));
        }
    }
}
