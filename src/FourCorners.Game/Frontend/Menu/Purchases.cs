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

    public void BuySkinForGold()
    {
        int gold = profile.Gold;
        if (gold >= MenuPrices.SkinPriceGold)
        {
            profile.SetSkinOwned(profile.SelectedSkin, true);
            profile.Gold = gold - MenuPrices.SkinPriceGold;
            labels.ShowGold();
            SoundManager.Click();
        }
        else panels.ShowShop();
    }

    public void BuySkinForDiamond()
    {
        int diamond = profile.Diamond;
        if (diamond >= MenuPrices.SkinPriceDiamond)
        {
            profile.SetSkinOwned(profile.SelectedSkin, true);
            profile.Diamond = diamond - MenuPrices.SkinPriceDiamond;
            labels.ShowDiamond();
            SoundManager.Click();
        }
        else panels.ShowShop();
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
