using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Audio;
using Quorin.Host.Dialogs;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Player;

namespace Quorin.Tests.Support
{
    /// <summary>The app's static state put back to where a test starts: messages, frame steps, scene, camera, player, score view.</summary>
    public static class StaticState
    {
        public static void Reset()
        {
            HostMessages.ClearForTests();
            FrameSteps.ClearForTests();
            Tramell.ResetForTests();
            DialogHost.ClearForTests();
            UiSystem.ResetForTests();
            RaylibSceneRenderer.ResetForTests();
            Quorin.Render.RenderSetup.ResetForTests();
            Scene.ResetForTests();
            Quorin.Render.ScoreCamera.ResetForTests();
            MidiRecord.Clear();
            MusicPlay.musicPlay?.keyLights.Stop();
            MusicPlay.musicPlay = null;
            OveData.MidiEvList = new List<MidEvent>();
            // the page layout a test of the style screen or of the player's buttons turned on
            ScenePublicVar.allstaff = false;
            Quorin.Library.BackgroundRequest.Inline = false;
            WindowNotes.Clear();
            SaveTrouble.Forget();
            UserFile.Interpose = null;
            UserFile.FreeSpaceOverride = null;
        }
    }
}
