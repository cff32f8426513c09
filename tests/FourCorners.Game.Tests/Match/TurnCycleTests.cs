/*
 * Checks how a match hands the turn from seat to seat, and what the HUD, the tiles and the record
 * show around it. Each test builds its own match with MatchFixture.Create, puts seats, tiles or
 * panels into a chosen state, calls a step of the game manager and reads the result. Turn steps
 * such as NextPlayer and ResetVacatedTiles are judged straight after the call, while the intro,
 * the HUD slide and the skip question need the fixture's Frames, Seconds or UntilPlaying to move
 * time on first.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Match;

public class TurnCycleTests
{
    /// <summary>
    /// Each row lists the seats expected after successive hand-overs and runs past a full round to
    /// cover the wrap: with 3 seats the turn goes to 1, then 2, then (2 + 1) % 3 = 0.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 0, 1, 0, 1 })]
    [InlineData(3, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(4, new[] { 1, 2, 3, 0, 1, 2, 3, 0 })]
    public void TheTurnGoesRoundTheSeatsAndTheCounterGrowsByOneEachTime(int seats, int[] expectedSeats)
    {
        var f = MatchFixture.Create(seats);
        f.Frames(1);
        // The counter reads 1 before any hand-over, which is why the loop expects 2 + i: the first
        // NextPlayer, at i = 0, gives turn 2.
        Assert.Equal(1, f.gm.Turns.TurnNumber);
        for (int i = 0; i < expectedSeats.Length; i++)
        {
            // With every controller put at End first, a Waiting seen afterwards can only come from
            // NextPlayer, for the seat gaining the turn as well as for the others.
            foreach (var c in f.controllers) c.turnState = TurnState.End;
            f.gm.Turns.NextPlayer();
            Assert.Equal(expectedSeats[i], f.gm.Turns.SeatInTurn);
            Assert.Equal(2 + i, f.gm.Turns.TurnNumber);
            Assert.All(f.controllers, c => Assert.Equal(TurnState.Waiting, c.turnState));
        }
        Assert.Equal(seats, f.gm.Turns.Controllers.Count);
        // The last record line must hold the final state: for 2 seats and five hand-overs that is
        // seat 1 and countTurn 6.
        Assert.Equal($"{{\"type\":\"turn\",\"match\":1,\"seat\":{expectedSeats[^1]},\"countTurn\":{expectedSeats.Length + 1}}}", f.record[^1]);
    }

    [Fact]
    public void TwoSeatsSitAtTablesZeroAndTwoAndAlternate()
    {
        var f = MatchFixture.Create(2);
        // Four tables are given to two seats, so TablesBySeat has to select from them instead of
        // taking the first two. ToList runs the lazy Select once, so each table is created a
        // single time.
        f.gm.Seats.Tables = Enumerable.Range(0, 4).Select(k =>
        {
            var t = new GameObject(f.engine, $"Base{k}").AddComponent<Table>();
            t.idTable = k;
            return t;
        }).ToList();
        Assert.Equal(new[] { 0, 2 }, f.gm.Seats.TablesBySeat().Select(t => t.idTable));
        var seen = new List<int>();
        // The order is in seat numbers, not table numbers: the second seat sits at table 2 but
        // appears here as 1.
        for (int i = 0; i < 4; i++) { f.gm.Turns.NextPlayer(); seen.Add(f.gm.Turns.SeatInTurn); }
        Assert.Equal(new[] { 1, 0, 1, 0 }, seen);
    }

    [Fact]
    public void OnlyControllerPawnsAreCollected()
    {
        var f = MatchFixture.Create(3);
        var pawn = new GameObject(f.engine, "Pawn").AddComponent<Pawn>();
        pawn.enabled = false;
        pawn.pawnNumber = 2;
        Assert.Equal(f.controllers, f.gm.Turns.CollectControllers());
    }

    [Fact]
    public void EnteringPlaySlidesTheHudInAndStopsTheIntroAnimation()
    {
        var f = MatchFixture.Create(4);
        var turnRect = f.gm.Hud.TurnAndClock!.GetComponent<UiRect>();
        // Read before the slide begins, so the later comparison shows that the panel lands exactly
        // where the layout had placed it.
        var target = turnRect!.anchoredPosition;
        Assert.False(f.gm.Hud.TurnAndClock.activeSelf);
        Assert.True(f.gm.Hud.ExitButton!.activeSelf);
        // The extra 0.1 s carries the match just past the end of the intro, where the exit button
        // gives way to the turn and clock display.
        f.Seconds(MatchCamera.IntroLength + 0.1f);
        Assert.Equal(StatusGame.Start, f.gm.statusGame);
        Assert.True(f.gm.Hud.TurnAndClock.activeSelf);
        Assert.False(f.gm.Hud.ExitButton.activeSelf);
        f.UntilPlaying();
        Assert.Equal(target, turnRect.anchoredPosition);
        Assert.False(f.gm.cameraFollow!.GetComponent<Animator>()!.enabled);
    }

    [Fact]
    public void SetTypeTilePlayerTurnsMarkedTilesBackAndLeavesOthers()
    {
        var f = MatchFixture.Create(2);
        var ring = new GameObject(f.engine, "Ring");
        // The Spike tile shows that the reset picks out Player tiles and does not simply turn
        // everything to Normal.
        var kinds = new[] { TypeTile.Normal, TypeTile.Player, TypeTile.Spike, TypeTile.Player };
        for (int i = 0; i < kinds.Length; i++)
        {
            var tile = new GameObject(f.engine, $"T{i}", ring.transform).AddComponent<InfoTile>();
            tile.id = i;
            tile.typeTile = kinds[i];
        }
        f.gm.RingTiles = ring.transform;
        f.gm.Turns.CollectControllers();
        f.gm.Turns.ResetVacatedTiles();
        // The query is lazy and has no ToList, so each Assert reads the tiles afresh. With a
        // stored list the second Assert would only repeat the state after the first reset.
        var after = Enumerable.Range(0, 4).Select(i => ring.transform.GetChild(i).GetComponent<InfoTile>()!.typeTile);
        Assert.Equal(new[] { TypeTile.Normal, TypeTile.Normal, TypeTile.Spike, TypeTile.Normal }, after);
        f.gm.Turns.ResetVacatedTiles();
        Assert.Equal(new[] { TypeTile.Normal, TypeTile.Normal, TypeTile.Spike, TypeTile.Normal }, after);
    }

    [Fact]
    public void CancellingTheChoiceEndsOnlyTheSeatInTurnAndHidesPanelAndMarkers()
    {
        var f = MatchFixture.Create(3);
        var markers = Enumerable.Range(0, 4).Select(i => new GameObject(f.engine, $"M{i}")).ToList();
        f.gm.DestinationMarkers = markers;
        f.gm.Turns.SeatInTurn = 1;
        // All three seats start in Extra, so the outcome shows which one Close acted on: only seat
        // 1 may change.
        foreach (var c in f.controllers) c.turnState = TurnState.Extra;
        f.gm.Hud.ChoicePanel!.SetActive(true);
        f.gm.Choice.Close();
        Assert.Equal(new[] { TurnState.Extra, TurnState.End, TurnState.Extra }, f.controllers.Select(c => c.turnState));
        Assert.False(f.gm.Hud.ChoicePanel.activeSelf);
        Assert.False(f.gm.Hud.RollPanel!.activeSelf);
        Assert.True(f.gm.Hud.StatusPanel!.activeSelf);
        Assert.All(markers, m => Assert.False(m.activeSelf));
        Assert.Contains(f.engine.Audio.History, h => h.clip == "ClickRight");
    }

    [Fact]
    public void SkippingTheChoiceAsksOnceThenGivesUpTheThrowAndClosesThePanel()
    {
        var f = MatchFixture.Create(2, modeGame: 1);
        f.UntilPlaying();
        f.gm.Turns.SeatInTurn = 1;
        // The choice is staged by hand, not reached by a throw. Seat, state, flag and panel have
        // to agree, because the confirmed skip is expected to clear the last three together.
        f.controllers[1].turnState = TurnState.Extra;
        f.controllers[1].isChoiceOpen = true;
        f.gm.Hud.ChoicePanel!.SetActive(true);
        var caption = f.gm.Hud.SkipButton!.GetComponentInChildren<UiText>(true);
        Assert.Equal(ChoiceControls.SkipCaption, caption!.text);

        // One press only asks; the question goes away by itself.
        Assert.True(f.engine.Ui.Press(f.gm.Hud.SkipButton));
        Assert.Equal(TurnState.Extra, f.controllers[1].turnState);
        Assert.True(f.gm.Hud.ChoicePanel.activeSelf);
        Assert.Equal(ChoiceControls.SkipConfirmCaption, caption.text);
        f.Seconds(ChoiceControls.SkipConfirmSeconds + 0.2f);
        Assert.Equal(ChoiceControls.SkipCaption, caption.text);
        // The question has lapsed by now, so this counts as a first press again and leaves the
        // seat in Extra.
        Assert.True(f.engine.Ui.Press(f.gm.Hud.SkipButton));
        Assert.Equal(TurnState.Extra, f.controllers[1].turnState);

        // A second press while it asks skips.
        f.Seconds(0.5f);
        // The half second has to stay shorter than SkipConfirmSeconds; otherwise the question
        // would have lapsed and this press would only ask again.
        Assert.True(f.engine.Ui.Press(f.gm.Hud.SkipButton));
        Assert.Equal(TurnState.End, f.controllers[1].turnState);
        Assert.False(f.controllers[1].isChoiceOpen);
        Assert.False(f.gm.Hud.ChoicePanel.activeSelf);
        Assert.Equal("{\"type\":\"pass\",\"match\":1,\"seat\":1,\"reason\":\"giveup\"}", f.record[^1]);
        // With the panel closed the button takes no press, so the same throw cannot be given up
        // twice.
        Assert.False(f.engine.Ui.Press(f.gm.Hud.SkipButton));
    }
}
