namespace FourCorners.Game;

/// <summary>What a bot does with one throw.</summary>
internal enum BotActionKind { Move, Launch, GiveUp }

/// <summary>
/// One bot choice: move <see cref="pawn"/> to <see cref="target"/> (the id handed to the move sequence,
/// before any wrapping), launch the next pawn at home, or give up the turn.
/// </summary>
internal readonly record struct BotDecision(BotActionKind kind, Player pawn, int target)
{
    public static BotDecision Launch => new(BotActionKind.Launch, null, -1);
    public static BotDecision GiveUp => new(BotActionKind.GiveUp, null, -1);
    public static BotDecision Move(Player pawn, int steps) => new(BotActionKind.Move, pawn, pawn.currentIdTile + steps);

    public override string ToString() => kind switch
    {
        BotActionKind.Move => $"move pawn {pawn?.idPlayer} to {target}",
        BotActionKind.Launch => "launch",
        _ => "give up",
    };
}
