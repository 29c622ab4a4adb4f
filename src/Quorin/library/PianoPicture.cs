using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Library
{
    /// <summary>
    /// The built-in picture "Png/piano" (shown for scores and lists without a picture): a strip of piano keys,
    /// drawn once into PNG bytes; each use decodes its own texture, since the toolkit drops a texture that no
    /// image shows any more.
    /// </summary>
    public static class PianoPicture
    {
        const int W = 280, H = 180;
        static byte[] png;

        public static UiTexture Texture() => UiTexture.FromBytes(Png());

        public static unsafe byte[] Png()
        {
            if (png != null) return png;
            var img = Raylib.GenImageColor(W, H, new Color(40, 40, 48, 255));
            int keys = 10, kw = W / keys;
            for (int k = 0; k < keys; k++) Raylib.ImageDrawRectangle(&img, k * kw + 2, 20, kw - 4, H - 30, Color.White);
            for (int k = 0; k < keys - 1; k++)
                if (k % 7 != 2 && k % 7 != 6)
                    Raylib.ImageDrawRectangle(&img, k * kw + kw * 2 / 3, 20, kw * 2 / 3, (H - 30) * 3 / 5, Color.Black);
            int size = 0;
            var type = System.Text.Encoding.ASCII.GetBytes(".png\0");
            byte* data;
            fixed (byte* t = type) data = Raylib.ExportImageToMemory(img, (sbyte*)t, &size);
            Raylib.UnloadImage(img);
            if (data == null || size <= 0) return png = Array.Empty<byte>();
            var bytes = new byte[size];
            System.Runtime.InteropServices.Marshal.Copy((IntPtr)data, bytes, 0, size);
            Raylib.MemFree(data);
            return png = bytes;
        }
    }
}
