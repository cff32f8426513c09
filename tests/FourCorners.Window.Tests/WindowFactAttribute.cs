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

/// <summary>The window library keeps one window per process: window tests run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
