using static Overture.OveEnum;

namespace Overture
{
    // The measure-data records other than notes and rests.
    public abstract partial class OveReaderCore
    {
        /// <summary>Another measure of the same list (the score, or the same page line).</summary>
        MeasRef SameLine(MeasRef at, int meas) => IsOneLine ? new MeasRef(meas) : new MeasRef(at.page, at.line, meas);

        /// <summary>Page layouts: index of the last measure of the measure's page line.</summary>
        int LastMeasOfLine(MeasRef at) => PageLine(at.page, at.line).barCount - 1;

        /// <summary>x of the measure's drawn left edge.</summary>
        float MeasLeftEdge(MeasRef at) => MeasureAt(at).measStartX + (IsOneLine ? MyOffset : 0);

        /// <summary>y of a mark placed by a signed height offset above the track's staff centre.</summary>
        float MarkY(MeasRef at, int track, int heightOffset) =>
            StaffCenterOf(at, track) - LineSpace * (heightOffset / 20);

        /// <summary>Beam directions of the end byte: left up at 128 and above, down from 32, else none;
        /// right up when bit 4 is set, else down when the low nibble is above 3, else none.</summary>
        public static BeamType BeamTypeOf(int c)
        {
            // The two halves use different codes: left is 0 up, 1 none, 2 down, while right is 0
            // up, 1 down, 2 none. They combine as 3 × left + right, so BeamType must keep its
            // members in that order. Example: 0x25 is 37, giving left 2; bit 0x10 is clear and the
            // low nibble is 5, giving right 1; the result is 7.
            int left = c >= 128 ? 0 : c >= 32 ? 2 : 1;
            int right = (c & 0x10) != 0 ? 0 : (c & 0x0F) > 3 ? 1 : 2;
            return (BeamType)(3 * left + right);
        }

        /// <summary>
        /// The record is a 23-byte header followed by 16 bytes per beam segment. The segments are
        /// stored together as one array, so a group stays a unit in beamData.
        /// </summary>
        public void parseBeam(byte[] tmp, int truckIndex, MeasRef at)
        {
            bool grace = toUnsignedIntAt(tmp, 0, 1) == 0x3C;
            int voice = toUnsignedIntAt(tmp, 2, 1) & 0x07;
            var type = BeamTypeOf(toUnsignedIntAt(tmp, 10, 1));
            int levels = toUnsignedIntAt(tmp, 11, 1);
            int leftLine = toIntAt(tmp, 13, 1);
            int rightLine = toIntAt(tmp, 14, 1);
            // The declared count must agree with the record length, or the whole group is dropped
            // before anything is stored. A 55-byte record holds (55 − 23) / 16 = 2 segments; the
            // division ignores a remainder of less than 16 bytes.
            if (levels != (tmp.Length - 23) / 16) return;
            var group = new Beam[levels];
            var measures = MeasureList(at);
            for (int j = 0; j < levels; j++)
            {
                int b = 23 + 16 * j;
                // Both ends are given as measures counted from the record's own measure, so a
                // segment may start or stop in a later one.
                int startMeas = at.meas + toUnsignedIntAt(tmp, b + 2, 1);
                int stopMeas = at.meas + toUnsignedIntAt(tmp, b + 3, 1);
                int startPos = toIntAt(tmp, b + 4, 2);
                int stopPos = toIntAt(tmp, b + 6, 2);
                if (IsPages)
                {
                    // On pages a measure index counts within its line, so an end that lies past
                    // the line is pulled back to the last measure. With 4 bars, measure 3 plus an
                    // offset of 1 gives 4, which becomes 3.
                    startMeas = Math.Min(startMeas, LastMeasOfLine(at));
                    stopMeas = Math.Min(stopMeas, LastMeasOfLine(at));
                }
                var beam = new Beam
                {
                    beamIsGrace = grace,
                    beamVoice = voice,
                    beamStartOffset = startPos,
                    beamStopOffset = stopPos,
                    x1 = NoteDataOffset(SameLine(at, startMeas), startPos),
                    x2 = NoteDataOffset(SameLine(at, stopMeas), stopPos),
                };
                // Clamping the measure while keeping the position can leave the end to the left of
                // the start; the segment then becomes a stub 60 wide.
                if (IsPages && beam.x2 < beam.x1) beam.x2 = beam.x1 + 60;
                if (IsStaff)
                {
                    // The line values count half line spaces from the beam's base height, so 3
                    // means one and a half spaces.
                    beam.y1 = BeamStartCeant(at, type, truckIndex) + LineSpace * leftLine / 2;
                    beam.y2 = BeamEndCeant(at, type, truckIndex) + LineSpace * rightLine / 2;
                }
                else
                {
                    // A segment that starts more than 5 to the right of the preceding one's end
                    // does not overlap it, so it need not take a further row. For j = 1 the lift
                    // is 20 normally, but 15 when such a gap exists.
                    int f = j > 0 && beam.x1 > group[j - 1].x2 + 5 ? 1 : 0;
                    float lift = 15 + 5 * (j - f);
                    if (IsOneLine)
                    {
                        // One-line layouts draw the segment level, measured from the staff centre;
                        // pages measure each end from its own base height below.
                        beam.y1 = beam.y2 = StaffCenterOf(at, truckIndex) - lift;
                    }
                    else
                    {
                        beam.y1 = BeamStartCeant(at, type, truckIndex) - lift;
                        beam.y2 = BeamEndCeant(at, type, truckIndex) - lift;
                    }
                }
                group[j] = beam;
            }
            // The group belongs to the measure of the record, even when its segments reach into
            // later measures.
            measures[at.meas].measBdatData[truckIndex].beamData.Add(group);
        }

        public void parseClef(byte[] tmp, int truckIndex, MeasRef at)
        {
            var clef = new Clef
            {
                clefXOffset = NoteDataOffset(at, toIntAt(tmp, 5, 2)),
                clefType = (ClefType)toUnsignedIntAt(tmp, 9, 1),
            };
            // Later measures of this track take their starting clef from noteClef. The current
            // measure's clef entry was set before its records were read, so it keeps the clef in
            // force at its start.
            noteClef = clef.clefType;
            MeasureAt(at).measBdatData[truckIndex].clefData.Add(clef);
        }

        /// <summary>
        /// MarkY divides the height by 20 as integers before scaling, so 20 and 39 both move the
        /// mark one line space. The type is the low nibble of byte 11; the high nibble is masked
        /// off.
        /// </summary>
        public void parseDynamics(byte[] tmp, int truckIndex, MeasRef at)
        {
            var dynamics = new Dynamics
            {
                dynamicsX = NoteDataOffset(at, toIntAt(tmp, 5, 2)),
                dynamicsY = MarkY(at, truckIndex, toUnsignedIntAt(tmp, 9, 2)),
                dynamicsType = (DynamicsType)(toUnsignedIntAt(tmp, 11, 1) & 0x0F),
            };
            MeasureAt(at).measBdatData[truckIndex].dynamicsData.Add(dynamics);
        }

        public void parseWedge(byte[] tmp, int truckIndex, MeasRef at)
        {
            int startPos = toIntAt(tmp, 5, 2);
            int c = toUnsignedIntAt(tmp, 9, 1);
            int heightOffset = toIntAt(tmp, 11, 2);
            int high = c >> 4;
            bool doubleLine = (c & 0x08) != 0;
            // High nibbles 2 and 6 mark the forms without a drawn hairpin, unless bit 0x08 asks
            // for a double line. So 0x20 is not a hairpin, but 0x28 is.
            bool hairpin = (high != 2 && high != 6) || doubleLine;
            int wedgeHeight, endMeasOffset, endPos;
            if (hairpin)
            {
                wedgeHeight = toIntAt(tmp, 15, 2);
                endMeasOffset = toUnsignedIntAt(tmp, 17, 2);
                endPos = toIntAt(tmp, 19, 2);
                // A negative end position is replaced by 1024, the same position the fallback
                // further down uses.
                if (endPos < 0) endPos = 1024;
            }
            else
            {
                // Forms without a hairpin have no opening, so the height bytes are not read for
                // them.
                wedgeHeight = 0;
                endMeasOffset = toUnsignedIntAt(tmp, 17, 2);
                endPos = toUnsignedIntAt(tmp, 19, 2);
            }
            // The double-line bit outranks the nibble: 0x40 gives Wedge_Decresc_Line, but 0x48
            // gives Wedge_Double_Line. Nibbles not listed fall to Wedge_Cres_Line.
            var type = doubleLine ? WedgeType.Wedge_Double_Line : high switch
            {
                2 => WedgeType.Wedge_Cres,
                4 => WedgeType.Wedge_Decresc_Line,
                6 => WedgeType.Wedge_Decresc,
                _ => WedgeType.Wedge_Cres_Line,
            };
            int endMeas = at.meas + endMeasOffset;
            // The end measure is looked up within the same page line, so it is held to that line's
            // last measure.
            if (IsPages) endMeas = Math.Min(endMeas, LastMeasOfLine(at));
            var end = SameLine(at, endMeas);
            var wedge = new Wedge
            {
                wedgeType = type,
                wedgeHeight = wedgeHeight,
                shartX = NoteDataOffset(at, startPos),
                endX = NoteDataOffset(end, endPos),
                wedgeY = MarkY(at, truckIndex, heightOffset),
            };
            // An end left of the start, possible after the clamp, is moved to position 1024 of the
            // end measure.
            if (wedge.endX < wedge.shartX) wedge.endX = NoteDataOffset(end, 1024);
            MeasureAt(at).measBdatData[truckIndex].wedgeData.Add(wedge);
        }

        public void parseDecorators(byte[] tmp, int truckIndex, MeasRef at)
        {
            int tick = toIntAt(tmp, 3, 2);
            int pos = toIntAt(tmp, 5, 2);
            var type = GetArticulationType(toUnsignedIntAt(tmp, 15, 1));
            int pedal = toUnsignedIntAt(tmp, 29, 1);
            // articulationData holds arrays, so a single articulation is wrapped in an array of
            // one.
            MeasureAt(at).measBdatData[truckIndex].articulationData.Add(new[]
            {
                new Articulation { articulation = type, artX = NoteDataOffset(at, pos) },
            });
            // Pedal marks must sound as well as show, so they also become a MIDI event: controller
            // 64 is the sustain pedal, and its value comes from byte 29. Other articulations
            // ignore that byte.
            if (type == ArticulationType.Articulation_Pedal_Down || type == ArticulationType.Articulation_Pedal_Up)
                midiEvList.Add(new MidEvent
                {
                    eventType = EventMarks.Controller,
                    startTime = CurrentTickCount(at, tick),
                    vaule1 = 64,
                    vaule2 = pedal,
                    track = 0,
                });
        }

        /// <summary>Key code of a key record: 0 is C, 1–7 flats, 8 and above code − 7 sharps.</summary>
        public static int KeyOfCode(int code) => code == 0 ? 0 : code <= 7 ? -code : code - 7;

        /// <summary>
        /// meas.key is an encoded display value, while noteKey holds the plain key from −7 to 7 for
        /// valid codes. Readers of meas.key must tell the ranges apart: near 1000 means no change
        /// to draw, and beyond ±10 means a cancelled key.
        /// </summary>
        public void parseKey(byte[] tmp, int truckIndex, MeasRef at)
        {
            int k = KeyOfCode(toUnsignedIntAt(tmp, 9, 1));
            var meas = MeasureAt(at);
            // One-line layouts mark an unchanged key with a bare 1000; pages add the key itself,
            // so 2 sharps become 1002 and the key can still be recovered.
            int unchanged = IsOneLine ? 1000 : k + 1000;
            // On pages measure 0 is the first of each line, not just of the score. It gets the
            // offset form there, while one-line layouts store the plain key.
            if (at.meas == 0) meas.key = IsOneLine ? k : k + 1000;
            else
            {
                meas.key = k == noteKey ? unchanged : k;
                // A change to C has no signs of its own, so the old key is kept for cancelling:
                // from 3 sharps the value is 13, from 2 flats −12.
                if (k == 0 && noteKey != 0) meas.key = noteKey > 0 ? noteKey + 10 : noteKey - 10;
            }
            // Must follow the comparisons above, which need the previous key.
            noteKey = k;
            // Uses the encoded value, so it must follow the assignments. Restricting it to track 0
            // keeps a key record in a second track from widening the measure's offset again.
            if (truckIndex == 0 && IsOneLine) meas.measTempiKeyOffset += MeasOffset(meas.key, 1000);
        }

        public void parseLyric(byte[] tmp, int truckIndex, MeasRef at)
        {
            int tick = toIntAt(tmp, 3, 2);
            int verse = toUnsignedIntAt(tmp, 22, 1);
            // Text starts at byte 29 and the record's last byte is left out: a 34-byte record
            // yields 4 text bytes. Records under 30 bytes give empty text.
            string text = tmp.Length < 30 ? "" : OveText.Decode(tmp, 29, tmp.Length - 30);
            // One-line layouts take non-zero verses as song text and stop here. Page layouts do
            // not test the verse, so their text goes on to the fingering check.
            if (IsOneLine && verse != 0)
            {
                AddSongLyric(new Lyric { lyric = text, lyricStartTick = CurrentTickCount(at, tick) });
                return;
            }
            if (FingeringLyric.HasContent(text))
                FingeringLyric.Read(text, truckIndex, CurrentTickCount(at, tick), this);
        }

        /// <summary>Song text on the one-line layouts: one lyric line per screen, following the screen
        /// counter of the note records.</summary>
        void AddSongLyric(Lyric lyric)
        {
            // The list length tells whether the current screen has its line yet. With two lines
            // stored, screenI 1 appends to the second and screenI 2 opens a third.
            if (trueLyric.Count == screenI + 1)
            {
                var line = trueLyric[screenI];
                line.lineLyric.Add(lyric);
                line.lyric += lyric.lyric;
            }
            else if (trueLyric.Count == screenI)
            {
                var line = new Geci();
                if (trueLyric.Count > 0)
                {
                    var before = trueLyric[trueLyric.Count - 1];
                    if (before.lineLyric.Count > 0)
                    {
                        // The last lyric of the previous line moves to the head of the new one, so
                        // lineLyric and the joined text must change together in both lines.
                        var moved = before.lineLyric[before.lineLyric.Count - 1];
                        before.lineLyric.RemoveAt(before.lineLyric.Count - 1);
                        // The joined text is shortened by this string's length, which is why the
                        // match is ordinal: a cultural match could cover a different number of
                        // characters. If "abcd" ends with the moved "d", it becomes "abc" and the
                        // new line starts with "d".
                        string movedText = moved.lyric ?? "";
                        if (before.lyric.EndsWith(movedText, StringComparison.Ordinal))
                            before.lyric = before.lyric.Substring(0, before.lyric.Length - movedText.Length);
                        line.lineLyric.Add(moved);
                        line.lyric = movedText;
                    }
                }
                line.lineLyric.Add(lyric);
                line.lyric += lyric.lyric;
                trueLyric.Add(line);
            }
        }

        public void parseOctaveShift(byte[] tmp, int truckIndex, MeasRef at)
        {
            int voice = toUnsignedIntAt(tmp, 2, 1);
            int startTick = toIntAt(tmp, 3, 2);
            int startPos = toIntAt(tmp, 5, 2);
            int kind = toUnsignedIntAt(tmp, 9, 1) & 0x0F;
            int heightOffset = toIntAt(tmp, 11, 2);
            int endPos = toUnsignedIntAt(tmp, 17, 2);
            int endTick = toUnsignedIntAt(tmp, 19, 2);
            int semitones = 0;
            var position = (OctaveShiftPosition)extractOctave(kind, ref semitones);
            var meas = MeasureAt(at);
            float left = MeasLeftEdge(at);
            float right = left + meas.measLength;
            var octave = new Octave
            {
                startX = NoteDataOffset(at, startPos),
                endX = NoteDataOffset(at, endPos),
                posY = MarkY(at, truckIndex, heightOffset),
                startTick = startTick,
                endTick = endTick,
                vaule = semitones,
                voice = voice,
                octaveShiftPosition = position,
            };
            switch (position)
            {
                case OctaveShiftPosition.OctavePosition_Start: octave.endX = right; break;
                case OctaveShiftPosition.OctavePosition_Continue: octave.startX = left; octave.endX = right; break;
                case OctaveShiftPosition.OctavePosition_Stop: octave.startX = left; break;
            }
            // the ends the record gives are kept in the measure, as the kinds above keep theirs
            octave.startX = Math.Min(Math.Max(octave.startX, left), right);
            octave.endX = Math.Min(Math.Max(octave.endX, left), right);
            meas.measBdatData[truckIndex].octaveData.Add(octave);
        }

        public void parseText(byte[] tmp, int truckIndex, MeasRef at)
        {
            int pos = toIntAt(tmp, 5, 2);
            // The length field gives the number of text bytes that follow from byte 43.
            int length = toIntAt(tmp, 41, 2);
            var text = new BdatText
            {
                startX = NoteDataOffset(at, pos),
                txt = OveText.Decode(GetData(tmp, 43, length), 0, length),
            };
            // Larger y is higher on the page, so the text stands 70 above the staff centre.
            // One-line layouts leave startY unset.
            if (IsPages) text.startY = StaffCenterOf(at, truckIndex) + 70;
            MeasureAt(at).measBdatData[truckIndex].bdatTxt.Add(text);
        }

        public void parseTie(byte[] tmp, int truckIndex, MeasRef at)
        {
            int startPos = toIntAt(tmp, 5, 2);
            // Unlike beams and wedges, a tie's end is not looked up in its end measure. It is
            // placed from the start measure, with 1088 position units added per measure crossed:
            // position 100 one measure on becomes 1188. Both ends are then drawn in by 5.
            int endMeasOffset = toUnsignedIntAt(tmp, 15, 2);
            int endPos = toIntAt(tmp, 17, 2);
            var tie = new Tie
            {
                xbegin = NoteDataOffset(at, startPos) + 5,
                xEnd = NoteDataOffset(at, endMeasOffset >= 1 ? endPos + 1088 * endMeasOffset : endPos) - 5,
                leftLine = toIntAt(tmp, 11, 2),
                rightLine = toIntAt(tmp, 13, 2),
                leftXoffset = toIntAt(tmp, 19, 2),
                leftYoffset = toIntAt(tmp, 21, 2),
                rightXoffset = toIntAt(tmp, 23, 2),
                rightYoffset = toIntAt(tmp, 25, 2),
                height = toIntAt(tmp, 27, 2),
            };
            MeasureAt(at).measBdatData[truckIndex].tieData.Add(tie);
        }

        /// <summary>
        /// Byte 6 holds the controller number and byte 5 its value, the reverse of their order in
        /// the event. The event goes to track 0 whatever truckIndex is.
        /// </summary>
        public void parseMidiController(byte[] tmp, int truckIndex, MeasRef at)
        {
            int tick = toUnsignedIntAt(tmp, 3, 2);
            midiEvList.Add(new MidEvent
            {
                eventType = EventMarks.Controller,
                startTime = CurrentTickCount(at, tick),
                vaule1 = toUnsignedIntAt(tmp, 6, 1),
                vaule2 = toUnsignedIntAt(tmp, 5, 1),
                track = 0,
            });
        }

        /// <summary>Read without effect.</summary>
        public void parseMidiProgramChange(byte[] tmp, int truckIndex, MeasRef at)
        {
            toUnsignedIntAt(tmp, 2, 1);
            toUnsignedIntAt(tmp, 3, 2);
            toUnsignedIntAt(tmp, 6, 1);
        }

        /// <summary>Read without effect.</summary>
        public void parseMidiChannelPressure(byte[] tmp, int truckIndex, MeasRef at)
        {
            toUnsignedIntAt(tmp, 3, 2);
            toUnsignedIntAt(tmp, 6, 1);
        }

        /// <summary>Not called: the dispatcher reads the pitch-wheel record itself.</summary>
        public void parseMidiPitchWheel(byte[] tmp, int truckIndex, MeasRef at)
        {
            toUnsignedIntAt(tmp, 3, 2);
            toUnsignedIntAt(tmp, 5, 2);
        }

        /// <summary>Glissando records are skipped.</summary>
        public void parseGlissando(byte[] tmp, int truckIndex, MeasRef at) { }
    }

    /// <summary>
    /// A fingering text of the score (a lyric record of verse 0): digits 1 (thumb) to 5 (little finger),
    /// optionally "r" or "l" for the hand, and "/" between groups that stand just before the record's tick.
    /// Every other character is passed over.
    /// </summary>
    public static class FingeringLyric
    {
        /// <summary>
        /// The hand letters match in lower case only.
        /// </summary>
        static bool Kept(char c) => (c >= '1' && c <= '5') || c == '/' || c == 'r' || c == 'l';

        /// <summary>True when the text holds any character of a fingering.</summary>
        public static bool HasContent(string text)
        {
            // Null counts as empty text and gives false.
            foreach (char c in text ?? "")
                if (Kept(c)) return true;
            return false;
        }

        /// <summary>Routes the digits of one text into the reader's right or left fingering list and counts
        /// them in the measure's finger count.</summary>
        public static void Read(string text, int track, int tick, OveReaderCore reader)
        {
            foreach (var (right, lyric) in Parse(text, track, tick))
            {
                // The lyric holds digits alone, so its length is the number of fingers: "r13/5"
                // adds 3. For tracks 0 and 1 the total is compared with the measure's note count
                // afterwards, and a difference clears NoteFingerOK.
                reader.measFingerCount += lyric.lyric.Length;
                (right ? reader.lyricRightData : reader.lyricLeftData).Add(lyric);
            }
        }

        /// <summary>The lyrics of one text, each with its hand (true = right); none for a text without
        /// fingering characters.</summary>
        public static List<(bool right, Lyric lyric)> Parse(string text, int track, int tick)
        {
            var result = new List<(bool, Lyric)>(1);
            text ??= "";
            if (!HasContent(text)) return result;
            int slashes = 0;
            foreach (char c in text)
                if (c == '/') slashes++;
            if (slashes == 0)
            {
                // Without a slash the whole text is one group and keeps the record's exact tick.
                result.Add((IsRight(text, 0, text.Length, track), new Lyric { lyric = Digits(text, 0, text.Length), lyricStartTick = tick }));
                return result;
            }
            // n slashes make n + 1 groups, some of them possibly empty.
            int m = slashes + 1, part = 0, start = 0;
            // Runs one step past the last character, so that the end of the text closes the final
            // group as a slash would.
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '/') continue;
                // Groups get consecutive ticks ending two before the record's own, which keeps
                // them in order: "12/3" at tick 480 gives "12" at 477 and "3" at 478. The hand is
                // decided per group, so in "r1/2" on track 1 the first is right and the second
                // left.
                result.Add((IsRight(text, start, i, track),
                    new Lyric { lyric = Digits(text, start, i), lyricStartTick = tick + part - m - 1 }));
                part++;
                start = i + 1;
            }
            return result;
        }

        /// <summary>
        /// Without a hand letter, track 0 is the right hand and other tracks the left.
        /// </summary>
        static bool IsRight(string text, int start, int end, int track)
        {
            bool left = false;
            for (int i = start; i < end; i++)
            {
                // An "r" decides at once, even after an "l", so "lr" is right.
                if (text[i] == 'r') return true;
                if (text[i] == 'l') left = true;
            }
            return !left && track == 0;
        }

        /// <summary>
        /// Shared strings for the one-digit case, which then needs no new string.
        /// </summary>
        static readonly string[] SingleDigits = { "1", "2", "3", "4", "5" };

        static string Digits(string text, int start, int end)
        {
            // The buffer fits the whole range, so the digits cannot overrun it. Ranges over 64
            // characters go to the heap to keep stack use bounded.
            Span<char> digits = end - start <= 64 ? stackalloc char[end - start] : new char[end - start];
            int n = 0;
            for (int i = start; i < end; i++)
                if (text[i] >= '1' && text[i] <= '5') digits[n++] = text[i];
            // The filter admits only 1 to 5, so the index stays within 0 to 4. A group without
            // digits gives an empty string.
            return n == 1 ? SingleDigits[digits[0] - '1'] : new string(digits.Slice(0, n));
        }
    }
}
