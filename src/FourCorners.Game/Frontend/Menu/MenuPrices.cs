namespace FourCorners.Game;

/// <summary>What the menu's things cost and give, in one place for the buttons, their captions and the refill.</summary>
public static class MenuPrices
{
    public const int EnergyPerMatch = 3;
    public const int SkinPriceGold = 20000;
    public const int SkinPriceDiamond = 100;
    public const int EnergyExchangeDiamond = 50;
    public const int EnergyExchangeAmount = 30;

    /// <summary>The skins that can be bought for Gold; every other one is sold for Diamond only.</summary>
    public static readonly IReadOnlyList<int> SkinsForGold = new[] { 0, 2, 4, 6, 7, 9, 11, 14 };
}
