using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Scene;

namespace Quorin.Keyboard
{
    /// <summary>
    /// The preset editor on the panel "newyushe": eleven chord pads, four voice slots and the default one, three
    /// rhythm slots and the default one, four part volumes, tempo, two keys, octave and the picture score of the
    /// page-turner. It fills itself from a preset text, saves itself as a preset file and sends itself to the
    /// keyboard as 27 commands. Its controls are the named objects of its panel: a value control keeps the typed
    /// text on its "InputField"'s "Text", a cycling control shows its value on its "name".
    /// </summary>
    public sealed class YuShe : Component
    {
        public const string PanelName = "newyushe";
        public const string NotConnectedText = "您没有连接设备！";
        public const string UnsupportedText = "您的设备不支持此功能！";
        public const string BarInFieldText = "输入内容不能包含“|”，请修改后再保存！";

        public static YuShe yuShe;

        public static readonly string[] VoiceSlots = { "pianoA", "pianoB", "pianoC", "pianoD" };
        public static readonly string[] RhythmSlots = { "jiezouA", "jiezouB", "jiezouC" };
        public static readonly string[] Volumes = { "guvol", "banzouvol", "pianovol", "guitarvol" };
        /// <summary>Every control that holds a typed value, in the order of the preset's fields 11..24 (without the default slots).</summary>
        public static readonly string[] TypedControls = VoiceSlots.Concat(RhythmSlots).Concat(Volumes).Append("speed").Append("filename").ToArray();
        public const int PadCount = 11;

        public string genyin = "C";
        public string houzhui = "";
        public SceneObject currentChord;
        public SceneObject genyinhouzhui;
        public SceneObject panel, books;
        public int morenPiano, morenJiezou, morenPianoVol;
        public int yidiaovol, zhuandiaovol, baduvol;
        public string myYushePath = PresetFile.Folder;
        public string qupuImgPath = PresetFile.NoPictures;

        /// <summary>Where a command goes with its pause in ms; the paced keyboard sender by default.</summary>
        public Action<byte[], int> send = (b, ms) => PresetSender.Shared.Send(b, ms);

        /// <summary>
        /// The page-turner: shows the panel "books" and opens a picture score there (names joined by "*", or
        /// "null"). The page-turner's screen sets this when it starts; until then only the panel is shown.
        /// </summary>
        public static Action<string> OpenQupuIMG = path =>
        {
            Scene.Find("books")?.SetActive(true);
            HostLog.Info("page-turner asked to open " + path);
        };

        /// <summary>Makes the editor on "newyushe" (made when missing) and binds its controls.</summary>
        public static YuShe Install(SceneObject parent = null)
        {
            var o = Scene.Find(PanelName) ?? new SceneObject(PanelName, parent);
            var y = o.GetComponent<YuShe>() ?? o.AddComponent<YuShe>();
            y.Bind();
            return y;
        }

        /// <summary>The editor's start: folder, singleton, controls; the panel and the page-turner hide on the next frame.</summary>
        public void Bind()
        {
            yuShe = this;
            myYushePath = PresetFile.Folder;
            panel = gameObject;
            genyinhouzhui = Find("genyinhouzhui");
            books = Scene.Find("books");
            Tramell.QueueOnMainThread(() =>
            {
                panel?.SetActive(false);
                (books ?? Scene.Find("books"))?.SetActive(false);
            });
        }

        public override void Start()
        {
            if (yuShe != this) Bind();
        }

        SceneObject Find(string name) => gameObject?.FindInSubtree(name);

        // ---- controls ------------------------------------------------------------------------------------------

        /// <summary>
        /// The object that holds a control's value: a pad's "Text"; a value control's "InputField" (an input
        /// field keeps its typed text and shows it on its own "Text"; without one, its "Text" holds the value).
        /// </summary>
        SceneObject TextObject(string control)
        {
            var c = Find(control);
            if (c == null) return null;
            if (control.StartsWith("chord", StringComparison.Ordinal)) return ScreenParts.Ensure(c, "Text");
            var field = c.FindChild("InputField") ?? new SceneObject("InputField", c);
            if (field.GetComponent<Quorin.Host.UI.UiInputField>() != null) return field;
            return field.FindChild("Text") ?? new SceneObject("Text", field);
        }

        /// <summary>The typed text of a control ("pianoA", "speed", "filename", "chord3", ...).</summary>
        public string Input(string control) => ScreenText.Get(TextObject(control));

        public void SetInput(string control, string text) => ScreenText.Set(TextObject(control), text);

        /// <summary>What a cycling control shows on its "name".</summary>
        public string Label(string control) => ScreenText.Get(Find(control)?.FindChild("name"));

        void SetLabel(string control, string text)
        {
            var c = Find(control);
            if (c != null) ScreenText.Set(ScreenParts.Ensure(c, "name"), text);
        }

        public static string Pad(int i) => "chord" + (i + 1);

        // ---- buttons -------------------------------------------------------------------------------------------

        public void ButtonContor(string name)
        {
            switch (name)
            {
                case "genyinhouzhuiback": genyinhouzhui?.SetActive(false); break;
                case "pianomoren": morenPiano = (morenPiano + 1) % 4; SetPianoMoren(); break;
                case "jiezoumoren": morenJiezou = (morenJiezou + 1) % 3; SetJiezouMoren(); break;
                case "yidiao": yidiaovol = (yidiaovol + 1) % 12; SetLabel("yidiao", PresetCommand.GetDiao(yidiaovol)); break;
                case "zhuandiao": zhuandiaovol = (zhuandiaovol + 1) % 12; SetLabel("zhuandiao", PresetCommand.GetDiao(zhuandiaovol)); break;
                case "badu": baduvol = baduvol >= 2 ? -2 : baduvol + 1; SetLabel("badu", baduvol.ToString()); break;
                case "sendyushe": SendYuShe(); break;
                case "baocunyushe": BaoCunYushe(); break;
                case "backyushe": panel?.SetActive(false); break;
                case "fanpuqi":
                    (books ??= Scene.Find("books"))?.SetActive(true);
                    OpenQupuIMG(qupuImgPath);
                    break;
            }
        }

        /// <summary>A tap on a pad: it becomes the current pad and the root and suffix picker shows.</summary>
        public void CurrentChordBtn(string padName)
        {
            currentChord = Find(padName);
            genyinhouzhui?.SetActive(true);
        }

        /// <summary>A root button (its name a root letter, maybe after "b" or "#"): the pad shows the root alone.</summary>
        public void GenYinBtn(string root)
        {
            genyin = root;
            houzhui = "";
            if (currentChord != null) ScreenText.Set(ScreenParts.Ensure(currentChord, "Text"), genyin);
        }

        /// <summary>A suffix button: the pad shows root and suffix.</summary>
        public void HouZhuiBtn(string suffix)
        {
            houzhui = suffix;
            if (currentChord != null) ScreenText.Set(ScreenParts.Ensure(currentChord, "Text"), genyin + houzhui);
        }

        public void SetPianoMoren()
        {
            if (morenPiano < 0 || morenPiano > 3) return;
            SetLabel("pianomoren", "钢琴" + (char)('A' + morenPiano));
            morenPianoVol = Math.Min(PresetCommand.String2Int(Input(VoiceSlots[morenPiano]), 154), 154);
        }

        public void SetJiezouMoren()
        {
            if (morenJiezou < 0 || morenJiezou > 2) return;
            SetLabel("jiezoumoren", "节奏" + (char)('A' + morenJiezou));
        }

        public void SetTitle(string title) => SetInput("filename", title);

        // ---- presets -------------------------------------------------------------------------------------------

        /// <summary>The editor with the default preset: no name, keys and octave 0, no picture score.</summary>
        public void MorenYunshe()
        {
            SetTitle("");
            yidiaovol = 0;
            zhuandiaovol = 0;
            baduvol = 0;
            qupuImgPath = PresetFile.NoPictures;
            JiazaiYushe(PresetFile.DefaultText);
        }

        /// <summary>
        /// Fills the editor from a preset text. A text that cannot be loaded completely (fewer than 29 fields,
        /// or a default slot or the octave that is no number) is refused with a message and changes nothing.
        /// </summary>
        public bool JiazaiYushe(string yunsheStr)
        {
            if (!PresetFile.IsComplete(yunsheStr))
            {
                ScreenParts.Message(PresetFile.BadPresetText);
                return false;
            }
            var f = yunsheStr.Split('|');
            for (int i = 0; i < PadCount; i++) SetInput(Pad(i), f[i]);
            for (int i = 0; i < 4; i++) SetInput(VoiceSlots[i], f[11 + i]);
            morenPiano = int.Parse(f[15].Trim());
            Tramell.QueueOnMainThread(SetPianoMoren, 0.1f);
            for (int i = 0; i < 3; i++) SetInput(RhythmSlots[i], f[16 + i]);
            morenJiezou = int.Parse(f[19].Trim());
            Tramell.QueueOnMainThread(SetJiezouMoren, 0.1f);
            for (int i = 0; i < 4; i++) SetInput(Volumes[i], f[20 + i]);
            SetInput("speed", f[24]);
            yidiaovol = PresetCommand.GetDiaovol(f[25]);
            SetLabel("yidiao", f[25]);
            zhuandiaovol = PresetCommand.GetDiaovol(f[26]);
            SetLabel("zhuandiao", f[26]);
            baduvol = int.Parse(f[27].Trim());
            SetLabel("badu", f[27]);
            qupuImgPath = f[28];
            return true;
        }

        /// <summary>The editor as a preset line, in field order.</summary>
        public string PresetText()
        {
            var f = new List<string>();
            for (int i = 0; i < PadCount; i++) f.Add(Input(Pad(i)));
            foreach (var v in VoiceSlots) f.Add(Input(v));
            f.Add(morenPiano.ToString());
            foreach (var r in RhythmSlots) f.Add(Input(r));
            f.Add(morenJiezou.ToString());
            foreach (var v in Volumes) f.Add(Input(v));
            f.Add(Input("speed"));
            f.Add(PresetCommand.GetDiao(yidiaovol));
            f.Add(PresetCommand.GetDiao(zhuandiaovol));
            f.Add(baduvol.ToString());
            f.Add(qupuImgPath);
            return string.Join("|", f);
        }

        /// <summary>
        /// Saves the editor under the typed name. Refused with a message: an empty name, a name that is no plain
        /// file name (it could leave the preset folder), a typed value holding "|" or a line break (it would
        /// break the line's fields).
        /// </summary>
        public bool BaoCunYushe()
        {
            var name = Input("filename");
            if (string.IsNullOrEmpty(name)) { ScreenParts.Message(PresetFile.NoNameText); return false; }
            if (!ScreenParts.IsPlainFileName(name)) { ScreenParts.Message(PresetFile.BadNameText); return false; }
            bool bad = Enumerable.Range(0, PadCount).Select(Pad).Concat(TypedControls.Where(c => c != "filename"))
                .Select(Input).Any(t => t.IndexOfAny(new[] { '|', '\n', '\r' }) >= 0);
            if (bad) { ScreenParts.Message(BarInFieldText); return false; }
            try
            {
                PresetFile.Save(myYushePath, name, PresetText());
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                SaveTrouble.Report("the preset " + name, e);
                ScreenParts.Message(SaveTrouble.FailedMessage(e));
                return false;
            }
            JieZouFrom.jieZouFrom?.OpenMyYusheBeidi();
            ScreenParts.Message(PresetFile.SavedText);
            return true;
        }

        /// <summary>
        /// Sends the editor's preset: 11 chord pads, 4 voices and the current voice, 3 rhythms and the current
        /// rhythm slot, 4 volumes, tempo, keys, octave; only to a keyboard of model above 0.
        /// </summary>
        public bool SendYuShe()
        {
            var ble = Scene.Find(Ble.ObjectName)?.GetComponent<Ble>();
            int model = ble?.xinghao ?? -1;
            if (model < 0) { ScreenParts.Message(NotConnectedText); return false; }
            if (model == 0) { ScreenParts.Message(UnsupportedText); return false; }
            foreach (var cmd in Commands()) send(cmd, PresetCommand.PauseAfter(cmd));
            return true;
        }

        /// <summary>The 27 commands of the editor's preset, in sending order.</summary>
        public List<byte[]> Commands()
        {
            var list = new List<byte[]>();
            for (int i = 0; i < PadCount; i++) list.Add(PresetCommand.ChordPadFromName(Input(Pad(i)), i));
            for (int i = 0; i < 4; i++) list.Add(PresetCommand.VoiceSlot(i + 1, PresetCommand.String2Int(Input(VoiceSlots[i]), 154)));
            list.Add(PresetCommand.CurrentVoice(morenPianoVol));
            byte[] last = null;
            for (int i = 0; i < 3; i++)
            {
                last = PresetCommand.RhythmSlot(i + 1, PresetCommand.String2Int(Input(RhythmSlots[i]), 320));
                list.Add(last);
            }
            list.Add(PresetCommand.CurrentRhythmSlot(last, morenJiezou));
            for (int i = 0; i < 4; i++) list.Add(PresetCommand.PartVolume(i + 1, PresetCommand.String2Int(Input(Volumes[i]), 127)));
            list.Add(PresetCommand.Tempo(PresetCommand.String2Int(Input("speed"), 300)));
            list.Add(PresetCommand.Keys(yidiaovol, zhuandiaovol));
            list.Add(PresetCommand.Octave(baduvol));
            return list;
        }
    }
}
