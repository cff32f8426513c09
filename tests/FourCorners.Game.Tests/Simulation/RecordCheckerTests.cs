/*
 * Feeds hand-written match records to RecordChecker and checks which errors it reports. Consistent
 * builds a short two-seat match with no end line, and most tests change one line of a fresh copy
 * and look for the matching message. Line indexes in the tests count from 0, while the checker's
 * messages count from 1. Because every edit goes by index, a line added to or taken from
 * Consistent shifts the positions used throughout the class. The last test runs the same record
 * through the check-record command.
 */
using FourCorners.Game;

namespace FourCorners.Game.Tests.Simulation;

public class RecordCheckerTests
{
    /// <summary>
    /// Builds the board JSON that a throw line carries, for two seats at tables 0 and 2. Only pawn
    /// 0 of each seat can be placed; the other three stay at home with step 0 and tile -1. The
    /// second seat's score is fixed at 0, so a board with another score has to be patched by the
    /// caller.
    /// </summary>
    private static string Board(int p00Step = 0, int p00Tile = -1, bool launched = false, int point0 = 0, int p10Step = 0, int p10Tile = -1, bool launched1 = false)
    {
        string Pawn(int step, int tile, bool l) => $"{{\"step\":{step},\"tile\":{tile},\"launched\":{(l ? "true" : "false")},\"lane\":false,\"goal\":false}}";
        string home = Pawn(0, -1, false);
        return $"[{{\"table\":0,\"point\":{point0},\"countGoal\":0,\"pawns\":[{Pawn(p00Step, p00Tile, launched)},{home},{home},{home}]}}," +
               $"{{\"table\":2,\"point\":0,\"countGoal\":0,\"pawns\":[{Pawn(p10Step, p10Tile, launched1)},{home},{home},{home}]}}]";
    }

    // Seat 0 launches with a 6, plays its bonus 3 along, the turn passes; seat 1 launches with a 1.
    private static List<string> Consistent() => new()
    {
        "{\"type\":\"match\",\"match\":0,\"rule\":\"Vietnam\",\"seats\":2,\"mode\":\"friends\",\"seed\":5,\"bots\":[false,false]}",
        $"{{\"type\":\"throw\",\"match\":0,\"turn\":1,\"seat\":0,\"value\":6,\"board\":{Board()}}}",
        "{\"type\":\"move\",\"match\":0,\"seat\":0,\"pawn\":0,\"target\":0,\"launch\":true}",
        "{\"type\":\"land\",\"match\":0,\"seat\":0,\"pawn\":0,\"tile\":0,\"step\":1,\"lane\":false,\"captured\":[],\"goal\":false,\"point\":6}",
        "{\"type\":\"bonus\",\"match\":0,\"seat\":0}",
        $"{{\"type\":\"throw\",\"match\":0,\"turn\":1,\"seat\":0,\"value\":3,\"board\":{Board(1, 0, true, 6)}}}",
        "{\"type\":\"move\",\"match\":0,\"seat\":0,\"pawn\":0,\"target\":3,\"launch\":false}",
        "{\"type\":\"land\",\"match\":0,\"seat\":0,\"pawn\":0,\"tile\":3,\"step\":4,\"lane\":false,\"captured\":[],\"goal\":false,\"point\":9}",
        "{\"type\":\"turn\",\"match\":0,\"seat\":1,\"countTurn\":2}",
        $"{{\"type\":\"throw\",\"match\":0,\"turn\":2,\"seat\":1,\"value\":1,\"board\":{Board(4, 3, true, 9)}}}",
        "{\"type\":\"move\",\"match\":0,\"seat\":1,\"pawn\":0,\"target\":28,\"launch\":true}",
        "{\"type\":\"land\",\"match\":0,\"seat\":1,\"pawn\":0,\"tile\":28,\"step\":1,\"lane\":false,\"captured\":[],\"goal\":false,\"point\":1}",
        $"{{\"type\":\"throw\",\"match\":0,\"turn\":2,\"seat\":1,\"value\":2,\"board\":{Board(4, 3, true, 9).Replace("\"point\":0,\"countGoal\":0,\"pawns\":[{\"step\":0,\"tile\":-1,\"launched\":false", "\"point\":1,\"countGoal\":0,\"pawns\":[{\"step\":1,\"tile\":28,\"launched\":true")}}}",
    };

    [Fact]
    public void AConsistentRecordPassesUpToItsMissingEnd()
    {
        var lines = Consistent();
        lines.Insert(12, "{\"type\":\"bonus\",\"match\":0,\"seat\":1}");
        var checker = RecordChecker.CheckLines(lines);
        Assert.Equal(new[] { "line 14, match 0: the match has no end" }, checker.errors);
    }

    /// <summary>
    /// Each row gives the index of a line, the text to replace, its replacement and a part of the
    /// expected message. For example, index 7 lands on step 4 after step 1 and a 3; changing it to
    /// 5 breaks that sum.
    /// </summary>
    public static IEnumerable<object[]> Faults => new List<object[]>
    {
        new object[] { 3, "\"tile\":0,\"step\":1", "\"tile\":1,\"step\":1", "stands on tile 1, expected 0" },
        new object[] { 3, "\"point\":6", "\"point\":7", "score 7, expected 6" },
        new object[] { 7, "\"step\":4", "\"step\":5", "went from step 1 to 5 with a 3" },
        new object[] { 8, "\"seat\":1", "\"seat\":0", "the turn goes to seat 0, expected 1" },
        new object[] { 8, "\"countTurn\":2", "\"countTurn\":3", "turn counter 3 after 1" },
        new object[] { 5, "\"value\":3", "\"value\":9", "die value 9" },
        new object[] { 4, "\"type\":\"bonus\"", "\"type\":\"pass\",\"reason\":\"none\"", "a second throw in turn 1 without a bonus" },
        new object[] { 6, "\"pawn\":0", "\"pawn\":1", "pawn 0 lands but pawn 1 was moved" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultInTheRecordIsFound(int line, string from, string to, string expected)
    {
        var lines = Consistent();
        // Replace does nothing when the text is absent, so this makes a row that no longer fits
        // the record fail here with a clear cause.
        Assert.Contains(from, lines[line]);
        lines[line] = lines[line].Replace(from, to);
        var checker = RecordChecker.CheckLines(lines);
        // Contains is used because the unedited record already gives errors of its own: it has no
        // end, and its last throw has no bonus line.
        Assert.Contains(checker.errors, e => e.Contains(expected));
    }

    [Theory]
    // Options that are not what the rules allow for the throw.
    [InlineData(false, 2, "{\"type\":\"options\",\"match\":0,\"seat\":0,\"movable\":[],\"launch\":0}", "the rules give [] launch 1")]
    [InlineData(false, 6, "{\"type\":\"options\",\"match\":0,\"seat\":0,\"movable\":[],\"launch\":0}", "options [] launch 0 for a 3, the rules give [0] launch 0")]
    // A bot seat that does not play its ladder's choice (a 6 with every pawn at home launches).
    [InlineData(true, 2, "{\"type\":\"pass\",\"match\":0,\"seat\":0,\"reason\":\"giveup\"}", "its ladder chooses launch")]
    public void OptionsAndBotChoicesFollowTheRules(bool seat0IsABot, int at, string inserted, string expected)
    {
        var lines = Consistent();
        if (seat0IsABot) lines[0] = lines[0].Replace("\"bots\":[false,false]", "\"bots\":[true,false]");
        // The bonus goes in at 12 before the row's own line, whose index is lower, so neither
        // insertion disturbs the other's position.
        lines.Insert(12, "{\"type\":\"bonus\",\"match\":0,\"seat\":1}");
        // As recorded, the record holds to the rules (a bot seat's launch with a 6 is its ladder's choice).
        Assert.Equal(new[] { "line 14, match 0: the match has no end" }, RecordChecker.CheckLines(lines).errors);
        // Index 2 falls right after the opening 6 and index 6 right after the bonus 3, so the
        // inserted line is judged against that throw.
        lines.Insert(at, inserted);
        Assert.Contains(RecordChecker.CheckLines(lines).errors, e => e.Contains(expected));
    }

    [Fact]
    public void ALandingTheRulesDoNotGiveIsFound()
    {
        // Seat 1 launches onto tile 28 and later "captures" nobody: a capture on a tile with nobody of another seat is wrong.
        var lines = Consistent();
        // Index 11 is seat 1's launch onto tile 28. Seat 0's pawn 0 stands on tile 3 by then, so
        // it cannot be captured there.
        lines[11] = lines[11].Replace("\"captured\":[]", "\"captured\":[[0,0]]");
        Assert.Contains(RecordChecker.CheckLines(lines).errors, e => e.Contains("captures [0.0] on tile 28, the rules capture []"));
    }

    [Fact]
    public void ABoardThatDoesNotFollowFromTheMovesIsFound()
    {
        var lines = Consistent();
        // The moves took seat 0's pawn from step 1 by 3 to step 4 on tile 3; the board shown with
        // the next throw now puts it one further.
        lines[9] = lines[9].Replace("\"step\":4,\"tile\":3", "\"step\":5,\"tile\":4");
        var checker = RecordChecker.CheckLines(lines);
        Assert.Contains(checker.errors, e => e.Contains("seat 0 pawn 0 shows step 5 tile 4"));
    }

    // The same match as heard by the client watching seat 0 online: the bonus throw of 3 went unnoted
    // (heard too late) and the move it played landed after the turn had passed on.
    private static List<string> AsHeardOnline(bool online)
    {
        var lines = Consistent();
        lines.Insert(12, "{\"type\":\"bonus\",\"match\":0,\"seat\":1}");
        if (online) lines[0] = lines[0].Replace("\"mode\":\"friends\"", "\"mode\":\"online\"");
        var land = lines[7];
        lines.RemoveAt(7);
        lines.Insert(8, land);
        lines.RemoveAt(5);
        return lines;
    }

    [Fact]
    public void AnOnlineRecordMayNoteTheOtherSeatsMovesLateButTheyMustStillAddUp()
    {
        // The same lines pass apart from the missing end when the mode is online, but offline a
        // landing after the turn has passed is an error.
        Assert.Equal(new[] { "line 13, match 0: the match has no end" }, RecordChecker.CheckLines(AsHeardOnline(online: true)).errors);
        Assert.Contains(RecordChecker.CheckLines(AsHeardOnline(online: false)).errors, e => e.Contains("land by seat 0 while seat 1 is in turn"));

        var wrong = AsHeardOnline(online: true);
        // The later board also holds this score, but the landing comes first in the list, so
        // FindIndex returns the landing.
        int i = wrong.FindIndex(l => l.Contains("\"point\":9"));
        // Score and step are raised together: 15 - 6 and 10 - 1 both give 9. They agree with each
        // other, and the error comes from 9 being more than one die can show.
        wrong[i] = wrong[i].Replace("\"point\":9", "\"point\":15").Replace("\"step\":4", "\"step\":10");
        Assert.Contains(RecordChecker.CheckLines(wrong).errors, e => e.Contains("seat 0 scores 9 for a throw"));
    }

    [Fact]
    public void GarbageLinesAreReportedNotThrown()
    {
        var checker = RecordChecker.CheckLines(new[] { "not json", "{\"type\":\"throw\",\"match\":4}", "{}" });
        // One error for each line: text that is not JSON, a throw without its other fields, and an
        // object without a type.
        Assert.Equal(3, checker.errors.Count);
        Assert.False(checker.ok);
    }

    [Fact]
    public void TheCommandExitsZeroOnlyForAConsistentFinishedRecord()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "r.jsonl");
            File.WriteAllLines(path, Consistent());
            var output = new StringWriter();
            // A readable record with errors gives exit code 1 and prints them to the output
            // writer. A missing file or a missing path argument raises UsageException instead.
            Assert.Equal(1, FourCorners.CommandDispatcher.Run(new[] { "check-record", path }, output, TextWriter.Null));
            Assert.Contains("the match has no end", output.ToString());
            var missing = Path.Combine(dir, "none.jsonl");
            var e = Assert.Throws<FourCorners.UsageException>(() => FourCorners.CommandDispatcher.Run(new[] { "check-record", missing }, TextWriter.Null, TextWriter.Null));
            Assert.Contains("no record file", e.Message);
            Assert.Throws<FourCorners.UsageException>(() => FourCorners.CommandDispatcher.Run(new[] { "check-record" }, TextWriter.Null, TextWriter.Null));
        }
        finally { Directory.Delete(dir, true); }
    }
}
