using Raylib_cs;

namespace Quorin.Host.Desktop
{
    /// <summary>Reads back what has been drawn so far in the current frame (between BeginDrawing and EndDrawing).</summary>
    public static class ScreenCapture
    {
        /// <summary>The frame as drawn so far; the caller unloads the image.</summary>
        public static Image Capture()
        {
            Rlgl.DrawRenderBatchActive();
            return Raylib.LoadImageFromScreen();
        }

        /// <summary>The frame as drawn so far: its pixels as bytes, red, green, blue, alpha, row after row.</summary>
        public static unsafe byte[] Pixels()
        {
            var image = Capture();
            try
            {
                var bytes = new byte[image.Width * image.Height * 4];
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
                return bytes;
            }
            finally { Raylib.UnloadImage(image); }
        }

        /// <summary>Writes the frame drawn so far to a PNG; false when the file could not be written.</summary>
        public static bool SavePng(string path)
        {
            string full;
            try
            {
                full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                HostLog.Error($"cannot write {path}: {e.Message}");
                return false;
            }
            var image = Capture();
            try { return Raylib.ExportImage(image, full); }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
