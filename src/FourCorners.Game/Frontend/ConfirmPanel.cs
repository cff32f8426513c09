using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Asks once before something that costs ("SPEND 100 DIAMOND?"): YES does it, NO leaves everything as it
/// was. When the player has turned confirmations off, the action runs at once.
/// </summary>
public sealed class ConfirmPanel : Behaviour
{
    public GameObject? panel;
    public UiText? questionText;
    public UiText? detailText;
    public UiButton? yesButton;
    public UiButton? noButton;

    private Action? onYes;
    private Action? onNo;

    public bool IsOpen => panel != null && panel.activeSelf;

    /// <summary>Asks <paramref name="question"/>; runs <paramref name="yes"/> on YES (or at once with confirmations off), <paramref name="no"/> on NO.</summary>
    public void Ask(string question, string detail, Action yes, Action? no = null)
    {
        if (!engine.Profile.AskBeforeSpending || panel == null)
        {
            yes();
            return;
        }
        // A second question while one is open replaces it; the first one is simply not done.
        onYes = yes;
        onNo = no;
        if (questionText != null) questionText.text = question;
        if (detailText != null) detailText.text = detail;
        panel.SetActive(true);
        SoundManager.Instance?.PlayClickRight();
    }

    public void Yes()
    {
        var action = onYes;
        Close();
        // What was asked for clicks as it always does.
        if (action != null) action();
        else SoundManager.Instance?.PlayClickRight();
    }

    public void No()
    {
        var action = onNo;
        Close();
        action?.Invoke();
        SoundManager.Instance?.PlayClickRight();
    }

    private void Close()
    {
        onYes = onNo = null;
        panel?.SetActive(false);
    }
}
