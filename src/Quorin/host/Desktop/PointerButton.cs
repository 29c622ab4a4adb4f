using System.Numerics;
using Raylib_cs;

namespace Quorin.Host.Desktop
{
    /// <summary>
    /// The left mouse button as the screens read it, once per frame: went down, went up, held, and where.
    /// raylib keeps only the button's state at each poll, so a press released before the next poll (a
    /// touchpad tap, a quick click) leaves no trace there. When the window's own input events are at hand
    /// (<see cref="WindowEvents"/>) each press and each release is taken from them as it came, one change per
    /// frame: a click that began and ended within one frame goes down in one frame and up in the next, so
    /// every click counts once whatever its length. Without them the button is raylib's. Main thread.
    /// </summary>
    public static class PointerButton
    {
        static readonly Queue<(bool down, Vector2 at)> pending = new Queue<(bool, Vector2)>();
        static bool fromEvents, sawEvent;
        static Vector2? changedAt;

        /// <summary>The button went down in this frame.</summary>
        public static bool Pressed { get; private set; }
        /// <summary>The button went up in this frame.</summary>
        public static bool Released { get; private set; }
        /// <summary>The button is held (it went down in this frame or before, and not up since).</summary>
        public static bool Down { get; private set; }

        /// <summary>Where the button went down or up in this frame; otherwise where the pointer is.</summary>
        public static Vector2 Position => changedAt ?? (Raylib.IsWindowReady() ? Raylib.GetMousePosition() : Vector2.Zero);

        /// <summary>From now on (true) the button comes from <see cref="Event"/> alone; false: from raylib's state.</summary>
        public static void UseEvents(bool on)
        {
            fromEvents = on;
            sawEvent = false;
            pending.Clear();
        }

        /// <summary>The window's input: the button went down (true) or up at the pixel (window pixels, y down).</summary>
        public static void Event(bool down, Vector2 pixel)
        {
            if (!fromEvents) return;
            sawEvent = true;
            pending.Enqueue((down, pixel));
        }

        /// <summary>Once per frame, before the screens read input: the frame's change of the button.</summary>
        public static void NextFrame()
        {
            Pressed = Released = false;
            changedAt = null;
            if (fromEvents && !sawEvent && Raylib.IsWindowReady() && Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                // The display sends the window's clicks but not their events (the events come before the
                // window's own): read raylib's state after all.
                HostLog.Info("the display reports no raw button events: clicks are read from the window's state");
                fromEvents = false;
            }
            if (!fromEvents)
            {
                if (!Raylib.IsWindowReady()) { Down = false; return; }
                Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
                Released = Raylib.IsMouseButtonReleased(MouseButton.Left);
                Down = Raylib.IsMouseButtonDown(MouseButton.Left);
                return;
            }
            while (pending.Count > 0)
            {
                var (down, at) = pending.Dequeue();
                // A release whose press was not ours (it went down elsewhere) changes nothing.
                if (down == Down) continue;
                Down = down;
                Pressed = down;
                Released = !down;
                changedAt = at;
                return;
            }
        }

        /// <summary>Button up, nothing pending, raylib's state (a window closed, tests).</summary>
        public static void Reset()
        {
            UseEvents(false);
            Pressed = Released = Down = false;
            changedAt = null;
        }
    }
}
