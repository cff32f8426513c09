using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Meshes of the menu's showroom made by code: surfaces of revolution (pawn, stand, ground disc).</summary>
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

    /// <summary>A pawn about 1.4 units tall: a wide foot, a waist, a collar and a round head.</summary>
    public static Mesh Pawn()
    {
        var p = new List<Vector2>
        {
            new(0f, 0f), new(0.42f, 0f), new(0.44f, 0.06f), new(0.40f, 0.14f), new(0.30f, 0.22f),
            new(0.22f, 0.40f), new(0.17f, 0.62f), new(0.15f, 0.78f), new(0.27f, 0.84f), new(0.27f, 0.88f), new(0.14f, 0.92f),
        };
        // Head: a sphere of radius 0.25 centred at 1.12.
        for (int i = 1; i <= 10; i++)
        {
            float a = -MathF.PI / 2f + i / 10f * MathF.PI;
            float y = 1.12f + 0.25f * MathF.Sin(a);
            float x = 0.25f * MathF.Cos(a);
            if (y > 0.92f) p.Add(new Vector2(i == 10 ? 0f : x, y));
        }
        return Lathe("Pawn", p);
    }

    /// <summary>A round stand with a bevelled top.</summary>
    public static Mesh Stand() => Lathe("Stand", new List<Vector2>
    {
        new(0f, -0.4f), new(1.1f, -0.4f), new(1.1f, -0.05f), new(1.0f, 0f), new(0f, 0f),
    }, 48);

    /// <summary>A flat disc, the floor under the stands.</summary>
    public static Mesh Disc(float radius) => Lathe("Disc", new List<Vector2> { new(radius, 0f), new(0f, 0f) }, 64);
}
