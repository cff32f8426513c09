using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// The line of sight through a window pixel, and the pixel a world point appears at, for a camera drawn
/// over the whole window as the renderer draws it (vertical field of view, +Z forward, +Y up).
/// </summary>
public static class CameraRay
{
    /// <summary>Origin and unit direction of the ray through <paramref name="pixel"/> (window pixels, origin top-left).</summary>
    public static (Vector3 origin, Vector3 direction) FromScreen(Camera camera, ScreenInfo screen, Vector2 pixel)
    {
        float w = Math.Max(1, screen.width), h = Math.Max(1, screen.height);
        float tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float x = (2f * pixel.X / w - 1f) * tan * (w / h);
        float y = (1f - 2f * pixel.Y / h) * tan;
        var direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), camera.transform.rotation));
        return (camera.transform.position, direction);
    }

    /// <summary>The window pixel a world point is drawn at, or null when it lies behind the camera.</summary>
    public static Vector2? ToScreen(Camera camera, ScreenInfo screen, Vector3 point)
    {
        float w = Math.Max(1, screen.width), h = Math.Max(1, screen.height);
        var local = Vector3.Transform(point - camera.transform.position, Quaternion.Inverse(camera.transform.rotation));
        if (local.Z <= 1e-4f) return null;
        float tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float x = local.X / (local.Z * tan * (w / h));
        float y = local.Y / (local.Z * tan);
        return new Vector2((x + 1f) * 0.5f * w, (1f - y) * 0.5f * h);
    }

    /// <summary>
    /// Distance along the ray to an upright cylinder standing on <paramref name="foot"/>, or null when it
    /// is missed: enough to pick a standing piece.
    /// </summary>
    public static float? HitUpright(Vector3 origin, Vector3 direction, Vector3 foot, float radius, float height)
    {
        // Side: the ray's closest approach to the axis in the ground plane.
        var o = new Vector2(origin.X - foot.X, origin.Z - foot.Z);
        var d = new Vector2(direction.X, direction.Z);
        float a = Vector2.Dot(d, d), b = 2f * Vector2.Dot(o, d), c = Vector2.Dot(o, o) - radius * radius;
        float? best = null;
        if (a > 1e-8f)
        {
            float disc = b * b - 4f * a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / (2f * a);
                float y = origin.Y + direction.Y * t - foot.Y;
                if (t > 0f && y >= 0f && y <= height) best = t;
            }
        }
        // Top cap, for a view from above.
        if (MathF.Abs(direction.Y) > 1e-6f)
        {
            float t = (foot.Y + height - origin.Y) / direction.Y;
            var p = origin + direction * t;
            if (t > 0f && Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(foot.X, foot.Z)) <= radius * radius && (best == null || t < best)) best = t;
        }
        return best;
    }
}
