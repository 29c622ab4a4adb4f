using Quorin.Core;
using static Overture.OveEnum;

namespace Overture
{
    /// <summary>The three framings of the items of a score file.</summary>
    public enum ItemFraming { BareTag, CountTag, SizedChunk }

    public abstract partial class OveReaderCore
    {
        static readonly byte[] Separator = { 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 };

        // Smallest chunk a LINE and a STAF take in a file (tag, size and the bytes their parsers read): a count
        // of lines or staves is held against the bytes still to come.
        const int LineChunkBytes = 8 + 18;
        const int StaffChunkBytes = 8 + 26;
        const int SmallCount = 4;

        /// <summary>The first format version this reader reads; older files lay their tracks and conditions out
        /// in another way.</summary>
        public const int FirstReadVersion = 4;
        public const string OlderLayoutReason = "older score layout, not read";

        // Walker state of one walk.
        bool sawOvsc;
        int declaredLines;
        int linesSeen;
        int walkEnd;
        int walkPos;
        // What the count tags declared (-1: no such tag) and what arrived, held against each other when the
        // walk ends (a file cut short or with chunks missing is refused there).
        int declaredTracks = -1, declaredPages = -1, declaredLineTotal = -1, declaredMeasures = -1;
        int pagesSeen, condsSeen;
        /// <summary>Measure-data chunks read per track.</summary>
        readonly List<int> bdatsSeen = new List<int>();
        /// <summary>One-line classes: measures received by each line.</summary>
        readonly List<int> lineMeasures = new List<int>();

        enum Tag
        {
            Unknown, OVSC, TRKL, PAGL, LINL, BARL, TRAK, PAGE, LINE, STAF, MEAS, COND, BDAT,
            TITL, LHAD, RHAD, DATA, OVER, Dropped,
        }

        static readonly Dictionary<int, Tag> Tags = BuildTags();

        static Dictionary<int, Tag> BuildTags()
        {
            var tags = new Dictionary<int, Tag>();
            foreach (Tag t in Enum.GetValues(typeof(Tag)))
                if (t != Tag.Unknown && t != Tag.Dropped) tags[TagKey(t.ToString())] = t;
            foreach (string name in new[] { "LYRC", "VSTD", "PACH", "PCPR", "NONE", "ENGR", "FNTS", "FMAP", "ALOT", "ODEV" })
                tags[TagKey(name)] = Tag.Dropped;
            return tags;
        }

        static int TagKey(string name) => (name[0] << 24) | (name[1] << 16) | (name[2] << 8) | name[3];

        /// <summary>Exact, case-sensitive match of the 4 tag bytes; everything else is unknown.</summary>
        static Tag TagOf(byte[] b, int p)
        {
            int key = (b[p] << 24) | (b[p + 1] << 16) | (b[p + 2] << 8) | b[p + 3];
            return Tags.TryGetValue(key, out Tag t) ? t : Tag.Unknown;
        }

        /// <summary>How the walk frames the item whose tag stands at <paramref name="p"/>: a bare tag (OVER and
        /// unknown tags), a count tag with its u16, or a sized chunk with its u32 size and data.</summary>
        public static ItemFraming FramingOf(byte[] b, int p) => TagOf(b, p) switch
        {
            Tag.OVER or Tag.Unknown => ItemFraming.BareTag,
            Tag.TRKL or Tag.PAGL or Tag.LINL or Tag.BARL => ItemFraming.CountTag,
            _ => ItemFraming.SizedChunk,
        };

        /// <summary>The separator that may stand before a tag.</summary>
        public static bool SeparatorAt(byte[] b, int p) => IsSeparator(b, p);

        /// <summary>The 4 tag bytes as text for messages (non-printable bytes as hex).</summary>
        public static string TagText(byte[] b, int p)
        {
            var sb = new System.Text.StringBuilder(8);
            for (int i = p; i < p + 4 && i < b.Length; i++)
                sb.Append(b[i] >= 0x20 && b[i] < 0x7F ? ((char)b[i]).ToString() : $"\\x{b[i]:X2}");
            return sb.ToString();
        }

        static bool IsSeparator(byte[] b, int p)
        {
            if (p > b.Length - 8) return false;
            for (int i = 0; i < 8; i++) if (b[p + i] != Separator[i]) return false;
            return true;
        }

        /// <summary>Bytes of the file after the chunk being read.</summary>
        int BytesAfterChunk => walkEnd - walkPos;

        /// <summary>
        /// Walks the file from the first byte to the last: header chunks are parsed here, measure conditions,
        /// measure data and the app's own chunks are handed to their readers. Fails with
        /// <see cref="OveFormatException"/> (or an exception of a record reader) on data it cannot read.
        /// </summary>
        public void loadStream(byte[] oveByte)
        {
            if (oveByte == null || oveByte.Length == 0) return;
            walkEnd = oveByte.Length;
            int p = 0;
            var c = new WalkCursors();
            while (p < oveByte.Length)
            {
                if (IsSeparator(oveByte, p))
                {
                    p += 8;
                    if (p == oveByte.Length) break;
                }
                int tagAt = p;
                if (p > oveByte.Length - 4)
                    throw Bad($"tag cut off by the end of the file at byte {p}");
                Tag tag = TagOf(oveByte, p);
                p += 4;
                try
                {
                    switch (tag)
                    {
                        case Tag.TRKL: case Tag.PAGL: case Tag.LINL: case Tag.BARL:
                            CountTag(tag, toUnsignedInt(oveByte, ref p, 2), ref c);
                            break;
                        case Tag.OVER: case Tag.Unknown:
                            break;
                        default:
                            int size = toUnsignedInt(oveByte, ref p, 4);
                            if (size < 0 || size > oveByte.Length - p)
                                throw Bad($"chunk size {(uint)size} runs past the end of the file ({oveByte.Length - p} bytes left)");
                            walkPos = p + size;
                            if (tag == Tag.Dropped) { p += size; break; }
                            if (tag == Tag.BDAT)
                            {
                                // measure data, the bulk of a score, is read in place
                                BdatChunk(oveByte, p, size, ref c);
                                p += size;
                                break;
                            }
                            byte[] data = ReadData(oveByte, ref p, size);
                            SizedChunk(tag, data, ref c);
                            break;
                    }
                }
                catch (OveFormatException e)
                {
                    throw Bad($"{TagText(oveByte, tagAt)} chunk at byte {tagAt}: {e.Message}");
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // last guard: a fault of a record reader still names the chunk it was reading
                    throw Bad($"{TagText(oveByte, tagAt)} chunk at byte {tagAt}: unreadable ({e.GetType().Name}: {e.Message})");
                }
            }
        }

        /// <summary>
        /// After the walk: what arrived against what the file declared (the count tags, each line's bar count,
        /// a condition chunk per measure and a measure-data chunk per measure of every track). A file cut
        /// short, or missing chunks, is refused here with the counts; null when everything arrived.
        /// </summary>
        public string Incomplete()
        {
            if (declaredTracks >= 0 && declaredTracks != trakHead.Count)
                return $"{declaredTracks} tracks declared (TRKL), {trakHead.Count} track chunks read";
            if (declaredPages >= 0 && declaredPages != pagesSeen)
                return $"{declaredPages} pages declared (PAGL), {pagesSeen} page chunks read";
            if (declaredLineTotal >= 0 && declaredLineTotal != linesSeen)
                return $"{declaredLineTotal} lines declared (LINL), {linesSeen} line chunks read";
            if (pagesSeen > 0 && declaredLines != linesSeen)
                return $"the pages hold {declaredLines} lines, {linesSeen} line chunks read";
            if (declaredMeasures < 0) return "no measure count (BARL)";
            int measures = 0;
            if (IsOneLine)
            {
                measures = measData.Count;
                for (int l = 0; l < lineData.Count; l++)
                    if (lineMeasures[l] != lineData[l].barCount)
                        return $"line {l} declares {lineData[l].barCount} measures, {lineMeasures[l]} read";
            }
            else
            {
                for (int p = 0; p < pageData.Count; p++)
                    for (int l = 0; l < pageData[p].line.Length; l++)
                    {
                        Line ln = pageData[p].line[l];
                        if (ln.barCount == 0) return $"line {l} of page {p} has no line chunk";
                        if (ln.meas.Count != ln.barCount)
                            return $"line {l} of page {p} declares {ln.barCount} measures, {ln.meas.Count} read";
                        measures += ln.meas.Count;
                    }
            }
            if (measures != declaredMeasures)
                return $"{declaredMeasures} measures declared (BARL), {measures} measure chunks read";
            if (condsSeen != measures) return $"{measures} measures, {condsSeen} condition chunks (COND) read";
            for (int t = 0; t < trakHead.Count; t++)
            {
                int read = t < bdatsSeen.Count ? bdatsSeen[t] : 0;
                if (read != measures) return $"track {t} has measure data (BDAT) for {read} of its {measures} measures";
            }
            return null;
        }

        /// <summary>Cursors of one walk.</summary>
        struct WalkCursors
        {
            public int m, l, t, N;          // one-line: measure, line, track, measure count
            public int P, L, M, S, T;       // pages: page, line, measure in line, staff/track, staves per line
        }

        void CountTag(Tag tag, int value, ref WalkCursors c)
        {
            switch (tag)
            {
                case Tag.TRKL:
                    declaredTracks = value;
                    if (IsPages) c.T = value;
                    break;
                case Tag.PAGL:
                    declaredPages = value;
                    pageCount = value;
                    if (IsPages) c.P = 0;
                    break;
                case Tag.LINL:
                    declaredLineTotal = value;
                    if (IsPages) { c.P = 0; c.L = 0; }
                    break;
                case Tag.BARL:
                    declaredMeasures = value;
                    if (IsOneLine) c.N = value;
                    else { c.P = 0; c.L = 0; }
                    break;
            }
        }

        void SizedChunk(Tag tag, byte[] data, ref WalkCursors c)
        {
            switch (tag)
            {
                case Tag.OVSC: OvscParse(data); break;
                case Tag.TRAK: TrakParse(data); break;
                case Tag.PAGE: PageParse(data); break;
                case Tag.LINE:
                    if (IsOneLine) LineParse(data);
                    else { LineParse(data, c.P, c.L); c.S = 0; }
                    break;
                case Tag.STAF:
                    if (IsPages)
                    {
                        StaffParse(data, c.S, c.P, c.L);
                        c.S += 1;
                        if (c.S == c.T) { c.S = 0; AdvanceLine(ref c, 0); }
                    }
                    break;
                case Tag.MEAS:
                    if (IsOneLine)
                    {
                        MeasParse(data, c.m, c.l);
                        lineMeasures[c.l] += 1;
                        if (c.m + 1 >= lineData[c.l].barCount) { c.l += 1; c.m = 0; }
                        else c.m += 1;
                    }
                    else
                    {
                        MeasParse(data, c.M, c.P, c.L);
                        c.M += 1;
                        if (c.M == PageLine(c.P, c.L).barCount) { c.M = 0; AdvanceLine(ref c, 0); }
                    }
                    break;
                case Tag.COND:
                    condsSeen += 1;
                    if (IsOneLine)
                    {
                        parseCond(data, c.m);
                        c.m += 1;
                        if (c.m == c.N) { MeasPosXprocess(); c.m = 0; }
                    }
                    else
                    {
                        parseCond(data, c.M, c.P, c.L);
                        c.M += 1;
                        if (c.M == PageLine(c.P, c.L).barCount)
                        {
                            MeasPosXprocess(c.P, c.L);
                            c.M = 0;
                            AdvanceLine(ref c, 0);
                        }
                    }
                    break;
                case Tag.TITL: parseTitle(data); break;
                case Tag.LHAD: parseLeftHand(data); break;
                case Tag.RHAD: parseRightHand(data); break;
                case Tag.DATA: parseHandData(data); break;
            }
        }

        /// <summary>A measure-data chunk at bytes from .. from+size-1 of the file, at the walk's cursors.</summary>
        void BdatChunk(byte[] file, int from, int size, ref WalkCursors c)
        {
            if (IsOneLine)
            {
                BdatChunk(file, from, size, new MeasRef(c.m), c.t, c.m == 0);
                c.m += 1;
                if (c.m >= c.N) { c.m = 0; c.t += 1; screenI = 0; }
            }
            else
            {
                BdatChunk(file, from, size, new MeasRef(c.P, c.L, c.M), c.S, c.P == 0 && c.L == 0 && c.M == 0);
                c.M += 1;
                if (c.M == PageLine(c.P, c.L).barCount) { c.M = 0; AdvanceLine(ref c, 1); }
            }
        }

        /// <summary>Page classes: the next line; after the last line of the last page back to page 0, where the
        /// staff/track cursor is reset (wrapStaff 0) or moved to the next track (wrapStaff 1).</summary>
        void AdvanceLine(ref WalkCursors c, int wrapStaff)
        {
            c.L += 1;
            if (c.P < pageData.Count && c.L < pageData[c.P].lineCount) return;
            c.L = 0;
            c.P += 1;
            if (c.P >= pageData.Count)
            {
                c.P = 0;
                c.S = wrapStaff == 0 ? 0 : c.S + 1;
            }
        }

        /// <summary>The bookkeeping of one measure-data chunk of track t.</summary>
        void BdatChunk(byte[] file, int from, int size, MeasRef at, int t, bool firstOfTrack)
        {
            if (t < 0 || t >= trakHead.Count) throw Bad($"measure data of track {t}, which has no track chunk");
            while (bdatsSeen.Count <= t) bdatsSeen.Add(0);
            bdatsSeen[t] += 1;
            if (firstOfTrack)
            {
                noteClef = trakHead[t].clef;
                noteKey = trakHead[t].key;
                if (IsOneLine) truckOneNoteIndex.Add(noteIndex);
            }
            Meas meas = MeasureAt(at);
            if (t == 0 || t == 1)
            {
                meas.clef[t] = noteClef;
                measHaveNote = false;
                BdatParse(file, from, size, at, t);
                if (IsStaff && !measHaveNote) AddEmptyMeasureRest(meas, at, t);
                if (measNoteOnCount != measFingerCount) NoteFingerOK = false;
                if (t == 0) TimeSignatureMark(meas, at);
            }
            else
            {
                BdatParse(file, from, size, at, t);
            }
            measNoteOnCount = 0;
            measFingerCount = 0;
            if (IsOneLine && IsNumbered) accidentalNoteTemp.Clear();
        }

        void AddEmptyMeasureRest(Meas meas, MeasRef at, int t)
        {
            var rest = new Note
            {
                isNote = false,
                noteType = NoteType.Note_Whole,
                noteX = NoteDataOffset(at, 512),
                noteY = IsOneLine
                    ? staffCenter + LineSpace / 2 - (staffSpace + 5 * LineSpace) * t
                    : PageStaff(at.page, at.line, t).centerOffsetY + LineSpace / 2,
            };
            meas.measBdatData[t].noteData.Add(new[] { rest });
            noteIndex += 1;
        }

        void TimeSignatureMark(Meas meas, MeasRef at)
        {
            MidEvent mark = EventMarks.Make(EventMarks.TimeSignatureMark, meas.tickBegin - 1, meas.numerator, meas.denominator);
            mark.voice = at.meas;
            midiEvList.Add(mark);
            bool first = IsOneLine ? at.meas == 0 : measStart.eventType == 0;
            if (first)
            {
                measStart.eventType = mark.eventType;
                measStart.vaule1 = mark.vaule1;
                measStart.vaule2 = mark.vaule2;
                measStart.startTime = mark.startTime;
            }
        }

        /// <summary>Format-version chunk.</summary>
        public void OvscParse(byte[] data)
        {
            int p = 0;
            version = (byte)toUnsignedInt(data, ref p, 1);
            if (version < FirstReadVersion) throw Bad(OlderLayoutReason);
            sawOvsc = true;
        }

        /// <summary>Track header chunk: clef, key, transposition (one-line classes) and instrument.</summary>
        public void TrakParse(byte[] data)
        {
            if (data.Length < 130) throw Bad($"track chunk of {data.Length} bytes, 130 needed");
            var head = new TrakHead
            {
                clef = (ClefType)toIntAt(data, 90, 1),
                key = OveKeyToKey(toIntAt(data, 92, 1)),
            };
            if (IsOneLine) pitchShift.Add(toIntAt(data, 121, 1));
            int instrument = toIntAt(data, 129, 1);
            yueqi.Add(instrument < 0 ? 0 : instrument);
            lastKey = head.key;
            trakHead.Add(head);
        }

        /// <summary>Key code of the file (0 C, 1..7 flats, 8..14 sharps) to a key -7..7.</summary>
        public static int OveKeyToKey(int code)
        {
            if (code == 0) return 0;
            if (code >= 8) return code - 7;
            return -code;
        }

        // Page sides in file units that a page may have (real pages are some 2400 to 4000 units a side): a
        // width of at least 100 keeps every value scaled by it within a few hundred thousand world units.
        const int MinPageUnits = 100, MaxPageUnits = 50000;
        /// <summary>Staff centres lie within this distance of the origin (pages are 1000 world units wide).</summary>
        const int MaxStaffY = 2_000_000;

        /// <summary>One page record, checked in every class; the page classes keep it.</summary>
        public void PageParse(byte[] data)
        {
            if (data.Length < 42) throw Bad($"page chunk of {data.Length} bytes, 42 needed");
            int lineCount = toUnsignedIntAt(data, 2, 2);
            if (lineCount == 0) throw Bad($"page {pagesSeen} has no lines");
            declaredLines += lineCount;
            if (declaredLines - linesSeen > SmallCount && (long)(declaredLines - linesSeen) * LineChunkBytes > BytesAfterChunk)
                throw Bad($"{declaredLines - linesSeen} lines declared, more than the {BytesAfterChunk} bytes left can hold");
            int width = toUnsignedIntAt(data, 34, 4);
            int height = toUnsignedIntAt(data, 38, 4);
            CheckPageSide("width", width);
            CheckPageSide("height", height);
            pagesSeen += 1;
            if (IsOneLine) return;
            var page = new Page(tracksCount, lineCount)
            {
                beginLine = toUnsignedIntAt(data, 0, 2),
                lineCount = lineCount,
                staffInterval = toUnsignedIntAt(data, 8, 2),
                lineInterval = toUnsignedIntAt(data, 10, 2),
                staffInlineInterval = toUnsignedIntAt(data, 12, 2),
                lineBarCount = toUnsignedIntAt(data, 14, 2),
                pageLineCount = toUnsignedIntAt(data, 16, 2),
                leftMargin = 25,
                topMargin = 0,
                rightMargin = 25,
                bottomMargin = 0,
                pageWidth = ScenePublicVar.widthByMe,
            };
            widthRead = width;
            page.pageHeight = Scale(height);
            pageData.Add(page);
        }

        void CheckPageSide(string side, int units)
        {
            if (units < MinPageUnits || units > MaxPageUnits)
                throw Bad($"page {pagesSeen} {side} of {(uint)units} units, outside {MinPageUnits} .. {MaxPageUnits}");
        }

        /// <summary>What every class checks of a line chunk: its length and at least one measure.</summary>
        void CheckLineChunk(byte[] data)
        {
            if (data.Length < 18) throw Bad($"line chunk of {data.Length} bytes, 18 needed");
            if (toUnsignedIntAt(data, 4, 2) == 0) throw Bad($"line {linesSeen} declares no measures");
            linesSeen += 1;
        }

        /// <summary>A file length in page units to world units: widthByMe × v / widthRead, 0 when widthRead is 0.</summary>
        int Scale(int v)
        {
            if (widthRead == 0) return 0;
            return (int)((long)ScenePublicVar.widthByMe * v / widthRead);
        }

        /// <summary>One-line classes: a new line record.</summary>
        public void LineParse(byte[] data)
        {
            CheckLineChunk(data);
            int staffCount = toUnsignedIntAt(data, 6, 2);
            if (staffCount > SmallCount && (long)staffCount * StaffChunkBytes > BytesAfterChunk)
                throw Bad($"{staffCount} staves declared, more than the {BytesAfterChunk} bytes left can hold");
            var line = new Line(staffCount)
            {
                beginBar = toUnsignedIntAt(data, 2, 2),
                barCount = toUnsignedIntAt(data, 4, 2),
                staffCount = staffCount,
                yOffset = toUnsignedIntAt(data, 12, 2),
                leftXoffset = toUnsignedIntAt(data, 14, 2),
                rightXoffset = toUnsignedIntAt(data, 16, 2),
            };
            lineData.Add(line);
            lineMeasures.Add(0);
        }

        /// <summary>Page classes: fills the line record at the page and line cursors.</summary>
        public void LineParse(byte[] data, int page, int line)
        {
            CheckLineChunk(data);
            Page pg = PageAt(page);
            Line ln = PageLine(page, line);
            ln.beginBar = toUnsignedIntAt(data, 2, 2);
            ln.barCount = toUnsignedIntAt(data, 4, 2);
            ln.staffCount = toUnsignedIntAt(data, 6, 2);
            ln.yOffset = Scale(toUnsignedIntAt(data, 12, 2));
            int left = Scale(toIntAt(data, 14, 2));
            int right = Scale(toIntAt(data, 16, 2));
            ln.leftXoffset = left;
            ln.rightXoffset = right;
            ln.lineLenghtRead = right - left + pg.pageWidth - pg.leftMargin - pg.rightMargin;
        }

        /// <summary>Page classes: staff s of the current line (staves 0 and 1 are kept).</summary>
        public void StaffParse(byte[] data, int staff, int page, int line)
        {
            if (data.Length < 26) throw Bad($"staff chunk of {data.Length} bytes, 26 needed");
            if (staff > 1) return;
            Page pg = PageAt(page);
            Line ln = PageLine(page, line);
            Staff st = PageStaff(page, line, staff);
            st.clef = (ClefType)toUnsignedIntAt(data, 7, 1);
            st.key = OveKeyToKey(toUnsignedIntAt(data, 8, 1));
            st.visible = toUnsignedIntAt(data, 11, 1) != 0;
            st.centerOffsetY = pg.pageHeight - pg.topMargin - ln.yOffset - Scale(toIntAt(data, 24, 2));
            if (staff == 0 && line > 0)
            {
                // the lowest staff of the line above: staff 1, or staff 0 on a line of one staff (its staff 1 has
                // no place, and measuring from it would put every later line at one height)
                Line previous = PageLine(page, line - 1);
                Staff above = PageStaff(page, line - 1, previous.staffCount == 1 ? 0 : 1);
                if (above.centerOffsetY - st.centerOffsetY <= 149) st.centerOffsetY = above.centerOffsetY - 150;
            }
            if (staff == 1)
            {
                Staff top = ln.staff[0];
                if (top.centerOffsetY - st.centerOffsetY <= 129) st.centerOffsetY = top.centerOffsetY - 130;
            }
            // the gaps above push every further line down: a page of very many lines runs off any page
            if (Math.Abs(st.centerOffsetY) > MaxStaffY)
                throw Bad($"staff {staff} of line {line} of page {page} at y {st.centerOffsetY}, off any page");
        }

        /// <summary>One-line classes: measure record m (index within line l).</summary>
        public void MeasParse(byte[] data, int measure, int line)
        {
            if (line < 0 || line >= lineData.Count) throw Bad($"measure for line {line}, which no line chunk made");
            Meas meas = NewMeas(data);
            measData.Add(meas);
            Line ln = lineData[line];
            if (measure >= ln.barCount - 1)
            {
                int first = measData.Count - 1 - measure;
                if (first < 0) throw Bad($"line {line} sums more measures than were read");
                int sum = 0;
                for (int i = first; i < measData.Count; i++) sum += measData[i].measBarLength;
                for (int i = first; i < measData.Count; i++) measData[i].measLineLength = sum;
            }
            if (measData.Count == 1)
            {
                if (trakHead.Count == 0) throw Bad("first measure before any track chunk (TRAK)");
                meas.key = trakHead[0].key;
                meas.measTempiKeyOffset = MeasOffset(meas.key, 5);
            }
        }

        /// <summary>Page classes: measure record M of line L of page P.</summary>
        public void MeasParse(byte[] data, int measure, int page, int line)
        {
            Line ln = PageLine(page, line);
            Meas meas = NewMeas(data);
            ln.meas.Add(meas);
            if (measure == ln.barCount - 1)
            {
                if (ln.meas.Count < ln.barCount) throw Bad($"line {line} of page {page} ends with fewer measures than its bar count");
                float sum = 0;
                for (int i = 0; i < ln.barCount; i++) sum += ln.meas[i].measBarLength;
                ln.lineMeasLenghtCount = sum;
            }
        }

        /// <summary>The measure record common to both layouts, with its barline marks.</summary>
        Meas NewMeas(byte[] data)
        {
            if (data.Length < 28) throw Bad($"measure chunk of {data.Length} bytes, 28 needed");
            var meas = new Meas(tracksCount)
            {
                pickup = toUnsignedIntAt(data, 3, 1) != 0,
                measLeftBarline = (BarlineType)toUnsignedIntAt(data, 8, 1),
                measRightBarline = (BarlineType)toUnsignedIntAt(data, 9, 1),
                measBarTickCount = toUnsignedIntAt(data, 12, 2),
                measBarLength = toUnsignedIntAt(data, 14, 2),
                tickBegin = lastMeasTick,
            };
            lastMeasTick += meas.measBarTickCount;
            int tempo = toUnsignedIntAt(data, 10, 2);
            if (!(IsOneLine && IsStaff) && ScenePublicVar.speed == 0) ScenePublicVar.speed = tempo / 100;

            int begin = meas.tickBegin, end = meas.tickBegin + meas.measBarTickCount;
            if (meas.measLeftBarline == BarlineType.Barline_RepeatRight) midiEvList.Add(EventMarks.Make(EventMarks.RepeatEndAtStartMark, begin - 1));
            else if (meas.measLeftBarline == BarlineType.Barline_RepeatLeft) midiEvList.Add(EventMarks.Make(EventMarks.RepeatStartMark, begin - 2));
            if (meas.measRightBarline == BarlineType.Barline_RepeatRight) midiEvList.Add(EventMarks.Make(EventMarks.RepeatEndMark, end - 3));
            else if (meas.measRightBarline == BarlineType.Barline_RepeatLeft) midiEvList.Add(EventMarks.Make(EventMarks.RepeatStartAtEndMark, end - 1));
            return meas;
        }
    }
}
