using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Player;
using Quorin.Render;

namespace Quorin.Tests.Support
{
    /// <summary>
    /// What a test of the player without a window starts from and puts back: the static state reset, a
    /// recording host, a data folder of its own, engine time at the start, no events or hands, staff
    /// notation, the score drawing installed; the orientation and drawing hooks are saved and put back.
    /// </summary>
    public sealed class PlayerBed : IDisposable
    {
        public readonly RecordingHost Host = new RecordingHost();
        public readonly string Data;
        readonly Action<ScreenOrientation> savedOrientation = MusicPlay.SetOrientation;
        readonly Action<OveReaderCore> savedDrawing = OveReaderCore.DrawMusicHandler;

        public PlayerBed(string dataName)
        {
            Data = Path.Combine(Path.GetTempPath(), "quorin-" + dataName + "-" + Guid.NewGuid().ToString("N"));
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, Data);
            StaticState.Reset();
            HostPlatform.Current = Host;
            EngineTime.time = 0;
            EngineTime.frameCount = 1;
            OveData.RightHand = new List<Hand>();
            OveData.LeftHand = new List<Hand>();
            OveData.HandData = new List<HandData>();
            OveData.Jwp = OveEnum.JwpNote.WuXianPu;
            RenderSetup.InstallScoreDrawing();
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
            MusicPlay.SetOrientation = savedOrientation;
            OveReaderCore.DrawMusicHandler = savedDrawing;
            HostPlatform.Current = new NullHostPlatform();
            OveData.Jwp = OveEnum.JwpNote.ShouDiaoJianPu;
            ScenePublicVar.allstaff = false;
            if (Directory.Exists(Data)) Directory.Delete(Data, true);
        }
    }
}
