namespace FourCorners.Game;

// Owner: the die.
public sealed partial class Dice
{
    public void RotateDice() => throw new NotImplementedException();
}
