/*
 * Covers the panel where a player chooses between several movable pawns or a launch. OpenChoice
 * puts pawns on the board, sets the die and lets the seat work out its options, which leaves the
 * panel open. The tests then press the real buttons through the engine's Ui and read the choice
 * index, highlights, destination marker and pawns. Where a move has to land, the match status goes
 * back to Start first, so the turn machine stays idle while RunUntilStill plays the flight.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Board;

public class ChoicePanelTests
{
    /// <summary>Seat 0 has thrown <paramref name="die"/> with the given pawns out, and its choice is open.</summary>
    private static MatchFixture OpenChoice(string rule, int die, params (int pawn, int tile, int cs)[] out_)
    {
        var f = new MatchFixture(rule: rule);
        foreach (var (pawn, tile, cs) in out_) f.Place(0, pawn, tile, cs);
        var c = f.Controller(0);
        // The seat is put in turn by hand, without a real throw. All of this must be set before
        // WorkOutOptions, which reads the die and moves the seat on to Extra when there is
        // something to choose.
        f.gm.Turns.SeatInTurn = 0;
        f.gm.statusGame = StatusGame.Playing;
        c.turnState = TurnState.InTurn;
        f.dice.value = die;
        c.WorkOutOptions(RuleSet.For(rule));
        Assert.Equal(TurnState.Extra, c.turnState);
        f.host.RunFrames(1);   // Extra opens the panel on its first frame
        Assert.True(f.gm.Hud.ChoicePanel!.activeSelf);
        return f;
    }

    /// <summary>
    /// Gives one word for each movable pawn in list order, so "off on off" means that the second
    /// one is highlighted.
    /// </summary>
    private static string Highlights(MatchFixture f) =>
        string.Join(" ", f.Controller(0).movablePawns.Select(p => p.animatorYourTurn!.IsInState("StartTurn") ? "on" : "off"));

    [Fact]
    public void NextCyclesThroughThreePawnsAndPreviousWrapsToTheLast()
    {
        // Each entry is pawn, tile and steps taken. Seat 0 starts on tile 0 with one step, so its
        // steps are the tile id plus one.
        var f = OpenChoice("International", 2, (0, 5, 6), (1, 9, 10), (2, 20, 21));
        var c = f.Controller(0);
        Assert.Equal(0, c.choiceIndex);
        Assert.Equal("on off off", Highlights(f));
        Assert.Equal("RED PAWN 1", f.gm.Hud.ChoicePawnName!.text); // a pawn of the seat, not a seat
        Assert.False(f.launch.gameObject.activeSelf);   // a 2 launches nothing

        Assert.True(f.engine.Ui.Press(f.next));
        Assert.Equal("off on off", Highlights(f));
        Assert.Equal("RED PAWN 2", f.gm.Hud.ChoicePawnName.text);
        var marker = f.gm.DestinationMarkers[0];
        Assert.True(marker.activeSelf);
        // The second pawn stands on 9 and the die shows 2, so the marker goes to 11.
        Assert.Equal(f.RingSpot(11).X, marker.transform.position.X, 3);
        Assert.Equal(f.RingSpot(11).Z, marker.transform.position.Z, 3);
        Assert.Equal(BoardBuilder.MarkerHeight, marker.transform.position.Y, 3);   // the marker keeps its height

        // From index 1 two presses go to 2 and then round to 0. Previous from 0 must then wrap to
        // 2.
        Assert.True(f.engine.Ui.Press(f.next));
        Assert.True(f.engine.Ui.Press(f.next));
        Assert.Equal(0, c.choiceIndex);
        Assert.True(f.engine.Ui.Press(f.previous));
        Assert.Equal(2, c.choiceIndex);
        Assert.Equal("off off on", Highlights(f));
        Assert.Equal("RED PAWN 3", f.gm.Hud.ChoicePawnName.text);
    }

    [Fact]
    public void ConfirmPlaysTheHighlightedPawnAndClosesThePanel()
    {
        var f = OpenChoice("International", 1, (0, 5, 6), (1, 9, 10));
        Assert.True(f.launch.gameObject.activeSelf);   // a 1 with pawns at home: launch offered
        Assert.True(f.engine.Ui.Press(f.next));
        Assert.True(f.engine.Ui.Press(f.confirm));
        // No frame has run since the press, so the panel closes and the pawn starts within the
        // click itself.
        Assert.False(f.gm.Hud.ChoicePanel!.activeSelf);
        Assert.True(f.gm.Hud.StatusPanel!.activeSelf);
        Assert.True(f.Pawn(0, 1).isMoving);
        Assert.False(f.Controller(0).isChoiceOpen);
        Assert.Equal(TurnState.Extra, f.Controller(0).turnState);   // until the move lands
        f.gm.statusGame = StatusGame.Start;
        f.RunUntilStill();
        Assert.Equal(10, f.Pawn(0, 1).tileId);
        Assert.Equal(5, f.Pawn(0, 0).tileId);
        Assert.Equal(TurnState.End, f.Controller(0).turnState);
    }

    [Fact]
    public void TheLaunchButtonLaunchesTheNextPawnAtHome()
    {
        var f = OpenChoice("Vietnam", 6, (0, 20, 21));
        // Pawn 0 is already out, so pawn 1 is the next at home and goes to the seat's start tile
        // 0. The highlighted pawn must stay on 20.
        Assert.True(f.engine.Ui.Press(f.launch));
        Assert.False(f.gm.Hud.ChoicePanel!.activeSelf);
        Assert.True(f.Pawn(0, 1).isLaunched);
        f.gm.statusGame = StatusGame.Start;
        f.RunUntilStill();
        Assert.Equal(0, f.Pawn(0, 1).tileId);
        Assert.Equal(20, f.Pawn(0, 0).tileId);
    }

    [Fact]
    public void VietnamConfirmInTheLaneMovesExactlyOneTile()
    {
        var f = OpenChoice("Vietnam", 1, (0, 57, 58), (1, 20, 21));
        var marker = f.gm.DestinationMarkers[0];
        // Seat 0's lane begins at id 56, so 57 is child 1 and the target 58 is child 2.
        Assert.Equal(f.LaneSpot(0, 2).X, marker.transform.position.X, 3);   // shown one lane tile ahead
        Assert.True(f.engine.Ui.Press(f.confirm));
        f.gm.statusGame = StatusGame.Start;
        f.RunUntilStill();
        Assert.Equal(58, f.Pawn(0, 0).tileId);
        Assert.Equal(59, f.Pawn(0, 0).stepsTaken);
    }

    [Fact]
    public void ReopeningForAnotherSeatRebindsTheButtons()
    {
        var f = OpenChoice("International", 2, (0, 5, 6), (1, 9, 10));
        // One listener per button is the rule to keep: with two on Confirm, a single click would
        // start the move twice.
        Assert.Equal(1, f.confirm.onClick.RuntimeCount);
        Assert.Equal(1, f.next.onClick.RuntimeCount);
        f.Controller(0).StepChoice(true);
        Assert.Equal(1, f.confirm.onClick.RuntimeCount);   // replaced, not added
    }

    [Fact]
    public void BotSeatsNeverOpenThePanel()
    {
        var f = new MatchFixture(rule: "International", modeGame: 0);
        f.Place(1, 0, 20, 7);
        f.Place(1, 1, 22, 9);
        var c = f.Controller(1);
        Assert.True(c.isBot);
        f.gm.Turns.SeatInTurn = 1;
        f.gm.statusGame = StatusGame.Playing;
        // The options and the Extra state are set directly, exactly where a human seat would open
        // the panel. Only the seat being a bot keeps it closed.
        c.movablePawns = new() { f.Pawn(1, 0), f.Pawn(1, 1) };
        c.turnState = TurnState.Extra;
        f.host.RunFrames(3);
        Assert.False(f.gm.Hud.ChoicePanel!.activeSelf);
        Assert.False(c.isChoiceOpen);
    }

    [Fact]
    public void AConfirmWithLittleTimeLeftIsNotFollowedByASecondMove()
    {
        var f = OpenChoice("International", 2, (0, 5, 6), (1, 9, 10));
        var c = f.Controller(0);
        // Waits until less than 0.2 seconds of the choice is left, so the limit passes during the
        // flight that follows.
        f.host.RunUntil(() => c.turn.ChoiceTimer > c.turn.ChoiceLimit - 0.2f, 2000);
        var record = new List<string>();
        // The recorder starts only now, so it sees nothing from before the confirm and a single
        // move line is the whole expected result.
        MatchRecorder.Current = new MatchRecorder(record.Add, 1);
        Assert.True(f.engine.Ui.Press(f.confirm));
        f.host.RunSeconds(0.5f);   // the countdown runs out while the pawn flies
        // The countdown keeps running after the confirm. Reaching its limit must not make the seat
        // play a pawn again.
        Assert.True(c.turn.ChoiceTimer > c.turn.ChoiceLimit);
        Assert.True(f.Pawn(0, 0).isMoving);
        Assert.False(f.Pawn(0, 1).isMoving);
        Assert.Single(record, l => l.Contains("\"type\":\"move\""));
        f.gm.statusGame = StatusGame.Start;
        f.RunUntilStill();
        Assert.Equal(9, f.Pawn(0, 1).tileId);
    }

    [Fact]
    public void WithOneMovablePawnAndALaunchNextAndPreviousKeepThatPawn()
    {
        var f = OpenChoice("International", 6, (2, 30, 31));
        var c = f.Controller(0);
        Assert.Single(c.movablePawns);
        Assert.True(f.launch.gameObject.activeSelf);
        var marker = f.gm.DestinationMarkers[0];
        // The marker is hidden first, so seeing it afterwards proves that the press showed it
        // again even though the index did not change.
        marker.SetActive(false);
        Assert.True(f.engine.Ui.Press(f.next));
        Assert.Equal(0, c.choiceIndex);
        Assert.True(marker.activeSelf);
        Assert.True(f.engine.Ui.Press(f.previous));
        Assert.Equal(0, c.choiceIndex);
        Assert.Equal("RED PAWN 3", f.gm.Hud.ChoicePawnName!.text);
        // Pawn 2 stands on 30 and the die shows 6, so its marker belongs on 36.
        Assert.Equal(f.RingSpot(36).X, marker.transform.position.X, 3);
    }
}
