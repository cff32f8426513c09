/*
 * Sends keys to headless matches and to the menu, and checks that each key does what the current
 * state calls for. Tap presses and releases a key with a frame after each, and the tests then read
 * the panels, the time scale, the dice or the scene. UntilRollPanel brings an offline match to the
 * point where a person may throw, which the Esc and Space tests start from. Esc acts on whatever
 * lies on top, so the order of the taps is part of each test.
 */
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Tests.Scenes;

namespace FourCorners.Game.Tests.Newcomer;

/// <summary>The match's keys in a real offline match: Esc pauses, answers NO, closes the settings and resumes; Space throws.</summary>
public class KeyShortcutTests
{
    private static (GameEngine engine, HeadlessHost host, GameManager gm) UntilRollPanel()
    {
        var (engine, host, gm) = OfflineMatchScene.Load(2, Profile.ModeBots, 5);
        // Gives up after 3600 frames. The loop ends the same way on success and on running out, so
        // the Assert below tells the two apart.
        for (int frame = 0; frame < 60 * 60 && !gm.Hud.RollPanel!.activeSelf; frame++) host.RunFrames(1);
        Assert.True(gm.Hud.RollPanel!.activeSelf);
        return (engine, host, gm);
    }

    /// <summary>
    /// The frame between down and up lets the game see the key held; without it both would fall
    /// into one frame. The frame after the release makes a second Tap of the same key count as a
    /// new press.
    /// </summary>
    private static void Tap(GameEngine engine, HeadlessHost host, Key key)
    {
        engine.Input.KeyDown(key);
        host.RunFrames(1);
        engine.Input.KeyUp(key);
        host.RunFrames(1);
    }

    /// <summary>
    /// First throws when no button has the name, so a missing button fails the test here and not at
    /// a later check.
    /// </summary>
    private static UiButton Named(GameEngine engine, string name) =>
        engine.FindObjectsOfType<UiButton>().First(b => b.name == name);

    [Fact]
    public void Esc_pauses_the_match_walks_back_through_the_panels_above_and_resumes()
    {
        var (engine, host, gm) = UntilRollPanel();
        var pause = gm.Hud.PausePanel!;
        Tap(engine, host, Key.Escape);
        Assert.True(pause.activeSelf);
        Assert.Equal(0f, engine.Time.timeScale);

        // The settings from the pause panel: Esc closes them and the pause panel is back.
        Assert.True(engine.Ui.Press(Named(engine, "Settings")));
        host.RunFrames(1);
        // The settings take the place of the pause panel, so the next Esc must bring that panel
        // back and not resume the match.
        Assert.False(pause.activeSelf);
        Tap(engine, host, Key.Escape);
        Assert.True(pause.activeSelf);

        // The leave question: Esc is NO, and the match is still on.
        Assert.True(engine.Ui.Press(Named(engine, "Leave")));
        host.RunFrames(1);
        // Single also checks that the scene holds exactly one guard.
        var question = engine.FindObjectsOfType<LeaveMatchGuard>().Single().confirm!;
        Assert.True(question.IsOpen);
        Tap(engine, host, Key.Escape);
        Assert.False(question.IsOpen);
        Assert.Equal(GameplayOfflineScene.Name, engine.Scenes.activeSceneName);
        Assert.True(pause.activeSelf);

        // Nothing lies above the pause panel any more, so this Esc closes the panel itself and
        // time runs again.
        Tap(engine, host, Key.Escape);
        Assert.False(pause.activeSelf);
        Assert.Equal(1f, engine.Time.timeScale);
    }

    [Fact]
    public void Space_throws_for_the_person_and_not_while_the_match_is_paused()
    {
        var (engine, host, gm) = UntilRollPanel();
        // The match is paused first, so the Space that throws further down must do nothing here
        // and must leave the roll panel waiting.
        Tap(engine, host, Key.Escape);
        Tap(engine, host, Key.Space);
        Assert.False(gm.dice!.IsThrowUnderway);
        Assert.True(gm.Hud.RollPanel!.activeSelf);

        Tap(engine, host, Key.Escape);
        Tap(engine, host, Key.Space);
        Assert.True(gm.dice.IsThrowUnderway);
    }

    [Fact]
    public void The_arrows_step_through_the_pawns_of_a_choice_and_Enter_plays_the_highlighted_one()
    {
        // Friends on one device: every seat is played from the keyboard, Space to throw and Enter to choose.
        var (engine, host, gm) = OfflineMatchScene.Load(2, Profile.ModeFriends, 3, rule: "International");
        SeatController? chooser = null;
        // Runs for at most 216000 passes. Each one throws if the roll panel is up, then looks for
        // an open choice, and the search ends at the first choice with two or more movable pawns.
        for (int frame = 0; frame < 60 * 60 * 60 && chooser == null; frame++)
        {
            host.RunFrames(1);
            if (gm.Hud.RollPanel!.activeSelf) Tap(engine, host, Key.Space);
            var open = engine.FindObjectsOfType<SeatController>().FirstOrDefault(c => c.isChoiceOpen);
            if (open == null || !gm.Hud.ChoicePanel!.activeSelf) continue;
            host.RunFrames(1);
            // With one movable pawn the arrows could not show anything, as (0 + 1) % 1 is 0 again.
            // Such choices are played out so that the match goes on.
            if (open.movablePawns.Count >= 2) chooser = open;
            // Launching whenever it can brings a second pawn out, so a choice between two comes soon.
            else if (engine.Ui.CanPress(gm.Hud.LaunchButton)) engine.Ui.Press(gm.Hud.LaunchButton);
            else Tap(engine, host, Key.Enter);
        }
        // Reached with null only if the search ran out, so the message gives the turn, status and
        // points to show how far the match got.
        Assert.True(chooser != null, $"turn {gm.Turns.TurnNumber}, status {gm.statusGame}, points {string.Join(",", engine.FindObjectsOfType<Table>().Select(t => t.point))}");
        // The index wraps both ways. With n = 2 and first = 0, Right gives 1, and the two Lefts go
        // to 0 and then to (0 - 1 + 2) % 2 = 1. Adding n keeps the remainder from being negative.
        int n = chooser!.movablePawns.Count, first = chooser.choiceIndex;
        Tap(engine, host, Key.Right);
        Assert.Equal((first + 1) % n, chooser.choiceIndex);
        Tap(engine, host, Key.Left);
        Tap(engine, host, Key.Left);
        Assert.Equal((first - 1 + n) % n, chooser.choiceIndex);

        // Picked out before Enter, while the list and the index still describe the open choice.
        var chosen = chooser.movablePawns[chooser.choiceIndex];
        Tap(engine, host, Key.Enter);
        Assert.False(chooser.isChoiceOpen);
        Assert.True(chosen.isMoving, "Enter did not play the highlighted pawn");
    }

    [Fact]
    public void Enter_on_the_result_screen_goes_on_to_the_menu()
    {
        var f = FourCorners.Game.Tests.Match.MatchFixture.Create(2, pointsBySeat: new[] { 4000, 100 });
        f.UntilPlaying();
        Tap(f.engine, f.host, Key.Enter);
        Assert.Equal("Match", f.engine.Scenes.activeSceneName); // during play Enter has no choice to confirm
        // The end is set directly instead of being played out. The result screen needs time to
        // appear, and only once it is shown may Enter lead to the menu.
        f.gm.statusGame = StatusGame.End;
        f.Seconds(1.2f);
        Assert.True(f.gm.Result.IsShown);
        Tap(f.engine, f.host, Key.Enter);
        f.Seconds(0.5f);
        Assert.Equal("MainMenu", f.engine.Scenes.activeSceneName);
    }

    [Fact]
    public void Esc_in_the_menu_closes_the_panel_on_top_and_answers_no_to_a_question()
    {
        var rig = new FourCorners.Game.Tests.Frontend.MenuRig().OpenMenu();
        // The diamonds are enough for the skin, so the buy button brings up the question and not
        // the shop. The balance of 500 afterwards then shows that Esc meant NO.
        rig.Store.SetInt("Diamond", 500);
        rig.Store.SetInt("IDSkinBody", 1);
        rig.Refresh();
        var menu = rig.Menu!;
        rig.Menu!.ShowPanelShop();
        rig.Host.RunFrames(1);
        Tap(rig.Engine, rig.Host, Key.Escape);
        Assert.False(menu.panelShop!.activeSelf);

        // A question over the menu: Esc is NO and nothing is bought.
        Assert.True(rig.Press(rig.Button("ButtonBuyDiamond")));
        Assert.True(menu.Confirmations.confirmPanel!.IsOpen);
        Tap(rig.Engine, rig.Host, Key.Escape);
        Assert.False(menu.Confirmations.confirmPanel.IsOpen);
        Assert.Equal(500, rig.Store.GetInt("Diamond"));
        Assert.False(rig.Store.IsOk("SkinBody1"));

        // With nothing open, Esc leaves the menu as it is.
        Tap(rig.Engine, rig.Host, Key.Escape);
        Assert.Equal(MainMenuScene.Name, rig.Scene);
    }
}
