/*
 * Checks that fast moves shorten the animations and hand-overs of a match but leave the players'
 * own time alone. Two tests play whole matches through SimulationRunner with the setting off and
 * on and compare times per turn, because the two runs need not have the same number of turns. The
 * others let a throw limit run out in real seconds, check the values MatchPace gives, and follow
 * the settings switch into the profile.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Newcomer;

public class FastMovesTests
{
    /// <summary>
    /// Both runs of a comparison take the same seed, seats and number of matches, so the options
    /// differ only in fastMoves.
    /// </summary>
    private static SimulationOptions Options(bool fast, string rule, string mode = "bots") => new()
    {
        matches = 4, seats = 2, rule = rule, mode = mode, seed = 21, parallel = 4, idle = 0.05f, fastMoves = fast,
    };

    [Theory]
    [InlineData("Vietnam", "bots")]
    [InlineData("International", "friends")]
    public void FastMatchesAreMuchShorterAndTheirRecordsPassTheChecker(string rule, string mode)
    {
        var normalRecord = new StringWriter();
        var fastRecord = new StringWriter();
        var normal = SimulationRunner.Run(Options(false, rule, mode), normalRecord);
        var fast = SimulationRunner.Run(Options(true, rule, mode), fastRecord);
        // Completion is checked before the means are used, since a match that did not finish would
        // distort them.
        Assert.Equal(4, normal.finished);
        Assert.Equal(4, fast.finished);

        // Game time per turn (turn counts differ with the dice): at least a quarter shorter.
        double normalPerTurn = normal.meanMatchSeconds / normal.meanTurns;
        double fastPerTurn = fast.meanMatchSeconds / fast.meanTurns;
        // If a normal turn took 10 s, for example, a fast one would have to stay below 7.5 s.
        Assert.True(fastPerTurn < 0.75 * normalPerTurn, $"{fastPerTurn:0.00} s a turn with fast moves, {normalPerTurn:0.00} s without");

        var checker = RecordChecker.CheckLines(fastRecord.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(checker.ok, checker.Report());
        Assert.Equal(4, checker.matchCount);
        // The record's lines are the same kinds with the same fields.
        static IEnumerable<string> Kinds(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("type").GetString() + ":" + string.Join(",", e.EnumerateObject().Select(p => p.Name))).Distinct().OrderBy(k => k);
        // Kinds reduces a line to its type and its field names in order, such as
        // turn:type,match,seat,countTurn. Each fast kind must also occur in the normal run, but
        // not the reverse, as a rare event may be absent from four fast matches.
        Assert.Subset(Kinds(normalRecord).ToHashSet(), Kinds(fastRecord).ToHashSet());
    }

    [Fact]
    public void ThePhaseClockAccountsForTheMatchAndShowsTheFastDieTakingAThirdOfTheTime()
    {
        SimulationSummary Run(bool fast)
        {
            var o = Options(fast, "International");
            o.phases = true;
            return SimulationRunner.Run(o);
        }
        var normal = Run(false);
        var fast = Run(true);
        foreach (var s in new[] { normal, fast })
        {
            // Every frame of the match is put down to one phase (the clock also ran before play began).
            double total = s.meanPhaseSeconds.Values.Sum();
            // The sum may run up to 10 s over the match because of the time before play. A sum
            // below the match length would mean frames that no phase had counted.
            Assert.InRange(total, s.meanMatchSeconds, s.meanMatchSeconds + 10.0);
            Assert.Contains("person: waiting for the throw", s.meanPhaseSeconds.Keys);
            Assert.Contains("bot: die: rolling to rest", s.meanPhaseSeconds.Keys);
        }
        double DiePerTurn(SimulationSummary s) =>
            s.meanPhaseSeconds.Where(p => p.Key.Contains("die:")).Sum(p => p.Value) / s.meanTurns;
        // DiePerTurn adds up the phases with "die:" in their name, whoever throws. The band around
        // one third leaves room for the two runs throwing differently.
        Assert.InRange(DiePerTurn(fast) / DiePerTurn(normal), 0.25, 0.42);
        // The players' own time before a throw is theirs: FAST MOVES leaves it alone.
        double Waiting(SimulationSummary s) => s.meanPhaseSeconds["person: waiting for the throw"] / s.meanTurns;
        Assert.InRange(Waiting(fast) / Waiting(normal), 0.7, 1.4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheThrowAndChoiceLimitsStayTenAndFifteenRealSeconds(bool fast)
    {
        // The turn is set up by hand and nobody throws, so the seat can reach End only when the
        // limit runs out.
        var f = new Board.MatchFixture(rule: "International", modeGame: 1, recorder: true);
        f.engine.Profile.FastMoves = fast;
        f.gm.Turns.SeatInTurn = 0;
        f.gm.statusGame = StatusGame.Playing;
        var c = f.Controller(0);
        c.turnState = TurnState.Start;
        f.gm.Hud.RollPanel!.SetActive(true);
        // Unscaled time is used so that a change of the time scale could not hide a longer or
        // shorter limit.
        float start = f.engine.Time.unscaledTime;
        Assert.True(f.host.RunUntil(() => c.turnState == TurnState.End, 5000));
        Assert.InRange(f.engine.Time.unscaledTime - start, 9.95f, 10.05f);
        Assert.Equal(15f, c.turn.ChoiceLimit, 3);
    }

    /// <summary>
    /// The times do not shrink by one common factor: the intro drops from 1.5 to 0.25, the
    /// hand-over from 2.5 to 0.3, and a move is halved from 0.18 to 0.09. Without fast moves each
    /// value comes back as it was given.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, 2.5f, 0.18f)]
    [InlineData(true, 0.25f, 0.3f, 0.09f)]
    public void ThePaceShortensTheIntroTheHandOverAndTheMoves(bool fast, float intro, float handOver, float glide)
    {
        var pace = new MatchPace(fast);
        Assert.Equal(intro, pace.Intro(1.5f), 3);
        Assert.Equal(handOver, pace.HandOver(2.5f), 3);
        Assert.Equal(glide, pace.Animation(0.18f), 3);
    }

    [Fact]
    public void TheSettingsSwitchTurnsFastMovesOnInTheProfile()
    {
        var rig = new Frontend.MenuRig().OpenMenu();
        rig.Menu!.ShowPanelSetting();
        rig.Host.RunFrames(1);
        var toggle = rig.Button("ButtonFastMoves");
        // The switch must start off, or the press would turn the setting off instead of on.
        Assert.False(toggle.GetComponent<PreferenceSwitch>()!.IsOn);
        Assert.True(rig.Press(toggle));
        Assert.True(rig.Engine.Profile.FastMoves);
        Assert.True(toggle.transform.Find("SwitchOn")!.gameObject.activeSelf);
    }
}
