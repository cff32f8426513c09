using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>One graphics level: the post-process volume and its five effects, anti-aliasing, shadows, render-scale preset.</summary>
public readonly record struct QualityLevel(
    bool volume, int antiAliasing, ShadowQuality shadows,
    bool ambientOcclusion, bool vignette, bool depthOfField, bool bloom, bool chromaticAberration,
    float renderScalePreset)
{
    /// <summary>Levels 0 (lowest) to 4.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel(false, 0, ShadowQuality.None, false, false, false, false, false, 0.5f),
        new QualityLevel(true, 0, ShadowQuality.None, false, false, false, false, false, 0.65f),
        new QualityLevel(true, 2, ShadowQuality.None, false, true, false, false, false, 0.8f),
        new QualityLevel(true, 2, ShadowQuality.Hard, true, true, true, false, false, 0.9f),
        new QualityLevel(true, 4, ShadowQuality.Hard, true, true, true, true, true, 0.9f),
    };

    public static bool IsLevel(int level) => level >= 0 && level < Levels.Count;

    /// <summary>Switches the drawing settings to this level; the render scale is the caller's.</summary>
    public void ApplyTo(RenderSettings render)
    {
        var post = render.postProcess;
        post.enabled = volume;
        render.antiAliasing = antiAliasing;
        render.shadows = shadows;
        post.ambientOcclusion = ambientOcclusion;
        post.vignette = vignette;
        post.depthOfField = depthOfField;
        post.bloom = bloom;
        post.chromaticAberration = chromaticAberration;
    }

    /// <summary>Slider position for a render scale: 0.5 → 0, 1 → 1.</summary>
    public static float SliderFromScale(float scale) => Math.Clamp((scale - 0.5f) * 2f, 0f, 1f);

    /// <summary>Render scale for a slider position: 0 → 0.5, 1 → 1.</summary>
    public static float ScaleFromSlider(float slider) => 0.5f + 0.5f * slider;

    /// <summary>A stored render scale made safe for drawing: inside 0.5..1 (a damaged value reads as 0.65).</summary>
    public static float SafeScale(float stored) =>
        float.IsFinite(stored) ? Math.Clamp(stored, 0.5f, 1f) : 0.65f;
}
