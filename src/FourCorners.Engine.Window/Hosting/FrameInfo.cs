namespace FourCorners.Engine.Window.Hosting;

/// <summary>What the host reports after each drawn frame.</summary>
/// <param name="floor">A floor frame (a bare clear and swap of the same window, for benchmarks): no game frame ran,
/// and <paramref name="frame"/> is the number of the last drawn game frame.</param>
public readonly record struct FrameInfo(long frame, double realSeconds, double frameMilliseconds, double updateMilliseconds = 0, double drawMilliseconds = 0, double sceneMilliseconds = 0, double postMilliseconds = 0, double uiMilliseconds = 0, bool floor = false);
