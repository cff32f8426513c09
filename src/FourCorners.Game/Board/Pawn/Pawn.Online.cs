using System.Collections;
using System.Numerics;
using FourCorners.Engine.Network;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// A pawn's remote calls: launch, move, animation, the state hand-over, goal, the choice marker.
public sealed partial class Pawn
{
    public int ViewId => NetworkViews.ViewIdOf(this);

    public void MoveToStartTile_RPC(int idTile) => NetworkViews.Send(this, nameof(MoveToStartTile), RpcTarget.All, ViewId, idTile);

    public void MoveToStartTile(int viewId, int idTile)
    {
        if (!NetworkViews.IsFor(this, viewId)) return;
        Seat?.OwnerPlayedThisThrow();
        AfterCurrentMove(LaunchAfter(idTile, ThrowHeard()));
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
        Seat?.OwnerPlayedThisThrow();
        AfterCurrentMove(HandleMoveToTile2(idTile, false, ThrowHeard()));
    }

    /// <summary>
    /// Starts a move that came from the seat's own client, or queues it on the seat while a move of the same
    /// seat still runs here (see <see cref="SeatMoveQueue"/>).
    /// </summary>
    private void AfterCurrentMove(IEnumerator move)
    {
        var seat = Seat;
        if (seat == null || !seat.HeardMoves.QueueBehindCurrentMove(move)) StartCoroutine(move);
    }

    public void PlayAnimation_RPC(string nameAnimation) => NetworkViews.Send(this, nameof(PlayAnimation), RpcTarget.All, ViewId, nameAnimation ?? "");

    /// <summary>Plays the named state of the pawn's turn highlight, from the start.</summary>
    public void PlayAnimation(int viewId, string nameAnimation)
    {
        if (!NetworkViews.IsFor(this, viewId) || string.IsNullOrEmpty(nameAnimation)) return;
        animatorYourTurn?.Play(nameAnimation);
    }

    public void SetupStatusPlayer_RPC(int viewId, int stepsTakenValue, bool isLaunchedValue, bool isInLaneValue, int tileIdValue,
        float xPos, float yPos, float zPos, float xRot, float yRot, float zRot, float wRot) =>
        NetworkViews.Send(this, nameof(SetupStatusPlayer), RpcTarget.All, viewId, stepsTakenValue, isLaunchedValue, isInLaneValue,
            tileIdValue, xPos, yPos, zPos, xRot, yRot, zRot, wRot);

    /// <summary>Sends this pawn's state as the hand-over does.</summary>
    public void SendStatus()
    {
        var p = transform.position;
        var r = transform.rotation;
        SetupStatusPlayer_RPC(ViewId, stepsTaken, isLaunched, isInLane, tileId, p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W);
        if (turnState == TurnState.Goal) SetGoalForPlayer_RPC();
    }

    /// <summary>The hand-over's state of this pawn from the seat's owner: checked against this client's, then taken.</summary>
    public void SetupStatusPlayer(int viewId, int stepsTakenValue, bool isLaunchedValue, bool isInLaneValue, int tileIdValue,
        float xPos, float yPos, float zPos, float xRot, float yRot, float zRot, float wRot)
    {
        if (!NetworkViews.IsFor(this, viewId)) return;
        HandOver.Receive(stepsTakenValue, isLaunchedValue, isInLaneValue, tileIdValue,
            new Vector3(xPos, yPos, zPos), new Quaternion(xRot, yRot, zRot, wRot));
    }

    public void SetGoalForPlayer_RPC() => NetworkViews.Send(this, nameof(SetGoalForPlayer), RpcTarget.All, ViewId);

    public void SetGoalForPlayer(int viewId)
    {
        if (NetworkViews.IsFor(this, viewId)) HandOver.ReceiveGoal();
    }

    private PawnHandOver HandOver => handOver ??= new PawnHandOver(this);
    private PawnHandOver? handOver;

    /// <summary>Applies an owner's state that arrived while moves heard before it were still running or waiting.</summary>
    internal void ApplyPendingState() => handOver?.ApplyPending();

    public void ShowPointMove2Online_RPC(int idTile, bool isTileGoal) => NetworkViews.Send(this, nameof(ShowPointMove2Online), RpcTarget.All, ViewId, idTile, isTileGoal);

    public void ShowPointMove2Online(int viewId, int idTile, bool isTileGoal)
    {
        if (!NetworkViews.IsFor(this, viewId)) return;
        // The seat's choice marker, as the seat's own client shows it.
        MoveMarker.Show(GameManager.Instance, table, idTile, isTileGoal);
    }
}
