namespace FourCorners.Game;

/// <summary>The menu's shared panels, as the menu's parts may open them.</summary>
public interface IMenuPanels
{
    /// <summary>Opens the shop, with a click; <paramref name="shortfall"/> says what was short, when something was.</summary>
    void ShowShop(string? shortfall = null);

    /// <summary>A short message on the info panel (also logged).</summary>
    void ShowInfo(string message);

    /// <summary>The reward notice naming what was granted ("30 ENERGY").</summary>
    void ShowRewardNotice(string reward);
}

/// <summary>The profile bar's currency labels, shown again after a payment or a reward.</summary>
public interface ICurrencyLabels
{
    void ShowGold();
    void ShowDiamond();
    void ShowEnergy();
}
