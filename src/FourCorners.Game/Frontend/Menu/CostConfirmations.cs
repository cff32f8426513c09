namespace FourCorners.Game;

/// <summary>
/// What the menu's buy buttons do: ask once when the purchase would happen ("SPEND 100 DIAMOND?"), then run
/// the purchase itself. A purchase that cannot be paid (or a skin already owned) goes straight to the
/// purchase, which opens the shop or only clicks. Without a confirmation box the purchase runs at once.
/// </summary>
public sealed class CostConfirmations
{
    private readonly Profile profile;
    private readonly IPurchases purchases;

    public ConfirmPanel? confirmPanel;

    public CostConfirmations(Profile profile, IPurchases purchases)
    {
        this.profile = profile;
        this.purchases = purchases;
    }

    public void RequestBuyGold()
    {
        int skin = profile.SelectedSkin;
        int price = MenuPrices.SkinPriceGold;
        if (profile.Gold < price || profile.IsSkinOwned(skin)) { purchases.BuySkinForGold(); return; }
        Ask($"SPEND {price} GOLD?", $"BUY THE {SkinName(skin)} SKIN FOR {price} OF YOUR {profile.Gold} GOLD.", purchases.BuySkinForGold);
    }

    public void RequestBuyDiamond()
    {
        int skin = profile.SelectedSkin;
        int price = MenuPrices.SkinPriceDiamond;
        if (profile.Diamond < price || profile.IsSkinOwned(skin)) { purchases.BuySkinForDiamond(); return; }
        Ask($"SPEND {price} DIAMOND?", $"BUY THE {SkinName(skin)} SKIN FOR {price} OF YOUR {profile.Diamond} DIAMOND.", purchases.BuySkinForDiamond);
    }

    public void RequestBuyEnergy()
    {
        int price = MenuPrices.EnergyExchangeDiamond;
        if (profile.Diamond < price) { purchases.ExchangeDiamondForEnergy(); return; }
        Ask($"SPEND {price} DIAMOND?", $"EXCHANGE {price} OF YOUR {profile.Diamond} DIAMOND FOR {MenuPrices.EnergyExchangeAmount} ENERGY.",
            purchases.ExchangeDiamondForEnergy);
    }

    private void Ask(string question, string detail, Action purchase)
    {
        if (confirmPanel != null) confirmPanel.Ask(question, detail, purchase);
        else purchase();
    }

    private static string SkinName(int skin) => PawnLooks.Design(skin).name.ToUpperInvariant();
}
