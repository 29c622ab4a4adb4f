using static Overture.OveEnum;

namespace Overture
{
    // The measure-data chunk: record framing, dispatch, and the note/rest record.
    public abstract partial class OveReaderCore
    {
        /// <summary>Nominal tick length of note types 0 (double whole) to 9 (256th), 480 per quarter.</summary>
        static readonly int[] NominalLength = { 3840, 1920, 960, 480, 240, 120, 60, 30, 15, 7 };

        /// <summary>Reads one measure-data chunk of one track: u16 ignored, then records of u16 size S,
        /// u8 type and S − 7 payload bytes. Only tracks 0 and 1 are read; other tracks are framed and skipped.</summary>
        public void BdatParse(byte[] tmp, MeasRef at, int truckIndex) => BdatParse(tmp, 0, tmp.Length, at, truckIndex);

        /// <summary>As <see cref="BdatParse(byte[], MeasRef, int)"/> on the chunk that lies at bytes
        /// from .. from+length-1 of the file, read in place; positions in messages count from the chunk's start.</summary>
        void BdatParse(byte[] file, int from, int length, MeasRef at, int truckIndex)
        {
            int end = from + length;
            int pos = from;
            NeedInChunk(pos, 2);
            pos += 2;
            bool read = truckIndex == 0 || truckIndex == 1;
            if (read) ReserveChords(file, pos, end, at, truckIndex);
            while (pos < end)
            {
                int start = pos;
                NeedInChunk(pos, 2);
                int size = (file[pos] << 8) | file[pos + 1];
                pos += 2;
                NeedInChunk(pos, 1);
                int type = file[pos];
                pos += 1;
                int recordLength = size - 7;
                if (recordLength < 0) throw Bad($"measure record of size {size} at byte {start - from}");
                if (pos + recordLength > end)
                    throw Bad($"measure record of {recordLength} bytes at byte {pos - from} runs past the end ({length} bytes)");
                if (read && IsReadRecord(type))
                    DispatchRecord(Payload(file, pos, recordLength), type, at, truckIndex);
                pos = start + size - 4;
            }

            void NeedInChunk(int at, int n)
            {
                if (at > end - n)
                    throw Bad($"read of {n} bytes at byte {at - from} runs past the end ({length} bytes)");
            }
        }

        /// <summary>Sizes the measure's chord list (and, in numbered notation, its underline list) for the
        /// note and rest records of the chunk, so that a dense measure does not regrow them chord by chord.
        /// Counts only records framed wholly inside the chunk; the reading pass reports any bad framing.</summary>
        void ReserveChords(byte[] file, int pos, int end, MeasRef at, int track)
        {
            int chords = 0;
            while (pos <= end - 3)
            {
                int size = (file[pos] << 8) | file[pos + 1];
                int type = file[pos + 2];
                if (size < 7 || pos + size - 4 > end) break;
                if (type == 112 || type == 128 || type == 144) chords++;
                pos += size - 4;
            }
            if (chords == 0) return;
            MeasBdatData bdat = MeasureAt(at).measBdatData[track];
            bdat.noteData.EnsureCapacity(bdat.noteData.Count + chords);
            if (IsNumbered) bdat.beamData.EnsureCapacity(bdat.beamData.Count + chords);
        }

        /// <summary>The note events of the score, made in runs (see <see cref="ObjectRuns{T}"/>).</summary>
        readonly ObjectRuns<MidEvent> events = new(static () => new MidEvent());

        /// <summary>Record payloads by length, reused from record to record: no record reader keeps its
        /// payload, so records of one length can share the array.</summary>
        readonly byte[][] payloads = new byte[256][];

        byte[] Payload(byte[] chunk, int start, int length)
        {
            if (length >= payloads.Length) return GetData(chunk, start, length);
            byte[] payload = payloads[length] ??= new byte[length];
            Buffer.BlockCopy(chunk, start, payload, 0, length);
            return payload;
        }

        static bool IsReadRecord(int type) => type switch
        {
            16 or 18 or 19 or 20 or 22 or 23 or 24 or 25 or 29 or 30 or 112 or 128 or 144 or 171 or 172 or 173 or 174 => true,
            _ => false,
        };

        void DispatchRecord(byte[] payload, int type, MeasRef at, int track)
        {
            switch (type)
            {
                case 16: parseBeam(payload, track, at); break;
                case 18: parseClef(payload, track, at); break;
                // Score files carry hairpins as type 19 and dynamics as type 20.
                case 19: parseWedge(payload, track, at); break;
                case 20: parseDynamics(payload, track, at); break;
                case 22: parseDecorators(payload, track, at); break;
                case 23: parseKey(payload, track, at); break;
                case 24: parseLyric(payload, track, at); break;
                case 25: parseOctaveShift(payload, track, at); break;
                case 29: parseText(payload, track, at); break;
                case 30: parseTie(payload, track, at); break;
                case 112:
                case 128:
                case 144: parseNoteRest(payload, (byte)type, at, track); break;
                case 171: parseMidiController(payload, track, at); break;
                case 172: parseMidiProgramChange(payload, track, at); break;
                case 173: parseMidiChannelPressure(payload, track, at); break;
                case 174:
                    toUnsignedIntAt(payload, 3, 2);
                    toUnsignedIntAt(payload, 5, 2);
                    break;
            }
        }

        /// <summary>One chord or rest: the <see cref="Note"/> array of the measure, and for every sounding
        /// note a note-on in its hand's list and a note-off in the event list.</summary>
        public void parseNoteRest(byte[] tmp, byte type, MeasRef at, int truckIndex)
        {
            noteIndex += 1;
            bool grace = toUnsignedIntAt(tmp, 0, 2) == 0x3C00;
            int b2 = toUnsignedIntAt(tmp, 2, 1);
            int voice = b2 & 0x07;
            bool hidden = (b2 & 0x08) != 0;
            int containerTick = toIntAt(tmp, 3, 2);
            int offsetX = toIntAt(tmp, 5, 2);
            int b11 = toUnsignedIntAt(tmp, 11, 1);
            int dots = b11 & 0x03;
            bool beamed = (b11 & 0x10) != 0;
            int noteTypeValue = toUnsignedIntAt(tmp, 12, 1) & 0x0F;
            var noteType = (NoteType)noteTypeValue;
            float x = NoteDataOffset(at, offsetX);
            measHaveNote = true;
            var meas = MeasureAt(at);
            var bdat = meas.measBdatData[truckIndex];
            float trackCenter = StaffCenterOf(at, truckIndex);

            Note[] chord;
            if (type == 128)
            {
                int restLine = toIntAt(tmp, 13, 1);
                var rest = new Note
                {
                    isNote = false,
                    noteIsGrace = grace,
                    noteType = noteType,
                    noteDot = dots,
                    noteX = x,
                    noteY = IsNumbered ? trackCenter : trackCenter + LineSpace * restLine / 2,
                    noteKey = noteKey,
                    noteClef = noteClef,
                };
                chord = new[] { rest };
                if (IsNumbered)
                {
                    NumberedStack(chord, trackCenter);
                    NumberedUnderlines(chord, noteTypeValue, beamed, trackCenter, bdat);
                }
                if (!hidden) bdat.noteData.Add(chord);
                return;
            }

            int b13 = toUnsignedIntAt(tmp, 13, 1);
            bool stemUp = (b13 & 0x80) != 0;
            int stemLength = b13 & 0x7F;
            if (stemLength >= 64) stemLength -= 128;
            int n = toUnsignedIntAt(tmp, 16, 1);
            float defaultStemY = LineSpace * (stemLength + 14) * 0.25f;
            int h = stemUp ? 14 : -14;
            bool inChord = n != 1;
            bool beamSearch = beamed && at.meas >= 0;
            int c = 0, d = 0;
            bool previousAdjacent = false;
            int previousLine = 0;
            float lastCenter = trackCenter;
            chord = new Note[n];
            int firstNoteOff = midiEvList.Count; // the record's note-offs follow one another from here

            for (int k = 0; k < n; k++)
            {
                int e = 17 + 16 * k;
                var note = new Note
                {
                    isNote = true,
                    noteIsGrace = grace,
                    noteType = noteType,
                    noteDot = dots,
                    noteStemUp = stemUp,
                    noteKey = noteKey,
                    noteInBeam = false,
                    noteStemY = defaultStemY,
                };
                chord[k] = note;
                if (beamSearch) ApplyBeam(note, at, truckIndex, voice, grace, offsetX, x, stemUp);

                int crossStaff = toUnsignedIntAt(tmp, e + 2, 1) & 0x0F;
                if (crossStaff == 1) c = -1;
                else if (crossStaff == 7) c = 1;

                int accidentalByte = toUnsignedIntAt(tmp, e + 3, 1);
                note.noteAccidental = (accidentalByte & 0x20) != 0
                    ? (AccidentalType)(accidentalByte & 0x0F)
                    : AccidentalType.UnShow;
                int line = toIntAt(tmp, e + 5, 1);
                int midi = toUnsignedIntAt(tmp, e + 7, 1);
                note.noteInLine = line;
                note.noteClef = c != 0 ? GetKuaHangClef(line, midi) : noteClef;

                if (IsStaff && k > 0)
                {
                    bool adjacent = Math.Abs(line - previousLine) < 2;
                    if (adjacent && !previousAdjacent)
                    {
                        note.noteX = x + h;
                        d = h;
                    }
                    else note.noteX = x;
                    previousAdjacent = adjacent;
                }
                else note.noteX = x;
                previousLine = line;

                float center = IsPages && IsNumbered ? trackCenter : StaffCenterOf(at, truckIndex - c);
                lastCenter = center;
                note.noteY = IsPages && IsNumbered ? center : center + LineSpace * line / 2;
                note.noteStaffCenter = center;
                if (IsNumbered)
                {
                    if (note.noteAccidental == AccidentalType.Accidental_Sharp
                        || note.noteAccidental == AccidentalType.Accidental_Flat)
                        accidentalNoteTemp.Add(note.noteY);
                    note.noteMid = midi;
                }

                int tieType = toUnsignedIntAt(tmp, e + 1, 1) >> 4;
                note.noteTieType = IsNumbered ? (TieType)tieType : TieType.Tie_None;
                if (tieType >= 2)
                {
                    MarkTieStaff(at, truckIndex, voice, c);
                    continue;
                }

                if (truckIndex == 0) midiPowerCuontR += 1;
                else midiPowerCuontL += 1;
                int chordTick = CurrentTickCount(at, containerTick);
                int pitch = midi;
                if (bdat.octaveData.Count > 0)
                {
                    var octave = bdat.octaveData[bdat.octaveData.Count - 1];
                    if ((x >= octave.startX || octave.startX == MeasLeftEdge(at)) && x <= octave.endX)
                        pitch = midi + octave.vaule;
                }

                int start = chordTick + toIntAt(tmp, e + 14, 2);
                int length = toUnsignedIntAt(tmp, e + 12, 2);
                if (IsOneLine && length >= 3841 && noteTypeValue <= 9) length = NominalLength[noteTypeValue];
                // a note shorter than the 20-tick release still ends a tick after it starts: a release
                // before its attack would sort first and leave the key sounding
                int end = Math.Max(start + length - 20, start + 1);

                if (IsNumbered)
                {
                    note.noteMid = pitch;
                    note.startTime = start;
                    note.noteVoice = voice;
                    NumberedAccidental(note);
                }

                int sounding = IsOneLine ? pitch + pitchShift[truckIndex] : pitch;
                var noteOn = events.Next();
                noteOn.eventType = EventMarks.NoteOn;
                noteOn.startTime = start;
                noteOn.endTime = end;
                noteOn.vaule1 = sounding;
                noteOn.vaule2 = toUnsignedIntAt(tmp, e + 8, 1);
                noteOn.x = IsPages ? note.noteX + PagesWidthBefore(at.page) : note.noteX;
                noteOn.y = IsNumbered ? center : note.noteY;
                noteOn.inChord = inChord;
                noteOn.chordOffset = IsStaff ? d : 0;
                noteOn.voice = voice;
                if (IsOneLine) noteOn.screenNO = ScreenOf(note.noteX);
                else noteOn.page = at.page;

                int hand = (toUnsignedIntAt(tmp, e, 1) & 0x7F) switch
                {
                    9 => 0,
                    8 => 1,
                    _ => truckIndex == 0 ? 0 : 1,
                };
                noteOn.track = hand;
                var list = hand == 0 ? RightNoteOnList : LeftNoteOnList;
                if (IsDuplicate(list, start, sounding, meas.measBarTickCount)) continue;
                list.Add(noteOn);
                measNoteOnCount += 1;

                var noteOff = events.Next();
                noteOff.eventType = EventMarks.NoteOff;
                noteOff.startTime = tieType == 1 ? start + length + 220 : end;
                noteOff.endTime = -start;
                noteOff.track = truckIndex;
                noteOff.vaule1 = sounding;
                noteOff.vaule2 = toUnsignedIntAt(tmp, e + 9, 1);
                midiEvList.Add(noteOff);
                noteOn.noteOff = noteOff;
            }

            if (16 * n + 18 <= tmp.Length)
            {
                int arpeggio = 0;
                var reported = (ArticulationType)0;
                float y1 = n > 0 ? chord[0].noteY : trackCenter;
                float y2 = n > 0 ? chord[n - 1].noteY : trackCenter;
                parseArticulation(tmp, 17 + 16 * n, 16 * n + 18, x, y1, y2, truckIndex, at, ref arpeggio, ref reported);
                if (reported == ArticulationType.Articulation_Staccato)
                    for (int index = firstNoteOff; index < midiEvList.Count; index++)
                        midiEvList[index].startTime = 30 - midiEvList[index].endTime;
                if (n > 1 && arpeggio != 0)
                    ArpeggioTick(truckIndex == 0 ? RightNoteOnList : LeftNoteOnList, n, arpeggio);
            }

            if (IsNumbered)
            {
                NumberedStack(chord, lastCenter);
                NumberedUnderlines(chord, noteTypeValue, beamed, lastCenter, bdat);
                if (n > 0 && MergeVoices(chord, voice, bdat)) return;
            }
            bdat.noteData.Add(chord);
        }

        /// <summary>A note-on with the same start and pitch already in the hand list (looking back no
        /// further than one measure length before the start).</summary>
        static bool IsDuplicate(List<MidEvent> list, int start, int pitch, int barTicks)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var ev = list[i];
                if (ev.startTime < start - barTicks) break;
                if (ev.startTime == start && ev.vaule1 == pitch) return true;
            }
            return false;
        }

        /// <summary>Stem end of a beamed note: on the line of the last beam group of its voice and grace
        /// kind, searched from this measure back to the first. Groups without levels are passed over.</summary>
        void ApplyBeam(Note note, MeasRef at, int track, int voice, bool grace, int offsetX, float x, bool stemUp)
        {
            foreach (var measure in MeasuresBack(at))
            {
                var beams = measure.measBdatData[track].beamData;
                for (int b = beams.Count - 1; b >= 0; b--)
                {
                    var group = beams[b];
                    if (group.Length == 0) continue;
                    var beam = group[0];
                    if (beam.beamVoice != voice || beam.beamIsGrace != grace) continue;
                    if (offsetX == beam.beamStartOffset) beam.beamLeftUp = stemUp;
                    float stemY = beam.x2 == beam.x1
                        ? beam.y1
                        : beam.y1 + (x - beam.x1) * (beam.y2 - beam.y1) / (beam.x2 - beam.x1);
                    if (offsetX == beam.beamStopOffset)
                    {
                        beam.beamRightUp = stemUp;
                        int levels = group.Length;
                        if (levels >= 2)
                        {
                            if (beam.beamLeftUp && !beam.beamRightUp) stemY -= 6 * levels - 6;
                            if (!beam.beamLeftUp && beam.beamRightUp) stemY += 6 * levels - 6;
                        }
                    }
                    note.noteInBeam = true;
                    note.noteStemY = stemY;
                    return;
                }
            }
        }

        /// <summary>The measure and the earlier ones of its list, latest first.</summary>
        IEnumerable<Meas> MeasuresBack(MeasRef at)
        {
            var measures = MeasureList(at);
            for (int m = Math.Min(at.meas, measures.Count - 1); m >= 0; m--) yield return measures[m];
        }

        /// <summary>A tied continuation: the last tie of its voice, from this measure back, learns the
        /// note's cross-staff shift.</summary>
        void MarkTieStaff(MeasRef at, int track, int voice, int c)
        {
            foreach (var measure in MeasuresBack(at))
            {
                var ties = measure.measBdatData[track].tieData;
                for (int t = ties.Count - 1; t >= 0; t--)
                    if (ties[t].voice == voice)
                    {
                        ties[t].staff = c;
                        return;
                    }
            }
        }

        /// <summary>Screen range of a note on the one-line layout; moves on one screen when the note lies
        /// right of the current one (never past the last range).</summary>
        int ScreenOf(float noteX)
        {
            if (oneScreenLine.Count == 0) return 0;
            if (screenI >= oneScreenLine.Count) screenI = oneScreenLine.Count - 1;
            var r = oneScreenLine[screenI];
            if (r[0] < noteX && noteX < r[1]) return screenI;
            if (noteX > r[1])
            {
                if (screenI + 1 < oneScreenLine.Count) screenI += 1;
                return screenI;
            }
            return 0;
        }

        float PagesWidthBefore(int page)
        {
            float sum = 0;
            for (int p = 0; p < page && p < pageData.Count; p++) sum += pageData[p].pageWidth;
            return sum;
        }

        /// <summary>Numbered notation: double accidentals move the digit's note, and a natural becomes the
        /// accidental that the movable-do digit needs when nothing earlier in the measure set that height.</summary>
        void NumberedAccidental(Note note)
        {
            switch (note.noteAccidental)
            {
                case AccidentalType.Accidental_DoubleFlat:
                    note.noteMid -= 2;
                    note.noteAccidental = AccidentalType.UnShow;
                    break;
                case AccidentalType.Accidental_DoubleSharp:
                    note.noteMid += 2;
                    note.noteAccidental = AccidentalType.UnShow;
                    break;
                case AccidentalType.Accidental_Natural:
                    if (!accidentalNoteTemp.Contains(note.noteY) && OveData.Jwp == JwpNote.ShouDiaoJianPu)
                    {
                        if (noteKey >= 1) note.noteAccidental = AccidentalType.Accidental_Flat;
                        else if (noteKey < 0) note.noteAccidental = AccidentalType.Accidental_Sharp;
                    }
                    break;
            }
        }

        /// <summary>Numbered notation: the digits of a chord stand 40 units apart, lowest note first.</summary>
        static void NumberedStack(Note[] chord, float center)
        {
            for (int i = 1; i < chord.Length; i++)
            {
                var item = chord[i];
                int j = i - 1;
                while (j >= 0 && chord[j].noteMid > item.noteMid) { chord[j + 1] = chord[j]; j--; }
                chord[j + 1] = item;
            }
            for (int i = 0; i < chord.Length; i++) chord[i].noteY = center + 40 * i;
        }

        /// <summary>Numbered notation: the underlines of unbeamed eighths and shorter, one level per flag.</summary>
        static void NumberedUnderlines(Note[] chord, int type, bool beamed, float center, MeasBdatData bdat)
        {
            if (type < 4 || beamed || chord.Length == 0) return;
            int levels = type >= 5 && type <= 9 ? type - 3 : 1;
            var group = new Beam[levels];
            for (int j = 0; j < levels; j++)
                group[j] = new Beam
                {
                    x1 = chord[0].noteX,
                    x2 = chord[0].noteX,
                    y1 = center - 15 - 5 * j,
                    y2 = center - 15 - 5 * j,
                };
            bdat.beamData.Add(group);
        }

        /// <summary>Numbered notation: a chord of another voice at the same tick joins the earlier chord's
        /// digits. Answers true when it joined.</summary>
        static bool MergeVoices(Note[] chord, int voice, MeasBdatData bdat)
        {
            for (int f = 0; f < bdat.noteData.Count; f++)
            {
                var found = bdat.noteData[f];
                if (found.Length == 0) continue;
                if (found[0].startTime != chord[0].startTime || found[0].noteVoice == voice) continue;
                float top = found[found.Length - 1].noteY;
                for (int i = 0; i < chord.Length; i++)
                {
                    chord[i].noteY = top + 40 * (i + 1);
                    var longer = (NoteType)Math.Max((int)chord[i].noteType, (int)found[0].noteType);
                    chord[i].noteType = longer;
                    found[0].noteType = longer;
                }
                var joined = new Note[found.Length + chord.Length];
                found.CopyTo(joined, 0);
                chord.CopyTo(joined, found.Length);
                bdat.noteData[f] = joined;
                return true;
            }
            return false;
        }
    }
}
