namespace FourCorners.Engine;

/// <summary>
/// Root of a UI tree. Laid out at a reference resolution and scaled to the window by its height,
/// so the layout stays right at any window size.
/// </summary>
public sealed class UiCanvas : Component
{
    public float referenceWidth { get; set; } = 1280;
    public float referenceHeight { get; set; } = 720;
    /// <summary>Higher orders draw on top and get clicks first.</summary>
    public int sortingOrder { get; set; }

    public float Scale
    {
        get
        {
            var s = engine.Screen;
            float byHeight = s.height / referenceHeight, byWidth = s.width / referenceWidth;
            return Math.Max(0.01f, Math.Min(byHeight, byWidth));
        }
    }

    /// <summary>The canvas in reference units: the reference height, and the window's width at that scale.</summary>
    public RectF CanvasRect
    {
        get
        {
            var s = engine.Screen;
            float k = Scale;
            return new RectF(0, 0, s.width / k, s.height / k);
        }
    }

    public RectF CanvasToScreen(RectF r)
    {
        float k = Scale;
        float screenH = engine.Screen.height;
        return new RectF(r.x * k, screenH - (r.y + r.height) * k, r.width * k, r.height * k);
    }

    public System.Numerics.Vector2 ScreenToCanvas(System.Numerics.Vector2 p)
    {
        float k = Scale;
        return new System.Numerics.Vector2(p.X / k, (engine.Screen.height - p.Y) / k);
    }
}
