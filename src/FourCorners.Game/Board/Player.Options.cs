using FourCorners.Engine;
using FourCorners.Game.Core;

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

        var rules = international ? RuleSet.International : RuleSet.Vietnam;
        var board = SceneBoard.Capture(AllPawns());
        int seat = board.SeatOf(table);
        var options = seat >= 0 ? rules.Options(board.State, seat, v) : new MoveOptions(Array.Empty<int>(), false);
        foreach (int i in options.Movable) listPlayerCanMovement.Add(table.listPlayer[i]);
        countPlayerCanLaunch = options.CanLaunch ? 1 : 0;
        MatchRecorder.Current?.Options(idTurnPlayer, listPlayerCanMovement, countPlayerCanLaunch);

        if (options.Count == 1)
        {
            bool online = gm.statusNetwork == StatusNetwork.Online;
            // Online a single option, like a chosen one, is played by the client that owns the seat and
            // sent to both: the other client may work the options out late, from a board that the owner's
            // move has already changed, and must never play a move of its own for this seat.
            if (online && !isMainPlayer) return;
            if (options.CanLaunch) table.LaunchPlayer();
            else
            {
                var p = listPlayerCanMovement[0];
                int target = rules.MoveTarget(p.Place, v);
                if (online) p.MoveToTile_RPC(target);
                else p.StartCoroutine(p.HandleMoveToTile2(target, false));
            }
        }
        else if (options.Count == 0)
        {
            statusPlayer = StatusPlayer.End;
            MatchRecorder.Current?.Pass(idTurnPlayer, "none");
        }
        else statusPlayer = StatusPlayer.Extra;
    }
}
