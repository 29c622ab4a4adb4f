using System.Runtime.InteropServices;

namespace Quorin.Tests.Support
{
    /// <summary>
    /// Another client of the test's X display, doing what a user's desktop does to the app's window: put a
    /// window over it and take it away, click with the pointer (press and release sent at once, as a
    /// touchpad tap or `xdotool click 1` does), and read back the pixels the display really shows.
    /// Null from <see cref="Open"/> without an X display or its test extension.
    /// </summary>
    public sealed class XDisplayHand : IDisposable
    {
        const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
        [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] static extern int XDefaultScreen(IntPtr display);
        [DllImport(X11)] static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint w, uint h, uint border, ulong borderPixel, ulong background);
        [DllImport(X11)] static extern int XMapRaised(IntPtr display, ulong w);
        [DllImport(X11)] static extern int XDestroyWindow(IntPtr display, ulong w);
        [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
        [DllImport(X11)] static extern bool XTranslateCoordinates(IntPtr display, ulong src, ulong dest, int x, int y, out int destX, out int destY, out ulong child);
        [DllImport(X11)] static extern IntPtr XGetImage(IntPtr display, ulong d, int x, int y, uint w, uint h, ulong planes, int format);
        [DllImport(X11)] static extern ulong XGetPixel(IntPtr image, int x, int y);
        [DllImport(X11)] static extern int XDestroyImage(IntPtr image);
        [DllImport(Xtst)] static extern bool XTestQueryExtension(IntPtr display, out int ev, out int err, out int major, out int minor);
        [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
        [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

        readonly IntPtr display;
        readonly ulong root;
        ulong cover;

        XDisplayHand(IntPtr display)
        {
            this.display = display;
            root = XDefaultRootWindow(display);
        }

        public static XDisplayHand Open()
        {
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return null;
                if (!XTestQueryExtension(d, out _, out _, out _, out _)) { XCloseDisplay(d); return null; }
                return new XDisplayHand(d);
            }
            catch (DllNotFoundException) { return null; }
        }

        /// <summary>A window pixel (x, y from the window's top left) in screen coordinates.</summary>
        (int x, int y) OnScreen(ulong window, int x, int y)
        {
            XTranslateCoordinates(display, window, root, x, y, out int sx, out int sy, out _);
            return (sx, sy);
        }

        /// <summary>Puts a black window over the rectangle of <paramref name="window"/> (window pixels).</summary>
        public void Cover(ulong window, int x, int y, int width, int height)
        {
            var (sx, sy) = OnScreen(window, x, y);
            cover = XCreateSimpleWindow(display, root, sx, sy, (uint)width, (uint)height, 0, 0, 0);
            XMapRaised(display, cover);
            XSync(display, false);
        }

        /// <summary>Takes the covering window away again.</summary>
        public void Uncover()
        {
            if (cover == 0) return;
            XDestroyWindow(display, cover);
            cover = 0;
            XSync(display, false);
        }

        /// <summary>Moves the pointer to the window pixel.</summary>
        public void Move(ulong window, int x, int y)
        {
            var (sx, sy) = OnScreen(window, x, y);
            XTestFakeMotionEvent(display, XDefaultScreen(display), sx, sy, 0);
            XSync(display, false);
        }

        /// <summary>Moves the pointer to the window pixel and presses and releases the left button at once.</summary>
        public void Click(ulong window, int x, int y)
        {
            var (sx, sy) = OnScreen(window, x, y);
            XTestFakeMotionEvent(display, XDefaultScreen(display), sx, sy, 0);
            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
            XSync(display, false);
        }

        /// <summary>The colour the display shows at the window pixel, as (r, g, b) (a 24-bit visual).</summary>
        public (int r, int g, int b) Pixel(ulong window, int x, int y)
        {
            const int ZPixmap = 2;
            var image = XGetImage(display, window, x, y, 1, 1, ~0UL, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the window's pixels cannot be read");
            try
            {
                ulong p = XGetPixel(image, 0, 0);
                return ((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255);
            }
            finally { XDestroyImage(image); }
        }

        public void Dispose()
        {
            Uncover();
            XCloseDisplay(display);
        }
    }
}
