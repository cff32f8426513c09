using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The physical die: thrown with two pushes, read by the reading volume.</summary>
public sealed partial class Dice : Behaviour
{
    public bool isRollDone;
    public StatusDice statusDice = StatusDice.Start;
    public int value = -1;
}
