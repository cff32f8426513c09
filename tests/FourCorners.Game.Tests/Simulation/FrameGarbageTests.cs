using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Tests.Scenes;

namespace FourCorners.Game.Tests.Simulation;

/// <summary>
/// A match under way makes next to no garbage a frame. The simulator plays some 400,000 frames a match; a
/// widget or a property that allocates in every frame (the die's close view once made 1.4 KB a frame
/// switching its pips off and on) slows it down a lot, and such code shows here first.
/// </summary>
public class FrameGarbageTests
{
    [Fact]
    public void A_four_seat_bot_match_under_way_allocates_next_to_nothing_a_frame()
    {
        var (engine, host, gm) = OfflineMatchScene.Load(seats: 4, mode: Profile.ModeBots, seed: 11);
        using var _ = EngineContext.Enter(engine);
        new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        host.RunSeconds(20f); // the intro, the first throws, every code path warmed up once
        int turnsBefore = gm.Turns.TurnNumber;

        const int Frames = 3 * 60 * 60;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(Frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;

        Assert.True(gm.Turns.TurnNumber > turnsBefore + 10, $"the match went on ({gm.Turns.TurnNumber - turnsBefore} turns in three minutes)");
        // Throws, moves and the record allocate a little (coroutines, lines): some 40 bytes a frame. A closure
        // made by each seat's clock read was 390 more, the die's close view 1,400.
        Assert.True(perFrame < 160, $"{perFrame} bytes a frame");
    }
}
