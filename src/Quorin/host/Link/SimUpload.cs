namespace Quorin.Host.Link
{
    /// <summary>
    /// One rhythm upload as the simulated keyboard saw it: the rhythm number of the opening packet, the data
    /// packets with their times, and after the closing packet the blob and every problem found in the framing,
    /// the pacing or the blob itself.
    /// </summary>
    public sealed class SimUpload
    {
        public readonly int rhythm;
        public readonly List<(double t, byte[] data)> packets = new List<(double, byte[])>();
        public readonly List<string> problems = new List<string>();
        /// <summary>Oddities of the blob that do not break it (data bytes above 0x7F).</summary>
        public readonly List<string> notes = new List<string>();
        /// <summary>Times of the opening and closing packets.</summary>
        public readonly double startedAt;
        public double endedAt;
        /// <summary>The blob walked by its own offsets, without the padding of the last packet; null when it could not be walked.</summary>
        public byte[] blob;
        /// <summary>The smallest gap between two packets of the upload, in seconds.</summary>
        public double smallestGap = double.PositiveInfinity;

        readonly double minGap;
        double last;

        public SimUpload(SimWrite header, double minGap)
        {
            rhythm = header.bytes[4] * 256 + header.bytes[5];
            startedAt = last = header.t;
            this.minGap = minGap;
            header.fields.Add(new("part", "header"));
            header.fields.Add(new("rhythm", rhythm));
        }

        public bool Ok => blob != null && problems.Count == 0;

        void Gap(SimWrite w)
        {
            double g = w.t - last;
            last = w.t;
            smallestGap = Math.Min(smallestGap, g);
            if (g < minGap) problems.Add($"packet at {w.t:0.000} s only {g * 1000:0} ms after the previous one");
        }

        public void AddData(SimWrite w)
        {
            Gap(w);
            packets.Add((w.t, w.bytes));
            w.fields.Add(new("part", "data"));
            w.fields.Add(new("index", packets.Count - 1));
        }

        public void Finish(SimWrite w)
        {
            Gap(w);
            endedAt = w.t;
            w.fields.Add(new("part", "trailer"));
            w.fields.Add(new("packets", packets.Count));
            var all = packets.SelectMany(p => p.data).ToArray();
            var found = RhythmBlobCheck.Check(all, out int length, notes);
            problems.AddRange(found);
            if (found.Count == 0) blob = all.Take(length).ToArray();
            w.fields.Add(new("blobBytes", blob?.Length ?? 0));
            w.fields.Add(new("ok", Ok));
            if (!Ok) w.fields.Add(new("problems", problems.ToArray()));
        }
    }

    /// <summary>
    /// The keyboard's own walk of a rhythm blob: "AAAA", the header fields, the head block and the eight slot
    /// streams by their offsets, each a run of 5-byte records closed by FF 2F 00 and ten FF; after the blob only
    /// the FF padding of the last packet (less than 16 bytes).
    /// </summary>
    public static class RhythmBlobCheck
    {
        public const int Slots = 8, HeadOffset = 20 + 4 * Slots;

        static int U32(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

        static bool TenFF(byte[] b, int at)
        {
            if (at + 10 > b.Length) return false;
            for (int i = 0; i < 10; i++) if (b[at + i] != 0xFF) return false;
            return true;
        }

        /// <summary>
        /// Problems found (none for a good blob) and the blob's length as its offsets give it. Records are of
        /// fixed size, so a data byte of 0x80 or more (real styles carry some) does not break the framing: it is
        /// only noted in <paramref name="notes"/>.
        /// </summary>
        public static List<string> Check(byte[] b, out int length, List<string> notes = null)
        {
            var p = new List<string>();
            length = 0;
            if (b.Length < HeadOffset + 10) { p.Add($"blob of {b.Length} bytes is shorter than its header"); return p; }
            if (b[0] != 0x41 || b[1] != 0x41 || b[2] != 0x41 || b[3] != 0x41) p.Add("blob does not start with AAAA");
            if (U32(b, 4) <= 0) p.Add("no time units per quarter note");
            if (b[14] == 0) p.Add("time-signature numerator 0");
            if (b[15] == 0 || (b[15] & (b[15] - 1)) != 0) p.Add($"time-signature denominator {b[15]}");
            if (U32(b, 16) != HeadOffset) p.Add($"head block at {U32(b, 16)}, expected {HeadOffset}");
            var offsets = new int[Slots + 1];
            for (int i = 0; i < Slots; i++) offsets[i] = U32(b, 20 + 4 * i);
            if (p.Count > 0) return p;

            // The head: 5-byte set-up records 00 00 status data data, then ten FF.
            int at = HeadOffset;
            while (!TenFF(b, at))
            {
                if (at + 5 > offsets[0]) { p.Add("head block runs into slot 0"); return p; }
                int st = b[at + 2];
                if (b[at] != 0 || b[at + 1] != 0 || st < 0xB0 || st > 0xCF) p.Add($"head record at {at} is no set-up message");
                at += 5;
            }
            if (at + 10 != offsets[0]) { p.Add($"slot 0 at {offsets[0]}, head block ends at {at + 10}"); return p; }

            for (int s = 0; s < Slots; s++)
            {
                int start = offsets[s];
                if (start < 0 || start > b.Length) { p.Add($"slot {s} at {start} is outside the blob"); return p; }
                int end = WalkStream(b, start, s, p, notes);
                if (end < 0) return p;
                if (s < Slots - 1 && end != offsets[s + 1]) { p.Add($"slot {s} ends at {end}, slot {s + 1} starts at {offsets[s + 1]}"); return p; }
                length = end;
            }
            for (int i = length; i < b.Length; i++)
                if (b[i] != 0xFF) { p.Add($"byte {i} after the blob is {b[i]:X2}, not padding"); break; }
            if (b.Length - length >= 16) p.Add($"{b.Length - length} bytes after the blob");
            return p;
        }

        /// <summary>Walks one slot stream; its end, or −1 with a problem.</summary>
        static int WalkStream(byte[] b, int at, int slot, List<string> p, List<string> notes)
        {
            bool closed = false;
            while (true)
            {
                if (TenFF(b, at))
                {
                    if (!closed) { p.Add($"slot {slot} has no closing record"); return -1; }
                    return at + 10;
                }
                if (at + 5 > b.Length) { p.Add($"slot {slot} runs past the end of the blob"); return -1; }
                int st = b[at + 2], d1 = b[at + 3], d2 = b[at + 4];
                if (closed)
                {
                    // After the close only the ending's extra records may follow (copies of its first events
                    // and the bar-length record FE FE FE).
                    if (slot != Slots - 1) { p.Add($"slot {slot} has records after its closing record"); return -1; }
                }
                else if (st == 0xFF)
                {
                    if (d1 != 0x2F || d2 != 0) { p.Add($"slot {slot} record at {at}: meta {d1:X2} {d2:X2}"); return -1; }
                    closed = true;
                }
                else if (st >= 0x80 && st <= 0xEF && (d1 > 0x7F || d2 > 0x7F))
                    notes?.Add($"slot {slot} record at {at}: data byte above 0x7F: {st:X2} {d1:X2} {d2:X2}");
                else if (st < 0x80 || st > 0xEF)
                {
                    p.Add($"slot {slot} record at {at} is no channel message: {st:X2} {d1:X2} {d2:X2}");
                    return -1;
                }
                at += 5;
            }
        }
    }
}
