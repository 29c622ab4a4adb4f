using System.Globalization;
using Quorin.Core;
using Quorin.Host;
using Quorin.Keyboard;

namespace Quorin.Player
{
    /// <summary>The score's keyboard settings sent to a connected keyboard and shown on the preset panel "chords".</summary>
    public partial class MusicPlay
    {
        public const int PadCount = 11;

        /// <summary>The keyboard model the BLE panel identified (−1 without a panel or a keyboard).</summary>
        public static Func<int> KeyboardModel = () => Ble.Find()?.xinghao ?? -1;

        /// <summary>
        /// Sends key, tempo, rhythm, current rhythm slot, tone, the eleven chord pads and the octave of the
        /// score, then shows the pads and a summary on the preset panel. Without a keyboard that takes presets
        /// nothing is sent, the panel is still filled. A rhythm or tone that is no decimal number is left out
        /// (and logged); the rest of the sequence goes on.
        /// </summary>
        public void Setyushe()
        {
            var a = ScenePublicVar.bleAdress;
            void Send(byte[] cmd, int pauseMs) => SendyusheData(cmd, cmd.Length, a, pauseMs);

            Send(PresetCommand.Keys(ScenePublicVar.yidiao, ScenePublicVar.yidiao), PresetCommand.CommandPauseMs);
            Send(PresetCommand.Tempo(ScenePublicVar.speed), PresetCommand.CommandPauseMs);
            if (DecimalSetting(ScenePublicVar.jiezou, "jiezou") is int r)
            {
                var rhythm = PresetCommand.RhythmSlot(1, r);
                Send(rhythm, PresetCommand.RhythmPauseMs);
                Send(PresetCommand.CurrentRhythmSlot(rhythm, 0), PresetCommand.RhythmPauseMs);
            }
            if (DecimalSetting(ScenePublicVar.yinse, "yinse") is int t)
                Send(PresetCommand.CurrentVoice(t), PresetCommand.CommandPauseMs);

            var names = ScenePublicVar.chords ?? Array.Empty<string>();
            for (int i = 0; i < PadCount; i++)
            {
                // a title setting may name fewer than eleven pads: the others show nothing and are not sent
                string name = i < names.Length ? names[i] : null;
                ScreenText.Set(PadText(i), name ?? "");
                if (name != null) PresetCommand.SendSETchord(name, i, Send);
            }

            int o = ScenePublicVar.badu / 12;
            Send(PresetCommand.Octave(o), PresetCommand.CommandPauseMs);
            ScreenText.Set(chords?.FindInSubtree("other"), PresetSummary(o));
        }

        /// <summary>The summary line of the preset panel.</summary>
        public static string PresetSummary(int octave) =>
            "调：" + ScenePublicVar.yidiaoStr + "，八度：" + octave.ToString(CultureInfo.InvariantCulture) +
            "，速度：" + ScenePublicVar.speed.ToString(CultureInfo.InvariantCulture) +
            "，节奏：" + ScenePublicVar.jiezou + "，音色：" + ScenePublicVar.yinse;

        Quorin.Host.Scene.SceneObject PadText(int i) => chords?.FindInSubtree("chord" + (i + 1))?.FindChild("Text");

        /// <summary>
        /// Passes a command to the keyboard when one that takes presets is connected (model above 0); the
        /// pause follows it before the next command (the paced sender keeps it without blocking the frame).
        /// </summary>
        public static void SendyusheData(byte[] command, int length, string address, int pauseMs)
        {
            if (KeyboardModel() <= 0) return;
            PresetCommand.SendyusheData(command, length, address, pauseMs);
        }

        static int? DecimalSetting(string text, string name)
        {
            if (int.TryParse((text ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
            HostLog.Warn("the score's " + name + " setting is no number and is not sent: " + text);
            return null;
        }
    }
}
