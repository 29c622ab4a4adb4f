namespace Quorin.Tests.Support
{
    /// <summary>Tests that touch the app's static state run one at a time.</summary>
    [CollectionDefinition("static state", DisableParallelization = true)]
    public class StaticStateCollection { }

    /// <summary>Tests that open a raylib window: one thread owns the window, one test at a time.</summary>
    [CollectionDefinition("window", DisableParallelization = true)]
    public class WindowCollection { }
}
