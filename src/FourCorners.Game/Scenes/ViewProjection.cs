using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Where a world point lands in the window for a camera pose: the renderer's perspective (vertical field
/// of view, the window's aspect, the camera looking along its +Z), in window pixels with y down.
/// </summary>
public static class ViewProjection
{
    /// <summary>Normalised device coordinates (x right, y up, -1..1 inside the view) and the depth; null behind the camera.</summary>
    public static (Vector2 ndc, float depth)? ToNdc(Vector3 position, Quaternion rotation, float fovDeg, float aspect, Vector3 point)
    {
        var d = point - position;
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rotation));
        if (z <= 1e-4f) return null;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rotation));
        float t = MathF.Tan(fovDeg * MathF.PI / 360f);
        return (new Vector2(x / (z * t * aspect), y / (z * t)), z);
    }

    /// <summary>The point in window pixels (origin top-left), or null behind the camera.</summary>
    public static Vector2? ToScreen(Camera camera, int width, int height, Vector3 point)
    {
        float aspect = height > 0 ? width / (float)height : 1f;
        var p = ToNdc(camera.transform.position, camera.transform.rotation, camera.fieldOfView, aspect, point);
        if (p == null) return null;
        var ndc = p.Value.ndc;
        return new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
    }

    /// <summary>The window rectangle covering every point (all must be in front of the camera), or null.</summary>
    public static RectF? Bounds(Camera camera, int width, int height, IEnumerable<Vector3> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            var s = ToScreen(camera, width, height, p);
            if (s == null) return null;
            x0 = Math.Min(x0, s.Value.X); y0 = Math.Min(y0, s.Value.Y);
            x1 = Math.Max(x1, s.Value.X); y1 = Math.Max(y1, s.Value.Y);
        }
        return x0 > x1 ? null : new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
