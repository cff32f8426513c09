using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server.Matchmaking;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Joining and leaving a room: a seat in join order, what the joiner is told and replayed, what the
/// others hear, and when a room stops taking players or closes. Called under the server's gate; each
/// step takes the room's lock.
/// </summary>
internal sealed class RoomMembership
{
    /// <summary>A waiting occupant silent this long (the library pings every second) is taken for gone: its room takes nobody.</summary>
    public const int SilentOccupantMs = 2500;

    private readonly ServerContext server;
    private readonly RoomRegistry rooms;
    private readonly IMatchmaker matchmaker;
    private readonly LocalRoomCodes codes;

    public RoomMembership(ServerContext server, RoomRegistry rooms, IMatchmaker matchmaker, LocalRoomCodes codes)
    {
        this.server = server;
        this.rooms = rooms;
        this.matchmaker = matchmaker;
        this.codes = codes;
    }

    private ILogger Log => server.Log;

    public void Join(ClientSession s, Room room)
    {
        lock (room)
        {
            s.Room = room;
            s.Actor = room.TakeActorNumber();
            s.Seat = room.TakeSeat(s.Actor);
            s.ObjectCount = 0;
            room.Members.Add(s);
            // A full room takes nobody more, whoever filled it.
            if (room.Began) matchmaker.Close(room.Name);
            Log.LogInformation("Room {Room}: {Client} joined as actor {Actor} in seat {Seat} ({Count}/{Max})",
                room.Name, s.Peer.Id, s.Actor, s.Seat, room.Members.Count, room.MaxPlayers);
            SendJoined(s, room);
            server.SendToOthers(room, s, server.Writer.Reset().Put(MessageType.PlayerEntered).Put(s.Actor).Span);
        }
    }

    /// <summary>
    /// Tells a member that just took its seat which seat (and its rejoin token), then that it joined,
    /// then replays what the room has kept, in the order it happened. Under the room's lock.
    /// </summary>
    public void SendJoined(ClientSession s, Room room)
    {
        // The seat comes first, so the client knows it when it hears that it joined.
        server.Send(s, server.Writer.Reset().Put(MessageType.SeatAssigned).Put((byte)s.Seat).Put(room.SeatTokens[s.Seat]!).Span); // the seat just taken has its token
        var w = server.Writer.Reset().Put(MessageType.JoinedRoom).Put(room.Name).Put(s.Actor).Put(room.Master!.Actor).Put(room.MaxPlayers); // s is a member now
        Wire.PutProperties(w, room.Properties);
        w.Put((byte)room.Members.Count);
        foreach (var m in room.Members) w.Put(m.Actor);
        server.Send(s, w.Span);
        foreach (var packet in room.Log.Packets) server.Send(s, packet);
    }

    /// <summary>Joins a room that waits for players (by code or hand-over), or says why not.</summary>
    public void JoinWaiting(ClientSession s, Room room)
    {
        ClientSession? silent;
        lock (room) silent = room.SilentMember(SilentOccupantMs);
        if (silent != null && !room.Began && room.Open)
        {
            // Its occupant is gone (killed, cut off) but not yet timed out: nobody may "win" against nobody.
            LogTakesNobody(room, silent);
            StopWaiting(room);
        }
        if (!room.Open || room.Members.Count == 0) server.SendFailure(s, MessageType.JoinRoomFailed, JoinFailure.RoomClosed, JoinFailure.RoomClosedMessage);
        else if (!room.CanAdmit) server.SendFailure(s, MessageType.JoinRoomFailed, JoinFailure.RoomFull, JoinFailure.RoomFullMessage);
        else if (!string.Equals(room.GameVersion, s.GameVersion, StringComparison.Ordinal))
            server.SendFailure(s, MessageType.JoinRoomFailed, JoinFailure.RoomClosed, "That room plays another version of the game.");
        else
        {
            Log.LogInformation("{Client} joins room {Room}{How}", s, room.Name, room.Private ? " by its code" : " after a hand-over");
            Join(s, room);
        }
    }

    /// <summary>
    /// An occupant who waits for an opponent but has gone silent (killed, cut off) will be dropped at the
    /// disconnect time-out; until then nobody may join its room, or the newcomer would "win" against nobody.
    /// </summary>
    public void CloseRoomsOfSilentOccupants()
    {
        foreach (var name in matchmaker.OpenRooms)
        {
            if (!rooms.TryGet(name, out var room)) continue;
            ClientSession? silent;
            lock (room) silent = room.SilentMember(SilentOccupantMs);
            if (silent == null) continue;
            room.Open = false;
            matchmaker.Close(name);
            LogTakesNobody(room, silent);
        }
    }

    private void LogTakesNobody(Room room, ClientSession silent) =>
        Log.LogInformation("Room {Room}: takes nobody more, its occupant {Client} has been silent for {Ms} ms", room.Name, silent.Peer.Id, silent.Peer.TimeSinceLastPacket);

    /// <summary>Takes the client out of its room (the others hear why) and closes the room when nobody is left.</summary>
    public void Leave(ClientSession s, bool notifyLeaver, PlayerLeaveReason reason)
    {
        var room = s.Room;
        if (room == null) return;
        bool deserted;
        lock (room) deserted = LeaveLocked(s, room, notifyLeaver, reason) && room.Deserted;
        AfterLeave(room);
        if (deserted) rooms.Close(room);
    }

    /// <summary>Takes the client out of the room and tells the others why; true when nobody is left.</summary>
    private bool LeaveLocked(ClientSession s, Room room, bool notifyLeaver, PlayerLeaveReason reason)
    {
        bool wasMaster = room.Master == s;
        int actor = s.Actor;
        room.Members.Remove(s);
        room.FreeSeat(actor);
        s.Room = null;
        Log.LogInformation("Room {Room}: {Client}, actor {Actor} in seat {Seat}, left: {Reason}{Phase}",
            room.Name, s.Peer.Id, actor, s.Seat, reason, room.Began ? "" : " before the match began");
        s.Seat = -1;
        // Before the match began a seat that is left is free again, for as long as somebody still waits
        // there; a room nobody waits in closes below, so nobody joins a room its occupant has left.
        if (!room.Began && room.Open && room.Members.Count > 0) matchmaker.Release(room.Name);

        room.AnnouncedAway.Remove(actor);
        // The leaver's own objects go, with every buffered call it sent or that addressed them.
        var gone = room.RemoveObjectsOf(actor);

        if (notifyLeaver) server.Send(s, server.Writer.Reset().Put(MessageType.LeftRoom).Span);
        s.Actor = 0;
        s.ObjectCount = 0;

        if (room.Members.Count == 0) return true;
        SendDestroyed(room, gone);
        if (wasMaster) SendMasterSwitched(room);
        SendLeft(room, actor, reason);
        return false;
    }

    /// <summary>The others hear that these objects went. Under the room's lock.</summary>
    public void SendDestroyed(Room room, HashSet<int> goneViews)
    {
        foreach (var id in goneViews) server.SendToAll(room, server.Writer.Reset().Put(MessageType.Destroyed).Put(id).Span);
    }

    /// <summary>The others hear why the actor left, then that it left. Under the room's lock.</summary>
    public void SendLeft(Room room, int actor, PlayerLeaveReason reason)
    {
        server.SendToAll(room, server.Writer.Reset().Put(MessageType.PlayerLeftBecause).Put(actor).Put((byte)reason).Span);
        server.SendToAll(room, server.Writer.Reset().Put(MessageType.PlayerLeft).Put(actor).Span);
    }

    /// <summary>The first member is the master client now. Under the room's lock, with members left.</summary>
    public void SendMasterSwitched(Room room) =>
        server.SendToAll(room, server.Writer.Reset().Put(MessageType.MasterSwitched).Put(room.Master!.Actor).Span);

    /// <summary>
    /// After a leave: a private or shared room that had not filled stops waiting (nobody may join a
    /// half-left room), and a room's code goes when the room stops waiting or empties.
    /// </summary>
    private void AfterLeave(Room room)
    {
        if (!(room.Private || room.Shared) || !room.Open) return;
        if (room.Began && room.Members.Count > 0) return;
        StopWaiting(room);
    }

    /// <summary>A private or shared room takes nobody more: its code goes, and the shared store forgets it.</summary>
    private void StopWaiting(Room room)
    {
        room.Open = false;
        if (room.Private && !room.Shared) codes.Remove(room.Code);
        if (room.Shared) _ = server.SharedRooms!.RoomClosed(room.Name);
    }
}
