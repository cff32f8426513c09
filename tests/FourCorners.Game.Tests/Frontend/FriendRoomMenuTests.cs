/*
 * Each test starts from Menu, which boots an engine on an empty store, loads the menu and switches
 * it to online, then opens the friend panel by pressing its button. The results are read from
 * three places: the FriendRoom request, the energy in the profile and the active scene. Frames are
 * run between presses so that the menu can react to one before the next.
 */
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

/// <summary>The menu's WITH A FRIEND panel, pressed as a person would: CREATE and JOIN start the online match asked for; a bad code stays in the menu with the reason.</summary>
public class FriendRoomMenuTests
{
    private static (GameEngine engine, HeadlessHost host) Menu(int energy = 15)
    {
        var engine = new GameEngine(new EngineOptions { Store = new InMemoryKeyValueStore() });
        var host = new HeadlessHost(engine);
        GameBootstrap.Install(engine);
        engine.Store.SetString("FirstPlayername", "OK");
        engine.Scenes.LoadNow(MainMenuScene.Name);
        host.RunSeconds(2.2f);
        // Energy is set after the menu has started, so it replaces the first-run amount; the 2
        // used by the last test is less than the 3 that a join takes.
        engine.Profile.Energy = energy;
        Assert.True(engine.Ui.Press(MainMenu.Instance!.Choices.buttonOnline));
        host.RunFrames(1);
        return (engine, host);
    }

    /// <summary>
    /// Single throws when no button or more than one has the name, so a wrong name fails here and
    /// not at the press.
    /// </summary>
    private static UiButton Button(GameEngine engine, string name) => engine.FindObjectsOfType<UiButton>().Single(b => b.name == name);

    private static FriendRoomMenu Panel(GameEngine engine) => engine.FindObjectOfType<FriendRoomMenu>()!;

    [Fact]
    public void Join_with_a_typed_code_starts_the_online_match_for_that_code()
    {
        var (engine, host) = Menu();
        Assert.True(engine.Ui.Press(Button(engine, "ButtonWithFriend")));
        host.RunFrames(1);
        Assert.True(Panel(engine).panel!.activeSelf);
        // The field is pressed first so that the typed text goes into it.
        Assert.True(engine.Ui.Press(Panel(engine).codeField!));
        // Typed in lower case with a space, the code must still arrive as ACD347.
        engine.Input.Type("acd 347");
        host.RunFrames(1);
        Assert.True(engine.Ui.Press(Button(engine, "ButtonJoinRoom")));
        Assert.Equal(FriendRoom.Request.Join, FriendRoom.Of(engine).request);
        Assert.Equal("ACD347", FriendRoom.Of(engine).joinCode);
        // Joining takes 3 energy, 15 down to 12, before the online scene has loaded.
        Assert.Equal(12, engine.Profile.Energy);
        Assert.True(host.RunUntil(() => engine.Scenes.activeSceneName == MainMenu.SceneOnline, 400));
    }

    [Fact]
    public void A_code_that_cannot_be_one_is_refused_in_the_menu_with_the_reason()
    {
        var (engine, host) = Menu();
        Assert.True(engine.Ui.Press(Button(engine, "ButtonWithFriend")));
        host.RunFrames(1);
        Assert.True(engine.Ui.Press(Panel(engine).codeField!));
        // Three characters are too few for a code of 6, so neither a request nor an energy cost
        // may follow.
        engine.Input.Type("AB0");
        host.RunFrames(1);
        Assert.True(engine.Ui.Press(Button(engine, "ButtonJoinRoom")));
        Assert.Equal("A ROOM CODE HAS 6 CHARACTERS.", Panel(engine).messageText!.text);
        Assert.False(FriendRoom.Of(engine).Requested);
        Assert.Equal(15, engine.Profile.Energy);
        // The extra frames give a wrongly started scene change time to show.
        host.RunFrames(30);
        Assert.Equal(MainMenuScene.Name, engine.Scenes.activeSceneName);
    }

    [Fact]
    public void Create_without_the_energy_opens_the_shop_and_leaves_no_friend_request_for_the_next_play()
    {
        var (engine, host) = Menu(energy: 2);
        Assert.True(engine.Ui.Press(Button(engine, "ButtonWithFriend")));
        host.RunFrames(1);
        Assert.True(engine.Ui.Press(Button(engine, "ButtonCreateRoom")));
        Assert.True(MainMenu.Instance!.panelShop!.activeSelf);
        Assert.False(FriendRoom.Of(engine).Requested);
        Assert.Equal(2, engine.Profile.Energy);
    }
}
