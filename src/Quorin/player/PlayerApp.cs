using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Render;

namespace Quorin.Player
{
    /// <summary>
    /// Puts the player into the desktop app: builds its scene, wakes it, registers its host messages and wires
    /// the desktop's quit and orientation. Options: "play" presses play once the score to open has loaded (the
    /// built-in score, or the container named on the command line); "view" N starts in view mode N; "keyboard" HOST:PORT talks to the keyboard
    /// simulator program instead of the in-process keyboard; "press" names player buttons (comma-separated) that
    /// are tapped one after another once the first score has loaded, for looking at a panel
    /// ("--press shezhi", "--press xieyiyinsi,chakanxieyi").
    /// </summary>
    public static class PlayerApp
    {
        public static MusicPlay Install(AppSettings settings)
        {
            settings ??= new AppSettings();
            UiSystem.Install();
            RenderSetup.Install();
            var player = PlayerScene.Build();
            // "view" N: the view mode at start (0 score, 1 waterfall, 2 performance, 3 right-hand zoom)
            if (int.TryParse(settings.Get("view"), out var view)) player.isPubuliu = view;
            player.Awake();
            player.RegisterHostMessages();
            MusicPlay.Quit = DesktopApp.Quit;
            if (!settings.Flag("landscape")) MusicPlay.SetOrientation = DesktopApp.SetOrientation;
            if (settings.Flag("play")) PressPlayOnLoad(player, settings.FilePath != null);
            PressOnLoad(player, settings.Get("press"));
            KeyboardLink.Configure(settings.Get("keyboard"));
            return player;
        }

        static void PressOnLoad(MusicPlay player, string names)
        {
            if (string.IsNullOrWhiteSpace(names)) return;
            Action<bool> onLoad = null;
            onLoad = _ =>
            {
                player.ScoreLoaded -= onLoad;
                foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    HostLog.Info("pressing " + name);
                    var button = Scene.Find(name)?.GetComponent<UiButton>();
                    if (button != null) button.Click();
                    else HostLog.Warn("no button named " + name);
                }
            };
            player.ScoreLoaded += onLoad;
        }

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
