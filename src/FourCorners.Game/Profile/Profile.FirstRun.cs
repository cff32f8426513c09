namespace FourCorners.Game;

/// <summary>
/// First-run values: each written once, when its marker reads empty, by the scene that owns it; markers
/// are never cleared, so a value the player has since changed (even to 0) is never reset.
/// </summary>
public sealed partial class Profile
{
    public const int FirstRunGold = 15000;
    public const int FirstRunDiamond = 50;
    public const int FirstRunEnergy = 15;
    public const int FirstRunElo = 1000;
    public const string FirstRunRule = VietnamRule;
    public const int FirstRunMode = ModeBots;
    public const string FirstRunConnection = OfflineConnection;
    public const int FirstRunSeats = 2;
    public const bool FirstRunSoundOn = true;
    public const float FirstRunVolume = 1f;
    public const int FirstRunQuality = 1;
    public const float FirstRunRenderScale = 0.65f;
    public const int FirstRunDecoration = 1;
    public const int FirstRunWaterEffect = 0;

    /// <summary>The main menu's values, at every menu start.</summary>
    public void WriteMenuFirstRunValues()
    {
        Store.OnceUnder("FirstElo", () =>
        {
            Rule = FirstRunRule;
            Mode = FirstRunMode;
            Connection = FirstRunConnection;
            Seats = FirstRunSeats;
            Elo = FirstRunElo;
        });
        Store.OnceUnder("FirstEnergy", () => Energy = FirstRunEnergy);
        Store.OnceUnder("FirstGold", () => Gold = FirstRunGold);
        Store.OnceUnder("FirstDiamond", () => Diamond = FirstRunDiamond);
    }

    /// <summary>The settings panel's values (but the volume), at every settings start.</summary>
    public void WriteSettingsFirstRunValues()
    {
        Store.OnceUnder("FirstQuality", () =>
        {
            Quality = FirstRunQuality;
            RenderScale = FirstRunRenderScale;
        });
        Store.OnceUnder("FirstDeco", () => Decoration = FirstRunDecoration);
        Store.OnceUnder("FirstWaterEffect", () => WaterEffect = FirstRunWaterEffect);
        Store.OnceUnder("FirstSound", () => SoundOn = FirstRunSoundOn);
    }

    /// <summary>The master volume, written later in the settings start than the other settings.</summary>
    public void WriteVolumeFirstRunValue() => Store.OnceUnder("FirstSoundSlider", () => Volume = FirstRunVolume);

    /// <summary>The cross-promotion pop-up starts at the last of its <paramref name="games"/>.</summary>
    public void WritePromotedGameFirstRunValue(int games) =>
        Store.OnceUnder("FirstIDGamePopupAds", () => PromotedGameIndex = games - 1);
}
