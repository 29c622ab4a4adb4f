/*
 * Checks how a score file is wrapped and unwrapped, and how its file name is made fit for storage.
 * The score's bytes are coded with an inner key and zipped, the zip is joined to its name in a
 * package coded with an outer key, and the package becomes the mapped payload of a container that
 * starts with magic bytes and two length-prefixed fields. Reading goes the other way through
 * ScoreContainer.Open, ScorePackage.Read and ScoreZip.Extract. The first two answer bad input with
 * null, the last with a ZipResult. PackageFixtures builds the inputs, including those with false
 * lengths.
 */
using System.IO.Compression;
using System.Text;
using Quorin.Core;
using Quorin.Player;

namespace Quorin.Tests.ScoreContainers
{
    public class ScoreCodecTests
    {
        [Fact]
        public void Payload_map_is_one_to_one_and_not_the_identity()
        {
            // Add returns false on a repeat, so 256 inputs without one prove that the map is a
            // permutation of the byte values.
            var seen = new HashSet<byte>();
            int fixedPoints = 0;
            for (int b = 0; b < 256; b++)
            {
                var e = ScoreContainer.EncodeByte((byte)b);
                Assert.True(seen.Add(e));
                Assert.Equal((byte)b, ScoreContainer.DecodeByte(e));
                if (e == b) fixedPoints++;
            }
            // Up to seven bytes may map to themselves; the identity would have 256.
            Assert.True(fixedPoints < 8);
        }

        [Theory]
        [InlineData("小星星.pianoVideo", true)]
        [InlineData("Ode to Joy.pianoStaff", false)]
        [InlineData("a.b.c.whatever.ove", null)]
        public void Container_and_package_round_trip_with_our_keys(string name, bool? hands)
        {
            var ove = PackageFixtures.FakeOve(5000);
            var container = PackageFixtures.Container(name, ove, "标题");
            Assert.True(ScoreContainer.HasMagic(container));

            var package = ScorePackage.Read(ScoreContainer.Open(container));
            Assert.NotNull(package);
            Assert.Equal(name, package.name);
            // The score name ends at the first dot, so "a.b.c.whatever.ove" gives "a". HasHands
            // has three answers: true for pianoVideo, false for pianoStaff and null for the other
            // ending here.
            Assert.Equal(name.Substring(0, name.IndexOf('.')), package.ScoreName);
            Assert.Equal(hands, package.HasHands);
            Assert.Equal(ZipResult.Extracted, ScoreZip.Extract(package.zip, out var back));
            Assert.Equal(ove, back);
        }

        [Fact]
        public void Package_layers_use_the_two_keys()
        {
            var name = "x.pianoStaff";
            var package = ScorePackage.Build(name, new byte[] { 1, 2, 3 });
            // first byte: high byte of the name length (0) plus the outer key
            Assert.Equal((byte)IConstantInterface.zipMima, package[0]);
            // The name length counts UTF-16 bytes and is stored high byte first in four bytes.
            // Twelve characters make 24, so byte 3 is 24 plus the key, cut to eight bits.
            Assert.Equal((byte)((Encoding.Unicode.GetByteCount(name) + IConstantInterface.zipMima) & 0xFF), package[3]);
            // Build adds only the outer key to the data it is given: the last byte is the plain 3
            // plus that key. The inner key belongs to the zip's contents.
            Assert.Equal((byte)((3 + IConstantInterface.zipMima) & 0xFF), package[^1]);
        }

        public static IEnumerable<object[]> BadContainers()
        {
            var package = PackageFixtures.Package("abc.pianoStaff", PackageFixtures.FakeOve());
            var good = ScoreContainer.Build(package, "title");
            yield return new object[] { "empty", Array.Empty<byte>() };
            yield return new object[] { "three magic bytes", new byte[] { 0xF1, 0xF2, 0xF3 } };
            yield return new object[] { "wrong magic", new byte[] { 0xF1, 0xF2, 0xF3, 0xF5, 0, 0, 0, 0, 0, 0, 0, 0, 1 } };
            yield return new object[] { "magic only", new byte[] { 0xF1, 0xF2, 0xF3, 0xF4 } };
            // Four magic bytes and only two of the four bytes of the first length.
            yield return new object[] { "L1 cut", good[..6] };
            yield return new object[] { "L1 past the end", PackageFixtures.RawContainer(1000, 4, 0, 0, package) };
            // Read as a signed integer this length would be -16 and slip under a check for an
            // upper bound alone. The 0xFFFFFFFF below would likewise be -1.
            yield return new object[] { "L1 huge", PackageFixtures.RawContainer(0xFFFFFFF0, 0, 0, 0, package) };
            // The first field is complete, but the data ends before the second length.
            yield return new object[] { "L2 missing", PackageFixtures.RawContainer(2, 2, null, 0, null) };
            yield return new object[] { "L2 past the end", PackageFixtures.RawContainer(0, 0, 5000, 10, package) };
            yield return new object[] { "L2 huge", PackageFixtures.RawContainer(0, 0, 0xFFFFFFFF, 0, package) };
            // Both lengths are valid and zero, and the 12 bytes end where the payload should
            // begin. An empty payload is refused too.
            yield return new object[] { "no payload", PackageFixtures.RawContainer(0, 0, 0, 0, null) };
        }

        [Theory]
        [MemberData(nameof(BadContainers))]
        public void Truncated_or_lying_containers_are_refused(string what, byte[] data)
        {
            Assert.True(ScoreContainer.Open(data) == null, what);
        }

        [Fact]
        public void Empty_fields_put_the_payload_at_offset_12()
        {
            var package = PackageFixtures.Package("abc.pianoStaff", PackageFixtures.FakeOve());
            var data = PackageFixtures.RawContainer(0, 0, 0, 0, package);
            // Magic and two lengths of four bytes each come to 12, and the payload map keeps the
            // package's length.
            Assert.Equal(12 + package.Length, data.Length);
            Assert.Equal(package, ScoreContainer.Open(data));
        }

        public static IEnumerable<object[]> BadPackages()
        {
            var good = PackageFixtures.Package("abcdefg.pianoStaff", PackageFixtures.FakeOve());
            yield return new object[] { "four bytes", good[..4] };
            // The length is whole, but only 6 of the name's 36 bytes follow it.
            yield return new object[] { "name cut", good[..10] };
            var huge = (byte[])good.Clone();
            // Puts 0x7F in the top byte of the length, coded with the outer key. The value,
            // 0x7F000024, stays positive as a signed integer, so it has to be caught by comparing
            // it with the data's size.
            huge[0] = ScorePackage.Outer(0x7F, +1);
            yield return new object[] { "name length huge", huge };
            yield return new object[] { "name of 10 characters", ScorePackage.Build("0123456789", new byte[10]) };
        }

        [Theory]
        [MemberData(nameof(BadPackages))]
        public void Bad_packages_are_refused(string what, byte[] data)
        {
            Assert.True(ScorePackage.Read(data) == null, what);
        }

        public static IEnumerable<object[]> Zips()
        {
            var ove = PackageFixtures.FakeOve();
            // PackageFixtures.Zip writes its data as given, so the inner key is applied here for
            // Extract to remove.
            var coded = ove.Select(b => ScorePackage.Inner(b, +1)).ToArray();
            var good = ScorePackage.BuildZip("a.pianoStaff", ove);
            yield return new object[] { "one file", good, ZipResult.Extracted };
            // A folder entry has to be skipped and the file after it found, whereas a zip holding
            // only the folder gives NoFile, not Failed.
            yield return new object[] { "folder first", PackageFixtures.Zip(("dir/", null), ("dir/a.ove", coded)), ZipResult.Extracted };
            yield return new object[] { "only a folder", PackageFixtures.Zip(("dir/", null)), ZipResult.NoFile };
            yield return new object[] { "backslash in the name", PackageFixtures.Zip(("dir\\a.ove", coded)), ZipResult.Failed };
            // A zip keeps its central directory at the end, so the first half has lost it.
            yield return new object[] { "cut short", good[..(good.Length / 2)], ZipResult.Failed };
            yield return new object[] { "not a zip", new byte[] { 1, 2, 3, 4, 5 }, ZipResult.Failed };
            // One byte over the limit. Zeros shrink to very little, so the size of the zip gives
            // no hint of the size of its content.
            yield return new object[] { "bomb", PackageFixtures.Zip(("bomb.ove", new byte[ScoreZip.MaxScoreBytes + 1])), ZipResult.Failed };
            // Both levels are tried, so the size and checksum rules are covered for compressed
            // data and for data written without compression.
            foreach (var level in new[] { CompressionLevel.Optimal, CompressionLevel.NoCompression })
            {
                var zip = PackageFixtures.Zip(level, ("a.ove", coded));
                // The field is changed alike in the local header and the central directory, so the
                // two agree and only the data can contradict them. The score has 300 bytes and the
                // declared sizes are 310 and 290.
                yield return new object[] { $"{level}: size declared larger", PackageFixtures.WithEntryField(zip, PackageFixtures.UncompressedSizeField, n => n + 10), ZipResult.Failed };
                yield return new object[] { $"{level}: data longer than declared", PackageFixtures.WithEntryField(zip, PackageFixtures.UncompressedSizeField, n => n - 10), ZipResult.Failed };
                yield return new object[] { $"{level}: CRC-32 changed", PackageFixtures.WithEntryField(zip, PackageFixtures.CrcField, c => c ^ 1), ZipResult.Failed };
            }
            var stored = PackageFixtures.Zip(CompressionLevel.NoCompression, ("a.ove", coded));
            // The local header has 30 fixed bytes and then the 5 of the name, so index 135 is byte
            // 100 of the data. Sizes and headers stay right; only the CRC-32 can show the change.
            stored[30 + "a.ove".Length + 100] ^= 0xFF; // a byte of the stored score file
            yield return new object[] { "a stored byte changed", stored, ZipResult.Failed };
        }

        [Theory]
        [MemberData(nameof(Zips))]
        public void Zip_extraction_table(string what, byte[] zip, ZipResult expected)
        {
            var result = ScoreZip.Extract(zip, out var ove);
            Assert.True(expected == result, what + ": " + result);
            // FakeOve is seeded, so calling it again gives the same bytes that Zips packed. On
            // failure no partial result may come back.
            if (expected == ZipResult.Extracted) Assert.Equal(PackageFixtures.FakeOve(), ove);
            else Assert.Null(ove);
        }

        /// <summary>
        /// Separators, control characters and runs of dots are dropped, and outer spaces and dots
        /// trimmed. If nothing is left, or the name is a Windows device name in either case, as
        /// with "CON" and "lpt1", the default name is used.
        /// </summary>
        [Theory]
        [InlineData("小星星", "小星星")]
        [InlineData("../../etc/passwd", "etcpasswd")]
        [InlineData("a/b\\c:d", "abcd")]
        [InlineData("..", "曲谱")]
        [InlineData("", "曲谱")]
        [InlineData("CON", "曲谱")]
        [InlineData("lpt1", "曲谱")]
        [InlineData(" .hidden. ", "hidden")]
        [InlineData("tab\there", "tabhere")]
        [InlineData("a....b", "ab")]
        public void Name_rules(string name, string expected)
        {
            Assert.Equal(expected, ScoreFileStore.SafeName(name));
        }
    }
}
