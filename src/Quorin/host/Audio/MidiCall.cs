namespace Quorin.Host.Audio
{
    /// <summary>One call the app made to the synthesizer: a MIDI message, or a program select of a channel.</summary>
    public readonly record struct MidiCall(MidiCallKind Kind, int Command, int Data1, int Data2)
    {
        public static MidiCall Midi(int command, int data1, int data2) => new MidiCall(MidiCallKind.Midi, command, data1, data2);

        /// <summary>Program select: Command is the channel, Data1 the bank, Data2 the program.</summary>
        public static MidiCall ProgramSelect(int channel, int bank, int program) => new MidiCall(MidiCallKind.ProgramSelect, channel, bank, program);

        public bool IsNoteOn => Kind == MidiCallKind.Midi && (Command & 0xF0) == 0x90 && Data2 > 0;

        public override string ToString() => Kind == MidiCallKind.Midi
            ? $"SendMidi({Command},{Data1},{Data2})"
            : $"SetProgramSelect({Command},{Data1},{Data2})";
    }

    public enum MidiCallKind { Midi, ProgramSelect }

    /// <summary>
    /// The last calls that reached the synthesizer (whether or not it sounds), for checks of what the player
    /// played. Bounded; any thread.
    /// </summary>
    public static class MidiRecord
    {
        public const int Capacity = 8192;
        static readonly object sync = new object();
        static readonly Queue<MidiCall> calls = new Queue<MidiCall>();

        /// <summary>Called on the calling thread for each call recorded.</summary>
        public static event Action<MidiCall> Observed;

        public static void Add(MidiCall call)
        {
            lock (sync)
            {
                calls.Enqueue(call);
                while (calls.Count > Capacity) calls.Dequeue();
            }
            Observed?.Invoke(call);
        }

        public static MidiCall[] Recent() { lock (sync) return calls.ToArray(); }

        /// <summary>The pitches of the note-ons recorded, oldest first.</summary>
        public static int[] NoteOns() { lock (sync) return calls.Where(c => c.IsNoteOn).Select(c => c.Data1).ToArray(); }

        public static void Clear() { lock (sync) calls.Clear(); }
    }
}
