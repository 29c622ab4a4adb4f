using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quorin.Player;

namespace Quorin.Tests.Player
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

        public static byte[] Package(string name, byte[] ove) => ScorePackage.Wrap(name, ove);

        public static byte[] Container(string name, byte[] ove, string title = "t") =>
            ScoreContainer.Build(Package(name, ove), title);

        /// <summary>A zip made with the given entries (name, raw data written as is).</summary>
        public static byte[] Zip(params (string name, byte[] data)[] entries)
        {
            using var ms = new MemoryStream();
            using (var a = new ZipArchive(ms, ZipArchiveMode.Create, true))
            {
                foreach (var (name, data) in entries)
                {
                    var e = a.CreateEntry(name, CompressionLevel.Optimal);
                    if (data == null) continue;
                    using var s = e.Open();
                    s.Write(data, 0, data.Length);
                }
            }
            return ms.ToArray();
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
