/*
 * Builds an .ove score from a parsed description, measure by measure. Compile sets each measure's
 * time signature and tempo, has FillMeasure place the notes of each hand, then adds the title
 * chunk and, when the description has poses, the hand timelines and poses. Pitches reach the staff
 * through Diatonic, which spells black keys as sharps. Compile relies on the checks made by
 * ScoreDescription.Parse, such as each described measure filling its bar exactly.
 */
using Quorin.OveWriting;

namespace Quorin.ScorePack
{
    /// <summary>Turns a <see cref="ScoreDescription"/> into the chunks of an .ove score file.</summary>
    public static class ScoreCompiler
    {
        /// <summary>Diatonic step of a MIDI note (C0 = 0, one per letter), and whether it needs a sharp.</summary>
        static (int step, bool sharp) Diatonic(int pitch)
        {
            // Both tables are indexed by semitone above C; a black key shares the letter of the
            // white key below it, so a pitch entered as Bb is drawn as A sharp.
            int[] letter = { 0, 0, 1, 1, 2, 3, 3, 4, 4, 5, 5, 6 };
            bool[] sharp = { false, true, false, true, false, false, true, false, true, false, true, false };
            // Pitch 61 gives pc 1 and octave 4, so step 28 with a sharp. A negative pitch would
            // give a negative index.
            int pc = pitch % 12, octave = pitch / 12 - 1;
            return (octave * 7 + letter[pc], sharp[pc]);
        }

        /// <summary>Staff position of a note: 0 on the middle line (B4 treble, D3 bass), one per line or space.</summary>
        public static int StaffLine(int pitch, bool treble) =>
            Diatonic(pitch).step - Diatonic(treble ? 71 : 50).step;

        public static OveScore Compile(ScoreDescription d)
        {
            var score = OveScore.Simple(d.lines.ToArray());
            // Measures before the first tempo mark already use that mark's tempo; 96 applies only
            // when there is none.
            int tempo = d.tempi.Count > 0 ? d.tempi.First().Value : 96;
            for (int m = 0; m < score.measures.Count; m++)
            {
                var measure = score.measures[m];
                measure.cond.numerator = d.numerator;
                measure.cond.denominator = d.denominator;
                measure.meas.barTicks = d.BarTicks;
                // Only a measure with its own mark gets a tempo record, but every measure stores
                // the running tempo, in hundredths.
                if (d.tempi.TryGetValue(m, out int t))
                {
                    tempo = t;
                    measure.cond.records.Add(new TempoCond { tick = 0, tempo100 = t * 100 });
                }
                measure.meas.tempo100 = tempo * 100;
                // Hand 0 is right and 1 is left. A measure the description leaves out for a hand
                // gets a single whole rest, so neither hand is left without a record.
                for (int hand = 0; hand < 2; hand++)
                    if (d.measures[hand].TryGetValue(m, out var chords)) FillMeasure(measure.Bdat(hand), chords, hand, d.BarTicks);
                    else measure.Bdat(hand).records.Add(new RestRecord { noteType = 1, position = 400 });
            }
            var title = new List<string> { d.title };
            title.AddRange(d.settings);
            while (title.Count < 4) title.Add("");
            // The padding above guarantees at least four strings, so this leaves exactly four: the
            // title and three settings.
            if (title.Count > 4) throw new FormatException("a score holds at most three settings besides its title");
            score.leading.Add(new TitleChunk { strings = title.ToArray() });
            if (d.HasHands)
            {
                // Both timelines are written, right hand first, even if one has no entries.
                foreach (bool right in new[] { true, false })
                {
                    var chunk = new HandTimelineChunk { right = right };
                    foreach (var h in d.hands.Where(h => h.right == right))
                        chunk.entries.Add(new HandEntry { pose = h.pose, key = h.key, tick = (uint)d.Tick(h.beat) });
                    score.trailing.Add(chunk);
                }
                var poses = new PoseChunk();
                poses.poses.AddRange(d.poses);
                score.trailing.Add(poses);
            }
            return score;
        }

        static void FillMeasure(BdatChunk bdat, List<ScoreDescription.Chord> chords, int hand, int barTicks)
        {
            int tick = 0;
            foreach (var c in chords)
            {
                // Spreads the bar over 900 units after a margin of 40: tick 960 of 1920 lands at
                // 490. Multiplying first keeps the integer division from rounding to zero.
                int position = 40 + tick * 900 / barTicks;
                if (c.IsRest)
                    bdat.records.Add(new RestRecord { tick = tick, position = position, noteType = c.noteType, dots = c.dots });
                else
                {
                    bool stemUp = hand == 0;
                    var note = new NoteRecord { tick = tick, position = position, noteType = c.noteType, dots = c.dots, stemUp = stemUp };
                    // A chord's first note is the one its stem starts from: the lowest for an up stem, the
                    // highest for a down stem, so the stem runs through the chord to beyond its far note.
                    var pitches = stemUp ? c.pitches.OrderBy(p => p) : c.pitches.OrderByDescending(p => p);
                    foreach (int p in pitches)
                    {
                        var (_, sharp) = Diatonic(p);
                        note.notes.Add(new NoteEntry
                        {
                            pitch = p,
                            line = StaffLine(p, hand == 0),
                            length = c.ticks,
                            accidental = sharp ? 1 : null,
                            onVelocity = 80,
                        });
                    }
                    bdat.records.Add(note);
                    // The fingering travels as a lyric at the chord's tick, one digit per note, in
                    // the order written.
                    if (c.fingers.Length > 0)
                        bdat.records.Add(new LyricRecord { tick = tick, verse = 0, text = c.fingers });
                }
                tick += c.ticks;
            }
        }
    }
}
