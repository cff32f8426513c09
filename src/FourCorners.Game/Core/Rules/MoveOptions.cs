namespace FourCorners.Game.Core;

/// <summary>What a throw allows a seat: its movable pawns (in pawn order) and whether a launch is allowed.</summary>
public sealed record MoveOptions(IReadOnlyList<int> Movable, bool CanLaunch)
{
    public int Count => Movable.Count + (CanLaunch ? 1 : 0);
}
