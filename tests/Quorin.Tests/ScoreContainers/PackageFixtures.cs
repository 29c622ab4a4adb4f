using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quorin.OveWriting;
using Quorin.Player;
using static Quorin.Tests.RecordsAndEventList.RecordFixtures;

namespace Quorin.Tests.ScoreContainers
{
    /// <summary>Builds packages, containers and odd zips for the player's tests.</summary>
    public static class PackageFixtures
    {
        /// <summary>Bytes that stand for a score file where only the wrapping matters.</summary>
        public static byte[] FakeOve(int length = 300, int seed = 1)
        {
            var b = new byte[length];
            new Random(seed).NextBytes(b);
            Encoding.ASCII.GetBytes("OVSC").CopyTo(b, 0);
            return b;
        }

        /// <summary>A score file that loads: two measures, a note of each hand in each, the pitches moved by
        /// the seed so that two seeds give two scores.</summary>
        public static byte[] LoadableOve(int seed = 1) => TwoMeasures(seed).ToBytes();

        static OveScore TwoMeasures(int seed, bool fingered = false)
        {
            var s = TwoStaves(2);
            for (int m = 0; m < 2; m++)
            {
                if (fingered) s.With(m, 0, Fingers("1")).With(m, 1, Fingers("5"));
                s.With(m, 0, Chord(0, N(60 + seed % 12))).With(m, 1, Chord(0, N(48, -6)));
            }
            return s;
        }

        /// <summary>A score file with fingering and hand data: the poses "open" and "fist", and a timeline for
        /// each hand naming the given poses (none: the file ends before its hand chunks).</summary>
        public static byte[] HandOve(string rightPose = "open", string leftPose = "fist")
        {
            var s = TwoMeasures(1, fingered: true);
            if (rightPose == null && leftPose == null) return s.ToBytes();
            s.trailing.Add(new PoseChunk { poses = { new PoseEntry { name = "open" }, new PoseEntry { name = "fist" } } });
            s.trailing.Add(new HandTimelineChunk { right = true, entries = { new HandEntry { pose = rightPose, key = 20 } } });
            s.trailing.Add(new HandTimelineChunk { right = false, entries = { new HandEntry { pose = leftPose, key = 10 } } });
            return s.ToBytes();
        }

        public static byte[] Package(string name, byte[] ove) => ScorePackage.Wrap(name, ove);

        public static byte[] Container(string name, byte[] ove, string title = "t") =>
            ScoreContainer.Build(Package(name, ove), title);

        /// <summary>Keeps a score in the local scores folder the way the player saves a downloaded one.</summary>
        public static void KeepScore(string name, byte[] ove)
        {
            var container = Container(name, ove);
            ScoreFileStore.Save(container, ScorePackage.Read(ScoreContainer.Open(container)));
        }

        /// <summary>A zip made with the given entries (name, raw data written as is).</summary>
        public static byte[] Zip(params (string name, byte[] data)[] entries) => Zip(CompressionLevel.Optimal, entries);

        public static byte[] Zip(CompressionLevel level, params (string name, byte[] data)[] entries)
        {
            using var ms = new MemoryStream();
            using (var a = new ZipArchive(ms, ZipArchiveMode.Create, true))
            {
                foreach (var (name, data) in entries)
                {
                    var e = a.CreateEntry(name, level);
                    if (data == null) continue;
                    using var s = e.Open();
                    s.Write(data, 0, data.Length);
                }
            }
            return ms.ToArray();
        }

        /// <summary>Offsets in a zip's local file header of the fields that its central directory record repeats
        /// two bytes further on.</summary>
        public const int CrcField = 14, UncompressedSizeField = 22;

        /// <summary>A one-entry zip with a 32-bit field of its entry changed alike in the local header and the
        /// central directory.</summary>
        public static byte[] WithEntryField(byte[] zip, int field, Func<uint, uint> change)
        {
            var z = (byte[])zip.Clone();
            int central = FindLast(z, new byte[] { 0x50, 0x4B, 0x01, 0x02 });
            foreach (int at in new[] { field, central + field + 2 })
                BinaryPrimitives.WriteUInt32LittleEndian(z.AsSpan(at), change(BinaryPrimitives.ReadUInt32LittleEndian(z.AsSpan(at))));
            return z;
        }

        static int FindLast(byte[] hay, byte[] needle)
        {
            for (int i = hay.Length - needle.Length; i >= 0; i--)
                if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
            return -1;
        }

        /// <summary>A container with hand-set field lengths (the declared lengths may lie).</summary>
        public static byte[] RawContainer(uint l1, int aBytes, uint? l2, int bBytes, byte[] payload)
        {
            var ms = new MemoryStream();
            ms.Write(ScoreContainer.Magic);
            var n = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(n, l1); ms.Write(n);
            ms.Write(new byte[aBytes]);
            if (l2 != null) { BinaryPrimitives.WriteUInt32BigEndian(n, l2.Value); ms.Write(n); }
            ms.Write(new byte[bBytes]);
            foreach (var p in payload ?? Array.Empty<byte>()) ms.WriteByte(ScoreContainer.EncodeByte(p));
            return ms.ToArray();
        }
    }
}
