using System.Collections;
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

// The HUD's own motions: the fade-in from black and the slide-in of the turn block and seat rows.
public sealed partial class MatchHud
{
    /// <summary>Fades the scene in from black over <paramref name="seconds"/> of game time.</summary>
    public void FadeIn(float seconds) => gm.StartCoroutine(HandleFadeIn(seconds));

    public IEnumerator HandleFadeIn(float seconds)
    {
        var overlay = FadeOverlay;
        if (overlay == null) yield break;
        overlay.gameObject.SetActive(true);
        overlay.enabled = true;
        overlay.color = new Color(0f, 0f, 0f, 1f);
        float elapsed = 0f;
        while (overlay.color.a > 0f)
        {
            elapsed += Time.deltaTime;
            float alpha = seconds > 0f ? Ease.Lerp(1f, 0f, elapsed / seconds) : 0f;
            overlay.color = new Color(0f, 0f, 0f, alpha);
            if (alpha <= 0f) break;
            yield return null;
        }
        overlay.enabled = false;
    }

    /// <summary>Slides the turn/clock block and the seat rows in over a second; then <paramref name="whenIn"/> runs.</summary>
    public IEnumerator SlideIn(Action whenIn)
    {
        ExitButton?.SetActive(false);
        TurnAndClock?.SetActive(true);
        SeatRows?.SetActive(true);
        var turnRect = TurnAndClock?.GetComponent<UiRect>();
        var rowsRect = SeatRows?.GetComponent<UiRect>();
        var turnTarget = turnRect?.anchoredPosition ?? Vector2.Zero;
        var rowsTarget = rowsRect?.anchoredPosition ?? Vector2.Zero;
        if (turnRect != null) turnRect.anchoredPosition = new Vector2(-130f, turnTarget.Y);
        if (rowsRect != null) rowsRect.anchoredPosition = new Vector2(190f, rowsTarget.Y);

        const float duration = 1f;
        for (float t = 0f; t <= duration + 0.02f; t += Time.fixedDeltaTime)
        {
            float k = Math.Clamp(MathF.Sin(Ease.Lerp(0f, MathF.PI / 2f, t / duration)), 0f, 1f);
            if (turnRect != null) turnRect.anchoredPosition = Vector2.Lerp(turnRect.anchoredPosition, turnTarget, k);
            if (rowsRect != null) rowsRect.anchoredPosition = Vector2.Lerp(rowsRect.anchoredPosition, rowsTarget, k);
            yield return WaitForFixedUpdate.Instance;
        }
        whenIn();
    }
}

/// <summary>The easing helpers of the animated sequences.</summary>
public static class Ease
{
    /// <summary>Linear interpolation with the fraction clamped to 0-1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
