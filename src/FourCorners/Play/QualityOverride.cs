using FourCorners.Engine;

namespace FourCorners.Play;

/// <summary>
/// The five graphics quality levels as the settings panel applies them, used by the benchmark options to
/// force a level and a render scale whatever the profile says.
/// </summary>
public static class QualityOverride
{
    public static void Apply(RenderSettings r, int level)
    {
        var p = r.postProcess;
        p.enabled = level >= 1;
        r.antiAliasing = level >= 4 ? 4 : level >= 2 ? 2 : 0;
        r.shadows = level >= 3 ? ShadowQuality.Hard : ShadowQuality.None;
        p.ambientOcclusion = level >= 3;
        p.vignette = level >= 2;
        p.depthOfField = level >= 3;
        p.bloom = level >= 4;
        p.chromaticAberration = level >= 4;
    }

    public static float PresetScale(int level) => level switch { 0 => 0.5f, 1 => 0.65f, 2 => 0.8f, _ => 0.9f };
}
