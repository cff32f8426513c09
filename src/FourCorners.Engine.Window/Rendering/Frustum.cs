using System.Numerics;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>Six planes of a view-projection, for skipping objects out of sight.</summary>
internal readonly struct Frustum
{
    private readonly Vector4[] planes;

    public Frustum(Matrix4x4 m)
    {
        // Row-vector clip = p * M: planes from the matrix columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes = new[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3 };
    }

    public bool Intersects(Vector3 min, Vector3 max, Matrix4x4 world)
    {
        Bounds.Corners(min, max, world, out var wmin, out var wmax);
        return Intersects(wmin, wmax);
    }

    /// <summary>Whether a world-space box is at least partly inside.</summary>
    public bool Intersects(Vector3 wmin, Vector3 wmax)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            var far = new Vector3(n.X >= 0 ? wmax.X : wmin.X, n.Y >= 0 ? wmax.Y : wmin.Y, n.Z >= 0 ? wmax.Z : wmin.Z);
            if (Vector3.Dot(n, far) + p.W < 0) return false;
        }
        return true;
    }
}

internal static class Bounds
{
    /// <summary>Whether a box has no extent along two of its axes or more: what lies in it is a line or a point.</summary>
    public static bool Flattened(Vector3 min, Vector3 max)
    {
        var size = max - min;
        const float none = 1e-6f;
        return (size.X <= none ? 1 : 0) + (size.Y <= none ? 1 : 0) + (size.Z <= none ? 1 : 0) >= 2;
    }

    /// <summary>The box around a local box's eight corners after a transform.</summary>
    public static void Corners(Vector3 min, Vector3 max, Matrix4x4 m, out Vector3 outMin, out Vector3 outMax)
    {
        outMin = new Vector3(float.MaxValue); outMax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var q = Vector3.Transform(p, m);
            outMin = Vector3.Min(outMin, q); outMax = Vector3.Max(outMax, q);
        }
    }
}
