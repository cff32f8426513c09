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
        var creator = menu.panelNamePlayer.GetComponent<CreatorPlayername>();
        Assert.True(engine.Ui.Press(creator.inputField));
        engine.Input.Type("Tester");
        host.RunFrames(1);
        Assert.True(engine.Ui.Press(engine.FindObjectsOfType<UiButton>().Single(b => b.name == "ButtonSubmitName")));
        Assert.Equal("Tester", menu.namePlayerText.text);

        host.RunFrames(1);
        Assert.True(engine.Ui.Press(menu.buttonPlay));
        Assert.Equal(12, engine.Store.GetInt("Energy"));
        Assert.True(host.RunUntil(() => engine.Scenes.activeSceneName == MainMenu.SceneOffline, 200));
        Assert.NotNull(GameManager.Instance);
        Assert.Equal("Tester", engine.Store.GetString("NamePlayer"));
    }
}
