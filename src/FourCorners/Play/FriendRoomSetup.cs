using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Play;

/// <summary>--friend: the online match is with a friend; the room code goes to standard output, a failure to standard error.</summary>
public static class FriendRoomSetup
{
    public static void Ask(GameEngine engine, string friend, bool headless, TextWriter stdout, TextWriter stderr, Action<string> fail)
    {
        var room = FriendRoom.Of(engine);
        if (friend == "create") room.AskCreate();
        else if (room.AskJoin(friend) is string problem) throw new UsageException($"--friend: {problem}");
        room.announce = line =>
        {
            stdout.WriteLine(line);
            stdout.Flush();
        };
        room.failed = message =>
        {
            stderr.WriteLine($"fourcorners: friend room: {message}");
            // Unattended, nobody presses exit: the run ends here, as a failure.
            if (!headless) return;
            fail(message);
            engine.NotifyApplicationQuit();
        };
    }
}
