using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// A person's options for a throw, worked out once per throw: one option is played at once, none ends
// the turn, several open the choice.
public sealed partial class SeatController
{
    /// <summary>Works out the options of the die's value under <paramref name="rules"/> and plays a single one.</summary>
    public void WorkOutOptions(RuleSet rules)
    {
        canLaunch = false;
        movablePawns = new List<Pawn>();
        var gm = GameManager.Instance;
        if (table == null || gm?.dice == null) return;
        int v = gm.dice.value;

        var board = SceneBoard.Capture(AllPawns());
        int seat = board.SeatOf(table);
        var options = seat >= 0 ? rules.Options(board.State, seat, v) : new MoveOptions(Array.Empty<int>(), false);
        foreach (int i in options.Movable) movablePawns.Add(table.pawns[i]);
        canLaunch = options.CanLaunch;
        MatchRecorder.Current?.Options(seatNumber, movablePawns, canLaunch ? 1 : 0);

        turn.OptionsFound(options.Count);
        if (options.Count == 1)
        {
            // Online a single option, like a chosen one, is played by the client that owns the seat and
            // sent to both: the other client may work the options out late, from a board that the owner's
            // move has already changed, and must never play a move of its own for this seat.
            if (SeatOrders.Online && !isLocalSeat) return;
            if (options.CanLaunch) table.LaunchPawn();
            else
            {
                var p = movablePawns[0];
                SeatOrders.Move(p, rules.MoveTarget(p.Place, v));
            }
        }
        else if (options.Count == 0) MatchRecorder.Current?.Pass(seatNumber, "none");
    }
}
