using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

/// <summary>The game's own scene list, from the first scene to the offline match, pressed as a person would.</summary>
public class StartToMatchTests
{
    [Fact]
    public void The_game_starts_at_the_splash_reaches_the_menu_takes_a_name_and_pays_3_energy_for_a_match()
    {
        var engine = new GameEngine(new EngineOptions { Store = new InMemoryKeyValueStore(), Clock = new ManualClock(new DateTime(2026, 5, 4, 12, 0, 0)) });
        var host = new HeadlessHost(engine);
        GameBootstrap.Install(engine);
        Assert.Equal(SplashScene.Name, engine.Scenes.Names.First());

        engine.Scenes.LoadScene(0);
        host.RunFrames(1);
        Assert.Equal(SplashScene.Name, engine.Scenes.activeSceneName);
        Assert.True(host.RunUntil(() => engine.Scenes.activeSceneName == MainMenuScene.Name, 400));
        host.RunSeconds(2.2f);

        var menu = MainMenu.Instance;
        var creator = menu!.panelNamePlayer!.GetComponent<NameEntryPanel>();
        Assert.True(engine.Ui.Press(creator!.inputField!));
        engine.Input.Type("Tester");
        host.RunFrames(1);
        Assert.True(engine.Ui.Press(engine.FindObjectsOfType<UiButton>().Single(b => b.name == "ButtonSubmitName")));
        Assert.Equal("Tester", menu.Bar.namePlayerText!.text);

        host.RunFrames(1);
        Assert.True(engine.Ui.Press(menu.Play.buttonPlay));
        // A first match is preceded by the how-to-play guide; its PLAY starts the match.
        Assert.Equal(15, engine.Store.GetInt("Energy"));
        Assert.True(menu.Guide.guidePanel!.IsOpen);
        Assert.True(engine.Ui.Press(menu.Guide.guidePanel.playButton!));
        Assert.Equal(12, engine.Store.GetInt("Energy"));
        Assert.True(host.RunUntil(() => engine.Scenes.activeSceneName == MainMenu.SceneOffline, 200));
        Assert.NotNull(GameManager.Instance);
        Assert.Equal("Tester", engine.Store.GetString("NamePlayer"));
    }
}

public class MenuWithAdsTests
{
    [Fact]
    public void With_the_ads_installed_the_banner_and_the_promotion_card_cover_none_of_the_menu_controls()
    {
        var engine = new GameEngine(new EngineOptions { Store = new InMemoryKeyValueStore() });
        // The ads' own random numbers (which loads fail) from a fixed seed: the same run every time.
        engine.Ads = new LocalAdsService(engine, new LocalAdsOptions { seed = 5 });
        var host = new HeadlessHost(engine);
        GameBootstrap.Install(engine);
        engine.Store.SetString("FirstPlayername", "OK");
        engine.Scenes.LoadNow(MainMenuScene.Name);
        // Ads load, fail and retry on the engine's unscaled clock: wait on that clock until the banner is up
        // (a minute of it covers a load and five failed retries), whatever the machine's load.
        Assert.True(host.RunUntil(() => engine.FindByName("AdBanner") != null, (int)(60 / host.FrameSeconds)), "no banner after a minute");
        host.RunSeconds(2.5f);

        Assert.NotNull(engine.FindObjectOfType<PopupAds>());
        Assert.NotNull(engine.FindByName("AdBanner"));
        var menu = MainMenu.Instance;
        var controls = new[]
        {
            menu!.Play.buttonPlay, menu.Choices.buttonOffline, menu.Choices.buttonOnline, menu.Choices.buttonBots, menu.Choices.buttonFriends, menu.Choices.button2Seats,
            menu.Choices.button3Seats, menu.Choices.button4Seats, menu.Choices.buttonVietnamRule, menu.Choices.buttonInternationalRule,
        }.Concat(engine.FindObjectsOfType<UiButton>().Where(b => b.name is "ButtonSetting" or "ButtonShop" or "ButtonRename"
            or "ButtonSkinNext" or "ButtonSkinPrevious" or "ButtonMoreGame"));
        foreach (var control in controls) Assert.True(engine.Ui.CanPress(control), $"{control.name} is covered");

        // Every modal panel lies over the promotion card.
        var card = engine.FindObjectOfType<PopupAds>()!.buttonLinkToGooglePlay;
        foreach (var panel in new[] { menu.panelNamePlayer, menu.panelShop, menu.panelSetting, menu.panelMoreGame })
        {
            panel!.SetActive(true);
            Assert.False(engine.Ui.CanPress(card!), $"the promotion card is above {panel.name}");
            panel.SetActive(false);
        }
        Assert.True(engine.Ui.CanPress(card!));
    }
}
