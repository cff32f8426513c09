using Xunit.Abstractions;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// The whole match through a lossy relay: 10 % of the datagrams dropped each way and 50 ms added each way.
/// The clocks run four times as fast as the wall clock; the library's own resend timers run on the wall
/// clock and cannot be scaled, so every lost datagram costs four times as much match time as it would
/// at play speed: a harsher link than the one named. The test takes a few minutes.
/// </summary>
[Trait("Duration", "Long")]
public class OnlineMatchWithLossTests : OnlineMatchTestsBase
{
    public OnlineMatchWithLossTests(ITestOutputHelper output) : base(output) { }

    [Fact]
    public void TenPercentLossAndFiftyMillisecondsEachWayStillEndsWithAgreeingBoards() =>
        PlayWholeMatch(seed: 21, clockFactor: 4, lossPercent: 10, latencyEachWayMs: 50, wallBudget: 900);
}
