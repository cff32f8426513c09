/*
 * Converts between Euler angles in degrees and System.Numerics quaternions, and builds a rotation
 * from a forward and an up direction. FromQuaternion computes just the rotation matrix entries it
 * needs and reads the angles from them.
 */
using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// Euler angles in degrees, applied Z, then X, then Y (roll, pitch, yaw), with Y up.
/// Read-back angles are normalised to [0, 360).
/// </summary>
public static class EulerAngles
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Rad);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r00 = 1 - 2 * (y * y + z * z);
        float r02 = 2 * (x * z + w * y);
        float r10 = 2 * (x * y + w * z);
        float r11 = 1 - 2 * (x * x + z * z);
        float r12 = 2 * (y * z - w * x);
        float r20 = 2 * (x * z - w * y);
        float r22 = 1 - 2 * (x * x + y * y);
        // Rounding can push the sine slightly past 1, where Asin would return NaN.
        float sx = Math.Clamp(-r12, -1f, 1f);
        float ex = MathF.Asin(sx);
        float ey, ez;
        // Beyond about 89.74 degrees of pitch, yaw and roll turn about nearly the same axis, so
        // the other branch sets roll to 0 and gives the whole turn to yaw.
        if (MathF.Abs(sx) < 0.99999f)
        {
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        else
        {
            ey = MathF.Atan2(-r20, r00);
            ez = 0;
        }
        return new Vector3(Normalize(ex * Deg), Normalize(ey * Deg), Normalize(ez * Deg));
    }

    public static float Normalize(float degrees)
    {
        degrees %= 360f;
        // The remainder keeps its sign in C#: -450 becomes -90, then 270.
        if (degrees < 0) degrees += 360f;
        // Rounding noise just below a full turn, such as 359.9999, reads as 0.
        if (degrees >= 359.9995f) degrees = 0f;
        return degrees;
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // With forward parallel to up the cross product vanishes, so the X axis stands in for up.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows hold the rotated X, Y and Z axes.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
