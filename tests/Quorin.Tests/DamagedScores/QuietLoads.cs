using Overture;
using Quorin.Core;
using Quorin.Host;
using Quorin.Tests.Support;

namespace Quorin.Tests.DamagedScores
{
    /// <summary>Tests that load many damaged scores into a scene of their own: the log is quiet while they
    /// run (drawing logs what damaged scores lack), and the scene, notation mode and settings are put back.</summary>
    public abstract class QuietLoads : IDisposable
    {
        readonly OveEnum.JwpNote savedMode = OveData.Jwp;

        protected QuietLoads() => HostLog.Quiet = true;

        public void Dispose()
        {
            HostLog.Quiet = false;
            OveData.Jwp = savedMode;
            ScenePublicVar.ResetScoreSettings();
            StaticState.Reset();
            ScenePublicVar.NoteData = ScenePublicVar.Finger = ScenePublicVar.waterfall = null;
        }
    }
}
