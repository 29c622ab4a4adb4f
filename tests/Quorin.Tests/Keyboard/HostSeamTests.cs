/*
 * Asks a simulated keyboard for its identity through the desktop host and checks what reaches the
 * panel. The query goes out through InterfaceSound, and the receiver registered as "BlePanel"
 * collects the replies as hex text once HostMessages.Deliver has run. Host, link and message
 * registry are process-wide, so Dispose restores or clears them.
 */
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Keyboard;

namespace Quorin.Tests.Keyboard
{
    /// <summary>The keyboard's replies through the desktop host, as the BLE panel receives them.</summary>
    [Collection("static state")]
    public class HostSeamTests : IDisposable
    {
        readonly IHostPlatform savedHost = HostPlatform.Current;
        readonly IKeyboardLink savedLink = KeyboardLink.Current;
        readonly List<string> sysex = new List<string>();

        public HostSeamTests()
        {
            HostMessages.ClearForTests();
            HostMessages.Register("BlePanel", (m, a) => { if (m == "ReceiveBleSysEx") sysex.Add(a); });
        }

        public void Dispose()
        {
            HostPlatform.Current = savedHost;
            KeyboardLink.Current = savedLink;
            HostMessages.ClearForTests();
        }

        /// <summary>
        /// The row with 300 rhythms needs a count that does not fit in one byte to survive the
        /// trip.
        /// </summary>
        [Theory]
        [InlineData(IdentityAnswer.Good, 120, true)]
        [InlineData(IdentityAnswer.Good, 300, true)]
        [InlineData(IdentityAnswer.WrongPair, 120, false)]
        [InlineData(IdentityAnswer.WrongLength, 120, false)]
        [InlineData(IdentityAnswer.Silent, 120, false)]
        public void TheIdentificationReplyReachesThePanelAsHexText(IdentityAnswer answer, int rhythms, bool identified)
        {
            var sim = new SimulatedKeyboard { Model = 2, Firmware = 5, RhythmCount = rhythms, Answer = answer };
            // The simulated link must be in place before ConnectBle, which would otherwise work
            // with whatever link was current.
            KeyboardLink.Current = sim;
            HostPlatform.Current = new DesktopHost(new AppSettings());
            InterfaceSound.ConnectBle(DesktopHost.SimulatedDeviceAddress);
            InterfaceSound.SendDataToBle(DeviceQuery.Build(), 9, ScenePublicVar.bleAdress);
            HostMessages.Deliver();
            var replies = sysex.Select(HostText.strToToHexByte).ToList();
            bool ok = replies.Any(r => DeviceInfoReply.TryParse(r, out var info) && info.xinghao == 2 && info.rhyhtmCount == rhythms);
            Assert.Equal(identified, ok);
            // Malformed answers are still delivered and fail only in parsing; just the silent
            // keyboard produces no message.
            Assert.Equal(answer == IdentityAnswer.Silent ? 0 : 1, replies.Count);
        }
    }
}
