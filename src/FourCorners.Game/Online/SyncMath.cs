using System.Numerics;

namespace FourCorners.Game;

/// <summary>How a watched object's position is eased towards the received one.</summary>
public enum TypeSyncPosition { Lerp = 0, MoveTowards = 1 }

/// <summary>How a watched object's rotation is eased towards the received one.</summary>
public enum TypeSyncRotation { Lerp = 0, RotateTowards = 1 }

/// <summary>The small vector and rotation steps the motion smoothing needs.</summary>
public static class SyncMath
{
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Moves at most <paramref name="maxDistance"/> straight towards <paramref name="target"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>Turns at most <paramref name="maxDegrees"/> towards <paramref name="target"/>.</summary>
    public static Quaternion RotateTowards(Quaternion current, Quaternion target, float maxDegrees)
    {
        float angle = Angle(current, target);
        if (angle == 0f) return target;
        return Quaternion.Slerp(current, target, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>
    /// The easing amount from the measured interval between new data: with t fixed steps expected
    /// in the interval and n steps counted since the data came, 0.25 / (t − n), counting n up while
    /// t − n is positive and back down otherwise; 1 when nothing is measured yet; never above 1.
    /// </summary>
    public static float EasingAmount(float interval, float fixedStep, ref int count, out float t)
    {
        t = 0f;
        if (interval == 0f) return 1f;
        t = interval / fixedStep;
        if (t <= 0f) return 1f;
        float amount;
        if (t - count > 0f)
        {
            amount = 0.25f / (t - count);
            count++;
        }
        else
        {
            count--;
            amount = 0.25f / (t - count);
        }
        return amount >= 1f ? 1f : amount;
    }
}
