using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// Builds meshes by code from simple solids, each placed by <see cref="transform"/> and painted with a vertex
/// colour, and merges them into one mesh (fewer draws). Solids stand on the Y axis: cylinders, cones and
/// capsules along Y, tori lie in the XZ plane, planes face +Y. Every triangle is wound as <see cref="Mesh"/>
/// expects (front faces outward).
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    /// <summary>Placement applied to everything added from now on (row-vector form, as Transform uses).</summary>
    public Matrix4x4 transform { get; set; } = Matrix4x4.Identity;

    public int vertexCount => vertices.Count;
    public int triangleCount => triangles.Count / 3;

    // ----- low level -----

    /// <summary>Adds one vertex (local point and normal, placed by <see cref="transform"/>) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(Vector3.Transform(position, transform));
        var n = Vector3.TransformNormal(normal, NormalMatrix());
        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle, turned if needed so that its front faces the way its vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    private Matrix4x4 normalCache = Matrix4x4.Identity, normalFor = Matrix4x4.Identity;

    private Matrix4x4 NormalMatrix()
    {
        if (transform == normalFor) return normalCache;
        normalFor = transform;
        normalCache = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        return normalCache;
    }

    /// <summary>Adds a copy of another mesh, placed by <paramref name="placement"/> and then by <see cref="transform"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        if (mesh == null || mesh.vertices.Length == 0) return this;
        var saved = transform;
        transform = placement * saved;
        int start = vertices.Count;
        bool hasNormals = mesh.normals != null && mesh.normals.Length == mesh.vertices.Length;
        var n = hasNormals ? mesh.normals : null;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var c = mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] : Color.white;
            if (tint is Color t) c = new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
            var uv = mesh.uv != null && i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
            AddVertex(mesh.vertices[i], n != null ? n[i] : Vector3.UnitY, uv, c);
        }
        bool flips = transform.GetDeterminant() < 0;
        var tris = mesh.triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = start + tris[t], b = start + tris[t + 1], c = start + tris[t + 2];
            if (flips) (b, c) = (c, b);
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
        }
        transform = saved;
        return this;
    }

    /// <summary>Adds everything built so far by another builder, placed by <paramref name="placement"/>.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4 placement) => AddMesh(other.ToMesh("part"), placement);

    /// <summary>Paints every vertex added so far (from <paramref name="fromVertex"/>) by a function of its position.</summary>
    public MeshBuilder Paint(Func<Vector3, Vector3, Color, Color> paint, int fromVertex = 0)
    {
        for (int i = Math.Max(0, fromVertex); i < vertices.Count; i++) colors[i] = paint(vertices[i], normals[i], colors[i]);
        return this;
    }

    /// <summary>
    /// Puts the triangles in order of a key of their centres, smallest first. Drawn in that order, a solid seen
    /// from one side (a board from above: key = minus the height) covers what lies behind it before that is
    /// drawn, so hidden layers fail the depth test instead of being shaded.
    /// </summary>
    public MeshBuilder OrderTriangles(Func<Vector3, float> key)
    {
        int count = triangles.Count / 3;
        var order = new (float key, int index)[count];
        for (int t = 0; t < count; t++)
            order[t] = (key((vertices[triangles[t * 3]] + vertices[triangles[t * 3 + 1]] + vertices[triangles[t * 3 + 2]]) / 3f), t);
        Array.Sort(order, (a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index));
        var sorted = new int[triangles.Count];
        for (int i = 0; i < count; i++)
            for (int k = 0; k < 3; k++) sorted[i * 3 + k] = triangles[order[i].index * 3 + k];
        triangles.Clear();
        triangles.AddRange(sorted);
        return this;
    }

    public Mesh ToMesh(string name) => new(name)
    {
        vertices = vertices.ToArray(),
        normals = normals.ToArray(),
        uv = uvs.ToArray(),
        colors = colors.ToArray(),
        triangles = triangles.ToArray(),
    };

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); triangles.Clear();
        transform = Matrix4x4.Identity;
    }
}
