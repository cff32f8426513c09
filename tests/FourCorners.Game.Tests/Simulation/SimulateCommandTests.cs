/*
 * Checks the simulate command from its argument text to the summary of a run. Bad arguments are
 * tried directly on the dispatcher, where they surface as UsageException, and once through
 * Program.Main, where they become an exit code and a message on the error stream. Good arguments
 * are parsed without playing a match. The last test skips the command line and gives
 * SimulationRunner a time limit too short for a match.
 */
using FourCorners;
using FourCorners.Commands;

namespace FourCorners.Game.Tests.Simulation;

public class SimulateCommandTests
{
    /// <summary>
    /// A complete, valid line, so a test that appends to it fails only because of what it appends.
    /// </summary>
    private const string Good = "simulate --matches 3 --seats 4 --rule Vietnam --mode friends --seed 9";

    /// <summary>
    /// Each row spoils one thing in an otherwise valid line: an option missing, out of range, of
    /// the wrong kind, unknown, repeated or without its value. The second text needs to be only a
    /// part of the message.
    /// </summary>
    [Theory]
    [InlineData("simulate --seats 4 --rule Vietnam --mode friends --seed 9", "--matches is required")]
    [InlineData("simulate --matches 0 --seats 4 --rule Vietnam --mode friends --seed 9", "--matches must be between")]
    [InlineData("simulate --matches x --seats 4 --rule Vietnam --mode friends --seed 9", "--matches expects a whole number")]
    [InlineData("simulate --matches 3 --seats 5 --rule Vietnam --mode friends --seed 9", "--seats must be between 2 and 4")]
    [InlineData("simulate --matches 3 --seats 1 --rule Vietnam --mode friends --seed 9", "--seats must be between 2 and 4")]
    [InlineData("simulate --matches 3 --seats 4 --rule Chess --mode friends --seed 9", "--rule must be one of Vietnam, International")]
    [InlineData("simulate --matches 3 --seats 4 --mode friends --seed 9", "--rule is required")]
    [InlineData("simulate --matches 3 --seats 4 --rule Vietnam --mode online --seed 9", "--mode must be one of friends, bots")]
    [InlineData("simulate --matches 3 --seats 4 --rule Vietnam --mode friends", "--seed is required")]
    [InlineData("simulate --matches 3 --seats 4 --rule Vietnam --mode friends --seed 1.5", "--seed expects a whole number")]
    [InlineData("simulate --matches 3 --seats 4 --rule Vietnam --mode friends --seed 9 --parallel 0", "--parallel must be between")]
    [InlineData("simulate --matches 3 --seats 4 --rule Vietnam --mode friends --seed 9 --idle 1.5", "--idle must be between 0 and 1")]
    [InlineData("simulate --matches 3 --seats 4 --rule Vietnam --mode friends --seed 9 --idle nan", "--idle expects a number")]
    [InlineData("simulate --matches 3 --seats 4 --rule Vietnam --mode friends --seed 9 --turbo", "unknown option '--turbo'")]
    [InlineData("simulate --matches 3 --matches 4 --seats 4 --rule Vietnam --mode friends --seed 9", "--matches was given more than once")]
    [InlineData("simulate --matches 3 --seats 4 --rule Vietnam --mode friends --seed 9 --record", "--record needs a value")]
    public void BadArgumentsGiveAClearMessageAndNoRun(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandDispatcher.Run(line.Split(' '), TextWriter.Null, TextWriter.Null));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void BadArgumentsExitNonZeroThroughTheProgram()
    {
        var err = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back in
        // the finally block even if Main throws.
        var old = Console.Error;
        int code;
        try
        {
            Console.SetError(err);
            code = Program.Main("simulate --matches 3 --seats 7 --rule Vietnam --mode friends --seed 9".Split(' '));
        }
        finally { Console.SetError(old); }
        Assert.NotEqual(0, code);
        Assert.Contains("--seats must be between 2 and 4", err.ToString());
    }

    [Fact]
    public void AnUnwritableRecordFileIsRefusedBeforeAnyMatchIsPlayed()
    {
        // None of these folders is created, so the record file cannot be opened for writing.
        var dir = Path.Combine(Path.GetTempPath(), "fc-sim-" + Guid.NewGuid().ToString("N"), "missing", "deeper");
        var e = Assert.Throws<OutputFileException>(() => CommandDispatcher.Run((Good + " --record " + Path.Combine(dir, "r.jsonl")).Split(' '), TextWriter.Null, TextWriter.Null));
        Assert.Contains("cannot write the record file", e.Message);
    }

    [Fact]
    public void GoodArgumentsAreReadWithTheirDefaults()
    {
        // The text starts after the command word, as Parse takes only the options. Rule and mode
        // are given in the wrong case and come back in their listed spelling, and -12 is read as
        // the seed's value, not as another option.
        var o = SimulateCommand.Parse(new ArgReader("--matches 3 --seats 2 --rule international --mode BOTS --seed -12".Split(' ')));
        Assert.Equal(3, o.matches);
        Assert.Equal(2, o.seats);
        Assert.Equal("International", o.rule);
        Assert.Equal("bots", o.mode);
        Assert.Equal(-12L, o.seed);
        // From here on the values were not given on the line, so these are the defaults.
        Assert.Equal(Environment.ProcessorCount, o.parallel);
        Assert.Equal(0.05f, o.idle);
        Assert.Equal(0, o.speedPresses);
    }

    [Fact]
    public void AMatchNotOverInTimeIsStoppedAndCountedUnfinished()
    {
        // The limit is 20 s of game time, not of real time. Two matches run on two workers, and
        // each one stopped adds to the unfinished count and leaves its own problem text, hence 2
        // and 2 below.
        var o = new FourCorners.Game.SimulationOptions { matches = 2, seats = 2, rule = "Vietnam", mode = "friends", seed = 3, parallel = 2, maxGameSeconds = 20f };
        var summary = FourCorners.Game.SimulationRunner.Run(o);
        Assert.Equal(2, summary.unfinished);
        Assert.Equal(2, summary.problems.Count);
        Assert.Contains("not over after 20 s of game time", summary.problems[0]);
        Assert.Contains("unfinished 2", summary.Format());
    }
}
