using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;

namespace Quorin.App
{
    /// <summary>The executable: reads the settings, then runs the desktop loop with the app's screens.</summary>
    public static class Program
    {
        const string Usage = @"Quorin [options] [file]
  file                 a score container or style file to open
  --soundfont PATH     the SoundFont of the synthesizer
  --site-root URL      the score site
  --keyboard HOST:PORT the keyboard simulator to talk to
  --frames N           run N frames, then exit
  --screenshot PNG     write the last frame to PNG (with --frames)
  --play               start playing the score
  --view N             the player's view: 0 score, 1 waterfall, 2 performance, 3 right-hand zoom
  --library            open the score library at start
  --library-view V     open one of its views: login, books, search, detail, local, book
  --photo PATH         the picture (or folder of pictures) the photo picker takes
  --font PATH          the Chinese font (default: fontconfig, then the Debian folders)
  --portrait | --landscape, --width N, --height N, --no-audio
Options may also stand as name=value lines in settings.ini in the data folder.";

        public static int Main(string[] args)
        {
            var settings = AppSettings.Load(args);
            if (settings.Flag("help"))
            {
                Console.WriteLine(Usage);
                return 0;
            }
            AppSettings.Current = settings;
            settings.ApplyToConstants();
            foreach (var p in settings.Problems) HostLog.Warn(p);
            return DesktopLoop.Run(DesktopLoop.Options.From(settings), () => Start(settings));
        }

        /// <summary>Starts the app's screens (window open, desktop host in place).</summary>
        static void Start(AppSettings settings)
        {
            Player.PlayerApp.Install(settings);
            Keyboard.KeyboardScreens.Install(settings); // the BLE panel, the style screen and the preset editor
            Library.LibraryApp.Install(settings);       // the score library, the local score list and the page-turner
        }
    }
}
