using System.Numerics;
using Raylib_cs;
using EngineCamera = FourCorners.Engine.Camera;
using EngineColor = FourCorners.Engine.Color;
using EngineMaterial = FourCorners.Engine.Material;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// Draws the engine's 3D objects into an off-screen target: a sky gradient or clear colour, a shadow map
/// from the directional light, opaque surfaces, then transparent ones from far to near.
/// Matrices are built in System.Numerics' row-vector form and transposed for Raylib.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowMapSize = 2048;
    private readonly GpuResources gpu;
    private readonly Shader lit, depth;
    private Raylib_cs.Material litMaterial, depthMaterial;
    private RenderTexture2D shadowMap;
    private readonly int locLightDir, locLightColor, locAmbient, locViewPos, locEmission, locUnlit, locSpec, locShininess,
        locShadowMode, locShadowTexel, locReceive, locLightVP, locFogColor, locFogDensity;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<(MeshRenderer r, Matrix4x4 world, float dist)> opaque = new(), transparent = new();
    private readonly List<EngineCamera> cameras = new();
    private readonly List<Light> lights = new();

    /// <summary>Matrices of the last drawn view (post passes need them).</summary>
    public Matrix4x4 LastProjection { get; private set; }
    public float LastNear { get; private set; } = 0.3f;
    public float LastFar { get; private set; } = 500f;
    public int LastDrawCalls { get; private set; }
    public int LastVertices { get; private set; }

    public SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        lit.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(lit, "shadowMap");
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambientColor");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locEmission = Raylib.GetShaderLocation(lit, "emission");
        locUnlit = Raylib.GetShaderLocation(lit, "unlit");
        locSpec = Raylib.GetShaderLocation(lit, "specStrength");
        locShininess = Raylib.GetShaderLocation(lit, "shininess");
        locShadowMode = Raylib.GetShaderLocation(lit, "shadowMode");
        locShadowTexel = Raylib.GetShaderLocation(lit, "shadowTexel");
        locReceive = Raylib.GetShaderLocation(lit, "receiveShadows");
        locLightVP = Raylib.GetShaderLocation(lit, "lightVP");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogDensity = Raylib.GetShaderLocation(lit, "fogDensity");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
    }

    public static EngineCamera FindCamera(GameEngine engine, List<EngineCamera> into)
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

    public void DrawView(GameEngine engine, EngineCamera cam, RenderTexture2D target, int w, int h)
    {
        LastDrawCalls = 0;
        LastVertices = 0;
        var settings = engine.Render;
        engine.FindObjectsOfType(lights);
        Light light = null;
        foreach (var l in lights) if (l.enabled) { light = l; break; }

        engine.FindObjectsOfType(renderers);
        bool shadows = light != null && settings.shadows != ShadowQuality.None && light.shadows != ShadowQuality.None;
        var shadowQuality = shadows ? (ShadowQuality)Math.Min((int)settings.shadows, (int)light.shadows) : ShadowQuality.None;

        Matrix4x4 lightViewProj = Matrix4x4.Identity;
        if (shadows) lightViewProj = DrawShadowMap(light);

        Raylib.BeginTextureMode(target);
        if (cam == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            Raylib.EndTextureMode();
            return;
        }
        if (cam.clear == CameraClear.Skybox)
        {
            Raylib.ClearBackground(ToRl(cam.skyBottom));
            Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(cam.skyTop), ToRl(cam.skyBottom));
        }
        else Raylib.ClearBackground(ToRl(cam.backgroundColor));
        Rlgl.DrawRenderBatchActive();

        float aspect = h > 0 ? w / (float)h : 1f;
        var camWorld = CameraWorld(cam.transform);
        Matrix4x4.Invert(camWorld, out var view);
        view *= Matrix4x4.CreateScale(1, 1, -1); // our +Z forward, x right: mirror into GL's -Z forward
        var proj = Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        LastProjection = proj; LastNear = cam.nearClipPlane; LastFar = cam.farClipPlane;
        var camPos = cam.transform.position;
        var frustum = new Frustum(view * proj);

        opaque.Clear(); transparent.Clear();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.mesh == null || r.material == null) continue;
            var world = r.transform.localToWorldMatrix;
            var g = gpu.Get(r.mesh);
            if (g.parts.Count == 0) continue;
            if (!frustum.Intersects(g.boundsMin, g.boundsMax, world)) continue;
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
        SetVec3(locLightDir, ldir);
        SetVec3(locLightColor, new Vector3(lcol.r, lcol.g, lcol.b));
        SetVec3(locAmbient, new Vector3(settings.ambientLight.r, settings.ambientLight.g, settings.ambientLight.b));
        SetVec3(locViewPos, camPos);
        SetVec3(locFogColor, new Vector3(cam.skyBottom.r, cam.skyBottom.g, cam.skyBottom.b));
        SetFloat(locFogDensity, settings.fogDensity);
        SetInt(locShadowMode, (int)shadowQuality);
        SetFloat(locShadowTexel, 1f / ShadowMapSize);
        Raylib.SetShaderValueMatrix(lit, locLightVP, Matrix4x4.Transpose(lightViewProj));
        litMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = shadows ? shadowMap.Depth : gpu.WhiteTexture;

        foreach (var (r, world, _) in opaque) DrawLit(r, world, shadows);
        if (transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var (r, world, _) in transparent) DrawLit(r, world, shadows);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLit(MeshRenderer r, Matrix4x4 world, bool shadows)
    {
        EngineMaterial m = r.material;
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(m.mainTexture);
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        SetVec3(locEmission, new Vector3(m.emission.r, m.emission.g, m.emission.b));
        SetFloat(locUnlit, m.unlit ? 1f : 0f);
        SetFloat(locSpec, m.specular);
        SetFloat(locShininess, Math.Max(1f, m.shininess));
        SetFloat(locReceive, r.receiveShadows && shadows ? 1f : 0f);
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        var t = Matrix4x4.Transpose(world);
        foreach (var part in gpu.Get(r.mesh).parts) { Raylib.DrawMesh(part, litMaterial, t); LastDrawCalls++; LastVertices += part.VertexCount; }
        if (m.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Renders casters' depth from the light, fitted to the casters' extent seen from the light.</summary>
    private Matrix4x4 DrawShadowMap(Light light)
    {
        if (shadowMap.Id == 0) shadowMap = RenderTargets.DepthOnly(ShadowMapSize);
        var dir = Vector3.Normalize(light.transform.forward);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);

        var cmin = new Vector3(float.MaxValue); var cmax = new Vector3(float.MinValue);
        float zmin = float.MaxValue, zmax = float.MinValue;
        bool any = false;
        foreach (var r in renderers)
        {
            if (!r.enabled || r.mesh == null || r.material == null || r.material.unlit) continue;
            var g = gpu.Get(r.mesh);
            if (g.parts.Count == 0) continue;
            var m = r.transform.localToWorldMatrix * lightView;
            Corners(g.boundsMin, g.boundsMax, m, out var mn, out var mx);
            zmin = Math.Min(zmin, mn.Z); zmax = Math.Max(zmax, mx.Z);
            if (!r.castShadows || r.material.transparent) continue;
            cmin = Vector3.Min(cmin, mn); cmax = Vector3.Max(cmax, mx);
            any = true;
        }
        if (!any) { cmin = new Vector3(-1); cmax = new Vector3(1); zmin = -1; zmax = 1; }
        float pad = 0.05f * Math.Max(cmax.X - cmin.X, cmax.Y - cmin.Y) + 0.01f;
        // View space looks down -Z: near/far are the negated z extent.
        var proj = Ortho(cmin.X - pad, cmax.X + pad, cmin.Y - pad, cmax.Y + pad, -zmax - 1f, -zmin + 1f);
        var vp = lightView * proj;

        Raylib.BeginTextureMode(shadowMap);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        foreach (var r in renderers)
        {
            if (!r.enabled || !r.castShadows || r.mesh == null || r.material == null || r.material.transparent || r.material.unlit) continue;
            var t = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
            foreach (var part in gpu.Get(r.mesh).parts) { Raylib.DrawMesh(part, depthMaterial, t); LastDrawCalls++; LastVertices += part.VertexCount; }
        }
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        return vp;
    }

    private static void Corners(Vector3 min, Vector3 max, Matrix4x4 m, out Vector3 outMin, out Vector3 outMax)
    {
        outMin = new Vector3(float.MaxValue); outMax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var q = Vector3.Transform(p, m);
            outMin = Vector3.Min(outMin, q); outMax = Vector3.Max(outMax, q);
        }
    }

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

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(lit, loc, v, ShaderUniformDataType.Vec3);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(lit, loc, v, ShaderUniformDataType.Float);
    private void SetInt(int loc, int v) => Raylib.SetShaderValue(lit, loc, v, ShaderUniformDataType.Int);

    internal static Raylib_cs.Color ToRl(EngineColor c) =>
        new(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), GpuResources.ToByte(c.a));

    public void Dispose()
    {
        RenderTargets.Unload(ref shadowMap);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
    }

    /// <summary>Six planes of a view-projection, for skipping objects out of sight.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4[] planes;

        public Frustum(Matrix4x4 m)
        {
            // Row-vector clip = p * M: planes from the matrix columns.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            planes = new[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3 };
        }

        public bool Intersects(Vector3 min, Vector3 max, Matrix4x4 world)
        {
            Corners(min, max, world, out var wmin, out var wmax);
            foreach (var p in planes)
            {
                var n = new Vector3(p.X, p.Y, p.Z);
                var far = new Vector3(n.X >= 0 ? wmax.X : wmin.X, n.Y >= 0 ? wmax.Y : wmin.Y, n.Z >= 0 ? wmax.Z : wmin.Z);
                if (Vector3.Dot(n, far) + p.W < 0) return false;
            }
            return true;
        }
    }
}
