using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Link;
using Quorin.Keyboard;
using Quorin.Tests.Support;
using Quorin.Host.Dialogs;
using Quorin.Host.Scene;
using Quorin.Host.UI;

namespace Quorin.Tests.KeyboardScreens
{
    /// <summary>
    /// Steps of a user at the window, one after another: each step runs every frame until it answers true.
    /// Every message shown is read (kept in <see cref="Dialogs"/>) and closed, as a user would.
    /// </summary>
    public sealed class WindowScript
    {
        readonly Queue<(string name, Func<bool> done)> steps = new Queue<(string, Func<bool>)>();
        public readonly List<string> Dialogs = new List<string>();
        /// <summary>The step the script stopped at; "finished" when every step was done.</summary>
        public string Stage = "start";

        public WindowScript Step(string name, Func<bool> done)
        {
            steps.Enqueue((name, done));
            return this;
        }

        /// <summary>A step that waits for the given seconds of frame time.</summary>
        public WindowScript Wait(double seconds)
        {
            double until = double.NaN;
            return Step("wait", () =>
            {
                if (double.IsNaN(until)) until = EngineTime.time + seconds;
                return EngineTime.time >= until;
            });
        }

        /// <summary>Runs the steps in a window (at most <paramref name="seconds"/> of frames) after the set-up; true when all were done.</summary>
        public bool Run(int width, int height, double seconds, Action setup)
        {
            int code = DesktopLoop.RunHeadless(width, height, (int)(seconds * 60), null, () =>
            {
                setup();
                FrameSteps.AddUpdate(() =>
                {
                    while (DialogHost.CurrentText is string t) { Dialogs.Add(t); DialogHost.ConfirmTop(); }
                    while (steps.Count > 0)
                    {
                        Stage = steps.Peek().name;
                        if (!steps.Peek().done()) return;
                        steps.Dequeue();
                    }
                    Stage = "finished";
                    DesktopApp.Quit();
                });
            });
            return code == DesktopLoop.ExitOk && Stage == "finished";
        }

        /// <summary>Clicks the drawn button of that name under <paramref name="root"/>.</summary>
        public static void Tap(SceneObject root, string name) => root.FindInSubtree(name).GetComponent<UiButton>().Click();
    }

    /// <summary>A window test of the keyboard screens: a data folder of its own, the keyboard link and the screens' statics put back.</summary>
    public abstract class KeyboardWindowTest : IDisposable
    {
        protected readonly string data = Path.Combine(Path.GetTempPath(), "quorin-kbwindow-" + Guid.NewGuid().ToString("N"));
        readonly IKeyboardLink savedLink = KeyboardLink.Current;

        protected KeyboardWindowTest()
        {
            Directory.CreateDirectory(data);
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, data);
            StaticState.Reset();
            PresetSender.ResetForTests();
        }

        /// <summary>The drawn list of keyboards in the connection panel.</summary>
        protected static UiRecyclingList DeviceList() =>
            Ble.Find().gameObject.FindInSubtree("UI_VerticalScrol").GetComponent<UiRecyclingList>();

        /// <summary>Taps the first keyboard the connection panel lists; false while it lists none.</summary>
        protected static bool TapFirstDevice()
        {
            if (DeviceList().Cells.Count == 0) return false;
            DeviceList().Cells[0].GetComponent<UiButton>().Click();
            return true;
        }

        public void Dispose()
        {
            KeyboardLink.Current = savedLink;
            PresetSender.ResetForTests();
            YuShe.yuShe = null;
            JieZouFrom.jieZouFrom = null;
            StaticState.Reset();
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
