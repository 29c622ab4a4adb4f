namespace Overture
{
    // The steps that turn the note-on lists, fingering texts and marks into the one sorted event list.
    public abstract partial class OveReaderCore
    {
        /// <summary>Gives the note-ons of one hand their fingers from that hand's fingering texts.</summary>
        public void MidiAddFinger(List<MidEvent> midiEv, List<Lyric> lyricData, int truck)
        {
            MidiEvSort(midiEv);
            LyricSort(lyricData);
            int cursor = 0;
            foreach (var text in lyricData)
            {
                string digits = text.lyric ?? "";
                int n = digits.Length;
                var finger = new int[n];
                for (int k = 0; k < n; k++) finger[k] = digits[k] - '0';
                var note = new int[n];
                if (cursor >= midiEv.Count) break;
                midiEv[cursor].lyricFinger = digits;
                for (int k = 0; k < n; k++)
                {
                    if (cursor + k >= midiEv.Count)
                        throw Bad($"fingering text \"{Quorin.Core.LogText.Quote(digits)}\" at tick {text.lyricStartTick} covers more notes than the {(truck == 0 ? "right" : "left")} hand has");
                    note[k] = midiEv[cursor + k].vaule1;
                }
                FingerFort(finger, note, cursor, midiEv, truck);
                cursor += n;
            }
        }

        /// <summary>Pairs the sorted fingers of one fingering group with the sorted pitches of its notes:
        /// ascending fingers for the right hand, descending for the left.</summary>
        public void FingerFort(int[] finger, int[] note, int midiIndex, List<MidEvent> midiEv, int truck)
        {
            int n = note.Length;
            for (int i = 0; i < n; i++)
            {
                for (int j = i; j < n; j++)
                {
                    if (truck == 0 ? finger[i] > finger[j] : finger[i] < finger[j])
                        (finger[i], finger[j]) = (finger[j], finger[i]);
                    if (note[i] > note[j])
                        (note[i], note[j]) = (note[j], note[i]);
                }
            }
            for (int e = midiIndex; e < midiIndex + n; e++)
            {
                int j = Array.IndexOf(note, midiEv[e].vaule1);
                if (j >= 0) midiEv[e].finger = finger[j];
            }
        }

        /// <summary>The exchange sort by start tick: for i, for j ≥ i, exchange when entry j starts before
        /// entry i. The order it gives among equal start ticks is the one the fingering relies on, so the
        /// procedure is kept exactly; it runs block by block, splitting where every entry before a point
        /// starts no later than every entry after it (the exchanges never cross such a point).</summary>
        public static void MidiEvSort(List<MidEvent> midiEv) =>
            ExchangeSortInBlocks(midiEv, e => e.startTime, (a, b) => (midiEv[a], midiEv[b]) = (midiEv[b], midiEv[a]));

        /// <summary>The same exchange sort on the fingering texts by their tick.</summary>
        public static void LyricSort(List<Lyric> lyricData) =>
            ExchangeSortInBlocks(lyricData, l => l.lyricStartTick, (a, b) =>
            {
                var x = lyricData[a];
                var y = lyricData[b];
                (x.lyricStartTick, y.lyricStartTick) = (y.lyricStartTick, x.lyricStartTick);
                (x.lyric, y.lyric) = (y.lyric, x.lyric);
            });

        static void ExchangeSortInBlocks<T>(List<T> list, Func<T, int> key, Action<int, int> exchange)
        {
            int count = list.Count;
            if (count < 2) return;
            // suffixMin[i] = smallest key of entries i..count-1
            var suffixMin = new int[count + 1];
            suffixMin[count] = int.MaxValue;
            for (int i = count - 1; i >= 0; i--) suffixMin[i] = Math.Min(key(list[i]), suffixMin[i + 1]);
            int blockStart = 0;
            int prefixMax = int.MinValue;
            bool sorted = true;
            int last = int.MinValue;
            for (int i = 0; i < count; i++)
            {
                int k = key(list[i]);
                if (k < last) sorted = false;
                last = k;
                prefixMax = Math.Max(prefixMax, k);
                if (prefixMax <= suffixMin[i + 1])
                {
                    if (!sorted) ExchangeSort(list, key, exchange, blockStart, i + 1);
                    blockStart = i + 1;
                    sorted = true;
                    last = int.MinValue;
                }
            }
        }

        static void ExchangeSort<T>(List<T> list, Func<T, int> key, Action<int, int> exchange, int from, int to)
        {
            for (int i = from; i < to; i++)
                for (int j = i; j < to; j++)
                    if (key(list[j]) < key(list[i]))
                        exchange(i, j);
        }

        /// <summary>Sorts the merged event list by start tick. Among equal start ticks the list keeps its
        /// merge order (note-offs, controllers and marks before the note-ons of the same tick).</summary>
        /// <remarks>A stable radix sort on the start tick (11 bits a pass, as many passes as the ticks' range
        /// needs), which gives exactly the order of a sort by (start tick, position in the list).</remarks>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public static void SortEventList(List<MidEvent> list)
        {
            const int DigitBits = 11, Buckets = 1 << DigitBits;
            int n = list.Count;
            Span<MidEvent> items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            int min = int.MaxValue, max = int.MinValue;
            bool sorted = true;
            for (int i = 0; i < n; i++)
            {
                int t = items[i].startTime;
                if (t < max) sorted = false;
                if (t < min) min = t;
                if (t > max) max = t;
            }
            if (sorted) return;
            uint range = (uint)(max - min);
            int passes = (32 - System.Numerics.BitOperations.LeadingZeroCount(range) + DigitBits - 1) / DigitBits;

            var keyPool = System.Buffers.ArrayPool<uint>.Shared;
            var itemPool = System.Buffers.ArrayPool<MidEvent>.Shared;
            uint[] keyArray = keyPool.Rent(n), keyBuffer = keyPool.Rent(n);
            MidEvent[] itemBuffer = itemPool.Rent(n);
            int[] countArray = System.Buffers.ArrayPool<int>.Shared.Rent(passes * Buckets);
            Span<int> counts = countArray.AsSpan(0, passes * Buckets);
            counts.Clear();
            for (int i = 0; i < n; i++)
            {
                uint k = (uint)(items[i].startTime - min);
                keyArray[i] = k;
                for (int pass = 0; pass < passes; pass++)
                    counts[pass * Buckets + (int)((k >> (pass * DigitBits)) & (Buckets - 1))]++;
            }
            Span<uint> keys = keyArray.AsSpan(0, n), keysTo = keyBuffer.AsSpan(0, n);
            Span<MidEvent> from = items, to = itemBuffer.AsSpan(0, n);
            for (int pass = 0; pass < passes; pass++)
            {
                Span<int> offsets = counts.Slice(pass * Buckets, Buckets);
                int shift = pass * DigitBits;
                int sum = 0;
                for (int d = 0; d < Buckets; d++) { int c = offsets[d]; offsets[d] = sum; sum += c; }
                for (int i = 0; i < n; i++)
                {
                    uint k = keys[i];
                    int at = offsets[(int)((k >> shift) & (Buckets - 1))]++;
                    keysTo[at] = k;
                    to[at] = from[i];
                }
                Span<uint> kt = keys; keys = keysTo; keysTo = kt;
                Span<MidEvent> t = from; from = to; to = t;
            }
            if (passes % 2 == 1) from.CopyTo(items);
            keyPool.Return(keyArray);
            keyPool.Return(keyBuffer);
            System.Buffers.ArrayPool<int>.Shared.Return(countArray);
            itemPool.Return(itemBuffer, clearArray: true);
        }

        /// <summary>Removes left-hand note-ons that double a right-hand note-on (same start, same pitch),
        /// together with their note-offs.</summary>
        public void MidiPower()
        {
            midiPowerPercent = 80;
            if (RightNoteOnList.Count == 0 || LeftNoteOnList.Count == 0) return;
            HashSet<MidEvent> removedOffs = null;
            int j = 0;
            for (int i = 0; i < RightNoteOnList.Count; i++)
            {
                var r = RightNoteOnList[i];
                bool done = false;
                while (r.startTime > LeftNoteOnList[j].startTime)
                {
                    j++;
                    if (j >= LeftNoteOnList.Count) { done = true; break; }
                }
                if (done) break;
                var l = LeftNoteOnList[j];
                if (r.startTime == l.startTime && r.vaule1 == l.vaule1)
                {
                    LeftNoteOnList.RemoveAt(j);
                    midiPowerCuontL--;
                    if (l.noteOff != null)
                        (removedOffs ??= new HashSet<MidEvent>(ReferenceEqualityComparer.Instance)).Add(l.noteOff);
                    j = Math.Max(j - 1, 0);
                    if (LeftNoteOnList.Count == 0) break;
                }
            }
            if (removedOffs != null)
                midiEvList.RemoveAll(removedOffs.Contains);
        }

        /// <summary>Moves a note's release back to the next strike of the same pitch in the same hand when it
        /// would come later (a tie start rings 220 ticks past its written end), so that it never cuts the note
        /// struck after it. At an equal tick the release still plays first: the merge puts note-offs before
        /// note-ons and the sort keeps that order.</summary>
        public static void ReleaseBeforeRestrike(List<MidEvent> hand)
        {
            bool inOrder = true;
            for (int i = 1; i < hand.Count && inOrder; i++) inOrder = hand[i - 1].startTime <= hand[i].startTime;
            ReadOnlySpan<MidEvent> byStart = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hand);
            if (!inOrder)
            {
                var sorted = hand.ToArray();
                Array.Sort(sorted, (a, b) => a.startTime.CompareTo(b.startTime));
                byStart = sorted;
            }
            // per pitch: the start of the latest strike seen so far (walking back) and the strike after that one
            var later = new Dictionary<int, (int start, int next)>();
            for (int i = byStart.Length - 1; i >= 0; i--)
            {
                var on = byStart[i];
                int next = int.MaxValue;
                if (later.TryGetValue(on.vaule1, out var seen)) next = seen.start > on.startTime ? seen.start : seen.next;
                later[on.vaule1] = (on.startTime, next);
                if (on.noteOff != null && on.noteOff.startTime > next) on.noteOff.startTime = next;
            }
        }

        /// <summary>Writes the jump links of the repeat marks (indices into the sorted list).</summary>
        public void FindRepeat()
        {
            int r = 0, e = 0, c = 0, s = 0;
            bool openEnding = false, toCodaSeen = false, segnoSeen = false;
            for (int i = 0; i < midiEvList.Count; i++)
            {
                var ev = midiEvList[i];
                switch (ev.eventType)
                {
                    case EventMarks.RepeatStartMark: r = i; break;
                    case EventMarks.RepeatEndMark: ev.vaule2 = r + 1; break;
                    case EventMarks.FirstEndingMark: e = i; openEnding = true; break;
                    case EventMarks.SecondEndingMark:
                        if (midiEvList[e].eventType == EventMarks.FirstEndingMark)
                            midiEvList[e].vaule2 = openEnding ? i + 1 : e + 1;
                        openEnding = false;
                        break;
                    case EventMarks.CodaMark:
                        if (midiEvList[c].eventType == EventMarks.ToCodaMark)
                            midiEvList[c].vaule2 = toCodaSeen ? i + 1 : c + 1;
                        break;
                    case EventMarks.DsAlCodaMark:
                    case EventMarks.DsAlFineMark:
                        ev.vaule2 = segnoSeen ? s : i + 1;
                        break;
                    case EventMarks.SegnoMark: s = i; segnoSeen = true; break;
                    case EventMarks.ToCodaMark: c = i; toCodaSeen = true; break;
                }
            }
        }

        /// <summary>The first pose name of the timelines (right hand first) that no pose of the file has, or
        /// null; set by <see cref="FindHnadIndex"/>.</summary>
        public string missingPose;

        /// <summary>Sets every pose timeline entry's index of its named pose; an entry naming no pose of the
        /// file keeps its index and is noted in <see cref="missingPose"/>.</summary>
        public void FindHnadIndex()
        {
            missingPose = null;
            foreach (var hands in new[] { RightHand, LeftHand })
                foreach (var hand in hands)
                {
                    string type = hand.handType ?? "";
                    int slash = type.IndexOf('/');
                    string name = slash >= 0 ? type.Substring(0, slash) : type;
                    int index = handData.FindIndex(p => p.handType == name);
                    if (index >= 0) hand.handIndex = index;
                    else missingPose ??= name;
                }
        }

        public void ClearData()
        {
            RightNoteOnList.Clear();
            lyricRightData.Clear();
            LeftNoteOnList.Clear();
            lyricLeftData.Clear();
        }

        /// <summary>Sustain pedal up at the start of the list.</summary>
        public void MidiBeginAddController()
        {
            midiEvList.Add(new MidEvent { startTime = 0, eventType = 176, vaule1 = 64, vaule2 = 0 });
        }
    }
}
