namespace FourCorners.Engine.Window.Hosting;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Four Corners";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Draw as fast as possible instead of at the engine's target frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }
    /// <summary>Open the sound device (off for tests, which stay silent).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>
    /// When above zero, the engine runs this many frames of 1/60 s on the simulated clock between drawn
    /// frames instead of one frame of real time (long window tests: a whole match in seconds).
    /// </summary>
    public int EngineFramesPerDraw { get; set; }
    /// <summary>
    /// Above 1 (and without EngineFramesPerDraw), the engine's clock runs this many times faster than the
    /// wall clock: each drawn frame runs as many game frames of 1/60 s as keep it in step (unattended runs
    /// that must reach the end of a long match; the network stays on the wall clock).
    /// </summary>
    public double ClockFactor { get; set; } = 1;
    /// <summary>
    /// Where F12 saves a picture of the window ("screenshot-DATE-TIME.png"): the player's data directory,
    /// never the working directory; the drawing library's own F12 picture, should one slip through, goes
    /// there too. Null: F12 saves nothing of ours (tools and tests).
    /// </summary>
    public string? F12Directory { get; set; }
    /// <summary>Let the shadow map compare in the sampler where the driver allows (off: the hand-blended fallback).</summary>
    public bool ComparingShadowMap { get; set; } = true;
    /// <summary>Let a post-processing pass write several colour buffers at once where the driver allows (off: a pass each).</summary>
    public bool MultipleRenderTargets { get; set; } = true;
    /// <summary>Book each drawing pass's wall and CPU time (benchmarks: it waits for the driver after every pass).</summary>
    public bool TimePasses { get; set; }
    /// <summary>Draw every UI shape with the general shape program over its whole rectangle (tests compare the faster ways with it; may change between frames).</summary>
    internal bool ReferenceUiShapes { get; set; }
}
