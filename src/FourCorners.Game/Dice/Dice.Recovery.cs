using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

// A die that leaves its tray (a push that threw it over a wall, a tunnel through the floor) would fall
// for ever and the throw would never be read: it is set back at its starting spot and falls in again.
public sealed partial class Dice
{
    /// <summary>Where the die started: its spot above the tray.</summary>
    private Vector3? homeSpot;

    /// <summary>Distance below its starting spot, or away from it sideways, at which the die counts as lost.</summary>
    public const float LostBelow = 10f, LostAside = 30f;

    protected override void FixedUpdate()
    {
        PlayOutFaster();
        if (homeSpot == null) return;
        // Online only the client whose physics drives the die puts it back; the others follow its stream.
        var view = GetComponent<FourCorners.Engine.Network.NetworkView>();
        if (OnlineMatch.IsOnline && view != null && !view.IsMine) return;
        if (!IsLost(transform.position, homeSpot.Value)) return;
        engine.Log.Warning("The die left its tray; it is set back at its starting spot.");
        transform.position = homeSpot.Value;
        if (rigidBody != null)
        {
            rigidBody.velocity = Vector3.Zero;
            rigidBody.angularVelocity = Vector3.Zero;
        }
    }

    public static bool IsLost(Vector3 position, Vector3 home)
    {
        var aside = new Vector2(position.X - home.X, position.Z - home.Z);
        return position.Y < home.Y - LostBelow || aside.Length() > LostAside || !float.IsFinite(position.Y);
    }
}
