using System.Numerics;
using Raylib_cs;
using EngineCamera = FourCorners.Engine.Camera;
using EngineColor = FourCorners.Engine.Color;
using EngineMaterial = FourCorners.Engine.Material;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// Draws the engine's 3D objects into an off-screen target: the clear colour, the sky gradient only where nothing
/// covers it, a shadow map from the directional light, opaque surfaces near to far, then transparent
/// ones far to near, each with the lit program's variant for the level (see <see cref="LitPrograms"/>).
/// Matrices are built in System.Numerics' row-vector form and transposed for Raylib.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources gpu;
    private readonly LitPrograms programs = new();
    private readonly ShadowPass shadowPass;
    private readonly PassTiming? timing;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<(MeshRenderer r, Matrix4x4 world, float dist)> opaque = new(), transparent = new();
    private readonly List<EngineCamera> cameras = new();
    private readonly List<Light> lights = new();
    private FrameLighting lighting;

    /// <summary>Matrices of the last drawn view (post passes need them).</summary>
    public Matrix4x4 LastProjection { get; private set; }
    public float LastNear { get; private set; } = 0.3f;
    public float LastFar { get; private set; } = 500f;
    public int LastDrawCalls { get; private set; }
    public int LastVertices { get; private set; }
    /// <summary>Whether the last frame drew the sky gradient (behind everything, where nothing covers it).</summary>
    public bool LastSky { get; private set; }
    public bool LastShadowPass { get; private set; }
    public int LastShadowCasters => LastShadowPass ? shadowPass.LastCasters : 0;
    public bool LastShadowRedrawn => LastShadowPass && shadowPass.LastRedrawn;
    public int LastShadowCastersDrawn => LastShadowPass ? shadowPass.LastCastersDrawn : 0;
    public bool LastShadowStillRedrawn => LastShadowPass && shadowPass.LastStillRedrawn;
    /// <summary>The lit variants the last frame drew with.</summary>
    public IReadOnlyCollection<LitVariant> LastVariants => programs.UsedLastFrame;

    public SceneRenderer(GpuResources gpu, GlExtras gl, PassTiming? timing = null)
    {
        this.gpu = gpu;
        this.timing = timing;
        shadowPass = new ShadowPass(gpu, gl);
    }

    public static EngineCamera? FindCamera(GameEngine engine, List<EngineCamera> into)
    {
        engine.FindObjectsOfType(into);
        foreach (var c in into) if (c.enabled) return c;
        return null;
    }

    /// <summary>Draws the scene as seen by the main camera into <paramref name="target"/> (which has a depth texture).</summary>
    public void Draw(GameEngine engine, RenderTexture2D target)
    {
        var cam = FindCamera(engine, cameras);
        DrawView(engine, cam, target, target.Texture.Width, target.Texture.Height);
    }

    /// <summary>The shadow filter a level's settings ask for, given whether the map can compare by itself.</summary>
    public static ShadowFilter FilterFor(ShadowQuality quality, bool comparing) => quality switch
    {
        ShadowQuality.None => ShadowFilter.None,
        ShadowQuality.Hard => comparing ? ShadowFilter.HardCompare : ShadowFilter.HardManual,
        _ => comparing ? ShadowFilter.SoftCompare : ShadowFilter.SoftManual,
    };

    public void DrawView(GameEngine engine, EngineCamera? cam, RenderTexture2D target, int w, int h)
    {
        LastDrawCalls = 0;
        LastVertices = 0;
        LastSky = false;
        LastShadowPass = false;
        programs.UsedLastFrame.Clear();
        var settings = engine.Render;
        if (cam == null)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            Raylib.EndTextureMode();
            return;
        }
        engine.FindObjectsOfType(lights);
        Light? light = null;
        foreach (var l in lights) if (l.enabled) { light = l; break; }
        engine.FindObjectsOfType(renderers);

        float aspect = h > 0 ? w / (float)h : 1f;
        var camWorld = CameraWorld(cam.transform);
        Matrix4x4.Invert(camWorld, out var view);
        view *= Matrix4x4.CreateScale(1, 1, -1); // our +Z forward, x right: mirror into GL's -Z forward
        var proj = Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        LastProjection = proj; LastNear = cam.nearClipPlane; LastFar = cam.farClipPlane;
        var camPos = cam.transform.position;
        var frustum = new Frustum(view * proj);

        bool shadows = light != null && settings.shadows != ShadowQuality.None && light.shadows != ShadowQuality.None;
        var quality = shadows ? (ShadowQuality)Math.Min((int)settings.shadows, (int)light!.shadows) : ShadowQuality.None;
        Matrix4x4 lightViewProj = Matrix4x4.Identity;
        timing?.Mark("3d set-up");
        if (shadows) { lightViewProj = shadowPass.Draw(light!, renderers, frustum); LastShadowPass = true; LastDrawCalls += shadowPass.LastDrawCalls; LastVertices += shadowPass.LastVertices; }
        if (shadows) timing?.Mark("shadow map");

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRl(cam.clear == CameraClear.Skybox ? cam.skyBottom : cam.backgroundColor));
        Rlgl.DrawRenderBatchActive();

        opaque.Clear(); transparent.Clear();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.mesh == null || r.material == null) continue;
            var world = r.transform.localToWorldMatrix;
            var g = gpu.Get(r.mesh);
            // A mesh of its own for the shadow map goes up with the view's, not on the first frame with shadows.
            if (r.shadowMesh != null && r.castShadows) gpu.Get(r.shadowMesh);
            if (g.parts.Count == 0) continue;
            Bounds.Corners(g.boundsMin, g.boundsMax, world, out var wmin, out var wmax);
            // Scaled down to a line or a point (a turn ring shrunk away) it covers no pixel.
            if (Bounds.Flattened(wmin, wmax) || !frustum.Intersects(wmin, wmax)) continue;
            float d = Vector3.DistanceSquared(Vector3.Transform((g.boundsMin + g.boundsMax) * 0.5f, world), camPos);
            (r.material.transparent || r.material.color.a < 0.999f ? transparent : opaque).Add((r, world, d));
        }
        transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
        // Near to far, so hidden surfaces fail the depth test before shading.
        opaque.Sort((a, b) => a.dist.CompareTo(b.dist));

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // the mirror flips winding: faces wound clockwise in our frame are the front

        var ldir = light != null ? Vector3.Normalize(light.transform.forward) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var lcol = light != null ? light.color.Scale(light.intensity) : new EngineColor(0, 0, 0);
        lighting = new FrameLighting(
            SceneRenderer.FilterFor(quality, shadowPass.Comparing), settings.fogDensity > 0f,
            ldir, new Vector3(lcol.r, lcol.g, lcol.b), new Vector3(settings.ambientLight.r, settings.ambientLight.g, settings.ambientLight.b),
            camPos, new Vector3(cam.skyBottom.r, cam.skyBottom.g, cam.skyBottom.b), settings.fogDensity, Matrix4x4.Transpose(lightViewProj * ClipToTexture),
            shadows ? shadowPass.Map : gpu.WhiteTexture);
        shadowClip = lightViewProj;
        prepared.Clear();

        timing?.Mark("clear and sort");
        foreach (var (r, world, _) in opaque) DrawLit(r, world, culling: true);
        timing?.Mark("opaque");
        if (cam.clear == CameraClear.Skybox && cam.groundCover?.HidesSky(camPos, cam.transform.rotation, cam.fieldOfView, aspect, cam.farClipPlane) != true)
            DrawSky(cam, proj, view);
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var (r, world, _) in transparent) DrawLit(r, world, culling: false);
            Rlgl.EnableDepthMask();
        }
        timing?.Mark("sky and transparent");
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The sky gradient, drawn after the opaque surfaces at the far end of the depth range with the depth test
    /// on: only the pixels nothing covers are shaded. It writes no depth, so the effects still read those
    /// pixels as open sky.
    /// </summary>
    private void DrawSky(EngineCamera cam, Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var top = ToRl(cam.skyTop);
        var bottom = ToRl(cam.skyBottom);
        const float z = 0.99998f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(-1f, 1f, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(-1f, -1f, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(1f, -1f, z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(1f, 1f, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        LastSky = true;
    }

    private readonly HashSet<LitVariant> prepared = new();
    /// <summary>From clip space (-1..1) to texture space (0..1), folded into the lit program's shadow matrix.</summary>
    private static readonly Matrix4x4 ClipToTexture = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
    /// <summary>The shadow map's world-to-clip matrix this frame (row-vector form).</summary>
    private Matrix4x4 shadowClip;

    private LitProgram Use(LitVariant v)
    {
        var p = programs.Get(v);
        if (prepared.Add(v))
        {
            var f = lighting;
            p.Set(p.lightDir, f.lightDir); p.Set(p.lightColor, f.lightColor); p.Set(p.ambient, f.ambient); p.Set(p.viewPos, f.viewPos);
            p.Set(p.fogColor, f.fogColor); p.Set(p.fogDensity, f.fogDensity);
            p.Set(p.shadowTexel, 1f / ShadowPass.MapSize);
            p.Set(p.lightVP, f.lightVP);
            p.material.Maps[(int)MaterialMapIndex.Normal].Texture = f.shadowMap;
        }
        return p;
    }

    private void DrawLit(MeshRenderer r, Matrix4x4 world, bool culling)
    {
        EngineMaterial m = r.material!; // only renderers with a mesh and a material are queued
        var f = lighting;
        bool textured = m.mainTexture != null;
        var g = gpu.Get(r.mesh!);
        var filter = f.filter != ShadowFilter.None && r.receiveShadows && ShadowReceiving.MayFallOn(g.boundsMin, g.boundsMax, world, shadowClip)
            ? f.filter : ShadowFilter.None;
        var p = Use(m.unlit ? new LitVariant(ShadowFilter.None, false, true, textured) : new LitVariant(filter, f.fog, false, textured));
        p.material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(m.mainTexture);
        p.material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        p.Set(p.emission, new Vector3(m.emission.r, m.emission.g, m.emission.b));
        p.Set(p.specularStrength, m.specular);
        p.Set(p.shininess, Math.Max(1f, m.shininess));
        if (m.doubleSided && culling) Rlgl.DisableBackfaceCulling();
        var t = Matrix4x4.Transpose(world);
        foreach (var part in g.parts) { Raylib.DrawMesh(part, p.material, t); LastDrawCalls++; LastVertices += part.VertexCount; }
        if (m.doubleSided && culling) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Compiles a lit variant and runs it once on a tiny target with the states the view draws with (depth test,
    /// culling, the shadow map bound where it has shadows), so its first use in a frame costs nothing more.
    /// </summary>
    public void Prepare(LitVariant v, RenderTexture2D tiny, GpuMesh g)
    {
        if (g.parts.Count == 0) return;
        var p = programs.Prepare(v);
        if (v.shadows != ShadowFilter.None) shadowPass.EnsureMaps();
        p.material.Maps[(int)MaterialMapIndex.Normal].Texture = v.shadows != ShadowFilter.None ? shadowPass.Map : gpu.WhiteTexture;
        p.material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.WhiteTexture;
        Raylib.BeginTextureMode(tiny);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Raylib.DrawMesh(g.parts[0], p.material, Matrix4x4.Identity);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lit programs compiled so far.</summary>
    public int ProgramsCompiled => programs.Compiled;

    /// <summary>Runs the shadow map's depth program once, where it has not been yet.</summary>
    public void PrepareShadowPass(GpuMesh g) => shadowPass.Prepare(g);

    /// <summary>Whether the shadow map can compare by itself (which picks the hard-shadow variant).</summary>
    public bool ShadowComparing { get { shadowPass.EnsureMaps(); return shadowPass.Comparing; } }

    internal static Matrix4x4 CameraWorld(Transform t) =>
        Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);

    /// <summary>OpenGL perspective (depth -1..1) in row-vector form; vertical field of view in degrees.</summary>
    internal static Matrix4x4 Perspective(float fovDeg, float aspect, float n, float f)
    {
        float y = 1f / MathF.Tan(fovDeg * MathF.PI / 360f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2 * f * n / (n - f), 0);
    }

    internal static Matrix4x4 Ortho(float l, float r, float b, float t, float n, float f) => new(
        2 / (r - l), 0, 0, 0,
        0, 2 / (t - b), 0, 0,
        0, 0, -2 / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    internal static Raylib_cs.Color ToRl(EngineColor c) =>
        new(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), GpuResources.ToByte(c.a));

    public void Dispose()
    {
        shadowPass.Dispose();
        programs.Dispose();
    }

    /// <summary>What every lit draw of a frame shares.</summary>
    private readonly record struct FrameLighting(ShadowFilter filter, bool fog, Vector3 lightDir, Vector3 lightColor, Vector3 ambient,
        Vector3 viewPos, Vector3 fogColor, float fogDensity, Matrix4x4 lightVP, Texture2D shadowMap);
}
