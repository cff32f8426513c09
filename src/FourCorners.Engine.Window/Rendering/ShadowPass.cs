using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// The shadow map of the directional light. It holds only the casters whose shadow can fall into the view,
/// fitted tightly around them, so its texels go where they are seen. It stores the casters' far sides (the
/// faces turned away from the light): a lit surface then never compares against its own depth, which is what
/// draws a jagged dark band over curved surfaces (shadow acne) when the front faces are stored.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    public const int MapSize = 1024;
    /// <summary>How far (world units) a shadow reaches from its caster, for deciding which casters matter.</summary>
    private const float ShadowReach = 6f;
    private readonly GpuResources gpu;
    private readonly Shader depth;
    private Raylib_cs.Material depthMaterial;
    private RenderTexture2D map;
    private readonly GlExtras gl;
    private readonly List<(MeshRenderer r, Matrix4x4 world, GpuMesh g)> casters = new();
    /// <summary>What the map holds now: while nothing of it changes, the map is kept and not drawn again.</summary>
    private readonly List<(Mesh mesh, int version, Matrix4x4 world, bool doubleSided)> drawn = new();
    private Matrix4x4 drawnView, drawnProj;

    public ShadowPass(GpuResources gpu, GlExtras gl)
    {
        this.gpu = gpu;
        this.gl = gl;
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
    }

    /// <summary>Whether the map compares in the sampler (the lit program then reads it as a shadow sampler).</summary>
    public bool Comparing { get; private set; }
    public Texture2D Map => map.Depth;
    public int LastCasters => casters.Count;
    public int LastDrawCalls { get; private set; }
    /// <summary>Whether the last frame drew the map (false: it was still good and kept).</summary>
    public bool LastRedrawn { get; private set; }
    public int LastVertices { get; private set; }

    /// <summary>Renders the casters' depth from the light; returns the light's view-projection.</summary>
    public Matrix4x4 Draw(Light light, List<MeshRenderer> renderers, Frustum view)
    {
        if (map.Id == 0)
        {
            map = RenderTargets.DepthOnly(MapSize);
            Comparing = gl.MakeComparing(map.Depth.Id);
        }
        LastDrawCalls = 0; LastVertices = 0;
        var dir = Vector3.Normalize(light.transform.forward);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        var reach = dir * ShadowReach;

        var cmin = new Vector3(float.MaxValue); var cmax = new Vector3(float.MinValue);
        float zmin = float.MaxValue, zmax = float.MinValue;
        casters.Clear();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.mesh == null || r.material == null || r.material.unlit) continue;
            var g = gpu.Get(r.mesh);
            if (g.parts.Count == 0) continue;
            var world = r.transform.localToWorldMatrix;
            Bounds.Corners(g.boundsMin, g.boundsMax, world, out var wmin, out var wmax);
            // A caster matters when it or the shadow it throws (its box swept along the light) is in view.
            if (!view.Intersects(Vector3.Min(wmin, wmin + reach), Vector3.Max(wmax, wmax + reach))) continue;
            Bounds.Corners(g.boundsMin, g.boundsMax, world * lightView, out var mn, out var mx);
            zmin = Math.Min(zmin, mn.Z); zmax = Math.Max(zmax, mx.Z);
            if (!r.castShadows || r.material.transparent) continue;
            cmin = Vector3.Min(cmin, mn); cmax = Vector3.Max(cmax, mx);
            casters.Add((r, world, g));
        }
        if (casters.Count == 0) { cmin = new Vector3(-1); cmax = new Vector3(1); zmin = -1; zmax = 1; }
        float pad = 0.02f * Math.Max(cmax.X - cmin.X, cmax.Y - cmin.Y) + 0.05f;
        // View space looks down -Z: near/far are the negated z extent.
        var proj = SceneRenderer.Ortho(cmin.X - pad, cmax.X + pad, cmin.Y - pad, cmax.Y + pad, -zmax - 1f, -zmin + 1f);
        LastRedrawn = !Unchanged(lightView, proj);
        if (!LastRedrawn) return lightView * proj;
        Remember(lightView, proj);

        Raylib.BeginTextureMode(map);
        Rlgl.Viewport(0, 0, MapSize, MapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.ColorMask(false, false, false, false);
        foreach (var (r, world, g) in casters)
        {
            // Seen from the light the winding is the mirror of the main view's: culling GL's front faces keeps
            // the faces turned away from the light. Double-sided sheets keep both.
            if (r.material!.doubleSided) Rlgl.DisableBackfaceCulling();
            else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); }
            var t = Matrix4x4.Transpose(world);
            foreach (var part in g.parts) { Raylib.DrawMesh(part, depthMaterial, t); LastDrawCalls++; LastVertices += part.VertexCount; }
        }
        Rlgl.SetCullFace(1);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        return lightView * proj;
    }

    private bool Unchanged(Matrix4x4 view, Matrix4x4 proj)
    {
        if (view != drawnView || proj != drawnProj || drawn.Count != casters.Count) return false;
        for (int i = 0; i < casters.Count; i++)
        {
            var (r, world, _) = casters[i];
            var d = drawn[i];
            if (!ReferenceEquals(d.mesh, r.mesh) || d.version != r.mesh!.version || d.world != world || d.doubleSided != r.material!.doubleSided) return false;
        }
        return true;
    }

    private void Remember(Matrix4x4 view, Matrix4x4 proj)
    {
        drawnView = view; drawnProj = proj;
        drawn.Clear();
        foreach (var (r, world, _) in casters) drawn.Add((r.mesh!, r.mesh!.version, world, r.material!.doubleSided));
    }

    public void Dispose()
    {
        RenderTargets.Unload(ref map);
        Raylib.UnloadShader(depth);
    }
}
