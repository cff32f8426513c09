using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The selection mark of a choice button: its first child (see <see cref="MenuUi.Button"/> with a mark).</summary>
public static class ChoiceMark
{
    public static void Set(UiButton? button, bool on)
    {
        if (button != null && button.transform.childCount > 0) button.transform.GetChild(0).gameObject.SetActive(on);
    }

    public static bool IsOn(UiButton? button) =>
        button != null && button.transform.childCount > 0 && button.transform.GetChild(0).gameObject.activeSelf;

    /// <summary>Marks the button at <paramref name="selected"/> and clears the others.</summary>
    public static void SetOnly(IReadOnlyList<UiButton>? buttons, int selected)
    {
        if (buttons == null) return;
        for (int i = 0; i < buttons.Count; i++) Set(buttons[i], i == selected);
    }
}
