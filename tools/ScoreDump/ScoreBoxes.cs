using System.Globalization;
using System.Text.Json;
using Overture;
using Quorin.Render;

namespace Quorin.Tools.ScoreDump
{
    /// <summary>
    /// Draws each file's score as after a load (no window: the scene alone, laid out for a window of the size)
    /// and prints every drawn mark, one JSON object a line, from the drawn object's own box in world units:
    /// kind, owner (shared by the parts of one note or signature), measure (0 outside any), staff (−1 across
    /// the staves), x0, y0, x1, y1, and grace for a grace note's parts; "file" too when several files are named.
    /// </summary>
    public static class ScoreBoxes
    {
        public static int Write(List<string> files, string cls, int jwp, int width, int height, TextWriter output)
        {
            int code = 0;
            foreach (string file in files)
            {
                OveReaderCore reader = ScoreDumper.Create(cls);
                ScorePng.SetMode(reader, jwp);
                List<DrawnMark> marks;
                try { marks = DrawnMarks.DrawFile(reader, File.ReadAllBytes(file), width, height); }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"{file}: not drawn: {e.Message}");
                    code = 1;
                    continue;
                }
                foreach (var m in marks) output.WriteLine(Line(m, files.Count > 1 ? file : null));
            }
            return code;
        }

        static string F(float v) => Math.Round(v, 2).ToString(CultureInfo.InvariantCulture);

        /// <summary>One mark as a JSON object.</summary>
        public static string Line(DrawnMark m, string file = null)
        {
            var t = m.tag; var b = m.box;
            string head = file == null ? "{" : "{\"file\": " + JsonSerializer.Serialize(file) + ", ";
            return head + $"\"kind\": {JsonSerializer.Serialize(t.kind)}, \"owner\": {t.owner}, \"measure\": {t.measure}, \"staff\": {t.staff}, "
                + $"\"x0\": {F(b.minX)}, \"y0\": {F(b.minY)}, \"x1\": {F(b.maxX)}, \"y1\": {F(b.maxY)}"
                + (t.grace ? ", \"grace\": true}" : "}");
        }
    }
}
