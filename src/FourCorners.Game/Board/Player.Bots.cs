using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// A bot seat's controller pawn turns each throw into exactly one move, launch or give-up: the match
// core's ladder chooses, this plays the choice with the calls a person's choice uses.
public sealed partial class Player
{
    public void HandleAIForVietnamRule() => PlayBotTurn(RuleSet.Vietnam);

    public void HandleAIForInternationalRule() => PlayBotTurn(RuleSet.International);

    private void PlayBotTurn(RuleSet rules)
    {
        if (!TryGetBotDieValue(out int v)) return;
        var choice = ChooseBotMove(rules, v, out var board, out int seat);
        PlayBotChoice(board, seat, choice);
    }

    /// <summary>The ladder's choice for this seat and die value on the board as it stands (debug lines say why).</summary>
    internal BotChoice ChooseBotMove(RuleSet rules, int v, out SceneBoard board, out int seat)
    {
        board = SceneBoard.Capture(AllPawns());
        seat = board.SeatOf(table);
        var choice = seat < 0 ? BotChoice.GiveUp : BotLadder.Choose(rules, board.State, seat, v);
        if (choice.Rung >= 0) Log.Debug($"Priority: {choice.Rung}");
        if (choice.Chased is { } chased)
        {
            var scene = board;
            Log.Debug(() => $"{scene.PawnOf(chased)?.name}: {choice.ChaseDistance}");
        }
        return choice;
    }

    private bool TryGetBotDieValue(out int v)
    {
        var dice = GameManager.Instance?.dice;
        v = dice != null ? dice.value : -1;
        // A die without a face, or a seat without its pawns, has nothing to decide: the turn is given up.
        if (v is >= 1 and <= 6 && table != null && table.listPlayer.Count >= 2) return true;
        statusPlayer = StatusPlayer.End;
        MatchRecorder.Current?.Pass(idTurnPlayer, "giveup");
        return false;
    }

    /// <summary>
    /// Carries out a bot's choice. A move or launch is recorded by the move sequence as it starts; a
    /// give-up is recorded here.
    /// </summary>
    internal void PlayBotChoice(SceneBoard board, int seat, BotChoice choice)
    {
        switch (choice.Kind)
        {
            case BotActionKind.Move when board.PawnOf(new PawnRef(seat, choice.Pawn)) is { } pawn:
                pawn.StartCoroutine(pawn.HandleMoveToTile2(choice.Target, false));
                break;
            case BotActionKind.Launch:
                table!.LaunchPlayer();
                break;
            default:
                statusPlayer = StatusPlayer.End;
                MatchRecorder.Current?.Pass(idTurnPlayer, "giveup");
                break;
        }
    }
}
