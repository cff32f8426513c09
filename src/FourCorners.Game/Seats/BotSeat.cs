using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// A bot seat's turn part: each throw becomes exactly one move, launch or give-up. The match core's ladder
/// chooses; the choice is played with the orders a person's choice uses.
/// </summary>
public static class BotSeat
{
    /// <summary>Chooses and plays the seat's move for the die's value.</summary>
    public static void PlayTurn(SeatController seat, RuleSet rules)
    {
        if (!TryGetDieValue(seat, out int v)) return;
        var choice = Choose(seat, rules, v, out var board, out int index);
        Play(seat, board, index, choice);
    }

    /// <summary>The ladder's choice for the seat and die value on the board as it stands (debug lines say why).</summary>
    internal static BotChoice Choose(SeatController seat, RuleSet rules, int v, out SceneBoard board, out int index)
    {
        board = SceneBoard.Capture(seat.engine.FindObjectsOfType<Pawn>());
        index = board.SeatOf(seat.table);
        var choice = index < 0 ? BotChoice.GiveUp : BotLadder.Choose(rules, board.State, index, v);
        var log = seat.engine.Log;
        if (choice.Rung >= 0) log.Debug($"Priority: {choice.Rung}");
        if (choice.Chased is { } chased)
        {
            var scene = board;
            log.Debug(() => $"{scene.PawnOf(chased)?.name}: {choice.ChaseDistance}");
        }
        return choice;
    }

    private static bool TryGetDieValue(SeatController seat, out int v)
    {
        var dice = GameManager.Instance?.dice;
        v = dice != null ? dice.value : -1;
        // A die without a face, or a seat without its pawns, has nothing to decide: the turn is given up.
        if (v is >= 1 and <= 6 && seat.table != null && seat.table.pawns.Count >= 2) return true;
        GiveUp(seat);
        return false;
    }

    /// <summary>
    /// Carries out a bot's choice. A move or launch is recorded by the move sequence as it starts; a
    /// give-up is recorded here.
    /// </summary>
    internal static void Play(SeatController seat, SceneBoard board, int index, BotChoice choice)
    {
        switch (choice.Kind)
        {
            case BotActionKind.Move when board.PawnOf(new PawnRef(index, choice.Pawn)) is { } pawn:
                pawn.StartCoroutine(pawn.HandleMoveToTile2(choice.Target, false));
                break;
            case BotActionKind.Launch:
                seat.table!.LaunchPawn();
                break;
            default:
                GiveUp(seat);
                break;
        }
    }

    private static void GiveUp(SeatController seat)
    {
        seat.MoveOver();
        MatchRecorder.Current?.Pass(seat.seatNumber, "giveup");
    }
}
