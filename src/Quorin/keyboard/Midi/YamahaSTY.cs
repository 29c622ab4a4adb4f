/*
 * Turns the bytes of an accompaniment style into one rhythm blob for the keyboard. A load through
 * one of the Begin methods resets the slots, parses the style and lists the sections to offer;
 * SetSection then stores eight names, and ProssBegin builds the blob. ProssBegin first makes the
 * head block from the set-up events, then has BuildSlot encode the slots, where GetChordData maps
 * a section's events to channels and chord, and lastly lays everything out behind a table of
 * addresses. The steps share the parsed style, the slot list and the current section name held in
 * fields, so one converter handles one style at a time and the calls must keep this order.
 */
namespace Quellmark.Midi
{
    /// <summary>One rhythm slot of the blob: the chord it is converted to, its section and its encoded stream.</summary>
    public sealed class RhythmPack
    {
        /// <summary>
        /// Written in the short notation of CshowTable ("CM7", not "CMaj7"); GetChordData
        /// translates it and throws when the table has no such suffix.
        /// </summary>
        public string chord = "CM7";
        public string section = "";
        public string rhythmPath = "";
        /// <summary>
        /// Emptied and refilled by BuildSlot. It includes the ten closing 0xFF bytes, because
        /// ProssBegin adds up these counts to find where the next slot starts.
        /// </summary>
        public List<byte> chordBytes = new List<byte>();
    }

    /// <summary>A style that cannot be turned into a rhythm blob; the message says why.</summary>
    public sealed class StyleConversionException : Exception
    {
        /// <summary>The chosen section the style has no data for, or null when something else failed.</summary>
        public readonly string MissingSection;

        public StyleConversionException(string message, string missingSection = null) : base(message)
        {
            MissingSection = missingSection;
        }
    }

    /// <summary>
    /// The style converter: reads an accompaniment style, lists the sections the user may pick, and builds the
    /// keyboard's rhythm blob ("AAAA", a head block and eight slot streams) from the eight chosen sections.
    /// </summary>
    public sealed class YamahaSTY
    {
        public const int SlotCount = 8;
        /// <summary>
        /// Size of the fixed part before the head block: 4 bytes "AAAA", 4 time unit, 2 and 4 zero
        /// bytes, 2 time signature and 4 head address make 20, then eight 4-byte slot addresses
        /// bring it to 52. A field added in ProssBegin must be added here too, or the stored
        /// addresses point to the wrong place.
        /// </summary>
        public const int HeadOffset = 20 + 4 * SlotCount;

        /// <summary>
        /// The position is the slot number, and BuildSlot treats slots 6 and 7 specially when they
        /// hold a fill-in, so the order matters.
        /// </summary>
        public static readonly string[] DefaultSections =
            { "Main A", "Main B", "Main C", "Fill In AA", "Fill In BB", "Fill In CC", "Intro B", "Ending B" };

        /// <summary>The controllers that reach the keyboard: volume, pan, expression, sustain, reverb, chorus.</summary>
        static readonly int[] KeptControllers = { 7, 10, 11, 64, 91, 93 };

        /// <summary>
        /// The index is the chord-type number found in the channel tables. CshowTable and PoolTable
        /// are read with the same index, so a row added, moved or removed here must change in those
        /// two as well: index 10 is "Cmin7", "Cm7" and the pool with 58 and 63.
        /// </summary>
        static readonly string[] CnameTable =
        {
            "CMaj",
            "CMaj6",
            "CMaj7",
            "CMaj7(#11)",
            "CMaj(9)",
            "CMaj7(9)",
            "CMaj6(9)",
            "Caug",
            "Cmin",
            "Cmin6",
            "Cmin7",
            "Cmin7b5",
            "Cmin(9)",
            "Cmin7(9)",
            "Cmin7(11)",
            "CminMaj7",
            "CminMaj7(9)",
            "Cdim",
            "Cdim7",
            "C7",
            "C7sus4",
            "C7b5",
            "C7(9)",
            "C7(#11)",
            "C7(13)",
            "C7(b9)",
            "C7(b13)",
            "C7(#9)",
            "CMaj7aug",
            "C7aug",
            "Csus4",
            "C1+2+5",
            "Cadd2",
            "Cmin7#5",
            "Cmin69",
        };
        /// <summary>
        /// Searched by TargetChordName for "C" plus the suffix; the position found picks the name
        /// in CnameTable.
        /// </summary>
        static readonly string[] CshowTable =
        {
            "C",
            "C6",
            "CM7",
            "CM7(#11)",
            "Cadd9",
            "CM9",
            "C69",
            "Caug",
            "Cm",
            "Cm6",
            "Cm7",
            "Cm7b5",
            "Cmadd9",
            "Cm9",
            "Cm7(11)",
            "CmM7",
            "CmM9",
            "Cdim",
            "Cdim7",
            "C7",
            "C7sus4",
            "C7b5",
            "C9",
            "C7(#11)",
            "C7(13)",
            "C7(b9)",
            "C7(b13)",
            "C7(#9)",
            "CM7aug",
            "C7aug",
            "Csus4",
            "Csus2",
            "Cadd2",
            "Cm7#5",
            "Cm69",
        };
        /// <summary>
        /// Notes are converted by position, not by pitch: the note at place k of the source row
        /// becomes the one at place k of the target row. Place 11 is 64 in CMaj7 and 63 in Cmin7,
        /// so a major third turns minor. Rows must therefore have equal length, and a note moved
        /// within a row changes how other chords convert.
        /// </summary>
        static readonly int[][] PoolTable =
        {
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 60, 64, 67, 72, 76, 79, 84, 88, 91, 96, 100, 103 }, // 0 CMaj
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 57, 60, 64, 67, 69, 72, 76, 79, 81, 84, 88, 91 }, // 1 CMaj6
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 59, 60, 64, 67, 71, 72, 76, 79, 83, 84, 88, 91 }, // 2 CMaj7
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 59, 62, 66, 67, 71, 72, 76, 79, 83, 84, 88, 91 }, // 3 CMaj7(#11)
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 62, 64, 67, 72, 74, 76, 79, 84, 86, 88, 91, 96 }, // 4 CMaj(9)
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 59, 62, 64, 67, 71, 74, 76, 79, 83, 84, 88, 91 }, // 5 CMaj7(9)
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 57, 62, 64, 67, 69, 72, 76, 79, 81, 84, 88, 91 }, // 6 CMaj6(9)
            new[] { 24, 28, 32, 36, 40, 44, 48, 52, 56, 60, 64, 68, 72, 76, 80, 84, 88, 92, 96, 100, 104 }, // 7 Caug
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 60, 63, 67, 72, 75, 79, 84, 87, 91, 96, 99, 103 }, // 8 Cmin
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 57, 60, 63, 67, 69, 72, 75, 79, 81, 84, 87, 91 }, // 9 Cmin6
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 58, 60, 63, 67, 70, 72, 75, 79, 82, 84, 87, 91 }, // 10 Cmin7
            new[] { 24, 27, 30, 36, 39, 42, 48, 51, 54, 58, 60, 63, 66, 70, 72, 75, 78, 82, 84, 87, 90 }, // 11 Cmin7b5
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 62, 63, 67, 72, 75, 79, 86, 87, 91, 96, 99, 103 }, // 12 Cmin(9)
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 58, 62, 63, 67, 70, 72, 75, 79, 82, 84, 87, 91 }, // 13 Cmin7(9)
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 58, 60, 63, 67, 70, 72, 74, 79, 82, 84, 87, 91 }, // 14 Cmin7(11)
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 59, 60, 63, 67, 71, 72, 75, 79, 83, 84, 87, 91 }, // 15 CminMaj7
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 59, 62, 63, 67, 71, 72, 75, 79, 83, 84, 87, 91 }, // 16 CminMaj7(9)
            new[] { 24, 27, 30, 36, 39, 42, 48, 51, 54, 60, 63, 66, 72, 75, 78, 84, 87, 90, 96, 99, 102 }, // 17 Cdim
            new[] { 24, 27, 30, 36, 39, 42, 48, 51, 54, 57, 60, 63, 66, 69, 72, 75, 78, 81, 84, 87, 90 }, // 18 Cdim7
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 58, 60, 64, 67, 70, 72, 76, 79, 82, 84, 88, 91 }, // 19 C7
            new[] { 24, 29, 31, 36, 41, 43, 48, 53, 55, 58, 60, 65, 67, 70, 72, 77, 79, 82, 84, 89, 91 }, // 20 C7sus4
            new[] { 24, 28, 30, 36, 40, 42, 48, 52, 54, 58, 60, 64, 66, 70, 72, 76, 78, 82, 84, 88, 90 }, // 21 C7b5
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 58, 62, 64, 67, 70, 72, 76, 79, 82, 84, 88, 91 }, // 22 C7(9)
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 58, 62, 66, 67, 70, 72, 76, 79, 82, 84, 88, 91 }, // 23 C7(#11)
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 58, 62, 65, 69, 70, 72, 76, 79, 82, 84, 88, 91 }, // 24 C7(13)
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 58, 61, 64, 67, 70, 72, 76, 79, 82, 84, 88, 91 }, // 25 C7(b9)
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 58, 62, 65, 68, 70, 72, 76, 79, 82, 84, 88, 91 }, // 26 C7(b13)
            new[] { 24, 28, 31, 36, 40, 43, 48, 52, 55, 58, 63, 67, 70, 72, 76, 79, 82, 87, 96, 99, 103 }, // 27 C7(#9)
            new[] { 24, 28, 32, 36, 40, 44, 48, 52, 56, 59, 60, 64, 68, 71, 72, 76, 80, 83, 84, 88, 92 }, // 28 CMaj7aug
            new[] { 24, 28, 32, 36, 40, 44, 48, 52, 56, 58, 60, 64, 68, 70, 72, 76, 80, 82, 84, 88, 92 }, // 29 C7aug
            new[] { 24, 29, 31, 36, 41, 43, 48, 53, 55, 60, 65, 67, 72, 77, 79, 84, 89, 91, 96, 101, 103 }, // 30 Csus4
            new[] { 24, 26, 31, 36, 38, 43, 48, 50, 55, 60, 62, 67, 72, 74, 79, 84, 86, 91, 96, 98, 103 }, // 31 C1+2+5
            new[] { 24, 26, 31, 36, 38, 43, 48, 50, 52, 55, 60, 62, 64, 67, 72, 74, 76, 79, 84, 86, 88 }, // 32 Cadd2
            new[] { 24, 27, 32, 36, 39, 44, 48, 51, 56, 58, 60, 63, 68, 70, 72, 75, 80, 82, 84, 87, 92 }, // 33 Cmin7#5
            new[] { 24, 27, 31, 36, 39, 43, 48, 51, 55, 57, 62, 63, 67, 69, 72, 75, 79, 81, 84, 87, 91 }, // 34 Cmin69
        };

        /// <summary>
        /// A copy per converter, but the keys of the chords dictionary are taken from it once, in
        /// the constructor; a name changed later would no longer be found there.
        /// </summary>
        public string[] chordCname = (string[])CnameTable.Clone();
        public string[] chordCshow = (string[])CshowTable.Clone();
        /// <summary>The note pools by chord type: the chord's notes on C over 24..104, 21 each.</summary>
        public int[][] chordPools = PoolTable;
        /// <summary>
        /// Chord name to note pool. The arrays are those of PoolTable itself, not copies, so
        /// writing into one would change the pools of other converters too.
        /// </summary>
        public Dictionary<string, int[]> chords = new Dictionary<string, int[]>();
        /// <summary>
        /// Replaced only after a load has passed the checks; a failed load leaves the earlier style
        /// here, which is why ProssBegin asks loadOK and not this field.
        /// </summary>
        public MidiFile _MidiFile;
        /// <summary>
        /// The events of the slot built last, after drum keys were changed and repeats marked.
        /// </summary>
        public List<MidiEvent> chordData = new List<MidiEvent>();
        public List<MidiEvent> chordHead = new List<MidiEvent>();
        /// <summary>
        /// A hidden input of GetChordData: BuildSlot sets it before the call, and a direct caller
        /// must do the same.
        /// </summary>
        public string section = "Main A";
        /// <summary>
        /// Set only on the path through Begin and OfferSections. After a direct call to
        /// LoadYamahaStyBytes it keeps its old value, so ProssBegin may return an empty blob
        /// although the style was read.
        /// </summary>
        public bool loadOK;
        public List<string> sectionsList = new List<string>();
        public List<RhythmPack> rhythmPacks = new List<RhythmPack>();
        /// <summary>
        /// Length of the head events before padding, at five bytes per event.
        /// </summary>
        public int headLen;
        /// <summary>Why the last load failed, for people and tools; null after a good load.</summary>
        public string loadError;

        public YamahaSTY()
        {
            for (int i = 0; i < chordCname.Length; i++) chords[chordCname[i]] = chordPools[i];
        }

        /// <summary>Resets the slots, loads the style and answers the sections the user may pick (empty on failure).</summary>
        public List<string> BeginLoadYamahaSty(string patch) => Begin(() => LoadYamahaSty(patch));

        /// <summary>The same from the bytes of a style.</summary>
        public List<string> BeginLoadYamahaStyBytes(byte[] data) => Begin(() => LoadYamahaStyBytes(data));

        /// <summary>
        /// Resets before loading, so a failed load leaves default slots, an empty list and loadOK
        /// false. Sections chosen earlier are lost, hence SetSection has to come after this.
        /// </summary>
        List<string> Begin(Func<bool> load)
        {
            ChordRhythm();
            sectionsList = new List<string>();
            loadOK = false;
            return load() ? OfferSections() : sectionsList;
        }

        /// <summary>
        /// The sections the channel tables name, without intros and endings, and only those the file holds
        /// events for: a name without a block of its own could not be converted.
        /// </summary>
        List<string> OfferSections()
        {
            // Built once as a set, since each name in the channel tables is looked up in it by
            // exact text.
            var blocks = new HashSet<string>(_MidiFile.chordBlocks.Select(b => b.chordBlockMame));
            // Names come out in table order, and one that two segments name is listed twice.
            foreach (var seg in _MidiFile.csegDatas)
                foreach (var name in seg.sections.Split(','))
                    if (!name.Contains("Intro") && !name.Contains("End") && blocks.Contains(name)) sectionsList.Add(name);
            // Says that the style was read, not that there is something to pick: the list may
            // still be empty.
            loadOK = true;
            return sectionsList;
        }

        /// <summary>Loads a style file; false when it does not exist or cannot be read (the reason in <see cref="loadError"/>).</summary>
        public bool LoadYamahaSty(string path)
        {
            byte[] data;
            try
            {
                // Returns at once with its own reason; a file that exists but cannot be opened
                // ends in the catch below instead.
                if (!File.Exists(path)) { loadError = "File not found: " + path; return false; }
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) { loadError = e.Message; return false; }
            return LoadYamahaStyBytes(data);
        }

        /// <summary>
        /// Reads a style from its bytes. Besides a broken file, a style without a time signature, or whose time
        /// unit comes out 0, is refused: its times could not be scaled and its blob would be meaningless.
        /// </summary>
        public bool LoadYamahaStyBytes(byte[] data)
        {
            loadError = null;
            MidiFile m;
            // Parsed into a local first, so that an exception leaves the style loaded before
            // untouched.
            try { m = new MidiFile(data); }
            catch (MidiLoadException e) { loadError = e.Reason; return false; }
            catch (Exception e) { loadError = e.Message; return false; }
            if (m.timeStepError != null) { loadError = m.timeStepError; return false; }
            _MidiFile = m;
            return true;
        }

        /// <summary>The eight slots with their default sections, every chord "CM7".</summary>
        public void ChordRhythm()
        {
            // Creates new slot objects, so a RhythmPack that a caller kept from before no longer
            // belongs to this converter.
            rhythmPacks = new List<RhythmPack>();
            foreach (var s in DefaultSections) rhythmPacks.Add(new RhythmPack { chord = "CM7", section = s });
        }

        /// <summary>
        /// Needs the slots that ChordRhythm creates. Names are not checked here: an unknown one
        /// shows up in ProssBegin as a StyleConversionException. Entries past the eighth are
        /// ignored.
        /// </summary>
        public void SetSection(string[] sec)
        {
            if (sec == null || sec.Length < SlotCount) throw new ArgumentException("eight sections are needed");
            for (int i = 0; i < SlotCount; i++) rhythmPacks[i].section = sec[i];
        }

        /// <summary>A copy of the event moved to channel <paramref name="ch"/>; MIDI channel 10 (low bits 9) keeps its channel.</summary>
        public MidiEvent NewMidiEvent(MidiEvent evt, int ch)
        {
            var e = evt.Copy();
            // The channel field holds the whole status byte, so only its low half is replaced:
            // 0x92 moved to channel 5 gives 0x95. Meta events (0xFF) fall outside the range and
            // stay as they are.
            if (e.channel >= 0x80 && e.channel <= 0xEF && (e.channel & 0x0F) != 9)
                e.channel = (byte)((e.channel & 0xF0) | (ch & 0x0F));
            return e;
        }

        /// <summary>Semitone offset of a chord's root from C: C 0, D 2, E 4, F −7, G −5, A −3, B −1; anything else 0.</summary>
        public int ChordOffset(string chordName)
        {
            // Only the first letter counts. Going down for F to B keeps the shift between −7 and
            // +4, so pool notes of 24..104 end up within 17..108 and still fit a MIDI note.
            if (string.IsNullOrEmpty(chordName)) return 0;
            return chordName[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => -7, 'G' => -5, 'A' => -3, 'B' => -1, _ => 0 };
        }

        /// <summary>The style-format name of a chord in app notation ("CM7" → "CMaj7"); "" when there is none.</summary>
        public string TargetChordName(string chordName)
        {
            // Drops the one-letter root: "Am7" leaves "m7", which is found as "Cm7" and gives
            // "Cmin7". A null or empty name has an empty suffix and so gives "CMaj".
            string suffix = string.IsNullOrEmpty(chordName) ? "" : chordName.Substring(1);
            int i = Array.IndexOf(chordCshow, "C" + suffix);
            return i < 0 ? "" : chordCname[i];
        }

        /// <summary>The pool note closest to the note; on a tie the higher one.</summary>
        public int ChordBaseHave(int parameter1, int[] chordBase)
        {
            int best = chordBase[0], dist = int.MaxValue;
            foreach (var n in chordBase)
            {
                int d = Math.Abs(n - parameter1);
                // The equal-distance case makes the tie go up whatever the order of the pool: for
                // 62 in the CMaj pool, 60 and 64 are both 2 away and 64 wins. The pool must hold
                // at least one note.
                if (d < dist || (d == dist && n > best)) { best = n; dist = d; }
            }
            return best;
        }

        /// <summary>The four bytes of a number, big-endian.</summary>
        public static byte[] GetIntbytes(int a) => new[] { (byte)(a >> 24), (byte)(a >> 16), (byte)(a >> 8), (byte)a };

        static bool IsChannelMessage(MidiEvent e) => e.channel >= 0x80 && e.channel <= 0xEF;
        static bool IsEndChord(MidiEvent e) => e.channel == 0xFF && e.midiMetaEvent == MidiMetaEvent.EndChord;

        /// <summary>The set-up events of the head block: the channel messages of the "SInt" block mapped through the tables, plus volumes.</summary>
        public List<MidiEvent> GetChordHead()
        {
            var result = new List<MidiEvent>();
            // Without channel tables the list stays empty; not even the default volumes below are
            // added.
            if (_MidiFile.csegDatas.Count == 0) return result;
            // Holds copies, because the loop below overwrites their status bytes to mark them as
            // used.
            var source = new List<MidiEvent>();
            var sint = _MidiFile.chordBlocks.FirstOrDefault(b => b.chordBlockMame == "SInt");
            if (sint != null)
                for (int i = 0; i < 16; i++)
                    foreach (var e in sint.midiEvents[i])
                        if (IsChannelMessage(e)) source.Add(e.Copy());
            // Segments are taken in order but their records from last to first, so when two
            // records of a segment share a source channel the later one gets the event.
            foreach (var seg in _MidiFile.csegDatas)
                for (int r = seg.ctabDatas.Count - 1; r >= 0; r--)
                {
                    var rec = seg.ctabDatas[r];
                    foreach (var e in source)
                        if (e.channel > 0x80 && (e.channel & 0x0F) == rec.tr)
                        {
                            result.Add(NewMidiEvent(e, rec.ch));
                            // Status 0 marks the event as used; the test above then passes over
                            // it, so one event is mapped by one record at most.
                            e.channel = 0;
                        }
                }
            // Covers channels 8 to 15 by number: one without a volume event of its own gets volume
            // 90.
            for (int st = 0xB8; st <= 0xBF; st++)
                if (!result.Any(e => e.channel == st && e.parameter1 == 7))
                {
                    var v = new MidiEvent { channel = (byte)st, parameter1 = 7, parameter2 = 90, deltaTime = 0, midiChannelEvent = MidiChannelEvent.Controller };
                    v.Parameters[0] = (byte)st;
                    result.Add(v);
                }
            return result;
        }

        /// <summary>
        /// The events of the current section mapped through the segment's channel tables onto the keyboard's
        /// channels and the chord; null when the style has no CASM data or no block of that name.
        /// </summary>
        public List<MidiEvent> GetChordData(string chordName, out string targetChordName)
        {
            targetChordName = "null";
            if (_MidiFile.csegDatas.Count == 0) return null;
            // The block is found by its exact name, while the segment below only has to contain
            // the name somewhere in its section list; the first match supplies the channel tables.
            var block = _MidiFile.chordBlocks.FirstOrDefault(b => b.chordBlockMame == section);
            if (block == null) return null;
            var seg = _MidiFile.csegDatas.FirstOrDefault(s => s.sections.Contains(section))
                ?? throw new StyleConversionException($"No channel table names the section \"{Quorin.Core.LogText.Quote(section)}\"", section);
            int offset = ChordOffset(chordName);
            targetChordName = TargetChordName(chordName);
            if (!chords.TryGetValue(targetChordName, out var targetPool))
                throw new StyleConversionException($"No chord for \"{Quorin.Core.LogText.Quote(chordName)}\"");
            bool introOrEnding = section.Contains("Intro") || section.Contains("Ending");
            var result = new List<MidiEvent>();
            // Each record sends one source channel to one destination. Two records with the same
            // source double the part, and a source channel without a record is dropped, except for
            // channel 9, handled after the loop.
            foreach (var rec in seg.ctabDatas)
            {
                // Checked before the number is used as an index, so a bad table gives a readable
                // reason and not an index error.
                if (rec.ct >= chordCname.Length)
                    throw new StyleConversionException($"Channel table chord type {rec.ct} is not one of the {chordCname.Length}");
                string src = chordCname[rec.ct];
                // Bass parts are looked up against the plain triad: a CMaj7 bass uses the CMaj
                // pool, so 59 is no member and goes through the rules for foreign notes. Types
                // such as C7 keep their own pool.
                if (rec.name.Contains("Bass"))
                {
                    if (src.Contains("Maj")) src = "CMaj";
                    else if (src.Contains("min")) src = "Cmin";
                }
                var sourcePool = (int[])chords[src].Clone();
                if (rec.tr > 15) throw new StyleConversionException($"Channel table source channel {rec.tr} is no MIDI channel");
                foreach (var evt in block.midiEvents[rec.tr])
                {
                    int kind = evt.channel >> 4;
                    bool isNote = IsChannelMessage(evt) && (kind == 0x8 || kind == 0x9);
                    // The tests below read the status from evt, not from this copy, whose channel
                    // has already been changed.
                    var c = NewMidiEvent(evt, rec.ch);
                    // Comes before the pool lookup and applies to drum notes as well: 28 becomes
                    // 40, which is then place 4 of the CMaj pool.
                    if (isNote && c.parameter1 <= 35) c.parameter1 += 12;
                    if (isNote)
                    {
                        // Destination 8 is played as drums: its notes go to channel 9 with their
                        // pitch unchanged, while its controllers and program changes stay on 8.
                        if (rec.ch == 8) c.channel = (byte)((c.channel & 0xF0) | 9);
                        else if (rec.ch != 9)
                        {
                            int k = Array.IndexOf(sourcePool, (int)c.parameter1);
                            // For a CMaj7 source and the chord "Dm7", note 64 is at place 11; the
                            // Cmin7 pool has 63 there, and the offset of 2 gives 65, the minor
                            // third of D.
                            if (k >= 0) c.parameter1 = (byte)(targetPool[k] + offset);
                            else if (introOrEnding) c.parameter1 = (byte)(c.parameter1 + offset);
                            else c.parameter1 = (byte)ChordBaseHave(c.parameter1, sourcePool);
                        }
                        result.Add(c);
                    }
                    else if (IsChannelMessage(evt) && kind == 0xB)
                    {
                        // Other controllers are left out here; pitch bend and aftertouch match
                        // none of the branches and are left out as well.
                        if (Array.IndexOf(KeptControllers, (int)evt.parameter1) >= 0) result.Add(c);
                    }
                    else if (IsChannelMessage(evt) && kind == 0xC) result.Add(c);
                    else if (IsEndChord(evt)) result.Add(c);
                }
            }
            // When no record names channel 9, its events are taken over as they are, without
            // octave shift or controller filter. They are copied because BuildSlot changes the
            // events it gets.
            if (!seg.ctabDatas.Any(r => r.tr == 9))
                foreach (var evt in block.midiEvents[9]) result.Add(evt.Copy());
            // deltaTime is the position from the start of the section here, not a gap. OrderBy is
            // stable, so events on the same tick keep their record order; List.Sort would not
            // promise that.
            return result.OrderBy(e => e.deltaTime).ToList();
        }

        /// <summary>The rhythm blob of the eight slots; empty when no style is loaded.</summary>
        public List<byte> ProssBegin()
        {
            var blob = new List<byte>();
            if (!loadOK) return blob;
            var m = _MidiFile;
            var head = new List<byte>();
            chordHead = GetChordHead();
            // Exact repeats of status and both values are written once; two different values for
            // one controller both stay.
            var written = new HashSet<(byte, byte, byte)>();
            foreach (var e in chordHead)
            {
                int kind = e.channel >> 4;
                bool take = kind == 0xC || (kind == 0xB && Array.IndexOf(KeptControllers, (int)e.parameter1) >= 0);
                if (take && written.Add((e.channel, e.parameter1, e.parameter2)))
                    head.AddRange(new byte[] { 0, 0, e.channel, e.parameter1, e.parameter2 });
            }
            // Taken before Pad, so the ten filler bytes are not counted.
            headLen = head.Count;
            Pad(head);
            // The slots must be encoded before the layout starts, as their lengths decide the
            // addresses. A slot that fails throws here and no blob is returned.
            for (int s = 0; s < SlotCount; s++) BuildSlot(s);

            blob.AddRange(new byte[] { 0x41, 0x41, 0x41, 0x41 });
            blob.AddRange(GetIntbytes(m.mheader.DeltaTiming * m.mheader.beishu));
            blob.AddRange(new byte[] { 0, 0 });
            blob.AddRange(GetIntbytes(0));
            blob.Add((byte)m.timeFenzi);
            blob.Add((byte)m.timeFenmu);
            blob.AddRange(GetIntbytes(HeadOffset));
            // With only the eight default volumes the head is 40 bytes plus 10 of padding, so the
            // first slot starts at 52 + 50 = 102.
            int at = HeadOffset + head.Count;
            foreach (var p in rhythmPacks)
            {
                blob.AddRange(GetIntbytes(at));
                at += p.chordBytes.Count;
            }
            // Head first, then the slots in list order: the addresses above were counted in
            // exactly this order.
            blob.AddRange(head);
            foreach (var p in rhythmPacks) blob.AddRange(p.chordBytes);
            return blob;
        }

        /// <summary>
        /// Encodes one slot as five-byte records: two bytes of time since the last written event,
        /// then status and two values. Throws when the section has no data.
        /// </summary>
        void BuildSlot(int s)
        {
            var pack = rhythmPacks[s];
            var m = _MidiFile;
            // Lets ProssBegin run again on the same slots without appending to the old stream.
            pack.chordBytes.Clear();
            section = pack.section;
            var events = GetChordData(pack.chord, out _) ?? throw new StyleConversionException($"chordMidiEvent==null (section \"{Quorin.Core.LogText.Quote(pack.section)}\" is not a section of the style)", pack.section);
            chordData = events;
            foreach (var e in events)
            {
                uint t = 10 * e.deltaTime;
                bool off = (e.channel >> 4) == 0x8 || ((e.channel >> 4) == 0x9 && e.parameter2 == 0);
                // Times are in tenths of a tick so that a note-off can lie just before a note-on
                // of the same tick: at tick 48 the off gets 479 and the on 480. At 0 nothing is
                // subtracted, since the unsigned value would wrap.
                e.startTime = off && t > 0 ? t - 1 : t;
                // Done before the search for repeats, so that two keys turned into the same one,
                // such as 28 and 29 (both 46), can be recognised as equal.
                if (e.channel == 0x99 || e.channel == 0x89) e.parameter1 = DrumKey(e.parameter1);
            }
            for (int j = 0; j < events.Count; j++)
                for (int k = j - 1; k >= 0; k--)
                {
                    var a = events[k];
                    var b = events[j];
                    if (a.channel == b.channel && a.parameter1 == b.parameter1 && a.parameter2 == b.parameter2)
                    {
                        // 0xF0 marks a repeat that the writer below skips; the event stays in the
                        // list, so the loop indexes remain valid.
                        b.channel = 0xF0;
                        break;
                    }
                    // Ends the walk back at the first event more than one tick (10 units) earlier;
                    // that event has been compared as well.
                    if (a.startTime + 10 < b.startTime) break;
                }
            var bytes = pack.chordBytes;
            // A fill-in placed in slot 6 keeps just its drum channel and the end marker.
            bool drumsOnly = s == 6 && pack.section.Contains("Fill");
            uint p = 0;
            foreach (var e in events)
            {
                bool end = IsEndChord(e);
                bool write = drumsOnly ? end || (e.channel & 0x0F) == 9 : end || e.channel < 0xF0;
                if (!write) continue;
                // Measured from the last event written, not the last one seen, so the time of
                // skipped events goes into the next gap. The end marker comes one tick early:
                // after an event at 1900, an end at 1920 is written as 19.
                uint delta = e.deltaTime - p - (end ? 1u : 0u);
                // High byte first, and just the low 16 bits are kept: 300 is written as 01 2C.
                bytes.Add((byte)(delta >> 8));
                bytes.Add((byte)delta);
                if (end) bytes.AddRange(new byte[] { 0xFF, 0x2F, 0x00 });
                else bytes.AddRange(new[] { e.channel, e.parameter1, e.parameter2 });
                p = e.deltaTime;
            }
            // A fill-in in slot 7 gets a tail after its end marker: the events of tick 0 once
            // more, then a record with the bar length and three 0xFE bytes.
            if (s == 7 && pack.section.Contains("Fill"))
            {
                foreach (var e in events)
                {
                    // The list is sorted by time, so the first later event ends the opening group.
                    if (e.deltaTime != 0) break;
                    bytes.AddRange(new byte[] { 0, 0, e.channel, e.parameter1, e.parameter2 });
                }
                // Time unit times the upper figure of the signature, halved for eighths: a unit of
                // 480 gives 1920 (07 80) in 4/4 and 1440 (05 A0) in 6/8.
                int bar = m.mheader.DeltaTiming * m.mheader.beishu * m.timeFenzi;
                if (m.timeFenmu == 8) bar /= 2;
                bytes.AddRange(new byte[] { (byte)(bar >> 8), (byte)bar, 0xFE, 0xFE, 0xFE });
            }
            Pad(bytes);
        }

        /// <summary>
        /// Ten 0xFF bytes close the head and the slot streams; they count towards the addresses, so
        /// padding has to happen before the layout.
        /// </summary>
        static void Pad(List<byte> b)
        {
            for (int i = 0; i < 10; i++) b.Add(0xFF);
        }

        /// <summary>
        /// BuildSlot uses this for note-ons and note-offs alike, so a pair still meets on the same
        /// key. Keys not listed pass unchanged.
        /// </summary>
        static byte DrumKey(byte n) => n switch
        {
            24 => 75, 25 => 69, 26 => 46, 27 => 42, 28 => 46, 29 => 46, 30 => 37, 31 => 38, 32 => 37, 33 => 35,
            34 => 40, 74 => 69, _ => n,
        };
    }
}
