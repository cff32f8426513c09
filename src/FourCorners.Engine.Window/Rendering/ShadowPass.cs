using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// The shadow map of the directional light. It holds only the casters whose shadow can fall into the view,
/// fitted around them, so its texels go where they are seen. It stores the casters' far sides (the faces
/// turned away from the light): a lit surface then never compares against its own depth, which is what
/// draws a jagged dark band over curved surfaces (shadow acne) when the front faces are stored.
/// It is kept in two layers: the casters that stayed put for a while (the board, the trees, pawns at rest)
/// in one map drawn only when one of them changes, and a copy of it with the casters that move (a hopping
/// pawn, the rolling die) drawn on top when they do; then only the texels under where they were and where
/// they are now are copied back from the still layer. The fit only grows or shrinks when the casters leave it
/// or fill much less of it, so a moving caster does not force the still layer to be drawn again.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    public const int MapSize = 1024;
    /// <summary>Frames a caster must stay put before it goes into the still layer.</summary>
    public const int SettleFrames = 30;
    /// <summary>How far (world units) a shadow reaches from its caster, for deciding which casters matter.</summary>
    private const float ShadowReach = 6f;
    private readonly GpuResources gpu;
    private readonly Shader depth;
    private Raylib_cs.Material depthMaterial;
    private RenderTexture2D stillMap, fullMap;
    private readonly GlExtras gl;
    private readonly List<Caster> casters = new(), still = new(), moving = new();
    private readonly Dictionary<MeshRenderer, Track> tracks = new();
    private readonly List<MeshRenderer> gone = new();
    /// <summary>What each layer holds now: while nothing of it changes, it is kept and not drawn again.</summary>
    private readonly List<Track> stillDrawn = new(), movingDrawn = new();
    /// <summary>The texels the moving layer's casters cover in the map as drawn.</summary>
    private ShadowRect movingCovers;
    /// <summary>Whether the moving layer's copy holds the still layer as it is now (outside <see cref="movingCovers"/>).</summary>
    private bool copyCurrent;
    private Matrix4x4 drawnView;
    private Fit fit, drawnFit;
    private bool movingInMap;
    private int frame;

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
    /// <summary>The map the lit program reads this frame: the still layer alone while nothing moves.</summary>
    public Texture2D Map => movingInMap ? fullMap.Depth : stillMap.Depth;
    public int LastCasters => casters.Count;
    public int LastDrawCalls { get; private set; }
    /// <summary>Whether the last frame drew into the map (false: it was still good and kept).</summary>
    public bool LastRedrawn => LastCastersDrawn > 0 || LastStillRedrawn;
    /// <summary>Whether the last frame drew the still layer again.</summary>
    public bool LastStillRedrawn { get; private set; }
    /// <summary>How many casters the last frame drew into the map (all of them, only the moving ones, or none).</summary>
    public int LastCastersDrawn { get; private set; }
    public int LastVertices { get; private set; }
    /// <summary>Texels of the still layer copied under the moving casters in the last frame.</summary>
    public int LastCopiedTexels { get; private set; }
    /// <summary>Whether moving casters are drawn over a copy of the still layer (false: any change redraws all).</summary>
    public bool Layered => gl.CanCopyDepth;

    /// <summary>Makes the maps (once): the lit program's shadow variants can then be prepared against them.</summary>
    public void EnsureMaps()
    {
        if (stillMap.Id != 0) return;
        stillMap = RenderTargets.DepthOnly(MapSize);
        Comparing = gl.MakeComparing(stillMap.Depth.Id);
        if (Layered) { fullMap = RenderTargets.DepthOnly(MapSize); gl.MakeComparing(fullMap.Depth.Id); }
    }

    /// <summary>
    /// Runs the depth program once on a sliver of the still map, and copies a corner of it into the moving
    /// layer's map (the driver builds its copy program on the first copy); both are drawn afresh before they
    /// are next read.
    /// </summary>
    public void Prepare(GpuMesh g)
    {
        EnsureMaps();
        if (g.parts.Count == 0) return;
        Raylib.BeginTextureMode(stillMap);
        Begin(Matrix4x4.Identity, Matrix4x4.CreateScale(0.001f), clear: false);
        Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0);
        Raylib.DrawMesh(g.parts[0], depthMaterial, Matrix4x4.Identity);
        End();
        if (Layered)
        {
            Raylib.BeginTextureMode(fullMap);
            gl.CopyDepth(stillMap.Id, fullMap.Id, new ShadowRect(0, 0, 4, 4));
            Begin(Matrix4x4.Identity, Matrix4x4.CreateScale(0.001f), clear: false);
            Raylib.DrawMesh(g.parts[0], depthMaterial, Matrix4x4.Identity);
            End();
            copyCurrent = false;
        }
        drawnView = default; drawnFit = default;
    }

    /// <summary>Renders the casters' depth from the light; returns the light's view-projection.</summary>
    public Matrix4x4 Draw(Light light, List<MeshRenderer> renderers, Frustum view)
    {
        EnsureMaps();
        frame++;
        LastDrawCalls = 0; LastVertices = 0; LastCastersDrawn = 0; LastStillRedrawn = false; LastCopiedTexels = 0;
        var dir = Vector3.Normalize(light.transform.forward);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        var wanted = Gather(renderers, view, lightView, dir * ShadowReach);
        if (!fit.Holds(wanted)) fit = wanted.Loosened();
        var proj = fit.Projection();
        // A caster counts as where it was drawn while no point of it has moved by half a texel of the map.
        float tolerance = 0.5f * Math.Max(fit.maxX - fit.minX, fit.maxY - fit.minY) / MapSize;
        Follow(lightView, tolerance);

        bool stillChanged = lightView != drawnView || fit != drawnFit || !Same(still, stillDrawn, lightView, tolerance);
        if (stillChanged)
        {
            drawnView = lightView; drawnFit = fit;
            Remember(still, stillDrawn);
            movingDrawn.Clear();
            Raylib.BeginTextureMode(stillMap);
            Begin(lightView, proj, clear: true);
            DrawCasters(still);
            End();
            LastStillRedrawn = true;
            copyCurrent = false;
        }
        movingInMap = moving.Count > 0;
        if (movingInMap && (stillChanged || !Same(moving, movingDrawn, lightView, tolerance)))
        {
            Remember(moving, movingDrawn);
            var covers = Covered(moving, lightView * proj);
            // The still layer again under where the moving casters were and are now; elsewhere the copy holds it.
            var copy = copyCurrent ? movingCovers.Union(covers) : ShadowRect.Whole(MapSize);
            movingCovers = covers;
            copyCurrent = true;
            // An empty still layer (nothing has settled yet, as in the first frames with shadows) is a clear,
            // which costs far less than copying the whole map.
            bool clearInstead = still.Count == 0;
            LastCopiedTexels = clearInstead ? 0 : copy.Area;
            Raylib.BeginTextureMode(fullMap);
            if (!clearInstead) gl.CopyDepth(stillMap.Id, fullMap.Id, copy);
            Begin(lightView, proj, clear: clearInstead);
            DrawCasters(moving);
            End();
        }
        return lightView * proj;
    }

    /// <summary>The casters that matter for this view, each with how long it has stayed put, and the box they need.</summary>
    private Fit Gather(List<MeshRenderer> renderers, Frustum view, Matrix4x4 lightView, Vector3 reach)
    {
        var cmin = new Vector3(float.MaxValue); var cmax = new Vector3(float.MinValue);
        float zmin = float.MaxValue, zmax = float.MinValue;
        casters.Clear();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.mesh == null || r.material == null || r.material.unlit) continue;
            var g = gpu.Get(r.shadowMesh ?? r.mesh);
            if (g.parts.Count == 0) continue;
            var world = r.transform.localToWorldMatrix;
            Bounds.Corners(g.boundsMin, g.boundsMax, world, out var wmin, out var wmax);
            // A caster matters when it or the shadow it throws (its box swept along the light) is in view.
            if (!view.Intersects(Vector3.Min(wmin, wmin + reach), Vector3.Max(wmax, wmax + reach))) continue;
            Bounds.Corners(g.boundsMin, g.boundsMax, world * lightView, out var mn, out var mx);
            zmin = Math.Min(zmin, mn.Z); zmax = Math.Max(zmax, mx.Z);
            if (!r.castShadows || r.material.transparent) continue;
            cmin = Vector3.Min(cmin, mn); cmax = Vector3.Max(cmax, mx);
            casters.Add(new Caster(r, world, g, default));
        }
        if (casters.Count == 0) return new Fit(-1, -1, 1, 1, -2, 2);
        float pad = 0.02f * Math.Max(cmax.X - cmin.X, cmax.Y - cmin.Y) + 0.05f;
        // View space looks down -Z: near/far are the negated z extent.
        return new Fit(cmin.X - pad, cmin.Y - pad, cmax.X + pad, cmax.Y + pad, -zmax - 1f, -zmin + 1f);
    }

    /// <summary>
    /// Updates how long each caster has stayed where it is (within the tolerance of the place it came to rest
    /// at), then splits them into the still layer and the moving ones (all still where the map cannot be copied).
    /// </summary>
    private void Follow(Matrix4x4 lightView, float tolerance)
    {
        still.Clear(); moving.Clear();
        // On the first frame with shadows (a scene's start, a change of level) every caster counts as settled:
        // the map is drawn once, and only those that then move go to the moving layer. Counted as moving, they
        // would all be drawn again whenever any of them moved, until they had settled.
        int firstStill = tracks.Count == 0 ? SettleFrames : 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            var mesh = c.r.shadowMesh ?? c.r.mesh!;
            var now = new Track(c.r, mesh, mesh.version, c.world, c.r.material!.doubleSided, firstStill, frame);
            if (tracks.TryGetValue(c.r, out var rest) && rest.SameMesh(now) && Shift(c.g, rest.world * lightView, c.world * lightView) <= tolerance)
                now = rest with { stillFor = rest.stillFor + 1, seen = frame };
            tracks[c.r] = now;
            casters[i] = c = c with { track = now };
            (!Layered || now.stillFor >= SettleFrames ? still : moving).Add(c);
        }
        foreach (var (r, t) in tracks) if (t.seen != frame) gone.Add(r);
        foreach (var r in gone) tracks.Remove(r);
        gone.Clear();
    }

    /// <summary>The map's texels the casters' boxes cover (with a texel to spare for the filter).</summary>
    private static ShadowRect Covered(List<Caster> list, Matrix4x4 lightViewProj)
    {
        var r = ShadowRect.None;
        foreach (var c in list)
        {
            Bounds.Corners(c.g.boundsMin, c.g.boundsMax, c.world * lightViewProj, out var mn, out var mx);
            r = r.Union(ShadowRect.Around(mn.X, mn.Y, mx.X, mx.Y, MapSize));
        }
        return r;
    }

    private static bool Same(List<Caster> now, List<Track> drawn, Matrix4x4 lightView, float tolerance)
    {
        if (now.Count != drawn.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            var c = now[i];
            if (!drawn[i].SameMesh(c.track)) return false;
            if (c.world != drawn[i].world && Shift(c.g, drawn[i].world * lightView, c.world * lightView) > tolerance) return false;
        }
        return true;
    }

    /// <summary>
    /// How far the mesh's points move (at most, along any axis of the light) from one placement to another: the
    /// difference of two affine maps is largest at a corner of the box.
    /// </summary>
    private static float Shift(GpuMesh g, Matrix4x4 a, Matrix4x4 b)
    {
        float most = 0f;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? g.boundsMin.X : g.boundsMax.X, (i & 2) == 0 ? g.boundsMin.Y : g.boundsMax.Y, (i & 4) == 0 ? g.boundsMin.Z : g.boundsMax.Z);
            var d = Vector3.Abs(Vector3.Transform(c, a) - Vector3.Transform(c, b));
            most = Math.Max(most, Math.Max(d.X, Math.Max(d.Y, d.Z)));
        }
        return most;
    }

    private static void Remember(List<Caster> now, List<Track> drawn)
    {
        drawn.Clear();
        foreach (var c in now) drawn.Add(c.track with { world = c.world });
    }

    private static void Begin(Matrix4x4 lightView, Matrix4x4 proj, bool clear)
    {
        Rlgl.Viewport(0, 0, MapSize, MapSize);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.ColorMask(false, false, false, false);
    }

    private void DrawCasters(List<Caster> list)
    {
        foreach (var (r, world, g, _) in list)
        {
            // Seen from the light the winding is the mirror of the main view's: culling GL's front faces keeps
            // the faces turned away from the light. Double-sided sheets keep both.
            if (r.material!.doubleSided) Rlgl.DisableBackfaceCulling();
            else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); }
            var t = Matrix4x4.Transpose(world);
            foreach (var part in g.parts) { Raylib.DrawMesh(part, depthMaterial, t); LastDrawCalls++; LastVertices += part.VertexCount; }
            LastCastersDrawn++;
        }
    }

    private static void End()
    {
        Rlgl.SetCullFace(1);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        RenderTargets.Unload(ref stillMap);
        RenderTargets.Unload(ref fullMap);
        Raylib.UnloadShader(depth);
    }

    private readonly record struct Caster(MeshRenderer r, Matrix4x4 world, GpuMesh g, Track track);

    /// <summary>A caster as it was drawn (or came to rest), and for how many frames in a row it has stayed so.</summary>
    private readonly record struct Track(MeshRenderer r, Mesh mesh, int version, Matrix4x4 world, bool doubleSided, int stillFor, int seen)
    {
        public bool SameMesh(Track o) => ReferenceEquals(r, o.r) && ReferenceEquals(mesh, o.mesh) && version == o.version && doubleSided == o.doubleSided;
    }

    /// <summary>The light's box the map covers (x, y across the light; near and far along it).</summary>
    internal readonly record struct Fit(float minX, float minY, float maxX, float maxY, float near, float far)
    {
        /// <summary>Slack given when the box is fitted again, so small moves at its edge keep it.</summary>
        private const float Slack = 0.04f;
        /// <summary>A wanted box this much smaller than the map's (across, on either axis) makes it fit again.</summary>
        private const float Shrink = 1.2f;

        public bool Holds(Fit w) =>
            w.minX >= minX && w.minY >= minY && w.maxX <= maxX && w.maxY <= maxY && w.near >= near && w.far <= far
            && maxX - minX <= Shrink * (w.maxX - w.minX) && maxY - minY <= Shrink * (w.maxY - w.minY);

        public Fit Loosened()
        {
            float s = Slack * Math.Max(maxX - minX, maxY - minY);
            float d = Slack * (far - near);
            return new Fit(minX - s, minY - s, maxX + s, maxY + s, near - d, far + d);
        }

        public Matrix4x4 Projection() => SceneRenderer.Ortho(minX, maxX, minY, maxY, near, far);
    }
}

/// <summary>A rectangle of shadow map texels, x0..x1 and y0..y1 with the far ends outside.</summary>
internal readonly record struct ShadowRect(int x0, int y0, int x1, int y1)
{
    public static readonly ShadowRect None = new(0, 0, 0, 0);
    public bool Empty => x1 <= x0 || y1 <= y0;
    public int Area => Empty ? 0 : (x1 - x0) * (y1 - y0);
    public static ShadowRect Whole(int size) => new(0, 0, size, size);

    public ShadowRect Union(ShadowRect o) =>
        Empty ? o : o.Empty ? this : new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));

    /// <summary>The texels under a box given in the map's clip space (-1..1), a texel more on every side.</summary>
    public static ShadowRect Around(float minX, float minY, float maxX, float maxY, int size)
    {
        int T(float v, int pad) => Math.Clamp((int)MathF.Floor((v * 0.5f + 0.5f) * size) + pad, 0, size);
        var r = new ShadowRect(T(minX, -1), T(minY, -1), T(maxX, 2), T(maxY, 2));
        return r.Empty ? None : r;
    }
}
