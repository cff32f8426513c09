using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Play;

/// <summary>
/// The five graphics quality levels as the settings panel applies them, used by the benchmark options to
/// force a level and a render scale whatever the profile says.
/// </summary>
public static class QualityOverride
{
    public static void Apply(RenderSettings r, int level) => QualityLevel.Levels[level].ApplyTo(r);

    public static float PresetScale(int level) => QualityLevel.Levels[level].renderScalePreset;
}
