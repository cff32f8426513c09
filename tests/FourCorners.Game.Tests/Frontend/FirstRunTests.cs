/*
 * Checks which values a fresh profile gets, that stored ones are not overwritten, and that the
 * menu shows them. Two tests work on a bare GameEngine, where GameBootstrap.Install alone must
 * fill in the values before a scene needs them; the others go through MenuRig, whose menu start
 * adds settings such as quality and sound. The restart test opens two rigs on one store.
 */
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

public class FirstRunTests
{
    [Theory]
    [InlineData("GameplayOffline")]
    [InlineData("GameplayOnline")]
    public void A_fresh_profile_started_straight_in_a_match_scene_has_its_first_values_and_no_warning(string scene)
    {
        var engine = new GameEngine(new EngineOptions { LogLevel = LogLevel.Warning });
        // Log lines are kept from before Install, so a complaint made while the first values are
        // written is caught as well as one from the scene.
        engine.Log.Keep();
        GameBootstrap.Install(engine);
        engine.Scenes.LoadNow(scene);
        // Thirty frames let the match scene start up and read its settings, so a value it cannot
        // use would be logged before the check.
        new HeadlessHost(engine).RunFrames(30);
        var s = engine.Store;
        Assert.Equal(("Vietnam", 2, "Offline", 15, 15000, 50, 1000),
            (s.GetString("Rule"), s.GetInt("SizeRoom"), s.GetString("TypeConnection"), s.GetInt("Energy"), s.GetInt("Gold"), s.GetInt("Diamond"), s.GetInt("Elo")));
        Assert.DoesNotContain(engine.Log.Kept!, l => l.Contains("unknown") || l.Contains("out of range"));
    }

    [Fact]
    public void Values_stored_before_the_first_start_are_kept()
    {
        var engine = new GameEngine();
        // Seats and rule are stored before Install but energy is not: the first two must stay 4
        // and International while the missing energy is filled with 15, so each value is judged by
        // itself.
        engine.Store.SetInt("SizeRoom", 4);
        engine.Store.SetString("Rule", "International");
        GameBootstrap.Install(engine);
        Assert.Equal((4, "International", 15), (engine.Store.GetInt("SizeRoom"), engine.Store.GetString("Rule"), engine.Store.GetInt("Energy")));
    }

    [Fact]
    public void A_fresh_profile_after_the_menu_and_settings_start_holds_the_first_values()
    {
        var rig = new MenuRig().OpenMenu();
        var s = rig.Store;

        Assert.Equal(15000, s.GetInt("Gold"));
        Assert.Equal(50, s.GetInt("Diamond"));
        Assert.Equal(15, s.GetInt("Energy"));
        Assert.Equal(1000, s.GetInt("Elo"));
        Assert.Equal("Vietnam", s.GetString("Rule"));
        Assert.Equal(0, s.GetInt("ModeGame"));
        Assert.Equal("Offline", s.GetString("TypeConnection"));
        Assert.Equal(2, s.GetInt("SizeRoom"));
        Assert.Equal(1, s.GetInt("Quality"));
        Assert.Equal(0.65f, s.GetFloat("ScaleRender"));
        Assert.Equal(1, s.GetInt("Deco"));
        Assert.Equal(0, s.GetInt("WaterEffect"));
        Assert.Equal("OK", s.GetString("Sound"));
        Assert.Equal(1f, s.GetFloat("SoundSlider"));
        Assert.Equal("OK", s.GetString("SkinBody0"));
        Assert.Equal(0, s.GetInt("IDSkinBody"));
        Assert.Equal(0, s.GetInt("Number1st") + s.GetInt("Number2nd") + s.GetInt("Number3rd"));
        // These eight skin ids are marked OK from the start; id 1 is not among them and shows that
        // the marking is not given to every skin.
        foreach (var i in new[] { 0, 2, 4, 6, 7, 9, 11, 14 }) Assert.Equal("OK", s.GetString("SkinBodyBuyDiamondAndGold" + i));
        Assert.Equal("", s.GetString("SkinBodyBuyDiamondAndGold1"));
    }

    [Fact]
    public void A_fresh_menu_shows_offline_bots_two_seats_vietnam_the_name_panel_and_an_owned_skin()
    {
        // The menu is opened without a name, which the name panel check further down depends on.
        var rig = new MenuRig().OpenMenu(named: false);
        var m = rig.Menu;
        rig.Refresh();

        Assert.Same(m!.Choices.buttonGreenSprite, m.Choices.buttonOffline.GetComponent<UiImage>()!.sprite);
        Assert.Same(m.Choices.buttonGraySprite, m.Choices.buttonOnline.GetComponent<UiImage>()!.sprite);
        Assert.True(m.Choices.nopOffline!.activeSelf);
        Assert.False(m.Choices.nopOnline!.activeSelf);
        Assert.True(ChoiceMark.IsOn(m.Choices.buttonBots));
        Assert.False(ChoiceMark.IsOn(m.Choices.buttonFriends));
        Assert.Equal(new[] { true, false, false }, new[] { m.Choices.button2Seats, m.Choices.button3Seats, m.Choices.button4Seats }.Select(ChoiceMark.IsOn));
        Assert.True(ChoiceMark.IsOn(m.Choices.buttonVietnamRule));
        Assert.False(ChoiceMark.IsOn(m.Choices.buttonInternationalRule));
        Assert.True(m.panelNamePlayer!.activeInHierarchy);
        Assert.Equal("15 / 60", m.Bar.energyText!.text);
        Assert.Equal("15000", m.Bar.coinText!.text);
        Assert.Equal("50", m.Bar.diamondText!.text);
        Assert.Equal("1000", m.Bar.eloText!.text);
        Assert.True(m.Play.buttonPlay.interactable);
        Assert.Equal("PURCHASED", m.Skin.buttonPurchased1.GetComponentInChildren<UiText>()!.text);
        Assert.False(m.Skin.buttonBuyGold!.gameObject.activeSelf);
        Assert.False(m.Fade.cover!.enabled);
    }

    [Fact]
    public void Values_changed_since_the_first_run_survive_a_restart()
    {
        var store = new InMemoryKeyValueStore();
        new MenuRig(store).OpenMenu();
        // Zero is the telling case: a start that took 0 for a missing value would hand out 15000
        // gold and 15 energy again.
        store.SetInt("Gold", 0);
        store.SetInt("Energy", 0);
        store.SetInt("Quality", 4);
        store.SetString("Sound", "");

        var again = new MenuRig(store).OpenMenu();
        Assert.Equal(0, store.GetInt("Gold"));
        Assert.Equal(0, store.GetInt("Energy"));
        Assert.Equal(4, store.GetInt("Quality"));
        Assert.Equal("", store.GetString("Sound"));
        // The kept settings must also take effect, not just stay stored: the listener volume is 0
        // and quality 4 has bloom on.
        Assert.Equal(0f, again.Engine.Audio.listenerVolume);
        Assert.True(again.Engine.Render.postProcess.bloom);
    }
}
