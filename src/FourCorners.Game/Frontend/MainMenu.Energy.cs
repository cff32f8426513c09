using FourCorners.Engine;

namespace FourCorners.Game;

// The free Energy refill and the shop's word on videos, both refreshed with the skin look.
public sealed partial class MainMenu
{
    public const string ShopVideoLoading = "LOADING A VIDEO...";
    public const string ShopVideoUnavailable = "NO VIDEO AVAILABLE RIGHT NOW. TRYING AGAIN...";

    /// <summary>Countdown to the next free Energy beside the Energy label; empty when none is due.</summary>
    public UiText? energyRefillText;
    /// <summary>The shop's line on the rewarded video (loading, none to be had) and on the free refill.</summary>
    public UiText? shopVideoText, shopRefillText;

    /// <summary>Grants the free Energy that is due and shows the countdowns.</summary>
    public void RefreshEnergyRefill()
    {
        int before = profile.Energy;
        int? left = EnergyRefill.Apply(profile, engine.Clock.UtcNow);
        if (profile.Energy != before) RefreshEnergyLabel();
        string caption = EnergyRefill.Caption(left);
        if (energyRefillText != null) energyRefillText.text = caption;
        if (shopRefillText != null)
            shopRefillText.text = left == null ? "" : "FREE: " + caption + " (UP TO " + EnergyRefill.Target + ")";
        if (shopVideoText != null) shopVideoText.text = ShopVideoLine();
    }

    private static string ShopVideoLine() => AdManager.Instance?.RewardedState switch
    {
        RewardedVideoState.Ready => "",
        RewardedVideoState.Loading => ShopVideoLoading,
        _ => ShopVideoUnavailable,
    };

    /// <summary>The TRY button wants a video only for a skin that is neither owned nor on trial.</summary>
    public bool SkinCanBeTried()
    {
        int s = profile.SelectedSkin;
        if (profile.IsSkinOwned(s)) return false;
        int started = profile.GetSkinTrial(s);
        return started == SkinTrial.NotRunning || started == 0;
    }
}
