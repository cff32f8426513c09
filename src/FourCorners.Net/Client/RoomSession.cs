/*
 * Applies the server's room messages to the local picture of the room, to the client's state and
 * to the game's callbacks. Receive reads all the fields of a message first, then has Complete
 * check it, and only then changes anything. A join ends in ReceiveJoined, which fills the room and
 * moves the state to Joined, or in a failure message, which moves it back to ConnectedToMaster.
 * The state itself lives in the client link and is shared with RoomRequests, which sets the
 * waiting states that the answers here depend on. State is updated before a callback is raised, so
 * handlers see the new situation.
 */
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;

namespace FourCorners.Net.Client;

/// <summary>
/// The room a client is in, as the server tells it: the answers to its room operations, its actor
/// number and seat, the master client, who enters, goes away, comes back and leaves (and why), and the
/// server's refusals. Objects in the room are <see cref="NetworkObjects"/>'.
/// </summary>
internal sealed class RoomSession
{
    private readonly IClientLink client;
    private readonly NetworkObjects objects;
    /// <summary>The seat and rejoin token heard just before the joined-room message.</summary>
    private (int seat, string token)? pendingSeat;

    public RoomSession(IClientLink client, NetworkObjects objects)
    {
        this.client = client;
        this.objects = objects;
    }

    private EngineLog Log => client.Log;
    private ClientState State { get => client.State; set => client.State = value; }

    /// <summary>
    /// Zero means no room: ReceiveJoined accepts only numbers above zero, and Clear sets it back.
    /// </summary>
    public int LocalActorNumber { get; private set; }
    public int MasterClientActorNumber { get; private set; }
    public RoomInfo? CurrentRoom { get; private set; }
    /// <summary>
    /// Both parts are needed: while leaving, Clear drops the room before the state moves away from
    /// Joined. The attribute tells the compiler that CurrentRoom is not null once this is true,
    /// which the cases in Receive rely on.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(CurrentRoom))] public bool InRoom => State == ClientState.Joined && CurrentRoom != null;
    /// <summary>A rejoin is under way: the joined-room message that answers it marks the room as rejoined.</summary>
    public bool Rejoining { get; set; }
    /// <summary>Refusals the server sent us (code and detail), newest last.</summary>
    public List<string> Refusals { get; } = new();

    /// <summary>Leaves the room locally; its spawned objects go unless <paramref name="destroyObjects"/> is false (a lost connection).</summary>
    public void Clear(bool destroyObjects)
    {
        // The objects are told first, while the room and the actor number still stand. The
        // client's state is not touched here; LeaveRoom sets it itself after this call.
        objects.LeftRoom(destroyObjects);
        Rejoining = false;
        CurrentRoom = null;
        LocalActorNumber = 0;
        MasterClientActorNumber = 0;
    }

    /// <summary>
    /// Called once all the fields of a message are read and before any of them is used, so a
    /// message it turns down has no effect.
    /// </summary>
    private bool Complete(ref PacketReader r, MessageType type) => ServerMessage.Complete(ref r, type, Log);

    public void Receive(MessageType type, ref PacketReader r)
    {
        switch (type)
        {
            case MessageType.JoinRandomFailed:
            case MessageType.CreateRoomFailed:
            {
                short code = r.Short();
                var message = r.String(ProtocolLimits.MaxReasonBytes);
                if (!Complete(ref r, type)) return;
                // Only a client still waiting for an answer goes back, so a late failure cannot
                // pull it out of a room it is in. This comes before the callback so that a handler
                // can call CreateRoom right after a failed random join; Ready would refuse it in
                // JoiningRoom.
                if (State is ClientState.JoiningRoom or ClientState.CreatingRoom) State = ClientState.ConnectedToMaster;
                if (type == MessageType.JoinRandomFailed) client.Raise(t => t.OnJoinRandomFailed(code, message));
                else client.Raise(t => t.OnCreateRoomFailed(code, message));
                break;
            }
            case MessageType.SeatAssigned:
            {
                int seat = r.Byte();
                var token = r.String(ProtocolLimits.MaxTokenBytes);
                if (!Complete(ref r, type)) return;
                // It comes just before the joined-room message, which takes it.
                pendingSeat = (seat, token);
                break;
            }
            case MessageType.JoinRoomFailed:
            {
                short code = r.Short();
                var message = r.String(ProtocolLimits.MaxReasonBytes);
                if (!Complete(ref r, type)) return;
                if (State is ClientState.JoiningRoom or ClientState.CreatingRoom) State = ClientState.ConnectedToMaster;
                client.Raise(t => t.OnJoinRoomFailed(code, message));
                break;
            }
            case MessageType.JoinedRoom: ReceiveJoined(ref r); break;
            case MessageType.PlayerAway:
            {
                int actor = r.Int();
                // Read to step past the field; the value is not used.
                int seconds = r.Int();
                if (!Complete(ref r, type) || !InRoom) return;
                _ = seconds;
                // An actor that is away stays in Players as well, and PlayerLeft is what takes it
                // out.
                CurrentRoom.Away.Add(actor);
                Log.Info($"Actor {actor} lost its connection; the server holds its seat");
                break;
            }
            case MessageType.PlayerBack:
            {
                int actor = r.Int();
                if (!Complete(ref r, type) || !InRoom) return;
                CurrentRoom.Away.Remove(actor);
                // The check keeps a repeated message from listing an actor twice, which a single
                // Remove on leaving would not undo.
                if (!CurrentRoom.Players.Contains(actor)) CurrentRoom.Players.Add(actor);
                Log.Info($"Actor {actor} is back");
                break;
            }
            case MessageType.PlayerLeftBecause:
            {
                int actor = r.Int();
                var why = (PlayerLeaveReason)r.Byte();
                if (!Complete(ref r, type) || !InRoom) return;
                // The cast accepts any byte, so a value without a named reason is recorded as
                // Left.
                if (!Enum.IsDefined(why)) why = PlayerLeaveReason.Left;
                // Only the reason is kept here, a later one replacing an earlier one for the same
                // actor. Removing the player and raising the callback are left to PlayerLeft.
                CurrentRoom.Departures[actor] = why;
                break;
            }
            case MessageType.PlayerEntered:
            {
                int actor = r.Int();
                if (!Complete(ref r, type) || !InRoom) return;
                if (!CurrentRoom.Players.Contains(actor)) CurrentRoom.Players.Add(actor);
                client.Raise(t => t.OnPlayerEnteredRoom(actor));
                break;
            }
            case MessageType.PlayerLeft:
            {
                int actor = r.Int();
                if (!Complete(ref r, type) || !InRoom) return;
                CurrentRoom.Players.Remove(actor);
                // An actor can leave for good while it is away, so it must go from both
                // collections.
                CurrentRoom.Away.Remove(actor);
                client.Raise(t => t.OnPlayerLeftRoom(actor));
                break;
            }
            case MessageType.MasterSwitched:
            {
                int actor = r.Int();
                if (!Complete(ref r, type) || !InRoom) return;
                MasterClientActorNumber = actor;
                client.Raise(t => t.OnMasterClientSwitched(actor));
                break;
            }
            case MessageType.LeftRoom:
                if (!Complete(ref r, type)) return;
                // Counts only as the answer to LeaveRoom, which has already cleared the room; in
                // any other state the message is ignored.
                if (State == ClientState.Leaving)
                {
                    State = ClientState.ConnectedToMaster;
                    client.Raise(t => t.OnLeftRoom());
                }
                break;
            case MessageType.Refused:
            {
                var code = (RefusalCode)r.Byte();
                var detail = r.String(ProtocolLimits.MaxReasonBytes);
                if (!Complete(ref r, type)) return;
                // The list keeps the detail as it was received, while the log gets it through
                // Printable.
                Refusals.Add($"{code}: {detail}");
                Log.Warning($"The room server refused a message: {code}: {RemoteCallRegistry.Printable(detail)}");
                // Other refusals leave the state alone. This one ends the attempt only while a
                // rejoin is still waiting for its answer, and the flag is reset so that the next
                // ordinary join is not taken for a rejoin.
                if (code == RefusalCode.RejoinRefused && Rejoining && State == ClientState.JoiningRoom)
                {
                    Rejoining = false;
                    State = ClientState.ConnectedToMaster;
                    client.Raise(t => t.OnRejoinFailed(detail));
                }
                break;
            }
            default: Log.Warning($"Unknown message type {(byte)type} from the server dropped"); break;
        }
    }

    private void ReceiveJoined(ref PacketReader r)
    {
        var name = r.String(ProtocolLimits.MaxRoomNameBytes);
        int actor = r.Int();
        int master = r.Int();
        byte maxPlayers = r.Byte();
        var props = Wire.Properties(ref r);
        int count = r.Byte();
        var players = new List<int>();
        // Stops as soon as a read fails: if the count says 4 and the data ends after two numbers,
        // the loop ends at the third, and Complete then decides on the message.
        for (int i = 0; i < count && r.Ok; i++) players.Add(r.Int());
        if (!Complete(ref r, MessageType.JoinedRoom)) return;
        if (State is not (ClientState.JoiningRoom or ClientState.CreatingRoom))
        {
            Log.Warning($"Joined-room message while {State} dropped");
            return;
        }
        // The valid range is 1 to MaxActorNumber, both included.
        if (actor <= 0 || actor >= Server.Room.MaxActorNumber + 1) { Log.Warning($"Bad actor number {actor} dropped"); return; }
        var room = new RoomInfo { Name = name, MaxPlayers = maxPlayers, CustomProperties = props };
        room.Players.AddRange(players);
        room.Rejoined = Rejoining;
        // The flag is needed here and for the room's own mark, so it is reset only after both have
        // used it.
        objects.JoinedRoom(Rejoining);
        Rejoining = false;
        // Seats count from zero: with maxPlayers 4, seats 0 to 3 are taken over and seat 4 is not,
        // nor is the token that came with it.
        if (pendingSeat is { } seat && seat.seat < maxPlayers)
        {
            room.LocalSeat = seat.seat;
            room.RejoinToken = seat.token;
        }
        // Cleared whether it was used or not, so that a later join cannot pick up this seat and
        // token.
        pendingSeat = null;
        CurrentRoom = room;
        LocalActorNumber = actor;
        MasterClientActorNumber = master;
        // Set after the room and both actor numbers, so that InRoom turns true only when they can
        // be read.
        State = ClientState.Joined;
        Log.Debug($"Joined room {name} as actor {actor}");
        client.Raise(t => t.OnJoinedRoom());
    }
}
