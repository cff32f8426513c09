using FourCorners.Engine;

namespace FourCorners.Game;

// What the menu's buy buttons do: ask once when the purchase would happen, then run the purchase itself.
// A purchase that cannot be paid goes straight to its handler (which opens the shop or only clicks).
public sealed partial class MainMenu
{
    public ConfirmPanel? confirmPanel;

    public void RequestBuyGold()
    {
        int skin = profile.SelectedSkin;
        if (profile.Gold < SkinPriceGold || profile.IsSkinOwned(skin)) { ButtonBuyGold(); return; }
        Ask($"SPEND {SkinPriceGold} GOLD?", $"BUY THE {SkinName(skin)} SKIN FOR {SkinPriceGold} OF YOUR {profile.Gold} GOLD.", ButtonBuyGold);
    }

    public void RequestBuyDiamond()
    {
        int skin = profile.SelectedSkin;
        if (profile.Diamond < SkinPriceDiamond || profile.IsSkinOwned(skin)) { ButtonBuyDiamond(); return; }
        Ask($"SPEND {SkinPriceDiamond} DIAMOND?", $"BUY THE {SkinName(skin)} SKIN FOR {SkinPriceDiamond} OF YOUR {profile.Diamond} DIAMOND.", ButtonBuyDiamond);
    }

    public void RequestBuyEnergy()
    {
        if (profile.Diamond < EnergyExchangeDiamond) { ButtonBuyEnergy(); return; }
        Ask($"SPEND {EnergyExchangeDiamond} DIAMOND?", $"EXCHANGE {EnergyExchangeDiamond} OF YOUR {profile.Diamond} DIAMOND FOR {EnergyExchangeAmount} ENERGY.", ButtonBuyEnergy);
    }

    private void Ask(string question, string detail, Action purchase)
    {
        if (confirmPanel != null) confirmPanel.Ask(question, detail, purchase);
        else purchase();
    }

    private static string SkinName(int skin) => PawnLooks.Design(skin).name.ToUpperInvariant();
}
