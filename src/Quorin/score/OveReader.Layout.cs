using static Overture.OveEnum;

namespace Overture
{
    public abstract partial class OveReaderCore
    {
        // ---- Finding records; a cursor that points at nothing fails the load. ----

        public Page PageAt(int page)
        {
            if (page < 0 || page >= pageData.Count) throw Bad($"page {page} does not exist ({pageData.Count} pages)");
            return pageData[page];
        }

        public Line PageLine(int page, int line)
        {
            Page pg = PageAt(page);
            if (line < 0 || line >= pg.line.Length) throw Bad($"line {line} of page {page} does not exist ({pg.line.Length} lines)");
            return pg.line[line];
        }

        public Staff PageStaff(int page, int line, int staff)
        {
            Line ln = PageLine(page, line);
            if (staff < 0 || staff >= ln.staff.Length) throw Bad($"staff {staff} of line {line} of page {page} does not exist");
            return ln.staff[staff];
        }

        /// <summary>The list a measure lives in: every measure of the score (one-line layouts) or the measures of
        /// its page line (page layouts). Searches back through earlier measures use this list.</summary>
        public List<Meas> MeasureList(MeasRef at) => IsOneLine ? measData : PageLine(at.page, at.line).meas;

        public Meas MeasureAt(MeasRef at)
        {
            List<Meas> list = MeasureList(at);
            if (at.meas < 0 || at.meas >= list.Count) throw Bad($"{Where(at)} has no measure record");
            return list[at.meas];
        }

        string Where(MeasRef at) => IsOneLine ? $"measure {at.meas}" : at.ToString();

        /// <summary>y of the centre line of staff t where the measure lies.</summary>
        public float StaffCenterOf(MeasRef at, int t)
        {
            return IsOneLine ? OneLineStaffCenter(t) : PageStaff(at.page, at.line, t).centerOffsetY;
        }

        // ---- Prefix widths ----

        /// <summary>Width of a key/time prefix at a measure start (one-line layouts).</summary>
        public static float MeasOffset(int key, int numerator)
        {
            int k = key >= 11 ? key - 10 : key <= -11 ? key + 10 : key;
            int a = Math.Abs(k);
            int keyPart = a >= 1 && a <= 7 ? 9 * a : 0;
            int timePart = numerator == 1000 ? 0 : numerator < 10 ? 15 : 20;
            return keyPart + timePart + 3;
        }

        // ---- One-line layout ----

        /// <summary>One-line layouts: x extent of every measure, the line ranges, then the screen ranges.</summary>
        public void MeasPosXprocess()
        {
            if (measData.Count == 0) throw Bad("layout of a score without measures");
            if (lineData.Count == 0) throw Bad("layout of a score without lines");
            for (int i = 0; i < measData.Count; i++)
            {
                Meas m = measData[i];
                int share = m.measLineLength == 0 ? 0 : (int)((long)m.measBarLength * lineLenght / m.measLineLength);
                m.measLength = m.measTempiKeyOffset + share;
                if (i >= 1) m.measStartX = measData[i - 1].measStartX + measData[i - 1].measLength;
            }
            Meas last = measData[measData.Count - 1];
            lineData[0].leftXoffset = 0;
            lineData[lineData.Count - 1].rightXoffset = last.measLength + last.measStartX + MyOffset;
            long b = lineData[0].barCount;
            int j = 1;
            for (int i = 0; i < measData.Count; i++)
            {
                while (i == b && j < lineData.Count)
                {
                    float x = MyOffset + measData[i].measStartX;
                    lineData[j].leftXoffset = x;
                    lineData[j - 1].rightXoffset = x;
                    b += lineData[j].barCount;
                    j += 1;
                }
            }
            OneScreen();
        }

        /// <summary>One-line layouts: cuts the score into screen ranges of oneScreenLineCount lines.</summary>
        public void OneScreen()
        {
            oneScreenLine.Clear();
            int n = oneScreenLineCount, L = lineData.Count;
            if (L == 0) throw Bad("screen ranges of a score without lines");
            if (L < n)
            {
                float left = lineData[0].leftXoffset;
                oneScreenLine.Add(new[] { left, (left + (lineData[0].rightXoffset - left)) * 3 });
                return;
            }
            int F = L / n * n;
            for (int i = 0; i < F; i++)
                if ((i + 1) % n == 0) oneScreenLine.Add(new[] { lineData[i - n + 1].leftXoffset, lineData[i].rightXoffset });
            if (F < L)
            {
                float width = oneScreenLine[0][1] - oneScreenLine[0][0];
                float left = lineData[F].leftXoffset;
                oneScreenLine.Add(new[] { left, left + width });
            }
        }

        // ---- Page layout ----

        /// <summary>Page layouts: x extent of the measures of one page line.</summary>
        public void MeasPosXprocess(int page, int line)
        {
            Page pg = PageAt(page);
            Line ln = PageLine(page, line);
            if (ln.meas.Count < ln.barCount) throw Bad($"line {line} of page {page} is laid out with {ln.meas.Count} of its {ln.barCount} measures");
            if (ln.staff.Length == 0) throw Bad($"line {line} of page {page} has no staff");
            int K = Math.Abs(ln.staff[0].key);
            bool first = page == 0 && line == 0;
            float U = ln.lineLenghtRead - 9 * K - 60;
            if (first) U -= 30;
            for (int i = 0; i < ln.barCount; i++)
            {
                Meas m = ln.meas[i];
                // A line whose bar lengths sum to 0 shares its width out evenly.
                m.measLength = ln.lineMeasLenghtCount != 0 ? U * m.measBarLength / ln.lineMeasLenghtCount : U / ln.barCount;
                if (i == 0)
                {
                    m.measStartX = ln.leftXoffset + pg.leftMargin + 9 * K + 60;
                    if (first) m.measStartX += 30;
                }
                else m.measStartX = ln.meas[i - 1].measStartX + ln.meas[i - 1].measLength;
            }
        }

        // ---- Note x and ticks ----

        /// <summary>x of a position stored in the file (−64 .. 1024 over the part after the prefix).</summary>
        public float NoteDataOffset(MeasRef at, int offsetX)
        {
            Meas m = MeasureAt(at);
            if (IsOneLine)
                return (m.measLength - m.measTempiKeyOffset) * (offsetX + 64) / 1088f + m.measTempiKeyOffset + m.measStartX + MyOffset;
            float start = m.measStartX, len = m.measLength;
            if (at.meas > 0 && m.key <= 99)
            {
                int k = m.key >= 11 ? m.key - 10 : m.key <= -11 ? m.key + 10 : m.key;
                int w = 9 * Math.Abs(k) + 10;
                start += w;
                len -= w;
            }
            if (m.numerator <= 99)
            {
                start += 40;
                len -= 40;
            }
            return start + len * (offsetX + 64) / 1088f;
        }

        public float NoteDataOffset(int meas, int offsetX) => NoteDataOffset(new MeasRef(meas), offsetX);

        public float NoteDataOffset(int page, int line, int meas, int offsetX) => NoteDataOffset(new MeasRef(page, line, meas), offsetX);

        /// <summary>Absolute tick of an in-measure tick; ticks of a pickup measure are written as if it were whole.</summary>
        public int CurrentTickCount(MeasRef at, int startTick)
        {
            Meas m = MeasureAt(at);
            if (!m.pickup) return startTick + m.tickBegin;
            return startTick - m.measCondTickCount + m.measBarTickCount + m.tickBegin;
        }

        public int CurrentTickCount(int startTick, int measureIndex) => CurrentTickCount(new MeasRef(measureIndex), startTick);

        public int CurrentTickCount(int startTick, int measureIndex, int pageIndex, int lineIndex) =>
            CurrentTickCount(new MeasRef(pageIndex, lineIndex, measureIndex), startTick);

        // ---- Cross-staff beams ----

        /// <summary>Staff-centre y of the staff on which a beam starts.</summary>
        public float BeamStartCeant(MeasRef at, BeamType beam, int track)
        {
            int v = (int)beam;
            if (v < 0 || v > 8) return 0;
            int t = v <= 2 ? track - 1 : v <= 5 ? track : track + 1;
            return BeamStaffCenter(at, t);
        }

        /// <summary>Staff-centre y of the staff on which a beam ends.</summary>
        public float BeamEndCeant(MeasRef at, BeamType beam, int track)
        {
            int v = (int)beam;
            if (v < 0 || v > 8) return 0;
            int t = v % 3 == 0 ? track - 1 : v % 3 == 1 ? track + 1 : track;
            return BeamStaffCenter(at, t);
        }

        float BeamStaffCenter(MeasRef at, int t)
        {
            if (IsOneLine) return OneLineStaffCenter(t);
            if (t < 0 || t > 1) throw Bad($"beam on staff {t}, which line {at.line} of page {at.page} does not have");
            return PageStaff(at.page, at.line, t).centerOffsetY;
        }

        public float BeamStartCeant(BeamType beam, int track) => BeamStartCeant(new MeasRef(0), beam, track);
        public float BeamEndCeant(BeamType beam, int track) => BeamEndCeant(new MeasRef(0), beam, track);
        public float BeamStartCeant(BeamType beam, int track, int pageIndex, int lineIndex) => BeamStartCeant(new MeasRef(pageIndex, lineIndex, 0), beam, track);
        public float BeamEndCeant(BeamType beam, int track, int pageIndex, int lineIndex) => BeamEndCeant(new MeasRef(pageIndex, lineIndex, 0), beam, track);
    }
}
