#nullable enable
using System.Globalization;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// Coming back into an online match after a lost connection, on both sides.
/// <para>
/// The seat's rejoin ticket (room, token, last time the match was seen alive) is kept in the profile while
/// the match runs, so a game that was killed and started again within <see cref="OnlineOutcome.ReconnectSeconds"/>
/// goes back into its seat instead of searching. When a player is back, it asks for the match
/// ("RequestStatusMatch"); the client of the seat in turn (or, for a game started afresh that has no board,
/// the one that stayed) sends its state hand-over: the eight pawns ("SetupStatusPlayer", "SetGoalForPlayer")
/// and then the turn, the turn counter, the points and the goals ("SetupStatusMatch"). The one that stayed
/// waits, its clock stopped, until the returning player has asked.
/// </para>
/// </summary>
public sealed class OnlineRejoin : NetworkBehaviour
{
    public static OnlineRejoin? Instance
    {
        get => Singleton<OnlineRejoin>.Instance;
        set => Singleton<OnlineRejoin>.Instance = value;
    }

    /// <summary>A game started afresh that came back into its match and waits for the board (its clock stopped).</summary>
    public bool Restoring { get; private set; }
    /// <summary>A game started afresh has asked for the board and waits for it: its clock stands still meanwhile.</summary>
    public bool AwaitingBoard => Restoring && asked;
    /// <summary>The opponent is back in the room but has not yet asked for the match: the match waits for it (at most the reconnect time).</summary>
    public bool WaitingForReturner { get; private set; }
    /// <summary>Wall-clock seconds the returning player has been waited for.</summary>
    private float waitingSeconds;
    private WallFrameTimer wall;
    /// <summary>
    /// A returning player's match state is on its way (this game asked for it, or the one that came back is in
    /// turn and sends its own): the "SetupStatusMatch" that comes is taken whole. Any other is the seat in turn's
    /// score at its end-of-turn hand-over, checked against this client's.
    /// </summary>
    private bool matchStateAwaited;
    /// <summary>The seat in turn's score, held until the moves heard before it have landed here.</summary>
    private (int seat, int countTurn, int point0, int point2, int goal0, int goal2)? pendingScore;

    private bool rejoined, fresh, asked;
    private float ticketAge;
    private bool written;

    protected override void Awake() => Instance = this;

    // ----- the ticket -----

    /// <summary>The stored ticket, if it was written less than <paramref name="maxAgeSeconds"/> ago (wall clock).</summary>
    public static bool TryReadTicket(Profile profile, long nowUnixSeconds, float maxAgeSeconds, out string room, out string token)
    {
        room = token = "";
        var parts = profile.OnlineRejoinTicket.Split('|');
        if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0) return false;
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var written)) return false;
        long age = nowUnixSeconds - written;
        if (age < 0 || age > maxAgeSeconds) return false;
        room = parts[0];
        token = parts[1];
        return true;
    }

    public static void WriteTicket(Profile profile, string room, string token, long nowUnixSeconds) =>
        profile.OnlineRejoinTicket = room + "|" + token + "|" + nowUnixSeconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A match this game left without a word (killed, crashed: nothing cleared its ticket) and did not go
    /// back into within the reconnect time counts as quitting it: the quit penalty, once. True when it did.
    /// </summary>
    public static bool SettleAbandonedMatch(Profile profile, long nowUnixSeconds)
    {
        if (profile.OnlineRejoinTicket.Length == 0) return false;
        if (TryReadTicket(profile, nowUnixSeconds, OnlineOutcome.ReconnectSeconds, out _, out _)) return false;
        // A ticket that does not read (a damaged profile) costs nothing; a stale one is a match left for good.
        bool readable = TryReadTicket(profile, nowUnixSeconds, float.MaxValue, out _, out _);
        ClearTicket(profile);
        if (!readable) return false;
        profile.Elo -= ResultScreen.EloQuitPenalty;
        return true;
    }

    public static void ClearTicket(Profile profile)
    {
        if (profile.OnlineRejoinTicket.Length > 0) profile.OnlineRejoinTicket = "";
    }

    private long Now => new DateTimeOffset(engine.Clock.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>The ticket of a match this game may still go back into (read by the connector when it has connected).</summary>
    public bool TryTicket(out string room, out string token) => TryReadTicket(engine.Profile, Now, OnlineOutcome.ReconnectSeconds, out room, out token);

    public override void OnRejoinFailed(string reason) => ClearTicket(engine.Profile);

    public override void OnJoinedRoom()
    {
        var client = Network;
        var room = client?.CurrentRoom;
        if (room == null) return;
        // A seat is worth coming back to once its match has begun (written then, below); a rejoined one already is.
        if (!room.Rejoined) return;
        if (room.RejoinToken.Length > 0) WriteTicket(engine.Profile, room.Name, room.RejoinToken, Now);
        var gm = GameManager.Instance;
        rejoined = true;
        asked = false;
        // A game started afresh has no seat and no board of its own: it waits for both, its clock stopped.
        fresh = gm == null || gm.Seats.Local == null;
        if (fresh)
        {
            Restoring = true;
            if (gm != null && !gm.Controls.EnergySettled)
            {
                // The match was paid for when it began; searching again charged it a second time.
                gm.Controls.EnergySettled = true;
                engine.Profile.Energy += 3;
            }
        }
        Log.Info($"Back in room {room.Name}, seat {room.LocalSeat}{(fresh ? " (started afresh)" : "")}");
    }

    // ----- per frame -----

    private readonly HashSet<int> awayBefore = new();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var client = Network;
        float dt = wall.SinceLast(engine.Clock);
        if (gm == null || client == null) return;
        if (pendingScore is { } score && BoardMotion.Settled(engine))
        {
            pendingScore = null;
            CheckScore(gm, score);
        }
        if (gm.statusGame == StatusGame.End || (OnlineConnectionWatch.Instance?.Ended ?? false))
        {
            ClearTicket(engine.Profile);
            return;
        }
        var room = client.InRoom ? client.CurrentRoom : null;
        if (room == null) return;
        // Waiting for a board that nobody is left to send.
        if (AwaitingBoard && room.Players.Count < 2) { EndBoardLost(gm); return; }
        // While the match is alive here the ticket stays fresh (it is good for the reconnect time after the last write).
        ticketAge += Time.unscaledDeltaTime;
        bool inMatch = OnlineConnectionWatch.Instance?.InMatch ?? gm.statusGame == StatusGame.Playing;
        if (inMatch && (ticketAge > 2f || !written) && room.RejoinToken.Length > 0 && client.MillisecondsSinceHeard < 1000)
        {
            ticketAge = 0f;
            written = true;
            WriteTicket(engine.Profile, room.Name, room.RejoinToken, Now);
        }

        // The opponent came back: the match waits until it asks for the board.
        // (Away clears too when the seat is given up; then the player has left, not come back.)
        foreach (var actor in awayBefore)
            if (!room.Away.Contains(actor) && room.Players.Contains(actor)) { WaitingForReturner = true; waitingSeconds = 0f; }
        awayBefore.Clear();
        awayBefore.UnionWith(room.Away);
        if (WaitingForReturner && (waitingSeconds += dt) > OnlineOutcome.ReconnectSeconds)
        {
            Log.Warning("The returning player never asked for the match; playing on");
            WaitingForReturner = false;
        }

        // Back here ourselves: ask once the match is under way (a game started afresh first plays its intro).
        if (rejoined && !asked && (!fresh || gm.statusGame == StatusGame.Playing) && gm.Seats.Local != null)
        {
            asked = true;
            // The one that stayed answers when it is in turn, or when this game has no board of its own.
            matchStateAwaited = fresh || !OnlineMatch.LocalSeatInTurn(gm);
            Log.Info("Asking the other player for the match");
            NetworkViews.Send(this, nameof(RequestStatusMatch), RpcTarget.All, gm.Seats.Local.seatNumber, fresh);
            if (!fresh && OnlineMatch.LocalSeatInTurn(gm)) SendMatchState(gm);
        }
    }

    // ----- the calls -----

    /// <summary>The returning player asks for the match; the seat in turn's client (or the one that stayed, for a game started afresh) sends it.</summary>
    public void RequestStatusMatch(int seat, bool startedAfresh)
    {
        var gm = GameManager.Instance;
        if (gm == null || (gm.Seats.Local != null && seat == gm.Seats.Local.seatNumber)) return;
        // Both games were started afresh (this one may not have its seat yet): neither kept the board.
        if (startedAfresh && Restoring) { EndBoardLost(gm); return; }
        if (gm.Seats.Local == null) return;
        WaitingForReturner = false;
        if (startedAfresh || OnlineMatch.LocalSeatInTurn(gm)) SendMatchState(gm, startedAfresh);
        // Otherwise the returning player is in turn and sends its own state next.
        else matchStateAwaited = true;
    }

    private void EndBoardLost(GameManager gm)
    {
        ClearTicket(engine.Profile);
        OnlineConnectionWatch.Instance?.EndBoardLost(gm);
    }

    /// <summary>
    /// The end of the seat in turn's hand-over, after its pawns: the match's score, for the other client to check
    /// its own against (points are not part of a pawn's state).
    /// </summary>
    public void SendHandOverScore(GameManager gm) => SendMatchStatus(gm);

    private void SendMatchState(GameManager gm, bool forGameStartedAfresh = false)
    {
        Log.Info("Sending the match to the returning player");
        if (!forGameStartedAfresh) PawnStateBroadcast.Send(gm);
        else
        {
            // A game started afresh has no board at all: the one that stayed gives it every pawn, its own
            // included, through this scene object (a client calls only its own objects).
            foreach (var p in Pawns(gm))
            {
                var pos = p.transform.position;
                var rot = p.transform.rotation;
                NetworkViews.Send(this, nameof(RestoreStatusPlayer), RpcTarget.All, p.ViewId, p.stepsTaken, p.isLaunched, p.isInLane,
                    p.tileId, pos.X, pos.Y, pos.Z, rot.X, rot.Y, rot.Z, rot.W, p.turnState == TurnState.Goal);
            }
        }
        SendMatchStatus(gm);
    }

    private void SendMatchStatus(GameManager gm)
    {
        NetworkViews.Send(this, nameof(SetupStatusMatch), RpcTarget.All, gm.Turns.SeatInTurn, gm.Turns.TurnNumber,
            Table(gm, 0)?.point ?? 0, Table(gm, 2)?.point ?? 0, Table(gm, 0)?.countGoal ?? 0, Table(gm, 2)?.countGoal ?? 0,
            gm.dice?.value ?? 0, (int)(gm.dice?.statusDice ?? StatusDice.Start));
    }

    /// <summary>A pawn's place for a game started afresh that waits for its board (the pawn's own state call, any pawn).</summary>
    public void RestoreStatusPlayer(int pawnViewId, int stepsTakenValue, bool isLaunchedValue, bool isInLaneValue, int tileIdValue,
        float xPos, float yPos, float zPos, float xRot, float yRot, float zRot, float wRot, bool atGoal)
    {
        if (!Restoring) return;
        var pawn = Network?.FindView(pawnViewId)?.GetComponent<Pawn>();
        if (pawn == null || pawn.pawnNumber > 3) return;
        if (tileIdValue < -1 || !RemoteCallAuthority.OnBoard(Math.Max(0, tileIdValue)) || stepsTakenValue < 0 ||
            !float.IsFinite(xPos) || !float.IsFinite(yPos) || !float.IsFinite(zPos)) return;
        // Not a hand-over to check against: this game has no board of its own yet.
        pawn.stepsTaken = stepsTakenValue;
        pawn.isLaunched = isLaunchedValue;
        pawn.isInLane = isInLaneValue;
        pawn.tileId = tileIdValue;
        pawn.transform.position = new System.Numerics.Vector3(xPos, yPos, zPos);
        var q = new System.Numerics.Quaternion(xRot, yRot, zRot, wRot);
        if (q.Length() is > 0.5f and < 1.5f) pawn.transform.rotation = System.Numerics.Quaternion.Normalize(q);
        if (atGoal) pawn.turnState = TurnState.Goal;
    }

    /// <summary>
    /// The turn, its counter, the points and the goals of the match, and the die's last value and status (a move
    /// the seat in turn makes next may play a throw read before the player came back), after the pawns: the
    /// hand-over is complete.
    /// </summary>
    public void SetupStatusMatch(int seatInTurn, int countTurn, int point0, int point2, int goal0, int goal2, int diceValue, int statusDice)
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.Seats.Local == null) return;
        // Our own state, run here inside the send, changes nothing; a stale one would undo our turn.
        bool fromTurnOwner = Restoring || !OnlineMatch.LocalSeatInTurn(gm);
        if (!fromTurnOwner || seatInTurn < 0 || seatInTurn >= Math.Max(1, gm.Seats.Count) || countTurn < 1) return;
        if (point0 < 0 || point2 < 0 || goal0 is < 0 or > 4 || goal2 is < 0 or > 4 || diceValue is < 0 or > 6 || statusDice is < 0 or > 2) return;
        if (!Restoring && !matchStateAwaited)
        {
            // The seat in turn's end-of-turn score: checked once every move heard before it has landed here.
            pendingScore = (seatInTurn, countTurn, point0, point2, goal0, goal2);
            if (BoardMotion.Settled(engine))
            {
                pendingScore = null;
                CheckScore(gm, (seatInTurn, countTurn, point0, point2, goal0, goal2));
            }
            return;
        }
        matchStateAwaited = false;
        gm.Turns.SeatInTurn = seatInTurn;
        gm.Turns.TurnNumber = countTurn;
        if (Table(gm, 0) is { } t0) { t0.point = point0; t0.countGoal = goal0; }
        if (Table(gm, 2) is { } t2) { t2.point = point2; t2.countGoal = goal2; }
        if (gm.dice != null)
        {
            gm.dice.value = diceValue;
            gm.dice.statusDice = (StatusDice)statusDice;
        }
        foreach (var c in gm.Turns.CollectControllers())
            if (c.seatNumber != seatInTurn) c.turnState = TurnState.Waiting;
        if (Restoring) Log.Info($"The match is back: turn {countTurn}, seat {seatInTurn} to play");
        Restoring = false;
    }

    /// <summary>Compares the sender's seat's score with this client's, when the turn is still the one it was sent in.</summary>
    private void CheckScore(GameManager gm, (int seat, int countTurn, int point0, int point2, int goal0, int goal2) sent)
    {
        // Only the sender's own seat: this client's seat is this client's to score.
        if (sent.seat != gm.Turns.SeatInTurn || sent.countTurn != gm.Turns.TurnNumber || OnlineMatch.LocalSeatInTurn(gm)) return;
        var table = gm.Turns.CollectControllers().FirstOrDefault(c => c.seatNumber == sent.seat)?.table;
        if (table == null || (table.idTable != 0 && table.idTable != 2)) return;
        var (point, goal) = table.idTable == 0 ? (sent.point0, sent.goal0) : (sent.point2, sent.goal2);
        HandOverCheck.CompareScore(table, sent.seat, point, goal);
    }

    private static Table? Table(GameManager gm, int index) => index < gm.Seats.Tables.Count ? gm.Seats.Tables[index] : null;

    private static IEnumerable<Pawn> Pawns(GameManager gm)
    {
        foreach (int t in new[] { 0, 2 })
        {
            var table = Table(gm, t);
            if (table == null) continue;
            for (int i = 0; i < 4 && i < table.pawns.Count; i++)
                if (table.pawns[i] != null) yield return table.pawns[i];
        }
    }

    /// <summary>Leaving the match on purpose (the exit, quitting) ends any way back into it.</summary>
    protected override void OnDestroy() => ClearTicket(engine.Profile);

    protected override void OnApplicationQuit() => ClearTicket(engine.Profile);
}
