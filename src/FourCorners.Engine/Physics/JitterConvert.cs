/*
 * Copies components one for one between the two libraries' types, so values cross unchanged except
 * for rotations read back from Jitter.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace FourCorners.Engine;

/// <summary>Vectors and rotations between the engine's System.Numerics types and Jitter's.</summary>
internal static class JitterConvert
{
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Rescaled to unit length, so rounding drift in Jitter's rotation does not reach the
    /// transforms.
    /// </summary>
    internal static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
