/*
 * Plays one bonus turn in the offline scene, driven frame by frame by HeadlessHost. The settings
 * go into the store before the scene is loaded, and the die's result is then written by hand in
 * place of a real throw. The test follows seat 0 from Start through End and Waiting back to Start,
 * checking which HUD message is visible at each stage.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Board;

/// <summary>The turn machine in the real offline match scene, with its HUD.</summary>
public class SceneTurnTests
{
    private static int ShownMessage(GameManager gm)
    {
        // The message's identity is its child index: the first active child wins, and -1 means
        // that none is shown.
        var list = gm.Hud.Messages!.transform;
        for (int i = 0; i < list.childCount; i++)
            if (list.GetChild(i).gameObject.activeSelf) return i;
        return -1;
    }

    [Fact]
    public void ABonusTurnShowsTheBonusMessageAndNotTheTurnStartMessage()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 4 });
        engine.Store.SetInt("SizeRoom", 2);
        engine.Store.SetInt("ModeGame", 1);
        engine.Store.SetString("Rule", "International");
        GameBootstrap.Install(engine);
        engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        var host = new HeadlessHost(engine);
        var gm = GameManager.Instance;
        var seat0 = gm!.Seats.Tables[0].seat!;

        Assert.True(host.RunUntil(() => gm.statusGame == StatusGame.Playing && seat0.turnState == TurnState.Start, 3000));
        Assert.Equal(0, ShownMessage(gm!));          // a fresh turn announces itself
        host.RunUntil(() => gm.dice.statusDice == StatusDice.Start, 300);
        // The value is written before the status turns to End, so whoever reacts to End finds the
        // six.
        gm.dice.value = 6;                          // the die reports a six
        gm.dice.statusDice = StatusDice.End;
        Assert.True(host.RunUntil(() => seat0.turnState == TurnState.End, 600));   // the single option, a launch, lands
        Assert.True(host.RunUntil(() => seat0.turnState == TurnState.Waiting, 60));
        Assert.Equal(1, ShownMessage(gm));
        Assert.True(host.RunUntil(() => seat0.turnState == TurnState.Start, 200));
        Assert.Equal(1, ShownMessage(gm));          // no turn-start message on a bonus turn
        Assert.Equal(0, gm.Turns.SeatInTurn);
        // The turn number stays at 1 because the same seat plays on.
        Assert.Equal(1, gm.Turns.TurnNumber);
        Assert.Equal(0, gm.Seats.Tables[0].pawns[0].tileId);
    }
}
