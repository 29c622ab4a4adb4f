using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using static Overture.OveEnum;

namespace Quorin.Render
{
    /// <summary>The sizes and offsets in which the numbered line and the numbered pages differ.</summary>
    public sealed class NumberedLook
    {
        public Vector3 digitMovable, digitFixed, graceDigitMovable, graceDigitFixed, dots, writtenFixed;
        /// <summary>x of a written accidental in movable do, from the note's x.</summary>
        public float writtenMovableDx;
        /// <summary>Whether the fixed-do key accidental of a grace note follows the grace digit's x (else the note's x).</summary>
        public bool graceKeyFromGraceX;
        public int arcPoints;

        /// <summary>
        /// The digit and dot pictures are the staff's (time-signature digits two line spaces high, the augmentation
        /// dot): numbered notation draws them this much smaller than its scales say, so that the underlines 15
        /// below a digit's centre and the octave dots from 20 above it, 6 apart, stand clear of the digit and of
        /// each other.
        /// </summary>
        public const float DigitArt = 0.78f, DotArt = 0.65f;

        public static readonly NumberedLook OneLine = new NumberedLook
        {
            digitMovable = new Vector3(2, 2, 0), digitFixed = new Vector3(1.5f, 1.7f, 0),
            graceDigitMovable = new Vector3(1.3f, 1.3f, 0), graceDigitFixed = new Vector3(1.1f, 1.3f, 0),
            dots = new Vector3(1.6f, 1.6f, 0), writtenFixed = new Vector3(1, 1, 0),
            writtenMovableDx = -17, graceKeyFromGraceX = false, arcPoints = StaffMarks.OneLineArcPoints,
        };

        public static readonly NumberedLook Pages = new NumberedLook
        {
            digitMovable = new Vector3(1.8f, 1.8f, 0), digitFixed = new Vector3(1.5f, 1.6f, 0),
            graceDigitMovable = new Vector3(1.3f, 1.3f, 0), graceDigitFixed = new Vector3(1.3f, 1.3f, 0),
            dots = new Vector3(1.5f, 1.5f, 0), writtenFixed = new Vector3(1.2f, 1.2f, 0),
            writtenMovableDx = -20, graceKeyFromGraceX = true, arcPoints = StaffMarks.PageArcPoints,
        };
    }

    /// <summary>
    /// The notes of numbered notation (jianpu) for both layouts: scale-degree digits (0 for a rest) with octave
    /// dots, dashes after half and whole notes, augmentation dots and accidentals, underlines for beams, tie arcs
    /// above the digits, and the "1=" key labels. Every x is drawn plus the page offset <see cref="w"/>.
    /// </summary>
    public sealed class NumberedNotes
    {
        const string ND = IConstantInterface.NoteData;
        static readonly Vector3 One = new Vector3(1, 1, 0);
        static readonly Vector3 Half = new Vector3(0.5f, 0.5f, 0);
        static readonly Vector3 Written = new Vector3(1.8f, 1.8f, 0);

        readonly NumberedLook look;
        readonly Vector3 scales;
        /// <summary>Page offset added to every x.</summary>
        public readonly float w;
        /// <summary>The line being drawn: underlines and ties stay inside it.</summary>
        public MarkSpan span = MarkSpan.Unbounded;

        public NumberedNotes(NumberedLook look, Vector3 scales, float pageOffset)
        {
            this.look = look; this.scales = scales; w = pageOffset;
        }

        static SceneObject Glyph(string name, float x, float y, Vector3 s, string obj) => GraceNotes.Collect(ScoreCamera.MakeString(name, x, y, s, obj, ND));

        /// <summary>The grace notes of the track being drawn, moved clear of their main notes.</summary>
        readonly GraceNotes grace = new GraceNotes();
        static void DigitGlyph(string name, float x, float y, Vector3 s) => DrawnMarks.Tag(Glyph(name, x, y, s * NumberedLook.DigitArt, "NoteHead"), "digit");
        static void Dash(float x, float y, Vector3 s) => DrawnMarks.Tag(Glyph("ThickLines", x, y, s, "Rest "), "dash");
        static void DotGlyph(float x, float y, Vector3 s) => Glyph("Dot", x, y, s * NumberedLook.DotArt, "Dot");

        static bool Movable => OveData.Jwp == JwpNote.ShouDiaoJianPu;

        static readonly string[] SharpLabels = { "1=G", "1=D", "1=A", "1=E", "1=B", "1=#F", "1=#C" };
        static readonly string[] FlatLabels = { "1=F", "1=bB", "1=bE", "1=bA", "1=bD", "1=bG", "1=bC" };

        /// <summary>The "1=" label of a key (1 to 7 sharps, −1 to −7 flats), or null for C and every other value.</summary>
        public static string KeyLabel(int key) =>
            key >= 1 && key <= 7 ? SharpLabels[key - 1] : key <= -1 && key >= -7 ? FlatLabels[-key - 1] : null;

        /// <summary>
        /// A key label over a treble-family track, in movable do only; moved right as far as it takes to stay
        /// clear of the barline whose right edge is <paramref name="clearOf"/>.
        /// </summary>
        public static void DrawKeyLabel(int key, ClefType clef, float x, float trackY, int LS, float clearOf = float.NegativeInfinity)
        {
            if (!Movable || !StaffMarks.TrebleFamily(clef)) return;
            var label = KeyLabel(key);
            if (label == null) return;
            var at = new Vector2(x, trackY + 2 * LS + 30);
            var text = DrawnMarks.Tag(ScoreCamera.DrawText(label, at, 300), "keysig");
            if (MarkPlacement.BoxOf(text) is MarkBox box && box.minX < clearOf + StaffMarks.TimeClearance)
                text.position += new Vector3(clearOf + StaffMarks.TimeClearance - box.minX, 0, 0);
        }

        /// <summary>
        /// A measure's time signature (when one stands) and "1=" key labels (when its key changes) on each of the
        /// tracks drawn, from x0; the key labels after the signature's width. Answers for each track the x its
        /// notes keep clear of: the right edge of the barlines at the measure's start x (its own left one and
        /// the previous measure's right one) or of the time signature on the track's line.
        /// </summary>
        public static float[] DrawKeyAndTime(Meas meas, BarlineType previousRight, float x, int tracks, Func<int, float> trackY, int LS, bool pages)
        {
            float x0 = x + 10, w = 0;
            float bar = StaffMarks.LeftBarEdge(meas.measLeftBarline, x, pages);
            var fences = new float[tracks];
            for (int t = 0; t < tracks; t++)
            {
                var time = new List<SceneObject>();
                if (meas.numerator <= 99)
                {
                    DrawnMarks.OnStaff(t);
                    time = GraceNotes.Gather(() => w = StaffMarks.DrawTime(meas.numerator, meas.denominator, x0, trackY(t), LS, pages, bar, true));
                }
                fences[t] = StaffMarks.ContentStart(meas.measLeftBarline, x, previousRight, time, pages);
            }
            if (meas.key >= 100) return fences;
            for (int t = 0; t < tracks && t < meas.clef.Length; t++)
                if (DrawnMarks.OnStaffThen(t))
                    DrawKeyLabel(meas.key, meas.clef[t], x0 + w, trackY(t), LS, bar);
            return fences;
        }

        static readonly int[] SharpOrder = { 4, 1, 5, 2, 6, 3, 7 };
        static readonly int[] FlatOrder = { 7, 3, 6, 2, 5, 1, 4 };

        /// <summary>"Sharp" or "Flat" when the key signature alters the degree (counted from C), else "null".</summary>
        public static string GetNoteAccidental(int noteKey, int noteNo)
        {
            if (noteKey >= 1 && noteKey <= 7)
            {
                for (int i = 0; i < noteKey; i++) if (SharpOrder[i] == noteNo) return "Sharp";
            }
            else if (noteKey <= -1 && noteKey >= -7)
            {
                for (int i = 0; i < -noteKey; i++) if (FlatOrder[i] == noteNo) return "Flat";
            }
            return "null";
        }

        static int Mod(int a, int m) => ((a % m) + m) % m;

        /// <summary>Degree of the note's letter from its staff step (C 1 … B 7); 0 outside the treble and bass families.</summary>
        public static int Degree(Note note)
        {
            int d;
            if (StaffMarks.TrebleFamily(note.noteClef)) d = Math.Abs(note.noteInLine + 56) % 7;
            else if (StaffMarks.BassFamily(note.noteClef)) d = Math.Abs(note.noteInLine + 58) % 7;
            else return 0;
            return d == 0 ? 7 : d;
        }

        /// <summary>The digit drawn for a note: its degree, counted from the key's tonic in movable do.</summary>
        public static int Digit(Note note)
        {
            int offset = Movable && note.noteKey >= -6 && note.noteKey <= 6 ? Mod(3 * note.noteKey, 7) : 0;
            int digit = (Degree(note) + offset) % 7;
            return digit == 0 ? 7 : digit;
        }

        /// <summary>Octave dots: above (positive) or below (negative), counted from the octave of the tonic above middle C's.</summary>
        public static int OctaveDots(Note note)
        {
            int p = Movable && note.noteKey >= -7 && note.noteKey <= 7 ? Mod(7 * note.noteKey, 12) : 0;
            return (note.noteMid - p) / 12 - 5;
        }

        /// <summary>A digit is never drawn smaller than this share of its size, however close its neighbours are.</summary>
        public const float SmallestDigit = 0.6f;
        /// <summary>Room kept between the digits of neighbouring notes, and between a digit and the accidental of the note after it.</summary>
        public const float DigitGap = 6;
        /// <summary>Room kept between the two rows of a numbered time signature.</summary>
        public const float TimeRowGap = 5;

        /// <summary>The share of its size each note's digit was drawn at, by the note's x (1 where it had room).</summary>
        readonly Dictionary<float, float> fitted = new Dictionary<float, float>();

        /// <summary>
        /// The measure being drawn: the x its first chord keeps clear of (by <see cref="StaffMarks.FirstChordClearance"/>),
        /// the right edge of its barlines or of its time signature on the track's line, and its barline and end x.
        /// </summary>
        float clearOf = float.NegativeInfinity, measureStart, measureEnd;
        /// <summary>How the measure's content was moved right to make room at its start (none where it had room).</summary>
        MeasureRoom room;

        /// <summary>Set by the layout before each measure's notes on a track (world x).</summary>
        public void InMeasure(float clearOf, float start, float end)
        {
            this.clearOf = clearOf; measureStart = start; measureEnd = end;
            room = default;
        }

        /// <summary>How far the chord drawn at x was moved from its place: grace notes left, a crowded measure's start right.</summary>
        float ShiftAt(float x) => grace.ShiftAt(x) + room.At(x + w) - (x + w);

        public void DrawNoteData(List<Note[]> noteData)
        {
            var drawn = grace.Draw(noteData, chord =>
            {
                for (int nber = 0; nber < chord.Length; nber++)
                {
                    DrawnMarks.BeginOwner(chord[nber].noteIsGrace);
                    try { DrawNoteHead(chord[nber], nber); }
                    finally { DrawnMarks.EndOwner(); }
                }
            });
            KeepClearOfBar(noteData, drawn);
            FitDigits(noteData, drawn);
        }

        /// <summary>
        /// When the marks of the chords that lead the measure (its first main chord, what stands at its x and the
        /// grace notes before it), accidentals included, would come closer to <see cref="clearOf"/> than the
        /// first-chord room, the measure's content moves right: the leading chords by as much as they need,
        /// the later ones by less the nearer they stand to the measure's end, which stays (at most a third of
        /// the measure). A measure with room stays where the layout put it.
        /// </summary>
        void KeepClearOfBar(List<Note[]> noteData, List<SceneObject>[] drawn)
        {
            room = default;
            if (float.IsNegativeInfinity(clearOf)) return;
            float first = float.MaxValue;
            foreach (var c in noteData)
                if (c.Length > 0 && !c[0].noteIsGrace) first = MathF.Min(first, c[0].noteX);
            MarkBox? lead = null;
            float leadX = float.MaxValue;
            for (int i = 0; i < noteData.Count; i++)
                if (noteData[i].Length > 0 && noteData[i][0].noteX <= first + 0.01f && GraceNotes.Bounds(drawn[i]) is MarkBox b)
                {
                    lead = lead is MarkBox u ? u.Union(b) : b;
                    leadX = MathF.Min(leadX, noteData[i][0].noteX);
                }
            if (lead is not MarkBox all) return;
            float missing = clearOf + StaffMarks.FirstChordClearance - all.minX;
            float share = MeasureRoom.Share(measureStart, measureEnd, leadX + w);
            if (missing <= 0 || share <= 0) return;
            room = new MeasureRoom(measureStart, measureEnd, MathF.Min(missing / share, (measureEnd - measureStart) / 3));
            for (int i = 0; i < noteData.Count; i++)
            {
                if (noteData[i].Length == 0) continue;
                float dx = room.At(noteData[i][0].noteX + w) - (noteData[i][0].noteX + w);
                foreach (var o in drawn[i]) o.position += new Vector3(dx, 0, 0);
            }
        }

        /// <summary>
        /// Where the file puts notes closer than their digits are wide, each pair of neighbours shares the room
        /// between them by their reach towards each other: the right half of the left digit, and the left part of
        /// the right note with its accidental. A note that lacks room is drawn smaller by as much, with its dots,
        /// dashes and accidentals drawn smaller towards it (and its underlines shorter, <see cref="DrawBeam"/>),
        /// down to <see cref="SmallestDigit"/>.
        /// </summary>
        void FitDigits(List<Note[]> noteData, List<SceneObject>[] drawn)
        {
            fitted.Clear();
            if (noteData.Count < 2) return;
            var main = new List<(float x, int chord, float left, float right)>(noteData.Count);
            for (int i = 0; i < noteData.Count; i++)
            {
                if (noteData[i].Length == 0 || noteData[i][0].noteIsGrace || GraceNotes.Bounds(drawn[i], "NoteHead") is not MarkBox digit) continue;
                float x = noteData[i][0].noteX + w + ShiftAt(noteData[i][0].noteX);
                var reach = GraceNotes.Bounds(drawn[i], "Accidental") is MarkBox acc ? digit.Union(acc) : digit;
                main.Add((x, i, x - reach.minX, digit.maxX - x));
            }
            main.Sort((a, b) => a.x.CompareTo(b.x));
            var shares = new float[main.Count];
            Array.Fill(shares, 1f);
            for (int k = 1; k < main.Count; k++)
            {
                float need = main[k - 1].right + main[k].left;
                if (need <= 0) continue;
                float share = Math.Clamp((main[k].x - main[k - 1].x - DigitGap) / need, SmallestDigit, 1);
                shares[k - 1] = MathF.Min(shares[k - 1], share);
                shares[k] = MathF.Min(shares[k], share);
            }
            for (int k = 0; k < main.Count; k++)
            {
                float share = shares[k];
                if (share >= 1) continue;
                var (x, chord, _, _) = main[k];
                var first = noteData[chord][0];
                var anchor = new Vector3(x, first.noteY, 0);
                foreach (var o in drawn[chord])
                {
                    var p = o.position;
                    o.position = new Vector3(anchor.X + (p.X - anchor.X) * share, anchor.Y + (p.Y - anchor.Y) * share, p.Z);
                    o.localScale = new Vector3(o.localScale.X * share, o.localScale.Y * share, o.localScale.Z);
                }
                fitted[first.noteX] = share;
            }
        }

        float FittedAt(float x) => fitted.TryGetValue(x, out var s) ? s : 1;

        public void DrawNoteHead(Note note, int nber)
        {
            bool movable = Movable;
            float x = note.noteX + w, y = note.noteY;
            int digit = Digit(note);
            string text = note.isNote ? digit.ToString() : "0";
            string k = note.isNote ? GetNoteAccidental(note.noteKey, digit) : "null";
            bool keyAccidental = note.noteAccidental != AccidentalType.Accidental_Natural && k != "null";

            if (note.noteIsGrace)
            {
                float gx = (note.noteStemUp ? note.noteX + 1 : note.noteX - 1) + w;
                if (movable) DigitGlyph(text, gx, y + 15, look.graceDigitMovable);
                else
                {
                    DigitGlyph(text, gx + 3, y + 15, look.graceDigitFixed);
                    if (keyAccidental) Glyph(k, (look.graceKeyFromGraceX ? gx : x) - 3, y + 20, Half, "Accidental");
                }
            }
            else
            {
                bool tiedNatural = note.noteAccidental == AccidentalType.Accidental_Natural
                    && (note.noteTieType == TieType.Tie_End || note.noteTieType == TieType.Tie_Continue);
                if (movable) DigitGlyph(text, x, y, look.digitMovable);
                else if (!tiedNatural)
                {
                    DigitGlyph(text, x + 5, y, look.digitFixed);
                    if (keyAccidental) Glyph(k, x - 5, y + 10, One, "Accidental");
                }
                if (nber == 0)
                {
                    if (note.noteType == NoteType.Note_Half) Dash(x + 25, y, scales);
                    else if (note.noteType == NoteType.Note_Whole)
                        foreach (var dx in new[] { 25, 55, 85 }) Dash(x + dx, y, scales);
                }
            }

            if (note.noteMid >= 1)
            {
                int n = OctaveDots(note);
                float dotX = movable ? x : x + 5;
                for (int i = 0; i < n; i++) DotGlyph(dotX, y + 20 + 6 * i + (note.noteIsGrace ? 8 : 0), look.dots);
                for (int i = 0; i < -n; i++) DotGlyph(dotX, y - (nber == 0 ? 30 : 15) - 6 * i, look.dots);
            }

            if (nber == 0 && note.noteDot >= 1)
            {
                if (note.noteType == NoteType.Note_Half)
                {
                    Dash(x + 25, y, scales);
                    Dash(x + 55, y, scales);
                }
                else
                    for (int i = 0; i < note.noteDot; i++) DotGlyph(x + 20 + 5 * i, y, look.dots);
            }

            string written = StaffMarks.AccidentalGlyph(note.noteAccidental);
            if (written != null)
            {
                if (movable) Glyph(written, x + look.writtenMovableDx, y + 10, Written, "Accidental");
                else Glyph(written, x - 5, y + 10, look.writtenFixed, "Accidental");
            }
        }

        /// <summary>Underlines: one line of width 2 per beam, single-note beams after the first as stubs 8 long.</summary>
        public void DrawBeam(List<Beam[]> beamData)
        {
            foreach (var g in beamData)
                for (int j = 0; j < g.Length; j++)
                {
                    var b = g[j];
                    float a = b.x1, end = b.x2;
                    if (j > 0 && b.beamStartOffset == b.beamStopOffset)
                    {
                        if (b.beamStartOffset == g[0].beamStartOffset) end = a + 8;
                        else if (b.beamStopOffset == g[0].beamStopOffset) a = b.x2 - 8;
                        else end = a + 8;
                    }
                    float left = 7 * FittedAt(b.x1), right = 7 * FittedAt(b.x2);
                    float x0 = span.Clamp(a - left + ShiftAt(b.x1)), x1 = span.Clamp(end + right + ShiftAt(b.x2));
                    DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(x0 + w, b.y1), new Vector2(x1 + w, b.y2), 2, "Line", true), "underline");
                }
        }

        /// <summary>Ties as arcs 30 above the track's line, their controls 20 higher.</summary>
        public void DrawTie(List<Tie> tieData, float trackY)
        {
            float yc = trackY + 30;
            foreach (var t in tieData)
            {
                float a = room.At(span.Clamp(t.xbegin) + w), b = room.At(span.Clamp(t.xEnd) + w);
                ScoreDraw.DrawArc(new Vector2(a, yc), new Vector2(a, yc + 20), new Vector2(b, yc), new Vector2(b, yc + 20), 4, look.arcPoints);
            }
        }
    }
}
