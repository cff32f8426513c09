/*
 * Plays simulated matches to text records and replays them on a separate engine, to show that a
 * replay follows its record. Record runs the simulation and returns its lines,
 * ReplayRecord.FromLines picks one match out of them, and Open loads the replay scene for it.
 * Replay goes further and runs the director to its end. Open and Replay leave their engine context
 * on return, so a test enters it again before it touches the scene.
 */
using System.Text.Json;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Newcomer;

public class ReplayTests
{
    private static List<string> Record(int matches, int seats, string rule, string mode, long seed)
    {
        var writer = new StringWriter();
        var summary = SimulationRunner.Run(new SimulationOptions
        {
            matches = matches, seats = seats, rule = rule, mode = mode, seed = seed, parallel = matches, idle = 0.05f,
        }, writer);
        // An unfinished match would leave a record without its end, so it fails here before a test
        // reads the lines.
        Assert.Equal(matches, summary.finished);
        // Empty entries are dropped, so the last item is a real record line and not the rest after
        // the final line break.
        return writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>The replay scene of <paramref name="record"/> loaded on an engine of its own, not yet run.</summary>
    private static (GameEngine engine, HeadlessHost host, ReplayDirector director) Open(ReplayRecord record)
    {
        // The engine takes the record's seed, narrowed to int, and a store in memory.
        var engine = new GameEngine(new EngineOptions { Seed = (int)record.seed, Store = new InMemoryKeyValueStore() });
        using var _ = EngineContext.Enter(engine);
        GameBootstrap.Install(engine);
        ReplayScene.Register(engine, record);
        // The scene must be registered before it is loaded by name, and the director is looked up
        // only after the load has created it.
        engine.Scenes.LoadNow(ReplayScene.Name);
        return (engine, new HeadlessHost(engine), engine.FindObjectOfType<ReplayDirector>()!);
    }

    private static (GameEngine engine, ReplayDirector director) Replay(ReplayRecord record, int speedStep)
    {
        var (engine, host, director) = Open(record);
        using var _ = EngineContext.Enter(engine);
        host.RunFrames(2);
        engine.MatchClock.SpeedStep = speedStep;
        // The limit turns a stalled replay into a failure that tells how many events were played,
        // instead of an endless run.
        Assert.True(host.RunUntil(() => director.finished, 60 * 60 * 40), $"the replay stopped after {director.eventsPlayed} of {record.events.Count} events");
        return (engine, director);
    }

    [Theory]
    [InlineData("International", 2, "bots", 31L)]
    [InlineData("Vietnam", 3, "friends", 32L)]
    public void AReplayedRecordReachesEveryRecordedBoardAndEndsWithTheRecordsScores(string rule, int seats, string mode, long seed)
    {
        var lines = Record(1, seats, rule, mode, seed);
        var record = ReplayRecord.FromLines(lines, null)!;
        var (engine, director) = Replay(record, 2);
        using var _ = EngineContext.Enter(engine);
        // Reaching the end is not enough: a board that differed from the record on the way would
        // be listed here.
        Assert.Empty(director.mismatches);
        Assert.Equal(record.events.Count, director.eventsPlayed);

        var gm = GameManager.Instance;
        var end = JsonDocument.Parse(lines.Last()).RootElement;
        Assert.Equal("end", end.GetProperty("type").GetString());
        var points = end.GetProperty("points").EnumerateArray().Select(p => p.GetInt32()).ToArray();
        // TablesBySeat gives seat order, which the recorded points use. Table order would differ:
        // with two seats, seat 1 sits at table 2.
        Assert.Equal(points, gm!.Seats.TablesBySeat().Select(t => t.point).ToArray());
        int winner = end.GetProperty("ranking")[0].GetInt32();
        // The ranking's first entry is a seat number, and that seat must have brought four pawns
        // home.
        Assert.Equal(4, gm.Seats.TablesBySeat()[winner].countGoal);
        // The match reached its end on the screen as in play: the result screen is up.
        Assert.Equal(StatusGame.End, gm!.statusGame);
        // Nothing of the replay reached a stored profile: the engine's store is its own.
        Assert.IsType<InMemoryKeyValueStore>(engine.Store);
    }

    [Fact]
    public void TheMatchOptionPicksOneMatchOfARecordAndAMissingOneIsNoMatch()
    {
        var lines = Record(2, 2, "International", "friends", 33L);
        // Matches count from 0, so 1 is the second of the two recorded.
        var second = ReplayRecord.FromLines(lines, 1)!;
        Assert.Equal(1, second.match);
        // The match's opening line is not an event, so it is left out of the count. The comma in
        // the pattern keeps match 1 from also matching 10.
        Assert.Equal(lines.Count(l => l.Contains("\"match\":1,") && !l.Contains("\"type\":\"match\"")), second.events.Count);
        Assert.Equal(JsonDocument.Parse(lines.First(l => l.Contains("\"type\":\"match\",\"match\":1,"))).RootElement.GetProperty("seed").GetInt64(), second.seed);
        Assert.Null(ReplayRecord.FromLines(lines, 7));
        // Damaged lines are passed over.
        var damaged = new List<string> { "not json", "{}", "[1,2]" }.Concat(lines).ToList();
        Assert.Equal(second.events.Count, ReplayRecord.FromLines(damaged, 1)!.events.Count);
    }

    [Fact]
    public void PauseStopsTheReplayAndSpeedTurnsRound()
    {
        var (engine, host, director) = Open(ReplayRecord.FromLines(Record(1, 2, "Vietnam", "bots", 34L), null)!);
        using var _ = EngineContext.Enter(engine);
        // Some events must have played first, or a replay that never started would pass as paused.
        Assert.True(host.RunUntil(() => director.eventsPlayed > 5, 60 * 60));
        var pause = engine.FindObjectsOfType<UiButton>().First(b => b.name == "ReplayPause");
        Assert.True(engine.Ui.Press(pause));
        host.RunFrames(1);
        Assert.True(director.Paused);
        int played = director.eventsPlayed;
        host.RunSeconds(5f);
        Assert.Equal(played, director.eventsPlayed);
        Assert.Equal(">", pause.GetComponentInChildren<UiText>()!.text);
        // The button paused and the space key resumes, so both act on the same state.
        engine.Input.KeyDown(Key.Space);
        host.RunFrames(2);
        Assert.False(director.Paused);
        host.RunSeconds(3f);
        Assert.True(director.eventsPlayed > played);

        var speed = engine.FindObjectsOfType<UiButton>().First(b => b.name == "ReplaySpeed");
        Assert.True(engine.Ui.Press(speed));
        host.RunFrames(1);
        Assert.Equal(2f, engine.Time.timeScale);
        Assert.Equal("X2", speed.GetComponentInChildren<UiText>()!.text);
    }

    [Fact]
    public void A_slow_replay_is_watched_without_the_offer_to_lower_the_graphics()
    {
        // The replay keeps no profile: an answer to the offer could not be kept, and the notice would cover the board.
        var (engine, host, director) = Open(ReplayRecord.FromLines(Record(1, 2, "Vietnam", "bots", 35L), null)!);
        using var _ = EngineContext.Enter(engine);
        engine.Profile.Quality = 3; // a level with a lower one to offer
        // At 0.03 seconds a frame, ten seconds are about 333 frames.
        host.FrameSeconds = 0.03f;
        host.RunSeconds(10f);
        // Shows that the replay ran, so the missing offer is not just the result of an idle scene.
        Assert.True(director.eventsPlayed > 0);
        Assert.False(engine.FindObjectOfType<SlowFrameOffer>()!.Showing);
    }
}
