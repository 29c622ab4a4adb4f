using Overture;

namespace Quorin.Player
{
    /// <summary>
    /// The channel state of the score at a position: walking back from the position, the latest event of each
    /// type byte from 0xA0 to 0xEF (aftertouch, controller, program change, channel pressure, pitch bend).
    /// Events are told apart by their type byte alone, so of all controller changes of one channel only the
    /// latest is taken, whatever its controller number.
    /// </summary>
    public static class ControllerChase
    {
        public static bool IsChannelState(MidEvent ev) => ev.eventType >= 0xA0 && ev.eventType <= 0xEF;

        /// <summary>The events to send again, latest first, for a position in the list.</summary>
        public static List<MidEvent> Latest(List<MidEvent> list, int position)
        {
            var found = new List<MidEvent>();
            if (list == null || list.Count == 0) return found;
            var seen = new HashSet<byte>();
            for (int i = Math.Min(position, list.Count - 1); i >= 0; i--)
            {
                var ev = list[i];
                if (IsChannelState(ev) && seen.Add(ev.eventType)) found.Add(ev);
            }
            return found;
        }
    }
}
