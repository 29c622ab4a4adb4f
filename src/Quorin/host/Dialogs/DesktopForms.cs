using Quorin.Core;
using Quorin.Host.Desktop;

namespace Quorin.Host.Dialogs
{
    /// <summary>
    /// The photo picker of the desktop: the first image named by the setting `photo` (a file, or a folder whose
    /// first image is taken), else a dialog with a path field. The chosen path goes back as the host message
    /// ("Book", "GetImgPath", path).
    /// </summary>
    public static class PhotoPicker
    {
        public static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg", ".bmp" };

        public static void Start(AppSettings settings)
        {
            var given = FromSetting(settings?.Get("photo"));
            if (given != null)
            {
                HostMessages.Send("Book", "GetImgPath", given);
                return;
            }
            DialogHost.Show(new PhotoPathDialog());
        }

        /// <summary>The image a setting names: the file itself, or the first image (by name) in a folder.</summary>
        public static string FromSetting(string value)
        {
            if (string.IsNullOrWhiteSpace(value)) return null;
            if (File.Exists(value)) return IsImage(value) ? Path.GetFullPath(value) : null;
            if (!Directory.Exists(value)) return null;
            return Directory.EnumerateFiles(value).Where(IsImage).OrderBy(f => f, StringComparer.Ordinal).Select(Path.GetFullPath).FirstOrDefault();
        }

        public static bool IsImage(string path) =>
            ImageExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());
    }

    /// <summary>A path typed into the window: "确定" answers GetImgPath when the file is an image; "取消" answers nothing.</summary>
    public sealed class PhotoPathDialog : ModalDialog
    {
        const string Prompt = "请输入图片文件的路径（PNG 或 JPG）：";

        public PhotoPathDialog()
        {
            Text = Prompt;
            ButtonTexts = new[] { "确定", "取消" };
        }

        public override bool HasField => true;

        public override void Press(int button)
        {
            if (button != 0) { Closed = true; return; }
            var path = Expand(FieldText.Trim().Trim('"'));
            if (path.Length > 0 && File.Exists(path) && PhotoPicker.IsImage(path))
            {
                HostMessages.Send("Book", "GetImgPath", Path.GetFullPath(path));
                Closed = true;
                return;
            }
            Text = (path.Length == 0 ? "" : File.Exists(path) ? "不是图片文件：" + path : "文件不存在：" + path) + "\n" + Prompt;
        }

        static string Expand(string p) =>
            p.StartsWith("~/", StringComparison.Ordinal)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), p.Substring(2))
                : p;
    }

    /// <summary>
    /// The side web view has no desktop counterpart: a dialog shows the address and offers the browser.
    /// </summary>
    public sealed class WebAddressDialog : ModalDialog
    {
        readonly string url;

        public WebAddressDialog(string url)
        {
            this.url = url ?? "";
            Text = "网页：" + this.url;
            ButtonTexts = DesktopApp.IsWebAddress(this.url, out _) ? new[] { "确定", "在浏览器中打开" } : new[] { "确定" };
        }

        public override void Press(int button)
        {
            if (button == 1) DesktopApp.OpenUrl(url);
            Closed = true;
        }

        /// <summary>Shows the address of a web page the app would open in its side view.</summary>
        public static void Show(string url) => DialogHost.Show(new WebAddressDialog(url));
    }
}
