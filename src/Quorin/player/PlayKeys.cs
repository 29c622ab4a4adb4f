using Quorin.Host.Dialogs;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>Play, pause and stop from the computer keyboard: space plays or pauses, escape stops (not while a dialog is open or a text field has the keyboard).</summary>
    public static class PlayKeys
    {
        public static void Poll(MusicPlay player)
        {
            if (!Raylib.IsWindowReady() || DialogHost.BlocksInput || UiInput.focused != null) return;
            if (Raylib.IsKeyPressed(KeyboardKey.Space)) player.ButtonControl(player.isPlaying ? "zanting" : "bofang");
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) player.ButtonControl("tingzhi");
        }
    }
}
