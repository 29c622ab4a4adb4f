using System.Diagnostics;
using Quorin.Core;
using Quorin.Host.Dialogs;
using Raylib_cs;

namespace Quorin.Host.Desktop
{
    /// <summary>The platform's calls outside the host bridge: quit, URL opener, orientation, back key.</summary>
    public static class DesktopApp
    {
        /// <summary>Set by <see cref="Quit"/>; the loop ends after the current frame.</summary>
        public static bool QuitRequested { get; private set; }

        public static void Quit() => QuitRequested = true;

        internal static void ResetQuit() => QuitRequested = false;

        /// <summary>
        /// Opens an http or https address in the desktop's browser (xdg-open, the address passed as one argument,
        /// never through a shell). Anything else is refused with a dialog. Returns whether the opener started.
        /// </summary>
        public static bool OpenUrl(string url)
        {
            if (!IsWebAddress(url, out var uri))
            {
                HostLog.Warn("refused to open a non-web address: " + url);
                DialogHost.ShowMessage("无法打开网址：" + url);
                return false;
            }
            try
            {
                var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
                {
                    UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false,
                };
                psi.ArgumentList.Add(uri.AbsoluteUri);
                var p = Process.Start(psi);
                p?.Dispose();
                return p != null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is InvalidOperationException)
            {
                HostLog.Warn("cannot start the URL opener: " + e.Message);
                DialogHost.ShowMessage("无法打开网址：" + uri.AbsoluteUri);
                return false;
            }
        }

        /// <summary>True for an absolute http/https address with a host.</summary>
        public static bool IsWebAddress(string url, out Uri uri)
        {
            uri = null;
            if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
            if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
            if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
            if (string.IsNullOrEmpty(u.Host)) return false;
            uri = u;
            return true;
        }

        /// <summary>
        /// Turns the window to portrait (taller than wide) or landscape by swapping its width and height when
        /// needed. Main thread; does nothing without a window.
        /// </summary>
        public static void SetOrientation(ScreenOrientation orientation)
        {
            if (!Raylib.IsWindowReady() || orientation == ScreenOrientation.Unset) return;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            bool portrait = h > w;
            if ((orientation == ScreenOrientation.Portrait) == portrait || w == h) return;
            var (sw, sh) = DisplayProbe.ScreenSize();
            var (nw, nh) = DesktopLoop.FitToScreen(h, w, sw, sh);
            Raylib.SetWindowSize(nw, nh);
        }

        /// <summary>Portrait when the window is taller than wide.</summary>
        public static ScreenOrientation CurrentOrientation =>
            Raylib.IsWindowReady() && Raylib.GetScreenHeight() > Raylib.GetScreenWidth()
                ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
    }

    /// <summary>
    /// The back key (Escape, or Backspace while no text field has the keyboard): went down in this frame,
    /// unless a dialog took the key.
    /// </summary>
    public static class BackKey
    {
        public static bool WentDown { get; private set; }

        /// <summary>Set by a screen while one of its text fields has the keyboard: Backspace then edits text.</summary>
        public static bool TextInputActive;

        /// <summary>Main thread, once per frame before the update steps.</summary>
        internal static void Poll()
        {
            WentDown = !DialogHost.BlocksInput
                       && (Raylib.IsKeyPressed(KeyboardKey.Escape) || (!TextInputActive && Raylib.IsKeyPressed(KeyboardKey.Backspace)));
        }

        /// <summary>For tests and tools that drive screens without a keyboard.</summary>
        public static void Simulate(bool down) => WentDown = down;
    }
}
