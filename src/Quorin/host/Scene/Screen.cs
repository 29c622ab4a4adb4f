namespace Quorin.Host.Scene
{
    /// <summary>
    /// The screen's size in pixels. The window host sets it each frame from the window; tests set it directly.
    /// Listeners of <see cref="Resized"/> hear every change of the size (the score camera sizes itself again).
    /// </summary>
    public static class Screen
    {
        static int w = 1920, h = 1080;
        public static int width => w;
        public static int height => h;
        public static event Action Resized;

        public static void SetSize(int width, int height)
        {
            if (width <= 0 || height <= 0 || (width == w && height == h)) return;
            w = width; h = height;
            Resized?.Invoke();
        }
    }
}
