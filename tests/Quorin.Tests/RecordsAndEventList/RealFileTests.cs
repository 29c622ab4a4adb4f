/*
 * Checks the readers against score files on disk. LoadFile fixes the static screen size and score
 * settings, then runs one reader class; OurNotes cuts its note-ons into measures, and Differences
 * compares them with a ReferenceScore. Agreeing and Differing say which outcome is expected for a
 * file, and a further test makes sure that no reference conversion is missing from both. The
 * remaining tests damage files at random or pin exact ticks for ties, grace notes and tuplets.
 */
using Overture;
using Quorin.Core;
using Quorin.Tests.OveReader;

namespace Quorin.Tests.RecordsAndEventList
{
    /// <summary>
    /// The real score files: every one goes through OveFile2 in the four classes, and the note-ons of the files
    /// with a reference conversion beside them are compared, measure by measure, with the sounding notes of
    /// the reference's first two staves (pitch and onset inside the measure).
    /// </summary>
    [Collection("static state")]
    public class RealFileTests
    {
        /// <summary>Files whose note-ons agree with their reference conversion in every measure.</summary>
        public static readonly string[] Agreeing =
        {
            "bdat/beam 2.ove", "bdat/beam.ove", "bdat/harmony 2.ove", "bdat/key.ove",
            "bdat/note-articulation-tremolo.ove", "bdat/note-cross-staff.ove", "bdat/note-cue.ove",
            "bdat/note-dot.ove", "bdat/note-voices 5.ove", "bdat/note-voices-3.ove", "bdat/note-voices.ove",
            "bdat/note.ove", "bdat/slur 2.ove", "bdat/slur.ove", "bdat/tie.ove", "bdat/tuplet 2.ove",
            "bdat/tuplet-rest-start.ove", "structure/cond - time 24.ove",
        };

        /// <summary>Files that differ from their reference, and why.</summary>
        public static readonly Dictionary<string, string> Differing = new()
        {
            ["bdat/beam - multiple voices.ove"] = "two voices strike the same key at the same tick; a hand sounds a key once",
            ["bdat/note-articulation-arpeggio.ove"] = "the arpeggio mark rolls the chord (its notes start one after another)",
            ["bdat/note-scale-c.ove"] = "the notes carry start offsets of their own, added to the written position",
            ["ove3/[ove3].bdat - harmony.ove"] = "an Overture 3 file: refused from its version byte",
        };

        /// <summary>
        /// Null when there is no folder of real files; AllFiles then yields no cases.
        /// </summary>
        static readonly string Folder = ScoreFixtures.RealFilesFolder();

        public static IEnumerable<object[]> AllFiles()
        {
            if (Folder == null) yield break;
            // Ordinal order keeps the case order independent of the machine's culture. Names are
            // made relative with forward slashes, so they have the form used in the two lists and
            // in the "ove3/" test.
            foreach (string f in Directory.GetFiles(Folder, "*.ove", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                yield return new object[] { Path.GetRelativePath(Folder, f).Replace('\\', '/') };
        }

        public static IEnumerable<object[]> AgreeingFiles() => Agreeing.Select(f => new object[] { f });
        public static IEnumerable<object[]> DifferingFiles() => Differing.Keys.Select(f => new object[] { f });

        static OveReaderCore LoadFile(string cls, string rel, out bool ok)
        {
            // Screen size and score settings are static and may be left over from another test, so
            // they are set before the reader is created and run. The reader is returned even when
            // ok is false, because callers then need its error.
            ScoreScreen.width = 1920;
            ScoreScreen.height = 1080;
            ScenePublicVar.ResetScoreSettings();
            var r = ScoreFixtures.Create(cls);
            ok = r.OveFile2(File.ReadAllBytes(Path.Combine(Folder, rel)));
            return r;
        }

        [TestDataTheory("ove")]
        [MemberData(nameof(AllFiles))]
        public void Every_real_file_loads_in_every_class_but_the_old_format(string rel)
        {
            foreach (string cls in ScoreFixtures.ClassNames)
            {
                var r = LoadFile(cls, rel, out bool ok);
                // Overture 3 files must be refused with exactly this reason. The loop goes on to
                // the next class, as there is no event list to check.
                if (rel.StartsWith("ove3/"))
                {
                    Assert.False(ok, $"{cls} loaded an Overture 3 file");
                    Assert.Equal("OVSC chunk at byte 0: " + OveReaderCore.OlderLayoutReason, r.error);
                    continue;
                }
                Assert.True(ok, $"{cls}: {r.error}");
                // A load publishes its own list object, not a copy, as the shared OveData list.
                Assert.Same(r.midiEvList, OveData.MidiEvList);
                var ons = r.midiEvList.Where(e => e.eventType == EventMarks.NoteOn).ToList();
                var offs = r.midiEvList.Where(e => e.eventType == EventMarks.NoteOff).ToList();
                Assert.Equal(ons.Count, offs.Count);
                // Zipping the list with itself shifted by one compares neighbours: start times may
                // repeat but must not go back. An empty list passes.
                Assert.True(r.midiEvList.Zip(r.midiEvList.Skip(1)).All(p => p.First.startTime <= p.Second.startTime));
                foreach (var on in ons)
                    Assert.True(on.endTime > on.startTime, $"{cls}: note {on.vaule1} at {on.startTime} ends at {on.endTime}");
            }
        }

        /// <summary>Per measure, our sorted (onset in the measure, pitch) note-ons of a hand.</summary>
        static List<List<(int, int)>> OurNotes(OveReaderCore r, int track)
        {
            var result = new List<List<(int, int)>>();
            foreach (var m in ScoreFixtures.Measures(r))
            {
                // The range includes the measure's first tick and excludes its end, so a note on a
                // barline belongs to the later measure alone. In a measure starting at 1920, a
                // note-on at 2400 gets onset 480.
                var notes = r.midiEvList
                    .Where(e => e.eventType == EventMarks.NoteOn && e.track == track
                        && e.startTime >= m.tickBegin && e.startTime < m.tickBegin + m.measBarTickCount)
                    .Select(e => (e.startTime - m.tickBegin, e.vaule1)).ToList();
                // Tuples sort by onset, then pitch, the order ReferenceScore also uses, so notes
                // of a chord match whatever order they were read in.
                notes.Sort();
                result.Add(notes);
            }
            return result;
        }

        /// <summary>The measures where our note-ons and the reference's differ, as readable lines.</summary>
        static List<string> Differences(string rel, string cls)
        {
            var r = LoadFile(cls, rel, out bool ok);
            // A failed load counts as a difference. That fails a file listed as agreeing, and lets
            // the refused Overture 3 entry in Differing pass before a reference is opened.
            if (!ok) return new List<string> { "load failed: " + r.error };
            var reference = ReferenceScore.Load(Path.Combine(Folder, rel + "-ref.mscx"));
            var lines = new List<string>();
            for (int staff = 0; staff < 2; staff++)
            {
                var ours = OurNotes(r, staff);
                // A staff or measure that one side lacks is taken as empty. Extra empty measures
                // therefore make no difference, while extra measures with notes are reported.
                var theirs = staff < reference.Staves.Count ? reference.Staves[staff] : new List<List<(int, int)>>();
                for (int m = 0; m < Math.Max(ours.Count, theirs.Count); m++)
                {
                    var a = m < ours.Count ? ours[m] : new List<(int, int)>();
                    var b = m < theirs.Count ? theirs[m] : new List<(int, int)>();
                    if (!a.SequenceEqual(b))
                        lines.Add($"staff {staff} measure {m}: ours [{string.Join(" ", a)}] reference [{string.Join(" ", b)}]");
                }
            }
            return lines;
        }

        [TestDataTheory("ove")]
        [MemberData(nameof(AgreeingFiles))]
        public void Note_ons_agree_with_the_reference_conversion(string rel)
        {
            foreach (string cls in ScoreFixtures.ClassNames)
            {
                var diff = Differences(rel, cls);
                Assert.True(diff.Count == 0, $"{cls} {rel}:\n" + string.Join("\n", diff));
            }
        }

        [TestDataTheory("ove")]
        [MemberData(nameof(DifferingFiles))]
        public void Files_listed_as_differing_still_differ(string rel)
        {
            // Keeps the Differing list honest: once a file matches its reference in OveParse, this
            // fails and the entry has to move to Agreeing.
            Assert.NotEmpty(Differences(rel, "OveParse"));
        }

        [TestDataFact("ove")]
        public void Every_reference_conversion_is_listed()
        {
            var listed = Agreeing.Concat(Differing.Keys).ToHashSet();
            foreach (string f in Directory.GetFiles(Folder, "*-ref.mscx", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(Folder, f).Replace('\\', '/');
                // Cutting the suffix gives the score's own name: "bdat/key.ove-ref.mscx" becomes
                // "bdat/key.ove".
                Assert.Contains(rel.Substring(0, rel.Length - "-ref.mscx".Length), listed);
            }
        }

        [TestDataTheory("ove")]
        [InlineData("bdat/beam - multiple voices.ove")]
        [InlineData("bdat/note-articulation-arpeggio.ove")]
        [InlineData("bdat/lyric-verse.ove")]
        public void Corrupted_files_fail_with_a_reason_and_never_crash(string rel)
        {
            byte[] original = File.ReadAllBytes(Path.Combine(Folder, rel));
            // The seed is the length of the path, so a file gets the same damage on each run and a
            // failure can be repeated.
            var random = new Random(rel.Length);
            for (int round = 0; round < 60; round++)
            {
                var bytes = (byte[])original.Clone();
                // Next excludes its upper bound, so 1 to 7 writes are made, each with a value from
                // 0 to 255. Two writes may hit the same byte, or put back the value already there.
                for (int i = random.Next(1, 8); i > 0; i--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                foreach (string cls in new[] { "OveParse", "OveParse4" })
                {
                    var r = ScoreFixtures.Create(cls);
                    // Damage that still loads is accepted, since it may hit bytes that do not
                    // matter. An exception that escapes OveFile2 fails the test.
                    if (r.OveFile2(bytes)) continue;
                    Assert.NotNull(r.error);
                    // An error that begins with one of these runtime exception names shows that
                    // the reader stumbled rather than recognised bad data.
                    Assert.DoesNotMatch("^(NullReference|IndexOutOfRange|ArgumentOutOfRange|DivideByZero|InvalidCast)", r.error);
                }
            }
        }

        [TestDataFact("ove")]
        public void Ties_grace_notes_and_tuplets_of_real_files()
        {
            var tie = LoadFile("OveParse", "bdat/tie.ove", out _);
            Assert.Equal(4, tie.midiEvList.Count(e => e.eventType == EventMarks.NoteOn));
            // Counts the note-offs whose start and end ticks add up to 652 (432 + 220).
            Assert.Equal(2, tie.midiEvList.Count(e => e.eventType == EventMarks.NoteOff && e.startTime == -e.endTime + 432 + 220));

            var grace = LoadFile("OveParse", "bdat/note-grace.ove", out bool ok);
            Assert.True(ok, grace.error);
            var graceChords = ScoreFixtures.Measures(grace).SelectMany(m => m.measBdatData[0].noteData).Where(c => c[0].noteIsGrace).ToList();
            // Exactly one grace chord is expected, and it holds two notes.
            Assert.Equal(2, Assert.Single(graceChords).Length);
            // Both grace notes, 65 and 69, sound together at 353, which is 127 ticks before the
            // note at 480.
            Assert.Equal(new[] { (353, 65), (353, 69), (480, 71) },
                grace.midiEvList.Where(e => e.eventType == EventMarks.NoteOn).Select(e => (e.startTime, e.vaule1)));

            var tuplet = LoadFile("OveParse", "bdat/tuplet.ove", out ok);
            Assert.True(ok, tuplet.error);
            var starts = tuplet.midiEvList.Where(e => e.eventType == EventMarks.NoteOn).Select(e => e.startTime).ToList();
            // The two starts lie 80 ticks apart, the step of a sixteenth in a 3:2 tuplet: 120 * 2
            // / 3.
            Assert.Contains(4880, starts);
            Assert.Contains(4960, starts);
        }
    }
}
