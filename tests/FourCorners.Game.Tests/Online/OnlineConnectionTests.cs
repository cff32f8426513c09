using System.Net;
using System.Net.Sockets;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// What the player sees when the connection fails, before and during an online match, through the real
/// room server over loopback. The game's clock runs as fast as the games can be framed wherever nothing
/// on the other side of the network has to keep pace.
/// </summary>
public class OnlineConnectionTests
{
    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static OnlineConnectionWatch Watch(OnlineGame g) => g.In(() => OnlineConnectionWatch.Instance!);

    private static int Energy(OnlineGame g) => g.engine.Store.GetInt("Energy");

    [Fact]
    public void A_server_that_never_answers_ends_on_a_reason_with_retry_and_the_energy_back()
    {
        using var g = new OnlineGame(FreeUdpPort(), seed: 1, autoplay: false, tune: s => s.ConnectTimeoutMs = 1000);
        g.engine.Store.SetInt("Energy", 12);
        Assert.True(OnlineHarness.Run(() => Watch(g).Ended, 20, 1, g), g.Turn());
        var watch = Watch(g);
        Assert.Equal("No connection", watch.EndTitle);
        Assert.StartsWith("The room server does not answer.", watch.EndText);
        Assert.True(watch.panel!.activeInHierarchy && watch.retryButton!.gameObject.activeInHierarchy);
        Assert.Equal(15, Energy(g));
        // Leaving now gives nothing back a second time.
        g.In(() => { watch.ButtonMenu(); return 0; });
        g.Frame();
        Assert.Equal(15, Energy(g));
        Assert.Equal("MainMenu", g.engine.Scenes.activeSceneName);
    }

    [Fact]
    public void Retry_searches_again_for_the_price_of_a_match()
    {
        using var g = new OnlineGame(FreeUdpPort(), seed: 2, autoplay: false, tune: s => s.ConnectTimeoutMs = 1000);
        g.engine.Store.SetInt("Energy", 12);
        Assert.True(OnlineHarness.Run(() => Watch(g).Ended, 20, 1, g), g.Turn());
        var first = Watch(g);
        g.In(() => { first.ButtonRetry(); return 0; });
        g.Frame();
        Assert.Equal(12, Energy(g));
        Assert.Equal(GameplayOnlineScene.Name, g.engine.Scenes.activeSceneName);
        // The new scene connects again (and fails again, with the reason and the energy back).
        Assert.True(OnlineHarness.Run(() => Watch(g) != first && Watch(g).Ended, 20, 1, g), g.Turn());
        Assert.Equal("No connection", Watch(g).EndTitle);
        Assert.Equal(15, Energy(g));
    }

    [Fact]
    public void A_search_that_finds_nobody_ends_with_a_clear_message_and_the_energy_back()
    {
        using var server = OnlineHarness.StartServer();
        using var g = new OnlineGame(server.Port, seed: 3, autoplay: false);
        g.engine.Store.SetInt("Energy", 12);
        g.In(() => OnlineConnectionWatch.Instance!.searchTimeoutSeconds = 3f);
        Assert.True(OnlineHarness.Run(() => Watch(g).Ended, 20, 1, g), g.Turn());
        Assert.Equal("No player found", Watch(g).EndTitle);
        Assert.Equal("Nobody else searched for a International match in 3 seconds. Your 3 Energy are back.", Watch(g).EndText);
        Assert.Equal(15, Energy(g));
        // Leaving the panel by the menu, the way a player would, refunds nothing more.
        g.In(() => { Watch(g).ButtonMenu(); return 0; });
        g.Frame();
        Assert.Equal(15, Energy(g));
    }

    [Fact]
    public void A_search_waits_its_time_on_the_wall_clock_when_the_game_clock_runs_fast()
    {
        // A search waits for another person, who lives on the wall clock: a game clock at x20 (--clock-factor)
        // must not end a three-second search after a sixth of a second.
        const int clockFactor = 20;
        using var server = OnlineHarness.StartServer(o => { o.MessagesPerSecond *= clockFactor; o.MessageBurst *= clockFactor; });
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using var g = new OnlineGame(server.Port, seed: 4, autoplay: false, clockFactor: clockFactor);
        g.In(() => OnlineConnectionWatch.Instance!.searchTimeoutSeconds = 3f);
        Assert.False(OnlineHarness.Run(() => Watch(g).Ended, 2.0, clockFactor, g), "the search ended after less than 2 wall seconds: " + Watch(g).EndText);
        Assert.True(OnlineHarness.Run(() => Watch(g).Ended, 20, clockFactor, g), g.Turn());
        Assert.InRange(wall.Elapsed.TotalSeconds, 3.0, 20);
        Assert.Equal("No player found", Watch(g).EndTitle);
    }

    /// <summary>Two games in a match through the server, played by their automatic players, until each seat has had a turn.</summary>
    private static (OnlineGame a, OnlineGame b) MatchUnderWay(int port, int seed, int clockFactor, Action<Net.Client.NetworkSettings>? tune = null)
    {
        var a = new OnlineGame(port, seed, skin: 3, clockFactor: clockFactor, tune: tune!);
        Assert.True(OnlineHarness.Run(() => a.manager!.countPlayer == 1, 20, clockFactor, a), a.Turn());
        var b = new OnlineGame(port, seed + 1, skin: 5, clockFactor: clockFactor, tune: tune);
        Assert.True(OnlineHarness.Run(() => a.gm!.countTurn >= 3 && b.gm!.countTurn >= 3, 90, clockFactor, a, b), a.Turn() + " / " + b.Turn());
        return (a, b);
    }

    private static int Pawns(OnlineGame g) => g.In(() => g.engine.FindObjectsOfType<Player>().Count);

    [Fact]
    public void A_server_gone_silent_mid_match_shows_the_banner_within_two_seconds_and_ends_in_connection_lost_with_nothing_destroyed()
    {
        const int clockFactor = 10;
        using var server = OnlineHarness.StartServer(o => { o.MessagesPerSecond *= clockFactor; o.MessageBurst *= clockFactor; });
        // Each game reaches the server through a line that can be cut.
        var (a, b) = MatchUnderWay(server.Port, 31, clockFactor, s => s.SimulatedLatencyMs = 2);
        using var _a = a;
        using var _b = b;
        foreach (var g in new[] { a, b }) g.engine.Store.SetInt("Gold", 40);
        string boardA = a.Board(), boardB = b.Board();
        int pawnsA = Pawns(a), pawnsB = Pawns(b);

        // The server vanishes without a word (killed): both games only hear silence.
        a.client.SimulatedLineCut = true;
        b.client.SimulatedLineCut = true;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(OnlineHarness.Run(() => Watch(a).BannerShown && Watch(b).BannerShown, 2.0, 1, a, b), a.Turn() + " / " + b.Turn());
        Assert.InRange(wall.Elapsed.TotalSeconds, 0, 2.0);
        Assert.StartsWith("Connection lost - trying to reconnect… ", Watch(a).bannerText!.text);
        Assert.Equal(0f, a.engine.Time.timeScale);

        // Nobody comes back: the match ends on "Connection lost" within the reconnect time, the board still there.
        Assert.True(OnlineHarness.Run(() => Watch(a).Ended && Watch(b).Ended, 25, 1.5, a, b), a.Turn() + " / " + b.Turn());
        Assert.InRange(wall.Elapsed.TotalSeconds, OnlineOutcome.ReconnectSeconds / 1.5 - 1, 25);
        foreach (var (g, board, pawns) in new[] { (a, boardA, pawnsA), (b, boardB, pawnsB) })
        {
            Assert.Equal("Connection lost", Watch(g).EndTitle);
            Assert.Equal(board, g.Board());
            Assert.Equal(pawns, Pawns(g));
            Assert.NotNull(g.gm!.dice);
            Assert.False(g.gm.dice!.isDestroyed);
            // A failure nobody chose costs nobody rating, pays nothing, and the match's Energy stays spent.
            Assert.Equal(1000, g.engine.Store.GetInt("Elo"));
            Assert.Equal(40, g.engine.Store.GetInt("Gold"));
            Assert.False(g.gm.resultUI!.activeSelf);
        }
        int energy = Energy(a);
        a.In(() => { Watch(a).ButtonMenu(); return 0; });
        a.Frame();
        Assert.Equal("MainMenu", a.engine.Scenes.activeSceneName);
        Assert.Equal(energy, Energy(a));
    }

    [Fact]
    public void Joining_a_room_whose_occupant_was_just_killed_gives_no_free_win()
    {
        using var server = OnlineHarness.StartServer(o => o.DisconnectTimeoutMs = 1500);
        var a = new OnlineGame(server.Port, 41, skin: 3);
        try
        {
            Assert.True(OnlineHarness.Run(() => a.manager!.countPlayer == 1, 20, 4, a), a.Turn());
            // The occupant's game hangs (its network still answers, as in the moments before the server notices
            // a killed game): the newcomer joins its room and the match starts, seat 0 never moving.
            using var b = new OnlineGame(server.Port, 42, skin: 5);
            b.engine.Store.SetInt("Energy", 12);
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (wall.Elapsed.TotalSeconds < 20 && b.gm!.statusGame != StatusGame.Playing)
            {
                a.client.PollNow();
                b.Frame();
                Thread.Sleep(4);
            }
            Assert.Equal(StatusGame.Playing, b.gm!.statusGame);
            Assert.Equal(a.client.CurrentRoom!.Name, b.client.CurrentRoom!.Name);
            // Now it is gone for good: the server drops it at its time-out.
            Assert.True(OnlineHarness.Run(() => Watch(b).Ended || b.gm.resultUI!.activeSelf, 40, 4, b), b.Turn());
            Assert.Equal("No match", Watch(b).EndTitle);
            Assert.False(b.gm.resultUI!.activeSelf);
            Assert.Equal(1000, b.engine.Store.GetInt("Elo"));
            Assert.Equal(0, b.engine.Store.GetInt("Gold"));
            Assert.Equal(0, b.engine.Store.GetInt("Number1st"));
            Assert.Equal(15, Energy(b));
        }
        finally
        {
            a.Dispose();
        }
    }
}
