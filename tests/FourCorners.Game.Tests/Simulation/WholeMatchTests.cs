/*
 * Plays matches without a display and checks what they leave behind. Two of the tests pass options
 * with a fixed seed to SimulationRunner.Run, which writes a text record and returns a summary;
 * RecordChecker then reads the record's lines back. The third test builds an engine itself, fills
 * its store, installs the game, loads the scene and steps it through HeadlessHost.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Simulation;

internal static class WholeMatch
{
    public static SimulationOptions Options(int matches, int seats, string rule, string mode, int parallel) => new()
    {
        matches = matches, seats = seats, rule = rule, mode = mode, seed = 5, parallel = parallel, idle = 0.1f, speedPresses = 2,
    };
}

/// <summary>Whole matches played headless through the screen by the automatic player, at x3 speed.</summary>
public class SimulationDeterminismTests
{
    private static SimulationOptions Options(int matches, int seats, string rule, string mode, int parallel) =>
        WholeMatch.Options(matches, seats, rule, mode, parallel);

    [Fact]
    public void TheSameSeedGivesTheSameRecordWhateverTheParallelism()
    {
        // The first ten minutes of three matches: enough throws, moves, timeouts and turns to compare.
        SimulationOptions Bounded(int parallel)
        {
            var o = Options(3, 2, "International", "friends", parallel);
            // The cap cuts matches off in mid-play, so a missing end is an accepted error below,
            // and the summaries must agree even on how many matches finished.
            o.maxGameSeconds = 600f;
            return o;
        }
        var one = new StringWriter();
        var three = new StringWriter();
        var a = SimulationRunner.Run(Bounded(1), one);
        // Seed and rules equal the first run's and only the parallelism differs, so a difference
        // in the text means that running matches side by side changed their play or their order in
        // the record.
        var b = SimulationRunner.Run(Bounded(3), three);
        Assert.Equal(one.ToString(), three.ToString());
        Assert.Equal(a.finished, b.finished);
        Assert.Equal(a.winsBySeat, b.winsBySeat);
        var checker = RecordChecker.CheckLines(one.ToString().Split('\n'));
        Assert.Equal(3, checker.matchCount);
        Assert.True(checker.throwCount > 60, checker.Report());
        Assert.All(checker.errors, e => Assert.Contains("the match has no end", e));
        Assert.Contains("\"reason\":\"timeout\"", one.ToString());
    }
}

public class BotsMatchTests
{
    [Fact]
    public void AMatchAgainstBotsRecordsItsBotSeatsAndEnds()
    {
        var record = new StringWriter();
        var summary = SimulationRunner.Run(WholeMatch.Options(1, 2, "International", "bots", 1), record);
        Assert.Equal(1, summary.finished);
        // Dropping empty entries leaves the match header at lines[0], with no blank line after the
        // last record.
        var lines = record.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("{\"type\":\"match\",\"match\":0,\"rule\":\"International\",\"seats\":2,\"mode\":\"bots\",", lines[0]);
        Assert.EndsWith("\"bots\":[false,true]}", lines[0]);
        var checker = RecordChecker.CheckLines(lines);
        Assert.True(checker.ok, checker.Report());
    }

}

public class StoredChoicesMatchTests
{
    [Theory]
    [InlineData(9, "Klingon", 7)]
    [InlineData(0, "", -1)]
    public void OutOfRangeStoredChoicesStillGiveAWholeMatch(int sizeRoom, string rule, int mode)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 77 });
        // The values are stored before the install and the scene load, so they are already in
        // place when the match is set up.
        engine.Store.SetInt("SizeRoom", sizeRoom);
        engine.Store.SetString("Rule", rule);
        engine.Store.SetInt("ModeGame", mode);
        engine.Store.SetInt("Gold", 0);
        GameBootstrap.Install(engine);
        engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        var gm = GameManager.Instance;
        var player = new GameObject(engine, "AutoPlayer").AddComponent<AutoPlayer>();
        player.speedPresses = 2;
        var host = new HeadlessHost(engine);
        // Two seats take their turns in order; the match neither stops nor fails.
        Assert.True(host.RunUntil(() => gm!.Turns.TurnNumber >= 9, 60 * 1200), "the turns stopped");
        Assert.Equal(2, gm!.Seats.Count);
        Assert.Equal(new[] { 0, 1 }, gm.Turns.CollectControllers().Select(c => c.seatNumber));
        // With two seats alternating, one seat has the odd turns; at turn 9 that is seat 0.
        Assert.Equal(0, gm.Turns.SeatInTurn);
    }
}
