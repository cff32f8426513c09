using FourCorners.Net.Server;

namespace FourCorners.Net.Tests;

/// <summary>A room's replay log keeps what a joiner must see: nothing of a player gone for good, everything of the others.</summary>
public class RoomLogTests
{
    private static byte[] P(int n) => [(byte)n];

    private static RoomLog Fixture()
    {
        var log = new RoomLog();
        log.AddSpawn(1001, 1, P(1));     // actor 1's pawn
        log.AddSpawn(2001, 2, P(2));     // actor 2's pawn
        log.AddCall(1001, 1, P(3));      // actor 1 to its own pawn
        log.AddCall(2001, 1, P(4));      // actor 1 to actor 2's pawn (a room call it sent)
        log.AddCall(1001, 2, P(5));      // actor 2 to actor 1's pawn
        log.AddCall(2001, 2, P(6));      // actor 2 to its own pawn
        log.AddCall(5, 2, P(7));         // actor 2 to a scene view
        return log;
    }

    [Fact]
    public void An_actor_gone_for_good_takes_its_spawns_its_calls_and_the_calls_to_its_objects()
    {
        var log = Fixture();
        Assert.Equal(5, log.BufferedCalls);
        log.RemoveActor(1, [1001]);
        Assert.Equal(new[] { 2, 6, 7 }, log.Packets.Select(p => (int)p[0]));
        Assert.Equal(2, log.BufferedCalls);
    }

    [Fact]
    public void A_removed_object_takes_its_spawn_and_every_call_to_it_in_order()
    {
        var log = Fixture();
        log.RemoveView(2001);
        Assert.Equal(new[] { 1, 3, 5, 7 }, log.Packets.Select(p => (int)p[0]));
        Assert.Equal(3, log.BufferedCalls);
    }
}
