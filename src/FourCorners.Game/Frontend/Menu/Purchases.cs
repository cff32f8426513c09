namespace FourCorners.Game;

/// <summary>What the menu sells: the selected skin for Gold or Diamond, and Energy for Diamond.</summary>
public interface IPurchases
{
    void BuySkinForGold();
    void BuySkinForDiamond();
    void ExchangeDiamondForEnergy();
}

/// <summary>
/// Pays for what the menu sells and shows the new balances. A purchase that cannot be paid opens the shop
/// (a skin) or only clicks (the Energy exchange, which sits in the shop already).
/// </summary>
public sealed class Purchases : IPurchases
{
    private readonly Profile profile;
    private readonly ICurrencyLabels labels;
    private readonly IMenuPanels panels;

    public Purchases(Profile profile, ICurrencyLabels labels, IMenuPanels panels)
    {
        this.profile = profile;
        this.labels = labels;
        this.panels = panels;
    }

    public void BuySkinForGold() =>
        BuySkin(profile.Gold, MenuPrices.SkinPriceGold, left => profile.Gold = left, labels.ShowGold, GoldShortfall);

    public void BuySkinForDiamond() =>
        BuySkin(profile.Diamond, MenuPrices.SkinPriceDiamond, left => profile.Diamond = left, labels.ShowDiamond, DiamondShortfall);

    /// <summary>The shop's line when a skin's Gold price cannot be paid: a video's coins bring it nearer.</summary>
    public static string GoldShortfall(int have) =>
        $"THE SKIN COSTS {MenuPrices.SkinPriceGold} GOLD, YOU HAVE {have}. A VIDEO GIVES 1000.";

    /// <summary>The shop sells no Diamond: the line says so and points to the trial instead.</summary>
    public static string DiamondShortfall(int have) =>
        $"THE SKIN COSTS {MenuPrices.SkinPriceDiamond} DIAMOND, YOU HAVE {have}. TRY! LENDS IT AFTER A VIDEO.";

    private void BuySkin(int balance, int price, Action<int> keep, Action showBalance, Func<int, string> shortfall)
    {
        if (balance < price)
        {
            panels.ShowShop(shortfall(balance));
            return;
        }
        profile.SetSkinOwned(profile.SelectedSkin, true);
        keep(balance - price);
        showBalance();
        SoundManager.Click();
    }

    public void ExchangeDiamondForEnergy()
    {
        int diamond = profile.Diamond;
        if (diamond >= MenuPrices.EnergyExchangeDiamond)
        {
            profile.Diamond = diamond - MenuPrices.EnergyExchangeDiamond;
            labels.ShowDiamond();
            profile.Energy += MenuPrices.EnergyExchangeAmount;
            labels.ShowEnergy();
            panels.ShowRewardNotice(MenuPrices.EnergyExchangeAmount + " ENERGY");
        }
        SoundManager.Click();
    }
}
