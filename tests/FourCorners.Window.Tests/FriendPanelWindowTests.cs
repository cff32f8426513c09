/*
 * Plays a user who opens the friend panel from the main menu and types a wrong room code, in a
 * real window. The engine is prepared with an in-memory store and the menu scene, then the
 * FrameEnded handler presses buttons, types and requests three pictures at fixed frames. The gaps
 * between those frames give the interface time to react before the next step. After Run the test
 * checks the panel's state and compares two of the pictures.
 */
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Game;

namespace FourCorners.Window.Tests;

[Collection("Window")]
public class FriendPanelWindowTests
{
    /// <summary>Where a test run leaves its pictures (FC_SHOTS=DIR keeps them, for the docs).</summary>
    private static string ShotDir() => Environment.GetEnvironmentVariable("FC_SHOTS") is { Length: > 0 } keep ? keep
        : Path.Combine(Path.GetTempPath(), "fc-friend-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_with_a_friend_panel_opens_over_the_menu_in_the_window_and_a_bad_code_shows_its_reason()
    {
        var dir = ShotDir();
        Directory.CreateDirectory(dir);
        var engine = new GameEngine(new EngineOptions { Seed = 3, Store = new InMemoryKeyValueStore() });
        using (EngineContext.Enter(engine))
        {
            GameBootstrap.Install(engine);
            engine.Store.SetString("FirstPlayername", "OK");
            engine.Scenes.LoadNow(MainMenuScene.Name);
        }
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true, EngineFramesPerDraw = 4 });
        string closed = Path.Combine(dir, "menu-online.png"), open = Path.Combine(dir, "menu-with-a-friend.png"), bad = Path.Combine(dir, "menu-with-a-friend-bad-code.png");
        FriendRoomMenu? panel = null;
        host.FrameEnded += f =>
        {
            // The context entered during setup has ended by the time Run calls this handler, so
            // the handler enters the engine again for each frame.
            using var _ = EngineContext.Enter(engine);
            // Single throws if no button or more than one has the name, so a renamed or doubled
            // button stops the test here.
            UiButton Button(string name) => engine.FindObjectsOfType<UiButton>().Single(b => b.name == name);
            switch (f.frame)
            {
                case 40: engine.Ui.Press(MainMenu.Instance!.Choices.buttonOnline); break;
                case 44: host.RequestScreenshot(closed); break;
                case 46: engine.Ui.Press(Button("ButtonWithFriend")); break;
                case 50: host.RequestScreenshot(open); break;
                case 52:
                    panel = engine.FindObjectOfType<FriendRoomMenu>();
                    engine.Ui.Press(panel!.codeField!);
                    // Without the space this has six characters, a code's full length, so the 0 is
                    // what gets it refused.
                    engine.Input.Type("acd 307");
                    break;
                case 54: engine.Ui.Press(Button("ButtonJoinRoom")); break;
                case 58: host.RequestScreenshot(bad); break;
                case 60: host.Stop(); break;
            }
        };
        host.Run();

        Assert.Equal(3, host.SavedScreenshots.Count);
        Assert.True(panel!.panel!.activeSelf);
        Assert.Equal("'0' IS NOT IN ANY ROOM CODE.", panel.messageText!.text);
        // The refused code must leave the player in the menu scene.
        Assert.Equal(MainMenuScene.Name, engine.Scenes.activeSceneName);
        // The panel covers the middle of the menu: the pictures before and after it opened differ there.
        Assert.True(PngPixels.Load(closed).DifferenceTo(PngPixels.Load(open)) > 0.02);
        // Reached only when the assertions passed, so a failed run keeps its pictures for
        // inspection.
        if (Environment.GetEnvironmentVariable("FC_SHOTS") is not { Length: > 0 }) Directory.Delete(dir, true);
    }
}
