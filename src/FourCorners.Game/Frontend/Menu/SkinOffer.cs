using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Whether a skin may be played now (owned or on a running trial).</summary>
public interface ISkinGate
{
    bool SkinPlayable(int skin);
}

/// <summary>
/// The selected skin's offer in the skin column: owned ("PURCHASED"), idle (the prices, TRY! when a video is
/// ready) or on trial ("TRYING" and the time left); Play is enabled only for an owned skin or one on trial.
/// Refreshed every 0.2 s by the menu, since a trial runs out and a video becomes ready on their own.
/// </summary>
public sealed class SkinOffer : ISkinGate
{
    public const string DiamondOnlyCaption = "DIAMOND ONLY";

    private readonly GameEngine engine;
    private readonly Profile profile;

    public UiButton buttonPlay = null!; // filled when the menu is built, before any use
    public UiButton buttonTry = null!; // filled when the menu is built, before any use
    public UiText? textTryButton;
    public UiButton? buttonBuyDiamond, buttonBuyGold;
    public UiButton buttonPurchased1 = null!, buttonPurchased2 = null!; // filled when the menu is built, before any use

    public SkinOffer(GameEngine engine)
    {
        this.engine = engine;
        profile = engine.Profile;
    }

    /// <summary>Owned, idle or trying look of the selected skin and the trial countdown.</summary>
    public void Refresh()
    {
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
    public bool SkinPlayable(int skin)
    {
        if (profile.IsSkinOwned(skin)) return true;
        return SkinTrial.SecondsLeft(profile.GetSkinTrial(skin), engine.Clock.UtcNow) > 0;
    }

    /// <summary>The TRY button wants a video only for a skin that is neither owned nor on trial.</summary>
    public bool SkinCanBeTried()
    {
        int s = profile.SelectedSkin;
        if (profile.IsSkinOwned(s)) return false;
        int started = profile.GetSkinTrial(s);
        return started == SkinTrial.NotRunning || started == 0;
    }

    /// <summary>TRY!: a rewarded video that, watched to its end, starts the selected skin's trial.</summary>
    public void Try()
    {
        engine.Session.NextVideoGrant = RewardedVideoGrant.SkinTrial;
        Singleton<IMenuAdService>.Instance?.ShowRewardAdNormal();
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
        bool forGold = profile.IsSkinSoldForGold(s);
        SetInteractable(buttonBuyGold, forGold);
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
        var plate = buttonPurchased1;
        if (plate == null) return;
        plate.gameObject.SetActive(caption != null);
        if (caption != null && plate.transform.childCount > 0)
        {
            var label = plate.transform.GetChild(0).gameObject.GetComponentInChildren<UiText>(true);
            if (label != null) label.text = caption;
        }
    }

    private void SetTryCaption(string caption)
    {
        if (textTryButton != null) textTryButton.text = caption;
    }

    private static void SetInteractable(UiButton? button, bool on)
    {
        if (button != null) button.interactable = on;
    }
}
