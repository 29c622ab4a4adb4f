using Overture;
using Quorin.Host;
using Quorin.Host.Scene;

namespace Quorin.Render
{
    /// <summary>
    /// Wires the renderer into the app: the scene's update and draw steps, the score classes' drawing, and the
    /// reader's screen size kept equal to the window's. The app calls <see cref="Install"/> once at start,
    /// before the first score is loaded.
    /// </summary>
    public static class RenderSetup
    {
        static bool installed;

        public static void Install()
        {
            InstallScoreDrawing();
            if (installed) return;
            installed = true;
            RaylibSceneRenderer.Install();
        }

        /// <summary>Only the score drawing and the screen size (no frame steps): tools and tests.</summary>
        public static void InstallScoreDrawing()
        {
            OveReaderCore.DrawMusicHandler = DrawMusic;
            SyncScreen();
            Screen.Resized -= SyncScreen;
            Screen.Resized += SyncScreen;
        }

        /// <summary>The reader lays out one-line scores for the screen it is told of: the window's.</summary>
        public static void SyncScreen()
        {
            ScoreScreen.width = Screen.width;
            ScoreScreen.height = Screen.height;
        }

        /// <summary>
        /// Undoes the installation (tests): the score classes draw nothing again and the next
        /// <see cref="Install"/> registers the frame steps anew (tests clear the frame steps between cases).
        /// </summary>
        public static void ResetForTests()
        {
            if (OveReaderCore.DrawMusicHandler == (Action<OveReaderCore>)DrawMusic) OveReaderCore.DrawMusicHandler = null;
            Screen.Resized -= SyncScreen;
            installed = false;
            RaylibSceneRenderer.ResetForTests();
        }

        /// <summary>Draws a loaded score with the renderer of its class.</summary>
        public static void DrawMusic(OveReaderCore reader)
        {
            if (reader.notation == ScoreNotation.Staff && reader.IsOneLine)
            {
                StaffNotation.From(reader).DrawMusic();
                return;
            }
            if (NumberedAndPagesDispatch.TryDraw(reader)) return;
            HostLog.Warn("no renderer yet for " + reader.GetType().Name + "; the score is not drawn");
        }
    }
}
