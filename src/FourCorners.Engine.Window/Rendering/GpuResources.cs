/*
 * Keeps GPU copies of engine meshes and textures in step with their sources. Each engine object
 * carries its own copy in gpuHandle and the version it was made from in gpuVersion, so the Get
 * methods compare two numbers and upload only on a mismatch. A changed mesh is refreshed in place
 * when its shape held, and otherwise freed and built anew. The lists pair each copy with a weak
 * reference to its owner, which lets Sweep find copies whose owner was collected. All of it calls
 * the drawing library, so the window's GL context must exist from construction to Dispose.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = FourCorners.Engine.Mesh;
using EngineTexture = FourCorners.Engine.Texture;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>A mesh on the GPU: one or more parts (Raylib meshes index with 16 bits) and cached local bounds.</summary>
internal sealed class GpuMesh
{
    /// <summary>
    /// Stays empty for a mesh without vertices or a full triangle.
    /// </summary>
    public readonly List<Raylib_cs.Mesh> parts = new();
    /// <summary>For each part, the engine mesh's vertex index behind each of the part's vertices.</summary>
    public readonly List<int[]> sources = new();
    public Vector3 boundsMin, boundsMax;
    /// <summary>What the parts were built from: a change that keeps these only moves vertices.</summary>
    public int[] triangles = [];
    /// <summary>
    /// Counts the engine mesh's vertices, not the sum over the parts: a vertex used in two parts is
    /// stored twice, an unused one not at all.
    /// </summary>
    public int vertexCount;
    public bool hasColors;
}

/// <summary>
/// A class, so the engine texture's handle and the list entry share one object and both see changes
/// to the struct inside.
/// </summary>
internal sealed class GpuTexture
{
    /// <summary>
    /// A field because GenTextureMipmaps takes it by ref and writes the new level count back.
    /// </summary>
    public Texture2D texture;
}

/// <summary>
/// Uploads the engine's meshes and textures on first use and after a change, and frees the GPU copies of
/// those the game no longer holds (checked every few hundred frames).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// A 16-bit index reaches 65535. Build checks before each triangle, which adds at most three
    /// vertices, so a part with 64997 may still grow to exactly 65000.
    /// </summary>
    private const int MaxVerticesPerPart = 65000;
    /// <summary>
    /// Weak, so that this list does not itself keep a dropped mesh alive.
    /// </summary>
    private readonly List<(WeakReference<EngineMesh> owner, GpuMesh gpu)> meshes = new();
    private readonly List<(WeakReference<EngineTexture> owner, GpuTexture gpu)> textures = new();
    private int framesSinceSweep;

    public Texture2D WhiteTexture { get; }
    /// <summary>A fully transparent pixel, shown in place of a picture that is not painted yet.</summary>
    public Texture2D ClearTexture { get; }
    /// <summary>Uploads (new or changed meshes and textures) since the counter was last cleared.</summary>
    public int Uploads;

    /// <summary>
    /// These two textures stay out of the list, so Sweep passes them over and Dispose unloads them
    /// by name.
    /// </summary>
    public GpuResources()
    {
        var white = new EngineTexture("white", 1, 1);
        white.Fill(Color.white);
        WhiteTexture = Upload(white, mipmaps: false);
        ClearTexture = Upload(new EngineTexture("clear", 1, 1), mipmaps: false);
    }

    public GpuMesh Get(EngineMesh mesh)
    {
        if (mesh.gpuHandle is GpuMesh g && mesh.gpuVersion == mesh.version) return g;
        if (mesh.gpuHandle is GpuMesh moved && SameShape(moved, mesh))
        {
            // Moving vertices (waves): rewrite the vertex buffers in place instead of building the mesh again.
            Uploads++;
            Refresh(moved, mesh);
            mesh.gpuVersion = mesh.version;
            return moved;
        }
        // The shape changed, so the old buffers cannot be reused. Dropping the entry too keeps one
        // per living mesh; otherwise each rebuild would leave a dead one behind.
        if (mesh.gpuHandle is GpuMesh old)
        {
            Free(old);
            meshes.RemoveAll(m => m.gpu == old);
        }
        Uploads++;
        var fresh = Build(mesh);
        mesh.gpuHandle = fresh;
        mesh.gpuVersion = mesh.version;
        meshes.Add((new WeakReference<EngineMesh>(mesh), fresh));
        return fresh;
    }

    /// <summary>
    /// Always returns something that can be bound: white for null, clear while a worker paints,
    /// else the cached or new copy.
    /// </summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return WhiteTexture;
        // A picture a worker is still painting shows as nothing until it is done; no frame waits for it.
        if (!texture.isPainted && texture.paintOnWorker) return ClearTexture;
        if (texture.gpuHandle is GpuTexture g)
        {
            if (texture.gpuVersion != texture.version)
            {
                Uploads++;
                // UpdateTexture uses the size and format recorded at upload, so the pixels must
                // still have that width and height.
                fixed (byte* p = texture.pixels) Raylib.UpdateTexture(g.texture, p);
                // The update writes only the full-size level; without this the smaller levels
                // would go on showing the old picture.
                if (g.texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref g.texture);
                texture.gpuVersion = texture.version;
            }
            return g.texture;
        }
        Uploads++;
        var gpu = new GpuTexture { texture = Upload(texture, mipmaps: texture.smooth) };
        texture.gpuHandle = gpu;
        texture.gpuVersion = texture.version;
        textures.Add((new WeakReference<EngineTexture>(texture), gpu));
        return gpu.texture;
    }

    private static Texture2D Upload(EngineTexture t, bool mipmaps)
    {
        Texture2D tex;
        // The pixels need pinning only during the load, which copies them to the GPU. The image is
        // not unloaded because its data belongs to the managed array.
        fixed (byte* p = t.pixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // Both sides must exceed 4: a smooth 8x8 picture gets mipmaps, a smooth 64x4 one falls to
        // bilinear.
        if (mipmaps && t.width > 4 && t.height > 4)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Keeps filtering at an edge from blending in pixels of the opposite edge.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Once in a while frees what the game has dropped.</summary>
    public void Sweep(bool now = false)
    {
        // The first 299 calls return here and the 300th sweeps. An owner counts as gone only once
        // the garbage collector has taken it, so freeing can lag further.
        if (!now && ++framesSinceSweep < 300) return;
        framesSinceSweep = 0;
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = meshes.Count - 1; i >= 0; i--)
            if (!meshes[i].owner.TryGetTarget(out _)) { Free(meshes[i].gpu); meshes.RemoveAt(i); }
        for (int i = textures.Count - 1; i >= 0; i--)
            if (!textures[i].owner.TryGetTarget(out _)) { Raylib.UnloadTexture(textures[i].gpu.texture); textures.RemoveAt(i); }
    }

    /// <summary>
    /// Triangles are compared by reference, so new indices need a new array to be noticed. A mesh
    /// without matching normals fails here and is rebuilt, because Build must compute them.
    /// </summary>
    private static bool SameShape(GpuMesh g, EngineMesh mesh) =>
        g.parts.Count > 0 && ReferenceEquals(g.triangles, mesh.triangles) && g.vertexCount == (mesh.vertices?.Length ?? 0)
        && mesh.normals != null && mesh.normals.Length == g.vertexCount
        && g.hasColors == (mesh.colors != null && mesh.colors.Length == g.vertexCount);

    /// <summary>
    /// Rewrites positions, normals and colours through each part's source indices; texture
    /// coordinates and indices stay as built.
    /// </summary>
    private static void Refresh(GpuMesh g, EngineMesh mesh)
    {
        var (min, max) = mesh.Bounds();
        g.boundsMin = min; g.boundsMax = max;
        // SameShape let this mesh through only with normals (and colours when the parts have them).
        var verts = mesh.vertices; var normals = mesh.normals!; var colors = mesh.colors!;
        for (int p = 0; p < g.parts.Count; p++)
        {
            var part = g.parts[p];
            var src = g.sources[p];
            for (int i = 0; i < src.Length; i++)
            {
                var v = verts[src[i]]; var n = normals[src[i]];
                part.Vertices[i * 3] = v.X; part.Vertices[i * 3 + 1] = v.Y; part.Vertices[i * 3 + 2] = v.Z;
                part.Normals[i * 3] = n.X; part.Normals[i * 3 + 1] = n.Y; part.Normals[i * 3 + 2] = n.Z;
                if (g.hasColors)
                {
                    var c = colors[src[i]];
                    part.Colors[i * 4] = ToByte(c.r); part.Colors[i * 4 + 1] = ToByte(c.g); part.Colors[i * 4 + 2] = ToByte(c.b); part.Colors[i * 4 + 3] = ToByte(c.a);
                }
            }
            // Sizes are in bytes: 100 vertices send 1200 for positions, 1200 for normals and 400
            // for colours. The second argument picks the mesh's buffer and must match the array
            // passed.
            Raylib.UpdateMeshBuffer(part, 0, part.Vertices, src.Length * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part, 2, part.Normals, src.Length * 3 * sizeof(float), 0);
            if (g.hasColors) Raylib.UpdateMeshBuffer(part, 3, part.Colors, src.Length * 4, 0);
        }
    }

    /// <summary>
    /// UnloadMesh releases the GPU buffers and the native arrays from MakePart; clearing the list
    /// keeps them from being released twice.
    /// </summary>
    private static void Free(GpuMesh g)
    {
        foreach (var part in g.parts) Raylib.UnloadMesh(part);
        g.parts.Clear();
    }

    private static GpuMesh Build(EngineMesh mesh)
    {
        // SameShape later checks against this array reference and count.
        var gpu = new GpuMesh { triangles = mesh.triangles, vertexCount = mesh.vertices?.Length ?? 0 };
        var (min, max) = mesh.Bounds();
        gpu.boundsMin = min; gpu.boundsMax = max;
        var verts = mesh.vertices ?? Array.Empty<Vector3>();
        var tris = mesh.triangles ?? Array.Empty<int>();
        if (verts.Length == 0 || tris.Length < 3) return gpu;
        // An attribute array whose length differs from the vertices is treated as missing.
        var normals = mesh.normals != null && mesh.normals.Length == verts.Length ? mesh.normals : ComputeNormals(verts, tris);
        var uv = mesh.uv != null && mesh.uv.Length == verts.Length ? mesh.uv : null;
        var colors = mesh.colors != null && mesh.colors.Length == verts.Length ? mesh.colors : null;
        gpu.hasColors = colors != null;

        // Split into parts whose vertices fit 16-bit indices.
        var map = new Dictionary<int, int>();
        var partVerts = new List<int>();
        var partIdx = new List<int>();
        // One or two leftover indices at the end are ignored.
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if (partVerts.Count > MaxVerticesPerPart - 3)
            {
                gpu.parts.Add(MakePart(partVerts, partIdx, verts, normals, uv, colors));
                gpu.sources.Add(partVerts.ToArray());
                // Numbering restarts at 0, so a vertex shared with the previous part is copied
                // again.
                map.Clear(); partVerts.Clear(); partIdx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t + k];
                // The unsigned comparison catches negative indices as well. Replacing a bad one
                // with 0 keeps three indices per triangle.
                if ((uint)src >= (uint)verts.Length) { src = 0; }
                // Gives each engine vertex one place in the part, in order of first use: triangles
                // 10,11,12 and 12,11,13 give vertices 10,11,12,13 and indices 0,1,2,2,1,3.
                if (!map.TryGetValue(src, out var dst)) { dst = partVerts.Count; map[src] = dst; partVerts.Add(src); }
                partIdx.Add(dst);
            }
        }
        if (partIdx.Count > 0)
        {
            gpu.parts.Add(MakePart(partVerts, partIdx, verts, normals, uv, colors));
            gpu.sources.Add(partVerts.ToArray());
        }
        return gpu;
    }

    /// <summary>
    /// The arrays are allocated natively because the library owns them from here and frees them
    /// with the mesh.
    /// </summary>
    private static Raylib_cs.Mesh MakePart(List<int> src, List<int> idx, Vector3[] verts, Vector3[] normals, Vector2[]? uv, Color[]? colors)
    {
        var m = new Raylib_cs.Mesh { VertexCount = src.Count, TriangleCount = idx.Count / 3 };
        m.Vertices = (float*)Raylib.New<float>((uint)(src.Count * 3));
        m.Normals = (float*)Raylib.New<float>((uint)(src.Count * 3));
        m.TexCoords = (float*)Raylib.New<float>((uint)(src.Count * 2));
        if (colors != null) m.Colors = (byte*)Raylib.New<byte>((uint)(src.Count * 4));
        m.Indices = (ushort*)Raylib.New<ushort>((uint)idx.Count);
        for (int i = 0; i < src.Count; i++)
        {
            int s = src[i];
            var v = verts[s]; var n = normals[s];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            // Texture rows start at the top; uv v = 0 is the bottom of the picture.
            var t = uv != null ? uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = 1f - t.Y;
            if (colors != null)
            {
                var c = colors[s];
                m.Colors[i * 4] = ToByte(c.r); m.Colors[i * 4 + 1] = ToByte(c.g); m.Colors[i * 4 + 2] = ToByte(c.b); m.Colors[i * 4 + 3] = ToByte(c.a);
            }
        }
        for (int i = 0; i < idx.Count; i++) m.Indices[i] = (ushort)idx[i];
        // Fills in the buffer ids through the ref, so it must run before the struct is copied out
        // by the return.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Clamps after rounding: 1.2 gives 306 and then 255, and -0.1 ends at 0.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static Vector3[] ComputeNormals(Vector3[] verts, int[] tris)
    {
        var n = new Vector3[verts.Length];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length) continue;
            // The cross product's length is twice the triangle's area, so larger faces weigh more
            // in the shared normals.
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        // Unused vertices and cancelling faces get straight up, since normalising a zero vector
        // would give NaN.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public void Dispose()
    {
        foreach (var (owner, g) in meshes)
        {
            Free(g);
            // A mesh that outlives this object must not keep a freed copy; with the handle
            // cleared, a later Get uploads it afresh.
            if (owner.TryGetTarget(out var m)) { m.gpuHandle = null; m.gpuVersion = -1; }
        }
        meshes.Clear();
        foreach (var (owner, t) in textures)
        {
            Raylib.UnloadTexture(t.texture);
            if (owner.TryGetTarget(out var tex)) { tex.gpuHandle = null; tex.gpuVersion = -1; }
        }
        textures.Clear();
        Raylib.UnloadTexture(WhiteTexture);
        Raylib.UnloadTexture(ClearTexture);
    }
}
