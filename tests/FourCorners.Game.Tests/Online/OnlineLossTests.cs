using Xunit.Abstractions;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// The whole match through a lossy relay: 10 % of the datagrams dropped each way and 50 ms added each way.
/// The clocks run only twice as fast as the wall clock here (the library's own resend timers run on the
/// wall clock and cannot be scaled), so this test takes about six minutes.
/// </summary>
[Trait("Duration", "Long")]
public class OnlineMatchWithLossTests : OnlineMatchTestsBase
{
    public OnlineMatchWithLossTests(ITestOutputHelper output) : base(output) { }

    [LongFact]
    public void TenPercentLossAndFiftyMillisecondsEachWayStillEndsWithAgreeingBoards() =>
        PlayWholeMatch(seed: 21, clockFactor: 2, lossPercent: 10, latencyEachWayMs: 50, wallBudget: 900);
}
