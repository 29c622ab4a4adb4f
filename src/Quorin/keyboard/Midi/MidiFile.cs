using System.Text;

namespace Quellmark.Midi
{
    /// <summary>
    /// Reads a Standard MIDI file, or an accompaniment style (a MIDI file whose track holds every section one
    /// after another, followed by a CASM block), into memory: header, time signature, events with their times
    /// scaled to the blob's units, the CASM segments and one block of events per section.
    /// Every length that is read is checked: data shorter than a chunk, a track or an event says is a failure,
    /// never a garbage reading. Nothing after the CASM block (or after the tracks when there is none) is read.
    /// </summary>
    public sealed class MidiFile
    {
        public uint BPM = 120, MPQN = 500000;
        public MidiHeader mheader = new MidiHeader();
        public MidiTrack[] tracks = Array.Empty<MidiTrack>();
        public List<MidiEvent> newMidiEvt = new List<MidiEvent>();
        public int timeFenzi, timeFenmu;
        public List<CsegData> csegDatas = new List<CsegData>();
        public List<ChordBlock> chordBlocks = new List<ChordBlock>();
        public int thisSpeed;
        /// <summary>Why the time step could not scale the times (no time signature, a scale of 0); null when it did.</summary>
        public string timeStepError;
        /// <summary>
        /// Damage after the last chunk that was read, said but not failed: stray bytes, or a chunk that says more
        /// than the file holds. Null when what follows is whole chunks or nothing.
        /// </summary>
        public string trailingDamage;

        bool sectionSeen;

        static readonly string[] SectionWords = { "Main", "Fill", "Intro", "Ending", "Break" };

        public MidiFile(byte[] data)
        {
            try
            {
                using var s = new MemoryStream(data ?? throw new MidiFormatException("Not a valid midi file!"), false);
                loadStream(s);
            }
            catch (MidiLoadException) { throw; }
            catch (Exception e) { throw new MidiLoadException(e); }
        }

        /// <summary>True for the text of a section marker: it names a main, fill, intro, ending or break section.</summary>
        public static bool IsSectionMarkerText(string text)
        {
            if (text == null) return false;
            foreach (var w in SectionWords)
                if (text.Contains(w, StringComparison.Ordinal)) return true;
            return false;
        }

        public static bool IsSectionMarker(MidiEvent e) =>
            e.midiMetaEvent == MidiMetaEvent.Marker_Text && IsSectionMarkerText(e.Parameters[0] as string);

        public void loadStream(Stream stream)
        {
            var ms = new MemoryStream();
            stream.CopyTo(ms);
            var r = new ByteCursor(ms.ToArray());
            int count = ReadHeader(r);
            tracks = new MidiTrack[Math.Max(0, count)];
            for (int i = 0; i < tracks.Length; i++) tracks[i] = ReadTrack(r);
            // Whatever follows the CASM block (a style's other chunks, or stray bytes) is not read, only looked at.
            ReadCasm(r);
            trailingDamage = TrailingDamage(r);
            ChuLiMidiEvents();
            // Sections are cut on the scaled absolute times; without them there is nothing to cut.
            if (timeStepError == null) GetChordBlock();
        }

        /// <summary>Reads the header chunk; answers the announced number of tracks (signed).</summary>
        int ReadHeader(ByteCursor r)
        {
            if (r.Remaining < 4 || r.ReadTag() != "MThd") throw new MidiFormatException("Not a valid midi file!");
            r.ReadUInt32();
            int format = r.ReadUInt16();
            int trackCount = (short)r.ReadUInt16();
            int division = r.ReadUInt16();
            mheader.MidiFormat = format <= 2 ? (MidiFormat)format : MidiFormat.SingleTrack;
            mheader.DeltaTiming = division & 0x7FFF;
            mheader.TimeFormat = (division & 0x8000) != 0 ? MidiTimeFormat.FamesPerSecond : MidiTimeFormat.TicksPerBeat;
            if (mheader.DeltaTiming == 0) throw new MidiFormatException("Invalid division: 0 ticks per quarter note!");
            return trackCount;
        }

        MidiTrack ReadTrack(ByteCursor r)
        {
            if (r.Remaining < 8 || r.ReadTag() != "MTrk") throw new MidiFormatException("Invalid track!");
            uint length = r.ReadUInt32();
            if (length > r.Remaining)
                throw new MidiFormatException($"Track chunk says {length} bytes, only {r.Remaining} left!");
            var t = new ByteCursor(r.ReadBytes((int)length));
            var track = new MidiTrack();
            var programs = new List<byte> { 0 };
            var drumPrograms = new List<byte> { 0 };
            byte status = 0;
            while (t.Remaining > 0)
            {
                // The delta is decoded from a four-byte window, so four bytes must remain at every event.
                ushort n = 0;
                uint delta = GetTime(t.PeekUInt32(), ref n);
                t.Skip(n);
                var e = new MidiEvent();
                byte b = t.ReadByte(), evStatus;
                if (b >= 0x80)
                {
                    evStatus = b;
                    // Running status survives meta and system exclusive events (common in real files).
                    if (b < 0xF0) status = b;
                }
                else
                {
                    if (status == 0) throw new MidiFormatException("Data byte without a status byte!");
                    t.Back(1);
                    evStatus = status;
                }
                e.channel = evStatus;
                ReadEventBody(t, e, track, programs, drumPrograms);
                if (!sectionSeen)
                {
                    if (IsSectionMarker(e)) { sectionSeen = true; delta = (uint)mheader.DeltaTiming; }
                    else delta = 0;
                }
                e.deltaTime = delta;
                track.TotalTime += delta;
                track.MidiEvents.Add(e);
            }
            track.Programs = programs.ToArray();
            track.DrumPrograms = drumPrograms.ToArray();
            return track;
        }

        void ReadEventBody(ByteCursor t, MidiEvent e, MidiTrack track, List<byte> programs, List<byte> drumPrograms)
        {
            byte st = e.channel;
            e.Parameters[0] = st;
            int kind = st >> 4, ch = st & 0x0F;
            switch (kind)
            {
                case 0x8: Two(t, e, MidiChannelEvent.Note_Off); return;
                case 0x9:
                    Two(t, e, MidiChannelEvent.Note_On);
                    if (e.parameter2 == 0) e.midiChannelEvent = MidiChannelEvent.Note_Off;
                    track.NotesPlayed++;
                    return;
                case 0xA: Two(t, e, MidiChannelEvent.Note_Aftertouch); return;
                case 0xB:
                    Two(t, e, MidiChannelEvent.Controller);
                    if (st == 0xB9 && e.parameter1 == 7 && e.parameter2 < 80) { e.parameter2 = 80; e.Parameters[2] = (byte)80; }
                    return;
                case 0xC:
                    One(t, e, MidiChannelEvent.Program_Change);
                    var list = ch == 9 ? drumPrograms : programs;
                    if (!list.Contains(e.parameter1)) list.Add(e.parameter1);
                    return;
                case 0xD: One(t, e, MidiChannelEvent.Channel_Aftertouch); return;
                case 0xE: Two(t, e, MidiChannelEvent.Pitch_Bend); return;
            }
            if (st == 0xFF) { ReadMeta(t, e); return; }
            if (st == 0xF0)
            {
                // System exclusive: skipped up to and including the next F7.
                while (t.ReadByte() != 0xF7) { }
                e.midiChannelEvent = MidiChannelEvent.None;
                return;
            }
            if (st == 0xF7)
            {
                // Escape event: a length, then that many bytes.
                uint len = ReadVarLen(t);
                t.Skip(CheckLength(len, t));
                return;
            }
            throw new MidiFormatException($"Unknown status byte {st:X2}!");
        }

        static void Two(ByteCursor t, MidiEvent e, MidiChannelEvent k)
        {
            e.midiChannelEvent = k;
            e.parameter1 = t.ReadByte();
            e.parameter2 = t.ReadByte();
            e.Parameters[1] = e.parameter1;
            e.Parameters[2] = e.parameter2;
        }

        static void One(ByteCursor t, MidiEvent e, MidiChannelEvent k)
        {
            e.midiChannelEvent = k;
            e.parameter1 = t.ReadByte();
            e.Parameters[1] = e.parameter1;
        }

        void ReadMeta(ByteCursor t, MidiEvent e)
        {
            byte type = t.ReadByte();
            int len = CheckLength(ReadVarLen(t), t);
            byte[] data = t.ReadBytes(len);
            e.parameter1 = type;
            switch (type)
            {
                case 0x00: e.midiMetaEvent = MidiMetaEvent.Sequence_Number; e.Parameters[1] = data; break;
                case >= 0x01 and <= 0x07:
                    e.midiMetaEvent = (MidiMetaEvent)(type + 1);
                    e.Parameters[0] = Encoding.Latin1.GetString(data);
                    break;
                case 0x20: e.midiMetaEvent = MidiMetaEvent.Midi_Channel_Prefix_Assignment; e.Parameters[1] = data; break;
                case 0x2F: e.midiMetaEvent = MidiMetaEvent.End_of_Track; break;
                case 0x51:
                    e.midiMetaEvent = MidiMetaEvent.Tempo;
                    uint us = 0;
                    foreach (var b in data) us = (us << 8) | b;
                    e.Parameters[0] = us;
                    break;
                case 0x54: e.midiMetaEvent = MidiMetaEvent.Smpte_Offset; e.Parameters[1] = data; break;
                case 0x58:
                    e.midiMetaEvent = MidiMetaEvent.Time_Signature;
                    e.Parameters[1] = data;
                    if (data.Length >= 2)
                    {
                        timeFenzi = data[0];
                        timeFenmu = data[1] < 31 ? 1 << data[1] : int.MaxValue;
                    }
                    break;
                case 0x59: e.midiMetaEvent = MidiMetaEvent.Key_Signature; e.Parameters[1] = data; break;
                case 0x7F: e.midiMetaEvent = MidiMetaEvent.Sequencer_Specific_Event; e.Parameters[1] = data; break;
                default: e.midiMetaEvent = MidiMetaEvent.Unknown; e.Parameters[1] = data; break;
            }
        }

        static int CheckLength(uint len, ByteCursor t)
        {
            if (len > t.Remaining) throw new MidiFormatException($"Event says {len} bytes, only {t.Remaining} left in the track!");
            return (int)len;
        }

        static uint ReadVarLen(ByteCursor t)
        {
            uint v = 0;
            for (int i = 0; i < 4; i++)
            {
                byte b = t.ReadByte();
                v = (v << 7) | (uint)(b & 0x7F);
                if ((b & 0x80) == 0) return v;
            }
            throw new MidiFormatException("Variable-length number longer than four bytes!");
        }

        /// <summary>
        /// Decodes a variable-length number (at most four bytes) from a big-endian four-byte window and counts its
        /// bytes into <paramref name="numOfBytes"/>.
        /// </summary>
        public static uint GetTime(uint data, ref ushort numOfBytes)
        {
            uint v = 0;
            for (int i = 0; i < 4; i++)
            {
                uint b = (data >> (24 - 8 * i)) & 0xFF;
                v = (v << 7) | (b & 0x7F);
                numOfBytes++;
                if ((b & 0x80) == 0) return v;
            }
            throw new MidiFormatException("Variable-length number longer than four bytes!");
        }

        /// <summary>A copy of <paramref name="len"/> bytes from <paramref name="begin"/>.</summary>
        public static byte[] GetTmp(byte[] data, int begin, int len)
        {
            if (begin < 0 || len < 0 || begin + len > data.Length)
                throw new MidiFormatException("Chunk runs past the end of the data!");
            var b = new byte[len];
            Array.Copy(data, begin, b, 0, len);
            return b;
        }

        /// <summary>The optional CASM block after the last track: segments with their section names and channel tables.</summary>
        void ReadCasm(ByteCursor r)
        {
            if (r.Remaining < 4 || r.PeekTag() != "CASM") return;
            r.Skip(4);
            uint len = r.ReadUInt32();
            if (len > r.Remaining) throw new MidiFormatException($"CASM says {len} bytes, only {r.Remaining} left!");
            byte[] casm = r.ReadBytes((int)len);
            int p = 0;
            while (p < casm.Length)
            {
                var (tag, clen) = ChunkAt(casm, p, casm.Length, "CASM");
                int dataStart = p + 8, end = dataStart + clen;
                if (tag != "CSEG") { p = end; continue; }
                var seg = new CsegData();
                if (clen >= 8 && Tag(casm, dataStart) == "Sdec")
                {
                    var (_, slen) = ChunkAt(casm, dataStart, end, "CSEG");
                    seg.sections = Encoding.UTF8.GetString(casm, dataStart + 8, slen);
                    int q = dataStart + 8 + slen;
                    while (q < end)
                    {
                        var (stag, rlen) = ChunkAt(casm, q, end, "CSEG");
                        if (stag == "Ctab" || stag == "Ctb2") seg.ctabDatas.Add(ReadRecord(casm, q + 8, rlen, stag == "Ctab"));
                        q += 8 + rlen;
                    }
                    csegDatas.Add(seg);
                    p = end;
                }
                else
                {
                    // No Sdec first: skip that one sub-chunk and walk the rest of the segment as top-level chunks.
                    csegDatas.Add(seg);
                    if (clen == 0) { p = end; continue; }
                    var (_, slen) = ChunkAt(casm, dataStart, end, "CSEG");
                    p = dataStart + 8 + slen;
                }
            }
        }

        static CtabData ReadRecord(byte[] b, int at, int len, bool full)
        {
            int need = full ? 26 : 20;
            if (len < need) throw new MidiFormatException($"Channel table of {len} bytes, at least {need} expected!");
            var c = new CtabData
            {
                tr = b[at],
                name = Encoding.UTF8.GetString(b, at + 1, 8),
                ch = b[at + 9],
                ct = b[at + 19],
            };
            if (full)
            {
                c.astar = b[at + 13];
                c.cr = b[at + 18];
                c.ntr = b[at + 20];
                c.ntt = b[at + 21];
                c.hk = b[at + 22];
                c.ll = b[at + 23];
                c.hl = b[at + 24];
                c.rtr = b[at + 25];
            }
            return c;
        }

        static string Tag(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);

        /// <summary>The tag and length of the chunk at <paramref name="at"/>, which must end by <paramref name="end"/>.</summary>
        static (string tag, int len) ChunkAt(byte[] b, int at, int end, string inside)
        {
            if (end - at < 8) throw new MidiFormatException($"Broken chunk header inside {inside}!");
            uint len = (uint)(b[at + 4] << 24 | b[at + 5] << 16 | b[at + 6] << 8 | b[at + 7]);
            string tag = Tag(b, at);
            if (len > end - at - 8) throw new MidiFormatException($"Chunk {tag} inside {inside} says {len} bytes, only {end - at - 8} left!");
            return (tag, (int)len);
        }

        /// <summary>What is wrong with the bytes after the last chunk read, or null when they are whole chunks.</summary>
        static string TrailingDamage(ByteCursor r)
        {
            while (r.Remaining > 0)
            {
                if (r.Remaining < 8) return $"{r.Remaining} stray bytes after the last chunk";
                string tag = r.ReadTag();
                uint len = r.ReadUInt32();
                if (len > r.Remaining) return $"chunk {tag} says {len} bytes, only {r.Remaining} left";
                r.Skip((int)len);
            }
            return null;
        }

        /// <summary>
        /// The time step: one merged track, then absolute times scaled by <c>beishu</c>. Without a time signature,
        /// or when the scale comes out 0, the times stay as read and <see cref="timeStepError"/> says why.
        /// </summary>
        public void ChuLiMidiEvents()
        {
            if (tracks.Length > 1) CombineTracks();
            newMidiEvt = tracks.Length > 0 ? tracks[0].MidiEvents : new List<MidiEvent>();
            if (timeFenzi <= 0 || mheader.DeltaTiming <= 0)
            {
                timeStepError = "No time signature!";
                return;
            }
            if (timeFenmu < 1 || timeFenmu > 128)
            {
                // The blob carries the denominator as one byte: 2 to the power 0..7.
                timeStepError = "Time signature denominator out of range!";
                return;
            }
            int beishu = 60000 / (timeFenzi * mheader.DeltaTiming);
            if (timeFenmu == 8) beishu /= 2;
            mheader.beishu = beishu;
            if (beishu == 0)
            {
                timeStepError = $"Time unit too fine: {mheader.DeltaTiming} ticks per quarter in {timeFenzi}/{timeFenmu}!";
                return;
            }
            ulong sum = 0;
            foreach (var e in newMidiEvt)
            {
                sum += e.deltaTime;
                e.deltaTime = (uint)(sum * (ulong)beishu);
            }
        }

        /// <summary>Merges every track into one: by absolute time, then track order, then file order.</summary>
        public void CombineTracks()
        {
            var all = new List<(ulong time, int track, int index, MidiEvent e)>();
            var merged = new MidiTrack();
            var programs = new List<byte>();
            var drums = new List<byte>();
            for (int t = 0; t < tracks.Length; t++)
            {
                ulong time = 0;
                var list = tracks[t].MidiEvents;
                for (int i = 0; i < list.Count; i++)
                {
                    time += list[i].deltaTime;
                    all.Add((time, t, i, list[i]));
                }
                merged.NotesPlayed += tracks[t].NotesPlayed;
                foreach (var p in tracks[t].Programs) if (!programs.Contains(p)) programs.Add(p);
                foreach (var p in tracks[t].DrumPrograms) if (!drums.Contains(p)) drums.Add(p);
            }
            all.Sort((a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.track != b.track ? a.track.CompareTo(b.track) : a.index.CompareTo(b.index));
            ulong prev = 0;
            foreach (var x in all)
            {
                x.e.deltaTime = (uint)(x.time - prev);
                prev = x.time;
                merged.MidiEvents.Add(x.e);
            }
            merged.TotalTime = prev;
            merged.Programs = programs.ToArray();
            merged.DrumPrograms = drums.ToArray();
            tracks = new[] { merged };
        }

        /// <summary>Cuts the events into one block per section marker; each block ends with an EndChord in list 9.</summary>
        public void GetChordBlock()
        {
            chordBlocks = new List<ChordBlock>();
            ChordBlock open = null;
            uint start = 0;
            foreach (var e in newMidiEvt)
            {
                if (IsSectionMarker(e))
                {
                    if (open != null) open.midiEvents[9].Add(EndChord(e.deltaTime - start + 1));
                    start = e.deltaTime;
                    open = new ChordBlock { chordBlockMame = (string)e.Parameters[0] };
                    chordBlocks.Add(open);
                }
                if (open != null)
                {
                    var c = e.Copy();
                    c.deltaTime = e.deltaTime > start ? e.deltaTime - start : 0;
                    open.midiEvents[e.channel & 0x0F].Add(c);
                }
            }
            if (open != null)
            {
                uint last = newMidiEvt.Count > 0 ? newMidiEvt[newMidiEvt.Count - 1].deltaTime : 0;
                open.midiEvents[9].Add(EndChord(last - start + 1));
            }
        }

        static MidiEvent EndChord(uint time)
        {
            var e = new MidiEvent { deltaTime = time, midiMetaEvent = MidiMetaEvent.EndChord, channel = 0xFF, parameter1 = 0x2F, parameter2 = 0 };
            e.Parameters[0] = (byte)0xFF;
            return e;
        }
    }

    /// <summary>A bounds-checked big-endian reader over a byte array.</summary>
    sealed class ByteCursor
    {
        readonly byte[] data;
        int pos;

        public ByteCursor(byte[] data) { this.data = data; }

        public int Remaining => data.Length - pos;

        void Need(int n)
        {
            if (n > Remaining) throw new MidiFormatException("Read past the end of the data!");
        }

        public byte ReadByte() { Need(1); return data[pos++]; }
        public void Skip(int n) { Need(n); pos += n; }
        public void Back(int n) { pos -= n; }

        public ushort ReadUInt16() { Need(2); var v = (ushort)(data[pos] << 8 | data[pos + 1]); pos += 2; return v; }

        public uint PeekUInt32() { Need(4); return (uint)(data[pos] << 24 | data[pos + 1] << 16 | data[pos + 2] << 8 | data[pos + 3]); }
        public uint ReadUInt32() { var v = PeekUInt32(); pos += 4; return v; }

        public string PeekTag() { Need(4); return Encoding.ASCII.GetString(data, pos, 4); }
        public string ReadTag() { var s = PeekTag(); pos += 4; return s; }

        public byte[] ReadBytes(int n)
        {
            Need(n);
            var b = new byte[n];
            Array.Copy(data, pos, b, 0, n);
            pos += n;
            return b;
        }
    }
}
