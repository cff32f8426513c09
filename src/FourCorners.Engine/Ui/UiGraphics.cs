namespace FourCorners.Engine;

/// <summary>Something drawn in a UI rectangle; it can block pointer clicks behind it.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;
    public UiRect? rect => GetComponent<UiRect>();
}

public enum UiImageType { Simple, Filled }

/// <summary>A picture or a plain coloured rectangle, optionally with rounded corners.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture? sprite { get; set; }
    public float cornerRadius { get; set; }
    public UiImageType type { get; set; } = UiImageType.Simple;
    /// <summary>For filled images: the visible fraction from the left.</summary>
    public float fillAmount { get; set; } = 1f;
    /// <summary>Keeps the picture's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect { get; set; }
    public Color outlineColor { get; set; } = Color.clear;
    public float outlineWidth { get; set; }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() { raycastTarget = false; }
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 24;
    public TextAlign alignment { get; set; } = TextAlign.MiddleCenter;
    public bool bold { get; set; }
    /// <summary>Shadow drawn under the text for legibility over the 3D view.</summary>
    public Color shadowColor { get; set; } = Color.clear;
    /// <summary>One line only: text wider than the label is cut and ends in "…" (names, which may be anything).</summary>
    public bool ellipsis { get; set; }
}
