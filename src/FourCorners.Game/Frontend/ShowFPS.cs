using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>A frame-rate label from the smoothed frame time.</summary>
public sealed class ShowFPS : Behaviour
{
    public UiText? fpsText;
    public float deltaTime;

    /// <summary>
    /// Ceiling of 1 / frame time. The smoothed time creeps up on a steady frame time from below and never
    /// quite reaches it in floats, so a thousandth of a frame is forgiven (60 fps reads 60, not 61).
    /// </summary>
    public static int Rate(float smoothedFrameTime) => (int)MathF.Ceiling(1f / smoothedFrameTime - 1e-3f);

    protected override void Update()
    {
        // Real frame time, so a paused match still shows its frame rate.
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (fpsText != null && deltaTime > 0f) fpsText.text = "FPS: " + Rate(deltaTime);
    }
}
