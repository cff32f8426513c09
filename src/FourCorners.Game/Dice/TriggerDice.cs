using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>A small trigger on one face of the die: the number the throw gives when this face is read.</summary>
public sealed class TriggerDice : Behaviour
{
    public int value;
}
