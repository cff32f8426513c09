using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// A key that presses the first of its buttons a click could reach now (shown, interactable, on top): in a
/// match Esc pauses, answers NO to the question up, closes the settings or resumes, and Space throws. The key
/// goes the click's way, so it never reaches a button that a panel, a question or a video covers, and it does
/// nothing while a text field takes the typing.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key;
    /// <summary>The buttons the key may press; at most one is pressed a press of the key.</summary>
    public readonly List<UiButton> buttons = new();

    public static KeyShortcut Attach(GameObject on, Key key, params UiButton?[] buttons)
    {
        var shortcut = on.AddComponent<KeyShortcut>();
        shortcut.key = key;
        foreach (var b in buttons)
            if (b != null) shortcut.buttons.Add(b);
        return shortcut;
    }

    protected override void Update()
    {
        if (!engine.Input.GetKeyDown(key) || engine.Ui.Focused != null) return;
        foreach (var button in buttons)
        {
            if (button.isDestroyed || !engine.Ui.CanPress(button)) continue;
            engine.Ui.Press(button);
            return;
        }
    }
}
