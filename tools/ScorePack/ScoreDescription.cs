using System.Globalization;
using Quorin.OveWriting;

namespace Quorin.ScorePack
{
    /// <summary>
    /// A small text description of a two-hand piano score, one statement a line ("#" starts a comment):
    /// <code>
    /// name 欢乐颂                 score name (the package's name before its suffix)
    /// title 欢乐颂                title string of the score
    /// key 1=D                     title settings: key, octave shift, rhythm|voice, chord pads
    /// badu 0 / jiezou 8|0 / chord C|Dm|Em|…
    /// time 4/4                    time signature of every measure
    /// lines 4 4 4 4               measures per line (their sum is the measure count)
    /// tempo 1 100                 from measure 1 on, 100 beats per minute
    /// right 1 | E4:4:3 F4:8.:4 r:4 C4+E4:2:13
    /// left 1 | C3+E3+G3:2:531 …   notes of a measure: pitch[+pitch…]:duration[.]:fingers, or r:duration
    /// pose flat curl=0 spread=0   a named pose of the hand model
    /// hand right 1 flat 44        from measure 1 (optionally 1.3 = its third beat), pose and key position
    /// </code>
    /// Durations: 1 whole, 2 half, 4 quarter, 8 eighth, 16 sixteenth, a "." for a dot. Fingers: one digit
    /// 1 to 5 per note of the chord. A score with poses is packed as ".pianoVideo" (hands and fingering).
    /// </summary>
    public sealed class ScoreDescription
    {
        public string name = "score", title = "";
        public readonly List<string> settings = new List<string>();
        public int numerator = 4, denominator = 4;
        public readonly List<int> lines = new List<int>();
        public readonly SortedDictionary<int, int> tempi = new SortedDictionary<int, int>();
        /// <summary>[hand 0 right, 1 left][measure index] = chords of the measure.</summary>
        public readonly Dictionary<int, List<Chord>>[] measures = { new Dictionary<int, List<Chord>>(), new Dictionary<int, List<Chord>>() };
        public readonly List<PoseEntry> poses = new List<PoseEntry>();
        public readonly List<(bool right, string beat, string pose, int key)> hands = new List<(bool, string, string, int)>();

        public sealed class Chord
        {
            public int[] pitches = Array.Empty<int>();
            public int ticks;
            public int noteType, dots;
            public string fingers = "";
            public bool IsRest => pitches.Length == 0;
        }

        public int MeasureCount => lines.Sum();
        public int BarTicks => numerator * 1920 / denominator;
        public bool HasHands => poses.Count > 0;
        public string PackageName => name + (HasHands ? ".pianoVideo" : ".pianoStaff");

        public static ScoreDescription Parse(string text)
        {
            var d = new ScoreDescription();
            int lineNo = 0;
            foreach (var raw in text.Split('\n'))
            {
                lineNo++;
                var line = raw;
                int hash = line.IndexOf('#');
                if (hash >= 0) line = line.Substring(0, hash);
                line = line.Trim();
                if (line.Length == 0) continue;
                try { d.Statement(line); }
                catch (Exception e) when (e is FormatException || e is ArgumentException || e is IndexOutOfRangeException || e is KeyNotFoundException)
                {
                    throw new FormatException($"line {lineNo}: {e.Message} ({line})", e);
                }
            }
            d.Check();
            return d;
        }

        void Statement(string line)
        {
            var parts = line.Split((char[])null, 2, StringSplitOptions.RemoveEmptyEntries);
            string word = parts[0], rest = parts.Length > 1 ? parts[1].Trim() : "";
            switch (word)
            {
                case "name": name = rest; break;
                case "title": title = rest; break;
                case "key": settings.Add(rest.StartsWith("1=") ? rest : "1=" + rest); break;
                case "badu": settings.Add("badu=" + int.Parse(rest, CultureInfo.InvariantCulture)); break;
                case "jiezou": settings.Add("jiezou=" + rest); break;
                case "chord": settings.Add("chord=" + rest); break;
                case "time":
                    var ts = rest.Split('/');
                    numerator = int.Parse(ts[0]);
                    denominator = int.Parse(ts[1]);
                    break;
                case "lines": lines.AddRange(Words(rest).Select(int.Parse)); break;
                case "tempo":
                    var tw = Words(rest);
                    tempi[int.Parse(tw[0]) - 1] = int.Parse(tw[1]);
                    break;
                case "right": Measure(0, rest); break;
                case "left": Measure(1, rest); break;
                case "pose": Pose(rest); break;
                case "hand":
                    var hw = Words(rest);
                    if (hw[0] != "right" && hw[0] != "left") throw new FormatException("hand right|left");
                    hands.Add((hw[0] == "right", hw[1], hw[2], int.Parse(hw[3])));
                    break;
                default: throw new FormatException("unknown statement " + word);
            }
        }

        static string[] Words(string s) => s.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);

        void Measure(int hand, string rest)
        {
            int bar = rest.IndexOf('|');
            if (bar < 0) throw new FormatException("a measure is: number | notes");
            int index = int.Parse(rest.Substring(0, bar).Trim()) - 1;
            var chords = Words(rest.Substring(bar + 1)).Select(ParseChord).ToList();
            measures[hand][index] = chords;
        }

        static readonly Dictionary<int, int> NoteTypes = new Dictionary<int, int> { [1] = 1, [2] = 2, [4] = 3, [8] = 4, [16] = 5 };

        static Chord ParseChord(string token)
        {
            var f = token.Split(':');
            var c = new Chord();
            var dur = f[1];
            c.dots = dur.Count(ch => ch == '.');
            int value = int.Parse(dur.TrimEnd('.'));
            c.noteType = NoteTypes[value];
            int baseTicks = 1920 / value;
            c.ticks = baseTicks;
            for (int i = 0, add = baseTicks; i < c.dots; i++) { add /= 2; c.ticks += add; }
            if (f[0] != "r")
            {
                c.pitches = f[0].Split('+').Select(Pitch).ToArray();
                c.fingers = f.Length > 2 ? f[2] : "";
                if (c.fingers.Length != 0 && (c.fingers.Length != c.pitches.Length || c.fingers.Any(ch => ch < '1' || ch > '5')))
                    throw new FormatException("fingers: one digit 1 to 5 per note in " + token);
            }
            return c;
        }

        static readonly int[] LetterSemitone = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

        /// <summary>A pitch like C4 (middle C, 60), F#3, Bb2.</summary>
        public static int Pitch(string s)
        {
            char letter = char.ToUpperInvariant(s[0]);
            if (letter < 'A' || letter > 'G') throw new FormatException("pitch " + s);
            int i = 1, alter = 0;
            while (i < s.Length && (s[i] == '#' || s[i] == 'b')) alter += s[i++] == '#' ? 1 : -1;
            int octave = int.Parse(s.Substring(i), CultureInfo.InvariantCulture);
            return (octave + 1) * 12 + LetterSemitone[letter - 'A'] + alter;
        }

        void Pose(string rest)
        {
            var w = Words(rest);
            float curl = 0, spread = 0;
            foreach (var kv in w.Skip(1))
            {
                var p = kv.Split('=');
                float v = float.Parse(p[1], CultureInfo.InvariantCulture);
                if (p[0] == "curl") curl = v;
                else if (p[0] == "spread") spread = v;
                else throw new FormatException("pose takes curl= and spread=");
            }
            poses.Add(new PoseEntry { name = w[0], values = PoseValues(curl, spread) });
        }

        /// <summary>
        /// The 108 values of a pose (18 bones: arm, palm, then the finger bones): every bone at its rest offset
        /// along the hand, the finger joints bent by <paramref name="curl"/> degrees and the fingers fanned by
        /// <paramref name="spread"/> degrees.
        /// </summary>
        static float[] PoseValues(float curl, float spread)
        {
            var v = new float[108];
            string[] bones = { "arm", "finesse", "index1", "index2", "index3", "middle1", "middle2", "middle3", "pinky1", "pinky2", "pinky3", "pinky4", "ring1", "ring2", "ring3", "thumb1", "thumb2", "thumb3" };
            var fan = new Dictionary<string, float> { ["index"] = 1, ["middle"] = 0, ["ring"] = -1, ["pinky"] = -2, ["thumb"] = 2.5f };
            for (int b = 0; b < bones.Length; b++)
            {
                string bone = bones[b];
                int o = b * 6;
                if (b >= 2)
                {
                    string finger = new string(bone.TakeWhile(char.IsLetter).ToArray());
                    bool first = bone.EndsWith("1");
                    v[o + 2] = first ? 0.08f : 0.03f;          // z: along the hand
                    v[o + 3] = curl * (first ? 0.6f : 1f);       // x rotation: bend
                    v[o + 4] = first ? spread * fan[finger] : 0; // y rotation: fan
                }
            }
            return v;
        }

        void Check()
        {
            if (lines.Count == 0) throw new FormatException("no lines");
            for (int h = 0; h < 2; h++)
                foreach (var (m, chords) in measures[h])
                {
                    if (m < 0 || m >= MeasureCount) throw new FormatException($"measure {m + 1} is outside the {MeasureCount} measures");
                    int sum = chords.Sum(c => c.ticks);
                    if (sum != BarTicks) throw new FormatException($"{(h == 0 ? "right" : "left")} measure {m + 1} holds {sum} ticks, not {BarTicks}");
                }
            foreach (var hand in hands)
                if (!poses.Any(p => p.name == hand.pose)) throw new FormatException("no pose named " + hand.pose);
        }

        /// <summary>Tick of "m" or "m.b" (measure m from 1, beat b from 1).</summary>
        public int Tick(string beat)
        {
            var p = beat.Split('.');
            int m = int.Parse(p[0]) - 1;
            int b = p.Length > 1 ? int.Parse(p[1]) - 1 : 0;
            return m * BarTicks + b * (1920 / denominator);
        }
    }
}
