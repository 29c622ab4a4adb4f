using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quorin.Core;

namespace Quorin.Player
{
    /// <summary>
    /// A score package: after every byte is decoded with the outer key, a 4-byte big-endian name length, the
    /// name (UTF-16LE: the score's file name with its suffix) and a zip archive whose first file is the score
    /// file, each of its bytes encoded with the inner key.
    /// </summary>
    public sealed class ScorePackage
    {
        public const string HandsSuffix = IConstantInterface.ZIPEXENAME;
        public const string NoHandsSuffix = ".pianoStaff";
        const int SuffixLength = 11;
        /// <summary>The longest name of a score, suffix included: file names end well before this.</summary>
        public const int MaxNameLength = 255;

        /// <summary>The name inside the package, suffix included.</summary>
        public string name;
        /// <summary>The zip part, outer layer decoded.</summary>
        public byte[] zip;

        /// <summary>The score's name: the part of the name before its first ".".</summary>
        public string ScoreName
        {
            get
            {
                int dot = name.IndexOf('.');
                return dot < 0 ? name : name.Substring(0, dot);
            }
        }

        /// <summary>The last 11 characters of the name.</summary>
        public string Suffix => name.Substring(name.Length - SuffixLength);

        /// <summary>True for a score with hand data, false for one without, null for any other suffix.</summary>
        public bool? HasHands => Suffix == HandsSuffix ? true : Suffix == NoHandsSuffix ? false : null;

        /// <summary>The outer layer: sign +1 encodes, -1 decodes.</summary>
        public static byte Outer(int b, int sign) => (byte)((b + sign * IConstantInterface.zipMima) & 0xFF);
        /// <summary>The score file's layer inside the zip: sign +1 encodes, -1 decodes.</summary>
        public static byte Inner(int b, int sign) => (byte)((b + sign * IConstantInterface.oveMima) & 0xFF);

        public static ScorePackage Read(byte[] data) => Read(data, out _);

        /// <summary>
        /// Reads a package, or null with the reason in <paramref name="why"/> when it is 4 bytes or fewer, its
        /// name length runs past the bytes that follow, or its name is longer than any score name or shorter than
        /// the 11 characters of a suffix.
        /// </summary>
        public static ScorePackage Read(byte[] data, out string why)
        {
            if (data == null || data.Length <= 4)
            {
                why = $"{data?.Length ?? 0} bytes, 4 or fewer";
                return null;
            }
            var copy = new byte[data.Length];
            for (int i = 0; i < data.Length; i++) copy[i] = Outer(data[i], -1);
            long n = BinaryPrimitives.ReadUInt32BigEndian(copy);
            if (n > copy.Length - 4)
            {
                why = $"name of {n} bytes runs past the end ({data.Length} bytes)";
                return null;
            }
            if (n > 2 * MaxNameLength)
            {
                why = $"name of {n} bytes, longer than the {MaxNameLength} characters of any score name";
                return null;
            }
            var name = Encoding.Unicode.GetString(copy, 4, (int)n);
            if (name.Length < SuffixLength)
            {
                why = $"name \"{LogText.Quote(name)}\" is shorter than the {SuffixLength} characters of a suffix";
                return null;
            }
            why = null;
            var zip = new byte[copy.Length - 4 - (int)n];
            Array.Copy(copy, 4 + (int)n, zip, 0, zip.Length);
            return new ScorePackage { name = name, zip = zip };
        }

        /// <summary>Makes a package from a name (with its suffix) and a zip part.</summary>
        public static byte[] Build(string name, byte[] zip)
        {
            var nameBytes = Encoding.Unicode.GetBytes(name);
            var data = new byte[4 + nameBytes.Length + zip.Length];
            BinaryPrimitives.WriteUInt32BigEndian(data, (uint)nameBytes.Length);
            nameBytes.CopyTo(data, 4);
            zip.CopyTo(data, 4 + nameBytes.Length);
            for (int i = 0; i < data.Length; i++) data[i] = Outer(data[i], +1);
            return data;
        }

        /// <summary>A zip with one entry: the score file, each byte encoded with the inner key.</summary>
        public static byte[] BuildZip(string entryName, byte[] ove)
        {
            using var ms = new MemoryStream();
            using (var archive = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            {
                var entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
                using var s = entry.Open();
                var coded = new byte[ove.Length];
                for (int i = 0; i < ove.Length; i++) coded[i] = Inner(ove[i], +1);
                s.Write(coded, 0, coded.Length);
            }
            return ms.ToArray();
        }

        /// <summary>A whole package around one score file.</summary>
        public static byte[] Wrap(string name, byte[] ove) => Build(name, BuildZip(name, ove));
    }
}
