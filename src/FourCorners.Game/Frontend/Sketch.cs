/*
 * Rasterises simple shapes straight into the texture it is given. Each basic shape passes Shape a
 * bounding box and a test that says whether a point lies inside, and Shape turns the share of
 * sample points that pass into the pixel's opacity. Arrow, Mark, Pawn and Die are put together
 * from those basic shapes. Pixels are blended as they are drawn, so the order of calls decides
 * what lies on top.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Draws small pictures into a texture with soft edges: rounded rectangles, discs, rings, thick lines and
/// filled outlines, in picture coordinates (x right, y down, in pixels).
/// </summary>
public sealed class Sketch
{
    /// <summary>
    /// Sample points per pixel side: 3 gives 9 points, so opacity changes in steps of one ninth.
    /// </summary>
    private const int Samples = 3;
    private readonly Texture texture;

    public Sketch(Texture texture) => this.texture = texture;

    public int Width => texture.width;
    public int Height => texture.height;

    /// <summary>
    /// Measures how far a point lies beyond an inner core that is smaller by the radius on each
    /// side. With w = 10 and radius 2 the core reaches 3 from the centre, so a point 4 away has qx
    /// = 1.
    /// </summary>
    public void Rect(float x, float y, float w, float h, Color c, float radius = 0f) =>
        Shape(x - 1, y - 1, x + w + 1, y + h + 1, c, p =>
        {
            float qx = MathF.Max(MathF.Abs(p.X - (x + w / 2f)) - (w / 2f - radius), 0f);
            float qy = MathF.Max(MathF.Abs(p.Y - (y + h / 2f)) - (h / 2f - radius), 0f);
            return qx * qx + qy * qy <= radius * radius && MathF.Abs(p.X - (x + w / 2f)) <= w / 2f && MathF.Abs(p.Y - (y + h / 2f)) <= h / 2f;
        });

    public void Disc(float cx, float cy, float r, Color c) =>
        Shape(cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1, c, p => Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r);

    /// <summary>
    /// The band is centred on r: r = 10 with thickness 4 covers distances 8 to 12.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, c, p =>
            MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) <= thickness / 2f);

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var ab = b - a;
        // The floor keeps a line of zero length from dividing by zero; it is then drawn as a dot.
        float length2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Shape(MathF.Min(x0, x1) - thickness, MathF.Min(y0, y1) - thickness, MathF.Max(x0, x1) + thickness, MathF.Max(y0, y1) + thickness, c, p =>
        {
            // The nearest point of the segment, as a share of its length; clamping it to 0..1
            // gives the line round ends.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
            return Vector2.DistanceSquared(p, a + ab * t) <= thickness * thickness / 4f;
        });
    }

    /// <summary>A line ending in an arrow head at (x1, y1).</summary>
    public void Arrow(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        var dir = Vector2.Normalize(new Vector2(x1 - x0, y1 - y0));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = new Vector2(x1, y1);
        float head = thickness * 3f;
        // The shaft stops short of the tip but inside the head, so no gap shows: thickness 4 gives
        // a head 12 long and a shaft ending 9.6 before the tip.
        var shaftEnd = tip - dir * head * 0.8f;
        Line(x0, y0, shaftEnd.X, shaftEnd.Y, thickness, c);
        Polygon(new[] { tip, tip - dir * head + side * head * 0.6f, tip - dir * head - side * head * 0.6f }, c);
    }

    /// <summary>A filled closed outline (even-odd).</summary>
    public void Polygon(IReadOnlyList<Vector2> points, Color c)
    {
        // Needs at least one point, as Min and Max throw on an empty list.
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        Shape(minX - 1, minY - 1, maxX + 1, maxY + 1, c, p => SeatLooks.Inside(points, p));
    }

    /// <summary>A seat's mark (circle, triangle, square or star) centred on (cx, cy), point up.</summary>
    public void Mark(SeatShape shape, float cx, float cy, float r, Color c) =>
        Polygon(SeatLooks.Outline(shape, r).Select(p => new Vector2(cx + p.X, cy - p.Y)).ToList(), c);

    /// <summary>A pawn seen from the side: a foot, a body and a head, on its seat's plate.</summary>
    public void Pawn(float cx, float footY, float size, Color body, Color plate)
    {
        // Drawn from back to front: plate, body, head, then the two white dots. With size 100 the
        // body spans 85 to 5 above footY and the head 137 to 73, so they overlap by 12.
        Rect(cx - size * 0.62f, footY - size * 0.1f, size * 1.24f, size * 0.2f, plate, size * 0.1f);
        Rect(cx - size * 0.4f, footY - size * 0.85f, size * 0.8f, size * 0.8f, body, size * 0.3f);
        Disc(cx, footY - size * 1.05f, size * 0.32f, body);
        Disc(cx - size * 0.11f, footY - size * 1.08f, size * 0.06f, Color.white);
        Disc(cx + size * 0.11f, footY - size * 1.08f, size * 0.06f, Color.white);
    }

    /// <summary>A die face showing <paramref name="value"/> (1-6).</summary>
    public void Die(float x, float y, float size, int value)
    {
        Rect(x, y, size, size, new Color(0.2f, 0.2f, 0.25f), size * 0.2f);
        // Inset by 2 pixels, which leaves the dark square beneath showing as an outline.
        Rect(x + 2, y + 2, size - 4, size - 4, Color.white, size * 0.18f);
        // Pips sit on quarter lines: size 40 puts them at 10, 20 and 30. A value outside 1 to 5
        // takes the last case and shows six.
        float q = size / 4f;
        var pips = value switch
        {
            1 => new[] { (2, 2) },
            2 => new[] { (1, 1), (3, 3) },
            3 => new[] { (1, 1), (2, 2), (3, 3) },
            4 => new[] { (1, 1), (3, 1), (1, 3), (3, 3) },
            5 => new[] { (1, 1), (3, 1), (2, 2), (1, 3), (3, 3) },
            _ => new[] { (1, 1), (3, 1), (1, 2), (3, 2), (1, 3), (3, 3) },
        };
        foreach (var (i, j) in pips) Disc(x + i * q, y + j * q, size * 0.09f, new Color(0.12f, 0.12f, 0.16f));
    }

    /// <summary>
    /// The box must enclose the whole shape, because points outside it are not tested.
    /// </summary>
    private void Shape(float x0, float y0, float x1, float y1, Color c, Func<Vector2, bool> inside)
    {
        // Clipped to the texture; a shape wholly outside leaves an empty range and draws nothing.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int y = iy0; y <= iy1; y++)
        {
            for (int x = ix0; x <= ix1; x++)
            {
                int hits = 0;
                // Samples lie at 1/6, 1/2 and 5/6 of the pixel on both axes.
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
                if (hits == 0) continue;
                // Coverage scales the colour's own alpha: 6 hits of 9 at alpha 0.6 blend with 0.4.
                texture.BlendPixel(x, y, new Color(c.r, c.g, c.b, c.a * hits / (Samples * Samples)));
            }
        }
    }
}
