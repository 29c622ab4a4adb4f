/*
 * Turns command-line arguments into one of three jobs: drawing a score to a PNG, printing its
 * drawn marks, or loading each file and printing what the load produced. Main parses the arguments
 * and hands the two drawing jobs to ScorePng and ScoreBoxes. For the third it calls
 * ScoreDumper.Dump file by file, which reads the bytes, runs a new reader over them and gathers
 * counts from the reader's lists. Main then prints that summary as JSON and derives the exit code
 * from its "loaded" entry.
 */
using System.Text.Json;
using Overture;

namespace Quorin.Tools.ScoreDump
{
    /// <summary>
    /// Loads .ove files with one of the score classes (OveFile2, or OveFile with --hands) and prints one JSON object
    /// per file (and, with --events, the event list after it, one event per line: start, end, type, track, data 1,
    /// data 2, finger, fingering text, tab-separated). With --walk only the file walk runs (no event list steps).
    /// Exit code 0 when every file was read, 1 when one could not be read or loaded (its JSON says why), 2 for
    /// bad arguments.
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            string cls = "OveParse";
            bool events = false;
            // --hands and --walk set this same variable, so the last one given wins.
            var mode = ScoreDumper.Mode.Load;
            string png = null;
            bool boxes = false;
            // -1 means no mode was asked for: ScorePng.SetMode takes 0 to 4 and otherwise keeps
            // the current mode, except that a numbered class is raised to ShouDiaoJianPu when the
            // mode is below 3.
            int jwp = -1;
            int width = 1920, height = 1080;
            var files = new List<string>();
            // Options that take a value check that another argument follows. --size and --jwp step
            // past theirs only once it parses.
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--class" && i + 1 < args.Length) cls = args[++i];
                else if (args[i] == "--events") events = true;
                else if (args[i] == "--hands") mode = ScoreDumper.Mode.LoadWithHands;
                else if (args[i] == "--walk") mode = ScoreDumper.Mode.Walk;
                else if (args[i] == "--png" && i + 1 < args.Length) png = args[++i];
                else if (args[i] == "--boxes") boxes = true;
                else if (args[i] == "--size" && i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height)) i++;
                else if (args[i] == "--jwp" && i + 1 < args.Length && int.TryParse(args[i + 1], out jwp)) i++;
                else if (args[i] == "--help" || args[i] == "-h") { Usage(); return 0; }
                else files.Add(args[i]);
            }
            // Create serves here as a test of the class name; the reader it makes is dropped.
            // Later calls with the same name rely on this test.
            if (files.Count == 0 || ScoreDumper.Create(cls) == null) { Usage(); return 2; }
            // --png comes before --boxes and draws the first file only. Neither drawing job uses
            // the load mode or --events.
            if (png != null) return ScorePng.Write(files[0], cls, png, jwp, width, height);
            if (boxes) return ScoreBoxes.Write(files, cls, jwp, width, height, Console.Out);
            int failed = 0;
            foreach (string file in files)
            {
                ScoreDumper.Result r = ScoreDumper.Dump(file, cls, mode);
                // The values are typed as object, so the pattern tests for a boxed true. Dump sets
                // "loaded" on both of its return paths, so the lookup finds the key.
                if (r.Summary["loaded"] is not true) failed++;
                Console.WriteLine(JsonSerializer.Serialize(r.Summary));
                // Events is null when the file could not be read.
                if (events && r.Events != null)
                    foreach (MidEvent e in r.Events)
                        Console.WriteLine($"{e.startTime}\t{e.endTime}\t{e.eventType}\t{e.track}\t{e.vaule1}\t{e.vaule2}\t{e.finger}\t{e.lyricFinger}");
            }
            return failed > 0 ? 1 : 0;
        }

        static bool TryParseSize(string s, out int width, out int height)
        {
            // Both out values need a value before the && chain, which can stop early. "1280x720"
            // gives 1280 and 720; "99x500" is refused because each side must be at least 100.
            width = height = 0;
            var parts = s.Split('x');
            return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width >= 100 && height >= 100;
        }

        static void Usage()
        {
            // Goes to standard error, which keeps standard output for results.
            Console.Error.WriteLine("usage: ScoreDump [--class OveParse|OveParse2|OveParse3|OveParse4] [--hands|--walk] [--events] FILE...\n       ScoreDump [--class ...] --png OUT.png [--jwp 0-4] [--size WxH] FILE   (draws the score; xvfb-run where no display is set;\n         --jwp is the notation mode, numbered classes default to 3, movable do)\n       ScoreDump [--class ...] --boxes [--jwp 0-4] [--size WxH] FILE...   (draws without a window and prints every drawn mark,\n         one JSON object a line: kind, owner, measure, staff, x0, y0, x1, y1 in world units, grace)");
        }
    }

    /// <summary>The load of one file and what it produced.</summary>
    public static class ScoreDumper
    {
        /// <summary>Walk only; load without hand data (OveFile2); load with hand data and fingering (OveFile).</summary>
        public enum Mode { Walk, Load, LoadWithHands }

        public sealed class Result
        {
            public Dictionary<string, object> Summary;
            public List<MidEvent> Events;
        }

        /// <summary>
        /// Names match exactly, case included; any other gives null.
        /// </summary>
        public static OveReaderCore Create(string cls) => cls switch
        {
            "OveParse" => new OveParse(),
            "OveParse2" => new OveParse2(),
            "OveParse3" => new OveParse3(),
            "OveParse4" => new OveParse4(),
            _ => null,
        };

        /// <summary>
        /// The class name must be one Create knows, since the reader is used without a null check.
        /// </summary>
        public static Result Dump(string file, string cls, Mode mode = Mode.Walk)
        {
            var summary = new Dictionary<string, object> { ["file"] = file, ["class"] = cls };
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e)
            {
                // A read failure becomes a result instead of an exception, so Main goes on to the
                // next file.
                summary["loaded"] = false;
                summary["error"] = "cannot read the file: " + e.Message;
                return new Result { Summary = summary };
            }
            OveReaderCore reader = Create(cls);
            Quorin.Core.ScenePublicVar.ResetScoreSettings();
            bool loaded = mode switch
            {
                Mode.Load => reader.OveFile2(bytes),
                Mode.LoadWithHands => reader.OveFile(bytes),
                _ => reader.WalkFile(bytes),
            };
            // A refused load does not return here: the counts below are still taken from whatever
            // the reader holds.
            summary["loaded"] = loaded;
            summary["error"] = reader.error;
            summary["tracks"] = reader.trakHead.Count;
            summary["pages"] = reader.IsPages ? reader.pageData.Count : reader.pageCount;
            // A one-line reader keeps its lines and measures in flat lists; otherwise they are
            // summed through the pages, so pages of 3 and 2 lines give 5.
            summary["lines"] = reader.IsOneLine ? reader.lineData.Count : reader.pageData.Sum(p => p.line.Length);
            summary["measures"] = reader.IsOneLine ? reader.measData.Count : reader.pageData.Sum(p => p.line.Sum(l => l.meas.Count));
            List<MidEvent> all = AllEvents(reader);
            // At least two entries, even for a score with one track or none; three tracks give
            // three. Note-ons whose track falls outside the array are left out here but still
            // count in "events".
            var noteOns = new int[Math.Max(2, reader.trakHead.Count)];
            foreach (MidEvent e in all)
                if (e.eventType == EventMarks.NoteOn && e.track >= 0 && e.track < noteOns.Length) noteOns[e.track]++;
            summary["noteOns"] = noteOns;
            summary["events"] = all.Count;
            var notes = new int[noteOns.Length];
            var rests = new int[noteOns.Length];
            // Counts single notes, not chords: a chord of three adds 3 to its track. Tracks beyond
            // the array's length are skipped.
            foreach (Meas m in reader.IsOneLine ? reader.measData : reader.pageData.SelectMany(p => p.line).SelectMany(l => l.meas))
                for (int t = 0; t < m.measBdatData.Length && t < notes.Length; t++)
                    foreach (Note[] chord in m.measBdatData[t].noteData)
                        foreach (Note n in chord)
                            if (n.isNote) notes[t]++; else rests[t]++;
            summary["notes"] = notes;
            summary["rests"] = rests;
            TitleSettings title = reader.titleSettings;
            summary["title"] = new Dictionary<string, object>
            {
                ["yidiaoStr"] = title.yidiaoStr,
                ["yidiao"] = title.yidiao,
                ["badu"] = title.badu,
                ["chords"] = title.chords,
                ["jiezou"] = title.jiezou,
                ["yinse"] = title.yinse,
            };
            summary["fingeringOK"] = reader.NoteFingerOK;
            summary["fingered"] = all.Count(e => e.eventType == EventMarks.NoteOn && e.finger > 0);
            summary["handPoses"] = reader.handData.Count;
            summary["rightHand"] = reader.RightHand.Count;
            summary["leftHand"] = reader.LeftHand.Count;
            return new Result { Summary = summary, Events = all };
        }

        /// <summary>Every event the load made, in start order (the note-on lists too while they are separate).</summary>
        static List<MidEvent> AllEvents(OveReaderCore reader)
        {
            // Add returns false for an event already seen, so one held in both the main list and a
            // hand's list appears once: A, B with B, C gives A, B, C.
            var seen = new HashSet<MidEvent>(reader.midiEvList);
            var all = new List<MidEvent>(reader.midiEvList);
            foreach (MidEvent e in reader.RightNoteOnList.Concat(reader.LeftNoteOnList))
                if (seen.Add(e)) all.Add(e);
            // OrderBy is stable, so events with equal start times keep their order: main list,
            // then right hand, then left.
            return all.OrderBy(e => e.startTime).ToList();
        }
    }
}
