using Raylib_cs;

namespace Quorin.Host.UI
{
    /// <summary>
    /// A picture for images: decoded from PNG or JPEG bytes on the main thread, put on the graphics card at its
    /// first drawing. It lives while anything holds it: the images that show it and the owners that
    /// <see cref="Hold"/> it (a page kept for later). When the last one lets go, the picture and the card's copy
    /// are dropped at the next drawing; a dropped picture is dead for good and draws as nothing (its card
    /// handle, which the card may give to another texture, is never used again).
    /// </summary>
    public sealed class UiTexture
    {
        Image image;
        bool hasImage;
        Texture2D texture;
        bool uploaded;
        internal int users;
        static readonly List<UiTexture> unused = new List<UiTexture>();

        public int width { get; }
        public int height { get; }

        UiTexture(Image image)
        {
            this.image = image;
            hasImage = true;
            width = image.Width;
            height = image.Height;
        }

        /// <summary>The picture of PNG or JPEG bytes, or null when they are neither or cannot be decoded. Main thread.</summary>
        public static UiTexture FromBytes(byte[] bytes)
        {
            var type = FileType(bytes);
            if (type == null) return null;
            var img = Raylib.LoadImageFromMemory(type, bytes);
            if (img.Width <= 0 || img.Height <= 0)
            {
                if (img.Width > 0) Raylib.UnloadImage(img);
                return null;
            }
            return new UiTexture(img);
        }

        /// <summary>".png" or ".jpg" from the first bytes, or null.</summary>
        public static string FileType(byte[] b)
        {
            if (b == null || b.Length < 4) return null;
            if (b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G') return ".png";
            if (b[0] == 0xFF && b[1] == 0xD8) return ".jpg";
            return null;
        }

        /// <summary>Lets go of a picture that no image shows (one decoded and then not used); dropped at the next drawing.</summary>
        public void Free()
        {
            if (users <= 0) lock (unused) unused.Add(this);
        }

        /// <summary>
        /// Keeps the picture alive while no image shows it; <see cref="Release"/> lets go. False (nothing held)
        /// for a picture already dropped.
        /// </summary>
        public bool Hold()
        {
            if (!hasImage) return false;
            users++;
            return true;
        }

        /// <summary>Lets go of a <see cref="Hold"/>.</summary>
        public void Release() => RemoveUser();

        /// <summary>Images that show the picture now, and holders.</summary>
        public int Users => users;

        /// <summary>False once the picture has been dropped.</summary>
        public bool Alive => hasImage;

        internal void AddUser() => users++;

        internal void RemoveUser()
        {
            if (--users <= 0) lock (unused) unused.Add(this);
        }

        /// <summary>The texture for drawing (window open, main thread); false for a picture that has been dropped.</summary>
        internal bool TryTexture(out Texture2D tex)
        {
            if (!hasImage) { tex = default; return false; }
            if (!uploaded)
            {
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                uploaded = true;
            }
            tex = texture;
            return true;
        }

        /// <summary>Drops the pictures no image shows any more (main thread; the drawing step calls it each frame).</summary>
        public static void ReleaseUnused()
        {
            UiTexture[] now;
            lock (unused) { now = unused.ToArray(); unused.Clear(); }
            foreach (var t in now)
            {
                if (t.users > 0) continue;
                if (t.uploaded) Raylib.UnloadTexture(t.texture);
                if (t.hasImage) Raylib.UnloadImage(t.image);
                t.uploaded = false;
                t.hasImage = false;
                t.texture = default;
            }
        }

        /// <summary>Forgets card copies of a closed window (their context is gone).</summary>
        internal void ForgetTexture() => uploaded = false;
    }
}
