namespace FourCorners.Engine.Window.Rendering;

/// <summary>What the last window frame drew: the 3D view's programs and passes and the post-processing, by name.</summary>
public sealed record RenderReport(
    IReadOnlyList<string> LitVariants,
    bool ShadowPass,
    int ShadowCasters,
    bool ShadowMapRedrawn,
    int ShadowCastersDrawn,
    bool ShadowStillRedrawn,
    bool Sky,
    IReadOnlyList<string> PostPasses,
    IReadOnlyList<string> Effects,
    int DrawCalls,
    int Vertices,
    int SceneWidth,
    int SceneHeight,
    int ProgramsToPrepare = 0,
    int ProgramsCompiled = 0,
    int PostProgramsRefused = 0)
{
    /// <summary>Frames a shadow caster must stay put before it goes into the shadow map's still layer.</summary>
    public const int ShadowSettleFrames = Rendering.ShadowPass.SettleFrames;

    public static readonly RenderReport Empty = new(Array.Empty<string>(), false, 0, false, 0, false, false, Array.Empty<string>(), Array.Empty<string>(), 0, 0, 0, 0);
}
