using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;
using static Overture.OveEnum;

namespace Quorin.Render
{
    /// <summary>
    /// The content of one measure of one track in staff notation (notes, rests, beams, ties, wedges, octave
    /// lines, dynamics, clef changes, articulations, texts) and the pieces of the frame both staff layouts
    /// share (measure numbers, repeat dots, time and key signatures, repeat words). Every x is drawn plus
    /// the page offset <see cref="w"/> (0 on one line).
    /// </summary>
    public sealed class StaffMarks
    {
        public const int OneLineArcPoints = 101;
        public const int PageArcPoints = 71;
        const string ND = IConstantInterface.NoteData;

        readonly int LS;
        readonly Vector3 scales;
        /// <summary>Page offset added to every x.</summary>
        public readonly float w;
        readonly int arcPoints;
        /// <summary>Page layout: clef changes on every track, ties on the given track centre, texts at their own y.</summary>
        readonly bool pages;
        /// <summary>Centre y of a track's staff.</summary>
        public Func<int, float> trackCenter;
        /// <summary>The line being drawn: beams, ties, wedges, octave lines, dynamics, clef changes and texts
        /// stay inside it.</summary>
        public MarkSpan span = MarkSpan.Unbounded;

        public StaffMarks(int lineSpace, Vector3 scales, float pageOffset, int arcPoints, bool pages)
        {
            LS = lineSpace; this.scales = scales; w = pageOffset; this.arcPoints = arcPoints; this.pages = pages;
        }

        static readonly Vector3 S2 = new Vector3(2, 2, 0), S15 = new Vector3(1.5f, 1.5f, 0);

        /// <summary>The glyph under "NoteData"; the empty name (a mark with no glyph of its own) draws nothing.</summary>
        static SceneObject Glyph(string name, float x, float y, Vector3 s, string obj) =>
            name.Length == 0 ? null : GraceNotes.Collect(ScoreCamera.MakeString(name, x, y, s, obj, ND));
        static SceneObject Line(float x1, float y1, float x2, float y2, float width, string kind) =>
            GraceNotes.Collect(DrawnMarks.Tag(ScoreDraw.DrawLine(new Vector2(x1, y1), new Vector2(x2, y2), width, "Line", true), kind));

        /// <summary>The grace notes of the track being drawn, moved clear of their main notes.</summary>
        readonly GraceNotes grace = new GraceNotes();

        /// <summary>A grace note's head and flag, to the main note's.</summary>
        public const float GraceScale = 0.8f;

        /// <summary>The room made at the start of the measure being drawn (none unless the layout asks for it).</summary>
        public MeasureRoom room;

        /// <summary>Where a model x of the measure being drawn is drawn: moved by the room at the measure's start, plus the page offset.</summary>
        float X(float x) => room.At(x) + w;

        /// <summary>The measure's content for one track, in drawing order.</summary>
        public void DrawMeasure(MeasBdatData d, int t)
        {
            DrawNoteData(d.noteData);
            DrawBeam(d.beamData);
            DrawTie(d.tieData, 0, t);
            DrawWedge(d.wedgeData);
            DrawOctave(d.octaveData, t);
            DrawDynamics(d.dynamicsData);
            DrawClef(d.clefData, t);
            DrawArticulation(d.articulationData, t);
            DrawText(d.bdatTxt);
        }

        // ---- glyph names ----

        public static string NoteType(NoteType t) => (int)t switch { 0 or 1 => "WholeNote", 2 => "HalfNote", >= 3 and <= 9 => "BlackNote", _ => "" };

        public static string RestType(NoteType t) => (int)t switch
        {
            0 or 1 or 2 => "ThickLines", 3 => "QuarterRest", 4 => "EightRest", 5 => "16thRest", 6 => "32thRest",
            7 => "64thRest", 8 => "128thRest", 9 => "256thRest", _ => "",
        };

        public static string TailType(NoteType t) => (int)t switch
        {
            4 => "8thTail", 5 => "16thTail", 6 => "32thTail", 7 => "64thTail", 8 => "128thTail", 9 => "256thTail", _ => "",
        };

        // ---- notes ----

        public void DrawNoteData(List<Note[]> chords)
        {
            var drawn = grace.Draw(chords, DrawChord);
            for (int i = 0; i < chords.Count; i++)
            {
                if (chords[i].Length == 0) continue;
                float left = float.PositiveInfinity;
                foreach (var o in drawn[i])
                    if (MarkPlacement.BoxOf(o) is MarkBox b)
                        left = MathF.Min(left, b.minX - (stems.Contains(o) ? StemClearance - FirstChordClearance : 0));
                if (left < float.PositiveInfinity) chordLefts.Add((chords[i][0].noteX, left));
            }
            stems.Clear();
        }

        /// <summary>
        /// The least room between a barline or the signatures after it and the first chord of a measure; a stem
        /// on the chord's left keeps more, so that it never reads as a second barline.
        /// </summary>
        public const float FirstChordClearance = 5, StemClearance = 10;

        /// <summary>The model x of each chord drawn since the measure began, and its left edge (a stem counted wider by the room it needs more).</summary>
        readonly List<(float x, float left)> chordLefts = new List<(float, float)>();
        /// <summary>The stems of the chords being drawn.</summary>
        readonly HashSet<SceneObject> stems = new HashSet<SceneObject>();

        /// <summary>
        /// Draws one measure's content for its tracks with <paramref name="drawTracks"/>. Where a chord would
        /// come closer than <see cref="FirstChordClearance"/> to <paramref name="start"/> (the right edge of the
        /// barline and of the measure's signatures as drawn), the content is drawn again with room made at the
        /// measure's start: from the barline (model x <paramref name="x0"/>) to the measure's end
        /// (<paramref name="x1"/>) everything moves right, the most at the start and nothing at the end, so the
        /// staves stay aligned, beams and ties stay on their notes and the end keeps its room.
        /// </summary>
        public void DrawMeasureContent(float start, float x0, float x1, Action drawTracks)
        {
            room = default;
            chordLefts.Clear();
            var drawn = GraceNotes.Gather(drawTracks);
            float limit = start + FirstChordClearance, need = 0;
            foreach (var (x, left) in chordLefts)
            {
                float share = MeasureRoom.Share(x0, x1, x);
                if (share >= 0.25f && left < limit) need = MathF.Max(need, (limit - left) / share);
            }
            chordLefts.Clear();
            if (need <= 0) return;
            for (int i = drawn.Count - 1; i >= 0; i--) Scene.DestroyImmediate(drawn[i]); // newest first: each is its parent's last child
            room = new MeasureRoom(x0, x1, MathF.Min(need, (x1 - x0) / 3));
            try { drawTracks(); }
            finally { room = default; chordLefts.Clear(); }
        }

        void DrawChord(Note[] chord)
        {
            for (int j = 0; j < chord.Length; j++)
            {
                DrawnMarks.BeginOwner(chord[j].noteIsGrace);
                try { DrawChordNote(chord, j); }
                finally { DrawnMarks.EndOwner(); }
            }
        }

        /// <summary>Note j of the chord: its head and marks, and for the first note the chord's stem and flag.</summary>
        void DrawChordNote(Note[] chord, int j)
        {
            var note = chord[j];
            if (!note.isNote)
            {
                Glyph(RestType(note.noteType), X(note.noteX), note.noteY + 2, scales, "Rest ");
                return;
            }
            DrawNoteHead(note);
            if (j != 0 || note.noteType == OveEnum.NoteType.Note_DoubleWhole || note.noteType == OveEnum.NoteType.Note_Whole) return;
            var f = chord[0]; var l = chord[chord.Length - 1];
            float x = X(f.noteX) + (f.noteStemUp ? 7 : -7);
            float y0 = f.noteY;
            float L = Math.Abs(f.noteY - l.noteY) + f.noteStemY;
            float yEnd = f.noteStemUp ? y0 + L : y0 - L;
            if (f.noteInBeam) yEnd = f.noteStemY;
            stems.Add(Line(x, y0, x, yEnd, 1, "stem"));
            int nt = (int)f.noteType;
            if (!f.noteInBeam && nt != 1 && nt != 2 && nt != 3) DrawTail(f, yEnd);
        }

        public void DrawTail(Note note, float yStemEnd)
        {
            string name = TailType(note.noteType);
            if (note.noteIsGrace)
            {
                // at the grace head's size, hanging from the stem's end on its right
                var s = new Vector3(2 * GraceScale, note.noteStemUp ? 2 * GraceScale : -2 * GraceScale, 0);
                float stemLeft = X(note.noteX) + (note.noteStemUp ? 7 : -7) - 0.5f;
                var g = GlyphAtlas.Current?.Get(name);
                if (g == null) return;
                Glyph(name, stemLeft + g.pivot.X * s.X, yStemEnd - (g.size.Y - g.pivot.Y) * s.Y, s, "Tail");
                return;
            }
            if (note.noteStemUp) Glyph(name, X(note.noteX) + 14, yStemEnd - 16, S2, "Tail");
            else Glyph(name, X(note.noteX), yStemEnd + 16, new Vector3(2, -2, 0), "Tail");
        }

        public static bool TrebleFamily(ClefType c) => c == ClefType.Clef_Treble || c == ClefType.Clef_Treble8va || c == ClefType.Clef_Treble8vb;
        public static bool BassFamily(ClefType c) => c == ClefType.Clef_Bass || c == ClefType.Clef_Bass8va || c == ClefType.Clef_Bass8vb;

        /// <summary>The clef glyph of the clef's family (an octave clef reads as its plain clef); empty for the other clefs.</summary>
        public static string ClefGlyph(ClefType c) => TrebleFamily(c) ? "TrebleClef" : BassFamily(c) ? "BassClef" : "";

        /// <summary>
        /// Staff notation with degree digits needs treble or bass clefs: a score with a note under any other
        /// clef is drawn in plain staff notation, and the mode stays plain for later loads. Decided once, before
        /// any head is drawn, so one score never mixes heads with and without digits.
        /// </summary>
        public static void DecideNotationMode(IEnumerable<Meas> measures)
        {
            foreach (var m in measures)
                foreach (var d in m.measBdatData)
                    foreach (var chord in d.noteData)
                        foreach (var n in chord)
                            if (n.isNote && !TrebleFamily(n.noteClef) && !BassFamily(n.noteClef))
                            {
                                OveData.Jwp = JwpNote.WuXianPu;
                                return;
                            }
        }

        static readonly int[] KeyShift = { 3, 6, 2, 5, 1, 4, 0, 3, 6, 2, 5, 1, 4 };

        /// <summary>The head glyph name of a note in the current notation mode.</summary>
        public static string HeadName(Note note)
        {
            int d = 0;
            if (TrebleFamily(note.noteClef)) d = Degree(note.noteInLine + 56);
            else if (BassFamily(note.noteClef)) d = Degree(note.noteInLine + 58);
            string name = NoteType(note.noteType);
            if (d == 0 || name == "") return name;
            if (OveData.Jwp == JwpNote.GuDingJWP) return name + "_" + d;
            if (OveData.Jwp == JwpNote.ShouDiaoJWP)
            {
                int s = note.noteKey >= -6 && note.noteKey <= 6 ? KeyShift[note.noteKey + 6] : 0;
                int d2 = (d + s) % 7;
                return name + "_" + (d2 == 0 ? 7 : d2);
            }
            return name;
        }

        static int Degree(int v)
        {
            int d = Math.Abs(v) % 7;
            return d == 0 ? 7 : d;
        }

        public void DrawNoteHead(Note note)
        {
            string name = HeadName(note);
            float nx = X(note.noteX);
            if (note.noteIsGrace)
                Glyph(name, nx + (note.noteStemUp ? 1 : -1), note.noteY, new Vector3(GraceScale, GraceScale, 0), "NoteHead");
            else
                Glyph(name, nx, note.noteY, scales, "NoteHead");
            for (int k = 0; k < note.noteDot; k++) Glyph("Dot", nx + 12 + 5 * k, note.noteY + 3, scales, "Dot");
            float s = note.noteStaffCenter;
            int above = LedgerLines(note.noteY - (s + 3 * LS)), below = LedgerLines(s - 3 * LS - note.noteY);
            for (int k = 0; k < above; k++) Line(nx - 10, s + 3 * LS + k * LS, nx + 10, s + 3 * LS + k * LS, 1, "ledger");
            for (int k = 0; k < below; k++) Line(nx - 10, s - 3 * LS - k * LS, nx + 10, s - 3 * LS - k * LS, 1, "ledger");
            string acc = AccidentalGlyph(note.noteAccidental);
            if (acc != null)
                Glyph(acc, nx - 15, note.noteY + (acc == "Flat" ? LS / 2 : 0), scales, "Accidental");
        }

        /// <summary>A note's line byte puts it at most 64 spaces from its staff's middle line.</summary>
        const int MaxLedgerLines = 64;

        /// <summary>Ledger lines from the first one outside the staff to a note <paramref name="distance"/>
        /// beyond it: counted rather than stepped in floats, which stop advancing far from the origin.</summary>
        int LedgerLines(float distance) =>
            distance >= 0 ? (int)Math.Min(MaxLedgerLines, MathF.Floor(distance / LS) + 1) : 0;

        // ---- beams ----

        public void DrawBeam(List<Beam[]> groups)
        {
            foreach (var g in groups)
            {
                if (g.Length == 0) continue;
                DrawnMarks.BeginOwner(g[0].beamIsGrace);
                try { DrawBeamGroup(g); }
                finally { DrawnMarks.EndOwner(); }
            }
        }

        /// <summary>The levels of one beam group: the first spans the group, the others follow its slope.</summary>
        void DrawBeamGroup(Beam[] g)
        {
            var main = g[0];
            float slope = main.x2 == main.x1 ? 0 : (main.y2 - main.y1) / (main.x2 - main.x1);
            float Y(float x) => main.y1 + (x - main.x1) * slope;
            for (int j = 0; j < g.Length; j++)
            {
                var b = g[j];
                float a = b.x1, e = b.x2, ya = b.y1, ye = b.y2, offset = 0;
                if (j > 0)
                {
                    bool runsLeft = false;
                    if (b.beamStartOffset == b.beamStopOffset)
                    {
                        if (b.beamStartOffset == main.beamStartOffset) e = a + 8;
                        else if (b.beamStopOffset == main.beamStopOffset) { a = e - 8; runsLeft = true; }
                        else e = a + 8;
                    }
                    ya = Y(a); ye = Y(e);
                    int probe = runsLeft ? b.beamStopOffset - 1 : b.beamStartOffset + 1;
                    for (int k = 0; k < j; k++)
                        if (g[k].beamStartOffset < probe && probe < g[k].beamStopOffset) offset += main.beamLeftUp ? -6 : 6;
                }
                float sx = X(span.Clamp(a)) + (main.beamLeftUp ? 7 : -7) + grace.ShiftAt(b.x1, main.beamVoice), ex = X(span.Clamp(e)) + (main.beamRightUp ? 7 : -7) + grace.ShiftAt(b.x2, main.beamVoice);
                Line(sx, ya + offset, ex, ye + offset, 3.5f, "beam");
            }
        }

        // ---- ties, wedges, octaves, dynamics, clefs ----

        /// <summary>Ties of a track; on one line the staff centre comes from the tie's staff offset, in pages it is <paramref name="center"/>.</summary>
        public void DrawTie(List<Tie> ties, int meas, int truck, float center = 0)
        {
            foreach (var tie in ties)
            {
                float cy = pages ? center : trackCenter(truck - tie.staff);
                var p0 = new Vector2(X(span.Clamp(tie.xbegin)), cy + LS * tie.leftLine / 2);
                var p1 = new Vector2(X(span.Clamp(tie.xbegin)), p0.Y + 2 * tie.height / 3);
                var p2 = new Vector2(X(span.Clamp(tie.xEnd)), cy + LS * tie.rightLine / 2);
                var p3 = new Vector2(X(span.Clamp(tie.xEnd)), p2.Y + 2 * tie.height / 3);
                GraceNotes.Collect(ScoreDraw.DrawArc(p0, p1, p2, p3, 4, arcPoints));
            }
        }

        public void DrawWedge(List<Wedge> wedges)
        {
            foreach (var wd in wedges)
            {
                float sx = X(span.Clamp(wd.shartX)), ex = X(span.Clamp(wd.endX)), wy = wd.wedgeY, yu = wy + wd.wedgeHeight * 0.5f, yd = wy - wd.wedgeHeight * 0.5f;
                switch (wd.wedgeType)
                {
                    case WedgeType.Wedge_Cres_Line: Line(sx, wy, ex, yu, 1, "wedge"); Line(sx, wy, ex, yd, 1, "wedge"); break;
                    case WedgeType.Wedge_Decresc_Line: Line(sx, yu, ex, wy, 1, "wedge"); Line(sx, yd, ex, wy, 1, "wedge"); break;
                    case WedgeType.Wedge_Double_Line:
                        float m = sx + (ex - sx) * 0.5f, q = sx + (m - sx) * 0.5f;
                        Line(sx, wy, q - 2, yu, 1, "wedge"); Line(sx, wy, q - 2, yd, 1, "wedge"); Line(q + 2, yu, m, wy, 1, "wedge"); Line(q + 2, yd, m, wy, 1, "wedge");
                        break;
                }
            }
        }

        public void DrawOctave(List<Octave> octaves, int truck)
        {
            string name = "";
            float dash = 0;
            foreach (var o in octaves)
            {
                if (o.vaule == 12) name = "8va";
                else if (o.vaule == -12) name = "8vb";
                var pos = o.octaveShiftPosition;
                if (pos == OctaveShiftPosition.OctavePosition_Start || pos == OctaveShiftPosition.OctavePosition_Stop_Start)
                {
                    Glyph(name, span.Clamp(o.startX) + 5 + w, o.posY, scales, "Octave");
                    if (pos == OctaveShiftPosition.OctavePosition_Start) dash = 15;
                }
                // dashes every 6 units, inside the line however far the file puts the ends
                float x0 = span.Clamp(o.startX + dash), length = span.Clamp(o.endX) - x0;
                int dashes = length > 0 ? (int)MathF.Ceiling(length / 6) : 0;
                if (dashes > 0)
                {
                    // one line of 3-unit dashes, 6 apart
                    var points = new List<Vector2>(2 * dashes);
                    for (int k = 0; k < dashes; k++)
                    {
                        points.Add(new Vector2(x0 + 6 * k + w, o.posY));
                        points.Add(new Vector2(x0 + 6 * k + 3 + w, o.posY));
                    }
                    GraceNotes.Collect(DrawnMarks.Tag(ScoreDraw.DrawSegments(points, 1, "Line"), "octave-line"));
                }
                float x = x0 + 6 * dashes;
                if (pos == OctaveShiftPosition.OctavePosition_Stop || pos == OctaveShiftPosition.OctavePosition_Stop_Start)
                    Line(x + w, o.posY, x + w, o.posY - 5, 1, "octave-line");
            }
        }

        static readonly string[] DynamicsLetters = { "pppp", "ppp", "pp", "p", "mp", "mf", "f", "ff", "fff", "ffff" };

        public void DrawDynamics(List<Dynamics> list)
        {
            foreach (var d in list)
            {
                int t = (int)d.dynamicsType;
                if (t < 0 || t >= DynamicsLetters.Length) continue;
                var letters = DynamicsLetters[t];
                float x = X(span.Clamp(d.dynamicsX));
                for (int i = 0; i < letters.Length; i++)
                    Glyph(letters[i].ToString(), x + 15 * i, d.dynamicsY, S2, letters[i].ToString());
            }
        }

        public void DrawClef(List<Clef> clefs, int truck)
        {
            if (!pages && truck > 1) return;
            foreach (var c in clefs)
            {
                Glyph(ClefGlyph(c.clefType), X(span.Clamp(c.clefXOffset)) - 20, trackCenter(truck), S15, "Clef");
            }
        }

        // ---- articulations ----

        public void DrawArticulation(List<Articulation[]> list, int truck)
        {
            foreach (var arr in list)
                foreach (var a in arr)
                {
                    float top = Math.Max(a.artY1, a.artY2), bottom = Math.Min(a.artY1, a.artY2);
                    float pos = a.artUp ? top + 12 : bottom - 12, flip = a.artUp ? 2 : -2;
                    float x = X(a.artX);
                    var s15 = S15;
                    switch (a.articulation)
                    {
                        case ArticulationType.Articulation_Major_Trill:
                        case ArticulationType.Articulation_Minor_Trill: Glyph("tr", x, top + 30, scales, "tr"); break;
                        case ArticulationType.Articulation_Inverted_Short_Mordent:
                        case ArticulationType.Articulation_Inverted_Long_Mordent: Glyph("mordent", x, pos, s15, "Mordent"); break;
                        case ArticulationType.Articulation_Short_Mordent: Glyph("Short_Mordent", x, pos, s15, "Short_Mordent"); break;
                        case ArticulationType.Articulation_Turn: Glyph("turn", x, pos, s15, "Turn"); break;
                        case ArticulationType.Articulation_Marcato: Glyph("Accent", x, pos, scales, "Accent"); break;
                        case ArticulationType.Articulation_Marcato_Dot: Glyph("MarcatoDot", x, pos, new Vector3(2, flip, 0), "MarcatoDot"); break;
                        case ArticulationType.Articulation_Staccatissimo: Glyph("Staccatissimo", x, pos, new Vector3(2, flip, 0), "Staccatissimo"); break;
                        case ArticulationType.Articulation_Staccato: Glyph("Dot", x, pos, scales, "Dot"); break;
                        case ArticulationType.Articulation_Tenuto:
                            float ty = a.artUp ? pos + 4 : pos - 4;
                            Line(x - 8, ty, x + 8, ty, 2, "articulation");
                            break;
                        case ArticulationType.Articulation_Arpeggio: DrawArpeggiate(X(a.artX) - 12, top + 7, bottom - 7, 4); break;
                        case ArticulationType.Articulation_Fermata: if (a.artUp) Glyph("Fermata", x, pos, S2, "Fermata"); break;
                        case ArticulationType.Articulation_Pedal_Down: Glyph("PedalDown", x, trackCenter(truck) - 60, S2, "PedalDown"); break;
                        case ArticulationType.Articulation_Pedal_Up: Glyph("PedalUp", x, trackCenter(truck) - 60, S2, "PedalUp"); break;
                    }
                }
        }

        /// <summary>A vertical zigzag from startY down to endY, swinging 4 units left of x and back.</summary>
        public void DrawArpeggiate(float XPosition, float startYPosition, float endYPosition, float width)
        {
            if (!(startYPosition > endYPosition)) return;
            int step = Math.Max(1, LS / 2);
            int segments = (int)MathF.Ceiling((startYPosition - endYPosition) / step);
            float x = XPosition;
            for (int i = 0; i < segments; i++)
            {
                float nx = i % 2 == 1 ? x + 4 : x - 4;
                Line(x, startYPosition - i * step, nx, startYPosition - (i + 1) * step, width, "articulation");
                x = nx;
            }
        }

        public void DrawText(List<BdatText> texts)
        {
            foreach (var t in texts)
                GraceNotes.Collect(ScoreCamera.DrawText(t.txt ?? "", new Vector2(X(span.Clamp(t.startX)), pages ? t.startY : trackCenter(0) + 70), 250));
        }

        // ---- frame pieces shared by both staff layouts ----

        /// <summary>
        /// The digits of a measure number (1 to 999) at height y + 10, 10 units apart; the drawing places them
        /// clear of the other marks once the score is drawn (<see cref="MarkPlacement"/>).
        /// </summary>
        public static void DrawMeaseNO(int n, float x, float y)
        {
            if (n < 0 || n >= 1000) return;
            var s = new Vector3(0.8f, 0.8f, 0);
            string digits = n.ToString();
            var drawn = new List<SceneObject>(digits.Length);
            DrawnMarks.BeginOwner();
            for (int i = 0; i < digits.Length; i++)
                if (Glyph(digits[i].ToString(), x + 10 * i, y + 10, s, "meas1") is SceneObject d) drawn.Add(d);
            DrawnMarks.EndOwner();
            MarkPlacement.AddNumber(drawn.ToArray());
        }

        /// <summary>Repeat dots in the two middle spaces of each staff: four across two staves, two on one.</summary>
        public static void RepeatDots(float x, float T, float B, int LS, Vector3 scales)
        {
            var ys = new List<float> { T - LS - LS / 2, T - 2 * LS - LS / 2 };
            if (T - B > 4 * LS) ys.AddRange(new float[] { B + LS + LS / 2, B + 2 * LS + LS / 2 }); // a second staff
            foreach (var y in ys)
                DrawnMarks.Tag(Glyph("Dot", x, y, scales, "Dot"), "repeat-dot");
        }

        /// <summary>
        /// Where a measure's content may begin (before <see cref="FirstChordClearance"/>): right of its left
        /// barline at x, of the previous measure's right barline ending there, and of the signatures drawn at
        /// its start.
        /// </summary>
        public static float ContentStart(BarlineType left, float x, BarlineType previousRight, List<SceneObject> signatures, bool pages)
        {
            float edge = MathF.Max(LeftBarEdge(left, x, pages), LeftBarEdge(previousRight, x, pages));
            return GraceNotes.Bounds(signatures) is MarkBox b ? MathF.Max(edge, b.maxX) : edge;
        }

        /// <summary>The least room between a barline (or its repeat dots) and the time signature after it.</summary>
        public const float TimeClearance = 2;

        /// <summary>How far a glyph reaches left of its place at the scale; 0 for a name without a picture.</summary>
        static float LeftReach(string glyph, float scale) => (GlyphAtlas.Current?.Get(glyph)?.pivot.X ?? 0) * scale;

        /// <summary>
        /// The right edge of what a measure's left barline at x draws (its lines and repeat dots; the page
        /// layout puts the dots of a repeat start 2 right of x, the one-line layout 3).
        /// </summary>
        public static float LeftBarEdge(BarlineType type, float x, bool pages = false) => type switch
        {
            BarlineType.Barline_RepeatLeft => x + (pages ? 2 : 3) + LeftReach("Dot", 1),
            BarlineType.Barline_RepeatRight => x + 1.5f,
            _ => x + 0.5f,
        };

        /// <summary>
        /// A time signature on the staff centred at c; answers the width it takes before the key signature
        /// (20, or 30 after a two-digit numerator on one line). When its digits would touch the barline whose
        /// right edge is <paramref name="clearOf"/>, the signature moves right by the room missing, and the
        /// width it answers grows by as much. In numbered notation (<paramref name="numbered"/>) there are no
        /// staff lines to read the two rows by: they keep their places and are drawn smaller, so that
        /// <see cref="NumberedNotes.TimeRowGap"/> stays between them (on a staff they meet at the middle line).
        /// </summary>
        public static float DrawTime(int numerator, int denominator, float x0, float c, int LS, bool pages, float clearOf = float.NegativeInfinity, bool numbered = false)
        {
            string[] top = numerator < 10 ? new[] { numerator.ToString() } : new[] { (numerator / 10).ToString(), (numerator % 10).ToString() };
            string bottom = denominator.ToString();
            float scale = numbered ? StackedScale(top, bottom, LS) : 1.5f;
            float left = numerator < 10
                ? x0 - MathF.Max(LeftReach(top[0], scale), LeftReach(bottom, scale))
                : MathF.Min(x0 - LeftReach(top[0], scale), x0 + 7.5f - LeftReach(bottom, scale));
            float shift = MathF.Max(0, clearOf + TimeClearance - left);
            x0 += shift;
            DrawnMarks.BeginOwner();
            try { DrawTimeDigits(numerator, denominator, x0, c, LS, new Vector3(scale, scale, 0)); }
            finally { DrawnMarks.EndOwner(); }
            return (numerator < 10 ? 20 : pages ? 20 : 30) + shift;
        }

        static void DrawTimeDigits(int numerator, int denominator, float x0, float c, int LS, Vector3 s)
        {
            if (numerator < 10)
            {
                Glyph(numerator.ToString(), x0, c + LS, s, "Time");
                Glyph(denominator.ToString(), x0, c - LS, s, "Time");
                return;
            }
            Glyph((numerator / 10).ToString(), x0, c + LS, s, "Time");
            Glyph((numerator % 10).ToString(), x0 + 15, c + LS, s, "Time");
            Glyph(denominator.ToString(), x0 + 7.5f, c - LS, s, "Time");
        }

        /// <summary>
        /// The scale (at most the staff's 1.5) at which rows of the glyphs one line space above and below the
        /// centre keep <see cref="NumberedNotes.TimeRowGap"/> between the lowest point of the upper row and the
        /// highest of the lower one.
        /// </summary>
        static float StackedScale(string[] top, string bottom, int LS)
        {
            var atlas = GlyphAtlas.Current;
            float below = 0, above = atlas?.Get(bottom) is Glyph b ? b.size.Y - b.pivot.Y : 0;
            foreach (var d in top)
                if (atlas?.Get(d) is Glyph g) below = MathF.Max(below, g.pivot.Y);
            float reach = below + above;
            return reach <= 0 ? 1.5f : MathF.Min(1.5f, (2 * LS - NumberedNotes.TimeRowGap) / reach);
        }

        // Key signature places in half line spaces above the staff centre, 1st to 7th accidental.
        /// <summary>The glyph of a written accidental, or null for none.</summary>
        public static string AccidentalGlyph(AccidentalType accidental) => accidental switch
        {
            AccidentalType.Accidental_Sharp => "Sharp",
            AccidentalType.Accidental_Flat => "Flat",
            AccidentalType.Accidental_Natural => "Reduction",
            AccidentalType.Accidental_DoubleSharp => "DoubleSharps",
            AccidentalType.Accidental_DoubleFlat => "DoubleFlat",
            _ => null,
        };

        static readonly int[] TrebleSharps = { 4, 1, 5, 2, -1, 3, 0 };
        static readonly int[] TrebleFlats = { 0, 3, -1, 2, -2, 1, -3 };
        static readonly int[] BassSharps = { 2, -1, 3, 0, -3, 1, -2 };
        static readonly int[] BassFlats = { -2, 1, -3, 0, -4, -1, -5 };

        /// <summary>
        /// A key signature from x on the staff centred at c: sharps 1 to 9, naturals cancelling sharps 10 to 99,
        /// flats −1 to −9 (half a line space higher), naturals cancelling flats −10 and below; at most 7.
        /// Clefs outside the treble and bass families get none. Naturals only when <paramref name="naturals"/>.
        /// </summary>
        public static void DrawKeySignature(int key, ClefType clef, float x, float c, int LS, Vector3 scales, bool naturals)
        {
            bool treble = TrebleFamily(clef);
            if (!treble && !BassFamily(clef)) return;
            string glyph, obj; int count; int[] column; int lift = 0;
            if (key >= 1 && key <= 9) { glyph = "Sharp"; obj = "KeySharp"; count = Math.Min(key, 7); column = treble ? TrebleSharps : BassSharps; }
            else if (key >= 10 && naturals) { glyph = "Reduction"; obj = "KeyReduction"; count = Math.Min(key - 10, 7); column = treble ? TrebleSharps : BassSharps; }
            else if (key <= -1 && key >= -9) { glyph = "Flat"; obj = "KeyFlat"; count = Math.Min(-key, 7); column = treble ? TrebleFlats : BassFlats; lift = LS / 2; }
            else if (key <= -10 && naturals) { glyph = "Reduction"; obj = "KeyReduction"; count = Math.Min(-(key + 10), 7); column = treble ? TrebleFlats : BassFlats; }
            else if (key >= 10) { glyph = "Sharp"; obj = "KeySharp"; count = 7; column = treble ? TrebleSharps : BassSharps; }
            else if (key <= -10) { glyph = "Flat"; obj = "KeyFlat"; count = 7; column = treble ? TrebleFlats : BassFlats; lift = LS / 2; }
            else return;
            DrawnMarks.BeginOwner();
            for (int k = 0; k < count; k++)
                Glyph(glyph, x + 9 * k, c + column[k] * LS / 2 + lift, scales, obj);
            DrawnMarks.EndOwner();
        }

        /// <summary>The repeat words of a measure at height T + 20, scale 2, at the given distances from its edges.</summary>
        public static void DrawRepeatWords(Meas meas, float x1, float x2, float T, float segnoCodaIn, float toCodaIn, float dsIn, float dcIn, float fineIn)
        {
            foreach (var r in meas.repeat)
            {
                switch (r)
                {
                    case RepeatType.Repeat_Segno: Glyph("Segno", x1 + segnoCodaIn, T + 20, S2, "Segno"); break;
                    case RepeatType.Repeat_Coda: Glyph("Coda", x1 + segnoCodaIn, T + 20, S2, "Coda"); break;
                    case RepeatType.Repeat_ToCoda: Glyph("Coda", x2 - toCodaIn, T + 20, S2, "Coda"); break;
                    case RepeatType.Repeat_DSAlCoda:
                    case RepeatType.Repeat_DSAlFine: Glyph("DS", x2 - dsIn, T + 20, S2, "DS"); break;
                    case RepeatType.Repeat_DCAlCoda:
                    case RepeatType.Repeat_DCAlFine: Glyph("DC", x2 - dcIn, T + 20, S2, "DC"); break;
                    case RepeatType.Repeat_Fine: Glyph("Fine", x2 - fineIn, T + 20, S2, "Fine"); break;
                }
            }
        }
    }
}

namespace Quorin.Render
{
    /// <summary>
    /// Room made at a measure's start: a model x from the barline <see cref="x0"/> to the measure's end
    /// <see cref="x1"/> moves right by <see cref="shift"/> times its share (1 at the barline, 0 at the end);
    /// any other x stays. The default makes no room.
    /// </summary>
    public readonly record struct MeasureRoom(float x0, float x1, float shift)
    {
        /// <summary>The share of the shift an x between the barline and the end gets (0 outside).</summary>
        public static float Share(float x0, float x1, float x) => x1 <= x0 || x < x0 || x > x1 ? 0 : (x1 - x) / (x1 - x0);

        public float At(float x) => shift == 0 ? x : x + shift * Share(x0, x1, x);
    }
}
