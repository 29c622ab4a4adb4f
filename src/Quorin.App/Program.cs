using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;

namespace Quorin.App
{
    /// <summary>The executable: reads the settings, then runs the desktop loop with the app's screens.</summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            var settings = AppSettings.Load(args);
            settings.TellUnknown(Console.Error);
            if (settings.Flag("help"))
            {
                Console.WriteLine(AppSettings.Usage());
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
