using FourCorners.Engine;

namespace FourCorners.Game;

// A person's options for a throw: worked out once per throw on the controller pawn. One option is
// played at once, none ends the turn, several open the choice.
public sealed partial class Player
{
    private readonly List<Player> scanScratch = new();

    /// <summary>Every pawn in the scene (scratch list, refilled on each call).</summary>
    internal List<Player> AllPawns()
    {
        engine.FindObjectsOfType(scanScratch);
        return scanScratch;
    }

    public void HandleMoveForInternationalRule() => WorkOutOptions(international: true);

    public void HandleMoveForVietnamRule() => WorkOutOptions(international: false);

    private void WorkOutOptions(bool international)
    {
        countPlayerCanLaunch = 0;
        listPlayerCanMovement = new List<Player>();
        var gm = GameManager.Instance;
        if (table == null || gm?.dice == null) return;
        int v = gm.dice.value;

        var (movable, canLaunch) = LegalMoves.For(table, v, international, AllPawns());
        listPlayerCanMovement = movable;
        countPlayerCanLaunch = canLaunch ? 1 : 0;
        MatchRecorder.Current?.Options(idTurnPlayer, listPlayerCanMovement, countPlayerCanLaunch);

        int options = listPlayerCanMovement.Count + countPlayerCanLaunch;
        if (options == 1)
        {
            bool online = gm.statusNetwork == StatusNetwork.Online;
            // Online a single option, like a chosen one, is played by the client that owns the seat and
            // sent to both: the other client may work the options out late, from a board that the owner's
            // move has already changed, and must never play a move of its own for this seat.
            if (online && !isMainPlayer) return;
            if (countPlayerCanLaunch == 1) table.LaunchPlayer();
            else
            {
                var p = listPlayerCanMovement[0];
                int target = BoardMath.MoveTarget(p.currentIdTile, p.countStepGame, v, international);
                if (online) p.MoveToTile_RPC(target);
                else p.StartCoroutine(p.HandleMoveToTile2(target, false));
            }
        }
        else if (options == 0)
        {
            statusPlayer = StatusPlayer.End;
            MatchRecorder.Current?.Pass(idTurnPlayer, "none");
        }
        else statusPlayer = StatusPlayer.Extra;
    }
}
