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
    /// <summary>Lays out over the whole window, even under a banner (the banner's own canvas).</summary>
    public bool ignoreReservedTop { get; set; }

    private float UsableHeight
    {
        get
        {
            var s = engine.Screen;
            float reserved = ignoreReservedTop ? 0f : Math.Clamp(s.reservedTop, 0f, s.height * 0.5f);
            return Math.Max(1f, s.height - reserved);
        }
    }

    public float Scale
    {
        get
        {
            var s = engine.Screen;
            float byHeight = UsableHeight / referenceHeight, byWidth = s.width / referenceWidth;
            return Math.Max(0.01f, Math.Min(byHeight, byWidth));
        }
    }

    /// <summary>
    /// The canvas in reference units: the window below any reserved strip at the top, at the scale that
    /// fits the reference size; its bottom is the window's bottom.
    /// </summary>
    public RectF CanvasRect
    {
        get
        {
            var s = engine.Screen;
            float k = Scale;
            return new RectF(0, 0, s.width / k, UsableHeight / k);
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
