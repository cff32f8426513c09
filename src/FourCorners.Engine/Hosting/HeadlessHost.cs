namespace FourCorners.Engine;

/// <summary>
/// Runs an engine without a window on a simulated clock: a fixed virtual frame time, as fast as the
/// machine goes, until a condition holds or a frame budget runs out.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameEngine engine, float frameSeconds = 1f / 60f)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public GameEngine Engine { get; }
    public float FrameSeconds { get; set; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Frame(FrameSeconds);
    }

    /// <summary>Runs for this many seconds of the simulated real clock.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs until <paramref name="done"/> holds (checked after each frame); false if the budget ran out.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            if (Engine.QuitRequested) return done();
            Engine.Frame(FrameSeconds);
        }
        return done();
    }
}

/// <summary>What a window host offers the game (implemented on top of a windowing library).</summary>
public interface IWindowHost
{
    /// <summary>Runs the frame loop until the window closes or the engine asks to quit.</summary>
    void Run();
    /// <summary>Saves the next drawn frame to a PNG file.</summary>
    void RequestScreenshot(string path);
}
