using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The physical die: thrown with two pushes, read by the reading volume.</summary>
public sealed partial class Dice : Behaviour
{
    public bool isRollDone;
    /// <summary>Online: the current throw has been taken or played here; a late release must not take it again.</summary>
    public bool isThrowPlayed;
    public StatusDice statusDice = StatusDice.Start;
    public int value = -1;
}
