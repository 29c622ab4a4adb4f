using Quorin.Core;
using Quorin.Host;

namespace Quorin.Player
{
    public enum IncomingFileKind { Unknown, StyleFile, RhythmBlob, ScoreContainer }

    /// <summary>
    /// Routes a file handed to the app by its first four bytes: "MThd" (a style file) and "AAAA" (a keyboard
    /// rhythm blob) to the style screen, F1 F2 F3 F4 to the player's container reader; anything else is
    /// answered with the bad-file message.
    /// </summary>
    public static class IncomingFileDispatch
    {
        /// <summary>Opens a style file; the style screen sets it, a stand-in that logs is there until then.</summary>
        public static Action<byte[]> OpenStyleFile = bytes => HostLog.Info($"style file received ({bytes.Length} bytes); no style screen yet");
        /// <summary>Opens a keyboard rhythm blob; as <see cref="OpenStyleFile"/>.</summary>
        public static Action<byte[]> OpenRhythmBlob = bytes => HostLog.Info($"rhythm blob received ({bytes.Length} bytes); no style screen yet");

        public static IncomingFileKind Route(byte[] bytes)
        {
            if (bytes == null || bytes.Length < 4) return IncomingFileKind.Unknown;
            if (bytes[0] == 'M' && bytes[1] == 'T' && bytes[2] == 'h' && bytes[3] == 'd') return IncomingFileKind.StyleFile;
            if (bytes[0] == 'A' && bytes[1] == 'A' && bytes[2] == 'A' && bytes[3] == 'A') return IncomingFileKind.RhythmBlob;
            if (ScoreContainer.HasMagic(bytes)) return IncomingFileKind.ScoreContainer;
            return IncomingFileKind.Unknown;
        }

        /// <summary>Acts on an incoming file (main thread); the player opens containers and saves them.</summary>
        public static void Dispatch(byte[] bytes, MusicPlay player)
        {
            switch (Route(bytes))
            {
                case IncomingFileKind.StyleFile:
                    player.ShowStyleScreen();
                    OpenStyleFile(bytes);
                    break;
                case IncomingFileKind.RhythmBlob:
                    player.ShowStyleScreen();
                    OpenRhythmBlob(bytes);
                    break;
                case IncomingFileKind.ScoreContainer:
                    player.PaserData(bytes, true);
                    break;
                default:
                    // a file the user opened with the app and nothing to show for it: say so
                    HostLog.Warn($"incoming file of {bytes?.Length ?? 0} bytes is of no known kind");
                    InterfaceSound.DialogMessage(MusicPlay.BadFileText, "OK");
                    break;
            }
        }
    }
}
