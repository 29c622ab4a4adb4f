using Quorin.Render;

namespace Quorin.Tests.Readability
{
    /// <summary>
    /// The marks of a drawn score that are drawn on one another, from the drawn objects' own boxes: a barline
    /// on a head, accidental, stem, flag, dot, digit or signature; a key or time signature on a head, accidental
    /// or digit; an accidental on another note's head or digit; a measure number on anything but a barline; the
    /// two digits of a numbered time signature on each other; a numbered digit on a neighbour's digit; a grace
    /// head on a main head. Boxes that meet by less than half a unit in either direction do not count. In staff
    /// notation a head, accidental or rest also keeps its room right of a barline, and a stem more.
    /// </summary>
    public static class MarkCollisions
    {
        /// <summary>Less overlap than this, in x or in y, is no collision.</summary>
        public const float Slack = 0.5f;

        /// <summary>One collision: the two marks and the rule they break.</summary>
        public sealed record Collision(string rule, DrawnMark a, DrawnMark b)
        {
            /// <summary>The area the two boxes share: how bad it is.</summary>
            public float Area => Depth(a.box.minX, a.box.maxX, b.box.minX, b.box.maxX) * Depth(a.box.minY, a.box.maxY, b.box.minY, b.box.maxY);

            public override string ToString() =>
                $"{rule}: measure {a.tag.measure} staff {a.tag.staff} {a.tag.kind} at {a.box} / measure {b.tag.measure} staff {b.tag.staff} {b.tag.kind} at {b.box}";
        }

        static float Depth(float a0, float a1, float b0, float b1) => MathF.Min(a1, b1) - MathF.Max(a0, b0);

        static bool Cross(MarkBox a, MarkBox b) =>
            Depth(a.minX, a.maxX, b.minX, b.maxX) >= Slack && Depth(a.minY, a.maxY, b.minY, b.maxY) >= Slack;

        static readonly HashSet<string> OnBarline = new() { "notehead", "accidental", "stem", "flag", "dot", "digit", "keysig", "timesig" };
        static readonly HashSet<string> UnderSignature = new() { "notehead", "accidental", "digit" };
        static readonly HashSet<string> Heads = new() { "notehead", "digit" };

        /// <summary>The rule a pair of marks breaks by crossing, or null when they may cross.</summary>
        static string Rule(DrawnMark a, DrawnMark b, bool numbered)
        {
            string ka = a.tag.kind, kb = b.tag.kind;
            if (a.tag.owner == b.tag.owner)
                return ka == "timesig" && kb == "timesig" && numbered ? "time digits" : null;
            if (ka == "barline" && OnBarline.Contains(kb)) return "barline";
            if ((ka == "keysig" || ka == "timesig") && UnderSignature.Contains(kb)) return "signature";
            if (ka == "accidental" && Heads.Contains(kb)) return "accidental";
            if (ka == "measure-number" && kb != "barline" && kb != "measure-number") return "measure number";
            if (ka == "digit" && kb == "digit" && MathF.Abs(Mid(a) - Mid(b)) > 1) return "digits";
            if (ka == "notehead" && kb == "notehead" && a.tag.grace != b.tag.grace) return "grace head";
            return null;
        }

        static float Mid(DrawnMark m) => (m.box.minX + m.box.maxX) / 2;

        /// <summary>Every collision among the marks.</summary>
        public static List<Collision> Find(List<DrawnMark> marks, bool numbered)
        {
            var res = new List<Collision>();
            var sorted = marks.Where(m => m.tag.kind != "staffline").OrderBy(m => m.box.minX).ToList();
            for (int i = 0; i < sorted.Count; i++)
                for (int j = i + 1; j < sorted.Count && sorted[j].box.minX <= sorted[i].box.maxX - Slack; j++)
                {
                    var (a, b) = (sorted[i], sorted[j]);
                    if (!Cross(a.box, b.box)) continue;
                    string rule = Rule(a, b, numbered) is string r1 ? r1 : Rule(b, a, numbered);
                    if (rule == null) continue;
                    res.Add(Rule(a, b, numbered) != null ? new Collision(rule, a, b) : new Collision(rule, b, a));
                }
            if (!numbered) res.AddRange(CloseToBarlines(sorted));
            return res;
        }

        static readonly HashSet<string> AfterBarline = new() { "notehead", "accidental", "rest", "stem" };

        /// <summary>The marks of a chord that begin right of a barline closer than the room a first chord keeps.</summary>
        static IEnumerable<Collision> CloseToBarlines(List<DrawnMark> sorted)
        {
            var bars = sorted.Where(m => m.tag.kind == "barline").ToList();
            foreach (var m in sorted.Where(m => AfterBarline.Contains(m.tag.kind)))
            {
                float room = (m.tag.kind == "stem" ? StaffMarks.StemClearance : StaffMarks.FirstChordClearance) - Slack;
                foreach (var b in bars)
                    if (m.box.minX >= b.box.maxX - Slack && m.box.minX < b.box.maxX + room
                        && Depth(m.box.minY, m.box.maxY, b.box.minY, b.box.maxY) >= Slack)
                        yield return new Collision("barline gap", b, m);
            }
        }
    }
}
