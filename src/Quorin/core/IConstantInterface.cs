namespace Quorin.Core
{
    /// <summary>Compiled-in constants.</summary>
    public static class IConstantInterface
    {
        public const int RetainMusicCount = 20;
        public const string SPRITEDIR = "Sprite/Sprite_";
        public const string waterfall = "waterfall";
        public const string NoteData = "NoteData";
        public const string Finger = "Finger";
        /// <summary>Prefix the line layer puts before a line's name to name its scene object.</summary>
        public const string VECTORNAME = "Vector ";
        public const string PARENTLINENAME = "ParentLine";
        public const string ZIPEXENAME = ".pianoVideo";
        /// <summary>The message for a file that cannot be opened or read.</summary>
        public const string BadFileText = "文件出错！";
        /// <summary>The largest file the app opens (a score container or a style file): real ones stay far
        /// below a megabyte, and a container holds at most one score file of 8 MiB.</summary>
        public const int MaxOpenedFileBytes = 16 << 20;
        public const int LOCALVERSION = 30;
        public const string CONFIGNAME = "check56.txt";
        public static string VERCONGIHURL => HOMEURL + "app/check56.txt";
        /// <summary>The score site's root, ending in "/". Set at start from the command line or the settings file; empty means no site.</summary>
        public static string HOMEURL = "";
        public const string POST = "v1/piano/add";
        /// <summary>One-byte key of a score package's outer layer.</summary>
        public const int zipMima = 0x5A;
        /// <summary>One-byte key of the score file inside a package.</summary>
        public const int oveMima = 0xA7;
    }
}
