// The app is built on static state (shared settings, the scene, the action queue, the host seam), and windowed
// tests share that state with the rest: every test runs one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quorin.Tests.Support
{
    /// <summary>Tests that touch the app's static state.</summary>
    [CollectionDefinition("static state", DisableParallelization = true)]
    public class StaticStateCollection : ICollectionFixture<StaticStateTurn> { }

    /// <summary>Tests that open a raylib window: one thread owns the window, one test at a time.</summary>
    [CollectionDefinition("window", DisableParallelization = true)]
    public class WindowCollection : ICollectionFixture<StaticStateTurn> { }

    /// <summary>
    /// Window tests run the app's loop and so touch the same static state as the "static state" tests: the two
    /// collections take turns, each holding the turn from its first test to its last.
    /// </summary>
    public sealed class StaticStateTurn : IDisposable
    {
        static readonly SemaphoreSlim turn = new SemaphoreSlim(1, 1);

        public StaticStateTurn() => turn.Wait();

        public void Dispose() => turn.Release();
    }
}
