using Xunit.Abstractions;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// The whole match through a lossy relay: 10 % of the datagrams dropped each way and 50 ms added each way,
/// on the simulated clock. (The network library times its resends on the wall clock; on a simulated clock
/// the connections keep only the part of the resend delay that follows the measured round trip, so a lost
/// datagram costs about the simulated time it would cost at play speed.)
/// </summary>
public class OnlineMatchWithLossTests : OnlineMatchTestsBase
{
    public OnlineMatchWithLossTests(ITestOutputHelper output) : base(output) { }

    [Fact]
    public void TenPercentLossAndFiftyMillisecondsEachWayStillEndsWithAgreeingBoards() =>
        PlayWholeMatch(seed: 21, lossPercent: 10, latencyEachWayMs: 50);
}
