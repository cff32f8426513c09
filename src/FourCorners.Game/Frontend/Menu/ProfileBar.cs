/*
 * Copies profile values into the menu's text labels as snapshots, so a label changes only when its
 * Show method runs again. ShowAll fills the whole bar when the menu starts; code that changes a
 * currency writes the profile first and then calls the matching ICurrencyLabels method. A label
 * that is null is skipped.
 */
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The profile bar at the top of the menu: name, Elo, placings and the three currencies, read from the profile.</summary>
public sealed class ProfileBar : ICurrencyLabels
{
    private readonly Profile profile;

    public UiText? namePlayerText, eloText, count1stText, count2ndText, count3rdText;
    public UiText? coinText, diamondText, energyText;

    public ProfileBar(Profile profile) => this.profile = profile;

    public void ShowAll()
    {
        ShowName();
        if (eloText != null) eloText.text = profile.Elo.ToString();
        if (count1stText != null) count1stText.text = profile.FirstPlaces.ToString();
        if (count2ndText != null) count2ndText.text = profile.SecondPlaces.ToString();
        if (count3rdText != null) count3rdText.text = profile.ThirdPlaces.ToString();
        ShowGold();
        ShowDiamond();
        ShowEnergy();
    }

    public void ShowName()
    {
        if (namePlayerText != null) namePlayerText.text = profile.PlayerName;
    }

    public void ShowGold()
    {
        if (coinText != null) coinText.text = profile.Gold.ToString();
    }

    public void ShowDiamond()
    {
        if (diamondText != null) diamondText.text = profile.Diamond.ToString();
    }

    public void ShowEnergy()
    {
        if (energyText != null) energyText.text = EnergyLabel(profile.Energy);
    }

    /// <summary>
    /// The 60 is display text only; the number is not limited here, so 75 reads "75 / 60".
    /// </summary>
    public static string EnergyLabel(int energy) => energy + " / 60";
}
