using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>Who may send a call of the online match.</summary>
public enum RemoteCallRule
{
    /// <summary>Only the client whose seat is in turn (the die, the acknowledgement question, the turn advance).</summary>
    SeatInTurn,
    /// <summary>An acknowledgement: only for the sender's own seat.</summary>
    OwnSeatAnswer,
    /// <summary>A pawn's moves, state and goal: only from the client that owns the pawn's seat.</summary>
    PawnOwner,
    /// <summary>Seat set-up: only the sender's own pawns, onto one table nobody else holds.</summary>
    OwnTableSetUp,
    /// <summary>What belongs to a seat (its player's name): only from the client that holds the table's pawns.</summary>
    OwnTable,
    /// <summary>The match's state for a player who came back: from the seat in turn, or, while this game
    /// (started afresh) waits for its board, from the seated player who stayed.</summary>
    MatchHandOver,
}

/// <summary>
/// The one place that decides whether a received call of the online match may act: its sender (stamped
/// by the room server) must have the right to it, and its values must be on the board. A refused call is
/// dropped, counted, logged once per sender with its reason, and reported to the server, which
/// disconnects a client that keeps at it. Calls this client runs on itself inside a send are its own
/// and pass.
/// </summary>
public sealed class RemoteCallAuthority
{
    public const int SkinCount = 22;

    private readonly INetworkClient? client;
    private readonly Dictionary<int, int> refusedBySender = new();

    public RemoteCallAuthority(INetworkClient? client) => this.client = client;

    /// <summary>Calls refused so far, all senders.</summary>
    public int Refused { get; private set; }

    /// <summary>Calls refused so far from <paramref name="actor"/>.</summary>
    public int RefusedFrom(int actor) => refusedBySender.TryGetValue(actor, out var n) ? n : 0;

    /// <summary>True when <paramref name="sender"/> may send <paramref name="call"/> to <paramref name="receiver"/> with these values.</summary>
    public bool Allows(string call, RemoteCallRule rule, Component receiver, object[] args, RemoteSender sender)
    {
        if (sender.isLocal) return true;
        var why = Why(call, rule, receiver, args, sender.actor);
        if (why == null) return true;
        Refuse(call, receiver, sender.actor, why);
        return false;
    }

    private void Refuse(string call, Component receiver, int actor, string why)
    {
        Refused++;
        refusedBySender.TryGetValue(actor, out var n);
        refusedBySender[actor] = ++n;
        if (n == 1) receiver.engine.Log.Warning($"Refused \"{call}\" from actor {actor}: {why}; further refusals from it are only counted.");
        client?.ReportRefusedCall(actor);
    }

    private string? Why(string call, RemoteCallRule rule, Component receiver, object[] args, int actor)
    {
        var gm = GameManager.Instance;
        if (gm == null) return "no match is running";
        var values = Values(call, receiver, args);
        if (values != null) return values;
        switch (rule)
        {
            case RemoteCallRule.SeatInTurn:
                int seat = SeatOf(gm, actor);
                if (seat < 0) return "the sender has no seat";
                return seat == gm.Turns.SeatInTurn ? null : $"seat {seat} is not in turn (seat {gm.Turns.SeatInTurn} is)";
            case RemoteCallRule.OwnSeatAnswer:
                int own = SeatOf(gm, actor);
                return own >= 0 && args.Length > 0 && args[0] is int answered && answered == own ? null : $"answer for seat {args[0]} from seat {own}";
            case RemoteCallRule.PawnOwner:
                int owner = OwnerOf(receiver);
                return owner == actor ? null : $"{receiver.name} belongs to actor {owner}";
            case RemoteCallRule.MatchHandOver:
                int from = SeatOf(gm, actor);
                if (from < 0) return "the sender has no seat";
                return from == gm.Turns.SeatInTurn || OnlineRejoin.Instance is { Restoring: true } ? null : $"seat {from} is not in turn (seat {gm.Turns.SeatInTurn} is)";
            case RemoteCallRule.OwnTableSetUp:
                return SetUpProblem(call, gm, (Table)receiver, args, actor);
            case RemoteCallRule.OwnTable:
                int holder = TableOwner((Table)receiver);
                return holder != 0 && holder == actor ? null : $"table {((Table)receiver).idTable} is held by actor {holder}";
        }
        return "no rule";
    }

    /// <summary>Values that are never on the board, whoever sends them.</summary>
    private static string? Values(string call, Component receiver, object[] args)
    {
        switch (call)
        {
            case "SetDiceValue":
                return (int)args[1] is >= 1 and <= 6 ? null : $"die value {args[1]}";
            case "SetStatusDice":
                return (int)args[1] is >= 0 and <= 2 ? null : $"die status {args[1]}";
            case "SetCallbackAll":
                return (int)args[0] is 0 or 1 ? null : $"acknowledgement type {args[0]}";
            case "SetCallBackPlayer":
                return (int)args[1] is 0 or 1 ? null : $"acknowledgement type {args[1]}";
            case "MoveToStartTile":
                var pawn = (Pawn)receiver;
                return pawn.table != null && (int)args[1] == BoardGeometry.StartTile(pawn.table.idTable) ? null : $"start tile {args[1]}";
            case "MoveToTile":
            case "ShowPointMove2Online":
                return OnBoard((int)args[1]) ? null : $"tile {args[1]} is not on the board";
            case "SetupStatusPlayer":
                if (!OnBoard((int)args[4]) && (int)args[4] != -1) return $"tile {args[4]} is not on the board";
                if ((int)args[1] is < 0 or > BoardGeometry.LastStep) return $"step count {args[1]}";
                for (int i = 5; i < 12; i++) if (!float.IsFinite((float)args[i])) return "a position that is not a number";
                return null;
            case "HandleSetupPlayer":
                return (int)args[2] is >= 0 and <= 3 ? null : $"pawn number {args[2]}";
            case "HandleSetupMainPlayer":
                return (int)args[3] is >= 0 and < SkinCount ? null : $"skin {args[3]}";
        }
        return null;
    }

    /// <summary>Ring tiles and goal-lane ids (the highest is corner 0's innermost lane tile).</summary>
    public static bool OnBoard(int tile) => tile >= 0 && tile <= BoardGeometry.LastLaneId(0);

    private string? SetUpProblem(string call, GameManager gm, Table table, object[] args, int actor)
    {
        int objectViewId = (int)args[1];
        // "HandleSetupPlayer" names the table last, "HandleSetupMainPlayer" before the skin.
        int tableArg = (int)args[call == "HandleSetupPlayer" ? 3 : 2];
        var view = client?.FindView(objectViewId);
        if (view == null || view.isRoomObject || view.ownerActorNumber != actor) return $"pawn {objectViewId} is not the sender's";
        if (tableArg != table.idTable) return $"table {tableArg} set up on table {table.idTable}";
        int holder = TableOwner(table);
        if (holder != 0 && holder != actor) return $"table {table.idTable} is actor {holder}'s";
        foreach (var other in gm.Seats.Tables)
            if (other != null && other != table && TableOwner(other) == actor) return $"the sender already holds table {other.idTable}";
        return null;
    }

    /// <summary>The actor that owns a table's pawns and seat, 0 while none is set up.</summary>
    public static int TableOwner(Table table)
    {
        foreach (var p in table.pawns)
        {
            if (p == null) continue;
            int owner = OwnerOf(p);
            if (owner != 0) return owner;
        }
        return table.seat != null ? OwnerOf(table.seat) : 0;
    }

    /// <summary>The seat of the table whose pawns <paramref name="actor"/> owns, -1 when it has none.</summary>
    public static int SeatOf(GameManager gm, int actor)
    {
        foreach (var table in gm.Seats.Tables)
        {
            if (table == null || TableOwner(table) != actor) continue;
            return table.seat != null ? table.seat.seatNumber : table.idTable == 2 ? 1 : table.idTable;
        }
        return -1;
    }

    private static int OwnerOf(Component c)
    {
        var view = c.GetComponent<NetworkView>();
        return view == null || view.isRoomObject ? 0 : view.ownerActorNumber;
    }
}
