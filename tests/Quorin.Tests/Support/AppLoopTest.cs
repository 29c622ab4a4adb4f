using Overture;
using Quorin.Core;
using Quorin.Host.Link;

namespace Quorin.Tests.Support
{
    /// <summary>
    /// A test of the app's own loop in a window: the static state every such test starts from and leaves
    /// behind, the keyboard link, settings and drawing hook put back, and a screenshot file of its own.
    /// </summary>
    public abstract class AppLoopTest : IDisposable
    {
        protected readonly string shot;
        protected static readonly string Keep = Environment.GetEnvironmentVariable("QUORIN_KEEP_SHOT");
        readonly IKeyboardLink savedLink = KeyboardLink.Current;
        readonly AppSettings savedSettings = AppSettings.Current;
        readonly Action<OveReaderCore> savedDrawing = OveReaderCore.DrawMusicHandler;
        readonly Action<ScreenOrientation> savedOrientation = Quorin.Player.MusicPlay.SetOrientation;

        protected AppLoopTest(string shotName)
        {
            shot = Path.Combine(Path.GetTempPath(), "quorin-" + shotName + "-" + Guid.NewGuid().ToString("N") + ".png");
            Reset();
        }

        public void Dispose()
        {
            Reset();
            KeyboardLink.Current = savedLink;
            AppSettings.Current = savedSettings;
            OveReaderCore.DrawMusicHandler = savedDrawing;
            Quorin.Player.MusicPlay.SetOrientation = savedOrientation;   // "--landscape" leaves the hook as it finds it
            OveData.Jwp = OveEnum.JwpNote.ShouDiaoJianPu;
            if (File.Exists(shot)) File.Delete(shot);
        }

        static void Reset() => StaticState.Reset();
    }
}
