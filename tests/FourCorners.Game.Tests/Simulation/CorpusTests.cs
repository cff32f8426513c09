using System.IO.Compression;

namespace FourCorners.Game.Tests.Simulation;

/// <summary>
/// The first match of every corpus configuration (rule x seats x mode, --idle 0.1, the corpus seed) must
/// record byte for byte what the committed fixture holds: a change to the match code that changes what
/// happens in a match shows here. `scripts/corpus.sh compare` compares the whole corpus (50 matches per
/// configuration); `scripts/corpus.sh fixtures` writes these fixtures again after an intended change.
/// </summary>
public abstract class CorpusTests
{
    public const long CorpusSeed = 20261225;

    /// <summary>Every seat count with both modes; each rule has its class, so the two rules' matches run side by side.</summary>
    public static TheoryData<int, string> SeatsAndModes()
    {
        var rows = new TheoryData<int, string>();
        for (int seats = 2; seats <= 4; seats++)
            foreach (var mode in new[] { "bots", "friends" }) rows.Add(seats, mode);
        return rows;
    }

    protected static void RecordsAsBefore(string rule, int seats, string mode)
    {
        var o = new SimulationOptions { matches = 1, seats = seats, rule = rule, mode = mode, seed = CorpusSeed, parallel = 1, idle = 0.1f };
        var record = new StringWriter { NewLine = "\n" };
        var summary = SimulationRunner.Run(o, record);
        Assert.Equal(1, summary.finished);

        string name = $"{rule}-{seats}-{mode}.jsonl.gz";
        using var gz = new GZipStream(File.OpenRead(Path.Combine(AppContext.BaseDirectory, "Simulation", "Corpus", name)), CompressionMode.Decompress);
        var expected = new StreamReader(gz).ReadToEnd().Split('\n');
        var actual = record.ToString().Split('\n');
        for (int i = 0; i < Math.Min(expected.Length, actual.Length); i++)
            if (expected[i] != actual[i])
                Assert.Fail($"{name}: line {i + 1} differs\n  before: {expected[i]}\n  now:    {actual[i]}");
        Assert.Equal(expected.Length, actual.Length);
        Assert.True(RecordChecker.CheckLines(actual).ok);
    }
}

public class InternationalCorpusTests : CorpusTests
{
    [Theory]
    [MemberData(nameof(SeatsAndModes), MemberType = typeof(CorpusTests))]
    public void TheFirstCorpusMatchRecordsAsBefore(int seats, string mode) => RecordsAsBefore("International", seats, mode);
}

public class VietnamCorpusTests : CorpusTests
{
    [Theory]
    [MemberData(nameof(SeatsAndModes), MemberType = typeof(CorpusTests))]
    public void TheFirstCorpusMatchRecordsAsBefore(int seats, string mode) => RecordsAsBefore("Vietnam", seats, mode);
}
