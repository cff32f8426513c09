using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// Routes the pointer and keyboard to UI controls: hit-tests visible graphics topmost first, so a click
/// meant for a panel never reaches what lies behind it. Tests and the automatic player use the same path.
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine engine;
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiGraphic> drawList = new();
    private UiSelectable? pressedTarget;
    /// <summary>A shown but disabled button the pointer went down on (it may say why it is disabled).</summary>
    private UiButton? pressedDisabled;
    /// <summary>Where the pointer went down on no graphic at all (the open 3D view), or null.</summary>
    private Vector2? pressedOnNothing;
    private UiInputField? focused;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    /// <summary>True when the pointer was over a UI graphic at the last press (3D input should ignore it).</summary>
    public bool pointerOverUi { get; private set; }

    /// <summary>When set, no control receives pointer input (a full-window overlay of the engine's own is up).</summary>
    public Func<Vector2, bool>? inputBlocker { get; set; }

    public UiInputField? Focused => focused;

    /// <summary>Every visible graphic in drawing order: canvases by sorting order, then hierarchy order.</summary>
    public List<UiGraphic> CollectDrawList()
    {
        drawList.Clear();
        engine.FindObjectsOfType(canvases);
        // Stable sort by order keeps creation order among equal orders.
        var ordered = canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.sortingOrder).ThenBy(p => p.i).Select(p => p.c);
        foreach (var canvas in ordered) Collect(canvas.gameObject, drawList);
        return drawList;
    }

    private static void Collect(GameObject obj, List<UiGraphic> into)
    {
        if (!obj.activeSelf || obj.isDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic g && g.enabled && !g.isDestroyed) into.Add(g);
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, into);
    }

    /// <summary>Topmost graphic under a window-pixel position that takes pointer hits.</summary>
    public UiGraphic? HitTest(Vector2 screenPos)
    {
        var list = CollectDrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.raycastTarget) continue;
            var rect = g.rect;
            if (rect == null) continue;
            if (rect.GetScreenRect().Contains(screenPos)) return g;
        }
        return null;
    }

    /// <summary>The control that a press at this position would reach, or null.</summary>
    public UiSelectable? SelectableAt(Vector2 screenPos)
    {
        if (inputBlocker != null && inputBlocker(screenPos)) return null;
        var g = HitTest(screenPos);
        return g?.GetComponentInParent<UiSelectable>();
    }

    internal void ProcessInput()
    {
        var input = engine.Input;
        if (input.pointerPressed)
        {
            var hit = HitTest(input.pointerPressPosition);
            pointerOverUi = hit != null;
            var target = SelectableAt(input.pointerPressPosition);
            if (focused != null && target != focused) Unfocus();
            pressedTarget = target != null && target.interactable && target.isActiveAndEnabled ? target : null;
            pressedDisabled = DisabledButton(target);
            pressedOnNothing = hit == null && (inputBlocker == null || !inputBlocker(input.pointerPressPosition))
                ? input.pointerPressPosition : null;
            if (pressedTarget != null)
            {
                pressedTarget.isPressed = true;
                pressedTarget.OnPointerDown(CanvasPoint(pressedTarget, input.pointerPressPosition));
            }
        }
        else if (input.pointerHeld && pressedTarget != null && pressedTarget.isActiveAndEnabled)
        {
            pressedTarget.OnPointerDrag(CanvasPoint(pressedTarget, input.pointerPosition));
        }
        if (input.pointerReleased)
        {
            var target = SelectableAt(input.pointerPosition);
            var was = pressedTarget;
            pressedTarget = null;
            var disabled = pressedDisabled;
            pressedDisabled = null;
            var onNothing = pressedOnNothing;
            pressedOnNothing = null;
            if (disabled != null && target == disabled && DisabledButton(target) == disabled) disabled.OnClickWhileDisabled();
            if (was != null)
            {
                was.isPressed = false;
                if (target == was && was.interactable && was.isActiveAndEnabled) was.OnPointerClick();
            }
            else if (onNothing is { } at && AppearedUnder(target, at))
            {
                // A button that opened under a press (ROLL as the turn comes) takes it: the player aimed at
                // it while it came up, and a press a frame too early must not be lost.
                target!.OnPointerDown(CanvasPoint(target, at));
                target.OnPointerClick();
            }
        }
        if (focused != null) ProcessTyping(input);
    }

    /// <summary>An interactable button under the release that covers the press's spot as well.</summary>
    private bool AppearedUnder(UiSelectable? target, Vector2 pressedAt) =>
        target is UiButton { interactable: true, isActiveAndEnabled: true } && SelectableAt(pressedAt) == target;

    /// <summary>The button a press reached that is shown but not interactable, or null.</summary>
    private static UiButton? DisabledButton(UiSelectable? target) =>
        target is UiButton { interactable: false, isActiveAndEnabled: true } b ? b : null;

    private static Vector2 CanvasPoint(UiSelectable s, Vector2 screen)
    {
        var canvas = s.GetComponentInParent<UiCanvas>();
        return canvas != null ? canvas.ScreenToCanvas(screen) : screen;
    }

    private void ProcessTyping(InputState input)
    {
        if (focused == null || !focused.isActiveAndEnabled) { Unfocus(); return; }
        // Control characters (a pasted line break, a tab) never enter a field.
        var typed = TextFit.WithoutControls(input.typedText);
        if (typed.Length > 0) focused.text += typed;
        if (input.GetKeyDown(Key.Backspace) && focused.text.Length > 0) focused.text = TextFit.WithoutLastCharacter(focused.text);
        if (input.GetKeyDown(Key.Enter)) Unfocus();
    }

    /// <summary>Puts the typing focus on the field (a panel keeps it in its field after refusing what was typed).</summary>
    public void Focus(UiInputField field)
    {
        if (field == null || focused == field) return;
        Unfocus();
        focused = field;
        field.isFocused = true;
    }

    public void Unfocus()
    {
        if (focused == null) return;
        var f = focused;
        focused = null;
        f.isFocused = false;
        f.onEndEdit.Invoke(f.text);
    }

    /// <summary>
    /// A click at a window position, as a person would make it: down and up at once through the hit test.
    /// Returns the control that received it, or null.
    /// </summary>
    public UiSelectable? Click(Vector2 screenPos)
    {
        var target = SelectableAt(screenPos);
        if (focused != null && target != focused) Unfocus();
        DisabledButton(target)?.OnClickWhileDisabled();
        if (target == null || !target.interactable || !target.isActiveAndEnabled) return null;
        target.OnPointerDown(CanvasPoint(target, screenPos));
        target.OnPointerClick();
        return target;
    }

    /// <summary>Centre of a control in window pixels.</summary>
    public static Vector2 CenterOf(Component c) => c.GetComponent<UiRect>()?.GetScreenRect().center ?? Vector2.Zero;

    /// <summary>
    /// Presses a control the way a person would: a click at its centre. It only lands when the control is
    /// visible, interactable and not covered by another graphic. Returns whether it did.
    /// </summary>
    public bool Press(UiSelectable control)
    {
        if (control == null || !control.isActiveAndEnabled || control.GetComponent<UiRect>() == null) return false;
        return Click(CenterOf(control)) == control;
    }

    /// <summary>Whether a control could be pressed now (visible, interactable, on top).</summary>
    public bool CanPress(UiSelectable control) =>
        control != null && control.isActiveAndEnabled && control.interactable && control.GetComponent<UiRect>() != null &&
        SelectableAt(CenterOf(control)) == control;
}
