using System.Diagnostics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Wall-clock seconds from one frame to the next, read from the engine's clock. What waits for the network
/// or for another person (the connection countdowns, the wait for a returning player) counts these, so a
/// game clock running faster than the wall clock (--clock-factor) does not shorten it.
/// </summary>
internal struct WallFrameTimer
{
    private long? last;

    /// <summary>Seconds since the previous call (0 on the first).</summary>
    public float SinceLast(ISystemClock clock)
    {
        long now = clock.Timestamp;
        long before = last ?? now;
        last = now;
        return Math.Max(0f, (float)((now - before) / (double)Stopwatch.Frequency));
    }
}
