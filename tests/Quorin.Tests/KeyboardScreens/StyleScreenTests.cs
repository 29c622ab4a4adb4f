/*
 * Exercises the style screen on a ScreenRig, whose simulated keyboard and clock move forward as
 * the test runs frames. A usual test opens a style, identifies the keyboard, fills the eight
 * slots, sends, and then compares the last dialog and the simulator's uploads with what is
 * expected. The section list and its message arrive with a delay, so tests let 1.6 s of rig time
 * pass between opening a file and reading the result. SmallStyle and SmallPick supply a matching
 * file and choice, which LinkLossWindowTests uses as well.
 */
using Quellmark.Midi;
using Quorin.Core;
using Quorin.Host.Scene;
using Quorin.Keyboard;
using Quorin.Tests.Keyboard;
using Quorin.Tests.Support;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>
    /// ScreenRig replaces process-wide state such as HostPlatform.Current, JieZouFrom.Clock and the
    /// data folder variable, so these tests must not run beside others that use it. xUnit runs the
    /// tests of one collection one after another.
    /// </summary>
    [Collection("static state")]
    public class StyleScreenTests
    {
        public static IEnumerable<object[]> Styles() => TestFiles.Files("sty", ".sty");

        /// <summary>Connects and waits past the identification steps (once identified, the panel cancels its remaining steps).</summary>
        static void Identify(ScreenRig rig)
        {
            rig.Connect();
            // This is time on the rig's clock, about 192 frames of 1/60 s, not real waiting.
            rig.Run(3.2);
            Assert.True(rig.Ble.xinghao > 0);
        }

        /// <summary>Chooses a section for every slot through the screen's buttons and rows, like a user.</summary>
        static void ChooseAll(ScreenRig rig, string[] pick)
        {
            var s = rig.Style;
            for (int slot = 0; slot < 8; slot++)
            {
                // The click selects the slot that the next section click fills. A row the slot
                // refuses fails the assertion at once, before an upload could be blamed for it.
                s.ButtonClick(JieZouFrom.SlotButtons[slot]);
                Assert.True(s.OnSectionClick(s.sectionsList.IndexOf(pick[slot])));
            }
        }

        /// <summary>
        /// The button's Text2 child holds the prompt while the slot is empty and the section's
        /// label once it is chosen.
        /// </summary>
        static string SlotText(ScreenRig rig, int slot) =>
            ScreenText.Get(rig.Style.gameObject.FindInSubtree(JieZouFrom.SlotButtons[slot]).FindChild("Text2"));

        [TestDataTheory("sty")]
        [MemberData(nameof(Styles))]
        public void A_received_real_style_opens_and_uploads_to_the_keyboard(string file)
        {
            var bytes = File.ReadAllBytes(Path.Combine(TestFiles.Folder("sty"), file));
            using var rig = new ScreenRig();
            Identify(rig);
            rig.Style.JiaZaiSTY(bytes);
            // Received bytes are stored as temp.sty in the rhythm folder, which lies in the rig's
            // own data folder.
            Assert.True(File.Exists(Path.Combine(rig.DataFolder, "myrhythm", "temp.sty")));
            Assert.True(ScenePublicVar.allstaff);
            rig.Run(1.6);
            Assert.Equal(StyleTexts.Opened, rig.Dialogs.Last());
            var s = rig.Style;
            Assert.Equal(s.sectionsList.Count, s.UI_VerticalScrol.rows);
            Assert.DoesNotContain(s.sectionsList, n => n.Contains("Intro") || n.Contains("End"));
            Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(StyleTexts.ChoosePrompt, SlotText(rig, i)));

            // Builds the blob straight from the bytes, without the screen, to have something to
            // compare the upload with. A null result means the style cannot be converted, and the
            // error then explains a failed assertion below.
            var expected = SectionChoice.BuildBlob(bytes, out _, out string error);
            var pick = SectionChoice.LikeScreen(s.sectionsList, out _);
            if (pick == null) return; // a style without main or fill-in sections cannot fill the slots
            ChooseAll(rig, pick);
            Assert.Equal(SectionLabelOf(pick[0]), SlotText(rig, 0));
            bool started = s.LoadRhythm1();
            // A style that cannot be converted or is too large must be refused before anything
            // reaches the keyboard. A blob of exactly MaxBlobBytes is still expected to go out.
            if (expected == null || expected.Count > RhythmUpload.MaxBlobBytes)
            {
                Assert.False(started, error);
                Assert.Empty(rig.Sim.Uploads);
                return;
            }
            Assert.True(started);
            Assert.True(s.sending);
            Assert.Equal(RhythmUpload.StartedText, rig.Dialogs.Last());
            // An upper limit in rig time; the loop ends as soon as sending does. For 1600 bytes it
            // is 1.5 + 0.25 * (100 + 3) = 27.25 s. The division drops a remainder, which the extra
            // 3 makes up for. If the limit is hit, the next assertion fails.
            rig.RunWhile(() => s.sending, 1.5 + 0.25 * (expected.Count / 16 + 3));
            Assert.False(s.sending);
            var up = Assert.Single(rig.Sim.Uploads);
            Assert.True(up.Ok, string.Join("; ", up.problems));
            // 100 is the number in use as long as the number button has not been pressed.
            Assert.Equal(100, up.rhythm);
            Assert.Equal(expected.ToArray(), up.blob);
            Assert.Equal(RhythmUpload.DoneText, rig.Dialogs.Last());
            Assert.Equal("发送:" + expected.Count + "/" + expected.Count, ScreenText.Get(s.fasongTxt));
        }

        static string SectionLabelOf(string n) => JieZouFrom.SectionLabel(n);

        /// <summary>
        /// A small style: Main A, Main B, Fill In AA, Intro A and Ending A, each a bar of notes (less the ones
        /// left out); its channel table also names Fill In DD, which the file holds no events for.
        /// </summary>
        internal static byte[] SmallStyle(params string[] leftOut)
        {
            var t = new SmfTrack().TimeSig(0, 4, 2);
            // The first argument of each event is the delta time. A note lasts 480 ticks and the
            // drum note follows 1440 later, so a section spans 480 + 1440 = 1920 ticks, one 4/4
            // bar at 480 per quarter. The next marker has delta 0 and so sits exactly on the bar
            // line.
            foreach (var name in new[] { "Main A", "Main B", "Fill In AA", "Intro A", "Ending A" }.Except(leftOut))
                t.Marker(0, name).Event(0, 0x90, 60, 100).Event(480, 0x80, 60, 0).Event(1440, 0x99, 36, 100);
            t.End(0);
            // The table names the same sections whatever was left out. SmallStyle("Main B")
            // therefore still lists Main B although the track has no events for it.
            return StyleWriter.Style(480, t,
                StyleWriter.Segment("Main A,Main B,Fill In AA,Intro A,Ending A,Fill In DD", new TableRecord(0, "Piano", 0, 2)));
        }

        /// <summary>Files the screen opens, by what it says of them.</summary>
        public static IEnumerable<object[]> OpenedFiles() => new[]
        {
            new object[] { "a small style", SmallStyle(), StyleTexts.Opened, 3 },
            new object[] { "not a MIDI file", System.Text.Encoding.ASCII.GetBytes("MThd broken"), StyleTexts.Unreadable, 0 },
            new object[] { "an empty file", Array.Empty<byte>(), StyleTexts.Unreadable, 0 },
            new object[] { "a plain MIDI file", StyleWriter.Smf(480, new SmfTrack().TimeSig(0, 4, 2).Event(0, 0x90, 60, 100).Event(480, 0x80, 60, 0).End(0)), StyleTexts.NoSections, 0 },
            new object[] { "a style of only an intro and an ending", SmallStyle("Main A", "Main B", "Fill In AA"), StyleTexts.NoSections, 0 },
        };

        [Theory]
        [MemberData(nameof(OpenedFiles))]
        public void Opening_a_file_says_what_came_of_it(string what, byte[] bytes, string said, int sections)
        {
            using var rig = new ScreenRig();
            var path = Path.Combine(rig.DataFolder, "myrhythm", "file.sty");
            File.WriteAllBytes(path, bytes);
            rig.Style.OpenFile(path);
            rig.Run(1.6);
            // Assert.True is used so the message can name the case. LastOrDefault turns a screen
            // that said nothing into a readable failure instead of an exception.
            Assert.True(said == rig.Dialogs.LastOrDefault(), what + ": " + rig.Dialogs.LastOrDefault());
            Assert.Equal(sections, rig.Style.sectionsList.Count);
            Assert.Equal(sections, rig.Style.UI_VerticalScrol.rows);
            if (said == StyleTexts.Unreadable)
                Assert.Contains(Quorin.Host.HostLog.Recent(), l => l.Contains("style not read: file.sty: "));
        }

        /// <summary>A choice for every slot of <see cref="SmallStyle"/>.</summary>
        internal static readonly string[] SmallPick = { "Main A", "Main B", "Main A", "Fill In AA", "Fill In AA", "Fill In AA", "Fill In AA", "Fill In AA" };

        /// <summary>
        /// Opens the file by way of the local list, as a user would. The file must exist before
        /// OpenBeidi, which fills rhythmPaths, and the index is looked up after that. The caller
        /// has to dispose the returned rig.
        /// </summary>
        ScreenRig WithSmallStyle(out string path)
        {
            var rig = new ScreenRig();
            path = Path.Combine(rig.DataFolder, "myrhythm", "small.sty");
            File.WriteAllBytes(path, SmallStyle());
            rig.Style.OpenBeidi();
            rig.Style.OnRhythmFileClick(rig.Style.rhythmPaths.IndexOf(path));
            rig.Run(1.6);
            return rig;
        }

        [Fact]
        public void Sections_are_offered_by_kind_and_the_slot_rules_hold()
        {
            using var rig = WithSmallStyle(out _);
            var s = rig.Style;
            // Intro A and Ending A are in the file but are not offered, and Fill In DD is missing
            // because only the channel table names it.
            Assert.Equal(new[] { "Main A", "Main B", "Fill In AA" }, s.sectionsList);
            var cell = new SceneObject("cell", s.gameObject);
            // Draws row 2 through the list's own callback, to check that the label is shown and
            // not the raw section name.
            s.UI_VerticalScrol.cell(cell, 2, false);
            Assert.Equal("加花 AA", ScreenText.Get(cell.FindChild("Text")));

            // This is slot 3, which takes a fill-in. Row 0 is Main A, so it is refused, and the
            // slot keeps "0", its value while nothing is chosen.
            s.ButtonClick("jiahua1");
            Assert.False(s.OnSectionClick(0));
            Assert.Equal(StyleTexts.NeedFill, rig.Dialogs.Last());
            Assert.Equal("0", s.jiezouSections[3]);
            // The opposite case: a main slot refuses row 2, Fill In AA.
            s.ButtonClick("zhuzou2");
            Assert.False(s.OnSectionClick(2));
            Assert.Equal(StyleTexts.NeedMain, rig.Dialogs.Last());
            // Slot 6 also takes a fill-in but has a message of its own. Row 1, Main B, is refused
            // and row 2 is accepted; the accepted choice closes the section panel.
            s.ButtonClick("qianzou");
            Assert.False(s.OnSectionClick(1));
            Assert.Equal(StyleTexts.NeedFillForIntro, rig.Dialogs.Last());
            Assert.True(s.OnSectionClick(2));
            Assert.Equal("Fill In AA", s.jiezouSections[6]);
            Assert.Equal("加花 AA", SlotText(rig, 6));
            Assert.False(s.sectionsPanel.activeSelf);
        }

        [Fact]
        public void A_section_list_queued_just_before_the_identification_cancel_is_shown()
        {
            using var rig = WithSmallStyle(out string path);
            rig.Connect();
            // Connect does not advance the clock, so the file is opened at 1.2 s and its list is
            // due at 2.7 s, on the far side of the cancel at 2 s.
            rig.Run(1.2);
            int shows = rig.Style.UI_VerticalScrol.shows;
            rig.Style.OpenFile(path);            // its list is due 1.5 s later, after the panel's cancel at 2 s
            rig.Run(3);
            // Exactly one more show is expected: none would mean the cancel also removed the
            // waiting list, two that it was queued twice.
            Assert.Equal(shows + 1, rig.Style.UI_VerticalScrol.shows);
            Assert.Equal(3, rig.Style.sectionsList.Count);
        }

        [Fact]
        public void The_send_checks_come_in_order()
        {
            using var rig = new ScreenRig();
            var s = rig.Style;
            // A new rig has neither a keyboard nor an open style, so this shows that the missing
            // connection is reported first. Once identified, the same button complains about the
            // style, and a slot button has its own wording for that.
            s.ButtonClick("send");
            Assert.Equal(StyleTexts.NotConnected, rig.Dialogs.Last());
            Identify(rig);
            s.ButtonClick("send");
            Assert.Equal(StyleTexts.OpenFirst, rig.Dialogs.Last());
            s.ButtonClick("zhuzou1");
            Assert.Equal(StyleTexts.NoStyleOpen, rig.Dialogs.Last());
        }

        [Fact]
        public void Unchosen_slots_stop_the_send_and_a_second_send_waits_for_the_first()
        {
            using var rig = WithSmallStyle(out _);
            Identify(rig);
            var s = rig.Style;
            s.ButtonClick("send");
            Assert.Equal(StyleTexts.ChooseAll, rig.Dialogs.Last());
            ChooseAll(rig, SmallPick);
            s.ButtonClick("send");
            Assert.True(s.sending);
            // The second press must be turned away, not queued, which is why a single upload is
            // expected after the first one ends.
            s.ButtonClick("send");
            Assert.Equal(RhythmUpload.BusyText, rig.Dialogs.Last());
            rig.RunWhile(() => s.sending, 60);
            Assert.False(s.sending);
            Assert.True(Assert.Single(rig.Sim.Uploads).Ok);
        }

        [Fact]
        public void A_chosen_section_the_file_no_longer_holds_is_named_and_nothing_is_sent()
        {
            using var rig = WithSmallStyle(out string path);
            Identify(rig);
            var s = rig.Style;
            ChooseAll(rig, SmallPick);
            // SmallPick uses Main B for the second slot. The send reads the file again, so it
            // notices the change although sectionsList still offers the section, and the message
            // gives the label, not the name in the file.
            File.WriteAllBytes(path, SmallStyle("Main B"));   // the file changed after it was opened
            Assert.False(s.LoadRhythm1());
            Assert.Equal(StyleTexts.MissingSection("主奏 B"), rig.Dialogs.Last());
            Assert.Contains(Quorin.Host.HostLog.Recent(), l => l.Contains("style not converted: chordMidiEvent==null"));

            // Three bytes are no style at all, so the same send now reports the file as
            // unreadable. Neither attempt may leave an upload in the keyboard's log.
            File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
            Assert.False(s.LoadRhythm1());
            Assert.Equal(StyleTexts.Unreadable, rig.Dialogs.Last());
            Assert.False(s.sending);
            Assert.DoesNotContain(rig.Sim.Log, w => w.kind == "upload");
        }

        [Fact]
        public void The_rhythm_number_cycles_through_the_last_20()
        {
            using var rig = new ScreenRig();
            rig.Style.ButtonClick("bianhao");
            Assert.Equal(StyleTexts.NotConnected, rig.Dialogs.Last());
            Identify(rig);
            var seen = new List<int>();
            for (int i = 0; i < 20; i++)
            {
                rig.Style.ButtonClick("bianhao");
                seen.Add(rig.Ble.rhyhtmNber);
            }
            // The number starts at 100, so twenty presses give 101 to 119 and then 100 again.
            Assert.Equal(Enumerable.Range(101, 19).Append(100), seen);
            Assert.Equal("编号:100", ScreenText.Get(Scene.Find("bianhao").FindChild("Text")));
        }

        [Fact]
        public void A_received_blob_is_sent_as_it_is_also_after_a_style_is_opened_from_the_list()
        {
            using var rig = WithSmallStyle(out string small);
            Identify(rig);
            var blob = SectionChoice.BuildBlob(SmallStyle(), out _, out _).ToArray();
            // A received blob is ready to send and switches the screen to StyType.rt, where no
            // sections are chosen.
            rig.Style.JiaZaiRT(blob);
            Assert.Equal(StyleTexts.BlobOpened, rig.Dialogs.Last());
            Assert.Equal(StyType.rt, rig.Style.styType);
            // Opening a style from the list does not end that state: the slot button still answers
            // that no choice is needed, and the blob is what goes out below.
            rig.Style.OpenFile(small);
            rig.Style.ButtonClick("zhuzou1");
            Assert.Equal(StyleTexts.NoChoiceNeeded, rig.Dialogs.Last());
            // Lets the delayed list of the file just opened come due before the send.
            rig.Run(2);
            // 300 lies outside the 100 to 119 the button cycles through, so finding it in the
            // upload proves that the number is read from here when sending.
            rig.Ble.rhyhtmNber = 300;
            Assert.True(rig.Style.LoadRhythm2());
            rig.RunWhile(() => rig.Style.sending, 1.5 + 0.25 * (blob.Length / 16 + 3));
            var up = Assert.Single(rig.Sim.Uploads);
            Assert.Equal(300, up.rhythm);
            Assert.Equal(blob, up.blob);
        }

        [Fact]
        public void A_received_style_that_cannot_be_saved_leaves_the_received_blob_to_send()
        {
            using var rig = new ScreenRig();
            Identify(rig);
            var blob = SectionChoice.BuildBlob(SmallStyle(), out _, out _).ToArray();
            rig.Style.JiaZaiRT(blob);
            // Writes fail just for this call; the using ends before the checks.
            using (new FailingWrites()) rig.Style.JiaZaiSTY(System.Text.Encoding.ASCII.GetBytes("MThd new style"));
            // the disk failed, not the file: the save failure is told, not "this file is not supported"
            Assert.StartsWith("保存失败：", rig.Dialogs.Last());
            // The failed save must not leave the screen half switched: the type is still rt and
            // rhythmPath still leads to the unchanged blob.
            Assert.Equal(StyType.rt, rig.Style.styType);
            Assert.Equal(blob, File.ReadAllBytes(rig.Style.rhythmPath));
        }

        [Fact]
        public void A_blob_send_without_a_received_file_does_nothing()
        {
            using var rig = new ScreenRig();
            Identify(rig);
            // Sets the blob type by hand without a received file. LoadRhythm2 then has nothing to
            // send and returns false without a message.
            rig.Style.styType = StyType.rt;
            int before = rig.Dialogs.Count;
            Assert.False(rig.Style.LoadRhythm2());
            Assert.Equal(before, rig.Dialogs.Count);
        }

        [Fact]
        public void A_received_unreadable_style_is_said_so_and_offers_no_sections()
        {
            using var rig = new ScreenRig();
            rig.Style.JiaZaiSTY(System.Text.Encoding.ASCII.GetBytes("MThd broken"));
            rig.Run(1.6);
            Assert.Empty(rig.Style.sectionsList);
            Assert.Equal(StyleTexts.Unreadable, rig.Dialogs.Last());
            // Searches all messages, not just the last, so a success message that was shown first
            // and then replaced is caught as well.
            Assert.DoesNotContain(StyleTexts.Opened, rig.Dialogs);
            rig.Style.ButtonClick("weizou");
            Assert.Equal(StyleTexts.NoStyleOpen, rig.Dialogs.Last());
        }

        [Fact]
        public void The_rhythm_file_list_shows_names_and_deletes_files()
        {
            using var rig = new ScreenRig();
            var s = rig.Style;
            // The folder is still empty, which gives a message and zero rows.
            s.OpenBeidi();
            Assert.Equal(StyleTexts.NoRhythmFiles, rig.Dialogs.Last());
            Assert.Equal(0, s.BeiDiJiezou.rows);
            var folder = Path.Combine(rig.DataFolder, "myrhythm");
            // One byte is not a valid style, yet both files must be listed, so the list does not
            // depend on their contents.
            File.WriteAllBytes(Path.Combine(folder, "a.sty"), new byte[] { 1 });
            File.WriteAllBytes(Path.Combine(folder, "b.sty"), new byte[] { 2 });
            s.OpenBeidi();
            Assert.Equal(2, s.BeiDiJiezou.rows);
            var cell = new SceneObject("cell", s.gameObject);
            s.BeiDiJiezou.cell(cell, 0, false);
            // The order of the rows is left open: the checks hold for either file, and so does
            // deleting row 0, which leaves one.
            Assert.EndsWith(".sty", ScreenText.Get(cell.FindChild("Text")));
            Assert.DoesNotContain("/", ScreenText.Get(cell.FindChild("Text")));
            s.OnRhythmFileDelete(0);
            Assert.Single(Directory.GetFiles(folder));
            Assert.Equal(1, s.BeiDiJiezou.rows);
        }

        [Fact]
        public void A_dropped_link_stops_the_upload_with_the_disconnect_message()
        {
            using var rig = WithSmallStyle(out _);
            Identify(rig);
            ChooseAll(rig, SmallPick);
            Assert.True(rig.Style.LoadRhythm1());
            rig.Run(2);
            // Makes sure the progress text has changed by now; otherwise finding NoProgressText
            // after the loss would prove nothing.
            Assert.NotEqual(RhythmUpload.NoProgressText, ScreenText.Get(rig.Style.fasongTxt));
            // The message is queued and reaches the panel in the next frame, so the rig has to run
            // before the result can be read.
            Quorin.Host.HostMessages.Send(Ble.ObjectName, "NotConnected", "");
            rig.Run(1);
            Assert.False(rig.Style.sending);
            Assert.Equal(RhythmUpload.DisconnectedText, rig.Dialogs.Last());
            Assert.Equal(RhythmUpload.NoProgressText, ScreenText.Get(rig.Style.fasongTxt));
            Assert.Empty(rig.Sim.Uploads);
        }

        [Theory]
        [InlineData(1080, 1920, 500, 800, 2.16, 2.16)]
        [InlineData(1080, 1920, 500, 1000, 2.16, 1.9)]
        [InlineData(1080, 1920, 500, 1920, 2.16, 0.9)]
        [InlineData(1080, 1920, 500, 2400, 2.16, 0.8)]
        public void The_panel_fits_the_screen(int sw, int sh, float w, float h, float bx, float by)
        {
            // FitScale takes the panel size before the screen size, the reverse of the test data.
            // X is 1080 / 500 = 2.16 in all four rows. At height 800 the plain ratio 1920 / 800 =
            // 2.4 exceeds that and Y is expected to be 2.16 too; taller panels get a smaller Y,
            // down to 0.8 at 2400.
            var s = JieZouFrom.FitScale(w, h, sw, sh);
            Assert.Equal(bx, s.X, 3);
            Assert.Equal(by, s.Y, 3);
        }

        [Fact]
        public void The_way_back_without_the_players_own_hides_the_screen_and_turns_to_landscape()
        {
            using var rig = new ScreenRig();
            var turns = new List<ScreenOrientation>();
            // Replaces the rig's empty handler with one that records the turns; the rig puts the
            // earlier handler back when disposed.
            Ble.SetOrientation = turns.Add;
            rig.Style.gameObject.SetActive(true);
            rig.Style.ButtonClick("xuexi");
            Assert.False(rig.Style.gameObject.activeSelf);
            Assert.Equal(new[] { ScreenOrientation.Landscape }, turns);
        }

        [Fact]
        public void Buttons_of_the_more_panel_act_by_name()
        {
            using var rig = new ScreenRig();
            var s = rig.Style;
            s.ButtonClick("more");
            Assert.True(s.morePanel.activeSelf);
            // Opening the panel must also make it the last of its parent's children.
            Assert.Same(s.morePanel, s.morePanel.parent.children.Last());
            s.ButtonClick("fankui");
            Assert.StartsWith(StyleTexts.FeedbackLead, rig.Dialogs.Last());
            s.ButtonClick("yinsi");
            Assert.StartsWith("隐私政策\n生效日期：2024-01-01", rig.Dialogs.Last());
            Assert.Contains("5、支持", rig.Dialogs.Last());
            s.ButtonClick("backmorePanel");
            Assert.False(s.morePanel.activeSelf);
            s.ButtonClick("ble");
            Assert.True(rig.Ble.Shown);
            // Showing the device panel starts a scan, and exactly one.
            Assert.Equal(1, rig.Scans);
            int n = rig.Dialogs.Count;
            // A name no button has must be ignored without a message or an exception.
            s.ButtonClick("nothing");
            Assert.Equal(n, rig.Dialogs.Count);
        }
    }
}
