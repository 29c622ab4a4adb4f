using Overture;
using Quorin.Core;
using Quorin.OveWriting;

namespace Quorin.Tests.OveReader
{
    /// <summary>Loading fixtures and real files into the four score classes.</summary>
    public static class ScoreFixtures
    {
        public static readonly string[] ClassNames = { "OveParse", "OveParse2", "OveParse3", "OveParse4" };

        public static OveReaderCore Create(string cls) => cls switch
        {
            "OveParse" => new OveParse(),
            "OveParse2" => new OveParse2(),
            "OveParse3" => new OveParse3(),
            "OveParse4" => new OveParse4(),
            _ => throw new ArgumentException(cls),
        };

        /// <summary>The screen (1920 × 1080) and shared state every fixture load starts from.</summary>
        public static void ResetScreen()
        {
            ScoreScreen.width = 1920;
            ScoreScreen.height = 1080;
            ScenePublicVar.speed = 0;
        }

        /// <summary>Walks the bytes in a fresh object of the class, screen 1920 × 1080, shared state reset.</summary>
        public static OveReaderCore Walk(string cls, byte[] bytes)
        {
            ResetScreen();
            OveReaderCore r = Create(cls);
            r.WalkFile(bytes);
            return r;
        }

        public static OveReaderCore Walk(string cls, OveScore score) => Walk(cls, score.ToBytes());

        /// <summary>Walks and requires success.</summary>
        public static OveReaderCore Load(string cls, OveScore score)
        {
            OveReaderCore r = Walk(cls, score);
            Assert.True(r.error == null, r.error);
            return r;
        }

        /// <summary>Every measure in score order, whatever the layout.</summary>
        public static List<Meas> Measures(OveReaderCore r) =>
            r.IsOneLine ? r.measData : r.pageData.SelectMany(p => p.line).SelectMany(l => l.meas).ToList();

        public static List<MidEvent> Marks(OveReaderCore r, byte type) => r.midiEvList.Where(e => e.eventType == type).ToList();

        /// <summary>The folder of real .ove files beside the repository, or null when it is absent.</summary>
        public static string RealFilesFolder() => Quorin.Tests.Support.TestData.Sub("ove");

        public static string[] RealFiles()
        {
            string folder = RealFilesFolder();
            if (folder == null) return new string[0];
            string[] files = Directory.GetFiles(folder, "*.ove", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
    }
}
