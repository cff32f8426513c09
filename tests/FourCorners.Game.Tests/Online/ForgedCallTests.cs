using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Net.Server;
using Xunit.Abstractions;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// A client in a real match over loopback that plays for the other seat: it sends every kind of call it
/// has no right to (the other seat's pawns, the die and the turn while the other seat is in turn,
/// acknowledgements for the other seat, set-ups onto the other seat's table, values off the board).
/// The server refuses what it can judge, the receivers refuse the rest, and the match goes on with both
/// boards equal.
/// </summary>
public sealed class ForgedCallTests
{
    private readonly ITestOutputHelper output;
    public ForgedCallTests(ITestOutputHelper output) => this.output = output;

    private sealed class Match : IDisposable
    {
        public readonly SimulatedNetwork net = new();
        public readonly OnlineGame a, b;

        public Match(int seed)
        {
            a = net.Game(seed, "International", skin: 3);
            Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a), "no seat: " + a.Turn());
            b = net.Game(seed + 1, "International", skin: 5);
            // Into play, past the first hand-overs, with seat 0 (client a) in turn and waiting for its throw.
            Assert.True(net.Run(() => a.gm!.statusGame == StatusGame.Playing && b.gm!.statusGame == StatusGame.Playing
                && a.gm.Turns.TurnNumber >= 3 && a.gm.Turns.SeatInTurn == 0 && b.gm.Turns.SeatInTurn == 0, 600, a, b), "not in play: " + a.Turn() + " / " + b.Turn());
        }

        public RoomServer server => net.Server;

        public RemoteCallAuthority? AuthorityOf(OnlineGame g) => RemoteCallCatalogue.AuthorityOf(g.client.RemoteCalls);
        public int ViewOf(OnlineGame g, int table, int pawn) => g.In(() => g.gm!.Seats.Tables[table].pawns[pawn].ViewId);
        public int SeatViewOf(OnlineGame g, int table) => g.In(() => NetworkViews.ViewIdOf(g.gm!.Seats.Tables[table].seat!));
        public int DieView => a.In(() => a.gm!.dice.GetComponent<NetworkView>()!.viewId);
        public int TableView(int table) => a.In(() => a.gm!.Seats.Tables[table].ViewId);

        public void Dispose() { b.Dispose(); a.Dispose(); net.Dispose(); }
    }

    [Fact]
    public void EveryForgedKindOfCallIsRefusedAndTheMatchGoesOnWithBothBoardsEqual()
    {
        using var m = new Match(seed: 21);
        var (a, b) = (m.a, m.b);
        int forger = b.client.LocalActorNumber;
        Assert.Equal(0, m.AuthorityOf(a)!.Refused);
        Assert.Equal(0, m.AuthorityOf(b)!.Refused);
        long serverRefusalsBefore = m.server.Stats.Refusals;
        int dieValueBefore = a.In(() => a.gm!.dice.value);
        var boardBefore = a.Board();

        // Calls to the other seat's own objects: the server itself refuses them.
        int aPawn = m.ViewOf(a, 0, 1);
        var forgedAtServer = new (int view, string call, object[] args)[]
        {
            (aPawn, "MoveToTile", new object[] { aPawn, 40 }),
            (aPawn, "MoveToStartTile", new object[] { aPawn, 0 }),
            (aPawn, "SetupStatusPlayer", new object[] { aPawn, 40, true, false, 40, 1f, 2f, 3f, 0f, 0f, 0f, 1f }),
            (aPawn, "SetGoalForPlayer", new object[] { aPawn }),
            (aPawn, "PlayAnimation", new object[] { aPawn, "StartTurn" }),
            (aPawn, "ShowPointMove2Online", new object[] { aPawn, 7, false }),
        };
        // Calls the server passes (scene and room objects, or the sender's own pawn) that the receiver refuses.
        int bPawn = m.ViewOf(b, 2, 0), bController = m.SeatViewOf(b, 2);
        int die = m.DieView;
        var forgedAtReceiver = new (int view, string call, object[] args)[]
        {
            (die, "SetDiceValue", new object[] { die, -5 }),
            (die, "SetDiceValue", new object[] { die, 4 }),          // seat 1 is not in turn
            (die, "SetStatusDice", new object[] { die, 1 }),
            (die, "RotateDiceOnline", Array.Empty<object>()),
            (GameplayOnlineScene.GameManagerViewId, "SetCallbackAll", new object[] { 0 }),
            (GameplayOnlineScene.GameManagerViewId, "SetCallBackPlayer", new object[] { 0, 0 }), // the other seat's answer
            (GameplayOnlineScene.GameManagerViewId, "NextPlayer", Array.Empty<object>()),
            (GameplayOnlineScene.GameManagerViewId, "DisableAllPointMove", Array.Empty<object>()),
            (m.TableView(0), "HandleSetupPlayer", new object[] { m.TableView(0), bPawn, 0, 0 }),
            (m.TableView(0), "HandleSetupMainPlayer", new object[] { m.TableView(0), bController, 0, 3 }),
            (m.TableView(0), "HandleSetSeatName", new object[] { m.TableView(0), "Mallory" }), // the other seat's name
            (bPawn, "MoveToTile", new object[] { bPawn, 99 }),      // its own pawn, off the board
        };
        foreach (var (view, call, args) in forgedAtServer.Concat(forgedAtReceiver)) b.client.SendUncheckedRpc(view, call, false, args);

        // b's next frame sends them; the server relays them, a's frames read them (a turn lasts seconds, these few frames do not end it).
        m.net.Frame(b);
        Assert.True(m.net.Run(() => m.AuthorityOf(a)!.RefusedFrom(forger) == forgedAtReceiver.Length
            && m.server.Stats.Refusals - serverRefusalsBefore == forgedAtServer.Length, 0.5, a),
            $"refused at a: {m.AuthorityOf(a)!.RefusedFrom(forger)}, at the server: {m.server.Stats.Refusals - serverRefusalsBefore}");
        // Nothing of it acted: the die, the turn and the board are as they were.
        Assert.Equal(dieValueBefore, a.In(() => a.gm!.dice.value));
        Assert.Equal(0, a.gm!.Turns.SeatInTurn);
        Assert.Equal(boardBefore, a.Board());
        Assert.NotEqual("Mallory", a.In(() => a.gm.Seats.Tables[0].seatName));
        Assert.Single(a.log, l => l.Contains($"Refused \"") && l.Contains($"from actor {forger}"));

        // The match goes on: more turns, both boards alike at every settled point, nobody disconnected.
        int turn = a.gm.Turns.TurnNumber;
        bool agreed = m.net.Run(() => a.gm.Turns.TurnNumber >= turn + 6 && a.gm.Turns.TurnNumber == b.gm!.Turns.TurnNumber && a.Board() == b.Board()
            && a.gm!.dice.isRollDone == false, 900, a, b);
        output.WriteLine($"A {a.Turn()}\nB {b.Turn()}\nA {a.Board()}\nB {b.Board()}");
        Assert.True(agreed, "the match stalled or split: " + a.Board() + " / " + b.Board());
        Assert.Equal(0, m.server.Stats.KickedClients);
        Assert.Equal(0, m.AuthorityOf(b)!.Refused);
        Assert.Equal(forgedAtReceiver.Length, m.AuthorityOf(a)!.Refused);
    }

    [Theory]
    [InlineData("MoveToTile")]        // refused by the server: another client's pawn
    [InlineData("SetCallBackPlayer")] // refused by the receiver and reported to the server
    public void AClientThatKeepsForgingIsDisconnectedAndTheOtherKeepsItsSeat(string kind)
    {
        using var m = new Match(seed: 33);
        var (a, b) = (m.a, m.b);
        int aPawn = m.ViewOf(a, 0, 2);
        for (int i = 0; i < 60; i++)
        {
            if (kind == "MoveToTile") b.client.SendUncheckedRpc(aPawn, "MoveToTile", false, aPawn, 30);
            else b.client.SendUncheckedRpc(GameplayOnlineScene.GameManagerViewId, "SetCallBackPlayer", false, 0, 0);
        }
        Assert.True(m.net.Run(() => m.server.Stats.KickedClients == 1 && b.client.State == ClientState.Disconnected, 15, a, b),
            $"not disconnected: kicked {m.server.Stats.KickedClients}, {b.client.State}");
        Assert.Equal(ClientState.Joined, a.client.State);
    }
}
