using System.Text;

namespace Quorin.OveWriting
{
    /// <summary>The 13-byte container header shared by note and rest records.</summary>
    public abstract class ContainerRecord : TypedRecord
    {
        public bool grace;
        public int voice;
        /// <summary>Rests only: the rest is not stored.</summary>
        public bool hidden;
        /// <summary>Tick of the chord inside the measure.</summary>
        public int tick;
        /// <summary>Horizontal position inside the measure (−64 .. 1024).</summary>
        public int position;
        public int dots;
        public bool inBeam;
        /// <summary>Note type: 0 double whole … 3 quarter, 4 eighth … 9 256th.</summary>
        public int noteType = 3;

        protected void WriteHeader(Block b)
        {
            b.U16(0, grace ? 0x3C00 : 0)
             .U8(2, (voice & 7) | (hidden ? 0x08 : 0))
             .S16(3, tick)
             .S16(5, position)
             .U8(11, (dots & 3) | (inBeam ? 0x10 : 0))
             .U8(12, noteType & 0x0F);
        }
    }

    /// <summary>A rest record (type 128).</summary>
    public sealed class RestRecord : ContainerRecord
    {
        public int line;
        public override int Type => 128;

        public override byte[] Payload()
        {
            var b = new Block(15);
            WriteHeader(b);
            b.S8(13, line);
            return b.Bytes;
        }
    }

    /// <summary>One note of a chord (16 bytes).</summary>
    public sealed class NoteEntry
    {
        /// <summary>8 = left hand, 9 = right hand, other values: the record's track decides.</summary>
        public int hand;
        /// <summary>0 none, 1 start, 2 end, 3 continue.</summary>
        public int tie;
        /// <summary>Low nibble of the cross-staff byte: 1 = staff below, 7 = staff above.</summary>
        public int crossStaff;
        /// <summary>Accidental type, or null for a hidden accidental.</summary>
        public int? accidental;
        /// <summary>Staff position: 0 the middle line, one unit per line or space, up positive.</summary>
        public int line;
        public int pitch = 60;
        public int onVelocity = 80;
        public int offVelocity = 64;
        public int length = 480;
        public int startOffset;

        public byte[] ToBytes() => new Block(16)
            .U8(0, hand)
            .U8(1, (tie & 0x0F) << 4)
            .U8(2, crossStaff & 0x0F)
            .U8(3, accidental is int a ? 0x20 | (a & 0x0F) : 0)
            .S8(5, line)
            .U8(7, pitch)
            .U8(8, onVelocity)
            .U8(9, offVelocity)
            .U16(12, length)
            .S16(14, startOffset)
            .Bytes;
    }

    /// <summary>One articulation entry after the notes of a note record (34 bytes unless given).</summary>
    public sealed class ArticulationEntry
    {
        public int code;
        public bool above;
        /// <summary>Read for code 30 (arpeggio).</summary>
        public int arpeggio;
        public int size = 34;

        public byte[] ToBytes()
        {
            var b = new Block(Math.Max(size, 8)).U16(0, size).U8(2, code).U8(3, above ? 1 : 0);
            if (b.Bytes.Length > 33) b.S8(33, arpeggio);
            return b.Bytes;
        }
    }

    /// <summary>A note record (type 144; 112 for a raw note): the container, the stem, the notes and the
    /// articulation entries.</summary>
    public sealed class NoteRecord : ContainerRecord
    {
        public bool raw;
        public bool stemUp = true;
        /// <summary>Signed 7-bit stem length value.</summary>
        public int stemLength;
        public List<NoteEntry> notes = new List<NoteEntry>();
        public List<ArticulationEntry> articulations = new List<ArticulationEntry>();
        /// <summary>Bytes after the articulation entries (none by default).</summary>
        public int padding;

        public override int Type => raw ? 112 : 144;

        public NoteRecord Add(params NoteEntry[] entries) { notes.AddRange(entries); return this; }

        public override byte[] Payload()
        {
            var head = new Block(17);
            WriteHeader(head);
            head.U8(13, (stemUp ? 0x80 : 0) | (stemLength & 0x7F)).U8(16, notes.Count);
            var s = new ByteSink().Bytes(head.Bytes);
            foreach (var n in notes) s.Bytes(n.ToBytes());
            foreach (var a in articulations) s.Bytes(a.ToBytes());
            s.Bytes(new byte[padding]);
            return s.ToArray();
        }
    }

    /// <summary>A beam record (type 16): 23-byte head and one 16-byte level per beam line.</summary>
    public sealed class BeamRecord : TypedRecord
    {
        public bool grace;
        public int voice;
        /// <summary>The end-directions byte.</summary>
        public int ends;
        public int leftLine, rightLine;
        /// <summary>Level count written; by default the number of levels.</summary>
        public int? levelCount;
        public List<BeamLevel> levels = new List<BeamLevel>();

        public override int Type => 16;

        public override byte[] Payload()
        {
            var head = new Block(23).U8(0, grace ? 0x3C : 0).U8(2, voice & 7).U8(10, ends)
                .U8(11, levelCount ?? levels.Count).S8(13, leftLine).S8(14, rightLine);
            var s = new ByteSink().Bytes(head.Bytes);
            foreach (var l in levels)
                s.Bytes(new Block(16).U8(2, l.startMeasure).U8(3, l.stopMeasure).S16(4, l.start).S16(6, l.stop).Bytes);
            return s.ToArray();
        }
    }

    public sealed class BeamLevel
    {
        public int startMeasure, stopMeasure;
        public int start, stop;
    }

    /// <summary>A tie record (type 30).</summary>
    public sealed class TieRecord : TypedRecord
    {
        public int position;
        public int leftLine, rightLine;
        public int endMeasure;
        public int endPosition;
        public int leftX, leftY, rightX, rightY, height;
        public override int Type => 30;

        public override byte[] Payload() => new Block(29)
            .S16(5, position).S16(11, leftLine).S16(13, rightLine).U16(15, endMeasure).S16(17, endPosition)
            .S16(19, leftX).S16(21, leftY).S16(23, rightX).S16(25, rightY).S16(27, height).Bytes;
    }

    /// <summary>A clef record (type 18).</summary>
    public sealed class ClefRecord : TypedRecord
    {
        public int position;
        public int clef;
        public override int Type => 18;
        public override byte[] Payload() => new Block(13).S16(5, position).U8(9, clef).Bytes;
    }

    /// <summary>A key record (type 23); the key as −7..7.</summary>
    public sealed class KeyRecord : TypedRecord
    {
        public int key;
        public override int Type => 23;
        public override byte[] Payload() => new Block(19).U8(9, TrackChunk.KeyCode(key)).Bytes;
    }

    /// <summary>A dynamics record (type 20 in score files).</summary>
    public sealed class DynamicsRecord : TypedRecord
    {
        public int position;
        public int height;
        public int dynamics;
        public override int Type => 20;
        public override byte[] Payload() => new Block(17).S16(5, position).U16(9, height).U8(11, dynamics & 0x0F).Bytes;
    }

    /// <summary>A hairpin record (type 19 in score files), hairpin layout.</summary>
    public sealed class WedgeRecord : TypedRecord
    {
        public int position;
        public int kind;
        public int heightOffset;
        public int wedgeHeight;
        public int endMeasure;
        public int endPosition;
        public override int Type => 19;
        public override byte[] Payload() => new Block(87).S16(5, position).U8(9, kind).S16(11, heightOffset)
            .S16(15, wedgeHeight).U16(17, endMeasure).S16(19, endPosition).Bytes;
    }

    /// <summary>A decorator record (type 22), for example the sustain pedal (208 down, 209 up).</summary>
    public sealed class DecoratorRecord : TypedRecord
    {
        public int tick;
        public int position;
        public int code;
        public int pedal;
        public override int Type => 22;
        public override byte[] Payload() => new Block(30).S16(3, tick).S16(5, position).U8(15, code).U8(29, pedal).Bytes;
    }

    /// <summary>An octave-shift record (type 25).</summary>
    public sealed class OctaveShiftRecord : TypedRecord
    {
        public int voice;
        public int startTick, startPosition;
        /// <summary>Kind: mod 4 the shift (8va, 8vb, 15ma, 15mb), div 4 the position (continue, stop, start, stop-start).</summary>
        public int kind;
        public int heightOffset;
        public int endPosition, endTick;
        public override int Type => 25;
        public override byte[] Payload() => new Block(21).U8(2, voice).S16(3, startTick).S16(5, startPosition)
            .U8(9, kind & 0x0F).S16(11, heightOffset).U16(17, endPosition).U16(19, endTick).Bytes;
    }

    /// <summary>A lyric record (type 24): verse 0 is a fingering text.</summary>
    public sealed class LyricRecord : TypedRecord
    {
        public int tick;
        public int verse;
        public string text = "";
        public override int Type => 24;

        public override byte[] Payload()
        {
            byte[] t = OveStrings.Gb2312(text);
            return new Block(30 + t.Length).S16(3, tick).U8(22, verse).Put(29, t).Bytes;
        }
    }

    /// <summary>A text record (type 29).</summary>
    public sealed class TextRecord : TypedRecord
    {
        public int position;
        public string text = "";
        public override int Type => 29;

        public override byte[] Payload()
        {
            byte[] t = OveStrings.Gb2312(text);
            return new Block(43 + t.Length).S16(5, position).S16(41, t.Length).Put(43, t).Bytes;
        }
    }

    /// <summary>A MIDI controller record (type 171).</summary>
    public sealed class ControllerRecord : TypedRecord
    {
        public int tick;
        public int controller;
        public int value;
        public override int Type => 171;
        public override byte[] Payload() => new Block(9).U16(3, tick).U8(5, value).U8(6, controller).Bytes;
    }

    /// <summary>Text encodings of score files.</summary>
    public static class OveStrings
    {
        static Encoding gb2312;

        public static byte[] Gb2312(string s)
        {
            if (gb2312 == null)
            {
                Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
                gb2312 = Encoding.GetEncoding("GB2312");
            }
            return gb2312.GetBytes(s);
        }
    }
}
