/*
 * Plays friend rooms through the real game flow, once with success and once with a code nobody
 * made. FriendRoom is set up in the beforeScene callback, so the request to create or join is in
 * place before the online scene runs. OnlineHarness.Run then advances the games until a condition
 * holds or its limit is reached, and the tests read the outcome from the game managers, the stores
 * and the server's statistics. Both games must be passed to Run wherever they depend on each
 * other.
 */
using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Game.Tests.Online;

namespace FourCorners.ScaleOut.Tests;

/// <summary>A whole match between friends across a set of servers: the code made on one server, joined through another.</summary>
[Collection(RedisCollection.Name)]
public sealed class FriendMatchTests
{
    private readonly RedisFixture redis;

    public FriendMatchTests(RedisFixture redis) => this.redis = redis;

    [RedisFact]
    public void A_code_created_on_server_a_joined_through_server_c_plays_a_whole_match_without_moving_elo()
    {
        // The games run 20 times faster and so send more messages per second; the server's rate
        // and burst limits are raised by the same factor to keep normal play within them.
        const int clockFactor = 20;
        using var set = new ServerSet(redis, 3, tune: o => { o.MessagesPerSecond *= clockFactor; o.MessageBurst *= clockFactor; });
        var announced = new List<string>();
        using var host = new OnlineGame(set[0].Port, 41, "International", skin: 3, clockFactor: clockFactor, beforeScene: e =>
        {
            var f = FriendRoom.Of(e);
            f.AskCreate();
            f.announce = announced.Add;
        });
        Assert.True(OnlineHarness.Run(() => announced.Count == 1, 20, clockFactor, host), "no room code: " + host.Turn());
        // Cuts off the "room code: " prefix and keeps the code itself, which must already be in
        // canonical form.
        var code = announced[0]["room code: ".Length..];
        Assert.True(RoomCode.IsCanonical(code));

        // The friend has chosen the other rule in its menu: it plays the host's.
        using var friend = new OnlineGame(set[2].Port, 42, "Vietnam", skin: 5, clockFactor: clockFactor, beforeScene: e =>
            Assert.Null(FriendRoom.Of(e).AskJoin(code.ToLowerInvariant())));
        Assert.True(OnlineHarness.Run(() => host.gm!.statusGame != StatusGame.SearchingForPlayer && friend.gm!.statusGame != StatusGame.SearchingForPlayer, 30, clockFactor, host, friend),
            "the friends did not meet: " + host.Turn() + " / " + friend.Turn());
        // The friend connected to set[2] while the room lives on set[0], so exactly one hand-over
        // must have taken place.
        Assert.Equal(1, friend.client.HandOvers);
        Assert.Equal(host.client.CurrentRoom!.Name, friend.client.CurrentRoom!.Name);
        Assert.Equal("International", friend.engine.Store.GetString("Rule"));
        // Both players count as clients of the server where the code was made, which shows that
        // the friend really moved there.
        Assert.Equal(2, set[0].Server.Stats.Clients);

        Assert.True(OnlineHarness.Run(() => host.gm!.Result.Screen!.activeSelf && friend.gm!.Result.Screen!.activeSelf, 300, clockFactor, host, friend),
            "the match did not finish: " + host.Turn() + " / " + friend.Turn());
        // Both sides must end with the same board, so the winner can be read from the host alone.
        Assert.Equal(host.Board(), friend.Board());
        // The first ranked seat is the winner's; seat 0 belongs to the host and the other seat to
        // the friend.
        int winnerSeat = host.In(() => host.gm!.Turns.RankSeats()[0].seatNumber);
        var (winner, loser) = winnerSeat == 0 ? (host, friend) : (friend, host);
        // Paid as any online match; no rating moves between friends.
        Assert.Equal(500, winner.engine.Store.GetInt("Gold"));
        Assert.Equal(250, loser.engine.Store.GetInt("Gold"));
        Assert.Equal(1000, winner.engine.Store.GetInt("Elo"));
        Assert.Equal(1000, loser.engine.Store.GetInt("Elo"));
    }

    [Fact]
    public void A_wrong_code_ends_on_the_failure_panel_with_the_reason_and_the_energy_back()
    {
        using var server = OnlineHarness.StartServer();
        var failures = new List<string>();
        using var game = new OnlineGame(server.Port, 43, beforeScene: e =>
        {
            var f = FriendRoom.Of(e);
            // Null means that the text was accepted as a code. "acd efg" is well formed and
            // becomes ACDEFG, so the failure can come only from the server not knowing it.
            Assert.Null(f.AskJoin("acd efg"));
            f.failed = failures.Add;
            e.Profile.Energy = 12; // as the menu leaves it after charging a match
        });
        Assert.True(OnlineHarness.Run(() => game.In(() => OnlineConnectionWatch.Instance!.Ended), 20, 0, game), game.Turn());
        var watch = game.In(() => OnlineConnectionWatch.Instance!);
        Assert.Equal("WRONG CODE", watch.EndTitle);
        Assert.StartsWith("No room has the code ACDEFG", watch.EndText);
        // The callback must fire exactly once, with the bare reason.
        Assert.Equal(["No room has the code ACDEFG: it may be mistyped, or it expired."], failures);
        // The 3 energy charged for the match comes back: 12 + 3 = 15.
        Assert.Equal(15, game.engine.Profile.Energy);
        Assert.False(game.client.InRoom);
    }
}
