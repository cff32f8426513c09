using System.Collections;
using System.Numerics;
using FourCorners.Engine.Network;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// A pawn's remote calls: launch, move, animation, the state broadcast at the hand-over, goal, the marker.
public sealed partial class Player
{
    public int ViewId => NetworkViews.ViewIdOf(this);

    public void MoveToStartTile_RPC(int idTile) => NetworkViews.Send(this, nameof(MoveToStartTile), RpcTarget.All, ViewId, idTile);

    public void MoveToStartTile(int viewId, int idTile)
    {
        if (!NetworkViews.IsFor(this, viewId)) return;
        var unnoted = OwnerPlayedThisThrow();
        AfterCurrentMove(NotedFirst(unnoted, LaunchAfter(idTile, ThrowHeard())));
    }

    // The value of the throw a move heard now plays: a queued move starts later, maybe after the next throw's value.
    private int ThrowHeard() => GameManager.Instance?.dice != null ? GameManager.Instance.dice.value : 0;

    private IEnumerator LaunchAfter(int idTile, int thrown)
    {
        isLaunched = true;
        var launch = HandleMoveToTile2(idTile, true, thrown);
        while (launch.MoveNext()) yield return launch.Current;
    }

    public void MoveToTile_RPC(int idTile) => NetworkViews.Send(this, nameof(MoveToTile), RpcTarget.All, ViewId, idTile);

    public void MoveToTile(int viewId, int idTile)
    {
        if (!NetworkViews.IsFor(this, viewId)) return;
        var unnoted = OwnerPlayedThisThrow();
        AfterCurrentMove(NotedFirst(unnoted, HandleMoveToTile2(idTile, false, ThrowHeard())));
    }

    /// <summary>A throw of the seat not noted here yet is noted as its move starts, once the moves before it have landed.</summary>
    private IEnumerator NotedFirst((int turn, int seat, int value)? unnoted, IEnumerator move)
    {
        var gm = GameManager.Instance;
        if (unnoted is { } t && gm != null) Dice.Note(gm, t);
        while (move.MoveNext()) yield return move.Current;
    }

    /// <summary>Controller pawn: the seat's moves heard from its own client that wait for the one still running here.</summary>
    private readonly Queue<IEnumerator> queuedMoves = new();

    /// <summary>
    /// Starts a move that came from the seat's own client, or queues it while a move of the same seat still
    /// runs here: a client that hears the moves late must still play them one after the other, as the owner
    /// did, or two moves would be on the board at once and land (and capture) in another order.
    /// </summary>
    private void AfterCurrentMove(IEnumerator move)
    {
        var seat = Controller;
        if (seat == null || (!seat.SeatHasMovingPawn() && seat.queuedMoves.Count == 0)) { StartCoroutine(move); return; }
        seat.queuedMoves.Enqueue(move);
        if (seat.queuedMoves.Count == 1) seat.StartCoroutine(seat.RunQueuedMoves());
    }

    private IEnumerator RunQueuedMoves()
    {
        while (queuedMoves.Count > 0)
        {
            while (SeatHasMovingPawn()) yield return null;
            var move = queuedMoves.Peek();
            while (move.MoveNext()) yield return move.Current;
            queuedMoves.Dequeue();
        }
        // The owner's state sent after these moves is applied once they have all landed.
        ApplyPendingStatesIfSettled();
    }

    /// <summary>No move is running or waiting on this client: a pawn state from the seat's owner describes this board.</summary>
    private bool BoardSettled() => BoardSettled(AllPawns());

    internal static bool BoardSettled(FourCorners.Engine.GameEngine engine) => BoardSettled(engine.FindObjectsOfType<Player>());

    private static bool BoardSettled(IEnumerable<Player> pawns)
    {
        foreach (var p in pawns)
            if (p.isMoving || p.HasQueuedMoves) return false;
        return true;
    }

    /// <summary>Applies the states that arrived while moves were still running or waiting, once none is.</summary>
    internal void ApplyPendingStatesIfSettled()
    {
        if (!BoardSettled()) return;
        // Applying a state compares boards, which scans the pawns again: walk a copy.
        foreach (var p in AllPawns().ToArray()) p.ApplyPendingState();
    }

    /// <summary>Controller pawn: moves of this seat wait here for the one still running.</summary>
    internal bool HasQueuedMoves => queuedMoves.Count > 0;

    /// <summary>A move of any seat is still running on this client.</summary>
    internal bool AnyPawnMoving()
    {
        foreach (var p in AllPawns())
            if (p.isMoving) return true;
        return false;
    }

    public void PlayAnimation_RPC(string nameAnimation) => NetworkViews.Send(this, nameof(PlayAnimation), RpcTarget.All, ViewId, nameAnimation ?? "");

    /// <summary>Plays the named state of the pawn's turn highlight, from the start.</summary>
    public void PlayAnimation(int viewId, string nameAnimation)
    {
        if (!NetworkViews.IsFor(this, viewId) || string.IsNullOrEmpty(nameAnimation)) return;
        animatorYourTurn?.Play(nameAnimation);
    }

    public void SetupStatusPlayer_RPC(int viewId, int countStepGameValue, bool isLaunchedValue, bool isInTileGoalValue, int currentIdTileValue,
        float xPos, float yPos, float zPos, float xRot, float yRot, float zRot, float wRot) =>
        NetworkViews.Send(this, nameof(SetupStatusPlayer), RpcTarget.All, viewId, countStepGameValue, isLaunchedValue, isInTileGoalValue,
            currentIdTileValue, xPos, yPos, zPos, xRot, yRot, zRot, wRot);

    /// <summary>Sends this pawn's state as the hand-over does.</summary>
    public void SendStatus()
    {
        var p = transform.position;
        var r = transform.rotation;
        SetupStatusPlayer_RPC(ViewId, countStepGame, isLaunched, isInTileGoal, currentIdTile, p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W);
        if (statusPlayer == StatusPlayer.Goal) SetGoalForPlayer_RPC();
    }

    public void SetupStatusPlayer(int viewId, int countStepGameValue, bool isLaunchedValue, bool isInTileGoalValue, int currentIdTileValue,
        float xPos, float yPos, float zPos, float xRot, float yRot, float zRot, float wRot)
    {
        if (!NetworkViews.IsFor(this, viewId) || IsStalePawnState()) return;
        if (!BoardSettled())
        {
            // A move still on its way here (the owner's is over): its steps would run on from the new
            // state. The owner's state is applied when it lands.
            pendingState = (countStepGameValue, isLaunchedValue, isInTileGoalValue, currentIdTileValue,
                new Vector3(xPos, yPos, zPos), new Quaternion(xRot, yRot, zRot, wRot));
            return;
        }
        HandOverCheck.Compare(this, Place with { Tile = currentIdTileValue, Step = countStepGameValue, Launched = isLaunchedValue, InLane = isInTileGoalValue }, AllPawns());
        countStepGame = countStepGameValue;
        isLaunched = isLaunchedValue;
        isInTileGoal = isInTileGoalValue;
        currentIdTile = currentIdTileValue;
        transform.position = new Vector3(xPos, yPos, zPos);
        var q = new Quaternion(xRot, yRot, zRot, wRot);
        float len = q.Length();
        // A rotation that is not a unit quaternion would corrupt the pawn's transform: keep the old one.
        if (len > 0.5f && len < 1.5f) transform.rotation = Quaternion.Normalize(q);
    }

    public void SetGoalForPlayer_RPC() => NetworkViews.Send(this, nameof(SetGoalForPlayer), RpcTarget.All, ViewId);

    public void SetGoalForPlayer(int viewId)
    {
        if (!NetworkViews.IsFor(this, viewId) || IsStalePawnState()) return;
        // Set now, it would stop this pawn's goal move if that is still waiting here.
        if (!BoardSettled()) { pendingGoal = true; return; }
        HandOverCheck.Compare(this, Place with { AtGoal = true }, AllPawns());
        statusPlayer = StatusPlayer.Goal;
    }

    public void ShowPointMove2Online_RPC(int idTile, bool isTileGoal) => NetworkViews.Send(this, nameof(ShowPointMove2Online), RpcTarget.All, ViewId, idTile, isTileGoal);

    public void ShowPointMove2Online(int viewId, int idTile, bool isTileGoal)
    {
        if (!NetworkViews.IsFor(this, viewId)) return;
        ShowPointMove2(idTile, isTileGoal);
    }
}
