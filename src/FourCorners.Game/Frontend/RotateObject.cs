using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Spins its object about the vertical axis at a constant rate.</summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 60f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new System.Numerics.Vector3(e.X, EulerAngles.Normalize(e.Y + speed * Time.deltaTime), e.Z);
    }
}
