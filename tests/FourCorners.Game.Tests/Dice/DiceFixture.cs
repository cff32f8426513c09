using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Die;

internal static class DiceFixture
{
    /// <summary>
    /// Holds the die still at a pose in the tray (tray space), with nothing acting on it but what the test
    /// does: no gravity, no drag. Takes one fixed step so the body is there.
    /// </summary>
    public static RigidBody Float(DiceThrowBench bench, Vector3 position, Quaternion rotation)
    {
        var body = bench.dice.rigidBody;
        body!.useGravity = false;
        body.drag = 0f;
        body.angularDrag = 0f;
        bench.dice.transform.localPosition = position;
        bench.dice.transform.localRotation = rotation;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        bench.engine.Frame(GameTime.DefaultFixedDeltaTime);
        return body;
    }

    /// <summary>A turn that brings the die's (1, 1, 1) corner to the top.</summary>
    public static Quaternion CornerUp()
    {
        var from = Vector3.Normalize(Vector3.One);
        var axis = Vector3.Normalize(Vector3.Cross(from, Vector3.UnitY));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Vector3.Dot(from, Vector3.UnitY)));
    }
}
