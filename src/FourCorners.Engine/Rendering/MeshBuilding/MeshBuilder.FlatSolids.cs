using System.Numerics;

namespace FourCorners.Engine;

// The builder's flat-faced solids: boxes, rounded and bevelled boxes and subdivided planes.
public sealed partial class MeshBuilder
{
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

    /// <summary>
    /// A box whose edges are cut by one flat bevel of <paramref name="bevel"/>. Each bevel's corners carry the
    /// normals of the two faces it joins, so it shades like a rounded edge: 24 vertices and 44 triangles where a
    /// box rounded in two steps has 96 and 108. Meant for small pieces whose edges span a few pixels (tiles, plates).
    /// Without <paramref name="bevelBottom"/> the bottom edges stay sharp, as for a piece resting on a surface:
    /// its bottom is then flat on that surface, and a shadow map holding far sides does not find sloped bottom
    /// faces a hair above the surface it shades (they made bands of false shadow beside the pieces).
    /// </summary>
    public MeshBuilder AddBevelledBox(Vector3 center, Vector3 size, float bevel, Color color, bool bevelBottom = true)
    {
        var h = size / 2f;
        float r = Math.Clamp(bevel, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        if (r <= 1e-5f) return AddBox(center, size, color);
        var inner = h - new Vector3(r);
        // How far a face's corners reach along an axis on one side: the bevel's start, or the box's end where the
        // bottom is sharp (its bevels then lie flat in the bottom plane).
        float Reach(int axis, float sign) => axis == 1 && sign < 0 && !bevelBottom ? h.Y : Get(inner, axis);
        int start = vertices.Count;
        // Each face's four corners, inset by the bevel along the face: face = axis * 2 + (negative ? 1 : 0).
        for (int face = 0; face < 6; face++)
        {
            int axis = face / 2, ua = (axis + 1) % 3, va = (axis + 2) % 3;
            float sign = face % 2 == 0 ? 1 : -1;
            for (int c = 0; c < 4; c++)
            {
                float su = (c & 1) != 0 ? 1 : -1, sv = (c & 2) != 0 ? 1 : -1;
                var p = Vector3.Zero;
                SetAxis(ref p, axis, sign * Get(h, axis));
                SetAxis(ref p, ua, su * Reach(ua, su));
                SetAxis(ref p, va, sv * Reach(va, sv));
                AddVertex(center + p, AxisVector(axis) * sign, new Vector2((su + 1) / 2, (sv + 1) / 2), color);
            }
            AddQuad(start + face * 4, start + face * 4 + 1, start + face * 4 + 3, start + face * 4 + 2);
        }
        // The corner of a face nearest to the box corner or edge with these signs.
        int Corner(int axis, Vector3 signs)
        {
            int face = axis * 2 + (Get(signs, axis) > 0 ? 0 : 1);
            int c = (Get(signs, (axis + 1) % 3) > 0 ? 1 : 0) + (Get(signs, (axis + 2) % 3) > 0 ? 2 : 0);
            return start + face * 4 + c;
        }
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                int along = 3 - a - b;
                for (int k = 0; k < 4; k++)
                {
                    var lo = Vector3.Zero;
                    SetAxis(ref lo, a, (k & 1) != 0 ? 1 : -1);
                    SetAxis(ref lo, b, (k & 2) != 0 ? 1 : -1);
                    var hi = lo;
                    SetAxis(ref lo, along, -1);
                    SetAxis(ref hi, along, 1);
                    AddQuad(Corner(a, lo), Corner(a, hi), Corner(b, hi), Corner(b, lo));
                }
            }
        for (int k = 0; k < 8; k++)
        {
            var signs = new Vector3((k & 1) != 0 ? 1 : -1, (k & 2) != 0 ? 1 : -1, (k & 4) != 0 ? 1 : -1);
            AddTriangle(Corner(0, signs), Corner(1, signs), Corner(2, signs));
        }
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

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static void SetAxis(ref Vector3 v, int axis, float value) { if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value; }
    private static Vector3 AxisVector(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
