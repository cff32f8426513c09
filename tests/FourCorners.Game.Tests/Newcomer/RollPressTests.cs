using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Tests.Scenes;

namespace FourCorners.Game.Tests.Newcomer;

/// <summary>The person's ROLL press in a real offline match, pressed as the roll panel opens.</summary>
public class RollPressTests
{
    private const int Seed = 5;

    /// <summary>Frames from the scene's start until the roll panel first opens for the person.</summary>
    private static int FramesUntilRollPanel()
    {
        var (_, host, gm) = OfflineMatchScene.Load(2, Profile.ModeBots, Seed);
        for (int frame = 1; frame <= 60 * 60; frame++)
        {
            host.RunFrames(1);
            if (gm.Hud.RollPanel!.activeSelf) return frame;
        }
        throw new InvalidOperationException("the roll panel never opened");
    }

    [Theory]
    [InlineData(3, 2)]   // pressed three frames before the panel opens, let go two frames after
    [InlineData(1, 1)]
    [InlineData(0, 4)]   // pressed in the frame it opens
    [InlineData(-1, 2)]  // pressed once it is open, as any click
    public void A_press_held_while_the_roll_panel_opens_under_it_throws_the_die(int framesBefore, int framesAfter)
    {
        int opens = FramesUntilRollPanel();
        var (engine, host, gm) = OfflineMatchScene.Load(2, Profile.ModeBots, Seed);
        host.RunFrames(opens - framesBefore - 1);
        Assert.Equal(framesBefore < 0, gm.Hud.RollPanel!.activeSelf);
        var at = UiSystem.CenterOf(gm.Hud.RollButton);
        engine.Input.PointerDown(at);
        host.RunFrames(framesBefore + framesAfter);
        Assert.True(gm.Hud.RollPanel.activeSelf, "the panel is open when the press is let go");
        engine.Input.PointerUp(at);
        host.RunFrames(2);
        Assert.True(gm.dice!.IsThrowUnderway, "the throw was not asked for");
    }

    [Fact]
    public void A_press_that_began_elsewhere_on_the_board_and_ends_on_the_opened_roll_button_throws_nothing()
    {
        int opens = FramesUntilRollPanel();
        var (engine, host, gm) = OfflineMatchScene.Load(2, Profile.ModeBots, Seed);
        host.RunFrames(opens - 3);
        var roll = UiSystem.CenterOf(gm.Hud.RollButton);
        var elsewhere = new System.Numerics.Vector2(engine.Screen.width / 2f, engine.Screen.height / 2f);
        Assert.Null(engine.Ui.HitTest(elsewhere));
        engine.Input.PointerDown(elsewhere);
        host.RunFrames(5);
        engine.Input.PointerUp(roll);
        host.RunFrames(2);
        Assert.True(gm.Hud.RollPanel!.activeSelf);
        Assert.False(gm.dice!.IsThrowUnderway);
    }
}
