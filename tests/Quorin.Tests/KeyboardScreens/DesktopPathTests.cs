/*
 * Takes one preset the whole way from the screens through the desktop host to a simulated
 * keyboard. The host reports the device, the panel connects and identifies it, and the editor's
 * commands then leave through the shared PresetSender. Both the current link and that sender are
 * static, so they are put back at the end.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Keyboard;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>The screens through the desktop host and its keyboard link, as the app runs them.</summary>
    [Collection("static state")]
    public class DesktopPathTests
    {
        [Fact]
        public void The_desktop_host_finds_connects_identifies_and_takes_a_paced_preset()
        {
            using var rig = new ScreenRig();
            var keyboard = new SimulatedKeyboard { RhythmCount = 300 };
            var savedLink = KeyboardLink.Current;
            KeyboardLink.Current = keyboard;
            try
            {
                HostPlatform.Current = new DesktopHost(new AppSettings());
                rig.Ble.OpenBle();
                rig.Frame();
                Assert.Equal(new[] { DesktopHost.SimulatedDeviceText }, rig.Ble.bleDevice);
                rig.Ble.OnDeviceClick(DesktopHost.SimulatedDeviceAddress);
                rig.Frame();
                Assert.True(rig.Ble.isConnecte);
                rig.Run(1.2);
                Assert.Equal(1, rig.Ble.xinghao);
                Assert.Equal(280, rig.Ble.rhyhtmNber);

                // Sends the editor's output through the real paced sender, so that the gaps
                // between commands are tested too.
                rig.Editor.send = (b, ms) => PresetSender.Shared.Send(b, ms);
                rig.Editor.MorenYunshe();
                rig.Run(0.2);
                Assert.True(rig.Editor.SendYuShe());
                var until = DateTime.UtcNow.AddSeconds(10);
                // The pacing follows real time, so this loop sleeps and runs updates until the
                // queue is empty, for at most 10 seconds.
                while (PresetSender.Shared.Pending > 0 && DateTime.UtcNow < until)
                {
                    Thread.Sleep(2);
                    FrameSteps.RunUpdates();
                }
                var commands = keyboard.Log.Where(w => w.kind == "command").ToList();
                Assert.Equal(27, commands.Count);
                // Counts commands that came too close together; all 27 must have kept their gap.
                Assert.Equal(0, keyboard.CommandsTooSoon);
                Assert.Equal(70, keyboard.State.tempo);
                Assert.Equal(133, keyboard.State.rhythmSlots[3]);
                Assert.DoesNotContain(commands, w => w["problem"] != null);
            }
            finally
            {
                KeyboardLink.Current = savedLink;
                PresetSender.ResetForTests();
            }
        }
    }
}
