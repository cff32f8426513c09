using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Flat decorative shapes for the board: a star, an arrow, a gem; built on a mesh builder.</summary>
public static class VisualShapes
{
    /// <summary>A five-pointed star of <paramref name="thickness"/>, lying flat (points in XZ), bottom at y = 0.</summary>
    public static void Star(MeshBuilder b, Vector3 center, float outer, float inner, float thickness, Color top, Color side, float yaw = 0f)
    {
        var pts = new List<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            float a = yaw + MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
        }
        Prism(b, center, pts, thickness, top, side);
    }

    /// <summary>A flat arrow pointing along <paramref name="dir"/> (unit, in XZ), of length and width given.</summary>
    public static void Arrow(MeshBuilder b, Vector3 center, Vector3 dir, float length, float width, float thickness, Color top, Color side)
    {
        var f = Vector3.Normalize(dir with { Y = 0 });
        var r = new Vector3(f.Z, 0, -f.X);
        float head = length * 0.45f, shaft = width * 0.38f;
        var tip = f * (length / 2);
        var back = -f * (length / 2);
        var neck = tip - f * head;
        var pts = new List<Vector3>
        {
            tip, neck + r * (width / 2), neck + r * shaft, back + r * shaft, back - r * shaft, neck - r * shaft, neck - r * (width / 2),
        };
        Prism(b, center, pts, thickness, top, side);
    }

    /// <summary>An upright prism over a polygon (given in order around it), its top fanned from the centre.</summary>
    public static void Prism(MeshBuilder b, Vector3 center, List<Vector3> outline, float thickness, Color top, Color side)
    {
        var up = Vector3.UnitY;
        int c = b.AddVertex(center + up * thickness, up, new Vector2(0.5f, 0.5f), top);
        int first = b.vertexCount;
        foreach (var p in outline) b.AddVertex(center + p + up * thickness, up, Vector2.Zero, top);
        for (int i = 0; i < outline.Count; i++) b.AddTriangle(c, first + i, first + (i + 1) % outline.Count);
        for (int i = 0; i < outline.Count; i++)
        {
            var p0 = outline[i]; var p1 = outline[(i + 1) % outline.Count];
            var edge = p1 - p0;
            var n = Vector3.Normalize(new Vector3(edge.Z, 0, -edge.X));
            // Outward for either winding of the outline.
            if (Vector3.Dot(n, (p0 + p1) / 2) < 0) n = -n;
            int a = b.AddVertex(center + p0, n, Vector2.Zero, side);
            b.AddVertex(center + p1, n, Vector2.Zero, side);
            b.AddVertex(center + p1 + up * thickness, n, Vector2.Zero, side);
            b.AddVertex(center + p0 + up * thickness, n, Vector2.Zero, side);
            b.AddQuad(a, a + 1, a + 2, a + 3);
        }
    }

    /// <summary>A double pyramid (cut gem) of radius and height, centred on <paramref name="center"/>.</summary>
    public static void Gem(MeshBuilder b, Vector3 center, float radius, float height, Color color, int sides = 6)
    {
        b.AddCone(center, radius, height * 0.6f, color, sides, cap: false);
        var saved = b.transform;
        b.transform = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(center) * saved;
        b.AddCone(Vector3.Zero, radius, height * 0.4f, color, sides, cap: false);
        b.transform = saved;
    }
}
