using FourCorners.Engine.Network;

namespace FourCorners.Game;

// The die's remote calls: the throw on every client, its status and its value.
public sealed partial class Dice
{
    public void RotateDiceOnline_RPC() => NetworkViews.Send(this, nameof(RotateDiceOnline), RpcTarget.All);

    /// <summary>Every client runs the throw sequence on its own copy of the die.</summary>
    public void RotateDiceOnline()
    {
        if (!isActiveAndEnabled) return;
        // The seat in turn asks only with its die ready. On the other client the die may still be marked
        // read from the last throw (its news came late); that must not swallow this throw, least of all on
        // the master client, whose die is the one that really rolls.
        if (statusDice == StatusDice.End && !OnlineMatch.LocalSeatInTurn(GameManager.Instance!)) statusDice = StatusDice.Start;
        // A read of the seat that nothing played here (it passed and threw again) is noted before this throw.
        if (GameManager.Instance is { } gm) NoteUnnotedThrow(gm);
        isThrowPlayed = false;
        OnThrowRequestedOnline();
        StartCoroutine(HandleRotateDice());
    }

    public void SetStatusDice_RPC(int type) => NetworkViews.Send(this, nameof(SetStatusDice), RpcTarget.All, NetworkViews.ViewIdOf(this), type);

    public void SetStatusDice(int viewId, int type)
    {
        if (!NetworkViews.IsFor(this, viewId) || type < 0 || type > 2) return;
        statusDice = (StatusDice)type;
        if (statusDice == StatusDice.End) RemoteReadHeard();
    }

    public void SetDiceValue_RPC(int valueDice) => NetworkViews.Send(this, nameof(SetDiceValue), RpcTarget.All, NetworkViews.ViewIdOf(this), valueDice);

    public void SetDiceValue(int viewId, int valueDice)
    {
        if (!NetworkViews.IsFor(this, viewId)) return;
        value = valueDice;
    }
}
