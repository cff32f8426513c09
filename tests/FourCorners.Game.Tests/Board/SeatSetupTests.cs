/*
 * Checks how a match is laid out before play: which tables are used, which skins and seat numbers
 * their pawns get, who is a bot and where everything stands. Most tests only build a MatchFixture
 * with a seat count, skin, mode or seed and inspect the tables it has set up. The last one goes a
 * step further and launches a pawn from a prepared board.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Board;

public class SeatSetupTests
{
    [Fact]
    public void TwoSeatsSitAtTablesZeroAndTwo()
    {
        var f = new MatchFixture(seats: 2, skin: 5, modeGame: 0);
        // Table ids and seat numbers differ here: with two seats, table 2 holds seat 1, so code
        // that indexes by one must not be handed the other.
        var t0 = f.Table(0); var t2 = f.Table(2);
        Assert.Equal(4, t0.pawns.Count);
        Assert.All(t0.pawns, p => { Assert.Equal(5, p.idSkin); Assert.Equal(0, p.seatNumber); });
        Assert.True(t0.seat!.isLocalSeat);
        Assert.False(t0.seat.isBot);
        Assert.Equal((5, 0), (t0.seat.idSkin, t0.seat.seatNumber));
        Assert.All(t2.pawns, p => { Assert.NotEqual(5, p.idSkin); Assert.Equal(1, p.seatNumber); });
        Assert.True(t2.seat!.isBot);
        Assert.Equal((t2.pawns[0].idSkin, 1), (t2.seat.idSkin, t2.seat.seatNumber));
        // All pawns of a table share one skin, whichever was drawn for the bot.
        Assert.Single(t2.pawns.Select(p => p.idSkin).Distinct());
        // Tables without a seat stay in the scene but are switched off: no pawns, the component
        // disabled and two of the totem's children hidden.
        foreach (var off in new[] { f.Table(1), f.Table(3) })
        {
            Assert.Empty(off.pawns);
            Assert.False(off.enabled);
            Assert.False(off.totem!.transform.GetChild(3).gameObject.activeSelf);
            Assert.False(off.totem.transform.GetChild(4).gameObject.activeSelf);
        }
        Assert.True(t0.enabled);
        Assert.Equal(120f, t0.totem!.transform.GetChild(4).GetComponent<TotemSpinner>()!.degreesPerSecond);
    }

    [Fact]
    public void FourSeatsAgainstBotsHaveFourDifferentSkinsAndBotsOnSeatsOneToThree()
    {
        // Repeated over forty seeds, since a clash between drawn skins might show up with only
        // some of them. Seat 0 must keep the chosen skin 3 each time.
        for (int seed = 1; seed <= 40; seed++)
        {
            var f = new MatchFixture(seats: 4, skin: 3, modeGame: 0, seed: seed);
            var skins = Enumerable.Range(0, 4).Select(t => f.Table(t).pawns[0].idSkin).ToList();
            Assert.Equal(4, skins.Distinct().Count());
            Assert.Equal(3, skins[0]);
            for (int t = 0; t < 4; t++)
            {
                Assert.Equal(t != 0, f.Table(t).seat!.isBot);
                Assert.All(f.Table(t).pawns, p => Assert.Equal(t, p.seatNumber));
            }
        }
    }

    [Fact]
    public void ThreeSeatsAmongFriendsHaveNoBotsAndOneMainSeat()
    {
        // Mode 1 gives no bots, in contrast to mode 0 above, yet still just one local seat, number
        // 0.
        var f = new MatchFixture(seats: 3, modeGame: 1);
        var controllers = f.Controllers();
        Assert.Equal(3, controllers.Count);
        Assert.DoesNotContain(controllers, c => c.isBot);
        Assert.Equal(new[] { 0 }, controllers.Where(c => c.isLocalSeat).Select(c => c.seatNumber));
        Assert.False(f.Table(3).enabled);
        Assert.Empty(f.Table(3).pawns);
    }

    [Fact]
    public void PawnsStartOnTheirHomeSpotsAndTheSeatControllerSitsAtItsTable()
    {
        var f = new MatchFixture(seats: 4);
        for (int t = 0; t < 4; t++)
        {
            var table = f.Table(t);
            for (int i = 0; i < 4; i++)
            {
                var p = table.pawns[i];
                Assert.Equal(i, p.pawnNumber);
                Assert.Same(table, p.table);
                Assert.Equal(f.HomeSpot(t, i), p.transform.position);
                // A pawn at home has tile -1 and is not launched; tile 0 is a real place on the
                // board.
                Assert.Equal(-1, p.tileId);
                Assert.False(p.isLaunched);
            }
            // The seat's controller: not a pawn, and at its table rather than parked off the board.
            var c = table.seat!;
            Assert.Null(c.GetComponent<Pawn>());
            Assert.Equal(table.transform.position, c.transform.position);
            Assert.Equal(TurnState.Waiting, c.turnState);
        }
    }

    [Fact]
    public void AStoredSkinOutOfRangeFallsBackToTheFirstSkin()
    {
        // Skin 40 is out of range and becomes 0. The other seat must then avoid 0, the skin really
        // in use, and not the stored 40.
        var f = new MatchFixture(seats: 2, skin: 40);
        Assert.Equal(0, f.Pawn(0, 0).idSkin);
        Assert.NotEqual(0, f.Pawn(2, 0).idSkin);
    }

    [Fact]
    public void LaunchTakesTheFirstPawnAtHomeAndSwitchesOffTheHighlightsPassed()
    {
        var f = new MatchFixture(rule: "International");
        f.Place(0, 0, 5, 6);
        f.Place(0, 1, 9, 10);
        // All four highlights are lit first, so the states afterwards show how far LaunchPawn
        // went. Pawns 0 and 1 are already out and are switched off in passing, pawn 2 is launched,
        // and pawn 3 is never reached and stays lit.
        for (int i = 0; i < 4; i++) f.Pawn(0, i).animatorYourTurn!.Play("StartTurn");
        f.dice.value = 6;
        f.Table(0).LaunchPawn();
        Assert.True(f.Pawn(0, 2).isLaunched);
        Assert.False(f.Pawn(0, 3).isLaunched);
        Assert.True(f.Pawn(0, 0).animatorYourTurn!.IsInState("EndTurn"));
        Assert.True(f.Pawn(0, 1).animatorYourTurn!.IsInState("EndTurn"));
        Assert.True(f.Pawn(0, 3).animatorYourTurn!.IsInState("StartTurn"));
        Assert.True(f.gm.Hud.StatusPanel!.activeSelf);
        Assert.False(f.gm.Hud.RollPanel!.activeSelf);
        Assert.False(f.gm.Hud.ChoicePanel!.activeSelf);
        f.RunUntilStill();
        Assert.Equal(0, f.Pawn(0, 2).tileId);
        // The launch tile already counts as step 1, so on corner 0's ring tiles the step count is
        // the tile id plus one.
        Assert.Equal(1, f.Pawn(0, 2).stepsTaken);
    }
}
