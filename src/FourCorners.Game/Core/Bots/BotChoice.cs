namespace FourCorners.Game.Core;

/// <summary>What a bot does with one throw.</summary>
public enum BotActionKind { Move, Launch, GiveUp }

/// <summary>
/// One bot choice: move <see cref="Pawn"/> to <see cref="Target"/> (the id handed to the move, before any
/// wrapping), launch the next pawn at home, or give up the turn. <see cref="Rung"/> is the ladder step that
/// chose it (-1 when none is named); <see cref="Chased"/> the opponent a chase aims at and how far ahead.
/// </summary>
public readonly record struct BotChoice(BotActionKind Kind, int Pawn, int Target, int Rung = -1, PawnRef? Chased = null, int ChaseDistance = -1)
{
    public static BotChoice Launch(int rung = -1) => new(BotActionKind.Launch, -1, -1, rung);
    public static readonly BotChoice GiveUp = new(BotActionKind.GiveUp, -1, -1);

    public static BotChoice Move(int pawn, int target, int rung = -1, PawnRef? chased = null, int distance = -1) =>
        new(BotActionKind.Move, pawn, target, rung, chased, distance);

    /// <summary>The board move this choice plays, or null for a give-up (or a launch with nobody at home).</summary>
    public Core.Move? ToMove(BoardState board, int seat) => Kind switch
    {
        BotActionKind.Move => new Core.Move(seat, Pawn, Target, false),
        BotActionKind.Launch => RuleSet.LaunchOf(board, seat),
        _ => null,
    };

    public override string ToString() => Kind switch
    {
        BotActionKind.Move => $"move pawn {Pawn} to {Target}",
        BotActionKind.Launch => "launch",
        _ => "give up",
    };
}
