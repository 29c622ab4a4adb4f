using Quellmark.Midi;
using Quorin.Host.Link;
using static Quorin.Tests.Keyboard.StyleWriter;

namespace Quorin.Tests.Keyboard
{
    public class RhythmBlobTests
    {
        static readonly string[] MainAndFills = { "Main A", "Main A", "Main A", "Fill In AA", "Fill In AA", "Fill In AA", "Fill In AA", "Fill In AA" };

        /// <summary>
        /// 4/4 at 1920 ticks: a set-up part, one bar of Main A (a chord part on channel 11 written in CMaj7 and
        /// drums) and half a bar of Fill In AA (a pad part on channel 12 and drums without a table record).
        /// </summary>
        static byte[] SmallStyle(TableRecord[] mainRecords = null, int numerator = 4, int denPower = 2, int division = 1920)
        {
            var t = new SmfTrack().TimeSig(0, numerator, denPower).Marker(0, "SInt").Event(0, 0xC0, 5).Event(7679, 0xB0, 10, 64)
                .Marker(1, "Main A")
                .Event(0, 0x9A, 60, 100).Event(0, 0x99, 36, 100).Event(0, 0xBA, 7, 100).Event(0, 0xBA, 1, 20)
                .Event(480, 0x8A, 60, 0).Event(0, 0x9A, 62, 100)
                .Event(480, 0x8A, 62, 0).Event(0, 0x9A, 30, 100)
                .Event(480, 0x8A, 30, 0).Event(0, 0x89, 36, 0).Event(0, 0xEA, 0, 64)
                .Marker(6240, "Fill In AA")
                .Event(0, 0x9B, 64, 90).Event(0, 0x99, 26, 90)
                .Event(960, 0x8B, 64, 0).Event(0, 0x89, 26, 0)
                .End(960);
            mainRecords ??= new[] { new TableRecord(10, "Chord", 11, 2), new TableRecord(9, "Drum", 8, 0) };
            return Style(division, t,
                Segment("Main A,Main B,Main C,Intro A", mainRecords),
                Segment("Fill In AA,Fill In BB,Fill In CC,Ending A", new TableRecord(11, "Pad", 12, 2)));
        }

        static byte[] Build(byte[] style, string[] sections, out YamahaSTY sty)
        {
            sty = new YamahaSTY();
            Assert.NotEmpty(sty.BeginLoadYamahaStyBytes(style));
            sty.SetSection(sections);
            return sty.ProssBegin().ToArray();
        }

        static int U32(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

        static string Slot(byte[] blob, int s)
        {
            int start = U32(blob, 20 + 4 * s), end = s < 7 ? U32(blob, 24 + 4 * s) : blob.Length;
            return Convert.ToHexString(blob, start, end - start);
        }

        const string Pad = "FFFFFFFFFFFFFFFFFFFF";

        [Fact]
        public void TheBlobOfASmallStyleByteForByte()
        {
            var blob = Build(SmallStyle(), MainAndFills, out var sty);
            // the channel tables also name Main B, Main C, Fill In BB and Fill In CC, which have no events here
            Assert.Equal(new[] { "Main A", "Fill In AA" }, sty.sectionsList);
            Assert.Equal("41414141" + "00003480" + "0000" + "00000000" + "04" + "04" + "00000034", Convert.ToHexString(blob, 0, 20));
            Assert.Equal(new[] { 102, 162, 222, 282, 317, 352, 387, 412 }, Enumerable.Range(0, 8).Select(s => U32(blob, 20 + 4 * s)));
            // Head: the eight volume records of channels 9-16 (the set-up part is no section), then the padding.
            Assert.Equal(string.Concat(Enumerable.Range(0xB8, 8).Select(st => $"0000{st:X2}075A")) + Pad, Convert.ToHexString(blob, 52, 50));
            Assert.Equal(40, sty.headLen);

            string main =
                "00009B3C64" + "0000BB0764" + "0000992464" +   // 60 stays 60; volume kept, modulation and bend dropped
                "0D208B3C00" + "00009B4064" +                   // 62 → 64: the nearer pool notes 60 and 64 tie, the higher wins
                "0D208B4000" + "00009B2B64" +                   // 30 → 42 → 43
                "0D208B2B00" + "0000892400" +                   // drums through the record with channel 8 sound on channel 10
                "AAA0FF2F00" + Pad;                              // 53760 + 1 − 10080, one less
            for (int s = 0; s < 3; s++) Assert.Equal(main, Slot(blob, s));
            string fill = "00009C405A" + "0000992E5A" + "1A408C4000" + "0000892E00" + "1A40FF2F00" + Pad; // drums 26 → 46
            for (int s = 3; s < 6; s++) Assert.Equal(fill, Slot(blob, s));
            Assert.Equal("0000992E5A" + "1A40892E00" + "1A40FF2F00" + Pad, Slot(blob, 6));      // intro from a fill: drums only
            Assert.Equal(fill.Replace(Pad, "") + "00009C405A" + "0000992E5A" + "D200FEFEFE" + Pad, Slot(blob, 7));

            Assert.Empty(RhythmBlobCheck.Check(blob, out int length));
            Assert.Equal(blob.Length, length);
        }

        [Fact]
        public void TwoRecordsMappingTheSameChannelWriteEachEventOnce()
        {
            var one = Build(SmallStyle(), MainAndFills, out _);
            var twice = Build(SmallStyle(new[]
            {
                new TableRecord(10, "Chord", 11, 2), new TableRecord(10, "Chord", 11, 2), new TableRecord(9, "Drum", 8, 0),
            }), MainAndFills, out var sty);
            Assert.Equal(Slot(one, 0), Slot(twice, 0));
        }

        [Fact]
        public void BassPartsAreReadInTheirPlainTriad()
        {
            var sty = new YamahaSTY();
            Assert.Equal(71, sty.chordPools[2][Array.IndexOf(sty.chordPools[2], 71)]);
            Assert.Equal(72, sty.ChordBaseHave(71, sty.chords["CMaj"]));
            Assert.Equal(64, sty.ChordBaseHave(62, sty.chords["CMaj7"]));
            Assert.Equal(24, sty.ChordBaseHave(3, sty.chords["CMaj7"]));
            Assert.Equal(91, sty.ChordBaseHave(120, sty.chords["CMaj7"]));
            Assert.Equal((0, "CMaj7"), (sty.ChordOffset("CM7"), sty.TargetChordName("CM7")));
            Assert.Equal((-5, "C7(9)"), (sty.ChordOffset("G9"), sty.TargetChordName("G9")));
            Assert.Equal("", sty.TargetChordName("Cxyz"));
            Assert.Equal(new byte[] { 0, 0, 0x34, 0x80 }, YamahaSTY.GetIntbytes(13440));
        }

        static readonly string[] AllMainA = Enumerable.Repeat("Main A", 8).ToArray();

        /// <summary>A style with one section, Main A, holding the given events, and its one segment's records.</summary>
        static byte[] OneSection(int division, Action<SmfTrack> events, params TableRecord[] records)
        {
            var t = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A");
            events(t);
            return Style(division, t.End(480), Segment("Main A", records));
        }

        /// <summary>
        /// How one note-on reaches slot 0, by the record that governs its source channel: pool mapping (a bass
        /// part read in the plain triad of its chord), the drum routes (channel 8 → MIDI channel 10, channel 9
        /// kept, notes 24-35 raised by 12 before the drum key map, drums without a record mapped as they are).
        /// </summary>
        [Theory]
        [InlineData(0x9A, "Chord", 10, 11, 10, 70, "9B47")]   // 70 is entry 13 of Cmin7 → entry 13 of CMaj7, 71
        [InlineData(0x9A, "Bass", 10, 11, 10, 70, "9B48")]    // bass in Cmin7 is read in Cmin: 70 is no entry, nearest 72
        [InlineData(0x9A, "Bass", 10, 11, 10, 63, "9B3C")]    // 63 is entry 10 of Cmin → entry 10 of CMaj7, 60
        [InlineData(0x9A, "Chord", 10, 11, 2, 71, "9B47")]
        [InlineData(0x9A, "Bass", 10, 11, 2, 71, "9B48")]     // bass in CMaj7 is read in CMaj: 71 → nearest 72
        [InlineData(0x99, "Drum", 9, 8, 0, 26, "9926")]       // raised to 38 first, so the key map leaves it
        [InlineData(0x99, "Drum", 9, 9, 0, 26, "9926")]
        [InlineData(0x9A, "Drum", 10, 8, 0, 24, "9924")]      // channel 8 sounds on MIDI channel 10: 24 → 36
        [InlineData(0x99, "Chord", 10, 11, 2, 26, "992E")]    // drums without a record keep 26, mapped to 46
        [InlineData(0x99, "Perc", 9, 3, 2, 26, "9928")]       // MIDI channel 10 stays; 38 → pool tie 36/40, the higher
        public void ANoteReachesItsSlotThroughItsRecord(int status, string name, int tr, int ch, int ct, int note, string hex)
        {
            var style = OneSection(1920, t => t.Event(0, status, note, 90).Event(480, status - 0x10, note, 0),
                new TableRecord(tr, name, ch, ct));
            var blob = Build(style, AllMainA, out _);
            Assert.StartsWith("0000" + hex + "5A", Slot(blob, 0));
            Assert.Empty(RhythmBlobCheck.Check(blob, out _));
        }

        /// <summary>
        /// The duplicate search: an event equal to the one just before it is dropped however far apart they are;
        /// behind an unequal event the search goes on only while that event is within one time unit (ten
        /// comparison units) of it.
        /// </summary>
        [Theory]
        [InlineData(new[] { 0, 0 }, true, 1)]
        [InlineData(new[] { 0, 1 }, true, 1)]
        [InlineData(new[] { 0, 2 }, true, 2)]
        [InlineData(new[] { 5, 6, 8 }, true, 2)]
        [InlineData(new[] { 0, 100 }, false, 1)]
        public void EqualEventsNearEachOtherAreWrittenOnce(int[] times, bool unequalBehindEach, int written)
        {
            // 60000 / (4 × 15000) = 1: one tick is one blob unit.
            var style = OneSection(15000, t =>
            {
                int at = 0;
                foreach (var time in times)
                {
                    t.Event(time - at, 0x99, 36, 90);
                    if (unequalBehindEach) t.Event(0, 0x99, 38, 90);
                    at = time;
                }
            }, new TableRecord(10, "Chord", 11, 2));
            var blob = Build(style, AllMainA, out var sty);
            Assert.Equal(1, sty._MidiFile.mheader.beishu);
            var stream = Convert.FromHexString(Slot(blob, 0));
            int count = 0;
            for (int i = 0; i + 5 <= stream.Length && stream[i + 2] != 0xFF; i += 5)
                if (stream[i + 2] == 0x99 && stream[i + 3] == 36) count++;
            Assert.Equal(written, count);
        }

        [Fact]
        public void AnEndingFromAFillInSixEightEndsWithTheBarLength()
        {
            var blob = Build(SmallStyle(numerator: 6, denPower: 3, division: 480), MainAndFills, out var sty);
            Assert.Equal(10, sty._MidiFile.mheader.beishu);
            Assert.EndsWith("3840FEFEFE" + Pad, Slot(blob, 7));
            Assert.Equal(new byte[] { 6, 8 }, blob.Skip(14).Take(2));
            Assert.Empty(RhythmBlobCheck.Check(blob, out _));
        }

        [Fact]
        public void StylesThatCannotBeConvertedFailWithAReason()
        {
            string Fail(byte[] style, string[] sections)
            {
                var sty = new YamahaSTY();
                sty.BeginLoadYamahaStyBytes(style);
                if (!sty.loadOK) return sty.loadError;
                sty.SetSection(sections);
                return Assert.Throws<StyleConversionException>(() => sty.ProssBegin()).Message;
            }

            var missing = (string[])MainAndFills.Clone();
            missing[1] = "Main B";
            Assert.StartsWith("chordMidiEvent==null", Fail(SmallStyle(), missing));
            Assert.Contains("chord type 40", Fail(SmallStyle(new[] { new TableRecord(10, "Chord", 11, 40) }), MainAndFills));
            Assert.Contains("source channel 16", Fail(SmallStyle(new[] { new TableRecord(16, "Chord", 11, 2) }), MainAndFills));
            var noTime = Concat(Smf(480, new SmfTrack().Marker(0, "Main A").End(10)), Casm(Segment("Main A")));
            Assert.Equal("No time signature!", Fail(noTime, MainAndFills));
            Assert.Contains("division", Fail(SmallStyle(division: 0), MainAndFills));
            var cut = SmallStyle();
            Assert.Contains("only", Fail(cut.Take(cut.Length - 3).ToArray(), MainAndFills));
            var noCasm = Smf(480, new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A").End(10));
            Assert.StartsWith("chordMidiEvent==null", Fail(noCasm, MainAndFills));

            var unloaded = new YamahaSTY();
            Assert.Empty(unloaded.BeginLoadYamahaSty("/no/such/style.sty"));
            Assert.Empty(unloaded.ProssBegin());
        }

        /// <summary>Damaged copies of real styles (cut short, bytes changed): a blob the keyboard accepts or a reason, never a crash.</summary>
        [TestDataTheory("sty/fixture.sty", "sty/JazzWaltz4.S001.sty")]
        [InlineData("fixture.sty")]
        [InlineData("JazzWaltz4.S001.sty")]
        public void DamagedStylesGiveAGoodBlobOrAReason(string file)
        {
            var folder = TestFiles.Folder("sty");
            var original = File.ReadAllBytes(Path.Combine(folder, file));
            var rnd = new Random(7);
            for (int i = 0; i < 300; i++)
            {
                var b = (byte[])original.Clone();
                if (i % 2 == 0) b = b.Take(rnd.Next(b.Length)).ToArray();
                else for (int k = 0; k < 4; k++) b[rnd.Next(b.Length)] = (byte)rnd.Next(256);
                var blob = SectionChoice.BuildBlob(b, out _, out var error);
                if (blob == null) Assert.False(string.IsNullOrEmpty(error));
                else Assert.Empty(RhythmBlobCheck.Check(blob.ToArray(), out _));
            }
        }

        [Fact]
        public void ATimeSignatureTheBlobCannotCarryIsRefused()
        {
            var t = new SmfTrack().TimeSig(0, 4, 8).Marker(0, "Main A").End(10);
            var sty = new YamahaSTY();
            Assert.Empty(sty.BeginLoadYamahaStyBytes(Style(480, t, Segment("Main A"))));
            Assert.Contains("denominator", sty.loadError);
        }

        public static IEnumerable<object[]> StyleFiles() => TestFiles.Files("sty", ".sty");

        /// <summary>What each shared style gives with the sections a user could pick: a blob the keyboard accepts, or a reason.</summary>
        [TestDataTheory("sty")]
        [MemberData(nameof(StyleFiles))]
        public void EverySharedStyleBecomesABlobOrFailsClearly(string file)
        {
            var bytes = File.ReadAllBytes(Path.Combine(TestFiles.Folder("sty"), file));
            var blob = SectionChoice.BuildBlob(bytes, out var sty, out var error);
            if (file == "reexport.sty")
            {
                // Its CASM names "Main D" and "Fill In DD", which have no section in its track: they are not offered.
                Assert.DoesNotContain("Main D", sty.sectionsList);
                Assert.DoesNotContain("Fill In DD", sty.sectionsList);
            }
            Assert.True(blob != null, error);
            Assert.InRange(blob.Count, 200, Quorin.Keyboard.RhythmUpload.MaxBlobBytes);
            var notes = new List<string>();
            var problems = RhythmBlobCheck.Check(blob.ToArray(), out int length, notes);
            Assert.True(problems.Count == 0, string.Join("; ", problems));
            Assert.Equal(blob.Count, length);
            // CoolBand's expression controllers carry the value 0xEE in the file itself; the blob keeps it.
            Assert.Equal(file == "CoolBand.S053.sty", notes.Count > 0);
        }
    }
}
