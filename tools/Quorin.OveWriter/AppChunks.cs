using System.Text;

namespace Quorin.OveWriting
{
    /// <summary>TITL: the format mark and four strings (GB2312); the app's settings strings are
    /// "1=…", "badu=…", "chord=…|…", "jiezou=R|V".</summary>
    public sealed class TitleChunk : IChunk
    {
        public uint mark = 0x00010000;
        public string[] strings = { "", "", "", "" };
        public string Tag => "TITL";

        public byte[] ToBytes()
        {
            var s = new ByteSink().U32(mark).U32(0);
            for (int i = 0; i < 4; i++)
            {
                if (i > 0) s.Bytes(new byte[6]);
                byte[] t = OveStrings.Gb2312(i < strings.Length ? strings[i] ?? "" : "");
                s.U16(t.Length).Bytes(t);
            }
            return s.ToArray();
        }
    }

    /// <summary>One entry of a hand pose timeline.</summary>
    public sealed class HandEntry
    {
        /// <summary>Pose name, optionally "/" and the pressing fingers.</summary>
        public string pose = "";
        public int key;
        public uint tick;
    }

    /// <summary>RHAD or LHAD: a hand's pose timeline.</summary>
    public sealed class HandTimelineChunk : IChunk
    {
        public bool right = true;
        public List<HandEntry> entries = new List<HandEntry>();
        public string Tag => right ? "RHAD" : "LHAD";

        public byte[] ToBytes()
        {
            var s = new ByteSink();
            foreach (var e in entries)
            {
                byte[] name = Encoding.UTF8.GetBytes(e.pose);
                s.U8(name.Length).Bytes(name).U8(e.key).U32(e.tick);
            }
            return s.ToArray();
        }
    }

    /// <summary>One named pose: 108 values (18 bones × position x, y, z, rotation x, y, z).</summary>
    public sealed class PoseEntry
    {
        public string name = "";
        public float[] values = new float[108];
    }

    /// <summary>DATA: the named poses, floats little-endian.</summary>
    public sealed class PoseChunk : IChunk
    {
        public List<PoseEntry> poses = new List<PoseEntry>();
        public string Tag => "DATA";

        public byte[] ToBytes()
        {
            var s = new ByteSink();
            foreach (var p in poses)
            {
                byte[] name = Encoding.UTF8.GetBytes(p.name);
                s.U8(name.Length).Bytes(name);
                var floats = new byte[432];
                for (int i = 0; i < 108; i++)
                    System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(i * 4, 4), i < p.values.Length ? p.values[i] : 0f);
                s.Bytes(floats);
            }
            return s.ToArray();
        }
    }
}
