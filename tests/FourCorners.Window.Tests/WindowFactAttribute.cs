using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>A test that needs a real window: skipped when there is no display (CI runs it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibWindowHost.DisplayAvailable) Skip = "No display; run under xvfb-run to test the window.";
    }
}

/// <summary>
/// The window library keeps one window per process: window tests run one at a time. The display stays
/// connected between them: a test run is often the X server's only client, and a server that loses its
/// last client resets, refusing the next test's window for a moment.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayKeptOpen> { }

/// <summary>A connection to the display held from the first window test to the last.</summary>
public sealed class DisplayKeptOpen : IDisposable
{
    private readonly DisplayConnection? connection = RaylibWindowHost.DisplayAvailable ? DisplayConnection.Open() : null;

    public void Dispose() => connection?.Dispose();
}
