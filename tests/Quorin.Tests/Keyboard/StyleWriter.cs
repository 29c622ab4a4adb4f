using System.Text;

namespace Quorin.Tests.Keyboard
{
    /// <summary>One track of a fixture MIDI file: events with their deltas, written as the file would hold them.</summary>
    public sealed class SmfTrack
    {
        readonly List<byte> b = new List<byte>();

        public byte[] Bytes => b.ToArray();

        void Vlq(int v)
        {
            var stack = new Stack<byte>();
            stack.Push((byte)(v & 0x7F));
            while ((v >>= 7) > 0) stack.Push((byte)(0x80 | (v & 0x7F)));
            b.AddRange(stack);
        }

        /// <summary>A delta and raw event bytes (a status byte may be left out for running status).</summary>
        public SmfTrack Event(int delta, params int[] bytes)
        {
            Vlq(delta);
            foreach (var x in bytes) b.Add((byte)x);
            return this;
        }

        public SmfTrack Meta(int delta, int type, byte[] data)
        {
            Vlq(delta);
            b.Add(0xFF);
            b.Add((byte)type);
            Vlq(data.Length);
            b.AddRange(data);
            return this;
        }

        public SmfTrack Marker(int delta, string text) => Meta(delta, 0x06, Encoding.ASCII.GetBytes(text));
        /// <summary>Time signature: numerator and the denominator's power of two.</summary>
        public SmfTrack TimeSig(int delta, int num, int denPower) => Meta(delta, 0x58, new byte[] { (byte)num, (byte)denPower, 24, 8 });
        public SmfTrack End(int delta = 0) => Meta(delta, 0x2F, Array.Empty<byte>());
        /// <summary>Raw bytes without a delta (for broken fixtures).</summary>
        public SmfTrack Raw(params int[] bytes)
        {
            foreach (var x in bytes) b.Add((byte)x);
            return this;
        }
    }

    /// <summary>A channel-table record of a fixture style.</summary>
    public sealed record TableRecord(int tr, string name, int ch, int ct, bool full = true, int length = -1);

    /// <summary>The one writer of fixture MIDI files and styles: header, tracks, CASM with segments and tables.</summary>
    public static class StyleWriter
    {
        public static byte[] U32(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };
        public static byte[] U16(int v) => new[] { (byte)(v >> 8), (byte)v };

        public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

        /// <summary>A chunk: tag, length (the real one unless <paramref name="claimedLength"/> is given), data.</summary>
        public static byte[] Chunk(string tag, byte[] data, int claimedLength = -1) =>
            Concat(Encoding.ASCII.GetBytes(tag), U32(claimedLength < 0 ? data.Length : claimedLength), data);

        public static byte[] Header(int format, int tracks, int division) =>
            Chunk("MThd", Concat(U16(format), U16(tracks), U16(division)));

        /// <summary>A whole MIDI file: header and the tracks (format 0 for one track, 1 otherwise).</summary>
        public static byte[] Smf(int division, params SmfTrack[] tracks) =>
            Concat(new[] { Header(tracks.Length > 1 ? 1 : 0, tracks.Length, division) }
                .Concat(tracks.Select(t => Chunk("MTrk", t.Bytes))).ToArray());

        public static byte[] Record(TableRecord r)
        {
            var d = new byte[r.length >= 0 ? r.length : r.full ? 27 : 21];
            void Set(int at, int v) { if (at < d.Length) d[at] = (byte)v; }
            Set(0, r.tr);
            var name = Encoding.ASCII.GetBytes(r.name.PadRight(8).Substring(0, 8));
            for (int i = 0; i < 8; i++) Set(1 + i, name[i]);
            Set(9, r.ch);
            Set(19, r.ct);
            return Chunk(r.full ? "Ctab" : "Ctb2", d);
        }

        /// <summary>A CSEG with its Sdec names first (left out when <paramref name="sections"/> is null) and its records.</summary>
        public static byte[] Segment(string sections, params TableRecord[] records) =>
            Chunk("CSEG", Concat(new[] { sections == null ? Array.Empty<byte>() : Chunk("Sdec", Encoding.UTF8.GetBytes(sections)) }
                .Concat(records.Select(Record)).ToArray()));

        public static byte[] Casm(params byte[][] segments) => Chunk("CASM", Concat(segments));

        /// <summary>A style: one track and a CASM block.</summary>
        public static byte[] Style(int division, SmfTrack track, params byte[][] segments) =>
            Concat(Smf(division, track), Casm(segments));
    }
}
