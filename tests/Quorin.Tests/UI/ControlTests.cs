/*
 * Drives the UI controls with simulated taps, drags and keys and checks what they report. The
 * constructor lays "screen" over the canvas and gives it a handler that turns control names into
 * entries of handled; tests add controls below it, send input through the fixture or UiInput, then
 * compare handled, the listeners' lists and the control's own state. Canvas coordinates run 1000
 * by 800 with y upwards, while control positions count from the centre, so position (-200, 0) is
 * tapped at (300, 400). The last tests check text wrapping and the life of pictures.
 */
using System.Numerics;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Tests.UI
{
    /// <summary>
    /// UiInput's selection and focus are static, so these tests must not run beside others that use
    /// them; xUnit runs the classes of one collection one after another.
    /// </summary>
    [Collection("static state")]
    public class ControlTests : UiFixture
    {
        readonly List<string> handled = new List<string>();
        readonly SceneObject screen;

        public ControlTests()
        {
            screen = UiBuild.Stretch(root, "screen");
            screen.AddComponent<UiScreenHandler>().handler = name =>
            {
                switch (name)
                {
                    case "bofang": handled.Add("play"); break;
                    case "tingzhi": handled.Add("stop"); break;
                    // The handler receives only a name, so the value is read through
                    // UiInput.selected; this works only if the slider is selected before the
                    // handler is called.
                    case "suduSlider": handled.Add("tempo " + UiInput.selected.GetComponent<UiSlider>().value); break;
                }
            };
        }

        /// <summary>
        /// A tap reaches both the button's own onClick listeners and the screen handler above it.
        /// The handler decides by name, so a name missing from its switch adds nothing to handled.
        /// </summary>
        [Fact]
        public void A_tap_calls_the_screen_handler_with_the_button_name_and_unknown_names_do_nothing()
        {
            var play = UiBuild.Button(screen, "bofang", "播放", new Vector2(100, 50), Grey, Color.White, position: new Vector2(-200, 0));
            UiBuild.Button(screen, "tingzhi", "停止", new Vector2(100, 50), Grey, Color.White, position: new Vector2(0, 0));
            UiBuild.Button(screen, "weizhi", "未知", new Vector2(100, 50), Grey, Color.White, position: new Vector2(200, 0));
            var order = new List<string>();
            play.onClick.AddListener(o => order.Add("listener " + o.name));

            TapAt(300, 400);   // on "bofang" (its text child takes no pointer)
            TapAt(500, 400);
            TapAt(700, 400);   // unknown name
            TapAt(900, 100);   // nothing there
            Assert.Equal(new[] { "play", "stop" }, handled);
            Assert.Equal(new[] { "listener bofang" }, order);
            // Selection does not depend on the handler knowing the name, and the later tap on
            // empty canvas leaves it in place.
            Assert.Equal("weizhi", UiInput.selected.name);

            // a second screen's buttons go to its own handler
            var other = new List<string>();
            // Centred at (800, 700), beside "screen" under root and not below it, so its button
            // finds this handler and handled stays at two entries.
            var second = UiBuild.Rect(root, "second", new Vector2(200, 200), new Vector2(300, 300));
            second.AddComponent<UiScreenHandler>().handler = other.Add;
            UiBuild.Button(second, "bofang", null, new Vector2(50, 50), Grey, Color.White);
            TapAt(800, 700);
            Assert.Equal(new[] { "bofang" }, other);
            Assert.Equal(2, handled.Count);
        }

        /// <summary>
        /// The button covers 400..600 by 300..500, so even the 30 pixel drag is released on it: the
        /// distance moved cancels the tap, not leaving the button.
        /// </summary>
        [Theory]
        [InlineData(0, 0, true)]
        [InlineData(6, 5, true)]       // within a few pixels: still a tap
        [InlineData(0, 30, false)]     // a drag
        public void A_tap_is_a_press_and_release_without_a_drag(float dx, float dy, bool tapped)
        {
            UiBuild.Button(screen, "bofang", "播放", new Vector2(200, 200), Grey, Color.White);
            DragFrom(500, 400, dx, dy);
            Assert.Equal(tapped ? 1 : 0, handled.Count);
        }

        [Fact]
        public void Hidden_and_disabled_buttons_take_no_taps()
        {
            var b = UiBuild.Button(screen, "bofang", "播放", new Vector2(200, 200), Grey, Color.White);
            b.interactable = false;
            TapAt(500, 400);
            b.interactable = true;
            screen.SetActive(false);
            TapAt(500, 400);
            Assert.Empty(handled);
            // The last tap proves that the point does hit the button, so the empty list above
            // comes from the disabled and hidden states and not from a miss.
            screen.SetActive(true);
            TapAt(500, 400);
            Assert.Single(handled);
        }

        [Fact]
        public void Toggle_flips_and_shows_its_checkmark_and_slider_follows_the_pointer()
        {
            // Centred at (200, 600), where the two taps below land.
            var t = UiBuild.Toggle(screen, "toggle2", false, 40, "同意", position: new Vector2(-300, 200));
            var seen = new List<bool>();
            t.onValueChanged.AddListener(seen.Add);
            Assert.False(t.gameObject.FindChild("Checkmark").activeSelf);
            TapAt(200, 600);
            Assert.True(t.isOn);
            Assert.True(t.gameObject.FindChild("Checkmark").activeSelf);
            TapAt(200, 600);
            Assert.Equal(new[] { true, false }, seen);

            var s = UiBuild.Slider(screen, "suduSlider", new Vector2(400, 40), -50, 50, 0);
            s.wholeNumbers = true;
            var values = new List<float>();
            s.onValueChanged.AddListener(values.Add);
            // The press alone sets the value: (400 - 300) / 400 = 0.25 of the range, so -50 + 0.25
            // × 100 = -25.
            UiInput.Press(Px(400, 400));     // a quarter of the way along 300..700
            Near(-25, s.value);
            // The pointer leaves the slider but still drives it, and the value is held at the
            // maximum. The release at the same point changes nothing, so just two changes are
            // reported.
            UiInput.Move(Px(900, 400));      // past the end
            UiInput.Release(Px(900, 400));
            Near(50, s.value);
            Assert.Equal(new[] { -25f, 50f }, values);
            // each change by the user goes to the screen handler by name; a drag on a slider is no tap
            Assert.Equal(new[] { "tempo -25", "tempo 50" }, handled);
        }

        [Fact]
        public void Input_field_rules_limit_digits_and_password_mask()
        {
            var phone = UiBuild.InputField(screen, "phone", new Vector2(300, 50), "手机号", type: InputContentType.Digits, characterLimit: 11);
            // Characters other than digits are dropped before the limit counts: thirteen digits
            // remain and the first eleven are kept. Cutting the raw text to eleven characters
            // first would leave only nine digits.
            phone.Type("138-0013 8000x99");
            Assert.Equal("13800138000", phone.text);
            phone.Type("5");
            Assert.Equal("13800138000", phone.text);

            var name = UiBuild.InputField(screen, "usename", new Vector2(300, 50), characterLimit: 5);
            // The limit counts UTF-16 units: 2 + 2 for the clef + 1 = 5, so the last character no
            // longer fits.
            name.Type("钢琴𝄞谱子");          // the clef is two UTF-16 units
            Assert.Equal("钢琴𝄞谱", name.text);
            name.Type("x");
            Assert.Equal("钢琴𝄞谱", name.text);
            name.Backspace();
            name.Backspace();
            Assert.Equal("钢琴", name.text);   // the pair went as one character
            name.text = "abcdefgh";          // set from code: the same rules
            Assert.Equal("abcde", name.text);

            var mima = UiBuild.InputField(screen, "mima", new Vector2(300, 50), "密码", type: InputContentType.Password);
            var shown = mima.gameObject.FindChild("Text").GetComponent<UiText>();
            var placeholder = mima.gameObject.FindChild("Placeholder");
            Assert.True(placeholder.activeSelf);
            // text keeps what was typed while the child label shows one star for each of its five
            // characters; code that needs the password must read the field, not the label.
            mima.Type("密码abc");
            Assert.Equal("密码abc", mima.text);
            Assert.Equal("*****", shown.text);
            Assert.False(placeholder.activeSelf);
        }

        [Fact]
        public void A_tap_gives_a_field_the_keyboard_and_a_tap_elsewhere_ends_the_edit()
        {
            // The fields are centred at y 500 and y 300, which the taps below aim at.
            var a = UiBuild.InputField(screen, "a", new Vector2(300, 50), position: new Vector2(0, 100));
            var b = UiBuild.InputField(screen, "b", new Vector2(300, 50), position: new Vector2(0, -100));
            var ended = new List<string>();
            a.onEndEdit.AddListener(ended.Add);
            UiInput.Keys("lost", 0, false);           // nothing focused: typing goes nowhere
            TapAt(500, 500);
            Assert.True(a.isFocused);
            // Keys takes the typed text, the number of backspaces and whether Enter was pressed.
            // The backspace meets an empty field and does nothing; applied after the text it would
            // have removed the "x".
            UiInput.Keys("钢琴谱x", 1, false);          // the backspace comes first
            Assert.Equal("钢琴谱x", a.text);
            UiInput.Keys("", 1, false);
            Assert.Equal("钢琴谱", a.text);
            // Focus moving to b is what ends the edit of a, and onEndEdit carries the final text,
            // not each step of typing.
            TapAt(500, 300);
            Assert.True(b.isFocused);
            Assert.Equal(new[] { "钢琴谱" }, ended);
            // The text is applied before Enter drops the focus, otherwise the "1" would be lost.
            UiInput.Keys("1", 0, true);               // Enter ends the edit
            Assert.Null(UiInput.focused);
            Assert.Equal("1", b.text);
            Assert.Equal("1", b.gameObject.FindChild("Text").GetComponent<UiText>().text);
        }

        [Fact]
        public void Text_wraps_at_Chinese_characters_and_blanks_but_not_at_no_break_spaces()
        {
            // without a window a Chinese character is one font size wide and a letter half of one
            Assert.Equal(new[] { "钢琴谱", "子" }, TextWrap.Lines("钢琴谱子", 10, 30));
            // Five characters of 5 make exactly 25, so a line may fill its width completely; the
            // blank at the break belongs to neither line.
            Assert.Equal(new[] { "ab cd", "ef" }, TextWrap.Lines("ab cd ef", 10, 25));
            // The no-break spaces count as ordinary characters, so the text is one long word, cut
            // after 30 / 5 = 6 characters with the second space kept.
            Assert.Equal(new[] { "ab\u00A0cd\u00A0", "ef" }, TextWrap.Lines("ab\u00A0cd\u00A0ef", 10, 30));
            Assert.Equal(new[] { "abcde", "fgh" }, TextWrap.Lines("abcdefgh", 10, 25));
            Assert.Equal(new[] { "一", "", "二" }, TextWrap.Lines("一\n\n二", 10, 100));

            var t = UiBuild.Text(screen, "Textxieyi", "用户协议用户协议", 20, Color.Black, new Vector2(100, 10), TextAlign.UpperLeft);
            t.lineSpacing = 1;
            // Eight characters of 20 need 160 in a width of 100: five fit on a line, so two lines
            // of 20 give 40. The box height of 10 plays no part.
            Near(40, t.preferredHeight);
            t.wrap = false;
            Near(20, t.preferredHeight);
        }

        /// <summary>
        /// When the text is too wide, room for the "…" is taken off first: 30 - 5 = 25 holds two
        /// Chinese characters. At width 27, 22 holds "ab" and two blanks, and the blanks before the
        /// "…" are trimmed. At 22 the remaining 17 holds one clef, as a surrogate pair is not
        /// split. Only the first line counts, and dropping the second adds no "…".
        /// </summary>
        [Theory]
        [InlineData("小星星", 30, "小星星")]
        [InlineData("小星星变奏曲", 30, "小星…")]
        [InlineData("abcdefgh", 25, "abcd…")]
        [InlineData("ab  cdef", 27, "ab…")]
        [InlineData("一行\n二行", 100, "一行")]
        [InlineData("\U0001D11E\U0001D11E\U0001D11E", 25, "\U0001D11E\U0001D11E…")]
        [InlineData("\U0001D11E\U0001D11E\U0001D11E", 22, "\U0001D11E…")]
        public void A_one_line_text_is_cut_to_its_width_with_an_ellipsis(string text, float width, string shown)
        {
            // without a window a Chinese character (and a symbol outside the basic plane) is one font size wide,
            // a letter, a blank and the "…" half of one
            Assert.Equal(shown, TextWrap.Cut(text, 10, width));
        }

        [Fact]
        public void Pictures_decode_from_png_bytes_are_shared_and_dropped_when_no_image_shows_them()
        {
            // The process id keeps test runs going on at the same time from sharing the file.
            var file = Path.Combine(Path.GetTempPath(), "quorin-ui-pic-" + Environment.ProcessId + ".png");
            var gen = Raylib.GenImageColor(6, 4, Color.Red);
            Assert.True(Raylib.ExportImage(gen, file));
            Raylib.UnloadImage(gen);
            var bytes = File.ReadAllBytes(file);
            File.Delete(file);

            var cellImage = UiBuild.Panel(screen, "Image", new Vector2(100, 100), Color.White).GetComponent<UiImage>();
            var head = UiBuild.Panel(screen, "thisBookIMG", new Vector2(100, 100), Color.White).GetComponent<UiImage>();
            Assert.True(cellImage.SetImageBytes(bytes));
            var pic = cellImage.texture;
            Assert.Equal((6, 4), (pic.width, pic.height));
            head.texture = pic;                      // the head shows the cell's picture
            Assert.Equal(2, pic.Users);
            // Destroying the cell gives up its use of the picture, but the head still counts as a
            // user, so ReleaseUnused must leave it alive until the head lets go as well.
            Scene.DestroyImmediate(cellImage.gameObject);
            UiTexture.ReleaseUnused();
            Assert.True(pic.Alive);
            head.texture = null;
            UiTexture.ReleaseUnused();
            Assert.False(pic.Alive);

            var unused = UiTexture.FromBytes(bytes);
            unused.Free();
            UiTexture.ReleaseUnused();
            Assert.False(unused.Alive);
        }

        [Fact]
        public void Images_refuse_bytes_that_are_no_picture()
        {
            var img = UiBuild.Panel(screen, "thisBookIMG", new Vector2(100, 100), Color.White).GetComponent<UiImage>();
            // A server's error page in place of a picture must give false, not an exception, and
            // leave the image without a texture; null bytes are treated alike.
            Assert.False(img.SetImageBytes(System.Text.Encoding.UTF8.GetBytes("<html>not found</html>")));
            Assert.False(img.SetImageBytes(null));
            Assert.Null(img.texture);
            // The type comes from the leading signature bytes, so neither a file name nor a
            // complete picture is needed.
            Assert.Equal(".png", UiTexture.FileType(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10 }));
            Assert.Equal(".jpg", UiTexture.FileType(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }));
        }
    }
}
