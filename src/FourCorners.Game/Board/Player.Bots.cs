using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: the bots. A bot seat's controller pawn turns each throw into exactly one move, launch or give-up.
public sealed partial class Player
{
    private List<Player> botScene;
    private List<Player> botMovable;
    private List<Player> botPawns;

    public void HandleAIForVietnamRule()
    {
        if (!TryGetBotDieValue(out int v)) return;
        PlayBotDecision(DecideForVietnamRule(v));
    }

    public void HandleAIForInternationalRule()
    {
        if (!TryGetBotDieValue(out int v)) return;
        PlayBotDecision(DecideForInternationalRule(v));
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
    /// Carries out a bot's choice with the same calls a person's choice uses. A move or launch is recorded
    /// by the move sequence as it starts; a give-up is recorded here.
    /// </summary>
    internal void PlayBotDecision(BotDecision d)
    {
        switch (d.kind)
        {
            case BotActionKind.Move:
                d.pawn.StartCoroutine(d.pawn.HandleMoveToTile2(d.target, false));
                break;
            case BotActionKind.Launch:
                table.LaunchPlayer();
                break;
            default:
                statusPlayer = StatusPlayer.End;
                MatchRecorder.Current?.Pass(idTurnPlayer, "giveup");
                break;
        }
    }

    /// <summary>The seat's board pawns: every entry of the table's list but the last (the controller pawn).</summary>
    private List<Player> BotPawns()
    {
        var list = botPawns ??= new List<Player>(4);
        list.Clear();
        var all = table.listPlayer;
        for (int i = 0; i < all.Count - 1; i++) list.Add(all[i]);
        return list;
    }

    /// <summary>Every pawn of the scene, in scene order; one scan serves the whole decision.</summary>
    private List<Player> BotScene()
    {
        var list = botScene ??= new List<Player>(24);
        engine.FindObjectsOfType(list);
        return list;
    }
}
