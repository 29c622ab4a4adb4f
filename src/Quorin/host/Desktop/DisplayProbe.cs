using System.Runtime.InteropServices;

namespace Quorin.Host.Desktop
{
    /// <summary>
    /// Checks, before any raylib call, that a window can be opened: raylib crashes the process when it has no
    /// display. Opens the X display once through libX11, reads the screen size and keeps that connection open
    /// for the life of the process: an X server such as Xvfb resets when its last client leaves, and a window
    /// opened during the reset fails (raylib then crashes), which happens when windows are closed and opened
    /// one after another (checks, tests, tools).
    /// </summary>
    public static class DisplayProbe
    {
        [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
        [DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr display, int screen);
        [DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);

        static readonly object sync = new object();
        static bool probed, available;
        static string reason;
        static int width, height;
        static IntPtr keptOpen;

        /// <summary>True when a window can be opened; otherwise <paramref name="why"/> says why, for the user.</summary>
        public static bool CanOpenWindow(out string why)
        {
            Probe();
            why = reason;
            return available;
        }

        /// <summary>The size of the screen in pixels, or (0, 0) when not known.</summary>
        public static (int width, int height) ScreenSize()
        {
            Probe();
            return (width, height);
        }

        static void Probe()
        {
            lock (sync)
            {
                if (probed) return;
                probed = true;
                if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
                {
                    available = true;
                    return;
                }
                var display = Environment.GetEnvironmentVariable("DISPLAY");
                var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
                if (string.IsNullOrEmpty(display))
                {
                    reason = string.IsNullOrEmpty(wayland)
                        ? "no display: DISPLAY is not set (run under a desktop session or xvfb-run)"
                        : "no X display: DISPLAY is not set (the window needs X11 or XWayland)";
                    return;
                }
                try
                {
                    var d = XOpenDisplay(IntPtr.Zero);
                    if (d == IntPtr.Zero)
                    {
                        reason = $"cannot open the X display \"{display}\"";
                        return;
                    }
                    int s = XDefaultScreen(d);
                    width = XDisplayWidth(d, s);
                    height = XDisplayHeight(d, s);
                    keptOpen = d;
                    available = true;
                }
                catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
                {
                    reason = "libX11 is not installed (Debian package libx11-6)";
                }
            }
        }
    }
}
