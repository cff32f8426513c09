using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// A level square of ground the scene covers wholly with opaque surfaces (a sea around an island): at
/// <paramref name="height"/>, reaching <paramref name="halfExtent"/> from <paramref name="centre"/> along x and z.
/// Where every line of sight of a view meets it before the far plane, no pixel is left for the sky, so the
/// renderer does not draw the sky at all (a software rasteriser would still depth-test every pixel of it).
/// </summary>
public readonly record struct GroundCover(float height, float halfExtent, Vector2 centre = default)
{
    /// <summary>
    /// Whether the ground hides the whole sky of a view from <paramref name="position"/> turned by
    /// <paramref name="rotation"/> (+Z forward, +Y up), with a vertical field of view in degrees.
    /// Checking the four corner rays is enough: the rays in between meet the plane inside the four corners'
    /// points (a plane's points seen through a rectangle form a convex shape), the square is convex, and a
    /// point's distance along the view's axis, linear over the plane, is largest at a corner.
    /// </summary>
    public bool HidesSky(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float farClip)
    {
        if (!(position.Y > height) || !float.IsFinite(aspect) || aspect <= 0f) return false;
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        for (int k = 0; k < 4; k++)
        {
            var local = new Vector3(((k & 1) != 0 ? 1 : -1) * tan * aspect, ((k & 2) != 0 ? 1 : -1) * tan, 1f);
            var direction = Vector3.Transform(local, rotation);
            if (direction.Y >= -1e-6f) return false;
            float t = (height - position.Y) / direction.Y;
            var hit = position + direction * t;
            if (MathF.Abs(hit.X - centre.X) > halfExtent || MathF.Abs(hit.Z - centre.Y) > halfExtent) return false;
            if (Vector3.Dot(hit - position, forward) >= farClip) return false;
        }
        return true;
    }
}
