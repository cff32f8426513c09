using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// Builds meshes by code from simple solids, each placed by <see cref="transform"/> and painted with a vertex
/// colour, and merges them into one mesh (fewer draws). Solids stand on the Y axis: cylinders, cones and
/// capsules along Y, tori lie in the XZ plane, planes face +Y. Every triangle is wound as <see cref="Mesh"/>
/// expects (front faces outward).
/// </summary>
public sealed class MeshBuilder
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

    // ----- solids -----

    /// <summary>An axis-aligned box with flat faces.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = size / 2f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int i0 = -1;
            for (int k = 0; k < 4; k++)
            {
                float su = k == 0 || k == 3 ? -1 : 1, sv = k < 2 ? -1 : 1;
                var p = center + (n + u * su + v * sv) * h;
                int idx = AddVertex(p, n, new Vector2((su + 1) / 2, (sv + 1) / 2), color);
                if (k == 0) i0 = idx;
            }
            AddQuad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
        return this;
    }

    /// <summary>A box with its edges and corners rounded by <paramref name="radius"/>.</summary>
    public MeshBuilder AddRoundedBox(Vector3 center, Vector3 size, float radius, Color color, int roundSegments = 3)
    {
        var h = size / 2f;
        float r = Math.Clamp(radius, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        if (r <= 1e-5f) return AddBox(center, size, color);
        int k = Math.Max(1, roundSegments);
        var inner = h - new Vector3(r);
        // Grid coordinates across a face: k steps over each rounded band, one across the flat middle.
        float Coord(int i, float half, float innerHalf)
        {
            if (i <= k) return -innerHalf - r * MathF.Cos(MathF.PI / 2 * i / k);
            int j = i - (k + 1);
            return innerHalf + r * MathF.Sin(MathF.PI / 2 * j / k);
        }
        int n = 2 * k + 2;
        for (int face = 0; face < 6; face++)
        {
            int axis = face / 2; float sign = face % 2 == 0 ? 1 : -1;
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            int start = vertices.Count;
            for (int iv = 0; iv < n; iv++)
                for (int iu = 0; iu < n; iu++)
                {
                    var p = Vector3.Zero;
                    SetAxis(ref p, axis, sign * Get(h, axis));
                    SetAxis(ref p, ua, Coord(iu, Get(h, ua), Get(inner, ua)));
                    SetAxis(ref p, va, Coord(iv, Get(h, va), Get(inner, va)));
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    var nrm = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : AxisVector(axis) * sign;
                    AddVertex(center + clamped + nrm * r, nrm, new Vector2(iu / (float)(n - 1), iv / (float)(n - 1)), color);
                }
            for (int iv = 0; iv < n - 1; iv++)
                for (int iu = 0; iu < n - 1; iu++)
                {
                    int a = start + iv * n + iu;
                    AddQuad(a, a + 1, a + n + 1, a + n);
                }
        }
        return this;
    }

    /// <summary>An upright cylinder centred on <paramref name="center"/>, optionally with different top and bottom radii.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 24, bool caps = true, float topRadius = -1f)
    {
        float rb = radius, rt = topRadius < 0 ? radius : topRadius;
        float y0 = center.Y - height / 2, y1 = center.Y + height / 2;
        segments = Math.Max(3, segments);
        float slope = height > 0 ? (rb - rt) / height : 0;
        int start = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var nrm = Vector3.Normalize(d + new Vector3(0, slope, 0));
            AddVertex(new Vector3(center.X + d.X * rb, y0, center.Z + d.Z * rb), nrm, new Vector2(i / (float)segments, 0), color);
            AddVertex(new Vector3(center.X + d.X * rt, y1, center.Z + d.Z * rt), nrm, new Vector2(i / (float)segments, 1), color);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2;
            AddQuad(a, a + 1, a + 3, a + 2);
        }
        if (caps)
        {
            if (rt > 0) AddDisc(new Vector3(center.X, y1, center.Z), rt, Vector3.UnitY, color, segments);
            if (rb > 0) AddDisc(new Vector3(center.X, y0, center.Z), rb, -Vector3.UnitY, color, segments);
        }
        return this;
    }

    /// <summary>A cone standing on its base at <paramref name="baseCenter"/>, tip up.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, Color color, int segments = 24, bool cap = true)
    {
        segments = Math.Max(3, segments);
        float slope = height > 0 ? radius / height : 0;
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments, am = (a0 + a1) / 2;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var dm = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
            int p0 = AddVertex(baseCenter + d0 * radius, Vector3.Normalize(d0 + new Vector3(0, slope, 0)), new Vector2(i / (float)segments, 0), color);
            int p1 = AddVertex(baseCenter + d1 * radius, Vector3.Normalize(d1 + new Vector3(0, slope, 0)), new Vector2((i + 1) / (float)segments, 0), color);
            int t = AddVertex(tip, Vector3.Normalize(dm + new Vector3(0, slope, 0)), new Vector2((i + 0.5f) / segments, 1), color);
            AddTriangle(p0, p1, t);
        }
        if (cap) AddDisc(baseCenter, radius, -Vector3.UnitY, color, segments);
        return this;
    }

    /// <summary>A flat disc facing <paramref name="normal"/> (±Y).</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, Vector3 normal, Color color, int segments = 24)
    {
        segments = Math.Max(3, segments);
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f), color);
        int first = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            AddVertex(center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), normal,
                new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2), color);
        }
        for (int i = 0; i < segments; i++) AddTriangle(c, first + i, first + i + 1);
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 24, int rings = 16) =>
        AddCapsule(center, radius, radius * 2, color, segments, rings);

    /// <summary>An ellipsoid: a sphere stretched by <paramref name="radii"/>.</summary>
    public MeshBuilder AddEllipsoid(Vector3 center, Vector3 radii, Color color, int segments = 24, int rings = 16)
    {
        var saved = transform;
        transform = Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center) * saved;
        AddSphere(Vector3.Zero, 1f, color, segments, rings);
        transform = saved;
        return this;
    }

    /// <summary>An upright capsule of total <paramref name="height"/> (a sphere when height is twice the radius).</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + rings % 2);
        float half = Math.Max(0f, height / 2 - radius);
        int start = vertices.Count;
        int rowCount = 0;
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;            // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            float offset = j <= rings / 2 ? half : -half;
            // The equator row is doubled so the straight middle has its own edge.
            int copies = j == rings / 2 && half > 0 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float off = copies == 2 ? (copy == 0 ? half : -half) : offset;
                for (int i = 0; i <= segments; i++)
                {
                    float a = MathF.Tau * i / segments;
                    var n = new Vector3(MathF.Cos(a) * s, y, MathF.Sin(a) * s);
                    AddVertex(center + n * radius + new Vector3(0, off, 0), n, new Vector2(i / (float)segments, 1 - j / (float)rings), color);
                }
                rowCount++;
            }
        }
        int w = segments + 1;
        for (int row = 0; row < rowCount - 1; row++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + row * w + i;
                if (row == 0) AddTriangle(a, a + w, a + w + 1);
                else if (row == rowCount - 2) AddTriangle(a, a + w, a + 1);
                else AddQuad(a, a + 1, a + w + 1, a + w);
            }
        return this;
    }

    /// <summary>A ring lying in the XZ plane: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> the tube.</summary>
    public MeshBuilder AddTorus(Vector3 center, float majorRadius, float minorRadius, Color color, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        int start = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = MathF.Tau * j / sides;
                var n = d * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                AddVertex(center + d * majorRadius + n * minorRadius, n, new Vector2(i / (float)segments, j / (float)sides), color);
            }
        }
        int w = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * w + j;
                AddQuad(a, a + 1, a + w + 1, a + w);
            }
        return this;
    }

    /// <summary>
    /// A solid of revolution about the Y axis: <paramref name="profile"/> lists (radius, height) from the bottom
    /// up; ends with a radius above zero are closed with flat caps. <paramref name="paint"/> colours each ring
    /// of vertices by (angle in radians, height).
    /// </summary>
    public MeshBuilder AddLathe(Vector3 center, IReadOnlyList<Vector2> profile, Color color, int segments = 24, Func<float, float, Color>? paint = null)
    {
        if (profile == null || profile.Count < 2) return this;
        segments = Math.Max(3, segments);
        int start = vertices.Count;
        int rows = profile.Count;
        for (int j = 0; j < rows; j++)
        {
            // The normal is perpendicular to the profile's slope around this row.
            var prev = profile[Math.Max(0, j - 1)]; var next = profile[Math.Min(rows - 1, j + 1)];
            var tangent = next - prev;
            var n2 = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : Vector2.UnitY;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = Vector3.Normalize(d * n2.X + Vector3.UnitY * n2.Y);
                var p = center + d * profile[j].X + new Vector3(0, profile[j].Y, 0);
                AddVertex(p, n, new Vector2(i / (float)segments, j / (float)(rows - 1)), paint != null ? paint(a, profile[j].Y) : color);
            }
        }
        int w = segments + 1;
        for (int j = 0; j < rows - 1; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * w + i;
                if (profile[j].X <= 1e-5f && profile[j + 1].X <= 1e-5f) continue;
                AddQuad(a, a + 1, a + w + 1, a + w);
            }
        var bottom = profile[0]; var top = profile[rows - 1];
        if (bottom.X > 1e-4f) AddDisc(center + new Vector3(0, bottom.Y, 0), bottom.X, -Vector3.UnitY, paint != null ? paint(0, bottom.Y) : color, segments);
        if (top.X > 1e-4f) AddDisc(center + new Vector3(0, top.Y, 0), top.X, Vector3.UnitY, paint != null ? paint(0, top.Y) : color, segments);
        return this;
    }

    /// <summary>A flat rectangle facing +Y, split into a grid (for waves or a ground that is lit finely).</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, Color color, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        int start = vertices.Count;
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
            {
                float u = ix / (float)n, v = iz / (float)n;
                AddVertex(center + new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v), color);
            }
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                int a = start + iz * (n + 1) + ix;
                AddQuad(a, a + 1, a + n + 2, a + n + 1);
            }
        return this;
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

    // ----- one-solid shortcuts -----
    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Color.white).ToMesh("Box");
    public static Mesh RoundedBox(Vector3 size, float radius, Color? color = null) => new MeshBuilder().AddRoundedBox(Vector3.Zero, size, radius, color ?? Color.white).ToMesh("RoundedBox");
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null) => new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, color ?? Color.white, segments).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, int segments = 24, Color? color = null) => new MeshBuilder().AddCone(Vector3.Zero, radius, height, color ?? Color.white, segments).ToMesh("Cone");
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Color? color = null) => new MeshBuilder().AddSphere(Vector3.Zero, radius, color ?? Color.white, segments, rings).ToMesh("Sphere");
    public static Mesh Capsule(float radius, float height, int segments = 24, Color? color = null) => new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, color ?? Color.white, segments).ToMesh("Capsule");
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 32, int sides = 12, Color? color = null) => new MeshBuilder().AddTorus(Vector3.Zero, majorRadius, minorRadius, color ?? Color.white, segments, sides).ToMesh("Torus");
    public static Mesh Plane(float width, float depth, int subdivisions = 1, Color? color = null) => new MeshBuilder().AddPlane(Vector3.Zero, width, depth, color ?? Color.white, subdivisions).ToMesh("Plane");

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static void SetAxis(ref Vector3 v, int axis, float value) { if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value; }
    private static Vector3 AxisVector(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
