using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Grants the free Energy that is due (<see cref="EnergyRefill"/>) and shows the countdown to the next one
/// beside the Energy label and in the shop. Refreshed every 0.2 s by the menu.
/// </summary>
public sealed class EnergyRefillCountdown
{
    private readonly GameEngine engine;
    private readonly Profile profile;
    private readonly ICurrencyLabels labels;

    /// <summary>Countdown to the next free Energy beside the Energy label; empty when none is due.</summary>
    public UiText? energyRefillText;
    /// <summary>The shop's line on the free refill.</summary>
    public UiText? shopRefillText;

    public EnergyRefillCountdown(GameEngine engine, ICurrencyLabels labels)
    {
        this.engine = engine;
        profile = engine.Profile;
        this.labels = labels;
    }

    /// <summary>Grants what is due without showing anything (the menu's labels are filled after).</summary>
    public void ApplyDue() => EnergyRefill.Apply(profile, engine.Clock.UtcNow);

    /// <summary>Grants the free Energy that is due and shows the countdowns.</summary>
    public void Refresh()
    {
        int before = profile.Energy;
        int? left = EnergyRefill.Apply(profile, engine.Clock.UtcNow);
        if (profile.Energy != before) labels.ShowEnergy();
        string caption = EnergyRefill.Caption(left);
        if (energyRefillText != null) energyRefillText.text = caption;
        if (shopRefillText != null)
            shopRefillText.text = left == null ? "" : "FREE: " + caption + " (UP TO " + EnergyRefill.Target + ")";
    }
}
