using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Meshes of the menu's showroom made by code: surfaces of revolution (stand, ground disc).</summary>
public static class ShowroomMeshes
{
    /// <summary>
    /// Turns a profile of (radius, height) points about the vertical axis. Profiles run bottom to top;
    /// a radius of 0 closes the surface at that end.
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int segments = 32)
    {
        int rings = profile.Count;
        var vertices = new Vector3[rings * (segments + 1)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int r = 0; r < rings; r++)
        {
            // Profile normal from the neighbouring points (perpendicular to the profile's tangent).
            var prev = profile[Math.Max(0, r - 1)];
            var next = profile[Math.Min(rings - 1, r + 1)];
            var tangent = next - prev;
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X) + new Vector2(1e-6f, 0));
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.PI * 2f;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                int i = r * (segments + 1) + s;
                vertices[i] = new Vector3(profile[r].X * c, profile[r].Y, profile[r].X * sn);
                normals[i] = Vector3.Normalize(new Vector3(n2.X * c, n2.Y, n2.X * sn));
                uv[i] = new Vector2(s / (float)segments, r / (float)(rings - 1));
            }
        }
        var triangles = new List<int>();
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                // Counter-clockwise seen from outside.
                triangles.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        return new Mesh(name) { vertices = vertices, normals = normals, uv = uv, triangles = triangles.ToArray() };
    }

    /// <summary>A round stand with a bevelled top.</summary>
    public static Mesh Stand() => Lathe("Stand", new List<Vector2>
    {
        new(0f, -0.4f), new(1.1f, -0.4f), new(1.1f, -0.05f), new(1.0f, 0f), new(0f, 0f),
    }, 48);

    /// <summary>A flat disc, the floor under the stands.</summary>
    public static Mesh Disc(float radius) => Lathe("Disc", new List<Vector2> { new(radius, 0f), new(0f, 0f) }, 64);
}
