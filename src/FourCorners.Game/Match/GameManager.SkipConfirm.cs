using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

// SKIP gives up the whole throw, so one press only asks: the button reads "PRESS AGAIN TO SKIP" for a
// few real seconds, and only a second press within them (same turn, panel still open) skips.
public sealed partial class GameManager
{
    public const string SkipCaption = "SKIP TURN";
    public const string SkipConfirmCaption = "PRESS AGAIN TO SKIP";
    public const float SkipConfirmSeconds = 3f;

    private float skipArmedAt = -1f;
    private int skipArmedTurn = -1;

    /// <summary>True on the press that confirms a skip; the first press arms it and changes the caption.</summary>
    private bool SkipConfirmed()
    {
        float now = Time.unscaledTime;
        if (skipArmedAt >= 0f && skipArmedTurn == countTurn && now - skipArmedAt <= SkipConfirmSeconds)
        {
            DisarmSkip();
            return true;
        }
        skipArmedAt = now;
        skipArmedTurn = countTurn;
        SetSkipCaption(SkipConfirmCaption);
        SoundManager.Instance?.PlayClickRight();
        StartCoroutine(HandleDisarmSkip(now));
        return false;
    }

    private IEnumerator HandleDisarmSkip(float armedAt)
    {
        yield return new WaitUntil(() => skipArmedAt != armedAt || Time.unscaledTime - armedAt > SkipConfirmSeconds
            || extraTurnUI == null || !extraTurnUI.activeInHierarchy);
        if (skipArmedAt == armedAt) DisarmSkip();
    }

    private void DisarmSkip()
    {
        skipArmedAt = -1f;
        SetSkipCaption(SkipCaption);
    }

    private void SetSkipCaption(string caption)
    {
        var label = cancelButton?.GetComponentInChildren<UiText>(true);
        if (label != null) label.text = caption;
    }
}
