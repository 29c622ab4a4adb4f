using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>The player's buttons (play, pause, stop, tempo, hands) and the agreement dialog.</summary>
    public partial class MusicPlay
    {
        public const string ConfigFileName = "config.txt";

        /// <summary>Raised after every successful load, with whether it came from a file handed to the app.</summary>
        public Action<bool> ScoreLoaded;

        /// <summary>Acts on the name of the button that was pressed; an unknown name does nothing.</summary>
        public void ButtonControl(string name)
        {
            switch (name)
            {
                case "bofang": Play(); break;
                case "tingzhi": StopPlay(); break;
                case "zanting": Pause(); break;
                case "yuansudu": ResetSpeed(); break;
                case "shezhi": moreset?.SetActive(!moreset.activeSelf); break;
                case "backset": moreset?.SetActive(false); break;
                case "hidemenubar": menubar?.SetActive(false); break;
                case "showmenubar": menubar?.SetActive(true); break;
                case "zuoshou": left = !left; HandButtonText("zuoshou", left); break;
                case "youshou": right = !right; HandButtonText("youshou", right); break;
                case "out": Quit(); break;
            }
        }

        /// <summary>The play button: pedal down, back to the cursor's event, and playback one second later.</summary>
        void Play()
        {
            InterfaceSound.SendMessageSynth(0xB0, 64, 120);
            var list = OveData.MidiEvList;
            if (MidiTime != OveData.MeasStart.startTime && MidiEventIndex < list.Count)
            {
                MidiTime = list[MidiEventIndex].startTime;
                FindHandIndex();
            }
            Tramell.QueueOnMainThread(() => menubar?.SetActive(false), 0.1f);
            Tramell.QueueOnMainThread(() => isPlaying = true, 1f);
            TenKeyWhite();
        }

        /// <summary>The pause button: silence, pedal up, and every key light off.</summary>
        void Pause()
        {
            isPlaying = false;
            currentMidi.Clear();
            InterfaceSound.SendMessageSynth(0xB0, 120, 0);
            InterfaceSound.SendMessageSynth(0xB0, 64, 0);
            AllKeyLightsOff();
        }

        /// <summary>Places the hands for the current event (the hand animation hooks in here).</summary>
        public Action FindHandIndex = () => { };

        void HandButtonText(string button, bool on)
        {
            var text = Scene.Find(button)?.FindChild("Text");
            if (text?.renderer != null) text.renderer.color = on ? new Color(0, 0, 255, 255) : new Color(50, 50, 50, 255);
        }

        /// <summary>The agreement dialog's buttons.</summary>
        public void XieYiDialogBtn(string name)
        {
            switch (name)
            {
                case "xieyiyinsi": xieyiobj.SetActive(true); break;
                case "chakanxieyi": scrollViewxieyi.SetActive(true); SetXieYiDialog("xieyi"); break;
                case "chakanyinsi": scrollViewxieyi.SetActive(true); SetXieYiDialog("yinsi"); break;
                case "out": scrollViewxieyi.SetActive(false); break;
                case "tongyi":
                    xieyiobj.SetActive(false);
                    WriteConfigOk();
                    break;
                case "tuichu": Quit(); break;
            }
        }

        /// <summary>Shows a text resource ("xieyi" or "yinsi") in the agreement's text view.</summary>
        public void SetXieYiDialog(string resource)
        {
            var text = AgreementTexts.Get(resource).Replace(' ', '\u00A0');
            var label = contentxieyi.FindInSubtree("Textxieyi");
            if (label?.renderer is TextMesh mesh)
            {
                mesh.text = text;
                int lines = text.Split('\n').Length;
                contentxieyi.localScale = new System.Numerics.Vector3(contentxieyi.localScale.X, lines * mesh.WorldHeight + 50, 1);
            }
            contentxieyi.localPosition = new System.Numerics.Vector3(contentxieyi.localPosition.X, 0, contentxieyi.localPosition.Z);
        }

        static string ConfigPath => Path.Combine(AppDataPaths.DataFolder, ConfigFileName);

        static void WriteConfigOk()
        {
            try
            {
                Directory.CreateDirectory(AppDataPaths.DataFolder);
                File.WriteAllText(ConfigPath, "OK");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("writing " + ConfigFileName + " failed: " + e.Message);
            }
        }

        /// <summary>Host message Checkfirst: the first start configures the sound source once.</summary>
        public void Checkfirst()
        {
            if (File.Exists(ConfigPath)) return;
            InterfaceSound.DialogMessage("首次启动，正在配置音源，配置完成后需要重新启动APP", "OK");
            Tramell.QueueOnMainThread(() => InterfaceSound.DialogMessage("配置完成，请重启APP", "重启"), 3f);
            WriteConfigOk();
        }
    }
}
