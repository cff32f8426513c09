using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The menu's selection marks, connection look and the three looks of the selected skin.</summary>
public sealed partial class MainMenu
{
    /// <summary>A choice button's first child is its selection mark.</summary>
    private static void SetMark(UiButton button, bool on)
    {
        if (button != null && button.transform.childCount > 0) button.transform.GetChild(0).gameObject.SetActive(on);
    }

    public static bool IsMarked(UiButton button) =>
        button != null && button.transform.childCount > 0 && button.transform.GetChild(0).gameObject.activeSelf;

    private void ShowConnectionLook()
    {
        bool offline = profile.Connection == Profile.OfflineConnection;
        bool online = profile.Connection == Profile.OnlineConnection;
        if (!offline && !online) return;
        SetSprite(buttonOnline, online ? buttonGreenSprite : buttonGraySprite);
        SetSprite(buttonOffline, offline ? buttonGreenSprite : buttonGraySprite);
        nopOffline?.SetActive(offline);
        nopOnline?.SetActive(online);
    }

    private static void SetSprite(UiButton button, Texture sprite)
    {
        var image = button?.GetComponent<UiImage>();
        if (image != null) image.sprite = sprite;
    }

    private void ShowModeMarks()
    {
        int mode = profile.Mode;
        SetMark(buttonBots, mode == 0);
        SetMark(buttonFriends, mode == 1);
    }

    private void ShowSeatMarks(int seats)
    {
        SetMark(button2Player, seats == 2);
        SetMark(button3Player, seats == 3);
        SetMark(button4Player, seats == 4);
    }

    private void ShowRuleMarks()
    {
        bool international = profile.IsInternationalRule;
        SetMark(buttonVietnamRule, !international);
        SetMark(buttonInternationalRule, international);
    }

    /// <summary>The 0.2 s refresh: owned, idle or trying look of the selected skin and the trial countdown.</summary>
    public void RefreshSkinLook()
    {
        bool videoReady = engine.Session.RewardedVideoLoaded;
        foreach (var b in listButtonWatchAd) SetInteractable(b, videoReady);

        int s = profile.SelectedSkin;
        if (profile.IsSkinOwned(s))
        {
            ShowOwnedLook();
            SetTryCaption("TRY!");
            return;
        }

        // A skin never tried reads 0: normalise it first, so the look of the skin shown before (which may
        // have enabled Play) never lingers on it.
        if (profile.GetSkinTrial(s) == 0) profile.SetSkinTrial(s, SkinTrial.NotRunning);
        int started = profile.GetSkinTrial(s);
        if (started == SkinTrial.NotRunning)
        {
            SetInteractable(buttonTry, true);
            SetTryCaption("TRY!");
        }
        if (!engine.Session.RewardedVideoLoaded) SetInteractable(buttonTry, false);

        if (started == SkinTrial.NotRunning)
        {
            ShowIdleLook(s);
            return;
        }

        SetInteractable(buttonTry, false);
        // Elapsed wall-clock time: right across midnight and day changes; an over or unreadable trial ends.
        int left = SkinTrial.SecondsLeft(started, engine.Clock.UtcNow);
        if (left == 0)
        {
            profile.SetSkinTrial(s, SkinTrial.NotRunning);
            SetTryCaption("TRY!");
            return;
        }
        SetTryCaption(TrialCaption(left));
        ShowTryingLook();
    }

    /// <summary>Remaining trial time as minutes, a colon and two-digit seconds (165 s reads "2:45").</summary>
    public static string TrialCaption(int secondsLeft) => $"{secondsLeft / 60}:{secondsLeft % 60:00}";

    /// <summary>Whether skin s may be played now: owned, or its trial started less than 180 s ago.</summary>
    public bool SkinPlayable(int s)
    {
        if (profile.IsSkinOwned(s)) return true;
        return SkinTrial.SecondsLeft(profile.GetSkinTrial(s), engine.Clock.UtcNow) > 0;
    }

    private void ShowOwnedLook()
    {
        ShowBuyButtons(false);
        ShowPlates("PURCHASED");
        SetInteractable(buttonTry, false);
        SetInteractable(buttonPlay, true);
    }

    public const string DiamondOnlyCaption = "DIAMOND ONLY";

    private void ShowIdleLook(int s)
    {
        ShowBuyButtons(true);
        bool forGold = profile.IsSkinSoldForGold(s);
        SetInteractable(buttonBuyGold!, forGold);
        // A skin sold for Diamond only says so where the Gold price would be, instead of a dead button.
        buttonBuyGold?.gameObject.SetActive(forGold);
        ShowPlates(forGold ? null : DiamondOnlyCaption);
        SetInteractable(buttonPlay, false);
    }

    private void ShowTryingLook()
    {
        ShowBuyButtons(false);
        ShowPlates("TRYING");
        SetInteractable(buttonTry, false);
        SetInteractable(buttonPlay, true);
    }

    private void ShowBuyButtons(bool show)
    {
        buttonBuyDiamond?.gameObject.SetActive(show);
        buttonBuyGold?.gameObject.SetActive(show);
    }

    /// <summary>
    /// Shows the first status plate with the caption, or hides it for null. The second plate stays hidden:
    /// the same word twice ("PURCHASED / PURCHASED") says nothing more, and the TRY button below shows
    /// a trial's time.
    /// </summary>
    private void ShowPlates(string? caption)
    {
        buttonPurchased2?.gameObject.SetActive(false);
        foreach (var plate in new[] { buttonPurchased1 })
        {
            if (plate == null) continue;
            plate.gameObject.SetActive(caption != null);
            if (caption != null && plate.transform.childCount > 0)
            {
                var label = plate.transform.GetChild(0).gameObject.GetComponentInChildren<UiText>(true);
                if (label != null) label.text = caption;
            }
        }
    }

    private void SetTryCaption(string caption)
    {
        if (textTryButton != null) textTryButton.text = caption;
    }

    private static void SetInteractable(UiButton button, bool on)
    {
        if (button != null) button.interactable = on;
    }
}
