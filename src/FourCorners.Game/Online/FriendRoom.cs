using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// A match with a friend instead of a stranger: what the player asked for (create a room, or join the
/// room of a code) and, once in the room, its code. Kept per engine in memory: a code is no profile value.
/// </summary>
public sealed class FriendRoom
{
    public enum Request { None, Create, Join }

    public Request request;
    /// <summary>The code to join (normalised), for <see cref="Request.Join"/>.</summary>
    public string joinCode = "";
    /// <summary>The code of the private room this client is in; empty outside one.</summary>
    public string roomCode = "";
    /// <summary>Whether this client created the room it is in.</summary>
    public bool isHost;
    /// <summary>Told the room code once the room is created (unattended runs print it on standard output).</summary>
    public Action<string>? announce;
    /// <summary>Told why a friend room could not be made or joined (unattended runs print it on standard error).</summary>
    public Action<string>? failed;

    public bool Requested => request != Request.None;
    /// <summary>Friend matches change no Elo: two friends could trade wins to climb.</summary>
    public bool InPrivateRoom => roomCode.Length > 0;

    public static FriendRoom? Current
    {
        get => Singleton<FriendRoom>.Instance;
        set => Singleton<FriendRoom>.Instance = value;
    }

    /// <summary>The engine's friend-room state, made on first use.</summary>
    public static FriendRoom Of(GameEngine engine)
    {
        using var _ = EngineContext.Enter(engine);
        return Current ??= new FriendRoom();
    }

    public void AskCreate()
    {
        request = Request.Create;
        joinCode = "";
    }

    /// <summary>Asks to join the room of a typed code; null when it is one, else the reason it is not.</summary>
    public string? AskJoin(string typed)
    {
        var code = RoomCode.Normalise(typed, out var problem);
        if (code == null) return problem;
        request = Request.Join;
        joinCode = code;
        return null;
    }

    /// <summary>A random search next: nothing asked, no room.</summary>
    public void Clear()
    {
        request = Request.None;
        joinCode = "";
        roomCode = "";
        isHost = false;
    }
}
