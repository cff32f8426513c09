/*
 * Creates UI objects from plain numbers so that scene builders need not set up components
 * themselves. The rectangle helpers make the object and its placement, and the image and text
 * helpers add a graphic to an object that already exists. Labels and buttons combine the two
 * steps. Positions are offsets from an anchor given as a fraction of the parent, with y growing
 * upward, so an element hung from the top takes a negative y.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Small helpers that lay out UI elements at the 1280x720 reference.</summary>
public static class UiFactory
{
    public static readonly Color PanelDark = new(0.07f, 0.09f, 0.14f, 0.82f);
    public static readonly Color PanelLight = new(0.96f, 0.95f, 0.92f, 1f);
    public static readonly Color Accent = Color.Hex("#FFC233");
    public static readonly Color AccentDark = Color.Hex("#E08A00");
    public static readonly Color ButtonBlue = Color.Hex("#2F80ED");
    public static readonly Color ButtonGreen = Color.Hex("#27AE60");
    public static readonly Color ButtonRed = Color.Hex("#EB5757");
    public static readonly Color TextLight = new(1f, 1f, 1f, 1f);
    public static readonly Color TextDark = new(0.12f, 0.13f, 0.17f, 1f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    /// <summary>A bare rectangle anchored at (ax, ay) of its parent, with pivot (px, py).</summary>
    public static GameObject Rect(string name, Transform parent, float ax, float ay, float px, float py, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UiRect>();
        // Both anchors sit on one point, so the size comes from w and h and does not stretch with
        // the parent.
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        // The pivot is the point of the rectangle that x and y place; the shorter overload passes
        // 0.5 twice and so places the centre. The overloads differ only in these two numbers, so
        // leaving them out shifts the meaning of those that follow.
        r.pivot = new Vector2(px, py);
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>A rectangle centred on the anchor point.</summary>
    public static GameObject Rect(string name, Transform parent, float ax, float ay, float x, float y, float w, float h) =>
        Rect(name, parent, ax, ay, 0.5f, 0.5f, x, y, w, h);

    /// <summary>
    /// Fills the parent, less the same inset on all four sides, and so follows the parent's size.
    /// </summary>
    public static GameObject Stretch(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().Stretch(inset, inset, inset, inset);
        return go;
    }

    /// <summary>
    /// Raycasts are on by default, so pure decoration should pass false to stay out of the way of
    /// pointer input.
    /// </summary>
    public static UiImage Image(GameObject go, Color color, float corner = 0f, bool raycast = true, Texture? sprite = null)
    {
        var img = go.AddComponent<UiImage>();
        img.color = color;
        img.cornerRadius = corner;
        img.raycastTarget = raycast;
        img.sprite = sprite;
        return img;
    }

    public static UiText Text(GameObject go, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false, bool shadow = false)
    {
        var t = go.AddComponent<UiText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        // Without a shadow the component's own default shadow colour is left as it is.
        if (shadow) t.shadowColor = Shadow;
        return t;
    }

    /// <summary>A text label filling its own rectangle.</summary>
    public static UiText Label(string name, Transform parent, string text, float size, Color color, float ax, float ay, float x, float y, float w, float h,
        TextAlign align = TextAlign.MiddleCenter, bool bold = false, bool shadow = false)
    {
        var go = Rect(name, parent, ax, ay, x, y, w, h);
        return Text(go, text, size, color, align, bold, shadow);
    }

    /// <summary>A rounded button with a centred label as its first child.</summary>
    public static UiButton Button(string name, Transform parent, string? label, Color color, float ax, float ay, float x, float y, float w, float h,
        float fontSize = 26, Action? onClick = null, Color? labelColor = null)
    {
        var go = Rect(name, parent, ax, ay, x, y, w, h);
        // Rounding follows the shorter side: a button of 220 by 62 gets a corner radius of about
        // 17.4. The image keeps its raycast.
        var img = Image(go, color, Math.Min(h, w) * 0.28f);
        img.outlineColor = new Color(0f, 0f, 0f, 0.25f);
        img.outlineWidth = 2f;
        var b = go.AddComponent<UiButton>();
        b.targetGraphic = img;
        // The button's own colour sits on the image, and the normal state is set to white.
        b.normalColor = Color.white;
        // A null label creates no child at all, so code that looks for a first child must allow
        // for that; an empty string still creates one.
        if (label != null)
        {
            var text = Stretch("Label", go.transform);
            Text(text, label, fontSize, labelColor ?? TextLight, TextAlign.MiddleCenter, bold: true, shadow: true);
        }
        // With no handler given, the caller can add one later through the returned button.
        if (onClick != null) b.onClick.AddPersistentListener(onClick);
        return b;
    }
}
