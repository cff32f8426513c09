namespace FourCorners.Engine.Window.Hosting;

/// <summary>What the host reports after each drawn frame.</summary>
/// <param name="floor">A floor frame (a bare clear and swap of the same window, for benchmarks): no game frame ran,
/// and <paramref name="frame"/> is the number of the last drawn game frame.</param>
/// <param name="showMilliseconds">Putting the frame before on the window, between this frame's 3D view and the
/// rest of its drawing (the wait for that picture's rasterising ends there); part of <paramref name="drawMilliseconds"/>.</param>
public readonly record struct FrameInfo(long frame, double realSeconds, double frameMilliseconds, double updateMilliseconds = 0, double drawMilliseconds = 0, double sceneMilliseconds = 0, double postMilliseconds = 0, double uiMilliseconds = 0, bool floor = false, double showMilliseconds = 0);
