/*
 * Decodes a measure's condition chunk into the measure's own fields and into playback marks
 * appended to midiEvList. The parseCond overloads reduce to one walker, which hands the 36-byte
 * signature block to parseTimeSignature and then dispatches each record by type. Every handler
 * must leave the shared position at the next record, because the walker never realigns from the
 * record's size. Numerator and repeat state carry over from measure to measure, so measures have
 * to be parsed in score order. Damaged data surfaces as an OveFormatException from the byte
 * readers.
 */
using Quorin.Core;
using static Overture.OveEnum;

namespace Overture
{
    public abstract partial class OveReaderCore
    {
        /// <summary>One-line classes: the conditions of measure <paramref name="measure"/> (index in the score).</summary>
        public void parseCond(byte[] data, int measure) => parseCond(data, new MeasRef(measure));

        /// <summary>Page classes: the conditions of measure <paramref name="measure"/> of a page line.</summary>
        public void parseCond(byte[] data, int measure, int page, int line) => parseCond(data, new MeasRef(page, line, measure));

        /// <summary>The measure-condition chunk: time signature block, then R condition records.</summary>
        public void parseCond(byte[] data, MeasRef at)
        {
            Meas meas = MeasureAt(at);
            int p = 0;
            int count = toUnsignedInt(data, ref p, 2);
            parseTimeSignature(ReadData(data, ref p, 36), at);
            for (int r = 0; r < count; r++)
            {
                int size = toUnsignedInt(data, ref p, 2);
                int type = toUnsignedInt(data, ref p, 1);
                // Body length measured from the byte after the type: size 26 gives L = 19. The
                // handlers not given L advance by lengths of their own instead.
                int L = size - 7;
                switch ((CondType)type)
                {
                    case CondType.Cond_Time_Parameters: parseTimeSignatureParameters(data, ref p, L); break;
                    case CondType.Cond_Bar_Number: jump(data, ref p, 49); break;
                    case CondType.Cond_Tempo: parseTempo(data, ref p, at); break;
                    case CondType.Cond_Text: parseText(data, ref p, L); break;
                    // Skips at least 35 bytes even when the size yields a smaller or negative L.
                    case CondType.Cond_Expression: jump(data, ref p, Math.Max(L, 35)); break;
                    case CondType.Cond_Barline_Parameters: jump(data, ref p, 19); break;
                    case CondType.Cond_Repeat: parseRepeatSymbol(data, ref p, at); break;
                    case CondType.Cond_Numeric_Ending: parseNumericEndings(data, ref p, at); break;
                    default:
                        // A size below 7 makes L negative and fails the load here; p - 3 is where
                        // the record began, since size and type took three bytes.
                        if (L < 0) throw Bad($"condition record of size {size} at byte {p - 3}");
                        jump(data, ref p, L);
                        break;
                }
            }
            // Runs after the records, so an ending in this measure is numbered by the repeats of
            // earlier measures. An ending in a measure that closes with a right repeat is still a
            // first ending, and the next one becomes a second. When both barlines are repeats, the
            // right one decides. The barlines must be filled in before this call.
            if (meas.measLeftBarline == BarlineType.Barline_RepeatLeft) repeatJump = false;
            if (meas.measRightBarline == BarlineType.Barline_RepeatRight) repeatJump = true;
        }

        /// <summary>The 36-byte time-signature block. An unchanged numerator is stored as 1000 (one-line) or
        /// as the value + 1000 (pages, also for the score's first measure).</summary>
        public void parseTimeSignature(byte[] block, MeasRef at)
        {
            Meas meas = MeasureAt(at);
            int a = toUnsignedIntAt(block, 0, 1);
            int b = toUnsignedIntAt(block, 1, 1);
            if (IsOneLine)
            {
                // Measure 0 is exempt because lastNumerator does not yet hold a value from this
                // score.
                if (at.meas != 0 && a == lastNumerator)
                {
                    meas.numerator = 1000;
                    meas.denominator = 1000;
                }
                else
                {
                    meas.numerator = a;
                    meas.denominator = b;
                    lastNumerator = a;
                }
                // Adds to the offset already stored, using the numerator just written, which may
                // be the 1000 marker; parsing a measure twice would add it twice.
                meas.measTempiKeyOffset += MeasOffset(0, meas.numerator);
            }
            else if (at.IsScoreStart)
            {
                // A score opening in 3/4 stores 1003/1004 and remembers 3. A following 3/4 measure
                // also gets 1003/1004, while a change to 4/4 stores plain 4/4.
                meas.numerator = a + 1000;
                meas.denominator = b + 1000;
                lastNumerator = a;
            }
            else if (a == lastNumerator)
            {
                meas.numerator = a + 1000;
                meas.denominator = b + 1000;
            }
            else
            {
                meas.numerator = a;
                meas.denominator = b;
                lastNumerator = a;
            }
            meas.measCondTickCount = toUnsignedIntAt(block, 6, 2);
        }

        /// <summary>Time parameters: 11 bytes, or 11 + 8c when the record holds exactly c items.</summary>
        public void parseTimeSignatureParameters(byte[] data, ref int p, int L)
        {
            int start = p;
            int c = toUnsignedIntAt(data, start + 10, 1);
            p = start + 11;
            // Skips the items only if length and count agree: c = 2 with L = 27 skips 16 more
            // bytes, but c = 2 with L = 19 stops after the fixed 11.
            if (L >= 11 && (L - 11) % 8 == 0 && (L - 11) / 8 == c && c > 0) jump(data, ref p, 8 * c);
        }

        /// <summary>Tempo change: a TempoMark at its tick; the first tempo goes to the score's start summary.</summary>
        public void parseTempo(byte[] data, ref int p, MeasRef at)
        {
            int start = p;
            int t = toIntAt(data, start + 3, 2);
            toIntAt(data, start + 5, 2);
            toUnsignedIntAt(data, start + 7, 1);
            toUnsignedIntAt(data, start + 9, 1);
            // The stored value is in hundredths and the fraction is dropped: 12050 becomes 120.
            int bpm = toUnsignedIntAt(data, start + 13, 2) / 100;
            p = start;
            jump(data, ref p, 99);
            // The zero test lets the first non-zero tempo stay; later tempo records only add
            // marks.
            if (IsOneLine && IsStaff && ScenePublicVar.speed == 0) ScenePublicVar.speed = bpm;
            midiEvList.Add(EventMarks.Make(EventMarks.TempoMark, CurrentTickCount(at, t), bpm));
            if (measStart.track == 0) measStart.track = bpm;
        }

        /// <summary>Text condition: skipped by its own rule (text, then up to two lists of 8-byte items).</summary>
        public void parseText(byte[] data, ref int p, int L)
        {
            int start = p;
            int flags = toUnsignedIntAt(data, start + 9, 1);
            int n = toUnsignedIntAt(data, start + 41, 2);
            p = start + 43;
            jump(data, ref p, n);
            // With this bit set, six bytes follow the text and no item lists are read.
            if ((flags & 0x20) != 0)
            {
                jump(data, ref p, 6);
                return;
            }
            // Counts the body bytes used so far, to be checked against L before each list. With n
            // = 5, L = 60, c1 = 1 and c2 = 0, q goes from 48 to 58, and the second count ends
            // exactly at 60.
            int q = 43 + n;
            if (q >= L) return;
            int c1 = toUnsignedInt(data, ref p, 2);
            // A list that would overrun the record is not skipped, though its two count bytes stay
            // consumed.
            if (q + 2 + 8 * c1 > L) return;
            jump(data, ref p, 8 * c1);
            q += 2 + 8 * c1;
            if (q >= L) return;
            int c2 = toUnsignedInt(data, ref p, 2);
            // Stricter than the first list: the second must end exactly at L.
            if (q + 2 + 8 * c2 != L) return;
            jump(data, ref p, 8 * c2);
        }

        /// <summary>Repeat symbol: stored in the measure and marked in the event list.</summary>
        public void parseRepeatSymbol(byte[] data, ref int p, MeasRef at)
        {
            Meas meas = MeasureAt(at);
            int start = p;
            toUnsignedIntAt(data, start + 3, 2);
            int r = toUnsignedIntAt(data, start + 9, 1);
            toIntAt(data, start + 23, 2);
            toIntAt(data, start + 25, 2);
            int n = toUnsignedIntAt(data, start + 42, 2);
            // The stored code is one below the enum value, so code 0 is the member numbered 1.
            var type = (RepeatType)(r + 1);
            meas.repeat.Add(type);
            // Needs the measure's start tick and tick count to be set already.
            MeasRepeatProcess(type, meas.tickBegin, meas.tickBegin + meas.measBarTickCount);
            p = start + 44;
            // The text part always takes an odd number of bytes: n = 4 and n = 5 both skip 5. With
            // the 44 fixed bytes and the 3-byte header, the record comes out even.
            jump(data, ref p, n + (n % 2 == 0 ? 1 : 0));
        }

        /// <summary>Numeric ending: first or second ending by whether a repeat end was passed.</summary>
        public void parseNumericEndings(byte[] data, ref int p, MeasRef at)
        {
            Meas meas = MeasureAt(at);
            int start = p;
            toUnsignedIntAt(data, start + 27, 2);
            int n = toUnsignedIntAt(data, start + 39, 1);
            p = start + 40;
            // Same odd padding as in the repeat symbol, here after 40 fixed bytes.
            jump(data, ref p, n + (n % 2 == 0 ? 1 : 0));
            meas.RepeatJump = repeatJump ? 2 : 1;
            byte mark = meas.RepeatJump == 1 ? EventMarks.FirstEndingMark : EventMarks.SecondEndingMark;
            // One tick before the measure, so sorting puts the mark ahead of the notes starting on
            // its first tick; FindRepeat links to the entry after such a mark.
            midiEvList.Add(EventMarks.Make(mark, meas.tickBegin - 1));
        }

        /// <summary>The event mark of a repeat symbol of a measure spanning begin .. end.</summary>
        public void MeasRepeatProcess(RepeatType type, int begin, int end)
        {
            // For a measure spanning 1920 to 3840, Segno and Coda land on 1919, To Coda and Fine
            // on 3839, and the D.S. and D.C. jumps on 3837. The jumps thus sort before a Coda mark
            // at 3839 belonging to a measure that starts at 3840. These offsets matter because
            // FindRepeat works on the sorted order. Types without a case add no mark, though the
            // caller has already stored them in the measure.
            switch (type)
            {
                case RepeatType.Repeat_Segno: midiEvList.Add(EventMarks.Make(EventMarks.SegnoMark, begin - 1)); break;
                case RepeatType.Repeat_Coda: midiEvList.Add(EventMarks.Make(EventMarks.CodaMark, begin - 1)); break;
                case RepeatType.Repeat_ToCoda: midiEvList.Add(EventMarks.Make(EventMarks.ToCodaMark, end - 1)); break;
                case RepeatType.Repeat_DSAlCoda: midiEvList.Add(EventMarks.Make(EventMarks.DsAlCodaMark, end - 3)); break;
                case RepeatType.Repeat_DSAlFine: midiEvList.Add(EventMarks.Make(EventMarks.DsAlFineMark, end - 3)); break;
                case RepeatType.Repeat_DCAlCoda: midiEvList.Add(EventMarks.Make(EventMarks.DcAlCodaMark, end - 3)); break;
                case RepeatType.Repeat_DCAlFine: midiEvList.Add(EventMarks.Make(EventMarks.DcAlFineMark, end - 3)); break;
                case RepeatType.Repeat_Fine: midiEvList.Add(EventMarks.Make(EventMarks.FineMark, end - 1, 120, 0)); break;
            }
        }
    }
}
