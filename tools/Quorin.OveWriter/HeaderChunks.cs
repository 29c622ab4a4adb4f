namespace Quorin.OveWriting
{
    /// <summary>A chunk's data as named fields.</summary>
    public interface IChunk
    {
        string Tag { get; }
        byte[] ToBytes();
    }

    /// <summary>OVSC: the format version.</summary>
    public sealed class VersionChunk : IChunk
    {
        public int version = 4;
        public string Tag => "OVSC";
        public byte[] ToBytes() => new[] { (byte)version };
    }

    /// <summary>TRAK: one track header (130 bytes).</summary>
    public sealed class TrackChunk : IChunk
    {
        public int clef;
        /// <summary>Key code: 0 C, 1..7 flats, 8..14 sharps.</summary>
        public int keyCode;
        public int transpose;
        public int instrument;
        public int size = 130;
        public string Tag => "TRAK";

        /// <summary>The key code of a key -7..7.</summary>
        public static int KeyCode(int key) => key == 0 ? 0 : key > 0 ? key + 7 : -key;

        public byte[] ToBytes() =>
            new Block(size).S8(90, clef).S8(92, keyCode).S8(121, transpose).S8(129, instrument).Bytes;
    }

    /// <summary>PAGE: one page (42 bytes).</summary>
    public sealed class PageChunk : IChunk
    {
        public int beginLine;
        public int lineCount;
        public int staffInterval, lineInterval, staffInlineInterval, lineBarCount, pageLineCount;
        public uint width = 1000;
        public uint height = 1414;
        public int size = 42;
        public string Tag => "PAGE";

        public byte[] ToBytes() => new Block(size)
            .U16(0, beginLine).U16(2, lineCount).U16(8, staffInterval).U16(10, lineInterval)
            .U16(12, staffInlineInterval).U16(14, lineBarCount).U16(16, pageLineCount)
            .U32(34, width).U32(38, height).Bytes;
    }

    /// <summary>LINE: one line (18 bytes); the x offsets are written as 16-bit values.</summary>
    public sealed class LineChunk : IChunk
    {
        public int beginBar;
        public int barCount = 1;
        public int staffCount = 2;
        public int yOffset;
        public int leftX;
        public int rightX;
        public int size = 18;
        public string Tag => "LINE";

        public byte[] ToBytes() => new Block(size)
            .U16(2, beginBar).U16(4, barCount).U16(6, staffCount).U16(12, yOffset).U16(14, leftX).U16(16, rightX).Bytes;
    }

    /// <summary>STAF: one staff of a line (26 bytes).</summary>
    public sealed class StaffChunk : IChunk
    {
        public int clef;
        public int keyCode;
        public bool visible = true;
        public int yOffset;
        public int size = 26;
        public string Tag => "STAF";

        public byte[] ToBytes() => new Block(size)
            .U8(7, clef).U8(8, keyCode).U8(11, visible ? 1 : 0).S16(24, yOffset).Bytes;
    }

    /// <summary>MEAS: one measure (28 bytes).</summary>
    public sealed class MeasChunk : IChunk
    {
        public bool pickup;
        /// <summary>Barline codes: 0 default, 1 double, 2 repeat start, 3 repeat end, 4 final, 5 dashed, 6 none.</summary>
        public int leftBarline, rightBarline;
        public int tempo100 = 12000;
        public int barTicks = 1920;
        public int barLength = 400;
        public int size = 28;
        public string Tag => "MEAS";

        public byte[] ToBytes() => new Block(size)
            .U8(3, pickup ? 1 : 0).U8(8, leftBarline).U8(9, rightBarline)
            .U16(10, tempo100).U16(12, barTicks).U16(14, barLength).Bytes;
    }

    /// <summary>Any chunk given as its bytes (the app's own chunks, dropped chunks, broken data).</summary>
    public sealed class RawChunk : IChunk
    {
        public string tag;
        public byte[] data;
        public RawChunk(string tag, byte[] data) { this.tag = tag; this.data = data; }
        public string Tag => tag;
        public byte[] ToBytes() => data;
    }
}
