using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Host.Scene;

namespace Quorin.Player
{
    /// <summary>
    /// Puts the player into the desktop app: builds its scene, wakes it, registers its host messages and wires
    /// the desktop's quit and orientation. Options: "play" presses play once the score to open has loaded (the
    /// built-in score, or the container named on the command line).
    /// </summary>
    public static class PlayerApp
    {
        public static MusicPlay Install(AppSettings settings)
        {
            settings ??= new AppSettings();
            Scene.InstallUpdateStep();
            var player = PlayerScene.Build();
            player.Awake();
            player.RegisterHostMessages();
            MusicPlay.Quit = DesktopApp.Quit;
            if (!settings.Flag("landscape")) MusicPlay.SetOrientation = DesktopApp.SetOrientation;
            if (settings.Flag("play")) PressPlayOnLoad(player, settings.FilePath != null);
            var keyboard = settings.Get("keyboard");
            if (!string.IsNullOrEmpty(keyboard)) UseKeyboardSim(keyboard);
            return player;
        }

        /// <summary>
        /// "--keyboard HOST:PORT": the keyboard simulator program on this machine instead of the in-process
        /// keyboard. Only loopback addresses are taken; on any failure the in-process keyboard stays.
        /// </summary>
        public static bool UseKeyboardSim(string hostPort)
        {
            int colon = hostPort.LastIndexOf(':');
            if (colon <= 0 || !int.TryParse(hostPort.Substring(colon + 1), out int port) || port <= 0 || port > 65535)
            {
                HostLog.Warn("--keyboard wants HOST:PORT, not " + hostPort);
                return false;
            }
            var host = hostPort.Substring(0, colon).Trim('[', ']');
            if (!IsLoopback(host))
            {
                HostLog.Warn("--keyboard takes a loopback address only (localhost, 127.0.0.1, ::1), not " + host);
                return false;
            }
            try
            {
                KeyboardLink.Current = LoopbackKeyboardLink.Connect(host, port);
                HostLog.Info("keyboard link: simulator at " + hostPort);
                return true;
            }
            catch (IOException e)
            {
                HostLog.Warn(e.Message + "; the in-process keyboard stays");
                return false;
            }
        }

        static bool IsLoopback(string host) =>
            host == "localhost" || (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));

        /// <summary>Presses play after the first load of the score to open (a file given on the command line wins).</summary>
        static void PressPlayOnLoad(MusicPlay player, bool fileGiven)
        {
            Action<bool> onLoad = null;
            onLoad = fromFile =>
            {
                if (fileGiven && !fromFile) return;
                player.ScoreLoaded -= onLoad;
                HostLog.Info("pressing play");
                player.ButtonControl("bofang");
            };
            player.ScoreLoaded += onLoad;
        }
    }
}
