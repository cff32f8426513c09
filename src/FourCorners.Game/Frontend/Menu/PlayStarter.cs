using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>What starts a match from the menu.</summary>
public interface IPlayStarter
{
    /// <summary>Whether <see cref="Play"/> would start a match now (not leaving already, Energy enough, a playable skin).</summary>
    bool WouldStart { get; }

    /// <summary>Set once Play has started the change of scene, so a second press cannot pay again.</summary>
    bool IsLeaving { get; }

    void Play();
}

/// <summary>
/// PLAY itself: gated on Energy (short of it opens the shop) and on the selected skin, then the interstitial,
/// the fade out to the match scene chosen by the connection, and the match's Energy paid once.
/// </summary>
public sealed class PlayStarter : IPlayStarter
{
    private readonly GameEngine engine;
    private readonly Profile profile;
    private readonly ISkinGate skins;
    private readonly ICurrencyLabels labels;
    private readonly IMenuPanels panels;

    public UiButton buttonPlay = null!; // filled when the menu is built, before any use
    /// <summary>The fade out to the match; without one the scene changes at once.</summary>
    public SceneFade? fade;

    public bool IsLeaving { get; private set; }

    public PlayStarter(GameEngine engine, ISkinGate skins, ICurrencyLabels labels, IMenuPanels panels)
    {
        this.engine = engine;
        profile = engine.Profile;
        this.skins = skins;
        this.labels = labels;
        this.panels = panels;
    }

    public bool WouldStart => !IsLeaving && profile.Energy >= MenuPrices.EnergyPerMatch && skins.SkinPlayable(profile.SelectedSkin);

    /// <summary>What a press on the dimmed PLAY says: the selected skin is neither owned nor on trial.</summary>
    public const string SkinNotPlayableMessage = "THIS SKIN IS NOT YOURS YET: BUY IT OR TRY IT TO PLAY WITH IT, OR CHOOSE A SKIN YOU OWN";

    /// <summary>A press on PLAY while it is dimmed: it says why, instead of doing nothing.</summary>
    public void ExplainDisabledPlay()
    {
        if (IsLeaving) return;
        if (!skins.SkinPlayable(profile.SelectedSkin)) panels.ShowInfo(SkinNotPlayableMessage);
        SoundManager.Click();
    }

    /// <summary>The shop's line when a match cannot be paid for.</summary>
    public static string EnergyShortfall(int have) => $"A MATCH COSTS {MenuPrices.EnergyPerMatch} ENERGY, YOU HAVE {have}.";

    public void Play()
    {
        if (IsLeaving) return;
        int energy = profile.Energy;
        if (energy < MenuPrices.EnergyPerMatch)
        {
            panels.ShowShop(EnergyShortfall(energy));
            return;
        }
        // Play is only enabled for an owned skin or one on trial; the refresh may lag a skin change by 0.2 s.
        if (!skins.SkinPlayable(profile.SelectedSkin)) { ExplainDisabledPlay(); return; }
        string scene = profile.Connection == Profile.OnlineConnection ? MainMenu.SceneOnline : MainMenu.SceneOffline;
        if (!engine.Scenes.Exists(scene))
        {
            panels.ShowInfo(scene == MainMenu.SceneOnline ? "ONLINE PLAY IS NOT AVAILABLE IN THIS BUILD" : "MATCHES ARE NOT AVAILABLE IN THIS BUILD");
            SoundManager.Click();
            return;
        }
        IsLeaving = true;
        Singleton<IMenuAdService>.Instance?.ShowInterstitialAd();
        if (fade != null) fade.FadeOutTo(2f, scene);
        else engine.Scenes.LoadScene(scene);
        profile.Energy = energy - MenuPrices.EnergyPerMatch;
        labels.ShowEnergy();
        SoundManager.Click();
    }
}
