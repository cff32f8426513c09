/*
 * Tests a bot's whole turn on a small board, from the die value to the recorded line. Match builds
 * the board, puts a GameManager with a preset die into the static GameManager.Instance, and points
 * the static MatchRecorder.Current at a list. BotSeat.PlayTurn then runs, and the tests read the
 * seat's turnState and that list. Both statics are replaced on each Match call, so it has to come
 * before PlayTurn. The debug line test needs neither, because it passes the die value straight to
 * Decide.
 */
using FourCorners.Game.Core;
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Bots;

/// <summary>The bot entry points as the pawn status machine calls them: die value from the match controller, the action carried out and recorded.</summary>
public class BotTurnTests
{
    private static (BotBoardFixture f, List<string> lines) Match(string board, int dieValue)
    {
        var f = new BotBoardFixture(board);
        var gm = new GameObject(f.Engine, "GameManager").AddComponent<GameManager>();
        gm.dice = new GameObject(f.Engine, "Dice").AddComponent<Dice>();
        gm.dice.value = dieValue;
        GameManager.Instance = gm;
        var lines = new List<string>();
        // Each record lands in the returned list as one JSON line; the 1 comes back as "match":1
        // in the expected text.
        MatchRecorder.Current = new MatchRecorder(lines.Add, 1);
        return (f, lines);
    }

    /// <summary>
    /// Empty board: a 3 launches nothing. Last row: pawn 0 at step 61 would need 67 with a 6, past
    /// the goal at 62.
    /// </summary>
    [Theory]
    [InlineData("Vietnam", 3, "")]
    [InlineData("International", 3, "")]
    [InlineData("Vietnam", 2, "0.0:59")]
    [InlineData("International", 6, "0.0:61 0.1:62! 0.2:62! 0.3:62!")]
    public void GivingUp_EndsTheTurnAndIsRecordedAsAPass(string rule, int v, string board)
    {
        var (f, lines) = Match(board, v);
        var controller = f.Controller(0);
        BotSeat.PlayTurn(controller, RuleSet.For(rule));
        Assert.Equal(TurnState.End, controller.turnState);
        Assert.Equal(new[] { "{\"type\":\"pass\",\"match\":1,\"seat\":0,\"reason\":\"giveup\"}" }, lines);
    }

    [Theory]
    // The decision starts the move sequence on the chosen pawn (which records it) or launches the next pawn at home.
    [InlineData("Vietnam", 3, "0.0:5 0.1:20 2.0@22", "\"seat\":0,\"pawn\":1,\"target\":22,\"launch\":false")]
    [InlineData("Vietnam", 6, "0.0:10", "\"seat\":0,\"pawn\":1,\"target\":0,\"launch\":true")]
    [InlineData("International", 6, "0.0:21 0.1:41", "\"seat\":0,\"pawn\":1,\"target\":46,\"launch\":false")]
    [InlineData("International", 1, "2.1:5", "\"seat\":2,\"pawn\":0,\"target\":28,\"launch\":true")]
    public void MovesAndLaunches_StartTheMoveSequenceOnce(string rule, int v, string board, string expected)
    {
        var (f, lines) = Match(board, v);
        // The first token's corner is the one that plays, so a row must name a pawn of the bot
        // first.
        int corner = board[0] - '0';
        var controller = f.Controller(corner);
        controller.turnState = TurnState.InTurn;
        BotSeat.PlayTurn(controller, RuleSet.For(rule));
        // Unlike giving up, a started move leaves the turn open.
        Assert.Equal(TurnState.InTurn, controller.turnState);
        var move = Assert.Single(lines);
        Assert.Equal("{\"type\":\"move\",\"match\":1," + expected + "}", move);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void ADieWithoutAFace_GivesUpInsteadOfGuessing(int v)
    {
        var (f, lines) = Match("0.0:10", v);
        BotSeat.PlayTurn(f.Controller(0), RuleSet.Vietnam);
        Assert.Equal(TurnState.End, f.Controller(0).turnState);
        Assert.Single(lines);
    }

    [Fact]
    public void DebugLines_ShowOnlyAtDebugLevel()
    {
        var f = new BotBoardFixture("0.0:3 0.1:30 2.0@13", keepLog: false);
        var log = f.Engine.Log;
        var written = new List<string>();
        log.Sink = (_, line) => written.Add(line);
        log.Level = LogLevel.Info;
        f.Decide("Vietnam", 0, 5);
        Assert.Empty(written);
        log.Level = LogLevel.Debug;
        f.Decide("Vietnam", 0, 5);
        // Pawn 0 goes from tile 2 to 7, six tiles behind the opponent on 13.
        Assert.Equal(new[] { "Priority: 5", "P2.0: 6" }, written);
    }
}
