using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorin.Host.Desktop
{
    /// <summary>
    /// The window's own X11 events that raylib does not pass on, read over a connection of our own to the
    /// same display (raylib links its window library statically and exports none of it):
    /// <list type="bullet">
    /// <item>exposure: a part of the window was uncovered (another window closed or moved away), the window
    /// was mapped again or became visible: its pixels are stale until the next drawn frame
    /// (<see cref="TakeExposed"/>);</item>
    /// <item>the left button's presses and releases as they came, from the server's raw input events (taken
    /// beside raylib's window, not from it: another client may not select button presses on the window).
    /// A press counts only when the window is the top-most one under the pointer and the pointer lies inside
    /// it; every release counts (a press of ours may end anywhere). They go to <see cref="PointerButton"/>.</item>
    /// </list>
    /// Found by the window's process id (its _NET_WM_PID). Without X11, without the input extension, or when
    /// the window is not found, the part that is missing simply does nothing. Main thread.
    /// </summary>
    public sealed class WindowEvents : IDisposable
    {
        const string X11 = "libX11.so.6", Xi = "libXi.so.6";
        [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport(X11)] static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
        [DllImport(X11)] static extern int XFree(IntPtr data);
        [DllImport(X11)] static extern int XGetWindowProperty(IntPtr display, ulong w, ulong property, long offset, long length, bool delete,
            ulong reqType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr prop);
        [DllImport(X11)] static extern int XSelectInput(IntPtr display, ulong w, long mask);
        [DllImport(X11)] static extern int XPending(IntPtr display);
        [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(X11)] static extern int XFlush(IntPtr display);
        [DllImport(X11)] static extern bool XQueryPointer(IntPtr display, ulong w, out ulong root, out ulong child, out int rootX, out int rootY,
            out int winX, out int winY, out uint mask);
        [DllImport(X11)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(X11)] static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport(X11)] static extern int XGetGeometry(IntPtr display, ulong d, out ulong root, out int x, out int y, out uint width, out uint height,
            out uint border, out uint depth);
        [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, ulong w, ref XIEventMask masks, int count);

        [StructLayout(LayoutKind.Sequential)]
        struct XIEventMask { public int deviceid; public int mask_len; public IntPtr mask; }

        const int Expose = 12, VisibilityNotify = 15, MapNotify = 19, GenericEvent = 35;
        const long ExposureMask = 1L << 15, VisibilityChangeMask = 1L << 16, StructureNotifyMask = 1L << 17;
        const int XIAllMasterDevices = 1, XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
        /// <summary>Bytes of an XEvent (a union of 24 longs), with room to spare.</summary>
        const int EventBytes = 256;

        readonly IntPtr display;
        readonly IntPtr buffer = Marshal.AllocHGlobal(EventBytes);
        readonly ulong root;
        readonly int inputOpcode = -1;
        ulong window, topLevel;
        bool exposed;

        /// <summary>The window found (its X id), 0 while none is.</summary>
        public ulong Window => window;
        /// <summary>True when the button's presses and releases come from here.</summary>
        public bool Buttons => window != 0 && inputOpcode >= 0;

        WindowEvents(IntPtr display)
        {
            this.display = display;
            root = XDefaultRootWindow(display);
            try
            {
                if (XQueryExtension(display, "XInputExtension", out int op, out _, out _))
                {
                    int major = 2, minor = 2;
                    if (XIQueryVersion(display, ref major, ref minor) == 0 && major >= 2 && SelectRawButtons()) inputOpcode = op;
                }
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                HostLog.Info("no X input extension library: clicks are read from raylib's state");
            }
        }

        bool SelectRawButtons()
        {
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                // XI_RawButtonPress and XI_RawButtonRelease are bits 15 and 16 of the mask.
                Marshal.WriteInt32(bits, (1 << XI_RawButtonPress) | (1 << XI_RawButtonRelease));
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
                bool ok = XISelectEvents(display, root, ref mask, 1) == 0;
                XFlush(display);
                return ok;
            }
            finally { Marshal.FreeHGlobal(bits); }
        }

        /// <summary>
        /// Opens the connection and looks for this process's window; null without an X display (no X11
        /// library, Wayland alone, another platform). Call after the window was opened.
        /// </summary>
        public static WindowEvents Open()
        {
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return null;
                var e = new WindowEvents(d);
                e.Find();
                return e;
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                return null;
            }
        }

        /// <summary>Looks for the window again when it was not found yet; true once it is.</summary>
        public bool Find()
        {
            if (window != 0) return true;
            ulong pidAtom = XInternAtom(display, "_NET_WM_PID", true);
            if (pidAtom == 0) return false;
            // A window manager puts the window into a frame of its own: look one level below the top too.
            foreach (var top in Children(root))
            {
                if (OwnedByUs(top, pidAtom)) { Take(top, top); break; }
                foreach (var inner in Children(top))
                    if (OwnedByUs(inner, pidAtom)) { Take(inner, top); break; }
                if (window != 0) break;
            }
            return window != 0;
        }

        void Take(ulong w, ulong top)
        {
            window = w;
            topLevel = top;
            XSelectInput(display, w, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
            XFlush(display);
            if (Buttons) PointerButton.UseEvents(true);
        }

        List<ulong> Children(ulong w)
        {
            var list = new List<ulong>();
            if (XQueryTree(display, w, out _, out _, out var kids, out uint n) == 0) return list;
            for (int i = 0; i < n; i++) list.Add((ulong)Marshal.ReadInt64(kids, i * 8));
            if (kids != IntPtr.Zero) XFree(kids);
            return list;
        }

        bool OwnedByUs(ulong w, ulong pidAtom)
        {
            const ulong Cardinal = 6;
            if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, Cardinal, out _, out int format, out ulong items, out _, out var prop) != 0) return false;
            try { return format == 32 && items == 1 && Marshal.ReadInt64(prop) == Environment.ProcessId; }
            finally { if (prop != IntPtr.Zero) XFree(prop); }
        }

        /// <summary>Reads every event that has come; call once per frame before the screens read input.</summary>
        public void Drain()
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, buffer);
                int type = Marshal.ReadInt32(buffer);
                if (type == GenericEvent) { if (Buttons) RawButton(); continue; }
                ulong w = (ulong)Marshal.ReadInt64(buffer, 32);
                if (w == window && (type == Expose || type == VisibilityNotify || type == MapNotify)) exposed = true;
            }
        }

        /// <summary>A raw button event of the input extension (XGenericEventCookie, then XIRawEvent).</summary>
        void RawButton()
        {
            if (inputOpcode < 0 || Marshal.ReadInt32(buffer, 32) != inputOpcode || !XGetEventData(display, buffer)) return;
            try
            {
                int evtype = Marshal.ReadInt32(buffer, 36);
                var data = Marshal.ReadIntPtr(buffer, 48);
                int detail = Marshal.ReadInt32(data, 56);
                if (detail != 1 || (evtype != XI_RawButtonPress && evtype != XI_RawButtonRelease)) return;
                bool press = evtype == XI_RawButtonPress;
                XQueryPointer(display, window, out _, out _, out _, out _, out int x, out int y, out _);
                if (press && !PointerOnWindow(x, y)) return;
                PointerButton.Event(press, new Vector2(x, y));
            }
            finally { XFreeEventData(display, buffer); }
        }

        /// <summary>The window is the top-most one under the pointer, and the pointer inside its area.</summary>
        bool PointerOnWindow(int x, int y)
        {
            XQueryPointer(display, root, out _, out ulong child, out _, out _, out _, out _, out _);
            if (child != topLevel) return false;
            if (XGetGeometry(display, window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return false;
            return x >= 0 && y >= 0 && x < w && y < h;
        }

        /// <summary>True once after the window was uncovered, mapped or became visible again.</summary>
        public bool TakeExposed()
        {
            bool e = exposed;
            exposed = false;
            return e;
        }

        public void Dispose()
        {
            if (Buttons) PointerButton.UseEvents(false);
            XCloseDisplay(display);
            Marshal.FreeHGlobal(buffer);
        }
    }
}
