#nullable enable
using FourCorners.Engine;

namespace FourCorners.Game;

// What the menu's buy buttons do: ask once when the purchase would happen, then run the purchase itself.
// A purchase that cannot be paid goes straight to its handler (which opens the shop or only clicks).
public sealed partial class MainMenu
{
    public ConfirmPanel? confirmPanel;

    public void RequestBuyGold()
    {
        int skin = store.GetInt("IDSkinBody");
        if (store.GetInt("Gold") < SkinPriceGold || store.IsOk("SkinBody" + skin)) { ButtonBuyGold(); return; }
        Ask($"SPEND {SkinPriceGold} GOLD?", $"BUY THE {SkinName(skin)} SKIN FOR {SkinPriceGold} OF YOUR {store.GetInt("Gold")} GOLD.", ButtonBuyGold);
    }

    public void RequestBuyDiamond()
    {
        int skin = store.GetInt("IDSkinBody");
        if (store.GetInt("Diamond") < SkinPriceDiamond || store.IsOk("SkinBody" + skin)) { ButtonBuyDiamond(); return; }
        Ask($"SPEND {SkinPriceDiamond} DIAMOND?", $"BUY THE {SkinName(skin)} SKIN FOR {SkinPriceDiamond} OF YOUR {store.GetInt("Diamond")} DIAMOND.", ButtonBuyDiamond);
    }

    public void RequestBuyEnergy()
    {
        if (store.GetInt("Diamond") < EnergyExchangeDiamond) { ButtonBuyEnergy(); return; }
        Ask($"SPEND {EnergyExchangeDiamond} DIAMOND?", $"EXCHANGE {EnergyExchangeDiamond} OF YOUR {store.GetInt("Diamond")} DIAMOND FOR {EnergyExchangeAmount} ENERGY.", ButtonBuyEnergy);
    }

    private void Ask(string question, string detail, Action purchase)
    {
        if (confirmPanel != null) confirmPanel.Ask(question, detail, purchase);
        else purchase();
    }

    private static string SkinName(int skin) => PawnLooks.Design(skin).name.ToUpperInvariant();
}
