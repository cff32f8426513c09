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
        bool offline = store.GetString("TypeConnection") == "Offline";
        bool online = store.GetString("TypeConnection") == "Online";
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
        int mode = store.GetInt("ModeGame");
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
        bool international = store.GetString("Rule") == "International";
        SetMark(buttonVietnamRule, !international);
        SetMark(buttonInternationalRule, international);
    }

    /// <summary>The 0.2 s refresh: owned, idle or trying look of the selected skin and the trial countdown.</summary>
    public void RefreshSkinLook()
    {
        bool videoReady = store.IsOk("RequestRewardAds");
        foreach (var b in listButtonWatchAd) SetInteractable(b, videoReady);

        int s = store.GetInt("IDSkinBody");
        string tryKey = "TimeIDTry" + s;
        if (store.IsOk("SkinBody" + s))
        {
            ShowOwnedLook();
            SetTryCaption("TRY!");
            return;
        }

        // A skin never tried reads 0: normalise it first, so the look of the skin shown before (which may
        // have enabled Play) never lingers on it and a time just after midnight is not taken for a trial.
        if (store.GetInt(tryKey) == 0) store.SetInt(tryKey, -1);
        int started = store.GetInt(tryKey);
        if (started == -1)
        {
            SetInteractable(buttonTry, true);
            SetTryCaption("TRY!");
        }
        if (!store.IsOk("RequestRewardAds")) SetInteractable(buttonTry, false);

        if (started == -1)
        {
            ShowIdleLook(s);
            return;
        }

        SetInteractable(buttonTry, false);
        int now = engine.Clock.SecondsOfDay();
        if (Math.Abs(now - started) >= TrialSeconds)
        {
            store.SetInt(tryKey, -1);
            SetTryCaption("TRY!");
            return;
        }
        int left = started - now + TrialSeconds;
        SetTryCaption(TrialCaption(left));
        ShowTryingLook();
    }

    /// <summary>Remaining trial time as minutes, a colon and two-digit seconds (165 s reads "2:45").</summary>
    public static string TrialCaption(int secondsLeft) => $"{secondsLeft / 60}:{secondsLeft % 60:00}";

    /// <summary>Whether skin s may be played now: owned, or its trial started less than 180 s ago.</summary>
    public bool SkinPlayable(int s)
    {
        if (store.IsOk("SkinBody" + s)) return true;
        int started = store.GetInt("TimeIDTry" + s);
        return started > 0 && Math.Abs(engine.Clock.SecondsOfDay() - started) < TrialSeconds;
    }

    private void ShowOwnedLook()
    {
        ShowBuyButtons(false);
        ShowPlates("PURCHASED");
        SetInteractable(buttonTry, false);
        SetInteractable(buttonPlay, true);
    }

    private void ShowIdleLook(int s)
    {
        ShowBuyButtons(true);
        SetInteractable(buttonBuyGold, store.IsOk("SkinBodyBuyDiamondAndGold" + s));
        ShowPlates(null);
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

    /// <summary>Shows both status plates with the caption, or hides them for null.</summary>
    private void ShowPlates(string caption)
    {
        foreach (var plate in new[] { buttonPurchased1, buttonPurchased2 })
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
