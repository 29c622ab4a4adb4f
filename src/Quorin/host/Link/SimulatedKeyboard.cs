using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quorin.Keyboard;

namespace Quorin.Host.Link
{
    /// <summary>How the simulated keyboard answers an identification query.</summary>
    public enum IdentityAnswer { Good, Silent, WrongPair, WrongLength, WrongEnd }

    /// <summary>
    /// One frame on the simulated keyboard's link, with its time and what it means: a write it received, or a
    /// key played on it (kind "key") that went to the app.
    /// </summary>
    public sealed class SimWrite
    {
        /// <summary>Seconds since the keyboard was made.</summary>
        public double t;
        /// <summary>keylight, command, query, upload or unknown for a write; key for a key played.</summary>
        public string kind;
        public byte[] bytes;
        /// <summary>The decoded fields, in order.</summary>
        public readonly List<KeyValuePair<string, object>> fields = new List<KeyValuePair<string, object>>();

        public object this[string name] => fields.FirstOrDefault(f => f.Key == name).Value;

        public string Hex => Convert.ToHexString(bytes);

        /// <summary>One JSON object: t, kind, hex and the decoded fields.</summary>
        public string ToJson()
        {
            var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteNumber("t", Math.Round(t, 4));
                w.WriteString("kind", kind);
                w.WriteString("hex", Hex);
                foreach (var f in fields)
                {
                    switch (f.Value)
                    {
                        case int i: w.WriteNumber(f.Key, i); break;
                        case double d: w.WriteNumber(f.Key, Math.Round(d, 4)); break;
                        case bool b: w.WriteBoolean(f.Key, b); break;
                        case string[] a:
                            w.WriteStartArray(f.Key);
                            foreach (var s in a) w.WriteStringValue(s);
                            w.WriteEndArray();
                            break;
                        default: w.WriteString(f.Key, f.Value?.ToString()); break;
                    }
                }
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(ms.ToArray());
        }
    }

    /// <summary>
    /// A keyboard in software, the peer of the app's keyboard link: it answers the identification query with a
    /// settable model, firmware and rhythm count (or stays silent, or answers wrongly), decodes every
    /// accompaniment command and key-light packet into <see cref="State"/>, takes rhythm uploads (checking their
    /// framing, their pacing and the blob itself) and logs every write with a time stamp.
    /// Thread-safe: writes may come from any thread; the reply goes to <see cref="Received"/> on the writer's
    /// thread, after <see cref="ReplyDelay"/> on a timer thread when one is set.
    /// </summary>
    public sealed class SimulatedKeyboard : IKeyboardLink
    {
        public int Model = 1, Firmware = 1, RhythmCount = 120;
        public IdentityAnswer Answer = IdentityAnswer.Good;
        public TimeSpan ReplyDelay = TimeSpan.Zero;
        /// <summary>Upload packets closer together than this (seconds) are reported as paced too fast.</summary>
        public double MinUploadGap = 0.15;
        /// <summary>When set, every write fails with an IOException (a dropped link).</summary>
        public bool FailWrites;
        /// <summary>When cleared, <see cref="Reopen"/> cannot reach the keyboard (switched off, out of range).</summary>
        public bool Reachable = true;
        volatile bool connected = true;

        public Action<byte[]> Received { get; set; }
        public Action Closed { get; set; }
        public bool Connected => connected;
        int failedWrites;
        public int FailedWrites => failedWrites;
        /// <summary>Called with every logged write (on the writer's thread).</summary>
        public Action<SimWrite> Logged;

        public readonly KeyboardState State = new KeyboardState();
        readonly List<SimWrite> log = new List<SimWrite>();
        readonly List<SimUpload> uploads = new List<SimUpload>();
        SimUpload current;
        readonly Func<double> clock;
        readonly object sync = new object();

        /// <param name="clock">seconds on a monotonic clock; its value at creation is time 0</param>
        public SimulatedKeyboard(Func<double> clock = null)
        {
            if (clock == null)
            {
                var sw = Stopwatch.StartNew();
                clock = () => sw.Elapsed.TotalSeconds;
            }
            double t0 = clock();
            this.clock = () => clock() - t0;
        }

        public SimWrite[] Log { get { lock (sync) return log.ToArray(); } }
        /// <summary>Uploads that ended with their closing packet.</summary>
        public SimUpload[] Uploads { get { lock (sync) return uploads.ToArray(); } }
        /// <summary>The upload in progress (opening packet seen, closing packet not yet), or null.</summary>
        public SimUpload CurrentUpload { get { lock (sync) return current; } }

        /// <summary>
        /// The keyboard goes away: the link ends (<see cref="Closed"/> is called), an upload in progress is
        /// abandoned and every write fails until <see cref="Reopen"/>.
        /// </summary>
        public void Drop()
        {
            if (!connected) return;
            connected = false;
            lock (sync) current = null;
            Closed?.Invoke();
        }

        /// <summary>Dials the keyboard again: the link is up once more, unless it is not <see cref="Reachable"/>.</summary>
        public IKeyboardLink Reopen()
        {
            if (!Reachable) throw new IOException("the simulated keyboard cannot be reached");
            connected = true;
            return this;
        }

        public void Write(byte[] data)
        {
            if (FailWrites || !connected)
            {
                Interlocked.Increment(ref failedWrites);
                throw new IOException("the keyboard link is down");
            }
            byte[] reply = null;
            SimWrite w;
            lock (sync)
            {
                w = new SimWrite { t = clock(), bytes = (byte[])data.Clone() };
                reply = Decode(w);
                log.Add(w);
            }
            Logged?.Invoke(w);
            if (reply != null) Reply(reply);
        }

        /// <summary>
        /// A key played on the keyboard: its MIDI message (see <see cref="SimKeys"/>) goes to the app through
        /// <see cref="Received"/> and is logged with kind "key", its side ("on") and its key and velocity. With no
        /// app to send it to (none connected, or the link dropped), the entry names the problem.
        /// </summary>
        public void Play(byte[] midi)
        {
            var to = connected ? Received : null;
            SimWrite w;
            lock (sync)
            {
                w = new SimWrite { t = clock(), bytes = (byte[])midi.Clone(), kind = "key" };
                if (midi.Length == 3)
                {
                    w.fields.Add(new("on", (midi[0] & 0xF0) == 0x90 && midi[2] > 0));
                    w.fields.Add(new("key", (int)midi[1]));
                    w.fields.Add(new("velocity", (int)midi[2]));
                }
                if (to == null) w.fields.Add(new("problem", "no app connected"));
                log.Add(w);
            }
            Logged?.Invoke(w);
            to?.Invoke((byte[])midi.Clone());
        }

        void Reply(byte[] reply)
        {
            if (ReplyDelay <= TimeSpan.Zero) { Received?.Invoke(reply); return; }
            var _ = Task.Delay(ReplyDelay).ContinueWith(t => Received?.Invoke(reply));
        }

        byte[] Decode(SimWrite w)
        {
            var b = w.bytes;
            if (current != null)
            {
                if (b.Length == RhythmUpload.PacketBytes) { w.kind = "upload"; current.AddData(w); return null; }
                if (b.AsSpan().SequenceEqual(RhythmUpload.UploadTrailer))
                {
                    w.kind = "upload";
                    current.Finish(w);
                    uploads.Add(current);
                    current = null;
                    return null;
                }
                current.problems.Add($"write {Convert.ToHexString(b)} in the middle of the upload");
            }
            if (b.Length == 6 && b[0] == 0x11 && b[1] == 0x22 && b[2] == 0x33 && b[3] == 0x44)
            {
                w.kind = "upload";
                current = new SimUpload(w, MinUploadGap);
                return null;
            }
            if (IsKeyLight(b)) { DecodeKeyLight(w); return null; }
            if (b.Length == 6 && b[0] == PresetCommand.Head) { DecodeCommand(w); return null; }
            if (b.Length >= 1 && b[0] == 0xF0 && DeviceQuery.Is(b)) return AnswerQuery(w);
            w.kind = "unknown";
            if (b.AsSpan().SequenceEqual(RhythmUpload.UploadTrailer)) w.fields.Add(new("problem", "closing packet without an upload"));
            else if (b.Length == RhythmUpload.PacketBytes) w.fields.Add(new("problem", "data packet without an upload"));
            return null;
        }

        static bool IsKeyLight(byte[] b) =>
            b.Length == 11 && b[0] == 0x80 && b[1] == 0x80 && b[2] == 0xF0 && b[3] == 0x51 && b[4] == 0x52 &&
            b[5] == 0x56 && b[6] == 0x54 && b[10] == 0xF7;

        void DecodeKeyLight(SimWrite w)
        {
            int key = w.bytes[7], hand = w.bytes[8];
            w.kind = "keylight";
            w.fields.Add(new("key", key));
            w.fields.Add(new("hand", hand));
            if (key >= KeyboardState.LowestKey && key < KeyboardState.LowestKey + KeyboardState.KeyCount)
                State.lights[key - KeyboardState.LowestKey] = hand;
            else w.fields.Add(new("problem", "no such key"));
        }

        byte[] AnswerQuery(SimWrite w)
        {
            w.kind = "query";
            w.fields.Add(new("answer", Answer.ToString()));
            var good = new DeviceInfoReply(Model, Firmware, RhythmCount).ToBytes();
            switch (Answer)
            {
                case IdentityAnswer.Good: return good;
                case IdentityAnswer.WrongPair: good[1] ^= 0x01; return good;
                case IdentityAnswer.WrongLength: return good.Take(7).Append((byte)0xF7).ToArray();
                case IdentityAnswer.WrongEnd: good[8] = 0x00; return good;
                default: return null;
            }
        }

        void DecodeCommand(SimWrite w)
        {
            var b = w.bytes;
            var s = State;
            w.kind = "command";
            string item = null, problem = null;
            int b2 = b[2], b3 = b[3], b4 = b[4];
            void F(string k, object v) => w.fields.Add(new(k, v));
            switch (b[1])
            {
                case PresetCommand.ChordPadGroup:
                    item = "chordPad";
                    F("pad", b2); F("type", b3); F("root", b4);
                    if (b2 > 10) problem = "no such pad";
                    else if (b3 >= PresetCommand.ChordSuffixes.Length) problem = "no such chord type";
                    else { s.padType[b2] = b3; s.padRoot[b2] = b4; }
                    break;
                case PresetCommand.RhythmGroup:
                    if (b2 == PresetCommand.CurrentSlot)
                    {
                        item = "currentRhythmSlot";
                        F("slot", b3);
                        if (b3 > 2) problem = "no such rhythm slot"; else s.currentRhythmSlot = b3;
                    }
                    else
                    {
                        item = "rhythm";
                        F("slot", b2); F("rhythm", b3 + b4);
                        if (b2 < 1 || b2 > 3) problem = "no such rhythm slot"; else s.rhythmSlots[b2] = b3 + b4;
                    }
                    break;
                case PresetCommand.VoiceGroup:
                    if (b2 == PresetCommand.CurrentSlot) { item = "currentVoice"; F("voice", b3); s.currentVoice = b3; }
                    else
                    {
                        item = "voice";
                        F("slot", b2); F("voice", b3);
                        if (b2 < 1 || b2 > 4) problem = "no such voice slot"; else s.voiceSlots[b2] = b3;
                    }
                    break;
                case PresetCommand.KeysGroup:
                    item = "keys";
                    F("first", b2); F("second", b3);
                    s.keyFirst = b2; s.keySecond = b3;
                    break;
                case PresetCommand.TempoGroup:
                    item = "tempo";
                    F("tempo", b2 + b3);
                    s.tempo = b2 + b3;
                    break;
                case PresetCommand.VolumeGroup:
                    item = "volume";
                    F("part", b2); F("volume", b3);
                    if (b2 < 1 || b2 > 4) problem = "no such part"; else s.volumes[b2] = b3;
                    break;
                case PresetCommand.OctaveGroup:
                    item = "octave";
                    F("code", b2); F("octave", PresetCommand.OctaveOfCode(b2));
                    if (b2 > 4) problem = "no such octave code"; else s.octaveCode = b2;
                    break;
                default:
                    item = "unknown";
                    problem = "no such command group";
                    break;
            }
            w.fields.Insert(0, new("item", item));
            if (problem != null) F("problem", problem);
            // The keyboard needs 10 ms after a command and 100 ms after a rhythm command (1 ms of slack).
            if (lastCommand != null)
            {
                double gap = w.t - lastCommand.t, need = PresetCommand.PauseAfter(lastCommand.bytes) / 1000.0;
                if (gap < need - 0.001)
                {
                    F("tooSoonMs", Math.Round(gap * 1000, 1));
                    CommandsTooSoon++;
                }
            }
            lastCommand = w;
        }

        SimWrite lastCommand;
        /// <summary>Commands that came before the pause of the command before them had passed.</summary>
        public int CommandsTooSoon;
    }
}
