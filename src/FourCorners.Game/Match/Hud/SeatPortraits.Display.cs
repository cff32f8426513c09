using System.Collections;
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: match flow. Seat portraits, result portraits and the slide of the seat rows.
public sealed partial class SeatPortraits
{
    /// <summary>Shows skin <paramref name="idSkin"/>'s portrait in seat row <paramref name="seat"/>.</summary>
    public void ShowSeatPortrait(int seat, int idSkin)
    {
        if (seat >= 0 && seat < seatPortraitFrames.Count) ShowPortrait(seatPortraitFrames[seat], idSkin);
    }

    /// <summary>Shows skin <paramref name="idSkin"/>'s portrait in result row <paramref name="position"/>.</summary>
    public void ShowResultPortrait(int position, int idSkin)
    {
        if (position >= 0 && position < resultPortraitFrames.Count) ShowPortrait(resultPortraitFrames[position], idSkin);
    }

    private void ShowPortrait(UiImage frame, int idSkin)
    {
        if (frame == null) return;
        frame.color = Color.white;
        var info = idSkin >= 0 && idSkin < portraitLayouts.Count ? portraitLayouts[idSkin] : null;
        var rect = frame.GetComponent<UiRect>();
        if (info != null && rect != null)
        {
            rect.anchoredPosition = new Vector2(info.posX, info.posY);
            rect.sizeDelta = new Vector2(info.width, info.height);
        }
        if (idSkin >= 0 && idSkin < portraitsBySkin.Count) frame.sprite = portraitsBySkin[idSkin];
    }

    /// <summary>Lights the row of the seat in turn and slides it out 62 units ahead of the others.</summary>
    public IEnumerator HandleSlideOutRow(int seatInTurn)
    {
        for (int i = 0; i < rowBackgrounds.Count; i++)
        {
            int which = i == seatInTurn ? 1 : 0;
            if (rowBackgrounds[i] != null && which < rowBackgroundSprites.Count) rowBackgrounds[i].sprite = rowBackgroundSprites[which];
        }
        for (float t = 0f; t <= 1.02f; t += Time.fixedDeltaTime)
        {
            float a = MathF.Sin(Ease.Lerp(0f, MathF.PI / 2f, t));
            for (int i = 0; i < rowBackgrounds.Count; i++)
            {
                var slide = rowBackgrounds[i]?.transform.parent?.gameObject.GetComponent<UiRect>();
                if (slide == null) continue;
                float target = i == seatInTurn ? 50f : 112f;
                var pos = slide.anchoredPosition;
                slide.anchoredPosition = new Vector2(pos.X + (target - pos.X) * Math.Clamp(a, 0f, 1f), pos.Y);
                // The local player's marker (the row's first child) keeps just left of its sliding row.
                if (slide.transform.parent is { childCount: > 0 } row && row.GetChild(0).GetComponent<UiRect>() is { } you && you != slide)
                    you.anchoredPosition = new Vector2(slide.anchoredPosition.X - 48f, you.anchoredPosition.Y);
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
