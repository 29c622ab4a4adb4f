using System.Numerics;
using Quorin.Host.Desktop;
using Raylib_cs;

namespace Quorin.Host.Dialogs
{
    /// <summary>
    /// The desktop's stand-in for the phone's side web view: the app hands it the view's wanted state every
    /// frame (address, load request, visibility, margins), and while visible it fills the area inside the
    /// margins with a panel that shows the address and a "在浏览器中打开" button (the desktop draws no web pages).
    /// Main thread.
    /// </summary>
    public static class WebViewPanel
    {
        public const string OpenText = "在浏览器中打开";
        const float TextSize = 26, Pad = 20;

        public static string Url { get; private set; } = "";
        public static bool Visible { get; private set; }
        public static int Loads { get; private set; }
        static int left, top, right, bottom;

        /// <summary>The view's state, as the phone's host method "updateWebView" receives it.</summary>
        public static void Update(string url, bool loadRequest, bool visible, int leftMargin, int topMargin, int rightMargin, int bottomMargin)
        {
            if (loadRequest && !string.IsNullOrEmpty(url))
            {
                Url = url;
                Loads++;
            }
            Visible = visible;
            (left, top, right, bottom) = (leftMargin, topMargin, rightMargin, bottomMargin);
        }

        static Rectangle Area(int w, int h) =>
            new Rectangle(left, top, Math.Max(0, w - left - right), Math.Max(0, h - top - bottom));

        static Rectangle Button(Rectangle area, Vector2 textSize) =>
            new Rectangle(area.X + Pad, area.Y + Pad + 2 * (TextSize + 8), textSize.X + 2 * Pad, TextSize + 2 * Pad / 2);

        /// <summary>Main thread, before the screens' steps: a click on the button opens the address in the browser.</summary>
        internal static void Poll()
        {
            if (!Visible || string.IsNullOrEmpty(Url) || DialogHost.BlocksInput) return;
            if (!PointerButton.Pressed) return;
            var area = Area(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var b = Button(area, Raylib.MeasureTextEx(DialogHost.Font.Font, OpenText, TextSize, 0));
            if (Raylib.CheckCollisionPointRec(PointerButton.Position, b)) DesktopApp.OpenUrl(Url);
        }

        internal static void Draw()
        {
            if (!Visible) return;
            var area = Area(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (area.Width < 40 || area.Height < 40) return;
            var font = DialogHost.Font;
            Raylib.DrawRectangleRec(area, new Color(250, 250, 250, 255));
            Raylib.DrawRectangleLinesEx(area, 1, new Color(160, 160, 160, 255));
            Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
            var ink = new Color(40, 40, 40, 255);
            font.Draw("网页（桌面版在浏览器中打开）", new Vector2(area.X + Pad, area.Y + Pad), TextSize, ink);
            font.Draw(Url, new Vector2(area.X + Pad, area.Y + Pad + TextSize + 8), TextSize * 0.8f, new Color(40, 80, 160, 255));
            if (!string.IsNullOrEmpty(Url))
            {
                var b = Button(area, font.Measure(OpenText, TextSize));
                Raylib.DrawRectangleRec(b, new Color(50, 105, 200, 255));
                font.Draw(OpenText, new Vector2(b.X + Pad, b.Y + Pad / 2), TextSize, Color.White);
            }
            Raylib.EndScissorMode();
        }

        public static void ResetForTests()
        {
            Url = "";
            Visible = false;
            Loads = 0;
            left = top = right = bottom = 0;
        }
    }
}
