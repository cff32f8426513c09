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
            // Online the launch goes to every client: only the client that owns the seat asks for it.
            if (countPlayerCanLaunch == 1) { if (gm.statusNetwork != StatusNetwork.Online || isMainPlayer) table.LaunchPlayer(); }
            else
            {
                var p = listPlayerCanMovement[0];
                p.StartCoroutine(p.HandleMoveToTile2(BoardMath.MoveTarget(p.currentIdTile, p.countStepGame, v, international), false));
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
