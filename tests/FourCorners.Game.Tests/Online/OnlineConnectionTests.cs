using System.Net;
using System.Net.Sockets;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// What the player sees when the connection fails, before and during an online match, through the real
/// room server over loopback, with server and clients on one simulated clock (<see cref="SimulatedNetwork"/>):
/// every limit is measured in that clock's seconds, as fast as the games can be framed.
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
        using var net = new SimulatedNetwork();
        using var g = new OnlineGame(FreeUdpPort(), seed: 1, autoplay: false, tune: s => s.ConnectTimeoutMs = 1000, clock: net.Clock);
        g.engine.Store.SetInt("Energy", 12);
        Assert.InRange(net.SecondsUntil(() => Watch(g).Ended, 20, g), 0.5, 3);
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
        using var net = new SimulatedNetwork();
        using var g = new OnlineGame(FreeUdpPort(), seed: 2, autoplay: false, tune: s => s.ConnectTimeoutMs = 1000, clock: net.Clock);
        g.engine.Store.SetInt("Energy", 12);
        Assert.True(net.Run(() => Watch(g).Ended, 20, g), g.Turn());
        var first = Watch(g);
        g.In(() => { first.ButtonRetry(); return 0; });
        g.Frame();
        Assert.Equal(12, Energy(g));
        Assert.Equal(GameplayOnlineScene.Name, g.engine.Scenes.activeSceneName);
        // The new scene connects again (and fails again, with the reason and the energy back).
        Assert.True(net.Run(() => Watch(g) != first && Watch(g).Ended, 20, g), g.Turn());
        Assert.Equal("No connection", Watch(g).EndTitle);
        Assert.Equal(15, Energy(g));
    }

    [Fact]
    public void A_search_that_finds_nobody_ends_with_a_clear_message_and_the_energy_back()
    {
        using var net = new SimulatedNetwork();
        using var g = net.Game(seed: 3, autoplay: false);
        g.engine.Store.SetInt("Energy", 12);
        g.In(() => OnlineConnectionWatch.Instance!.searchTimeoutSeconds = 3f);
        Assert.InRange(net.SecondsUntil(() => Watch(g).Ended, 20, g), 3, 3.5);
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
        using var net = new SimulatedNetwork { ClockFactor = 20 };
        using var g = net.Game(seed: 4, autoplay: false);
        g.In(() => OnlineConnectionWatch.Instance!.searchTimeoutSeconds = 3f);
        Assert.InRange(net.SecondsUntil(() => Watch(g).Ended, 20, g), 3, 3.5);
        Assert.Equal("No player found", Watch(g).EndTitle);
    }

    /// <summary>Two games in a match through the server, played by their automatic players, until each seat has had a turn.</summary>
    private static (OnlineGame a, OnlineGame b) MatchUnderWay(SimulatedNetwork net, int seed, Action<Net.Client.NetworkSettings>? tune = null)
    {
        var a = net.Game(seed, skin: 3, tune: tune);
        Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a), a.Turn());
        var b = net.Game(seed + 1, skin: 5, tune: tune);
        Assert.True(net.Run(() => a.gm!.Turns.TurnNumber >= 3 && b.gm!.Turns.TurnNumber >= 3, 600, a, b), a.Turn() + " / " + b.Turn());
        return (a, b);
    }

    private static int Pawns(OnlineGame g) => g.In(() => g.engine.FindObjectsOfType<Pawn>().Count);

    [Fact]
    public void A_server_gone_silent_mid_match_shows_the_banner_within_two_seconds_and_ends_in_connection_lost_with_nothing_destroyed()
    {
        using var net = new SimulatedNetwork();
        // Each game reaches the server through a line that can be cut.
        var (a, b) = MatchUnderWay(net, 31, s => s.SimulatedLatencyMs = 2);
        using var _a = a;
        using var _b = b;
        foreach (var g in new[] { a, b }) g.engine.Store.SetInt("Gold", 40);
        string boardA = a.Board(), boardB = b.Board();
        int pawnsA = Pawns(a), pawnsB = Pawns(b);

        // The server vanishes without a word (killed): both games only hear silence.
        a.client.SimulatedLineCut = true;
        b.client.SimulatedLineCut = true;
        double cut = net.Seconds;
        Assert.True(net.Run(() => Watch(a).BannerShown && Watch(b).BannerShown, 2.0, a, b), a.Turn() + " / " + b.Turn());
        Assert.StartsWith("Connection lost - trying to reconnect… ", Watch(a).bannerText!.text);
        Assert.Equal(0f, a.engine.Time.timeScale);

        // Nobody comes back: the match ends on "Connection lost" after the reconnect time, the board still there.
        Assert.True(net.Run(() => Watch(a).Ended && Watch(b).Ended, 25, a, b), a.Turn() + " / " + b.Turn());
        Assert.InRange(net.Seconds - cut, OnlineOutcome.ReconnectSeconds, 25);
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
            Assert.False(g.gm.Result.Screen!.activeSelf);
        }
        int energy = Energy(a);
        a.In(() => { Watch(a).ButtonMenu(); return 0; });
        a.Frame();
        Assert.Equal("MainMenu", a.engine.Scenes.activeSceneName);
        Assert.Equal(energy, Energy(a));
    }

    private static int Countdown(OnlineGame g) =>
        int.Parse(System.Text.RegularExpressions.Regex.Match(Watch(g).bannerText!.text, @"… (\d+)$").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Under_a_fast_game_clock_the_lost_connection_and_opponent_away_countdowns_count_wall_clock_seconds()
    {
        using var net = new SimulatedNetwork(o => o.DisconnectTimeoutMs = 1000);
        var (a, b) = MatchUnderWay(net, 71, s => s.SimulatedLatencyMs = 2);
        using var _a = a;
        using var _b = b;
        // From here the games run twenty times faster than the wall clock (--clock-factor 20).
        net.ClockFactor = 20;
        b.client.SimulatedLineCut = true;
        double cut = net.Seconds;
        Assert.True(net.Run(() => Watch(a).BannerShown && Watch(b).BannerShown, 5, a, b), a.Turn() + " / " + b.Turn());
        Assert.StartsWith("Player 2 reconnecting… ", Watch(a).bannerText!.text);
        Assert.StartsWith("Connection lost - trying to reconnect… ", Watch(b).bannerText!.text);

        // Eight wall seconds after the cut (160 s of game time) both count about 13 of their 20 seconds down.
        net.Run(() => false, cut + 8 - net.Seconds, a, b);
        Assert.InRange(Countdown(b), 12, 15);
        Assert.InRange(Countdown(a), 12, 16);
        Assert.False(Watch(a).Ended || Watch(b).Ended);

        // The cut game gives up after its 20 wall-clock seconds, not before.
        Assert.True(net.Run(() => Watch(b).Ended, 20, a, b), b.Turn());
        Assert.InRange(net.Seconds - cut, OnlineOutcome.ReconnectSeconds, OnlineOutcome.ReconnectSeconds + 3);
        Assert.Equal("Connection lost", Watch(b).EndTitle);
    }

    [Fact]
    public void Joining_a_room_whose_occupant_was_just_killed_gives_no_free_win()
    {
        using var net = new SimulatedNetwork(o => o.DisconnectTimeoutMs = 1500);
        var a = net.Game(41, skin: 3);
        try
        {
            Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a), a.Turn());
            // The occupant's game hangs (its network still answers, as in the moments before the server notices
            // a killed game): the newcomer joins its room and the match starts, seat 0 never moving.
            using var b = net.Game(42, skin: 5);
            b.engine.Store.SetInt("Energy", 12);
            for (double end = net.Seconds + 20; net.Seconds < end && b.gm!.statusGame != StatusGame.Playing;)
            {
                net.Tick();
                a.client.PollNow();
                b.Frame();
            }
            Assert.Equal(StatusGame.Playing, b.gm!.statusGame);
            Assert.Equal(a.client.CurrentRoom!.Name, b.client.CurrentRoom!.Name);
            // Now it is gone for good: the server drops it at its time-out.
            Assert.True(net.Run(() => Watch(b).Ended || b.gm.Result.Screen!.activeSelf, 40, b), b.Turn());
            Assert.Equal("No match", Watch(b).EndTitle);
            Assert.False(b.gm.Result.Screen!.activeSelf);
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
