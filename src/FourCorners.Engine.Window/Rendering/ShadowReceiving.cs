using System.Numerics;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// Which surfaces draw with the shadow-reading variant of the lit program. The shadow map covers a box fitted
/// around the casters; a point outside it across the light, or beyond its far end, reads as lit. A surface
/// that does not receive shadows, or whose bounds lie wholly outside that box, looks the same without the
/// shadow read, which the software rasteriser would pay on every one of its pixels.
/// </summary>
public static class ShadowReceiving
{
    /// <summary>
    /// Whether a shadow can fall on a mesh with these local bounds placed by <paramref name="world"/>, given
    /// the shadow map's world-to-clip matrix (row-vector form, as the engine's transforms).
    /// </summary>
    public static bool MayFallOn(Vector3 boundsMin, Vector3 boundsMax, Matrix4x4 world, Matrix4x4 worldToShadowClip)
    {
        // The map's projection is orthographic, so the box of the eight projected corners is exact.
        Bounds.Corners(boundsMin, boundsMax, world * worldToShadowClip, out var min, out var max);
        return max.X > -1f && min.X < 1f && max.Y > -1f && min.Y < 1f && min.Z < 1f;
    }
}
