/*
 * Checks what MidiFile reads from byte arrays put together in memory by the StyleWriter helpers,
 * and from a folder of shared .mid files. Bytes that must load go through Read, and bytes that
 * must be refused go through FailureOf, which hands back the reason. Expected times are ticks
 * multiplied by beishu: newMidiEvt holds the merged list of events, while chordBlocks holds one
 * block per section with times counted from that section's marker and one event list per channel.
 * The tests share no state, so they can run in any order.
 */
using Quellmark.Midi;
using static Quorin.Tests.Keyboard.StyleWriter;

namespace Quorin.Tests.Keyboard
{
    public class MidiReaderTests
    {
        static MidiFile Read(byte[] b) => new MidiFile(b);

        /// <summary>
        /// Message is the same for every failure, so tests tell failures apart by Reason.
        /// Assert.Throws wants exactly MidiLoadException; an index or arithmetic error escaping
        /// from the reader therefore fails the test instead of passing as a refusal.
        /// </summary>
        static string FailureOf(byte[] b)
        {
            var e = Assert.Throws<MidiLoadException>(() => new MidiFile(b));
            Assert.Equal("Midi Failed to Load!", e.Message);
            return e.Reason;
        }

        /// <summary>
        /// Main A stands at tick 7679 + 1 = 7680 in the file, yet reads as tick 1920, one quarter
        /// at this division. All four events before it collapse to 0, even the controller at 7679.
        /// Distances after the marker are kept: the note-off 1920 ticks later lands on 3840, and on
        /// 1920 within the block.
        /// </summary>
        [Fact]
        public void SetUpEventsGetTimeZeroAndTheFirstSectionStartsOneQuarterLater()
        {
            var t = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "SInt").Event(0, 0xC0, 5).Event(7679, 0xB0, 10, 64)
                .Marker(1, "Main A").Event(0, 0x90, 60, 100).Event(1920, 0x80, 60, 0).End();
            var m = Read(Style(1920, t, Segment("Main A")));
            Assert.Equal(7, m.mheader.beishu);
            Assert.Equal(new uint[] { 0, 0, 0, 0, 1920 * 7, 1920 * 7, 3840 * 7, 3840 * 7 }, m.newMidiEvt.Select(e => e.deltaTime));
            var block = Assert.Single(m.chordBlocks);
            Assert.Equal("Main A", block.chordBlockMame);
            Assert.Equal(new uint[] { 0, 1920 * 7 }, block.midiEvents[0].Select(e => e.deltaTime));
        }

        /// <summary>
        /// The rows fit 240000 / (division × numerator × denominator), rounded down: 480 in 4/4
        /// gives 31.25, so 31, and 480 in 6/8 gives 10.4, so 10. The time signature event carries
        /// the denominator as a power of two, so 3 means 8.
        /// </summary>
        [Theory]
        [InlineData(480, 4, 2, 31)]
        [InlineData(480, 6, 3, 10)]
        [InlineData(1920, 3, 2, 10)]
        [InlineData(1920, 4, 2, 7)]
        [InlineData(96, 4, 2, 156)]
        public void TimeScaleFromDivisionAndTimeSignature(int division, int num, int denPower, int beishu)
        {
            var m = Read(Smf(division, new SmfTrack().TimeSig(0, num, denPower).Marker(0, "Main A").End(10)));
            Assert.Equal(beishu, m.mheader.beishu);
            Assert.Equal(num, m.timeFenzi);
            Assert.Equal(1 << denPower, m.timeFenmu);
            Assert.Null(m.timeStepError);
        }

        [Fact]
        public void ChannelMessagesAsTheKeyboardNeedsThem()
        {
            // The first number of Event is the delta time and the rest are raw bytes, so leaving
            // out the status byte is what makes a running-status message.
            var t = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A")
                .Event(0, 0xB9, 7, 50).Event(0, 0xB9, 7, 100).Event(0, 0xB3, 7, 50)
                .Event(0, 0x93, 60, 0)
                .Event(0, 0x92, 64, 90).Event(10, 65, 80)            // running status
                .Meta(0, 0x01, new byte[] { 0x41 }).Event(0, 67, 70) // running status across a meta event
                .Event(0, 0xF0, 0x03, 0x43, 0x10, 0xF7).Event(0, 0xC9, 25).Event(0, 0xC9, 25).Event(0, 0xC1, 3)
                .End();
            var m = Read(Style(480, t, Segment("Main A")));
            var ev = m.newMidiEvt;
            // Skip(2) passes the time signature and the marker. Volume 50 comes back as 80 on
            // status 0xB9 but stays 50 on 0xB3, and 100 is left alone.
            Assert.Equal(new byte[] { 80, 100, 50 }, ev.Skip(2).Take(3).Select(e => e.parameter2));
            // A note-on with velocity 0 is classed as a note-off, while its status byte stays
            // 0x93. Code that looks at the status alone would still take it for a note-on.
            Assert.Equal(MidiChannelEvent.Note_Off, ev[5].midiChannelEvent);
            Assert.Equal(0x93, ev[5].channel);
            Assert.Equal(new byte[] { 0x92, 0x92, 0xFF, 0x92 }, ev.Skip(6).Take(4).Select(e => e.channel));
            Assert.Equal(new byte[] { 64, 65, 0x01, 67 }, ev.Skip(6).Take(4).Select(e => e.parameter1));
            Assert.Equal(0xF0, ev[10].channel);
            var block = m.chordBlocks[0];
            Assert.Equal(3, block.midiEvents[2].Count);
            // Program 25 is sent twice but listed once, and both lists hold 0 although the track
            // never selects it. Programs on status 0xC9 are kept apart from those of other
            // channels.
            Assert.Equal(new byte[] { 0, 25 }, m.tracks[0].DrumPrograms);
            Assert.Equal(new byte[] { 0, 3 }, m.tracks[0].Programs);
            // Three notes sound (64, 65 and 67); the fourth counted is the velocity-0 message on
            // 0x93.
            Assert.Equal(4u, m.tracks[0].NotesPlayed);
        }

        [Fact]
        public void SectionsEndWithAnEndChordOneUnitAfterTheNextMarker()
        {
            // 4/4 at 480: 31 units a tick; markers at ticks whose scaled times are 600-ish and 3000-ish.
            var t = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A").Event(10, 0x90, 60, 90)
                .Marker(67, "Fill In AA").Event(5, 0x99, 36, 90).End(5);
            var m = Read(Style(480, t, Segment("Main A,Fill In AA")));
            // Main A is moved to tick 480, one quarter, and Fill In AA follows 10 + 67 ticks later
            // at 557. Scaled by 31 these are 14880 and 17267.
            uint a = 480 * 31, b = (480 + 10 + 67) * 31;
            Assert.Equal(new[] { "Main A", "Fill In AA" }, m.chordBlocks.Select(c => c.chordBlockMame));
            // The end chord is looked up in the list for channel index 9; the lists for channels 0
            // and 2 checked in other tests hold notes alone.
            var end = m.chordBlocks[0].midiEvents[9].Last();
            Assert.Equal(MidiMetaEvent.EndChord, end.midiMetaEvent);
            // 77 ticks × 31 + 1 = 2388. The extra unit puts the end behind any event that falls
            // exactly on the next marker.
            Assert.Equal(b - a + 1, end.deltaTime);
            Assert.Equal((byte)0xFF, end.channel);
            Assert.Equal((byte)0x2F, end.parameter1);
            Assert.Equal(0u, m.chordBlocks[1].midiEvents[15][0].deltaTime);
            Assert.Equal(5u * 31, m.chordBlocks[1].midiEvents[9][0].deltaTime);
            // With no marker to follow, the last section is closed by the end of the track: 5 + 5
            // ticks, or 310 units, plus one.
            Assert.Equal(10u * 31 + 1, m.chordBlocks[1].midiEvents[9].Last().deltaTime);
            Assert.Equal("Main A,Fill In AA", Assert.Single(m.csegDatas).sections);
        }

        [Fact]
        public void CasmSegmentsAndTheirTables()
        {
            var t = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A").End(1);
            // The unknown XXXX chunk between two segments must be stepped over by its length, or
            // the segments behind it would be lost. The segment built with null names reads as an
            // empty name without tables, although a record was passed for it.
            var casm = Casm(
                Segment("Main A,Main B", new TableRecord(10, "Bass", 10, 2), new TableRecord(11, "Chord1", 11, 19, full: false)),
                Chunk("XXXX", new byte[3]),
                Segment(null, new TableRecord(12, "Pad", 12, 0)),
                Segment("Fill In AA"));
            var m = Read(Concat(Smf(480, t), casm));
            Assert.Equal(new[] { "Main A,Main B", "", "Fill In AA" }, m.csegDatas.Select(s => s.sections));
            var recs = m.csegDatas[0].ctabDatas;
            Assert.Equal(new[] { (10, 10, 2), (11, 11, 19) }, recs.Select(r => (r.tr, r.ch, r.ct)));
            Assert.StartsWith("Bass", recs[0].name);
            Assert.Empty(m.csegDatas[1].ctabDatas);

            // A file without CASM gives an empty list rather than null, so callers can loop over
            // it unchecked.
            Assert.Empty(Read(Smf(480, t)).csegDatas);
        }

        [Fact]
        public void BrokenFilesFailWithAReason()
        {
            var good = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A").Event(0, 0x90, 60, 90).End(10);
            var goodBytes = Smf(480, good);
            // The third argument of Chunk is the length written in the chunk's header, which lets
            // a case claim more bytes than it holds. Among the single-event cases, the meta event
            // claims 0x40 = 64 bytes but brings one, 60 is below 0x80 and so cannot be a first
            // status byte, and four delta bytes with the high bit set call for a fifth.
            var cases = new (string what, byte[] bytes, string reason)[]
            {
                ("no header tag", Concat(Chunk("RIFF", new byte[6]), Chunk("MTrk", good.Bytes)), "Not a valid midi file!"),
                ("no track tag", Concat(Header(0, 1, 480), Chunk("MTrx", good.Bytes)), "Invalid track!"),
                ("track longer than the file", Concat(Header(0, 1, 480), Chunk("MTrk", good.Bytes, good.Bytes.Length + 5)), "only"),
                ("file cut inside the track", goodBytes.Take(goodBytes.Length - 1).ToArray(), "only"),
                ("second track missing", Concat(Header(1, 2, 480), Chunk("MTrk", good.Bytes)), "Invalid track!"),
                ("zero division", Smf(0, good), "division"),
                ("event runs past its track", Smf(480, new SmfTrack().TimeSig(0, 4, 2).Event(0, 0x90, 60, 90).Event(0, 0x90)), "past the end"),
                ("meta longer than its track", Smf(480, new SmfTrack().Event(0, 0xFF, 0x01, 0x40, 0x41)), "Event says"),
                ("system exclusive without its end", Smf(480, new SmfTrack().Event(0, 0xF0, 1, 2, 3, 4, 5)), "past the end"),
                ("data byte first", Smf(480, new SmfTrack().Event(0, 60, 90, 0, 0)), "status"),
                ("delta of five bytes", Smf(480, new SmfTrack().Raw(0x81, 0x81, 0x81, 0x81, 0x01, 0x90, 60, 90)), "four bytes"),
                ("CASM longer than the file", Concat(goodBytes, Chunk("CASM", new byte[4], 40)), "CASM says"),
                ("segment longer than CASM", Concat(goodBytes, Chunk("CASM", Chunk("CSEG", new byte[4], 30))), "CSEG"),
                ("table shorter than its fields", Concat(goodBytes, Casm(Segment("Main A", new TableRecord(1, "x", 1, 0, length: 12)))), "Channel table"),
            };
            // Only a fragment of the reason is compared, and the case name goes into the failure
            // text because all cases run in one test.
            foreach (var (what, bytes, reason) in cases)
                Assert.True(FailureOf(bytes).Contains(reason), $"{what}: {FailureOf(bytes)}");
        }

        /// <summary>
        /// Only the CASM block is read after the tracks: stray bytes, a style's other chunks (whole or cut short)
        /// and a chunk in front of CASM neither fail the file nor change what is read.
        /// </summary>
        [Fact]
        public void WhatFollowsTheTracksAndTheCasmBlockIsNotRead()
        {
            var t = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A").Event(0, 0x90, 60, 90).End(10);
            var tracks = Smf(480, t);
            var casm = Casm(Segment("Main A", new TableRecord(0, "Chord", 11, 2)));
            // segments is how many CASM segments must be found, and damaged tells whether
            // trailingDamage must be set. The two are independent: a stray tail is reported even
            // when CASM was read, and a whole chunk in front of CASM hides it without counting as
            // damage.
            var cases = new (string what, byte[] bytes, int segments, bool damaged)[]
            {
                ("one stray byte after the tracks", Concat(tracks, new byte[] { 0x2A }), 0, true),
                ("three stray bytes after the tracks", Concat(tracks, new byte[] { 1, 2, 3 }), 0, true),
                ("stray bytes after CASM", Concat(tracks, casm, new byte[] { 0x2A, 0, 0 }), 1, true),
                ("a whole chunk after CASM", Concat(tracks, casm, Chunk("OTSc", new byte[12])), 1, false),
                ("a chunk after CASM cut short", Concat(tracks, casm, Chunk("OTSc", new byte[4], 9)), 1, true),
                ("another chunk before CASM", Concat(tracks, Chunk("OTSc", new byte[4]), casm), 0, false),
            };
            foreach (var (what, bytes, segments, damaged) in cases)
            {
                var m = Read(bytes);
                Assert.True(segments == m.csegDatas.Count, what);
                Assert.True(damaged == (m.trailingDamage != null), what);
                // The one section with its one note must come out the same whatever follows the
                // tracks.
                Assert.True(m.chordBlocks.Count == 1 && m.chordBlocks[0].midiEvents[0].Count == 1, what);
            }
        }

        [Fact]
        public void AFileWithoutTimeSignatureReadsButCannotBeScaled()
        {
            // Loading succeeds and the problem is left in timeStepError, so a caller has to look
            // there before using times or blocks.
            var m = Read(Smf(480, new SmfTrack().Marker(0, "Main A").Event(5, 0x90, 60, 90).End(5)));
            Assert.Equal(0, m.mheader.beishu);
            Assert.Equal("No time signature!", m.timeStepError);
            Assert.Empty(m.chordBlocks);

            // 60000 / (4 × 30000) is 0.5, which rounds down to a scale of 0 and would put every
            // event at time 0.
            var fine = Read(Smf(30000, new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A").End(5)));
            Assert.Contains("too fine", fine.timeStepError);
        }

        [Fact]
        public void TracksAreMergedByTimeThenTrackThenFileOrder()
        {
            var t1 = new SmfTrack().TimeSig(0, 4, 2).Marker(0, "Main A").Event(10, 0x90, 1, 1).Event(0, 0x90, 2, 1).End();
            var t2 = new SmfTrack().Event(480 + 10, 0x91, 3, 1).Event(5, 0x91, 4, 1).End();
            var m = Read(Smf(480, t1, t2));
            var notes = m.newMidiEvt.Where(e => e.midiChannelEvent == MidiChannelEvent.Note_On).ToList();
            Assert.Equal(new byte[] { 1, 2, 3, 4 }, notes.Select(e => e.parameter1));
            // The shift to one quarter applies to the track that holds the marker: its tick 10
            // becomes 490. The second track has no marker and keeps its own tick 490, so three
            // notes tie and fall back on track order, then file order.
            Assert.Equal(new uint[] { 490 * 31, 490 * 31, 490 * 31, 495 * 31 }, notes.Select(e => e.deltaTime));
            // Two tracks in the file still give one entry in tracks, which counts the notes of
            // both.
            Assert.Single(m.tracks);
            Assert.Equal(4u, m.tracks[0].NotesPlayed);
        }

        public static IEnumerable<object[]> MidiFiles() => TestFiles.Files("mid", ".mid");

        [TestDataTheory("mid")]
        [MemberData(nameof(MidiFiles))]
        public void EverySharedMidiFileReadsOrIsReportedBroken(string file)
        {
            var bytes = File.ReadAllBytes(Path.Combine(TestFiles.Folder("mid"), file));
            // The extra byte of "extra-byte" follows the track and is not read, so that file reads.
            bool broken = Path.GetFileName(file).Contains("corrupt") && !Path.GetFileName(file).Contains("extra-byte");
            // FailureOf makes the assertions itself, so the returned reason is dropped; its
            // wording is not fixed for these files.
            if (broken)
            {
                FailureOf(bytes);
                return;
            }
            var m = Read(bytes);
            // a damaged end is reported, though it is not read
            Assert.Equal(Path.GetFileName(file).Contains("extra-byte"), m.trailingDamage != null);
            Assert.NotEmpty(m.newMidiEvt);
            Assert.True(m.tracks.Length == 1);
            Assert.True(m.tracks[0].NotesPlayed > 0);
        }
    }
}
