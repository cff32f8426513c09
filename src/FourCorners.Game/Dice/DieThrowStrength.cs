namespace FourCorners.Game;

/// <summary>
/// How hard the die is thrown: each push's horizontal parts lie between the X (or Z) value and twice it,
/// the upward part is Y, and the spin is Torque about every axis.
/// </summary>
public readonly record struct DieThrowStrength(float X, float Y, float Z, float Torque)
{
    /// <summary>The match's throw.</summary>
    public static readonly DieThrowStrength Normal = new(10000f, 10000f, 10000f, 1000000f);
}
