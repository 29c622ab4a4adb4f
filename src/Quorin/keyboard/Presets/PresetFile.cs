using System.Text;
using Quorin.Core;
using Quorin.Host;

namespace Quorin.Keyboard
{
    /// <summary>One listed preset: the file's full path and its whole text.</summary>
    public sealed class MyYuSheClass
    {
        public string path;
        public string sets;
    }

    /// <summary>
    /// The preset files: one UTF-8 line of 29 fields joined by "|" (chord pads, voices, rhythms, volumes,
    /// tempo, keys, octave, picture score), one file per preset in the preset folder, named as the user typed
    /// it, without extension.
    /// </summary>
    public static class PresetFile
    {
        public const int FieldCount = 29;
        public const string DefaultText = "C|Dm|Em|F|G|Am|E|E7|G7|C7|D|0|30|65|147|0|8|70|133|0|70|55|90|65|70|C|C|0|null";
        public const string NoPictures = "null";

        public const string NoNameText = "请输入文件名！";
        public const string BadNameText = "文件名不能包含“/”“\\”等字符，请重新输入！";
        public const string SavedText = "保存成功！";
        public const string NoPresetsText = "您还没有创建预设文件！";
        public const string BadPresetText = "预设文件内容不完整，无法打开！";

        /// <summary>The preset folder: the data folder + "/yusefile".</summary>
        public static string Folder => Path.Combine(AppDataPaths.DataFolder, "yusefile");

        /// <summary>The folder of the page-turner's pictures: the data folder + "/qupuimg".</summary>
        public static string PictureFolder => Path.Combine(AppDataPaths.DataFolder, "qupuimg");

        static readonly UTF8Encoding utf8 = new UTF8Encoding(false);

        /// <summary>The path of the preset of a name, or null when the name is not a plain file name.</summary>
        public static string PathOf(string folder, string name) =>
            ScreenParts.IsPlainFileName(name) ? Path.Combine(folder, name) : null;

        /// <summary>
        /// Writes a preset text (replacing a file of that name); the path written, or null for a bad name. A
        /// failed write throws and keeps the file that was there.
        /// </summary>
        public static string Save(string folder, string name, string text)
        {
            var path = PathOf(folder, name);
            if (path == null) return null;
            UserFile.WriteText(path, text);
            return path;
        }

        /// <summary>The presets of a folder, newest first; an unreadable file is left out.</summary>
        public static List<MyYuSheClass> List(string folder)
        {
            var list = new List<MyYuSheClass>();
            foreach (var p in ScreenParts.NewestFirst(folder))
            {
                try { list.Add(new MyYuSheClass { path = p, sets = File.ReadAllText(p, Encoding.UTF8) }); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    HostLog.Warn("preset not read: " + p + ": " + e.Message);
                }
            }
            return list;
        }

        /// <summary>The picture names of a preset text's last field, without "null" and without names that are no plain file names.</summary>
        public static string[] PictureNames(string sets)
        {
            var fields = (sets ?? "").Split('|');
            var last = fields[fields.Length - 1];
            if (last == NoPictures) return Array.Empty<string>();
            return last.Split('*').Where(ScreenParts.IsPlainFileName).ToArray();
        }

        /// <summary>
        /// Deletes a preset file and the page pictures its text names (when they exist in the picture folder).
        /// A picture name is only ever a file of the picture folder.
        /// </summary>
        public static void Delete(MyYuSheClass preset, string pictureFolder)
        {
            foreach (var name in PictureNames(preset.sets))
            {
                var p = Path.Combine(pictureFolder, name);
                try { if (File.Exists(p)) File.Delete(p); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    HostLog.Warn("page picture not deleted: " + p + ": " + e.Message);
                }
            }
            try { if (File.Exists(preset.path)) File.Delete(preset.path); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("preset not deleted: " + preset.path + ": " + e.Message);
            }
        }

        /// <summary>
        /// The name of a file without folder and extension: after the last "\" when the path holds one, else after
        /// the last "/", then the part before the first ".".
        /// </summary>
        public static string GetFileNameFromPath(string path)
        {
            path ??= "";
            int cut = path.LastIndexOf('\\');
            if (cut < 0) cut = path.LastIndexOf('/');
            var name = cut >= 0 ? path.Substring(cut + 1) : path;
            int dot = name.IndexOf('.');
            return dot >= 0 ? name.Substring(0, dot) : name;
        }

        /// <summary>
        /// True when a preset text can be loaded completely: 29 fields, and fields 15, 19 and 27 are numbers.
        /// </summary>
        public static bool IsComplete(string text)
        {
            var f = (text ?? "").Split('|');
            return f.Length >= FieldCount && int.TryParse(f[15].Trim(), out _) && int.TryParse(f[19].Trim(), out _) &&
                   int.TryParse(f[27].Trim(), out _);
        }
    }
}
