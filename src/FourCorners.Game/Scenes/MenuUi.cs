/*
 * Creates interface objects for the front end, each a GameObject with a UiRect and the components
 * its control needs. Group places a rectangle, Image adds a picture to it, and buttons, input
 * fields, sliders and modal boxes are built on top of Image; FullImage and FillLabel stretch over
 * their parent instead. The builders keep no state: callers receive the new component or object
 * and hold on to it themselves. The one part that works after building is SliderLook, which Slider
 * attaches to keep the fill and handle in step with the value.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Small builders for the front end's interface: canvases, panels, labels, buttons, sliders.</summary>
public static class MenuUi
{
    /// <summary>
    /// The fourth number is opacity: panels let a little of the background through, and the dimmed
    /// cover lets through nearly half.
    /// </summary>
    public static readonly Color PanelColor = new(0.09f, 0.12f, 0.2f, 0.94f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ButtonColor = new(0.2f, 0.42f, 0.78f);
    public static readonly Color PlayColor = new(0.16f, 0.68f, 0.32f);
    public static readonly Color GoldColor = new(0.93f, 0.7f, 0.16f);
    public static readonly Color DiamondColor = new(0.3f, 0.72f, 0.95f);
    public static readonly Color GrayColor = new(0.42f, 0.45f, 0.5f);
    public static readonly Color MarkColor = new(1f, 0.85f, 0.2f);
    public static readonly Color TextColor = Color.white;

    /// <summary>
    /// Takes the engine instead of a parent, because a canvas is the root that the other builders
    /// hang their objects under.
    /// </summary>
    public static GameObject Canvas(GameEngine engine, string name, int sortingOrder)
    {
        var obj = new GameObject(engine, name);
        obj.AddComponent<UiCanvas>().sortingOrder = sortingOrder;
        obj.AddComponent<UiRect>().Stretch();
        return obj;
    }

    /// <summary>An empty rectangle (a group) placed at an anchor point of its parent.</summary>
    public static GameObject Group(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        // The anchor is a fraction of the parent and the position an offset from that point, with
        // y pointing up: anchor (0.5, 1) with position (0, -34) lies 34 below the middle of the
        // top edge.
        rect.Anchor(anchor.X, anchor.Y);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return obj;
    }

    public static UiImage Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 0f)
    {
        var obj = Group(parent, name, anchor, position, size);
        var image = obj.AddComponent<UiImage>();
        image.color = color;
        image.cornerRadius = corner;
        return image;
    }

    /// <summary>An image over the whole parent.</summary>
    public static UiImage FullImage(Transform parent, string name, Color color)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<UiRect>().Stretch();
        var image = obj.AddComponent<UiImage>();
        image.color = color;
        return image;
    }

    public static UiText Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 24, TextAlign align = TextAlign.MiddleCenter, Color? color = null, bool bold = false)
    {
        var obj = Group(parent, name, anchor, position, size);
        var label = obj.AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = align;
        // A static readonly colour can't be a default parameter value, so null stands for
        // TextColor.
        label.color = color ?? TextColor;
        label.bold = bold;
        return label;
    }

    /// <summary>A label filling its parent.</summary>
    public static UiText FillLabel(Transform parent, string text, float fontSize, bool bold = true)
    {
        var obj = new GameObject("Label", parent);
        // Small insets keep the text off the parent's edges. Alignment is not set here, so a
        // caller that needs a particular one sets it on the result, as InputField does.
        obj.AddComponent<UiRect>().Stretch(6, 2, 6, 2);
        var label = obj.AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = bold;
        label.color = TextColor;
        return label;
    }

    /// <summary>
    /// A button with a caption. With <paramref name="withMark"/> its first child is a selection mark
    /// (a bright frame), hidden until the choice is made.
    /// </summary>
    public static UiButton Button(Transform parent, string name, string? caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick, bool withMark = false, float fontSize = 22)
    {
        var image = Image(parent, name, anchor, position, size, color, 10f);
        var obj = image.gameObject;
        if (withMark)
        {
            // Must be created before the caption, since the mark is promised to be the first
            // child. The negative insets push it 5 units past each side, so a 200 by 52 button
            // gets a 210 by 62 frame.
            var mark = new GameObject("Mark", obj.transform);
            mark.AddComponent<UiRect>().Stretch(-5, -5, -5, -5);
            // A frame of four solid bars around the button.
            const float t = 5f;
            // The bars follow the bottom, top, left and right edges in that order. Where the two
            // anchors differ the bar spans the whole side and needs no extra size; where they
            // coincide, t is its thickness.
            MarkBar(mark.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, t));
            MarkBar(mark.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, t));
            MarkBar(mark.transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(t, 0));
            MarkBar(mark.transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(t, 0));
            mark.SetActive(false);
        }
        if (caption != null) FillLabel(obj.transform, caption, fontSize);
        var button = obj.AddComponent<UiButton>();
        button.targetGraphic = image;
        // With a null onClick the button has no listener yet, and the caller can add one to the
        // returned button.
        if (onClick != null) button.onClick.AddPersistentListener(onClick);
        return button;
    }

    private static void MarkBar(Transform mark, Vector2 anchorMin, Vector2 anchorMax, Vector2 thickness)
    {
        var bar = new GameObject("Bar", mark);
        var rect = bar.AddComponent<UiRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = thickness;
        var image = bar.AddComponent<UiImage>();
        image.color = MarkColor;
        // The frame is decoration, so it must not catch pointer input around the button.
        image.raycastTarget = false;
    }

    /// <summary>A one-line text input: a light field with the typed text and a faint placeholder.</summary>
    public static UiInputField InputField(Transform parent, string name, Vector2 position, Vector2 size, string placeholderText,
        float fontSize, float placeholderSize, int characterLimit, TextAlign align = TextAlign.MiddleCenter, bool bold = true)
    {
        // There is no anchor parameter: the position is measured from the parent's centre.
        var field = Image(parent, name, new Vector2(0.5f, 0.5f), position, size, new Color(0.95f, 0.96f, 1f), 10);
        var text = FillLabel(field.transform, "", fontSize, bold);
        // FillLabel gives white text, which would hardly show on this light field, so both labels
        // are recoloured. They cover the same area, and the placeholder uses the same dark tone at
        // 0.4 opacity.
        text.color = new Color(0.1f, 0.12f, 0.2f);
        text.alignment = align;
        var placeholder = FillLabel(field.transform, placeholderText, placeholderSize, bold: false);
        placeholder.color = new Color(0.1f, 0.12f, 0.2f, 0.4f);
        placeholder.alignment = align;
        var input = field.gameObject.AddComponent<UiInputField>();
        input.targetGraphic = field;
        input.textComponent = text;
        input.placeholder = placeholder;
        input.characterLimit = characterLimit;
        return input;
    }

    /// <summary>
    /// A modal panel: a dimmed cover over the whole parent that takes every click, with a box in the middle.
    /// Returns the panel (the cover); the box is its child "Box".
    /// </summary>
    public static (GameObject panel, Transform box) ModalPanel(Transform parent, string name, Vector2 boxSize, string? title)
    {
        var cover = FullImage(parent, name, DimColor).gameObject;
        ModalCover.Attach(cover);
        // The box is a child of the cover, so switching the cover off hides the whole dialog.
        // Callers add their controls to the box and toggle the cover.
        var box = Image(cover.transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, boxSize, PanelColor, 18f);
        box.outlineColor = new Color(1f, 1f, 1f, 0.25f);
        box.outlineWidth = 2f;
        if (title != null)
            Label(box.transform, "Title", title, new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(boxSize.X - 40, 48), 32, bold: true);
        return (cover, box.transform);
    }

    /// <summary>A horizontal slider 0..1 with a track, a fill and a handle.</summary>
    public static UiSlider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Action<float> onChanged)
    {
        // A corner radius of half the height rounds the ends fully. With a height of 20 the track
        // has radius 10, and the handle is 32 by 32 with radius 16, a circle.
        var track = Image(parent, name, anchor, position, size, new Color(0.25f, 0.28f, 0.36f), size.Y / 2f);
        var fillObj = new GameObject("Fill", track.transform);
        fillObj.AddComponent<UiRect>().Stretch();
        var fill = fillObj.AddComponent<UiImage>();
        fill.color = ButtonColor;
        fill.type = UiImageType.Filled;
        fill.cornerRadius = size.Y / 2f;
        // Fill and handle ignore the pointer, so a press on them reaches the track, which carries
        // the UiSlider.
        fill.raycastTarget = false;
        // Anchored to the middle of the track's left edge, because SliderLook writes the handle's
        // x as a distance from there. Another anchor would shift the handle away from the end of
        // the fill.
        var handle = Image(track.transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y + 12, size.Y + 12), Color.white, (size.Y + 12) / 2f);
        handle.raycastTarget = false;
        var slider = track.gameObject.AddComponent<UiSlider>();
        slider.targetGraphic = track;
        slider.fillImage = fill;
        slider.handleRect = handle.rect;
        track.gameObject.AddComponent<SliderLook>().slider = slider;
        if (onChanged != null) slider.onValueChanged.AddPersistentListener(onChanged);
        return slider;
    }

    /// <summary>A solid-colour picture, for image swaps such as the gray and green connection buttons.</summary>
    public static Texture SolidTexture(string name, Color color)
    {
        // Each call creates a new texture, so callers should keep and reuse the result. One flat
        // colour needs no more than 4 by 4 pixels.
        var t = new Texture(name, 4, 4);
        t.Fill(color);
        t.MarkChanged();
        return t;
    }
}

/// <summary>Keeps a slider's fill and handle where its value says.</summary>
public sealed class SliderLook : Behaviour
{
    public UiSlider? slider;

    /// <summary>
    /// Reads the value each time instead of listening for changes, so a change of track width is
    /// followed as well as a change of value.
    /// </summary>
    protected override void LateUpdate()
    {
        if (slider == null) return;
        float k = slider.normalizedValue;
        if (slider.fillImage != null) slider.fillImage.fillAmount = k;
        if (slider.handleRect != null)
        {
            // The slider's object must have a UiRect; MenuUi.Slider ensures it by building the
            // track through Image. At k = 0.25 on a track 400 wide the handle goes to x = 100, and
            // at k = 1 to the right end.
            var width = slider.GetComponent<UiRect>()!.GetCanvasRect().width;
            slider.handleRect.anchoredPosition = new Vector2(k * width, 0f);
        }
    }
}
