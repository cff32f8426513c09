namespace FourCorners.Engine;

/// <summary>Frame and fixed-step time of one engine instance.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    internal bool inFixedStep;
    internal float frameDeltaTime;

    /// <summary>Length of a physics step in game seconds.</summary>
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Global time scale: 0 pauses, 1 is normal speed.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : Math.Min(value, 100f);
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step the fixed step length (as callers expect).</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDeltaTime;

    /// <summary>
    /// While set, game time stands still whatever the time scale (no game seconds, no fixed steps), as a
    /// phone suspends an app under a full-screen ad; real time and the UI go on.
    /// </summary>
    public bool suspended { get; set; }

    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float fixedTime { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float timeSinceLevelLoad => time - levelLoadTime;
    public long frameCount { get; internal set; }
    public long fixedStepCount { get; internal set; }
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Largest game-time step one frame may take, so a slow frame cannot spiral.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Fixed steps allowed per frame at most.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 12;

    internal float levelLoadTime;
    internal float fixedAccumulator;
}
