using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;

namespace FourCorners.Net.Client;

/// <summary>What the parts of a <see cref="RoomClient"/> may ask of it: its log, state, writer, sending and callbacks.</summary>
internal interface IClientLink
{
    GameEngine Engine { get; }
    EngineLog Log { get; }
    ClientState State { get; set; }
    bool InRoom { get; }
    bool IsMasterClient { get; }
    int LocalActorNumber { get; }
    RoomInfo? CurrentRoom { get; }
    /// <summary>The writer for the next message (one at a time: everything runs on the main loop).</summary>
    PacketWriter Writer { get; }
    void SendReliable(PacketWriter w);
    void SendSequenced(PacketWriter w);
    /// <summary>Calls every network behaviour and extra callback target; one that throws is logged and the rest still hear it.</summary>
    void Raise(Action<INetworkCallbacks> call);
}

/// <summary>Checks that a message from the server was read to its end.</summary>
internal static class ServerMessage
{
    public static bool Complete(ref PacketReader r, MessageType type, EngineLog log)
    {
        if (r.Done()) return true;
        log.Warning($"Malformed {type} from the server dropped: {r.Error}");
        return false;
    }
}
