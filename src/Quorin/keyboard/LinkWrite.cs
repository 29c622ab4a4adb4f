using Quorin.Core;
using Quorin.Host.Link;

namespace Quorin.Keyboard
{
    /// <summary>A write to the keyboard through the host bridge that tells whether it went out.</summary>
    public static class LinkWrite
    {
        /// <summary>
        /// Sends the bytes with the host's send method. The bridge reports no failure (the desktop host logs a
        /// failed link write and goes on), so the link's count of failed writes tells whether this one went
        /// out: IOException when it did not.
        /// </summary>
        public static void ThroughHost(byte[] packet)
        {
            var link = KeyboardLink.Current;
            int before = link?.FailedWrites ?? 0;
            InterfaceSound.SendDataToBle(packet, packet.Length, ScenePublicVar.bleAdress);
            if (link != null && link.FailedWrites != before) throw new IOException("the keyboard link failed to write");
        }
    }
}
