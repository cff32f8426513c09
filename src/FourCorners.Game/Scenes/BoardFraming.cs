using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Frames the board: for a camera turned by a yaw and a pitch, finds the position from which a set of
/// world points (the board with its pawns) fills a rectangle of the window as fully as it can while
/// staying inside it. Only the distance and the sideways shift are worked out here; the view's turn
/// (which seat sits nearest the player) is the caller's.
/// </summary>
public static class BoardFraming
{
    /// <summary>Pitch of the match view: how far the camera looks down, in degrees.</summary>
    public const float DefaultPitch = 55f;

    /// <summary>The camera's turn: facing along the yaw (0 looks towards +Z), tilted down by the pitch.</summary>
    public static Quaternion ViewRotation(float yaw, float pitchDeg) =>
        Quaternion.CreateFromYawPitchRoll(yaw, pitchDeg * MathF.PI / 180f, 0f);

    /// <summary>
    /// The camera position that fits <paramref name="points"/> into <paramref name="target"/>, a window
    /// rectangle given as fractions of the window (x right, y down, 0..1), centred in it.
    /// </summary>
    public static Vector3 Solve(Quaternion rotation, float fovDeg, float aspect, IReadOnlyList<Vector3> points, RectF target)
    {
        if (points.Count == 0) return Vector3.Zero;
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float radius = 0f;
        foreach (var p in points) radius = Math.Max(radius, Vector3.Distance(p, centre));
        float tan = MathF.Tan(fovDeg * MathF.PI / 360f);
        var position = centre - forward * (radius / Math.Max(0.05f, tan) + 1f);

        // Target in device coordinates (y up).
        float tx0 = target.x * 2f - 1f, tx1 = target.xMax * 2f - 1f;
        float ty0 = 1f - target.yMax * 2f, ty1 = 1f - target.y * 2f;
        float tw = Math.Max(1e-3f, tx1 - tx0), th = Math.Max(1e-3f, ty1 - ty0);

        for (int iteration = 0; iteration < 40; iteration++)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, depth = 0f;
            bool behind = false;
            foreach (var p in points)
            {
                var n = ViewProjection.ToNdc(position, rotation, fovDeg, aspect, p);
                if (n == null) { behind = true; break; }
                x0 = Math.Min(x0, n.Value.ndc.X); x1 = Math.Max(x1, n.Value.ndc.X);
                y0 = Math.Min(y0, n.Value.ndc.Y); y1 = Math.Max(y1, n.Value.ndc.Y);
                depth += n.Value.depth;
            }
            if (behind) { position -= forward * radius; continue; }
            depth /= points.Count;
            float scale = Math.Max((x1 - x0) / tw, (y1 - y0) / th);
            // Closer or further so the points fill the target, then sideways so they sit in its middle.
            float newDepth = depth * scale;
            position -= forward * (newDepth - depth);
            float dx = ((x0 + x1) - (tx0 + tx1)) * 0.5f, dy = ((y0 + y1) - (ty0 + ty1)) * 0.5f;
            position += right * (dx * newDepth * tan * aspect) + up * (dy * newDepth * tan);
            if (Math.Abs(scale - 1f) < 1e-4f && Math.Abs(dx) < 1e-4f && Math.Abs(dy) < 1e-4f) break;
        }
        // A hair further back, so rounding never lets a point touch the target's edge.
        return position - forward * (radius * 0.002f);
    }

    /// <summary>The points the view must show for a square board of this half size: its corners on the ground and at pawn height.</summary>
    public static List<Vector3> BoardPoints(Vector3 centre, float halfSize, float pawnHeight)
    {
        var points = new List<Vector3>();
        foreach (float y in new[] { 0f, pawnHeight })
            foreach (float x in new[] { -halfSize, halfSize })
                foreach (float z in new[] { -halfSize, halfSize })
                    points.Add(centre + new Vector3(x, y, z));
        return points;
    }
}
