/*
 * Turns a reference score's XML into sorted (onset, pitch) lists that can be compared directly
 * with a reader's note-ons. Load walks staves, measures and voices; ReadVoice keeps a running tick
 * position per voice and adds the notes that start there. Duration and Fraction turn written
 * lengths into ticks, and TieEnd drops notes that only prolong an earlier one.
 */
using System.Xml.Linq;

namespace Quorin.Tests.RecordsAndEventList
{
    /// <summary>
    /// The sounding notes of a reference conversion (.mscx), read as data: per staff and measure,
    /// every note that starts a sound (tie continuations left out) as pitch and onset in ticks
    /// inside its measure (480 per quarter).
    /// </summary>
    public sealed class ReferenceScore
    {
        /// <summary>
        /// RealFileTests compares onsets without scaling, so this must stay equal to the readers'
        /// ticks per quarter.
        /// </summary>
        public const int Division = 480;

        /// <summary>[staff][measure] = sorted "onset:pitch" entries.</summary>
        public readonly List<List<List<(int onset, int pitch)>>> Staves = new();

        public static ReferenceScore Load(string path)
        {
            var doc = XDocument.Load(path);
            var score = doc.Root.Element("Score");
            var result = new ReferenceScore();
            foreach (var staff in score.Elements("Staff"))
            {
                var measures = new List<List<(int, int)>>();
                foreach (var measure in staff.Elements("Measure"))
                {
                    var notes = new List<(int, int)>();
                    foreach (var voice in measure.Elements("voice"))
                        ReadVoice(voice, notes);
                    // Voices are read one after another, so onsets are out of order until here.
                    // Equal entries from two voices are both kept.
                    notes.Sort();
                    measures.Add(notes);
                }
                result.Staves.Add(measures);
            }
            return result;
        }

        static void ReadVoice(XElement voice, List<(int, int)> notes)
        {
            // Each voice starts again at the measure's first tick.
            int pos = 0;
            int tupletNormal = 1, tupletActual = 1;
            foreach (var e in voice.Elements())
            {
                switch (e.Name.LocalName)
                {
                    case "Tuplet":
                        // The ratio applies to the chords and rests that follow, until endTuplet
                        // sets it back to 1:1.
                        tupletNormal = (int?)e.Element("normalNotes") ?? 1;
                        tupletActual = (int?)e.Element("actualNotes") ?? 1;
                        break;
                    case "endTuplet":
                        tupletNormal = tupletActual = 1;
                        break;
                    case "location":
                        // Moves the position without a note or rest; a negative fraction moves it
                        // back, so "-1/4" takes off 480 ticks.
                        pos += Fraction((string)e.Element("fractions"));
                        break;
                    case "Chord":
                    case "Rest":
                        // A grace chord is known by a child element's name. Its notes are added at
                        // the current position but take no time, so the main chord gets the same
                        // onset.
                        bool grace = e.Elements().Any(c => c.Name.LocalName.StartsWith("grace")
                            || c.Name.LocalName is "acciaccatura" or "appoggiatura");
                        if (e.Name.LocalName == "Chord")
                            foreach (var note in e.Elements("Note"))
                                if (!TieEnd(note))
                                    notes.Add((pos, (int)note.Element("pitch")));
                        if (!grace)
                            pos += Duration(e) * tupletNormal / tupletActual;
                        break;
                }
            }
        }

        /// <summary>
        /// A tie with a "prev" element comes from an earlier note, so this note starts no new
        /// sound.
        /// </summary>
        static bool TieEnd(XElement note) =>
            note.Elements("Spanner").Any(s => (string)s.Attribute("type") == "Tie" && s.Element("prev") != null);

        static int Duration(XElement e)
        {
            string type = (string)e.Element("durationType");
            // A full-measure rest has no note value; its length is a fraction, so "3/4" gives 1440
            // ticks.
            if (type == "measure")
                return Fraction((string)e.Element("duration"));
            int baseTicks = type switch
            {
                "long" => Division * 16,
                "breve" => Division * 8,
                "whole" => Division * 4,
                "half" => Division * 2,
                "quarter" => Division,
                "eighth" => Division / 2,
                "16th" => Division / 4,
                "32nd" => Division / 8,
                "64th" => Division / 16,
                "128th" => Division / 32,
                _ => throw new InvalidDataException("unknown duration " + type),
            };
            int dots = (int?)e.Element("dots") ?? 0;
            int total = baseTicks, add = baseTicks;
            // Each dot adds half of the previous addition: a quarter with two dots is 480 + 240 +
            // 120 = 840.
            for (int i = 0; i < dots; i++) { add /= 2; total += add; }
            return total;
        }

        static int Fraction(string text)
        {
            var parts = text.Split('/');
            return int.Parse(parts[0]) * Division * 4 / int.Parse(parts[1]);
        }
    }
}
