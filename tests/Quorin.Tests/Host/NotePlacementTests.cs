using Quorin.Host.Desktop;
using Raylib_cs;

namespace Quorin.Tests.Host
{
    /// <summary>Where the window's notes go among the controls, and how a line too long for its box is shortened.</summary>
    public class NotePlacementTests
    {
        /// <summary>10 pixels a character at the full size of 20, in proportion below it.</summary>
        static float Measure(string text, float size) => text.Length * 10 * size / NoteStrip.FontSize;

        static Rectangle R(float x, float y, float w, float h) => new Rectangle(x, y, w, h);

        static bool Meets(Rectangle a, Rectangle b) =>
            a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

        /// <summary>A 600 × 1000 window: a bar of buttons at the top with both corners taken, buttons in both bottom corners, and a list below the bar.</summary>
        static readonly Rectangle[] CornersTaken =
        {
            R(10, 10, 150, 80), R(440, 10, 150, 80),   // 返回 and another button in the bar
            R(0, 900, 200, 100), R(400, 900, 200, 100), // bottom corners
            R(0, 300, 600, 150), R(0, 460, 600, 150),   // list rows filling the width
        };

        public static IEnumerable<object[]> Cases() => new[]
        {
            // name, controls, lines, window, where it must be: corner / edge, scale below 1, shortened
            new object[] { "a free corner is taken first", new[] { R(10, 10, 150, 80) }, new[] { "静音运行" }, 600, 1000, "top right" },
            new object[] { "all four corners hold controls: below the top bar", CornersTaken, new[] { "静音运行：没有声音设备" }, 600, 1000, "below bar" },
            new object[] { "the middle of the top bar when it is the only place", CornersTaken.Append(R(0, 100, 600, 195)).Append(R(0, 615, 600, 280)).ToArray(),
                           new[] { "静音运行" }, 600, 1000, "in bar" },
        };

        [Theory]
        [MemberData(nameof(Cases))]
        public void A_note_goes_where_no_control_is(string name, Rectangle[] controls, string[] lines, int width, int height, string where)
        {
            var p = NoteStrip.Place(lines, Measure, width, height, controls);
            Assert.True(p.free, name);
            Assert.DoesNotContain(controls, c => Meets(p.box, c));
            Assert.True(p.box.X >= 0 && p.box.Y >= 0 && p.box.X + p.box.Width <= width && p.box.Y + p.box.Height <= height, name);
            switch (where)
            {
                case "top right": Assert.True(p.box.Y < 20 && p.box.X + p.box.Width > width - 20, name); break;
                case "below bar": Assert.True(p.box.Y >= 90 && p.box.Y < 300 && (p.box.X < 20 || p.box.X + p.box.Width > width - 20), name); break;
                case "in bar": Assert.True(p.box.Y < 90 && p.box.X > 160 && p.box.X + p.box.Width < 440, name); break;
            }
            Assert.Equal(lines, p.lines);
        }

        [Fact]
        public void A_note_too_big_for_any_free_place_is_drawn_smaller_then_narrower()
        {
            // a gap of 40 pixels between the bar and the list: a line of 26 px and its pads fit only smaller
            var controls = new[] { R(0, 0, 600, 100), R(0, 140, 600, 860) };
            var smaller = NoteStrip.Place(new[] { "静音运行" }, Measure, 600, 1000, controls);
            Assert.True(smaller.free);
            Assert.True(smaller.scale < 1);
            Assert.Equal(new[] { "静音运行" }, smaller.lines);

            // the only free place is a column under the bar, 188 pixels wide, beside a list: the line is shortened to fit it
            controls = new[] { R(0, 0, 600, 100), R(0, 100, 380, 900), R(384, 100, 16, 900) };
            var line = "数据文件夹无法写入：/home/someone/a/very/long/path/to/the/data/folder/Quorin";
            var narrower = NoteStrip.Place(new[] { line }, Measure, 600, 1000, controls);
            Assert.True(narrower.free);
            Assert.DoesNotContain(controls, c => Meets(narrower.box, c));
            Assert.Contains("…", narrower.lines[0]);
            Assert.Equal(1f, narrower.scale);
            Assert.StartsWith("数据文件夹无法写入：/", narrower.lines[0]);
            Assert.EndsWith("rin", narrower.lines[0]);
            Assert.True(Measure(narrower.lines[0], NoteStrip.FontSize * narrower.scale) <= narrower.box.Width);
        }

        [Fact]
        public void With_no_free_place_at_all_the_note_still_shows_in_the_window()
        {
            var p = NoteStrip.Place(new[] { "静音运行" }, Measure, 600, 1000, new[] { R(0, 0, 600, 1000) });
            Assert.False(p.free);
            Assert.True(p.box.Width > 0 && p.box.X + p.box.Width <= 600);
        }

        [Theory]
        [InlineData("数据文件夹无法写入：/home/someone/一个很长的文件夹/Quorin", 30, "数据文件夹无法写入：/home/some…件夹/Quorin")]
        [InlineData("数据文件夹无法写入：/home/someone/Quorin", 100, "数据文件夹无法写入：/home/someone/Quorin")]
        [InlineData("没有斜线的一行很长很长的文字", 8, "没有斜线…的文字")]
        [InlineData("数据文件夹无法写入：/a/b/c/d", 8, "数据文件…c/d")]
        [InlineData("短：/a/b/c/d/e/f/g/h/i/j", 9, "短：/a/…i/j")]
        public void A_long_line_is_shortened_in_the_middle_of_its_path(string text, int characters, string expected)
        {
            var got = NoteStrip.ShortenMiddle(text, characters * 10, t => Measure(t, NoteStrip.FontSize));
            Assert.Equal(expected, got);
            Assert.True(got.Length <= characters);
        }
    }
}
