using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// The post-processing chain on the 3D view, at the view's own resolution, before it is scaled up:
/// ambient occlusion, depth of field, bloom, lens effects (chromatic aberration, vignette), then FXAA for
/// the anti-aliasing levels (the window itself is made without multisampling).
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private readonly Shader ao, aoApply, dof, bright, blur, bloomApply, lens, fxaa;
    private RenderTexture2D pingA, pingB, aoTarget, bloomA, bloomB;
    private int w, h;

    /// <summary>Passes run in the last frame, by name (tests and benchmarks look at it).</summary>
    public List<string> LastPasses { get; } = new();
    /// <summary>Effects applied in the last frame, by name.</summary>
    public IReadOnlyList<string> LastEffects => LastPasses;

    public PostProcessor()
    {
        ao = Load(PostShaders.AmbientOcclusion);
        aoApply = Load(PostShaders.AmbientOcclusionApply);
        dof = Load(PostShaders.DepthOfField);
        bright = Load(PostShaders.BloomBright);
        blur = Load(PostShaders.Blur);
        bloomApply = Load(PostShaders.BloomApply);
        lens = Load(PostShaders.Lens);
        fxaa = Load(PostShaders.Fxaa);
    }

    private static Shader Load(string fragment) => Raylib.LoadShaderFromMemory(null, fragment);

    public Texture2D Apply(RenderSettings settings, RenderTexture2D scene, Matrix4x4 projection, float near, float far)
    {
        LastPasses.Clear();
        var pp = settings.postProcess;
        bool any = pp.enabled && (pp.ambientOcclusion || pp.depthOfField || pp.bloom || pp.vignette || pp.chromaticAberration);
        if (!any && settings.antiAliasing <= 0) return scene.Texture;
        EnsureTargets(scene.Texture.Width, scene.Texture.Height);

        var tanHalf = new Vector2(1f / projection.M11, 1f / projection.M22);
        var clip = new Vector2(near, far);
        var texel = new Vector2(1f / w, 1f / h);
        Texture2D current = scene.Texture;
        bool toA = true;
        RenderTexture2D Next() { var t = toA ? pingA : pingB; toA = !toA; return t; }

        if (pp.enabled && pp.ambientOcclusion)
        {
            SetDepth(ao, scene.Depth, clip, tanHalf);
            Set(ao, "texel", texel);
            Set(ao, "radius", 1.1f);
            Set(ao, "strength", 1.6f);
            Pass(ao, current, aoTarget);
            var dst = Next();
            Raylib.BeginTextureMode(dst);
            Raylib.BeginShaderMode(aoApply);
            Raylib.SetShaderValueTexture(aoApply, Raylib.GetShaderLocation(aoApply, "aoTex"), aoTarget.Texture);
            Set(aoApply, "aoTexel", new Vector2(1f / aoTarget.Texture.Width, 1f / aoTarget.Texture.Height));
            Blit(current, dst);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            current = dst.Texture;
            LastPasses.Add("ambientOcclusion");
        }
        if (pp.enabled && pp.depthOfField)
        {
            SetDepth(dof, scene.Depth, clip, tanHalf);
            Set(dof, "texel", texel);
            Set(dof, "focusDistance", pp.focusDistance);
            Set(dof, "focusRange", 0.6f);
            Set(dof, "maxBlur", 6f * h / 720f + 1f);
            var dst = Next();
            Pass(dof, current, dst);
            current = dst.Texture;
            LastPasses.Add("depthOfField");
        }
        if (pp.enabled && pp.bloom)
        {
            Set(bright, "threshold", 0.86f);
            Set(bright, "texel", texel);
            Pass(bright, current, bloomA);
            var bt = new Vector2(1f / bloomA.Texture.Width, 1f / bloomA.Texture.Height);
            for (int i = 0; i < 2; i++)
            {
                Set(blur, "direction", new Vector2(bt.X * (1 + i), 0));
                Pass(blur, bloomA.Texture, bloomB);
                Set(blur, "direction", new Vector2(0, bt.Y * (1 + i)));
                Pass(blur, bloomB.Texture, bloomA);
            }
            var dst = Next();
            Raylib.BeginTextureMode(dst);
            Raylib.BeginShaderMode(bloomApply);
            Raylib.SetShaderValueTexture(bloomApply, Raylib.GetShaderLocation(bloomApply, "bloomTex"), bloomA.Texture);
            Set(bloomApply, "intensity", 0.6f);
            Blit(current, dst);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            current = dst.Texture;
            LastPasses.Add("bloom");
        }
        if (pp.enabled && (pp.vignette || pp.chromaticAberration))
        {
            Set(lens, "aberration", pp.chromaticAberration ? 0.035f : 0f);
            Set(lens, "vignette", pp.vignette ? 0.55f : 0f);
            Set(lens, "aspect", w / (float)h);
            var dst = Next();
            Pass(lens, current, dst);
            current = dst.Texture;
            if (pp.chromaticAberration) LastPasses.Add("chromaticAberration");
            if (pp.vignette) LastPasses.Add("vignette");
        }
        if (settings.antiAliasing > 0)
        {
            Set(fxaa, "texel", texel);
            Set(fxaa, "spanMax", settings.antiAliasing >= 4 ? 8f : 4f);
            Set(fxaa, "reduceMul", settings.antiAliasing >= 4 ? 1f / 8f : 1f / 4f);
            var dst = Next();
            Pass(fxaa, current, dst);
            current = dst.Texture;
            LastPasses.Add("fxaa");
        }
        return current;
    }

    private void EnsureTargets(int width, int height)
    {
        if (width == w && height == h && pingA.Id != 0) return;
        UnloadTargets();
        w = width; h = height;
        pingA = RenderTargets.ColorDepth(w, h, depthTexture: false);
        pingB = RenderTargets.ColorDepth(w, h, depthTexture: false);
        aoTarget = RenderTargets.ColorDepth(Math.Max(1, w / 2), Math.Max(1, h / 2), depthTexture: false);
        bloomA = RenderTargets.ColorDepth(Math.Max(1, w / 4), Math.Max(1, h / 4), depthTexture: false);
        bloomB = RenderTargets.ColorDepth(Math.Max(1, w / 4), Math.Max(1, h / 4), depthTexture: false);
    }

    private void SetDepth(Shader s, Texture2D depth, Vector2 clip, Vector2 tanHalf)
    {
        Set(s, "clipRange", clip);
        Set(s, "tanHalfFov", tanHalf);
        depthTexture = depth;
        depthShader = s;
    }

    // The depth texture is bound inside the pass, after the shader is enabled.
    private Texture2D depthTexture;
    private Shader depthShader;

    private void Pass(Shader s, Texture2D src, RenderTexture2D dst)
    {
        Raylib.BeginTextureMode(dst);
        Raylib.BeginShaderMode(s);
        if (depthShader.Id == s.Id && depthTexture.Id != 0)
            Raylib.SetShaderValueTexture(s, Raylib.GetShaderLocation(s, "depthTex"), depthTexture);
        Blit(src, dst);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static void Blit(Texture2D src, RenderTexture2D dst) => Blit(src, dst, Raylib_cs.Color.White);

    private static void Blit(Texture2D src, RenderTexture2D dst, Raylib_cs.Color tint)
    {
        var source = new Rectangle(0, 0, src.Width, -src.Height);
        var dest = new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height);
        Raylib.DrawTexturePro(src, source, dest, Vector2.Zero, 0f, tint);
    }

    private static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);
    private static void Set(Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec2);

    private void UnloadTargets()
    {
        RenderTargets.Unload(ref pingA); RenderTargets.Unload(ref pingB); RenderTargets.Unload(ref aoTarget);
        RenderTargets.Unload(ref bloomA); RenderTargets.Unload(ref bloomB);
    }

    public void Dispose()
    {
        UnloadTargets();
        foreach (var s in new[] { ao, aoApply, dof, bright, blur, bloomApply, lens, fxaa }) Raylib.UnloadShader(s);
    }
}
