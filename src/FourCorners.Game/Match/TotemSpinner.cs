using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Turns its object about the vertical axis at a constant rate (the totem's gem).</summary>
public sealed class TotemSpinner : Behaviour
{
    public float degreesPerSecond;

    protected override void Update()
    {
        if (degreesPerSecond != 0f) transform.Rotate(new System.Numerics.Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
    }
}
