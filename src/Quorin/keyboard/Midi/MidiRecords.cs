namespace Quellmark.Midi
{
    public enum MidiFormat { SingleTrack = 0, MultiTrack = 1, MultiSong = 2 }

    public enum MidiTimeFormat { TicksPerBeat = 0, FamesPerSecond = 1 }

    public enum MidiMetaEvent
    {
        None = 0,
        Sequence_Number = 1,
        Generic_Text = 2,
        Copyright_Notice = 3,
        Sequence_Or_Track_Name = 4,
        Instrument_Name = 5,
        Lyric_Text = 6,
        Marker_Text = 7,
        Cue_Point = 8,
        Midi_Channel_Prefix_Assignment = 9,
        End_of_Track = 10,
        Tempo = 11,
        Smpte_Offset = 12,
        Time_Signature = 13,
        Key_Signature = 14,
        Sequencer_Specific_Event = 15,
        Unknown = 16,
        /// <summary>Closes a section block (this reader's own event, never in a file).</summary>
        EndChord = 17,
    }

    public enum MidiChannelEvent
    {
        None = 0, Note_On = 1, Note_Off = 2, Note_Aftertouch = 3, Controller = 4, Program_Change = 5,
        Channel_Aftertouch = 6, Pitch_Bend = 7, Unknown = 8,
    }

    public sealed class MidiHeader
    {
        /// <summary>Ticks per quarter note: the low 15 bits of the division word.</summary>
        public int DeltaTiming;
        /// <summary>Time scale factor from ticks to the blob's units (set by the time step).</summary>
        public int beishu;
        public MidiFormat MidiFormat;
        public MidiTimeFormat TimeFormat;
    }

    public sealed class MidiEvent
    {
        /// <summary>Delta as read; absolute scaled time after the time step; time from the section start in a block.</summary>
        public uint deltaTime;
        /// <summary>Work value of the converter.</summary>
        public uint startTime;
        public MidiMetaEvent midiMetaEvent;
        public MidiChannelEvent midiChannelEvent;
        public object[] Parameters = new object[5];
        public byte parameter1, parameter2;
        /// <summary>The full status byte (0xFF meta, 0xF0/0xF7 system exclusive).</summary>
        public byte channel;

        public MidiEvent Copy()
        {
            var e = (MidiEvent)MemberwiseClone();
            e.Parameters = (object[])Parameters.Clone();
            return e;
        }

        public override string ToString() =>
            $"{deltaTime}: {channel:X2} {parameter1:X2} {parameter2:X2} {midiChannelEvent}/{midiMetaEvent}";
    }

    public sealed class MidiTrack
    {
        public uint NotesPlayed;
        public ulong TotalTime;
        public byte[] Programs = { 0 };
        public byte[] DrumPrograms = { 0 };
        public List<MidiEvent> MidiEvents = new List<MidiEvent>();
    }

    /// <summary>One channel-table record of a CASM segment.</summary>
    public sealed class CtabData
    {
        public string name = "";
        public int tr, ch, astar, cr, ct, ntr, ntt, hk, ll, hl, rtr;
    }

    /// <summary>One CASM segment: its section names (comma-separated) and its channel tables.</summary>
    public sealed class CsegData
    {
        public string sections = "";
        public List<CtabData> ctabDatas = new List<CtabData>();
    }

    /// <summary>The events of one section, by the low four bits of their status byte.</summary>
    public sealed class ChordBlock
    {
        public string chordBlockMame;
        public List<MidiEvent>[] midiEvents = NewLists();

        static List<MidiEvent>[] NewLists()
        {
            var l = new List<MidiEvent>[16];
            for (int i = 0; i < 16; i++) l[i] = new List<MidiEvent>();
            return l;
        }
    }

    /// <summary>A file that is no readable MIDI file; the message says why.</summary>
    public sealed class MidiFormatException : Exception
    {
        public MidiFormatException(string message) : base(message) { }
    }

    /// <summary>The reader's one failure: "Midi Failed to Load!" with the reason inside.</summary>
    public sealed class MidiLoadException : Exception
    {
        public MidiLoadException(Exception inner) : base("Midi Failed to Load!", inner) { }
        /// <summary>The reason, for people: the inner error's text.</summary>
        public string Reason => InnerException?.Message ?? Message;
    }
}
