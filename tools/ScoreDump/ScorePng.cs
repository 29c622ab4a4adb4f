using System.Diagnostics;
using Overture;
using Quorin.Host.Scene;
using Quorin.Render;

namespace Quorin.Tools.ScoreDump
{
    /// <summary>
    /// Draws a file's score with the app's renderer in a window (1920 × 1080 unless another size is asked for), the camera at the score start as
    /// after a load, and writes the frame to a PNG. Without a display it runs itself again under xvfb-run.
    /// </summary>
    public static class ScorePng
    {
        const string Marker = "QUORIN_SCOREDUMP_XVFB";

        public static int Write(string file, string cls, string png, int jwp = -1, int width = 1920, int height = 1080)
        {
            if (!SceneShot.CanRun(out var why))
            {
                if (Environment.GetEnvironmentVariable(Marker) == null && XvfbRun() is string xvfb)
                    return RunUnderXvfb(xvfb);
                Console.Error.WriteLine("cannot open a window: " + why);
                return 3;
            }
            byte[] bytes = File.ReadAllBytes(file);
            OveReaderCore reader = ScoreDumper.Create(cls);
            bool loaded = false;
            SetMode(reader, jwp);
            SceneShot.Capture(width, height, png, () =>
            {
                RenderSetup.InstallScoreDrawing();
                ScoreCamera.EnsureScoreParents();
                loaded = reader.OveFile2(bytes);
                if (!loaded) return;
                ScoreCamera.SetCameraSize(reader.IsPages, 4 * (Screen.height / 2) - 1120, null);
                ScoreCamera.MoveCamera2(60, 0, 1, reader.IsPages, null, 0, 0, false);
                StaffPages.ShowFirstPageTop(reader);
            });
            if (!loaded) Console.Error.WriteLine("load failed: " + reader.error);
            Console.Error.WriteLine("wrote " + Path.GetFullPath(png));
            return loaded ? 0 : 1;
        }

        /// <summary>The notation mode asked for (0-4), else the current one; numbered classes draw digits in the modes 3 (movable do) and 4 (fixed do) only.</summary>
        public static void SetMode(OveReaderCore reader, int jwp)
        {
            if (jwp >= 0 && jwp <= 4) OveData.Jwp = (OveEnum.JwpNote)jwp;
            else if (reader.IsNumbered && (int)OveData.Jwp < 3) OveData.Jwp = OveEnum.JwpNote.ShouDiaoJianPu;
        }

        static string XvfbRun()
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                var p = Path.Combine(dir, "xvfb-run");
                if (dir.Length > 0 && File.Exists(p)) return p;
            }
            return null;
        }

        static int RunUnderXvfb(string xvfb)
        {
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24" }) psi.ArgumentList.Add(a);
            var self = Environment.GetCommandLineArgs();
            psi.ArgumentList.Add(Environment.ProcessPath);
            // Under "dotnet ScoreDump.dll" the first argument is the assembly; an apphost has none extra.
            int skip = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? 0 : 1;
            foreach (var a in self.Skip(skip)) psi.ArgumentList.Add(a);
            psi.Environment[Marker] = "1";
            using var p = Process.Start(psi);
            p.WaitForExit();
            return p.ExitCode;
        }
    }
}
