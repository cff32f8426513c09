/*
 * Checks which name a seat shows, from the typed text to the screens of two connected clients.
 * SeatNames.Clean is tested alone first, then through the HUD and result rows of offline matches.
 * OnlineSeat builds a single online table by hand, with a fake client that records sent calls, so
 * that a test can dispatch a name as if it came from a chosen actor. The last class joins two
 * games through a room server and compares what each one shows.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Game.Tests.Online;

namespace FourCorners.Game.Tests.Newcomer;

public class SeatNameTests
{
    /// <summary>
    /// Cleaning sets capitals, trims the ends, joins runs of spaces, drops control and direction
    /// characters and keeps twelve letters. In the third case the line break vanishes without
    /// leaving a space. Text with nothing left to show gives null, which lets callers fall back to
    /// "PLAYER N".
    /// </summary>
    [Theory]
    [InlineData("Mai", "MAI")]
    [InlineData("  ana   maria ", "ANA MARIA")]
    [InlineData("a\u0000b\u202Ec\nd", "ABCD")]
    [InlineData("ABCDEFGHIJKLMNOPQ", "ABCDEFGHIJKL")]
    [InlineData("\t \n", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void NamesAreCleanedForTheScreen(string? raw, string? shown) => Assert.Equal(shown, SeatNames.Clean(raw));

    [Fact]
    public void ALongNameIsNeverCutInsideACharacter()
    {
        // Eleven letters, then a letter with a combining accent: it is kept whole as the twelfth.
        var cleaned = SeatNames.Clean("ABCDEFGHIJKe\u0301XYZ")!;
        // The result is thirteen chars long but twelve letters as read, so the limit counts whole
        // characters with their accents.
        Assert.Equal("ABCDEFGHIJKE\u0301", cleaned);
    }

    [Fact]
    public void AgainstBotsTheResultAndHudNameThePersonAndTheBots()
    {
        // The name is put into the store while the match is being created, before the rows are
        // filled.
        var f = Match.MatchFixture.Create(3, 0, new[] { 10, 900, 400 }, s => new Profile(s).PlayerName = "Mai");
        f.UntilPlaying();
        f.Seconds(0.5f);
        var rows = f.gm.Hud.SeatRows!.transform;
        string RowName(int i) => rows.GetChild(i).Find("Slide")!.Find("Name")!.gameObject.GetComponent<UiText>()!.text;
        // The HUD rows follow seat order, with the person at seat 0.
        Assert.Equal(new[] { "MAI", "TUX", "BOLT" }, Enumerable.Range(0, 3).Select(RowName));

        f.gm.statusGame = StatusGame.End;
        f.Seconds(1.2f);
        var shown = f.gm.Result.Rows.Take(3).Select(r => Match.MatchFixture.Child(r, 3).GetComponent<UiText>()!.text);
        // The result rows follow the points instead: 900, 400 and 10.
        Assert.Equal(new[] { "TUX", "BOLT", "MAI" }, shown);
    }

    [Fact]
    public void BetweenFriendsEverySeatStaysPlayerN()
    {
        var f = Match.MatchFixture.Create(2, 1, null, s => new Profile(s).PlayerName = "Mai");
        f.UntilPlaying();
        // Seats count from 0 and shown numbers from 1, so seat 1 is "PLAYER 2", and the saved name
        // "Mai" is not used.
        f.gm.Hud.ShowTurnOf(1);
        Assert.Equal("PLAYER 2", f.gm.Hud.StatusPanel!.GetComponentInChildren<UiText>()!.text);
        Assert.Equal("PLAYER 1", SeatNames.Of(f.gm, 0));
    }

    /// <summary>An online table whose seat controller belongs to actor <paramref name="owner"/>, on a client of actor 1.</summary>
    private static (GameEngine engine, FakeNetworkClient client, Table table, GameManager gm) OnlineSeat(int owner)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        using var _ = EngineContext.Enter(engine);
        var client = new FakeNetworkClient(engine, actor: 1);
        RemoteCallCatalogue.DeclareAll(client.RemoteCalls);
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.enabled = false;
        gm.statusNetwork = StatusNetwork.Online;
        var tableObject = new GameObject("Table2");
        // This view id, 4, is the first argument of the name calls below; the table's own id is 2.
        tableObject.AddComponent<NetworkView>().viewId = 4;
        var table = tableObject.AddComponent<Table>();
        table.idTable = 2;
        table.enabled = false;
        var controllerObject = new GameObject("Controller");
        var view = controllerObject.AddComponent<NetworkView>();
        // The id falls in the owner's own block of view ids and agrees with the owner number set
        // next.
        view.viewId = owner * NetworkView.ViewIdsPerActor + 5;
        view.ownerActorNumber = owner;
        var controller = controllerObject.AddComponent<SeatController>();
        controller.enabled = false;
        controller.seatNumber = 1;
        controller.table = table;
        table.seat = controller;
        // Comes last, once the controller has its seat number and table, so that the seat can be
        // found by number.
        gm.Turns.CollectControllers();
        return (engine, client, table, gm);
    }

    [Fact]
    public void OnlineTheOpponentsNameIsTakenOnlyFromTheClientThatOwnsItsSeat()
    {
        var (engine, client, table, gm) = OnlineSeat(owner: 2);
        using var _ = EngineContext.Enter(engine);
        var view = table.gameObject.GetComponent<NetworkView>()!;

        // The other seat's own client (actor 2) names it; a third actor, or a call claiming to come from this client's actor, cannot.
        Assert.True(client.RemoteCalls.Dispatch(view, "HandleSetSeatName", new object[] { 4, "Bao" }, engine.Log, RemoteSender.Remote(2)));
        Assert.Equal("BAO", table.seatName);
        Assert.Equal("BAO", SeatNames.Of(gm, 1));
        client.RemoteCalls.Dispatch(view, "HandleSetSeatName", new object[] { 4, "Mallory" }, engine.Log, RemoteSender.Remote(3));
        client.RemoteCalls.Dispatch(view, "HandleSetSeatName", new object[] { 4, "Mallory" }, engine.Log, RemoteSender.Remote(1));
        client.RemoteCalls.Dispatch(view, "HandleSetSeatName", new object[] { 4, "Mallory" }, engine.Log, RemoteSender.Remote(0));
        // A call addressed to another table changes nothing either.
        client.RemoteCalls.Dispatch(view, "HandleSetSeatName", new object[] { 5, "Mallory" }, engine.Log, RemoteSender.Remote(2));
        Assert.Equal("BAO", table.seatName);
    }

    [Fact]
    public void OnlineASeatWithoutANameIsPlayerNAndItsOwnerSendsItsNameOnce()
    {
        var (engine, client, table, gm) = OnlineSeat(owner: 1);
        using var _ = EngineContext.Enter(engine);
        Assert.Equal("PLAYER 2", SeatNames.Of(gm, 1));
        table.SetSeatName_RPC("Ana\u0007");
        // The name is cleaned before it is sent, and exactly one call goes out.
        Assert.Equal(new[] { "HandleSetSeatName(4,ANA)" }, client.sent);
        Assert.Equal("ANA", table.seatName);
        // An unnamed opponent whose name is only control characters stays "PLAYER 2".
        client.RemoteCalls.Dispatch(table.gameObject.GetComponent<NetworkView>()!, "HandleSetSeatName", new object[] { 4, "\u0001\u0002" }, engine.Log, RemoteSender.Remote(1));
        Assert.Equal("PLAYER 2", SeatNames.Of(gm, 1));
    }
}

public class OnlineSeatNameTests
{
    [Fact]
    public void BothClientsShowBothPlayersNamesOverTheRoomServer()
    {
        // Declared first and so disposed last, after both games have let go of the server.
        using var server = OnlineHarness.StartServer();
        using var a = new OnlineGame(server.Port, 11, skin: 3, autoplay: false);
        a.engine.Profile.PlayerName = "Ana";
        // The first client must hold its seat before the second joins; this makes Ana seat 0 and
        // Bao seat 1 in the checks below.
        Assert.True(OnlineHarness.Run(() => a.manager!.seatsSetUp == 1, 20, 0, a), "the first client did not claim its seat");
        using var b = new OnlineGame(server.Port, 12, skin: 5, autoplay: false);
        b.engine.Profile.PlayerName = "Bao\u0007";
        Assert.True(OnlineHarness.Run(() => a.gm!.statusGame != StatusGame.SearchingForPlayer && b.gm!.statusGame != StatusGame.SearchingForPlayer, 20, 0, a, b),
            "the clients did not meet");
        // The buffered names arrive with the seats.
        Assert.True(OnlineHarness.Run(() => a.In(() => SeatNames.Of(a.gm!, 1)) == "BAO" && b.In(() => SeatNames.Of(b.gm!, 0)) == "ANA", 10, 0, a, b),
            $"names: A sees {a.In(() => SeatNames.Of(a.gm!, 1))}, B sees {b.In(() => SeatNames.Of(b.gm!, 0))}");
        Assert.Equal("ANA", a.In(() => SeatNames.Of(a.gm!, 0)));
        // A player's own name is also shown cleaned, without the control character set above.
        Assert.Equal("BAO", b.In(() => SeatNames.Of(b.gm!, 1)));
    }
}
