/*
 * Plays a user's session with the style screen in a headless window, pressing drawn buttons and
 * list rows. The test first queues steps on a WindowScript; they run frame by frame once Run has
 * installed the screens. Steps store message positions and row texts in local variables, and the
 * assertions read them after the window has closed. The session opens a file without sections,
 * then a small style, connects a simulated keyboard, and sends after the file has changed on disk.
 */
using Quorin.Core;
using Quorin.Host.Link;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Keyboard;
using Quorin.Tests.Host;
using Quorin.Tests.Keyboard;
using Quorin.Tests.Support;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>The style screen in the window, worked through its drawn lists: what it says of the files it opens and sends.</summary>
    [Collection("window")]
    public class StyleWordsWindowTests : KeyboardWindowTest
    {

        static UiRecyclingList List(SceneObject root, string name) => root.FindInSubtree(name).GetComponent<UiRecyclingList>();

        /// <summary>
        /// Cells is keyed by row number and has no promised order, so the rows are sorted before
        /// their texts are compared with an expected list.
        /// </summary>
        static string[] RowTexts(UiRecyclingList list) =>
            list.Cells.OrderBy(c => c.Key).Select(c => c.Value.FindChild("Text").GetComponent<UiText>().text).ToArray();

        /// <summary>Taps the drawn row that shows <paramref name="text"/>; false while there is none.</summary>
        static bool TapRow(UiRecyclingList list, string text)
        {
            // Matches on the visible label, so callers pass translated text. The false answer lets
            // a script step try again on the next frame, when the rows may have been drawn.
            var row = list.Cells.Values.FirstOrDefault(c => c.FindChild("Text").GetComponent<UiText>().text == text);
            row?.GetComponent<UiButton>().Click();
            return row != null;
        }

        [WindowFact]
        public void The_screen_says_when_a_file_has_no_sections_and_when_a_chosen_section_is_missing()
        {
            var folder = Path.Combine(data, "myrhythm");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "plain.mid"),
                StyleWriter.Smf(480, new SmfTrack().TimeSig(0, 4, 2).Event(0, 0x90, 60, 100).Event(480, 0x80, 60, 0).End(0)));
            var small = Path.Combine(folder, "small.sty");
            File.WriteAllBytes(small, StyleScreenTests.SmallStyle());
            // The simulated link is set before the screens are installed; the base class puts the
            // earlier link back on disposal.
            KeyboardLink.Current = new SimulatedKeyboard();

            var script = new WindowScript();
            // These stay null while the steps are being queued. The set-up passed to Run fills
            // them before the first step executes, so the steps may use them but the code around
            // the steps may not.
            JieZouFrom style = null;
            SceneObject screen = null;
            string[] offered = null;
            int saidForPlain = -1, saidForSmall = -1, saidAtSend = -1;
            script.Step("open the plain MIDI file", () =>
            {
                screen.SetActive(true);
                WindowScript.Tap(screen, "xuanze");
                // The wait gives the queued message time to appear. The script reads messages at
                // the start of a frame, before its steps, so Count - 1 is the position of the
                // latest one.
                return TapRow(List(screen, "BeiDiJiezou"), "plain.mid");
            }).Wait(1.6).Step("said of it", () => { saidForPlain = script.Dialogs.Count - 1; return true; });
            script.Step("open the style", () =>
            {
                WindowScript.Tap(screen, "xuanze");
                return TapRow(List(screen, "BeiDiJiezou"), "small.sty");
            }).Wait(1.6).Step("said of it", () =>
            {
                saidForSmall = script.Dialogs.Count - 1;
                // The section rows are drawn once a slot button opens the panel. The list holds
                // main sections even for this fill-in slot, and the panel is closed again without
                // a choice.
                WindowScript.Tap(screen, "jiahua1");
                offered = RowTexts(List(screen.FindInSubtree("SectionsPanel"), "UI_VerticalScrol"));
                WindowScript.Tap(screen, "backSectionsPanel");
                return true;
            });
            script.Step("connect", () =>
            {
                WindowScript.Tap(screen, "ble");
                // While no device is listed the answer is false, and the whole step, including the
                // press on "ble", is repeated on the next frame.
                return TapFirstDevice();
            }).Step("identified", () => Ble.Find().xinghao > 0).Step("choose every slot", () =>
            {
                WindowScript.Tap(Ble.Find().gameObject, "backble");
                var sections = List(screen.FindInSubtree("SectionsPanel"), "UI_VerticalScrol");
                for (int slot = 0; slot < 8; slot++)
                {
                    WindowScript.Tap(screen, JieZouFrom.SlotButtons[slot]);
                    // The rows show labels, so the section name is translated first. The panel
                    // closes after each accepted choice, which is why every turn presses its slot
                    // button again.
                    Assert.True(TapRow(sections, JieZouFrom.SectionLabel(StyleScreenTests.SmallPick[slot])));
                }
                // the file changes before it is sent: its Main B is gone
                File.WriteAllBytes(small, StyleScreenTests.SmallStyle("Main B"));
                WindowScript.Tap(screen, "send");
                // The message raised by this press is read only on the next frame, so it will land
                // at position Count, not Count - 1. The short wait that follows provides that
                // frame.
                saidAtSend = script.Dialogs.Count;
                return true;
            }).Wait(0.1);

            // Allows 20 × 60 = 1200 frames. If a step never answers true, Run gives false and
            // Stage names the step it was stuck on.
            bool finished = script.Run(540, 960, 20, () =>
            {
                Quorin.Keyboard.KeyboardScreens.Install();
                style = JieZouFrom.jieZouFrom;
                screen = style.gameObject;
            });
            Assert.True(finished, "stopped at: " + script.Stage);
            var said = script.Dialogs;
            Assert.Equal(StyleTexts.NoSections, said[saidForPlain]);
            Assert.Equal(StyleTexts.Opened, said[saidForSmall]);
            // the channel table names Fill In DD, which has no events: it is not offered
            Assert.Equal(new[] { "主奏 A", "主奏 B", "加花 AA" }, offered);
            Assert.Equal(StyleTexts.MissingSection("主奏 B"), said[saidAtSend]);
            Assert.False(style.sending);
        }
    }
}
