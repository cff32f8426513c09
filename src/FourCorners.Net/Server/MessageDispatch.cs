using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using LiteNetLib;

namespace FourCorners.Net.Server;

/// <summary>
/// Sends each client message to the part of the server that handles it, after the checks every
/// message passes: its size, and the reliable ordered channel for all but streams. Each handler
/// decodes its own message strictly.
/// </summary>
internal sealed class MessageDispatch
{
    private readonly ClientDiscipline discipline;
    private readonly RoomSearch search;
    private readonly FriendRooms friends;
    private readonly SharedRoomSearch shared;
    private readonly SeatKeeper seats;
    private readonly RoomMembership membership;
    private readonly RoomRelay relay;

    public MessageDispatch(ClientDiscipline discipline, RoomSearch search, FriendRooms friends, SharedRoomSearch shared,
        SeatKeeper seats, RoomMembership membership, RoomRelay relay)
    {
        this.discipline = discipline;
        this.search = search;
        this.friends = friends;
        this.shared = shared;
        this.seats = seats;
        this.membership = membership;
        this.relay = relay;
    }

    /// <summary>Messages handled under their room's lock alone (the others take the server's gate).</summary>
    public static bool IsRoomMessage(ReadOnlySpan<byte> packet) =>
        packet.Length > 0 && (MessageType)packet[0] is MessageType.Stream or MessageType.Rpc or MessageType.Instantiate or MessageType.Destroy or MessageType.ReportRefusedCall;

    public void Handle(ClientSession s, ReadOnlySpan<byte> packet, DeliveryMethod method)
    {
        if (packet.Length == 0 || packet.Length > ProtocolLimits.MaxPacketSize)
        {
            discipline.Violation(s, RefusalCode.Malformed, $"packet of {packet.Length} bytes", sendRefusal: false);
            return;
        }
        var type = (MessageType)packet[0];
        // Room operations, spawns and calls must keep their order: only the reliable ordered channel.
        if (type != MessageType.Stream && method != DeliveryMethod.ReliableOrdered)
        {
            discipline.Violation(s, RefusalCode.Malformed, $"{type} on an unordered channel", sendRefusal: false);
            return;
        }
        var r = new PacketReader(packet[1..]);
        switch (type)
        {
            case MessageType.JoinRandom: search.HandleJoinRandom(s, ref r); break;
            case MessageType.CreateRoom: search.HandleCreateRoom(s, ref r); break;
            case MessageType.JoinOrCreate: search.HandleJoinOrCreate(s, ref r); break;
            case MessageType.ClaimSeat: seats.HandleClaim(s, ref r); break;
            case MessageType.Rejoin: seats.HandleRejoin(s, ref r); break;
            case MessageType.CreatePrivateRoom: friends.HandleCreatePrivateRoom(s, ref r); break;
            case MessageType.JoinByCode: friends.HandleJoinByCode(s, ref r); break;
            case MessageType.JoinWithTicket: shared.HandleJoinWithTicket(s, ref r); break;
            case MessageType.LeaveRoom:
                if (!r.Done()) { discipline.Malformed(s, type, r.Error); return; }
                if (s.Room == null) { discipline.Violation(s, RefusalCode.NotInRoom, "leave outside a room"); return; }
                membership.Leave(s, notifyLeaver: true, PlayerLeaveReason.Left);
                break;
            case MessageType.Instantiate: relay.HandleInstantiate(s, ref r); break;
            case MessageType.Destroy: relay.HandleDestroy(s, ref r); break;
            case MessageType.Rpc: relay.HandleRpc(s, ref r); break;
            case MessageType.Stream: relay.HandleStream(s, ref r); break;
            case MessageType.ReportRefusedCall: relay.HandleReportRefusedCall(s, ref r); break;
            case MessageType.Hello:
                // Its arrival has made the connection a client (see the server's receive); it carries nothing.
                if (!r.Done()) discipline.Malformed(s, type, r.Error);
                break;
            default: discipline.Violation(s, RefusalCode.Malformed, $"unknown message type {(byte)type}", sendRefusal: false); break;
        }
    }
}
