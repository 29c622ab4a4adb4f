using Overture;

namespace Quorin.Player
{
    /// <summary>
    /// The rules of the practice mode that waits for the player's keys: which note-ons the hand buttons select,
    /// how incoming MIDI bytes split into messages, and how deep an on-screen key goes down when pressed.
    /// </summary>
    public static class FollowMode
    {
        /// <summary>Local height of a pressed black key's model, and of a white one (0 is up).</summary>
        public const float BlackKeyDepth = 0.01f, WhiteKeyDepth = 0.00071f;

        /// <summary>A note-on of any channel (0x90-0x9F).</summary>
        public static bool IsNoteOn(MidEvent ev) => ev != null && ev.eventType >= 0x90 && ev.eventType <= 0x9F;

        /// <summary>
        /// The hand filter of playback and practice: the right hand is track 0, the left hand track 1; with
        /// neither hand button on, every track counts.
        /// </summary>
        public static bool Selected(MidEvent ev, bool right, bool left) =>
            (right && ev.track == 0) || (left && ev.track == 1) || (!right && !left);

        /// <summary>Where a pressed key's model goes.</summary>
        public static float PressDepth(int note) => MusicPlay.IsBlackKey(note) ? BlackKeyDepth : WhiteKeyDepth;

        /// <summary>
        /// The 3-byte messages (status, note, velocity) of the keyboard's bytes; bytes that are not a whole
        /// number of messages give none at all.
        /// </summary>
        public static List<(int status, int note, int velocity)> Messages(byte[] bytes)
        {
            var messages = new List<(int, int, int)>();
            if (bytes == null || bytes.Length == 0 || bytes.Length % 3 != 0) return messages;
            for (int i = 0; i < bytes.Length; i += 3) messages.Add((bytes[i], bytes[i + 1], bytes[i + 2]));
            return messages;
        }
    }
}
