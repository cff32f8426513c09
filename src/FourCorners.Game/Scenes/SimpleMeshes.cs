/*
 * Builds small meshes by appending vertices, normals and triangle indices to lists, which one
 * shared helper turns into a mesh. Faces do not share vertices with their neighbours, so each
 * keeps its own normal and the edges look hard. Triangles are wound counter-clockwise as seen from
 * the side their normal points to, and a new shape has to keep to that. The last two methods
 * attach a finished mesh to a new or an existing object.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Plain flat-shaded meshes for the board and pawns: boxes, cylinders, cones, flat rings.</summary>
internal static class SimpleMeshes
{
    /// <summary>A box of the given size, centred on the origin.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        // Half extents: a size of (2, 4, 6) gives (1, 2, 3), so the +X face is centred at (1, 0,
        // 0) with corners at y ±2 and z ±3.
        var h = size / 2;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Four corners of the face with normal n, spanned by u and v (counter-clockwise seen from outside).
            var c = n * Vector3.Abs(h);
            // Index of this face's first vertex; the triangle indices below count from it because
            // the lists are shared by the six faces.
            int b = verts.Count;
            verts.Add(c - u - v); verts.Add(c + u - v); verts.Add(c + u + v); verts.Add(c - u + v);
            for (int i = 0; i < 4; i++) norms.Add(n);
            // In the calls below, u × v points against n, so the second and third corners are
            // swapped here to make the triangles face outward. A new call must pass u and v in the
            // same sense, or its face turns inward.
            tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        Face(Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(-Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        Face(Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return Make(name, verts, norms, tris);
    }

    /// <summary>A cylinder standing on the origin (y from 0 to height); a top radius of 0 makes a cone.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int segments = 16, float topRadius = -1f)
    {
        // A negative top radius, the default, means straight sides; 0 is kept as given and makes a
        // cone.
        if (topRadius < 0) topRadius = radius;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        // Upward tilt of the side normals: radius 0.3, top 0 and height 0.3 give 1, a 45° tilt,
        // while straight sides give 0. The lower limit on height avoids dividing by zero.
        float slope = (radius - topRadius) / MathF.Max(height, 1e-4f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            // One normal from the middle of the segment serves its four corners, which makes the
            // side look faceted.
            var nMid = Vector3.Normalize(new Vector3(MathF.Sin((a0 + a1) / 2), slope, MathF.Cos((a0 + a1) / 2)));
            int b = verts.Count;
            verts.Add(d0 * radius); verts.Add(d1 * radius);
            verts.Add(d1 * topRadius + Vector3.UnitY * height); verts.Add(d0 * topRadius + Vector3.UnitY * height);
            for (int k = 0; k < 4; k++) norms.Add(nMid);
            // For a cone the two upper corners coincide, so the second triangle has no area and
            // the first one covers the side.
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            // Caps.
            int c = verts.Count;
            // The caps repeat the rim points because they need vertical normals; each segment adds
            // one slice of the top and one of the bottom.
            verts.Add(Vector3.UnitY * height); verts.Add(d0 * topRadius + Vector3.UnitY * height); verts.Add(d1 * topRadius + Vector3.UnitY * height);
            for (int k = 0; k < 3; k++) norms.Add(Vector3.UnitY);
            tris.AddRange(new[] { c, c + 1, c + 2 });
            int f = verts.Count;
            // Here d1 comes before d0, the reverse of the top cap, so that the slice faces down.
            verts.Add(Vector3.Zero); verts.Add(d1 * radius); verts.Add(d0 * radius);
            for (int k = 0; k < 3; k++) norms.Add(-Vector3.UnitY);
            tris.AddRange(new[] { f, f + 1, f + 2 });
        }
        return Make(name, verts, norms, tris);
    }

    /// <summary>A flat ring (or a disc with inner radius 0) in the XZ plane, facing up.</summary>
    public static Mesh Ring(string name, float inner, float outer, int segments = 24)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            int b = verts.Count;
            verts.Add(d0 * inner); verts.Add(d1 * inner); verts.Add(d1 * outer); verts.Add(d0 * outer);
            for (int k = 0; k < 4; k++) norms.Add(Vector3.UnitY);
            // The quad runs inner to outer, and this index order makes it face up. With an inner
            // radius of 0 the first triangle collapses and the second fills the slice.
            tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        return Make(name, verts, norms, tris);
    }

    /// <summary>
    /// Vertices and normals must have equal counts and matching order, since an index picks from
    /// both. No texture coordinates are set.
    /// </summary>
    private static Mesh Make(string name, List<Vector3> v, List<Vector3> n, List<int> t) =>
        new(name) { vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };

    /// <summary>Adds a child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }

    /// <summary>Draws <paramref name="mesh"/> on an existing object.</summary>
    public static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        // Adds a renderer on each call without looking for one already there, and returns it so
        // the caller can adjust settings such as shadows.
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }
}
