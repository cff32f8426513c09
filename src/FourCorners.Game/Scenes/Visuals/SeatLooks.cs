using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The mark each home base carries beside its colour, so seats are told apart without colour vision.</summary>
public enum SeatShape { Circle, Triangle, Square, Star }

/// <summary>
/// What tells the seats apart at a glance: the colour and the shape of each home base (by table), the plate
/// under every pawn drawn from them, and the small icon the HUD shows beside a seat's portrait.
/// </summary>
public static class SeatLooks
{
    public const int TableCount = 4;

    /// <summary>Colour of a table's seat (red, blue, yellow, green), picked to stay apart under the common colour-vision deficiencies.</summary>
    public static Color ColorOf(int table) => BoardBuilder.SeatColors[Wrap(table)];

    /// <summary>A seat colour lightened for text on the HUD's dark panels (the deep red and indigo read poorly there as they are).</summary>
    public static Color OnDark(Color seat) => Color.Lerp(seat, Color.white, 0.3f);

    /// <summary>Shape of a table's mark: the number of points (none, 3, 4, 5) reads even where the pawn hides the middle.</summary>
    public static SeatShape Shape(int table) => (SeatShape)Wrap(table);

    /// <summary>The table seat <paramref name="seat"/> sits at: seat n at table n, except that with two seats seat 1 sits at table 2.</summary>
    public static int TableOfSeat(int seat, int seats) => seats == 2 && seat == 1 ? 2 : seat;

    private static int Wrap(int table) => ((table % TableCount) + TableCount) % TableCount;

    /// <summary>The shape's outline around the origin, counter-clockwise, its farthest points at <paramref name="radius"/>.</summary>
    public static List<Vector2> Outline(SeatShape shape, float radius)
    {
        var points = new List<Vector2>();
        void Around(int count, Func<int, float> radiusOf, float turn)
        {
            for (int i = 0; i < count; i++)
            {
                float a = turn + MathF.Tau * i / count;
                points.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radiusOf(i));
            }
        }
        switch (shape)
        {
            case SeatShape.Triangle: Around(3, _ => radius, MathF.PI / 2f); break;
            case SeatShape.Square: Around(4, _ => radius, MathF.PI / 4f); break;
            case SeatShape.Star: Around(10, i => i % 2 == 0 ? radius : radius * 0.6f, MathF.PI / 2f); break;
            default: Around(32, _ => radius, 0f); break;
        }
        return points;
    }

    /// <summary>How far out each shape reaches under a pawn, so that its points show beyond the pawn's foot.</summary>
    public static float PlateRadius(SeatShape shape) => shape switch
    {
        SeatShape.Triangle => 1.55f,
        SeatShape.Square => 1.35f,
        SeatShape.Star => 1.55f,
        _ => 1.06f,
    };

    /// <summary>
    /// The plate under a pawn of a table: a flat shape in the seat's colour on a slightly larger white one,
    /// so its edge reads on tiles of any colour, its own base's included. Vertex-coloured, standing on y = 0.
    /// </summary>
    public static Mesh PlateMesh(int table)
    {
        var shape = Shape(table);
        float r = PlateRadius(shape);
        var b = new MeshBuilder();
        AddPrism(b, Outline(shape, r + 0.1f), 0f, 0.05f, Color.white);
        AddPrism(b, Outline(shape, r), 0.02f, 0.07f, ColorOf(table));
        return b.ToMesh($"SeatPlate{Wrap(table)}");
    }

    private static void AddPrism(MeshBuilder b, List<Vector2> outline, float bottom, float top, Color color)
    {
        int centre = b.AddVertex(new Vector3(0f, top, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f), color);
        int n = outline.Count;
        var rim = new int[n];
        for (int i = 0; i < n; i++) rim[i] = b.AddVertex(new Vector3(outline[i].X, top, outline[i].Y), Vector3.UnitY, Vector2.Zero, color);
        for (int i = 0; i < n; i++) b.AddTriangle(centre, rim[i], rim[(i + 1) % n]);
        for (int i = 0; i < n; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % n];
            var edge = p1 - p0;
            var normal = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            int a = b.AddVertex(new Vector3(p0.X, bottom, p0.Y), normal, Vector2.Zero, color);
            int c = b.AddVertex(new Vector3(p1.X, bottom, p1.Y), normal, Vector2.Zero, color);
            int d = b.AddVertex(new Vector3(p1.X, top, p1.Y), normal, Vector2.Zero, color);
            int e = b.AddVertex(new Vector3(p0.X, top, p0.Y), normal, Vector2.Zero, color);
            b.AddQuad(a, c, d, e);
        }
    }

    /// <summary>
    /// The seat's icon for the HUD: its shape filled with the seat's colour inside a white edge, on a
    /// transparent ground. Painted when first drawn.
    /// </summary>
    public static Texture Icon(int table, int size = 48) => Texture.Painted($"SeatIcon{Wrap(table)}", size, size, tex =>
    {
        var shape = Shape(table);
        float half = size / 2f;
        var outer = Outline(shape, half * 0.98f);
        var inner = Outline(shape, half * (shape == SeatShape.Circle ? 0.78f : 0.72f));
        var fill = ColorOf(table);
        const int samples = 4;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int inOuter = 0, inInner = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        // Texture rows run from the top; the outline's y points up.
                        var p = new Vector2(x + (sx + 0.5f) / samples - half, half - (y + (sy + 0.5f) / samples));
                        if (Inside(outer, p)) inOuter++;
                        if (Inside(inner, p)) inInner++;
                    }
                }
                if (inOuter == 0) continue;
                float coverage = inOuter / (float)(samples * samples);
                float fillShare = inInner / (float)inOuter;
                var c = Color.Lerp(Color.white, fill, fillShare);
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, coverage));
            }
        }
        tex.MarkChanged();
    });

    /// <summary>Even-odd test of a point against a closed outline.</summary>
    public static bool Inside(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
