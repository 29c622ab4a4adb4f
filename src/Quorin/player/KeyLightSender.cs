using System.Diagnostics;
using Quorin.Core;

namespace Quorin.Player
{
    /// <summary>
    /// The key-light queue and its send thread. The main thread appends sends; the thread takes them one at a
    /// time, in order, and hands each to the main-thread queue, at most one every <see cref="PacingMs"/>; the
    /// main thread builds the packet and passes it to the host. The thread never calls the host or the scene.
    /// </summary>
    public sealed class KeyLightSender
    {
        public const int PacingMs = 12;

        /// <summary>Pending sends, in order; guarded by its own lock.</summary>
        public readonly List<Action> sendmidiactions = new List<Action>();
        readonly SemaphoreSlim wake = new SemaphoreSlim(0);
        readonly Stopwatch clock = Stopwatch.StartNew();
        long lastHandOffTicks = long.MinValue / 2;
        Thread thread;
        volatile bool stopped;

        /// <summary>What the keyboard was last sent for each key (0 off, else the hand); main thread only.</summary>
        public readonly int[] sentState = new int[128];

        /// <summary>Raised on the main thread right after a packet went to the host (key, hand).</summary>
        public Action<int, int> PacketSent;

        /// <summary>Raised on the main thread when a packet is queued (key, hand); measurements only.</summary>
        public Action<int, int> Queued;

        /// <summary>Raised on the send thread after each hand-off, with its time in stopwatch ticks (measurements only).</summary>
        public Action<long> HandedOff;

        public bool Running => thread != null && !stopped;

        /// <summary>Whose work the hand-offs are on the main-thread queue: that owner's cancel drops them.</summary>
        readonly object owner;

        public KeyLightSender(object owner) => this.owner = owner;

        /// <summary>Milliseconds since the thread last handed a send to the main thread.</summary>
        public double MsSinceLastHandOff => (clock.ElapsedTicks - Interlocked.Read(ref lastHandOffTicks)) * 1000.0 / Stopwatch.Frequency;

        public int PendingCount { get { lock (sendmidiactions) return sendmidiactions.Count; } }

        public void Start()
        {
            if (thread != null) return;
            thread = new Thread(ThreadSendMiditoBLE) { IsBackground = true, Name = "key lights" };
            thread.Start();
        }

        /// <summary>
        /// Ends the send thread and drops every pending send, including one already handed to the main thread:
        /// a player that no longer serves must not light keys for the one that replaced it.
        /// </summary>
        public void Stop()
        {
            stopped = true;
            lock (sendmidiactions) sendmidiactions.Clear();
            wake.Release();
        }

        /// <summary>
        /// Queues a key-light packet for a 3-byte MIDI message: a note on (0x90) lights the key for the hand,
        /// a note off (0x80) turns it off; anything else, other channels included, is ignored.
        /// </summary>
        public void Send2BLE(byte[] message, int hand)
        {
            if (message == null || message.Length != 3) return;
            int key;
            if (message[0] == 0x90) key = message[1];
            else if (message[0] == 0x80) { key = message[1]; hand = 0; }
            else return;
            lock (sendmidiactions) sendmidiactions.Add(() => SendNow(key, hand));
            Queued?.Invoke(key, hand);
            wake.Release();
        }

        /// <summary>Sends every pending packet at once on the calling (main) thread, without the pacing.</summary>
        public void RunPendingNow()
        {
            Action[] now;
            lock (sendmidiactions)
            {
                now = sendmidiactions.ToArray();
                sendmidiactions.Clear();
            }
            foreach (var send in now) send();
        }

        void SendNow(int key, int hand)
        {
            InterfaceSound.SendDataToBle(KeyLedPacket.Build(key, hand), KeyLedPacket.Length, ScenePublicVar.bleAdress);
            sentState[key & 0x7F] = hand;
            PacketSent?.Invoke(key, hand);
        }

        /// <summary>Hands one send to the main thread, as the owner's work (the send thread does this for each send).</summary>
        public void HandOff(Action send) => Tramell.QueueOnMainThread(() => { if (!stopped) send(); }, 0f, owner);

        /// <summary>The body of the send thread: runs until <see cref="Stop"/>.</summary>
        public void ThreadSendMiditoBLE()
        {
            long pacing = Stopwatch.Frequency * PacingMs / 1000;
            while (!stopped)
            {
                // sleep until there is work (every queued packet and the stop wake it), then keep the spacing between hand-offs
                wake.Wait();
                long wait;
                while ((wait = Interlocked.Read(ref lastHandOffTicks) + pacing - clock.ElapsedTicks) > 0)
                    Thread.Sleep((int)Math.Ceiling(wait * 1000.0 / Stopwatch.Frequency));
                Action send = null;
                lock (sendmidiactions)
                {
                    if (sendmidiactions.Count > 0)
                    {
                        send = sendmidiactions[0];
                        sendmidiactions.RemoveAt(0);
                    }
                }
                if (send == null) continue;
                HandOff(send);
                long now = clock.ElapsedTicks;
                Interlocked.Exchange(ref lastHandOffTicks, now);
                HandedOff?.Invoke(now);
            }
        }
    }
}
