using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The how-to-play guide's six small pictures, drawn by code when first shown.</summary>
public static class GuidePictures
{
    public const int Width = 180, Height = 120;

    public enum Topic { Goal, Roll, Choose, Capture, Vietnam, International }

    private static readonly Color Ground = new(0.16f, 0.2f, 0.3f);
    private static readonly Color Tile = new(0.93f, 0.93f, 0.9f);
    private static readonly Color Marker = new(1f, 0.82f, 0.2f);
    private static readonly Color No = new(0.92f, 0.25f, 0.25f);
    private static readonly Color Yes = new(0.25f, 0.8f, 0.4f);

    public static Texture Picture(Topic topic) => Texture.Painted($"Guide{topic}", Width, Height, tex =>
    {
        var s = new Sketch(tex);
        s.Rect(0, 0, Width, Height, Ground, 14f);
        switch (topic)
        {
            case Topic.Goal: Goal(s); break;
            case Topic.Roll: Roll(s); break;
            case Topic.Choose: Choose(s); break;
            case Topic.Capture: Capture(s); break;
            case Topic.Vietnam: Vietnam(s); break;
            default: International(s); break;
        }
        tex.MarkChanged();
    });

    private static Color Seat(int table) => SeatLooks.ColorOf(table);

    // The board from above: four coloured bases, the ring, and a lane climbing to the centre.
    private static void Goal(Sketch s)
    {
        const float x = 45, y = 8, size = 104, cell = size / 7f;
        s.Rect(x, y, size, size, Tile, 6f);
        s.Rect(x + 4, y + 4, cell * 2.6f, cell * 2.6f, Seat(3), 4f);
        s.Rect(x + size - 4 - cell * 2.6f, y + 4, cell * 2.6f, cell * 2.6f, Seat(2), 4f);
        s.Rect(x + 4, y + size - 4 - cell * 2.6f, cell * 2.6f, cell * 2.6f, Seat(0), 4f);
        s.Rect(x + size - 4 - cell * 2.6f, y + size - 4 - cell * 2.6f, cell * 2.6f, cell * 2.6f, Seat(1), 4f);
        // The red lane from the left gate to the centre, and the way round the ring to it.
        s.Rect(x + cell * 0.5f, y + size / 2f - cell / 2f, size / 2f - cell * 0.5f, cell, Color.Lerp(Seat(0), Color.white, 0.35f), 2f);
        s.Arrow(x + cell * 0.6f, y + size / 2f, x + size / 2f - 4, y + size / 2f, 4f, Seat(0));
        s.Mark(SeatShape.Star, x + size / 2f, y + size / 2f, 11f, Marker);
        s.Pawn(x + cell * 1.6f, y + size - 10, 16f, Seat(0), Seat(0));
    }

    // A die and the throw's countdown running out.
    private static void Roll(Sketch s)
    {
        s.Die(18, 18, 56, 6);
        s.Die(84, 34, 40, 1);
        s.Rect(14, 92, 152, 14, new Color(0f, 0f, 0f, 0.5f), 7f);
        s.Rect(16, 94, 96, 10, Marker, 5f);
        s.Arrow(132, 30, 160, 30, 4f, Yes);
        s.Pawn(150, 78, 18f, Seat(0), Seat(0));
    }

    // Three pawns of a seat; the chosen one glows and an arrow leads to its target marker.
    private static void Choose(Sketch s)
    {
        for (int i = 0; i < 5; i++) s.Rect(10 + i * 33, 78, 29, 22, Tile, 4f);
        s.Ring(143, 89, 11f, 3f, Marker);
        s.Pawn(26, 94, 16f, Seat(0), Seat(0));
        s.Ring(59, 89, 18f, 4f, Marker);
        s.Pawn(59, 94, 16f, Seat(0), Seat(0));
        s.Arrow(72, 44, 140, 70, 4f, Marker);
        // The pointer touching the chosen pawn.
        s.Polygon(new System.Numerics.Vector2[] { new(48, 22), new(66, 40), new(58, 41), new(63, 52), new(58, 54), new(53, 43), new(47, 48) }, Color.white);
    }

    // A pawn lands on another seat's pawn and sends it home; a star tile keeps its pawn safe.
    private static void Capture(Sketch s)
    {
        s.Rect(10, 82, 40, 26, Tile, 4f);
        s.Rect(56, 82, 40, 26, Tile, 4f);
        s.Pawn(76, 98, 17f, Seat(1), Seat(1));
        s.Arrow(30, 40, 66, 56, 4f, Seat(0));
        s.Pawn(30, 70, 15f, Seat(0), Seat(0));
        s.Arrow(96, 70, 120, 30, 3f, Seat(1));
        s.Rect(112, 12, 28, 20, Color.Lerp(Seat(1), Color.white, 0.3f), 4f);
        s.Rect(124, 82, 46, 26, Tile, 4f);
        s.Mark(SeatShape.Star, 147, 95, 11f, Marker);
    }

    // Vietnam: no jumping over a pawn, and the lane is climbed one tile per throw.
    private static void Vietnam(Sketch s)
    {
        for (int i = 0; i < 4; i++) s.Rect(8 + i * 42, 74, 38, 28, Tile, 4f);
        s.Pawn(27, 94, 15f, Seat(0), Seat(0));
        s.Pawn(69, 94, 15f, Seat(2), Seat(2));
        s.Arrow(30, 44, 130, 44, 4f, Color.white);
        s.Line(72, 30, 92, 58, 5f, No);
        s.Line(92, 30, 72, 58, 5f, No);
        s.Arrow(150, 112, 150, 80, 3f, Yes);
    }

    // International: pawns pass and share a tile; star tiles are safe.
    private static void International(Sketch s)
    {
        for (int i = 0; i < 4; i++) s.Rect(8 + i * 42, 74, 38, 28, Tile, 4f);
        s.Mark(SeatShape.Star, 111, 88, 10f, Marker);
        s.Pawn(22, 94, 13f, Seat(0), Seat(0));
        s.Pawn(32, 94, 13f, Seat(1), Seat(1));
        s.Pawn(69, 94, 15f, Seat(2), Seat(2));
        s.Arrow(30, 50, 150, 50, 4f, Yes);
    }
}
