using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// Anchored rectangle of a UI element, in reference units with y pointing up. The rectangle is placed in
/// its parent's: anchors (0..1 of the parent), a pivot (0..1 of itself), an anchored position (pivot
/// offset from the anchor point) and a size delta (size beyond the anchors' span).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets anchors to one point (0..1 of the parent).</summary>
    public UiRect Anchor(float x, float y)
    {
        anchorMin = anchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Rectangle in canvas reference units (x right, y up, origin bottom-left of the canvas).</summary>
    public RectF GetCanvasRect()
    {
        var parentRect = ParentRect();
        var aMin = new Vector2(parentRect.x + anchorMin.X * parentRect.width, parentRect.y + anchorMin.Y * parentRect.height);
        var aMax = new Vector2(parentRect.x + anchorMax.X * parentRect.width, parentRect.y + anchorMax.Y * parentRect.height);
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    private RectF ParentRect()
    {
        var p = transform.parent;
        if (p == null)
        {
            var canvas = GetComponent<UiCanvas>();
            return canvas != null ? canvas.CanvasRect : new RectF(0, 0, 1280, 720);
        }
        var pr = p.gameObject.GetComponent<UiRect>();
        if (pr != null) return pr.GetCanvasRect();
        var pc = p.gameObject.GetComponent<UiCanvas>();
        return pc != null ? pc.CanvasRect : new RectF(0, 0, 1280, 720);
    }

    public UiCanvas? Canvas => GetComponentInParent<UiCanvas>();

    /// <summary>Rectangle in window pixels (origin top-left, y down).</summary>
    public RectF GetScreenRect()
    {
        var canvas = Canvas;
        var r = GetCanvasRect();
        if (canvas == null) return r;
        return canvas.CanvasToScreen(r);
    }
}

/// <summary>A plain rectangle.</summary>
public readonly struct RectF
{
    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float x, y, width, height;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override string ToString() => $"({x:0.#}, {y:0.#}, {width:0.#}×{height:0.#})";
}
