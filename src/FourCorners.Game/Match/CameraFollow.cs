using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The camera of the match and of the menu: intro flight in the match, glide to the chosen skin in the menu.</summary>
public sealed partial class CameraFollow : Behaviour
{
    public TypeTarget typeTarget = TypeTarget.Nothing;
    public Transform? glideTarget;
    public float time4;
    public float maxTime = 1f;
    public float value;
}
