namespace Quorin.Host
{
    /// <summary>
    /// Messages from the host to the app: a receiving object name, a method name and one string. They may be
    /// sent from any thread and are delivered on the main thread between frames, in the order sent.
    /// </summary>
    public static class HostMessages
    {
        readonly struct Message
        {
            public readonly string Receiver, Method, Argument;
            public Message(string r, string m, string a) { Receiver = r; Method = m; Argument = a; }
        }

        static readonly object sync = new object();
        static readonly List<Message> pending = new List<Message>();
        static readonly Dictionary<string, Action<string, string>> receivers = new Dictionary<string, Action<string, string>>();

        /// <summary>Registers the handler of one receiving object: handler(method, argument).</summary>
        public static void Register(string receiver, Action<string, string> handler)
        {
            lock (sync) receivers[receiver] = handler;
        }

        public static void Unregister(string receiver)
        {
            lock (sync) receivers.Remove(receiver);
        }

        /// <summary>Queues a message; callable from any thread.</summary>
        public static void Send(string receiver, string method, string argument)
        {
            lock (sync) pending.Add(new Message(receiver, method, argument ?? ""));
        }

        /// <summary>Delivers every queued message in order (main thread). Unknown receivers are dropped.</summary>
        public static void Deliver()
        {
            Message[] batch;
            lock (sync)
            {
                if (pending.Count == 0) return;
                batch = pending.ToArray();
                pending.Clear();
            }
            foreach (var m in batch)
            {
                Action<string, string> h;
                lock (sync) receivers.TryGetValue(m.Receiver, out h);
                if (h == null) continue;
                try { h(m.Method, m.Argument); }
                catch (Exception e) { HostLog.Error($"host message {m.Receiver}.{m.Method} failed: {e}"); }
            }
        }

        public static void ClearForTests()
        {
            lock (sync) { pending.Clear(); receivers.Clear(); }
        }
    }
}
