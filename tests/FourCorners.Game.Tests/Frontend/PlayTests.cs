/*
 * Checks what PLAY does with the energy, the chosen skin and the connection type, from the press
 * up to the scene that is active afterwards. A test prepares the store, starts play by the button
 * or by a direct call, then runs simulated time past the 2 s fade before it looks at the scene. A
 * match costs 3 energy, and a refusal leaves both energy and scene as they were. The last class
 * gives the menu a recording network client and checks that it is disconnected when the menu
 * starts.
 */
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

public class PlayTests
{
    [Fact]
    public void Play_with_2_energy_opens_the_shop_and_keeps_the_energy()
    {
        var rig = new MenuRig().OpenMenu();
        rig.Store.SetInt("Energy", 2);
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay));
        // Longer than the 2 s fade, so a change of scene started by mistake would have shown by
        // now.
        rig.Host.RunSeconds(3f);

        Assert.True(rig.Menu.panelShop!.activeSelf);
        Assert.Equal(2, rig.Store.GetInt("Energy"));
        Assert.Equal(MainMenuScene.Name, rig.Scene);
    }

    [Fact]
    public void Play_with_3_energy_pays_fades_out_for_2_s_and_opens_the_offline_match()
    {
        var rig = new MenuRig().OpenMenu();
        rig.Store.SetInt("Energy", 3);
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay));

        // Only one frame has passed since the press: the payment and the bar's text come at the
        // start of the fade, not with the change of scene.
        Assert.Equal(0, rig.Store.GetInt("Energy"));
        Assert.Equal("0 / 60", rig.Menu.Bar.energyText!.text);
        var cover = rig.Menu.Fade.cover;
        rig.Host.RunSeconds(1f);
        // Halfway through a 2 s fade the cover is about half opaque; the margin allows for whole
        // frames.
        Assert.InRange(cover!.color.a, 0.4f, 0.6f);
        Assert.Equal(MainMenuScene.Name, rig.Scene);
        // A second press while the screen darkens neither pays nor starts another change.
        rig.Menu.Play.Play();
        Assert.Equal(0, rig.Store.GetInt("Energy"));
        // Brings the total to about 2.2 s, just past the end of the first fade. Had the second
        // press restarted it at 1 s, it would run until 3 s and the menu would still be active
        // here.
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(MainMenu.SceneOffline, rig.Scene);
    }

    [Fact]
    public void Play_with_a_skin_neither_owned_nor_on_trial_does_nothing_even_before_the_refresh()
    {
        var rig = new MenuRig().OpenMenu();
        rig.Store.SetInt("IDSkinBody", 3);
        // No frame runs between the store write and this call, so the button has not been dimmed
        // yet and Play has to check the skin itself.
        rig.Menu!.Play.Play();
        rig.Host.RunSeconds(3f);
        Assert.Equal(15, rig.Store.GetInt("Energy"));
        Assert.Equal(MainMenuScene.Name, rig.Scene);
        Assert.Equal(PlayStarter.SkinNotPlayableMessage, rig.Menu.infoText!.text);
    }

    [Fact]
    public void The_dimmed_play_button_says_why_when_pressed_and_plays_once_the_skin_is_owned()
    {
        var rig = new MenuRig().OpenMenu();
        rig.Showroom!.Select(3);
        // The button is dimmed by the periodic refresh, so frames must pass between choosing the
        // skin and looking at the button.
        rig.Refresh();
        var m = rig.Menu!;
        var play = m.Play.buttonPlay;
        Assert.False(play.interactable);
        Assert.False(m.panelInfo!.activeSelf);

        // A person's press on the dimmed button, through the pointer.
        var centre = UiSystem.CenterOf(play);
        int clicks = rig.Clicks;
        // Raw pointer events are used because rig.Press asks the UI to press the control and
        // reports false when it cannot.
        rig.Engine.Input.PointerDown(centre);
        rig.Host.RunFrames(1);
        rig.Engine.Input.PointerUp(centre);
        rig.Host.RunFrames(1);
        Assert.True(m.panelInfo.activeSelf);
        Assert.Equal(PlayStarter.SkinNotPlayableMessage, m.infoText!.text);
        Assert.Equal(clicks + 1, rig.Clicks);
        rig.Host.RunSeconds(3f);
        Assert.Equal((15, MainMenuScene.Name), (rig.Store.GetInt("Energy"), rig.Scene));

        // Owned now: the message is closed and PLAY starts the match.
        m.ClosePanel(m.panelInfo);
        // A skin is owned when the key made of "SkinBody" and its number holds "OK".
        rig.Store.SetString("SkinBody3", "OK");
        rig.Refresh();
        Assert.True(rig.Press(play));
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(MainMenu.SceneOffline, rig.Scene);
    }

    [Theory]
    [InlineData("Offline")]
    [InlineData("Online")]
    public void Play_towards_a_match_scene_that_is_missing_explains_and_keeps_the_energy(string connection)
    {
        // Only the scene that the connection asks for is missing.
        var rig = new MenuRig(withOfflineScene: connection == "Online").OpenMenu();
        // In the Online case the offline scene is registered, so falling back to it would change
        // the scene and fail the test.
        rig.Store.SetString("TypeConnection", connection);
        rig.Menu!.Play.Play();
        rig.Host.RunSeconds(3f);

        Assert.Equal(15, rig.Store.GetInt("Energy"));
        Assert.Equal(MainMenuScene.Name, rig.Scene);
        Assert.True(rig.Menu.panelInfo!.activeSelf);
        Assert.Contains("NOT AVAILABLE", rig.Menu.infoText!.text);
    }

    [Fact]
    public void Play_online_opens_the_online_scene_when_it_exists()
    {
        var rig = new MenuRig(withOnlineScene: true).OpenMenu();
        rig.Menu!.Choices.ButtonOnline();
        rig.Menu.Play.Play();
        rig.Host.RunSeconds(2.2f);
        Assert.Equal(MainMenu.SceneOnline, rig.Scene);
        // A fresh profile starts with 15 energy, and the match takes 3.
        Assert.Equal(12, rig.Store.GetInt("Energy"));
    }

    [Fact]
    public void The_menu_sets_the_time_scale_back_to_1_and_asks_for_60_frames_per_second()
    {
        var rig = new MenuRig();
        // Both values are set wrong before the menu opens, so only the menu's own start can put
        // them right.
        rig.Engine.Time.timeScale = 3f;
        rig.Engine.Time.targetFrameRate = 30;
        rig.OpenMenu();
        Assert.Equal(1f, rig.Engine.Time.timeScale);
        Assert.Equal(60, rig.Engine.Time.targetFrameRate);
    }
}

public class MenuDisconnectTests
{
    /// <summary>A multiplayer client that only records what is asked of it.</summary>
    public class RecordingClient : System.Reflection.DispatchProxy
    {
        public bool connected = true;
        public List<string> calls = new();

        /// <summary>
        /// Calls on the proxy arrive here, property reads included, under names such as
        /// get_IsConnected. Disconnect flips the flag, so later reads of the connection agree with
        /// it.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            calls.Add(method!.Name);
            if (method.Name == "get_IsConnected") return connected;
            if (method.Name == "Disconnect") connected = false;
            var type = method.ReturnType;
            // Void and reference results can be null, but a value type needs a real value, so it
            // gets its default, such as 0 for an int.
            return type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
        }
    }

    [Fact]
    public void The_menu_disconnects_a_client_still_connected_from_an_online_match()
    {
        var rig = new MenuRig();
        var client = System.Reflection.DispatchProxy.Create<FourCorners.Engine.Network.INetworkClient, RecordingClient>();
        // The created object implements the interface and also derives from RecordingClient, so
        // this cast reaches the recording of the same object.
        var recorder = (RecordingClient)(object)client;
        // Has to happen before OpenMenu, because the menu looks for a live connection as it
        // starts.
        FourCorners.Engine.Network.NetworkClientLocator.Set(rig.Engine, client);
        rig.OpenMenu();
        Assert.Contains("Disconnect", recorder.calls);
        Assert.False(recorder.connected);
    }
}
