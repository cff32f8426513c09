/*
 * Plays the start of an online match between two real clients on a local server, and checks the
 * guards of the remote calls without any network. The first two tests pump OnlineScene instances
 * until both sides agree on seats, die and turn. The last two build single objects around a fake
 * client and invoke the handlers directly, as an incoming call would. Code that sends or creates
 * objects runs inside EngineContext.Enter for the engine it belongs to.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Net.Client;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class OnlineSetUpTests
{
    [Fact]
    public void Two_clients_claim_tables_zero_and_two_and_both_count_two_seats()
    {
        using var server = StartServer();
        using var a = new OnlineScene(server.Port);
        // The first client is alone in its room when its seat is claimed.
        Assert.True(Pump(() => a.manager.seatsSetUp == 1, a));
        // The second scene is created only after the first has claimed its seat. This order makes
        // a the master client with table 0 and leaves table 2 to b.
        using var b = new OnlineScene(server.Port);
        Assert.True(Pump(() => a.manager.seatsSetUp == 2 && b.manager.seatsSetUp == 2, a, b), $"counts {a.manager.seatsSetUp} {b.manager.seatsSetUp}");

        Assert.True(a.client.IsMasterClient);
        foreach (var scene in new[] { a, b })
        {
            // Two seats with four pawns each. Both clients must hold all eight, whichever of them
            // created a pawn.
            Assert.Equal(8, scene.Pawns().Count);
            Assert.Equal(4, scene.gm.Seats.Tables[0].pawns.Count);
            Assert.Equal(4, scene.gm.Seats.Tables[2].pawns.Count);
            Assert.Equal(2, scene.engine.FindObjectsOfType<SeatController>().Count);
            Assert.All(scene.gm.Seats.Tables[0].pawns, p => Assert.Equal(0, p.seatNumber));
            // Table and seat numbers differ: in a game for two, table 2 belongs to seat 1.
            Assert.All(scene.gm.Seats.Tables[2].pawns, p => Assert.Equal(1, p.seatNumber));
            Assert.Equal(new[] { 0, 1, 2, 3 }, scene.gm.Seats.Tables[2].pawns.Select(p => p.pawnNumber));
            Assert.Equal((1, scene.gm.Seats.Tables[2].transform.position), (scene.gm.Seats.Tables[2].seat!.seatNumber, scene.gm.Seats.Tables[2].seat!.transform.position));
            // The scene's die template adds no Dice component, so the die is found by its template
            // name. Exactly one per client shows that the two did not each spawn their own.
            Assert.Equal(1, scene.engine.FindObjectsOfType<NetworkView>().Count(v => v.templateName == "Dice"));
        }
        // Local points at a different table on each client, while the tables themselves are
        // numbered alike on both.
        Assert.Same(a.gm.Seats.Tables[0].seat, a.gm.Seats.Local);
        Assert.Same(b.gm.Seats.Tables[2].seat, b.gm.Seats.Local);
        Assert.True(a.gm.Seats.Local!.isLocalSeat && b.gm.Seats.Local!.isLocalSeat);
        Assert.False(a.gm.Seats.Tables[2].seat!.isLocalSeat);
        Assert.Equal("ZandorTypeGamePVPRuleVietnamSizeRoom2", b.engine.Store.GetString("ModeGame2"));
    }

    [Fact]
    public void The_die_acknowledgement_exchange_sets_both_seat_flags_on_both_clients()
    {
        using var server = StartServer();
        using var a = new OnlineScene(server.Port);
        Assert.True(Pump(() => a.manager.seatsSetUp == 1, a));
        using var b = new OnlineScene(server.Port);
        Assert.True(Pump(() => a.manager.seatsSetUp == 2 && b.manager.seatsSetUp == 2 && b.gm.Seats.Local != null, a, b));
        using (EngineContext.Enter(a.engine)) a.gm.HandOver.AskDieRead();
        // The sender's own answer runs inside the send.
        Assert.True(a.gm.HandOver.DieRead.Seat0);
        Assert.True(Pump(() => new[] { a, b }.All(s => s.gm.HandOver.DieRead.Both), a, b));
        // The die-read answers are kept apart from the end-of-turn answers, so the exchange above
        // must leave these flags down.
        Assert.False(a.gm.HandOver.EndOfTurn.Seat0 || b.gm.HandOver.EndOfTurn.Seat1);

        // The turn advance runs only when both end-of-turn flags are heard.
        using (EngineContext.Enter(b.engine)) b.gm.HandOver.SendAdvance();
        // An event that must not happen cannot be waited for, so the test pumps for a fixed time
        // and then checks that the turn is still with seat 0.
        PumpFor(100, a, b);
        Assert.Equal(0, a.gm.Turns.SeatInTurn);
        // Both seats acknowledge the end of the turn, then the seat in turn hands over.
        using (EngineContext.Enter(a.engine)) a.gm.GetComponent<NetworkView>()!.RPC("SetCallbackAll", RpcTarget.All, 0);
        Assert.True(Pump(() => new[] { a, b }.All(s => s.gm.HandOver.EndOfTurn.Both), a, b));
        using (EngineContext.Enter(a.engine)) a.gm.HandOver.SendAdvance();
        Assert.True(Pump(() => a.gm.Turns.SeatInTurn == 1 && b.gm.Turns.SeatInTurn == 1, a, b));
        // The advance also clears the end-of-turn flags. Left up, they would let the next turn be
        // handed over without new answers.
        Assert.False(a.gm.HandOver.EndOfTurn.Seat0 || a.gm.HandOver.EndOfTurn.Seat1);
    }

    [Fact]
    public void Catalogue_guards_ignore_other_objects_and_values_out_of_range()
    {
        var engine = new GameEngine();
        NetworkClientLocator.Set(engine, new FakeNetworkClient());
        using var _ = EngineContext.Enter(engine);
        var die = new GameObject(engine, "Dice");
        die.AddComponent<NetworkView>().viewId = 1001;
        var dice = die.AddComponent<Dice>();
        // The first argument names the addressed view and the second the status. 3 is out of
        // range, 1002 is another object's id, and only the third call has both right.
        dice.SetStatusDice(1001, 3);
        Assert.Equal(StatusDice.Start, dice.statusDice);
        dice.SetStatusDice(1002, 2);
        Assert.Equal(StatusDice.Start, dice.statusDice);
        dice.SetStatusDice(1001, 2);
        Assert.Equal(StatusDice.End, dice.statusDice);

        var gmObject = new GameObject(engine, "GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        // Each call pairs a 0 with one value out of range, first 2 and then 5. Neither may raise a
        // flag of either kind.
        gm.HandOver.NoteAnswer(2, 0);
        gm.HandOver.NoteAnswer(0, 5);
        Assert.False(gm.HandOver.EndOfTurn.Seat0 || gm.HandOver.EndOfTurn.Seat1 || gm.HandOver.DieRead.Seat0 || gm.HandOver.DieRead.Seat1);

        var pawnObject = new GameObject(engine, "Pawn");
        pawnObject.AddComponent<NetworkView>().viewId = 1003;
        var pawn = pawnObject.AddComponent<Pawn>();
        // The arguments run: view id, steps, launched, a second flag, tile, position x y z,
        // rotation x y z w. This call is complete and valid but addressed to 1004, so the pawn
        // must stay as it was.
        pawn.SetupStatusPlayer(1004, 9, true, true, 12, 1, 2, 3, 0, 0, 0, 1);
        Assert.Equal(0, pawn.stepsTaken);
        // The rotation is four zeros, which is no valid quaternion. The other values are applied
        // and the rotation stays at identity.
        pawn.SetupStatusPlayer(1003, 9, true, false, 12, 1, 2, 3, 0, 0, 0, 0); // a zero rotation is not taken
        Assert.Equal((9, true, 12, new Vector3(1, 2, 3), Quaternion.Identity), (pawn.stepsTaken, pawn.isLaunched, pawn.tileId, pawn.transform.position, pawn.transform.rotation));
        pawn.SetGoalForPlayer(1003);
        Assert.Equal(TurnState.Goal, pawn.turnState);

        var registry = new RemoteCallRegistry();
        RemoteCallCatalogue.DeclareAll(registry);
        Assert.Equal(19, registry.Count); // the match's fifteen calls, the seat's name and the three for a player who comes back
        // The count must equal the handler's parameters, twelve as in the calls above.
        Assert.Equal(12, registry.Find("SetupStatusPlayer")!.ArgumentTypes.Count);
        Assert.Equal(new[] { typeof(int), typeof(string) }, registry.Find("HandleSetSeatName")!.ArgumentTypes);
    }

    [Fact]
    public void A_set_up_call_addressed_to_another_table_changes_nothing()
    {
        var engine = new GameEngine();
        NetworkClientLocator.Set(engine, new FakeNetworkClient());
        using var _ = EngineContext.Enter(engine);
        var go = new GameObject(engine, "Table2");
        go.AddComponent<NetworkView>().viewId = 13;
        var table = go.AddComponent<Table>();
        table.idTable = 2;
        // 11 is not this table's view id, which is 13. Both calls must be dropped before they
        // touch the pawns or the skin, though the second carries a 3.
        table.HandleSetupPlayer(11, 1001, 0, 0);
        table.HandleSetupMainPlayer(11, 1005, 0, 3);
        Assert.Empty(table.pawns);
        Assert.Equal(0, table.idSkin);
    }
}
