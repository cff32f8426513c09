using System.Diagnostics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Net.Client;
using FourCorners.Net.Server;

namespace FourCorners.Game.Tests.Online;

/// <summary>One copy of the game in the online match scene: its own engine, profile, room client and automatic player.</summary>
public sealed class OnlineGame : IDisposable
{
    public const string AppId = "four-corners-test";

    public GameEngine engine { get; }
    public RoomClient client { get; }
    public AutoPlayer autoPlayer { get; } = null!; // filled when the object is built, before any use
    public List<string> record { get; } = new();
    public List<string> log { get; } = new();

    public OnlineGame(int port, int seed, string rule = "International", int skin = 0, Action<NetworkSettings>? tune = null, bool autoplay = true, int clockFactor = 1,
        Action<GameEngine>? beforeScene = null, ISystemClock? clock = null)
    {
        engine = new GameEngine(new EngineOptions { Seed = seed, LogLevel = LogLevel.Warning, Clock = clock });
        engine.Log.Sink = (level, line) => { lock (log) log.Add($"[{level}] {line}"); };
        engine.Store.SetString("Rule", rule);
        engine.Store.SetInt("SizeRoom", 2);
        engine.Store.SetInt("IDSkinBody", skin);
        engine.Store.SetInt("Elo", 1000);
        // A profile past its first run with no Gold, so a test reads the coins a match pays as they are.
        engine.Store.SetString("FirstGold", "OK");
        var settings = new NetworkSettings { ServerHost = "127.0.0.1", ServerPort = port, ApplicationId = AppId, EmbeddedServerWhenLocal = false };
        tune?.Invoke(settings);
        GameBootstrap.Install(engine);
        client = RoomClient.Attach(engine, settings);
        if (autoplay)
        {
            autoPlayer = AutoPlayer.InstallPersistent(engine, idleProbability: 0f);
            // One press of the speed button: the online match starts at x2, this makes it x3 (limits scale with it).
            autoPlayer.speedPresses = 1;
        }
        using (EngineContext.Enter(engine))
        {
            MatchRecorder.Current = new MatchRecorder(line => record.Add(line), 1);
            beforeScene?.Invoke(engine);
            engine.Scenes.LoadNow(GameplayOnlineScene.Name);
            // The clock runs clockFactor times faster than the wall clock: the per-second network rates go up
            // with it, so that as many messages and stream updates fall in each second of game time.
            var m = OnlineMatchManager.Instance;
            m!.sendRate *= clockFactor;
            m.serializationRate *= clockFactor;
        }
    }

    public GameManager? gm { get { using (EngineContext.Enter(engine)) return GameManager.Instance; } }
    public OnlineMatchManager? manager { get { using (EngineContext.Enter(engine)) return OnlineMatchManager.Instance; } }

    public void Frame(float dt = 1f / 60f) => engine.Frame(dt);

    public T In<T>(Func<T> f) { using (EngineContext.Enter(engine)) return f(); }

    /// <summary>Each of the eight pawns (table 0 then table 2): step count, tile, launched, lane, goal.</summary>
    public string Board() => In(() =>
    {
        var g = GameManager.Instance;
        var parts = new List<string>();
        foreach (int t in new[] { 0, 2 })
        {
            var table = g!.Seats.Tables[t];
            parts.Add($"T{t} pts={table.point} goal={table.countGoal}:");
            foreach (var p in table.pawns.Take(4))
                parts.Add($"{p.pawnNumber}:{p.stepsTaken}/{p.tileId}/{(p.isLaunched ? "L" : "-")}{(p.isInLane ? "G" : "-")}{(p.turnState == TurnState.Goal ? "*" : "")}");
        }
        return string.Join(" ", parts);
    });

    /// <summary>A one-line picture of the turn machinery (for failure messages).</summary>
    public string Turn() => In(() =>
    {
        var g = GameManager.Instance;
        var ctrl = string.Join(",", g!.Turns.CollectControllers().Select(c => $"s{c.seatNumber}:{c.turnState}{(c.isLocalSeat ? "m" : "")}{(c.isBonusTurn ? "b" : "")}"));
        var d = g!.dice;
        return $"{g.statusGame} turn={g.Turns.TurnNumber} seat={g.Turns.SeatInTurn} [{ctrl}] die={d?.statusDice}/{d?.value}/{(d != null && d.isRollDone ? "done" : "-")} " +
               $"ack={g.HandOver.EndOfTurn} dack={g.HandOver.DieRead} " +
               $"once={g.HandOver.CanAskForNextPlayer} diePos={d?.transform.position} rot={d?.transform.rotation} dieV={d?.rigidBody?.velocity.Length():0.00} moved={d?.hasMovedThisThrow} check={engine.FindObjectOfType<CheckDice>()?.timeCheck:0.00} stuck={engine.FindObjectOfType<CheckDice>()?.timeStuck:0.00} roll={g.Hud.RollPanel?.activeInHierarchy} choice={g.Hud.ChoicePanel?.activeInHierarchy} net={client.State}{(client.State == ClientState.Disconnected ? $" ({client.LastDisconnectCause}: {client.LastDisconnectReason})" : "")} t={g.PlaySeconds:0}";
    });

    public Table? TableOf(Pawn controller) => controller?.table;

    public void Dispose() => client.Dispose();
}

/// <summary>
/// A room server and its clients on one simulated clock, over real loopback sockets. The server is stepped
/// between the clients' frames instead of running a thread; the engines' wall clock, the network library's
/// timers, the send rates and any simulated latency all run on this clock. So a match plays with every
/// real-time rule at its real value, as fast as the machine frames it.
/// </summary>
public sealed class SimulatedNetwork : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 14, 15, 0, 0));
    public RoomServer Server { get; }
    public int Port => Server.Port;

    public SimulatedNetwork(Action<RoomServerOptions>? tune = null)
    {
        var options = new RoomServerOptions { Port = 0, BindAddress = "loopback", ApplicationId = OnlineGame.AppId, Threaded = false };
        tune?.Invoke(options);
        Server = new RoomServer(options, null, null, Clock);
        Server.StartStepped();
    }

    /// <summary>Simulated wall-clock seconds since the network was made.</summary>
    public double Seconds { get; private set; }

    /// <summary>A copy of the game on this network's clock.</summary>
    public OnlineGame Game(int seed, string rule = "International", int skin = 0, Action<NetworkSettings>? tune = null, bool autoplay = true,
        Action<GameEngine>? beforeScene = null) =>
        new(Port, seed, rule, skin, tune, autoplay, clockFactor: (int)Math.Round(ClockFactor), beforeScene: beforeScene, clock: Clock);

    /// <summary>
    /// Game seconds per wall second, as with --clock-factor: each frame is 1/60 s of game time and
    /// 1/60/ClockFactor s of wall-clock time (the network's and the countdowns' time).
    /// </summary>
    public double ClockFactor { get; set; } = 1;

    /// <summary>The clock moves on by one frame's wall-clock time and the server handles what came in.</summary>
    public void Tick()
    {
        double wall = FrameSeconds / ClockFactor;
        Clock.Advance(TimeSpan.FromSeconds(wall));
        Seconds += wall;
        Server.Step();
    }

    /// <summary>One frame: <see cref="Tick"/>, then each game frames 1/60 s of game time.</summary>
    public void Frame(params OnlineGame[] games)
    {
        Tick();
        foreach (var g in games) g.Frame(FrameSeconds);
    }

    /// <summary>Frames the games until the condition holds or <paramref name="seconds"/> of simulated wall-clock time have passed.</summary>
    public bool Run(Func<bool> done, double seconds, params OnlineGame[] games)
    {
        double end = Seconds + seconds;
        while (Seconds < end)
        {
            Frame(games);
            if (done()) return true;
        }
        return done();
    }

    /// <summary>
    /// Frames the games as the window does with a fast clock (--clock-factor): after each picture a game
    /// runs frames of 1/60 s until its clock is ClockFactor times the wall clock again, falling behind when
    /// a picture took more than a quarter of a wall second. A slow picture (<paramref name="pictureSeconds"/>
    /// gives the wall-clock length of a game's next one from the seconds since the run began) lets
    /// everything heard meanwhile arrive in one go. Runs until the
    /// condition holds or <paramref name="seconds"/> of simulated wall-clock time have passed.
    /// </summary>
    public bool RunPictures(Func<bool> done, double seconds, Func<double, double> pictureSeconds, params OnlineGame[] games)
    {
        const double step = 1.0 / 60.0;
        var nextPicture = new double[games.Length];
        var gameClock = games.Select(_ => Seconds * ClockFactor).ToArray();
        double start = Seconds, end = Seconds + seconds;
        while (Seconds < end)
        {
            Tick();
            for (int i = 0; i < games.Length; i++)
            {
                if (Seconds < nextPicture[i]) continue;
                double target = Seconds * ClockFactor;
                gameClock[i] = Math.Max(gameClock[i], target - 0.25 * ClockFactor);
                for (; gameClock[i] + step <= target; gameClock[i] += step) games[i].Frame((float)step);
                nextPicture[i] = Seconds + pictureSeconds(Seconds - start);
            }
            if (done()) return true;
        }
        return done();
    }

    /// <summary>Simulated seconds until the condition held (the run's length when it never did).</summary>
    public double SecondsUntil(Func<bool> done, double seconds, params OnlineGame[] games)
    {
        double start = Seconds;
        Run(done, seconds, games);
        return Seconds - start;
    }

    public void Dispose() => Server.Stop();
}

public static class OnlineHarness
{
    public static RoomServer StartServer(Action<RoomServerOptions>? tune = null)
    {
        var options = new RoomServerOptions { Port = 0, BindAddress = "loopback", ApplicationId = OnlineGame.AppId };
        tune?.Invoke(options);
        var server = new RoomServer(options);
        server.Start();
        return server;
    }

    /// <summary>
    /// Frames the games with 1/60 s of simulated real time per frame, at most <paramref name="speedUp"/>
    /// times faster than the wall clock (0: as fast as they go), until the condition holds or the wall budget ends.
    /// </summary>
    public static bool Run(Func<bool> done, double wallSeconds, double speedUp, params OnlineGame[] games)
    {
        var sw = Stopwatch.StartNew();
        double simulated = 0;
        while (sw.Elapsed.TotalSeconds < wallSeconds)
        {
            foreach (var g in games) g.Frame();
            simulated += 1.0 / 60.0;
            if (done()) return true;
            if (speedUp > 0)
            {
                double ahead = simulated / speedUp - sw.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        return done();
    }
}
